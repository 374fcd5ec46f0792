using System.Diagnostics;

namespace Pinwheel.App.Desktop;

/// <summary>
/// The desktop app. Headless by default (frame timings of an empty scene); with --window it opens the
/// window on a demo scene, and with --screenshot it saves the last of its frames as PNG.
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
        if (options.Window) return RunWindow(options);
        using var engine = new Engine();
        var timings = RunFrames(engine, options.Frames);
        Console.WriteLine(timings.Summary());
        return 0;
    }

    /// <summary>Opens the window on the demo scene; paced to the target frame rate unless a screenshot is wanted.</summary>
    static int RunWindow(AppOptions options)
    {
        Backends.Raylib.RaylibWindow window;
        try
        {
            window = Backends.Raylib.RaylibWindow.Open(new Backends.Raylib.WindowOptions(options.Width, options.Height, "Pinwheel")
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
            engine.AddSystem(new Input.InputSystem(new Backends.Raylib.RaylibInputSource()));
            engine.AddSystem(new Rendering.RenderSystem());
            var windowSystem = engine.AddSystem(new Backends.Raylib.RaylibWindowSystem(window));
            DemoScene.Build();
            var clock = Stopwatch.StartNew();
            double last = 0;
            for (int i = 0; i < options.Frames && !engine.QuitRequested; i++)
            {
                if (options.Screenshot != null && i == options.Frames - 1) windowSystem.RequestScreenshot(options.Screenshot);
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
        }
        return 0;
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

/// <summary>The command line of the app.</summary>
public sealed record AppOptions
{
    public const string Usage = """
        usage: pinwheel [--frames N] [--window [--size WxH]] [--screenshot FILE]
          --frames N         run N frames and stop (default 600; headless it then prints frame timings)
          --window           open the window on the demo scene (until closed or N frames ran)
          --size WxH         window size in pixels (default 1280x720)
          --screenshot FILE  open the window hidden, run N frames, save the last one as PNG
          -h, --help         this text
        """;

    public int Frames { get; init; } = 600;
    public bool ShowHelp { get; init; }
    public bool Window { get; init; }
    public string? Screenshot { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    public static bool TryParse(string[] args, out AppOptions options, out string error)
    {
        options = new AppOptions();
        error = "";
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "-h" or "--help":
                    options = options with { ShowHelp = true };
                    break;
                case "--frames":
                    if (i + 1 >= args.Length || !int.TryParse(args[++i], out int n) || n < 1)
                    {
                        error = "--frames needs a whole number of frames >= 1";
                        return false;
                    }
                    options = options with { Frames = n };
                    break;
                case "--window":
                    options = options with { Window = true };
                    break;
                case "--screenshot":
                    if (i + 1 >= args.Length || args[i + 1].StartsWith("--"))
                    {
                        error = "--screenshot needs a file name";
                        return false;
                    }
                    options = options with { Window = true, Screenshot = args[++i] };
                    break;
                case "--size":
                    var parts = i + 1 < args.Length ? args[++i].Split('x') : [];
                    if (parts.Length != 2 || !int.TryParse(parts[0], out int w) || !int.TryParse(parts[1], out int h) || w < 1 || h < 1)
                    {
                        error = "--size needs WIDTHxHEIGHT in pixels, such as 1280x720";
                        return false;
                    }
                    options = options with { Width = w, Height = h };
                    break;
                default:
                    error = $"unknown argument '{args[i]}'";
                    return false;
            }
        }
        return true;
    }
}

/// <summary>Durations of frames, summarised as the app prints them.</summary>
public sealed class FrameTimings(int capacity)
{
    readonly List<double> _seconds = new(capacity);

    public int Count => _seconds.Count;

    public void Add(double seconds) => _seconds.Add(seconds);

    public string Summary()
    {
        if (_seconds.Count == 0) return "frames: 0";
        var sorted = _seconds.Order().ToArray();
        double Ms(double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))] * 1000;
        return $"frames: {sorted.Length}  frame ms: min {sorted[0] * 1000:0.000}  median {Ms(0.5):0.000}  p99 {Ms(0.99):0.000}  max {sorted[^1] * 1000:0.000}  total {_seconds.Sum():0.000} s";
    }
}
