namespace Pinwheel.Shell;

/// <summary>The module (part of a game) the player is in: a screen event on every change, and an interstitial on entering one.</summary>
public sealed class ModuleManager : SingletonBehaviour<ModuleManager>
{
    string _moduleName = "";

    public ModuleManager() : base("[ModuleManager]", namesPlacedObject: false) { }

    /// <summary>The current module's name; "" before the first.</summary>
    public string moduleName => _moduleName;

    /// <summary>Makes <paramref name="moduleName"/> the current module and, when asked and allowed here, requests an interstitial.</summary>
    /// <returns>Whether an interstitial was accepted.</returns>
    public bool EnterModule(string moduleName, bool isShowAd)
    {
        if (moduleName == _moduleName) return false;
        _moduleName = moduleName;
        var hub = PluginManager.Instance;
        hub.analyticsPlugin.SendScreenEvent(moduleName);
        if (!isShowAd) return false;
        if (SceneObject.Engine.Scenes.ActiveScene.BuildIndex < hub.showBannerSceneIdx) return false;
        return hub.adsPlugin.ShowAd(AdType.AdTypeInterstitialAds);
    }
}
