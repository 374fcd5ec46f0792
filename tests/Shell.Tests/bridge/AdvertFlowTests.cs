using Pinwheel.Audio;
using Pinwheel.NativeSdk.Desktop;
using Pinwheel.Platform;
using Pinwheel.Shell;

namespace Pinwheel.Tests.Shell;

/// <summary>The advert flow against the SDK stand-in on a simulated Android device, in a scene where adverts may show.</summary>
[Collection(ProcessStateCollection.Name)]
public class AdvertFlowTests
{
    /// <summary>
    /// The numbers that travel as ad_type in messages and as the first argument of showAd. As plain
    /// ints they fit both the JSON and the attribute arguments.
    /// </summary>
    const int Interstitial = 2722, Rewarded = 2724, Banner = 2720, Native = 2725;

    /// <summary>
    /// Starts a test in a known scene. Scenes are numbered in order of registration, so the default
    /// 1 is Menu, where adverts show, and 0 is Launch, where they don't. The Step lets the load
    /// take effect before the test begins.
    /// </summary>
    static ShellRig Rig(DesktopSdkSettings? settings = null, int sceneIndex = 1)
    {
        var rig = new ShellRig(PlatformKind.Android, settings);
        var scenes = rig.Host.Engine.Scenes;
        scenes.Register("Launch", _ => { });
        scenes.Register("Menu", _ => { });
        scenes.LoadScene(sceneIndex);
        rig.Host.Step();
        // The pause flag is static and not part of the rig, so it is set here rather than assumed.
        AudioListener.Paused = false;
        return rig;
    }

    /// <summary>
    /// In a $$ raw string only doubled braces are filled in, so the single ones stay as JSON:
    /// Ad(2724) gives {"ad_type":2724,"error_msg":"","ad_id":""}. The texts are not escaped, so
    /// they must hold no quotes or backslashes.
    /// </summary>
    static string Ad(int type, string error = "", string id = "") => $$"""{"ad_type":{{type}},"error_msg":"{{error}}","ad_id":"{{id}}"}""";

    /// <summary>Seconds after <paramref name="since"/> of the stand-in's calls of one method (with its first argument, when given).</summary>
    static List<double> CallTimes(ShellRig rig, string method, int? argument = null, double since = 0) =>
        rig.Sdk.Calls.Where(c => c.Method == method && (argument is null || Equals(c.Arguments[0], argument)))
            .Select(c => Math.Round(c.Frame * rig.Host.FrameDelta - since, 2)).ToList();

    static int Alerts(ShellRig rig) => rig.Sdk.Calls.Count(c => c.Method == "popAlertDialog");

    [Fact]
    public void The_request_gate_closes_for_one_second_at_every_request_with_or_without_network()
    {
        // Refusing rewarded adverts makes the hub fall back to an interstitial, which is why the
        // first request still returns true, with the Crossing status.
        using var rig = Rig(new DesktopSdkSettings { RefusedAdTypes = [Rewarded] });
        var hub = rig.Hub;
        var rewards = new List<string>();
        Assert.True(hub.ShowRewardAdOrShowCrossIfRewardNotReady((item, n, skipped) => rewards.Add("first " + item)));
        Assert.Equal(RequestRewardAdStatus.RequestRewardAdStatusCrossing, hub.rewardStatus);
        int alerts = Alerts(rig);
        // The second request comes in the same frame, inside the closed gate: it returns false
        // without an alert, and its callback is dropped, as the single entry in rewards shows
        // later.
        Assert.False(hub.ShowRewardAdOrShowCrossIfRewardNotReady((item, n, skipped) => rewards.Add("second " + item)));
        Assert.Equal(alerts, Alerts(rig));

        // The interstitial of the first request closes after its five seconds and pays the first callback only.
        rig.Host.RunUntil(() => rewards.Count > 0, 400);
        Assert.Equal(["first RewardCross"], rewards);

        PlatformInfo.ForcedReachability = InternetReachability.NotReachable;
        // By now the gate is open again, so the missing network is what refuses this request and
        // raises one alert. It closes the gate all the same, which the next request shows by
        // failing with the network back.
        Assert.False(hub.ShowRewardAdOrShowCrossIfRewardNotReady(null));
        Assert.Equal(alerts + 1, Alerts(rig));
        PlatformInfo.ForcedReachability = InternetReachability.LocalNetwork;
        Assert.False(hub.ShowRewardAdOrShowCrossIfRewardNotReady(null)); // still inside that second
        rig.Host.RunFrames(61);
        Assert.True(hub.ShowRewardAdOrShowCrossIfRewardNotReady(null));
    }

