namespace Pinwheel;

/// <summary>
/// Base of everything the engine owns and can destroy: scene objects, components, and assets
/// such as textures. Instance ids are unique in the process and never reused.
/// </summary>
public abstract class EngineObject
{
    static int _nextInstanceId;

    protected EngineObject() => InstanceId = Interlocked.Increment(ref _nextInstanceId);

    public int InstanceId { get; }
    string _name = "";

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>True once the object is destroyed; a destroyed object must not be used any more.</summary>
    public bool IsDestroyed { get; private protected set; }

    /// <summary>True when <paramref name="obj"/> is null or destroyed.</summary>
    public static bool IsNullOrDestroyed(EngineObject? obj) => obj is null || obj.IsDestroyed;

    /// <summary>Destroys the object at the end of the current frame (after <paramref name="delaySeconds"/> of scaled time).</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds = 0)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (obj is SceneObject or Component && Engine.Current is { } engine) engine.ScheduleDestroy(obj, delaySeconds);
        else obj.DestroyNow();
    }

    /// <summary>Destroys the object now, with every lifecycle call it is owed.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        obj.DestroyNow();
    }

    /// <summary>Releases what the object holds; called once.</summary>
    protected internal virtual void DestroyNow() => IsDestroyed = true;

    /// <summary>Throws when the object has been destroyed; used by members that cannot work on a dead object.</summary>
    protected void ThrowIfDestroyed()
    {
        if (IsDestroyed) throw new ObjectDestroyedException($"{GetType().Name} '{Name}' has been destroyed and cannot be used");
    }

    public override string ToString() => $"{Name} ({GetType().Name})";
}

public sealed class ObjectDestroyedException(string message) : InvalidOperationException(message);

/// <summary>
/// Marks a non-public field as part of a component's stored state: it is copied by instantiation
/// and read from object templates, like a public field.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class StoredAttribute : Attribute;

/// <summary>Keeps a public field out of a component's stored state.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotStoredAttribute : Attribute;

/// <summary>
/// A stored value that holds references of its own (an event's listeners set up in data): instantiation asks
/// it for a copy instead of sharing it between the original and the copy.
/// </summary>
public interface IStoredValue
{
    /// <param name="remap">Points a reference into the copied hierarchy; references outside it come back unchanged.</param>
    object CopyForInstance(Func<object?, object?> remap);
}
