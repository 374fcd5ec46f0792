using Pinwheel.Content;
using Pinwheel.Messaging;
using Pinwheel.Tweening;
using Pinwheel.UI;

namespace Pinwheel.Shell;

/// <summary>
/// The page the Lua logic returns to the menu through: it tears down the adverts, bundles, resources and the Lua
/// runtime of the game that ended and shows a full-screen loading canvas, "[MainAppLoading]", whose "Script" child
/// starts the Lua side again once the canvas has faded in.
/// </summary>
public sealed class MainAppLoadingPage : Behaviour
{
    public const string LoadingBundle = "mainapp/mainapp_loadingpage_assets.unity3d";
    public const string LoadingObjectName = "[MainAppLoading]";

    /// <summary>The bundles that stay open when everything else is unloaded.</summary>
    public static readonly string[] KeptBundles =
        ["mainapp/mainapp_comm.unity3d", "mainapp/mainapp_bgm1.unity3d", "mainapp/mainapp_bgm2.unity3d", "mainapp/mainapp_bgm3.unity3d"];

    /// <summary>Set in the scene; no step uses it.</summary>
    public Image? _loading;

    protected override void OnStart()
    {
        if (GlobalManager.HasInstance)
        {
            GlobalManager.Instance.onAppResume.RemoveAllListeners();
            GlobalManager.Instance.onInterstitialWillShow.RemoveAllListeners();
        }
        PluginManager.Instance.RemoveAllAds();
        Util.SendCanShowInterstitialAd(false);
        if (AssetBundleManager.IsInited()) AssetBundleManager.Instance.DisposeAll(KeptBundles);
        if (ResManager.IsInited()) ResManager.Instance.DisposeAll(false);
        if (LuaManager.IsInited)
        {
            var lua = LuaManager.Instance;
            lua.Close();
            Destroy(lua.SceneObject);
            if (AudioManager.HasInstance) AudioManager.Instance.StopAll(false);
        }
        EventMessenger.Cleanup();
        AssetBundleManager.Instance.LoadAsset(LoadingBundle, bundle =>
        {
            if (bundle.LoadAsset<ObjectTemplate>("LoadingCanvas") is not { } template) return;
            var canvas = template.Instantiate();
            SceneObject.KeepAlive(canvas);
            canvas.Name = LoadingObjectName;
            if (canvas.Transform.Find("Block")?.SceneObject is not { } block) return;
            block.SetActive(true);
            var image = block.GetComponent<Image>();
            if (image is null) return;
            image.TweenAlpha(0, 0.3f).SetDelay(0.1f).SetOnComplete(() =>
            {
                image.RaycastTarget = false;
                ContentLibrary.Of(SceneObject.Engine).Builtins?.UnloadUnused();
                if (!canvas.IsDestroyed) canvas.Transform.Find("Script")?.SceneObject.SetActive(true);
            });
        }, null);
    }
}
