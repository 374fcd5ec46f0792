/*
 * Turns requests for adverts into calls on adsPlugin, then follows each advert through the native
 * messages that come back. A request passes a one-second gate and, if adsPlugin accepts it,
 * records in _rewardStatus what is owed for it. OnAdsExpanded marks the advert as on screen and
 * silences the game; OnAdsCollapsed undoes both and pays rewards that hang on closing an
 * interstitial. Rewarded adverts are paid by OnRewarded instead, and OnAdsFailed ends an advert
 * that could not be shown. The handlers share _rewardStatus, _adsOnScreen and _retryTask, so the
 * order in which these are written matters.
 */
using System.Collections;
using Pinwheel.Audio;
using Pinwheel.Platform;
using Pinwheel.Serialization;

namespace Pinwheel.Shell;

/// <summary>What a pending advert request waits for.</summary>
public enum RequestRewardAdStatus
{
    RequestRewardAdStatusNone = 0,
    /// <summary>
    /// A rewarded advert was accepted. Closing it pays nothing by itself; the reward comes through
    /// OnRewarded.
    /// </summary>
    RequestRewardAdStatusRewarding = 1,
    /// <summary>
    /// An interstitial stands in for a rewarded advert, and OnAdsCollapsed pays "RewardCross" with
    /// amount 1 for it.
    /// </summary>
    RequestRewardAdStatusCrossing = 2,
    /// <summary>
    /// Set by OnAdsFailed; an interstitial that closes in this state pays nothing.
    /// </summary>
    RequestRewardAdStatusFailed = 3,
    /// <summary>
    /// Set by ShowInterstitialRewardAd or its retry; closing the interstitial calls
    /// OnInterstitialRewardAction with true.
    /// </summary>
    RequestInterstitialReward = 4,
}

/// <summary>Payload of the advert messages.</summary>
public sealed class AdClass
{
    /// <summary>
    /// Cast straight to AdType by the handlers, so the numbers sent must match the values of that
    /// enum.
    /// </summary>
    public int ad_type = -1;
    public string error_msg = "";
    public string ad_id = "";
}

/// <summary>Payload of "OnRewarded".</summary>
public sealed class RewardClass
{
    public string item_name = "";
    public int amount;
    /// <summary>Greater than 0 when the viewer skipped.</summary>
    public int isskipped;
}

/// <summary>
/// The advert side of the hub: when to ask the native side for adverts, and their life on screen as its messages
/// report it. Every call into a subscriber or callback is guarded, so one that throws never breaks the advert state.
/// </summary>
public sealed partial class PluginManager
{
    const string RewardCross = "RewardCross";
    /// <summary>
    /// Tries made by RetryInterstitial, one second apart, after the immediate try in
    /// ShowInterstitialRewardAd: six in all, over about five seconds.
    /// </summary>
    const int RetryAttempts = 5;

    public event Action<AdType>? OnAdsShowHandler;
    public event Action<AdType, string>? OnAdsShowWithAdIdHandler;
    public event Action<AdType>? OnAdsWillRemoveHandler;
    public event Action<AdType>? OnAdsRemoveHandler;
    /// <summary>
    /// Raised for rewarded adverts and for "RewardCross", but not for ShowInterstitialRewardAd,
    /// whose outcome goes to OnInterstitialRewardAction alone.
    /// </summary>
    public event Action<string, int, bool>? OnAdsRewardHandler;
    public event Action<AdType>? OnAdsShowTimeoutHandler;

    /// <summary>
    /// A kind with no entry counts as not on screen. Entries change only when native messages
    /// arrive, not when an advert is requested or removed.
    /// </summary>
    readonly Dictionary<AdType, bool> _adsOnScreen = new();
    RequestRewardAdStatus _rewardStatus = RequestRewardAdStatus.RequestRewardAdStatusNone;
    bool _requestGateOpen = true;
    GameTask? _retryTask;

    /// <summary>What the pending reward or interstitial-reward request waits for.</summary>
    public RequestRewardAdStatus rewardStatus => _rewardStatus;

    partial void StartBannerCheck() => StartTask(BannerCheck());

