using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Pinwheel.Backends.Raylib;
using Pinwheel.Rendering;

namespace Pinwheel.Bench.Rendering;

/// <summary>
/// Brush stamps per second: each frame K stamps of a 64x64 soft brush, alpha-blended into a 1024x1024 render
/// texture along a new line (one <see cref="Graphics.DrawStamps"/> call), then the canvas drawn to the 1280x720
/// window; beside love_paint doing the same, in alternating rounds. Then the canvas read-back time.
/// Run under xvfb-run. Arguments: [stamps per frame=2000] [frames=100] [maxSeconds=5] [rounds=3].
/// </summary>
public sealed class BrushStampBenchmark : IBenchmark
{
    const int Canvas = 1024, Brush = 64, ReadBacks = 5;

    public string Name => "paint";
    public string Description => "brush stamps per second into a 1024² render texture, and its read-back, beside LÖVE (needs xvfb-run)";

    public int Run(string[] args)
    {
        var run = TimedRun.Parse(args, count: 2000, frames: 100);
        var (k, frames, maxSeconds, rounds) = run;
        var peer = Peers.LoveProgram("love_paint");
        if (BenchWindow.Open("paint") is not { } window) return 1;
        using (window)
        {
            var ourReadBack = new List<double>();
            var loveReadBack = new List<double>();
            Console.WriteLine($"{k} stamps of {Brush}x{Brush} per frame, then the canvas to the window; {rounds} rounds, order swapped each round");
            SideBySide.Measure($"brush stamps into {Canvas}²", "stamps/s", true, rounds,
                () =>
                {
                    var (rate, readBack) = MeasureOurs(window, k, frames, maxSeconds);
                    ourReadBack.Add(readBack);
                    return rate;
                },
                peer == null ? null : () =>
                {
                    var lines = run.RunLove(peer, TimedRun.Text(ReadBacks));
                    // READBACK i ms WxH: the first also waits for the stamps before it, as ours does.
                    var readBacks = lines.Where(l => l.StartsWith("READBACK ", StringComparison.Ordinal))
                        .Select(l => double.Parse(l.Split(' ')[2], CultureInfo.InvariantCulture)).Skip(1).ToArray();
                    if (readBacks.Length > 0) loveReadBack.Add(SideBySide.Median(readBacks));
                    // RESULT K frames seconds fps stamps_per_s
                    return Peers.ResultField(lines, 5);
                }, "LÖVE").Print();
            new Comparison($"read-back of the {Canvas}² canvas", "ms", false, "LÖVE", ourReadBack.ToArray(), loveReadBack.ToArray()).Print();
        }
        return 0;
    }

    /// <summary>Stamps per second over the timed frames, and the median read-back in ms.</summary>
    static (double Rate, double ReadBackMs) MeasureOurs(RaylibWindow window, int k, int frames, double maxSeconds)
    {
        using var engine = new Engine();
        var render = engine.AddSystem(new RenderSystem { ScreenClearColor = Color.Black });
        engine.AddSystem(new RaylibWindowSystem(window));
        using var brush = SoftBrush();
        using var canvas = new RenderTexture(Canvas, Canvas);
        RenderTexture.Active = canvas;
        GL.Clear(true, false, Color.White);
        RenderTexture.Active = null;
        var painter = new Painter(canvas, brush, k);
        render.AddOverlay(painter);
        for (int i = 0; i < 5; i++) engine.Step(1.0 / 60);
        var clock = Stopwatch.StartNew();
        int done = 0;
        while (done < frames && (done < 5 || clock.Elapsed.TotalSeconds < maxSeconds))
        {
            engine.Step(1.0 / 60);
            done++;
        }
        double rate = done * (double)k / clock.Elapsed.TotalSeconds;
        // Into a new array each time, as LÖVE's newImageData makes a new image each time.
        var times = new double[ReadBacks];
        for (int i = 0; i < ReadBacks; i++)
        {
            var t = Stopwatch.StartNew();
            canvas.ReadPixels();
            times[i] = t.Elapsed.TotalMilliseconds;
        }
        var reused = new byte[Canvas * Canvas * 4];
        var intoReused = new double[ReadBacks];
        for (int i = 0; i < ReadBacks; i++)
        {
            var t = Stopwatch.StartNew();
            canvas.ReadPixels(reused);
            intoReused[i] = t.Elapsed.TotalMilliseconds;
        }
        Console.WriteLine($"    ours into a reused buffer: {SideBySide.Format(SideBySide.Median(intoReused.Skip(1).ToArray()))} ms");
        render.RemoveOverlay(painter);
        return (rate, SideBySide.Median(times.Skip(1).ToArray()));
    }

    /// <summary>White, with alpha falling off as (1 - r)², like love_paint's brush.</summary>
    internal static Texture2D SoftBrush()
    {
        var t = new Texture2D(Brush, Brush) { Name = "brush" };
        for (int y = 0; y < Brush; y++)
            for (int x = 0; x < Brush; x++)
            {
                float dx = (x - 31.5f) / 32, dy = (y - 31.5f) / 32;
                float a = MathF.Max(0, 1 - MathF.Sqrt(dx * dx + dy * dy));
                t.SetPixel(x, y, new Color(1, 1, 1, a * a));
            }
        t.Apply();
        return t;
    }

    sealed class Painter(RenderTexture canvas, Texture2D brush, int k) : IOverlayRenderer
    {
        readonly BrushStamp[] _stroke = new BrushStamp[k];
        readonly Random _random = new(4242);
        int _frame;

        public int OverlayOrder => 0;

        public void RenderOverlay()
        {
            int f = _frame++;
            var tint = (Color32)new Color(f % 7 / 7f, f % 3 / 3f, 0.6f, 0.5f);
            Vector2 from = new(_random.Next(0, 961), _random.Next(0, 961)), to = new(_random.Next(0, 961), _random.Next(0, 961));
            var half = new Vector2(Brush / 2f);
            for (int i = 0; i < _stroke.Length; i++)
                _stroke[i] = new BrushStamp(Vector2.Lerp(from, to, i / (float)_stroke.Length) + half, new Vector2(Brush), tint);
            RenderTexture.Active = canvas;
            GL.PushMatrix();
            GL.LoadPixelMatrix();
            Graphics.DrawStamps(brush, _stroke);
            RenderTexture.Active = null;
            GL.LoadPixelMatrix();
            Graphics.DrawTexture(new Rect(0, 0, 720, 720), canvas);
            GL.PopMatrix();
        }
    }
}
