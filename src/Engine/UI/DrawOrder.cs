using Pinwheel.Rendering;

namespace Pinwheel.UI;

/// <summary>
/// The frame's drawing order of every graphic on an enabled canvas. Sorting canvases (root canvases and
/// nested ones that override sorting) are ordered by camera (camera canvases by camera depth, overlays
/// after all of them), then sorting layer, order, nesting and age; inside each, graphics follow the hierarchy
/// depth first, nested canvases that do not override sorting included. Raycast results are ordered by the
/// same index, so what draws on top is hit first.
/// </summary>
sealed class DrawOrder
{
    public readonly record struct Entry(Graphic Graphic, Canvas Canvas, Canvas SortingCanvas, float Alpha);

    /// <summary>A run of entries drawn by one sorting canvas.</summary>
    public readonly record struct Section(Canvas SortingCanvas, int Start, int Count);

    readonly List<Entry> _entries = new();
    readonly List<Section> _sections = new();
    readonly List<Canvas> _sorting = new();

    public IReadOnlyList<Entry> Entries => _entries;
    public IReadOnlyList<Section> Sections => _sections;

    public void Build(IReadOnlyList<Canvas> canvases)
    {
        foreach (var e in _entries) e.Graphic.DepthInCanvas = e.Graphic.FrameDrawIndex = -1;
        _entries.Clear();
        _sections.Clear();
        _sorting.Clear();
        // By index: a foreach over the interface would box its enumerator every frame.
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i] is { IsActiveAndEnabled: true } c && (c.OverrideSorting || c.IsRootCanvas)) _sorting.Add(c);
        _sorting.Sort(CompareSorting);
        foreach (var canvas in _sorting)
        {
            int start = _entries.Count;
            Visit(canvas.Transform, canvas, canvas, CanvasGroup.AlphaAt(canvas.Transform.Parent), start, isStart: true);
            if (_entries.Count > start) _sections.Add(new Section(canvas, start, _entries.Count - start));
        }
    }

    void Visit(Transform t, Canvas canvas, Canvas sorting, float alpha, int sectionStart, bool isStart)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        if (!isStart && obj.GetComponent<Canvas>() is { IsActiveAndEnabled: true } nested)
        {
            if (nested.OverrideSorting) return;
            canvas = nested;
        }
        var components = obj.Components;
        bool ignoreParents = false;
        float own = 1;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is CanvasGroup { IsActiveAndEnabled: true } group)
            {
                own *= group.Alpha;
                ignoreParents |= group.IgnoreParentGroups;
            }
        alpha = ignoreParents ? own : alpha * own;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic { IsActiveAndEnabled: true } graphic) continue;
            graphic.DepthInCanvas = _entries.Count - sectionStart;
            graphic.FrameDrawIndex = _entries.Count;
            _entries.Add(new Entry(graphic, canvas, sorting, alpha));
        }
        // Indexed loops: this runs over every UI object each frame and must not allocate.
        for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i), canvas, sorting, alpha, sectionStart, isStart: false);
    }

    static int CompareSorting(Canvas a, Canvas b)
    {
        var ca = a.EventCamera;
        var cb = b.EventCamera;
        if ((ca is null) != (cb is null)) return ca is null ? 1 : -1;
        if (ca is not null && cb is not null && ca != cb)
        {
            int byDepth = ca.Depth.CompareTo(cb.Depth);
            if (byDepth != 0) return byDepth;
        }
        int byLayer = SortingLayer.GetLayerValueFromId(a.SortingLayerId).CompareTo(SortingLayer.GetLayerValueFromId(b.SortingLayerId));
        if (byLayer != 0) return byLayer;
        int byOrder = a.SortingOrder.CompareTo(b.SortingOrder);
        if (byOrder != 0) return byOrder;
        if (a.RootCanvas == b.RootCanvas)
        {
            int byNesting = Nesting(a).CompareTo(Nesting(b));
            if (byNesting != 0) return byNesting;
        }
        return a.Sequence.CompareTo(b.Sequence);
    }

    static int Nesting(Canvas c)
    {
        int n = 0;
        for (var p = c.ParentCanvas; p is not null; p = p.ParentCanvas) n++;
        return n;
    }
}
