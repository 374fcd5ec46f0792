using Pinwheel.IO;
using Pinwheel.Platform;

namespace Pinwheel.Shell;

/// <summary>
/// The paths and URLs that the shell derives from the platform's folders, each naming a folder ending in "/".
/// Computed for a platform and layout by <see cref="Of"/>; <see cref="LuaConst"/> and <see cref="ResManager"/>
/// keep the values of the process's platform at their first use.
/// </summary>
public sealed record ShellPaths
{
    public required string StreamingAssetPath { get; init; }
    public required string PersistentDataPath { get; init; }
    public required string TemporaryCachePath { get; init; }
    public required string DataPath { get; init; }
    public required string AppContentPath { get; init; }
    public required string RelativePath { get; init; }
    public required string LuaDir { get; init; }
    public required string LuaResDir { get; init; }

    /// <summary>The values of the running process.</summary>
    public static ShellPaths Current => Of(PlatformInfo.Kind, PlatformInfo.IsEditor, Folders.Current, Environment.CurrentDirectory);

    /// <param name="currentDirectory">The working directory, used in the editor only.</param>
    public static ShellPaths Of(PlatformKind platform, bool isEditor, FolderLayout folders, string currentDirectory)
    {
        bool mobile = platform is PlatformKind.Android or PlatformKind.IOS;
        string data = folders.DataFolder, assets = folders.PackagedAssetsFolder, app = folders.ApplicationDataFolder;
        string dataPath = mobile ? data + "/" : assets + "/";
        return new ShellPaths
        {
            // On Android the shipped files sit inside the installation package, reached as a "jar:file://" URL.
            StreamingAssetPath = folders.PackagedAssetsUrl(platform),
            PersistentDataPath = folders.DataFolderUrl,
            TemporaryCachePath = folders.TemporaryCacheUrl,
            DataPath = dataPath,
            AppContentPath = platform switch
            {
                PlatformKind.Android => "jar:file://" + app + "!/assets/",
                PlatformKind.IOS => app + "/Raw/",
                _ => app + "/",
            },
            RelativePath = isEditor ? "file://" + currentDirectory.Replace('\\', '/') + "/Assets/" + AppConst.AssetDir + "/"
                : mobile ? "file:///" + dataPath
                : "file://" + assets + "/",
            LuaDir = app + "/Lua",
            LuaResDir = string.Format("{0}/{1}/Lua", data, LuaConst.osDir),
        };
    }
}
