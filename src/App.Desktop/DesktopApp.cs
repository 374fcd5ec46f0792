using Pinwheel.Backends.Raylib;
using Pinwheel.Backends.Raylib.Audio;
using Pinwheel.Backends.Raylib.Text;
using Pinwheel.Boot;
using Pinwheel.NativeSdk.Desktop;

namespace Pinwheel.App.Desktop;

/// <summary>
/// The desktop app built by the boot: in a window (raylib's devices) or headless (the null devices), on the main
/// job's launch scene, or with --demo on the demo scene (headless: an empty scene). Both have the same systems; the
/// window adds only its presenter.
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
    /// <param name="job">The main job, whose content and launch scene the app starts on; null for the demo.</param>
    /// <exception cref="InvalidOperationException">The window cannot open (no display).</exception>
    public static DesktopApp Start(AppOptions options, MainJob? job = null) => TryStart(options, () => true, () => job)!;

    /// <summary>Like <see cref="Start"/>, with the start-up set-up (main job, folders, platform, log) still running while the window opens.</summary>
    /// <param name="configured">Waits for that set-up; false when it refused the options.</param>
    /// <param name="preparedJob">The main job the set-up prepared (null for the demo), asked for once it is done.</param>
    /// <returns>The app, or null (and no window) when the set-up refused the options.</returns>
    /// <exception cref="InvalidOperationException">The window cannot open (no display).</exception>
    public static DesktopApp? TryStart(AppOptions options, Func<bool> configured, Func<MainJob?> preparedJob) =>
        options.Window ? OpenWindow(options, configured, preparedJob) : StartHeadless(options, configured, preparedJob);

    static DesktopApp? StartHeadless(AppOptions options, Func<bool> configured, Func<MainJob?> preparedJob)
    {
        if (!configured()) return null;
        var job = preparedJob();
        job?.AwaitContent();
        return new(AppBoot.Start(BootOptionsFor(options, BootMode.Headless, null, job) with { FirstScene = job is null ? null : app => job.Start(app.Engine) }), null, null);
    }

    static DesktopApp? OpenWindow(AppOptions options, Func<bool> configured, Func<MainJob?> preparedJob)
    {
        // The system font needs no window (fontconfig's set-up and the font files' reads): made meanwhile.
        var systemFont = Task.Run(() => SystemFonts.CreateFromSystem());
        StartupTimeline.Mark("window: opening");
        var window = RaylibWindow.Open(new WindowOptions(options.Width, options.Height, options.Demo ? "Pinwheel (demo)" : "Pinwheel")
        {
            Hidden = options.Screenshot != null,
        });
        StartupTimeline.Mark("window and GL context open");
        try
        {
            if (!configured())
            {
                window.Dispose();
                return null;
            }
            var job = preparedJob();
            StartupTimeline.Mark("set-up waited for");
            // The folders are known now.
            if (job is not null) window.Title = "Pinwheel | " + job.Description;
            var windowSystem = new RaylibWindowSystem(window);
            var devices = new BootDevices(new RaylibInputSource(), RaylibAudioDevice.Open(), window.Device, windowSystem);
            StartupTimeline.Mark("audio device open");
            SystemFonts.InstallDefault(systemFont.GetAwaiter().GetResult());
            StartupTimeline.Mark("system font installed");
            // The content check ran beside the window's opening; the first scene needs what it built.
            job?.AwaitContent();
            StartupTimeline.Mark("content check waited for");
            var app = AppBoot.Start(BootOptionsFor(options, BootMode.Window, devices, job) with
            {
                FirstScene = job is null ? _ => DemoScene.Build(options.DemoKeys) : app => job.Start(app.Engine),
            });
            // Coming back to the window is the desktop's "app enters the foreground".
            windowSystem.FocusChanged += focused => { if (focused) app.Sdk.AppWillEnterForeground(); };
            StartupTimeline.Mark("boot done");
            return new DesktopApp(app, window, windowSystem);
        }
        catch
        {
            window.Dispose();
            throw;
        }
    }

    static BootOptions BootOptionsFor(AppOptions options, BootMode mode, BootDevices? devices, MainJob? job) => new()
    {
        Mode = mode,
        Devices = devices,
        ScreenWidth = options.Width,
        ScreenHeight = options.Height,
        // Someone at the window sees the pages the app opens; unattended runs only log their addresses.
        Sdk = Startup.SdkSettings.Browser is null && mode == BootMode.Window && options.Screenshot is null
            ? Startup.SdkSettings with { Browser = "xdg-open" }
            : Startup.SdkSettings,
        BuiltinFolder = job?.Content.BuiltinFolder,
        // Startup chose it from --lua-dev.
        Scripts = Shell.LuaManager.ScriptSource,
    };

    public void Dispose()
    {
        App.Dispose();
        // The system font's glyphs live on this window's GL device, which goes with it.
        if (Window is not null) UI.Font.Default = null;
        Window?.Dispose();
    }
}
