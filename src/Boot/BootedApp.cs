using Pinwheel.Input;
using Pinwheel.NativeSdk.Desktop;
using Pinwheel.Rendering;
using Pinwheel.Shell;
using Pinwheel.UI;

namespace Pinwheel.Boot;

/// <summary>The app as <see cref="AppBoot.Start"/> built it; disposing it stops the engine (and, in test mode, resets the process-wide state).</summary>
public sealed class BootedApp : IDisposable
{
    readonly bool _installedGraphics;
    bool _disposed;

    internal BootedApp(BootMode mode, HeadlessHost host, BootDevices devices, InputSystem input, EventSystem events,
        RenderSystem render, DesktopSdk sdk, SdkOverlayView overlays, bool installedGraphics)
    {
        Mode = mode;
        Host = host;
        Devices = devices;
        Input = input;
        Events = events;
        Render = render;
        Sdk = sdk;
        Overlays = overlays;
        _installedGraphics = installedGraphics;
    }

    public BootMode Mode { get; }
    /// <summary>Steps the engine by a fixed time per frame (tests, tools); the window steps <see cref="Engine"/> with real time.</summary>
    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public BootDevices Devices { get; }
    public InputSystem Input { get; }
    public EventSystem Events { get; }
    public RenderSystem Render { get; }
    public DesktopSdk Sdk { get; }
    public SdkOverlayView Overlays { get; }
    /// <summary>The shell's hub (started on first use when the boot did not start it).</summary>
    public PluginManager Hub => PluginManager.Instance;

    /// <summary>The input the null devices read, for tests to drive; null when the devices are real.</summary>
    public ScriptedInputSource? ScriptedInput => Devices.Input as ScriptedInputSource;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Host.Dispose();
        if (_installedGraphics) GraphicsDevice.Install(null);
        if (Mode == BootMode.Test) AppBoot.ResetProcessState();
    }
}
