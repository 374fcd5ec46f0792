namespace Pinwheel;

/// <summary>
/// Drives an engine without a window: every frame advances a given time, so tests and tools run fast
/// and the same way every time.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(double frameDelta = 1.0 / 60.0, Engine? engine = null)
    {
        if (!(frameDelta >= 0)) throw new ArgumentOutOfRangeException(nameof(frameDelta), frameDelta, "frame delta must be >= 0");
        FrameDelta = frameDelta;
        Engine = engine ?? new Engine();
    }

    public Engine Engine { get; }
    /// <summary>The time each frame of <see cref="RunFrames"/> and <see cref="RunUntil"/> advances.</summary>
    public double FrameDelta { get; set; }

    public void Step() => Engine.Step(FrameDelta);
    public void Step(double delta) => Engine.Step(delta);

    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++) Engine.Step(FrameDelta);
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds (checked before each frame).</summary>
    /// <returns>The number of frames run.</returns>
    /// <exception cref="TimeoutException">The condition still fails after <paramref name="maxFrames"/> frames.</exception>
    public int RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int frames = 0; ; frames++)
        {
            if (condition()) return frames;
            if (frames >= maxFrames) throw new TimeoutException($"condition still false after {maxFrames} frames ({maxFrames * FrameDelta:0.###} s of engine time)");
            Engine.Step(FrameDelta);
        }
    }

    /// <summary>
    /// For work that happens outside engine time (network transfers, worker jobs): steps frames until
    /// <paramref name="condition"/> holds, idling up to <paramref name="idle"/> for posted work between frames
    /// that found none. Engine time still advances by <see cref="FrameDelta"/> per frame.
    /// </summary>
    /// <exception cref="TimeoutException">The condition still fails after <paramref name="limit"/> of real time.</exception>
    public int RunUntilDelivered(Func<bool> condition, TimeSpan limit, TimeSpan? idle = null)
    {
        var wait = idle ?? TimeSpan.FromMilliseconds(5);
        var deadline = DateTime.UtcNow + limit;
        for (int frames = 0; ; frames++)
        {
            if (condition()) return frames;
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"condition still false after {limit.TotalSeconds:0.#} s ({frames} frames)");
            Engine.WaitForPostedWork(wait);
            Engine.Step(FrameDelta);
        }
    }

    /// <summary>
    /// Steps one frame once the work outside the main thread (<see cref="Engine.RunOutside"/>) has handed in its
    /// results, so such work takes the same engine time however busy the machine is.
    /// </summary>
    /// <exception cref="TimeoutException">The work still runs after <paramref name="patience"/> of real time.</exception>
    public void StepAfterWorkOutside(TimeSpan patience)
    {
        if (!Engine.WaitForWorkOutside(patience)) throw new TimeoutException($"work outside the main thread still runs after {patience.TotalSeconds:0.#} s");
        Engine.Step(FrameDelta);
    }

    public void Dispose() => Engine.Dispose();
}
