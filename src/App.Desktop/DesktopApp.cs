using Pinwheel.Backends.Raylib;
using Pinwheel.Backends.Raylib.Audio;
using Pinwheel.Backends.Raylib.Text;
using Pinwheel.Boot;
using Pinwheel.NativeSdk.Desktop;

namespace Pinwheel.App.Desktop;

/// <summary>
/// The desktop app built by the boot: in a window (raylib's devices, the demo scene) or headless (the null devices,
/// an empty scene). Both have the same systems; the window adds only its presenter.
/// </summary>
public sealed class DesktopApp : IDisposable
{
    DesktopApp(BootedApp app, RaylibWindow? window, RaylibWindowSystem? windowSystem)
    {
        App = app;
        Window = window;
        WindowSystem = windowSystem;
    }

    public BootedApp App { get; }
    public Engine Engine => App.Engine;
    public RaylibWindow? Window { get; }
    public RaylibWindowSystem? WindowSystem { get; }

    /// <summary>The app as <paramref name="options"/> asks: the window unless --headless. Folders and platform must be configured first.</summary>
    /// <exception cref="InvalidOperationException">The window cannot open (no display).</exception>
    public static DesktopApp Start(AppOptions options) => options.Window ? OpenWindow(options) : StartHeadless(options);

    static DesktopApp StartHeadless(AppOptions options) => new(AppBoot.Start(BootOptionsFor(options, BootMode.Headless, null)), null, null);

    static DesktopApp OpenWindow(AppOptions options)
    {
        var window = RaylibWindow.Open(new WindowOptions(options.Width, options.Height, "Pinwheel") { Hidden = options.Screenshot != null });
        try
        {
            var windowSystem = new RaylibWindowSystem(window);
            var devices = new BootDevices(new RaylibInputSource(), RaylibAudioDevice.Open(), window.Device, windowSystem);
            SystemFonts.InstallDefault();
            var app = AppBoot.Start(BootOptionsFor(options, BootMode.Window, devices) with
            {
                FirstScene = _ => DemoScene.Build(options.DemoKeys),
            });
            // Coming back to the window is the desktop's "app enters the foreground".
            windowSystem.FocusChanged += focused => { if (focused) app.Sdk.AppWillEnterForeground(); };
            return new DesktopApp(app, window, windowSystem);
        }
        catch
        {
            window.Dispose();
            throw;
        }
    }

    static BootOptions BootOptionsFor(AppOptions options, BootMode mode, BootDevices? devices) => new()
    {
        Mode = mode,
        Devices = devices,
        ScreenWidth = options.Width,
        ScreenHeight = options.Height,
        Sdk = Startup.SdkSettings,
        // Startup chose it from --lua-dev.
        Scripts = Shell.LuaManager.ScriptSource,
    };

    public void Dispose()
    {
        App.Dispose();
        Window?.Dispose();
    }
}
