/*
 * Runs the app's start from the launch scene to Lua's Main and back to the menu, and checks the
 * log, the installed files, the requests to the content server and the launch page. Each test
 * creates a LaunchRig, which starts a local server and the app and steps one frame. The test may
 * then change the served files before RunUntil or RunUntilMain steps on. A second start uses the
 * folder of a stopped rig. The log lines serve both as the expected order of events and as the
 * signals to wait for.
 */
using System.Numerics;
using Pinwheel.ContentServer;
using Pinwheel.NativeSdk.Desktop;
using Pinwheel.Platform;
using Pinwheel.Shell;
using Pinwheel.UI;

namespace Pinwheel.Tests.Shell.Startup;

/// <summary>The product's start-up, end to end on the project's own content, headless with stepped time.</summary>
[Collection(ProcessStateCollection.Name)]
public class LaunchTests
{
    /// <summary>
    /// The path is the same below the data folder and below the served version, so this one name
    /// serves for files, faults and request counts.
    /// </summary>
    const string About = "mainapp/about.txt";
    /// <summary>
    /// A filter for LaunchLines, which keeps the order of the log, so the order here does not
    /// matter. A line that is missing here would drop out of the comparisons.
    /// </summary>
    static readonly string[] LaunchTexts =
    [
        "======Enter Game========", "Copy Sub Finish", "AddNetworkCheckCallBack", "Network is OK",
        "MainAppLauch 更新完成", "MainAppLauch 更新失败", LaunchRig.MainCalled,
    ];
    // The menu's first tile (the game shipped with the content) and a game's home button, in screen pixels.
    static readonly Vector2 ShippedGameTile = new(380, 350);
    static readonly Vector2 HomeButton = new(70, 650);

    /// <summary>
    /// Requests are matched by the start of their target, so a path that begins another one counts
    /// both.
    /// </summary>
    static int Requests(LaunchRig rig, string path) => rig.Server.RequestLogOnceAnswered(TimeSpan.FromSeconds(30)).Count(r => r.Target.StartsWith(path, StringComparison.Ordinal));

    [Fact]
    public void The_first_start_extracts_updates_and_reaches_Main_with_the_bar_at_406_and_the_callbacks_cleared_and_the_second_skips_extraction()
    {
        // There is no using here, since disposing would delete the folder that the second start
        // needs.
        var first = new LaunchRig();
        try
        {
            first.RunUntilMain();
            Assert.Equal(["======Enter Game========", "Copy Sub Finish", "AddNetworkCheckCallBack", "Network is OK", "MainAppLauch 更新完成", LaunchRig.MainCalled],
                first.LaunchLines(LaunchTexts));
            Assert.Contains(first.Log.Texts(), t => t.StartsWith("CopyFile:") && t.EndsWith("mainapp.zip"));
            var controller = first.Controller!;
            Assert.True(controller.handedOver);
            // The bar is 30 wide when empty and gains 470 when full, so 0.8 · 470 + 30 = 406.
            Assert.Equal(new Vector2(0.8f * 470 + 30, 35), controller.loadingPro!.SizeDelta);
            var updater = AppUpdateAndDownloader.Instance;
            // The updater is a shared instance, so callbacks left on it would keep the launch page
            // reachable and could call it again on a later update.
            Assert.True(updater.OnProgress is null && updater.OnComplete is null && updater.OnFail is null && updater.OnNoUpdate is null);
            Assert.True(File.Exists(first.DataFile(About)));
            // With nothing new on the server, a single look at the list is enough.
            Assert.Equal(1, Requests(first, "/android/test/1/mainapp.txt"));
        }
        finally
        {
            // Stopping in the finally block saves the preferences and closes the app and server
            // even when an assertion fails. It must come before the second rig opens the same
            // folder.
            first.Stop(keepFolder: true);
        }

        using var second = new LaunchRig(first.Root);
        second.RunUntilMain();
        // The data folder already holds the content, so the package must not be copied again,
        // though the rest of the launch logs the same lines.
        Assert.DoesNotContain(second.Log.Texts(), t => t.StartsWith("CopyFile:") && t.EndsWith("mainapp.zip"));
        Assert.Equal(["======Enter Game========", "Copy Sub Finish", "AddNetworkCheckCallBack", "Network is OK", "MainAppLauch 更新完成", LaunchRig.MainCalled],
            second.LaunchLines(LaunchTexts));
    }

