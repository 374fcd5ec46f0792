/*
 * Measures three content paths and prints the figures: hashing many files, extracting a zip
 * archive, and building then loading an asset bundle. Run picks the parts by its first argument
 * and owns one temporary folder, which Md5 and Extraction share and which goes away in the finally
 * block. Those two write seeded files, then give SideBySide one delegate for our side and one for
 * the peer tool, or null when the tool is missing. Each delegate returns payload megabytes divided
 * by the time Seconds took. Bundle works on a byte array, has no peer, and reports medians from
 * the local Median.
 */
using System.Diagnostics;
using Pinwheel.Content;
using Pinwheel.IO;

namespace Pinwheel.Bench.Content;

/// <summary>
/// Content costs the update check and the loads pay: MD5 of many package files beside md5sum, extraction of a
/// package archive beside unzip (both in alternating rounds), and writing, opening and loading a bundle of many text assets (the shape of a script bundle).
/// </summary>
public sealed class ContentBenchmark : IBenchmark
{
    public string Name => "content";
    public string Description => "MD5 of 2,000 files beside md5sum; extraction of a 2,000-file archive beside unzip; bundle of 2,000 scripts: write, open, load all [md5|unzip|bundle]";

    public int Run(string[] args)
    {
        var which = args.Length > 0 ? args[0] : "all";
        string root = Directory.CreateTempSubdirectory("pinwheel-bench-content-").FullName;
        try
        {
            if (which is "all" or "md5") Md5(root);
            if (which is "all" or "unzip") Extraction(root);
            if (which is "all" or "bundle") Bundle();
        }
        finally
        {
            Directory.Delete(root, true);
        }
        return 0;
    }

    static void Md5(string root)
    {
        // The fixed seed gives the same sizes and bytes on each run, so figures from different
        // runs can be compared.
        var random = new Random(1);
        var files = new List<string>();
        long bytes = 0;
        for (int i = 0; i < 2000; i++)
        {
            // The upper bound is exclusive, so sizes run from 1,024 to 262,143 bytes. The mean is
            // about 131.6 KB, which makes the set about 263 MB.
            var data = new byte[random.Next(1024, 256 * 1024)];
            random.NextBytes(data);
            string path = Path.Combine(root, $"f{i:D4}.bin");
            File.WriteAllBytes(path, data);
            files.Add(path);
            bytes += data.Length;
        }
        double mb = bytes / 1e6;
        Console.WriteLine($"{files.Count} files, {mb:F0} MB from the page cache, 5 rounds, order swapped each round");
        // All the names go to a single md5sum process, so its figure includes one process start,
        // not 2,000. They are relative to root, which keeps the command line short.
        Func<double?>? md5sum = Peers.Tool("md5sum") == null ? null : () => mb / Seconds(() =>
        {
            var info = new ProcessStartInfo("md5sum") { RedirectStandardOutput = true, WorkingDirectory = root };
            foreach (var f in files) info.ArgumentList.Add(Path.GetFileName(f));
            using var p = Process.Start(info)!;
            // Output is drained before the wait. 2,000 lines of 44 bytes are 88,000 bytes, more
            // than the usual 64 KiB pipe holds, so waiting first could leave md5sum blocked on its
            // write.
            p.StandardOutput.ReadToEnd();
            p.WaitForExit();
        });
        SideBySide.Measure("ContentDigest.OfFile, one thread", "MB/s", true, 5,
            () => mb / Seconds(() => { foreach (var f in files) ContentDigest.OfFile(f); }), md5sum, "md5sum").Print();
    }

