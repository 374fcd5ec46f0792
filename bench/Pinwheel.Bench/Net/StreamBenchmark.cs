using System.Diagnostics;
using Pinwheel.ContentServer;
using Pinwheel.Net;

namespace Pinwheel.Bench.Net;

/// <summary>
/// One 200 MB file from the local content server through a web request and a receive handler that writes each
/// chunk to a file, beside curl fetching the same file to a file in the same run. Frames run free (the transfer
/// sets the pace) and paced at 60 per second (as the app runs them); allocation shows the body is never held.
/// </summary>
public sealed class StreamBenchmark : IBenchmark
{
    private const long Size = 200_000_000;
    private const int HandlerBuffer = 262144;

    public string Name => "net-stream";
    public string Description => "200 MB through a web request's receive handler into a file, beside curl [runs=3]";

    public int Run(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 3;
        string root = Directory.CreateTempSubdirectory("pinwheel-bench-net-").FullName;
        try
        {
            string served = Directory.CreateDirectory(Path.Combine(root, "served")).FullName;
            WriteRandomFile(Path.Combine(served, "big.bin"));
            var server = StaticContentServer.StartAsync(new ContentServerOptions { Root = served }).GetAwaiter().GetResult();
            try
            {
                string url = new Uri(server.BaseUrl, "big.bin").ToString();
                string target = Path.Combine(root, "big.out");
                var curl = new List<double>();
                var free = new List<double>();
                var paced = new List<double>();
                long allocated = 0;
                for (int run = 0; run < runs; run++)
                {
                    curl.Add(Seconds(() => Curl(url, target)));
                    (double seconds, long bytes) = Ours(url, target, pacedAt60: false);
                    free.Add(seconds);
                    allocated = Math.Max(allocated, bytes);
                    paced.Add(Ours(url, target, pacedAt60: true).Seconds);
                }
                double curlRate = Rate(curl.Min()), freeRate = Rate(free.Min()), pacedRate = Rate(paced.Min());
                Console.WriteLine($"curl to a file:                    {curlRate,6:0} MB/s (best of {runs})");
                Console.WriteLine($"receive handler, frames run free:  {freeRate,6:0} MB/s, ratio to curl {freeRate / curlRate:0.00}");
                Console.WriteLine($"receive handler, 60 frames/s:      {pacedRate,6:0} MB/s, ratio to curl {pacedRate / curlRate:0.00} (at most {WebRequest.DefaultBufferLimit / 1e6:0.#} MB wait per frame)");
                Console.WriteLine($"managed allocation per transfer:   {allocated / 1e6,6:0.0} MB for a {Size / 1e6:0} MB body");
                return freeRate >= 0.9 * curlRate ? 0 : 1;
            }
            finally
            {
                server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            }
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static (double Seconds, long Allocated) Ours(string url, string target, bool pacedAt60)
    {
        using var host = new HeadlessHost(1.0 / 60);
        using var file = new FileStream(target, FileMode.Create, FileAccess.Write, FileShare.Read, 1, FileOptions.SequentialScan);
        long allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
        var clock = Stopwatch.StartNew();
        using (var request = new WebRequest(url, new FileWriter(file)))
        {
            request.SetRequestHeader("Accept-Encoding", "");
            request.Send();
            double nextFrame = 0;
            while (!request.IsDone)
            {
                if (pacedAt60)
                {
                    nextFrame += 1.0 / 60;
                    double wait = nextFrame - clock.Elapsed.TotalSeconds;
                    if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
                }
                else
                {
                    host.Engine.WaitForPostedWork(TimeSpan.FromMilliseconds(5));
                }
                host.Step();
            }
            if (request.Error != null || request.ReceivedBytes != Size)
                throw new InvalidOperationException($"transfer failed: {request.Error} after {request.ReceivedBytes} bytes");
        }
        double seconds = clock.Elapsed.TotalSeconds;
        return (seconds, GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore);
    }

    /// <summary>The smallest useful handler: each chunk straight to the file.</summary>
    private sealed class FileWriter(FileStream file) : ReceiveHandler(new byte[HandlerBuffer])
    {
        protected override bool OnData(byte[] data, int length)
        {
            file.Write(data, 0, length);
            return true;
        }
    }

    private static void WriteRandomFile(string path)
    {
        var block = new byte[1 << 20];
        new Random(11).NextBytes(block);
        using var file = File.Create(path);
        for (long written = 0; written < Size; written += block.Length)
            file.Write(block, 0, (int)Math.Min(block.Length, Size - written));
    }

    private static double Rate(double seconds) => Size / 1e6 / seconds;

    private static double Seconds(Action action)
    {
        var clock = Stopwatch.StartNew();
        action();
        return clock.Elapsed.TotalSeconds;
    }

    private static void Curl(string url, string target)
    {
        using var curl = Process.Start(new ProcessStartInfo("curl", ["-s", "-o", target, url]) { RedirectStandardError = true })!;
        curl.WaitForExit();
        if (curl.ExitCode != 0) throw new InvalidOperationException($"curl exited {curl.ExitCode}: {curl.StandardError.ReadToEnd()}");
    }
}
