using System.Collections;

namespace Pinwheel;

/// <summary>
/// A component with an enabled flag, lifecycle calls and tasks.
///
/// Lifecycle rules:
/// <list type="bullet">
/// <item>Creation (<see cref="OnCreate"/>) runs once, when the component first exists on an object that is
/// active in the hierarchy. When several components become active together (an instantiated or activated
/// hierarchy), every one of them is created, parent objects first, before any of them is enabled.</item>
/// <item><see cref="OnEnable"/> runs each time the behaviour becomes enabled on an active object;
/// <see cref="OnDisable"/> each time that ends (disabling, deactivation, destruction).</item>
/// <item><see cref="OnStart"/> runs once, in the start phase of the first frame in which the behaviour is enabled
/// and active, before its first <see cref="OnUpdate"/>.</item>
/// <item>Updates, after-updates and fixed steps reach only started, enabled behaviours on active objects.</item>
/// <item><see cref="OnDestroy"/> runs once, after <see cref="OnDisable"/>, only for components that were created.
/// Destroying an object destroys its children and their components, parents first.</item>
/// <item>Inactive objects get nothing until they are activated.</item>
/// </list>
/// Task rules: a task runs while its behaviour lives and its object is active in the hierarchy. Disabling the
/// behaviour does not stop its tasks; deactivating the object or destroying the behaviour stops every one of
/// them for good (they do not resume on reactivation). Starting a task on an inactive object is an error.
/// Lifecycle calls, tasks and messages that throw are logged as exceptions; the frame goes on.
/// </summary>
public abstract class Behaviour : Component
{
    [Stored] bool _enabled = true;
    List<GameTask>? _tasks;

    internal bool EnableDelivered;
    internal bool Started;
    internal bool StartQueued;
    internal int UpdateSlot = -1, AfterUpdateSlot = -1, FixedStepSlot = -1;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsDestroyed || !Created || !SceneObject.ActiveInHierarchy) return;
            var engine = SceneObject.Engine;
            if (value) engine.EnableBehaviour(this);
            else engine.DisableBehaviour(this);
        }
    }

    public bool IsActiveAndEnabled => !IsDestroyed && _enabled && SceneObject.ActiveInHierarchy;

    protected virtual void OnCreate() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void OnStart() { }
    protected virtual void OnUpdate() { }
    protected virtual void OnAfterUpdate() { }
    protected virtual void OnFixedStep() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnSceneLoaded(Scene scene, SceneLoadMode mode) { }

    // The engine calls the lifecycle through these, so subclasses anywhere override plain protected methods.
    internal void CallEnable() => OnEnable();
    internal void CallDisable() => OnDisable();
    internal void CallStart() => OnStart();
    internal void CallUpdate() => OnUpdate();
    internal void CallAfterUpdate() => OnAfterUpdate();
    internal void CallFixedStep() => OnFixedStep();
    internal void CallDestroy() => OnDestroy();
    internal void CallApplicationFocus(bool focused) => OnApplicationFocus(focused);
    internal void CallApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void CallSceneLoaded(Scene scene, SceneLoadMode mode) => OnSceneLoaded(scene, mode);

    /// <summary>The engine's time, for convenience.</summary>
    protected FrameTime Time => SceneObject.Engine.Time;

    /// <summary>Starts a task; it runs at once up to its first wait.</summary>
    public GameTask StartTask(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var engine = SceneObject.Engine;
        var task = new GameTask(this, routine);
        if (IsDestroyed || !SceneObject.ActiveInHierarchy)
        {
            Log.Error($"cannot start a task on '{Name}' ({GetType().Name}): its scene object is {(IsDestroyed ? "destroyed" : "inactive")}");
            task.State = GameTaskState.Stopped;
            return task;
        }
        AdoptTask(task);
        engine.Tasks.Advance(task);
        return task;
    }

    public void StopTask(GameTask? task)
    {
        if (task is null || task.Owner != this) return;
        SceneObject.Engine.Tasks.Stop(task);
    }

    public void StopAllTasks()
    {
        if (_tasks is null || _tasks.Count == 0) return;
        var scheduler = SceneObject.Engine.Tasks;
        // Stop every one first, so a waiting task is not resumed by the end of the task it waits on.
        var tasks = _tasks.ToArray();
        foreach (var t in tasks) if (t.IsRunning) t.State = GameTaskState.Stopping;
        foreach (var t in tasks) scheduler.Stop(t);
        _tasks.Clear();
    }

    internal void ForgetTask(GameTask task) => _tasks?.Remove(task);

    internal void AdoptTask(GameTask task) => (_tasks ??= new List<GameTask>()).Add(task);

    public int RunningTaskCount => _tasks?.Count ?? 0;

    internal override void RunCreate()
    {
        Created = true;
        try { OnCreate(); }
        catch (Exception ex) { Log.Exception(ex, $"{GetType().Name}.OnCreate on '{Name}'"); }
    }

    internal override void RunDestroy() => StopAllTasks();
}