    /// <summary>A package archive of 2,000 files (compressible text and incompressible data) extracted to a fresh folder.</summary>
    static void Extraction(string root)
    {
        // The archive is made from a folder of its own because root may already hold the files Md5
        // wrote.
        string source = Directory.CreateDirectory(Path.Combine(root, "zip-source")).FullName;
        var random = new Random(4);
        long bytes = 0;
        for (int i = 0; i < 2000; i++)
        {
            var data = new byte[random.Next(1024, 128 * 1024)];
            // Even files are random bytes and odd ones repeat a line of text. The 24 in the index
            // is the length of that line with its newline, so the two must change together.
            if (i % 2 == 0) random.NextBytes(data);
            else for (int k = 0; k < data.Length; k++) data[k] = (byte)"local x = 1 -- pinwheel\n"[k % 24];
            // Spreads the files over 20 folders of 100. File 43, for example, becomes
            // d03/f0043.bin and holds text, as 43 is odd.
            string path = Path.Combine(source, $"d{i % 20:D2}", $"f{i:D4}.bin");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, data);
            bytes += data.Length;
        }
        // Lies beside the source folder, not in it, so the archive does not take itself in.
        string archive = Path.Combine(root, "package.zip");
        System.IO.Compression.ZipFile.CreateFromDirectory(source, archive);
        double mb = bytes / 1e6;
        string target = Path.Combine(root, "zip-out");
        // Both sides extract to the same target, so each clears it first. The call stays outside
        // Seconds, so deleting the previous round's 2,000 files is not counted.
        void Fresh() { if (Directory.Exists(target)) Directory.Delete(target, true); }
        Console.WriteLine($"one archive of 2,000 files, {mb:F0} MB extracted ({new FileInfo(archive).Length / 1e6:F0} MB packed), into a fresh folder each time; 5 rounds");
        SideBySide.Measure("ZipExtractor.Extract", "MB/s", true, 5,
            () =>
            {
                Fresh();
                double s = Seconds(() =>
                {
                    var result = ZipExtractor.Extract(archive, target);
                    // Throwing ends the benchmark, so a partial extraction never becomes a rate.
                    if (!result.Succeeded) throw new InvalidOperationException("extraction failed: " + result.Error);
                });
                return mb / s;
            },
            Peers.Tool("unzip") == null ? null : () =>
            {
                Fresh();
                return mb / Seconds(() =>
                {
                    // With -o unzip overwrites without asking, so it cannot stop at a prompt, and
                    // -q leaves out the line per file.
                    using var p = Process.Start(new ProcessStartInfo("unzip", ["-q", "-o", archive, "-d", target]) { RedirectStandardOutput = true })!;
                    p.StandardOutput.ReadToEnd();
                    p.WaitForExit();
                    if (p.ExitCode != 0) throw new InvalidOperationException($"unzip exited {p.ExitCode}");
                });
            }, "unzip").Print();
    }

    /// <summary>
    /// Times a single call with no warm-up. Set-up that should not count has to happen before the
    /// call.
    /// </summary>
    static double Seconds(Action work)
    {
        var watch = Stopwatch.StartNew();
        work();
        return watch.Elapsed.TotalSeconds;
    }

    static void Bundle()
    {
        var script = new byte[4096];
        new Random(2).NextBytes(script);
        // Each write run replaces this array and the open runs read the last one, so the write
        // measurement must come first.
        byte[] data = [];
        double write = Median(5, () =>
        {
            // A new writer per run keeps the bundle at 2,000 assets; a shared one would be given
            // the same names again.
            var writer = new AssetBundleWriter("lua/lua_bench.unity3d");
            for (int i = 0; i < 2000; i++) writer.Add($"Script{i:D4}.lua.bytes", AssetTypeNames.Text, "", script);
            data = writer.ToBytes();
        });
        double openAndLoad = Median(5, () =>
        {
            var bundle = AssetBundle.Open(data, new ContentLibrary());
            foreach (var name in bundle.AssetNames) bundle.LoadAsset<TextAsset>(name);
            bundle.Unload(true);
        });
        Console.WriteLine($"bundle write: {write * 1000:F1} ms for 2,000 assets of 4 KiB ({data.Length / 1e6:F1} MB)");
        // The value is in seconds for the whole bundle. At 0.01 s this prints 10.0 ms and 5.0 µs
        // per asset; the 2000 must match the loop above.
        Console.WriteLine($"bundle open and load all: {openAndLoad * 1000:F1} ms ({openAndLoad / 2000 * 1e6:F1} µs per asset)");
    }

    /// <summary>
    /// Sorts the times and takes the one at index runs / 2, the third of five. A slow first run,
    /// with its JIT cost, therefore does not set the figure. It needs at least one run.
    /// </summary>
    static double Median(int runs, Action work)
    {
        var times = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            var watch = Stopwatch.StartNew();
            work();
            times.Add(watch.Elapsed.TotalSeconds);
        }
        times.Sort();
        return times[runs / 2];
    }
}
