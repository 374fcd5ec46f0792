namespace Pinwheel.Shell;

/// <summary>
/// A bus of its own on a scene object: handlers registered under an event-type name, called in the order they
/// were added when that event is dispatched with zero to three arguments. Each event type has one handler
/// signature, set by its first handler; breaking that rule throws <see cref="MessengerException"/> and leaves
/// the table as it was. Main thread only; cleared when the object is destroyed.
/// </summary>
public sealed class MessengerBehaviour : Behaviour
{
    // One combined handler per event type; an entry exists only while a handler is registered.
    Dictionary<string, Delegate?> _listeners = new(StringComparer.Ordinal);

    public void AddListener(string eventType, Action handler) => Add(eventType, handler);
    public void AddListener<T>(string eventType, Action<T> handler) => Add(eventType, handler);
    public void AddListener<T, T2>(string eventType, Action<T, T2> handler) => Add(eventType, handler);
    public void AddListener<T, T2, T3>(string eventType, Action<T, T2, T3> handler) => Add(eventType, handler);

    public void RemoveListener(string eventType, Action handler) => Remove(eventType, handler);
    public void RemoveListener<T>(string eventType, Action<T> handler) => Remove(eventType, handler);
    public void RemoveListener<T, T2>(string eventType, Action<T, T2> handler) => Remove(eventType, handler);
    public void RemoveListener<T, T2, T3>(string eventType, Action<T, T2, T3> handler) => Remove(eventType, handler);

    public void DispatchEvent(string eventType)
    {
        if (Held<Action>(eventType) is { } handler) handler();
    }

    public void DispatchEvent<T>(string eventType, T arg1)
    {
        if (Held<Action<T>>(eventType) is { } handler) handler(arg1);
    }

    public void DispatchEvent<T, T2>(string eventType, T arg1, T2 arg2)
    {
        if (Held<Action<T, T2>>(eventType) is { } handler) handler(arg1, arg2);
    }

    public void DispatchEvent<T, T2, T3>(string eventType, T arg1, T2 arg2, T3 arg3)
    {
        if (Held<Action<T, T2, T3>>(eventType) is { } handler) handler(arg1, arg2, arg3);
    }

    public bool HasEventListener(string eventType) => _listeners.ContainsKey(eventType);

    public void RemoveAllListeners() => _listeners = new Dictionary<string, Delegate?>(StringComparer.Ordinal);

    protected override void OnDestroy() => RemoveAllListeners();

    void Add(string eventType, Delegate? handler)
    {
        _listeners.TryGetValue(eventType, out var held);
        if (held is not null && handler is not null && held.GetType() != handler.GetType())
            throw new MessengerException(
                $"Attempting to add listener with inconsistent signature for event type {eventType}. Current listeners have type {TypeName(held)} and listener being added has type {TypeName(handler)}");
        _listeners[eventType] = Delegate.Combine(held, handler);
    }

    void Remove(string eventType, Delegate? handler)
    {
        if (!_listeners.TryGetValue(eventType, out var held)) return;
        if (held is null)
            throw new MessengerException("Attempting to remove listener with for event type \"" + eventType + "\" but current listener is null.");
        if (handler is not null && held.GetType() != handler.GetType())
            throw new MessengerException(
                $"Attempting to remove listener with inconsistent signature for event type {eventType}. Current listeners have type {TypeName(held)} and listener being removed has type {TypeName(handler)}");
        var left = Delegate.Remove(held, handler);
        if (left is null) _listeners.Remove(eventType);
        else _listeners[eventType] = left;
    }

    /// <summary>The handler of a dispatch; null without an entry; a signature other than the dispatch's throws the bare event type.</summary>
    TSignature? Held<TSignature>(string eventType) where TSignature : Delegate
    {
        if (!_listeners.TryGetValue(eventType, out var held)) return null;
        // Exactly the dispatch's signature: delegate variance would let an Action<object> take an Action<string>'s place.
        return held?.GetType() == typeof(TSignature) ? (TSignature)held : throw new MessengerException(eventType);
    }

    /// <summary>A signature as code names it: "Action", "Action&lt;Int32, String&gt;".</summary>
    static string TypeName(Delegate handler)
    {
        var type = handler.GetType();
        return type.IsGenericType ? $"{type.Name[..type.Name.IndexOf('`')]}<{string.Join(", ", type.GetGenericArguments().Select(a => a.Name))}>" : type.Name;
    }
}

/// <summary>A caller broke the listener rules of a <see cref="MessengerBehaviour"/>.</summary>
public sealed class MessengerException(string message) : InvalidOperationException(message);
