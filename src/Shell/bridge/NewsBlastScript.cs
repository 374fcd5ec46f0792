using Pinwheel.Platform;
namespace Pinwheel.Shell;

/// <summary>The native news pop-up, through the internal-services manager.</summary>
public sealed class NewsBlastScript
{
    static bool OnDevice => PlatformInfo.IsMobile;
    static ZVKInternalAdapter Adapter => ZVKInternalAdapter.Instance;

    public void SetGameObjectNameForNB(string gameObjectName) { if (OnDevice) Adapter.setGameObjectName(gameObjectName); }

    /// <summary>Asks for the news pop-up; the native side decides about debug behaviour itself.</summary>
    public void StartNews(bool isDebugMode) { if (OnDevice) Adapter.doNewsBlast(); }

    public void CancelShowNewsBlast() { }
}
