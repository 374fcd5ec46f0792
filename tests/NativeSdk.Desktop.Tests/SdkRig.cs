using Pinwheel.Boot;
using Pinwheel.Bridge;
using Pinwheel.IO;
using Pinwheel.NativeSdk.Desktop;

namespace Pinwheel.Tests.NativeSdk;

/// <summary>The app's boot resets the process-wide state: tests that boot it run one at a time, apart from all others.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class BootedAppCollection
{
    public const string Name = "the booted app";
}

/// <summary>
/// The app as the boot starts it in test mode, with folders in a temporary folder and, in place of the shell's hub, a
/// receiver named "[PluginManager]".
/// </summary>
sealed class SdkRig : IDisposable
{
    public SdkRig(DesktopSdkSettings? settings = null, int screenWidth = 1280, int screenHeight = 720)
    {
        Root = Path.Combine(Path.GetTempPath(), "pinwheel-sdk-" + Guid.NewGuid().ToString("N"));
        Layout = new FolderLayout(Root + "/data", Root + "/assets", Root + "/cache", Root);
        App = AppBoot.Start(new BootOptions { Folders = Layout, Sdk = settings ?? new DesktopSdkSettings(), FrameDelta = 0.1,
            ScreenWidth = screenWidth, ScreenHeight = screenHeight, StartShellHub = false });
        Hub = new SceneObject("[PluginManager]").AddComponent<Sink>();
    }

    public string Root { get; }
    public FolderLayout Layout { get; }
    public BootedApp App { get; }
    public HeadlessHost Host => App.Host;
    public DesktopSdk Sdk => App.Sdk;
    public Sink Hub { get; }

    public JavaObject Manager(string className) => new JavaClass(className).GetStatic<JavaObject>("instance")!;

    public void Dispose()
    {
        App.Dispose();
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>Records every message its object receives, with the frame it arrived in.</summary>
    public sealed class Sink : Behaviour, IMessageReceiver
    {
        public readonly List<string> Received = new();
        public readonly List<int> Frames = new();

        public bool ReceiveMessage(string method, object? argument)
        {
            Received.Add($"{method}:{argument}");
            Frames.Add(SceneObject.Engine.Time.FrameCount);
            return true;
        }
    }
}
