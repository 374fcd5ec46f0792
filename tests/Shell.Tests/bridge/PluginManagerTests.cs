/*
 * Pins down the PluginManager hub, which turns messages from the native side into callbacks,
 * events and flags, looks up localised text and hands out the SDK facades. Tests deliver messages
 * in two ways: by calling the handler or SendMessage, which acts at once, or through the simulated
 * bridge, which queues them until the host steps a frame. Outgoing calls are recorded by the rig's
 * SDK; a test notes the count first and compares only the calls made since. The second class
 * follows a picked picture from the native answer to its path and texture callbacks.
 */
using System.Globalization;
using Pinwheel.Bridge;
using Pinwheel.Content;
using Pinwheel.NativeSdk.Desktop;
using Pinwheel.Platform;
using Pinwheel.Shell;

namespace Pinwheel.Tests.Shell;

/// <summary>
/// The tests change process-wide state such as PlatformInfo, the current culture and the hub
/// instance, so they share a collection that keeps them from running side by side.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public class PluginManagerTests
{
    /// <summary>
    /// GetBytes adds no byte order mark, so the first key of a table starts at its very first
    /// character.
    /// </summary>
    static TextAsset Text(string name, string text) => new(name, System.Text.Encoding.UTF8.GetBytes(text));

    [Theory]
    [InlineData(PlatformKind.Android)]
    [InlineData(PlatformKind.Desktop)] // the handshake goes straight to the bridge, so it works off a device too
    public void The_handshake_runs_only_the_last_callback_once_with_the_answer_of_a_later_frame(PlatformKind platform)
    {
        using var rig = new ShellRig(platform);
        var hub = rig.Hub;
        var runs = new List<string>();
        hub.OnNetworkIsReady("too early"); // dropped: nothing registered
        int from = rig.Sdk.Calls.Count;
        // Each registration replaces the stored callback but still sends its own unityIsReady,
        // hence two calls and only one callback left to run.
        hub.AddNetworkCheckCallBack(p => runs.Add("first " + p));
        hub.AddNetworkCheckCallBack(p => runs.Add("second " + p));
        // On Android the hub's object name is registered once before the first readiness call; off
        // a device that step is absent.
        var expected = platform == PlatformKind.Android
            ? new[] { "setGameObjName([PluginManager])", "unityIsReady()", "unityIsReady()" }
            : new[] { "unityIsReady()", "unityIsReady()" };
        Assert.Equal(expected, rig.CallsSince(from));
        // The answers are queued, so nothing may run inside AddNetworkCheckCallBack itself.
        Assert.Empty(runs);
        rig.Host.Step();
        Assert.Equal(["second true"], runs);
        // The callback was cleared when it ran, so neither this answer nor the one to the other
        // readiness call may run it again.
        hub.OnNetworkIsReady("again");
        rig.Host.RunFrames(3);
        Assert.Equal(["second true"], runs);
    }

    [Fact]
    public void A_failing_readiness_call_is_logged_and_the_callback_stays_for_a_later_answer()
    {
        using var host = new HeadlessHost(); // no Java virtual machine at all
        // There is no rig here to choose a platform, so settings left in the static PlatformInfo
        // are cleared before the hub is created.
        PlatformInfo.Reset();
        var hub = PluginManager.Instance;
        string? got = null;
        using var log = Log.Capture();
        hub.AddNetworkCheckCallBack(p => got = p);
        // The message is compared whole, including its trailing space.
        Assert.Contains("Something is wrong while atempt to notify unity is ready ", log.Texts(LogLevel.Error));
        // The failed call must not have dropped the callback: an answer that arrives by any other
        // route still completes the handshake.
        hub.SendMessage("OnNetworkIsReady", "late");
        Assert.Equal("late", got);
    }

    [Fact]
    public void User_data_readiness_is_one_shot_and_sends_nothing()
    {
        using var rig = new ShellRig(PlatformKind.Android);
        var hub = rig.Hub;
        int from = rig.Sdk.Calls.Count;
        var runs = new List<string>();
        hub.AddUserDataCallBack(p => runs.Add(p));
        // Unlike the network handshake, registering for user data only stores the callback and
        // waits for the native side to speak first.
        Assert.Empty(rig.CallsSince(from));
        hub.SendMessage("OnUserDataIsReady", "{\"coins\":3}");
        // The first message used up the callback, so this one finds nothing to run.
        hub.SendMessage("OnUserDataIsReady", "again");
        Assert.Equal(["{\"coins\":3}"], runs);
    }

    [Fact]
    public void Plain_messages_become_callbacks_events_and_flags()
    {
        using var rig = new ShellRig();
        var hub = rig.Hub;
        var got = new List<string>();
        hub.OnRestoreUserSuccess = p => got.Add("restored " + p);
        hub.OnRestoreUserFail = p => got.Add("restore failed " + p);
        hub.OnPermissionAction = (granted, code) => got.Add($"permission {granted} {code}");
        hub.OnUpgradeAction = need => got.Add("upgrade " + need);
        hub.OnShareDidSuccessed += () => got.Add("shared");
        hub.OnShareDidFailed += () => got.Add("share failed");
        hub.OnImageSaveSuccessed += () => got.Add("saved");
        hub.OnImageSaveFailed += () => got.Add("save failed");
        // The rows run in order and each adds one entry to the list, so they must stay in step
        // with the expected results. Only the exact payload "true" asks for an upgrade; "True" and
        // the empty string both give False. Permission payloads are parsed into the integer code.
        foreach (var (method, payload) in new[]
        {
            ("OnRestoreUserDataSuccessfully", "u1"), ("OnRestoreUserDataFailed", "nope"),
            ("onPermissionGranted", "100"), ("onPermissionDenied", "7"),
            ("OnNeedUpgradeVersion", "true"), ("OnNeedUpgradeVersion", "True"), ("OnNeedUpgradeVersion", ""),
            ("OnShareSuccessed", "x"), ("OnShareFailed", ""), ("OnSaveImageSuccessed", "saved successfully"), ("OnSaveImageFailed", "saved failed"),
        })
            Assert.True(hub.SceneObject.SendMessage(method, payload));
        Assert.Equal(["restored u1", "restore failed nope", "permission True 100", "permission False 7",
            "upgrade True", "upgrade False", "upgrade False", "shared", "share failed", "saved", "save failed"], got);

        Assert.False(hub.newsblastIsShow || hub.isShowRate);
        hub.SendMessage("NBViewDidShow", "");
        hub.SendMessage("willShowStoreProductViewController", "");
        Assert.True(hub.newsblastIsShow && hub.isShowRate);
        // The flag is raised again before each closing message, so that each of the three is shown
        // to clear it on its own.
        foreach (var close in new[] { "NBViewDidNotShow", "NBViewDidClickCancel", "viewDidClickOK" })
        {
            hub.SendMessage("NBViewDidShow", "");
            hub.SendMessage(close, "");
            Assert.False(hub.newsblastIsShow, close);
        }
        hub.SendMessage("dismissedStoreProductViewController", "");
        Assert.False(hub.isShowRate);
        // SendMessage returns false when no component has a method of that name, so the hub is
        // expected to have no handler for this one.
        Assert.False(hub.SceneObject.SendMessage("OnWillOpenWebview", ""));
    }

    /// <summary>
    /// A missing volume reads as -100 and a missing state triggers no callback. An error text leads
    /// to the failure callback and stops the microphone whatever the state says: the fourth case
    /// has state "ok" and still reports "failed too quiet".
    /// </summary>
    [Theory]
    [InlineData("""{"volume":42,"state":"OK"}""", "blowing 42", "42", "OK", false)]
    [InlineData("""{"state":"BLOWED"}""", "blowed", "-100", "BLOWED", false)]
    [InlineData("""{"volume":3}""", "", "3", null, false)]
    [InlineData("""{"volume":3,"state":"ok","error":"too quiet"}""", "failed too quiet", "3", "ok", true)]
    [InlineData("""{"state":"ERROR","error":"no microphone"}""", "failed no microphone", "-100", "ERROR", true)]
    public void Microphone_status_is_logged_and_reported(string payload, string outcome, string volume, string? state, bool stops)
    {
        using var rig = new ShellRig(PlatformKind.Android);
        var hub = rig.Hub;
        var got = new List<string>();
        hub.OnBlowing = v => got.Add("blowing " + v);
        hub.OnBlowSuccessfully = () => got.Add("blowed");
        hub.OnBlowFailed = e => got.Add("failed " + e);
        int from = rig.Sdk.Calls.Count;
        using var log = Log.Capture();
        hub.MicrophoneStatusInfo(payload);
        Assert.Equal(outcome, string.Join(";", got));
        var lines = log.Texts(LogLevel.Message).ToList();
        Assert.Equal("PluginManager>>MicrophoneStatusInfo: " + payload, lines[0]);
        Assert.Equal("PluginManager>>info.volume: " + volume, lines[1]);
        // The payload and the volume are logged in every case, the state only when present and the
        // error only when there is one: two, three or four lines.
        Assert.Equal(state is null ? 2 : stops ? 4 : 3, lines.Count);
        if (state is not null) Assert.Equal("PluginManager>>info.state: " + state, lines[2]);
        if (stops) Assert.StartsWith("PluginManager>>info.error: ", lines[3]);
        // Only a reported error makes the hub call the native side, to end the check.
        Assert.Equal(stops ? ["stopCheckingMicrophone()"] : Array.Empty<string>(), rig.CallsSince(from));
    }

    [Fact]
    public void A_payload_that_is_not_json_fails_only_its_handler()
    {
        using var rig = new ShellRig();
        var hub = rig.Hub;
        var got = new List<string>();
        hub.OnBlowing = v => got.Add("blowing " + v);
        hub.OnPickImageFromAlbum = p => got.Add("picked " + p);
        // All three messages wait in the queue for the same frame. The first payload is malformed;
        // the second is valid JSON, but an array where an object is needed.
        rig.Sdk.Bridge.SendNativeMessage(PluginManager.HubObjectName, "MicrophoneStatusInfo", "{volume:");
        rig.Sdk.Bridge.SendNativeMessage(PluginManager.HubObjectName, "OnPickImageFinished", "[1]");
        rig.Sdk.Bridge.SendNativeMessage(PluginManager.HubObjectName, "MicrophoneStatusInfo", """{"volume":9,"state":"OK"}""");
        // Capturing may start after the sends because the handlers, and so their exceptions, run
        // only in the step below.
        using var log = Log.Capture();
        rig.Host.Step();
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Exception));
        // The good message came last in the queue, so its callback proves that the failures before
        // it did not stop delivery.
        Assert.Equal(["blowing 9"], got);
        rig.Host.Step();
    }

    /// <summary>
    /// Double slashes are replaced in a single pass that does not look again at its own output, so
    /// "///" becomes "//" and not "/". An empty payload gives no path callback, while an object
    /// without a path still reports an empty one.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("""{"path":"/sdcard//DCIM///a.png"}""", "/sdcard/DCIM//a.png")]
    [InlineData("{}", "")]
    public void A_picked_path_has_its_double_slashes_folded_once(string payload, string? path)
    {
        using var rig = new ShellRig();
        var hub = rig.Hub;
        var got = new List<string?>();
        hub.OnPickImageFromAlbum = p => got.Add(p);
        hub.OnPickImageFinished(payload);
        Assert.Equal(path is null ? [] : new[] { path }, got);
    }

    [Fact]
    public void Text_tables_keep_the_text_between_the_first_two_equal_signs()
    {
        using var rig = new ShellRig();
        var hub = rig.Hub;
        // Each line is split at its equal signs and only the first two pieces count, so "No
        // network=really" keeps "No network". A line that starts with the sign is stored under the
        // empty key, a line without one gives no text, and a repeated key takes the later value.
        hub.english = Text("en", "Ad_Unlock_NoNetwork=No network=really\n=empty key\nx\nAds_loading_problem=Oops\r\nnoequals\nAds_loading_problem=Later wins\n");
        Assert.Equal("No network", hub.GetLocalization("Ad_Unlock_NoNetwork"));
        Assert.Equal("empty key", hub.GetLocalization(""));
        Assert.Equal("Later wins", hub.GetLocalization("Ads_loading_problem"));
        // A key without a value and an unknown key look the same to the caller: both give an empty
        // string, never null.
        Assert.Equal("", hub.GetLocalization("x"));
        Assert.Equal("", hub.GetLocalization("missing"));
    }

    [Fact]
    public void A_carriage_return_stays_part_of_the_value()
    {
        using var rig = new ShellRig();
        var hub = rig.Hub;
        // Lines are split at the line feed alone, so in a file with Windows line ends each value
        // keeps its carriage return.
        hub.english = Text("en", "a=1\r\nb=2");
        Assert.Equal("1\r", hub.GetLocalization("a"));
    }

    [Fact]
    public void The_same_language_loads_once_and_the_empty_name_always_reloads_english()
    {
        using var rig = new ShellRig();
        var hub = rig.Hub;
        hub.chinese = Text("zh", "k=中文");
        hub.english = Text("en", "k=English");
        hub.SetLanguage("Chinese");
        // Swapping the asset does not touch the loaded table; the repeated SetLanguage("Chinese")
        // below returns early because the name has not changed.
        hub.chinese = Text("zh", "k=changed");
        hub.SetLanguage("Chinese");
        Assert.Equal("中文", hub.GetLocalization("k"));
        // Uses the same Chinese asset under a different name, which is enough to force a reload
        // and pick up the changed text.
        hub.SetLanguage("ChineseTraditional");
        Assert.Equal("changed", hub.GetLocalization("k"));
        hub.SetLanguage("");
        Assert.Equal("English", hub.GetLocalization("k"));
        hub.english = Text("en", "k=English 2");
        // The empty name is exempt from the same-language check, so a second call in a row still
        // reads the new asset.
        hub.SetLanguage("");
        Assert.Equal("English 2", hub.GetLocalization("k"));
        // There is no French table, and the lookup must go on giving English text.
        hub.SetLanguage("French");
        Assert.Equal("English 2", hub.GetLocalization("k"));
    }

    /// <summary>
    /// Without localisation the device language is ignored, and a language without its own table
    /// falls back to English.
    /// </summary>
    [Theory]
    [InlineData(false, SystemLanguage.ChineseSimplified, "en")]
    [InlineData(true, SystemLanguage.ChineseSimplified, "zh")]
    [InlineData(true, SystemLanguage.German, "en")]
    public void The_first_lookup_chooses_the_table_by_the_device_language_only_when_localised(bool localised, SystemLanguage language, string table)
    {
        using var rig = new ShellRig();
        PlatformInfo.Language = language;
        var hub = rig.Hub;
        // The flag and both tables must be set before GetLocalization, since the first lookup is
        // what picks and loads a table.
        hub.supportLocalization = localised;
        hub.english = Text("en", "k=en");
        hub.chinese = Text("zh", "k=zh");
        Assert.Equal(table, hub.GetLocalization("k"));
    }

    [Fact]
    public void Without_assigned_tables_the_builtin_text_resources_are_used()
    {
        using var rig = new ShellRig();
        string folder = Path.Combine(rig.Root, "builtin");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "pluginmanager_zh.txt"), "Ads_loading_problem=视频加载失败\n");
        var library = ContentLibrary.Of(rig.Host.Engine);
        // Points the engine's built-in resources at the temporary folder. The hub looks there
        // because neither of its own text assets has been assigned.
        library.Builtins = new BuiltinResources(folder, library);
        var hub = rig.Hub;
        hub.SetLanguage("ChineseSimplified");
        Assert.Equal("视频加载失败", hub.GetLocalization("Ads_loading_problem"));
        // Changing language replaces the table rather than adding to it, otherwise the Chinese
        // text would still be found below.
        hub.SetLanguage("English"); // no English resource: the table stays empty
        Assert.Equal("", hub.GetLocalization("Ads_loading_problem"));
    }

    [Fact]
    public void The_hub_is_one_named_object_that_sets_the_culture_and_a_second_copy_destroys_itself()
    {
        using var rig = new ShellRig();
        // Set before the hub is first read, because creating the hub is what switches the culture
        // to "en".
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        var hub = rig.Hub;
        Assert.Equal("[PluginManager]", hub.SceneObject.Name);
        Assert.Equal("en", CultureInfo.CurrentCulture.Name);
        Assert.Equal("en", CultureInfo.DefaultThreadCurrentUICulture!.Name);
        var second = new SceneObject("scene copy").AddComponent<PluginManager>();
        // The copy needs a frame to go away, and the first hub must remain the instance
        // afterwards.
        rig.Host.Step();
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(hub, PluginManager.Instance);
        Assert.Same(hub.SceneObject, SceneObject.Find("[PluginManager]"));
    }

    [Theory]
    [InlineData(PlatformKind.Android, "setGameObjectName([PluginManager])")]
    [InlineData(PlatformKind.Desktop, "")]
    public void On_a_device_the_hub_registers_with_the_internal_manager_at_once(PlatformKind platform, string calls)
    {
        using var rig = new ShellRig(platform);
        _ = rig.Hub;
        // Counting from zero includes the calls made while the hub is created, which is where this
        // registration happens.
        Assert.Equal(calls, string.Join(" ", rig.CallsSince(0)));
    }

    [Fact]
    public void Facades_register_the_hub_once_when_first_read()
    {
        using var rig = new ShellRig(PlatformKind.Android);
        var hub = rig.Hub;
        int from = rig.Sdk.Calls.Count;
        // The second round must add no calls, as a facade registers only when it is first read.
        // The internal manager's own registration at hub creation came before the baseline.
        for (int i = 0; i < 2; i++)
            _ = (hub.internalSDk, hub.adsPlugin, hub.analyticsPlugin, hub.moreGame, hub.newsBlast, hub.rateTool, hub.sharePlugin, hub.permissiom);
        Assert.Equal(["setGameObjName([PluginManager])", "setGameObjectName([PluginManager])", "setGameObjectName([PluginManager])",
            "setGameObjectName([PluginManager])", "setGameObjectName([PluginManager])"], rig.CallsSince(from));
        // This facade is checked through the object name it holds, not through the recorded calls.
        Assert.Equal(PluginManager.HubObjectName, hub.permissiom.gameObjectName);
    }

    /// <summary>
    /// The switch is accepted both as two arguments and joined by an equal sign. Without it the
    /// facade answers false and makes no call, although the SDK is set to be in China.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "false", "")]
    [InlineData(new[] { "--platform", "android" }, "true", "isCN()")]
    [InlineData(new[] { "--platform=ios" }, "true", "isCN()")]
    public void The_platform_switch_of_the_command_line_sends_the_facades_through_the_stand_in(string[] args, string inChina, string calls)
    {
        using var rig = new ShellRig(PlatformKind.Desktop, new DesktopSdkSettings { InChina = true });
        // Replaces the Desktop platform that the rig was built with, so it has to come after the
        // rig.
        PlatformInfo.Configure(StartupOptions.Parse(args));
        var facade = new InternalSDKManagerScript();
        int from = rig.Sdk.Calls.Count;
        Assert.Equal(inChina, facade.isInCN() ? "true" : "false");
        Assert.Equal(calls, string.Join(" ", rig.CallsSince(from)));
    }

    [Fact]
    public void Network_state_follows_the_engine()
    {
        using var rig = new ShellRig();
        foreach (var (reach, net, wifi) in new[] { (InternetReachability.LocalNetwork, true, true), (InternetReachability.Carrier, true, false), (InternetReachability.NotReachable, false, false) })
        {
            // The forced value changes while the same hub classes stay in use, so both properties
            // must read the engine anew and not keep an earlier answer. A carrier connection
            // counts as a network but not as Wi-Fi.
            PlatformInfo.ForcedReachability = reach;
            Assert.Equal((net, wifi), (PluginManager.netAvailable, PluginManager.isWifi));
        }
    }

    [Fact]
    public void Hub_operations_reach_their_facades()
    {
        using var rig = new ShellRig(PlatformKind.Android, new DesktopSdkSettings { HasRated = true, GrantPermissions = false, Microphone = "quiet" });
        var hub = rig.Hub;
        // Reading these facades first gets their registration calls out of the way, so that only
        // the operations below appear after the baseline.
        _ = (hub.permissiom, hub.rateTool);
        string? permission = null;
        hub.OnPermissionAction = (granted, code) => permission = $"{granted} {code}";
        int from = rig.Sdk.Calls.Count;
        PluginManager.RateUs();
        Assert.True(hub.HasRated());
        PluginManager.StartToCheckMicrophone();
        PluginManager.StopCheckingMicrophone();
        hub.RequestPermission();
        PluginManager.QuitGame();
        // The 100 sent with the permission request is the code that comes back in the callback as
        // "False 100".
        Assert.Equal(["rateUs()", "isRate()", "startToCheckMicrophone()", "stopCheckingMicrophone()",
            "requestRuntimePermissionsForUnity3D(100, 8388608)", "quitGame()"], rig.CallsSince(from));
        Assert.True(rig.Host.Engine.QuitRequested);
        // The refusal is queued like any native message, and this frame delivers it even though a
        // quit has already been requested.
        rig.Host.Step();
        Assert.Equal("False 100", permission);
    }

    [Fact]
    public void Blowing_into_the_stand_in_microphone_reaches_the_callbacks_on_later_frames()
    {
        using var rig = new ShellRig(PlatformKind.Android, new DesktopSdkSettings { BlowAfterSeconds = 1 });
        var hub = rig.Hub;
        var volumes = new List<int>();
        bool blowed = false;
        hub.OnBlowing = volumes.Add;
        hub.OnBlowSuccessfully = () => blowed = true;
        PluginManager.StartToCheckMicrophone();
        rig.Host.RunUntil(() => blowed, maxFrames: 200);
        // A few volume reports must come before the success, but not one for each frame of the
        // second.
        Assert.InRange(volumes.Count, 2, 4);
        // Order sorts ascending, so equality means that the volume never drops on the way.
        Assert.True(volumes.SequenceEqual(volumes.Order()));
        int sent = rig.Sdk.SentMessages.Count;
        // Success ends the check, so a further 60 frames must bring no new message.
        rig.Host.RunFrames(60);
        Assert.Equal(sent, rig.Sdk.SentMessages.Count);
    }
}

