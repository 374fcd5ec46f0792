namespace Pinwheel.Audio;

/// <summary>
/// The device when there is no sound output (headless runs, a machine without a sound card, an output that
/// failed to open). Voices make no sound; the engine's sources keep their state on the engine clock all the same.
/// The first voice logs one warning with the reason, so a silent game is explained once.
/// </summary>
public sealed class NullAudioDevice(string reason = "no sound device") : IAudioDevice
{
    bool _warned;

    public string Reason { get; } = reason;
    public string Name => "none";
    public float MasterVolume { set { } }

    public IAudioVoice CreateVoice(AudioClip clip, bool looping)
    {
        if (!_warned)
        {
            _warned = true;
            Log.Warning(AudioSystem.LogCategory, $"{Reason}: audio plays silently; sources keep their state on the engine clock");
        }
        return SilentAudioVoice.Instance;
    }

    public void ReleaseClip(AudioClip clip) { }
    public void Update(double realtimeSeconds) { }
    public void Dispose() { }
}