    [Fact]
    public void An_interstitial_shown_instead_of_a_rewarded_advert_pays_RewardCross_to_both_receivers_and_resumes_audio()
    {
        using var rig = Rig(new DesktopSdkSettings { RefusedAdTypes = [Rewarded] });
        var hub = rig.Hub;
        var got = new List<string>();
        // Both ways of receiving a reward, the event and the callback of the one request, write to
        // the same list, so the final comparison also fixes the order: shown, callback, event,
        // removed.
        hub.OnAdsRewardHandler += (item, amount, skipped) => got.Add($"event {item} {amount} {skipped}");
        hub.OnAdsShowWithAdIdHandler += (kind, id) => got.Add($"shown {(int)kind} {id}");
        hub.OnAdsRemoveHandler += kind => got.Add($"removed {(int)kind}");
        Assert.True(hub.ShowRewardAdOrShowCrossIfRewardNotReady((item, amount, skipped) => got.Add($"callback {item} {amount} {skipped}")));
        rig.Host.RunFrames(2);
        Assert.True(AudioListener.Paused);
        Assert.True(hub.CheckScreenAdIsShowed());
        rig.Host.RunUntil(() => got.Contains($"removed {Interstitial}"), 400);

        // The banner of the advert scene was the stand-in's first advert.
        Assert.Equal([$"shown {Interstitial} desktop-{Interstitial}-2", "callback RewardCross 1 False", "event RewardCross 1 False", $"removed {Interstitial}"],
            got.Where(g => !g.EndsWith($" {Banner}") && !g.Contains($" {Banner} ")));
        Assert.False(AudioListener.Paused);
        Assert.Equal(RequestRewardAdStatus.RequestRewardAdStatusNone, hub.rewardStatus);
        Assert.False(hub.CheckAdIsShowed(AdType.AdTypeInterstitialAds));
    }

    [Fact]
    public void A_refused_interstitial_reward_is_retried_five_times_a_second_apart_then_given_up()
    {
        using var rig = Rig(new DesktopSdkSettings { RefusedAdTypes = [Interstitial] });
        var hub = rig.Hub;
        var answers = new List<bool>();
        // Subtracted from the call times below, so that the first request counts as second 0
        // whatever the rig has already run.
        double start = rig.Host.Engine.Time.FrameCount * rig.Host.FrameDelta;
        hub.ShowInterstitialRewardAd(answers.Add);
        // Seven seconds outlast the fifth retry at second 5, so one request too many, at second 6,
        // would be seen as well.
        rig.Host.RunFrames(7 * 60);

        Assert.Equal([0, 1, 2, 3, 4, 5], CallTimes(rig, "showAd", Interstitial, start).Select(t => Math.Round(t)));
        Assert.Equal([false], answers);
        Assert.Single(CallTimes(rig, "showLoadingView"));
        Assert.Single(CallTimes(rig, "closeLoadingView"));
        Assert.Equal(1, Alerts(rig));
        Assert.Equal(RequestRewardAdStatus.RequestRewardAdStatusNone, hub.rewardStatus);
    }

