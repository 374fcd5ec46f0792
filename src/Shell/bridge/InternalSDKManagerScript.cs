using Pinwheel.Platform;
namespace Pinwheel.Shell;

/// <summary>
/// The internal services of the native SDK: dialogs, toasts, network, files, store, account data, notifications,
/// microphone, news pop-up, rating and sharing. Every operation acts only on an Android or iOS device and answers a
/// fixed default elsewhere.
/// </summary>
public sealed class InternalSDKManagerScript
{
    string _gameObjectName = "";

    static bool OnDevice => PlatformInfo.IsMobile;
    static ZVKInternalAdapter Adapter => ZVKInternalAdapter.Instance;

    public bool isInCN() => OnDevice && Adapter.isInCN();
    public bool isTestMode() => !OnDevice || Adapter.isTestMode();
    public bool checkNetworkAvailable() => OnDevice && Adapter.checkNetworkAvailable();
    public void makeToast(string message) { if (OnDevice) Adapter.makeToast(message); }
    public string? getMainAppUrls() => OnDevice ? Adapter.getMainAppUrls() : "";
    public void RecordCustomException(string name, string message, string stackTrace) { if (OnDevice) Adapter.RecordCustomException(name, message, stackTrace); }

    /// <summary>Remembers the name on every platform; on a device also tells the native side.</summary>
    public void setGameObjectNameForInternal(string gameObjectName)
    {
        _gameObjectName = gameObjectName;
        if (OnDevice) Adapter.setGameObjectName(gameObjectName);
    }

    public void popAlertDialog(string message) { if (OnDevice) Adapter.popAlertDialog(message); }
    public void showNetworkAlert() { if (OnDevice) Adapter.showNetworkAlert(); }
    public bool isTablet() => OnDevice && Adapter.isTablet();
    public void showMoreGames() { if (OnDevice) Adapter.showMoreGames(); }
    public void doNewsBlast() { if (OnDevice) Adapter.doNewsBlast(); }
    public void refreshDCIM(string sFileDir) { if (OnDevice) Adapter.refreshDCIM(sFileDir); }
    public string? getSDCardPath() => OnDevice ? Adapter.getSDCardPath() : "";
    public string? getAppIconPath() => OnDevice ? Adapter.getAppIconPath() : "";
    public string? getAppName() => OnDevice ? Adapter.getAppName() : "";
    public int listAssetFiles(string path) => OnDevice ? Adapter.listAssetFiles(path) : 0;

    /// <summary>Writes the picture into the folder <paramref name="dir"/> of the device's storage and reports the outcome.</summary>
    public void saveToAlbum(byte[]? imageBytes, int dataLength, string dir)
    {
        if (OnDevice) PhotoAlbum.SaveAndReport(imageBytes, dir, _gameObjectName);
    }

    public float densityScale() => OnDevice ? Adapter.densityScale() : 0;
    public void rateUs() { if (OnDevice) Adapter.rateUs(); }
    public void startAutoRateUs() { if (OnDevice) Adapter.startAutoRateUs(); }
    public void sendEmail(string subject, string body) { if (OnDevice) Adapter.sendEmail(subject, body); }
    public void sendEmailAndFilePic(string subject, string message, string fileName) { if (OnDevice) Adapter.sendEmailAndFilePic(subject, message, fileName); }
    public void endSession() { if (OnDevice) Adapter.endSession(); }
    public void showLoadingView() { if (OnDevice) Adapter.showLoadingView(); }
    public void removeLoadingView() { if (OnDevice) Adapter.removeLoadingView(); }
    public string? getUserData() => OnDevice ? Adapter.getUserData() : "";

    /// <summary>Hands the data to the native side; true on a device whatever the native side does with it.</summary>
    public bool setUserData(string jsonData)
    {
        if (!OnDevice) return false;
        Adapter.setUserData(jsonData);
        return true;
    }

