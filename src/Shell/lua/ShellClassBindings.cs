using System.Reflection;
using Pinwheel.IO;
using Pinwheel.Lua;

namespace Pinwheel.Shell;

/// <summary>The shell's own classes that the game logic reaches from Lua, and what of them stays out of reach; part of <see cref="AppLuaBindings"/>.</summary>
public static class ShellClassBindings
{
    const string LocalFile = "localFile";

    /// <summary>
    /// The build constants and configuration (<c>AppConst</c>, with <c>UpdateMode</c> and <c>DebugMode</c> writable
    /// and the configuration read-only), the folders' URLs (<c>ResManager</c>, <c>Util</c>), the digests and native
    /// events of <c>Util</c>, the native facades and their hub <c>PluginManager</c> with its enumerations, and the
    /// downloads. Out of reach: <c>LuaConst</c>, the deployment settings, the Java objects and adapters beneath
    /// the facades (device handles), a download writing outside the data folder, and a digest reading outside the data,
    /// packaged-assets and cache folders (the downloads take http and https URLs only).
    /// </summary>
    /// <exception cref="InvalidOperationException">The engine's sets are not added yet: without them the members
    /// that take or give engine types (the hub's scene object, its text assets, a picked texture) would be left out.</exception>
    public static LuaBindings AddShell(this LuaBindings bindings) => RequireEngine(bindings)
        .Add(typeof(AppConst))
        .Add<Config>(ConstructorInfo.ConstructorName, nameof(Config.wrapVersion) + "=", nameof(Config.resVersion) + "=", nameof(Config.prelaunch) + "=",
            nameof(Config.testLocalUrl) + "=", nameof(Config.iosLocalPro) + "=", nameof(Config.androidLocalPro) + "=",
            nameof(Config.localMaterial) + "=")
        .Add<ResManager>(ConstructorInfo.ConstructorName)
        .Add(typeof(Util))
        .Guard<string>(typeof(Util), "path", ReadablePath)
        .AddFacades()
        .AddDownloads();

    static LuaBindings RequireEngine(LuaBindings bindings) =>
        new[] { typeof(SceneObject), typeof(Rendering.Texture2D), typeof(Content.TextAsset) }.All(bindings.Types.Contains)
            ? bindings
            : throw new InvalidOperationException("add the engine's sets (AddGameEngine) before the shell's");

    /// <summary>The hub hands the facades out (registering itself with each native manager); scripts do not make their own.</summary>
    static LuaBindings AddFacades(this LuaBindings bindings) => bindings
        .Add<PluginManager>()
        .Add<InternalSDKManagerScript>(ConstructorInfo.ConstructorName)
        .Add<AnalyticsSDKScript>(ConstructorInfo.ConstructorName)
        .Add<AdsManagerScript>(ConstructorInfo.ConstructorName)
        .Add<MoreGameManagerScript>(ConstructorInfo.ConstructorName)
        .Add<RateToolScript>(ConstructorInfo.ConstructorName)
        .Add<ShareControllerScript>(ConstructorInfo.ConstructorName)
        .Add<NewsBlastScript>(ConstructorInfo.ConstructorName)
        .Add<RuntimePermissionScript>(ConstructorInfo.ConstructorName)
        .Add<AdType>()
        .Add<BannerAdPosition>()
        .Add<AnalyticsType>()
        .Add<PERMISSION>()
        .Add<MoreGameAnimationType>();

    /// <summary>Every local file a script names for a download lies in the data folder.</summary>
    static LuaBindings AddDownloads(this LuaBindings bindings) => bindings
        .Add<BaseDownloader>()
        .Add<SimpleDownload>()
        .Add<BaseCustomWebRequest>()
        .Add<SingleStreamingWebRequest>()
        .Add<MultiWebrequest>()
        .Add<DownloadSingleFiles>()
        .Add<DownloadSingleFiles.Asset>()
        .Guard<string>(typeof(SingleStreamingWebRequest), LocalFile, InsideDataFolder)
        .Guard<string>(typeof(MultiWebrequest), LocalFile, InsideDataFolder)
        .Guard<string>(typeof(DownloadSingleFiles.Asset), LocalFile, InsideDataFolder);

    /// <summary>The full path of a file in the data folder (a relative path is taken from there); anything else is refused.</summary>
    internal static string InsideDataFolder(string path) => InsideFolders(path, "the data folder; scripts write only there", Folders.DataFolder);

    /// <summary>The full path of a file scripts may read: in the data, packaged-assets or cache folder (a relative
    /// path is taken from the data folder).</summary>
    static string ReadablePath(string path) => InsideFolders(path, "the data, packaged-assets and cache folders; scripts read only there",
        Folders.DataFolder, Folders.PackagedAssetsFolder, Folders.TemporaryCacheFolder);

    /// <summary>
    /// The full path of a file inside one of <paramref name="folders"/> (a relative path is taken from the first);
    /// anything else is refused, saying where scripts may go (<paramref name="allowed"/>).
    /// </summary>
    internal static string InsideFolders(string path, string allowed, params string[] folders)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (path.Contains('\0')) throw new ArgumentException("a path holds no NUL character");
        var roots = folders.Select(f => Path.TrimEndingDirectorySeparator(Path.GetFullPath(f))).ToArray();
        string full = Path.GetFullPath(path, roots[0]);
        if (!roots.Any(root => full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)))
            throw new ArgumentException($"\"{path}\" lies outside {allowed}");
        return full;
    }
}
