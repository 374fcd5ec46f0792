namespace Pinwheel.Messaging;

/// <summary>
/// The process-wide event messenger: listeners registered under an event-type name and called, in the order they
/// were added, when that event is broadcast. All listeners of one event type share one signature (set by the
/// first); adding, removing or broadcasting with another is an error. <see cref="Cleanup"/> drops every listener
/// not added as permanent, so a finished game leaves nothing behind. Main thread only.
/// </summary>
public static class EventMessenger
{
    readonly record struct Listener(Delegate Handler, bool Permanent);

    // Arrays are replaced, never changed, so a broadcast walks a stable list even if a listener adds or removes.
    static readonly Dictionary<string, Listener[]> Listeners = new(StringComparer.Ordinal);

    public static void AddListener(string eventType, Action handler, bool permanent = false) => Add(eventType, handler, permanent);
    public static void AddListener<T>(string eventType, Action<T> handler, bool permanent = false) => Add(eventType, handler, permanent);
    public static void AddListener<T1, T2>(string eventType, Action<T1, T2> handler, bool permanent = false) => Add(eventType, handler, permanent);
    public static void AddListener<T1, T2, T3>(string eventType, Action<T1, T2, T3> handler, bool permanent = false) => Add(eventType, handler, permanent);

    public static void RemoveListener(string eventType, Action handler) => Remove(eventType, handler);
    public static void RemoveListener<T>(string eventType, Action<T> handler) => Remove(eventType, handler);
    public static void RemoveListener<T1, T2>(string eventType, Action<T1, T2> handler) => Remove(eventType, handler);
    public static void RemoveListener<T1, T2, T3>(string eventType, Action<T1, T2, T3> handler) => Remove(eventType, handler);

    public static void Broadcast(string eventType)
    {
        foreach (var listener in ListenersOf<Action>(eventType)) ((Action)listener.Handler)();
    }

    public static void Broadcast<T>(string eventType, T arg)
    {
        foreach (var listener in ListenersOf<Action<T>>(eventType)) ((Action<T>)listener.Handler)(arg);
    }

    public static void Broadcast<T1, T2>(string eventType, T1 arg1, T2 arg2)
    {
        foreach (var listener in ListenersOf<Action<T1, T2>>(eventType)) ((Action<T1, T2>)listener.Handler)(arg1, arg2);
    }

    public static void Broadcast<T1, T2, T3>(string eventType, T1 arg1, T2 arg2, T3 arg3)
    {
        foreach (var listener in ListenersOf<Action<T1, T2, T3>>(eventType)) ((Action<T1, T2, T3>)listener.Handler)(arg1, arg2, arg3);
    }

    public static int ListenerCount(string eventType) => Listeners.TryGetValue(eventType, out var list) ? list.Length : 0;

    /// <summary>Drops every listener that was not added as permanent.</summary>
    public static void Cleanup()
    {
        foreach (string eventType in Listeners.Keys.ToList())
        {
            var kept = Listeners[eventType].Where(l => l.Permanent).ToArray();
            if (kept.Length == 0) Listeners.Remove(eventType);
            else Listeners[eventType] = kept;
        }
    }

    /// <summary>Drops every listener, permanent ones too.</summary>
    public static void Clear() => Listeners.Clear();

    static void Add(string eventType, Delegate handler, bool permanent)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var list = Listeners.GetValueOrDefault(eventType) ?? [];
        CheckSignature(eventType, list, handler.GetType(), "add a listener");
        Listeners[eventType] = [.. list, new Listener(handler, permanent)];
    }

    static void Remove(string eventType, Delegate handler)
    {
        if (!Listeners.TryGetValue(eventType, out var list)) return;
        CheckSignature(eventType, list, handler.GetType(), "remove a listener");
        int index = Array.FindLastIndex(list, l => l.Handler.Equals(handler));
        if (index < 0) return;
        if (list.Length == 1) Listeners.Remove(eventType);
        else Listeners[eventType] = [.. list[..index], .. list[(index + 1)..]];
    }

    static Listener[] ListenersOf<TSignature>(string eventType)
    {
        if (!Listeners.TryGetValue(eventType, out var list)) return [];
        CheckSignature(eventType, list, typeof(TSignature), "broadcast");
        return list;
    }

    static void CheckSignature(string eventType, Listener[] list, Type signature, string attempt)
    {
        if (list.Length > 0 && list[0].Handler.GetType() != signature)
            throw new InvalidOperationException(
                $"cannot {attempt} for event '{eventType}' as {Describe(signature)}: its listeners are {Describe(list[0].Handler.GetType())}");
    }

    static string Describe(Type signature) =>
        signature.IsGenericType
            ? $"{signature.Name[..signature.Name.IndexOf('`')]}<{string.Join(", ", signature.GetGenericArguments().Select(a => a.Name))}>"
            : signature.Name;
}
