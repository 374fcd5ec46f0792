/*
 * Measures download throughput of our engine beside curl, on the same files, from our own content
 * server and then from nginx when it is available. Run writes the files under a temporary root,
 * starts the servers, and calls Batch for the sets of files and BigFile for the single large one.
 * Both give SideBySide a local function for our side, which steps a HeadlessHost until the
 * transfer ends, and one that runs curl to its exit. RunPaced holds the frames to 60 per second,
 * while RunFree steps them as work arrives. Both servers are disposed before the folder they serve
 * is deleted.
 */
using System.Diagnostics;
using Pinwheel.ContentServer;
using Pinwheel.Shell;

namespace Pinwheel.Bench.Download;

/// <summary>The download engine against curl, on the same files from the same server (ours, then nginx), in alternating rounds.</summary>
public sealed class DownloadBenchmark : IBenchmark
{
    public string Name => "download";
    public string Description => "batches of small and 2 MB files, one 200 MB stream, 4 ranged blocks; each beside curl, from our server and nginx [small|large|stream|ranged|all] [rounds=3]";

    public int Run(string[] args)
    {
        var which = args.Length > 0 ? args[0] : "all";
        int rounds = args.Length > 1 && int.TryParse(args[1], out int r) ? r : SideBySide.DefaultRounds;
        // The process id keeps the folders of two benchmarks running at once apart.
        string root = Path.Combine(Path.GetTempPath(), $"pinwheel-bench-download-{Environment.ProcessId}");
        Directory.CreateDirectory(root);
        try
        {
            var served = Directory.CreateDirectory(Path.Combine(root, "served")).FullName;
            // Null marks a set that was not asked for, and the loop below skips it.
            var smallFiles = which is "all" or "small" ? WriteFiles(served, "small", 1000, 1024, 64 * 1024) : null;
            var largeFiles = which is "all" or "large" ? WriteFiles(served, "large", 100, 2_000_000, 2_000_000) : null;
            if (which is "all" or "stream" or "ranged") WriteBigFile(Path.Combine(served, "big.bin"));
            var server = StaticContentServer.StartAsync(new ContentServerOptions { Root = served }).GetAwaiter().GetResult();
            // May be null, in which case its base address is null too and the loop passes over
            // nginx.
            using var nginx = NginxServer.Start(served);
            bool curl = Peers.Tool("curl") != null;
            Console.WriteLine($"MB/s, ours beside curl on the same files from the same server, {rounds} rounds, order swapped each round");
            try
            {
                foreach (var (name, baseUrl) in new[] { ("our server", server.BaseUrl), ("nginx", nginx?.BaseUrl) })
                {
                    if (baseUrl == null) continue;
                    if (smallFiles != null) Batch(baseUrl, name, root, smallFiles, rounds, curl);
                    if (largeFiles != null) Batch(baseUrl, name, root, largeFiles, rounds, curl);
                    if (which is "all" or "stream" or "ranged") BigFile(baseUrl, name, root, which, rounds, curl);
                }
            }
            finally
            {
                // Runs before the outer finally deletes the served folder; nginx is disposed
                // between the two, on leaving the outer try block.
                server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            }
        }
        finally
        {
            Directory.Delete(root, true);
        }
        return 0;
    }

    /// <summary>
    /// Files holds paths relative to the served folder, with forward slashes, so one string builds
    /// both the address and the output path. Bytes is their total size, the numerator of each rate.
    /// </summary>
    sealed record FileSet(string Name, string[] Files, long Bytes);

