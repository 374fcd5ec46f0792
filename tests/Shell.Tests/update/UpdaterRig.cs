using System.Globalization;
using Pinwheel.Boot;
using Pinwheel.Content;
using Pinwheel.ContentServer;
using Pinwheel.IO;
using Pinwheel.NativeSdk.Desktop;
using Pinwheel.Platform;
using Pinwheel.Shell;

namespace Pinwheel.Tests.Shell.Update;

/// <summary>
/// An installation of the test content: a headless engine with the desktop SDK stand-in on a simulated device, the
/// four folders in a fresh temporary folder (the packaged assets are the content tool's), a content server on
/// 127.0.0.1 serving a copy of the tool's server tree, the deployment pointing at it, and the updater with its
/// callbacks written to <see cref="Calls"/>.
/// </summary>
sealed class UpdaterRig : IDisposable
{
    public const double FrameDelta = 1.0 / 60;
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <param name="sdk">The SDK stand-in's settings for the server's base URL.</param>
    /// <param name="deployment">The deployment for the server's base URL; by default the server is the delivery host and there is no storage endpoint.</param>
    public UpdaterRig(PlatformKind platform = PlatformKind.Android, Func<string, DesktopSdkSettings>? sdk = null,
        Func<string, DeploymentSettings>? deployment = null, bool debugMode = true, string? config = null)
    {
        Root = Directory.CreateTempSubdirectory("pinwheel-updater-").FullName.Replace('\\', '/');
        Layout = new FolderLayout(Root + "/data", Root + "/assets", Root + "/cache", Root);
        string platformName = platform == PlatformKind.Android ? "android" : "ios";
        CopyFolder(Path.Combine(UpdateContent.Output, "packaged-assets", platformName), Layout.PackagedAssetsFolder);
        Served = Root + "/served";
        CopyFolder(Path.Combine(UpdateContent.Output, "server"), Served);
        Version = new ServedVersion($"{Served}/{platformName}/{(debugMode ? "test" : "production")}/{UpdateContent.WrapVersion}");
        Server = StaticContentServer.StartAsync(new ContentServerOptions { Root = Served }).GetAwaiter().GetResult();
        App = AppBoot.Start(new BootOptions
        {
            Platform = platform,
            Reachability = InternetReachability.LocalNetwork,
            Folders = Layout,
            Sdk = sdk?.Invoke(BaseUrl) ?? new DesktopSdkSettings(),
            FrameDelta = FrameDelta,
            StartShellHub = false,
        });
        Preferences.Use(Preferences.Open(Path.Combine(Layout.DataFolder, Preferences.FileName)));
        DeploymentSettings.Current = deployment?.Invoke(BaseUrl) ?? new DeploymentSettings { ContentDeliveryUrl = BaseUrl, ChinaContentDeliveryUrl = BaseUrl };
        Log = Pinwheel.Log.Capture();
        AppConst.SetConfig(config ?? UpdateContent.ConfigJson());
        AppConst.UpdateMode = true;
        AppConst.DebugMode = debugMode;
        Updater = AppUpdateAndDownloader.Instance;
        Listen(Updater);
    }

    public string Root { get; }
    public FolderLayout Layout { get; }
    public string Data => Layout.DataFolder;
    public string Served { get; }
    public ServedVersion Version { get; }
    public StaticContentServer Server { get; }
    public string BaseUrl => Server.BaseUrl.ToString();
    public BootedApp App { get; }
    public HeadlessHost Host => App.Host;
    public DesktopSdk Sdk => App.Sdk;
    public LogCapture Log { get; }
    public AppUpdateAndDownloader Updater { get; }

    /// <summary>The updater's callbacks in order: "progress 0.25", "complete mainapp", "fail paint1", "noupdate".</summary>
    public List<string> Calls { get; } = new();

    public List<float> ProgressValues => Calls.Where(c => c.StartsWith("progress ")).Select(c => float.Parse(c[9..], CultureInfo.InvariantCulture)).ToList();

