using Pinwheel.Content;

namespace Pinwheel.Shell;

/// <summary>Which device the shell runs as: the desktop itself, or a phone it stands in for.</summary>
public enum DeviceKind { Desktop, Android, IOS }

/// <summary>
/// The facts about the device and its folders that the shell asks for. Folder paths use "/" and have no
/// trailing "/".
/// </summary>
public interface IShellPlatform
{
    DeviceKind Device { get; }
    /// <summary>True only in a development editor (this runtime has none).</summary>
    bool IsEditor { get; }
    /// <summary>The private, writable folder that survives restarts.</summary>
    string DataFolder { get; }
    /// <summary>The read-only folder of files shipped with the installation.</summary>
    string PackagedAssetsFolder { get; }
    string TemporaryCacheFolder { get; }
    /// <summary>The installation itself (read-only).</summary>
    string ApplicationDataFolder { get; }
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    bool InternetReachable { get; }
    /// <summary>Reachable through a local network (Wi-Fi), not a carrier.</summary>
    bool OnLocalNetwork { get; }
    /// <summary>The device language by English name: "English", "ChineseSimplified", ...</summary>
    string SystemLanguage { get; }
    /// <summary>A text resource shipped with the app, by name, or null.</summary>
    TextAsset? LoadTextResource(string name);
}

/// <summary>The platform of the process; the app sets it once at start-up, tests set their own.</summary>
public static class ShellPlatform
{
    public static IShellPlatform Current { get; set; } = PlatformSettings.Desktop();

    /// <summary>The device platform check of the native facades: an Android or iOS device.</summary>
    public static bool IsDevice => Current.Device is DeviceKind.Android or DeviceKind.IOS;
    public static bool IsAndroid => Current.Device == DeviceKind.Android;
    public static bool IsIOS => Current.Device == DeviceKind.IOS;
}

/// <summary>
/// A platform described by plain values: what the app resolves at start-up (command line and per-user
/// folders), and what tests build. Text resources are files "NAME.txt" in the folder "Resources" of the
/// installation.
/// </summary>
public sealed record PlatformSettings : IShellPlatform
{
    public DeviceKind Device { get; init; } = DeviceKind.Desktop;
    public bool IsEditor { get; init; }
    public required string DataFolder { get; init; }
    public required string PackagedAssetsFolder { get; init; }
    public required string TemporaryCacheFolder { get; init; }
    public required string ApplicationDataFolder { get; init; }
    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;
    public bool InternetReachable { get; init; } = true;
    public bool OnLocalNetwork { get; init; } = true;
    public string SystemLanguage { get; init; } = "English";

    public TextAsset? LoadTextResource(string name)
    {
        string path = Path.Combine(ApplicationDataFolder, "Resources", name + ".txt");
        return File.Exists(path) ? new TextAsset(name, File.ReadAllBytes(path)) : null;
    }

    /// <summary>The four folders under one root (tests, tools): "data", "assets", "cache", and the root as the installation.</summary>
    public static PlatformSettings UnderRoot(string root, DeviceKind device = DeviceKind.Desktop)
    {
        string r = Normalize(root);
        return new PlatformSettings
        {
            Device = device,
            DataFolder = r + "/data",
            PackagedAssetsFolder = r + "/assets",
            TemporaryCacheFolder = r + "/cache",
            ApplicationDataFolder = r,
        };
    }

    /// <summary>The desktop's own folders: per-user data and cache, the installation beside the executable.</summary>
    public static PlatformSettings Desktop()
    {
        string install = Normalize(AppContext.BaseDirectory);
        return new PlatformSettings
        {
            DataFolder = Normalize(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Pinwheel")),
            PackagedAssetsFolder = install + "/assets",
            TemporaryCacheFolder = Normalize(Path.Combine(Path.GetTempPath(), "Pinwheel")),
            ApplicationDataFolder = install,
        };
    }

    static string Normalize(string folder) => Path.GetFullPath(folder).Replace('\\', '/').TrimEnd('/');
}
