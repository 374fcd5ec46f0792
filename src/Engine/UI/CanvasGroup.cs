namespace Pinwheel.UI;

/// <summary>
/// Fades, disables and lets pointers through everything below it: the alpha multiplies every graphic of
/// the object and its children, and the flags switch off interaction and raycast hits there. Groups
/// combine down the hierarchy, except that a group that ignores its parents starts afresh.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    [Stored] float _alpha = 1;
    [Stored] bool _interactable = true;
    [Stored] bool _blocksRaycasts = true;
    [Stored] bool _ignoreParentGroups;

    /// <summary>0 to 1; values outside are clamped.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? throw new ArgumentException("canvas group alpha must be a number") : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>False: buttons and other controls below ignore pointers.</summary>
    public bool Interactable { get => _interactable; set => _interactable = value; }

    /// <summary>False: graphics below are not hit by raycasts, so pointers reach what lies behind them.</summary>
    public bool BlocksRaycasts { get => _blocksRaycasts; set => _blocksRaycasts = value; }

    public bool IgnoreParentGroups { get => _ignoreParentGroups; set => _ignoreParentGroups = value; }

    // Asked for every graphic every frame: struct visitors, so no closure is allocated.
    interface IGroupVisitor
    {
        /// <returns>False to stop at this group.</returns>
        bool Visit(CanvasGroup group);
    }

    struct AlphaProduct : IGroupVisitor
    {
        public float Alpha;
        public bool Visit(CanvasGroup group) { Alpha *= group._alpha; return true; }
    }

    /// <summary>True until a group says no; the first "no" decides.</summary>
    struct AllAllow(bool raycasts) : IGroupVisitor
    {
        public bool Result = true;
        public bool Visit(CanvasGroup group) => Result = raycasts ? group._blocksRaycasts : group._interactable;
    }

    /// <summary>The product of the alphas of the groups on <paramref name="t"/> and above it.</summary>
    public static float AlphaAt(Transform? t)
    {
        var product = new AlphaProduct { Alpha = 1 };
        ForEachGroup(t, ref product);
        return product.Alpha;
    }

    public static bool InteractableAt(Transform? t)
    {
        var all = new AllAllow(raycasts: false);
        ForEachGroup(t, ref all);
        return all.Result;
    }

    public static bool BlocksRaycastsAt(Transform? t)
    {
        var all = new AllAllow(raycasts: true);
        ForEachGroup(t, ref all);
        return all.Result;
    }

    /// <summary>Visits the enabled groups from <paramref name="t"/> upwards until the visitor says stop or a group ignores its parents.</summary>
    static void ForEachGroup<TVisitor>(Transform? t, ref TVisitor visitor) where TVisitor : struct, IGroupVisitor
    {
        for (; t is not null; t = t.Parent)
        {
            bool last = false;
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not CanvasGroup { IsActiveAndEnabled: true } group) continue;
                if (!visitor.Visit(group)) return;
                last |= group._ignoreParentGroups;
            }
            if (last) return;
        }
    }
}
