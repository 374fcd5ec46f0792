using System.Numerics;

namespace Pinwheel.Audio;

/// <summary>
/// Plays a clip from a scene object. The state a game sees (<see cref="IsPlaying"/>, <see cref="Time"/>, the end
/// of a clip that does not loop) runs on the engine's real-time clock whether or not a sound device is there;
/// the device only follows it.
///
/// Rules: <see cref="Play()"/> on a stopped source starts at <see cref="Time"/> (0 unless set), on a playing or
/// paused one restarts at 0. Playback, and a delay, begin at the end of the frame that asked for them. A clip
/// that ends by itself leaves the source stopped at time 0. Disabling the source, deactivating or destroying
/// its object, or changing its clip stops it. The listener's pause freezes it without changing
/// <see cref="IsPlaying"/>.
/// </summary>
public sealed class AudioSource : Behaviour
{
    enum PlayState { Stopped, Playing, Paused }

    [Stored] AudioClip? _clip;
    [Stored] float _volume = 1;
    [Stored] float _pitch = 1;
    [Stored] bool _loop;
    [Stored] bool _playOnEnable = true;
    [Stored] float _spatialBlend;
    [Stored] float _minDistance = 1;
    [Stored] float _maxDistance = 500;

    PlayState _state;
    double _time;
    double _delay;
    // Set once the frame that started playback has ended; only then does the clock run.
    bool _clockRunning;
    bool _restartVoice;
    bool _destroyObjectWhenDone;
    AudioSystem? _system;
    IAudioVoice? _voice;
    bool _voicePaused;
    float _sentVolume = float.NaN, _sentPitch = float.NaN, _sentPan = float.NaN;
    bool _sentLoop;

