/*
 * Keeps the adverts now showing in a table keyed by advert type, and turns bridge calls into
 * overlays and native messages. Show refuses or opens an advert, and Place moves the banner. A
 * full-screen advert ends by its timer or by a close from the player or the app; both meet in
 * EndFullScreen, where removing the table entry lets only the first through. Banner and native
 * adverts have no timer and stay until removeAd.
 */
using System.Text.Json;
using Pinwheel.Bridge;

namespace Pinwheel.NativeSdk.Desktop;

/// <summary>
/// "com.common.android.ads.AdsManager": accepts or refuses advert requests by setting, then reports their life as
/// a device does ("OnAdsExpanded", later "OnRewarded" for rewarded adverts and "OnAdsCollapsed", or "OnAdsFailed")
/// while an overlay shows the advert.
/// </summary>
sealed class Adverts
{
    public const string ClassName = "com.common.android.ads.AdsManager";
    const int Banner = 2720, Interstitial = 2722, CrossPromo = 2723, Rewarded = 2724, Native = 2725;
    const int DefaultBannerPosition = 167;

    readonly DesktopSdk _sdk;
    /// <summary>
    /// Holds at most one advert per type and one full-screen advert over all types; Show enforces
    /// both, and EndFullScreen relies on the second.
    /// </summary>
    readonly Dictionary<int, Showing> _showing = new();
    string _target = DesktopSdk.HubObject;
    int _bannerPosition = DefaultBannerPosition;
    bool _interrupted;
    int _shown;

    sealed class Showing(int overlayId, string adId)
    {
        public int OverlayId { get; } = overlayId;
        public string AdId { get; } = adId;
    }

    public Adverts(DesktopSdk sdk)
    {
        // Must come first: DefineManager runs Define at once, and Define reads this field.
        _sdk = sdk;
        sdk.DefineManager(ClassName, Define);
    }

    public string Target => _target;

    void Define(JavaClassDefinition c)
    {
        var sdk = _sdk;
        // A null name becomes empty, and DesktopSdk.Send then logs a warning instead of sending.
        sdk.Action(c, "setGameObjName", [Param.Text("gameObjectName")], a => _target = (string?)a[0] ?? "");
        sdk.Method(c, "showAd", JavaType.Boolean, [Param.Int("adType")], a => Show((int)a[0]!));
        sdk.Action(c, "removeAd", [Param.Int("adType")], a => Collapse((int)a[0]!));
        sdk.Action(c, "setBannerPosition", [Param.Int("adType"), Param.Int("positionType")], a => Place((int)a[1]!));
        sdk.Method(c, "getAdBannerWidth", JavaType.Int, [Param.Int("adType")], _ => sdk.Settings.BannerWidth);
        sdk.Method(c, "getAdBannerHeight", JavaType.Int, [Param.Int("adType")], _ => sdk.Settings.BannerHeight);
        sdk.Action(c, "recoveryAds", [], _ => _interrupted = false);
        sdk.Action(c, "interruptAds", [], _ => _interrupted = true);
    }

    static bool IsFullScreen(int adType) => adType is Interstitial or CrossPromo or Rewarded;

