using System.Numerics;
using Pinwheel.Physics;
using Pinwheel.Rendering;

namespace Pinwheel.Shell;

/// <summary>
/// One dispatcher per scene that follows a single pointer from press to release over world sprites with 2D colliders
/// and reports down (at a press on an object), move (every held frame, the press frame included), up, click (a quick
/// press and release on the same object) and click on nothing. A report raises its callback when it has subscribers
/// and otherwise sends the message of the same name to <see cref="messageReceiver"/>, or to the object under the
/// pointer and then the pressed object. Nothing happens while more than one finger is down.
/// </summary>
public class SpriteLayerInputManager : Behaviour
{
    public bool isCheckOnUGUI = true;
    public int layerMask = LayerMask.Everything;
    public Camera? raycastCamera;
    public SceneObject? messageReceiver;
    /// <summary>Longest press, in seconds of real time, that still counts as a click.</summary>
    public float clickDelta = 0.5f;
    public float clickMoveValid = 10000;
    public float clickNoneMoveValid = 10000;

    public event Action<TouchEvent>? OnDown;
    public event Action<TouchEvent>? OnMove;
    public event Action<TouchEvent>? OnUp;
    public event Action<TouchEvent>? OnClick;
    public event Action<TouchEvent>? OnClickNone;

    TouchEvent? _touch;
    bool _touchDown;
    double _pressTime;
    Collider2D? _collider;

    protected override void OnStart() => raycastCamera ??= Camera.Main;

    protected override void OnDisable()
    {
        _touchDown = false;
        _touch = null;
    }

    protected override void OnUpdate()
    {
        if (WorldInput.IsHeld) return;
        if (Input.Input.PointerDown)
        {
            if (isCheckOnUGUI && InputUtil.CheckMouseOnUI()) return;
            _touchDown = true;
            Press();
        }
        else
        {
            if (!_touchDown) return;
            // A release missed while input was held (two fingers, a modal view) still ends the press.
            if (Input.Input.PointerUp || !Input.Input.PointerHeld)
            {
                _touchDown = false;
                Release();
            }
        }
        if (_touchDown && Input.Input.PointerHeld) Move();
    }

    void Press()
    {
        _pressTime = Time.RealtimeSinceStartup;
        var at = PointerWorld();
        _touch = new TouchEvent { pressPosition = at, position = at };
        _collider = Query(at);
        if (_collider is null) return;
        _touch.pressObject = _collider.SceneObject;
        Report(OnDown, "OnDown", _touch);
    }

    void Move()
    {
        if (_touch is null) return;
        var at = PointerWorld();
        _touch.detal = at - _touch.position;
        _touch.position = at;
        _collider = Query(at);
        _touch.pointerOnObject = _collider?.SceneObject;
        Report(OnMove, "OnMove", _touch);
    }

    void Release()
    {
        if (_touch is not { } touch) return;
        touch.position = PointerWorld();
        _collider = Query(touch.position);
        bool quick = Time.RealtimeSinceStartup - _pressTime < clickDelta;
        float moved = Vector3.Distance(touch.pressPosition, touch.position);
        if (_collider is not null)
        {
            touch.pointerOnObject = _collider.SceneObject;
            if (quick && touch.pressObject == touch.pointerOnObject && moved < clickMoveValid) Report(OnClick, "OnClick", touch);
        }
        else
        {
            if (touch.pressObject is null && quick && moved < clickNoneMoveValid) Report(OnClickNone, "OnClickNone", touch);
            touch.pointerOnObject = null;
        }
        Report(OnUp, "OnUp", touch);
        _touch = null;
        _pressTime = 0;
        _collider = null;
    }

    Vector3 PointerWorld() => raycastCamera is { IsDestroyed: false } camera ? WorldInput.PointerWorld(camera) : Vector3.Zero;

    Collider2D? Query(Vector3 at) => Physics2D.Current.OverlapPoint(WorldInput.Flat(at), layerMask);

    void Report(Action<TouchEvent>? callback, string message, TouchEvent touch)
    {
        if (callback is not null)
        {
            callback(touch);
            return;
        }
        if (messageReceiver is { IsDestroyed: false } receiver)
        {
            receiver.SendMessage(message, touch);
            return;
        }
        if (touch.pointerOnObject is { IsDestroyed: false } on) on.SendMessage(message, touch);
        if (touch.pressObject is { IsDestroyed: false } pressed && pressed != touch.pointerOnObject) pressed.SendMessage(message, touch);
    }
}
