/*
 * Gives the shell one typed entry point to assorted device and app services kept on a single Java
 * object. A public method passes its own name to the inherited Call, which asks Manager for the
 * object, translates the name through the table built in the constructor, and sends the arguments
 * on. The type given to Call decides how the answer is read; the plain form returns nothing. No
 * answer is cached, so asking twice crosses to Java twice.
 */
using Pinwheel.Bridge;

namespace Pinwheel.Shell;

/// <summary>The calls into the internal-services manager ("com.common.android.InternalInterfaceManager").</summary>
public sealed class ZVKInternalAdapter : ZVKAdapter
{
    /// <summary>
    /// Empty until Instance is first read, then kept by this static field for as long as the
    /// process runs.
    /// </summary>
    static ZVKInternalAdapter? _instance;

    public static ZVKInternalAdapter Instance => _instance ??= new ZVKInternalAdapter();

    /// <summary>
    /// Keys come from nameof, so renaming a C# method moves its key along while the Java name stays
    /// put. The values are sent letter for letter, "disableNotificaton" and "openUrlInAPP"
    /// included, so tidying the spelling here would ask for a different Java method. A new public
    /// method needs an entry as well: without one it compiles, but the lookup throws
    /// KeyNotFoundException when it is called.
    /// </summary>
    ZVKInternalAdapter() : base(new Dictionary<string, string>
    {
        [nameof(isInCN)] = "isCN",
        [nameof(isTestMode)] = "isDebug",
        [nameof(checkNetworkAvailable)] = "checkNetworkAvailable",
        [nameof(makeToast)] = "makeToast",
        [nameof(getMainAppUrls)] = "getMainAppDynamicUrls",
        [nameof(RecordCustomException)] = "recordUnityException",
        [nameof(setGameObjectName)] = "setGameObjectName",
        [nameof(popAlertDialog)] = "popAlertDialog",
        [nameof(showNetworkAlert)] = "showNetworkAlertDlg",
        [nameof(isTablet)] = "isTablet",
        [nameof(showMoreGames)] = "showMoreGame",
        [nameof(doNewsBlast)] = "doNewsBlast",
        [nameof(refreshDCIM)] = "refreshDCIM",
        [nameof(getSDCardPath)] = "getSdCardPath",
        [nameof(getAppIconPath)] = "getAppIconPath",
        [nameof(getAppName)] = "getAppName",
        [nameof(listAssetFiles)] = "listAssetFiles",
        [nameof(densityScale)] = "densityScale",
        [nameof(rateUs)] = "rateUs",
        [nameof(startAutoRateUs)] = "rateUsInApp",
        [nameof(sendEmail)] = "sendMailByIntent",
        [nameof(sendEmailAndFilePic)] = "sendEmailAndFilePic",
        [nameof(endSession)] = "endSession",
        [nameof(showLoadingView)] = "showLoadingView",
        [nameof(removeLoadingView)] = "closeLoadingView",
        [nameof(getUserData)] = "getUserData",
        [nameof(setUserData)] = "updateUserData",
        [nameof(dataSyncForAndroid)] = "userDataSync",
        [nameof(dataSyncByUserid)] = "dataManualRestore",
        [nameof(isAccountAvailable)] = "isAccountLoggedin",
        [nameof(getUserID)] = "getUserId",
        [nameof(goAccountSetting)] = "goAddAccountSetting",
        [nameof(goNetworkSetting)] = "goNetworkSetting",
        [nameof(isSysNotificationEnabled)] = "isSystemNotificationAvailable",
        [nameof(isUserNotificationEnabled)] = "getUserNotificationStatus",
        [nameof(enableNotification)] = "enableNotification",
        [nameof(disableNotification)] = "disableNotificaton",
        [nameof(getFreeSpaceSize)] = "getFreeSpace",
        [nameof(openUrlInApp)] = "openUrlInAPP",
        [nameof(goToNotificationSettings)] = "goNotificationSetting",
        [nameof(checkVersion)] = "checkAppVersion",
        [nameof(goToAppStore)] = "go2MarketDetail",
        [nameof(getAppStoreCode)] = "getAppStoreCode",
        [nameof(getAppStoreName)] = "getAppStoreName",
        [nameof(getPrivacyUrl)] = "getPrivacyUrl",
        [nameof(getTermOfUseUrl)] = "getTermOfUseUrl",
        [nameof(getContactUsUrl)] = "getContactUsUrl",
        [nameof(pickImageFromAlbum)] = "selectImageFromAlbum",
        [nameof(messageTriggerEvent)] = "inAppMsgTriggerEvent",
        [nameof(getCommonValue)] = "getCommonKeyValue",
        [nameof(getCommonValueByIndex)] = "getCommonKeyValueByIndex",
        [nameof(getCountryCode)] = "getCountryCode",
        [nameof(startToCheckMicrophone)] = "startToCheckMicrophone",
        [nameof(stopCheckingMicrophone)] = "stopCheckingMicrophone",
        [nameof(HasRated)] = "isRate",
        [nameof(OpenUrl)] = "openUrl",
    }) { }

