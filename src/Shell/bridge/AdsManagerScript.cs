using System.Numerics;
using Pinwheel.Platform;

namespace Pinwheel.Shell;

/// <summary>Requests to the native advert manager; its answers arrive as native messages to the hub.</summary>
public sealed class AdsManagerScript
{
    static bool OnDevice => PlatformInfo.IsMobile;
    static ZVKAdsUnityAdapter Adapter => ZVKAdsUnityAdapter.Instance;

    public void SetGameObjectName(string gameObjectName) { if (OnDevice) Adapter.SetGameObjectName(gameObjectName); }

    /// <returns>Whether the native side accepted the request.</returns>
    public bool ShowAd(AdType adType) => OnDevice && Adapter.ShowAd((int)adType);

    public void RemoveAd(AdType adType) { if (OnDevice) Adapter.RemoveAd((int)adType); }
    public void SetPosition(AdType adType, BannerAdPosition positionType) { if (OnDevice) Adapter.SetPosition((int)adType, (int)positionType); }

    /// <summary>The banner's width and height as the native side reports them.</summary>
    public Vector2 GetBannerSize()
    {
        if (!OnDevice) return Vector2.Zero;
        const int banner = (int)AdType.AdTypeBannerAds;
        int width = Adapter.GetBannerWidth(banner);
        int height = Adapter.GetBannerHeight(banner);
        return new Vector2(width, height);
    }

    public void StartAdsRequests() { if (OnDevice) Adapter.StartAdsRequests(); }
    public void StopAdsRequests() { if (OnDevice) Adapter.StopAdsRequests(); }
    public void UnityIsReady() { }
    public bool CanShowAdOnResume() => true;
}
