using System.Text.Json;
using Pinwheel.Bridge;
using Pinwheel.NativeSdk.Desktop;

namespace Pinwheel.Tests.NativeSdk;

[Collection(BootedAppCollection.Name)]
public class StandInTests
{
    const string Internal = "com.common.android.InternalInterfaceManager";
    const string Ads = "com.common.android.ads.AdsManager";
    const string Analytics = "com.common.android.analyticscenter.AnalyticsManager";

    [Theory]
    [InlineData(true, "OnNetworkIsReady:true")]
    [InlineData(false, "OnNetworkIsReady:false")]
    public void Readiness_is_answered_on_a_later_frame(bool network, string answer)
    {
        using var rig = new SdkRig(new DesktopSdkSettings { NetworkAvailable = network });
        using (var sdk = rig.Manager("com.common.android.utils.ZentoSDK")) sdk.Call("unityIsReady");
        Assert.Empty(rig.Hub.Received);
        // The call only queues its answer: the hub is still empty before this Step, and the first
        // frame delivers it whether the network is available or not.
        rig.Host.Step();
        Assert.Equal([answer], rig.Hub.Received);
        Assert.Equal([1], rig.Hub.Frames);
    }

    [Fact]
    public void An_interstitial_is_up_for_the_set_time_then_collapses()
    {
        using var rig = new SdkRig(new DesktopSdkSettings { AdvertSeconds = 2 });
        using var ads = rig.Manager(Ads);
        Assert.True(ads.Call<bool>("showAd", 2722));
        // The refusal comes from the interstitial still being up, not from the type: 2724 is
        // accepted elsewhere when nothing else is showing.
        Assert.False(ads.Call<bool>("showAd", 2724)); // one full-screen advert at a time
        var overlay = Assert.Single(rig.Sdk.Overlays.Visible);
        Assert.Equal((SdkOverlayKind.FullScreenAdvert, 2722, true), (overlay.Kind, overlay.AdType, overlay.IsModal));
        rig.Host.Step();
        Assert.Equal(["OnAdsExpanded:{\"ad_type\":2722,\"error_msg\":\"\",\"ad_id\":\"desktop-2722-1\"}"], rig.Hub.Received);
        // With the Step above this makes 19 frames, or 1.9 of the 2 seconds, so the advert must
        // still be up. Three more frames reach 2.2 seconds, past the end without depending on the
        // exact frame where rounded 0.1 steps add up to 2.
        rig.Host.RunFrames(18);
        Assert.Single(rig.Sdk.Overlays.Visible);
        rig.Host.RunFrames(3);
        Assert.Empty(rig.Sdk.Overlays.Visible);
        // The closing message carries the same ad_id as the opening one, which lets a receiver
        // pair the two.
        Assert.Equal("OnAdsCollapsed:{\"ad_type\":2722,\"error_msg\":\"\",\"ad_id\":\"desktop-2722-1\"}", rig.Hub.Received[^1]);
    }

    [Theory]
    [InlineData(false, "OnRewarded:{\"item_name\":\"gems\",\"amount\":3,\"isskipped\":0}")]
    [InlineData(true, "OnRewarded:{\"item_name\":\"gems\",\"amount\":3,\"isskipped\":1}")]
    public void A_rewarded_advert_rewards_before_it_collapses_and_closing_it_early_skips(bool closeEarly, string reward)
    {
        using var rig = new SdkRig(new DesktopSdkSettings { RewardItem = "gems", RewardAmount = 3, AdvertSeconds = 1 });
        using var ads = rig.Manager(Ads);
        Assert.True(ads.Call<bool>("showAd", 2724));
        // Closing happens before any frame has run, yet OnAdsExpanded must still arrive first. The
        // reward is sent in this case as well, with isskipped set to 1, so a receiver has to read
        // that field to tell a full view from a skipped one.
        if (closeEarly) Assert.True(rig.Sdk.Overlays.Press(rig.Sdk.Overlays.Visible[0].Id, "Close"));
        // The 15 frames make 1.5 seconds, enough for the 1 second advert to end by itself when it
        // is not closed.
        rig.Host.RunFrames(15);
        // Only the reward is compared with its payload; the other messages are cut at the first
        // colon, since this test is about their order.
        Assert.Equal(["OnAdsExpanded", reward, "OnAdsCollapsed"], rig.Hub.Received.Select(r => r.StartsWith("OnRewarded") ? r : r[..r.IndexOf(':')]));
    }

