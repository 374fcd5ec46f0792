using System.Collections;
using Pinwheel.Audio;
using Pinwheel.Content;
using Pinwheel.Platform;
using Pinwheel.Tweening;
using Pinwheel.UI;

namespace Pinwheel.Shell;

/// <summary>
/// The first scene's page: reads the build configuration, unpacks the shipped main-app content on the first start,
/// shows the logo and the consent line with its two links, and then plays the launch music and creates the launch
/// object that carries the launch controller.
/// </summary>
public sealed class MainAppLaunchPageManager : Behaviour
{
    public const string BgmBundle = "mainapp/mainapp_bgm.unity3d";
    public const string LaunchBundle = "mainapp/mainapp_launchpage_assets.unity3d";
    public const string ChineseConsent = "点击继续，同意<color=#0E78FB><a href=1> 使用条款</a></color> 及 <color=#0E78FB><a href=2>隐私政策</a></color>。";

    /// <summary>The logo, pulsing while the page shows.</summary>
    public RectTransform? logoAnim;
    /// <summary>The consent line; its link tags carry the indexes "1" (terms of use) and "2" (privacy policy).</summary>
    public Label? _link;

    static AppUpdateAndDownloader Updater => AppUpdateAndDownloader.Instance;

    /// <summary>Whether the system language is one of the Chinese ones.</summary>
    internal static bool IsChinese => PlatformInfo.Language is SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional;

    protected override void OnCreate() => PlatformInfo.SetDefaultCulture("en");

    protected override void OnStart() => StartTask(Run());

    IEnumerator Run()
    {
        if (logoAnim is not null)
        {
            if ((float)PlatformInfo.ScreenHeight / PlatformInfo.ScreenWidth > 1.95f)
            {
                logoAnim.SizeDelta = logoAnim.SizeDelta with { X = logoAnim.SizeDelta.X * 0.8f };
                logoAnim.SizeDelta = logoAnim.SizeDelta with { Y = logoAnim.SizeDelta.Y * 0.8f };
            }
            logoAnim.TweenScale(1.2f, 1).SetLoops(-1, LoopType.Yoyo);
        }
        using (var reader = UrlReader.Read(ResManager.streamingAssetPath + AppConst.ConfigFileName))
        {
            yield return reader;
            if (reader.Error is null) AppConst.SetConfig(reader.Text);
        }
        Updater.OnComplete = EnterGame;
        Updater.InitGame();
        if (_link is not null)
        {
            if (IsChinese) _link.Text = ChineseConsent;
            _link.OnLinkClick.AddListener(LinkTouchCall);
        }
    }

    /// <summary>The consent line's link callback: "1" opens the terms of use, "2" the privacy policy, anything else nothing.</summary>
    public void LinkTouchCall(string index)
    {
        var deployment = DeploymentSettings.Current;
        switch (index)
        {
            case "1":
                PluginManager.Instance.internalSDk.openUrlInApp(deployment.TermsOfUseUrl);
                Log.Message("touch terms");
                break;
            case "2":
                PluginManager.Instance.internalSDk.openUrlInApp(deployment.PrivacyPolicyUrl);
                Log.Message("touch privacy");
                break;
        }
    }

    void EnterGame(string _)
    {
        Log.Message("======Enter Game========");
        try
        {
            if (GlobalManager.HasInstance) GlobalManager.Instance.onAppResume.RemoveAllListeners();
            if (LuaManager.HasInstance)
            {
                var lua = LuaManager.Instance;
                lua.Close();
                Destroy(lua.SceneObject);
            }
        }
        catch (Exception ex)
        {
            Log.Error("MainAppLaunchPageManager: the earlier Lua runtime could not be shut down: " + ex.Message);
        }
        Updater.OnComplete = null;
        var bundles = AssetBundleManager.Instance;
        bundles.LoadAsset(BgmBundle, bundle =>
        {
            if (bundle.LoadAsset<AudioClip>("Loading_Bgm") is { } clip) AudioManager.Instance.PlayBgMusic(clip, true);
        }, null);
        bundles.LoadAsset(LaunchBundle, bundle => bundle.LoadAsset<ObjectTemplate>("Launch")?.Instantiate(), null);
    }
}