    /// <summary>
    /// Looks at the active scene every half second and asks for the banner once, when the build
    /// index reaches showBannerSceneIdx. With the default of 1, scene 0 keeps it waiting.
    /// </summary>
    IEnumerator BannerCheck()
    {
        while (SceneObject.Engine.Scenes.ActiveScene.BuildIndex < showBannerSceneIdx) yield return new WaitSeconds(0.5);
        adsPlugin.ShowAd(AdType.AdTypeBannerAds);
    }

    // ---- requests ----

    /// <summary>A rewarded advert, or an interstitial whose closing pays "RewardCross" when none is ready.</summary>
    /// <returns>Whether a request was accepted.</returns>
    public bool ShowRewardAdOrShowCrossIfRewardNotReady(Action<string, int, bool>? callBack)
    {
        if (!PassRequestGate()) return false;
        if (!netAvailable)
        {
            Alert("Ad_Unlock_NoNetwork");
            return false;
        }
        // Stored before ShowAd, so it is in place when messages arrive. A null argument leaves an
        // earlier callback registered, and that one receives the reward.
        if (callBack is not null) OnAdsRewardAction = callBack;
        if (adsPlugin.ShowAd(AdType.AdTypeRewardedAds))
        {
            _rewardStatus = RequestRewardAdStatus.RequestRewardAdStatusRewarding;
            Log.Message(Prefix + "RequestRewardAdStatusRewarding:" + _rewardStatus);
            return true;
        }
        if (adsPlugin.ShowAd(AdType.AdTypeInterstitialAds))
        {
            _rewardStatus = RequestRewardAdStatus.RequestRewardAdStatusCrossing;
            Log.Message(Prefix + "RequestRewardAdStatusCrossing:" + _rewardStatus);
            return true;
        }
        Alert("Ads_loading_problem");
        return false;
    }

    /// <summary>An interstitial whose closing counts as the reward; retried for a few seconds when none is ready.</summary>
    public void ShowInterstitialRewardAd(Action<bool>? callBack)
    {
        // A call refused by the gate returns without running callBack, so the caller gets no
        // answer from it.
        if (!PassRequestGate()) return;
        if (!netAvailable)
        {
            Alert("Ad_Unlock_NoNetwork");
            if (callBack is not null) Guarded("ShowInterstitialRewardAd 处理有异常:", () => callBack(false));
            return;
        }
        if (callBack is not null) OnInterstitialRewardAction = callBack;
        // Cleared first, so that while the retry is waiting, an interstitial that closes is not
        // paid under an older request.
        _rewardStatus = RequestRewardAdStatus.RequestRewardAdStatusNone;
        if (adsPlugin.ShowAd(AdType.AdTypeInterstitialAds))
        {
            _rewardStatus = RequestRewardAdStatus.RequestInterstitialReward;
            return;
        }
        if (_retryTask is { IsDone: false })
        {
            // A stopped task does not reach its own clean-up, so the loading view it opened is
            // removed here before the new retry opens another.
            StopTask(_retryTask);
            internalSDk.removeLoadingView();
        }
        _retryTask = StartTask(RetryInterstitial());
    }

    IEnumerator RetryInterstitial()
    {
        internalSDk.showLoadingView();
        int attempts = 0;
        while (true)
        {
            yield return new WaitSeconds(1);
            if (adsPlugin.ShowAd(AdType.AdTypeInterstitialAds))
            {
                _rewardStatus = RequestRewardAdStatus.RequestInterstitialReward;
                internalSDk.removeLoadingView();
                _retryTask = null;
                yield break;
            }
            // Counts failed tries only: the fifth failure makes attempts 5 and leaves the loop for
            // the alert and the false callback.
            if (++attempts >= RetryAttempts) break;
        }
        internalSDk.removeLoadingView();
        Alert("Ads_loading_problem");
        if (OnInterstitialRewardAction is { } action) Guarded("TestShowInterstitialRewardAd 处理有异常:", () => action(false));
        _retryTask = null;
    }

    // Closes for one second at every request that passes it, whatever the outcome.
    bool PassRequestGate()
    {
        // Shared by both request methods, and passed before the network check, so an offline
        // request also blocks the next one for a second.
        if (!_requestGateOpen) return false;
        _requestGateOpen = false;
        StartTask(ReopenRequestGate());
        return true;
    }

