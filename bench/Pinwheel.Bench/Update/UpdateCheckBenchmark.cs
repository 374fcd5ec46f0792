/*
 * Times the updater's check of an installation that is already up to date, with md5sum as the
 * peer. Run writes random files, serves their list from a local content server and points the
 * process-wide settings at both, which has to happen before any pass starts. Measure then runs the
 * two sides in rounds, and OnePass drives one check by stepping a headless engine until the
 * updater reports that there is nothing to update. Those settings are static, so Run changes them
 * again in its finally block before it deletes the temporary folder.
 */
using System.Diagnostics;
using Pinwheel.Content;
using Pinwheel.ContentServer;
using Pinwheel.IO;
using Pinwheel.Platform;
using Pinwheel.Shell;

namespace Pinwheel.Bench.Update;

/// <summary>
/// The update check of an incremental pass: the server's list of 2,000 files (about 250 MB) compared with the
/// installed copies, every one hashed, nothing changed: the pass's throughput beside <c>md5sum -c</c> over the same
/// files in alternating rounds, and the longest frame while it runs.
/// </summary>
public sealed class UpdateCheckBenchmark : IBenchmark
{
    const int Files = 2000;
    const int Runs = 5;  // rounds

    public string Name => "update";
    public string Description => "update check (list compare, MD5 of every installed file) over 2,000 files, ~250 MB, beside md5sum -c; its longest frame";

    public int Run(string[] args)
    {
        // Paths below are joined with "/", so backslashes from the system are replaced once here.
        string root = Directory.CreateTempSubdirectory("pinwheel-bench-update-").FullName.Replace('\\', '/');
        var layout = new FolderLayout(root + "/data", root + "/assets", root + "/cache", root);
        var previousDeployment = DeploymentSettings.Current;
        try
        {
            Folders.Use(layout);
            PlatformInfo.Kind = PlatformKind.Desktop;
            // The one list text goes to the server, to the data folder and, reformatted, to
            // md5sum, so all three agree and the updater finds nothing changed.
            var (list, bytes) = WriteInstalledFiles(layout.DataFolder);
            string served = root + "/served";
            // The desktop updates from the iOS server tree, hence "ios" here although the platform
            // is set to Desktop.
            Directory.CreateDirectory(served + "/ios/production/1");
            File.WriteAllText(served + "/ios/production/1/mainapp.txt", list);
            File.WriteAllText(served + "/ios/production/1/mainapp.zip.txt", "");
            File.WriteAllText(layout.DataFolder + "/mainapp.txt", list);
            // A line md5sum can check is the digest, two spaces and the path. The paths are
            // relative to the data folder, so Md5sumCheck has to run there.
            File.WriteAllText(root + "/md5sum.txt", string.Concat(FileList.Parse(list).Select(e => $"{e.Digest}  {e.Path}\n")));

            var server = StaticContentServer.StartAsync(new ContentServerOptions { Root = served }).GetAwaiter().GetResult();
            try
            {
                // The address is known only once the server has started, so this cannot move above
                // StartAsync.
                DeploymentSettings.Current = new DeploymentSettings { ContentDeliveryUrl = server.BaseUrl.ToString() };
                AppConst.SetConfig("""{"wrapVersion": 1, "resVersion": 1}""");
                AppConst.UpdateMode = true;
                AppConst.DebugMode = false;
                Measure(layout.DataFolder, root, bytes);
            }
            finally
            {
                // The server stops before the outer finally deletes the folder it serves.
                server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            }
        }
        finally
        {
            AppConst.UpdateMode = false;
            AppConst.DebugMode = true;
            DeploymentSettings.Current = previousDeployment;
            Directory.Delete(root, recursive: true);
        }
        return 0;
    }

    /// <summary>
    /// The fixed seed repeats the same sizes and bytes on every run. Sizes go from 1,024 to 262,143
    /// bytes, about 131.6 kB on average, so 2,000 files come to roughly 263 million bytes. File 37
    /// lands in folder17/file0037.bin.
    /// </summary>
    static (string List, long Bytes) WriteInstalledFiles(string data)
    {
        var random = new Random(11);
        var entries = new List<FileListEntry>();
        long bytes = 0;
        for (int i = 0; i < Files; i++)
        {
            var content = new byte[random.Next(1024, 256 * 1024)];
            random.NextBytes(content);
            string path = $"mainapp/folder{i % 20:D2}/file{i:D4}.bin";
            Directory.CreateDirectory(Path.GetDirectoryName(data + "/" + path)!);
            File.WriteAllBytes(data + "/" + path, content);
            entries.Add(new FileListEntry(path, ContentDigest.OfBytes(content)));
            bytes += content.Length;
        }
        return (FileList.Format(entries), bytes);
    }

    static void Measure(string data, string root, long bytes)
    {
        double mb = bytes / 1e6;
        var frames = new List<double>();
        OnePass(); // warm up: JIT, page cache
        Console.WriteLine($"{Files} files, {mb:F0} MB, nothing changed; ours is the whole pass (server probe, list fetch, digests on all cores), {Runs} rounds, order swapped each round");
        // Each of our rounds turns seconds into throughput (250 MB in 0.5 s is 500 MB/s) and also
        // stores its slowest frame in milliseconds. The peer is null when md5sum is not found.
        SideBySide.Measure("update check", "MB/s", true, Runs,
            () =>
            {
                var (slowest, pass) = OnePass();
                frames.Add(slowest * 1000);
                return mb / pass;
            },
            Peers.Tool("md5sum") == null ? null : () => mb / Md5sumCheck(data, root + "/md5sum.txt"), "md5sum -c").Print();
        Console.WriteLine($"    longest frame while it ran: median {SideBySide.Format(SideBySide.Median(frames))} ms, worst {SideBySide.Format(frames.Max())} ms (aim: under 20 ms)");
    }

    /// <returns>The frame that read the list and hashed the files, and the whole pass, in seconds.</returns>
    static (double Check, double Pass) OnePass()
    {
        // Log lines on the console would add their own cost to the pass and mix with the printed
        // figures.
        Log.ConsoleEnabled = false;
        using var host = new HeadlessHost();
        var updater = AppUpdateAndDownloader.Instance;
        bool done = false;
        updater.OnNoUpdate = () => done = true;
        // A failed check throws instead of ending the loop, so it cannot pass for a fast round.
        updater.OnFail = _ => throw new InvalidOperationException("the update check failed");
        var pass = Stopwatch.StartNew();
        updater.UpdateGame("mainapp", -1);
        double slowest = 0;
        while (!done)
        {
            // Waits at most 1 ms for posted work, before the frame's clock starts: idle time
            // counts towards the pass but not towards the longest frame.
            host.Engine.WaitForPostedWork(TimeSpan.FromMilliseconds(1));
            var frame = Stopwatch.StartNew();
            host.Step();
            slowest = Math.Max(slowest, frame.Elapsed.TotalSeconds);
        }
        double total = pass.Elapsed.TotalSeconds;
        Log.ConsoleEnabled = true;
        return (slowest, total);
    }

    static double Md5sumCheck(string data, string sums)
    {
        var info = new ProcessStartInfo("md5sum", ["-c", "--quiet", sums]) { WorkingDirectory = data, RedirectStandardOutput = true };
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(info)!;
        // Reading to the end comes before WaitForExit, because a child that fills the pipe would
        // block while this side waits for it.
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        // A nonzero exit code would make the time meaningless, so it throws rather than return a
        // figure.
        if (process.ExitCode != 0) throw new InvalidOperationException("md5sum -c found a mismatch");
        return watch.Elapsed.TotalSeconds;
    }

}
