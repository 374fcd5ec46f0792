/*
 * Checks what a source reports about itself, such as IsPlaying, Time and IsPaused, while the host
 * steps the clock. Most tests use the engine without an output device, which shows that sources
 * keep their state when nothing can be heard. A source stands at 0 in its first frame and advances
 * from the second, so the frame counts here are often written as 1 + n. The remaining tests cover
 * stopping through destruction or disabling, refused plays, one-shots and copies.
 */
using System.Numerics;
using Pinwheel.Audio;

namespace Pinwheel.Tests.Audio;

/// <summary>The logical state of sources over stepped time, on the headless engine and its null device.</summary>
public class AudioSourceTests
{
    // A frame of 1/16 s keeps the clock's sums exact.
    const double Frame = 1.0 / 16;

    static (HeadlessHost Host, AudioSource Source) Setup(double clipSeconds, bool loop = false, string name = "Speaker")
    {
        // The host comes first because the object is created without naming an engine, yet the
        // tests look the source up through host.Engine. The caller takes over the host and has to
        // dispose it.
        var host = new HeadlessHost(Frame);
        var source = new SceneObject(name).AddComponent<AudioSource>();
        source.Clip = TestClips.Wav("sine", clipSeconds);
        source.Loop = loop;
        return (host, source);
    }

    /// <summary>Plays the source and a second one with the same clip; returns the second.</summary>
    static AudioSource PlayWithAnother(AudioSource source)
    {
        var other = new SceneObject("Other").AddComponent<AudioSource>();
        other.Clip = source.Clip;
        source.Play();
        other.Play();
        return other;
    }

    [Fact]
    public void A_playing_source_advances_with_the_clock_from_the_frame_after_it_started()
    {
        var (host, source) = Setup(1);
        using var _ = host;
        Assert.False(source.IsPlaying);
        source.Play();
        Assert.True(source.IsPlaying);
        host.Step();
        // The frame that starts the source leaves it at 0, and only the four after it count,
        // giving 0.25 s.
        Assert.Equal(0, source.Time);
        host.RunFrames(4);
        Assert.Equal(4 * Frame, source.Time, 1e-6);
        Assert.Equal(1, AudioSystem.Of(host.Engine).TrackedSourceCount);
    }

    [Theory]
    [InlineData(1.0, 1.0, 17)]
    [InlineData(1.0, 2.0, 9)]
    [InlineData(0.5, 0.5, 17)]
    public void A_clip_that_does_not_loop_stops_after_its_length_at_its_pitch(double seconds, float pitch, int frames)
    {
        // The expected count is 1 + seconds / pitch × 16. One second at pitch 2 takes 1 + 8 = 9
        // frames, and half a second at pitch 0.5 takes 1 + 16 = 17.
        var (host, source) = Setup(seconds);
        using var _ = host;
        source.Pitch = pitch;
        source.Play();
        Assert.Equal(frames, host.RunUntil(() => !source.IsPlaying, 100));
        // A natural end rewinds the source to 0, and the audio system no longer tracks it.
        Assert.Equal(0, source.Time);
        Assert.Equal(0, AudioSystem.Of(host.Engine).TrackedSourceCount);
    }

