namespace Pinwheel.Tweening;

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,
    /// <summary>Loops go back and forth: every second loop runs from the end value back to the start.</summary>
    Yoyo,
}

/// <summary>
/// One animation of a value over time, advanced once per frame by the <see cref="TweenSystem"/>. Timeline: the
/// delay, then <see cref="Loops"/> passes of <see cref="Duration"/> seconds each (-1 for ever). The start value is
/// read when the delay is over. A tween begins advancing on the frame after the one it was created in. It ends by
/// completing (final value set, <c>OnComplete</c> called) or by being killed; its target being destroyed kills it.
/// A task can wait for it: <c>yield return tween</c>.
/// </summary>
public abstract class Tween : WaitCondition
{
    const double Epsilon = 1e-6;

    Func<float, float>? _curve;
    Action? _onComplete;
    Action? _onUpdate;
    double _elapsed;
    bool _started;

    private protected Tween(object? target, float duration)
    {
        if (!(duration >= 0) || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "a tween lasts a finite number of seconds >= 0");
        Target = target;
        Duration = duration;
    }

    /// <summary>What the tween animates, for <see cref="Tweens.Kill"/>; may be null.</summary>
    public object? Target { get; }

    public float Duration { get; }

    public Ease Ease { get; private set; } = Tweens.DefaultEase;

    public float Delay { get; private set; }

    /// <summary>Number of passes; -1 for ever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    /// <summary>Advanced by unscaled time, so it runs on while the game's time scale is 0.</summary>
    public bool UnscaledTime { get; private set; }

    /// <summary>Still running (neither completed nor killed).</summary>
    public bool IsActive { get; private set; } = true;

    public bool IsComplete { get; private set; }

    /// <summary>Passes finished so far.</summary>
    public int CompletedLoops { get; private set; }

    public override bool KeepWaiting => IsActive;

    internal int CreatedInFrame { get; set; }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        _curve = null;
        return this;
    }

    /// <summary>A curve of one's own: progress 0..1 in, value progress out.</summary>
    public Tween SetEase(Func<float, float> curve)
    {
        _curve = curve ?? throw new ArgumentNullException(nameof(curve));
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        if (!(seconds >= 0) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a delay is a finite number of seconds >= 0");
        Delay = seconds;
        return this;
    }

    /// <param name="count">Passes to run, at least 1; -1 for ever.</param>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        if (count == 0 || count < -1) throw new ArgumentOutOfRangeException(nameof(count), count, "loops are -1 (for ever) or at least 1");
        Loops = count;
        LoopType = type;
        return this;
    }

    public Tween SetUnscaledTime(bool unscaled = true)
    {
        UnscaledTime = unscaled;
        return this;
    }

    /// <summary>Called once when the tween completes (not when it is killed without completing).</summary>
    public Tween SetOnComplete(Action? callback)
    {
        _onComplete = callback;
        return this;
    }

    /// <summary>Called after each frame's new value is set.</summary>
    public Tween SetOnUpdate(Action? callback)
    {
        _onUpdate = callback;
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/>, first sets its final value and calls OnComplete.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) Complete();
        else IsActive = false;
    }

    /// <summary>Reads the start value (when the delay is over).</summary>
    private protected abstract void Begin();

    /// <summary>Sets the value for eased progress <paramref name="progress"/> (0 start, 1 end; may overshoot).</summary>
    private protected abstract void Apply(float progress);

    internal bool TargetDestroyed => Target is EngineObject { IsDestroyed: true };

    internal void Advance(float delta)
    {
        _elapsed += delta;
        if (_elapsed + Epsilon < Delay) return;
        if (!_started)
        {
            _started = true;
            Begin();
        }
        if (Duration <= 0)
        {
            Complete();
            return;
        }
        double passes = (_elapsed - Delay) / Duration;
        int pass = (int)Math.Floor(passes + Epsilon);
        if (Loops > 0 && pass >= Loops)
        {
            Complete();
            return;
        }
        CompletedLoops = pass;
        float t = (float)Math.Clamp(passes - pass, 0, 1);
        Apply(Eased(LoopType == LoopType.Yoyo && pass % 2 == 1 ? 1 - t : t));
        _onUpdate?.Invoke();
    }

    void Complete()
    {
        if (!_started)
        {
            _started = true;
            Begin();
        }
        IsActive = false;
        IsComplete = true;
        if (Loops > 0) CompletedLoops = Loops;
        // A yoyo with an even number of passes ends where it began.
        Apply(LoopType == LoopType.Yoyo && Loops > 0 && Loops % 2 == 0 ? 0 : 1);
        _onUpdate?.Invoke();
        _onComplete?.Invoke();
    }

    float Eased(float t) => _curve?.Invoke(t) ?? Eases.Evaluate(Ease, t);
}

/// <summary>A tween of one value read and written through a getter and a setter.</summary>
public sealed class Tween<T> : Tween
{
    readonly Func<T> _get;
    readonly Action<T> _set;
    readonly Func<T, T, float, T> _interpolate;
    readonly Func<T, T, T>? _resolveEnd;
    T _end;
    T _start = default!;

    /// <param name="interpolate">Value between start and end for a progress (which may leave 0..1 for overshooting eases).</param>
    /// <param name="resolveEnd">Turns the requested end into the one to reach from the start value (shortest rotations).</param>
    internal Tween(object? target, Func<T> get, Action<T> set, T end, float duration, Func<T, T, float, T> interpolate,
        Func<T, T, T>? resolveEnd = null) : base(target, duration)
    {
        _get = get;
        _set = set;
        _end = end;
        _interpolate = interpolate;
        _resolveEnd = resolveEnd;
    }

    public T StartValue => _start;

    public T EndValue => _end;

    private protected override void Begin()
    {
        _start = _get();
        if (_resolveEnd != null) _end = _resolveEnd(_start, _end);
    }

    private protected override void Apply(float progress) => _set(_interpolate(_start, _end, progress));
}
