/*
 * Holds a table of facade operations and runs each row twice, once on the desktop platform and
 * once on a simulated Android device, both with the same Device settings. Names feeds the row
 * names to the two theories; each builds its own ShellRig and passes it to Run, which finds the
 * row, executes it and returns its result and the recorded native calls as text. The theories
 * compare these texts with the row's columns. V and Void let operations without a result share the
 * table with queries. The expected texts therefore depend on the exact wording of Show and
 * ShellRig.Describe.
 */
using System.Globalization;
using System.Numerics;
using Pinwheel.NativeSdk.Desktop;
using Pinwheel.Platform;
using Pinwheel.Shell;

namespace Pinwheel.Tests.Shell;

/// <summary>Every operation of the facades: what it answers off a device, and on one what it calls with what arguments.</summary>
[Collection(ProcessStateCollection.Name)]
public class FacadeTableTests
{
    /// <summary>
    /// Marks an operation that returns nothing. Show recognises it by reference, and since a fresh
    /// object is the same as no other, no answer of a facade can be taken for it. It is also kept
    /// apart from null, which is a real answer: getIconsPath gives null off a device, and its row
    /// expects "none".
    /// </summary>
    static readonly object Void = new();

    /// <summary>Distinct answers for every query, so each row shows where its result came from.</summary>
    static readonly DesktopSdkSettings Device = new()
    {
        InChina = true, TestMode = false, NetworkAvailable = true, MainAppUrls = """{"urls":[]}""", CountryCode = "CN", IsTablet = true,
        AppName = "Kids", AppIconPath = "/icon.png", DensityScale = 2.5f, FreeSpaceMegabytes = 1234, AppStoreCode = 7, AppStoreName = "Play",
        PrivacyUrl = "https://p", TermOfUseUrl = "https://t", ContactUsUrl = "https://c", CommonValues = ["c0", "c1"], AccountLoggedIn = true,
        UserId = "u1", UserData = "{}", SystemNotifications = false, HasRated = true, BannerWidth = 728, BannerHeight = 90,
        MoreGameIcons = ["a.png", "", "b.png", ""], MoreGameButtonImage = "btn.png", MoreGameSmallButtonImage = "small.png", MoreGameDefaultIcon = "def.png",
    };

