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

    /// <summary>The product of the alphas of the groups on <paramref name="t"/> and above it.</summary>
    public static float AlphaAt(Transform? t)
    {
        float alpha = 1;
        ForEachGroup(t, g => { alpha *= g._alpha; return true; });
        return alpha;
    }

    public static bool InteractableAt(Transform? t)
    {
        bool result = true;
        ForEachGroup(t, g => result = g._interactable);
        return result;
    }

    public static bool BlocksRaycastsAt(Transform? t)
    {
        bool result = true;
        ForEachGroup(t, g => result = g._blocksRaycasts);
        return result;
    }

    /// <summary>Visits the enabled groups from <paramref name="t"/> upwards until <paramref name="visit"/> says stop or a group ignores its parents.</summary>
    static void ForEachGroup(Transform? t, Func<CanvasGroup, bool> visit)
    {
        for (; t is not null; t = t.Parent)
        {
            bool last = false;
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not CanvasGroup { IsActiveAndEnabled: true } group) continue;
                if (!visit(group)) return;
                last |= group._ignoreParentGroups;
            }
            if (last) return;
        }
    }
}