    /// <summary>The callbacks other than progress.</summary>
    public List<string> Outcomes => Calls.Where(c => !c.StartsWith("progress ")).ToList();

    public void Listen(AppUpdateAndDownloader updater)
    {
        updater.OnProgress = p => Calls.Add("progress " + p.ToString("0.####", CultureInfo.InvariantCulture));
        updater.OnComplete = package => Calls.Add("complete " + package);
        updater.OnFail = package => Calls.Add("fail " + package);
        updater.OnNoUpdate = () => Calls.Add("noupdate");
    }

    public string DataFile(string relative) => Data + "/" + relative;

    /// <summary>Runs frames (waiting for network deliveries between them) until the condition holds.</summary>
    public void RunUntil(Func<bool> condition) => Host.RunUntilDelivered(condition, Patience);

    /// <summary>Runs until the callback <paramref name="call"/> has come, then a few frames more to catch anything after it.</summary>
    public void RunUntilCall(string call)
    {
        RunUntil(() => Calls.Contains(call));
        RunQuietFrames(10);
    }

    /// <summary>Frames in which the network may deliver; nothing should be waiting for them.</summary>
    public void RunQuietFrames(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.Engine.WaitForPostedWork(TimeSpan.FromMilliseconds(2));
            Host.Step();
        }
    }

    /// <summary>The first start of the installation, after which the callbacks are forgotten.</summary>
    public void FirstStart()
    {
        Updater.InitGame();
        RunUntilCall("complete mainapp");
        Calls.Clear();
    }

    /// <summary>A rig after the first start, with <paramref name="subApp"/> downloaded and installed (installed files and a list to keep); callbacks forgotten.</summary>
    public static UpdaterRig Installed(string subApp = "paint2")
    {
        var rig = new UpdaterRig();
        rig.FirstStart();
        rig.Updater.DownloadSonApp(subApp, 0);
        rig.RunUntilCall("complete " + subApp);
        rig.Calls.Clear();
        return rig;
    }

    /// <summary>The shipped sub apps and material copied out, after which the callbacks are forgotten.</summary>
    public void CopyShippedSubApps()
    {
        Updater.InitSubApp();
        RunUntilCall("complete AllSubApp");
        Calls.Clear();
    }

    /// <summary>The analytics events sent through the SDK: name, "food_id", "download_from".</summary>
    public List<string> Events => Sdk.Calls.Where(c => c.Method == "sendEventByMap").Select(c =>
    {
        var data = (IReadOnlyDictionary<string, string?>)c.Arguments[1]!;
        return $"{c.Arguments[0]} {data["food_id"]} {data["download_from"]}";
    }).ToList();

    /// <summary>Request paths (with queries) the server has answered, oldest first; call it when the transfers are done.</summary>
    public List<string> Requests => Server.RequestLogOnceAnswered(Patience).Select(r => r.Target).ToList();

    /// <summary>Every file under the data folder (relative paths) but the SDK's event log and the preferences.</summary>
    public List<string> DataFiles() => Directory.EnumerateFiles(Data, "*", SearchOption.AllDirectories)
        .Select(f => Path.GetRelativePath(Data, f).Replace('\\', '/'))
        .Where(f => f != Sdk.Settings.EventLogFile && f != Preferences.FileName)
        .Order(StringComparer.Ordinal).ToList();

    /// <summary>The listed files of a package whose data-folder copy does not have the digest of <paramref name="entries"/>.</summary>
    public List<string> Mismatches(IEnumerable<FileListEntry> entries) =>
        entries.Where(e => !File.Exists(DataFile(e.Path)) || ContentDigest.OfFile(DataFile(e.Path)) != e.Digest).Select(e => e.Path).ToList();

    internal static void CopyFolder(string from, string to)
    {
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose()
    {
        Log.Dispose();
        App.Dispose();
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
