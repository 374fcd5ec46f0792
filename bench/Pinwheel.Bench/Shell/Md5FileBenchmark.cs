/*
 * Writes a seeded set of random files to a temporary folder, checks that Util.md5file and md5sum
 * agree on the digests, then reports the speed of both in megabytes per second. Run drives it:
 * WriteFiles gives the paths and the byte total, Time turns a piece of work into seconds, and
 * SideBySide.Measure calls the delegates for its rounds. The paths must keep one order throughout,
 * since digests are compared by position.
 */
using System.Diagnostics;
using Pinwheel.Shell;

namespace Pinwheel.Bench.Shell;

/// <summary>
/// The update check's digests: Util.md5file and Util.md5files over 2,000 files of 1-256 KiB, beside md5sum (one
/// process over the same files) in alternating rounds. Files are read once before timing, so both hash from the page cache.
/// </summary>
public sealed class Md5FileBenchmark : IBenchmark
{
    public string Name => "md5file";
    public string Description => "Util.md5file (one thread) and Util.md5files (all cores) over 2,000 files of 1-256 KiB beside md5sum [files] [rounds]";

    public int Run(string[] args)
    {
        int count = args.Length > 0 ? int.Parse(args[0]) : 2000;
        int runs = args.Length > 1 ? int.Parse(args[1]) : 5;
        string root = Directory.CreateTempSubdirectory("pinwheel-bench-md5file-").FullName;
        try
        {
            var (files, bytes) = WriteFiles(root, count);
            double mb = bytes / 1e6;
            var digests = files.Select(Util.md5file).ToArray(); // warm up: JIT, page cache
            string[] peerDigests = RunMd5sum(root, files);
            if (!digests.SequenceEqual(peerDigests))
            {
                Console.Error.WriteLine("md5file: digests differ from md5sum's");
                return 1;
            }
            Console.WriteLine($"{files.Count} files, {mb:F0} MB from the page cache; md5sum is one process over all files; {runs} rounds, order swapped each round");
            Func<double?>? md5sum = Peers.Tool("md5sum") == null ? null : () => mb / Time(() => RunMd5sum(root, files));
            SideBySide.Measure("Util.md5file, one thread", "MB/s", true, runs,
                () => mb / Time(() => { foreach (var f in files) Util.md5file(f); }), md5sum, "md5sum").Print();
            SideBySide.Measure($"Util.md5files, {Environment.ProcessorCount} cores", "MB/s", true, runs,
                () => mb / Time(() => AwaitAll(files)), md5sum, "md5sum").Print();
            return 0;
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    static (List<string> Files, long Bytes) WriteFiles(string root, int count)
    {
        var random = new Random(7);
        var files = new List<string>(count);
        long bytes = 0;
        for (int i = 0; i < count; i++)
        {
            // The upper bound of Next is exclusive, so the + 1 lets a file reach the full 256 KiB.
            var data = new byte[random.Next(1024, 256 * 1024 + 1)];
            random.NextBytes(data);
            string path = Path.Combine(root, $"f{i:D4}.bin");
            File.WriteAllBytes(path, data);
            files.Add(path);
            bytes += data.Length;
        }
        return (files, bytes);
    }

    static string[] RunMd5sum(string root, List<string> files)
    {
        var info = new ProcessStartInfo("md5sum") { RedirectStandardOutput = true, WorkingDirectory = root };
        // Bare names are enough because the working directory is root, and their order sets the
        // order of the digests in the output.
        foreach (var f in files) info.ArgumentList.Add(Path.GetFileName(f));
        using var process = Process.Start(info) ?? throw new InvalidOperationException("md5sum cannot be started");
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        // A line begins with the digest as 32 hex characters, followed by the file name; the cut
        // leaves what md5file's result is compared with.
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line => line[..32]).ToArray();
    }

    static double Time(Action work)
    {
        var watch = Stopwatch.StartNew();
        work();
        return watch.Elapsed.TotalSeconds;
    }

    /// <summary>
    /// Blocks until the job that md5files hands back stops asking to wait, so that Time covers the
    /// hashing and not just its start. Yielding between polls offers the core to other threads.
    /// </summary>
    static void AwaitAll(List<string> files)
    {
        var job = Util.md5files(files);
        while (job.KeepWaiting) Thread.Yield();
    }
}