/// <summary>
/// Kept in the same collection as the hub tests, because these tests use the same static hub and
/// platform settings.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public class PickedImageTests
{
    [Fact]
    public void A_picked_png_arrives_as_its_path_and_as_a_texture_of_its_size()
    {
        using var folder = new TempFolder();
        string file = folder.Path.Replace('\\', '/') + "/picked.png";
        // Every slash is doubled here, and the hub's single folding pass has to restore exactly
        // the path in file.
        var settings = new DesktopSdkSettings { PickImagePath = file.Replace("/", "//") };
        using var device = new ShellRig(PlatformKind.Android, settings);
        // Unequal sides and two differently coloured opposite corners make a flipped picture or
        // swapped dimensions show up.
        var picture = new Pinwheel.Rendering.Texture2D(3, 2);
        picture.SetPixel(0, 0, new Color(1, 0, 0));
        picture.SetPixel(2, 1, new Color(0, 0, 1));
        File.WriteAllBytes(file, picture.EncodeToPng());
        var hub = device.Hub;
        string? path = null;
        Pinwheel.Rendering.Texture2D? texture = null;
        hub.OnPickImageFromAlbum = p => path = p;
        hub.OnPickTextureFromAlbum = t => texture = t;
        hub.internalSDk.pickImageFromAlbum();
        // The pick is answered through the queue, so both callbacks wait for this frame.
        device.Host.Step();
        Assert.Equal(file, path);
        Assert.NotNull(texture);
        Assert.Equal((3, 2, Pinwheel.Rendering.TextureFormat.ARGB32, false), (texture.Width, texture.Height, texture.Format, texture.HasMipmaps));
        Assert.Equal(new Color(1, 0, 0), texture.GetPixel(0, 0));
        Assert.Equal(new Color(0, 0, 1), texture.GetPixel(2, 1));
    }

    [Theory]
    [InlineData("not a picture")]
    [InlineData(null)] // no such file
    public void A_picked_file_that_is_no_picture_gives_no_texture_and_no_error(string? content)
    {
        using var rig = new ShellRig();
        string file = Path.Combine(rig.Root, "picked.png");
        if (content is not null) File.WriteAllText(file, content);
        var got = new List<string>();
        rig.Hub.OnPickImageFromAlbum = p => got.Add("path " + p);
        rig.Hub.OnPickTextureFromAlbum = t => got.Add("texture " + (t is null ? "none" : "some"));
        using var log = Log.Capture();
        rig.Hub.OnPickImageFinished($$"""{"path":"{{file}}"}""");
        // The path is reported first and without regard to the content; the texture callback still
        // runs, with null, so that the caller learns the pick is over.
        Assert.Equal(["path " + file, "texture none"], got);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Exception);
    }

    [Fact]
    public void An_empty_answer_gives_only_an_empty_texture_callback()
    {
        using var rig = new ShellRig();
        var got = new List<string>();
        rig.Hub.OnPickImageFromAlbum = p => got.Add("path " + p);
        // With only the path callback set, an empty payload leaves no trace. The second call shows
        // that the texture callback alone hears of it, with null.
        rig.Hub.OnPickImageFinished(""); // no texture callback: nothing at all
        rig.Hub.OnPickTextureFromAlbum = t => got.Add("texture " + (t is null ? "none" : "some"));
        rig.Hub.OnPickImageFinished("");
        Assert.Equal(["texture none"], got);
    }
}
