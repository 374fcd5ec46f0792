using System.Numerics;

namespace Pinwheel.Input;

/// <summary>
/// Polls its source once per frame (at BeginFrame) and turns device states into this frame's pointer,
/// touch and key changes. The primary pointer is the first touch while any finger is down, else the left
/// mouse button.
/// </summary>
public sealed class InputSystem : EngineSystem
{
    [ThreadStatic] static InputSystem? _current;

    readonly InputSnapshot _snapshot = new();
    readonly Dictionary<int, Vector2> _previousTouches = new();
    readonly List<Touch> _touches = new();
    HashSet<Key> _keysBefore = new(), _keysNow = new();
    int _buttonsBefore, _buttonsNow;
    Vector2 _mouse;
    readonly Dictionary<int, Vector2> _present = new();
    readonly HashSet<int> _ignored = new();
    int _primaryFinger = -1, _soleFinger = -1;
    bool _pointerWasDown;

    public InputSystem(IInputSource source) => Source = source;

    public IInputSource Source { get; set; }
    public override int Order => SystemOrder.Input;

    /// <summary>
    /// While set, <see cref="Input"/> reports nothing pressed to the world (a modal screen of the device is up); this
    /// system's own state, which the UI reads, goes on.
    /// </summary>
    public bool WorldInputSuspended { get; set; }

    /// <summary>When false, only the first finger is reported.</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    /// <summary>Holding this key turns a mouse press into two fingers, the second mirrored through the screen centre (for trying pinches by hand). None switches it off.</summary>
    public Key SecondFingerKey { get; set; } = Key.LeftAlt;

    /// <summary>The input system of the calling thread's current engine, or null.</summary>
    public static InputSystem? Current => _current is { } c && Engine.Current == c.Engine ? c : Engine.Current?.GetSystem<InputSystem>();

    protected override void OnAttach() => _current = this;

    public IReadOnlyList<Touch> Touches => _touches;
    public Vector2 MousePosition => _mouse;
    /// <summary>Wheel movement this frame, in notches; positive y scrolls up.</summary>
    public Vector2 MouseScrollDelta { get; private set; }
    public Vector2 PointerPosition { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerUp { get; private set; }

    public bool GetMouseButton(int button) => (_buttonsNow & (1 << button)) != 0;
    public bool GetMouseButtonDown(int button) => (_buttonsNow & ~_buttonsBefore & (1 << button)) != 0;
    public bool GetMouseButtonUp(int button) => (~_buttonsNow & _buttonsBefore & (1 << button)) != 0;
    public bool GetKey(Key key) => _keysNow.Contains(key);
    public bool GetKeyDown(Key key) => _keysNow.Contains(key) && !_keysBefore.Contains(key);
    public bool GetKeyUp(Key key) => !_keysNow.Contains(key) && _keysBefore.Contains(key);

    public override void BeginFrame()
    {
        _snapshot.Clear();
        Source.Poll(_snapshot);
        _mouse = _snapshot.MousePosition;
        MouseScrollDelta = _snapshot.ScrollDelta;
        _buttonsBefore = _buttonsNow;
        _buttonsNow = _snapshot.MouseButtons;
        (_keysBefore, _keysNow) = (_keysNow, _keysBefore);
        _keysNow.Clear();
        _keysNow.UnionWith(_snapshot.KeysHeld);
        if (SecondFingerKey != Key.None && _snapshot.Touches.Count == 0 && (_buttonsNow & 1) != 0 && _keysNow.Contains(SecondFingerKey))
            SimulateTwoFingers();
        UpdateTouches();
        UpdatePointer();
    }

    void SimulateTwoFingers()
    {
        var centre = new Vector2(Rendering.Screen.Width, Rendering.Screen.Height) / 2;
        _snapshot.Touches.Add(new RawTouch(0, _mouse));
        _snapshot.Touches.Add(new RawTouch(1, centre * 2 - _mouse));
    }

    void UpdateTouches()
    {
        _touches.Clear();
        _present.Clear();
        foreach (var raw in _snapshot.Touches)
        {
            bool known = _previousTouches.TryGetValue(raw.FingerId, out var before);
            if (raw.Canceled)
            {
                if (known) _touches.Add(new Touch(raw.FingerId, raw.Position, raw.Position - before, TouchPhase.Canceled));
                continue;
            }
            _present[raw.FingerId] = raw.Position;
            var phase = !known ? TouchPhase.Began : raw.Position != before ? TouchPhase.Moved : TouchPhase.Stationary;
            _touches.Add(new Touch(raw.FingerId, raw.Position, known ? raw.Position - before : Vector2.Zero, phase));
        }
        foreach (var (finger, position) in _previousTouches)
            if (!_present.ContainsKey(finger) && !_touches.Exists(t => t.FingerId == finger))
                _touches.Add(new Touch(finger, position, Vector2.Zero, TouchPhase.Ended));
        if (!MultiTouchEnabled) KeepSoleFinger();
        _previousTouches.Clear();
        foreach (var (finger, position) in _present) _previousTouches[finger] = position;
    }

    // Single-touch mode follows one finger from its start to its end; fingers that begin meanwhile are
    // ignored until they lift, even if the followed one lifts first.
    void KeepSoleFinger()
    {
        foreach (var t in _touches)
        {
            if (t.Phase != TouchPhase.Began) continue;
            if (_soleFinger < 0) _soleFinger = t.FingerId;
            else if (t.FingerId != _soleFinger) _ignored.Add(t.FingerId);
        }
        int sole = _soleFinger;
        _touches.RemoveAll(t => t.FingerId != sole);
        _ignored.RemoveWhere(f => !_present.ContainsKey(f));
        if (_touches.Count == 1 && _touches[0].Phase is TouchPhase.Ended or TouchPhase.Canceled) _soleFinger = -1;
    }

    void UpdatePointer()
    {
        bool down, held;
        var primary = _primaryFinger >= 0 ? _touches.FindIndex(t => t.FingerId == _primaryFinger) : -1;
        if (primary < 0 && _touches.Count > 0 && !_pointerWasDown)
        {
            primary = _touches.FindIndex(t => t.Phase == TouchPhase.Began);
            if (primary >= 0) _primaryFinger = _touches[primary].FingerId;
        }
        if (primary >= 0)
        {
            var touch = _touches[primary];
            PointerPosition = touch.Position;
            bool ending = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            held = !ending;
            down = touch.Phase == TouchPhase.Began;
            if (ending) _primaryFinger = -1;
        }
        else
        {
            PointerPosition = _mouse;
            held = (_buttonsNow & 1) != 0 && _touches.Count == 0;
            down = held && !_pointerWasDown;
        }
        PointerDown = down;
        PointerUp = _pointerWasDown && !held;
        PointerHeld = held;
        _pointerWasDown = held;
    }

    public override void Dispose()
    {
        if (_current == this) _current = null;
    }
}
