using System.Runtime.InteropServices;
using Pinwheel.Audio;
using Pinwheel.Backends.Raylib.Audio;

namespace Pinwheel.Tests.Audio;

/// <summary>Only these tests open raylib's audio device; one at a time, since raylib has one per process.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealAudioDevice
{
    public const string Name = "real audio device";
}

/// <summary>
/// Sound through the real device: ALSA's null output on machines without a sound card (the test points
/// ALSA_CONFIG_PATH at scripts/alsa-null.conf unless it is set). That output runs far too fast, so nothing
/// here is timed by the device: what is checked is that voices start, pause, resume and stop on it.
/// </summary>
[Collection(RealAudioDevice.Name)]
public class RaylibAudioDeviceTests
{
    const double Frame = 1.0 / 60;

    [DllImport("libc", SetLastError = true)]
    static extern int setenv(string name, string value, int overwrite);

    static RaylibAudioDevice OpenOrSkip()
    {
        var conf = FindUp("scripts/alsa-null.conf");
        // .NET keeps its own copy of the environment; ALSA reads the process's.
        if (conf is not null && OperatingSystem.IsLinux()) setenv("ALSA_CONFIG_PATH", conf, 0);
        var device = RaylibAudioDevice.Open();
        if (device is RaylibAudioDevice real) return real;
        Skip.If(true, $"no sound output on this machine ({((NullAudioDevice)device).Reason}); the test script points ALSA_CONFIG_PATH at scripts/alsa-null.conf for one");
        throw new InvalidOperationException("unreachable");
    }

    static string? FindUp(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string path = Path.Combine(dir.FullName, relative);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    static AudioSource Speaker(string name, AudioClip clip, bool loop)
    {
        var source = new SceneObject(name).AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        source.Play();
        return source;
    }

    [SkippableFact]
    public void Decoded_and_streamed_clips_play_pause_resume_and_stop_on_the_device_which_then_closes()
    {
        var device = OpenOrSkip();
        using (var host = new HeadlessHost(Frame))
        {
            host.Engine.AddSystem(new AudioSystem(device));
            // The null output has no clock: a decoded sound is through in an instant, while a stream only moves
            // as far as the frames refill it. So running voices are checked on streams, the rest on the clip list.
            var decoded = Speaker("decoded", AudioClip.FromBytes("sine", TestClips.SineWav(2, 8000), AudioFormat.Wav), loop: false);
            var streamed = Speaker("streamed", AudioClip.FromBytes("tone", TestClips.SineOgg(12, 22050, 1), AudioFormat.Ogg), loop: true);
            var mp3 = Speaker("mp3", AudioClip.FromBytes("quiet", TestClips.SilentMp3(40), AudioFormat.Mp3), loop: true);
            Assert.True(streamed.Clip!.Streams);
            host.Step();
            Assert.Equal(3, device.LoadedClipCount);
            Assert.Equal(["tone", "quiet"], device.RunningClipNames.Except(["sine"]));

            AudioListener.Paused = true;
            host.Step();
            Assert.Empty(device.RunningClipNames);
            AudioListener.Paused = false;
            AudioListener.Volume = 0.5f;
            streamed.Pause();
            host.Step();
            Assert.Equal(["quiet"], device.RunningClipNames.Except(["sine"]));

            decoded.Time = 1.5f;
            streamed.Time = 6;
            streamed.Resume();
            host.RunFrames(20);
            Assert.Equal(["tone", "quiet"], device.RunningClipNames.Except(["sine"]));
            Assert.Equal(6 + 20 * Frame, streamed.Time, 1e-3);
            Assert.True(decoded.IsPlaying);

            SceneObject.Destroy(mp3.SceneObject);
            streamed.Stop();
            host.Step();
            Assert.Empty(device.RunningClipNames.Except(["sine"]));
            Assert.Equal(3, device.LoadedClipCount);
        }
        Assert.False(Raylib_cs.Raylib.IsAudioDeviceReady());
        // Closed for good: it opens again.
        OpenOrSkip().Dispose();
    }

    [SkippableFact]
    public void A_clip_raylib_cannot_decode_plays_silently_with_one_error_and_keeps_its_state()
    {
        var device = OpenOrSkip();
        using var host = new HeadlessHost(Frame);
        host.Engine.AddSystem(new AudioSystem(device));
        // The first page (what the engine reads) and the last are intact; the codebooks between are noise.
        var ogg = TestClips.SineOgg(1, 22050, 1);
        int setup = ogg.AsSpan(4).IndexOf("OggS"u8) + 4;
        int audio = ogg.AsSpan(setup + 4).IndexOf("OggS"u8) + setup + 4;
        var random = new Random(3);
        for (int i = setup + 40; i < audio; i++) ogg[i] = (byte)random.Next(256);
        var clip = AudioClip.FromBytes("broken", ogg, AudioFormat.Ogg, AudioClipLoading.Decompressed);

        using var log = Log.Capture();
        var first = Speaker("first", clip, loop: false);
        var second = Speaker("second", clip, loop: false);
        host.Step();
        Assert.Empty(device.RunningClipNames);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("clip 'broken'") && e.Text.Contains("plays silently"));
        host.RunFrames(30);
        Assert.True(first.IsPlaying && second.IsPlaying);
        Assert.Equal(30 * Frame, first.Time, 1e-3);
    }

    [SkippableFact]
    public void Decoded_clips_no_voice_uses_are_freed_after_their_idle_time()
    {
        var device = OpenOrSkip();
        using var host = new HeadlessHost(Frame);
        host.Engine.AddSystem(new AudioSystem(device));
        device.IdleClipLifetime = 0.5;
        var source = Speaker("click", AudioClip.FromBytes("click", TestClips.SineWav(0.1), AudioFormat.Wav), loop: false);
        host.RunUntil(() => !source.IsPlaying, 60);
        host.Step();
        Assert.Equal(1, device.LoadedClipCount);
        host.RunFrames(40);
        Assert.Equal(0, device.LoadedClipCount);
        source.Play();
        host.Step();
        Assert.Equal(1, device.LoadedClipCount);
    }
}