    public void dataSyncForAndroid() { if (OnDevice) Adapter.dataSyncForAndroid(); }
    public void dataSyncByUserid(string userid) { if (OnDevice) Adapter.dataSyncByUserid(userid); }
    public bool isAccountAvailable() => OnDevice && Adapter.isAccountAvailable();
    public string? getUserID() => OnDevice ? Adapter.getUserID() : "";
    public void goAccountSetting() { if (OnDevice) Adapter.goAccountSetting(); }
    public void goNetworkSetting() { if (OnDevice) Adapter.goNetworkSetting(); }
    public bool isSysNotificationEnabled() => OnDevice && Adapter.isSysNotificationEnabled();
    public bool isUserNotificationEnabled() => OnDevice && Adapter.isUserNotificationEnabled();

    public void switchNotificationStatus(bool enabled)
    {
        if (!OnDevice) return;
        if (enabled) Adapter.enableNotification();
        else Adapter.disableNotification();
    }

    public int getFreeSpaceSize() => OnDevice ? Adapter.getFreeSpaceSize() : 0;
    public void openUrlInApp(string url) { if (OnDevice) Adapter.openUrlInApp(url); }
    public void goToNotificationSettings() { if (OnDevice) Adapter.goToNotificationSettings(); }
    public void checkVersion() { if (OnDevice) Adapter.checkVersion(); }

    /// <summary>Opens the store page on a device; the answer is false on every platform.</summary>
    public bool goToAppStore()
    {
        if (OnDevice) Adapter.goToAppStore();
        return false;
    }

    public int getAppStoreCode() => OnDevice ? Adapter.getAppStoreCode() : 0;
    public string? getAppStoreName() => OnDevice ? Adapter.getAppStoreName() : "AppStore";
    public string? getPrivacyUrl() => OnDevice ? Adapter.getPrivacyUrl() : "";
    public string? getTermOfUseUrl() => OnDevice ? Adapter.getTermOfUseUrl() : "";
    public string? getContactUsUrl() => OnDevice ? Adapter.getContactUsUrl() : "";

    /// <summary>The answer arrives as the native message "OnPickImageFinished".</summary>
    public void pickImageFromAlbum() { if (OnDevice) Adapter.pickImageFromAlbum(); }

    public void messageTriggerEvent(string eventName) { if (OnDevice && !string.IsNullOrEmpty(eventName)) Adapter.messageTriggerEvent(eventName); }
    public string? getCommonValue() => OnDevice ? Adapter.getCommonValue() : "";
    public string? getCommonValueByIndex(int index) => OnDevice ? Adapter.getCommonValueByIndex(index) : "";
    public string? getCountryCode() => OnDevice ? Adapter.getCountryCode() : "";

    /// <summary>The status arrives, repeatedly, as the native message "MicrophoneStatusInfo".</summary>
    public void startToCheckMicrophone() { if (OnDevice) Adapter.startToCheckMicrophone(); }
    public void stopCheckingMicrophone() { if (OnDevice) Adapter.stopCheckingMicrophone(); }

    /// <summary>On a device false (the native side places the UI); elsewhere true for screens longer than twice their width.</summary>
    public bool hasNotch()
    {
        if (OnDevice) return false;
        double width = PlatformInfo.ScreenWidth, height = PlatformInfo.ScreenHeight;
        return width / height > 2.0 || height / width > 2.0;
    }

    // Operations of other stores and sign-in services, which have no Android behaviour.
    public void startToCheckNetwork() { }
    public void registerNotification() { }
    public void setLanguage(string language) { }
    public void SignInWithApple() { }
    public void SignInWithFacebook() { }
    public void SignInWithWeChat() { }
    public void OpenStore(string storeId, bool inapp, string ct, string pt, float offsetY) { }
    public int IsSignedIn() => -1;
    public bool IsFinishedSignIn() => false;
    public bool HasInstalledApp(string token) => false;
    public bool OpenApp(string token) => false;
}
