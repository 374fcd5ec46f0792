using Pinwheel.Platform;
namespace Pinwheel.Shell;

/// <summary>The native cross-promotion of the maker's other apps: artwork and icon files, and the native page.</summary>
public sealed class MoreGameManagerScript
{
    static bool OnDevice => PlatformInfo.IsMobile;
    static ZVKMoreGamesAdapter Adapter => ZVKMoreGamesAdapter.Instance;

    public void setGameObjectNameForMGM(string gameObjectName) { if (OnDevice) Adapter.setGameObjectName(gameObjectName); }

    /// <summary>The icon files the native side has downloaded, in order, or null when it has none.</summary>
    public List<string>? getIconsPath()
    {
        if (!OnDevice) return null;
        string? answer = Adapter.getIconsPath();
        if (string.IsNullOrEmpty(answer)) return null;
        return answer.Split(',', StringSplitOptions.RemoveEmptyEntries).ToList();
    }

    public string? getButtonImagePath() => OnDevice ? Adapter.getButtonImagePath() : "";
    public string? getDefaultAppIconPath() => OnDevice ? Adapter.getDefaultAppIconPath() : "";
    public string? getFirstAppIconPath() => OnDevice ? Adapter.getFirstAppIconPath() : "";
    public string? getSmallButtonImagePath() => OnDevice ? Adapter.getSmallButtonImagePath() : "";
    public void refresh() { if (OnDevice) Adapter.refresh(); }
    public void show(MoreGameAnimationType animation) { if (OnDevice) Adapter.show((int)animation); }
    public void clickedMoreGameButton(int index) { if (OnDevice) Adapter.clickedMoreGameButton(index); }
    public void moreGameIconChanged(int index) { if (OnDevice) Adapter.moreGameIconChanged(index); }
}
