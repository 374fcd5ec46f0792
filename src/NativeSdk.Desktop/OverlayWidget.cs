using System.Numerics;
using Pinwheel.Rendering;
using Pinwheel.UI;
using static Pinwheel.NativeSdk.Desktop.OverlayParts;

namespace Pinwheel.NativeSdk.Desktop;

/// <summary>
/// The UI objects that show one overlay (sizes in canvas units of a 1280 x 720 reference screen), and what
/// moves on them while it is up: a toast's fading, an advert's countdown, the loading spinner, a banner's size
/// in screen pixels.
/// </summary>
sealed class OverlayWidget
{
    const float ToastWidth = 640, ToastMinHeight = 68, ToastPadding = 12, ToastGap = 12;
    /// <summary>Where the lowest toast sits above the bottom of the screen.</summary>
    public const float ToastBottom = 64;
    const double FadeInSeconds = 0.25, FadeOutSeconds = 0.5;
    const float SpinnerDegreesPerSecond = 270;

    readonly CanvasGroup? _fade;
    readonly Label? _countdown;
    readonly RectTransform? _spinner;
    readonly Label[] _bannerLabels;
    readonly Vector2 _bannerPixels;
    int _shownSeconds = -1;

    OverlayWidget(SdkOverlay overlay, RectTransform root, CanvasGroup? fade = null, Label? countdown = null, RectTransform? spinner = null,
        Label[]? bannerLabels = null, Vector2 bannerPixels = default)
    {
        Overlay = overlay;
        Root = root;
        _fade = fade;
        _countdown = countdown;
        _spinner = spinner;
        _bannerLabels = bannerLabels ?? [];
        _bannerPixels = bannerPixels;
    }

    public SdkOverlay Overlay { get; }
    public RectTransform Root { get; }

    /// <summary>Builds the objects of <paramref name="overlay"/> under <paramref name="parent"/>; its buttons press it in <paramref name="overlays"/>.</summary>
    /// <param name="bannerPixels">The size of a banner advert in screen pixels.</param>
    public static OverlayWidget Create(SdkOverlay overlay, Transform parent, SdkOverlays overlays, Vector2 bannerPixels) => overlay.Kind switch
    {
        SdkOverlayKind.Toast => Toast(overlay, parent),
        SdkOverlayKind.Alert => Alert(overlay, parent, overlays),
        SdkOverlayKind.FullScreenAdvert => FullScreenAdvert(overlay, parent, overlays),
        SdkOverlayKind.BannerAdvert => Banner(overlay, parent, bannerPixels),
        SdkOverlayKind.LoadingView => LoadingView(overlay, parent),
        _ => throw new ArgumentOutOfRangeException(nameof(overlay), overlay.Kind, "no view for this kind of overlay"),
    };

    /// <summary>
    /// Where a banner of a <c>BannerAdPosition</c> (160 top left, 161 top centre, ... 168 bottom right, row by
    /// row) sits on the screen, as its anchor and pivot; other codes put it at the bottom centre.
    /// </summary>
    public static Vector2 BannerAnchor(int position)
    {
        int cell = position - 160;
        if (cell is < 0 or > 8) cell = 7;
        return new Vector2(cell % 3 * 0.5f, 1 - cell / 3 * 0.5f);
    }

    static string Name(SdkOverlay overlay) => $"{overlay.Kind} {overlay.Id}";

    static OverlayWidget Toast(SdkOverlay overlay, Transform parent)
    {
        var root = Element(Name(overlay), parent, new Vector2(0.5f, 0), new Vector2(0, ToastBottom), new Vector2(ToastWidth, ToastMinHeight));
        AddImage(root, OverlayColors.Toast, blocksPointers: false);
        var fade = root.SceneObject.AddComponent<CanvasGroup>();
        // A toast is only shown: taps go through it to the game.
        fade.BlocksRaycasts = false;
        fade.Alpha = 0;
        const int fontSize = 26;
        var label = AddLabel(Filling("Text", root, ToastPadding), overlay.Text, fontSize, OverlayColors.White, TextAnchor.MiddleCenter);
        // Long messages wrap: the toast grows to hold all their lines (with room for glyphs measured at another scale after a resize).
        root.SizeDelta = new Vector2(ToastWidth, MathF.Max(ToastMinHeight, label.PreferredHeight + 2 * ToastPadding + fontSize / 4f));
        return new OverlayWidget(overlay, root, fade: fade);
    }

