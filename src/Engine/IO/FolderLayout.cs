using Pinwheel.Platform;

namespace Pinwheel.IO;

/// <summary>
/// The four places the app keeps and finds files. Paths use "/" on every system and have no trailing "/".
/// Only the data folder and the cache folder are ever written.
/// </summary>
public sealed record FolderLayout
{
    /// <summary>Private, writable, survives restarts: everything downloaded or unpacked.</summary>
    public string DataFolder { get; }
    /// <summary>Read-only files shipped with the installation.</summary>
    public string PackagedAssetsFolder { get; }
    /// <summary>Writable; the system may clear it.</summary>
    public string TemporaryCacheFolder { get; }
    /// <summary>The installation itself (read-only).</summary>
    public string ApplicationDataFolder { get; }

    public FolderLayout(string dataFolder, string packagedAssetsFolder, string temporaryCacheFolder, string applicationDataFolder)
    {
        DataFolder = Normalize(dataFolder);
        PackagedAssetsFolder = Normalize(packagedAssetsFolder);
        TemporaryCacheFolder = Normalize(temporaryCacheFolder);
        ApplicationDataFolder = Normalize(applicationDataFolder);
    }

    /// <summary>URL form of the data folder for the URL reader, ending in "/".</summary>
    public string DataFolderUrl => "file://" + DataFolder + "/";

    public string TemporaryCacheUrl => "file://" + TemporaryCacheFolder + "/";

    /// <summary>
    /// How shipped files are addressed for the URL reader, ending in "/": on Android the installation is a package
    /// reached as "jar:file://" + installation + "!/" + folder + "/"; elsewhere the plain folder.
    /// </summary>
    public string PackagedAssetsUrl(PlatformKind platform)
    {
        if (platform != PlatformKind.Android) return PackagedAssetsFolder + "/";
        string installation = Normalize(Path.GetDirectoryName(PackagedAssetsFolder) ?? PackagedAssetsFolder);
        return "jar:file://" + installation + "!/" + Path.GetFileName(PackagedAssetsFolder) + "/";
    }

    /// <summary>
    /// Per-user defaults for the running system, each replaced by the option "data", "assets", "cache" or "appdata"
    /// (from the command line or the settings file).
    /// </summary>
    public static FolderLayout Resolve(StartupOptions options, string appName = "Pinwheel")
    {
        string appData = options.Get("appdata") ?? AppContext.BaseDirectory;
        return new FolderLayout(
            options.Get("data") ?? Path.Combine(UserDataRoot(), appName),
            options.Get("assets") ?? Path.Combine(appData, "assets"),
            options.Get("cache") ?? Path.Combine(UserCacheRoot(), appName),
            appData);
    }

    /// <summary>Creates the data and cache folders when missing.</summary>
    public void CreateWritableFolders()
    {
        Directory.CreateDirectory(DataFolder);
        Directory.CreateDirectory(TemporaryCacheFolder);
    }

    static string UserDataRoot()
    {
        if (OperatingSystem.IsWindows()) return Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS()) return Path.Combine(home, "Library", "Application Support");
        return EnvironmentFolder("XDG_DATA_HOME") ?? Path.Combine(home, ".local", "share");
    }

    static string UserCacheRoot()
    {
        if (OperatingSystem.IsWindows()) return Path.GetTempPath();
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS()) return Path.Combine(home, "Library", "Caches");
        return EnvironmentFolder("XDG_CACHE_HOME") ?? Path.Combine(home, ".cache");
    }

    // The XDG rules ignore relative values.
    static string? EnvironmentFolder(string variable) =>
        Environment.GetEnvironmentVariable(variable) is { Length: > 0 } value && Path.IsPathRooted(value) ? value : null;

    static string Normalize(string folder)
    {
        string full = Path.GetFullPath(folder).Replace('\\', '/');
        return full.Length > 1 && full.EndsWith('/') && !full.EndsWith(":/", StringComparison.Ordinal) ? full.TrimEnd('/') : full;
    }
}
