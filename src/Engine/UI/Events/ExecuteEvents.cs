namespace Pinwheel.UI;

/// <summary>
/// Delivers an event to the handlers on an object, or to the nearest object up the hierarchy that has one.
/// Disabled behaviours do not handle events; a handler that throws is logged and the others still run.
/// </summary>
public static class ExecuteEvents
{
    /// <summary>Calls every handler of type <typeparamref name="T"/> on <paramref name="target"/>.</summary>
    /// <returns>True when there was at least one.</returns>
    public static bool Execute<T>(SceneObject? target, PointerEventData eventData, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        if (target is null || target.IsDestroyed || !target.ActiveInHierarchy || !Has<T>(target)) return false;
        // Handlers may add or remove components, or send events themselves: they run from a copy, reused so hovering allocates nothing.
        var pool = _snapshots ??= new Stack<List<Component>>();
        var snapshot = pool.Count > 0 ? pool.Pop() : new List<Component>();
        snapshot.AddRange(target.Components);
        bool handled = false;
        try
        {
            foreach (var c in snapshot)
            {
                if (c is not T handler || !CanHandle(c)) continue;
                handled = true;
                try { call(handler, eventData); }
                catch (Exception ex) { Log.Exception(ex, $"{typeof(T).Name} on '{target.Name}' ({c.GetType().Name})"); }
            }
        }
        finally
        {
            snapshot.Clear();
            pool.Push(snapshot);
        }
        return handled;
    }

    [ThreadStatic] static Stack<List<Component>>? _snapshots;

    static bool Has<T>(SceneObject target) where T : class
    {
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T) return true;
        return false;
    }

    /// <summary>Sends the event to the nearest object from <paramref name="start"/> upwards that handles it.</summary>
    /// <returns>The object that handled it, or null.</returns>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? start, PointerEventData eventData, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        var handler = GetEventHandler<T>(start);
        return Execute(handler, eventData, call) ? handler : null;
    }

    /// <summary>The nearest object from <paramref name="start"/> upwards with a handler of type <typeparamref name="T"/>, or null.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? start) where T : class, IEventSystemHandler
    {
        if (start is null || start.IsDestroyed) return null;
        for (var t = start.Transform; t is not null; t = t.Parent)
            if (CanHandle<T>(t.SceneObject)) return t.SceneObject;
        return null;
    }

    public static bool CanHandle<T>(SceneObject obj) where T : class, IEventSystemHandler
    {
        if (!obj.ActiveInHierarchy) return false;
        foreach (var c in obj.Components)
            if (c is T && CanHandle(c)) return true;
        return false;
    }

    static bool CanHandle(Component c) => !c.IsDestroyed && c is not Behaviour { Enabled: false };

    public static readonly Action<IPointerEnterHandler, PointerEventData> PointerEnter = static (h, e) => h.OnPointerEnter(e);
    public static readonly Action<IPointerExitHandler, PointerEventData> PointerExit = static (h, e) => h.OnPointerExit(e);
    public static readonly Action<IPointerDownHandler, PointerEventData> PointerDown = static (h, e) => h.OnPointerDown(e);
    public static readonly Action<IPointerUpHandler, PointerEventData> PointerUp = static (h, e) => h.OnPointerUp(e);
    public static readonly Action<IPointerClickHandler, PointerEventData> PointerClick = static (h, e) => h.OnPointerClick(e);
    public static readonly Action<IInitializePotentialDragHandler, PointerEventData> InitializePotentialDrag = static (h, e) => h.OnInitializePotentialDrag(e);
    public static readonly Action<IBeginDragHandler, PointerEventData> BeginDrag = static (h, e) => h.OnBeginDrag(e);
    public static readonly Action<IDragHandler, PointerEventData> Drag = static (h, e) => h.OnDrag(e);
    public static readonly Action<IEndDragHandler, PointerEventData> EndDrag = static (h, e) => h.OnEndDrag(e);
    public static readonly Action<IScrollHandler, PointerEventData> Scroll = static (h, e) => h.OnScroll(e);
}