    /// <summary>
    /// Runs on every call, before the table lookup, because the base class evaluates the object
    /// first and the method name second.
    /// </summary>
    protected override JavaObject Manager() => AndroidHelper.getInternalAndroidObject();

    public bool isInCN() => Call<bool>(nameof(isInCN));
    /// <summary>
    /// Asks Java for "isDebug", so the answer is the Java side's debug state and not a setting held
    /// in C#.
    /// </summary>
    public bool isTestMode() => Call<bool>(nameof(isTestMode));
    public bool checkNetworkAvailable() => Call<bool>(nameof(checkNetworkAvailable));
    /// <summary>
    /// A null message still counts as one argument: its static type is string, so params wraps it
    /// in a one-element array holding null.
    /// </summary>
    public void makeToast(string? message) => Call(nameof(makeToast), message);
    public string? getMainAppUrls() => Call<string>(nameof(getMainAppUrls));
    /// <summary>
    /// Arguments are matched by position on the way to "recordUnityException"; all three are
    /// strings, so swapping two would still compile.
    /// </summary>
    public void RecordCustomException(string? name, string? message, string? stackTrace) => Call(nameof(RecordCustomException), name, message, stackTrace);
    public void setGameObjectName(string? gameObjectName) => Call(nameof(setGameObjectName), gameObjectName);
    public void popAlertDialog(string? message) => Call(nameof(popAlertDialog), message);
    public void showNetworkAlert() => Call(nameof(showNetworkAlert));
    public bool isTablet() => Call<bool>(nameof(isTablet));
    public void showMoreGames() => Call(nameof(showMoreGames));
    public void doNewsBlast() => Call(nameof(doNewsBlast));
    public void refreshDCIM(string? sFileDir) => Call(nameof(refreshDCIM), sFileDir);
    public string? getSDCardPath() => Call<string>(nameof(getSDCardPath));
    public string? getAppIconPath() => Call<string>(nameof(getAppIconPath));
    public string? getAppName() => Call<string>(nameof(getAppName));
    /// <summary>
    /// The answer is a single int, so the file names themselves do not come back through this call.
    /// </summary>
    public int listAssetFiles(string? path) => Call<int>(nameof(listAssetFiles), path);
    public float densityScale() => Call<float>(nameof(densityScale));
    public void rateUs() => Call(nameof(rateUs));
    /// <summary>
    /// Calls "rateUsInApp", a separate Java method from the "rateUs" that the method above uses.
    /// </summary>
    public void startAutoRateUs() => Call(nameof(startAutoRateUs));
    public void sendEmail(string? subject, string? body) => Call(nameof(sendEmail), subject, body);
    public void sendEmailAndFilePic(string? subject, string? message, string? fileName) => Call(nameof(sendEmailAndFilePic), subject, message, fileName);
    /// <summary>
    /// The analytics adapter also has an operation mapped to "endSession", but that one is called
    /// on a different Java object.
    /// </summary>
    public void endSession() => Call(nameof(endSession));
    public void showLoadingView() => Call(nameof(showLoadingView));
    public void removeLoadingView() => Call(nameof(removeLoadingView));
    public string? getUserData() => Call<string>(nameof(getUserData));
    public void setUserData(string? jsonData) => Call(nameof(setUserData), jsonData);
    public void dataSyncForAndroid() => Call(nameof(dataSyncForAndroid));
    /// <summary>
    /// Reaches "dataManualRestore" with the given id, whereas dataSyncForAndroid reaches
    /// "userDataSync" with no argument.
    /// </summary>
    public void dataSyncByUserid(string? userid) => Call(nameof(dataSyncByUserid), userid);
    public bool isAccountAvailable() => Call<bool>(nameof(isAccountAvailable));
    public string? getUserID() => Call<string>(nameof(getUserID));
    public void goAccountSetting() => Call(nameof(goAccountSetting));
    public void goNetworkSetting() => Call(nameof(goNetworkSetting));
    public bool isSysNotificationEnabled() => Call<bool>(nameof(isSysNotificationEnabled));
    /// <summary>
    /// Java's "getUserNotificationStatus" is read as a bool here; isSysNotificationEnabled asks a
    /// different method, so the two answers can differ.
    /// </summary>
    public bool isUserNotificationEnabled() => Call<bool>(nameof(isUserNotificationEnabled));
    public void enableNotification() => Call(nameof(enableNotification));
    public void disableNotification() => Call(nameof(disableNotification));
    /// <summary>
    /// The answer is read as a 32-bit int, so it cannot exceed 2147483647; its unit is decided by
    /// the Java method.
    /// </summary>
    public int getFreeSpaceSize() => Call<int>(nameof(getFreeSpaceSize));
    public void openUrlInApp(string? url) => Call(nameof(openUrlInApp), url);
    public void goToNotificationSettings() => Call(nameof(goToNotificationSettings));
    public void checkVersion() => Call(nameof(checkVersion));
    public void goToAppStore() => Call(nameof(goToAppStore));
    public int getAppStoreCode() => Call<int>(nameof(getAppStoreCode));
    public string? getAppStoreName() => Call<string>(nameof(getAppStoreName));
    public string? getPrivacyUrl() => Call<string>(nameof(getPrivacyUrl));
    public string? getTermOfUseUrl() => Call<string>(nameof(getTermOfUseUrl));
    public string? getContactUsUrl() => Call<string>(nameof(getContactUsUrl));
    /// <summary>
    /// Returns no image or path, so a caller cannot take the selection from this call.
    /// </summary>
    public void pickImageFromAlbum() => Call(nameof(pickImageFromAlbum));
    public void messageTriggerEvent(string? eventName) => Call(nameof(messageTriggerEvent), eventName);
    public string? getCommonValue() => Call<string>(nameof(getCommonValue));
    /// <summary>
    /// The index is passed on without a range check, and the answer may be null, as the return type
    /// says.
    /// </summary>
    public string? getCommonValueByIndex(int index) => Call<string>(nameof(getCommonValueByIndex), index);
    public string? getCountryCode() => Call<string>(nameof(getCountryCode));
    public void startToCheckMicrophone() => Call(nameof(startToCheckMicrophone));
    public void stopCheckingMicrophone() => Call(nameof(stopCheckingMicrophone));
    public bool HasRated() => Call<bool>(nameof(HasRated));
    /// <summary>
    /// Differs from openUrlInApp only in the Java method reached: "openUrl" here, "openUrlInAPP"
    /// there.
    /// </summary>
    public void OpenUrl(string? url) => Call(nameof(OpenUrl), url);
}
