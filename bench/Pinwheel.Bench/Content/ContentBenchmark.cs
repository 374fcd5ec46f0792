using System.Diagnostics;
using Pinwheel.Content;

namespace Pinwheel.Bench.Content;

/// <summary>
/// Content costs the update check and the loads pay: MD5 of many package files beside md5sum in the same run,
/// and writing, opening and loading a bundle of many text assets (the shape of a script bundle).
/// </summary>
public sealed class ContentBenchmark : IBenchmark
{
    public string Name => "content";
    public string Description => "MD5 of 2,000 files of 1-256 KiB beside md5sum; bundle of 2,000 scripts: write, open, load all [md5|bundle]";

    public int Run(string[] args)
    {
        var which = args.Length > 0 ? args[0] : "all";
        string root = Directory.CreateTempSubdirectory("pinwheel-bench-content-").FullName;
        try
        {
            if (which is "all" or "md5") Md5(root);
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
        var random = new Random(1);
        var files = new List<string>();
        long bytes = 0;
        for (int i = 0; i < 2000; i++)
        {
            var data = new byte[random.Next(1024, 256 * 1024)];
            random.NextBytes(data);
            string path = Path.Combine(root, $"f{i:D4}.bin");
            File.WriteAllBytes(path, data);
            files.Add(path);
            bytes += data.Length;
        }
        double mb = bytes / 1e6;
        var ours = Median(5, () => { foreach (var f in files) ContentDigest.OfFile(f); });
        Console.WriteLine($"md5 ours:    {mb / ours:F0} MB/s ({files.Count} files, {mb:F0} MB, median of 5: {ours * 1000:F0} ms)");
        var peer = Median(5, () =>
        {
            var info = new ProcessStartInfo("md5sum") { RedirectStandardOutput = true, WorkingDirectory = root };
            foreach (var f in files) info.ArgumentList.Add(Path.GetFileName(f));
            using var p = Process.Start(info)!;
            p.StandardOutput.ReadToEnd();
            p.WaitForExit();
        });
        Console.WriteLine($"md5 md5sum:  {mb / peer:F0} MB/s (median of 5: {peer * 1000:F0} ms)");
    }

    static void Bundle()
    {
        var script = new byte[4096];
        new Random(2).NextBytes(script);
        byte[] data = [];
        double write = Median(5, () =>
        {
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
        Console.WriteLine($"bundle open and load all: {openAndLoad * 1000:F1} ms ({openAndLoad / 2000 * 1e6:F1} µs per asset)");
    }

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
