using System.Numerics;

namespace Pinwheel.UI;

/// <summary>
/// Turns the pointers of each frame into UI events. Every frame (after input, before the behaviours) it
/// raycasts each pointer into the canvases and sends, to components implementing the handler interfaces:
/// enter and exit as the pointer moves over objects and their parents; down at a press (to the nearest
/// object up the hierarchy that handles it), up and click at the release (click only on the pressed object,
/// and only when no drag took the press away); begin drag once the pointer has moved
/// <see cref="DragThreshold"/> pixels from the press, then drag on each move and end drag at the release,
/// all to the object that handled the potential drag; scroll to the hovered object. With touches present
/// the fingers are the pointers; otherwise the mouse, whose three buttons are tracked separately.
/// </summary>
public sealed class EventSystem : EngineSystem
{
    public const int MouseLeftId = -1, MouseRightId = -2, MouseMiddleId = -3;
    const double DoubleClickTime = 0.3;

    readonly Dictionary<int, PointerEventData> _pointers = new();
    readonly List<RaycastResult> _hits = new();
    readonly List<int> _lifted = new();
    int _heldButtons;
    Vector2 _lastMouse;
    bool _mouseSeen;
    IPointerInput? _input;

    /// <param name="input">Where pointers come from; by default the engine's input system.</param>
    public EventSystem(IPointerInput? input = null) => _input = input;

    /// <summary>After the UI system placed the canvases.</summary>
    public override int Order => SystemOrder.PointerEvents;

    /// <summary>The event system of the calling thread's engine, or null.</summary>
    public static EventSystem? Current => Engine.Current?.GetSystem<EventSystem>();

    public IPointerInput Input
    {
        get => _input ??= new InputSystemPointerInput(Engine);
        set => _input = value;
    }

    /// <summary>False: no pointer events, and no pointer counts as over the UI.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Pixels the pointer must move from the press before a drag begins.</summary>
    public int DragThreshold { get; set; } = 10;

    /// <summary>Whether the mouse (its left button's pointer) is over a UI graphic that raycasts hit.</summary>
    public bool IsPointerOverGameObject() => IsPointerOverGameObject(MouseLeftId);

    /// <summary>Whether the pointer with this id (a finger id, or a mouse button id) is over a UI graphic.</summary>
    public bool IsPointerOverGameObject(int pointerId) =>
        Enabled && _pointers.TryGetValue(pointerId, out var data) && data.PointerEnter is { IsDestroyed: false };

    /// <summary>The pointer data of a pointer being tracked, or null.</summary>
    public PointerEventData? GetPointerData(int pointerId) => _pointers.GetValueOrDefault(pointerId);

