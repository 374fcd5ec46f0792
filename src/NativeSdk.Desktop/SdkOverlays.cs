namespace Pinwheel.NativeSdk.Desktop;

public enum SdkOverlayKind
{
    /// <summary>A short message at the bottom of the screen that goes away by itself.</summary>
    Toast,
    /// <summary>A modal dialog with buttons.</summary>
    Alert,
    /// <summary>A full-screen advert (interstitial, cross-promotion or rewarded).</summary>
    FullScreenAdvert,
    /// <summary>A banner (or native) advert strip at <see cref="SdkOverlay.BannerPosition"/>.</summary>
    BannerAdvert,
    /// <summary>A modal "loading" spinner.</summary>
    LoadingView,
}

/// <summary>
/// One thing the stand-in SDK has on screen. <see cref="ShownAt"/> and <see cref="Until"/> are in the engine's real
/// time (seconds since start-up); <see cref="Until"/> is null for overlays that stay until pressed or closed.
/// <see cref="Detail"/> is a line under the title; <see cref="CountdownFormat"/> shows the seconds left ("{0}").
/// </summary>
public sealed record SdkOverlay(
    int Id,
    SdkOverlayKind Kind,
    string Title,
    string Text,
    IReadOnlyList<string> Buttons,
    double ShownAt,
    double? Until,
    int AdType = 0,
    int BannerPosition = 0,
    string Detail = "",
    string CountdownFormat = "")
{
    /// <summary>Input under a modal overlay does not reach the game.</summary>
    public bool IsModal => Kind is SdkOverlayKind.Alert or SdkOverlayKind.FullScreenAdvert or SdkOverlayKind.LoadingView;
}

/// <summary>
/// What the stand-in SDK shows over the game: the state a drawing layer draws each frame (in list order, later on
/// top) and the buttons it lets the person press.
/// </summary>
public sealed class SdkOverlays
{
    readonly List<SdkOverlay> _visible = new();
    readonly Dictionary<int, Action<string>> _onPress = new();
    int _nextId;

    public IReadOnlyList<SdkOverlay> Visible => _visible;

    /// <summary>Raised whenever an overlay appears, changes or goes away.</summary>
    public event Action? Changed;

    public bool HasModal => _visible.Any(o => o.IsModal);

    /// <summary>Presses a button of an overlay: the overlay closes and its action runs.</summary>
    /// <returns>False when no such overlay or button is up.</returns>
    public bool Press(int id, string button)
    {
        var overlay = _visible.Find(o => o.Id == id);
        if (overlay is null || !overlay.Buttons.Contains(button)) return false;
        _onPress.TryGetValue(id, out var action);
        Close(id);
        action?.Invoke(button);
        return true;
    }

    internal SdkOverlay Show(SdkOverlayKind kind, string title, string text, string[] buttons, double now, double? until = null,
        int adType = 0, int bannerPosition = 0, Action<string>? onPress = null, string detail = "", string countdownFormat = "")
    {
        var overlay = new SdkOverlay(++_nextId, kind, title, text, buttons, now, until, adType, bannerPosition, detail, countdownFormat);
        _visible.Add(overlay);
        if (onPress is not null) _onPress[overlay.Id] = onPress;
        Changed?.Invoke();
        return overlay;
    }

    internal void Replace(SdkOverlay updated)
    {
        int at = _visible.FindIndex(o => o.Id == updated.Id);
        if (at < 0) return;
        _visible[at] = updated;
        Changed?.Invoke();
    }

    internal void Close(int id)
    {
        if (_visible.RemoveAll(o => o.Id == id) == 0) return;
        _onPress.Remove(id);
        Changed?.Invoke();
    }

    /// <summary>Takes down the overlays whose time is up.</summary>
    internal void Expire(double now)
    {
        foreach (var overlay in _visible.Where(o => o.Until <= now).ToList()) Close(overlay.Id);
    }
}
