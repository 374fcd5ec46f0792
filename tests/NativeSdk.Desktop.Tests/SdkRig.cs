using Pinwheel.Bridge;
using Pinwheel.IO;
using Pinwheel.NativeSdk.Desktop;

namespace Pinwheel.Tests.NativeSdk;

/// <summary>A headless engine with the stand-in, folders in a temporary folder, and a receiver named "[PluginManager]".</summary>
sealed class SdkRig : IDisposable
{
    public SdkRig(DesktopSdkSettings? settings = null)
    {
        Root = Path.Combine(Path.GetTempPath(), "pinwheel-sdk-" + Guid.NewGuid().ToString("N"));
        Layout = new FolderLayout(Root + "/data", Root + "/assets", Root + "/cache", Root);
        Layout.CreateWritableFolders();
        Host = new HeadlessHost(0.1);
        Sdk = DesktopSdk.Install(Host.Engine, settings ?? new DesktopSdkSettings(), Layout);
        Hub = new SceneObject("[PluginManager]").AddComponent<Sink>();
    }

    public string Root { get; }
    public FolderLayout Layout { get; }
    public HeadlessHost Host { get; }
    public DesktopSdk Sdk { get; }
    public Sink Hub { get; }

    public JavaObject Manager(string className) => new JavaClass(className).GetStatic<JavaObject>("instance")!;

    public void Dispose()
    {
        Host.Dispose();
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
