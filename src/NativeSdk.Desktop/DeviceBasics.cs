/*
 * Registers three bridge classes with the SDK: the permission manager, the readiness object and
 * the activity held in the player class's static field. Constructors only wire up handlers; the
 * work happens when the bridge calls one. Handlers read settings and the advert target at that
 * moment, and replies go out as messages through the SDK.
 */
using Pinwheel.Bridge;

namespace Pinwheel.NativeSdk.Desktop;

/// <summary>Runtime permissions ("com.common.android.permission.PermissionHelper"): granted or denied by setting.</summary>
sealed class Permissions
{
    public const string ClassName = "com.common.android.permission.PermissionHelper";

    string _target = DesktopSdk.HubObject;

    public Permissions(DesktopSdk sdk) => sdk.DefineManager(ClassName, c =>
    {
        sdk.Action(c, "setGameObjectName", [Param.Text("name")], a => _target = (string?)a[0] ?? "");
        // Replies with the request code as text, so code 7 comes back as "7" and the caller can
        // match it to its request. The permission argument plays no part in the outcome.
        sdk.Action(c, "requestRuntimePermissionsForUnity3D", [Param.Int("requestCode"), Param.Long("permission")], a =>
            sdk.Send(_target, sdk.Settings.GrantPermissions ? "onPermissionGranted" : "onPermissionDenied", a[0]!.ToString()!));
    });
}

/// <summary>The SDK's readiness object ("com.common.android.utils.ZentoSDK") and the engine player's activity.</summary>
sealed class DeviceBasics
{
    public const string ReadinessClass = "com.common.android.utils.ZentoSDK";
    public const string ActivityClass = "org.pinwheel.desktop.DesktopActivity";

    public DeviceBasics(DesktopSdk sdk)
    {
        // Readiness is answered to the object registered for adverts.
        sdk.DefineManager(ReadinessClass, c => sdk.Action(c, "unityIsReady", [], _ =>
            sdk.Send(sdk.Ads.Target, "OnNetworkIsReady", sdk.NetworkAvailable ? "true" : "false")));

        var activity = new JavaClassDefinition(ActivityClass);
        sdk.Action(activity, "setCanShowAd", [Param.Bool("b")], a => CanShowAd = (bool)a[0]!);
        sdk.Action(activity, "quitGame", [], _ => sdk.Engine.RequestQuit());
        sdk.Bridge.DefineClass(activity);
        sdk.Bridge.DefineClass(new JavaClassDefinition(JavaBridge.PlayerClass)
            .StaticField(JavaBridge.CurrentActivityField, JavaType.Class(ActivityClass), activity.NewInstance()));
    }

    /// <summary>
    /// Stays true until the game calls "setCanShowAd" on the activity.
    /// </summary>
    public bool CanShowAd { get; private set; } = true;
}