    [Fact]
    public void The_retry_stops_when_an_interstitial_comes_up_and_its_closing_counts_as_rewarded()
    {
        using var rig = Rig(new DesktopSdkSettings { RefusedAdTypes = [Interstitial] });
        var hub = rig.Hub;
        var answers = new List<bool>();
        hub.ShowInterstitialRewardAd(answers.Add);
        rig.Host.RunFrames(90);
        // The native side puts one up by itself (a late load): the retry task ends at once, without its loading view.
        hub.SendMessage("OnAdsExpanded", Ad(Interstitial));
        int requests = CallTimes(rig, "showAd", Interstitial).Count;
        // Six further seconds would cover the remaining retries. No collapse message follows, so
        // the callback stays unanswered, and there is no alert as there is after giving up.
        rig.Host.RunFrames(6 * 60);
        Assert.Equal(requests, CallTimes(rig, "showAd", Interstitial).Count);
        Assert.Empty(answers);
        Assert.Equal(0, Alerts(rig));
    }

    /// <summary>
    /// Each of the two kinds is tried with each of the two errors. Only the matching pair ends the
    /// advert: the status moves on, the timeout event fires and audio resumes. With a crossed pair
    /// the failure changes none of these, so the advert still counts as shown and audio stays
    /// paused.
    /// </summary>
    [Theory]
    // kind, error, status before, status after, whether the fallback interstitial is asked for, timeout event
    [InlineData(Rewarded, "VIDEO_PLAYBACK_ERROR", RequestRewardAdStatus.RequestRewardAdStatusRewarding, RequestRewardAdStatus.RequestRewardAdStatusCrossing, true, true)]
    [InlineData(Interstitial, "INTERSTITIAL_SHOWING_ERROR", RequestRewardAdStatus.RequestInterstitialReward, RequestRewardAdStatus.RequestRewardAdStatusFailed, false, true)]
    [InlineData(Interstitial, "VIDEO_PLAYBACK_ERROR", RequestRewardAdStatus.RequestInterstitialReward, RequestRewardAdStatus.RequestInterstitialReward, false, false)]
    [InlineData(Rewarded, "INTERSTITIAL_SHOWING_ERROR", RequestRewardAdStatus.RequestRewardAdStatusRewarding, RequestRewardAdStatus.RequestRewardAdStatusRewarding, false, false)]
    public void Timeouts_are_the_two_exact_errors_of_their_kinds(int kind, string error, RequestRewardAdStatus before, RequestRewardAdStatus after, bool fallback, bool timeout)
    {
        // The stand-in ends its adverts after a second with the error instead of closing them.
        using var rig = Rig(new DesktopSdkSettings { AdvertError = error, AdvertSeconds = 1 });
        var hub = rig.Hub;
        if (before == RequestRewardAdStatus.RequestRewardAdStatusRewarding) Assert.True(hub.ShowRewardAdOrShowCrossIfRewardNotReady(null));
        else hub.ShowInterstitialRewardAd(null);
        rig.Host.RunFrames(2);
        Assert.Equal(before, hub.rewardStatus);
        var timeouts = new List<AdType>();
        hub.OnAdsShowTimeoutHandler += timeouts.Add;
        // Taken after the opening request, so the count rises only by the fallback that a rewarded
        // timeout asks for.
        int interstitials = CallTimes(rig, "showAd", Interstitial).Count;

        rig.Host.RunUntil(() => rig.Sdk.SentMessages.Any(m => m.Method == "OnAdsFailed"), 200);
        rig.Host.Step();

        Assert.Equal(after, hub.rewardStatus);
        Assert.Equal(fallback ? interstitials + 1 : interstitials, CallTimes(rig, "showAd", Interstitial).Count);
        Assert.Equal(timeout ? [(AdType)kind] : [], timeouts);
        Assert.Equal(timeout, !hub.CheckAdIsShowed((AdType)kind));
        Assert.Equal(!timeout, AudioListener.Paused);
        // Only the interstitial timeout of an interstitial reward alerts.
        Assert.Equal(kind == Interstitial && timeout ? 1 : 0, Alerts(rig));
    }