    /// <summary>Raycasts every enabled raycaster at the data's position; the results are topmost first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        results.Clear();
        var ui = UiSystem.Of(Engine);
        var raycasters = ui.Raycasters;
        for (int i = 0; i < raycasters.Count; i++)
            if (raycasters[i].IsActiveAndEnabled) raycasters[i].Raycast(eventData, results);
        results.Sort(static (a, b) => b.DrawIndex.CompareTo(a.DrawIndex));
    }

    public override void BeginFrame()
    {
        if (!Enabled) return;
        var input = Input;
        var touches = input.Touches;
        if (touches.Count > 0) ProcessTouches(touches);
        else ProcessMouse(input);
    }

    // ---- mouse ----

    void ProcessMouse(IPointerInput input)
    {
        var position = input.MousePosition;
        var delta = _mouseSeen ? position - _lastMouse : Vector2.Zero;
        _lastMouse = position;
        _mouseSeen = true;
        int held = input.MouseButtons;
        int before = _heldButtons;
        _heldButtons = held;

        var left = Track(MouseLeftId, PointerButton.Left, position, delta);
        left.ScrollDelta = input.ScrollDelta;
        Raycast(left);
        for (int b = 0; b < 3; b++)
        {
            var data = b == 0 ? left : Track(-1 - b, (PointerButton)b, position, delta);
            if (b > 0) data.PointerCurrentRaycast = left.PointerCurrentRaycast;
            bool isHeld = (held & (1 << b)) != 0, wasHeld = (before & (1 << b)) != 0;
            if (b == 0) HandlePointerExitAndEnter(data, data.PointerCurrentRaycast.SceneObject);
            if (isHeld && !wasHeld) Press(data, isTouch: false);
            if (!isHeld && wasHeld) Release(data, isTouch: false);
            Drag(data);
        }
        if (left.IsScrolling)
            ExecuteEvents.ExecuteHierarchy(left.PointerCurrentRaycast.SceneObject, left, ExecuteEvents.Scroll);
    }

    // ---- touches ----

    void ProcessTouches(IReadOnlyList<PointerTouch> touches)
    {
        foreach (var touch in touches)
        {
            bool known = _pointers.TryGetValue(touch.FingerId, out var existing);
            var delta = known ? touch.Position - existing!.Position : Vector2.Zero;
            var data = Track(touch.FingerId, PointerButton.Left, touch.Position, delta);
            Raycast(data);
            if (!known) Press(data, isTouch: true);
            if (touch.Ended)
            {
                Release(data, isTouch: true);
                _pointers.Remove(touch.FingerId);
                continue;
            }
            HandlePointerExitAndEnter(data, data.PointerCurrentRaycast.SceneObject);
            Drag(data);
        }
        // A finger that vanished without being reported as lifted is released too.
        _lifted.Clear();
        foreach (var id in _pointers.Keys)
            if (id >= 0 && !ContainsFinger(touches, id)) _lifted.Add(id);
        foreach (var id in _lifted)
        {
            Release(_pointers[id], isTouch: true);
            _pointers.Remove(id);
        }
    }

    static bool ContainsFinger(IReadOnlyList<PointerTouch> touches, int id)
    {
        foreach (var t in touches)
            if (t.FingerId == id) return true;
        return false;
    }

    // ---- the steps every pointer goes through ----

    PointerEventData Track(int id, PointerButton button, Vector2 position, Vector2 delta)
    {
        if (!_pointers.TryGetValue(id, out var data))
            _pointers[id] = data = new PointerEventData { PointerId = id, Button = button };
        data.Position = position;
        data.Delta = delta;
        data.ScrollDelta = Vector2.Zero;
        return data;
    }

    void Raycast(PointerEventData data)
    {
        RaycastAll(data, _hits);
        data.PointerCurrentRaycast = _hits.Count > 0 ? _hits[0] : default;
        _hits.Clear();
    }

    void Press(PointerEventData data, bool isTouch)
    {
        var hit = data.PointerCurrentRaycast.SceneObject;
        data.EligibleForClick = true;
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = data.PointerCurrentRaycast;
        if (isTouch) HandlePointerExitAndEnter(data, hit);

        var pressed = ExecuteEvents.ExecuteHierarchy(hit, data, ExecuteEvents.PointerDown)
            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        double now = Engine.Time.UnscaledTime;
        data.ClickCount = pressed is not null && pressed == data.PointerPress && now - data.ClickTime < DoubleClickTime ? data.ClickCount + 1 : 1;
        data.ClickTime = now;
        data.PointerPress = pressed;
        data.RawPointerPress = hit;
        data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit);
        if (data.PointerDrag is not null) ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.InitializePotentialDrag);
    }

    void Release(PointerEventData data, bool isTouch)
    {
        var hit = data.PointerCurrentRaycast.SceneObject;
        ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUp);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        if (data.PointerPress is not null && data.PointerPress == clickHandler && data.EligibleForClick)
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerClick);
        if (data.PointerDrag is not null && data.Dragging)
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDrag);
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerDrag = null;
        data.Dragging = false;
        // A lifted finger is no longer over anything.
        if (isTouch) HandlePointerExitAndEnter(data, null);
    }

    void Drag(PointerEventData data)
    {
        if (data.PointerDrag is null || data.PointerDrag.IsDestroyed || !data.IsPointerMoving) return;
        if (!data.Dragging && (!data.UseDragThreshold || Vector2.DistanceSquared(data.PressPosition, data.Position) >= (float)DragThreshold * DragThreshold))
        {
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.BeginDrag);
            data.Dragging = true;
        }
        if (!data.Dragging) return;
        // The drag takes the press away from a different object: it is released without a click.
        if (data.PointerPress != data.PointerDrag)
        {
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUp);
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }
        ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.Drag);
    }

    /// <summary>Exits from the objects the pointer left and enters into the new ones, up to their common parent.</summary>
    void HandlePointerExitAndEnter(PointerEventData data, SceneObject? target)
    {
        if (target is { IsDestroyed: true }) target = null;
        if (target is null || data.PointerEnter is null || data.PointerEnter.IsDestroyed)
        {
            // By index, not a copy: hovering must not allocate, and the list is cleared after anyway.
            for (int i = 0; i < data.Hovered.Count; i++) ExecuteEvents.Execute(data.Hovered[i], data, ExecuteEvents.PointerExit);
            data.Hovered.Clear();
            data.PointerEnter = null;
            if (target is null) return;
        }
        if (data.PointerEnter == target) return;

        var common = CommonRoot(data.PointerEnter, target);
        for (var t = data.PointerEnter?.Transform; t is not null && t != common; t = t.Parent)
        {
            ExecuteEvents.Execute(t.SceneObject, data, ExecuteEvents.PointerExit);
            data.Hovered.Remove(t.SceneObject);
        }
        data.PointerEnter = target;
        for (var t = target.Transform; t is not null && t != common; t = t.Parent)
        {
            ExecuteEvents.Execute(t.SceneObject, data, ExecuteEvents.PointerEnter);
            data.Hovered.Add(t.SceneObject);
        }
    }

    static Transform? CommonRoot(SceneObject? a, SceneObject b)
    {
        if (a is null) return null;
        for (var t = a.Transform; t is not null; t = t.Parent)
            if (b.Transform.IsChildOf(t)) return t;
        return null;
    }
}
