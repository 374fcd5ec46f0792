using Pinwheel.Bridge;

namespace Pinwheel.NativeSdk.Desktop;

/// <summary>"com.common.android.moregame.MoreGames": the cross-promotion artwork and icons of the settings, and a page shown as an alert.</summary>
sealed class MoreGames
{
    public const string ClassName = "com.common.android.moregame.MoreGames";

    string _target = "[MoreGameButton]";

    public MoreGames(DesktopSdk sdk)
    {
        var s = sdk.Settings;
        sdk.DefineManager(ClassName, c =>
        {
            sdk.Action(c, "setGameObjName", [Param.Text("gameObjectName")], a => _target = (string?)a[0] ?? "");
            sdk.Method(c, "getIconsPathForUntiy3D", JavaType.String, _ => string.Join(',', s.MoreGameIcons));
            sdk.Method(c, "getButtonImagePath", JavaType.String, _ => s.MoreGameButtonImage);
            sdk.Method(c, "getDefaultAppIconPath", JavaType.String, _ => s.MoreGameDefaultIcon);
            sdk.Method(c, "getFirstAppIconPath", JavaType.String, _ => s.MoreGameIcons.FirstOrDefault() ?? "");
            sdk.Method(c, "getSmallButtonImagePath", JavaType.String, _ => s.MoreGameSmallButtonImage);
            sdk.Action(c, "init", [], _ =>
            {
                if (s.MoreGameIcons.Length > 0 || s.MoreGameButtonImage.Length > 0) sdk.Send(_target, "OnMoreGameDownloadImagesFinished", "");
            });
            sdk.Action(c, "show", [Param.Int("animation")], _ =>
            {
                sdk.Send(_target, "OnMoreGameDidAppear", "");
                sdk.Alert("More games", "The maker's other apps would be listed here.", _ => sdk.Send(_target, "OnMoreGameDidDisappear", ""), "Close");
            });
            sdk.Action(c, "clickedMoreGameButton", [Param.Int("index")], a => sdk.Toast($"The store page of app {a[0]} would open here."));
            sdk.Action(c, "moreGameIconChanged", [Param.Int("index")], _ => { });
        });
    }
}
