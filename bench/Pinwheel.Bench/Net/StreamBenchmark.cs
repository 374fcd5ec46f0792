/*
 * Fills a temporary directory with one file of random bytes, serves it, and times its way to disk
 * through a web request and through curl. Run starts the servers and hands pairs of delegates to
 * SideBySide.Measure; one side goes through Ours, the other through Curl, and Rate turns their
 * seconds into MB/s. Both sides write the same target file, so transfers have to run one after
 * another. Without nginx or curl, only the comparisons that need them drop out.
 */
using System.Diagnostics;
using Pinwheel.ContentServer;
using Pinwheel.Net;

namespace Pinwheel.Bench.Net;

/// <summary>
/// One 200 MB file from the local content server through a web request and a receive handler that writes each
/// chunk to a file, beside curl fetching the same file to a file, in alternating rounds, from our content server and
/// from nginx. Frames run free (the transfer
/// sets the pace) and paced at 60 per second (as the app runs them); allocation shows the body is never held.
/// </summary>
public sealed class StreamBenchmark : IBenchmark
{
    /// <summary>
    /// Shared by the file writer, the completeness check in Ours and Rate, so the three stay in
    /// step when it changes.
    /// </summary>
    private const long Size = 200_000_000;
    private const int HandlerBuffer = 262144;

    public string Name => "net-stream";
    public string Description => "200 MB through a web request's receive handler into a file, beside curl, from our server and nginx [rounds=3]";

