using System.Collections.Concurrent;

namespace Pinwheel;

/// <summary>
/// One engine: scenes and their objects, time, tasks, systems and the frame loop. An engine belongs to
/// the thread that created it (its main thread); <see cref="Current"/> is the engine of the calling thread.
///
/// One frame (<see cref="Step"/>):
/// 1. work posted from other threads (<see cref="Post"/>); systems' BeginFrame (input, transfer deliveries);
/// 2. fixed steps, 0..n at the fixed rate from accumulated time: behaviours' fixed steps, systems' FixedStep
///    (physics), then tasks waiting for the fixed step;
/// 3. first-frame starts of behaviours enabled since the last frame;
/// 4. per-frame updates, then resumption of tasks (next frame, seconds, wait conditions);
/// 5. systems' Update (tweens, audio);
/// 6. after-updates, then systems' AfterUpdate;
/// 7. systems' Render;
/// 8. end-of-frame tasks, then systems' EndFrame;
/// 9. deferred destroys, then scene loads requested during the frame.
/// </summary>
public sealed class Engine : IDisposable
{
    [ThreadStatic] static Engine? _current;

    readonly int _mainThreadId = Environment.CurrentManagedThreadId;
    readonly ConcurrentQueue<Action> _posted = new();
    readonly ManualResetEventSlim _postedSignal = new(false);
    readonly object _outsideGate = new();
    int _outsideRunning;
    EngineSystem[] _systems = [];
    readonly List<Behaviour> _startQueue = new();
    readonly BehaviourList _updates = new(static b => ref b.UpdateSlot);
    readonly BehaviourList _afterUpdates = new(static b => ref b.AfterUpdateSlot);
    readonly BehaviourList _fixedSteps = new(static b => ref b.FixedStepSlot);
    readonly List<(EngineObject Target, double At)> _destroyQueue = new();
    double _fixedAccumulator;
    bool _disposed;

    static readonly Action<Behaviour> CallUpdate = static b => b.CallUpdate();
    static readonly Action<Behaviour> CallAfterUpdate = static b => b.CallAfterUpdate();
    static readonly Action<Behaviour> CallFixedStep = static b => b.CallFixedStep();

    public Engine()
    {
        Time = new FrameTime();
        Scenes = new SceneManager(this);
        Tasks = new TaskRunner(this);
        _current = this;
    }

    /// <summary>The engine of the calling thread, or null.</summary>
    public static Engine? Current => _current;

    public FrameTime Time { get; }
    public SceneManager Scenes { get; }
    internal TaskRunner Tasks { get; }

    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;
    public bool IsDisposed => _disposed;
    /// <summary>Set by <see cref="RequestQuit"/>; the host ends the loop after the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Maximum fixed steps per frame, so a slow frame cannot snowball.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    public int UpdatingBehaviourCount => _updates.Count;

    public void RequestQuit() => QuitRequested = true;

    public void CheckMainThread(string what)
    {
        if (!IsMainThread)
            throw new InvalidOperationException($"cannot {what} from thread {Environment.CurrentManagedThreadId}: the engine runs on thread {_mainThreadId}; use Engine.Post to run it there");
    }

