/*
 * Tests AudioManager's three kinds of sound: short effects, music channels known by an id and a
 * path, and one background source. Effects and music channels are child objects of the manager, so
 * the tests judge them mainly by the names of its live children. AudioRig supplies built-in clips
 * of known length, and frames have to be stepped for time to pass, for ended sounds to go and for
 * file clips to arrive. AudioManager.Instance is process-wide, hence the process-state collection.
 */
using Pinwheel.Audio;
using Pinwheel.Shell;

namespace Pinwheel.Tests.Shell.Services;

[Collection(ProcessStateCollection.Name)]
public class AudioManagerTests
{
    /// <summary>The manager over built-in clips: a 0.5 s click, a 0.2 s jingle and a 3 s song.</summary>
    sealed class AudioRig : IDisposable
    {
        /// <summary>
        /// The field initialiser runs before the constructor body, so the host already exists when
        /// the clips are registered.
        /// </summary>
        public readonly ShellRig Shell = new();

        public AudioRig()
        {
            // The values are clip lengths in seconds; the timing checks in the tests are worked
            // out from them.
            TestSounds.UseBuiltins(Shell.Host.Engine, Path.Combine(Shell.Root, "builtin"),
                new Dictionary<string, double> { ["Sound/click"] = 0.5, ["Sound/jingle"] = 0.2, ["Music/song"] = 3, ["Games/a/click"] = 0.5 });
        }

        public AudioManager Audio => AudioManager.Instance;
        public HeadlessHost Host => Shell.Host;

        /// <summary>The names of the manager's live children (music channels and effects).</summary>
        public string[] Children => Audio.Transform.Children.Where(c => !c.SceneObject.IsDestroyed).Select(c => c.SceneObject.Name).ToArray();

        /// <summary>The audio source of the live child of that name.</summary>
        public AudioSource? Effect(string name) => Audio.Transform.Children
            .FirstOrDefault(c => !c.SceneObject.IsDestroyed && c.SceneObject.Name == name)?.SceneObject.GetComponent<AudioSource>();

        public void Dispose() => Shell.Dispose();
    }

    /// <summary>
    /// A volume of 0.01 still counts as audible and 0.005 does not. The expected 2 is one effect
    /// started by path and one started from a ready clip.
    /// </summary>
    [Theory]
    [InlineData(0.005f, 0)]
    [InlineData(0.01f, 2)]
    public void Below_the_global_volume_floor_no_sound_effect_is_made(float globalVolume, int expected)
    {
        using var rig = new AudioRig();
        rig.Audio.volume = globalVolume;
        rig.Audio.PlaySoundEffect("Sound/click");
        rig.Audio.PlaySoundEffect(AudioClip.FromBytes("made", TestSounds.Wav(0.1)));
        rig.Host.Step();
        Assert.Equal(expected, rig.Children.Length);
    }

    [Fact]
    public void A_sound_effect_is_a_child_named_after_its_path_that_ends_with_its_clip_and_a_delay_holds_it_back()
    {
        using var rig = new AudioRig();
        rig.Audio.PlaySoundEffect("Sound/click", 0.5f);
        rig.Audio.PlaySoundEffect("Sound/jingle", 1, delay: 0.3f);
        rig.Host.Step();
        var click = rig.Effect("Sound/click")!;
        var jingle = rig.Effect("Sound/jingle")!;
        Assert.Equal((true, false, 0.5f), (click.IsPlaying, click.Loop, click.Volume));
        // A delayed effect exists as a child from the start but stays silent until its delay is
        // over.
        Assert.False(jingle.IsPlaying);

        rig.Host.RunUntil(() => jingle.IsPlaying, 60);
        Assert.InRange(rig.Host.Engine.Time.Time, 0.3, 0.36);
        rig.Host.RunUntil(() => click.IsDestroyed && jingle.IsDestroyed, 60);
        // The jingle ends at 0.3 + 0.2 = 0.5 seconds, just when the 0.5 second click does, so both
        // are gone shortly after that.
        Assert.InRange(rig.Host.Engine.Time.Time, 0.5, 0.55);
        Assert.Empty(rig.Children);

        using var log = Log.Capture();
        rig.Audio.PlaySoundEffect("Sound/none");
        Assert.True(log.Contains("Sound not found: Sound/none", LogLevel.Warning));
    }

