using Pinwheel.Content;
using Pinwheel.ContentServer;
using Pinwheel.ContentTool;
using Pinwheel.IO;
using Pinwheel.Platform;

namespace Pinwheel.App.Desktop;

/// <summary>
/// The product's start-up as the app runs it by default: the project's content built into an installation, a
/// content server for it started inside the app on 127.0.0.1 (or an outside one, or none when offline), the
/// deployment's server roots pointed at it for this run, and the window opened on the launch scene. The shell's
/// native facades go through the SDK stand-in as on an Android device unless another platform is asked for.
/// </summary>
public sealed class MainJob : IDisposable
{
    public const string LogCategory = "MAINJOB";
    /// <summary>The built-in text resource that lists the scenes in build-index order.</summary>
    public const string SceneListResource = "scenes";

    MainJob(ContentInstallation content, StaticContentServer? server, string? serverUrl, bool built, string? developmentFolder = null, bool straight = false)
    {
        Content = content;
        Server = server;
        ServerUrl = serverUrl;
        Built = built;
        DevelopmentFolder = developmentFolder;
        StartsStraight = straight;
    }

    // Development mode's tree as it was looked at before this start's build.
    IReadOnlyDictionary<string, (long Length, long Ticks)>? _builtFrom;

    /// <summary>The content source tree of development mode, or null.</summary>
    public string? DevelopmentFolder { get; }
    /// <summary>Development mode without the launch chain: Main() is called at once.</summary>
    public bool StartsStraight { get; }
    /// <summary>The scene a straight start runs the game in.</summary>
    public const string DevelopmentScene = "LuaDev";
    /// <summary>The content's scene of the loading page, through which the Lua logic starts again.</summary>
    public const string LoadingScene = "Loading";

    public ContentInstallation Content { get; }
    /// <summary>The server started inside the app, when it runs one.</summary>
    public StaticContentServer? Server { get; }
    /// <summary>The content server's base URL ending in "/", or null offline.</summary>
    public string? ServerUrl { get; }
    /// <summary>Whether this start built the content.</summary>
    public bool Built { get; }

    /// <summary>Builds the content when stale and starts the server the options ask for.</summary>
    /// <exception cref="IOException">No content source, or a build or server that failed; the message says which.</exception>
    public static MainJob Prepare(AppOptions options, Progress progress)
    {
        string? development = options.LuaDevelopmentFolder is { } dev ? Path.GetFullPath(dev) : null;
        if (development is not null && !File.Exists(Path.Combine(development, ContentSource.ConfigFile)))
            throw new IOException($"--lua-dev: '{development}' is not a content source tree (it has no {ContentSource.ConfigFile}; content/examples/hello is one)");
        var content = development is not null ? ContentInstallation.ForDevelopment(development)
            : ContentInstallation.FindFromApp(options.ContentSource)
            ?? throw new IOException($"no '{ContentInstallation.SourceFolderName}/' folder with {ContentSource.ConfigFile} above {AppContext.BaseDirectory}; give it with --content DIR (or run the demo scene with --demo)");
        bool straight = development is not null && (options.NoLaunch || !File.Exists(Path.Combine(development, ContentSource.BuiltinFolder, SceneListResource + ".json")));
        bool built;
        // Taken before the build, so what is saved while the app starts is seen as a change and built.
        var builtFrom = development is not null ? Shell.LuaDevelopmentMode.Snapshot(development) : null;
        try
        {
            built = content.BuildIfStale(progress);
        }
        catch (Exception e) when (e is ContentBuildException or InvalidOperationException or ArgumentException)
        {
            throw new IOException($"the content in '{content.Source}' does not build: {e.Message}", e);
        }
        if (options.Offline || straight) return new MainJob(content, null, null, built, development, straight) { _builtFrom = builtFrom };
        if (options.Server is { } outside) return new MainJob(content, null, outside.EndsWith('/') ? outside : outside + "/", built, development) { _builtFrom = builtFrom };
        var server = StaticContentServer.StartAsync(new ContentServerOptions { Root = content.ServerRoot, Offer = ChooseOffer(options, content) })
            .GetAwaiter().GetResult();
        return new MainJob(content, server, server.BaseUrl.ToString(), built, development) { _builtFrom = builtFrom };
    }

    // The newest version is looked up at each request, so a version built while the app runs is offered at once.
    static VersionOffer ChooseOffer(AppOptions options, ContentInstallation content)
    {
        if (options.ContentVersion is not { } asked) return VersionOffer.Newest;
        var built = content.ServerVersions(PlatformKind.Android).Union(content.ServerVersions(PlatformKind.IOS)).Order().ToList();
        if (!built.Contains(asked))
            throw new IOException($"--content-version {asked}: the content in '{content.Source}' has version{(built.Count == 1 ? "" : "s")} {string.Join(", ", built)}");
        return new VersionOffer(asked);
    }

    /// <summary>
    /// The options with what the main job implies where neither the command line nor the settings file says
    /// otherwise: the simulated Android device, the built packaged assets of the platform, no network offline.
    /// </summary>
    public AppOptions Apply(AppOptions options)
    {
        var arguments = options.StartupArguments.ToList();
        var fromFile = SettingsFileValues(arguments);
        string? Given(string name) => arguments.IndexOf("--" + name) is >= 0 and var at && at + 1 < arguments.Count ? arguments[at + 1] : fromFile.GetValueOrDefault(name);
        if (Given("platform") is null) arguments.AddRange(["--platform", "android"]);
        if (options.Offline && Given("network") is null) arguments.AddRange(["--network", "none"]);
        var platform = Given("platform")!.Equals("android", StringComparison.OrdinalIgnoreCase) ? PlatformKind.Android : PlatformKind.IOS;
        // A straight start has no first-run extraction: its bundles are read where the server tree holds them.
        if (Given("assets") is null) arguments.AddRange(["--assets", StartsStraight ? Content.BuiltFiles(platform) : Content.PackagedAssets(platform)]);
        // What development mode downloads and unpacks stays beside its build, out of the user's data folder.
        if (DevelopmentFolder is not null && Given("data") is null) arguments.AddRange(["--data", Content.Output + "-data"]);
        return options with { StartupArguments = arguments };
    }