    /// <summary>
    /// The rows cover, in turn, adverts switched off, a type on the refused list, a type beside a
    /// refused one, and a type that is refused although no setting names it.
    /// </summary>
    [Theory]
    [InlineData(false, new int[0], 2722, false)]
    [InlineData(true, new[] { 2724 }, 2724, false)]
    [InlineData(true, new[] { 2724 }, 2722, true)]
    [InlineData(true, new int[0], 9999, false)]
    public void Requests_are_accepted_or_refused_by_setting(bool enabled, int[] refused, int adType, bool accepted)
    {
        using var rig = new SdkRig(new DesktopSdkSettings { AdsEnabled = enabled, RefusedAdTypes = refused });
        using var ads = rig.Manager(Ads);
        Assert.Equal(accepted, ads.Call<bool>("showAd", adType));
        Assert.Equal(accepted ? 1 : 0, rig.Sdk.Overlays.Visible.Count);
    }

    [Fact]
    public void Interrupted_requests_are_refused_until_recovered()
    {
        using var rig = new SdkRig();
        using var ads = rig.Manager(Ads);
        ads.Call("interruptAds");
        Assert.False(ads.Call<bool>("showAd", 2722));
        ads.Call("recoveryAds");
        // The same request as before the recovery now succeeds, so the interruption alone caused
        // the refusal.
        Assert.True(ads.Call<bool>("showAd", 2722));
    }

    [Fact]
    public void A_banner_stays_where_it_is_placed_until_removed()
    {
        using var rig = new SdkRig(new DesktopSdkSettings { BannerWidth = 468, BannerHeight = 60 });
        using var ads = rig.Manager(Ads);
        Assert.True(ads.Call<bool>("showAd", 2720));
        // Asking for a banner that is already up succeeds but changes nothing: below there is a
        // single overlay and one set of messages, not two.
        Assert.True(ads.Call<bool>("showAd", 2720));
        ads.Call("setBannerPosition", 2720, 161);
        Assert.Equal((468, 60), (ads.Call<int>("getAdBannerWidth", 2720), ads.Call<int>("getAdBannerHeight", 2720)));
        // Ten seconds pass to show that a banner has no time limit; only removeAd ends it.
        rig.Host.RunFrames(100);
        var banner = Assert.Single(rig.Sdk.Overlays.Visible);
        Assert.Equal((SdkOverlayKind.BannerAdvert, 161, false), (banner.Kind, banner.BannerPosition, banner.IsModal));
        ads.Call("removeAd", 2720);
        rig.Host.Step();
        Assert.Empty(rig.Sdk.Overlays.Visible);
        // Unlike the interstitial, a banner reports OnAdsLoaded before it expands.
        Assert.Equal(["OnAdsLoaded", "OnAdsExpanded", "OnAdsCollapsed"], rig.Hub.Received.Select(r => r[..r.IndexOf(':')]));
    }

    [Fact]
    public void A_set_advert_error_ends_the_advert_with_a_failure()
    {
        using var rig = new SdkRig(new DesktopSdkSettings { AdvertSeconds = 0.5, AdvertError = "VIDEO_PLAYBACK_ERROR" });
        using var ads = rig.Manager(Ads);
        ads.Call<bool>("showAd", 2724);
        // Ten frames are 1 second, twice the advert's length. The failure takes the place of the
        // collapse as the last message, and the overlay is gone all the same.
        rig.Host.RunFrames(10);
        Assert.Equal("OnAdsFailed:{\"ad_type\":2724,\"error_msg\":\"VIDEO_PLAYBACK_ERROR\",\"ad_id\":\"desktop-2724-1\"}", rig.Hub.Received[^1]);
        Assert.Empty(rig.Sdk.Overlays.Visible);
    }

