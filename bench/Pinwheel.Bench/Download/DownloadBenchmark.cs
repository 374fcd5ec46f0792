using System.Diagnostics;
using Pinwheel.ContentServer;
using Pinwheel.Shell;

namespace Pinwheel.Bench.Download;

/// <summary>The download engine against curl, on the same files from the same local server in the same run.</summary>
public sealed class DownloadBenchmark : IBenchmark
{
    public string Name => "download";
    public string Description => "batch of small files, batch of 2 MB files, one 200 MB stream, 4 ranged blocks; each beside curl [small|large|stream|ranged]";

    public int Run(string[] args)
    {
        var which = args.Length > 0 ? args[0] : "all";
        string root = Path.Combine(Path.GetTempPath(), $"pinwheel-bench-download-{Environment.ProcessId}");
        Directory.CreateDirectory(root);
        try
        {
            var served = Path.Combine(root, "served");
            var server = StaticContentServer.StartAsync(new ContentServerOptions { Root = Directory.CreateDirectory(served).FullName }).GetAwaiter().GetResult();
            try
            {
                if (which is "all" or "small") Batch(server, served, root, "small", 1000, 1024, 64 * 1024);
                if (which is "all" or "large") Batch(server, served, root, "large", 100, 2_000_000, 2_000_000);
                if (which is "all" or "stream" or "ranged") BigFile(server, served, root, which);
            }
            finally
            {
                server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            }
        }
        finally
        {
            Directory.Delete(root, true);
        }
        return 0;
    }

    static void Batch(StaticContentServer server, string served, string root, string name, int count, int minSize, int maxSize)
    {
        var random = new Random(7);
        long total = 0;
        var files = new List<string>();
        for (int i = 0; i < count; i++)
        {
            var bytes = new byte[random.Next(minSize, maxSize + 1)];
            random.NextBytes(bytes);
            var rel = $"{name}/f{i:0000}.bin";
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(served, rel))!);
            File.WriteAllBytes(Path.Combine(served, rel), bytes);
            files.Add(rel);
            total += bytes.Length;
        }
        double seconds = 0;
        foreach (bool paced in new[] { true, false })
        {
            var outFolder = Path.Combine(root, $"out-{name}-{paced}");
            using var host = new HeadlessHost();
            var assets = files.Select(f => new DownloadSingleFiles.Asset(new Uri(server.BaseUrl, f).ToString(), Path.Combine(outFolder, f))).ToArray();
            bool done = false;
            DownloadSingleFiles.Instance.LoadGroup(assets, _ => done = true, _ => done = true, null);
            var (s, frames, frameMs) = paced ? RunPaced(host, () => done) : RunFree(host, () => done);
            if (paced) seconds = s;
            double fps = frames / s;
            Console.WriteLine($"{name}: {count} files, {total / 1e6:0.0} MB through DownloadSingleFiles, frames {(paced ? "paced at 60 fps" : $"free-running ({fps:0} fps)")}: {s:0.00} s, {count / s:0} files/s, {count / (double)frames:0.00} files/frame, {total / 1e6 / s:0.0} MB/s, median frame work {frameMs:0.00} ms");
        }

        var curlOut = Path.Combine(root, "curl-" + name);
        Directory.CreateDirectory(curlOut);
        var config = Path.Combine(root, $"curl-{name}.cfg");
        File.WriteAllLines(config, files.SelectMany(f => new[] { $"url = \"{new Uri(server.BaseUrl, f)}\"", $"output = \"{Path.Combine(curlOut, f)}\"" }));
        double curl = Time(() => Curl($"--parallel --parallel-max 10 --create-dirs -s -K {config}"));
        Console.WriteLine($"{name}: curl --parallel --parallel-max 10: {curl:0.00} s, {count / curl:0} files/s, {total / 1e6 / curl:0.0} MB/s; ratio at 60 fps (ours/curl, MB/s): {curl / seconds:0.00} (one new transfer per frame caps this at 60 files/s)");
    }

    static void BigFile(StaticContentServer server, string served, string root, string which)
    {
        const int size = 200_000_000;
        var path = Path.Combine(served, "big.bin");
        using (var fs = File.Create(path))
        {
            var block = new byte[1 << 20];
            new Random(3).NextBytes(block);
            for (long written = 0; written < size; written += block.Length) fs.Write(block, 0, (int)Math.Min(block.Length, size - written));
        }
        var url = new Uri(server.BaseUrl, "big.bin").ToString();
        var target = Path.Combine(root, "big.out");
        double curl = Time(() => Curl($"-s -o {target} {url}"));
        Console.WriteLine($"200 MB: curl to a file: {size / 1e6 / curl:0} MB/s");
        if (which is "all" or "stream")
        {
            using var host = new HeadlessHost();
            BaseCustomWebRequest download = new SingleStreamingWebRequest(url, target, size);
            var (seconds, _, frameMs) = RunFree(host, download);
            Console.WriteLine($"200 MB: SingleStreamingWebRequest: {size / 1e6 / seconds:0} MB/s, median frame {frameMs:0.00} ms; ratio to curl {curl / seconds:0.00}{(download.IsError ? " (ERROR)" : "")}");
            download.Dispose();
        }
        if (which is "all" or "ranged")
        {
            using var host = new HeadlessHost();
            BaseCustomWebRequest download = new MultiWebrequest(url, target, size, 4);
            var (seconds, _, frameMs) = RunFree(host, download);
            Console.WriteLine($"200 MB: MultiWebrequest, 4 blocks: {size / 1e6 / seconds:0} MB/s, median frame {frameMs:0.00} ms; ratio to curl {curl / seconds:0.00}{(download.IsError ? " (ERROR)" : "")}");
            download.Dispose();
        }
    }

    /// <summary>Frames at 60 per second, as the app runs them.</summary>
    static (double Seconds, int Frames, double MedianFrameMs) RunPaced(HeadlessHost host, Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        var work = new List<double>();
        double next = 0;
        while (!done())
        {
            double t0 = clock.Elapsed.TotalSeconds;
            host.Step(1.0 / 60);
            work.Add((clock.Elapsed.TotalSeconds - t0) * 1000);
            next += 1.0 / 60;
            double sleep = next - clock.Elapsed.TotalSeconds;
            if (sleep > 0) Thread.Sleep(TimeSpan.FromSeconds(sleep));
        }
        work.Sort();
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
            host.Engine.WaitForPostedWork(TimeSpan.FromMilliseconds(1));
            double t0 = clock.Elapsed.TotalSeconds;
            host.Step(1.0 / 60);
            work.Add((clock.Elapsed.TotalSeconds - t0) * 1000);
        }
        work.Sort();
        return (clock.Elapsed.TotalSeconds, work.Count, work[work.Count / 2]);
    }

    static double Time(Action a)
    {
        var sw = Stopwatch.StartNew();
        a();
        return sw.Elapsed.TotalSeconds;
    }

    static void Curl(string arguments)
    {
        using var p = Process.Start(new ProcessStartInfo("curl", arguments) { RedirectStandardError = true, UseShellExecute = false })!;
        p.WaitForExit();
        if (p.ExitCode != 0) Console.WriteLine($"curl exited {p.ExitCode}: {p.StandardError.ReadToEnd()}");
    }
}