    [Fact]
    public void Without_network_Lua_starts_right_after_the_handshake_and_nothing_is_asked_of_the_server()
    {
        using var rig = new LaunchRig(network: false);
        rig.RunUntilMain();
        Assert.Equal(["======Enter Game========", "Copy Sub Finish", "AddNetworkCheckCallBack", "Network is OK", LaunchRig.MainCalled],
            rig.LaunchLines(LaunchTexts));
        // The server is running and could answer, so an empty log shows that the launch did not
        // try.
        Assert.Empty(rig.Server.RequestLog);
        Assert.Equal(406, rig.Controller!.loadingPro!.SizeDelta.X);
    }

    [Theory]
    [InlineData("500")]
    [InlineData("drop")]
    [InlineData("digest")]
    [InlineData("no server")]
    public void A_failing_update_logs_the_failure_and_starts_Lua_with_the_installed_content_intact(string failure)
    {
        string installed = "";
        // The faults are added before the app boots, so the very first request can meet them. The
        // other two failures are set up further down, before the launch is stepped on.
        using var rig = new LaunchRig(faults: server =>
        {
            if (failure == "500") server.AddFault(new FaultRule("/android/test/1/mainapp.txt") { Status = 500 });
            if (failure == "drop") server.AddFault(new FaultRule("/android/test/1/" + About) { DropAfterBytes = 4 });
        });
        // The expected text comes from the build output, as the data folder may not have been
        // filled yet.
        installed = File.ReadAllText(Path.Combine(ProjectContent.Output, "build", About));
        // Without a newer file there would be nothing to download, and neither the dropped
        // connection nor the wrong digest would come into play.
        rig.Publish(About, "a newer about text");
        // This must follow Publish, which writes the right digest into the list; overwriting the
        // file afterwards makes the two disagree.
        if (failure == "digest") File.WriteAllText(rig.ServedVersion + "/" + About, "bytes that are not what the list says");
        if (failure == "no server") rig.StopServer();

        rig.RunUntilMain();

        Assert.Equal(["======Enter Game========", "Copy Sub Finish", "AddNetworkCheckCallBack", "Network is OK", "MainAppLauch 更新失败", LaunchRig.MainCalled],
            rig.LaunchLines(LaunchTexts));
        Assert.Equal(installed, File.ReadAllText(rig.DataFile(About)));
        // No partly downloaded file with the "_" ending may be left beside the installed one.
        Assert.False(File.Exists(rig.DataFile(About + "_")));
        if (failure == "500") Assert.Contains(rig.Log.Texts(LogLevel.Error), t => t.StartsWith("AppUpdateAndDownload>> 更新失败:"));
        var updater = AppUpdateAndDownloader.Instance;
        Assert.True(updater.OnProgress is null && updater.OnComplete is null && updater.OnFail is null && updater.OnNoUpdate is null);
    }

    [Fact]
    public void A_change_on_the_server_is_fetched_in_one_pass_and_a_second_pass_finds_nothing_before_Lua_starts()
    {
        var first = new LaunchRig();
        try
        {
            first.RunUntilMain();
        }
        finally
        {
            first.Stop(keepFolder: true);
        }
        using var second = new LaunchRig(first.Root);
        // The new text is served before the second start reaches its update, on top of a complete
        // installation.
        second.Publish(About, "published after the first start");
        second.RunUntilMain();

        Assert.Equal("published after the first start", File.ReadAllText(second.DataFile(About)));
        // Two looks at the list and one download: the first pass fetches the change, and the
        // second finds nothing more and lets Lua start.
        Assert.Equal(2, Requests(second, "/android/test/1/mainapp.txt"));
        Assert.Equal(1, Requests(second, "/android/test/1/" + About));
        Assert.Contains("MainAppLauch 更新完成", second.LaunchLines(LaunchTexts));
    }

