using System.Collections;

namespace Pinwheel;

public enum GameTaskState { Running, Finished, Stopping, Stopped }

/// <summary>
/// A cooperative task: an iterator owned by a behaviour that yields what it waits for. Yield
/// <c>null</c> for the next frame, a <see cref="WaitSeconds"/>, <see cref="WaitRealSeconds"/>,
/// <see cref="Wait.EndOfFrame"/>, <see cref="Wait.FixedStep"/>, a <see cref="WaitCondition"/>, another
/// <see cref="GameTask"/> or an <see cref="IEnumerator"/> (run as a nested task that the caller waits for).
/// Stopping a task stops the task it waits inside. When a task that another waits for ends or is stopped on
/// its own, the waiting task resumes at once.
/// </summary>
public sealed class GameTask
{
    internal GameTask(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
    }

    public Behaviour Owner { get; }
    internal IEnumerator Routine { get; }
    public GameTaskState State { get; internal set; }
    public bool IsRunning => State == GameTaskState.Running;
    public bool IsDone => State is GameTaskState.Finished or GameTaskState.Stopped;

    internal WaitKind Kind;
    internal double ResumeAt;
    internal WaitCondition? Condition;
    /// <summary>The task this one waits for.</summary>
    internal GameTask? Inner;
    /// <summary>The task that waits for this one.</summary>
    internal GameTask? Outer;

    /// <summary>True while the scheduler runs this task, so nothing re-enters it.</summary>
    internal bool InAdvance;
}

enum WaitKind { None, NextFrame, Seconds, RealSeconds, Condition, EndOfFrame, FixedStep, Task }

/// <summary>Waits a number of seconds of scaled time, counted from the frame it is yielded in.</summary>
public sealed class WaitSeconds(double seconds)
{
    public double Seconds { get; } = seconds;
}

/// <summary>Waits a number of seconds of unscaled time.</summary>
public sealed class WaitRealSeconds(double seconds)
{
    public double Seconds { get; } = seconds;
}

/// <summary>Something a task waits on; asked once per frame, from the frame after it was yielded.</summary>
public abstract class WaitCondition
{
    /// <summary>True while the task must keep waiting.</summary>
    public abstract bool KeepWaiting { get; }
}

public sealed class WaitUntil(Func<bool> predicate) : WaitCondition
{
    public override bool KeepWaiting => !predicate();
}

public sealed class WaitWhile(Func<bool> predicate) : WaitCondition
{
    public override bool KeepWaiting => predicate();
}

/// <summary>The shared wait markers.</summary>
public static class Wait
{
    /// <summary>Resumes after rendering, at the end of the frame.</summary>
    public static readonly object EndOfFrame = new EndOfFrameMarker();
    /// <summary>Resumes in the next fixed step, after the behaviours' fixed steps.</summary>
    public static readonly object FixedStep = new FixedStepMarker();
    /// <summary>The same as yielding null.</summary>
    public static readonly object? NextFrame = null;

    sealed class EndOfFrameMarker;
    sealed class FixedStepMarker;
}

/// <summary>Runs the tasks of one engine. Per-frame waits keep the order in which they were yielded.</summary>
sealed class TaskRunner(Engine engine)
{
    List<GameTask> _frameWaiters = new();
    List<GameTask> _polling = new();
    List<GameTask> _endOfFrame = new();
    List<GameTask> _endOfFramePolling = new();
    List<GameTask> _fixedStep = new();
    List<GameTask> _fixedStepPolling = new();

