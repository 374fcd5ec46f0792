using Pinwheel.Bridge;
using Pinwheel.Content;
using Pinwheel.IO;
using Pinwheel.Platform;
using Pinwheel.Rendering;
using Pinwheel.Serialization;

namespace Pinwheel.Shell;

/// <summary>Payload of the native message "MicrophoneStatusInfo".</summary>
public sealed class MicrophoneStatus
{
    public int volume = -100;
    public string error = "";
    public string state = "";
}

/// <summary>Payload of the native message "OnPickImageFinished".</summary>
public sealed class PickImageFinished
{
    public string path = "";
}

/// <summary>
/// The hub of the native bridge: hands out the native facades, tells the native SDK when the shell is ready,
/// and turns the native messages sent to "[PluginManager]" into callbacks and events. Also keeps the text table
/// of the dialogs it raises. The advert side lives in its own part of the class.
/// </summary>
public sealed partial class PluginManager : SingletonBehaviour<PluginManager>
{
    public const string HubObjectName = "[PluginManager]";
    const string ReadinessClass = "com.common.android.utils.ZentoSDK";
    const string Prefix = "PluginManager>>";

    public PluginManager() : base(HubObjectName) { }

    // ---- settings ----

    /// <summary>Choose the text table by the device's language; when false always English.</summary>
    public bool supportLocalization;
    /// <summary>English text table; when none, the built-in text resource "pluginmanager_en".</summary>
    public TextAsset? english;
    /// <summary>Chinese text table; when none, the built-in text resource "pluginmanager_zh".</summary>
    public TextAsset? chinese;
    /// <summary>Start the banner check on creation.</summary>
    public bool autoShowBanner = true;
    /// <summary>Lowest scene build index in which adverts may show.</summary>
    public int showBannerSceneIdx = 1;

    // ---- callbacks (one function each) and events ----

    public Action<int>? OnBlowing;
    public Action? OnBlowSuccessfully;
    public Action<string>? OnBlowFailed;
    public Action<string>? OnRestoreUserSuccess;
    public Action<string>? OnRestoreUserFail;
    public Action<string>? OnPickImageFromAlbum;
    /// <summary>The picked picture as a texture, or none when nothing was picked or the file cannot be read as a picture.</summary>
    public Action<Texture2D?>? OnPickTextureFromAlbum;
    public Action<bool, string>? OnPermissionAction;
    public Action<bool>? OnUpgradeAction;
    /// <summary>The reward of a rewarded advert: item name, amount, skipped.</summary>
    public Action<string, int, bool>? OnAdsRewardAction;
    /// <summary>Whether an interstitial shown as a reward counts as rewarded.</summary>
    public Action<bool>? OnInterstitialRewardAction;

    public event Action? OnImageSaveSuccessed;
    public event Action? OnImageSaveFailed;
    public event Action? OnShareDidSuccessed;
    public event Action? OnShareDidFailed;

    // ---- state ----

    readonly Dictionary<string, string> _localization = new(StringComparer.Ordinal);
    string _language = "";
    Action<string>? _onNetworkIsReady;
    Action<string>? _onUserIsReady;

    InternalSDKManagerScript? _internalSDk;
    AdsManagerScript? _adsPlugin;
    AnalyticsSDKScript? _analyticsPlugin;
    MoreGameManagerScript? _moreGame;
    NewsBlastScript? _newsBlast;
    RateToolScript? _rateTool;
    ShareControllerScript? _sharePlugin;
    RuntimePermissionScript? _permissiom;

    /// <summary>The native news pop-up is on screen.</summary>
    public bool newsblastIsShow { get; private set; }
    /// <summary>The native store rating page is on screen.</summary>
    public bool isShowRate { get; private set; }

    /// <summary>True unless the device reports the internet as not reachable.</summary>
    public static bool netAvailable => PlatformInfo.Reachability != InternetReachability.NotReachable;

    /// <summary>True when the internet is reached through a local network (Wi-Fi).</summary>
    public static bool isWifi => PlatformInfo.Reachability == InternetReachability.LocalNetwork;

    // ---- the facades, created on first read; creation registers the hub with the native manager ----