    [Fact]
    public void A_server_whose_files_keep_changing_is_asked_a_bounded_number_of_times()
    {
        int published = 0;
        using var rig = new LaunchRig();
        rig.Publish(About, "pass 0");
        // The condition also acts as the publisher. It is checked as the frames run, and once
        // "pass 0" is installed it serves "pass 1", and so on, so each look at the list finds a
        // change.
        rig.RunUntil(() =>
        {
            // Each pass installs what it fetched; then the server has something newer again.
            if (File.Exists(rig.DataFile(About)) && File.ReadAllText(rig.DataFile(About)) == "pass " + published)
                rig.Publish(About, "pass " + ++published);
            return rig.MainCalls > 0;
        });
        // The passes must stop at the limit, each with one request for the list and one for the
        // file; without the limit Lua would never start here.
        Assert.Equal(MainAppLaunchController.MostUpdatePasses, Requests(rig, "/android/test/1/mainapp.txt"));
        Assert.Equal(MainAppLaunchController.MostUpdatePasses, Requests(rig, "/android/test/1/" + About));
        Assert.Contains("MainAppLauch 更新失败", rig.LaunchLines(LaunchTexts));
        Assert.Contains(rig.Log.Texts(LogLevel.Warning), t => t.Contains("still had changes after 3 update passes"));
    }

    [Fact]
    public void A_hand_over_after_the_intro_runs_the_bar_from_218_to_406_in_the_rest_of_half_a_second()
    {
        // The server takes a while with the list, so the intro has long ended when the update finishes.
        using var rig = new LaunchRig(faults: server => server.AddFault(new FaultRule("/android/test/1/mainapp.txt") { Delay = TimeSpan.FromSeconds(3) }));
        rig.RunUntil(() => rig.Log.Texts().Contains("Network is OK"));
        // These are 150 stepped frames, 2.5 seconds of the app's time, while the server's delay
        // runs on the real clock. The bar has come to rest but the list is still out.
        rig.Host.RunFrames(150);
        // The intro's 0.2, and the copy of the game shipped with the content up to 0.4: 0.4 × 470 + 30.
        Assert.Equal(218, rig.Controller!.loadingPro!.SizeDelta.X);

        rig.RunUntil(() => rig.Log.Texts().Contains("MainAppLauch 更新完成"));
        // The count starts once the finished update is logged, so it measures the last stretch of
        // the bar alone.
        int frames = rig.Host.RunUntil(() => rig.Controller!.loadingPro!.SizeDelta.X == 406, 120);
        // (470 - 218) / 470 × 0.5 s = 0.27 s: 16 frames at 60 a second, and one more for the tween to begin.
        Assert.InRange(frames, 16, 18);
    }

    [Theory]
    [InlineData(SystemLanguage.ChineseTraditional, "Text_cn", "加载......")]
    [InlineData(SystemLanguage.English, "Text", "Loading......")]
    public void The_bar_types_its_label_in_the_system_language_and_the_consent_line_follows(SystemLanguage language, string shown, string text)
    {
        using var rig = new LaunchRig(network: false, language: language);
        rig.RunUntil(() => rig.Controller is not null);
        // Two seconds of stepped time give the bar time to type part of its label.
        rig.Host.RunFrames(120);
        var bar = rig.Controller!.loadingBarGroup!.Transform;
        string hidden = shown == "Text" ? "Text_cn" : "Text";
        Assert.True(bar.Find(shown)!.SceneObject.ActiveSelf);
        Assert.False(bar.Find(hidden)!.SceneObject.ActiveSelf);
        // The label may be caught in the middle of its typing, so just the first two characters
        // are compared.
        Assert.StartsWith(text[..2], bar.Find(shown)!.SceneObject.GetComponent<Label>()!.Text);
        var consent = SceneObject.Find("LaunchCanvas")!.GetComponent<MainAppLaunchPageManager>()!._link!.Text;
        // The two checks shut each other out: English must show its own text, and the other
        // language exactly the Chinese one.
        Assert.Equal(language == SystemLanguage.English, consent.StartsWith("Tap to continue"));
        Assert.Equal(language != SystemLanguage.English, consent == MainAppLaunchPageManager.ChineseConsent);
    }

    /// <summary>
    /// The limit for a width of 1080 is 1.95 · 1080 = 2106. A height of 2160 is above it, so the
    /// side is 0.8 · 300 = 240; 1920 is below it and the side stays 300.
    /// </summary>
    [Theory]
    [InlineData(1080, 2160, 240)] // taller than 1.95 times the width: the logo is shrunk to 0.8 first
    [InlineData(1080, 1920, 300)]
    public void The_logo_is_shrunk_on_very_tall_screens_before_it_pulses(int width, int height, float side)
    {
        using var rig = new LaunchRig(network: false, screenWidth: width, screenHeight: height);
        rig.RunUntil(() => SceneObject.Find("LaunchCanvas") is not null);
        rig.Host.RunFrames(30);
        var logo = SceneObject.Find("LaunchCanvas")!.GetComponent<MainAppLaunchPageManager>()!.logoAnim!;
        Assert.Equal(new Vector2(side, side), logo.SizeDelta);
        // The pulse changes the scale and not the size, so the side can be compared exactly while
        // the pulse runs.
        Assert.True(logo.LocalScale.X > 1, "the pulse has begun");
    }