    [Fact]
    public void A_looping_clip_wraps_round_and_keeps_playing()
    {
        var (host, source) = Setup(1, loop: true);
        using var _ = host;
        source.Play();
        // After the starting frame, 24 frames are 1.5 s, which wraps to 0.5 in a clip of one
        // second. Turning Loop off there leaves 0.5 s, or 8 frames, within the limit of 9.
        host.RunFrames(1 + 24);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5, source.Time, 1e-6);
        source.Loop = false;
        host.RunUntil(() => !source.IsPlaying, 9);
    }

    [Fact]
    public void A_delayed_play_reports_playing_and_holds_time_at_zero_until_the_delay_is_over()
    {
        var (host, source) = Setup(1);
        using var _ = host;
        source.PlayDelayed(0.5f);
        // One starting frame and 8 frames of delay use up the 0.5 s exactly, so Time is still 0
        // although IsPlaying is true. The next 5 frames count as sound.
        host.RunFrames(1 + 8);
        Assert.True(source.IsPlaying);
        Assert.Equal(0, source.Time);
        host.RunFrames(5);
        Assert.Equal(5 * Frame, source.Time, 1e-6);
        Assert.Throws<ArgumentOutOfRangeException>(() => source.PlayDelayed(-1));
    }

    [Fact]
    public void Pause_holds_the_time_and_resume_goes_on_from_there()
    {
        var (host, source) = Setup(1);
        using var _ = host;
        source.Play();
        host.RunFrames(5);
        source.Pause();
        host.RunFrames(20);
        // A paused source reports IsPlaying as false and IsPaused as true, so a caller that waits
        // for IsPlaying to turn false cannot tell a pause from an end by that alone.
        Assert.Equal((false, true, 4 * Frame), (source.IsPlaying, source.IsPaused, (double)source.Time));
        source.Resume();
        // Resume has no starting frame of its own: both frames count, taking the time from 4 to 6
        // sixteenths.
        host.RunFrames(2);
        Assert.Equal((true, false, 6 * Frame), (source.IsPlaying, source.IsPaused, (double)source.Time));
    }

    [Fact]
    public void The_listeners_pause_freezes_every_source_without_stopping_it()
    {
        var (host, source) = Setup(1);
        using var _ = host;
        var other = PlayWithAnother(source);
        host.RunFrames(5);
        AudioListener.Paused = true;
        // A hundred frames are 6.25 s, far longer than the clip, so a source that went on counting
        // would have ended. Unlike Pause on a source, the listener's pause leaves IsPlaying true.
        host.RunFrames(100);
        Assert.True(source.IsPlaying && other.IsPlaying);
        Assert.Equal(4 * Frame, source.Time, 1e-6);
        AudioListener.Paused = false;
        host.RunFrames(2);
        Assert.Equal(6 * Frame, other.Time, 1e-6);
    }

    [Fact]
    public void Stop_play_restart_and_seek_follow_the_stated_rules()
    {
        var (host, source) = Setup(2);
        using var _ = host;
        source.Play();
        host.RunFrames(9);
        // Play on a source that is already playing starts it again, and Time reads 0 at once,
        // without waiting for a frame.
        source.Play();
        Assert.Equal(0, source.Time);

        host.RunFrames(9);
        source.Stop();
        Assert.Equal((false, 0f), (source.IsPlaying, source.Time));

        // A time set while the source is stopped is where the next Play begins. Of the three
        // frames the first only starts it, so the time is 1.5 + 2/16 = 1.625.
        source.Time = 1.5f;
        source.Play();
        host.RunFrames(3);
        Assert.Equal(1.5 + 2 * Frame, source.Time, 1e-6);

        // A seek beyond the end is pulled back to just inside the clip's 2 s, while a time that is
        // not a number is refused.
        source.Time = 99;
        Assert.True(source.Time < 2);
        Assert.Throws<ArgumentOutOfRangeException>(() => source.Time = float.NaN);
    }

    [Fact]
    public void Destroying_disabling_or_deactivating_stops_the_source_and_frees_its_voice()
    {
        var device = new RecordingAudioDevice();
        using var host = new HeadlessHost(Frame);
        // The recording device must be installed before the sources below exist, which is why the
        // test builds its own host and does not use Setup.
        host.Engine.AddSystem(new AudioSystem(device));
        var clip = TestClips.Wav("sine", 1);
        var sources = Enumerable.Range(0, 3).Select(i =>
        {
            var s = new SceneObject($"S{i}").AddComponent<AudioSource>();
            s.Clip = clip;
            s.Play();
            return s;
        }).ToArray();
        host.RunFrames(2);
        Assert.Equal(3, device.Live.Count());

        SceneObject.Destroy(sources[0].SceneObject);
        sources[1].Enabled = false;
        sources[2].SceneObject.SetActive(false);
        // Destroy takes effect with the frame and not at the call, so a step is needed before the
        // sources and the device's live voices are checked.
        host.Step();
        Assert.All(sources, s => Assert.False(s.IsPlaying));
        Assert.Empty(device.Live);
        Assert.Equal(0, AudioSystem.Of(host.Engine).TrackedSourceCount);
    }

    [Fact]
    public void Changing_the_clip_stops_the_source_and_destroying_a_clip_stops_its_sources()
    {
        var (host, source) = Setup(1);
        using var _ = host;
        // Both sources share one clip, so giving the first another clip leaves the second still
        // holding the one that is then destroyed.
        var other = PlayWithAnother(source);
        host.Step();

        source.Clip = TestClips.Wav("second", 1);
        Assert.False(source.IsPlaying);

        using var log = Log.Capture();
        var first = other.Clip!;
        SceneObject.DestroyImmediate(first);
        Assert.False(other.IsPlaying);
        // The source still refers to the destroyed clip, so Play has to notice that, warn and
        // leave the source stopped.
        other.Play();
        Assert.False(other.IsPlaying);
        Assert.True(log.Contains("the clip has been destroyed", LogLevel.Warning));
    }

    [Fact]
    public void Play_without_a_clip_or_on_a_disabled_source_does_nothing_but_warn()
    {
        using var host = new HeadlessHost(Frame);
        using var log = Log.Capture();
        var source = new SceneObject("Quiet").AddComponent<AudioSource>();
        source.Play();
        source.Clip = TestClips.Wav("sine", 1);
        source.Enabled = false;
        // By now the source has a clip, so this call can fail only because the source is disabled.
        // That way the two warnings come from separate causes.
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.True(log.Contains("has no clip to play", LogLevel.Warning));
        Assert.True(log.Contains("it is disabled or its object is inactive", LogLevel.Warning));
    }

    [Fact]
    public void Without_a_device_one_warning_explains_the_silence()
    {
        // The capture opens before the host is built, so a warning raised while the audio system
        // is being set up is counted too. The source is played to its end three times, and there
        // must still be only one warning.
        using var log = Log.Capture();
        var (host, source) = Setup(0.25);
        using var _ = host;
        for (int i = 0; i < 3; i++)
        {
            source.Play();
            host.RunUntil(() => !source.IsPlaying, 10);
        }
        var warnings = log.Entries.Where(e => e.Level == LogLevel.Warning && e.Category == AudioSystem.LogCategory).ToList();
        Assert.Single(warnings);
        Assert.Contains("plays silently", warnings[0].Text);
    }

    [Fact]
    public void The_audio_clock_is_real_time_so_a_stopped_game_clock_does_not_stop_sound()
    {
        var (host, source) = Setup(1);
        using var _ = host;
        // With a time scale of 0 the game clock stands still, yet the source must advance by 4
        // frames of real time after its starting frame.
        host.Engine.Time.TimeScale = 0;
        source.Play();
        host.RunFrames(5);
        Assert.Equal(4 * Frame, source.Time, 1e-6);
    }

    [Fact]
    public void A_one_shot_at_a_point_plays_from_its_own_object_and_removes_it_when_done()
    {
        using var host = new HeadlessHost(Frame);
        var clip = TestClips.Wav("click", 0.5);
        var shot = AudioSource.PlayClipAtPoint(clip, new Vector3(3, 4, 5), 0.5f);
        var obj = shot.SceneObject;
        Assert.Equal(("One shot audio", new Vector3(3, 4, 5), 0.5f, 1f), (obj.Name, obj.Transform.Position, shot.Volume, shot.SpatialBlend));
        Assert.True(shot.IsPlaying);
        // Half a second is 8 frames plus the starting one, so the object is still there after 8
        // and gone after the ninth.
        host.RunFrames(8);
        Assert.False(obj.IsDestroyed);
        host.Step();
        Assert.True(obj.IsDestroyed);

        SceneObject.DestroyImmediate(clip);
        // A destroyed clip cannot play, but the call still returns a source on an object of its
        // own. That object must be removed in the next frame, or failed shots would pile up in the
        // scene.
        var failed = AudioSource.PlayClipAtPoint(clip, Vector3.Zero);
        host.Step();
        Assert.True(failed.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_stored_source_set_to_play_on_enable_plays_in_each_copy()
    {
        using var host = new HeadlessHost(Frame);
        var template = new SceneObject("Template");
        // Deactivating the template before the source is added keeps it silent. The copy starts
        // only when it is activated, and the template's own source must not start with it.
        template.SetActive(false);
        var source = template.AddComponent<AudioSource>();
        source.Clip = TestClips.Wav("music", 1);
        source.Loop = true;
        source.Volume = 0.25f;

        var copy = SceneObject.Instantiate(template);
        copy.SetActive(true);
        var copied = copy.GetComponent<AudioSource>()!;
        Assert.True(copied.IsPlaying);
        Assert.Equal((true, 0.25f), (copied.Loop, copied.Volume));
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Volume_and_pitch_refuse_what_is_not_a_number_and_clamp_what_is_out_of_range()
    {
        using var host = new HeadlessHost(Frame);
        var source = new SceneObject("S").AddComponent<AudioSource>();
        // Finite values outside the range are clamped, so 3 becomes 1 and -1 becomes 0. NaN has no
        // nearest valid value and throws, and so does a pitch of 0 or infinity.
        source.Volume = 3;
        Assert.Equal(1, source.Volume);
        source.Volume = -1;
        Assert.Equal(0, source.Volume);
        Assert.Throws<ArgumentOutOfRangeException>(() => source.Volume = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => source.Pitch = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => source.Pitch = float.PositiveInfinity);
        AudioListener.Volume = 7;
        Assert.Equal(1, AudioListener.Volume);
    }
}