    public int Run(string[] args)
    {
        // A missing or unparsable argument falls back to the default instead of throwing.
        int rounds = args.Length > 0 && int.TryParse(args[0], out int n) ? n : SideBySide.DefaultRounds;
        string root = Directory.CreateTempSubdirectory("pinwheel-bench-net-").FullName;
        try
        {
            string served = Directory.CreateDirectory(Path.Combine(root, "served")).FullName;
            WriteRandomFile(Path.Combine(served, "big.bin"));
            var server = StaticContentServer.StartAsync(new ContentServerOptions { Root = served }).GetAwaiter().GetResult();
            // May be null, which using accepts; the nginx comparisons below are then skipped.
            using var nginx = NginxServer.Start(served);
            try
            {
                string target = Path.Combine(root, "big.out");
                string ourServer = new Uri(server.BaseUrl, "big.bin").ToString();
                string? nginxUrl = nginx == null ? null : new Uri(nginx.BaseUrl, "big.bin").ToString();
                // Holds the largest figure of all our transfers, free and paced, because OursAt
                // keeps the maximum; curl's runs leave it alone.
                long allocated = 0;
                double? OursAt(string url, bool paced)
                {
                    var (seconds, bytes) = Ours(url, target, paced);
                    allocated = Math.Max(allocated, bytes);
                    return Rate(seconds);
                }
                double? CurlAt(string? url) => url == null ? null : Rate(Seconds(() => Curl(url, target)));
                bool curlFound = Peers.Tool("curl") != null;
                Console.WriteLine($"MB/s of one {Size / 1e6:0} MB file to a file (both sides open and write their file inside their clock); {rounds} rounds, order swapped each round");
                var free = SideBySide.Measure("handler, frames free, our server", "MB/s", true, rounds,
                    () => OursAt(ourServer, false), curlFound ? () => CurlAt(ourServer) : null, "curl, our server").Print();
                if (nginxUrl != null)
                    SideBySide.Measure("handler, frames free, nginx", "MB/s", true, rounds,
                        () => OursAt(nginxUrl, false), curlFound ? () => CurlAt(nginxUrl) : null, "curl, nginx").Print();
                SideBySide.Measure("handler, 60 frames/s, our server", "MB/s", true, rounds,
                    () => OursAt(ourServer, true), curlFound ? () => CurlAt(ourServer) : null, "curl, our server").Print();
                Console.WriteLine($"    (at 60 frames/s at most {WebRequest.DefaultBufferLimit / 1e6:0.#} MB waits per frame)");
                if (nginxUrl != null && curlFound)
                    SideBySide.Measure("curl from our content server", "MB/s", true, rounds,
                        () => CurlAt(ourServer), () => CurlAt(nginxUrl), "curl from nginx").Print();
                Console.WriteLine($"managed allocation per transfer: {allocated / 1e6:0.0} MB for a {Size / 1e6:0} MB body (all threads)");
                // Only the free-running comparison with curl on our server decides the exit code.
                // A ratio of 0.85 returns 1; without curl there is no peer to compare with and the
                // result is 0.
                return free.HasPeer && free.Ratio < 0.9 ? 1 : 0;
            }
            finally
            {
                // The server stops first, then nginx is disposed as its scope ends, and only then
                // does the outer finally delete the directory they serve from.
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
        // Counts allocations on all threads, so work the transfer does off this thread is
        // included. The host is created before this point and stays out of both figures.
        long allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
        var clock = Stopwatch.StartNew();
        // Opened (and so truncated) inside the clock: curl pays for that inside its own.
        using (var file = new FileStream(target, FileMode.Create, FileAccess.Write, FileShare.Read, 1, FileOptions.SequentialScan))
        using (var request = new WebRequest(url, new FileWriter(file)))
        {
            request.SetRequestHeader("Accept-Encoding", "");
            request.Send();
            double nextFrame = 0;
            while (!request.IsDone)
            {
                if (pacedAt60)
                {
                    // Deadlines add up from the clock's start (16.7 ms, 33.3 ms, 50 ms), so sleep
                    // errors don't accumulate. If the 50 ms frame comes up at 60 ms, the wait is
                    // negative and it runs at once; the next still aims for 66.7 ms.
                    nextFrame += 1.0 / 60;
                    double wait = nextFrame - clock.Elapsed.TotalSeconds;
                    if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
                }
                else
                {
                    // Waiting for posted work, with a 5 ms limit, keeps the unpaced loop from
                    // spinning while no data is there.
                    host.Engine.WaitForPostedWork(TimeSpan.FromMilliseconds(5));
                }
                host.Step();
            }
            // The byte count is checked as well as the error, so a short body can't pass for a
            // fast transfer.
            if (request.Error != null || request.ReceivedBytes != Size)
                throw new InvalidOperationException($"transfer failed: {request.Error} after {request.ReceivedBytes} bytes");
        }
        // Read after the using blocks have closed the request and the file, so closing counts in
        // our time as it does in curl's.
        double seconds = clock.Elapsed.TotalSeconds;
        return (seconds, GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore);
    }

    /// <summary>The smallest useful handler: each chunk straight to the file.</summary>
    private sealed class FileWriter(FileStream file) : ReceiveHandler(new byte[HandlerBuffer])
    {
        protected override bool OnData(byte[] data, int length)
        {
            // The stream was opened with a buffer size of 1, which turns off FileStream's own
            // buffering, so each chunk goes to the operating system without another copy. Only the
            // first length bytes belong to this chunk.
            file.Write(data, 0, length);
            return true;
        }
    }

    private static void WriteRandomFile(string path)
    {
        // One 1 MiB block, seeded so its bytes repeat from run to run, is written over and over.
        // 190 whole blocks make 199,229,440 bytes, and Math.Min cuts the last write to the
        // remaining 770,560.
        var block = new byte[1 << 20];
        new Random(11).NextBytes(block);
        using var file = File.Create(path);
        for (long written = 0; written < Size; written += block.Length)
            file.Write(block, 0, (int)Math.Min(block.Length, Size - written));
    }

    /// <summary>
    /// Decimal megabytes: 200 MB in 0.5 s gives 400.
    /// </summary>
    private static double Rate(double seconds) => Size / 1e6 / seconds;

    private static double Seconds(Action action)
    {
        var clock = Stopwatch.StartNew();
        action();
        return clock.Elapsed.TotalSeconds;
    }

    /// <summary>
    /// The caller's clock covers all of this, so starting the process counts in curl's time. A
    /// nonzero exit throws, so no rate is reported for it.
    /// </summary>
    private static void Curl(string url, string target)
    {
        using var curl = Process.Start(new ProcessStartInfo("curl", ["-s", "-o", target, url]) { RedirectStandardError = true })!;
        curl.WaitForExit();
        if (curl.ExitCode != 0) throw new InvalidOperationException($"curl exited {curl.ExitCode}: {curl.StandardError.ReadToEnd()}");
    }
}
