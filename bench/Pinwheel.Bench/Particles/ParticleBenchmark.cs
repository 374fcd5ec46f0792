using System.Diagnostics;
using System.Numerics;
using Pinwheel.Backends.Raylib;
using Pinwheel.Particles;
using Pinwheel.Rendering;

namespace Pinwheel.Bench.Particles;

/// <summary>
/// The 2D particle emitter beside LÖVE's ParticleSystem (bench/peers/love_particles) with the same settings: N
/// particles of an 8x8 soft texture alive at once, a 2-second life, speed 100 ± 30 px/s in every direction, a pull
/// of 20 px/s², start to end colour; each frame one 1/60 s step and a draw at the window's centre. The figure is
/// the particles a frame can hold at 60 fps (N × fps / 60), in alternating rounds.
/// Run under xvfb-run. Arguments: [particles=20000] [frames=200] [maxSeconds=5] [rounds=3].
/// </summary>
public sealed class ParticleBenchmark : IBenchmark
{
    public string Name => "particles";
    public string Description => "2D particles per frame at 60 fps beside LÖVE's ParticleSystem (needs xvfb-run)";

    public int Run(string[] args)
    {
        var run = TimedRun.Parse(args, count: 20000, frames: 200);
        var (n, frames, maxSeconds, rounds) = run;
        var peer = Peers.LoveProgram("love_particles");
        if (BenchWindow.Open("particles") is not { } window) return 1;
        using (window)
        {
            Console.WriteLine($"{n} particles alive, one 1/60 s step and one draw a frame; {rounds} rounds, order swapped each round");
            SideBySide.Measure($"particles a frame holds at 60 fps ({n} alive)", "particles", true, rounds,
                () => MeasureOurs(window, n, frames, maxSeconds) * n / 60,
                peer == null ? null : () =>
                {
                    // RESULT N frames seconds fps alive
                    return Peers.ResultField(run.RunLove(peer), 4) * n / 60;
                }, "LÖVE").Print();
        }
        return 0;
    }

    /// <summary>Frames per second over the timed frames.</summary>
    static double MeasureOurs(RaylibWindow window, int n, int frames, double maxSeconds)
    {
        using var engine = new Engine();
        engine.AddSystem(new RenderSystem { ScreenClearColor = Color.Black });
        engine.AddSystem(new RaylibWindowSystem(window));
        var cameraObject = new SceneObject("camera");
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 3.6f;                            // 100 pixels to the unit in 720 rows
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Color.Black;
        using var texture = SoftDot();
        var emitter = new SceneObject("particles").AddComponent<ParticleEmitter2D>();
        emitter.config = new Particle2DConfig
        {
            texture = texture, maxParticles = n, lifespan = 2, lifespanVariance = 0, speed = 100, speedVariance = 30,
            emitAngle = 0, emitAngleVariance = MathF.PI, gravityY = -20, startSize = 8, startSizeVariance = 0, endSize = 8, endSizeVariance = 0,
            enableEndRotation = false,
        };
        emitter.SetSeed(4242);
        engine.Step(1.0 / 60);
        emitter.Emit(n);
        for (int i = 0; i < 5; i++) engine.Step(1.0 / 60);
        var clock = Stopwatch.StartNew();
        int done = 0;
        while (done < frames && (done < 5 || clock.Elapsed.TotalSeconds < maxSeconds))
        {
            engine.Step(1.0 / 60);
            done++;
        }
        return done / clock.Elapsed.TotalSeconds;
    }

    /// <summary>8x8 white with alpha falling off linearly from the centre, as love_particles' texture.</summary>
    static Texture2D SoftDot()
    {
        var t = new Texture2D(8, 8) { Name = "dot" };
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++)
            {
                float dx = (x - 3.5f) / 4, dy = (y - 3.5f) / 4;
                t.SetPixel(x, y, new Color(1, 1, 1, MathF.Max(0, 1 - MathF.Sqrt(dx * dx + dy * dy))));
            }
        t.Apply();
        return t;
    }
}
