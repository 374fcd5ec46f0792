using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Pinwheel.Backends.Raylib;
using Pinwheel.Rendering;

namespace Pinwheel.Bench.Rendering;

/// <summary>
/// Frames per second drawing N sprites (one sprite renderer per scene object, through cameras, culling,
/// sorting and batching) in a 1280x720 window, and the CPU time a frame takes over all threads (the rasteriser's
/// included), beside LÖVE drawing the same scene in alternating rounds.
/// Run under xvfb-run. Arguments: [frames=300] [maxSeconds=3] [counts=1000,5000,20000] [scales=1,0.0625] [rounds=3] [ours|engine].
/// </summary>
public sealed class SpriteBenchmark : IBenchmark
{
    public string Name => "sprites";
    public string Description => "fps of 1k/5k/20k sprites at 64x64 and 4x4 in a 1280x720 window, beside LÖVE (needs xvfb-run)";

    static readonly string[] LoveModes = ["draw", "batch", "static"];

    public int Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 300;
        double maxSeconds = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 3;
        int[] counts = args.Length > 2 ? args[2].Split(',').Select(int.Parse).ToArray() : [1000, 5000, 20000];
        float[] scales = args.Length > 3 ? args[3].Split(',').Select(s => float.Parse(s, CultureInfo.InvariantCulture)).ToArray() : [1f, 0.0625f];
        int rounds = args.Length > 4 ? int.Parse(args[4], CultureInfo.InvariantCulture) : SideBySide.DefaultRounds;
        // "ours" alone: the start-up benchmark measures this process's peak memory.
        bool oursOnly = args.Length > 5 && args[5] == "ours";
        // "engine": the engine's side of a frame alone (culling, sorting, building the batches) on the headless device.
        if (args.Length > 5 && args[5] == "engine") return MeasureEngineSide(counts, scales[0], frames);
        var peer = oursOnly ? null : Peers.LoveProgram("love_sprites");

