using Pinwheel.UI;

namespace Pinwheel.Shell;

/// <summary>
/// App-wide settings applied on creation (frame rate, multi-touch), and the interstitial shown when the app comes back
/// to the foreground (the native message "OnApplicationWillEnterForeground", sent to "[GlobalManager]").
/// </summary>
public sealed class GlobalManager : SingletonBehaviour<GlobalManager>
{
    public int frameRate = 60;
    public bool multiTouchEnabled;
    /// <summary>Show an interstitial when the app returns to the foreground.</summary>
    public bool resumeShowAd = true;
    /// <summary>Raised on every return to the foreground.</summary>
    public UiEvent onAppResume = new();
    /// <summary>Raised when the foreground interstitial was accepted.</summary>
    public UiEvent onInterstitialWillShow = new();

    public GlobalManager() : base("[GlobalManager]") { }

    protected override void OnSingletonCreate()
    {
        Time.TargetFrameRate = frameRate;
        Input.Input.MultiTouchEnabled = multiTouchEnabled;
    }

    public void OnApplicationWillEnterForeground(string payload)
    {
        onAppResume.Invoke();
        var hub = PluginManager.Instance;
        if (!resumeShowAd || !hub.CanShowAdOnResume()) return;
        if (SceneObject.Engine.Scenes.ActiveScene.BuildIndex < hub.showBannerSceneIdx) return;
        if (hub.CheckScreenAdIsShowed()) return;
        Log.Message("OnApplicationWillEnterForeground: will show interstitial.");
        if (hub.adsPlugin.ShowAd(AdType.AdTypeInterstitialAds)) onInterstitialWillShow.Invoke();
    }
}
