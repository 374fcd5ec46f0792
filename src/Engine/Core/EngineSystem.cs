namespace Pinwheel;

/// <summary>
/// An engine-wide service that takes part in the frame (input, physics, tweens, rendering, audio,
/// web deliveries). Each phase method runs once per frame at its place in <see cref="Engine.Step"/>;
/// within a phase, systems run by <see cref="Order"/>, then by the order they were added.
/// </summary>
public abstract class EngineSystem : IDisposable
{
    Engine? _engine;

    public Engine Engine => _engine ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an engine");

    /// <summary>Lower runs first within each phase; the values are those of <see cref="SystemOrder"/>.</summary>
    public virtual int Order => SystemOrder.Default;

    internal void Attach(Engine engine)
    {
        _engine = engine;
        OnAttach();
    }

    protected virtual void OnAttach() { }
    /// <summary>After the work posted to the main thread ran: input polling, transfer deliveries.</summary>
    public virtual void BeginFrame() { }
    /// <summary>Each fixed step, after the behaviours' fixed steps: physics.</summary>
    public virtual void FixedStep() { }
    /// <summary>After the behaviours' updates and the resumption of tasks: tweens, audio.</summary>
    public virtual void Update() { }
    public virtual void AfterUpdate() { }
    public virtual void Render() { }
    /// <summary>After the end-of-frame tasks, before deferred destroys.</summary>
    public virtual void EndFrame() { }
    public virtual void Dispose() { }
}
