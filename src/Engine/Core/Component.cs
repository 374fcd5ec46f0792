namespace Pinwheel;

/// <summary>
/// A piece of behaviour or data attached to a scene object. Components need a parameterless
/// constructor; they are created only through <see cref="SceneObject.AddComponent{T}"/>, templates or instantiation.
/// </summary>
public abstract class Component : EngineObject
{
    SceneObject? _sceneObject;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");
    public Transform Transform => SceneObject.Transform;

    /// <summary>A component carries its object's name.</summary>
    public override string Name
    {
        get => _sceneObject?.Name ?? "";
        set => SceneObject.Name = value;
    }

    public ComponentTypeInfo TypeInfo { get; private set; } = null!;

    /// <summary>The creation call has run (the object was active in the hierarchy at least once).</summary>
    internal bool Created { get; set; }
    internal bool Destroying { get; set; }

    internal void Bind(SceneObject owner)
    {
        _sceneObject = owner;
        TypeInfo = ComponentTypeInfo.Of(GetType());
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public void SendMessage(string method, object? argument = null, bool requireReceiver = false) => SceneObject.SendMessage(method, argument, requireReceiver);

    /// <summary>Called by the engine on creation, before any enable; components that are not behaviours get this only.</summary>
    internal virtual void RunCreate() => Created = true;

    /// <summary>Component-level clean-up after the lifecycle calls, when the component goes away.</summary>
    internal virtual void RunDestroy() { }

    protected internal override void DestroyNow()
    {
        if (IsDestroyed || Destroying) return;
        if (this is Transform) throw new InvalidOperationException($"the transform of '{Name}' cannot be destroyed; destroy the scene object instead");
        SceneObject.RemoveComponent(this);
    }

    internal void MarkDestroyed() => IsDestroyed = true;
}

/// <summary>A component that receives named messages by itself instead of by method name (the Lua bridge does).</summary>
public interface IMessageReceiver
{
    /// <returns>True when the message was handled.</returns>
    bool ReceiveMessage(string method, object? argument);
}
