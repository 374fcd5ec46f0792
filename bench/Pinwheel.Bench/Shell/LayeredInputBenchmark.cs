using System.Numerics;
using Pinwheel.Input;
using Pinwheel.Physics;
using Pinwheel.Rendering;
using Pinwheel.Shell;
using Pinwheel.UI;

namespace Pinwheel.Bench.Shell;

/// <summary>
/// The per-frame cost of the layered sprite input over 2,000 sprites: each sprite has a collider, a renderer and a
/// touch component tracking fingers; one dispatcher per scene and one sprite drag on every 20th sprite. Figures for
/// the same scene with no input (the base), one finger moving and tapping, and two fingers down (one moving, the
/// other tapping every ten frames, so each tap queries at its begin and end).
/// </summary>
public sealed class LayeredInputBenchmark : IBenchmark
{
    public string Name => "layered-input";
    public string Description => "per-frame cost of layered sprite input over 2,000 sprites: no input, one finger, two fingers down";

    const int Frames = 3_000;

    public int Run(string[] args)
    {
        int sprites = args.Length > 0 ? int.Parse(args[0]) : 2_000;
        Console.WriteLine($"sprites {sprites} (touch on each, a drag on every 20th, one dispatcher), {Frames} frames per round, headless 800 x 600");
        // No peer runs the same components; the figures are ours alone, over alternating rounds like the others.
        const string peer = "no peer (no other runtime has these components)";
        foreach (var (what, script) in new (string, Action<ScriptedInputSource>)[]
                 {
                     ("no input (base)", _ => { }),
                     ("one finger: move, tap every 10 frames", OneFinger),
                     ("two fingers down: one moving, one tapping", TwoFingers),
                 })
        {
            FrameSamples? last = null;
            SideBySide.Measure($"layered input, {what}", "µs per frame (median)", higherIsBetter: false, SideBySide.DefaultRounds,
                () => (last = Measure(sprites, script)).Median, null, peer).Print();
            Console.WriteLine($"    last round: p90 {last!.P90:0.0} µs, max {last.Max:0.0} µs, {last.BytesPerFrame:0} bytes a frame");
        }
        return 0;
    }

    static FrameSamples Measure(int sprites, Action<ScriptedInputSource> script)
    {
        GraphicsDevice.Install(new HeadlessGraphicsDevice(800, 600));
        using var host = new HeadlessHost();
        var input = new ScriptedInputSource();
        host.Engine.AddSystem(new InputSystem(input));
        host.Engine.AddSystem(new EventSystem());
        var eye = new SceneObject("Main Camera") { Tag = "MainCamera" };
        eye.Transform.Position = new Vector3(0, 0, -10);
        var camera = eye.AddComponent<Camera>();
        (camera.Orthographic, camera.OrthographicSize) = (true, 5);
        var random = new Random(22);
        for (int i = 0; i < sprites; i++)
        {
            var obj = new SceneObject($"sprite {i}") { Layer = 5 };
            obj.Transform.Position = new Vector3(random.NextSingle() * 12 - 6, random.NextSingle() * 9 - 4.5f, random.NextSingle() * 4);
            obj.AddComponent<BoxCollider2D>().Size = new Vector2(0.4f, 0.4f);
            obj.AddComponent<SpriteRenderer>();
            var touch = obj.AddComponent<SpriteTouch>();
            (touch.layerMask, touch.supportMultiTouch) = (LayerMask.Of(5), true);
            if (i % 20 == 0) obj.AddComponent<SpriteDrag>();
        }
        new SceneObject("Input").AddComponent<SpriteLayerInputManager>();
        host.RunFrames(10);
        script(input);
        for (int warm = 0; warm < 2; warm++) host.RunFrames(200);
        var samples = FrameSamples.Measure(host, Frames);
        GraphicsDevice.Install(null);
        return samples;
    }

    static Vector2 Circle(int frame) => new Vector2(400, 300) + 200 * new Vector2(MathF.Cos(frame * 0.05f), MathF.Sin(frame * 0.05f));

    static void OneFinger(ScriptedInputSource input)
    {
        for (int f = 0; f < Frames + 400; f++)
        {
            if (f % 10 == 0) input.TouchBegin(0, Circle(f));
            else if (f % 10 == 9) input.TouchEnd(0);
            else input.TouchMove(0, Circle(f));
            input.NextFrame();
        }
    }

    static void TwoFingers(ScriptedInputSource input)
    {
        input.TouchBegin(0, Circle(0)).NextFrame();
        for (int f = 1; f < Frames + 400; f++)
        {
            input.TouchMove(0, Circle(f));
            var tap = new Vector2(100 + f * 37 % 600, 100 + f * 53 % 400);
            if (f % 10 == 0) input.TouchBegin(1, tap);
            else if (f % 10 == 9) input.TouchEnd(1);
            input.NextFrame();
        }
    }
}
