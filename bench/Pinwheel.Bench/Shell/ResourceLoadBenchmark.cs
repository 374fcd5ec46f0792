/*
 * Generates an atlas and a set of separate PNGs in a temporary folder, then times how long it
 * takes to load each kind while frames keep running. Run opens one window for the whole benchmark
 * and, in each round, calls MeasureOurs and, if FindPeer found the script, RunLove, first for the
 * atlas and then for the PNGs. Both return Figures, so a row can print them side by side. The
 * memory figure depends on order: collect garbage, reset the peak, read the baseline, load, then
 * read the peak.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Pinwheel.Backends.Raylib;
using Pinwheel.IO;
using Pinwheel.Rendering;
using Pinwheel.Shell;

namespace Pinwheel.Bench.Shell;

/// <summary>
/// The resource manager loading 500 sprites from one XML atlas and 200 separate PNGs (read, decoded, uploaded to the
/// GPU, sprites made) while the window keeps stepping frames: total time, the longest frame, and the growth of the
/// peak resident memory; beside LÖVE loading the same files (<c>love.graphics.newImage</c>, quads for the atlas) in
/// the same run, in alternating rounds. Run under xvfb-run. Arguments: [rounds=3].
/// </summary>
public sealed class ResourceLoadBenchmark : IBenchmark
{
    /// <summary>
    /// The grid gives 25 * 20 = 500 sprites in a picture of 25 * 32 = 800 by 20 * 32 = 640 pixels.
    /// MeasureOurs checks the loaded sprite count against the same constants, so the files and the
    /// check change together.
    /// </summary>
    const int PngCount = 200, AtlasColumns = 25, AtlasRows = 20, Cell = 32, PngSize = 128;

    public string Name => "resources";
    public string Description => "500 atlas sprites and 200 PNGs through the resource manager: time, longest frame, peak memory, beside LÖVE (needs xvfb-run)";

    public int Run(string[] args)
    {
        int rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3;
        string root = Directory.CreateTempSubdirectory("pinwheel-bench-res-").FullName;
        try
        {
            string assets = Path.Combine(root, "assets");
            WriteFiles(assets);
            var layout = new FolderLayout(Path.Combine(root, "data"), assets, Path.Combine(root, "cache"), root);
            string? peer = FindPeer();
            if (peer is null) Console.WriteLine("LÖVE peer not found (bench/peers/love_images above the working folder); ours only");
            RaylibWindow window;
            // One window serves all the rounds, so opening it is in no figure. If it cannot be
            // opened, the benchmark ends with code 1, and the outer finally still removes the
            // folder.
            try { window = RaylibWindow.Open(new WindowOptions(320, 240, "resources") { Resizable = false }); }
            catch (InvalidOperationException e)
            {
                Console.Error.WriteLine($"resources: {e.Message}");
                return 1;
            }
            // The disposal lines at the end of each round are not part of the figures.
            Log.ConsoleEnabled = false;
            Console.WriteLine($"{"round",5} {"what",-18} {"ours ms",9} {"longest frame",14} {"peak +MB",9} {"LÖVE ms",9} {"LÖVE frame",11} {"LÖVE peak +MB",14}");
            using (window)
            {
                // One round unmeasured, so the JIT has compiled the paths before the clock runs.
                MeasureOurs(window, layout, atlas: true);
                MeasureOurs(window, layout, atlas: false);
                for (int round = 1; round <= rounds; round++)
                    foreach (bool atlas in new[] { true, false })
                    {
                        var ours = MeasureOurs(window, layout, atlas);
                        var love = peer is null ? null : RunLove(peer, assets, atlas);
                        string what = atlas ? $"{AtlasColumns * AtlasRows} atlas sprites" : $"{PngCount} PNGs";
                        Console.WriteLine($"{round,5} {what,-18} {ours.Ms,9:0.0} {ours.LongestFrameMs,11:0.0} ms {ours.PeakMb,9:0.0} " +
                            $"{love?.Ms.ToString("0.0", CultureInfo.InvariantCulture) ?? "-",9} {(love is null ? "-" : love.Value.LongestFrameMs.ToString("0.0", CultureInfo.InvariantCulture) + " ms"),11} " +
                            $"{love?.PeakMb.ToString("0.0", CultureInfo.InvariantCulture) ?? "-",14}");
                    }
            }
            return 0;
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Times are in milliseconds. PeakMb is kilobytes divided by 1024 on both sides, which keeps
    /// the two memory columns comparable.
    /// </summary>
    readonly record struct Figures(double Ms, double LongestFrameMs, double PeakMb);

    /// <summary>
    /// The fixed seed makes the same pictures on each run. The names p001.png to p200.png are built
    /// again in MeasureOurs, so a change of pattern has to be made in both places.
    /// </summary>
    static void WriteFiles(string assets)
    {
        var random = new Random(2024);
        Directory.CreateDirectory(Path.Combine(assets, "pngs"));
        for (int i = 1; i <= PngCount; i++)
            File.WriteAllBytes(Path.Combine(assets, "pngs", $"p{i:000}.png"), Picture(PngSize, PngSize, random));
        Directory.CreateDirectory(Path.Combine(assets, "atlas"));
        File.WriteAllBytes(Path.Combine(assets, "atlas", "icons.png"), Picture(AtlasColumns * Cell, AtlasRows * Cell, random));
        var xml = new StringBuilder("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n<TextureAtlas imagePath=\"icons.png\">\n");
        // Cells are numbered row by row: row 2, column 3 becomes i53 (2 * 25 + 3) at x = 96, y =
        // 64.
        for (int row = 0; row < AtlasRows; row++)
            for (int column = 0; column < AtlasColumns; column++)
                xml.Append(CultureInfo.InvariantCulture, $"  <SubTexture name=\"icons/i{row * AtlasColumns + column}\" x=\"{column * Cell}\" y=\"{row * Cell}\" width=\"{Cell}\" height=\"{Cell}\"/>\n");
        xml.Append("</TextureAtlas>\n");
        File.WriteAllText(Path.Combine(assets, "atlas", "icons.xml"), xml.ToString());
    }

    // Smooth gradients with some noise: pictures that compress like drawn art, not like static.
    static byte[] Picture(int width, int height, Random random)
    {
        var rgba = new byte[width * height * 4];
        int hue = random.Next(256);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                // Four bytes a pixel, rows from the top: in a picture 128 wide, x = 3, y = 1
                // starts at byte (128 + 3) * 4 = 524.
                int i = (y * width + x) * 4;
                rgba[i] = (byte)(x * 255 / width);
                rgba[i + 1] = (byte)(y * 255 / height);
                // The cast keeps the low byte, so a hue of 252 with noise 7 makes 259 and is
                // stored as 3.
                rgba[i + 2] = (byte)(hue + random.Next(8));
                rgba[i + 3] = 255;
            }
        return PngCodec.Encode(width, height, rgba);
    }

    /// <summary>
    /// Starts the loads on a new engine, then steps frames on this thread until the completion
    /// callback sets done. The window outlives the engine, which is disposed on return.
    /// </summary>
    static Figures MeasureOurs(RaylibWindow window, FolderLayout layout, bool atlas)
    {
        // Garbage left by the previous round is cleared before the baseline is read; otherwise it
        // would raise the baseline and hide part of this round's growth.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        ResetPeakMemory();
        long before = ReadStatusKb("VmRSS");
        Folders.Use(layout);
        using var engine = new Engine();
        engine.AddSystem(new RenderSystem());
        engine.AddSystem(new RaylibWindowSystem(window));
        var manager = ResManager.Instance;
        manager.debug = false;
        bool done = false;
        var clock = Stopwatch.StartNew();
        if (atlas)
        {
            // The callback checks the count before it sets done, and the failure callback throws,
            // so an incomplete atlas yields an exception and not a time.
            manager.LoadAsset(new ResManager.Asset("atlas/icons.xml", AssetType.Sprites, AssetPath.StreamingAssets, false), a =>
            {
                if (a.sprites.Count != AtlasColumns * AtlasRows) throw new InvalidOperationException($"the atlas gave {a.sprites.Count} sprites");
                done = true;
            }, a => throw new InvalidOperationException("the atlas did not load"));
        }
        else
        {
            var group = Enumerable.Range(1, PngCount).Select(i => new ResManager.Asset($"pngs/p{i:000}.png", AssetType.Sprite, AssetPath.StreamingAssets, false)).ToArray();
            manager.LoadGroup(group, g =>
            {
                if (g.Any(a => a.sprite is null)) throw new InvalidOperationException("a picture did not load");
                done = true;
            }, null);
        }
        // The frame that starts the loads counts from the requests on.
        double longest = 0, frameStart = 0;
        // Engine.Step is given a fixed 1/60 s, while the length of a frame is read from the clock.
        // If steps end at 12, 45 and 60 ms, the frames took 12, 33 and 15 ms, and longest is 33.
        while (!done)
        {
            engine.Step(1.0 / 60);
            double now = clock.Elapsed.TotalMilliseconds;
            longest = Math.Max(longest, now - frameStart);
            frameStart = now;
            if (now > 120_000) throw new TimeoutException("the loads did not finish in two minutes");
        }
        double ms = clock.Elapsed.TotalMilliseconds;
        // VmHWM is the highest resident size since the reset, and before is the level at the
        // start: 201,200 kB less 150,000 kB is 51,200 kB, or 50 MB.
        double peakMb = (ReadStatusKb("VmHWM") - before) / 1024.0;
        return new Figures(ms, longest, peakMb);
    }

    // Linux: writing 5 to clear_refs resets the peak resident size, so each round has its own peak.
    static void ResetPeakMemory()
    {
        try { File.WriteAllText("/proc/self/clear_refs", "5"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Looks for a line such as "VmRSS:    150000 kB" and takes the number before the unit, here
    /// 150000. The colon in the match keeps a longer field name with the same beginning from
    /// matching. An absent field gives 0.
    /// </summary>
    static long ReadStatusKb(string field)
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith(field + ":", StringComparison.Ordinal))
                return long.Parse(line[(field.Length + 1)..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
        return 0;
    }

    /// <summary>
    /// Climbs from the working folder to the file system root, then does the same from the
    /// program's own folder, and returns the first love_images folder that holds main.lua. With
    /// null, Run skips LÖVE and prints dashes in its columns.
    /// </summary>
    static string? FindPeer()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "bench", "peers", "love_images");
                if (File.Exists(Path.Combine(candidate, "main.lua"))) return candidate;
            }
        return null;
    }

    /// <summary>
    /// Runs the peer script in a process of its own and reads its figures from standard output.
    /// Null means no figures for this row, not a failure of the benchmark.
    /// </summary>
    static Figures? RunLove(string peer, string assets, bool atlas)
    {
        var info = new ProcessStartInfo("love") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { peer, assets, atlas ? "atlas" : "pngs", PngCount.ToString(CultureInfo.InvariantCulture) }) info.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(info)!;
            // Standard error is drained in the background while standard output is read to its
            // end. Left unread, a full error pipe would block the child, and the read below would
            // never finish.
            var error = process.StandardError.ReadToEndAsync();
            string output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(TimeSpan.FromSeconds(120))) { process.Kill(); return null; }
            // RESULT mode count ms longest-frame-ms peak-kB
            var fields = output.Split('\n').FirstOrDefault(l => l.StartsWith("RESULT ", StringComparison.Ordinal))?.Split(' ');
            // Index 0 is the word RESULT and the figures used are at 3, 4 and 5, so at least six
            // fields are needed. Output with no RESULT line makes fields null, which fails the
            // same pattern.
            if (fields is not { Length: >= 6 })
            {
                Console.Error.WriteLine("LÖVE gave no result: " + error.Result.Trim());
                return null;
            }
            return new Figures(double.Parse(fields[3], CultureInfo.InvariantCulture), double.Parse(fields[4], CultureInfo.InvariantCulture),
                double.Parse(fields[5], CultureInfo.InvariantCulture) / 1024.0);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this exception when the love program cannot be started, for
            // example because it is not installed.
            return null;
        }
    }
}
