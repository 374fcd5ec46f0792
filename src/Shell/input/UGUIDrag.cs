/*
 * Carries a UI element in two halves: pointer events decide where it should go, and the frame step
 * moves it there. A pick-up stores the element's pose and parent, drag events only write the
 * follow target, and OnUpdate eases towards it. End of drag, pointer up and loss of focus meet in
 * Release, which reports the drop and then either starts the way back or leaves the element where
 * it lies. The flags _down, _dragging and _canDrag guard these steps, so a repeated or late event
 * does nothing.
 */
using System.Numerics;
using Pinwheel.Physics;
using Pinwheel.Rendering;
using Pinwheel.Tweening;
using Pinwheel.UI;

namespace Pinwheel.Shell;

/// <summary>
/// Picks a UI element up under a finger, carries it with a short easing (the follow factor starts at 0.3 and grows
/// by 0.01 a frame), lifts it to a drawing parent, reports the 2D colliders under its trigger while carried and at
/// release, and sends it back with the configured effect. Driven by the UI's pointer events (also callable
/// directly); it must sit on an object with a UI graphic, whose raycast-target flag is off while carried.
/// </summary>
public class UGUIDrag : DragBehaviour, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerUpHandler
{
    /// <summary>
    /// Cast by number to TriggerShape for the collider test, so the values of both enums must stay
    /// in step.
    /// </summary>
    public enum TriggerType { Point = 0, Circle = 1, Range = 2 }

    /// <summary>
    /// Cast by number to BackKind in BackPosition, so a value added or renumbered here needs the
    /// same change there.
    /// </summary>
    public enum DragBackEffect { None = 0, Immediately = 1, TweenPosition = 2, TweenScale = 3, ScaleDestroy = 4, FadeOutDestroy = 5, Destroy = 6, Keep = 7 }

    /// <summary>
    /// OffsetUnit scales dragOffset to world units: a dragOffset of (0, 50) shifts the follow
    /// target by (0, 0.5, 0).
    /// </summary>
    const float MoveEpsilon = 0.001f, LiftSeconds = 0.4f, OffsetUnit = 0.01f;

    public RectTransform? dragTarget;
    public int rayCastMask;
    public Transform? dragingParentNode;
    /// <summary>
    /// Name of the drawing parent, looked up only while dragingParentNode is null or destroyed; an
    /// empty name leaves the element under its own parent.
    /// </summary>
    public string dragingParent = "Canvas";
    public bool dragOnPointerDown = true;
    public TriggerType triggerType = TriggerType.Point;
    public float triggerRadius = 1;
    public Vector2 triggerRange = new(1, 1);
    public DragBackEffect backEffect = DragBackEffect.None;
    public bool backKeepTop = true;

    /// <summary>Asked before a drag starts; any false refuses it.</summary>
    public event Func<PointerEventData?, bool>? DragValidCheckEvent;
    public event Action<UGUIDrag, PointerEventData?>? OnPrevBeginDragAction;
    public event Action<UGUIDrag, PointerEventData?>? OnBeginDragAction;
    public event Action<UGUIDrag, PointerEventData?>? OnDragAction;
    public event Action<UGUIDrag>? OnDragTargetMoveAction;
    public event Action<UGUIDrag, Collider2D[]>? OnHoverColliderAction;
    public event Action<UGUIDrag>? OnHoverColliderOutAction;
    public event Action<UGUIDrag, PointerEventData?>? OnPrevEndDragAction;
    public event Action<UGUIDrag, Collider2D[]>? OnDropColliderAction;
    public event Action<UGUIDrag, PointerEventData?>? OnEndDragAction;
    /// <summary>
    /// Raised for each back effect except Keep, even those that finish at once; OnTweenOverAction
    /// follows only the effects that run a tween.
    /// </summary>
    public event Action<UGUIDrag>? OnTweenStartAction;
    public event Action<UGUIDrag>? OnTweenOverAction;

    Transform? _prevParent;
    Canvas? _topCanvas;

    public Transform? prevParent => _prevParent;

    /// <summary>
    /// A value set from outside lasts until the next drag event with Dragging set, which overwrites
    /// it.
    /// </summary>
    public Vector3 dragTargetWorldPos { get => _followTarget; set => _followTarget = value; }

    /// <summary>
    /// Turns a destroyed target into null, so callers need a single null test; ask again after a
    /// callback, which may have destroyed it.
    /// </summary>
    RectTransform? Target => dragTarget is { IsDestroyed: false } t ? t : null;

    private protected override Transform? Carried => Target;

