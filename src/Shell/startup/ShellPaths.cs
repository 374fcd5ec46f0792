namespace Pinwheel.Shell;

/// <summary>
/// The paths and URLs that the shell derives from the platform's folders, each ending in "/" where it names a
/// folder. Computed from a platform by <see cref="Of"/>; the static properties of <see cref="LuaConst"/> and
/// <see cref="ResManager"/> keep the values of the platform at their first use.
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

    /// <param name="currentDirectory">The working directory, used in the editor only.</param>
    public static ShellPaths Of(IShellPlatform platform, string currentDirectory)
    {
        bool mobile = platform.Device is DeviceKind.Android or DeviceKind.IOS;
        string data = platform.DataFolder, assets = platform.PackagedAssetsFolder, app = platform.ApplicationDataFolder;
        string dataPath = mobile ? data + "/" : assets + "/";
        return new ShellPaths
        {
            StreamingAssetPath = platform.Device == DeviceKind.Android ? JarUrl(assets) : assets + "/",
            PersistentDataPath = "file://" + data + "/",
            TemporaryCachePath = "file://" + platform.TemporaryCacheFolder + "/",
            DataPath = dataPath,
            AppContentPath = platform.Device switch
            {
                DeviceKind.Android => "jar:file://" + app + "!/assets/",
                DeviceKind.IOS => app + "/Raw/",
                _ => app + "/",
            },
            RelativePath = platform.IsEditor ? "file://" + currentDirectory.Replace('\\', '/') + "/Assets/" + AppConst.AssetDir + "/"
                : mobile ? "file:///" + dataPath
                : "file://" + assets + "/",
            LuaDir = app + "/Lua",
            LuaResDir = string.Format("{0}/{1}/Lua", data, LuaConst.osDir),
        };
    }

    /// <summary>On Android the shipped files sit inside the installation package: "jar:file://" + package + "!/" + folder + "/".</summary>
    static string JarUrl(string assetsFolder)
    {
        int slash = assetsFolder.LastIndexOf('/');
        string package = slash > 0 ? assetsFolder[..slash] : "";
        return "jar:file://" + package + "!/" + assetsFolder[(slash + 1)..] + "/";
    }
}
