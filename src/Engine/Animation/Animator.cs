namespace Pinwheel.Animation;

/// <summary>Components on an animated object that hear its clips' events.</summary>
public interface IAnimationEventListener
{
    void OnAnimationEvent(AnimationEvent animationEvent);
}

/// <summary>
/// Plays <see cref="AnimationClip"/>s on its object and the objects below it: one clip at a time, chosen by name,
/// optionally cross-faded from the one before. Each frame, in the update phase, it advances the clip by the
/// scaled frame time × <see cref="speed"/>, raises the events whose times it passed (each once per pass, also
/// when one frame passes several), writes the pose, then calls <see cref="IAnimatorListener.OnAnimatorMove"/>
/// on its object's components. A clip played once holds its last pose and stops. Curves whose target or
/// member is missing are reported once and left out.
/// </summary>
public class Animator : Behaviour
{
    // One frame raises at most this many passes' events (a tiny looping clip under a long stall).
    const int MaxPassesPerFrame = 64;

    /// <summary>The clips this animator can play, by name.</summary>
    public List<AnimationClip> clips = new();
    /// <summary>A clip to play when the object starts ("" none).</summary>
    public string playOnStart = "";
    /// <summary>Clip seconds per scaled second; 0 pauses. Negative values count as 0.</summary>
    public float speed = 1;

    sealed class BoundClip(AnimationClip clip)
    {
        public readonly AnimationClip Clip = clip;
        public readonly List<(string Key, AnimationChannel Channel, AnimationCurve Curve)> Curves = new();
        public readonly List<(string Path, SpriteChannel Channel, SpriteTrack Track)> Sprites = new();
    }

    sealed class State(BoundClip bound)
    {
        public readonly BoundClip Bound = bound;
        public double Time;
        public double LocalTime => Bound.Clip.WrapMode == AnimationWrapMode.Loop && Bound.Clip.Length > 0
            ? Time % Bound.Clip.Length
            : Math.Min(Time, Bound.Clip.Length);
    }

    readonly Dictionary<AnimationClip, BoundClip> _bound = new();
    readonly Dictionary<Transform, TransformPose> _poses = new();
    State? _current, _previous;
    float _fadeDuration, _fadeElapsed;
    // The value of each channel when the cross-fade began: a channel of only one of the two clips blends from it.
    readonly Dictionary<string, float> _fadeStart = new();
    bool _playing;

    /// <summary>Raised for each event passed, after the listeners on the object have heard it.</summary>
    public event Action<AnimationEvent>? onEvent;
    /// <summary>A clip played once has reached its end (its name).</summary>
    public event Action<string>? onFinished;

    public bool isPlaying => _playing;
    /// <summary>The name of the clip playing or last played, "" before any.</summary>
    public string currentClip => _current?.Bound.Clip.Name ?? "";
    public bool isCrossFading => _previous is not null;

    /// <summary>Seconds into the current clip (within the pass for a loop).</summary>
    public float time
    {
        get => (float)(_current?.LocalTime ?? 0);
        set { if (_current is not null) _current.Time = Math.Max(0, value); }
    }

    /// <summary>The share of the clip's length played in this pass.</summary>
    public float normalizedTime => _current is { Bound.Clip.Length: > 0 } s ? (float)(s.LocalTime / s.Bound.Clip.Length) : 0;

    public AnimationClip? GetClip(string name) => clips.FirstOrDefault(c => c is not null && !c.IsDestroyed && c.Name == name);

