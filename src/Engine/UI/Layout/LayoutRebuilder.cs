namespace Pinwheel.UI;

/// <summary>
/// Runs the pending canvas rebuilds: layout roots (the topmost of a chain of layout groups above a changed
/// element) and registered canvas elements, through the stages pre-layout, layout and post-layout. Layout
/// groups are also checked each time for changes among their children (added, removed, activated, resized),
/// so no change has to be reported by hand. Work marked while rebuilding runs in a further pass.
/// </summary>
sealed class LayoutRebuilder
{
    const int MaxPasses = 8;

    HashSet<RectTransform> _roots = new(ReferenceEqualityComparer.Instance);
    HashSet<ICanvasElement> _elements = new(ReferenceEqualityComparer.Instance);
    readonly List<LayoutGroup> _groups = new();
    readonly List<ICanvasElement> _sortedElements = new();
    readonly List<RectTransform> _sortedRoots = new();

    public bool IsRebuilding { get; private set; }

    /// <summary>The layout that <paramref name="rect"/> belongs to is rebuilt after the updates.</summary>
    public void MarkForRebuild(RectTransform rect)
    {
        if (rect.IsDestroyed) return;
        var root = rect;
        while (root.Parent is RectTransform parent && HasEnabled<ILayoutGroup>(parent)) root = parent;
        if (root == rect && !HasEnabled<ILayoutController>(rect)) return;
        _roots.Add(root);
    }

    /// <summary>The element's <see cref="ICanvasElement.Rebuild"/> runs for every stage after the updates.</summary>
    public void Register(ICanvasElement element) => _elements.Add(element);

    public void Track(LayoutGroup group)
    {
        if (!_groups.Contains(group)) _groups.Add(group);
    }

    public void Untrack(LayoutGroup group) => _groups.Remove(group);

    public void Run()
    {
        if (IsRebuilding) return;
        IsRebuilding = true;
        try
        {
            for (int pass = 0; pass < MaxPasses; pass++)
            {
                for (int i = 0; i < _groups.Count; i++)
                    if (_groups[i].ChildrenChanged()) MarkForRebuild(_groups[i].RectTransform);
                if (_roots.Count == 0 && _elements.Count == 0) return;
                RunPass();
                foreach (var g in _groups.ToArray()) g.RememberChildren();
            }
            Log.Warning("UI", $"layout did not settle after {MaxPasses} passes; {_roots.Count + _elements.Count} rebuilds dropped");
            _roots.Clear();
            _elements.Clear();
        }
        finally
        {
            IsRebuilding = false;
        }
    }

    void RunPass()
    {
        _sortedRoots.Clear();
        _sortedRoots.AddRange(_roots);
        _sortedElements.Clear();
        _sortedElements.AddRange(_elements);
        _roots = new HashSet<RectTransform>(ReferenceEqualityComparer.Instance);
        _elements = new HashSet<ICanvasElement>(ReferenceEqualityComparer.Instance);
        _sortedRoots.Sort((a, b) => ParentCount(a).CompareTo(ParentCount(b)));
        _sortedElements.Sort((a, b) => ParentCount(a.Transform).CompareTo(ParentCount(b.Transform)));

        RebuildElements(CanvasUpdate.Prelayout);
        foreach (var root in _sortedRoots)
            if (!root.IsDestroyed && root.SceneObject.ActiveInHierarchy) Guard(() => PerformLayout(root), $"layout of '{root.Name}'");
        RebuildElements(CanvasUpdate.Layout);
        RebuildElements(CanvasUpdate.PostLayout);
    }

    void RebuildElements(CanvasUpdate stage)
    {
        foreach (var e in _sortedElements)
            if (!e.IsDestroyed) Guard(() => e.Rebuild(stage), $"{stage} rebuild of '{e.Transform.Name}'");
    }

    static void Guard(Action action, string what)
    {
        try { action(); }
        catch (Exception ex) { Log.Exception(ex, what); }
    }

    static void PerformLayout(RectTransform root)
    {
        CalculateInputs(root, horizontal: true);
        Control(root, horizontal: true);
        CalculateInputs(root, horizontal: false);
        Control(root, horizontal: false);
    }

    // Children first: a group's sizes come from its children's.
    static void CalculateInputs(RectTransform rect, bool horizontal)
    {
        if (!rect.SceneObject.ActiveInHierarchy) return;
        if (HasEnabled<ILayoutGroup>(rect))
            foreach (var child in rect.Children)
                if (child is RectTransform r) CalculateInputs(r, horizontal);
        foreach (var c in rect.SceneObject.Components.ToArray())
        {
            if (c is not ILayoutElement e || c is Behaviour { IsActiveAndEnabled: false }) continue;
            if (horizontal) e.CalculateLayoutInputHorizontal();
            else e.CalculateLayoutInputVertical();
        }
    }

    // Parents first: a group sizes its children, which then place theirs.
    static void Control(RectTransform rect, bool horizontal)
    {
        if (!rect.SceneObject.ActiveInHierarchy) return;
        bool any = false;
        foreach (var c in rect.SceneObject.Components.ToArray())
        {
            if (c is not ILayoutController controller || c is Behaviour { IsActiveAndEnabled: false }) continue;
            any = true;
            if (horizontal) controller.SetLayoutHorizontal();
            else controller.SetLayoutVertical();
        }
        if (!any) return;
        foreach (var child in rect.Children.ToArray())
            if (child is RectTransform r) Control(r, horizontal);
    }

    static bool HasEnabled<T>(RectTransform rect) where T : class
    {
        foreach (var c in rect.SceneObject.Components)
            if (c is T && c is not Behaviour { IsActiveAndEnabled: false } && !c.IsDestroyed) return true;
        return false;
    }

    static int ParentCount(Transform t)
    {
        int n = 0;
        for (var p = t.Parent; p is not null; p = p.Parent) n++;
        return n;
    }
}