    static FileSet WriteFiles(string served, string name, int count, int minSize, int maxSize)
    {
        var random = new Random(7);
        long total = 0;
        var files = new List<string>();
        for (int i = 0; i < count; i++)
        {
            // Next excludes its upper bound, hence the + 1. With both sizes at 2,000,000 it can
            // only return 2,000,000, so the large set is exactly 200 MB.
            var bytes = new byte[random.Next(minSize, maxSize + 1)];
            random.NextBytes(bytes);
            var rel = $"{name}/f{i:0000}.bin";
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(served, rel))!);
            File.WriteAllBytes(Path.Combine(served, rel), bytes);
            files.Add(rel);
            total += bytes.Length;
        }
        return new FileSet(name, files.ToArray(), total);
    }

    static void Batch(Uri baseUrl, string serverName, string root, FileSet set, int rounds, bool curl)
    {
        int count = set.Files.Length;
        var config = Path.Combine(root, $"curl-{set.Name}.cfg");
        var curlOut = Path.Combine(root, "curl-" + set.Name);
        // Each file gives a url line and then its output line, as curl matches them up in order.
        // The path keeps the set's folder, such as curl-small/small/f0000.bin, which --create-dirs
        // makes.
        File.WriteAllLines(config, set.Files.SelectMany(f => new[] { $"url = \"{new Uri(baseUrl, f)}\"", $"output = \"{Path.Combine(curlOut, f)}\"" }));
        double? Curl()
        {
            if (Directory.Exists(curlOut)) Directory.Delete(curlOut, true);
            // The class name is needed here because the local function hides the static method of
            // the same name.
            return set.Bytes / 1e6 / Time(() => DownloadBenchmark.Curl($"--parallel --parallel-max 10 --create-dirs -s -K {config}"));
        }
        foreach (bool paced in new[] { true, false })
        {
            var outFolder = Path.Combine(root, $"out-{set.Name}");
            // Written by each run of Ours and read after the measurement, so the line printed
            // below shows the frame rate of our last round only.
            double fps = 0;
            double? Ours()
            {
                // Clears the last round's files, and those of the paced pass, before the clock
                // starts.
                if (Directory.Exists(outFolder)) Directory.Delete(outFolder, true);
                using var host = new HeadlessHost();
                var clock = Stopwatch.StartNew();
                var assets = set.Files.Select(f => new DownloadSingleFiles.Asset(new Uri(baseUrl, f).ToString(), Path.Combine(outFolder, f))).ToArray();
                // Either callback ends the loop below, which has no other way out.
                bool done = false;
                DownloadSingleFiles.Instance.LoadGroup(assets, _ => done = true, _ => done = true, null);
                var (_, frames, _) = paced ? RunPaced(host, () => done) : RunFree(host, () => done);
                double s = clock.Elapsed.TotalSeconds;
                fps = frames / s;
                return set.Bytes / 1e6 / s;
            }
            SideBySide.Measure($"{set.Name} x{count}, {(paced ? "60 fps" : "frames free")}, {serverName}", "MB/s", true, rounds,
                Ours, curl ? Curl : null, "curl --parallel-max 10").Print();
            // The cap is 60 times the mean file size. For the large set that is 60 × 2 MB = 120.0
            // MB/s, and for the small one only about 2 MB/s.
            if (paced) Console.WriteLine($"    at 60 fps one new transfer per frame caps this at 60 files/s ({60.0 * set.Bytes / count / 1e6:0.0} MB/s for these files)");
            else Console.WriteLine($"    frames ran at {fps:0} fps; at 60 fps the cap is {60.0 * set.Bytes / count / 1e6:0.0} MB/s");
        }
    }

    /// <summary>
    /// Repeats one random 1 MiB block and cuts the last write to fit: 190 full blocks make
    /// 199,229,440 bytes, and the 191st adds the remaining 770,560.
    /// </summary>
    static void WriteBigFile(string path)
    {
        using var fs = File.Create(path);
        var block = new byte[1 << 20];
        new Random(3).NextBytes(block);
        for (long written = 0; written < BigSize; written += block.Length) fs.Write(block, 0, (int)Math.Min(block.Length, BigSize - written));
    }

    /// <summary>
    /// Sets the file's length, the size given to our requests and the numerator of the rates, so
    /// all three stay equal.
    /// </summary>
    const int BigSize = 200_000_000;

    static void BigFile(Uri baseUrl, string serverName, string root, string which, int rounds, bool curl)
    {
        var url = new Uri(baseUrl, "big.bin").ToString();
        var target = Path.Combine(root, "big.out");
        double? Curl() => BigSize / 1e6 / Time(() => DownloadBenchmark.Curl($"-s -o {target} {url}"));
        // Takes a factory because each round needs a new request, created once the host exists and
        // the clock runs. The request is disposed before the host, in reverse order of
        // declaration. An error gives null instead of a rate.
        double? Ours(Func<BaseCustomWebRequest> start)
        {
            using var host = new HeadlessHost();
            var clock = Stopwatch.StartNew();
            using BaseCustomWebRequest download = start();
            RunFree(host, download);
            double s = clock.Elapsed.TotalSeconds;
            if (download.IsError) { Console.WriteLine($"    ERROR: {download.GetType().Name} failed"); return null; }
            return BigSize / 1e6 / s;
        }
        if (which is "all" or "stream")
            SideBySide.Measure($"200 MB stream, {serverName}", "MB/s", true, rounds,
                () => Ours(() => new SingleStreamingWebRequest(url, target, BigSize)), curl ? Curl : null, "curl").Print();
        if (which is "all" or "ranged")
            SideBySide.Measure($"200 MB in 4 ranged blocks, {serverName}", "MB/s", true, rounds,
                () => Ours(() => new MultiWebrequest(url, target, BigSize, 4)), curl ? Curl : null, "curl (one stream)").Print();
    }

    /// <summary>Frames at 60 per second, as the app runs them.</summary>
    static (double Seconds, int Frames, double MedianFrameMs) RunPaced(HeadlessHost host, Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        var work = new List<double>();
        // The due time of the next frame, counted from the start and not from the last frame, so
        // lateness is made up. If the first frame takes 20 ms there is no sleep; if the second
        // ends at 22 ms, the loop sleeps about 11.3 ms, until 33.3 ms.
        double next = 0;
        while (!done())
        {
            double t0 = clock.Elapsed.TotalSeconds;
            host.Step(1.0 / 60);
            // Holds the time spent in Step alone, without the sleep.
            work.Add((clock.Elapsed.TotalSeconds - t0) * 1000);
            next += 1.0 / 60;
            double sleep = next - clock.Elapsed.TotalSeconds;
            if (sleep > 0) Thread.Sleep(TimeSpan.FromSeconds(sleep));
        }
        work.Sort();
        // Needs at least one frame, so done must still be false on entry.
        return (clock.Elapsed.TotalSeconds, work.Count, work[work.Count / 2]);
    }

    /// <summary>Frames as fast as deliveries come: the transfer, not the frame rate, sets the pace.</summary>
    static (double Seconds, int Frames, double MedianFrameMs) RunFree(HeadlessHost host, WaitCondition download) =>
        RunFree(host, () => !download.KeepWaiting);

    static (double Seconds, int Frames, double MedianFrameMs) RunFree(HeadlessHost host, Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        var work = new List<double>();
        while (!done())
        {
            // Waits briefly for posted work so that the loop does not spin while nothing arrives.
            // The wait lies before t0, so it counts towards the total but not towards the frame's
            // own time.
            host.Engine.WaitForPostedWork(TimeSpan.FromMilliseconds(1));
            double t0 = clock.Elapsed.TotalSeconds;
            // The host is told 1/60 s per step whatever the real time, so engine time and clock
            // time drift apart here.
            host.Step(1.0 / 60);
            work.Add((clock.Elapsed.TotalSeconds - t0) * 1000);
        }
        work.Sort();
        return (clock.Elapsed.TotalSeconds, work.Count, work[work.Count / 2]);
    }

    /// <summary>
    /// For curl this covers the whole life of the process, its start and exit included.
    /// </summary>
    static double Time(Action a)
    {
        var sw = Stopwatch.StartNew();
        a();
        return sw.Elapsed.TotalSeconds;
    }

    internal static void Curl(string arguments)
    {
        using var p = Process.Start(new ProcessStartInfo("curl", arguments) { RedirectStandardError = true, UseShellExecute = false })!;
        p.WaitForExit();
        // A failed exit is printed, not thrown, so the remaining measurements still run.
        if (p.ExitCode != 0) Console.WriteLine($"curl exited {p.ExitCode}: {p.StandardError.ReadToEnd()}");
    }
}