    // name, operation, calls on a device ("Class.method(args)"), result on a device, result off a device
    static readonly (string Name, Func<PluginManager, object?> Run, string Calls, string OnDevice, string OffDevice)[] Rows =
    [
        ("isInCN", h => h.internalSDk.isInCN(), "InternalInterfaceManager.isCN()", "true", "false"),
        ("isTestMode", h => h.internalSDk.isTestMode(), "InternalInterfaceManager.isDebug()", "false", "true"),
        ("checkNetworkAvailable", h => h.internalSDk.checkNetworkAvailable(), "InternalInterfaceManager.checkNetworkAvailable()", "true", "false"),
        ("makeToast", h => V(() => h.internalSDk.makeToast("hi")), "InternalInterfaceManager.makeToast(hi)", "void", "void"),
        ("getMainAppUrls", h => h.internalSDk.getMainAppUrls(), "InternalInterfaceManager.getMainAppDynamicUrls()", """{"urls":[]}""", ""),
        ("RecordCustomException", h => V(() => h.internalSDk.RecordCustomException("E", "m", "st")), "InternalInterfaceManager.recordUnityException(E, m, st)", "void", "void"),
        ("setGameObjectNameForInternal", h => V(() => h.internalSDk.setGameObjectNameForInternal("[X]")), "InternalInterfaceManager.setGameObjectName([X])", "void", "void"),
        ("popAlertDialog", h => V(() => h.internalSDk.popAlertDialog("alert")), "InternalInterfaceManager.popAlertDialog(alert)", "void", "void"),
        ("showNetworkAlert", h => V(h.internalSDk.showNetworkAlert), "InternalInterfaceManager.showNetworkAlertDlg()", "void", "void"),
        ("isTablet", h => h.internalSDk.isTablet(), "InternalInterfaceManager.isTablet()", "true", "false"),
        ("showMoreGames", h => V(h.internalSDk.showMoreGames), "InternalInterfaceManager.showMoreGame()", "void", "void"),
        ("doNewsBlast", h => V(h.internalSDk.doNewsBlast), "InternalInterfaceManager.doNewsBlast()", "void", "void"),
        ("refreshDCIM", h => V(() => h.internalSDk.refreshDCIM("/p.png")), "InternalInterfaceManager.refreshDCIM(/p.png)", "void", "void"),
        ("getSDCardPath", h => h.internalSDk.getSDCardPath(), "InternalInterfaceManager.getSdCardPath()", "ROOT/data/sdcard", ""),
        ("getAppIconPath", h => h.internalSDk.getAppIconPath(), "InternalInterfaceManager.getAppIconPath()", "/icon.png", ""),
        ("getAppName", h => h.internalSDk.getAppName(), "InternalInterfaceManager.getAppName()", "Kids", ""),
        ("listAssetFiles", h => h.internalSDk.listAssetFiles("sub"), "InternalInterfaceManager.listAssetFiles(sub)", "2", "0"),
        ("densityScale", h => h.internalSDk.densityScale(), "InternalInterfaceManager.densityScale()", "2.5", "0"),
        ("rateUs", h => V(h.internalSDk.rateUs), "InternalInterfaceManager.rateUs()", "void", "void"),
        ("startAutoRateUs", h => V(h.internalSDk.startAutoRateUs), "InternalInterfaceManager.rateUsInApp()", "void", "void"),
        ("sendEmail", h => V(() => h.internalSDk.sendEmail("s", "b")), "InternalInterfaceManager.sendMailByIntent(s, b)", "void", "void"),
        ("sendEmailAndFilePic", h => V(() => h.internalSDk.sendEmailAndFilePic("s", "m", "f")), "InternalInterfaceManager.sendEmailAndFilePic(s, m, f)", "void", "void"),
        ("endSession", h => V(h.internalSDk.endSession), "InternalInterfaceManager.endSession()", "void", "void"),
        ("showLoadingView", h => V(h.internalSDk.showLoadingView), "InternalInterfaceManager.showLoadingView()", "void", "void"),
        ("removeLoadingView", h => V(h.internalSDk.removeLoadingView), "InternalInterfaceManager.closeLoadingView()", "void", "void"),
        ("getUserData", h => h.internalSDk.getUserData(), "InternalInterfaceManager.getUserData()", "{}", ""),
        ("setUserData", h => h.internalSDk.setUserData("""{"a":1}"""), """InternalInterfaceManager.updateUserData({"a":1})""", "true", "false"),
        ("dataSyncForAndroid", h => V(h.internalSDk.dataSyncForAndroid), "InternalInterfaceManager.userDataSync()", "void", "void"),
        ("dataSyncByUserid", h => V(() => h.internalSDk.dataSyncByUserid("u")), "InternalInterfaceManager.dataManualRestore(u)", "void", "void"),
        ("isAccountAvailable", h => h.internalSDk.isAccountAvailable(), "InternalInterfaceManager.isAccountLoggedin()", "true", "false"),
        ("getUserID", h => h.internalSDk.getUserID(), "InternalInterfaceManager.getUserId()", "u1", ""),
        ("goAccountSetting", h => V(h.internalSDk.goAccountSetting), "InternalInterfaceManager.goAddAccountSetting()", "void", "void"),
        ("goNetworkSetting", h => V(h.internalSDk.goNetworkSetting), "InternalInterfaceManager.goNetworkSetting()", "void", "void"),
        ("isSysNotificationEnabled", h => h.internalSDk.isSysNotificationEnabled(), "InternalInterfaceManager.isSystemNotificationAvailable()", "false", "false"),
        ("isUserNotificationEnabled", h => h.internalSDk.isUserNotificationEnabled(), "InternalInterfaceManager.getUserNotificationStatus()", "true", "false"),
        ("switchNotificationStatus on", h => V(() => h.internalSDk.switchNotificationStatus(true)), "InternalInterfaceManager.enableNotification()", "void", "void"),
        ("switchNotificationStatus off", h => V(() => h.internalSDk.switchNotificationStatus(false)), "InternalInterfaceManager.disableNotificaton()", "void", "void"),
        ("getFreeSpaceSize", h => h.internalSDk.getFreeSpaceSize(), "InternalInterfaceManager.getFreeSpace()", "1234", "0"),
        ("openUrlInApp", h => V(() => h.internalSDk.openUrlInApp("https://u")), "InternalInterfaceManager.openUrlInAPP(https://u)", "void", "void"),
        ("goToNotificationSettings", h => V(h.internalSDk.goToNotificationSettings), "InternalInterfaceManager.goNotificationSetting()", "void", "void"),
        ("checkVersion", h => V(h.internalSDk.checkVersion), "InternalInterfaceManager.checkAppVersion()", "void", "void"),
        ("goToAppStore", h => h.internalSDk.goToAppStore(), "InternalInterfaceManager.go2MarketDetail()", "false", "false"),
        ("getAppStoreCode", h => h.internalSDk.getAppStoreCode(), "InternalInterfaceManager.getAppStoreCode()", "7", "0"),
        ("getAppStoreName", h => h.internalSDk.getAppStoreName(), "InternalInterfaceManager.getAppStoreName()", "Play", "AppStore"),
        ("getPrivacyUrl", h => h.internalSDk.getPrivacyUrl(), "InternalInterfaceManager.getPrivacyUrl()", "https://p", ""),
        ("getTermOfUseUrl", h => h.internalSDk.getTermOfUseUrl(), "InternalInterfaceManager.getTermOfUseUrl()", "https://t", ""),
        ("getContactUsUrl", h => h.internalSDk.getContactUsUrl(), "InternalInterfaceManager.getContactUsUrl()", "https://c", ""),
        ("pickImageFromAlbum", h => V(h.internalSDk.pickImageFromAlbum), "InternalInterfaceManager.selectImageFromAlbum()", "void", "void"),
        ("messageTriggerEvent", h => V(() => h.internalSDk.messageTriggerEvent("evt")), "InternalInterfaceManager.inAppMsgTriggerEvent(evt)", "void", "void"),
        ("messageTriggerEvent empty", h => V(() => h.internalSDk.messageTriggerEvent("")), "", "void", "void"),
        ("getCommonValue", h => h.internalSDk.getCommonValue(), "InternalInterfaceManager.getCommonKeyValue()", "c0", ""),
        ("getCommonValueByIndex", h => h.internalSDk.getCommonValueByIndex(1), "InternalInterfaceManager.getCommonKeyValueByIndex(1)", "c1", ""),
        ("getCountryCode", h => h.internalSDk.getCountryCode(), "InternalInterfaceManager.getCountryCode()", "CN", ""),
        ("startToCheckMicrophone", h => V(h.internalSDk.startToCheckMicrophone), "InternalInterfaceManager.startToCheckMicrophone()", "void", "void"),
        ("stopCheckingMicrophone", h => V(h.internalSDk.stopCheckingMicrophone), "InternalInterfaceManager.stopCheckingMicrophone()", "void", "void"),
        ("hasNotch", h => h.internalSDk.hasNotch(), "", "false", "false"),
        ("startToCheckNetwork", h => V(h.internalSDk.startToCheckNetwork), "", "void", "void"),
        ("registerNotification", h => V(h.internalSDk.registerNotification), "", "void", "void"),
        ("setLanguage", h => V(() => h.internalSDk.setLanguage("zh")), "", "void", "void"),
        ("SignInWithApple", h => V(h.internalSDk.SignInWithApple), "", "void", "void"),
        ("SignInWithFacebook", h => V(h.internalSDk.SignInWithFacebook), "", "void", "void"),
        ("SignInWithWeChat", h => V(h.internalSDk.SignInWithWeChat), "", "void", "void"),
        ("OpenStore", h => V(() => h.internalSDk.OpenStore("1", true, "ct", "pt", 0)), "", "void", "void"),
        ("IsSignedIn", h => h.internalSDk.IsSignedIn(), "", "-1", "-1"),
        ("IsFinishedSignIn", h => h.internalSDk.IsFinishedSignIn(), "", "false", "false"),
        ("HasInstalledApp", h => h.internalSDk.HasInstalledApp("t"), "", "false", "false"),
        ("OpenApp", h => h.internalSDk.OpenApp("t"), "", "false", "false"),

        ("StartSession", h => V(() => h.analyticsPlugin.StartSession(AnalyticsType.AT_FLURRY | AnalyticsType.AT_GOOGLE)), "AnalyticsManager.startSession(5)", "void", "void"),
        ("StartAllSessions", h => V(h.analyticsPlugin.StartAllSessions), "AnalyticsManager.startAllSessions()", "void", "void"),
        ("EndSession", h => V(h.analyticsPlugin.EndSession), "AnalyticsManager.endSession()", "void", "void"),
        ("SendEvent 2", h => V(() => h.analyticsPlugin.SendEvent("act", "lab")), "AnalyticsManager.sendEvent(act, lab)", "void", "void"),
        ("SendEvent 4", h => V(() => h.analyticsPlugin.SendEvent("cat", "act", "lab", 9_000_000_000L)), "AnalyticsManager.sendEvent(cat, act, lab, 9000000000)", "void", "void"),
        ("SendEvent map", h => V(() => h.analyticsPlugin.SendEvent("evt", new Dictionary<string, string> { ["k"] = "v", ["n"] = "1" })), "AnalyticsManager.sendEventByMap(evt, {k=v, n=1})", "void", "void"),
        ("SendScreenEvent", h => V(() => h.analyticsPlugin.SendScreenEvent("menu")), "AnalyticsManager.sendScreenEvent(menu)", "void", "void"),
        ("SendSubAppName", h => V(() => h.analyticsPlugin.SendSubAppName("paint")), "AnalyticsManager.setSubAppName(paint)", "void", "void"),
        ("SetDebugMode", h => V(() => h.analyticsPlugin.SetDebugMode(false)), "AnalyticsManager.setDebugMode(false)", "void", "void"),
        ("GetDebugMode", h => h.analyticsPlugin.GetDebugMode(), "AnalyticsManager.getDebugMode()", "false", "true"),
        ("SetUserProperty", h => V(() => h.analyticsPlugin.SetUserProperty("k", "v")), "AnalyticsManager.setUserProperties(k, v)", "void", "void"),

        ("SetGameObjectName", h => V(() => h.adsPlugin.SetGameObjectName("[X]")), "AdsManager.setGameObjName([X])", "void", "void"),
        ("ShowAd", h => h.adsPlugin.ShowAd(AdType.AdTypeRewardedAds), "AdsManager.showAd(2724)", "true", "false"),
        ("RemoveAd", h => V(() => h.adsPlugin.RemoveAd(AdType.AdTypeBannerAds)), "AdsManager.removeAd(2720)", "void", "void"),
        ("SetPosition", h => V(() => h.adsPlugin.SetPosition(AdType.AdTypeBannerAds, BannerAdPosition.kLayoutTopCenter)), "AdsManager.setBannerPosition(2720, 161)", "void", "void"),
        ("GetBannerSize", h => h.adsPlugin.GetBannerSize(), "AdsManager.getAdBannerWidth(2720) AdsManager.getAdBannerHeight(2720)", "(728, 90)", "(0, 0)"),
        ("StartAdsRequests", h => V(h.adsPlugin.StartAdsRequests), "AdsManager.recoveryAds()", "void", "void"),
        ("StopAdsRequests", h => V(h.adsPlugin.StopAdsRequests), "AdsManager.interruptAds()", "void", "void"),
        ("UnityIsReady", h => V(h.adsPlugin.UnityIsReady), "", "void", "void"),
        ("CanShowAdOnResume", h => h.adsPlugin.CanShowAdOnResume(), "", "true", "true"),

        ("setGameObjectNameForMGM", h => V(() => h.moreGame.setGameObjectNameForMGM("[M]")), "MoreGames.setGameObjName([M])", "void", "void"),
        ("getIconsPath", h => h.moreGame.getIconsPath(), "MoreGames.getIconsPathForUntiy3D()", "[a.png, b.png]", "none"),
        ("getButtonImagePath", h => h.moreGame.getButtonImagePath(), "MoreGames.getButtonImagePath()", "btn.png", ""),
        ("getDefaultAppIconPath", h => h.moreGame.getDefaultAppIconPath(), "MoreGames.getDefaultAppIconPath()", "def.png", ""),
        ("getFirstAppIconPath", h => h.moreGame.getFirstAppIconPath(), "MoreGames.getFirstAppIconPath()", "a.png", ""),
        ("getSmallButtonImagePath", h => h.moreGame.getSmallButtonImagePath(), "MoreGames.getSmallButtonImagePath()", "small.png", ""),
        ("refresh", h => V(h.moreGame.refresh), "MoreGames.init()", "void", "void"),
        ("show", h => V(() => h.moreGame.show(MoreGameAnimationType.MGAT_BOUNCE)), "MoreGames.show(1)", "void", "void"),
        ("clickedMoreGameButton", h => V(() => h.moreGame.clickedMoreGameButton(2)), "MoreGames.clickedMoreGameButton(2)", "void", "void"),
        ("moreGameIconChanged", h => V(() => h.moreGame.moreGameIconChanged(3)), "MoreGames.moreGameIconChanged(3)", "void", "void"),

        ("SetGameObjectNameForRT", h => V(() => h.rateTool.SetGameObjectNameForRT("[R]")), "InternalInterfaceManager.setGameObjectName([R])", "void", "void"),
        ("RateForID", h => V(() => h.rateTool.RateForID("id", "please")), "InternalInterfaceManager.rateUs()", "void", "void"),
        ("HasRated", h => h.rateTool.HasRated(), "InternalInterfaceManager.isRate()", "true", "false"),
        ("OpenUrl", h => V(() => h.rateTool.OpenUrl("https://u")), "InternalInterfaceManager.openUrl(https://u)", "void", "void"),

        ("SetGameObjectNameForNB", h => V(() => h.newsBlast.SetGameObjectNameForNB("[N]")), "InternalInterfaceManager.setGameObjectName([N])", "void", "void"),
        ("StartNews", h => V(() => h.newsBlast.StartNews(true)), "InternalInterfaceManager.doNewsBlast()", "void", "void"),
        ("CancelShowNewsBlast", h => V(h.newsBlast.CancelShowNewsBlast), "", "void", "void"),

        ("SetGameObjectNameForShare", h => V(() => h.sharePlugin.SetGameObjectNameForShare("[S]")), "InternalInterfaceManager.setGameObjectName([S])", "void", "void"),
        ("ShareToAll", h => V(() => h.sharePlugin.ShareToAll("msg", "/p.png")), "InternalInterfaceManager.sendEmailAndFilePic(, msg, /p.png)", "void", "void"),
        ("ShareToEmail", h => V(() => h.sharePlugin.ShareToEmail("sub", "msg", "/p.png")), "InternalInterfaceManager.sendEmailAndFilePic(sub, msg, /p.png)", "void", "void"),
        ("ShareToFacebook", h => V(() => h.sharePlugin.ShareToFacebook("msg", "/p.png")), "InternalInterfaceManager.sendEmailAndFilePic(, msg, /p.png)", "void", "void"),
        ("ShareToTwitter", h => V(() => h.sharePlugin.ShareToTwitter("msg", "/p.png")), "InternalInterfaceManager.sendEmailAndFilePic(, msg, /p.png)", "void", "void"),

        ("setGameObjectName", h => V(() => h.permissiom.setGameObjectName("[P]")), "PermissionHelper.setGameObjectName([P])", "void", "void"),
        ("requestRuntimePermissions", h => V(() => h.permissiom.requestRuntimePermissions(100, PERMISSION.kWriteExternalStorage | PERMISSION.kCamera)),
            "PermissionHelper.requestRuntimePermissionsForUnity3D(100, 8388612)", "void", "void"),
    ];

