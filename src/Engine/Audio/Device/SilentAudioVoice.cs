namespace Pinwheel.Audio;

/// <summary>A voice that makes no sound: the null device's, and a backend's for a clip it could not decode.</summary>
public sealed class SilentAudioVoice : IAudioVoice
{
    public static readonly SilentAudioVoice Instance = new();

    SilentAudioVoice() { }

    public void Play(double seconds) { }
    public void Pause() { }
    public void Resume() { }
    public void Stop() { }
    public void SetVolume(float volume) { }
    public void SetPitch(float pitch) { }
    public void SetPan(float pan) { }
    public void SetLooping(bool looping) { }
    public bool IsRunning => false;
    public void Dispose() { }
}
