/*
 * Measures what text costs at start-up and what one headless UI frame costs in time and allocated
 * bytes. The text part runs twice in one process, so the first line printed carries the JIT work
 * and the second shows the same steps with the code already compiled. The frame part then builds a
 * fresh scene for each requested size, warms it up and only then takes its samples. Each part
 * makes its own HeadlessHost and disposes it on return, and the result of the whole run is nonzero
 * when any size allocated during its measured frames.
 */
using System.Diagnostics;
using System.Numerics;
using Pinwheel.Backends.Raylib.Text;
using Pinwheel.Input;
using Pinwheel.Rendering;
using Pinwheel.UI;

namespace Pinwheel.Bench.UI;

/// <summary>
/// Start-up cost of text (the system font and the launch page's two lines, glyphs for the characters in use
/// only, beside rendering 3,000 CJK glyphs up front), then a headless UI frame: layout, raycasts of a
/// moving pointer, meshes and batching.
/// </summary>
public sealed class UiBenchmark : IBenchmark
{
    public string Name => "ui";
    public string Description => "text start-up (glyphs in use vs. 3,000 up front) and a headless UI frame with 500 and 5,000 images and labels [sizes]";

    const string Consent = "点击继续，同意<color=#0E78FB><a href=1> 使用条款</a></color> 及 <color=#0E78FB><a href=2>隐私政策</a></color>。";

    public int Run(string[] args)
    {
        // One argument holds the sizes with commas: "100,2000" measures two scenes. Text that is
        // not a whole number throws from int.Parse.
        int[] sizes = args.Length > 0 ? args[0].Split(',').Select(int.Parse).ToArray() : [500, 5000];
        TextStartUp("first (with JIT)");
        TextStartUp("again");
        int rc = 0;
        // The bitwise or keeps a 1 from an earlier size while the later sizes still run and print.
        foreach (int elements in sizes) rc |= Frame(elements);
        return rc;
    }

    static void TextStartUp(string run)
    {
        using var host = new HeadlessHost();
        var clock = Stopwatch.StartNew();
        var font = SystemFonts.CreateDefault() ?? throw new InvalidOperationException("no system font");
        double created = clock.Elapsed.TotalMilliseconds;
        var canvas = new SceneObject("canvas").AddComponent<Canvas>();
        foreach (var text in new[] { Consent, "加载......", "Loading......" })
        {
            var rect = new SceneObject("label").AddComponent<RectTransform>();
            rect.SetParent(canvas.Transform, false);
            rect.SizeDelta = new Vector2(600, 40);
            var label = rect.SceneObject.AddComponent<Label>();
            label.Font = font;
            label.FontSize = 28;
            label.Text = text;
            // The mesh itself is thrown away; the read is there for the work behind the getter,
            // which belongs in the label time.
            _ = label.Mesh;
        }
        // The clock was not restarted after the font was opened, so that share is taken off here.
        double labels = clock.Elapsed.TotalMilliseconds - created;

        // The peer gets a font of its own, opened before the clock restarts, so its figure holds
        // the glyph request alone.
        var all = SystemFonts.CreateDefault()!;
        clock.Restart();
        // 3,000 code points from U+4E00 run to U+59B7; 28 is the labels' font size, which keeps
        // the two figures comparable.
        all.RequestCharacters(Enumerable.Range(0x4E00, 3000), 28, false);
        double upFront = clock.Elapsed.TotalMilliseconds;
        Console.WriteLine($"{run}: system font found and opened {created:0.0} ms; the launch page's 3 labels ({font.GlyphCount} glyphs) {labels:0.0} ms; "
            + $"peer: 3,000 CJK glyphs rendered up front at the same size {upFront:0.0} ms");
    }

    /// <returns>1 when a frame allocates: the UI's frame must allocate nothing.</returns>
    static int Frame(int elements)
    {
        using var host = new HeadlessHost(1.0 / 60);
        var input = new ScriptedInputSource();
        host.Engine.AddSystem(new InputSystem(input));
        host.Engine.AddSystem(new EventSystem());
        host.Engine.AddSystem(new RenderSystem());
        var font = SystemFonts.CreateDefault()!;
        var canvas = new SceneObject("canvas").AddComponent<Canvas>();
        canvas.SceneObject.AddComponent<GraphicRaycaster>();
        var column = new SceneObject("column").AddComponent<RectTransform>();
        column.SetParent(canvas.Transform, false);
        column.SizeDelta = new Vector2(400, elements * 12);
        column.SceneObject.AddComponent<VerticalLayoutGroup>();
        var sprite = Sprite.Create(new Texture2D(16, 16), new Rect(0, 0, 16, 16), new Vector2(0.5f, 0.5f));
        for (int i = 0; i < elements; i++)
        {
            var row = new SceneObject($"row {i}").AddComponent<RectTransform>();
            row.SetParent(column, false);
            // Rows 0, 10, 20 and so on are labels: 500 elements make 50 labels and 450 images.
            if (i % 10 == 0)
            {
                var label = row.SceneObject.AddComponent<Label>();
                label.Font = font;
                label.Text = $"第 {i} 行 row {i}";
            }
            else row.SceneObject.AddComponent<Image>().Sprite = sprite;
        }
        // The moves are scripted before the host runs any frame. Both coordinates wrap: frame 90
        // points at (90, 30), since 630 % 600 is 30.
        for (int f = 0; f < 600; f++) input.PointerMove(new Vector2(f % 800, (f * 7) % 600)).NextFrame();
        host.RunFrames(400); // warm up: the runtime's tiered compilation settles after a few hundred frames

        var times = FrameSamples.Measure(host, 500);
        Console.WriteLine($"{elements} UI elements ({elements / 10} labels) in a column layout, pointer moving every frame, {UiSystem.Of(host.Engine).LastBatchCount} batches");
        Console.WriteLine($"frame us: median {times.Median:0.0}  p90 {times.P90:0.0}  max {times.Max:0.0}; allocated per frame {times.BytesPerFrame:0} bytes (all threads; aim 0)");
        return times.BytesPerFrame > 0 ? 1 : 0;
    }
}