    /// <summary>
    /// Wraps an operation without a result so that it fits the table's Func&lt;PluginManager,
    /// object?&gt;. An operation without arguments can be passed as a method group, as in
    /// V(h.internalSDk.rateUs), and one with arguments as a lambda. Either way the facade is
    /// reached when the row runs, not when the table is built, so the static table needs no hub.
    /// </summary>
    static object V(Action action)
    {
        // Called without a catch, so an operation that throws fails its test instead of passing as
        // void.
        action();
        return Void;
    }

    /// <summary>
    /// Gives the theories only the names: strings can be listed as separate test cases, while the
    /// delegates in the rows cannot be serialised. Each test looks its row up again by name, so
    /// names must be unique, and variants of one operation carry a suffix, such as
    /// "switchNotificationStatus on" and "switchNotificationStatus off". A new row is tested on
    /// both platforms without further code.
    /// </summary>
    public static TheoryData<string> Names => new(Rows.Select(r => r.Name));

    /// <summary>
    /// Executes one row against a fresh rig and turns what happened into two strings. The order of
    /// the steps matters: the files and the facades must exist before the calls are counted, and no
    /// frame is run between the operation and the reading, so the text holds what the operation
    /// called directly. For GetBannerSize on a device the result is "(728, 90)" and the calls are
    /// two, for the width and the height.
    /// </summary>
    static (string Result, string Calls) Run(ShellRig rig, string name)
    {
        // Single throws for an unknown name and for a duplicated one, so two rows cannot silently
        // share a name.
        var row = Rows.Single(r => r.Name == name);
        // Gives listAssetFiles("sub") something to find: the folder inner and the file a.txt. Its
        // row expects 2 on a device, so the folder counts as well as the file, and 0 off a device
        // although both exist there too. Creating inner also creates sub, which the file needs.
        Directory.CreateDirectory(rig.Layout.PackagedAssetsFolder + "/sub/inner");
        File.WriteAllText(rig.Layout.PackagedAssetsFolder + "/sub/a.txt", "a");
        var hub = rig.Hub;
        // Creating the facades registers the hub with the native managers; only the row's own calls count.
        _ = (hub.internalSDk, hub.adsPlugin, hub.analyticsPlugin, hub.moreGame, hub.newsBlast, hub.rateTool, hub.sharePlugin, hub.permissiom);
        // Calls keeps growing while the rig lives, so its length at this point marks where the
        // row's own calls begin. Read before the facades exist, it would let their registration
        // calls into the row's text.
        int before = rig.Sdk.Calls.Count;
        // The operation runs here, so its calls can only be read after this line. The rig's own
        // folder is replaced by ROOT, since the table can't know it: getSDCardPath is expected as
        // "ROOT/data/sdcard". Texts without that folder pass unchanged.
        string result = Show(row.Run(hub)).Replace(rig.Root, "ROOT");
        // Cuts a Java class name down to what follows its last dot; without a dot LastIndexOf
        // gives -1, and adding 1 keeps the whole name. Calls are joined by a space in the order
        // they were made, so a row that makes none gives the empty string. StartSession shows the
        // form: its two flags arrive joined as one number, "AnalyticsManager.startSession(5)".
        string calls = string.Join(" ", rig.Sdk.Calls.Skip(before).Select(c => c.ClassName[(c.ClassName.LastIndexOf('.') + 1)..] + "." + ShellRig.Describe(c)));
        return (result, calls);
    }

