using System.Numerics;
using Pinwheel.Physics;
using Pinwheel.Rendering;
using Pinwheel.Tweening;

namespace Pinwheel.Shell;

/// <summary>
/// Drag-and-drop of a world sprite: polls the primary pointer every frame, grabs the sprite when the press point's
/// 2D ray hits a collider on the component's own object, carries it with the same easing as the UI drag, lifts
/// the sorting of its sprite renderers while carried, reports hover and drop, and returns with the configured
/// effect. Nothing happens while more than one finger is down.
/// </summary>
public class SpriteDrag : Behaviour
{
    public enum TriggerType { Point = 0, Circle = 1, Range = 2 }

    public enum DragBackEffect { None = 0, Immediately = 1, TweenPosition = 2, TweenScale = 3, ScaleDestroy = 4, FadeOutDestroy = 5, Destroy = 6, Keep = 7 }

    const float FollowStart = 0.3f, FollowGrowth = 0.01f;
    const float ScaleSeconds = 0.25f, LiftTurnSeconds = 0.4f, PutDownSeconds = 0.25f, FadeGrace = 0.1f;

    public Transform? dragTarget;
    public Camera? rayCastCamera;
    public int dragRayCastMask = LayerMask.Everything;
    public int dropRayCastMask = LayerMask.Everything;
    public float raycastDepth = 100;
    public bool dragCheckUGUI = true;
    public bool dragIgnoreTop = true;
    public bool dropIgnoreBottom = true;
    public bool isDragOriginPoint;
    public Vector2 dragOffset;
    public float dragOffsetZ;
    public float dragChangeScale = 1;
    public float dragChangeRotate;
    public string dragSortLayerName = "";
    public int dragChangeOrder;
    public Transform? triggerPos;
    public TriggerType triggerType = TriggerType.Point;
    public float triggerRadius = 0.5f;
    public Vector2 triggerRange = new(0.5f, 0.5f);
    public bool sendHoverEvent;
    public string onHoverMethodName = "OnHover";
    public string onHoverOutMethodName = "OnHoverOut";
    public string onDropMethodName = "OnDrop";
    public bool releaseAutoBack;
    public DragBackEffect backEffect = DragBackEffect.None;
    public float backDuring = 0.5f;
    public Ease tweenEase = Ease.Linear;

    /// <summary>Asked before a drag starts; any false refuses it for this frame.</summary>
    public event Func<bool>? DragValidCheckEvent;
    public event Action<SpriteDrag>? OnPrevBeginDragAction;
    public event Action<SpriteDrag>? OnBeginDragAction;
    public event Action<SpriteDrag>? OnDragAction;
    public event Action<SpriteDrag, Collider2D[]>? OnHoverColliderAction;
    public event Action<SpriteDrag>? OnHoverColliderOutAction;
    public event Action<SpriteDrag>? OnPrevEndDragAction;
    public event Action<SpriteDrag, Collider2D[]>? OnDropColliderAction;
    public event Action<SpriteDrag>? OnEndDragAction;
    public event Action<SpriteDrag>? OnTweenStartAction;
    public event Action<SpriteDrag>? OnTweenBackAction;

    DragPose _default, _cache;
    string _ownSortLayer = "";
    Vector3 _followTarget, _grabOffset;
    float _follow = FollowStart;
    float _pressTime;
    Vector2 _pressPosition;
    bool _down, _dragging, _canDrag = true, _started;
    // The renderers whose sorting the carry lifted, so that it is put back once, on the same renderers.
    SpriteRenderer[]? _lifted;
    readonly List<RaycastHit2D> _hits = new();

    public float mouseDownTime => _pressTime;
    public Vector2 mousePressPosition => _pressPosition;
    public bool isDragging => _dragging && _down;

    /// <summary>False also ends the carry where it is.</summary>
    public bool canDrag
    {
        get => _canDrag;
        set
        {
            _canDrag = value;
            if (!value) _down = _dragging = false;
        }
    }

    public Vector3 orginToTriggerOffset => Target is { } t && triggerPos is { IsDestroyed: false } trigger ? t.Position - trigger.Position : Vector3.Zero;

    Transform? Target => dragTarget is { IsDestroyed: false } t ? t : null;

    protected override void OnStart() => EnsureStarted();

    void EnsureStarted()
    {
        if (_started) return;
        _started = true;
        dragTarget ??= Transform;
        triggerPos ??= dragTarget;
        rayCastCamera ??= Camera.Main;
        _default = new DragPose(dragTarget.Position, dragTarget.LocalScale, dragTarget.LocalEulerAngles, dragTarget.SiblingIndex);
        _ownSortLayer = dragTarget.SceneObject.GetComponentInChildren<SpriteRenderer>(includeInactive: true)?.SortingLayerName ?? "";
        if (string.IsNullOrEmpty(dragSortLayerName)) dragSortLayerName = _ownSortLayer;
    }

