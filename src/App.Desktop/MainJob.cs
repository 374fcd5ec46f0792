using System.Net;
using System.Net.Sockets;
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

    readonly Task<bool> _build;
    readonly Task<StaticContentServer>? _server;

    MainJob(ContentInstallation content, Task<bool> build, Task<StaticContentServer>? server, string? serverUrl, string? developmentFolder = null, bool straight = false)
    {
        Content = content;
        _build = build;
        _server = server;
        ServerUrl = serverUrl;
        DevelopmentFolder = developmentFolder;
        StartsStraight = straight;
    }

    // Development mode's tree as it was looked at before this start's build.
    IReadOnlyDictionary<string, (long Length, long Ticks)>? _builtFrom;
    /// <summary>The version the server inside the app offers at every version folder, or null when it runs none.</summary>
    public VersionOffer? Offer { get; private init; }

    /// <summary>The content source tree of development mode, or null.</summary>
    public string? DevelopmentFolder { get; }
    /// <summary>Development mode without the launch chain: Main() is called at once.</summary>
    public bool StartsStraight { get; }
    /// <summary>The scene a straight start runs the game in.</summary>
    public const string DevelopmentScene = "LuaDev";
    /// <summary>The content's scene of the loading page, through which the Lua logic starts again.</summary>
    public const string LoadingScene = "Loading";

    public ContentInstallation Content { get; }
    /// <summary>The packaged-assets folder <see cref="Apply"/> chose, which the content build makes; null when the options name their own.</summary>
    public string? PackagedAssetsBuilt { get; private set; }
    /// <summary>Whether the app runs its own content server (it may still be starting: see <see cref="Server"/>).</summary>
    public bool RunsServer => _server is not null;
    /// <summary>The server started inside the app, once it runs; null before, or when the app runs none.</summary>
    public StaticContentServer? Server => _server is { IsCompletedSuccessfully: true } started ? started.Result : null;
    /// <summary>The content server's base URL ending in "/", or null offline.</summary>
    public string? ServerUrl { get; }
    /// <summary>Whether this start built the content (known after <see cref="AwaitContent"/>).</summary>
    public bool Built { get; private set; }
    bool _contentReady;

    /// <summary>
    /// Starts the content check (a build when the sources changed) and the server the options ask for, both on worker
    /// threads, so the window opens meanwhile. The server's socket is bound at once: its address is known now and
    /// requests made before it serves wait in its queue. <see cref="AwaitContent"/> waits for the content.
    /// </summary>
    /// <exception cref="IOException">No content source; in development mode without the launch chain, a build that failed.</exception>
    public static MainJob Prepare(AppOptions options, Progress progress)
    {
        string? development = options.LuaDevelopmentFolder is { } dev ? Path.GetFullPath(dev) : null;
        if (development is not null && !File.Exists(Path.Combine(development, ContentSource.ConfigFile)))
            throw new IOException($"--lua-dev: '{development}' is not a content source tree (it has no {ContentSource.ConfigFile}; content/examples/hello is one)");
        var content = development is not null ? ContentInstallation.ForDevelopment(development)
            : ContentInstallation.FindFromApp(options.ContentSource)
            ?? throw new IOException($"no '{ContentInstallation.SourceFolderName}/' folder with {ContentSource.ConfigFile} above {AppContext.BaseDirectory}; give it with --content DIR (or run the demo scene with --demo)");
        bool straight = development is not null && (options.NoLaunch || !File.Exists(Path.Combine(development, ContentSource.BuiltinFolder, SceneListResource + ".json")));
        // Taken before the build, so what is saved while the app starts is seen as a change and built.
        var builtFrom = development is not null ? Shell.LuaDevelopmentMode.Snapshot(development) : null;
        var build = Task.Run(() => Build(content, progress, options.ContentVersion));
        if (options.Offline || straight)
        {
            var job = new MainJob(content, build, null, null, development, straight) { _builtFrom = builtFrom };
            // A straight start reads its bundles where the build put them, which Apply names.
            if (straight) job.AwaitContent();
            return job;
        }
        if (options.Server is { } outside)
            return new MainJob(content, build, null, outside.EndsWith('/') ? outside : outside + "/", development) { _builtFrom = builtFrom };
        var socket = StaticContentServer.BindLoopback();
        // The newest version is looked up at each request, so a version built while the app runs is offered at once.
        var offer = options.ContentVersion is { } asked ? new VersionOffer(asked) : VersionOffer.Newest;
        var server = Task.Run(() => StartServer(build, content.ServerRoot, socket, offer));
        return new MainJob(content, build, server, $"http://127.0.0.1:{((IPEndPoint)socket.LocalEndPoint!).Port}/", development) { _builtFrom = builtFrom, Offer = offer };
    }

    static bool Build(ContentInstallation content, Progress progress, int? offered)
    {
        bool built;
        try
        {
            built = content.BuildIfStale(progress);
        }
        catch (Exception e) when (e is ContentBuildException or InvalidOperationException or ArgumentException)
        {
            throw new IOException($"the content in '{content.Source}' does not build: {e.Message}", e);
        }
        if (offered is { } asked) CheckOffered(content, asked);
        return built;
    }

    // A version asked for must have been built: refused with the versions that were.
    static void CheckOffered(ContentInstallation content, int asked)
    {
        var built = content.ServerVersions(PlatformKind.Android).Union(content.ServerVersions(PlatformKind.IOS)).Order().ToList();
        if (!built.Contains(asked))
            throw new IOException($"--content-version {asked}: the content in '{content.Source}' has version{(built.Count == 1 ? "" : "s")} {string.Join(", ", built)}");
    }

    static async Task<StaticContentServer> StartServer(Task build, string root, Socket socket, VersionOffer offer)
    {
        try
        {
            await build;
            return await StaticContentServer.StartAsync(new ContentServerOptions { Root = root, BoundSocket = socket, Offer = offer });
        }
        catch (Exception e)
        {
            // Closed, the socket refuses at once, so the updater fails quickly instead of waiting for its time-out.
            socket.Dispose();
            if (build.IsCompletedSuccessfully) Log.Error(LogCategory, $"the content server did not start: {e.Message}; updates will fail");
            throw;
        }
    }

    /// <summary>Waits for the content check that <see cref="Prepare"/> started (and the build, when the sources changed).</summary>
    /// <exception cref="IOException">The content does not build; the message says why.</exception>
    public void AwaitContent()
    {
        if (_contentReady) return;
        try
        {
            Built = _build.GetAwaiter().GetResult();
        }
        catch (IOException)
        {
            // Its server gives up too, and has closed its socket once this says why.
            try { _server?.Wait(); } catch (AggregateException) { }
            throw;
        }
        _contentReady = true;
        Log.Message(LogCategory, (Built ? "built" : "up to date:") + $" the content of '{Content.Source}' in '{Content.Output}'"
            + (RunsServer ? $", versions {string.Join(", ", Content.ServerVersions(PlatformKind.Android))}" : ""));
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
        if (Given("assets") is null)
        {
            PackagedAssetsBuilt = StartsStraight ? Content.BuiltFiles(platform) : Content.PackagedAssets(platform);
            arguments.AddRange(["--assets", PackagedAssetsBuilt]);
        }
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
        (ServerUrl is null ? "offline" : (RunsServer ? "embedded server " : "server ") + ServerUrl)
        + " | data " + Folders.DataFolder + " | assets " + Folders.PackagedAssetsFolder;

    public void LogStart()
    {
        Log.Message(LogCategory, ServerUrl is null ? "offline: no content server" : !RunsServer
            ? $"content server {ServerUrl} (outside the app)"
            : $"content server {ServerUrl} serving '{Content.ServerRoot}', offering {Offer} of the built versions at every version folder");
        Log.Message(LogCategory, $"folders: data '{Folders.DataFolder}', packaged assets '{Folders.PackagedAssetsFolder}', cache '{Folders.TemporaryCacheFolder}', built-in '{Content.BuiltinFolder}'");
    }

    /// <summary>
    /// Looks up the component types of the first scene (a built-in one) and what the engine needs to know of them on
    /// a worker, once the content check is done, while the window opens: the scene's build on the main thread then
    /// finds them ready, or does what is not done yet itself. Nothing here is waited for or reported: what cannot be
    /// read or found is left for <see cref="Start"/> and the build to report.
    /// </summary>
    public void PrepareFirstSceneMeanwhile()
    {
        if (StartsStraight) return;
        _build.ContinueWith(built =>
        {
            if (!built.IsCompletedSuccessfully) return;
            try
            {
                var list = SceneList.Parse(File.ReadAllText(Path.Combine(Content.BuiltinFolder, SceneListResource + ".json")), SceneListResource);
                if (list.Scenes.FirstOrDefault()?.Builtin is not { } name) return;
                var (_, objects) = TemplateDocument.ParseScene(File.ReadAllBytes(Path.Combine(Content.BuiltinFolder, name + ".scene.json")), name);
                SceneData.PrepareComponentTypes(objects);
                StartupTimeline.Mark("first scene's component types prepared");
            }
            catch (Exception)
            {
                // Only a head start: the build on the main thread meets and reports the same problem.
            }
        }, TaskScheduler.Default);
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

    /// <summary>Waits for the work that runs beside the frames, so no build is left half written, then stops the server.</summary>
    public void Dispose()
    {
        try
        {
            _build.Wait();
            _server?.Result.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
        catch (AggregateException)
        {
            // A build or server that failed has said so where it was awaited.
        }
    }
}