    static OverlayWidget Alert(SdkOverlay overlay, Transform parent, SdkOverlays overlays)
    {
        var root = Backdrop(overlay, parent);
        var panel = Element("Panel", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, 360));
        AddImage(panel, OverlayColors.Panel, blocksPointers: true);
        // Every alert has the band; one without a title has a thin one.
        bool titled = overlay.Title.Length > 0;
        float headerHeight = titled ? 76 : 16;
        var header = Element("Header", panel, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, headerHeight));
        header.AnchorMin = new Vector2(0, 1);
        header.AnchorMax = new Vector2(1, 1);
        AddImage(header, OverlayColors.Header, blocksPointers: false);
        if (titled) AddLabel(Filling("Title", header, 10), overlay.Title, 34, OverlayColors.Ink, TextAnchor.MiddleCenter, bold: true);
        var message = Filling("Message", panel);
        message.OffsetMin = new Vector2(32, 120);
        message.OffsetMax = new Vector2(-32, -headerHeight - 16);
        AddLabel(message, overlay.Text, 28, OverlayColors.Ink, TextAnchor.MiddleCenter);
        ButtonRow(overlay, panel, overlays, new Vector2(0.5f, 0), new Vector2(0, 28), width: 200, gap: 24, i => i == 0 ? OverlayColors.FirstButton : OverlayColors.OtherButton);
        return new OverlayWidget(overlay, root);
    }

    static OverlayWidget FullScreenAdvert(SdkOverlay overlay, Transform parent, SdkOverlays overlays)
    {
        var root = Filling(Name(overlay), parent);
        AddImage(root, OverlayColors.Advert, blocksPointers: true);
        var badge = Element("Badge", root, new Vector2(0.5f, 0.5f), new Vector2(0, 170), new Vector2(120, 60));
        AddImage(badge, OverlayColors.AdBadge, blocksPointers: false);
        AddLabel(Filling("Text", badge), "AD", 34, OverlayColors.Ink, TextAnchor.MiddleCenter, bold: true);
        AddLabel(Element("Title", root, new Vector2(0.5f, 0.5f), new Vector2(0, 70), new Vector2(1100, 80)), overlay.Title, 60, OverlayColors.White, TextAnchor.MiddleCenter, bold: true);
        AddLabel(Element("Detail", root, new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(1100, 40)), overlay.Detail, 26, OverlayColors.AdBadge, TextAnchor.MiddleCenter);
        AddLabel(Element("Text", root, new Vector2(0.5f, 0.5f), new Vector2(0, -50), new Vector2(1100, 50)), overlay.Text, 32, OverlayColors.White, TextAnchor.MiddleCenter);
        var countdown = overlay.Until is null ? null
            : AddLabel(Element("Countdown", root, new Vector2(0.5f, 0.5f), new Vector2(0, -150), new Vector2(600, 60)), "", 40, OverlayColors.AdBadge, TextAnchor.MiddleCenter);
        ButtonRow(overlay, root, overlays, Vector2.One, new Vector2(-24, -24), width: 180, gap: 16, _ => OverlayColors.CloseButton);
        return new OverlayWidget(overlay, root, countdown: countdown);
    }

    static OverlayWidget Banner(SdkOverlay overlay, Transform parent, Vector2 pixels)
    {
        var anchor = BannerAnchor(overlay.BannerPosition);
        var root = Element(Name(overlay), parent, anchor, Vector2.Zero, pixels);
        // A device's banner is a view of its own: taps on it do not reach the game.
        AddImage(root, OverlayColors.Banner, blocksPointers: true);
        // The badge and the title take shares of the strip, so they follow its size on any screen.
        var badge = Filling("Badge", root);
        badge.AnchorMin = new Vector2(0.02f, 0.15f);
        badge.AnchorMax = new Vector2(0.18f, 0.85f);
        AddImage(badge, OverlayColors.AdBadge, blocksPointers: false);
        var badgeText = AddLabel(Filling("Text", badge), "AD", 20, OverlayColors.Ink, TextAnchor.MiddleCenter, bold: true);
        var title = Filling("Title", root);
        title.AnchorMin = new Vector2(0.2f, 0);
        var label = AddLabel(title, overlay.Title, 20, OverlayColors.White, TextAnchor.MiddleCenter, bold: true);
        return new OverlayWidget(overlay, root, bannerLabels: [badgeText, label], bannerPixels: pixels);
    }

    static OverlayWidget LoadingView(SdkOverlay overlay, Transform parent)
    {
        var root = Backdrop(overlay, parent);
        var panel = Element("Panel", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320, 220));
        AddImage(panel, OverlayColors.Panel, blocksPointers: true);
        var spinner = Element("Spinner", panel, new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(56, 56));
        AddImage(spinner, OverlayColors.Spinner, blocksPointers: false);
        AddLabel(Element("Text", panel, new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(300, 50)), overlay.Text, 30, OverlayColors.Ink, TextAnchor.MiddleCenter, bold: true);
        return new OverlayWidget(overlay, root, spinner: spinner);
    }

    /// <summary>The whole screen, dimmed: what lies under a modal overlay is seen but cannot be touched.</summary>
    static RectTransform Backdrop(SdkOverlay overlay, Transform parent)
    {
        var root = Filling(Name(overlay), parent);
        AddImage(root, OverlayColors.Backdrop, blocksPointers: true);
        return root;
    }

    /// <summary>The overlay's buttons side by side from <paramref name="anchor"/> inwards, each pressing the overlay with its name.</summary>
    static void ButtonRow(SdkOverlay overlay, RectTransform parent, SdkOverlays overlays, Vector2 anchor, Vector2 offset, float width, float gap,
        Func<int, Color> color)
    {
        const float height = 68;
        int count = overlay.Buttons.Count;
        float total = count * width + (count - 1) * gap;
        // Centred rows spread both ways; rows at an edge grow away from it.
        float first = anchor.X == 0.5f ? -total / 2 + width / 2 : anchor.X == 1 ? -(total - width) : 0;
        for (int i = 0; i < count; i++)
        {
            string name = overlay.Buttons[i];
            var rect = Element("Button " + name, parent, anchor, offset + new Vector2(first + i * (width + gap), 0), new Vector2(width, height));
            AddButton(rect, name, color(i), 30, () => overlays.Press(overlay.Id, name));
        }
    }

    /// <summary>Puts a toast with its bottom at <paramref name="bottom"/> in the pile of toasts.</summary>
    /// <returns>Where the next toast up goes.</returns>
    public float PlaceInStack(float bottom)
    {
        Root.AnchoredPosition = new Vector2(0, bottom);
        return bottom + Root.SizeDelta.Y + ToastGap;
    }

    /// <param name="now">Engine real time, the overlays' clock.</param>
    /// <param name="scaleFactor">Screen pixels per canvas unit.</param>
    public void Animate(double now, float scaleFactor)
    {
        if (_fade is not null && Overlay.Until is { } end)
        {
            double fadeIn = (now - Overlay.ShownAt) / FadeInSeconds, fadeOut = (end - now) / FadeOutSeconds;
            _fade.Alpha = (float)Math.Clamp(Math.Min(fadeIn, fadeOut), 0, 1);
        }
        else if (_fade is not null) _fade.Alpha = 1;
        if (_countdown is not null && Overlay.Until is { } closes)
        {
            int seconds = Math.Max(1, (int)Math.Ceiling(closes - now));
            if (seconds != _shownSeconds) _countdown.Text = string.Format(Overlay.CountdownFormat, seconds);
            _shownSeconds = seconds;
        }
        if (_spinner is not null)
            _spinner.LocalEulerAngles = new Vector3(0, 0, -(float)((now - Overlay.ShownAt) * SpinnerDegreesPerSecond % 360));
        if (_bannerLabels.Length > 0)
        {
            // The device reports the banner's size in screen pixels; the canvas may be scaled.
            var size = _bannerPixels / scaleFactor;
            Root.SizeDelta = size;
            foreach (var label in _bannerLabels) label.FontSize = Math.Max(8, (int)(size.Y * 0.42f));
        }
    }

    /// <summary>Takes the objects off the screen now (they are destroyed at the end of the frame).</summary>
    public void Remove()
    {
        Root.SceneObject.SetActive(false);
        SceneObject.Destroy(Root.SceneObject);
    }
}
