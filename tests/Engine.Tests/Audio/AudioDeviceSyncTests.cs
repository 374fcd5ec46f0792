/*
 * Checks which orders the audio system gives its output device, using a recording device that
 * keeps a journal and the voices it was asked for. Setup installs that device before a source
 * exists, and the tests then change sources or the listener and step the host. Changes to a source
 * reach the device when a frame runs, so the assertions come after a Step; destroying a clip is
 * the exception and acts at once.
 */
using System.Numerics;
using Pinwheel.Audio;

namespace Pinwheel.Tests.Audio;

/// <summary>What the audio system tells the device, frame by frame.</summary>
public class AudioDeviceSyncTests
{
    /// <summary>
    /// A sixteenth of a second is exact in binary, so the times in the journal carry no rounding
    /// drift.
    /// </summary>
    const double Frame = 1.0 / 16;

    static (HeadlessHost, RecordingAudioDevice) Setup()
    {
        var host = new HeadlessHost(Frame);
        var device = new RecordingAudioDevice();
        // The system must be added before anything asks the engine for one, since a second audio
        // system is refused.
        host.Engine.AddSystem(new AudioSystem(device));
        return (host, device);
    }

    static AudioSource Source(string clipName, double seconds, Vector3 position = default)
    {
        var obj = new SceneObject("Speaker");
        obj.Transform.Position = position;
        var source = obj.AddComponent<AudioSource>();
        source.Clip = TestClips.Wav(clipName, seconds);
        return source;
    }

    [Fact]
    public void The_device_follows_play_pause_seek_and_the_natural_end()
    {
        var (host, device) = Setup();
        using var _ = host;
        var source = Source("sine", 1);
        source.Play();
        // Play alone sends nothing to the device; the voice is created in the next frame.
        Assert.Empty(device.Journal);
        host.Step();
        source.Pause();
        host.Step();
        source.Resume();
        host.Step();
        // The frame after the seek adds its own sixteenth: 0.5 + 0.0625 = 0.5625, written as
        // 0.563. The remaining 0.4375 s take 7 more frames, well within the limit of 20.
        source.Time = 0.5f;
        host.Step();
        host.RunUntil(() => !source.IsPlaying, 20);
        // The seek came before the frame, so the voice restarts where the clock stands at the frame's end.
        Assert.Equal(["create sine", "sine play 0", "sine pause", "sine resume", "sine play 0.563", "sine stop", "sine dispose"], device.Journal);
    }

    [Fact]
    public void A_delayed_source_gets_its_voice_only_when_the_delay_is_over()
    {
        var (host, device) = Setup();
        using var _ = host;
        Source("late", 1).PlayDelayed(0.25f);
        // The frame that first sees the source does not count towards the delay, so 0.25 s needs 1
        // + 4 frames. After four there is still no voice, and the fifth creates it and starts it
        // at 0.
        host.RunFrames(4);
        Assert.Empty(device.Voices);
        host.Step();
        Assert.Equal(["create late", "late play 0"], device.Journal);
    }

    [Fact]
    public void The_listeners_pause_pauses_and_resumes_every_voice_and_its_volume_is_the_master_volume()
    {
        var (host, device) = Setup();
        using var _ = host;
        Assert.Equal(1, device.Master);
        var a = Source("a", 1);
        var b = Source("b", 1);
        a.Play();
        b.Play();
        host.Step();
        // Pause and volume belong to the listener and not to a source, so one frame stops both
        // voices while the volume goes to the device's master level. The voices' own volumes need
        // not change.
        AudioListener.Paused = true;
        AudioListener.Volume = 0.3f;
        host.Step();
        Assert.All(device.Voices, v => Assert.False(v.IsRunning));
        Assert.Equal(0.3f, device.Master);
        AudioListener.Paused = false;
        host.Step();
        Assert.All(device.Voices, v => Assert.True(v.IsRunning));
        Assert.Equal(["a resume", "b resume"], device.Journal.TakeLast(2));
    }

