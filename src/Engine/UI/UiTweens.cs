using System.Numerics;
using Pinwheel.Rendering;
using Pinwheel.Tweening;

namespace Pinwheel.UI;

/// <summary>Tween shortcuts for UI elements; each tween's target is the element, so killing it stops them.</summary>
public static class UiTweens
{
    public static Tween<Vector2> TweenSizeDelta(this RectTransform rect, Vector2 to, float duration) =>
        Tweens.To(rect, () => rect.SizeDelta, v => rect.SizeDelta = v, to, duration);

    public static Tween<Vector2> TweenAnchoredPosition(this RectTransform rect, Vector2 to, float duration) =>
        Tweens.To(rect, () => rect.AnchoredPosition, v => rect.AnchoredPosition = v, to, duration);

    public static Tween<float> TweenAlpha(this CanvasGroup group, float to, float duration) =>
        Tweens.To(group, () => group.Alpha, a => group.Alpha = a, to, duration);

    /// <summary>The alpha of the graphic's colour.</summary>
    public static Tween<float> TweenAlpha(this Graphic graphic, float to, float duration) =>
        Tweens.To(graphic, () => graphic.Color.A, a => graphic.Color = graphic.Color with { A = a }, to, duration);

    public static Tween<Vector4> TweenColor(this Graphic graphic, Color to, float duration) =>
        Tweens.To(graphic, () => graphic.Color, c => graphic.Color = c, to, duration);

    /// <summary>Types the text into the label from empty to whole (rich-text tags kept whole and not counted).</summary>
    public static Tween<float> TypeText(this Label label, string text, float duration, bool richText = true) =>
        Tweens.TypeText(label, t => label.Text = t, text, duration, richText);
}
