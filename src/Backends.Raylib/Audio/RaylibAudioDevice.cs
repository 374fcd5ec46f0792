using Pinwheel.Audio;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pinwheel.Backends.Raylib.Audio;

/// <summary>
/// Sound through raylib's audio (miniaudio). Decoded clips are held once per clip and played through
/// aliases; streamed and looping clips get a music stream per voice. What a clip decoded to is kept while
/// voices use it and for <see cref="IdleClipLifetime"/> seconds after, so a sound effect played again soon is
/// not decoded again. Main thread only; raylib has one audio device per process.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    static int _openCount;

    readonly int _thread = Environment.CurrentManagedThreadId;
    readonly Dictionary<AudioClip, RaylibClipData> _clips = new(ReferenceEqualityComparer.Instance);
    readonly List<RaylibVoice> _voices = new();
    double _now;
    bool _disposed;

    RaylibAudioDevice() { }

    /// <summary>Raylib's device when the machine's sound output opens; otherwise the null device, which says why once.</summary>
    public static IAudioDevice Open()
    {
        if (Interlocked.Increment(ref _openCount) != 1)
        {
            Interlocked.Decrement(ref _openCount);
            throw new InvalidOperationException("raylib's audio device is already open in this process; close it (dispose the device) first");
        }
        AlsaErrorOutput.Quiet();
        // Raylib's own warning would be a second report of the failure logged below.
        SetTraceLogLevel(TraceLogLevel.Error);
        InitAudioDevice();
        SetTraceLogLevel(TraceLogLevel.Warning);
        if (IsAudioDeviceReady()) return new RaylibAudioDevice();
        Interlocked.Decrement(ref _openCount);
        const string reason = "the sound device could not be opened";
        Log.Warning(AudioSystem.LogCategory, $"{reason}; the game runs without sound");
        return new NullAudioDevice(reason);
    }

    /// <summary>Seconds a decoded clip no voice uses stays loaded.</summary>
    public double IdleClipLifetime { get; set; } = 30;

    public string Name => "raylib (miniaudio)";

    /// <summary>The names of the clips the device is producing sound for right now, one per voice.</summary>
    public IReadOnlyList<string> RunningClipNames => _voices.Where(v => v.IsRunning).Select(v => v.Data.Clip.Name).ToArray();

    /// <summary>Clips the device holds decoded or ready to stream.</summary>
    public int LoadedClipCount => _clips.Count;

    public float MasterVolume
    {
        set
        {
            CheckUsable();
            SetMasterVolume(Math.Clamp(value, 0, 1));
        }
    }

    public IAudioVoice CreateVoice(AudioClip clip, bool looping)
    {
        CheckUsable();
        if (!_clips.TryGetValue(clip, out var data)) _clips[clip] = data = new RaylibClipData(clip);
        // Raylib's sounds cannot loop by themselves, so looping clips stream and loop without a gap.
        RaylibVoice? voice = clip.Streams || looping ? RaylibStreamVoice.Create(data, looping) : RaylibSoundVoice.Create(data);
        if (voice is null) return SilentAudioVoice.Instance;
        data.VoiceCount++;
        voice.Released += () => OnVoiceReleased(voice);
        _voices.Add(voice);
        return voice;
    }

    void OnVoiceReleased(RaylibVoice voice)
    {
        _voices.Remove(voice);
        if (--voice.Data.VoiceCount == 0) voice.Data.IdleSince = _now;
    }

    public void ReleaseClip(AudioClip clip)
    {
        CheckUsable();
        if (!_clips.Remove(clip, out var data)) return;
        foreach (var voice in _voices.Where(v => v.Data == data).ToArray()) voice.Dispose();
        data.Dispose();
    }

    public void Update(double realtimeSeconds)
    {
        CheckUsable();
        _now = realtimeSeconds;
        foreach (var voice in _voices.ToArray()) voice.Update();
        foreach (var (clip, data) in _clips.ToArray())
        {
            if (data.VoiceCount > 0 || _now - data.IdleSince < IdleClipLifetime) continue;
            _clips.Remove(clip);
            data.Dispose();
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        CheckThread();
        foreach (var voice in _voices.ToArray()) voice.Dispose();
        foreach (var data in _clips.Values) data.Dispose();
        _clips.Clear();
        CloseAudioDevice();
        _disposed = true;
        Interlocked.Decrement(ref _openCount);
    }

    void CheckUsable()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        CheckThread();
    }

    void CheckThread()
    {
        if (Environment.CurrentManagedThreadId != _thread)
            throw new InvalidOperationException($"the raylib audio device belongs to thread {_thread}; it was called from thread {Environment.CurrentManagedThreadId}");
    }
}
