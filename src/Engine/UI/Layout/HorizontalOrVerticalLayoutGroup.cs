/*
 * Sizes and positions the children of a row or column, using one pair of axis-generic methods
 * where axis 0 is width and 1 is height. The layout rebuilder first calls the horizontal
 * calculation, which collects the children and stores their summed or largest sizes, then the
 * horizontal placement, which reads those totals back; the vertical pair follows. Each placement
 * therefore relies on the calculation for the same axis having just run. The two sealed classes at
 * the end only choose which axis the children are stacked along.
 */
namespace Pinwheel.UI;

/// <summary>
/// Lays children out in a row or a column with spacing. Along the other axis each child fills or is aligned
/// in the inner height (width). With "control child size" the group sets the children's sizes from their
/// minimum, preferred and flexible sizes; otherwise they keep their own. "Force expand" gives every child
/// a flexible share of at least 1, so spare room is shared out.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [Stored] float _spacing;
    [Stored] bool _childForceExpandWidth = true;
    [Stored] bool _childForceExpandHeight = true;
    [Stored] bool _childControlWidth = true;
    [Stored] bool _childControlHeight = true;

    public float Spacing { get => _spacing; set { _spacing = value; SetDirty(); } }
    public bool ChildForceExpandWidth { get => _childForceExpandWidth; set { _childForceExpandWidth = value; SetDirty(); } }
    public bool ChildForceExpandHeight { get => _childForceExpandHeight; set { _childForceExpandHeight = value; SetDirty(); } }
    public bool ChildControlWidth { get => _childControlWidth; set { _childControlWidth = value; SetDirty(); } }
    public bool ChildControlHeight { get => _childControlHeight; set { _childControlHeight = value; SetDirty(); } }

    protected abstract bool IsVertical { get; }

    public override void CalculateLayoutInputHorizontal()
    {
        // The base call refills RectChildren, which the vertical calculation and both placements
        // reuse, so it has to come before the totals.
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, IsVertical);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, IsVertical);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, IsVertical);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, IsVertical);

    void CalcAlongAxis(int axis, bool isVertical)
    {
        float padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        bool controlSize = axis == 0 ? _childControlWidth : _childControlHeight;
        bool forceExpand = axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;
        float totalMin = padding, totalPreferred = padding, totalFlexible = 0;
        // True when the axis runs across the stacking direction, such as width in a column; sizes
        // there take the largest child instead of a sum.
        bool alongOtherAxis = isVertical ^ (axis == 1);
        foreach (var child in RectChildren)
        {
            var (min, preferred, flexible) = GetChildSizes(child, axis, controlSize, forceExpand);
            if (alongOtherAxis)
            {
                totalMin = Math.Max(min + padding, totalMin);
                totalPreferred = Math.Max(preferred + padding, totalPreferred);
                totalFlexible = Math.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + _spacing;
                totalPreferred += preferred + _spacing;
                totalFlexible += flexible;
            }
        }
        // The loop adds spacing after each child, so the last one is taken off. Padding 10,
        // spacing 5 and minimums 20 and 30 give 10 + 25 + 35 - 5 = 65.
        if (!alongOtherAxis && RectChildren.Count > 0)
        {
            totalMin -= _spacing;
            totalPreferred -= _spacing;
        }
        // Preferred is raised to at least the minimum, so the interpolation range in
        // SetChildrenAlongAxis is never negative.
        SetLayoutInputForAxis(totalMin, Math.Max(totalMin, totalPreferred), totalFlexible, axis);
    }

    void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        float size = RectTransform.Rect.Size[axis];
        bool controlSize = axis == 0 ? _childControlWidth : _childControlHeight;
        bool forceExpand = axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;
        float padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        float alignment = GetAlignmentOnAxis(axis);
        if (isVertical ^ (axis == 1))
        {
            float inner = size - padding;
            foreach (var child in RectChildren)
            {
                var (min, preferred, flexible) = GetChildSizes(child, axis, controlSize, forceExpand);
                // A flexible child may grow to the inner size, others stop at preferred, and
                // neither goes below min. With size 100 and padding 20, a child preferring 30 gets
                // 80 if flexible, else 30.
                float required = Math.Clamp(inner, min, flexible > 0 ? size : preferred);
                float start = GetStartOffset(axis, required);
                if (controlSize) SetChildAlongAxis(child, axis, start, required);
                else SetChildAlongAxis(child, axis, start + (required - child.SizeDelta[axis]) * alignment);
            }
            return;
        }

        float position = axis == 0 ? Padding.Left : Padding.Top;
        float flexibleMultiplier = 0;
        float surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0)
        {
            // Nothing can absorb the surplus, so the whole block shifts by the alignment.
            // GetStartOffset adds padding itself, hence the subtraction. Size 200, preferred 120
            // including padding of 10 per side, centred: 10 + 80 * 0.5 = 50.
            if (GetTotalFlexibleSize(axis) == 0) position = GetStartOffset(axis, GetTotalPreferredSize(axis) - padding);
            else flexibleMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        float minToPreferred = 0;
        // How far children grow from min towards preferred: size 100 between totals 60 and 140
        // gives 0.5. Below the total minimum it clamps to 0 and the children overflow; the
        // inequality test avoids dividing by zero.
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
            minToPreferred = Math.Clamp((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)), 0f, 1f);
        foreach (var child in RectChildren)
        {
            var (min, preferred, flexible) = GetChildSizes(child, axis, controlSize, forceExpand);
            float childSize = min + (preferred - min) * minToPreferred + flexible * flexibleMultiplier;
            // An uncontrolled child keeps its size and is aligned within the slot computed for it;
            // the next position advances by the slot, not by the child's own size.
            if (controlSize) SetChildAlongAxis(child, axis, position, childSize);
            else SetChildAlongAxis(child, axis, position + (childSize - child.SizeDelta[axis]) * alignment);
            position += childSize + _spacing;
        }
    }

    static (float Min, float Preferred, float Flexible) GetChildSizes(RectTransform child, int axis, bool controlSize, bool forceExpand)
    {
        float min, preferred, flexible;
        if (!controlSize)
        {
            // Equal min and preferred mean an uncontrolled child's slot is never squeezed below
            // its current size.
            min = preferred = child.SizeDelta[axis];
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // This also applies to uncontrolled children: their slot grows while they do not, so the
        // spare room ends up around them.
        if (forceExpand) flexible = Math.Max(flexible, 1);
        return (min, preferred, flexible);
    }
}

/// <summary>Children in a row, left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => false;
}

/// <summary>Children in a column, top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => true;
}
