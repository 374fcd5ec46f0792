using System.Numerics;
using Pinwheel.Content;
using Pinwheel.ContentServer;
using Pinwheel.ContentTool;
using Pinwheel.Boot;
using Pinwheel.Input;
using Pinwheel.IO;
using Pinwheel.NativeSdk.Desktop;
using Pinwheel.Platform;
using Pinwheel.Shell;

namespace Pinwheel.Tests.Shell.Startup;

/// <summary>
/// The project's own content ("content/" of the checkout), built once per test run by the content tool, as the
/// app's main job installs it: the packaged assets of Android, the built-in resources and the server tree.
/// </summary>
static class ProjectContent
{
    static readonly Lazy<string> Built = new(Build);

    public static string Output => Built.Value;

    public static string Source
    {
        get
        {
            for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
                if (File.Exists(Path.Combine(folder.FullName, "content", ContentSource.ConfigFile))) return Path.Combine(folder.FullName, "content");
            throw new DirectoryNotFoundException("no content/ folder above " + AppContext.BaseDirectory);
        }
    }

    static string Build()
    {
        string output = Path.Combine(Directory.CreateTempSubdirectory("pinwheel-project-content-").FullName, "out");
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(Path.GetDirectoryName(output)!, recursive: true); } catch (IOException) { }
        };
        ContentBuilder.Build(Source, output, new BuildOptions(), Progress.Silent);
        return output;
    }
}

/// <summary>
/// One installation of the project's content started as the main job starts it, headless: the four folders in a
/// temporary folder (the data folder may be kept for a second start), the SDK stand-in on a simulated Android
/// device, the content server on 127.0.0.1 over a copy of the built server tree, the deployment pointing at it,
/// scripted pointer input on an 1280 × 720 screen, and the launch scene loaded. Time is stepped by the test.
/// </summary>
sealed class LaunchRig : IDisposable
{
    public const double FrameDelta = 1.0 / 60;
    public const string MainCalled = "Main.lua: Main";
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    bool _stopped;

    /// <param name="root">A folder of an earlier rig to start again (its data folder and server tree), or null for a fresh one.</param>
    public LaunchRig(string? root = null, bool network = true, SystemLanguage language = SystemLanguage.English,
        Action<StaticContentServer>? faults = null, DesktopSdkSettings? sdk = null, int screenWidth = 1280, int screenHeight = 720)
    {
        Root = root ?? Directory.CreateTempSubdirectory("pinwheel-launch-").FullName.Replace('\\', '/');
        Layout = new FolderLayout(Root + "/data", Path.Combine(ProjectContent.Output, "packaged-assets", "android"), Root + "/cache", Root);
        if (!Directory.Exists(Served)) Update.UpdaterRig.CopyFolder(Path.Combine(ProjectContent.Output, "server"), Served);
        Server = StaticContentServer.StartAsync(new ContentServerOptions { Root = Served }).GetAwaiter().GetResult();
        faults?.Invoke(Server);
        App = AppBoot.Start(new BootOptions
        {
            Platform = PlatformKind.Android,
            Reachability = network ? InternetReachability.LocalNetwork : InternetReachability.NotReachable,
            Folders = Layout,
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
            FrameDelta = FrameDelta,
            Sdk = sdk ?? new DesktopSdkSettings(),
            BuiltinFolder = Path.Combine(ProjectContent.Output, "builtin"),
            FirstScene = app =>
            {
                PlatformInfo.Language = language;
                Preferences.Use(Preferences.Open(Path.Combine(Layout.DataFolder, Preferences.FileName)));
                DeploymentSettings.Current = new DeploymentSettings
                {
                    ContentDeliveryUrl = BaseUrl, ChinaContentDeliveryUrl = BaseUrl,
                    TermsOfUseUrl = "https://pinwheel.test/term-of-service", PrivacyPolicyUrl = "https://pinwheel.test/privacy",
                };
                Log = Pinwheel.Log.Capture();
                var library = ContentLibrary.Of(app.Engine);
                SceneList.Parse(library.Builtins!.Load<TextAsset>("scenes")!.Text, "scenes").Register(app.Engine.Scenes, library);
                app.Engine.Scenes.LoadScene(0);
            },
        });
        Host.Step();
    }

    public string Root { get; }
    public FolderLayout Layout { get; }
    public string Served => Root + "/served";
    /// <summary>The server's folder of the main app's content version.</summary>
    public string ServedVersion => Served + "/android/test/1";
    public StaticContentServer Server { get; }
    public string BaseUrl => Server.BaseUrl.ToString();
    public BootedApp App { get; }
    public HeadlessHost Host => App.Host;
    public ScriptedInputSource Input => App.ScriptedInput!;
    public DesktopSdk Sdk => App.Sdk;
    public LogCapture Log { get; private set; } = null!;

    public int MainCalls => Log.Texts().Count(t => t == MainCalled);

    public MainAppLaunchController? Controller => SceneObject.Find("Launch")?.GetComponent<MainAppLaunchController>();

    /// <summary>Runs frames, with network deliveries between them, until the condition holds.</summary>
    public void RunUntil(Func<bool> condition) => Host.RunUntilDelivered(condition, Patience);

    /// <summary>Runs until Lua's "Main" has run <paramref name="calls"/> times, then a second more for the tweens.</summary>
    public void RunUntilMain(int calls = 1)
    {
        RunUntil(() => MainCalls >= calls);
        Host.RunFrames(60);
    }

    /// <summary>A tap at a point of the screen (pixels from the bottom left), over two frames.</summary>
    public void Tap(Vector2 at)
    {
        Input.PointerDown(at).NextFrame().PointerUp().NextFrame();
        Host.RunFrames(3);
    }

    /// <summary>The lines of the log from the launch's own texts, in order, without the managers' progress lines.</summary>
    public List<string> LaunchLines(params string[] texts) => Log.Texts().Where(texts.Contains).ToList();

    public string DataFile(string relative) => Layout.DataFolder + "/" + relative;

    /// <summary>Changes a file of the served main app and its line in the served list, as publishing a new build does.</summary>
    public void Publish(string path, string text)
    {
        File.WriteAllText(ServedVersion + "/" + path, text);
        var lines = File.ReadAllLines(ServedVersion + "/mainapp.txt")
            .Select(l => l.StartsWith(path + "|", StringComparison.Ordinal) ? path + "|" + ContentDigest.OfFile(ServedVersion + "/" + path) : l);
        File.WriteAllText(ServedVersion + "/mainapp.txt", string.Concat(lines.Select(l => l + "\n")));
    }

    /// <summary>The server goes away: its port refuses connections from now on.</summary>
    public void StopServer()
    {
        try { Server.DisposeAsync().AsTask().GetAwaiter().GetResult(); }
        catch (ObjectDisposedException) { }
    }

    /// <summary>Ends this start; the folder stays when <paramref name="keepFolder"/> is set, for a second start.</summary>
    public void Dispose() => Stop(keepFolder: false);

    public void Stop(bool keepFolder)
    {
        if (_stopped) return;
        _stopped = true;
        Log.Dispose();
        Preferences.Store.Save();
        App.Dispose();
        StopServer();
        if (keepFolder) return;
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
