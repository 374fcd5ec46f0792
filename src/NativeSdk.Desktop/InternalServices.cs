/*
 * Answers the game's calls for device services from the settings, with toasts and alerts standing
 * in for system screens. The constructor copies user data, the notification switch and the rated
 * flag into fields, because calls change them later; those changes live only in this object.
 * Define then binds the call names to handlers. Getters return at once, while other results travel
 * as messages to the object in _target, so the game should register its object name before
 * starting anything that reports back.
 */
using System.Text.Json;
using Pinwheel.Bridge;
using Pinwheel.IO;

namespace Pinwheel.NativeSdk.Desktop;

/// <summary>"com.common.android.InternalInterfaceManager": dialogs, toasts, network, files, store, account, notifications, microphone, news, rating, sharing.</summary>
sealed class InternalServices
{
    public const string ClassName = "com.common.android.InternalInterfaceManager";

    readonly DesktopSdk _sdk;
    /// <summary>
    /// Identity key for the microphone's timers: the same object goes to After and CancelTimers, so
    /// stopping the microphone names just its own ticks.
    /// </summary>
    readonly object _microphone = new();
    /// <summary>
    /// Receiver of the result messages. Handlers read it when they send, so a later
    /// "setGameObjectName" also redirects answers still pending, such as microphone ticks or an
    /// open alert.
    /// </summary>
    string _target = DesktopSdk.HubObject;
    string _userData;
    bool _userNotifications;
    bool _rated;
    /// <summary>
    /// Number of shows not yet closed. The overlay appears on the step from 0 to 1 and goes on the
    /// step from 1 to 0.
    /// </summary>
    int _loadingView;

    public InternalServices(DesktopSdk sdk)
    {
        _sdk = sdk;
        var s = sdk.Settings;
        _userData = s.UserData;
        _userNotifications = s.UserNotifications;
        _rated = s.HasRated;
        sdk.DefineManager(ClassName, Define);
    }

    /// <summary>The pictures handed to "refreshDCIM", oldest first.</summary>
    public List<string> AlbumFiles { get; } = new();

