using System.Diagnostics;

namespace Pinwheel.App.Desktop;

/// <summary>
/// The desktop app. It runs the main job (the product's start-up on the project's content and a content server
/// inside the app) or, with --demo, the demo scene; with --screenshot it saves the last of its frames as PNG; with
/// --headless it steps the engine without a window and prints frame timings.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Log.InstallUnhandledExceptionHandlers();
        if (!AppOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine($"pinwheel: {error}");
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(AppOptions.Usage);
            return 0;
        }
        MainJob? job = null;
        try
        {
            if (!options.Demo)
            {
                job = MainJob.Prepare(options, ContentTool.Progress.ForConsole());
                options = job.Apply(options);
            }
            if (!Startup.TryConfigure(options, out error, job is null ? null : job.UseServer))
            {
                Console.Error.WriteLine($"pinwheel: {error}");
                return 2;
            }
            job?.LogStart();
            if (options.Window) return RunWindow(options, job);
            using var engine = new Engine();
            UseBuiltinResources(engine, job);
            InstallDesktopSdk(engine, options);
            job?.Start(engine);
            var timings = RunFrames(engine, options.FrameLimit);
            Console.WriteLine(timings.Summary());
            return 0;
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"pinwheel: {e.Message}");
            return 1;
        }
        finally
        {
            job?.Dispose();
            Startup.Shutdown();
        }
    }

    /// <summary>Opens the window on the main job or the demo scene; paced to the target frame rate unless a screenshot is wanted.</summary>
    static int RunWindow(AppOptions options, MainJob? job)
    {
        Backends.Raylib.RaylibWindow window;
        try
        {
            window = Backends.Raylib.RaylibWindow.Open(new Backends.Raylib.WindowOptions(options.Width, options.Height, job is null ? "Pinwheel (demo)" : "Pinwheel | " + job.Description)
            {
                Hidden = options.Screenshot != null,
            });
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"pinwheel: {e.Message}");
            return 1;
        }
        using (window)
        using (var engine = new Engine())
        {
            Platform.PlatformInfo.SetScreenSize(options.Width, options.Height);
            engine.AddSystem(new Input.InputSystem(new Backends.Raylib.RaylibInputSource()));
            engine.AddSystem(new Rendering.RenderSystem());
            engine.AddSystem(new Audio.AudioSystem(Backends.Raylib.Audio.RaylibAudioDevice.Open()));
            engine.AddSystem(new UI.EventSystem());
            Backends.Raylib.Text.SystemFonts.InstallDefault();
            UseBuiltinResources(engine, job);
            var sdk = InstallDesktopSdk(engine, options);
            NativeSdk.Desktop.SdkOverlayView.Install(sdk);
            var windowSystem = engine.AddSystem(new Backends.Raylib.RaylibWindowSystem(window));
            // Coming back to the window is the desktop's "app enters the foreground".
            windowSystem.FocusChanged += focused => { if (focused) sdk.AppWillEnterForeground(); };
            if (job is null) DemoScene.Build(options.DemoKeys);
            else job.Start(engine);
            var clock = Stopwatch.StartNew();
            double last = 0;
            for (int i = 0; i < options.FrameLimit && !engine.QuitRequested; i++)
            {
                if (options.Screenshot != null && i == options.FrameLimit - 1) windowSystem.RequestScreenshot(options.Screenshot);
                double now = clock.Elapsed.TotalSeconds;
                // A screenshot shows the same moment on every machine: 60 frames per second of game time.
                engine.Step(options.Screenshot != null ? 1.0 / 60 : now - last);
                last = now;
                int rate = engine.Time.TargetFrameRate;
                if (options.Screenshot == null && rate > 0)
                {
                    double wait = last + 1.0 / rate - clock.Elapsed.TotalSeconds;
                    if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
                }
            }
            if (windowSystem.ScreenshotFailure is { } failure)
            {
                Console.Error.WriteLine($"pinwheel: --screenshot {failure}");
                return 1;
            }
        }
        return 0;
    }

    /// <summary>Built-in resources ship in the "builtin" folder of the installation; the main job's are those of its content.</summary>
    static void UseBuiltinResources(Engine engine, MainJob? job)
    {
        var library = Content.ContentLibrary.Of(engine);
        library.Builtins = new Content.BuiltinResources(job?.Content.BuiltinFolder ?? Path.Combine(IO.Folders.ApplicationDataFolder, "builtin"), library);
    }

    /// <summary>
    /// The desktop stand-in answers the native SDK's calls in every mode, on and off "device"; the shell's hub is
    /// up from the start, so the native messages the stand-in sends have their receiver.
    /// </summary>
    static NativeSdk.Desktop.DesktopSdk InstallDesktopSdk(Engine engine, AppOptions options)
    {
        var settings = Startup.SdkSettings;
        // Someone at the window sees the pages the app opens; unattended runs only log their addresses.
        if (settings.Browser is null && options.Window && options.Screenshot is null) settings = settings with { Browser = "xdg-open" };
        var sdk = NativeSdk.Desktop.DesktopSdk.Install(engine, settings, IO.Folders.Current);
        _ = Shell.PluginManager.Instance;
        return sdk;
    }

    /// <summary>Steps the engine with real frame deltas, as fast as it goes, and times each frame.</summary>
    static FrameTimings RunFrames(Engine engine, int frames)
    {
        var timings = new FrameTimings(frames);
        var clock = Stopwatch.StartNew();
        double last = 0;
        for (int i = 0; i < frames && !engine.QuitRequested; i++)
        {
            double now = clock.Elapsed.TotalSeconds;
            engine.Step(now - last);
            last = now;
            timings.Add(clock.Elapsed.TotalSeconds - now);
        }
        return timings;
    }
}