    /// <summary>Runs <paramref name="action"/> on the main thread at the start of the next frame. Safe from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _posted.Enqueue(action);
        _postedSignal.Set();
    }

    /// <summary>
    /// Blocks until work has been posted (or <paramref name="timeout"/> passes), without running it: lets a
    /// host idle until a transfer delivers instead of spinning frames.
    /// </summary>
    /// <returns>True when posted work is waiting.</returns>
    public bool WaitForPostedWork(TimeSpan timeout) => !_posted.IsEmpty || _postedSignal.Wait(timeout);

    /// <summary>
    /// Runs <paramref name="work"/> on a worker thread, then the action it returns (if any) on the main thread at the
    /// start of the next frame. Such work is counted while it runs, so a host that drives time itself can let it
    /// finish before the next frame (<see cref="WaitForWorkOutside"/>): a file read then costs one frame on any machine.
    /// </summary>
    public void RunOutside(Func<Action?> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        lock (_outsideGate) _outsideRunning++;
        ThreadPool.UnsafeQueueUserWorkItem(work =>
        {
            try
            {
                if (work() is { } deliver && !_disposed) Post(deliver);
            }
            catch (ObjectDisposedException) when (_disposed)
            {
                // The engine is gone; nobody is waiting.
            }
            catch (Exception e)
            {
                Log.Exception(e, "work outside the main thread");
            }
            finally
            {
                lock (_outsideGate)
                    if (--_outsideRunning == 0) Monitor.PulseAll(_outsideGate);
            }
        }, work, preferLocal: false);
    }

    /// <summary>Blocks until no work started by <see cref="RunOutside"/> still runs (its results are posted), or
    /// <paramref name="timeout"/> passes.</summary>
    /// <returns>True when none runs.</returns>
    public bool WaitForWorkOutside(TimeSpan timeout)
    {
        long deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (_outsideGate)
        {
            while (_outsideRunning > 0)
            {
                long left = deadline - Environment.TickCount64;
                if (left <= 0) return false;
                Monitor.Wait(_outsideGate, (int)Math.Min(left, int.MaxValue));
            }
            return true;
        }
    }

    // ---- systems ----

    public T AddSystem<T>(T system) where T : EngineSystem
    {
        CheckMainThread("add a system");
        var list = _systems.ToList();
        int at = list.Count;
        while (at > 0 && list[at - 1].Order > system.Order) at--;
        list.Insert(at, system);
        _systems = list.ToArray();
        system.Attach(this);
        return system;
    }

    public void RemoveSystem(EngineSystem system)
    {
        _systems = _systems.Where(s => s != system).ToArray();
        system.Dispose();
    }

    public T? GetSystem<T>() where T : EngineSystem
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        return null;
    }

    public IReadOnlyList<EngineSystem> Systems => _systems;

    // ---- the frame ----

    /// <summary>Runs one frame that took <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void Step(double realDeltaSeconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        CheckMainThread("step the engine");
        _current = this;
        // A scene asked for before the first frame is what that frame shows, not one frame later.
        if (Time.FrameCount == 0) Scenes.RunPendingLoads();
        Time.BeginFrame(realDeltaSeconds);

        RunPosted();
        RunSystems(static s => s.BeginFrame(), "BeginFrame");

        _fixedAccumulator += Time.FrameDelta;
        int steps = 0;
        while (_fixedAccumulator + 1e-9 >= Time.FixedDelta && steps < MaxFixedStepsPerFrame)
        {
            _fixedAccumulator -= Time.FixedDelta;
            steps++;
            Time.FixedTime += Time.FixedDelta;
            Time.InFixedStep = true;
            try
            {
                _fixedSteps.ForEach(CallFixedStep, "OnFixedStep");
                RunSystems(static s => s.FixedStep(), "FixedStep");
                Tasks.ResumeFixedStep();
            }
            finally
            {
                Time.InFixedStep = false;
            }
        }
        if (steps == MaxFixedStepsPerFrame) _fixedAccumulator = Math.Min(_fixedAccumulator, Time.FixedDelta);

        bool timed = StartupTimeline.Enabled && Time.FrameCount <= 2;
        if (timed) StartupTimeline.Mark($"frame {Time.FrameCount}: starts");
        RunStarts();
        if (timed) StartupTimeline.Mark($"frame {Time.FrameCount}: updates");
        _updates.ForEach(CallUpdate, "OnUpdate");
        Tasks.ResumeFrameWaiters();
        RunSystems(static s => s.Update(), "Update");
        _afterUpdates.ForEach(CallAfterUpdate, "OnAfterUpdate");
        RunSystems(static s => s.AfterUpdate(), "AfterUpdate");
        if (timed) StartupTimeline.Mark($"frame {Time.FrameCount}: render");
        RunSystems(static s => s.Render(), "Render");
        if (timed) StartupTimeline.Mark($"frame {Time.FrameCount}: drawn (presented at the end of the frame)");
        Tasks.ResumeEndOfFrame();
        RunSystems(static s => s.EndFrame(), "EndFrame");

        RunDeferredDestroys();
        Scenes.RunPendingLoads();
    }

    void RunPosted()
    {
        // Only what was posted before this frame began; work posted by posted work waits a frame.
        _postedSignal.Reset();
        int count = _posted.Count;
        while (count-- > 0 && _posted.TryDequeue(out var action))
        {
            try { action(); }
            catch (Exception ex) { Log.Exception(ex, "posted work"); }
        }
    }

    void RunSystems(Action<EngineSystem> phase, string name)
    {
        foreach (var s in _systems)
        {
            try { phase(s); }
            catch (Exception ex) { Log.Exception(ex, $"{s.GetType().Name}.{name}"); }
        }
    }

    void RunStarts()
    {
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var b = _startQueue[i];
            b.StartQueued = false;
            if (b.IsDestroyed || !b.EnableDelivered || b.Started) continue;
            b.Started = true;
            if (b.TypeInfo.OverridesStart)
            {
                try { b.CallStart(); }
                catch (Exception ex) { Log.Exception(ex, $"{b.GetType().Name}.OnStart on '{b.Name}'"); }
            }
            if (b.EnableDelivered && !b.IsDestroyed) Register(b);
        }
        _startQueue.Clear();
    }

    void Register(Behaviour b)
    {
        var info = b.TypeInfo;
        if (info.OverridesUpdate) _updates.Add(b);
        if (info.OverridesAfterUpdate) _afterUpdates.Add(b);
        if (info.OverridesFixedStep) _fixedSteps.Add(b);
    }

    void Unregister(Behaviour b)
    {
        _updates.Remove(b);
        _afterUpdates.Remove(b);
        _fixedSteps.Remove(b);
    }

    // ---- lifecycle ----

    internal void ActivateComponent(Component c)
    {
        if (!c.Created) c.RunCreate();
        if (c is Behaviour b && b.Enabled && !b.IsDestroyed && b.SceneObject.ActiveInHierarchy) EnableBehaviour(b);
    }

    internal void EnableBehaviour(Behaviour b)
    {
        if (b.EnableDelivered) return;
        b.EnableDelivered = true;
        try { b.CallEnable(); }
        catch (Exception ex) { Log.Exception(ex, $"{b.GetType().Name}.OnEnable on '{b.Name}'"); }
        if (!b.EnableDelivered || b.IsDestroyed) return;
        if (b.Started) Register(b);
        else if (!b.StartQueued)
        {
            b.StartQueued = true;
            _startQueue.Add(b);
        }
    }

    internal void DisableBehaviour(Behaviour b)
    {
        if (!b.EnableDelivered) return;
        b.EnableDelivered = false;
        Unregister(b);
        try { b.CallDisable(); }
        catch (Exception ex) { Log.Exception(ex, $"{b.GetType().Name}.OnDisable on '{b.Name}'"); }
    }

    /// <summary>Brings the subtree's active-in-hierarchy state up to date and runs what that owes.</summary>
    internal void RefreshActivation(SceneObject root)
    {
        var activated = new List<SceneObject>();
        var deactivated = new List<SceneObject>();
        Collect(root.Transform, activated, deactivated);
        if (activated.Count > 0)
        {
            // Every component is created before any is enabled.
            foreach (var obj in activated)
                foreach (var c in obj.ComponentList.ToArray())
                    if (!c.Created && !c.IsDestroyed && obj.ActiveInHierarchy) c.RunCreate();
            foreach (var obj in activated)
                foreach (var c in obj.ComponentList.ToArray())
                    if (c is Behaviour b && b.Enabled && !b.IsDestroyed && obj.ActiveInHierarchy) EnableBehaviour(b);
        }
        foreach (var obj in deactivated)
            foreach (var c in obj.ComponentList.ToArray())
                if (c is Behaviour b)
                {
                    DisableBehaviour(b);
                    b.StopAllTasks();
                }
    }

    static void Collect(Transform t, List<SceneObject> activated, List<SceneObject> deactivated)
    {
        var obj = t.SceneObject;
        bool now = obj.ComputeActiveInHierarchy();
        if (now != obj.ActiveInHierarchy)
        {
            obj.SetActiveInHierarchy(now);
            (now ? activated : deactivated).Add(obj);
        }
        foreach (var child in t.Children) Collect(child, activated, deactivated);
    }

    internal void DestroyObject(SceneObject root)
    {
        if (root.IsDestroyed || root.Destroying) return;
        var subtree = new List<SceneObject>();
        CollectSubtree(root.Transform, subtree);
        foreach (var obj in subtree)
        {
            obj.Destroying = true;
            foreach (var c in obj.ComponentList) c.Destroying = true;
        }
        foreach (var obj in subtree)
            foreach (var c in obj.ComponentList)
                if (c is Behaviour b) DisableBehaviour(b);
        foreach (var obj in subtree)
        {
            foreach (var c in obj.ComponentList)
            {
                if (c is Behaviour b && b.Created)
                {
                    try { b.CallDestroy(); }
                    catch (Exception ex) { Log.Exception(ex, $"{b.GetType().Name}.OnDestroy on '{b.Name}'"); }
                }
                try { c.RunDestroy(); }
                catch (Exception ex) { Log.Exception(ex, $"destroying {c.GetType().Name} on '{c.Name}'"); }
                c.MarkDestroyed();
            }
            obj.SetActiveInHierarchy(false);
        }
        root.Transform.Detach();
        foreach (var obj in subtree) obj.MarkDestroyed();
    }

    static void CollectSubtree(Transform t, List<SceneObject> into)
    {
        into.Add(t.SceneObject);
        foreach (var child in t.Children) CollectSubtree(child, into);
    }

    internal void DestroyComponent(Component c)
    {
        if (c.IsDestroyed || c.Destroying) return;
        c.Destroying = true;
        if (c is Behaviour b)
        {
            DisableBehaviour(b);
            if (b.Created)
            {
                try { b.CallDestroy(); }
                catch (Exception ex) { Log.Exception(ex, $"{b.GetType().Name}.OnDestroy on '{b.Name}'"); }
            }
        }
        try { c.RunDestroy(); }
        catch (Exception ex) { Log.Exception(ex, $"destroying {c.GetType().Name} on '{c.Name}'"); }
        c.MarkDestroyed();
    }

    internal void ScheduleDestroy(EngineObject target, float delaySeconds)
    {
        _destroyQueue.Add((target, Time.Time + Math.Max(0, delaySeconds)));
    }

    void RunDeferredDestroys()
    {
        if (_destroyQueue.Count == 0) return;
        var due = new List<EngineObject>();
        for (int i = _destroyQueue.Count - 1; i >= 0; i--)
        {
            var (target, at) = _destroyQueue[i];
            if (at > Time.Time + 1e-9) continue;
            due.Add(target);
            _destroyQueue.RemoveAt(i);
        }
        due.Reverse();
        foreach (var target in due) EngineObject.DestroyImmediate(target);
    }

    // ---- notices to every behaviour ----

    public void NotifyApplicationFocus(bool focused) =>
        ForEachLiveBehaviour(b => b.TypeInfo.OverridesFocus, b => b.CallApplicationFocus(focused), "OnApplicationFocus");

    public void NotifyApplicationPause(bool paused) =>
        ForEachLiveBehaviour(b => b.TypeInfo.OverridesPause, b => b.CallApplicationPause(paused), "OnApplicationPause");

    internal void NotifySceneLoaded(Scene scene, SceneLoadMode mode) =>
        ForEachLiveBehaviour(b => b.TypeInfo.OverridesSceneLoaded, b => b.CallSceneLoaded(scene, mode), "OnSceneLoaded");

    void ForEachLiveBehaviour(Func<Behaviour, bool> filter, Action<Behaviour> call, string what)
    {
        var targets = new List<Behaviour>();
        foreach (var scene in Scenes.ScenesWithObjects())
            foreach (var root in scene.RootTransforms.ToArray())
                foreach (var b in root.SceneObject.GetComponentsInChildren<Behaviour>())
                    if (b.EnableDelivered && filter(b)) targets.Add(b);
        foreach (var b in targets)
        {
            if (b.IsDestroyed || !b.EnableDelivered) continue;
            try { call(b); }
            catch (Exception ex) { Log.Exception(ex, $"{b.GetType().Name}.{what} on '{b.Name}'"); }
        }
    }

    /// <summary>Destroys every object (kept-alive ones too) and disposes the systems.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        CheckMainThread("dispose the engine");
        _current = this;
        foreach (var scene in Scenes.ScenesWithObjects().ToArray())
            foreach (var root in scene.GetRootObjects()) EngineObject.DestroyImmediate(root);
        foreach (var s in _systems.Reverse())
        {
            try { s.Dispose(); }
            catch (Exception ex) { Log.Exception(ex, $"disposing {s.GetType().Name}"); }
        }
        _systems = [];
        _disposed = true;
        _postedSignal.Dispose();
        if (_current == this) _current = null;
    }
}
