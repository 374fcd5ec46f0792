using Pinwheel.Platform;

namespace Pinwheel.IO;

/// <summary>The process's folder layout, set once at start-up (<see cref="Use"/>); until then the per-user defaults.</summary>
public static class Folders
{
    static FolderLayout? _current;

    public static FolderLayout Current => _current ??= FolderLayout.Resolve(StartupOptions.Empty);

    /// <summary>Makes <paramref name="layout"/> the process's layout and creates its writable folders.</summary>
    public static void Use(FolderLayout layout)
    {
        layout.CreateWritableFolders();
        _current = layout;
    }

    /// <summary>Back to the per-user defaults, resolved again on next use (<see cref="ProcessState.Reset"/>).</summary>
    internal static void Reset() => _current = null;

    public static string DataFolder => Current.DataFolder;
    public static string PackagedAssetsFolder => Current.PackagedAssetsFolder;
    public static string TemporaryCacheFolder => Current.TemporaryCacheFolder;
    public static string ApplicationDataFolder => Current.ApplicationDataFolder;

    /// <summary>The packaged-assets folder as the URL reader addresses it on the current platform, ending in "/".</summary>
    public static string PackagedAssetsUrl => Current.PackagedAssetsUrl(PlatformInfo.Kind);
    public static string DataFolderUrl => Current.DataFolderUrl;
    public static string TemporaryCacheUrl => Current.TemporaryCacheUrl;
}
