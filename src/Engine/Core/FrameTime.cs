namespace Pinwheel;

/// <summary>
/// Time as the frame loop sees it. Everything comes from the deltas the host passes to
/// <see cref="Engine.Step"/>; nothing here reads the wall clock.
/// </summary>
public sealed class FrameTime
{
    float _timeScale = 1;
    float _fixedDelta = 0.02f;

    /// <summary>Scaled seconds of the current frame; inside a fixed step, the fixed delta.</summary>
    public float Delta => InFixedStep ? _fixedDelta : FrameDelta;
    /// <summary>Scaled seconds of the current frame, also inside a fixed step.</summary>
    public float FrameDelta { get; private set; }
    public float UnscaledDelta { get; private set; }
    /// <summary>Scaled seconds since start-up (at the start of this frame).</summary>
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    /// <summary>Real seconds since start-up, uncapped and unscaled.</summary>
    public double RealtimeSinceStartup { get; private set; }
    public int FrameCount { get; private set; }
    public double FixedTime { get; internal set; }
    public bool InFixedStep { get; internal set; }

    /// <summary>Frame deltas are capped here so a stall (a debugger, a slow load) does not jump the game.</summary>
    public float MaximumDelta { get; set; } = 1f / 3f;

    /// <summary>Frames per second the host aims for; -1 means as fast as it can.</summary>
    public int TargetFrameRate { get; set; } = 60;

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!(value >= 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be a finite number >= 0");
            _timeScale = value;
        }
    }

    public float FixedDelta
    {
        get => _fixedDelta;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "fixed delta must be a finite number > 0");
            _fixedDelta = value;
        }
    }

    internal void BeginFrame(double realDelta)
    {
        if (!(realDelta >= 0) || double.IsInfinity(realDelta)) throw new ArgumentOutOfRangeException(nameof(realDelta), realDelta, "frame delta must be a finite number >= 0");
        FrameCount++;
        RealtimeSinceStartup += realDelta;
        double unscaled = Math.Min(realDelta, MaximumDelta);
        UnscaledDelta = (float)unscaled;
        FrameDelta = (float)(unscaled * _timeScale);
        UnscaledTime += unscaled;
        Time += unscaled * _timeScale;
    }
}