    [Fact]
    public void The_banner_and_native_adverts_are_tracked_but_only_native_ones_count_as_on_screen()
    {
        using var rig = Rig(new DesktopSdkSettings { AdsEnabled = false });
        var hub = rig.Hub;
        var removes = new List<string>();
        hub.OnAdsWillRemoveHandler += k => removes.Add("will " + (int)k);
        hub.OnAdsRemoveHandler += k => removes.Add("removed " + (int)k);
        Assert.False(hub.CheckAdIsShowed(AdType.AdTypeBannerAds));
        hub.SendMessage("OnAdsExpanded", Ad(Banner));
        Assert.True(hub.CheckAdIsShowed(AdType.AdTypeBannerAds));
        Assert.False(hub.CheckScreenAdIsShowed());
        Assert.False(AudioListener.Paused);

        hub.SendMessage("OnAdsCollapsed", Ad(Banner));
        Assert.Equal(["will 2720", "removed 2720"], removes);
        Assert.False(AudioListener.Paused);
        Assert.Equal(RequestRewardAdStatus.RequestRewardAdStatusNone, hub.rewardStatus);

        hub.SendMessage("OnAdsExpanded", Ad(Native));
        Assert.True(hub.CheckScreenAdIsShowed());
    }

    [Fact]
    public void A_second_expansion_of_the_same_kind_does_not_pause_audio_again_but_raises_the_show_events_again()
    {
        using var rig = Rig(new DesktopSdkSettings { AdsEnabled = false });
        var hub = rig.Hub;
        int shows = 0;
        hub.OnAdsShowHandler += _ => shows++;
        hub.SendMessage("OnAdsExpanded", Ad(Rewarded));
        Assert.True(AudioListener.Paused);
        // Cleared by hand while the advert is still up: a second pause would set it again and be
        // caught.
        AudioListener.Paused = false;
        hub.SendMessage("OnAdsExpanded", Ad(Rewarded));
        Assert.False(AudioListener.Paused);
        Assert.Equal(2, shows);
    }

    [Fact]
    public void A_throwing_subscriber_is_logged_with_its_fixed_text_and_the_advert_state_goes_on()
    {
        using var rig = Rig(new DesktopSdkSettings { AdsEnabled = false });
        var hub = rig.Hub;
        using var log = Log.Capture();
        var got = new List<string>();
        // Three raisings break here. The throw in the show handler also costs the handler with the
        // ad id, and the throwing reward action costs the reward event, as each pair shares one
        // raising. The will-remove and remove events are raised apart, so "removed" still arrives
        // and is the only entry.
        hub.OnAdsShowHandler += _ => throw new InvalidOperationException("show broke");
        hub.OnAdsShowWithAdIdHandler += (_, _) => got.Add("with id"); // the same raising: ends with the throw
        hub.OnAdsWillRemoveHandler += _ => throw new InvalidOperationException("will broke");
        hub.OnAdsRemoveHandler += _ => got.Add("removed");
        hub.OnAdsRewardAction = (_, _, _) => throw new InvalidOperationException("reward broke");
        hub.OnAdsRewardHandler += (_, _, _) => got.Add("reward event");

        hub.SendMessage("OnAdsExpanded", Ad(Rewarded));
        hub.SendMessage("OnRewarded", """{"item_name":"coins","amount":3,"isskipped":0}""");
        hub.SendMessage("OnAdsCollapsed", Ad(Rewarded));

        Assert.Equal(["removed"], got);
        // The texts must match to the character: the reward line has 处理中 where the other two have
        // 处理, and it names OnAdsRewardHandler although the action threw.
        Assert.Equal([
            "PluginManager>>OnAdsShowHandler 处理有异常:show broke",
            "PluginManager>>OnAdsRewardHandler 处理中有异常:reward broke",
            "PluginManager>>OnAdsWillRemoveHandler 处理有异常:will broke"], log.Texts(LogLevel.Error));
        Assert.False(AudioListener.Paused);
        Assert.False(hub.CheckAdIsShowed(AdType.AdTypeRewardedAds));
    }

