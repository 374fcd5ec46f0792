namespace Pinwheel.UI;

/// <summary>Where content sits inside a rectangle: rows upper, middle, lower; columns left, centre, right.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>The stages of a canvas rebuild, run in this order after all updates.</summary>
public enum CanvasUpdate { Prelayout, Layout, PostLayout }

/// <summary>Something that takes part in a canvas rebuild (layout roots, scroll views).</summary>
public interface ICanvasElement
{
    Transform Transform { get; }
    bool IsDestroyed { get; }
    void Rebuild(CanvasUpdate stage);
}

/// <summary>
/// Sizes an element asks a layout for: minimum, preferred and flexible (a share of the space left over),
/// per axis; negative means "not given". Inputs are calculated children first, horizontal before vertical.
/// </summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    /// <summary>Among several elements on one object, the values of the highest priority count.</summary>
    int LayoutPriority { get; }
}

/// <summary>Places and sizes rect transforms; horizontal first, parents before children.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>A controller that lays out its children (as opposed to sizing its own rectangle).</summary>
public interface ILayoutGroup : ILayoutController;

/// <summary>An element that layout groups leave alone when <see cref="IgnoreLayout"/> is set.</summary>
public interface ILayoutIgnorer
{
    bool IgnoreLayout { get; }
}

/// <summary>Padding inside a rectangle, in canvas units.</summary>
public struct RectOffset
{
    public int Left, Right, Top, Bottom;

    public RectOffset(int left, int right, int top, int bottom) { Left = left; Right = right; Top = top; Bottom = bottom; }

    public readonly int Horizontal => Left + Right;
    public readonly int Vertical => Top + Bottom;
}
