using Pinwheel.Audio;
using Pinwheel.Bridge;
using Pinwheel.Content;
using Pinwheel.Input;
using Pinwheel.IO;
using Pinwheel.NativeSdk.Desktop;
using Pinwheel.Physics;
using Pinwheel.Platform;
using Pinwheel.Rendering;
using Pinwheel.Shell;
using Pinwheel.Tweening;
using Pinwheel.UI;

namespace Pinwheel.Boot;

/// <summary>
/// The one place the running app is put together: the window, the headless mode and the test rigs all start here,
/// so each runs the same frame with the same systems and differs only in its devices.
///
/// The boot, step by step:
/// 1. test mode: the process-wide state goes back to its defaults (<see cref="ProcessState"/>, <see cref="ShellState"/>),
///    then the test's platform and network apply;
/// 2. folders (when given) and the screen size;
/// 3. the engine and its systems, in the order of <see cref="SystemTable"/> (each then runs at its
///    <see cref="SystemOrder"/> within a phase);
/// 4. built-in resources, the device-SDK stand-in and its overlay view;
/// 5. the shell's hub and where the Lua runtime will read its scripts (the runtime itself starts when content asks for it);
/// 6. the first scene.
/// </summary>
public static class AppBoot
{
    /// <summary>The systems every app has, in the order they are added; the window adds its presenter last.</summary>
    public static readonly IReadOnlyList<Type> SystemTable =
    [
        typeof(InputSystem),
        typeof(UiSystem),
        typeof(EventSystem),
        typeof(AudioSystem),
        typeof(TweenSystem),
        typeof(Physics2D),
        typeof(Physics3D),
        typeof(ContentLibrary),
        typeof(JavaBridge),
        typeof(DesktopSdk),
        typeof(SdkOverlayView),
        typeof(WorldInput),
        typeof(RenderSystem),
    ];

    public static BootedApp Start(BootOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        bool test = options.Mode == BootMode.Test;
        if (test && options.Folders is null)
            throw new ArgumentException("test mode needs folders of its own (under a temporary folder), so nothing lands in the per-user ones", nameof(options));
        if (test)
        {
            ResetProcessState();
            if (options.Platform is { } platform) PlatformInfo.Kind = platform;
            PlatformInfo.ForcedReachability = options.Reachability;
        }
        if (options.Folders is { } folders) IO.Folders.Use(folders);
        var devices = options.Devices ?? BootDevices.Null(options.ScreenWidth, options.ScreenHeight);
        PlatformInfo.SetScreenSize(options.ScreenWidth, options.ScreenHeight);
        bool installsGraphics = !ReferenceEquals(GraphicsDevice.Current, devices.Graphics);
        if (installsGraphics) GraphicsDevice.Install(devices.Graphics);

        StartupTimeline.Mark("boot: engine");
        var host = new HeadlessHost(options.FrameDelta);
        try
        {
            var engine = host.Engine;
            var input = engine.AddSystem(new InputSystem(devices.Input));
            engine.AddSystem(new UiSystem());
            var events = engine.AddSystem(new EventSystem());
            engine.AddSystem(new AudioSystem(devices.Audio));
            engine.AddSystem(new TweenSystem());
            engine.AddSystem(new Physics2D());
            engine.AddSystem(new Physics3D());
            var library = engine.AddSystem(new ContentLibrary());
            StartupTimeline.Mark("boot: input, UI, audio, physics systems");
            string? builtins = options.BuiltinFolder ?? (test ? null : Path.Combine(IO.Folders.ApplicationDataFolder, "builtin"));
            if (builtins is not null) library.Builtins = new BuiltinResources(builtins, library);
            var sdk = DesktopSdk.Install(engine, options.Sdk ?? DesktopSdkSettings.Load([], Path.Combine(IO.Folders.ApplicationDataFolder, DesktopSdkSettings.FileName)),
                IO.Folders.Current);
            StartupTimeline.Mark("boot: built-in resources, device SDK");
            var overlays = SdkOverlayView.Install(sdk);
            // A dialog or full-screen advert of the device keeps world drags and taps away, as its cover keeps the UI's.
            engine.AddSystem(new WorldInput()).AddBlocker(() => overlays.HasModal);
            var render = engine.AddSystem(new RenderSystem());
            if (devices.Present is { } present) engine.AddSystem(present);

            LuaManager.ScriptSource = options.Scripts;
            var app = new BootedApp(options.Mode, host, devices, input, events, render, sdk, overlays, installsGraphics);
            // Crash and log reports ride on the hub's object, so errors from the first frame on reach the device.
            if (options.StartShellHub) PluginManager.Instance.SceneObject.AddComponent<Report>();
            StartupTimeline.Mark("boot: overlay, render system, shell hub");
            options.FirstScene?.Invoke(app);
            StartupTimeline.Mark("boot: first scene asked for");
            return app;
        }
        catch
        {
            host.Dispose();
            if (installsGraphics) GraphicsDevice.Install(null);
            if (test) ResetProcessState();
            throw;
        }
    }

    /// <summary>Every process-wide value of the engine and the shell back to its default.</summary>
    public static void ResetProcessState()
    {
        ProcessState.Reset();
        ShellState.Reset();
    }
}