    [Fact]
    public void Volume_pitch_and_loop_changes_reach_the_playing_voice()
    {
        var (host, device) = Setup();
        using var _ = host;
        var source = Source("tone", 1);
        source.Volume = 0.5f;
        source.Loop = true;
        source.Play();
        host.Step();
        // The voice is fetched once and checked again after the changes, which shows that the
        // running voice is updated and not replaced by a new one.
        var voice = device.Voices.Single();
        Assert.Equal((0.5f, 1f, true), (voice.Volume, voice.Pitch, voice.Looping));
        source.Volume = 0.2f;
        source.Pitch = 1.5f;
        source.Loop = false;
        host.Step();
        Assert.Equal((0.2f, 1.5f, false), (voice.Volume, voice.Pitch, voice.Looping));
    }

    /// <summary>
    /// Gain is 1 / distance, held at 1 closer than one unit and at 1/500 for the source 1000 units
    /// away. The blend mixes that with the unplaced sound: at distance 2 and blend 0.5, gain is (1
    /// + 0.5) / 2 = 0.75 and pan is 0.5. In the last row the listener's quarter turn puts a source
    /// at z = -2 on its right, hence pan 1.
    /// </summary>
    public static TheoryData<Vector3, float, float, float, float> Placements() => new()
    {
        // source position, spatial blend, listener turn about y (degrees), expected gain, expected pan
        { new Vector3(2, 0, 0), 1, 0, 0.5f, 1 },
        { new Vector3(-4, 0, 0), 1, 0, 0.25f, -1 },
        { new Vector3(0, 0, 0.5f), 1, 0, 1, 0 },
        { new Vector3(1000, 0, 0), 1, 0, 1f / 500, 1 },
        { new Vector3(2, 0, 0), 0.5f, 0, 0.75f, 0.5f },
        { new Vector3(2, 0, 0), 0, 0, 1, 0 },
        { new Vector3(0, 0, -2), 1, 90, 0.5f, 1 },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Placed_sources_are_attenuated_and_panned_relative_to_the_listener(Vector3 position, float blend, float turn, float gain, float pan)
    {
        var (host, device) = Setup();
        using var _ = host;
        var ears = new SceneObject("Camera");
        ears.Transform.LocalEulerAngles = new Vector3(0, turn, 0);
        ears.AddComponent<AudioListener>();
        var source = Source("placed", 1, position);
        source.SpatialBlend = blend;
        source.Volume = 0.8f;
        source.Play();
        host.Step();
        var voice = device.Voices.Single();
        // The distance gain multiplies the source's own volume: 0.8 × 0.5 = 0.4 in the first row.
        Assert.Equal(0.8f * gain, voice.Volume, 1e-4f);
        Assert.Equal(pan, voice.Pan, 1e-4f);
    }

    [Fact]
    public void Without_a_listener_placed_sources_play_unplaced()
    {
        var (host, device) = Setup();
        using var _ = host;
        // With a listener at the origin, 100 units would cut the sound to a hundredth. With none
        // there is nothing to measure from, so full volume and centre pan are expected.
        AudioSource.PlayClipAtPoint(TestClips.Wav("far", 1), new Vector3(100, 0, 0));
        host.Step();
        Assert.Equal((1f, 0f), (device.Voices.Single().Volume, device.Voices.Single().Pan));
    }

    [Fact]
    public void A_destroyed_clip_is_released_from_the_device_and_the_device_closes_with_the_engine()
    {
        var (host, device) = Setup();
        var source = Source("gone", 1);
        source.Play();
        host.Step();
        SceneObject.DestroyImmediate(source.Clip);
        // No frame runs after the clip is destroyed, so these orders come straight from the
        // destruction. The voice has to be stopped and disposed before the clip it plays is
        // released.
        Assert.Equal(["create gone", "gone play 0", "gone stop", "gone dispose", "release gone"], device.Journal);
        // The host is disposed by hand because the check on the device has to follow it.
        host.Dispose();
        Assert.True(device.Disposed);
    }

    [Fact]
    public void A_second_audio_system_is_refused_with_an_instruction()
    {
        using var host = new HeadlessHost(Frame);
        // Asking for the audio system creates one if the engine has none, and that alone is enough
        // for a later AddSystem to be refused.
        AudioSystem.Of(host.Engine);
        var error = Assert.Throws<InvalidOperationException>(() => host.Engine.AddSystem(new AudioSystem(new RecordingAudioDevice())));
        Assert.Contains("before any source plays", error.Message);
    }
}
