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
        StartupTimeline.Mark("Main entered");
        Log.InstallUnhandledExceptionHandlers();
        if (args.Length > 0 && args[0] == ContentTestRunner.Command) return ContentTestRunner.Run(args[1..], Console.Out);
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
            string? SetUp()
            {
                StartupTimeline.Mark("set-up: main job, options, folders, log");
                var configured = options;
                if (!options.Demo)
                {
                    job = MainJob.Prepare(options, ContentTool.Progress.ForConsole());
                    configured = job.Apply(options);
                    StartupTimeline.Mark("main job prepared: content check and server started");
                }
                if (!Startup.TryConfigure(configured, out string refused, job is null ? null : job.UseServer, job?.PackagedAssetsBuilt)) return refused;
                job?.LogStart();
                StartupTimeline.Mark("set-up done");
                if (options.Window) job?.PrepareFirstSceneMeanwhile();
                return null;
            }
            // Opening the window and its GL context is the longest step of the start and the first thing the main
            // thread does: the main job (whose content check and server go on on workers of their own), the options,
            // folders and log are set up on a worker meanwhile, and the app waits for them once the window is open.
            var settingUp = options.Window ? Task.Run(SetUp) : Task.FromResult(SetUp());
            // What the set-up refused (null: nothing); its own failures (no content, an unwritable log) come out as they are.
            string? Refusal() => settingUp.GetAwaiter().GetResult();
            DesktopApp? app;
            try
            {
                app = DesktopApp.TryStart(options, () => Refusal() is null, () => job);
            }
            catch (InvalidOperationException e)
            {
                // A refused option (or missing content) is the first thing to say, also where no window could open.
                string? refused = Refusal();
                Console.Error.WriteLine($"pinwheel: {refused ?? e.Message}");
                return refused is null ? 1 : 2;
            }
            if (app is null)
            {
                Console.Error.WriteLine($"pinwheel: {Refusal()}");
                return 2;
            }
            using (app)
            {
                if (app.WindowSystem is { } window) return RunWindow(app.Engine, window, options);
                Console.WriteLine(RunFrames(app.Engine, options.FrameLimit).Summary());
            }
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

    /// <summary>Runs the window's frames; paced to the target frame rate unless a screenshot is wanted.</summary>
    static int RunWindow(Engine engine, Backends.Raylib.RaylibWindowSystem windowSystem, AppOptions options)
    {
        var clock = Stopwatch.StartNew();
        double last = 0;
        for (int i = 0; i < options.FrameLimit && !engine.QuitRequested; i++)
        {
            if (options.Screenshot != null && i == options.FrameLimit - 1) windowSystem.RequestScreenshot(options.Screenshot);
            double now = clock.Elapsed.TotalSeconds;
            // A screenshot shows the same moment on every machine: 60 frames per second of game time.
            engine.Step(options.Screenshot != null ? 1.0 / 60 : now - last);
            if (i == 0) LogFirstFrame();
            last = now;
            int rate = engine.Time.TargetFrameRate;
            if (options.Screenshot == null && rate > 0)
            {
                double wait = last + 1.0 / rate - clock.Elapsed.TotalSeconds;
                if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
            }
            if (windowSystem.ScreenshotFailure is { } failure)
            {
                Console.Error.WriteLine($"pinwheel: --screenshot {failure}");
                return 1;
            }
        }
        return 0;
    }

    /// <summary>How long the start took, up to the first frame shown (the start-up benchmark waits for this line).</summary>
    static void LogFirstFrame()
    {
        StartupTimeline.Mark("first frame swapped");
        using var process = Process.GetCurrentProcess();
        Log.Message(Startup.LogCategory, $"first frame {(DateTime.Now - process.StartTime).TotalMilliseconds:0} ms after the process started");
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
            if (i == 0) LogFirstFrame();
            last = now;
            timings.Add(clock.Elapsed.TotalSeconds - now);
        }
        return timings;
    }
}
