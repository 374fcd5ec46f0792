using System.Numerics;
using Pinwheel.Rendering;

namespace Pinwheel.UI;

public enum ScrollMovementType
{
    /// <summary>The content can be moved anywhere.</summary>
    Unrestricted,
    /// <summary>The content can be pulled past its edges with growing resistance and springs back.</summary>
    Elastic,
    /// <summary>The content stops at its edges.</summary>
    Clamped,
}

/// <summary>
/// Moves a content rectangle inside a viewport (its own rectangle unless set) by dragging and with the
/// wheel. While dragged, the content follows the pointer (with rubber-band resistance past the edges when
/// elastic); let go, it keeps its speed and slows down by the deceleration rate per second, and an elastic
/// view springs back inside its edges. The begin-drag, drag, end-drag, per-frame and post-layout steps are
/// overridable, so that views built on this one (a paged view) can add their own behaviour around them.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler,
    IScrollHandler, ICanvasElement, IRectDimensionsListener
{
    [Stored] RectTransform? _content;
    [Stored] RectTransform? _viewport;
    [Stored] bool _horizontal = true;
    [Stored] bool _vertical = true;
    [Stored] ScrollMovementType _movementType = ScrollMovementType.Elastic;
    [Stored] float _elasticity = 0.1f;
    [Stored] bool _inertia = true;
    [Stored] float _decelerationRate = 0.135f;
    [Stored] float _scrollSensitivity = 1;
    [Stored] UiEvent<Vector2> _onValueChanged = new();

    Vector2 _velocity, _pointerStartLocalCursor, _contentStartPosition, _previousPosition;
    Bounds _viewBounds, _contentBounds, _previousViewBounds, _previousContentBounds;
    bool _dragging, _scrolling;

    public RectTransform? Content { get => _content; set { _content = value; SetDirty(); } }
    /// <summary>The visible area; null: the scroll view's own rectangle.</summary>
    public RectTransform? Viewport { get => _viewport; set { _viewport = value; SetDirty(); } }
    public bool Horizontal { get => _horizontal; set => _horizontal = value; }
    public bool Vertical { get => _vertical; set => _vertical = value; }
    public ScrollMovementType MovementType { get => _movementType; set => _movementType = value; }
    /// <summary>Seconds the elastic spring-back takes, roughly.</summary>
    public float Elasticity { get => _elasticity; set => _elasticity = value; }
    public bool Inertia { get => _inertia; set => _inertia = value; }
    /// <summary>Share of the speed kept after one second (0 stops at once, 1 never slows).</summary>
    public float DecelerationRate { get => _decelerationRate; set => _decelerationRate = value; }
    public float ScrollSensitivity { get => _scrollSensitivity; set => _scrollSensitivity = value; }
    /// <summary>Raised with the normalised position whenever the content or the bounds moved.</summary>
    public UiEvent<Vector2> OnValueChanged => _onValueChanged;

    /// <summary>Canvas units per second.</summary>
    public Vector2 Velocity { get => _velocity; set => _velocity = value; }

    public RectTransform RectTransform => RectTransform.Of(SceneObject);
    protected RectTransform ViewRect => _viewport ?? RectTransform;

    public void StopMovement() => _velocity = Vector2.Zero;

    // ---- normalised position: 0 shows the left (bottom) end of the content, 1 the right (top) end ----

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        float hidden = _contentBounds.Size[axis] - _viewBounds.Size[axis];
        if (hidden <= 1e-4f) return _viewBounds.Min[axis] > _contentBounds.Min[axis] ? 1 : 0;
        return (_viewBounds.Min[axis] - _contentBounds.Min[axis]) / hidden;
    }

    void SetNormalizedPosition(float value, int axis)
    {
        if (_content is null) return;
        UpdateBounds();
        float hidden = _contentBounds.Size[axis] - _viewBounds.Size[axis];
        float contentMin = _viewBounds.Min[axis] - value * hidden;
        var local = _content.LocalPosition;
        float target = local[axis] + contentMin - _contentBounds.Min[axis];
        if (MathF.Abs(local[axis] - target) > 0.01f)
        {
            local[axis] = target;
            _content.LocalPosition = local;
            _velocity[axis] = 0;
            UpdateBounds();
        }
    }

    // ---- pointer steps ----

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left) _velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !CanMove) return;
        UpdateBounds();
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out _pointerStartLocalCursor)) return;
        _contentStartPosition = _content!.AnchoredPosition;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.Button != PointerButton.Left || !CanMove) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out var cursor)) return;
        UpdateBounds();
        var position = _contentStartPosition + cursor - _pointerStartLocalCursor;
        var offset = CalculateOffset(position - _content!.AnchoredPosition);
        position += offset;
        if (_movementType == ScrollMovementType.Elastic)
        {
            if (offset.X != 0) position.X -= RubberDelta(offset.X, _viewBounds.Size.X);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, _viewBounds.Size.Y);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left) _dragging = false;
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!CanMove) return;
        UpdateBounds();
        var delta = eventData.ScrollDelta;
        // The wheel moves up for positive y, which shows content further up: the content moves down.
        delta.Y = -delta.Y;
        if (_vertical && !_horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        if (_horizontal && !_vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0;
        }
        if (eventData.IsScrolling) _scrolling = true;
        var position = _content!.AnchoredPosition + delta * _scrollSensitivity;
        if (_movementType == ScrollMovementType.Clamped) position += CalculateOffset(position - _content.AnchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    /// <summary>Moves the content, along the enabled axes only.</summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        var current = _content!.AnchoredPosition;
        if (!_horizontal) position.X = current.X;
        if (!_vertical) position.Y = current.Y;
        if (position == current) return;
        _content.AnchoredPosition = position;
        UpdateBounds();
    }

    bool CanMove => IsActiveAndEnabled && _content is not null && !_content.IsDestroyed;

    // ---- the per-frame step: spring back, inertia, velocity while dragging ----

    protected override void OnAfterUpdate()
    {
        if (_content is null || _content.IsDestroyed) return;
        UpdateBounds();
        float dt = Time.UnscaledDelta;
        var offset = CalculateOffset(Vector2.Zero);
        if (dt > 0)
        {
            if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
            {
                var position = _content.AnchoredPosition;
                for (int axis = 0; axis < 2; axis++)
                {
                    float speed = _velocity[axis];
                    if (_movementType == ScrollMovementType.Elastic && offset[axis] != 0)
                    {
                        float smoothTime = _scrolling ? _elasticity * 3 : _elasticity;
                        position[axis] = SmoothDamp(position[axis], position[axis] + offset[axis], ref speed, smoothTime, dt);
                        if (MathF.Abs(speed) < 1) speed = 0;
                        // The spring's last fraction of a unit would creep on for seconds: settle on the edge.
                        if (speed == 0 && MathF.Abs(offset[axis]) < 0.5f) position[axis] = _content.AnchoredPosition[axis] + offset[axis];
                    }
                    else if (_inertia)
                    {
                        speed *= MathF.Pow(_decelerationRate, dt);
                        if (MathF.Abs(speed) < 1) speed = 0;
                        position[axis] += speed * dt;
                    }
                    else speed = 0;
                    _velocity[axis] = speed;
                }
                if (_movementType == ScrollMovementType.Clamped)
                {
                    offset = CalculateOffset(position - _content.AnchoredPosition);
                    position += offset;
                }
                SetContentAnchoredPosition(position);
            }
            if (_dragging && _inertia)
            {
                var newVelocity = (_content.AnchoredPosition - _previousPosition) / dt;
                _velocity = Vector2.Lerp(_velocity, newVelocity, Math.Min(1, dt * 10));
            }
        }
        if (_viewBounds != _previousViewBounds || _contentBounds != _previousContentBounds || _content.AnchoredPosition != _previousPosition)
        {
            _onValueChanged.Invoke(NormalizedPosition);
            UpdatePreviousData();
        }
        _scrolling = false;
    }

    // ---- rebuilds ----

    /// <summary>After the layout: the bounds are measured afresh.</summary>
    public virtual void Rebuild(CanvasUpdate stage)
    {
        if (stage != CanvasUpdate.PostLayout) return;
        UpdateBounds();
        UpdatePreviousData();
    }

    public void OnRectDimensionsChanged() => SetDirty();

    protected void SetDirty()
    {
        if (!IsDestroyed && IsActiveAndEnabled) UiSystem.Of(SceneObject.Engine).Layout.Register(this);
    }

    protected override void OnEnable() => SetDirty();

    protected override void OnDisable()
    {
        _dragging = false;
        _scrolling = false;
        _velocity = Vector2.Zero;
    }

    void UpdatePreviousData()
    {
        _previousPosition = _content?.AnchoredPosition ?? Vector2.Zero;
        _previousViewBounds = _viewBounds;
        _previousContentBounds = _contentBounds;
    }

    // ---- bounds, in the viewport's space ----

    protected void UpdateBounds()
    {
        var view = ViewRect.Rect;
        _viewBounds = Bounds.FromMinMax(new Vector3(view.XMin, view.YMin, 0), new Vector3(view.XMax, view.YMax, 0));
        if (_content is null) return;
        Span<Vector3> corners = stackalloc Vector3[4];
        _content.GetWorldCorners(corners);
        var toView = ViewRect.WorldToLocal;
        for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], toView);
        var content = Bounds.Enclosing(corners);
        // Content smaller than the view is treated as the view's size, placed by its pivot.
        var size = content.Size;
        var centre = content.Center;
        var excess = _viewBounds.Size - size;
        var pivot = _content.Pivot;
        if (excess.X > 0) { centre.X -= excess.X * (pivot.X - 0.5f); size.X = _viewBounds.Size.X; }
        if (excess.Y > 0) { centre.Y -= excess.Y * (pivot.Y - 0.5f); size.Y = _viewBounds.Size.Y; }
        _contentBounds = new Bounds(centre, size);
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, would have to move back to stay inside its edges.</summary>
    protected Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (_movementType == ScrollMovementType.Unrestricted) return offset;
        var min = new Vector2(_contentBounds.Min.X, _contentBounds.Min.Y);
        var max = new Vector2(_contentBounds.Max.X, _contentBounds.Max.Y);
        if (_horizontal)
        {
            min.X += delta.X;
            max.X += delta.X;
            if (min.X > _viewBounds.Min.X) offset.X = _viewBounds.Min.X - min.X;
            else if (max.X < _viewBounds.Max.X) offset.X = _viewBounds.Max.X - max.X;
        }
        if (_vertical)
        {
            min.Y += delta.Y;
            max.Y += delta.Y;
            if (max.Y < _viewBounds.Max.Y) offset.Y = _viewBounds.Max.Y - max.Y;
            else if (min.Y > _viewBounds.Min.Y) offset.Y = _viewBounds.Min.Y - min.Y;
        }
        return offset;
    }

    static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>A critically damped spring towards <paramref name="target"/>.</summary>
    static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = Math.Max(0.0001f, smoothTime);
        float omega = 2 / smoothTime;
        float x = omega * dt;
        float decay = 1 / (1 + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * decay;
        float output = target + (change + temp) * decay;
        if (target - current > 0 == output > target)
        {
            output = target;
            velocity = 0;
        }
        return output;
    }
}