    public InternalSDKManagerScript internalSDk => _internalSDk ??= Registered(new InternalSDKManagerScript(), f => f.setGameObjectNameForInternal(HubObjectName));
    public AdsManagerScript adsPlugin => _adsPlugin ??= Registered(new AdsManagerScript(), f => f.SetGameObjectName(HubObjectName));
    public AnalyticsSDKScript analyticsPlugin => _analyticsPlugin ??= new AnalyticsSDKScript();
    public MoreGameManagerScript moreGame => _moreGame ??= new MoreGameManagerScript();
    public NewsBlastScript newsBlast => _newsBlast ??= Registered(new NewsBlastScript(), f => f.SetGameObjectNameForNB(HubObjectName));
    public RateToolScript rateTool => _rateTool ??= Registered(new RateToolScript(), f => f.SetGameObjectNameForRT(HubObjectName));
    public ShareControllerScript sharePlugin => _sharePlugin ??= Registered(new ShareControllerScript(), f => f.SetGameObjectNameForShare(HubObjectName));
    public RuntimePermissionScript permissiom => _permissiom ??= Registered(new RuntimePermissionScript(), f => f.setGameObjectName(HubObjectName));

    // A facade whose registration fails is not kept, so the next read registers again.
    static T Registered<T>(T facade, Action<T> register)
    {
        register(facade);
        return facade;
    }

    protected override void OnSingletonCreate()
    {
        if (autoShowBanner) StartBannerCheck();
        if (PlatformInfo.IsMobile) _ = internalSDk;
        PlatformInfo.SetDefaultCulture("en");
    }

    /// <summary>The banner check of the advert flow.</summary>
    partial void StartBannerCheck();

    // ---- operations ----

    /// <summary>Stores the one-shot network callback (replacing an earlier one) and tells the native SDK the shell is ready.</summary>
    public void AddNetworkCheckCallBack(Action<string> onNetworkIsReady)
    {
        _onNetworkIsReady = onNetworkIsReady;
        NotifyUnityIsReady();
    }

    /// <summary>Stores the one-shot user-data callback (replacing an earlier one).</summary>
    public void AddUserDataCallBack(Action<string> onUserIsReady) => _onUserIsReady = onUserIsReady;

    public static void RateUs() => Instance.internalSDk.rateUs();
    public bool HasRated() => rateTool.HasRated();
    public static void StartToCheckMicrophone() => Instance.internalSDk.startToCheckMicrophone();
    public static void StopCheckingMicrophone() => Instance.internalSDk.stopCheckingMicrophone();

    /// <summary>Asks for the storage permission with request code 100.</summary>
    public void RequestPermission() => permissiom.requestRuntimePermissions(100, PERMISSION.kWriteExternalStorage);

    /// <summary>Ends the app through the activity, on every platform.</summary>
    public static void QuitGame() => AndroidHelper.getInstance().getAndroidJavaObject().Call("quitGame");

    void NotifyUnityIsReady()
    {
        try
        {
            _ = adsPlugin;
            using var sdk = new JavaClass(ReadinessClass).GetStatic<JavaObject>("instance")
                ?? throw new JavaException(JavaException.NullPointer, ReadinessClass + ".instance is null");
            sdk.Call("unityIsReady");
        }
        catch (Exception ex)
        {
            Log.Error("Something is wrong while atempt to notify unity is ready ");
            Log.Warning(JavaBridge.LogCategory, ex.Message);
        }
    }

    // ---- text table ----

    /// <summary>Selects the text table: Chinese for "ChineseSimplified", "ChineseTraditional" and "Chinese", English for anything else.</summary>
    public void SetLanguage(string lang)
    {
        lang ??= "";
        if (lang.Length > 0 && lang == _language) return;
        _language = lang;
        _localization.Clear();
        bool isChinese = lang is "ChineseSimplified" or "ChineseTraditional" or "Chinese";
        internalSDk.setLanguage(isChinese ? "zh" : "en");
        var table = isChinese ? chinese ?? BuiltinText("pluginmanager_zh") : english ?? BuiltinText("pluginmanager_en");
        if (table is not null) ReadTable(table.Text);
    }

    TextAsset? BuiltinText(string name) => ContentLibrary.Of(SceneObject.Engine).Builtins?.Load<TextAsset>(name);

    // One "key=value" per line; text after a second "=" is dropped and a trailing CR stays in the value.
    void ReadTable(string text)
    {
        foreach (string line in text.Split('\n'))
        {
            if (line.Length <= 1) continue;
            string[] pieces = line.Split('=');
            if (pieces.Length >= 2) _localization[pieces[0]] = pieces[1];
        }
    }

