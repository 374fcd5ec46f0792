using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Pinwheel.Content;
using Pinwheel.Rendering;
using Pinwheel.Serialization;

namespace Pinwheel.Bench.Content;

/// <summary>
/// How content costs grow with size, where they once grew with its square: a sprite sheet of 10k/20k/40k sprites
/// loaded from a bundle, and XML documents 10k/20k/40k elements wide and nested to the limit (deeper ones refused).
/// Each figure is the median of a few runs; a linear path doubles its time with its size.
/// </summary>
public sealed class ScalingBenchmark : IBenchmark
{
    public string Name => "scaling";
    public string Description => "sprite sheets of 10k/20k/40k sprites, XML of 10k/20k/40k elements wide and nested, per size";

    static readonly int[] Sizes = [10_000, 20_000, 40_000];

    public int Run(string[] args)
    {
        using var host = new HeadlessHost();
        var library = ContentLibrary.Of(host.Engine);
        foreach (int n in Sizes)
        {
            var bundle = SheetBundle(n);
            double ms = Median(() =>
            {
                var open = AssetBundle.Open(bundle, library);
                if (open.LoadAssetWithSubAssets<Sprite>("sheet").Length != n) throw new InvalidOperationException("sprites lost");
                open.Unload(true);
            });
            Console.WriteLine($"sprite sheet {n,6} sprites  {ms,8:F1} ms  ({ms * 1000 / n:F2} µs per sprite)");
        }
        foreach (int n in Sizes)
        {
            string wide = "<TextureAtlas>" + string.Concat(Enumerable.Range(0, n).Select(i => $"<s name=\"s{i}\" x=\"1\" y=\"2\" width=\"3\" height=\"4\"/>")) + "</TextureAtlas>";
            double ms = Median(() => XmlDocumentReader.Parse(wide));
            Console.WriteLine($"XML {n,6} elements wide   {ms,8:F1} ms  ({ms * 1000 / n:F2} µs per element)");
        }
        foreach (int n in new[] { 250, 500, XmlDocumentReader.MaxDepth })
            Console.WriteLine($"XML nested {n,6} levels   {Median(() => XmlDocumentReader.Parse(Nested(n))),8:F1} ms");
        foreach (int n in Sizes)
        {
            string deep = Nested(n);
            double ms = Median(() =>
            {
                try { XmlDocumentReader.Parse(deep); }
                catch (FormatException) { return; }
                throw new InvalidOperationException("a document past the nesting limit was read");
            });
            Console.WriteLine($"XML nested {n,6} levels   {ms,8:F1} ms  (refused: past the limit of {XmlDocumentReader.MaxDepth})");
        }
        return 0;
    }

    static string Nested(int levels) => string.Concat(Enumerable.Repeat("<a>", levels)) + string.Concat(Enumerable.Repeat("</a>", levels));

    // One 256² picture with n sprites of 1 × 1 pixel over it.
    static byte[] SheetBundle(int n)
    {
        var sprites = Enumerable.Range(0, n).Select(i => new { name = $"s{i}", rect = new[] { i % 256, i / 256 % 256, 1, 1 } });
        var settings = JsonSerializer.SerializeToElement(new { sprites });
        var writer = new AssetBundleWriter("bench/sheet.unity3d");
        writer.Add("sheet", AssetTypeNames.SpriteSheet, ".png", PngCodec.Encode(256, 256, new byte[256 * 256 * 4]), settings);
        return writer.ToBytes();
    }

    static double Median(Action work, int runs = 5)
    {
        work();
        var times = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            var watch = Stopwatch.StartNew();
            work();
            times.Add(watch.Elapsed.TotalMilliseconds);
        }
        return times.Order().ElementAt(runs / 2);
    }
}
