using System.Diagnostics;
using System.Globalization;

namespace Pinwheel.Bench.Core;

/// <summary>
/// Start to first frame and peak memory, each process beside LÖVE's in alternating rounds: the desktop app run
/// for one frame (process start to exit, window included) beside love_sprites drawing one sprite; the app's demo
/// scene and 20,000 sprites (this harness, ours alone) beside love_sprites, by the peak resident set of each process.
/// Warm only: both run from the page cache (dropping it needs more rights than a benchmark should have).
/// Run under xvfb-run. Arguments: [rounds=5].
/// </summary>
public sealed class StartupBenchmark : IBenchmark
{
    public string Name => "startup";
    public string Description => "start to first frame and peak memory (demo scene, 20,000 sprites) beside LÖVE (needs xvfb-run)";

    public int Run(string[] args)
    {
        int rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 5;
        string? app = AppExecutable();
        if (app == null)
        {
            Console.WriteLine("!!! the desktop app's build was not found beside the harness's; build it in Release first");
            return 1;
        }
        string? love = Peers.LoveProgram("love_sprites");
        string? time = Peers.Tool("time");
        string harness = Path.Combine(AppContext.BaseDirectory, "Pinwheel.Bench.dll");
        Func<double?>? Love(params string[] a) => love == null ? null : () => Run("love", [love, .. a]).Seconds * 1000;
        Func<double?>? LoveMemory(params string[] a) => love == null || time == null ? null : () => PeakMegabytes("love", [love, .. a]);

        Run(app, ["--frames", "1"]); // warm the page cache and the first-run work alike for both
        if (love != null) Run("love", [love, "draw", "1", "1", "0"]);
        Console.WriteLine($"warm, {rounds} rounds, order swapped each round; LÖVE's program also draws its 10 warm-up frames");
        SideBySide.Measure("start to first frame (to exit)", "ms", false, rounds,
            () => Run(app, ["--frames", "1"]).Seconds * 1000, Love("draw", "1", "1", "0"), "LÖVE, 1 sprite").Print();
        if (time == null) return 1;
        SideBySide.Measure("peak memory, demo scene 120 frames", "MB", false, rounds,
            () => PeakMegabytes(app, ["--frames", "120"]), LoveMemory("draw", "1", "120", "5"), "LÖVE, 1 sprite").Print();
        SideBySide.Measure("peak memory, 20,000 sprites", "MB", false, rounds,
            () => PeakMegabytes("dotnet", [harness, "sprites", "60", "2", "20000", "1", "1", "ours"]),
            LoveMemory("static", "20000", "60", "2"), "LÖVE static batch").Print();
        return 0;
    }

    static string? AppExecutable()
    {
        if (Peers.RepositoryRoot is not { } root) return null;
        string configuration = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Debug{Path.DirectorySeparatorChar}") ? "Debug" : "Release";
        string path = Path.Combine(root, "src", "App.Desktop", "bin", configuration, "net10.0", "pinwheel");
        return File.Exists(path) ? path : null;
    }

    static (double Seconds, string Output) Run(string file, string[] arguments)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(info)!;
        var error = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        double seconds = clock.Elapsed.TotalSeconds;
        if (process.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(file)} exited {process.ExitCode}: {error.Result.Trim()}");
        return (seconds, output + error.Result);
    }

    /// <summary>The process's peak resident set in MB, as GNU time reports it.</summary>
    static double? PeakMegabytes(string file, string[] arguments)
    {
        var (_, output) = Run("time", ["-f", "PEAK_KB %M", file, .. arguments]);
        var line = output.Split('\n').LastOrDefault(l => l.StartsWith("PEAK_KB ", StringComparison.Ordinal));
        return line == null ? null : double.Parse(line[8..], CultureInfo.InvariantCulture) / 1024;
    }
}
