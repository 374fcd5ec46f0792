using Pinwheel.Boot;
using Pinwheel.IO;
using Pinwheel.NativeSdk.Desktop;
using Pinwheel.Platform;
using Pinwheel.Shell;

namespace Pinwheel.Tests.Shell;

/// <summary>
/// Tests that set the process's platform, folders or build configuration run one at a time, apart from all others.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessStateCollection
{
    public const string Name = "process-wide platform, folders and configuration";
}

/// <summary>
/// The app as the boot starts it in test mode, on a platform of the test's choice, with the four folders in a fresh
/// temporary folder; the shell's hub starts when a test first asks for it.
/// </summary>
sealed class ShellRig : IDisposable
{
    public ShellRig(PlatformKind platform = PlatformKind.Desktop, DesktopSdkSettings? settings = null)
    {
        Root = Path.Combine(Path.GetTempPath(), "pinwheel-shell-" + Guid.NewGuid().ToString("N"));
        Layout = new FolderLayout(Root + "/data", Root + "/assets", Root + "/cache", Root);
        Directory.CreateDirectory(Layout.PackagedAssetsFolder);
        App = AppBoot.Start(new BootOptions
        {
            Platform = platform,
            Reachability = InternetReachability.LocalNetwork,
            Folders = Layout,
            Sdk = settings ?? new DesktopSdkSettings(),
            StartShellHub = false,
        });
    }

    public string Root { get; }
    public FolderLayout Layout { get; }
    public BootedApp App { get; }
    public HeadlessHost Host => App.Host;
    public DesktopSdk Sdk => App.Sdk;
    public PluginManager Hub => PluginManager.Instance;

    /// <summary>The calls the stand-in received from <paramref name="from"/> on, as "Method(arg, arg)".</summary>
    public string[] CallsSince(int from) => Sdk.Calls.Skip(from).Select(Describe).ToArray();

    public static string Describe(SdkCall call) =>
        $"{call.Method}({string.Join(", ", call.Arguments.Select(a => a switch
        {
            null => "null",
            IReadOnlyDictionary<string, string?> map => "{" + string.Join(", ", map.Select(e => $"{e.Key}={e.Value}")) + "}",
            bool b => b ? "true" : "false",
            _ => a.ToString(),
        }))})";

    public void Dispose()
    {
        App.Dispose();
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>Records every message its object receives.</summary>
sealed class MessageSink : Behaviour, IMessageReceiver
{
    public readonly List<string> Received = new();

    public bool ReceiveMessage(string method, object? argument)
    {
        Received.Add($"{method}:{argument}");
        return true;
    }
}
