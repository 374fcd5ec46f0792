namespace Pinwheel.UI;

/// <summary>The layout sizes of a rectangle: from the enabled layout elements on its object, by priority.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) =>
        axis == 0 ? GetProperty(rect, e => e.MinWidth) : GetProperty(rect, e => e.MinHeight);

    /// <summary>Never less than the minimum size.</summary>
    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0
        ? Math.Max(GetProperty(rect, e => e.MinWidth), GetProperty(rect, e => e.PreferredWidth))
        : Math.Max(GetProperty(rect, e => e.MinHeight), GetProperty(rect, e => e.PreferredHeight));

    public static float GetFlexibleSize(RectTransform rect, int axis) =>
        axis == 0 ? GetProperty(rect, e => e.FlexibleWidth) : GetProperty(rect, e => e.FlexibleHeight);

    /// <summary>The value of the highest-priority elements that give one (the largest among equals), else 0.</summary>
    static float GetProperty(RectTransform rect, Func<ILayoutElement, float> property)
    {
        float value = 0;
        int priority = int.MinValue;
        foreach (var c in rect.SceneObject.Components)
        {
            if (c is not ILayoutElement element || c is Behaviour { IsActiveAndEnabled: false }) continue;
            float v = property(element);
            if (v < 0) continue;
            if (element.LayoutPriority > priority)
            {
                priority = element.LayoutPriority;
                value = v;
            }
            else if (element.LayoutPriority == priority && v > value) value = v;
        }
        return value;
    }
}
