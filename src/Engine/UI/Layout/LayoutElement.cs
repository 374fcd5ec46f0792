/*
 * Stores layout sizes set by hand and hands them to the layout calculation through ILayoutElement.
 * Each setter, and enabling or disabling the component, queues a rebuild of the surrounding
 * layout, which runs later with the pending canvas rebuilds.
 */
namespace Pinwheel.UI;

/// <summary>Gives an element its own layout sizes (negative: not given), or takes it out of its parent's layout.</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement, ILayoutIgnorer
{
    [Stored] bool _ignoreLayout;
    [Stored] float _minWidth = -1, _minHeight = -1;
    [Stored] float _preferredWidth = -1, _preferredHeight = -1;
    [Stored] float _flexibleWidth = -1, _flexibleHeight = -1;
    /// <summary>
    /// Starts above the priority 0 that Image and LayoutGroup report, so values given here win over
    /// theirs on the same object.
    /// </summary>
    [Stored] int _layoutPriority = 1;

    public bool IgnoreLayout { get => _ignoreLayout; set => Set(ref _ignoreLayout, value); }
    public float MinWidth { get => _minWidth; set => Set(ref _minWidth, value); }
    public float MinHeight { get => _minHeight; set => Set(ref _minHeight, value); }
    public float PreferredWidth { get => _preferredWidth; set => Set(ref _preferredWidth, value); }
    public float PreferredHeight { get => _preferredHeight; set => Set(ref _preferredHeight, value); }
    public float FlexibleWidth { get => _flexibleWidth; set => Set(ref _flexibleWidth, value); }
    public float FlexibleHeight { get => _flexibleHeight; set => Set(ref _flexibleHeight, value); }
    public int LayoutPriority { get => _layoutPriority; set => Set(ref _layoutPriority, value); }

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    protected override void OnEnable() => MarkParentLayout();
    protected override void OnDisable() => MarkParentLayout();

    /// <summary>
    /// The field is written even when the value is unchanged, and a rebuild is requested each time.
    /// </summary>
    void Set<T>(ref T field, T value)
    {
        field = value;
        MarkParentLayout();
    }

    void MarkParentLayout()
    {
        // MarkForRebuild climbs to the topmost enabled layout group in the chain and queues
        // nothing if neither the parent nor this object controls layout.
        if (Transform is RectTransform rect) UiSystem.Of(SceneObject.Engine).Layout.MarkForRebuild(rect);
    }
}
