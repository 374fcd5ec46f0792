using Pinwheel.Platform;
namespace Pinwheel.Shell;

/// <summary>Rating the app, through the internal-services manager.</summary>
public sealed class RateToolScript
{
    static bool OnDevice => PlatformInfo.IsMobile;
    static ZVKInternalAdapter Adapter => ZVKInternalAdapter.Instance;

    public void SetGameObjectNameForRT(string gameObjectName) { if (OnDevice) Adapter.setGameObjectName(gameObjectName); }

    /// <summary>Opens the native rating; the native side knows the app, so both arguments are ignored.</summary>
    public void RateForID(string id, string alterMessage) { if (OnDevice) Adapter.rateUs(); }

    public bool HasRated() => OnDevice && Adapter.HasRated();
    public void OpenUrl(string url) { if (OnDevice) Adapter.OpenUrl(url); }
}