    /// <summary>Runs the task until it waits again, finishes or throws.</summary>
    public void Advance(GameTask task)
    {
        if (task.InAdvance) return;
        task.InAdvance = true;
        try
        {
            while (task.IsRunning)
            {
                bool moved;
                try
                {
                    moved = task.Routine.MoveNext();
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"task of {task.Owner.GetType().Name} on '{task.Owner.Name}'");
                    moved = false;
                }
                if (!task.IsRunning)
                {
                    DisposeRoutine(task); // stopped from inside itself
                    return;
                }
                if (!moved)
                {
                    Finish(task, GameTaskState.Finished);
                    return;
                }
                if (Schedule(task, task.Routine.Current)) return;
            }
        }
        finally
        {
            task.InAdvance = false;
        }
    }

    /// <returns>False when the task must go on at once (it waits for a task that has already ended).</returns>
    bool Schedule(GameTask task, object? wait)
    {
        task.Condition = null;
        switch (wait)
        {
            case null:
                task.Kind = WaitKind.NextFrame;
                _frameWaiters.Add(task);
                return true;
            case WaitSeconds s:
                task.Kind = WaitKind.Seconds;
                task.ResumeAt = engine.Time.Time + s.Seconds;
                _frameWaiters.Add(task);
                return true;
            case WaitRealSeconds r:
                task.Kind = WaitKind.RealSeconds;
                task.ResumeAt = engine.Time.UnscaledTime + r.Seconds;
                _frameWaiters.Add(task);
                return true;
            case WaitCondition c:
                task.Kind = WaitKind.Condition;
                task.Condition = c;
                _frameWaiters.Add(task);
                return true;
            case GameTask other:
                if (other == task) throw new InvalidOperationException("a task cannot wait for itself");
                if (other.IsDone) return false;
                task.Kind = WaitKind.Task;
                task.Inner = other;
                other.Outer = task;
                return true;
            case IEnumerator nested:
                var child = new GameTask(task.Owner, nested);
                task.Owner.AdoptTask(child);
                task.Kind = WaitKind.Task;
                task.Inner = child;
                child.Outer = task;
                Advance(child);
                // A nested task that ended at once unlinked itself: go on without waiting.
                return task.Inner is not null;
            default:
                if (ReferenceEquals(wait, Wait.EndOfFrame))
                {
                    task.Kind = WaitKind.EndOfFrame;
                    _endOfFrame.Add(task);
                }
                else if (ReferenceEquals(wait, Wait.FixedStep))
                {
                    task.Kind = WaitKind.FixedStep;
                    _fixedStep.Add(task);
                }
                else
                {
                    // Anything else waits one frame, as null does.
                    task.Kind = WaitKind.NextFrame;
                    _frameWaiters.Add(task);
                }
                return true;
        }
    }

    /// <summary>The per-frame resumption: next-frame, seconds and condition waits.</summary>
    public void ResumeFrameWaiters()
    {
        (_polling, _frameWaiters) = (_frameWaiters, _polling);
        var time = engine.Time;
        var list = _polling;
        for (int i = 0; i < list.Count; i++)
        {
            var task = list[i];
            if (!task.IsRunning) continue;
            bool ready;
            switch (task.Kind)
            {
                case WaitKind.NextFrame: ready = true; break;
                case WaitKind.Seconds: ready = time.Time + 1e-9 >= task.ResumeAt; break;
                case WaitKind.RealSeconds: ready = time.UnscaledTime + 1e-9 >= task.ResumeAt; break;
                case WaitKind.Condition:
                    try { ready = !task.Condition!.KeepWaiting; }
                    catch (Exception ex)
                    {
                        Log.Exception(ex, $"wait condition of a task of {task.Owner.GetType().Name} on '{task.Owner.Name}'");
                        Finish(task, GameTaskState.Stopped);
                        continue;
                    }
                    break;
                default: continue;
            }
            if (ready)
            {
                task.Kind = WaitKind.None;
                Advance(task);
            }
            else _frameWaiters.Add(task);
        }
        list.Clear();
    }

    public void ResumeEndOfFrame() => ResumeAll(ref _endOfFrame, ref _endOfFramePolling, WaitKind.EndOfFrame);

    public void ResumeFixedStep() => ResumeAll(ref _fixedStep, ref _fixedStepPolling, WaitKind.FixedStep);

    void ResumeAll(ref List<GameTask> waiting, ref List<GameTask> polling, WaitKind kind)
    {
        if (waiting.Count == 0) return;
        (polling, waiting) = (waiting, polling);
        var list = polling;
        for (int i = 0; i < list.Count; i++)
        {
            var task = list[i];
            if (!task.IsRunning || task.Kind != kind) continue;
            task.Kind = WaitKind.None;
            Advance(task);
        }
        list.Clear();
    }

    public void Stop(GameTask task)
    {
        if (task.IsDone) return;
        var inner = task.Inner;
        task.Inner = null;
        if (inner is not null)
        {
            inner.Outer = null;
            Stop(inner);
        }
        Finish(task, GameTaskState.Stopped);
    }

    void Finish(GameTask task, GameTaskState state)
    {
        task.State = state;
        task.Kind = WaitKind.None;
        task.Condition = null;
        task.Owner.ForgetTask(task);
        if (state == GameTaskState.Stopped && !task.InAdvance) DisposeRoutine(task);
        var outer = task.Outer;
        task.Outer = null;
        if (outer is not null && outer.Inner == task)
        {
            outer.Inner = null;
            outer.Kind = WaitKind.None;
            if (outer.IsRunning) Advance(outer);
        }
    }

    /// <summary>Runs the finally blocks of a stopped iterator.</summary>
    static void DisposeRoutine(GameTask task)
    {
        if (task.Routine is not IDisposable disposable) return;
        try { disposable.Dispose(); }
        catch (Exception ex) { Log.Exception(ex, $"clean-up of a stopped task of {task.Owner.GetType().Name}"); }
    }
}
