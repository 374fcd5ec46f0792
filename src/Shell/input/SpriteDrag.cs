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
public class SpriteDrag : DragBehaviour
{
    public enum TriggerType { Point = 0, Circle = 1, Range = 2 }

    public enum DragBackEffect { None = 0, Immediately = 1, TweenPosition = 2, TweenScale = 3, ScaleDestroy = 4, FadeOutDestroy = 5, Destroy = 6, Keep = 7 }

    const float ScaleSeconds = 0.25f, LiftTurnSeconds = 0.4f, FadeGrace = 0.1f;

    public Transform? dragTarget;
    public int dragRayCastMask = LayerMask.Everything;
    public int dropRayCastMask = LayerMask.Everything;
    public bool dragCheckUGUI = true;
    public bool dragIgnoreTop = true;
    public bool dropIgnoreBottom = true;
    public string dragSortLayerName = "";
    public int dragChangeOrder;
    public TriggerType triggerType = TriggerType.Point;
    public float triggerRadius = 0.5f;
    public Vector2 triggerRange = new(0.5f, 0.5f);
    public DragBackEffect backEffect = DragBackEffect.None;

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

    string _ownSortLayer = "";
    float _pressTime;
    Vector2 _pressPosition;
    // The renderers whose sorting the carry lifted, so that it is put back once, on the same renderers.
    SpriteRenderer[]? _lifted;
    readonly List<RaycastHit2D> _hits = new();

    public float mouseDownTime => _pressTime;
    public Vector2 mousePressPosition => _pressPosition;

    Transform? Target => dragTarget is { IsDestroyed: false } t ? t : null;

    private protected override Transform? Carried => Target;

    private protected override void Prepare()
    {
        dragTarget ??= Transform;
        _default = new DragPose(dragTarget.Position, dragTarget.LocalScale, dragTarget.LocalEulerAngles, dragTarget.SiblingIndex);
        _ownSortLayer = dragTarget.SceneObject.GetComponentInChildren<SpriteRenderer>(includeInactive: true)?.SortingLayerName ?? "";
        if (string.IsNullOrEmpty(dragSortLayerName)) dragSortLayerName = _ownSortLayer;
    }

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
        _followTarget = PointerAtDepthOf(target) + (isDragOriginPoint ? new Vector3(dragOffset, 0) : _grabOffset);
        EaseTowardsFollowTarget(target);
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
        PutDown(target);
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

    Collider2D[] TriggerTest() => TriggerTest((TriggerShape)triggerType, triggerRadius, triggerRange, dropRayCastMask);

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
}
