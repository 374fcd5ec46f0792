using Pinwheel.Bridge;

namespace Pinwheel.Shell;

/// <summary>
/// Finds the native SDK's Java objects: the static "instance" of each manager class, looked up once and kept,
/// and the app's current activity.
/// </summary>
public sealed class AndroidHelper
{
    public static readonly string InternalInterfaceManagerClass = "com.common.android.InternalInterfaceManager";
    public static readonly string AdsManagerClass = "com.common.android.ads.AdsManager";
    public static readonly string AnalyticsManagerClass = "com.common.android.analyticscenter.AnalyticsManager";
    public static readonly string PermissionHelperClass = "com.common.android.permission.PermissionHelper";
    public static readonly string MoreGamesClass = "com.common.android.moregame.MoreGames";

    const string InstanceField = "instance";

    static JavaObject? _internalObject, _adsManagerObject, _analyticsManagerObject, _permissionManagerObject, _moregamesManagerObject;
    static AndroidHelper? _instance;

    JavaObject? _activity;

    public static AndroidHelper getInstance() => _instance ??= new AndroidHelper();

    /// <summary>The current activity, looked up once and kept in this object.</summary>
    public JavaObject getAndroidJavaObject() => IsCurrent(_activity) ? _activity! : _activity = getObj();

    /// <summary>The current activity, looked up anew on every call.</summary>
    public static JavaObject getObj() =>
        new JavaClass(JavaBridge.PlayerClass).GetStatic<JavaObject>(JavaBridge.CurrentActivityField)
        ?? throw new JavaException(JavaException.NullPointer, $"{JavaBridge.PlayerClass}.{JavaBridge.CurrentActivityField} is null");

    public static JavaObject getInternalAndroidObject() => Manager(ref _internalObject, InternalInterfaceManagerClass);
    public static JavaObject getAdsManagerAndroidObject() => Manager(ref _adsManagerObject, AdsManagerClass);
    public static JavaObject getAnalyticsManagerAndroidObject() => Manager(ref _analyticsManagerObject, AnalyticsManagerClass);
    public static JavaObject getPermissionManagerAndroidObject() => Manager(ref _permissionManagerObject, PermissionHelperClass);
    public static JavaObject getMoregamesManagerAndroidObject() => Manager(ref _moregamesManagerObject, MoreGamesClass);

    /// <summary>The manager's cached object, or its class's static "instance", which is cached unless it is null.</summary>
    static JavaObject Manager(ref JavaObject? slot, string className)
    {
        if (IsCurrent(slot)) return slot!;
        var found = new JavaClass(className).GetStatic<JavaObject>(InstanceField)
            ?? throw new JavaException(JavaException.NullPointer, $"{className}.{InstanceField} is null");
        slot = found;
        return found;
    }

    // A cached object is only good in the Java virtual machine it came from (each engine has its own).
    static bool IsCurrent(JavaObject? cached) => cached is { IsReleased: false } && cached.Bridge == JavaBridge.Current;
}
