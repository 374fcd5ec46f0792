using System.Numerics;
using Pinwheel.Rendering;
using Pinwheel.UI;

namespace Pinwheel.NativeSdk.Desktop;

/// <summary>The colours of the stand-in's overlays: few, bright and far apart, with dark text on light and white on dark.</summary>
static class OverlayColors
{
    public static readonly Color Backdrop = new(0, 0, 0, 0.55f);
    public static readonly Color Panel = new(1f, 0.98f, 0.92f);
    public static readonly Color Header = new(1f, 0.8f, 0.2f);
    public static readonly Color Ink = new(0.13f, 0.16f, 0.3f);
    public static readonly Color White = Color.White;
    public static readonly Color FirstButton = new(0.2f, 0.7f, 0.35f);
    public static readonly Color OtherButton = new(0.2f, 0.55f, 0.9f);
    public static readonly Color Advert = new(0.45f, 0.25f, 0.75f);
    public static readonly Color AdBadge = new(1f, 0.85f, 0.1f);
    public static readonly Color CloseButton = new(0.95f, 0.5f, 0.15f);
    public static readonly Color Banner = new(0.1f, 0.7f, 0.65f);
    public static readonly Color Toast = new(0.1f, 0.1f, 0.15f, 0.88f);
    public static readonly Color Spinner = new(0.95f, 0.5f, 0.15f);
}

/// <summary>Small builders for the UI objects the overlays are made of.</summary>
static class OverlayParts
{
    /// <summary>A UI object under <paramref name="parent"/>, anchored and pivoted at <paramref name="anchor"/>.</summary>
    public static RectTransform Element(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = new SceneObject(name).AddComponent<RectTransform>();
        rect.SetParent(parent, false);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = anchor;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>A UI object that fills its parent, less <paramref name="inset"/> on every side.</summary>
    public static RectTransform Filling(string name, Transform parent, float inset = 0)
    {
        var rect = new SceneObject(name).AddComponent<RectTransform>();
        rect.SetParent(parent, false);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.OffsetMin = new Vector2(inset, inset);
        rect.OffsetMax = new Vector2(-inset, -inset);
        return rect;
    }

    /// <summary>Paints the object's rectangle; only pieces that should stop pointers are raycast targets.</summary>
    public static Image AddImage(RectTransform rect, Color color, bool blocksPointers)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = blocksPointers;
        return image;
    }

    /// <summary>A label showing <paramref name="text"/> as written (tags included); <paramref name="bold"/> for titles and buttons.</summary>
    public static Label AddLabel(RectTransform rect, string text, int size, Color color, TextAnchor alignment, bool bold = false)
    {
        var label = rect.SceneObject.AddComponent<Label>();
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        // Bold needs a tag, so only text that holds none of its own is set in bold.
        bool tagged = bold && !text.Contains('<');
        label.SupportRichText = tagged;
        label.Text = tagged ? $"<b>{text}</b>" : text;
        return label;
    }

    /// <summary>A coloured button with its name on it that runs <paramref name="onClick"/> when tapped.</summary>
    public static Button AddButton(RectTransform rect, string name, Color color, int fontSize, Action onClick)
    {
        AddImage(rect, color, blocksPointers: true);
        var button = rect.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        AddLabel(Filling("Label", rect, 6), name, fontSize, OverlayColors.White, TextAnchor.MiddleCenter, bold: true);
        return button;
    }
}
