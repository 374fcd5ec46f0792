using System.Numerics;

namespace Pinwheel.UI;

public enum RectAxis { Horizontal = 0, Vertical = 1 }

public enum RectEdge { Left, Right, Top, Bottom }

/// <summary>Told when the rectangle of its object's rect transform changes size or place.</summary>
public interface IRectDimensionsListener
{
    void OnRectDimensionsChanged();
}

/// <summary>
/// The transform of a UI element: a rectangle placed inside the parent's rectangle by anchors (fractions of
/// the parent's rectangle, min and max), a pivot (fraction of its own rectangle), an anchored position (of the
/// pivot, from the point the anchors give) and a size delta (the size minus the distance between the anchors).
/// Under a parent without a rectangle the anchors all meet at the parent's origin.
/// The anchored position is what is kept when the parent's rectangle changes or when the element moves to
/// another parent without keeping its world pose; writing the local or world position moves it. Copies and
/// templates place the element by its stored anchored position (a template's position gives only its z).
/// </summary>
public sealed class RectTransform : Transform
{
    [Stored] Vector2 _anchorMin = new(0.5f, 0.5f);
    [Stored] Vector2 _anchorMax = new(0.5f, 0.5f);
    [Stored] Vector2 _pivot = new(0.5f, 0.5f);
    [Stored] Vector2 _sizeDelta = new(100, 100);
    [Stored] Vector2 _anchoredPosition;
    // The local x and y last brought in line with the anchored position: a different local position means
    // the transform was moved directly. NaN until the first alignment.
    Vector2 _alignedLocal = new(float.NaN, float.NaN);
    Rect _notifiedRect = new(float.NaN, 0, 0, 0);

    /// <summary>The rect transform of the object, replacing its plain transform first when it has none.</summary>
    public static RectTransform Of(SceneObject obj) => obj.Transform as RectTransform ?? obj.AddComponent<RectTransform>();

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { if (_anchorMin != value) { _anchorMin = CheckFinite(value, "anchor min"); Reflow(); } }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { if (_anchorMax != value) { _anchorMax = CheckFinite(value, "anchor max"); Reflow(); } }
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set { if (_pivot != value) { _pivot = CheckFinite(value, "pivot"); Reflow(); } }
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { if (_sizeDelta != value) { _sizeDelta = CheckFinite(value, "size delta"); Reflow(); } }
    }

    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set { if (_anchoredPosition != value) { _anchoredPosition = CheckFinite(value, "anchored position"); Realign(); } }
    }

    /// <summary>The lower left corner relative to the lower left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var change = CheckFinite(value, "offset min") - OffsetMin;
            Set(_sizeDelta - change, _anchoredPosition + change * (Vector2.One - _pivot));
        }
    }

    /// <summary>The upper right corner relative to the upper right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var change = CheckFinite(value, "offset max") - OffsetMax;
            Set(_sizeDelta + change, _anchoredPosition + change * _pivot);
        }
    }

    /// <summary>The rectangle in local space: the pivot is the origin.</summary>
    public Rect Rect
    {
        get
        {
            var size = (_anchorMax - _anchorMin) * ParentRect.Size + _sizeDelta;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    Rect ParentRect => Parent is RectTransform parent ? parent.Rect : default;

    /// <summary>Where the anchors put the pivot before the anchored position is added, in the parent's space.</summary>
    Vector2 AnchorReference
    {
        get
        {
            var parent = ParentRect;
            var min = parent.Position + _anchorMin * parent.Size;
            var max = parent.Position + _anchorMax * parent.Size;
            return min + (max - min) * _pivot;
        }
    }

    /// <summary>Corners in local space: bottom left, top left, top right, bottom right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("the span must hold four corners", nameof(corners));
        var r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0);
        corners[1] = new Vector3(r.XMin, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.YMin, 0);
    }

    /// <summary>Corners in world space, in the order of <see cref="GetLocalCorners"/>.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        var m = LocalToWorld;
        for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        int a = (int)axis;
        var delta = _sizeDelta;
        delta[a] = size - ParentRect.Size[a] * (_anchorMax[a] - _anchorMin[a]);
        SizeDelta = delta;
    }

    /// <summary>Anchors the element to one edge of the parent, <paramref name="inset"/> away from it, with the given size (layouts use this).</summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        int axis = edge is RectEdge.Top or RectEdge.Bottom ? 1 : 0;
        bool fromEnd = edge is RectEdge.Top or RectEdge.Right;
        float anchor = fromEnd ? 1 : 0;
        var anchorMin = _anchorMin; anchorMin[axis] = anchor;
        var anchorMax = _anchorMax; anchorMax[axis] = anchor;
        var sizeDelta = _sizeDelta; sizeDelta[axis] = size;
        var position = _anchoredPosition;
        position[axis] = fromEnd ? -inset - size * (1 - _pivot[axis]) : inset + size * _pivot[axis];
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        Set(sizeDelta, position);
    }

    void Set(Vector2 sizeDelta, Vector2 anchoredPosition)
    {
        _sizeDelta = sizeDelta;
        _anchoredPosition = anchoredPosition;
        Reflow();
    }

    // ---- keeping the local position, the anchored position and the rectangles in line ----

    /// <summary>The anchors, pivot, size or the parent's rectangle changed: place the element again and tell who cares.</summary>
    void Reflow()
    {
        Realign();
        var rect = Rect;
        if (rect == _notifiedRect) return;
        _notifiedRect = rect;
        NotifyDimensionsChanged();
        foreach (var child in Children)
            if (child is RectTransform r) r.Reflow();
    }

    void Realign()
    {
        var target = AnchorReference + _anchoredPosition;
        _alignedLocal = target;
        var local = LocalPosition;
        if (local.X != target.X || local.Y != target.Y) LocalPosition = new Vector3(target, local.Z);
    }

    protected override void OnWorldChanged()
    {
        var local = LocalPosition;
        if (local.X == _alignedLocal.X && local.Y == _alignedLocal.Y) return;
        bool fresh = float.IsNaN(_alignedLocal.X);
        _alignedLocal = new Vector2(local.X, local.Y);
        _anchoredPosition = _alignedLocal - AnchorReference;
        // A rect transform that has just replaced a plain one: the children's anchored positions now refer to it.
        if (fresh)
            foreach (var child in Children)
                if (child is RectTransform r) r.KeepLocalPosition();
    }

    void KeepLocalPosition()
    {
        var local = LocalPosition;
        _alignedLocal = new Vector2(local.X, local.Y);
        _anchoredPosition = _alignedLocal - AnchorReference;
    }

    /// <summary>Copies and templates write the anchored position and the rest; the local position follows from them.</summary>
    protected override void OnStoredStateWritten() => Reflow();

    protected override void OnParentChanged(bool keptWorldPose)
    {
        if (keptWorldPose) KeepLocalPosition();
        Reflow();
        UiSystem.HierarchyChanged(SceneObject.Engine);
    }

    protected override void OnSiblingOrderChanged() => UiSystem.HierarchyChanged(SceneObject.Engine);

    void NotifyDimensionsChanged()
    {
        if (IsDestroyed) return;
        foreach (var c in SceneObject.Components)
            if (c is IRectDimensionsListener listener && c is not Behaviour { IsActiveAndEnabled: false } && !c.IsDestroyed)
                listener.OnRectDimensionsChanged();
    }

    static Vector2 CheckFinite(Vector2 v, string what) =>
        float.IsFinite(v.X) && float.IsFinite(v.Y) ? v : throw new ArgumentException($"{what} must be finite, got {v}");
}