    void Define(JavaClassDefinition c)
    {
        var sdk = _sdk;
        var s = sdk.Settings;
        JavaType Bool = JavaType.Boolean, Int = JavaType.Int, Text = JavaType.String;

        sdk.Method(c, "isCN", Bool, _ => s.InChina);
        sdk.Method(c, "isDebug", Bool, _ => s.TestMode);
        sdk.Method(c, "checkNetworkAvailable", Bool, _ => sdk.NetworkAvailable);
        sdk.Action(c, "makeToast", [Param.Text("message")], a => sdk.Toast((string?)a[0] ?? ""));
        // A JSON string is handed out as its bare text, without quotes or escapes, so a
        // configuration written as text and one written as an object both reach the game as
        // parseable JSON.
        sdk.Method(c, "getMainAppDynamicUrls", Text, _ => s.MainAppUrls switch
        {
            null => "",
            System.Text.Json.Nodes.JsonValue v when v.TryGetValue(out string? text) => text,
            var node => node.ToJsonString(),
        });
        sdk.Action(c, "recordUnityException", [Param.Text("name"), Param.Text("message"), Param.Text("stackTrace")], _ => { }, logged: true);
        sdk.Action(c, "setGameObjectName", [Param.Text("gameObjectName")], a => _target = (string?)a[0] ?? "");
        sdk.Action(c, "popAlertDialog", [Param.Text("message")], a => sdk.Alert(OverlayTexts.Current.Notice, (string?)a[0] ?? ""));
        sdk.Action(c, "showNetworkAlertDlg", [], _ => sdk.Alert("No network", "The internet cannot be reached. Please check the network settings."));
        sdk.Method(c, "isTablet", Bool, _ => s.IsTablet);
        sdk.Action(c, "showMoreGame", [], _ => sdk.Alert("More games", "The maker's other apps would be listed here."));
        sdk.Action(c, "doNewsBlast", [], _ => NewsBlast());
        sdk.Action(c, "refreshDCIM", [Param.Text("sFileDir")], a => AlbumFiles.Add((string?)a[0] ?? ""));
        sdk.Method(c, "getSdCardPath", Text, _ => StorageRoot());
        sdk.Method(c, "getAppIconPath", Text, _ => s.AppIconPath);
        sdk.Method(c, "getAppName", Text, _ => s.AppName);
        sdk.Method(c, "listAssetFiles", Int, [Param.Text("path")], a => CountAssetEntries((string?)a[0] ?? ""));
        sdk.Method(c, "densityScale", JavaType.Float, _ => s.DensityScale);
        sdk.Action(c, "rateUs", [], _ => Rate());
        sdk.Action(c, "rateUsInApp", [], _ => Rate());
        sdk.Action(c, "sendMailByIntent", [Param.Text("subject"), Param.Text("body")], a => Share((string?)a[0]));
        sdk.Action(c, "sendEmailAndFilePic", [Param.Text("subject"), Param.Text("message"), Param.Text("fileName")], a => Share((string?)a[1]));
        sdk.Action(c, "endSession", [], _ => { });
        sdk.Action(c, "showLoadingView", [], _ => ShowLoadingView());
        sdk.Action(c, "closeLoadingView", [], _ => CloseLoadingView());
        sdk.Method(c, "getUserData", Text, _ => _userData);
        // The device answers whether it stored the data; the shell does not look.
        sdk.Method(c, "updateUserData", Bool, [Param.Text("jsonData")], a => { _userData = (string?)a[0] ?? ""; return false; });
        // Sends back whatever "updateUserData" stored last, or the configured text if nothing was
        // stored in this run.
        sdk.Action(c, "userDataSync", [], _ => sdk.Send(_target, "OnUserDataIsReady", _userData));
        sdk.Action(c, "dataManualRestore", [Param.Text("userid")], a =>
        {
            if (s.RestoreSucceeds) sdk.Send(_target, "OnRestoreUserDataSuccessfully", (string?)a[0] ?? "");
            else sdk.Send(_target, "OnRestoreUserDataFailed", "restore failed");
        });
        sdk.Method(c, "isAccountLoggedin", Bool, _ => s.AccountLoggedIn);
        sdk.Method(c, "getUserId", Text, _ => s.UserId);
        sdk.Action(c, "goAddAccountSetting", [], _ => sdk.Toast("The account settings would open here."));
        sdk.Action(c, "goNetworkSetting", [], _ => sdk.Toast("The network settings would open here."));
        sdk.Method(c, "isSystemNotificationAvailable", Bool, _ => s.SystemNotifications);
        sdk.Method(c, "getUserNotificationStatus", Bool, _ => _userNotifications);
        sdk.Action(c, "enableNotification", [], _ => _userNotifications = true);
        sdk.Action(c, "disableNotificaton", [], _ => _userNotifications = false);
        sdk.Method(c, "getFreeSpace", Int, _ => s.FreeSpaceMegabytes ?? FreeMegabytes());
        sdk.Action(c, "openUrlInAPP", [Param.Text("url")], a => sdk.OpenWebPage((string?)a[0]));
        sdk.Action(c, "goNotificationSetting", [], _ => sdk.Toast("The notification settings would open here."));
        sdk.Action(c, "checkAppVersion", [], _ => sdk.Send(_target, "OnNeedUpgradeVersion", s.NeedUpgrade ? "true" : "false"));
        // The store opens; the device answers whether it could, which the shell ignores.
        sdk.Method(c, "go2MarketDetail", Bool, _ => { sdk.Toast("The store page would open here."); return true; });
        sdk.Method(c, "getAppStoreCode", Int, _ => s.AppStoreCode);
        sdk.Method(c, "getAppStoreName", Text, _ => s.AppStoreName);
        sdk.Method(c, "getPrivacyUrl", Text, _ => s.PrivacyUrl);
        sdk.Method(c, "getTermOfUseUrl", Text, _ => s.TermOfUseUrl);
        sdk.Method(c, "getContactUsUrl", Text, _ => s.ContactUsUrl);
        // An empty path in the message tells the game that the user cancelled. Otherwise the
        // message is an object such as {"path":"a.png"}, with the serializer escaping backslashes
        // and quotes in the path.
        sdk.Action(c, "selectImageFromAlbum", [], _ => sdk.Send(_target, "OnPickImageFinished",
            s.PickImagePath.Length == 0 ? "" : JsonSerializer.Serialize(new Dictionary<string, string> { ["path"] = s.PickImagePath })));
        sdk.Action(c, "inAppMsgTriggerEvent", [Param.Text("eventName")], _ => { });
        sdk.Method(c, "getCommonKeyValue", Text, _ => s.CommonValues.FirstOrDefault() ?? "");
        // An index below zero or past the end gives "" rather than an exception: with two values,
        // 0 and 1 are answered and 2 yields "".
        sdk.Method(c, "getCommonKeyValueByIndex", Text, [Param.Int("index")], a => a[0] is int i && i >= 0 && i < s.CommonValues.Length ? s.CommonValues[i] : "");
        sdk.Method(c, "getCountryCode", Text, _ => s.CountryCode);
        sdk.Action(c, "startToCheckMicrophone", [], _ => StartMicrophone());
        sdk.Action(c, "stopCheckingMicrophone", [], _ => sdk.CancelTimers(_microphone));
        sdk.Method(c, "isRate", Bool, _ => _rated);
        sdk.Action(c, "openUrl", [Param.Text("url")], a => sdk.OpenWebPage((string?)a[0]));
    }

