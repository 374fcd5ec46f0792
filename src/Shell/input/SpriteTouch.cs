using Pinwheel.Input;
using Pinwheel.Physics;
using Pinwheel.Rendering;
using Pinwheel.UI;

namespace Pinwheel.Shell;

/// <summary>
/// Down, up and click of one sprite, by its own 2D collider and the main camera: down when a press's topmost
/// collider is the own one, up at the release wherever it happens, click when the release is on the sprite
/// within 0.5 seconds of real time. With <see cref="supportMultiTouch"/> it tracks one finger among several (the
/// latest to begin on the sprite). The default empty <see cref="layerMask"/> finds nothing: set the sprite's layer.
/// </summary>
public class SpriteTouch : Behaviour
{
    const double ClickSeconds = 0.5;

    public int layerMask;
    public bool checkOnUGUI = true;
    public bool supportMultiTouch;

    [Stored] UiEvent _onDown = new(), _onUp = new(), _onClick = new();
    Collider2D? _own;
    bool _down;
    double _pressTime;
    int _finger = -1;

    public UiEvent onDown => _onDown;
    public UiEvent onUp => _onUp;
    public UiEvent onClick => _onClick;

    protected override void OnStart() => _own = GetComponent<Collider2D>();

    protected override void OnDisable()
    {
        _down = false;
        _finger = -1;
    }

    protected override void OnUpdate()
    {
        if (_own is not { IsDestroyed: false, Enabled: true } own || WorldInput.IsBlocked || Camera.Main is not { } camera) return;
        if (!supportMultiTouch || (_finger < 0 && WorldInput.FingersDown() == 0)) SinglePointer(own, camera);
        else Fingers(own, camera);
    }

    void SinglePointer(Collider2D own, Camera camera)
    {
        // The UI test costs more than the point query: asked only for a press on the sprite.
        if (Input.Input.PointerDown && TopmostAt(WorldInput.PointerWorld(camera)) == own && !(checkOnUGUI && InputUtil.CheckMouseOnUI()))
        {
            _down = true;
            _pressTime = Time.RealtimeSinceStartup;
            _onDown.Invoke();
        }
        // A release missed while world input was blocked still ends the press.
        if (_down && (Input.Input.PointerUp || !Input.Input.PointerHeld))
        {
            if (Time.RealtimeSinceStartup - _pressTime < ClickSeconds && TopmostAt(WorldInput.PointerWorld(camera)) == own) _onClick.Invoke();
            _down = false;
            _onUp.Invoke();
        }
    }

    void Fingers(Collider2D own, Camera camera)
    {
        var touches = Input.Input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            if (touch.Phase != TouchPhase.Began || ColliderAt(camera, touch) != own || (checkOnUGUI && InputUtil.CheckMouseOnUI())) continue;
            _finger = touch.FingerId;
            _pressTime = Time.RealtimeSinceStartup;
            _onDown.Invoke();
            break;
        }
        if (_finger < 0) return;
        for (int i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            if (touch.FingerId != _finger || touch.Phase is not (TouchPhase.Ended or TouchPhase.Canceled)) continue;
            _finger = -1;
            if (ColliderAt(camera, touch) == own && Time.RealtimeSinceStartup - _pressTime < ClickSeconds) _onClick.Invoke();
            _onUp.Invoke();
        }
    }

    Collider2D? ColliderAt(Camera camera, Touch touch) => TopmostAt(camera.ScreenToWorldPoint(new System.Numerics.Vector3(touch.Position, 0)));

    /// <summary>The first of the colliders at the point, by increasing depth.</summary>
    Collider2D? TopmostAt(System.Numerics.Vector3 world) => WorldInput.TopmostCollider(WorldInput.Flat(world), layerMask);
}