    /// <summary>Changing the clip stops the source.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            Halt();
            _clip = value;
        }
    }

    /// <summary>0 to 1; values outside are clamped.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(Finite(value, "volume"), 0, 1);
    }

    /// <summary>Playback speed: 2 plays twice as fast (and an octave higher). Must be above 0.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = Positive(value, "pitch");
    }

    public bool Loop
    {
        get => _loop;
        set => _loop = value;
    }

    /// <summary>Plays the clip whenever the source becomes enabled on an active object (on by default).</summary>
    public bool PlayOnEnable
    {
        get => _playOnEnable;
        set => _playOnEnable = value;
    }

    /// <summary>0 is plain 2D sound; 1 is fully placed at the object's position relative to the listener.</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = Math.Clamp(Finite(value, "spatial blend"), 0, 1);
    }

    /// <summary>Within this distance of the listener a placed source is at full volume.</summary>
    public float MinDistance
    {
        get => _minDistance;
        set
        {
            _minDistance = Positive(value, "min distance");
            _maxDistance = Math.Max(_maxDistance, value);
        }
    }

    /// <summary>Beyond this distance a placed source gets no quieter.</summary>
    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = Math.Max(Finite(value, "max distance"), _minDistance);
    }

    /// <summary>True from <see cref="Play()"/> (delays included) until the source stops or is paused.</summary>
    public bool IsPlaying => _state == PlayState.Playing;
    public bool IsPaused => _state == PlayState.Paused;

    /// <summary>Seconds into the clip. Setting it seeks (clamped into the clip). Hides the frame time on purpose: on a source, time is the play position.</summary>
    public new float Time
    {
        get => (float)_time;
        set
        {
            float length = _clip?.Length ?? 0;
            _time = length > 0 ? Math.Clamp(Finite(value, "time"), 0, MathF.BitDecrement(length)) : 0;
            if (_voice is not null) _restartVoice = true;
        }
    }

    public void Play() => Start(0);

    /// <summary>Plays after <paramref name="delaySeconds"/> of real time; <see cref="IsPlaying"/> is true meanwhile.</summary>
    public void PlayDelayed(float delaySeconds)
    {
        if (!(delaySeconds >= 0) || float.IsInfinity(delaySeconds))
            throw new ArgumentOutOfRangeException(nameof(delaySeconds), delaySeconds, "delay must be a finite number of seconds >= 0");
        Start(delaySeconds);
    }

    public void Stop() => Halt();

    /// <summary>Pauses a playing source; <see cref="Resume"/> goes on from the same time.</summary>
    public void Pause()
    {
        if (_state == PlayState.Playing) _state = PlayState.Paused;
    }

    public void Resume()
    {
        if (_state == PlayState.Paused) _state = PlayState.Playing;
    }

    /// <summary>
    /// Plays <paramref name="clip"/> once at a world position from a new object named "One shot audio", which
    /// destroys itself when the clip has ended (or the source stops for any other reason).
    /// </summary>
    public static AudioSource PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var obj = new SceneObject("One shot audio");
        obj.Transform.Position = position;
        var source = obj.AddComponent<AudioSource>();
        source.PlayOnEnable = false;
        source.SpatialBlend = 1;
        source.Volume = volume;
        source.Clip = clip;
        source._destroyObjectWhenDone = true;
        source.Play();
        if (!source.IsPlaying) Destroy(obj);
        return source;
    }

    protected override void OnEnable()
    {
        if (_playOnEnable && _clip is not null) Play();
    }

    protected override void OnDisable() => Halt();

    void Start(double delay)
    {
        if (_clip is null)
        {
            Log.Warning(AudioSystem.LogCategory, $"the audio source on '{Name}' has no clip to play");
            return;
        }
        if (_clip.IsDestroyed)
        {
            Log.Warning(AudioSystem.LogCategory, $"the audio source on '{Name}' cannot play '{_clip.Name}': the clip has been destroyed");
            return;
        }
        if (!IsActiveAndEnabled)
        {
            Log.Warning(AudioSystem.LogCategory, $"cannot play the audio source on '{Name}': it is disabled or its object is inactive");
            return;
        }
        bool restart = _state != PlayState.Stopped;
        ReleaseVoice();
        if (restart) _time = 0;
        _state = PlayState.Playing;
        _delay = delay;
        _clockRunning = false;
        _system = AudioSystem.Of(SceneObject.Engine);
        _system.Track(this);
    }

    /// <summary>Stops without any checks: the clip is left as it is and time goes back to 0.</summary>
    void Halt()
    {
        if (_state == PlayState.Stopped) return;
        _state = PlayState.Stopped;
        _time = 0;
        _delay = 0;
        ReleaseVoice();
        _system?.Untrack(this);
        if (_destroyObjectWhenDone) Destroy(SceneObject);
    }

    internal bool Uses(AudioClip clip) => ReferenceEquals(_clip, clip);

    internal void StopForClip() => Halt();

    /// <summary>Moves the logical state on by <paramref name="realSeconds"/> (the start of each frame).</summary>
    internal void Advance(double realSeconds)
    {
        if (_state != PlayState.Playing || !_clockRunning) return;
        if (_delay > 0)
        {
            // The sound starts with the next frame's sync; the part of a frame past the delay is dropped.
            _delay = Math.Max(0, _delay - realSeconds);
            return;
        }
        double length = _clip!.Length;
        _time += realSeconds * PlaybackPitch;
        if (_time < length) return;
        if (_loop)
        {
            _time %= length;
            return;
        }
        Halt();
    }

    /// <summary>Brings the device voice in line with the logical state (the end of each frame).</summary>
    internal void Sync(AudioSystem system, Transform? listener)
    {
        _clockRunning = true;
        bool audible = _state == PlayState.Playing && _delay <= 0 && !system.Paused;
        if (!audible)
        {
            if (_voice is not null && !_voicePaused)
            {
                _voice.Pause();
                _voicePaused = true;
            }
            return;
        }
        bool fresh = _voice is null;
        if (fresh)
        {
            _voice = system.Device.CreateVoice(_clip!, _loop);
            _sentLoop = _loop;
        }
        SendParameters(_voice!, listener);
        if (fresh || _restartVoice) _voice!.Play(_time);
        else if (_voicePaused) _voice!.Resume();
        _restartVoice = false;
        _voicePaused = false;
    }

    void SendParameters(IAudioVoice voice, Transform? listener)
    {
        var (gain, pan) = SpatialMix.Compute(Transform.Position, listener, _spatialBlend, _minDistance, _maxDistance);
        float volume = Math.Clamp(_volume, 0, 1) * gain;
        if (volume != _sentVolume) voice.SetVolume(_sentVolume = volume);
        if (pan != _sentPan) voice.SetPan(_sentPan = pan);
        if (PlaybackPitch != _sentPitch) voice.SetPitch(_sentPitch = PlaybackPitch);
        if (_loop != _sentLoop) voice.SetLooping(_sentLoop = _loop);
    }

    void ReleaseVoice()
    {
        if (_voice is null) return;
        var voice = _voice;
        _voice = null;
        _restartVoice = false;
        _voicePaused = false;
        _sentVolume = _sentPitch = _sentPan = float.NaN;
        try
        {
            voice.Stop();
        }
        finally
        {
            voice.Dispose();
        }
    }

    // Stored values bypass the setter; a pitch that could never reach the clip's end plays at 1.
    float PlaybackPitch => float.IsFinite(_pitch) && _pitch > 0 ? _pitch : 1;

    float Positive(float value, string what) =>
        Finite(value, what) > 0 ? value : throw new ArgumentOutOfRangeException(what, value, $"{what} of the audio source on '{Name}' must be above 0");

    float Finite(float value, string what) =>
        float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(what, value, $"{what} of the audio source on '{Name}' must be a finite number");
}