    /// <summary>
    /// Turns an answer into the text of the result columns; the first matching arm wins. Booleans
    /// are written in lower case, where Convert.ToString would give "True". Floats use the
    /// invariant culture, so 2.5 keeps its point on any machine. A list becomes "[a.png, b.png]",
    /// which is how the getIconsPath row shows that the two empty entries among the device's four
    /// icons are dropped. Other numbers and strings go through Convert.
    /// </summary>
    static string Show(object? result) => result switch
    {
        null => "none",
        _ when result == Void => "void",
        bool b => b ? "true" : "false",
        float f => f.ToString(CultureInfo.InvariantCulture),
        Vector2 v => $"({v.X}, {v.Y})",
        List<string> list => "[" + string.Join(", ", list) + "]",
        _ => Convert.ToString(result, CultureInfo.InvariantCulture) ?? "",
    };

    /// <summary>
    /// Uses the same Device settings as the device theory, so an answer taken from them by mistake
    /// shows: isInCN must be false here though the settings say true. The defaults differ by
    /// operation and are not just false, 0 or empty: isTestMode, GetDebugMode and CanShowAdOnResume
    /// answer true, getAppStoreName answers "AppStore" and IsSignedIn answers -1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void Off_a_device_every_operation_answers_its_default_without_a_java_call(string name)
    {
        using var rig = new ShellRig(PlatformKind.Desktop, Device);
        var (result, calls) = Run(rig, name);
        Assert.Equal(Rows.Single(r => r.Name == name).OffDevice, result);
        // Empty text stands for no recorded call at all, so an operation that gives the right
        // default but still reaches for Java fails here.
        Assert.Equal("", calls);
    }

    /// <summary>
    /// Compares calls as well as answers, because either can be right alone. goToAppStore answers
    /// false on both platforms, so only the expected go2MarketDetail call tells them apart. A row
    /// with an empty call column, such as hasNotch or SignInWithApple, states that the operation
    /// reaches no native method even on a device, and "messageTriggerEvent empty" that an empty
    /// event name is not passed on.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void On_a_device_every_operation_calls_its_java_method_and_answers_what_the_device_says(string name)
    {
        using var rig = new ShellRig(PlatformKind.Android, Device);
        var (result, calls) = Run(rig, name);
        var row = Rows.Single(r => r.Name == name);
        // The arguments are part of this text, so a value changed on its way shows. "SendEvent 4"
        // passes 9000000000, more than a 32-bit int can hold, and requestRuntimePermissions passes
        // two flags as one number, 8388612. With calls checked before the result, a wrong native
        // method is reported first, as the likely cause of a wrong answer.
        Assert.Equal(row.Calls, calls);
        // Many of these answers trace back to Device: densityScale gives 2.5, and
        // getCommonValueByIndex(1) gives "c1", the second entry of CommonValues.
        Assert.Equal(row.OnDevice, result);
    }
}
