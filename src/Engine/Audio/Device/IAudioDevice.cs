namespace Pinwheel.Audio;

/// <summary>
/// What makes sound: a backend's output, or <see cref="NullAudioDevice"/> when there is none. Used only from
/// the engine's main thread. The engine keeps the logical state of every source on its own clock and tells
/// the device what to do; it never reads play positions back, so a device that runs fast or slow (ALSA's
/// null output runs about 14 times too fast) changes nothing a game can see.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>For the log: "raylib (miniaudio)", "none".</summary>
    string Name { get; }

    /// <summary>The listener's volume, 0 to 1, applied over every voice.</summary>
    float MasterVolume { set; }

    /// <summary>A voice that can play <paramref name="clip"/>, stopped. Decoding happens here (or on first use) and
    /// may be cached per clip; a clip that cannot be decoded gives a silent voice and an error in the log.</summary>
    IAudioVoice CreateVoice(AudioClip clip, bool looping);

    /// <summary>Frees whatever the device holds for the clip; its voices must be gone.</summary>
    void ReleaseClip(AudioClip clip);

    /// <summary>Once per frame, with the engine's real time: refills streams, restarts loops, frees idle decoded clips.</summary>
    void Update(double realtimeSeconds);
}

/// <summary>One playing instance of a clip on the device.</summary>
public interface IAudioVoice : IDisposable
{
    /// <summary>Starts (or restarts) playback at <paramref name="seconds"/> into the clip.</summary>
    void Play(double seconds);
    void Pause();
    void Resume();
    void Stop();
    /// <summary>0 to 1, before the listener's volume.</summary>
    void SetVolume(float volume);
    /// <summary>Playback speed; 1 is as recorded.</summary>
    void SetPitch(float pitch);
    /// <summary>-1 is left, 0 centre, 1 right.</summary>
    void SetPan(float pan);
    void SetLooping(bool looping);
    /// <summary>True while the device produces sound for this voice.</summary>
    bool IsRunning { get; }
}
