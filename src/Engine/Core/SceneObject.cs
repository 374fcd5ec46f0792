namespace Pinwheel;

/// <summary>
/// An object in a scene: a name, a layer, a tag, an active flag, a transform and components.
/// Created objects belong to the engine of the creating thread and to its active scene.
/// </summary>
public sealed class SceneObject : EngineObject
{
    // Replaced, not grown, when a component comes or goes: exactly as long as the object's components (most objects
    // have one or two), and code going through an earlier array is not disturbed by the change.
    Component[] _components;
    int _layer;
    bool _activeSelf = true;
    bool _activeInHierarchy;
    internal bool UnderConstruction;
    internal bool Destroying;

    public SceneObject(string name = "SceneObject") : this(name, Engine.Current ?? throw new InvalidOperationException("no engine runs on this thread: create an Engine (or a HeadlessHost) first"), construct: false) { }

    internal SceneObject(string name, Engine engine, bool construct)
    {
        Name = name;
        Engine = engine;
        engine.CheckMainThread("create a scene object");
        UnderConstruction = construct;
        var transform = new Transform();
        transform.Bind(this);
        _components = [transform];
        Transform = transform;
        Scene = engine.Scenes.CreationScene;
        Scene.AddRoot(this);
        _activeInHierarchy = !construct;
        if (!construct) transform.RunCreate();
    }

    public Engine Engine { get; }
    public Transform Transform { get; private set; }
    public Scene Scene { get; internal set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>0 to 31; culling masks and physics queries select objects by layer.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, $"layer of '{Name}' must be 0 to 31");
            _layer = value;
        }
    }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool active)
    {
        ThrowIfDestroyed();
        if (_activeSelf == active) return;
        _activeSelf = active;
        Engine.RefreshActivation(this);
    }

    internal void SetActiveInHierarchy(bool value) => _activeInHierarchy = value;
    internal void SetActiveSelfRaw(bool value) => _activeSelf = value;

    /// <summary>Whether the object would be active under its current parent.</summary>
    internal bool ComputeActiveInHierarchy() =>
        !UnderConstruction && _activeSelf && (Transform.Parent is null || Transform.Parent.SceneObject.ActiveInHierarchy);

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    /// <summary>
    /// Adds a component of the given type. A subclass of <see cref="Transform"/> replaces the object's
    /// transform (keeping its pose, parent and children).
    /// </summary>
    public Component AddComponent(Type type)
    {
        ThrowIfDestroyed();
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type", nameof(type));
        if (type == typeof(Transform)) return Transform;
        var component = (Component)Activator.CreateInstance(type)!;
        return AttachComponent(component);
    }

    internal Component AttachComponent(Component component)
    {
        component.Bind(this);
        if (component is Transform replacement)
        {
            var old = Transform;
            replacement.TakeOver(old);
            _components[0] = replacement;
            ComponentsVersion++;
            Transform = replacement;
            old.MarkDestroyed();
            if (_activeInHierarchy) replacement.RunCreate();
            return replacement;
        }
        _components = [.. _components, component];
        ComponentsVersion++;
        if (_activeInHierarchy) Engine.ActivateComponent(component);
        return component;
    }

    internal void RemoveComponent(Component component)
    {
        if (Array.IndexOf(_components, component) < 0) return;
        Engine.DestroyComponent(component);
        // Its destruction may have added components: find it again.
        int at = Array.IndexOf(_components, component);
        if (at >= 0) _components = [.. _components.AsSpan(0, at), .. _components.AsSpan(at + 1)];
        ComponentsVersion++;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        if (GetComponent<T>() is { } own) return own;
        foreach (var child in Transform.Children)
            if (child.SceneObject.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.Children) child.SceneObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<T>() is { } found) return found;
        return null;
    }

    // ---- named messages ----

    /// <summary>
    /// Calls the method named <paramref name="method"/> on every component of this object that has one
    /// (no parameter, or one that accepts <paramref name="argument"/>). Inactive objects receive nothing;
    /// disabled behaviours do. With <paramref name="requireReceiver"/>, a message nobody takes is an error.
    /// </summary>
    /// <returns>True when some component received it.</returns>
    public bool SendMessage(string method, object? argument = null, bool requireReceiver = false)
    {
        bool received = DeliverMessage(method, argument);
        if (!received && requireReceiver) Log.Error($"message '{method}' sent to '{Name}' has no receiver");
        return received;
    }

    /// <summary>Sends the message to this object, then to each parent in turn.</summary>
    public bool SendMessageUpwards(string method, object? argument = null, bool requireReceiver = false)
    {
        bool received = false;
        for (var t = Transform; t is not null; t = t.Parent) received |= t.SceneObject.DeliverMessage(method, argument);
        if (!received && requireReceiver) Log.Error($"message '{method}' sent upwards from '{Name}' has no receiver");
        return received;
    }

    bool DeliverMessage(string method, object? argument)
    {
        if (IsDestroyed || !_activeInHierarchy) return false;
        bool received = false;
        var components = (Component[])_components.Clone();
        foreach (var c in components)
        {
            if (c.IsDestroyed) continue;
            try
            {
                if (c is IMessageReceiver receiver)
                {
                    received |= receiver.ReceiveMessage(method, argument);
                    continue;
                }
                var m = c.TypeInfo.FindMessageMethod(method, argument?.GetType());
                if (m is null) continue;
                received = true;
                m.Invoke(c, m.GetParameters().Length == 0 ? null : [argument]);
            }
            catch (System.Reflection.TargetInvocationException ex) when (ex.InnerException is not null)
            {
                Log.Exception(ex.InnerException, $"message '{method}' to {c.GetType().Name} on '{Name}'");
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"message '{method}' to {c.GetType().Name} on '{Name}'");
            }
        }
        return received;
    }

    // ---- finding, copying, lifetime ----

    /// <summary>
    /// The first active object with this name in the loaded scenes, or null. A name with slashes is a
    /// path from a root object ("Canvas/Panel/Button"; a leading slash is allowed).
    /// </summary>
    public static SceneObject? Find(string name)
    {
        var engine = Engine.Current ?? throw new InvalidOperationException("no engine runs on this thread");
        return engine.Scenes.FindActive(name);
    }

    /// <summary>
    /// A deep copy of the object and its children with every component and stored field; references
    /// inside the copied hierarchy point into the copy. Creation runs for all copies before any enable.
    /// </summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool keepWorldPose = false) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new ObjectDestroyedException($"cannot instantiate '{original.Name}': it has been destroyed");
        var engine = Engine.Current ?? throw new InvalidOperationException("no engine runs on this thread");
        return original switch
        {
            SceneObject so => (T)(EngineObject)ObjectCloner.Clone(engine, so, parent, keepWorldPose).Root,
            Component c => (T)(EngineObject)ObjectCloner.CloneComponentOwner(engine, c, parent, keepWorldPose),
            _ => throw new NotSupportedException($"{original.GetType().Name} cannot be instantiated"),
        };
    }

    /// <summary>Keeps a root object (and its children) alive across replacing scene loads.</summary>
    public static void KeepAlive(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        if (root != obj) Log.Warning($"KeepAlive only works on root objects: keeping '{root.Name}', the root of '{obj.Name}'");
        root.Engine.Scenes.MoveToKeepAlive(root);
    }

    protected internal override void DestroyNow() => Engine.DestroyObject(this);

    internal void MarkDestroyed() => IsDestroyed = true;

    internal Component[] ComponentList => _components;

    /// <summary>Changes whenever a component is added, replaced or removed: lets per-frame code keep what it found in the list.</summary>
    internal int ComponentsVersion { get; private set; }
}