    [Fact]
    public void Toasts_go_away_by_themselves_and_alerts_wait_for_their_button()
    {
        using var rig = new SdkRig(new DesktopSdkSettings { ToastSeconds = 1 });
        using var manager = rig.Manager(Internal);
        manager.Call("makeToast", "Saved!");
        manager.Call("popAlertDialog", "Are you sure?");
        Assert.Equal([(SdkOverlayKind.Toast, "Saved!"), (SdkOverlayKind.Alert, "Are you sure?")], rig.Sdk.Overlays.Visible.Select(o => (o.Kind, o.Text)));
        Assert.True(rig.Sdk.Overlays.HasModal);
        // After 1.2 seconds the 1 second toast has expired, which leaves the alert as the single
        // overlay.
        rig.Host.RunFrames(12);
        var alert = Assert.Single(rig.Sdk.Overlays.Visible);
        Assert.Equal(["OK"], alert.Buttons);
        // A button the overlay does not have is rejected and leaves it open, as the accepted OK
        // press that follows shows. That press closes the alert at once, without a frame.
        Assert.False(rig.Sdk.Overlays.Press(alert.Id, "Cancel"));
        Assert.True(rig.Sdk.Overlays.Press(alert.Id, "OK"));
        Assert.Empty(rig.Sdk.Overlays.Visible);
    }

    [Theory]
    [InlineData(false, "", new[] { "NBViewDidNotShow:" })]
    [InlineData(true, "OK", new[] { "NBViewDidShow:", "viewDidClickOK:" })]
    [InlineData(true, "Cancel", new[] { "NBViewDidShow:", "NBViewDidClickCancel:" })]
    public void The_news_pop_up_reports_how_it_went(bool show, string press, string[] messages)
    {
        using var rig = new SdkRig(new DesktopSdkSettings { ShowNewsBlast = show });
        using var manager = rig.Manager(Internal);
        manager.Call("doNewsBlast");
        // An empty press marks the case where no pop-up opens; there Visible has no first element
        // to index.
        if (press.Length > 0) rig.Sdk.Overlays.Press(rig.Sdk.Overlays.Visible[0].Id, press);
        // The shown message and the button's message were both queued before this frame, so one
        // Step delivers them, in the order they were sent.
        rig.Host.Step();
        Assert.Equal(messages, rig.Hub.Received);
    }

    [Fact]
    public void Rating_opens_a_prompt_that_remembers_the_rating()
    {
        using var rig = new SdkRig();
        using var manager = rig.Manager(Internal);
        Assert.False(manager.Call<bool>("isRate"));
        manager.Call("rateUs");
        rig.Sdk.Overlays.Press(rig.Sdk.Overlays.Visible[0].Id, "Rate");
        rig.Host.Step();
        Assert.True(manager.Call<bool>("isRate"));
        Assert.Equal(["willShowStoreProductViewController:", "dismissedStoreProductViewController:"], rig.Hub.Received);
    }

    [Fact]
    public void Analytics_and_exceptions_are_appended_to_the_event_log_as_json_lines()
    {
        using var rig = new SdkRig();
        using (var analytics = rig.Manager(Analytics))
        using (var map = new JavaObject(JavaStandardLibrary.HashMapClass))
        {
            // Java's put returns the value formerly held under the key, which is null for a new
            // one, so the result may be null and is disposed only when present.
            map.Call<JavaObject>("put", "show", "yes")?.Dispose();
            analytics.Call("sendEventByMap", "moregame_show", map);
            analytics.Call("sendEvent", "cat", "act", "lab", 42L);
        }
        using (var manager = rig.Manager(Internal)) manager.Call("recordUnityException", "NullReferenceException", "Object reference not set", "at A.B()");
        // The log is read while the rig is alive, for two reasons: disposing it deletes the
        // folder, and the entries must be on disk as soon as the calls return. Each line is parsed
        // on its own, in call order.
        var lines = File.ReadAllLines(rig.Sdk.EventLogPath).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(3, lines.Length);
        Assert.Equal("sendEventByMap", lines[0].GetProperty("method").GetString());
        Assert.Equal("yes", lines[0].GetProperty("args").GetProperty("data").GetProperty("show").GetString());
        Assert.Equal(42, lines[1].GetProperty("args").GetProperty("value").GetInt64());
        Assert.Equal(Internal, lines[2].GetProperty("manager").GetString());
        Assert.Equal("Object reference not set", lines[2].GetProperty("args").GetProperty("message").GetString());
        // The log belongs under the data folder, so it goes away together with the rig's temporary
        // root.
        Assert.StartsWith(rig.Layout.DataFolder + "/", rig.Sdk.EventLogPath);
    }

