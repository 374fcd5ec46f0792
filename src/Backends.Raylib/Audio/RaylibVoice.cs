using Pinwheel.Audio;

namespace Pinwheel.Backends.Raylib.Audio;

/// <summary>A voice of the raylib device, tied to what the device holds for its clip.</summary>
abstract class RaylibVoice(RaylibClipData data) : IAudioVoice
{
    bool _released;

    public RaylibClipData Data { get; } = data;

    /// <summary>Raised once, when the voice is disposed.</summary>
    public event Action? Released;

    public abstract void Play(double seconds);
    public abstract void Pause();
    public abstract void Resume();
    public abstract void Stop();
    public abstract void SetVolume(float volume);
    public abstract void SetPitch(float pitch);
    public abstract void SetPan(float pan);
    public abstract void SetLooping(bool looping);
    public abstract bool IsRunning { get; }

    /// <summary>Each frame: refill a stream, restart a loop.</summary>
    public abstract void Update();

    protected abstract void Unload();

    /// <summary>Raylib 5.5's pan is the left channel's share: 1 is left, 0.5 centre, 0 right.</summary>
    protected static float RaylibPan(float pan) => 0.5f - Math.Clamp(pan, -1, 1) / 2;

    public void Dispose()
    {
        if (_released) return;
        _released = true;
        Unload();
        Released?.Invoke();
    }
}