    bool Show(int adType)
    {
        var s = _sdk.Settings;
        if (!s.AdsEnabled || _interrupted || s.RefusedAdTypes.Contains(adType) || adType is not (Banner or Interstitial or CrossPromo or Rewarded or Native))
            return false;
        // A repeat request for a banner or native advert succeeds without a new overlay or
        // message, while one for a full-screen advert is refused.
        if (_showing.ContainsKey(adType)) return adType is Banner or Native;
        if (IsFullScreen(adType) && _showing.Keys.Any(IsFullScreen)) return false;

        // The counter grows with each advert shown, so ids differ even within a type:
        // desktop-2724-1, then desktop-2724-2.
        string adId = $"desktop-{adType}-{++_shown}";
        var texts = OverlayTexts.Current;
        var (title, line) = Words(adType, texts);
        var overlay = IsFullScreen(adType)
            ? _sdk.Overlays.Show(SdkOverlayKind.FullScreenAdvert, title, texts.AdvertBody, ["Close"], _sdk.Now,
                until: _sdk.Now + s.AdvertSeconds, adType: adType, onPress: _ => EndFullScreen(adType, skipped: true), detail: line, countdownFormat: texts.Countdown)
            : _sdk.Overlays.Show(SdkOverlayKind.BannerAdvert, title, texts.Advert, [], _sdk.Now, adType: adType, bannerPosition: _bannerPosition);
        _showing[adType] = new Showing(overlay.Id, adId);
        if (!IsFullScreen(adType)) _sdk.Send(_target, "OnAdsLoaded", Payload(adType, adId, ""));
        _sdk.Send(_target, "OnAdsExpanded", Payload(adType, adId, ""));
        if (IsFullScreen(adType)) _sdk.After(s.AdvertSeconds, this, () => EndFullScreen(adType, skipped: false));
        return true;
    }

    /// <summary>The advert's time is up, or the person closed it.</summary>
    void EndFullScreen(int adType, bool skipped)
    {
        if (!_showing.Remove(adType, out var showing)) return;
        // Cancels every timer this object owns, which can only be this advert's, since one
        // full-screen advert shows at a time and other kinds set none. Left running after an early
        // close, it could cut short the next advert of the same type.
        _sdk.CancelTimers(this);
        _sdk.Overlays.Close(showing.OverlayId);
        var s = _sdk.Settings;
        // The configured error applies only when the time runs out, and then replaces both the
        // reward and the collapse message; an advert closed early ends as usual.
        if (s.AdvertError.Length > 0 && !skipped)
        {
            _sdk.Send(_target, "OnAdsFailed", Payload(adType, showing.AdId, s.AdvertError));
            return;
        }
        // Sent for a skipped advert too, so isskipped is what tells an early close (1) from a full
        // viewing (0).
        if (adType == Rewarded)
            _sdk.Send(_target, "OnRewarded", JsonSerializer.Serialize(new { item_name = s.RewardItem, amount = s.RewardAmount, isskipped = skipped ? 1 : 0 }));
        _sdk.Send(_target, "OnAdsCollapsed", Payload(adType, showing.AdId, ""));
    }

    void Collapse(int adType)
    {
        if (IsFullScreen(adType))
        {
            if (_showing.ContainsKey(adType)) EndFullScreen(adType, skipped: true);
            return;
        }
        if (!_showing.Remove(adType, out var showing)) return;
        _sdk.Overlays.Close(showing.OverlayId);
        _sdk.Send(_target, "OnAdsCollapsed", Payload(adType, showing.AdId, ""));
    }

    void Place(int position)
    {
        // Stored even with no banner up, so the next one opens there.
        _bannerPosition = position;
        if (!_showing.TryGetValue(Banner, out var banner)) return;
        var overlay = _sdk.Overlays.Visible.FirstOrDefault(o => o.Id == banner.OverlayId);
        if (overlay is not null) _sdk.Overlays.Replace(overlay with { BannerPosition = position });
    }

    /// <summary>The title and the line under it that a player reads for an advert of this kind.</summary>
    static (string Title, string Line) Words(int adType, OverlayTexts texts) => adType switch
    {
        CrossPromo => (texts.CrossPromotion, texts.CrossPromotionLine),
        Rewarded => (texts.Rewarded, texts.RewardedLine),
        _ => (texts.Advert, texts.AdvertLine),
    };

    /// <summary>
    /// Member names become the JSON keys as written, as in
    /// {"ad_type":2724,"error_msg":"","ad_id":"desktop-2724-1"}.
    /// </summary>
    static string Payload(int adType, string adId, string error) =>
        JsonSerializer.Serialize(new { ad_type = adType, error_msg = error, ad_id = adId });
}
