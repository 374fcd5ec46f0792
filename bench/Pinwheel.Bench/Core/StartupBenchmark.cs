using System.Diagnostics;
using System.Globalization;

namespace Pinwheel.Bench.Core;

/// <summary>
/// Start to first frame and peak memory, each process beside LÖVE's in alternating rounds. The app is the main job as
/// ./run starts it (its Release publish, the project's content checked, its content server inside, the launch page's
/// first frame), run for one frame; LÖVE is bench/peers/love_first_frame (a picture, a line of text, one frame). Each
/// clock runs from Process.Start to the program's "first frame" line, and on to its exit. Warm: from the page cache.
/// Cold: before each run the files it mapped in a warm run and its own folders are dropped from the page cache
/// (posix_fadvise; pages that other processes keep mapped stay). Peak memory: the demo scene and 20,000 sprites
/// beside love_sprites, by the peak resident set of each process. Run under xvfb-run. Arguments: [rounds=5].
/// </summary>
public sealed class StartupBenchmark : IBenchmark
{
    const string FirstFrameLine = "first frame";

    public string Name => "startup";
    public string Description => "start to first frame, warm and cold, and peak memory (demo scene, 20,000 sprites) beside LÖVE (needs xvfb-run)";

    public int Run(string[] args)
    {
        int rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 5;
        string? app = PublishedApp.Ensure();
        if (app == null) return 1;
        string? love = Peers.LoveProgram("love_first_frame");
        string? sprites = Peers.LoveProgram("love_sprites");
        string? time = Peers.Tool("time");
        string harness = Path.Combine(AppContext.BaseDirectory, "Pinwheel.Bench.dll");
        string data = Directory.CreateTempSubdirectory("pinwheel-startup-bench-").FullName;
        try
        {
            string[] ours = [app, "--frames", "1", "--data", data];
            // The first start builds the content when it changed and unpacks the shipped content: neither is a warm start.
            var oursWarm = ProgramRun.Time("dotnet", ours, FirstFrameLine, readMaps: true);
            var loveWarm = love == null ? null : ProgramRun.Time("love", [love], FirstFrameLine, readMaps: true);
            oursWarm = ProgramRun.Time("dotnet", ours, FirstFrameLine, readMaps: true);
            string root = Peers.RepositoryRoot!;
            string[] oursFiles = [.. oursWarm.MappedFiles, Path.GetDirectoryName(app)!, Path.Combine(root, ".artifacts", "content", "builtin"),
                Path.Combine(root, ".artifacts", "content", "packaged-assets"), data];
            string[] loveFiles = loveWarm == null ? [] : [.. loveWarm.MappedFiles, love!];

            Console.WriteLine($"{rounds} rounds, order swapped each round; ours: the main job as ./run starts it ({Path.GetRelativePath(root, app)}); "
                + "LÖVE: love_first_frame; cold: each program's files dropped from the page cache before it starts");
            var warm = Alternate(rounds, () => ProgramRun.Time("dotnet", ours, FirstFrameLine),
                love == null ? null : () => ProgramRun.Time("love", [love], FirstFrameLine));
            var cold = Alternate(rounds, () => { PageCache.Evict(oursFiles); return ProgramRun.Time("dotnet", ours, FirstFrameLine); },
                love == null ? null : () => { PageCache.Evict(loveFiles); return ProgramRun.Time("love", [love], FirstFrameLine); });
            PageCache.Evict(oursFiles);
            PageCache.Evict(loveFiles);
            Console.WriteLine($"after the drop (pages other processes map stay): ours {PageCache.Resident(oursFiles) ?? "-"}, LÖVE {PageCache.Resident(loveFiles) ?? "-"}");
            Figure("start to first frame, warm", warm, r => r.LineMilliseconds).Print();
            Figure("start to first frame, cold", cold, r => r.LineMilliseconds).Print();
            Figure("start to exit after 1 frame, warm", warm, r => r.ExitMilliseconds).Print();
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
        if (time == null) return 1;
        Func<double?>? LoveMemory(params string[] a) => sprites == null ? null : () => PeakMegabytes("love", [sprites, .. a]);
        SideBySide.Measure("peak memory, demo scene 120 frames", "MB", false, rounds,
            () => PeakMegabytes("dotnet", [app, "--demo", "--frames", "120"]), LoveMemory("draw", "1", "120", "5"), "LÖVE, 1 sprite").Print();
        SideBySide.Measure("peak memory, 20,000 sprites", "MB", false, rounds,
            () => PeakMegabytes("dotnet", [harness, "sprites", "60", "2", "20000", "1", "1", "ours"]),
            LoveMemory("static", "20000", "60", "2"), "LÖVE static batch").Print();
        return 0;
    }

    /// <summary>Each round runs both, the order swapped each round.</summary>
    static (List<ProgramRun> Ours, List<ProgramRun> Peer) Alternate(int rounds, Func<ProgramRun> ours, Func<ProgramRun>? peer)
    {
        var (o, p) = (new List<ProgramRun>(), new List<ProgramRun>());
        for (int round = 0; round < Math.Max(rounds, SideBySide.DefaultRounds); round++)
        {
            if (round % 2 == 0) o.Add(ours());
            if (peer != null) p.Add(peer());
            if (round % 2 == 1) o.Add(ours());
        }
        return (o, p);
    }

    static Comparison Figure(string name, (List<ProgramRun> Ours, List<ProgramRun> Peer) runs, Func<ProgramRun, double?> figure) =>
        new(name, "ms", false, "LÖVE",
            runs.Ours.Select(figure).OfType<double>().ToArray(), runs.Peer.Select(figure).OfType<double>().ToArray());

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
