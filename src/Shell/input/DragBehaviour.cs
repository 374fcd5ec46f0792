using System.Numerics;
using Pinwheel.Physics;
using Pinwheel.Rendering;
using Pinwheel.Tweening;

namespace Pinwheel.Shell;

/// <summary>
/// What the UI drag and the sprite drag share: the settings of the carry, the hover and drop messages and the
/// return, the carry's state, the easing towards the follow target, the put-down tweens, the trigger test and the
/// default pose. Each drag keeps what its world needs: how it is picked up, what it carries and how it goes back.
/// </summary>
public abstract class DragBehaviour : Behaviour
{
    private protected const float FollowStart = 0.3f, FollowGrowth = 0.01f, PutDownSeconds = 0.25f;

    public Camera? rayCastCamera;
    public float raycastDepth = 100;
    public bool isDragOriginPoint;
    public Vector2 dragOffset;
    public float dragOffsetZ;
    public float dragChangeScale = 1;
    public float dragChangeRotate;
    public Transform? triggerPos;
    public bool sendHoverEvent;
    public string onHoverMethodName = "OnHover";
    public string onHoverOutMethodName = "OnHoverOut";
    public string onDropMethodName = "OnDrop";
    public bool releaseAutoBack;
    public float backDuring = 0.5f;
    public Ease tweenEase = Ease.Linear;

    private protected DragPose _default, _cache;
    private protected Vector3 _followTarget, _grabOffset;
    private protected float _follow = FollowStart;
    private protected bool _down, _dragging, _canDrag = true;
    bool _started;

    public bool isDragging => _dragging && _down;

    /// <summary>False also ends the carry where it is (the carried object stays, a later release is ignored).</summary>
    public bool canDrag
    {
        get => _canDrag;
        set
        {
            _canDrag = value;
            if (!value) _down = _dragging = false;
        }
    }

    public Vector3 orginToTriggerOffset => Carried is { } t && triggerPos is { IsDestroyed: false } trigger ? t.Position - trigger.Position : Vector3.Zero;

    /// <summary>The object carried, while it exists.</summary>
    private protected abstract Transform? Carried { get; }

    protected override void OnStart() => EnsureStarted();

    protected override void OnEnable() => _down = _dragging = false;

    // Pointer events and Lua calls can come in the frame the component appears, before its first-frame start.
    private protected void EnsureStarted()
    {
        if (_started) return;
        _started = true;
        Prepare();
        triggerPos ??= Carried;
        rayCastCamera ??= Camera.Main;
    }

    /// <summary>Fills in the drag target when unset and records the default pose; once, before the first carry.</summary>
    private protected abstract void Prepare();

    /// <summary>One frame of the carry's easing: the follow factor grows towards 1 and the target moves that share of the way.</summary>
    private protected Vector3 EaseTowardsFollowTarget(Transform target)
    {
        if (_follow < 1) _follow += FollowGrowth;
        var position = Vector3.Lerp(target.Position, _followTarget, MathF.Min(_follow, 1));
        target.Position = position;
        return position;
    }

    /// <summary>The lift's scale and turn, tweened back to the pose recorded at the pick-up.</summary>
    private protected void PutDown(Transform target)
    {
        Tweens.Kill(target);
        if (dragChangeScale != 0) DragSupport.ScaleTo(target, _cache.Scale, PutDownSeconds);
        if (dragChangeRotate != 0) DragSupport.AnglesTo(target, _cache.Angles, PutDownSeconds);
    }

    private protected Collider2D[] TriggerTest(TriggerShape shape, float radius, Vector2 range, int mask) =>
        triggerPos is { IsDestroyed: false } trigger ? DragSupport.TriggerTest(trigger, shape, radius, range, mask, raycastDepth) : [];

    /// <summary>The return tweens run with the component off, and no new carry starts until they end.</summary>
    private protected void StartReturn()
    {
        Enabled = false;
        _canDrag = false;
    }

    public void SetDefaultRotation() { if (Started() is { } t) t.LocalEulerAngles = _default.Angles; }
    public void SetDefaultScale() { if (Started() is { } t) t.LocalScale = _default.Scale; }

    private protected Transform? Started()
    {
        EnsureStarted();
        return Carried;
    }
}