    IEnumerator ReopenRequestGate()
    {
        yield return new WaitSeconds(1);
        _requestGateOpen = true;
    }

    /// <summary>True when an advert other than the banner is on screen.</summary>
    public bool CheckScreenAdIsShowed() => _adsOnScreen.Any(a => a.Value && a.Key != AdType.AdTypeBannerAds);

    /// <summary>True when an advert of that kind is on screen.</summary>
    public bool CheckAdIsShowed(AdType type) => _adsOnScreen.GetValueOrDefault(type);

    public void RemoveAllAds()
    {
        // Only asks for removal; the on-screen flags and the reward status stay as they are until
        // the native side reports back.
        foreach (var type in new[] { AdType.AdTypeBannerAds, AdType.AdTypeCrossPromoAds, AdType.AdTypeInterstitialAds, AdType.AdTypeNativeAds, AdType.AdTypeRewardedAds })
            adsPlugin.RemoveAd(type);
    }

    public bool CanShowAdOnResume() => true;

    // ---- native messages ----

    public void OnAdsLoaded(string payload) => Log.Message(Prefix + "OnAdsLoaded: " + payload);

    public void OnAdsClicked(string payload) { }

    public void OnAdsExpanded(string payload)
    {
        var ad = JsonRecords.Read<AdClass>(payload ?? "");
        var kind = (AdType)ad.ad_type;
        if (IsFullScreen(kind))
        {
            // An advert is already up, so a retry still running would ask for a second one on top
            // of it.
            if (_retryTask is not null)
            {
                StopTask(_retryTask);
                _retryTask = null;
            }
            // Read before the flag is set below, so a repeated message for an advert already
            // showing does not pause the sound again.
            if (!CheckAdIsShowed(kind)) AudioListener.Paused = true;
        }
        // Set before the subscribers run, so CheckAdIsShowed already answers true inside them.
        _adsOnScreen[kind] = true;
        Guarded("OnAdsShowHandler 处理有异常:", () =>
        {
            OnAdsShowHandler?.Invoke(kind);
            OnAdsShowWithAdIdHandler?.Invoke(kind, ad.ad_id);
        });
    }

    public void OnAdsWillCollapse(string payload)
    {
        Log.Message(Prefix + "OnAdsWillCollapse: " + payload);
        var kind = (AdType)JsonRecords.Read<AdClass>(payload ?? "").ad_type;
        // Only announces the removal; the advert counts as on screen until OnAdsCollapsed.
        RaiseWillRemove(kind);
    }

    public void OnAdsCollapsed(string payload)
    {
        Log.Message(Prefix + "OnAdsCollapsed: " + payload);
        var kind = (AdType)JsonRecords.Read<AdClass>(payload ?? "").ad_type;
        _adsOnScreen[kind] = false;
        if (kind is AdType.AdTypeInterstitialAds or AdType.AdTypeCrossPromoAds)
        {
            // Covers a retry that OnAdsExpanded stopped before it could remove the loading view
            // itself.
            internalSDk.removeLoadingView();
            var status = _rewardStatus;
            Guarded("OnAdsRewardHandler 处理中有异常:", () =>
            {
                if (status == RequestRewardAdStatus.RequestInterstitialReward) OnInterstitialRewardAction?.Invoke(true);
                else if (status == RequestRewardAdStatus.RequestRewardAdStatusCrossing)
                {
                    OnAdsRewardAction?.Invoke(RewardCross, 1, false);
                    OnAdsRewardHandler?.Invoke(RewardCross, 1, false);
                }
            });
            // Reached even when a callback throws, because Guarded swallows the error; a second
            // collapse message therefore finds None and does not pay again.
            _rewardStatus = RequestRewardAdStatus.RequestRewardAdStatusNone;
            AudioListener.Paused = false;
        }
        if (kind == AdType.AdTypeRewardedAds)
        {
            AudioListener.Paused = false;
            _rewardStatus = RequestRewardAdStatus.RequestRewardAdStatusNone;
        }
        // OnAdsWillCollapse raises the same event, so subscribers can hear it twice for one advert
        // and must tolerate that.
        RaiseWillRemove(kind);
        Guarded("OnAdsRemoveHandler 处理有异常:", () => OnAdsRemoveHandler?.Invoke(kind));
    }

