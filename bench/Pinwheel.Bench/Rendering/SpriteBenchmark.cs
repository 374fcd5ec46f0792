using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Pinwheel.Backends.Raylib;
using Pinwheel.Rendering;

namespace Pinwheel.Bench.Rendering;

/// <summary>
/// Frames per second drawing N sprites (one sprite renderer per scene object, through cameras, culling,
/// sorting and batching) in a 1280x720 window, beside LÖVE drawing the same scene in the same run.
/// Run under xvfb-run. Arguments: [frames=300] [maxSeconds=10] [counts=1000,5000,20000] [scales=1,0.0625].
/// </summary>
public sealed class SpriteBenchmark : IBenchmark
{
    public string Name => "sprites";
    public string Description => "fps of 1k/5k/20k sprites at 64x64 and 4x4 in a 1280x720 window, beside LÖVE (needs xvfb-run)";

    public int Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 300;
        double maxSeconds = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 10;
        int[] counts = args.Length > 2 ? args[2].Split(',').Select(int.Parse).ToArray() : [1000, 5000, 20000];
        float[] scales = args.Length > 3 ? args[3].Split(',').Select(s => float.Parse(s, CultureInfo.InvariantCulture)).ToArray() : [1f, 0.0625f];
        var peer = FindPeer();
        if (peer == null) Console.WriteLine("LÖVE peer not found (looked for shared/peers/love_sprites above the working folder); ours only");

        RaylibWindow window;
        try { window = RaylibWindow.Open(new WindowOptions(1280, 720, "sprites") { Resizable = false }); }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"sprites: {e.Message}");
            return 1;
        }
        Console.WriteLine($"{"size",-6} {"sprites",8} {"ours fps",9} {"ms/frame",9} {"batches",8} {"LÖVE draw fps",14} {"LÖVE batch fps",15}");
        using (window)
        {
            foreach (var scale in scales)
                foreach (var n in counts)
                {
                    var (fps, ms, batches) = MeasureOurs(window, n, scale, frames, maxSeconds);
                    string love = peer == null ? "-" : RunLove(peer, "draw", n, frames, maxSeconds, scale);
                    string loveBatch = peer == null ? "-" : RunLove(peer, "batch", n, frames, maxSeconds, scale);
                    int px = (int)MathF.Round(64 * scale);
                    Console.WriteLine($"{px + "x" + px,-6} {n,8} {fps,9:0.0} {ms,9:0.00} {batches,8} {love,14} {loveBatch,15}");
                }
        }
        return 0;
    }

    static (double Fps, double Ms, int Batches) MeasureOurs(RaylibWindow window, int count, float scale, int frames, double maxSeconds)
    {
        using var engine = new Engine();
        var render = engine.AddSystem(new RenderSystem());
        engine.AddSystem(new RaylibWindowSystem(window));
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
        // Warm up long enough for the JIT to finish optimising the hot paths.
        var warmUp = Stopwatch.StartNew();
        for (int i = 0; i < 30 || (i < 600 && warmUp.Elapsed.TotalSeconds < 1); i++) engine.Step(1.0 / 60);

        var clock = Stopwatch.StartNew();
        int done = 0;
        while (done < frames && (done < 10 || clock.Elapsed.TotalSeconds < maxSeconds))
        {
            engine.Step(1.0 / 60);
            done++;
        }
        double seconds = clock.Elapsed.TotalSeconds;
        int batches = render.LastBatchCount;
        EngineObject.DestroyImmediate(texture);
        return (done / seconds, seconds * 1000 / done, batches);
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

    static string? FindPeer()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "shared", "peers", "love_sprites");
                if (File.Exists(Path.Combine(candidate, "main.lua"))) return candidate;
                candidate = Path.Combine(dir.FullName, "..", "shared", "peers", "love_sprites");
                if (File.Exists(Path.Combine(candidate, "main.lua"))) return Path.GetFullPath(candidate);
            }
        return null;
    }

    /// <returns>LÖVE's frames per second, or a short reason it has none.</returns>
    static string RunLove(string peer, string mode, int count, int frames, double maxSeconds, float scale)
    {
        var info = new ProcessStartInfo("love")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { peer, mode, count.ToString(CultureInfo.InvariantCulture), frames.ToString(CultureInfo.InvariantCulture),
                     maxSeconds.ToString(CultureInfo.InvariantCulture), scale.ToString(CultureInfo.InvariantCulture) })
            info.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(info)!;
            var output = process.StandardOutput.ReadToEnd();
            process.StandardError.ReadToEnd();
            if (!process.WaitForExit(TimeSpan.FromSeconds(maxSeconds + 60))) { process.Kill(); return "timeout"; }
            var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("RESULT ", StringComparison.Ordinal));
            // RESULT mode N frames seconds fps drawcalls submit_ms
            return line?.Split(' ') is { Length: >= 6 } f ? f[5] : "no result";
        }
        catch (System.ComponentModel.Win32Exception) { return "no love"; }
    }
}
