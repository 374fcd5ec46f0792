namespace Pinwheel.Audio;

/// <summary>
/// The engine's audio: the sources that are playing or paused, the listener's volume and pause, and the device
/// underneath. At the start of each frame it moves every source on by the real time that passed; at the end
/// of the frame it brings the device in line with what the frame changed. One per engine; without one, the
/// first source to play adds one with the <see cref="NullAudioDevice"/>.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    public const string LogCategory = "AUDIO";

    readonly List<AudioSource> _tracked = new();
    readonly List<AudioListener> _listeners = new();
    float _volume = 1;
    double _lastRealtime;

    public AudioSystem() : this(new NullAudioDevice()) { }

    public AudioSystem(IAudioDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        Device = device;
    }

    public IAudioDevice Device { get; }

    /// <summary>The listener's volume over all sound, 0 to 1 (clamped).</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "listener volume must be a finite number");
            _volume = Math.Clamp(value, 0, 1);
            Device.MasterVolume = _volume;
        }
    }

    /// <summary>While set, every source is frozen where it is (and keeps reporting that it plays).</summary>
    public bool Paused { get; set; }

    /// <summary>Sources that are playing (delays included) or paused.</summary>
    public int TrackedSourceCount => _tracked.Count;

    /// <summary>The engine's audio system, added (without a sound device) when it has none.</summary>
    public static AudioSystem Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetSystem<AudioSystem>() ?? engine.AddSystem(new AudioSystem());
    }

    protected override void OnAttach()
    {
        if (Engine.Systems.Any(s => s is AudioSystem && s != this))
            throw new InvalidOperationException("the engine already has an audio system; add the one with the sound device before any source plays");
        Device.MasterVolume = _volume;
        _lastRealtime = Engine.Time.RealtimeSinceStartup;
        Log.Message(LogCategory, $"audio device: {Device.Name}");
    }

    internal void Track(AudioSource source)
    {
        if (!_tracked.Contains(source)) _tracked.Add(source);
    }

    internal void Untrack(AudioSource source) => _tracked.Remove(source);

    internal void AddListener(AudioListener listener)
    {
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    internal void RemoveListener(AudioListener listener) => _listeners.Remove(listener);

    /// <summary>A destroyed clip: its sources stop and the device lets go of it.</summary>
    internal void ForgetClip(AudioClip clip)
    {
        foreach (var source in _tracked.ToArray())
            if (source.Uses(clip)) source.StopForClip();
        Device.ReleaseClip(clip);
    }

    public override void BeginFrame()
    {
        double now = Engine.Time.RealtimeSinceStartup;
        double elapsed = now - _lastRealtime;
        _lastRealtime = now;
        if (Paused || elapsed <= 0) return;
        // Backwards, so a source that ends (and leaves the list) does not hide the next one.
        for (int i = _tracked.Count - 1; i >= 0; i--)
            if (i < _tracked.Count) _tracked[i].Advance(elapsed);
    }

    public override void EndFrame()
    {
        var listener = _listeners.Count > 0 ? _listeners[0].Transform : null;
        foreach (var source in _tracked) source.Sync(this, listener);
        Device.Update(Engine.Time.RealtimeSinceStartup);
    }

    public override void Dispose()
    {
        foreach (var source in _tracked.ToArray()) source.Stop();
        _tracked.Clear();
        Device.Dispose();
    }
}