    [Fact]
    public void A_failing_microphone_reports_once_and_a_stopped_one_goes_quiet()
    {
        using var rig = new SdkRig(new DesktopSdkSettings { Microphone = "error" });
        using var manager = rig.Manager(Internal);
        manager.Call("startToCheckMicrophone");
        // Two seconds of frames would show a repeated report; the error is sent once and checking
        // then ends.
        rig.Host.RunFrames(20);
        var status = Assert.Single(rig.Hub.Received);
        Assert.StartsWith("MicrophoneStatusInfo:{\"volume\":-100,\"state\":\"ERROR\"", status);

        // Booting a second app resets the process-wide state, so the first rig is finished with by
        // this point. The two are disposed in reverse order at the end of the method.
        using var quiet = new SdkRig(new DesktopSdkSettings { Microphone = "quiet" });
        using var m2 = quiet.Manager(Internal);
        m2.Call("startToCheckMicrophone");
        quiet.Host.RunFrames(10);
        m2.Call("stopCheckingMicrophone");
        int sent = quiet.Sdk.SentMessages.Count;
        // One second of listening gives several reports; the range leaves room for where the first
        // and last of them fall.
        Assert.InRange(sent, 3, 5);
        quiet.Host.RunFrames(20);
        Assert.Equal(sent, quiet.Sdk.SentMessages.Count);
        // Equal counts show that each message sent also reached the hub, with none left waiting.
        Assert.Equal(sent, quiet.Hub.Received.Count);
    }

    /// <summary>
    /// An empty path stands for picking nothing: the answer still comes, but with an empty argument
    /// in place of the JSON object.
    /// </summary>
    [Theory]
    [InlineData("", "OnPickImageFinished:")]
    [InlineData("/pictures/cat.png", "OnPickImageFinished:{\"path\":\"/pictures/cat.png\"}")]
    public void Picking_an_image_answers_the_picked_path_or_nothing(string picked, string answer)
    {
        using var rig = new SdkRig(new DesktopSdkSettings { PickImagePath = picked });
        using var manager = rig.Manager(Internal);
        manager.Call("selectImageFromAlbum");
        rig.Host.Step();
        Assert.Equal([answer], rig.Hub.Received);
    }

    [Fact]
    public void Names_given_by_the_app_redirect_the_answers()
    {
        using var rig = new SdkRig();
        var other = new SceneObject("[Other]").AddComponent<SdkRig.Sink>();
        using var manager = rig.Manager(Internal);
        // The name given here picks the scene object that receives the answers from then on, in
        // place of "[PluginManager]".
        manager.Call("setGameObjectName", "[Other]");
        manager.Call("checkAppVersion");
        rig.Host.Step();
        Assert.Equal(["OnNeedUpgradeVersion:false"], other.Received);
        Assert.Empty(rig.Hub.Received);
    }

    [Fact]
    public void The_activity_quits_the_app_and_every_call_is_recorded()
    {
        using var rig = new SdkRig();
        using var activity = new JavaClass(JavaBridge.PlayerClass).GetStatic<JavaObject>(JavaBridge.CurrentActivityField)!;
        activity.Call("setCanShowAd", false);
        activity.Call("quitGame");
        // The quit request is visible without running a frame.
        Assert.True(rig.Host.Engine.QuitRequested);
        Assert.False(rig.Sdk.CanShowInterstitialAd);
        // Fetching the activity from its static field is not recorded; the list holds just the two
        // method calls, in order.
        Assert.Equal(["setCanShowAd", "quitGame"], rig.Sdk.Calls.Select(c => c.Method));
        Assert.Equal([false], rig.Sdk.Calls[0].Arguments);
    }

    [Fact]
    public void Asset_folders_are_counted_and_paths_outside_them_are_not()
    {
        using var rig = new SdkRig();
        Directory.CreateDirectory(rig.Layout.PackagedAssetsFolder + "/sub/inner");
        File.WriteAllText(rig.Layout.PackagedAssetsFolder + "/sub/a.txt", "");
        using var manager = rig.Manager(Internal);
        // The count is 2 because the folder inner counts as well as the file a.txt.
        Assert.Equal(2, manager.Call<int>("listAssetFiles", "sub"));
        // The folder two levels up exists and has entries, so 0 here means the path was refused,
        // not that nothing was found. A missing folder also gives 0 and does not throw.
        Assert.Equal(0, manager.Call<int>("listAssetFiles", "../.."));
        Assert.Equal(0, manager.Call<int>("listAssetFiles", "missing"));
    }
}
