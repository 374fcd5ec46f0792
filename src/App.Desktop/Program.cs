using System.Diagnostics;

namespace Pinwheel.App.Desktop;

/// <summary>The desktop app. For now it runs the engine headless on an empty scene and prints frame timings.</summary>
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
        using var engine = new Engine();
        var timings = RunFrames(engine, options.Frames);
        Console.WriteLine(timings.Summary());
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
        usage: pinwheel [--frames N]
          --frames N    run N frames and stop (default 600), then print frame timings
          -h, --help    this text
        """;

    public int Frames { get; init; } = 600;
    public bool ShowHelp { get; init; }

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