    [Fact]
    public void The_consent_links_open_the_deployment_pages_and_any_other_index_does_nothing()
    {
        using var rig = new LaunchRig(network: false, sdk: new DesktopSdkSettings { Browser = "" });
        rig.RunUntil(() => SceneObject.Find("LaunchCanvas") is not null);
        var page = SceneObject.Find("LaunchCanvas")!.GetComponent<MainAppLaunchPageManager>()!;
        // The launch has already called the SDK and written to the log, so both are counted first
        // and later checks look at what was added.
        int calls = rig.Sdk.Calls.Count;
        int lines = rig.Log.Entries.Count;
        // An index without a page must pass silently, with neither a call nor a log line.
        page.LinkTouchCall("3");
        Assert.Equal(calls, rig.Sdk.Calls.Count);
        Assert.Equal(lines, rig.Log.Entries.Count);

        page.LinkTouchCall("1");
        page.LinkTouchCall("2");
        Assert.Equal(["https://pinwheel.test/term-of-service", "https://pinwheel.test/privacy"],
            rig.Sdk.Calls.Skip(calls).Where(c => c.Method == "openUrlInAPP").Select(c => (string)c.Arguments[0]!));
        Assert.Equal(["touch terms", "touch privacy"], rig.Log.Texts().Where(t => t.StartsWith("touch ")));
        Assert.Contains(rig.Log.Texts(), t => t == "NATIVESDK: would open the page https://pinwheel.test/privacy" || t.EndsWith("would open the page https://pinwheel.test/privacy"));
    }

    [Fact]
    public void Back_to_menu_goes_through_the_loading_page_which_keeps_the_excepted_bundles_and_starts_Lua_again_after_the_fade()
    {
        using var rig = new LaunchRig(network: false);
        rig.RunUntilMain();
        var bundles = AssetBundleManager.Instance;
        Assert.NotNull(bundles.GetAssetBundle("mainapp/mainapp_launchpage_assets.unity3d"));
        // The first runtime is kept so that it can be checked after the manager has replaced it.
        var firstRuntime = LuaManager.Instance.Lua;

        // The way to the loading page is the player's own: wait for the menu, tap the first game,
        // wait for its home button and tap that. Each wait matters, since a tap before its target
        // exists would hit nothing.
        rig.RunUntil(() => SceneObject.Find("[Menu]") is not null);
        rig.Tap(ShippedGameTile);
        rig.RunUntil(() => SceneObject.Find("Home") is not null);
        rig.Tap(HomeButton);
        rig.RunUntil(() => SceneObject.Find(MainAppLoadingPage.LoadingObjectName) is not null);
        Assert.Equal("Loading", rig.Host.Engine.Scenes.ActiveScene.Name);
        // The common bundle and the loading page's own must stay loaded, while those of the launch
        // page and the music are released.
        Assert.NotNull(bundles.GetAssetBundle("mainapp/mainapp_comm.unity3d"));
        Assert.Null(bundles.GetAssetBundle("mainapp/mainapp_launchpage_assets.unity3d"));
        Assert.Null(bundles.GetAssetBundle("mainapp/mainapp_bgm.unity3d"));
        Assert.NotNull(bundles.GetAssetBundle(MainAppLoadingPage.LoadingBundle));
        // The old runtime must be closed while the loading page is still up, before a new one
        // starts.
        Assert.True(firstRuntime!.IsClosed);
        var script = SceneObject.Find(MainAppLoadingPage.LoadingObjectName)!.Transform.Find("Script")!.SceneObject;
        // The script object is still inactive at this point, when the page has only just appeared.
        Assert.False(script.ActiveSelf);

        // The log covers the whole run and Main is already in it once, so the restart is reached
        // at the second call.
        rig.RunUntilMain(calls: 2);
        Assert.NotSame(firstRuntime, LuaManager.Instance.Lua);
        Assert.Contains(rig.Sdk.Calls, c => c.Method == "removeAd");
    }
}