    /// <summary>Adds a clip, replacing one of the same name.</summary>
    public void AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        clips.RemoveAll(c => c is null || c.Name == clip.Name);
        clips.Add(clip);
    }

    /// <summary>Plays a clip from its start; false (and a warning) for a name this animator lacks.</summary>
    public bool Play(string name)
    {
        if (Find(name) is not { } bound) return false;
        _previous = null;
        _current = new State(bound);
        _playing = true;
        return true;
    }

    /// <summary>
    /// Fades from the clip playing to <paramref name="name"/> (from its start) over <paramref name="seconds"/>; the
    /// clip fading out goes on advancing meanwhile. Nothing when that clip already plays; a plain Play when
    /// nothing plays or <paramref name="seconds"/> is not above 0.
    /// </summary>
    public bool CrossFade(string name, float seconds)
    {
        if (Find(name) is not { } bound) return false;
        if (_playing && _current?.Bound == bound) return true;
        if (!_playing || _current is null || !(seconds > 0)) return Play(name);
        _previous = _current;
        _current = new State(bound);
        _fadeDuration = seconds;
        _fadeElapsed = 0;
        _fadeStart.Clear();
        foreach (var (key, channel, _) in _previous.Bound.Curves) _fadeStart.TryAdd(key, channel.Get());
        foreach (var (key, channel, _) in bound.Curves) _fadeStart.TryAdd(key, channel.Get());
        return true;
    }

    /// <summary>Stops where it is; the pose stays.</summary>
    public void Stop()
    {
        _playing = false;
        _previous = null;
    }

    /// <summary>Writes the pose of the current time without advancing (and without events).</summary>
    public void Sample()
    {
        if (_current is not null) Apply();
    }

    BoundClip? Find(string name)
    {
        var clip = GetClip(name);
        if (clip is null)
        {
            Log.Warning("ANIMATION", $"'{Name}' has no clip \"{name}\" (clips: {string.Join(", ", clips.Where(c => c is not null).Select(c => c.Name))})");
            return null;
        }
        if (!_bound.TryGetValue(clip, out var bound)) _bound[clip] = bound = Bind(clip);
        return bound;
    }

    BoundClip Bind(AnimationClip clip)
    {
        var bound = new BoundClip(clip);
        foreach (var curve in clip.Curves)
        {
            var target = Target(clip, curve.Path);
            if (target is null) continue;
            var channel = AnimationChannel.Bind(target, curve.Property, _poses, out var problem);
            if (channel is null) Log.Warning("ANIMATION", $"clip \"{clip.Name}\" on '{Name}': {problem}; that curve is left out");
            else bound.Curves.Add((curve.Path + "/" + curve.Property, channel, curve.Curve));
        }
        foreach (var track in clip.SpriteTracks)
        {
            var target = Target(clip, track.Path);
            if (target is null) continue;
            var channel = SpriteChannel.Bind(target);
            if (channel is null) Log.Warning("ANIMATION", $"clip \"{clip.Name}\" on '{Name}': \"{target.Name}\" has no sprite renderer, UI image or animated visual; its sprite frames are left out");
            else bound.Sprites.Add((track.Path, channel, track));
        }
        return bound;
    }

    SceneObject? Target(AnimationClip clip, string path)
    {
        if (path.Length == 0) return SceneObject;
        var found = Transform.Find(path);
        if (found is null) Log.Warning("ANIMATION", $"clip \"{clip.Name}\" on '{Name}': no object at \"{path}\"; its curves are left out");
        return found?.SceneObject;
    }

    protected override void OnStart()
    {
        if (playOnStart.Length > 0 && !_playing) Play(playOnStart);
    }

    protected override void OnUpdate()
    {
        if (!_playing || _current is null) return;
        Advance(Math.Max(0, speed) * Time.Delta);
    }

    /// <summary>Moves the playing clips on by <paramref name="seconds"/> of clip time, raising events and writing the pose.</summary>
    public void Advance(float seconds)
    {
        if (!_playing || _current is null || !(seconds >= 0)) return;
        var current = _current;
        if (_previous is { } previous)
        {
            _fadeElapsed += seconds;
            Step(previous, seconds);
            if (_fadeElapsed >= _fadeDuration) _previous = null;
        }
        bool finished = Step(current, seconds);
        if (_current != current) return;   // an event listener played another clip
        Apply();
        foreach (var listener in SceneObject.GetComponents<IAnimatorListener>()) listener.OnAnimatorMove();
        if (finished && _current == current)
        {
            _playing = false;
            _previous = null;
            onFinished?.Invoke(current.Bound.Clip.Name);
        }
    }

    // Advances one state and raises the events of the stretch [from, to) it covered (a clip played once includes its
    // end); true when such a clip reached its end. Half-open stretches meet, so each event comes once per pass.
    bool Step(State state, float seconds)
    {
        var clip = state.Bound.Clip;
        double from = state.Time, to = from + seconds;
        float length = clip.Length;
        if (clip.WrapMode == AnimationWrapMode.Once || length <= 0)
        {
            bool ends = to >= length;
            to = Math.Min(to, length);
            state.Time = to;
            foreach (var e in clip.Events)
                if (e.Time >= from && (e.Time < to || ends && e.Time <= length)) Raise(e);
            return ends;
        }
        state.Time = to;
        // An event at the clip's end lies at the start of the next pass: begin one pass early to catch it.
        long firstPass = (long)Math.Floor(from / length) - 1, lastPass = (long)Math.Floor(to / length);
        firstPass = Math.Max(Math.Max(firstPass, 0), lastPass - MaxPassesPerFrame);
        for (long pass = firstPass; pass <= lastPass; pass++)
            foreach (var e in clip.Events)
            {
                double at = pass * (double)length + Math.Min(e.Time, length);
                if (at >= from && at < to) Raise(e);
            }
        return false;
    }

    void Raise(AnimationEvent e)
    {
        foreach (var listener in SceneObject.GetComponents<IAnimationEventListener>())
        {
            try { listener.OnAnimationEvent(e); }
            catch (Exception ex) { Log.Exception(ex, $"animation event \"{e.Name}\" on '{Name}'"); }
        }
        onEvent?.Invoke(e);
    }

    void Apply()
    {
        var current = _current!;
        float t = (float)current.LocalTime;
        if (_previous is { } previous)
        {
            float w = Math.Clamp(_fadeElapsed / _fadeDuration, 0, 1);
            float tp = (float)previous.LocalTime;
            foreach (var (key, channel, curve) in current.Bound.Curves)
            {
                float from = FadeOutValue(previous, key, tp);
                channel.Set(from + (curve.Evaluate(t) - from) * w);
            }
            foreach (var (key, channel, curve) in previous.Bound.Curves)
            {
                if (current.Bound.Curves.Exists(c => c.Key == key)) continue;
                float rest = _fadeStart.GetValueOrDefault(key, curve.Evaluate(tp));
                channel.Set(curve.Evaluate(tp) + (rest - curve.Evaluate(tp)) * w);
            }
            // Sprites switch at half-way.
            var shown = w < 0.5f ? previous : current;
            float ts = w < 0.5f ? tp : t;
            foreach (var (_, channel, track) in shown.Bound.Sprites) channel.Set(track.Evaluate(ts));
            return;
        }
        foreach (var (_, channel, curve) in current.Bound.Curves) channel.Set(curve.Evaluate(t));
        foreach (var (_, channel, track) in current.Bound.Sprites) channel.Set(track.Evaluate(t));
    }

    float FadeOutValue(State previous, string key, float tp)
    {
        foreach (var (k, _, curve) in previous.Bound.Curves) if (k == key) return curve.Evaluate(tp);
        return _fadeStart.GetValueOrDefault(key);
    }
}
