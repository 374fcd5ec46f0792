using System.Diagnostics;
using System.Globalization;

namespace Pinwheel.Bench.Startup;

/// <summary>
/// The time from process start to the game's entry point and the peak memory at that moment: the app's main job
/// (headless, its content server inside, the project's content) until Lua's "Main" runs, on a first start that
/// unpacks the shipped content and on a warm second start; beside LÖVE starting an empty game until its love.load
/// runs. Rounds alternate between the three; each clock runs from Process.Start to the entry point's line on
/// standard output, and the peak resident memory (VmHWM) is read at that line.
/// </summary>
public sealed class LaunchBenchmark : IBenchmark
{
    const string MainLine = "Main.lua: Main";
    const string LoveLine = "love.load";
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    public string Name => "launch";
    public string Description => "process start to Lua's Main (first start with extraction, warm second start) and peak memory, beside LÖVE's love.load; [rounds] (LÖVE needs a display: run under xvfb-run)";

    public int Run(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], out int r) && r > 0 ? r : 5;
        // The app as ./run starts it.
        if (PublishedApp.Ensure() is not { } app) return 1;
        string root = Directory.CreateTempSubdirectory("pinwheel-startup-bench-").FullName;
        try
        {
            string love = Path.Combine(root, "love-empty");
            Directory.CreateDirectory(love);
            File.WriteAllText(Path.Combine(love, "main.lua"), $"function love.load() io.write('{LoveLine}\\n') io.flush() love.event.quit() end\n");
            // The first run builds the content when it changed; that build is not start-up.
            Measure(app, ["--headless", "--frames", "2000000000", "--data", Path.Combine(root, "warm-up")], MainLine);

            var first = new List<Sample>();
            var warm = new List<Sample>();
            var peer = new List<Sample>();
            for (int i = 0; i < rounds; i++)
            {
                string data = Path.Combine(root, "data" + i);
                string[] ours = ["--headless", "--frames", "2000000000", "--data", data];
                first.Add(Measure(app, ours, MainLine));
                peer.Add(Measure("love", [love], LoveLine));
                warm.Add(Measure(app, ours, MainLine));
            }
            Console.WriteLine($"{"start",-34} {"median ms",10} {"min ms",8} {"peak MB",8}");
            Print("pinwheel first start (extraction)", first);
            Print("pinwheel warm second start", warm);
            Print("LÖVE empty game (love.load)", peer);
            return first.Concat(warm).All(s => s.Milliseconds is not null) ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    sealed record Sample(double? Milliseconds, double? PeakMegabytes, string? Problem);

    static void Print(string what, List<Sample> samples)
    {
        var times = samples.Where(s => s.Milliseconds is not null).Select(s => s.Milliseconds!.Value).Order().ToList();
        var peaks = samples.Where(s => s.PeakMegabytes is not null).Select(s => s.PeakMegabytes!.Value).Order().ToList();
        if (times.Count == 0)
        {
            Console.WriteLine($"{what,-34} {samples.FirstOrDefault()?.Problem ?? "no figures"}");
            return;
        }
        string peak = peaks.Count == 0 ? "-" : peaks[peaks.Count / 2].ToString("0.0", CultureInfo.InvariantCulture);
        Console.WriteLine($"{what,-34} {times[times.Count / 2],10:0.0} {times[0],8:0.0} {peak,8}");
    }

    /// <summary>Starts the program and times it to the first line that starts with <paramref name="line"/>; then it is ended.</summary>
    static Sample Measure(string program, string[] arguments, string line)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        var reached = new TaskCompletionSource<double>(TaskCreationOptions.RunContinuationsAsynchronously);
        double? peak = null;
        var clock = new Stopwatch();
        Process process;
        try
        {
            clock.Start();
            process = Process.Start(info)!;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return new Sample(null, null, $"no {program}");
        }
        using (process)
        {
            process.OutputDataReceived += (_, e) =>
            {
                if (e.Data is null || reached.Task.IsCompleted || !e.Data.Contains(line, StringComparison.Ordinal)) return;
                double ms = clock.Elapsed.TotalMilliseconds;
                peak = PeakMegabytes(process.Id);
                reached.TrySetResult(ms);
            };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            bool done = reached.Task.Wait(Patience) || process.HasExited && reached.Task.IsCompleted;
            if (!process.HasExited)
            {
                try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            }
            process.WaitForExit();
            return done ? new Sample(reached.Task.Result, peak, null) : new Sample(null, null, $"{program} never printed \"{line}\"");
        }
    }

    /// <summary>The peak resident set of a running process (VmHWM), or null when it is gone or the system has no /proc.</summary>
    static double? PeakMegabytes(int pid)
    {
        try
        {
            foreach (var row in File.ReadLines($"/proc/{pid}/status"))
                if (row.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return double.Parse(row[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024;
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return null;
    }
}