    /// <summary>The text of <paramref name="key"/> in the current table, or "" (the table is chosen on first use).</summary>
    internal string GetLocalization(string key)
    {
        if (_localization.Count == 0) SetLanguage(supportLocalization ? PlatformInfo.Language.ToString() : "English");
        return _localization.GetValueOrDefault(key, "");
    }

    // ---- native messages ----

    public void OnNetworkIsReady(string payload) => RunOnce(ref _onNetworkIsReady, payload);
    public void OnUserDataIsReady(string payload) => RunOnce(ref _onUserIsReady, payload);

    // Cleared before it runs, so a callback may register the next one.
    static void RunOnce(ref Action<string>? slot, string payload)
    {
        var callback = slot;
        slot = null;
        callback?.Invoke(payload);
    }

    public void OnRestoreUserDataSuccessfully(string payload) => OnRestoreUserSuccess?.Invoke(payload);
    public void OnRestoreUserDataFailed(string payload) => OnRestoreUserFail?.Invoke(payload);

    /// <summary>Sent repeatedly while the microphone is checked: "OK" with a volume, "BLOWED", or a failure.</summary>
    public void MicrophoneStatusInfo(string payload)
    {
        Log.Message(Prefix + "MicrophoneStatusInfo: " + payload);
        var info = ReadPayload<MicrophoneStatus>(payload);
        Log.Message(Prefix + "info.volume: " + info.volume);
        if (string.IsNullOrEmpty(info.state)) return;
        Log.Message(Prefix + "info.state: " + info.state);
        switch (info.state)
        {
            case "OK":
                OnBlowing?.Invoke(info.volume);
                break;
            case "BLOWED":
                OnBlowSuccessfully?.Invoke();
                break;
            default:
                Log.Message(Prefix + "info.error: " + info.error);
                StopCheckingMicrophone();
                OnBlowFailed?.Invoke(info.error);
                break;
        }
    }

    /// <summary>The answer to <see cref="InternalSDKManagerScript.pickImageFromAlbum"/>: the picked file, or "" when the user cancelled.</summary>
    public void OnPickImageFinished(string payload)
    {
        if (string.IsNullOrEmpty(payload))
        {
            OnPickTextureFromAlbum?.Invoke(null);
            return;
        }
        string path = ReadPayload<PickImageFinished>(payload).path.Replace("//", "/");
        OnPickImageFromAlbum?.Invoke(path);
        if (OnPickTextureFromAlbum is { } onTexture) onTexture(LoadPicture(path));
    }

    /// <summary>The file as a texture of 32-bit ARGB pixels without mipmaps, or null when it cannot be read or decoded.</summary>
    static Texture2D? LoadPicture(string path)
    {
        byte[] bytes;
        try
        {
            bytes = FileSystem.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning(Prefix + "the picked image cannot be read: " + ex.Message);
            return null;
        }
        var texture = new Texture2D(2, 2, TextureFormat.ARGB32, mipmaps: false);
        if (texture.LoadImage(bytes)) return texture;
        Log.Warning(Prefix + "the picked image is not a PNG or JPEG picture: " + path);
        DestroyImmediate(texture);
        return null;
    }

    public void OnShareSuccessed() => OnShareDidSuccessed?.Invoke();
    public void OnShareFailed() => OnShareDidFailed?.Invoke();
    public void OnSaveImageSuccessed() => OnImageSaveSuccessed?.Invoke();
    public void OnSaveImageFailed() => OnImageSaveFailed?.Invoke();
    public void onPermissionGranted(string requestCode) => OnPermissionAction?.Invoke(true, requestCode);
    public void onPermissionDenied(string requestCode) => OnPermissionAction?.Invoke(false, requestCode);
    public void OnNeedUpgradeVersion(string payload) => OnUpgradeAction?.Invoke(payload == "true");
    public void NBViewDidShow() => newsblastIsShow = true;
    public void NBViewDidNotShow() => newsblastIsShow = false;
    public void NBViewDidClickCancel() => newsblastIsShow = false;
    public void viewDidClickOK() => newsblastIsShow = false;
    public void willShowStoreProductViewController() => isShowRate = true;
    public void dismissedStoreProductViewController() => isShowRate = false;

    /// <summary>A JSON payload read by field name; one that is not valid JSON fails the handler that reads it.</summary>
    static T ReadPayload<T>(string payload) where T : new() => JsonRecords.Read<T>(payload ?? "");
}
