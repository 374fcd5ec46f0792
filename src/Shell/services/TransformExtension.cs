/*
 * Every setter reads the property, makes a changed copy with a `with` expression and assigns it
 * back, so one call is one read and one full write. AddServices registers the class for Lua, so
 * scripts may depend on these method names and signatures.
 */
using Pinwheel.UI;

namespace Pinwheel.Shell;

/// <summary>One-axis setters: each replaces one component of a position, scale or size and keeps the others.</summary>
public static class TransformExtension
{
    /// <summary>
    /// World space: under a rotated parent, changing X here can alter several components of
    /// LocalPosition.
    /// </summary>
    public static void SetPosX(this Transform t, float x) => t.Position = t.Position with { X = x };
    public static void SetPosY(this Transform t, float y) => t.Position = t.Position with { Y = y };
    public static void SetPosZ(this Transform t, float z) => t.Position = t.Position with { Z = z };

    /// <summary>
    /// Relative to the parent, so the value is unaffected by where the parent stands.
    /// </summary>
    public static void SetLocalPosX(this Transform t, float x) => t.LocalPosition = t.LocalPosition with { X = x };
    public static void SetLocalPosY(this Transform t, float y) => t.LocalPosition = t.LocalPosition with { Y = y };
    public static void SetLocalPosZ(this Transform t, float z) => t.LocalPosition = t.LocalPosition with { Z = z };

    public static void SetLocalScaleX(this Transform t, float x) => t.LocalScale = t.LocalScale with { X = x };
    public static void SetLocalScaleY(this Transform t, float y) => t.LocalScale = t.LocalScale with { Y = y };
    public static void SetLocalScaleZ(this Transform t, float z) => t.LocalScale = t.LocalScale with { Z = z };

    public static void SetAnchoredPosX(this RectTransform t, float x) => t.AnchoredPosition = t.AnchoredPosition with { X = x };
    public static void SetAnchoredPosY(this RectTransform t, float y) => t.AnchoredPosition = t.AnchoredPosition with { Y = y };

    /// <summary>The width of the size delta.</summary>
    public static void SetWidth(this RectTransform t, float width) => t.SizeDelta = t.SizeDelta with { X = width };
    /// <summary>
    /// Height is the Y of the size delta: (200, 50) with height 80 becomes (200, 80).
    /// </summary>
    public static void SetHeight(this RectTransform t, float height) => t.SizeDelta = t.SizeDelta with { Y = height };
}