    protected override void OnEnable() => _down = _dragging = false;

    protected override void OnDisable()
    {
        // Switched off under the finger (a return tween disables it only after the release): put the sprite down.
        if (_dragging && Target is { } target)
        {
            target.Position -= new Vector3(0, 0, dragOffsetZ);
            RestoreSorting();
        }
        _down = _dragging = false;
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused && _canDrag && _dragging) Release();
    }

    // ---- the per-frame step ----

    protected override void OnUpdate()
    {
        if (WorldInput.IsHeld) return;
        EnsureStarted();
        if (Input.Input.PointerDown)
        {
            Press();
            return;
        }
        if (!_down) return;
        if (Target is not { } target || !target.SceneObject.ActiveInHierarchy)
        {
            // The sprite went away under the finger: the carry ends without callbacks.
            _down = _dragging = false;
            return;
        }
        // A release missed while input was held (two fingers, a modal view) still ends the carry.
        if (Input.Input.PointerHeld) CarriedFrame(target);
        else Release();
    }

    void Press()
    {
        if (_down || InputUtil.isOnUI || rayCastCamera is not { IsDestroyed: false } camera) return;
        var at = WorldInput.Flat(WorldInput.PointerWorld(camera));
        Physics2D.Current.RaycastAll(at, Vector2.Zero, _hits, 0, dragRayCastMask);
        foreach (var hit in _hits)
        {
            if (hit.Collider.SceneObject == SceneObject)
            {
                // The UI test costs more than the ray: asked only for a press on the sprite.
                if (dragCheckUGUI && InputUtil.CheckMouseOnUI()) break;
                _down = true;
                _pressTime = (float)Time.RealtimeSinceStartup;
                _pressPosition = Input.Input.PointerPosition;
                break;
            }
            if (dragIgnoreTop) break;
        }
        _hits.Clear();
    }

    void CarriedFrame(Transform target)
    {
        if (IsActiveAndEnabled && !_dragging) DragStart(target);
        if (!IsActiveAndEnabled || !_dragging) return;
        if (_follow < 1) _follow += FollowGrowth;
        var pointer = PointerAtDepthOf(target);
        _followTarget = pointer + (isDragOriginPoint ? new Vector3(dragOffset, 0) : _grabOffset);
        target.Position = Vector3.Lerp(target.Position, _followTarget, MathF.Min(_follow, 1));
        if (sendHoverEvent) Hover(target);
        OnDragAction?.Invoke(this);
    }

    void DragStart(Transform target)
    {
        if (!IsActiveAndEnabled || !_down) return;
        if (!DragSupport.Allows(DragValidCheckEvent))
        {
            _canDrag = false;
            return;
        }
        OnPrevBeginDragAction?.Invoke(this);
        _follow = FollowStart;
        _dragging = _canDrag = true;
        Tweens.Kill(target);
        _cache = new DragPose(target.Position, target.LocalScale, target.LocalEulerAngles, target.SiblingIndex);
        if (dragChangeScale != 1) DragSupport.ScaleTo(target, _cache.Scale * dragChangeScale, ScaleSeconds);
        if (dragChangeRotate != 0) DragSupport.AnglesTo(target, _cache.Angles + new Vector3(0, 0, dragChangeRotate), LiftTurnSeconds);
        target.Position += new Vector3(0, 0, dragOffsetZ);
        _followTarget = _cache.Position;
        _grabOffset = Vector3.Zero;
        LiftSorting(target);
        // Taken where the finger pressed: a finger already moving in the first held frame would otherwise leave the
        // sprite behind by that first move (all of it, when the move comes right after the press).
        if (!isDragOriginPoint) _grabOffset = target.Position - PressAtDepthOf(target);
        OnBeginDragAction?.Invoke(this);
    }

    void Release()
    {
        _down = false;
        if (!IsActiveAndEnabled || !_dragging) return;
        _dragging = false;
        OnPrevEndDragAction?.Invoke(this);
        if (Target is not { } target) return;
        Tweens.Kill(target);
        if (dragChangeScale != 0) DragSupport.ScaleTo(target, _cache.Scale, PutDownSeconds);
        if (dragChangeRotate != 0) DragSupport.AnglesTo(target, _cache.Angles, PutDownSeconds);
        if (releaseAutoBack) BackPosition();
        else
        {
            target.Position -= new Vector3(0, 0, dragOffsetZ);
            RestoreSorting();
        }
        if (sendHoverEvent) Drop(target);
        OnEndDragAction?.Invoke(this);
    }

    /// <summary>The pointer's world point at the sprite's distance from the camera.</summary>
    Vector3 PointerAtDepthOf(Transform target) => ScreenAtDepthOf(target, Input.Input.PointerPosition);

    /// <summary>The press point's world point at the sprite's distance from the camera.</summary>
    Vector3 PressAtDepthOf(Transform target) => ScreenAtDepthOf(target, _pressPosition);

    Vector3 ScreenAtDepthOf(Transform target, Vector2 screen)
    {
        if (rayCastCamera is not { IsDestroyed: false } camera) return target.Position;
        float depth = camera.WorldToScreenPoint(target.Position).Z;
        return camera.ScreenToWorldPoint(new Vector3(screen, depth));
    }

    // ---- hover and drop ----

    Collider2D[] TriggerTest() =>
        triggerPos is { IsDestroyed: false } trigger
            ? DragSupport.TriggerTest(trigger, (TriggerShape)triggerType, triggerRadius, triggerRange, dropRayCastMask, raycastDepth)
            : [];

    void Hover(Transform target) =>
        DragSupport.Hover(this, TriggerTest(), OnHoverColliderAction, OnHoverColliderOutAction, onHoverMethodName, onHoverOutMethodName,
            SceneObject, target.SceneObject, dropIgnoreBottom);

    void Drop(Transform target) =>
        DragSupport.Drop(this, TriggerTest(), OnDropColliderAction, onDropMethodName, SceneObject, target.SceneObject, dropIgnoreBottom);

    // ---- sorting while carried ----

    void LiftSorting(Transform target)
    {
        RestoreSorting();
        _lifted = target.SceneObject.GetComponentsInChildren<SpriteRenderer>();
        foreach (var renderer in _lifted)
        {
            renderer.SortingLayerName = dragSortLayerName;
            renderer.SortingOrder += dragChangeOrder;
        }
    }

    void RestoreSorting()
    {
        if (_lifted is null) return;
        foreach (var renderer in _lifted)
        {
            if (renderer.IsDestroyed) continue;
            renderer.SortingLayerName = _ownSortLayer;
            renderer.SortingOrder -= dragChangeOrder;
        }
        _lifted = null;
    }

    // ---- going back ----

    public void BackPosition() => Back((BackKind)backEffect);

    public void BackPosition(DragBackEffect effect) => Back((BackKind)effect);

    void Back(BackKind effect)
    {
        if (effect == BackKind.Keep || Target is not { } target) return;
        OnTweenStartAction?.Invoke(this);
        switch (effect)
        {
            case BackKind.TweenPosition:
                StartReturn();
                DragSupport.AnglesTo(target, _cache.Angles, backDuring, tweenEase);
                DragSupport.ScaleTo(target, _cache.Scale, backDuring, tweenEase);
                target.TweenPosition(new Vector3(_cache.Position.X, _cache.Position.Y, target.Position.Z), backDuring).SetEase(tweenEase)
                    .SetOnComplete(() => ReturnEnd(target, exactly: true));
                break;
            case BackKind.TweenScale:
                StartReturn();
                RestoreSorting();
                target.Position = _cache.Position;
                target.LocalEulerAngles = _cache.Angles;
                target.LocalScale = Vector3.Zero;
                DragSupport.ScaleTo(target, _cache.Scale, backDuring, tweenEase).SetOnComplete(() => ReturnEnd(target, exactly: false));
                break;
            case BackKind.ScaleDestroy:
                StartReturn();
                DragSupport.ScaleTo(target, Vector3.Zero, backDuring, tweenEase).SetOnComplete(() =>
                {
                    Destroy(target.SceneObject);
                    if (!IsDestroyed) OnTweenBackAction?.Invoke(this);
                });
                break;
            case BackKind.FadeOutDestroy:
                StartReturn();
                foreach (var renderer in target.SceneObject.GetComponentsInChildren<SpriteRenderer>())
                    Tweens.To(renderer, () => renderer.Color.A, a => renderer.Color = renderer.Color with { A = a }, 0f, backDuring);
                Destroy(target.SceneObject, backDuring + FadeGrace);
                break;
            case BackKind.Destroy:
                Destroy(target.SceneObject);
                break;
            default:
                RestoreSorting();
                target.Position = _cache.Position;
                target.LocalEulerAngles = _cache.Angles;
                target.LocalScale = _cache.Scale;
                break;
        }
    }

    void StartReturn()
    {
        Enabled = false;
        _canDrag = false;
    }

    void ReturnEnd(Transform target, bool exactly)
    {
        if (IsDestroyed) return;
        Enabled = true;
        _canDrag = true;
        if (exactly)
        {
            target.Position = _cache.Position;
            RestoreSorting();
        }
        OnTweenBackAction?.Invoke(this);
    }

    // ---- the default pose ----

    public void SetDefaultPosition() { if (Started() is { } t) t.Position = _default.Position; }
    public void SetDefaultRotation() { if (Started() is { } t) t.LocalEulerAngles = _default.Angles; }
    public void SetDefaultScale() { if (Started() is { } t) t.LocalScale = _default.Scale; }

    Transform? Started()
    {
        EnsureStarted();
        return Target;
    }
}