    [Fact]
    public void StopSoundEffect_stops_one_of_two_matching_effects_and_never_looping_music_or_the_background()
    {
        using var rig = new AudioRig();
        rig.Audio.PlaySoundEffect("Sound/click");
        rig.Host.Step();
        rig.Audio.PlaySoundEffect("Sound/click");
        string song = rig.Audio.PlayMusic("Music/song")!;
        rig.Audio.PlayBgMusic("Music/song");
        rig.Host.Step();

        // The argument only has to match part of the name, so "click" finds "Sound/click". One
        // call ends one effect, even when two match.
        rig.Audio.StopSoundEffect("click");
        rig.Host.Step();
        // Ordinal sorting puts "Music_" before "Sound/", so the result does not depend on the
        // order of the children.
        Assert.Equal(["Music_" + song, "Sound/click"], rig.Children.Order(StringComparer.Ordinal));
        // The channel's name contains "Music", yet it must go on playing, because looping sources
        // are passed over.
        rig.Audio.StopSoundEffect("Music");
        rig.Audio.StopSoundEffect("click");
        rig.Host.Step();
        Assert.Equal(["Music_" + song], rig.Children);
        Assert.True(rig.Audio.BgmAudioSource.IsPlaying);
    }

    [Fact]
    public void Playing_one_path_twice_keeps_one_channel_under_one_id_and_stopping_by_path_forgets_both()
    {
        using var rig = new AudioRig();
        string id = rig.Audio.PlayMusic("Music/song", 0.7f, isLoop: false)!;
        // A GUID in text form has 32 hexadecimal digits and 4 hyphens, 36 characters in all.
        Assert.Equal(36, id.Length);
        Assert.True(Guid.TryParse(id, out _));
        rig.Host.Step();
        // While the path is still playing, the second call returns the existing id and ignores the
        // new volume and loop setting.
        Assert.Equal(id, rig.Audio.PlayMusic("Music/song", 0.2f));
        var channel = rig.Audio.GetMusicByGUID(id)!;
        Assert.Same(channel, rig.Audio.GetMusicByPath("Music/song"));
        Assert.Equal((0.7f, false), (channel.Volume, channel.Loop)); // still playing: left as it is
        Assert.Equal(["Music_" + id], rig.Children);
        Assert.Equal(System.Numerics.Vector3.Zero, channel.Transform.Position);

        Assert.Null(rig.Audio.PlayMusic("Music/none"));
        using (var log = Log.Capture())
        {
            Assert.Null(rig.Audio.PlayMusic(""));
            Assert.True(log.Contains("PlayMusic got Null or empty resourcePath", LogLevel.Warning));
        }

        // Stopping by path must clear the lookup by id as well. If either entry stayed, the next
        // PlayMusic could hand out the id of a destroyed channel.
        rig.Audio.StopMusicByPath("Music/song");
        rig.Host.Step();
        Assert.Null(rig.Audio.GetMusicByGUID(id));
        Assert.Null(rig.Audio.GetMusicByPath("Music/song"));
        Assert.Empty(rig.Children);
        Assert.NotEqual(id, rig.Audio.PlayMusic("Music/song"));
    }

    [Fact]
    public void Music_that_ends_without_looping_is_swept_from_both_maps_while_looping_music_stays()
    {
        using var rig = new AudioRig();
        // PlayMusic accepts any clip path, so the short effects can stand in for songs that end
        // quickly.
        string once = rig.Audio.PlayMusic("Sound/jingle", isLoop: false)!;
        string looping = rig.Audio.PlayMusic("Sound/click", isLoop: true)!;
        var source = rig.Audio.GetMusicByGUID(once)!;
        rig.Host.RunUntil(() => !source.IsPlaying, 60);
        // Removal may come slightly after the clip has ended, so a little time is allowed before
        // the lookups are checked.
        rig.Host.RunUntil(() => rig.Audio.GetMusicByPath("Sound/jingle") is null, 2);
        Assert.Null(rig.Audio.GetMusicByGUID(once));
        // Runs well past the 0.5 second clip's length, so a looping channel that was wrongly swept
        // would be missing by now.
        rig.Host.RunFrames(120);
        Assert.NotNull(rig.Audio.GetMusicByGUID(looping));
        Assert.Equal(["Music_" + looping], rig.Children);
    }

    [Fact]
    public void Background_music_with_isContinue_goes_on_with_the_same_playing_clip_and_restarts_otherwise()
    {
        using var rig = new AudioRig();
        rig.Audio.PlayBgMusic("Music/song", isContinue: true);
        rig.Host.RunFrames(30);
        var background = rig.Audio.BgmAudioSource;
        float played = background.Time;
        // Enough of the song must have played for a restart, which the test expects below 0.05
        // seconds, to be clearly distinct from going on.
        Assert.True(played > 0.4f);

        rig.Audio.PlayBgMusic("Music/song", isContinue: true);
        rig.Host.Step();
        Assert.True(background.Time > played);

        rig.Audio.PlayBgMusic("Music/song", isContinue: false);
        rig.Host.Step();
        Assert.True(background.Time < 0.05f);
        Assert.True(background.IsPlaying && background.Loop);

        rig.Audio.StopBgMusic();
        Assert.False(background.IsPlaying);
    }