    private protected override void Prepare()
    {
        dragTarget ??= RectTransform.Of(SceneObject);
        _default = PoseOf(dragTarget);
    }

    protected override void OnDisable()
    {
        // Switched off in the middle of a carry (not by a return tween, which has released already): the element must stay pickable.
        if (_down) SetRaycastTarget(true);
        // A _down left set would make OnBeginDrag refuse the next pick-up after the component is
        // enabled again.
        _down = _dragging = false;
    }

    protected override void OnApplicationFocus(bool focused)
    {
        // No pointer event exists here, so the end-of-drag handlers must accept null event data.
        if (!focused && _canDrag && _dragging) Release(null);
    }

    // ---- pointer events ----

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!dragOnPointerDown || !IsActiveAndEnabled) return;
        // OnBeginDrag asks the same handlers again, so a pick-up by press runs them twice and they
        // should have no side effects.
        if (!DragSupport.Allows(DragValidCheckEvent, eventData)) return;
        OnBeginDrag(eventData);
        // OnDrag moves the follow target only when this flag is set; without it the call below
        // would merely raise OnDragAction.
        eventData.Dragging = true;
        OnDrag(eventData);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        // The UI's own begin-drag event may follow a pick-up by press; _down stops it from caching
        // the already lifted pose as the one to return to.
        if (!IsActiveAndEnabled || _down) return;
        EnsureStarted();
        if (Target is not { } target) return;
        if (!DragSupport.Allows(DragValidCheckEvent, eventData))
        {
            _canDrag = false;
            return;
        }
        OnPrevBeginDragAction?.Invoke(this, eventData);
        _down = _canDrag = _dragging = true;
        _follow = FollowStart;
        Tweens.Kill(target);
        SetRaycastTarget(false);
        // Must come before the scale, turn, depth and parent changes below, since the return
        // restores exactly this pose. Its values are local to the parent of this moment.
        _cache = PoseOf(target);
        if (dragChangeScale != 0) DragSupport.ScaleTo(target, _cache.Scale * dragChangeScale, LiftSeconds);
        if (dragChangeRotate != 0) DragSupport.AnglesTo(target, _cache.Angles + new Vector3(0, 0, dragChangeRotate), LiftSeconds);
        target.Position += new Vector3(0, 0, dragOffsetZ);
        // Measured after the depth lift, so the pointer is projected on the lifted plane. With the
        // element at x 5 and the finger at 4.8 the offset is 0.2, and a finger at 7 later gives
        // 7.2 plus Offset.
        _grabOffset = target.Position - PointerWorldPoint(target, eventData.Position);
        _followTarget = target.Position + Offset;
        // Read before the element moves to the drawing parent, otherwise GiveBackParent would
        // return it to that one.
        _prevParent = target.Parent;
        KeepDrawingParent(target);
        OnBeginDragAction?.Invoke(this, eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !_canDrag || !_down) return;
        if (Target is not { } target)
        {
            AbandonCarry();
            return;
        }
        // Repeated at each drag event, so an element that was reparented during the carry goes
        // back under the drawing parent.
        KeepDrawingParent(target);
        if (eventData.Dragging)
        {
            _dragging = true;
            // With isDragOriginPoint the grab offset is dropped and the element's own origin goes
            // to the pointer.
            _followTarget = PointerWorldPoint(target, eventData.Position) + (isDragOriginPoint ? Vector3.Zero : _grabOffset) + Offset;
            if (sendHoverEvent) Hover(target);
        }
        OnDragAction?.Invoke(this, eventData);
    }

    public void OnEndDrag(PointerEventData eventData) => Release(eventData);

    /// <summary>
    /// One press can bring both an end-drag and a pointer-up; the first clears _down and the second
    /// returns at once in Release.
    /// </summary>
    public void OnPointerUp(PointerEventData eventData) => Release(eventData);

    // ---- the frame step: easing towards the follow target ----

    protected override void OnUpdate()
    {
        if (!_canDrag || !_dragging) return;
        if (Target is not { } target || !target.SceneObject.ActiveInHierarchy)
        {
            AbandonCarry();
            return;
        }
        var position = EaseTowardsFollowTarget(target);
        // Depth is left out of the distance, so a difference in z alone reports no movement.
        if (Vector2.Distance(new Vector2(position.X, position.Y), new Vector2(_followTarget.X, _followTarget.Y)) > MoveEpsilon)
            OnDragTargetMoveAction?.Invoke(this);
    }

    // ---- release ----

    void Release(PointerEventData? eventData)
    {
        if (!IsActiveAndEnabled || !_canDrag || !_down) return;
        if (Target is not { } target)
        {
            AbandonCarry();
            return;
        }
        // Cleared before any callback runs, so a handler that ends the drag again cannot release
        // twice.
        _down = _dragging = false;
        OnPrevEndDragAction?.Invoke(this, eventData);
        PutDown(target);
        // The colliders are queried before the element is sent back, while it has not yet left for
        // its old place.
        if (sendHoverEvent) Drop(target);
        if (releaseAutoBack) BackPosition();
        else
        {
            // Without the automatic return only the depth lift, parent and sibling index are
            // undone; the element stays at the world position where it was let go.
            target.Position -= new Vector3(0, 0, dragOffsetZ);
            GiveBackParent(target);
            target.SiblingIndex = _cache.SiblingIndex;
            _canDrag = true;
        }
        OnEndDragAction?.Invoke(this, eventData);
        // Comes after OnEndDragAction, so its handlers still find the graphic transparent to UI
        // raycasts.
        SetRaycastTarget(true);
    }

    /// <summary>The element went away or was switched off under the finger: the carry ends without callbacks, the graphic pickable again.</summary>
    void AbandonCarry()
    {
        _down = _dragging = false;
        SetRaycastTarget(true);
    }

    // ---- hover and drop ----

    Collider2D[] TriggerTest() => TriggerTest((TriggerShape)triggerType, triggerRadius, triggerRange, rayCastMask);

    void Hover(RectTransform target) =>
        DragSupport.Hover(this, TriggerTest(), OnHoverColliderAction, OnHoverColliderOutAction, onHoverMethodName, onHoverOutMethodName,
            SceneObject, target.SceneObject, firstOnly: false);

    void Drop(RectTransform target) =>
        DragSupport.Drop(this, TriggerTest(), OnDropColliderAction, onDropMethodName, SceneObject, target.SceneObject, firstOnly: false);

    // ---- going back ----

    /// <summary>Runs the configured back effect.</summary>
    public void BackPosition() => Back((BackKind)backEffect);

    /// <summary>Runs <paramref name="effect"/> once; the configured effect stays.</summary>
    public void BackPosition(DragBackEffect effect) => Back((BackKind)effect);

    void Back(BackKind effect)
    {
        // Keep leaves pose and parent as they are and raises neither tween callback.
        if (effect == BackKind.Keep) return;
        OnTweenStartAction?.Invoke(this);
        // Tested after the start callback, because a handler may have destroyed the element.
        if (Target is not { } target) return;
        switch (effect)
        {
            case BackKind.TweenPosition:
                StartReturn();
                // The cached position is local to the old parent, so the parent comes first;
                // reparenting keeps the world position, and the tween starts where the element was
                // let go.
                GiveBackParent(target);
                DragSupport.AnglesTo(target, _cache.Angles, backDuring, tweenEase);
                DragSupport.ScaleTo(target, _cache.Scale, backDuring, tweenEase);
                _topCanvas = BackKeepTop();
                // Of the three parallel tweens of equal length only this one carries TweenEnd, so
                // the end is handled once.
                target.TweenLocalPosition(_cache.Position, backDuring).SetEase(tweenEase).SetOnComplete(TweenEnd);
                break;
            case BackKind.TweenScale:
                StartReturn();
                GiveBackParent(target);
                target.LocalPosition = _cache.Position;
                // The element does not travel: it is placed at its old position with zero size and
                // grows back to the cached scale.
                target.LocalScale = Vector3.Zero;
                target.LocalEulerAngles = _cache.Angles;
                _topCanvas = BackKeepTop();
                DragSupport.ScaleTo(target, _cache.Scale, backDuring, tweenEase).SetOnComplete(TweenEnd);
                break;
            case BackKind.ScaleDestroy:
                StartReturn();
                DragSupport.ScaleTo(target, Vector3.Zero, backDuring, tweenEase).SetOnComplete(() => DestroyTarget(target));
                break;
            case BackKind.FadeOutDestroy:
                StartReturn();
                var group = target.SceneObject.AddComponent<CanvasGroup>();
                // Release turns the graphic's raycast flag on again right after this, so the group
                // keeps the fading element from catching the pointer.
                group.BlocksRaycasts = false;
                group.TweenAlpha(0, backDuring).SetEase(tweenEase).SetOnComplete(() => DestroyTarget(target));
                break;
            case BackKind.Destroy:
                Destroy(target.SceneObject);
                break;
            // Effects without a case of their own restore the whole cached pose at once, with no
            // tween and no OnTweenOverAction.
            default:
                GiveBackParent(target);
                target.LocalPosition = _cache.Position;
                target.LocalScale = _cache.Scale;
                target.LocalEulerAngles = _cache.Angles;
                target.SiblingIndex = _cache.SiblingIndex;
                _canDrag = true;
                _down = _dragging = false;
                // A canvas without a raycaster is taken for one added by BackKeepTop and removed;
                // an element's own canvas needs a GraphicRaycaster to survive this.
                if (target.SceneObject.GetComponent<Canvas>() is { } canvas && target.SceneObject.GetComponent<GraphicRaycaster>() is null)
                    Destroy(canvas);
                break;
        }
    }

    void TweenEnd()
    {
        // The tween runs on the target and can outlive this component.
        if (IsDestroyed) return;
        if (_topCanvas is { IsDestroyed: false } top && top.GetComponent<GraphicRaycaster>() is null) Destroy(top);
        _topCanvas = null;
        Enabled = true;
        _canDrag = true;
        // The sibling index is restored only now; during the tween the element keeps the place
        // that reparenting gave it.
        if (Target is { } target) target.SiblingIndex = _cache.SiblingIndex;
        OnTweenOverAction?.Invoke(this);
    }

    void DestroyTarget(RectTransform target)
    {
        Destroy(target.SceneObject);
        // The element is destroyed even when this component is already gone; only the callback
        // needs it alive.
        if (!IsDestroyed) OnTweenOverAction?.Invoke(this);
    }

    /// <summary>Draws the element above its root canvas while it returns; the canvas prepared, or null when <see cref="backKeepTop"/> is off.</summary>
    protected Canvas? BackKeepTop()
    {
        if (!backKeepTop || Target is not { } target) return null;
        var canvas = target.SceneObject.GetComponent<Canvas>() ?? target.SceneObject.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        if (canvas.ParentCanvas?.RootCanvas is { } root)
        {
            canvas.SortingLayerId = root.SortingLayerId;
            // One above the root: a root canvas at order 5 puts the returning element at 6.
            canvas.SortingOrder = root.SortingOrder + 1;
        }
        return canvas;
    }

    // ---- the default pose ----

    public void SetDefaultPosition() { if (Started() is { } t) t.LocalPosition = _default.Position; }
    /// <summary>
    /// Uses the pose taken in Prepare, not the one cached at the latest pick-up.
    /// </summary>
    public void SetDefaultIndex() { if (Started() is { } t) t.SiblingIndex = _default.SiblingIndex; }

    // ---- helpers ----

    Vector3 Offset => new(dragOffset * OffsetUnit, 0);

    static DragPose PoseOf(Transform t) => new(t.LocalPosition, t.LocalScale, t.LocalEulerAngles, t.SiblingIndex);

    /// <summary>Where the pointer meets the element's plane; an overlay canvas's world is the screen itself.</summary>
    Vector3 PointerWorldPoint(RectTransform target, Vector2 screen)
    {
        var canvas = Canvas.FindCanvas(target);
        var camera = canvas is not null && canvas.RootCanvas.RenderMode == RenderMode.ScreenSpaceOverlay ? null : rayCastCamera;
        if (camera is { IsDestroyed: true }) camera = null;
        // When the pointer's ray misses the element's plane, the element's current position stands
        // in for the point.
        return RectTransformUtility.ScreenPointToWorldPointInRectangle(target, screen, camera, out var world) ? world : target.Position;
    }

    void KeepDrawingParent(RectTransform target)
    {
        // The node wins over the name. Comparing names first spares the scene search on later drag
        // events, and the IsChildOf test prevents hanging the element under its own descendant.
        if (dragingParentNode is { IsDestroyed: false } node)
        {
            if (target.Parent != node) target.SetParent(node, true);
        }
        else if (!string.IsNullOrEmpty(dragingParent) && target.Parent?.Name != dragingParent &&
                 SceneObject.Find(dragingParent) is { } named && named.Transform != target && !named.Transform.IsChildOf(target))
            target.SetParent(named.Transform, true);
    }

    void GiveBackParent(RectTransform target)
    {
        // If the old parent was destroyed during the carry, the element stays under its current
        // one.
        if (_prevParent is { IsDestroyed: false } parent && target.Parent != parent) target.SetParent(parent, true);
    }

    void SetRaycastTarget(bool on)
    {
        // Acts on the graphic of this component's object, which need not be dragTarget; without a
        // graphic it does nothing.
        if (GetComponent<Graphic>() is { } graphic) graphic.RaycastTarget = on;
    }
}
