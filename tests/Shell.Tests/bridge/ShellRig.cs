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
/// A headless engine with the desktop SDK stand-in installed, on a platform of the test's choice, with the four
/// folders in a fresh temporary folder.
/// </summary>
sealed class ShellRig : IDisposable
{
    public ShellRig(PlatformKind platform = PlatformKind.Desktop, DesktopSdkSettings? settings = null)
    {
        PlatformInfo.Reset();
        PlatformInfo.Kind = platform;
        PlatformInfo.ForcedReachability = InternetReachability.LocalNetwork;
        Root = Path.Combine(Path.GetTempPath(), "pinwheel-shell-" + Guid.NewGuid().ToString("N"));
        Layout = new FolderLayout(Root + "/data", Root + "/assets", Root + "/cache", Root);
        Folders.Use(Layout);
        Directory.CreateDirectory(Layout.PackagedAssetsFolder);
        Host = new HeadlessHost();
        Sdk = DesktopSdk.Install(Host.Engine, settings ?? new DesktopSdkSettings(), Layout);
    }

    public string Root { get; }
    public FolderLayout Layout { get; }
    public HeadlessHost Host { get; }
    public DesktopSdk Sdk { get; }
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
        Host.Dispose();
        PlatformInfo.Reset();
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
