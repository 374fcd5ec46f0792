using System.Diagnostics;
using System.Numerics;
using Pinwheel.Backends.Raylib;
using Pinwheel.Rendering;
using Pinwheel.Shell;

namespace Pinwheel.Bench.Rendering;

/// <summary>
/// The render-texture painter at work: each frame one stroke of K stamps of a 64x64 soft brush across a 1024x1024
/// canvas along a new line, through <see cref="RenderTexturePainter.Drawing"/> from screen points (unprojection,
/// overlap tests, the stamp batch), the canvas then shown on its quad filling the 1280x720 window's height; beside
/// love_paint stamping the same K brushes per frame into its Canvas, in alternating rounds. The same line is then
/// drawn as vector strokes instead, in moves of at most one pen width (a fast finger's moves from frame to frame),
/// and counted as the K stamps it stands for, beside the same peer.
/// Run under xvfb-run. Arguments: [stamps per frame=2000] [frames=100] [maxSeconds=5] [rounds=3].
/// </summary>
public sealed class PainterBenchmark : IBenchmark
{
    const int Canvas = 1024, Brush = 64;

    public string Name => "painter";
    public string Description => "the render-texture painter's stamp and vector strokes into a 1024² canvas beside LÖVE's stamps (needs xvfb-run)";

    public int Run(string[] args)
    {
        var run = TimedRun.Parse(args, count: 2000, frames: 100);
        var (k, frames, maxSeconds, rounds) = run;
        var peer = Peers.LoveProgram("love_paint");
        if (BenchWindow.Open("painter") is not { } window) return 1;
        using (window)
        {
            // RESULT K frames seconds fps stamps_per_s
            Func<double?>? love = peer == null ? null : () => Peers.ResultField(run.RunLove(peer, "1"), 5);
            Console.WriteLine($"one stroke of {k} stamps of {Brush}x{Brush} per frame through the painter, then the canvas on its quad; {rounds} rounds, order swapped each round");
            SideBySide.Measure($"painter stamp strokes into {Canvas}²", "stamps/s", true, rounds,
                () => Measure(window, k, frames, maxSeconds, vector: false), love, "LÖVE stamps").Print();
            SideBySide.Measure($"painter vector strokes into {Canvas}² (the same lines, moves of {Brush} px)", "stamps/s", true, rounds,
                () => Measure(window, k, frames, maxSeconds, vector: true), love, "LÖVE stamps").Print();
        }
        return 0;
    }

    /// <summary>Stamps per second over the timed frames: for vector strokes, the stamps the same lines take.</summary>
    static double Measure(RaylibWindow window, int k, int frames, double maxSeconds, bool vector)
    {
        using var engine = new Engine();
        engine.AddSystem(new RenderSystem { ScreenClearColor = Color.Black });
        engine.AddSystem(new RaylibWindowSystem(window));
        var cameraObject = new SceneObject("camera");
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = Canvas / 200f;                 // the canvas's height fills the window's
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Color.Black;
        using var brush = BrushStampBenchmark.SoftBrush();
        var painter = new SceneObject("page").AddComponent<RenderTexturePainter>();
        painter.canvasWidth = painter.canvasHeight = Canvas;
        painter.paintType = RenderTexturePainter.PaintType.DrawLine;
        painter.useVectorGraphic = vector;
        painter.penTex = brush;
        painter.penColor = new Color(1, 1, 1, 0.5f);
        painter.paintShader = LoadShader("Paint");
        painter.Init();
        painter.canvasColor = Color.White;
        var random = new Random(4242);
        float pixelsPerUnit = 720f / (Canvas / 100f);
        Vector3 Screen(Vector2 canvas) => new(640 + (canvas.X - Canvas / 2f) / 100 * pixelsPerUnit, 360 + (Canvas / 2f - canvas.Y) / 100 * pixelsPerUnit, 10);
        int frame = 0;
        void Stroke()
        {
            int f = frame++;
            painter.penColor = new Color(f % 7 / 7f, f % 3 / 3f, 0.6f, 0.5f);
            // A new line each frame, as love_paint's; its stamps sit at top-left corners, ours centred on the same points.
            var half = new Vector2(Brush / 2f);
            Vector2 from = new Vector2(random.Next(0, 961), random.Next(0, 961)) + half, to = new Vector2(random.Next(0, 961), random.Next(0, 961)) + half;
            float length = Vector2.Distance(from, to);
            painter.EndDraw();
            if (vector)
            {
                int moves = Math.Max(1, (int)MathF.Ceiling(length / Brush));
                for (int i = 0; i <= moves; i++) painter.Drawing(Screen(Vector2.Lerp(from, to, i / (float)moves)), camera);
                return;
            }
            painter.drawLerpDamp = length / k / Brush;
            painter.Drawing(Screen(from), camera);
            painter.Drawing(Screen(to), camera);
        }
        for (int i = 0; i < 5; i++) { Stroke(); engine.Step(1.0 / 60); }
        var clock = Stopwatch.StartNew();
        int done = 0;
        while (done < frames && (done < 5 || clock.Elapsed.TotalSeconds < maxSeconds))
        {
            Stroke();
            engine.Step(1.0 / 60);
            done++;
        }
        // Every stamp has reached the canvas when a pixel of it can be read.
        painter.renderTexture!.ReadPixels();
        double rate = done * (double)k / clock.Elapsed.TotalSeconds;
        painter.Dispose();
        return rate;
    }

    static Shader LoadShader(string name) =>
        Shader.FromSource(name, File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "builtin", "Shaders", name + ".shader")));
}
