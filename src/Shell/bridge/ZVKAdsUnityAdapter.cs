/*
 * Forwards advert operations to a Java object that Manager supplies afresh for each call. A public
 * method hands its own name, through nameof, and its arguments to the inherited Call, which looks
 * up the Java name and returns the answer unchanged. The adapter keeps no advert state, so adType
 * and positionType go through unchecked.
 */
using Pinwheel.Bridge;

namespace Pinwheel.Shell;

/// <summary>The calls into the advert manager ("com.common.android.ads.AdsManager").</summary>
public sealed class ZVKAdsUnityAdapter : ZVKAdapter
{
    static ZVKAdsUnityAdapter? _instance;

    public static ZVKAdsUnityAdapter Instance => _instance ??= new ZVKAdsUnityAdapter();

    /// <summary>
    /// The pairs need not look alike: StartAdsRequests calls "recoveryAds" and StopAdsRequests
    /// calls "interruptAds", so search for the Java name when following a call.
    /// </summary>
    ZVKAdsUnityAdapter() : base(new Dictionary<string, string>
    {
        [nameof(SetGameObjectName)] = "setGameObjName",
        [nameof(ShowAd)] = "showAd",
        [nameof(RemoveAd)] = "removeAd",
        [nameof(SetPosition)] = "setBannerPosition",
        [nameof(GetBannerWidth)] = "getAdBannerWidth",
        [nameof(GetBannerHeight)] = "getAdBannerHeight",
        [nameof(StartAdsRequests)] = "recoveryAds",
        [nameof(StopAdsRequests)] = "interruptAds",
    }) { }

    protected override JavaObject Manager() => AndroidHelper.getAdsManagerAndroidObject();

    public void SetGameObjectName(string? gameObjectName) => Call(nameof(SetGameObjectName), gameObjectName);
    public bool ShowAd(int adType) => Call<bool>(nameof(ShowAd), adType);
    public void RemoveAd(int adType) => Call(nameof(RemoveAd), adType);
    public void SetPosition(int adType, int positionType) => Call(nameof(SetPosition), adType, positionType);
    public int GetBannerWidth(int adType) => Call<int>(nameof(GetBannerWidth), adType);
    public int GetBannerHeight(int adType) => Call<int>(nameof(GetBannerHeight), adType);
    public void StartAdsRequests() => Call(nameof(StartAdsRequests));
    public void StopAdsRequests() => Call(nameof(StopAdsRequests));
}