    // A settings file that cannot be read is refused later by the start-up itself, with its reason.
    static IReadOnlyDictionary<string, string> SettingsFileValues(List<string> arguments)
    {
        int at = arguments.IndexOf("--settings");
        if (at < 0 || at + 1 >= arguments.Count) return new Dictionary<string, string>();
        try
        {
            return SettingsFile.Read(arguments[at + 1], AppOptions.StartupOptionNames).Values;
        }
        catch (Exception e) when (e is ArgumentException or IOException)
        {
            return new Dictionary<string, string>();
        }
    }

    /// <summary>
    /// Points the deployment's content servers at this run's server (after the folders are set up). The server holds
    /// the tree at its root, so there is no storage bucket beside it for this run.
    /// </summary>
    public void UseServer()
    {
        if (ServerUrl is null) return;
        Shell.DeploymentSettings.Current = Shell.DeploymentSettings.Current with
        {
            ContentDeliveryUrl = ServerUrl,
            ChinaContentDeliveryUrl = ServerUrl,
            StorageEndpointUrl = "",
        };
    }

    /// <summary>One line for the window title and the log.</summary>
    public string Description =>
        (ServerUrl is null ? "offline" : (Server is null ? "server " : "embedded server ") + ServerUrl)
        + " | data " + Folders.DataFolder + " | assets " + Folders.PackagedAssetsFolder;

    public void LogStart()
    {
        Log.Message(LogCategory, (Built ? "built" : "up to date:") + $" the content of '{Content.Source}' in '{Content.Output}'");
        Log.Message(LogCategory, ServerUrl is null ? "offline: no content server" : Server is null
            ? $"content server {ServerUrl} (outside the app)"
            : $"content server {ServerUrl} serving '{Content.ServerRoot}', offering {Server.Offer} of the built versions {string.Join(", ", Content.ServerVersions(PlatformKind.Android))} at every version folder");
        Log.Message(LogCategory, $"folders: data '{Folders.DataFolder}', packaged assets '{Folders.PackagedAssetsFolder}', cache '{Folders.TemporaryCacheFolder}', built-in '{Content.BuiltinFolder}'");
    }

    /// <summary>Registers the content's scenes and loads the first, the launch scene; a straight start loads its own scene and starts Lua.</summary>
    public void Start(Engine engine)
    {
        if (DevelopmentFolder is not null) engine.AddSystem(new Shell.LuaDevelopmentMode(DevelopmentFolder, RebuildForDevelopment, () => Restart(engine), _builtFrom));
        if (StartsStraight)
        {
            engine.Scenes.Register(DevelopmentScene, _ => { });
            engine.Scenes.SceneLoaded += (scene, _) => { if (scene.Name == DevelopmentScene) Shell.LuaManager.Instance.ToString(); };
            engine.Scenes.LoadScene(DevelopmentScene);
            return;
        }
        var library = ContentLibrary.Of(engine);
        var list = library.Builtins?.Load<TextAsset>(SceneListResource)
            ?? throw new InvalidOperationException($"the built-in resources in '{Content.BuiltinFolder}' have no scene list \"{SceneListResource}\"");
        SceneList.Parse(list.Text, SceneListResource).Register(engine.Scenes, library);
        engine.Scenes.LoadScene(0);
    }

    bool RebuildForDevelopment()
    {
        try
        {
            Content.BuildIfStale(Progress.Silent);
            return true;
        }
        catch (Exception e) when (e is ContentBuildException or InvalidOperationException or ArgumentException or IOException)
        {
            Log.Error(LogCategory, $"the content in '{Content.Source}' does not build: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// The game again on rebuilt assets. A straight start closes Lua and the bundles and loads its scene again. Through
    /// the launch chain the app takes the rebuild as a published version: the updater fetches the main app's changed
    /// files from this run's server, then the loading page starts Lua again; a sub app's changes arrive with its own
    /// update when its tile is tapped.
    /// </summary>
    void Restart(Engine engine)
    {
        if (!StartsStraight)
        {
            var updater = Shell.AppUpdateAndDownloader.Instance;
            void Reload() => engine.Scenes.LoadScene(engine.Scenes.IndexOf(LoadingScene) is >= 0 and var loading ? loading : 0);
            updater.OnProgress = null;
            updater.OnComplete = _ => Reload();
            updater.OnNoUpdate = Reload;
            updater.OnFail = _ => { Log.Warning(LogCategory, "the rebuilt main app could not be fetched; starting again on what is installed"); Reload(); };
            updater.UpdateGame(Shell.AppUpdateAndDownloader.MAINAPP, -1);
            return;
        }
        if (Shell.LuaManager.HasInstance) SceneObject.DestroyImmediate(Shell.LuaManager.Instance.SceneObject);
        if (Shell.AssetBundleManager.HasInstance) Shell.AssetBundleManager.Instance.DisposeAll();
        if (Shell.ResManager.HasInstance) Shell.ResManager.Instance.DisposeAll(true);
        engine.Scenes.LoadScene(DevelopmentScene);
    }

    public void Dispose() => Server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
}