    /// <summary>The storage root (created on first use), or null when the device has none.</summary>
    string? StorageRoot()
    {
        if (string.IsNullOrEmpty(_sdk.Settings.StorageRoot)) return null;
        string root = SafePath.Combine(_sdk.Folders.DataFolder, _sdk.Settings.StorageRoot);
        // Does nothing when the folder already exists, so repeated calls are harmless. With the
        // default setting the result is "sdcard" inside the data folder.
        Directory.CreateDirectory(root);
        return root;
    }

    int CountAssetEntries(string path)
    {
        // A path that cannot be combined with the assets folder counts as empty, just like a
        // folder that does not exist.
        if (!SafePath.TryCombine(_sdk.Folders.PackagedAssetsFolder, path, out string folder) || !Directory.Exists(folder)) return 0;
        // Counts files and subfolders directly inside the folder, without descending: two files
        // and one subfolder give 3.
        return Directory.EnumerateFileSystemEntries(folder).Count();
    }

    int FreeMegabytes()
    {
        try
        {
            // Integer division drops the part megabyte, so 1.5 MB free reports 1. The cap below
            // must come before the cast, or a huge drive could wrap to a negative number.
            long free = new DriveInfo(_sdk.Folders.DataFolder).AvailableFreeSpace / (1024 * 1024);
            return (int)Math.Min(free, int.MaxValue);
        }
        catch (Exception ex) when (ex is IOException or ArgumentException or UnauthorizedAccessException)
        {
            // A drive that cannot be measured reports as full instead of failing the game's call.
            return 0;
        }
    }

    /// <summary>
    /// Sends one "did not show" message and stops, or sends "did show" first and a second message
    /// once the alert is answered. Any answer other than "OK" counts as cancel.
    /// </summary>
    void NewsBlast()
    {
        if (!_sdk.Settings.ShowNewsBlast)
        {
            _sdk.Send(_target, "NBViewDidNotShow", "");
            return;
        }
        _sdk.Send(_target, "NBViewDidShow", "");
        _sdk.Alert("News", "News from the maker of this app.", button => _sdk.Send(_target, button == "OK" ? "viewDidClickOK" : "NBViewDidClickCancel", ""), "OK", "Cancel");
    }

