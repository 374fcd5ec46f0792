/*
 * Follows audio from storage to a usable AudioClip, through the URL reader and through an asset
 * bundle. The fixture owns the temporary folder and the headless host, and its ReadToEnd returns a
 * reader that has finished. Sound that cannot be decoded gives null and a warning that names the
 * clip, not an exception.
 */
using Pinwheel.Audio;
using Pinwheel.Content;
using Pinwheel.Net;

namespace Pinwheel.Tests.Audio;

/// <summary>Clips that arrive through the URL reader, bundles and built-in resources.</summary>
public sealed class AudioContentTests : IDisposable
{
    readonly UrlReadFixture _reads = new();
    TempFolder _temp => _reads.Temp;
    HeadlessHost _host => _reads.Host;

    public void Dispose() => _reads.Dispose();

    UrlReader ReadToEnd(string url) => _reads.ReadToEnd(url);

    [Fact]
    public void The_url_reader_answers_with_a_clip_named_after_the_file()
    {
        File.WriteAllBytes(_temp.File("click.wav"), TestClips.SineWav(0.25));
        File.WriteAllBytes(_temp.File("theme.ogg"), TestClips.SineOgg(0.5));
        // No extension: the bytes say what they are.
        File.WriteAllBytes(_temp.File("jingle"), TestClips.SilentMp3(10));

        using var click = ReadToEnd(_temp.File("click.wav"));
        var clip = click.GetAudioClip();
        Assert.Equal(("click", AudioFormat.Wav, 5512L), (clip!.Name, clip.Format, clip.SampleFrames));
        // Asking again must return the same clip, so callers share one object and do not decode
        // the bytes twice.
        Assert.Same(clip, click.GetAudioClip());

        // A file URL takes forward slashes, so a Windows path has its backslashes replaced first.
        using var theme = ReadToEnd("file://" + _temp.File("theme.ogg").Replace('\\', '/'));
        Assert.Equal(("theme", AudioFormat.Ogg), (theme.GetAudioClip()!.Name, theme.GetAudioClip()!.Format));

        using var jingle = ReadToEnd(_temp.File("jingle"));
        Assert.Equal(AudioFormat.Mp3, jingle.GetAudioClip()!.Format);
    }

    [Fact]
    public void A_failed_read_or_bytes_that_are_not_sound_give_no_clip()
    {
        File.WriteAllText(_temp.File("fake.ogg"), "not a sound");
        using var log = Log.Capture();

        using var missing = ReadToEnd(_temp.File("missing.ogg"));
        Assert.NotNull(missing.Error);
        Assert.Null(missing.GetAudioClip());

        using var fake = ReadToEnd(_temp.File("fake.ogg"));
        Assert.Null(fake.GetAudioClip());
        Assert.True(log.Contains("audio clip 'fake' (Ogg): not an OGG file", LogLevel.Warning));

        // This read is deliberately not run to its end: no frame passes between starting it and
        // asking, and a reader still at work answers null.
        var running = UrlReader.Read(_temp.File("fake.ogg"));
        Assert.Null(running.GetAudioClip());
        running.Dispose();
    }

    [Fact]
    public void Bundled_audio_loads_as_clips_and_unloading_the_bundle_stops_what_plays_them()
    {
        var library = ContentLibrary.Of(_host.Engine);
        // The loader has to be registered before the clips are requested, as it is what turns an
        // audio entry of the bundle into an AudioClip.
        library.AssetTypes.Register(new AudioClipLoader());
        var writer = new AssetBundleWriter("mainapp/mainapp_bgm.unity3d");
        writer.Add("Loading_Bgm", AssetTypeNames.Audio, ".ogg", TestClips.SineOgg(12, 22050, 1));
        writer.Add("Click", AssetTypeNames.Audio, ".wav", TestClips.SineWav(0.2));
        writer.Add("Broken", AssetTypeNames.Audio, ".mp3", "no frames here"u8.ToArray());
        var bundle = AssetBundle.Open(writer.ToBytes(), library, "mainapp_bgm.unity3d");

        using var log = Log.Capture();
        var music = bundle.LoadAsset<AudioClip>("Loading_Bgm")!;
        // Twelve seconds are long enough for the clip to stream by default, so unloading is tested
        // on a clip that streams.
        Assert.Equal(("Loading_Bgm", AudioFormat.Ogg, true), (music.Name, music.Format, music.Streams));
        Assert.Equal(AudioFormat.Wav, bundle.LoadAsset<AudioClip>("Click")!.Format);
        Assert.Null(bundle.LoadAsset<AudioClip>("Broken"));
        Assert.True(log.Contains("audio clip 'Broken' (Mp3): not an MP3 file", LogLevel.Warning));

        var source = new SceneObject("[AudioManager]").AddComponent<AudioSource>();
        source.Clip = music;
        source.Play();
        // The frames let the audio system pick up the source, so that unloading meets sound that
        // is really playing. Unload(true) also destroys the assets already loaded, and the source
        // must stop with its clip.
        _host.RunFrames(3);
        bundle.Unload(true);
        Assert.True(music.IsDestroyed);
        Assert.False(source.IsPlaying);
    }
}