    [Theory]
    [InlineData(1, false, true, true)]   // an advert scene: the interstitial is asked for and the event raised
    [InlineData(0, false, true, false)]  // below the advert scenes: only onAppResume
    [InlineData(1, true, true, false)]   // a full-screen advert is already up
    [InlineData(1, false, false, false)] // resumeShowAd off
    public void Coming_back_to_the_foreground_raises_onAppResume_and_may_show_an_interstitial(int sceneIndex, bool advertUp, bool resumeShowAd, bool asks)
    {
        using var rig = Rig(sceneIndex: sceneIndex);
        var global = GlobalManager.Instance;
        global.resumeShowAd = resumeShowAd;
        var got = new List<string>();
        global.onAppResume.AddListener(() => got.Add("resume"));
        global.onInterstitialWillShow.AddListener(() => got.Add("will show"));
        if (advertUp) rig.Hub.SendMessage("OnAdsExpanded", Ad(Rewarded));
        int before = CallTimes(rig, "showAd", Interstitial).Count;

        rig.Sdk.AppWillEnterForeground();
        rig.Host.Step();

        Assert.Equal("[GlobalManager]", global.SceneObject.Name);
        Assert.Equal(asks ? ["resume", "will show"] : ["resume"], got);
        Assert.Equal(asks ? before + 1 : before, CallTimes(rig, "showAd", Interstitial).Count);
    }

    [Fact]
    public void Global_settings_apply_on_creation_and_a_second_manager_removes_its_own_object()
    {
        using var rig = Rig();
        var placed = new SceneObject("Placed");
        // The object is inactive while the component is added and its fields are set, so the
        // manager first wakes at SetActive(true) and applies these values instead of its defaults.
        placed.SetActive(false);
        var manager = placed.AddComponent<GlobalManager>();
        manager.frameRate = 30;
        manager.multiTouchEnabled = true;
        placed.SetActive(true);
        Assert.Same(manager, GlobalManager.Instance);
        Assert.Equal(30, rig.Host.Engine.Time.TargetFrameRate);
        Assert.True(Pinwheel.Input.Input.MultiTouchEnabled);

        // This object is active, so the component wakes at once while an Instance exists, and its
        // whole object goes; the Step lets the destruction take effect.
        var second = new SceneObject("Second").AddComponent<GlobalManager>();
        rig.Host.Step();
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(manager, GlobalManager.Instance);
    }

    [Fact]
    public void Entering_a_module_sends_its_screen_event_once_and_asks_for_an_interstitial_only_where_adverts_show()
    {
        using var rig = Rig();
        var modules = ModuleManager.Instance;
        Assert.Equal("[ModuleManager]", modules.SceneObject.Name);
        // EnterModule returns true when it asks for an interstitial. The first call does. The
        // repeat of paint does nothing, not even a second screen event; stickers passes false for
        // the advert; puzzle passes true, but in scene 0, where adverts don't show. Both stickers
        // and puzzle still send their screen events.
        Assert.True(modules.EnterModule("paint", true));
        Assert.False(modules.EnterModule("paint", true));
        Assert.False(modules.EnterModule("stickers", false));
        rig.Host.Engine.Scenes.LoadScene(0);
        rig.Host.Step();
        Assert.False(modules.EnterModule("puzzle", true));

        Assert.Equal(["paint", "stickers", "puzzle"], rig.Sdk.Calls.Where(c => c.Method == "sendScreenEvent").Select(c => (string)c.Arguments[0]!));
        Assert.Single(CallTimes(rig, "showAd", Interstitial));
        Assert.Equal("puzzle", modules.moduleName);
    }
}