    /// <summary>
    /// Brackets the alert with a "will show" and a "dismissed" message. The second is sent for
    /// either button, so the game can resume whatever it paused, but only "Rate" makes "isRate"
    /// answer true from then on.
    /// </summary>
    void Rate()
    {
        _sdk.Send(_target, "willShowStoreProductViewController", "");
        _sdk.Alert("Rate this app", "Do you like this app? Rate it in the store.", button =>
        {
            if (button == "Rate") _rated = true;
            _sdk.Send(_target, "dismissedStoreProductViewController", "");
        }, "Rate", "Later");
    }

    /// <summary>
    /// Shows the outcome as a toast and reports it to the game; nothing leaves the machine. A null
    /// message simply leaves the toast's text empty after the colon.
    /// </summary>
    void Share(string? message)
    {
        bool ok = _sdk.Settings.ShareSucceeds;
        _sdk.Toast(ok ? "Shared: " + message : "Sharing failed");
        _sdk.Send(_target, ok ? "OnShareSuccessed" : "OnShareFailed", "");
    }

    // Nested shows need as many closes.
    void ShowLoadingView()
    {
        if (_loadingView++ == 0) _sdk.Overlays.Show(SdkOverlayKind.LoadingView, "", OverlayTexts.Current.Loading, [], _sdk.Now);
    }

    void CloseLoadingView()
    {
        // The zero test keeps a surplus close from driving the count negative, which would stop
        // the next show from displaying. After two shows, the first close takes 2 to 1 and
        // returns; the second reaches 0 and removes the overlay.
        if (_loadingView == 0 || --_loadingView > 0) return;
        // ToList takes a snapshot, so closing overlays cannot disturb the enumeration.
        foreach (var overlay in _sdk.Overlays.Visible.Where(o => o.Kind == SdkOverlayKind.LoadingView).ToList()) _sdk.Overlays.Close(overlay.Id);
    }

    /// <summary>
    /// Seconds between volume reports. A blow set for 2 seconds is therefore preceded by about
    /// seven rising reports.
    /// </summary>
    const double MicrophoneInterval = 0.25;

    /// <summary>
    /// Runs as a chain of one-shot timers: Tick sends a report and schedules the next. Cancelling
    /// first keeps a second start from running two chains at once, and restarts the rise from the
    /// beginning.
    /// </summary>
    void StartMicrophone()
    {
        _sdk.CancelTimers(_microphone);
        double started = _sdk.Now;
        void Tick()
        {
            // Leaving by return ends the chain, as after an error or a blow; leaving by break
            // schedules another tick. The setting is compared exactly, and any other text behaves
            // like "blow".
            switch (_sdk.Settings.Microphone)
            {
                case "error":
                    SendMicrophone(-100, "ERROR", "the microphone cannot be opened");
                    return;
                case "quiet":
                    SendMicrophone(5, "OK", "");
                    break;
                default:
                    double elapsed = _sdk.Now - started;
                    if (elapsed >= _sdk.Settings.BlowAfterSeconds)
                    {
                        SendMicrophone(100, "BLOWED", "");
                        return;
                    }
                    // Rises in a straight line from 20 towards 90, staying below the final 100.
                    // With a blow after 2 seconds, the report at 1 second is 20 + 70 * 1 / 2 = 55.
                    SendMicrophone((int)(20 + 70 * elapsed / Math.Max(_sdk.Settings.BlowAfterSeconds, 0.001)), "OK", "");
                    break;
            }
            _sdk.After(MicrophoneInterval, _microphone, Tick);
        }
        _sdk.After(MicrophoneInterval, _microphone, Tick);
    }

    /// <summary>
    /// The anonymous type's member names become the JSON keys, so renaming a parameter changes the
    /// message: {"volume":5,"state":"OK","error":""}.
    /// </summary>
    void SendMicrophone(int volume, string state, string error) =>
        _sdk.Send(_target, "MicrophoneStatusInfo", JsonSerializer.Serialize(new { volume, state, error }));
}
