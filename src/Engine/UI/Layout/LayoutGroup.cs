namespace Pinwheel.UI;

/// <summary>
/// Base of the layout groups: places the active children of its rectangle (those not ignoring layout)
/// inside the padding, aligned by <see cref="ChildAlignment"/>, and reports the sizes its children need.
/// Disabling it leaves the children where they are.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutGroup, IRectDimensionsListener
{
    [Stored] RectOffset _padding;
    [Stored] TextAnchor _childAlignment = TextAnchor.UpperLeft;

    readonly List<RectTransform> _children = new();
    readonly float[] _totalMin = new float[2], _totalPreferred = new float[2], _totalFlexible = new float[2];
    int _childSignature;
    bool _remembered;

    public RectOffset Padding { get => _padding; set { _padding = value; SetDirty(); } }
    public TextAnchor ChildAlignment { get => _childAlignment; set { _childAlignment = value; SetDirty(); } }

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    /// <summary>The children laid out in the last calculation.</summary>
    protected IReadOnlyList<RectTransform> RectChildren => _children;

    public float MinWidth => _totalMin[0];
    public float PreferredWidth => _totalPreferred[0];
    public float FlexibleWidth => _totalFlexible[0];
    public float MinHeight => _totalMin[1];
    public float PreferredHeight => _totalPreferred[1];
    public float FlexibleHeight => _totalFlexible[1];
    public int LayoutPriority => 0;

    public virtual void CalculateLayoutInputHorizontal()
    {
        _children.Clear();
        foreach (var child in RectTransform.Children)
        {
            if (child is not RectTransform rect || !rect.SceneObject.ActiveInHierarchy) continue;
            if (IgnoresLayout(rect)) continue;
            _children.Add(rect);
        }
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    static bool IgnoresLayout(RectTransform rect)
    {
        foreach (var c in rect.SceneObject.Components)
            if (c is ILayoutIgnorer { IgnoreLayout: true } && c is not Behaviour { IsActiveAndEnabled: false }) return true;
        return false;
    }

    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        _totalMin[axis] = totalMin;
        _totalPreferred[axis] = totalPreferred;
        _totalFlexible[axis] = totalFlexible;
    }

    protected float GetTotalMinSize(int axis) => _totalMin[axis];
    protected float GetTotalPreferredSize(int axis) => _totalPreferred[axis];
    protected float GetTotalFlexibleSize(int axis) => _totalFlexible[axis];

    /// <summary>0, 0.5 or 1: where content sits along the axis (left to right; top to bottom).</summary>
    protected float GetAlignmentOnAxis(int axis) =>
        axis == 0 ? (int)_childAlignment % 3 * 0.5f : (int)_childAlignment / 3 * 0.5f;

    /// <summary>Where content of the given size starts along the axis, from the left or top edge.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? _padding.Horizontal : _padding.Vertical);
        float surplus = RectTransform.Rect.Size[axis] - required;
        return (axis == 0 ? _padding.Left : _padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child <paramref name="position"/> in from the left (axis 0) or top (axis 1) edge, keeping its size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float position) =>
        SetChildAlongAxis(child, axis, position, child.SizeDelta[axis]);

    protected static void SetChildAlongAxis(RectTransform child, int axis, float position, float size) =>
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectEdge.Left : RectEdge.Top, position, size);

    public void SetDirty()
    {
        if (!IsDestroyed && IsActiveAndEnabled) UiSystem.Of(SceneObject.Engine).Layout.MarkForRebuild(RectTransform);
    }

    protected override void OnEnable()
    {
        _remembered = false;
        UiSystem.Of(SceneObject.Engine).Layout.Track(this);
        SetDirty();
    }

    protected override void OnDisable()
    {
        var layout = UiSystem.Of(SceneObject.Engine).Layout;
        layout.Untrack(this);
        // The layout this group sits in loses an element.
        if (Transform.Parent is RectTransform parent) layout.MarkForRebuild(parent);
    }

    public void OnRectDimensionsChanged() => SetDirty();

    // ---- noticing changes among the children without being told ----

    internal bool ChildrenChanged() => IsActiveAndEnabled && (!_remembered || ChildSignature() != _childSignature);

    internal void RememberChildren()
    {
        if (!IsActiveAndEnabled) return;
        _childSignature = ChildSignature();
        _remembered = true;
    }

    int ChildSignature()
    {
        var hash = new HashCode();
        var rect = RectTransform;
        for (int i = 0; i < rect.ChildCount; i++)
        {
            var child = rect.GetChild(i);
            hash.Add(child.InstanceId);
            hash.Add(child.SceneObject.ActiveSelf);
            if (child is RectTransform r)
            {
                hash.Add(r.SizeDelta);
                hash.Add(r.LocalScale);
            }
        }
        return hash.ToHashCode();
    }
}