    [Fact]
    public void File_clips_come_from_the_data_folder_before_the_packaged_assets_and_a_missing_file_is_logged()
    {
        using var rig = new AudioRig();
        // The two copies of song.wav differ in length, 1 second against 2, so the clip's length
        // shows which folder it came from.
        TestSounds.Write(Path.Combine(rig.Shell.Layout.DataFolder, "games/a/Music/song.wav"), 1);
        TestSounds.Write(Path.Combine(rig.Shell.Layout.PackagedAssetsFolder, "games/a/Music/song.wav"), 2);
        TestSounds.Write(Path.Combine(rig.Shell.Layout.PackagedAssetsFolder, "games/a/Music/shipped.wav"), 2);
        rig.Audio.loadPath = LoadPath.StreamingAssets;
        // The prefix is applied only for calls with useSearchPath: "Music/song.wav" is then read
        // from "games/a/Music/song.wav".
        rig.Audio.searchPath = "games/a/";

        // A file clip is read later, so there is no id to return yet. The channel can be found by
        // the path as given, without the prefix, once the clip has arrived.
        Assert.Null(rig.Audio.PlayMusic("Music/song.wav", useSearchPath: true));
        Assert.Null(rig.Audio.PlayMusic("Music/shipped.wav", useSearchPath: true));
        rig.Host.RunUntilDelivered(() => rig.Audio.GetMusicByPath("Music/shipped.wav") is not null && rig.Audio.GetMusicByPath("Music/song.wav") is not null, TimeSpan.FromSeconds(10));
        Assert.Equal(1f, rig.Audio.GetMusicByPath("Music/song.wav")!.Clip!.Length, 2);
        Assert.Equal(2f, rig.Audio.GetMusicByPath("Music/shipped.wav")!.Clip!.Length, 2);

        // A clip read from a file is a new object each time: isContinue cannot keep it.
        rig.Audio.PlayBgMusic("Music/song.wav", isContinue: true, useSearchPath: true);
        rig.Host.RunUntilDelivered(() => rig.Audio.BgmAudioSource.IsPlaying, TimeSpan.FromSeconds(10));
        var first = rig.Audio.BgmAudioSource.Clip;
        rig.Audio.PlayBgMusic("Music/song.wav", isContinue: true, useSearchPath: true);
        rig.Host.RunUntilDelivered(() => rig.Audio.BgmAudioSource.Clip != first, TimeSpan.FromSeconds(10));

        using var log = Log.Capture();
        rig.Audio.PlaySoundEffect("Sound/missing.wav", useSearchPath: true);
        // A missing file is reported only after the read has failed, unlike a missing built-in
        // clip, whose warning is there when the call returns.
        rig.Host.RunUntilDelivered(() => log.Contains("Sound not found: ", LogLevel.Warning), TimeSpan.FromSeconds(10));
        rig.Audio.PlaySoundEffect("Music/shipped.wav", useSearchPath: true);
        rig.Host.RunUntilDelivered(() => rig.Effect("Music/shipped.wav") is not null, TimeSpan.FromSeconds(10));
    }

    [Fact]
    public void StopAll_ends_every_channel_and_effect_and_a_scene_load_ends_music_not_kept_across_scenes()
    {
        using var rig = new AudioRig();
        // The scene is registered before it is loaded by name; its body is empty because only the
        // change of scene matters.
        rig.Host.Engine.Scenes.Register("next", _ => { });
        string kept = rig.Audio.PlayMusic("Music/song", dontDestroy: true)!;
        string sceneBound = rig.Audio.PlayMusic("Sound/click", dontDestroy: false)!;
        rig.Host.Engine.Scenes.LoadScene("next");
        rig.Host.RunFrames(2);
        Assert.NotNull(rig.Audio.GetMusicByGUID(kept));
        Assert.Null(rig.Audio.GetMusicByGUID(sceneBound));
        Assert.Equal(["Music_" + kept], rig.Children);

        rig.Audio.PlaySoundEffect("Sound/click");
        rig.Audio.PlayBgMusic("Music/song");
        // StopAll also ends and forgets music started with dontDestroy, which protects a channel
        // from scene loads only. The background source is spared because of the argument.
        rig.Audio.StopAll(stopBgMusic: false);
        rig.Host.Step();
        Assert.Empty(rig.Children);
        Assert.Null(rig.Audio.GetMusicByPath("Music/song"));
        Assert.True(rig.Audio.BgmAudioSource.IsPlaying);
        rig.Audio.StopAll(stopBgMusic: true);
        Assert.False(rig.Audio.BgmAudioSource.IsPlaying);
    }
}