        if (BenchWindow.Open("sprites") is not { } window) return 1;
        Console.WriteLine($"fps, and CPU time per frame over all threads; peer: LÖVE's draw, batch (refilled each frame) and static SpriteBatch in every round; each round's LÖVE figure is from the mode fastest in the other rounds; {rounds} rounds, order swapped each round");
        using (window)
        {
            if (oursOnly)
            {
                // One scene in the process, as an app holds it: rounds would pile up scenes before the GC takes them.
                foreach (var n in counts) Console.WriteLine($"sprites x{n}: ours {SideBySide.Format(MeasureOurs(window, n, scales[0], frames, maxSeconds).Fps)} fps");
                // Where the peak goes: the managed heap against the whole process (the rest is the runtime, GL and the driver).
                var gc = GC.GetGCMemoryInfo();
                Console.WriteLine($"GC heap {gc.HeapSizeBytes / 1048576.0:0.0} MB, committed {gc.TotalCommittedBytes / 1048576.0:0.0} MB; "
                    + $"process peak {System.Diagnostics.Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0:0} MB");
                return 0;
            }
            foreach (var scale in scales)
                foreach (var n in counts)
                {
                    int px = (int)MathF.Round(64 * scale);
                    // Every round runs all three of LÖVE's modes (NaN where one printed nothing).
                    var byMode = LoveModes.ToDictionary(m => m, _ => new List<(double Fps, double CpuMs)>());
                    var oursCpu = new List<double>();
                    int batches = 0;
                    int round = 0;
                    var measured = SideBySide.Measure($"sprites {px}x{px} x{n}", "fps", higherIsBetter: true, rounds,
                        () =>
                        {
                            var ours = MeasureOurs(window, n, scale, frames, maxSeconds);
                            batches = ours.Batches;
                            oursCpu.Add(ours.CpuMs);
                            return ours.Fps;
                        },
                        peer == null ? null : () =>
                        {
                            // Modes in a different order each round as well.
                            var order = LoveModes.Skip(round % 3).Concat(LoveModes.Take(round % 3));
                            round++;
                            foreach (var mode in order) byMode[mode].Add(RunLove(peer, mode, n, frames, maxSeconds, scale) ?? (double.NaN, double.NaN));
                            return 0;
                        }, "LÖVE best");
                    var picked = BestModeByOtherRounds(byMode.ToDictionary(p => p.Key, p => p.Value.Select(v => v.Fps).ToList()));
                    string peerName = $"LÖVE {Describe(picked.Select(p => p.Mode).ToArray())}";
                    new Comparison(measured.Figure, measured.Unit, true, peerName, measured.Ours,
                        picked.Select(p => byMode[p.Mode][p.Round].Fps).ToArray()).Print();
                    // The work a frame asks of the machine, whatever else runs on it: a busy machine swings the frame rate
                    // far more than the CPU time per frame, of which the rasteriser's threads take nearly all.
                    new Comparison($"sprites {px}x{px} x{n} CPU", "ms/frame", false, peerName, oursCpu.ToArray(),
                        picked.Select(p => byMode[p.Mode][p.Round].CpuMs).Where(double.IsFinite).ToArray()).Print();
                    if (peer != null)
                        Console.WriteLine($"    ours in {batches} draw calls; LÖVE medians: " +
                            string.Join(", ", LoveModes.Select(m => $"{m} {SideBySide.Format(SideBySide.Median(Finite(byMode[m].Select(v => v.Fps))))} fps")));
                }
        }
        return 0;
    }

    /// <summary>
    /// LÖVE's sample of each round from the mode that was fastest (by median) in the other rounds. Picking the mode
    /// by the very samples that are compared would hand LÖVE the luckiest of three noisy draws wherever its modes
    /// are equally fast (at 64x64 all three are fill-bound); picking it without this round keeps the pick honest
    /// and still from every other sample.
    /// </summary>
    static List<(string Mode, int Round)> BestModeByOtherRounds(Dictionary<string, List<double>> fpsByMode)
    {
        int rounds = fpsByMode.Values.Max(v => v.Count);
        var picked = new List<(string, int)>();
        for (int i = 0; i < rounds; i++)
        {
            var mode = LoveModes.MaxBy(m => Finite(fpsByMode[m].Where((_, j) => j != i)) is { Count: > 0 } others ? SideBySide.Median(others) : 0)!;
            if (i < fpsByMode[mode].Count && double.IsFinite(fpsByMode[mode][i])) picked.Add((mode, i));
        }
        return picked;
    }

    static List<double> Finite(IEnumerable<double> values) => values.Where(double.IsFinite).ToList();

    static string Describe(string[] modes) => modes.Length == 0 ? "best"
        : string.Join("/", modes.Distinct()) + (modes.Distinct().Count() > 1 ? " (by round)" : "");

    static int MeasureEngineSide(int[] counts, float scale, int frames)
    {
        GraphicsDevice.Install(new HeadlessGraphicsDevice(1280, 720));
        Console.WriteLine("the engine's side of a frame on the headless device (no GL): ours alone, no peer does this part apart");
        foreach (var n in counts)
        {
            using var host = new HeadlessHost();
            host.Engine.AddSystem(new RenderSystem());
            var texture = BuildScene(n, scale);
            host.RunFrames(300);
            var times = FrameSamples.Measure(host, frames);
            Console.WriteLine($"sprites x{n}: engine side median {times.Median / 1000:0.00} ms  p90 {times.P90 / 1000:0.00} ms; {times.BytesPerFrame:0} B/frame");
            EngineObject.DestroyImmediate(texture);
        }
        return 0;
    }

    static (double Fps, int Batches, double CpuMs) MeasureOurs(RaylibWindow window, int count, float scale, int frames, double maxSeconds)
    {
        using var engine = new Engine();
        var render = engine.AddSystem(new RenderSystem());
        engine.AddSystem(new RaylibWindowSystem(window));
        var texture = BuildScene(count, scale);
        // Warm up long enough for the JIT to finish optimising the hot paths.
        var warmUp = Stopwatch.StartNew();
        for (int i = 0; i < 30 || (i < 600 && warmUp.Elapsed.TotalSeconds < 1); i++) engine.Step(1.0 / 60);

        using var self = Process.GetCurrentProcess();
        var cpu = self.TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        int done = 0;
        while (done < frames && (done < 10 || clock.Elapsed.TotalSeconds < maxSeconds))
        {
            engine.Step(1.0 / 60);
            done++;
        }
        double seconds = clock.Elapsed.TotalSeconds;
        self.Refresh();
        double cpuMs = (self.TotalProcessorTime - cpu).TotalMilliseconds / done;
        int batches = render.LastBatchCount;
        EngineObject.DestroyImmediate(texture);
        return (done / seconds, batches, cpuMs);
    }

    /// <returns>The sprites' texture, for the caller to destroy.</returns>
    static Texture2D BuildScene(int count, float scale)
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.Orthographic = true;
        camera.OrthographicSize = 3.6f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.1f, 0.1f, 0.1f, 1);

        var texture = Disc(64);
        // Pivot at the top left, as LÖVE draws from there; positions from the same kind of seeded draw.
        var sprite = Sprite.Create(texture, new Rect(0, 0, 64, 64), new Vector2(0, 1));
        var random = new Random(12345);
        for (int i = 0; i < count; i++)
        {
            var o = new SceneObject("sprite");
            float x = random.Next(0, 1280 - 64 + 1), y = random.Next(0, 720 - 64 + 1);
            o.Transform.LocalPosition = new Vector3((x - 640) / 100f, (360 - y) / 100f, 0);
            o.Transform.LocalScale = new Vector3(scale, scale, 1);
            o.AddComponent<SpriteRenderer>().Sprite = sprite;
        }
        return texture;
    }

    static Texture2D Disc(int size)
    {
        var t = new Texture2D(size, size) { Name = "disc" };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x - 31.5f) / 32, dy = (y - 31.5f) / 32;
                t.SetPixel(x, size - 1 - y, new Color(x / 63f, y / 63f, 0.5f, dx * dx + dy * dy < 1 ? 1 : 0));
            }
        t.Apply();
        return t;
    }

    /// <returns>LÖVE's frames per second and CPU milliseconds per frame, or null when it printed none.</returns>
    static (double Fps, double CpuMs)? RunLove(string peer, string mode, int count, int frames, double maxSeconds, float scale)
    {
        var lines = Peers.RunLove(peer, [mode, count.ToString(CultureInfo.InvariantCulture), frames.ToString(CultureInfo.InvariantCulture),
            maxSeconds.ToString(CultureInfo.InvariantCulture), scale.ToString(CultureInfo.InvariantCulture)], TimeSpan.FromSeconds(maxSeconds + 60));
        // RESULT mode N frames seconds fps drawcalls submit_ms cpu_ms
        var line = lines.FirstOrDefault(l => l.StartsWith("RESULT ", StringComparison.Ordinal));
        if (line?.Split(' ') is not { Length: >= 6 } f) return null;
        // An older peer script prints no CPU time.
        return (double.Parse(f[5], CultureInfo.InvariantCulture), f.Length > 8 ? double.Parse(f[8], CultureInfo.InvariantCulture) : double.NaN);
    }
}
