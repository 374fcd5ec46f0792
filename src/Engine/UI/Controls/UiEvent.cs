using System.Reflection;

namespace Pinwheel.UI;

/// <summary>
/// A listener set up in data: the method named <see cref="MethodName"/> on <see cref="Target"/>, called with
/// the event's argument when it takes one. A scene object target receives it as a named message; a target
/// that receives messages by itself (the Lua bridge) gets it that way when it has no such method.
/// </summary>
public sealed class PersistentListener
{
    public EngineObject? Target;
    public string MethodName = "";

    MethodInfo? _method;
    Type? _methodOwner;
    bool _warned;

    internal PersistentListener CopyWith(Func<object?, object?> remap) =>
        new() { Target = (EngineObject?)remap(Target), MethodName = MethodName };

    internal void Invoke(object? argument, Type? argumentType)
    {
        if (EngineObject.IsNullOrDestroyed(Target) || string.IsNullOrEmpty(MethodName)) return;
        var target = Target!;
        if (target is SceneObject obj)
        {
            obj.SendMessage(MethodName, argument);
            return;
        }
        if (_methodOwner != target.GetType())
        {
            _methodOwner = target.GetType();
            _method = FindMethod(_methodOwner, MethodName, argumentType);
        }
        try
        {
            if (_method is not null) _method.Invoke(target, _method.GetParameters().Length == 0 ? null : [argument]);
            else if (target is IMessageReceiver receiver) receiver.ReceiveMessage(MethodName, argument);
            else if (!_warned)
            {
                _warned = true;
                Log.Warning("UI", $"event listener '{MethodName}' not found on {target.GetType().Name} '{target.Name}'");
            }
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            Log.Exception(ex.InnerException, $"event listener {target.GetType().Name}.{MethodName} on '{target.Name}'");
        }
    }

    static MethodInfo? FindMethod(Type type, string name, Type? argumentType)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        MethodInfo? withoutArgument = null;
        foreach (var m in type.GetMethods(flags))
        {
            if (m.Name != name) continue;
            var parameters = m.GetParameters();
            if (parameters.Length == 1 && argumentType is not null && parameters[0].ParameterType.IsAssignableFrom(argumentType)) return m;
            if (parameters.Length == 0) withoutArgument = m;
        }
        return withoutArgument;
    }
}

/// <summary>Shared part of the UI events: the listeners set up in data, and copying for instantiation.</summary>
public abstract class UiEventBase : IStoredValue
{
    /// <summary>Listeners from data; they are copied (and their targets remapped) when the owner is instantiated.</summary>
    public List<PersistentListener> PersistentListeners = new();

    public abstract int RuntimeListenerCount { get; }

    protected void InvokePersistent(object? argument, Type? argumentType)
    {
        foreach (var listener in PersistentListeners.ToArray()) listener.Invoke(argument, argumentType);
    }

    protected static void InvokeGuarded(Action call)
    {
        try { call(); }
        catch (Exception ex) { Log.Exception(ex, "UI event listener"); }
    }

    object IStoredValue.CopyForInstance(Func<object?, object?> remap)
    {
        // A copy has the persistent listeners only: those added at run time belong to the original.
        // Event types of content derive from these and need a parameterless constructor.
        var copy = (UiEventBase)Activator.CreateInstance(GetType())!;
        foreach (var l in PersistentListeners) copy.PersistentListeners.Add(l.CopyWith(remap));
        return copy;
    }
}

/// <summary>An event without arguments (a button's tap): persistent listeners first, then those added at run time.</summary>
public class UiEvent : UiEventBase
{
    readonly List<Action> _listeners = new();

    public override int RuntimeListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    /// <summary>Removes the listeners added at run time; those from data stay.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        InvokePersistent(null, null);
        foreach (var listener in _listeners.ToArray()) InvokeGuarded(listener);
    }
}

/// <summary>An event with one argument; data listeners may take it or not.</summary>
public class UiEvent<T> : UiEventBase
{
    readonly List<Action<T>> _listeners = new();

    public override int RuntimeListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    /// <summary>Removes the listeners added at run time; those from data stay.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        InvokePersistent(value, typeof(T));
        foreach (var listener in _listeners.ToArray()) InvokeGuarded(() => listener(value));
    }
}