    public void OnRewarded(string payload)
    {
        // Cleared before the payload is read, so the request is closed even if reading fails.
        _rewardStatus = RequestRewardAdStatus.RequestRewardAdStatusNone;
        Log.Message(Prefix + "OnRewards:" + payload);
        var reward = JsonRecords.Read<RewardClass>(payload ?? "");
        bool skipped = reward.isskipped > 0;
        Guarded("OnAdsRewardHandler 处理中有异常:", () =>
        {
            OnAdsRewardAction?.Invoke(reward.item_name, reward.amount, skipped);
            OnAdsRewardHandler?.Invoke(reward.item_name, reward.amount, skipped);
        });
    }

    public void OnAdsFailed(string payload)
    {
        Log.Message(Prefix + "OnAdsFailed: " + payload + "   curr_status:" + _rewardStatus);
        var ad = JsonRecords.Read<AdClass>(payload ?? "");
        // Without an error text the message is only logged, and no state changes.
        if (string.IsNullOrEmpty(ad.error_msg)) return;
        var kind = (AdType)ad.ad_type;
        if (kind == AdType.AdTypeRewardedAds && ad.error_msg == "VIDEO_PLAYBACK_ERROR")
        {
            Log.Message(Prefix + "Ad Timeout: VIDEO_PLAYBACK_ERROR");
            _rewardStatus = RequestRewardAdStatus.RequestRewardAdStatusFailed;
            AudioListener.Paused = false;
            _adsOnScreen[AdType.AdTypeRewardedAds] = false;
            // The failed rewarded advert is replaced by an interstitial when one is accepted, and
            // closing that pays "RewardCross". Otherwise the status stays Failed and the user is
            // alerted.
            if (adsPlugin.ShowAd(AdType.AdTypeInterstitialAds)) _rewardStatus = RequestRewardAdStatus.RequestRewardAdStatusCrossing;
            else Alert("Ads_loading_problem");
            RaiseTimeout(AdType.AdTypeRewardedAds);
        }
        else if (kind is AdType.AdTypeInterstitialAds or AdType.AdTypeCrossPromoAds && ad.error_msg == "INTERSTITIAL_SHOWING_ERROR")
        {
            // Both kinds need the error text to get here: "or" joins the two kinds inside the
            // pattern, and && applies to the whole of it.
            Log.Message(Prefix + "Ad Timeout: INTERSTITIAL_SHOWING_ERROR");
            // Tested before the status is overwritten below; the user is alerted only if a reward
            // hung on this advert.
            if (_rewardStatus is RequestRewardAdStatus.RequestInterstitialReward or RequestRewardAdStatus.RequestRewardAdStatusCrossing)
                Alert("Ads_loading_problem");
            _rewardStatus = RequestRewardAdStatus.RequestRewardAdStatusFailed;
            AudioListener.Paused = false;
            _adsOnScreen[kind] = false;
            RaiseTimeout(kind);
        }
    }

    void RaiseWillRemove(AdType kind) => Guarded("OnAdsWillRemoveHandler 处理有异常:", () => OnAdsWillRemoveHandler?.Invoke(kind));

    void RaiseTimeout(AdType kind) => Guarded("OnAdsShowTimeoutHandler 处理有异常:", () => OnAdsShowTimeoutHandler?.Invoke(kind));

    static bool IsFullScreen(AdType kind) => kind is AdType.AdTypeInterstitialAds or AdType.AdTypeCrossPromoAds or AdType.AdTypeRewardedAds;

    /// <summary>
    /// GetLocalization gives "" for a key missing from the text table, so new keys must be added to
    /// the tables.
    /// </summary>
    void Alert(string key) => internalSDk.popAlertDialog(GetLocalization(key));

    /// <summary>Runs a call into subscribers; an error is logged behind its fixed text and ends the call.</summary>
    static void Guarded(string errorText, Action call)
    {
        try
        {
            // Subscribers of an event run in turn, so the first to throw also cuts off those after
            // it within this call, while the code following Guarded still runs.
            call();
        }
        catch (Exception ex)
        {
            Log.Error(Prefix + errorText + ex.Message);
        }
    }
}
