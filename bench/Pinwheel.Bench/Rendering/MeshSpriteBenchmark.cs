/*
 * Prints one table row per round: the engine's frame time for mesh sprites, its frame time for
 * animated sprites, and the figure an external LÖVE program reports. Run opens a single window
 * that the engine measurements share, while MeasureOurs builds a fresh engine and scene on it for
 * each variant. Turner moves the mesh sprites; the animated ones are driven by a clip over the
 * same atlas frames. RunLove hands the peer the same sprite, frame and warm-up counts, and a
 * missing program or absent result becomes text in its column.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Pinwheel.Animation;
using Pinwheel.Backends.Raylib;
using Pinwheel.Rendering;
using Pinwheel.Shell;

namespace Pinwheel.Bench.Rendering;

/// <summary>
/// Milliseconds per frame in a 1280 x 720 window of 2,000 mesh sprites with the perspective on while their objects
/// turn (every vertex rebuilt every frame), and of 2,000 sprite renderers animated by animators (a looping clip of
/// four atlas frames and a turning curve), beside LÖVE drawing 2,000 turning quads from the same kind of atlas
/// (bench/peers/love_quads). Rounds alternate ours and LÖVE; each side's clock covers its frames only (update,
/// draw, present), after unmeasured warm-up frames. Run under xvfb-run. Arguments: [rounds=3] [frames=300] [count=2000].
/// </summary>
public sealed class MeshSpriteBenchmark : IBenchmark
{
    /// <summary>
    /// Passed to the LÖVE peer as well, so both sides skip the same number of frames before their
    /// clocks start.
    /// </summary>
    const int Warm = 60;

    public string Name => "usprites";
    public string Description => "ms/frame of 2,000 turning perspective mesh sprites and 2,000 animated sprites beside LÖVE's turning atlas quads (needs xvfb-run)";

    public int Run(string[] args)
    {
        int rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3;
        int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 300;
        int count = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 2000;
        var peer = FindPeer();
        if (peer is null) Console.WriteLine("LÖVE peer not found (bench/peers/love_quads above the working folder); ours only");
        RaylibWindow window;
        try { window = RaylibWindow.Open(new WindowOptions(1280, 720, "usprites") { Resizable = false }); }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"usprites: {e.Message}");
            return 1;
        }
        Console.WriteLine($"{"round",5} {"count",6} {"mesh sprites ms",16} {"animated ms",12} {"LÖVE quads ms",14}");
        using (window)
        {
            for (int round = 1; round <= rounds; round++)
            {
                double mesh = MeasureOurs(window, count, frames, animated: false);
                double animated = MeasureOurs(window, count, frames, animated: true);
                // Kept as text because the column may hold a reason, such as "no love", instead of
                // a number.
                string love = peer is null ? "-" : RunLove(peer, count, frames);
                Console.WriteLine($"{round,5} {count,6} {mesh,16:0.00} {animated,12:0.00} {love,14}");
            }
        }
        return 0;
    }

    /// <summary>Turns its object about x, y and z each frame (the mesh sprites rebuild their perspective from it).</summary>
    sealed class Turner : Behaviour
    {
        public Vector3 DegreesPerSecond;
        protected override void OnUpdate() => Transform.LocalEulerAngles += DegreesPerSecond * Time.Delta;
    }

    /// <summary>
    /// Mean milliseconds per step over the timed frames. Building the scene, warming up and tearing
    /// down fall outside the clock; frames is the divisor, so it must be at least 1.
    /// </summary>
    static double MeasureOurs(RaylibWindow window, int count, int frames, bool animated)
    {
        using var engine = new Engine();
        engine.AddSystem(new RenderSystem());
        engine.AddSystem(new RaylibWindowSystem(window));
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.Orthographic = true;
        // Half the visible height in world units: 7.2 units over 720 pixels makes 100 pixels per
        // unit, which is why the positions below are divided by 100.
        camera.OrthographicSize = 3.6f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.1f, 0.1f, 0.1f, 1);

        var atlas = Atlas();
        var frameSprites = Enumerable.Range(0, 4).Select(i => Sprite.Create(atlas, new Rect(i * 64, 0, 64, 64), new Vector2(0.5f, 0.5f))).ToArray();
        var material = new Material(Shader.FromSource("USprite", File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "builtin", "Shaders", "USprite.shader"))));
        // One pass of the clip is a full turn from 0 to 360 degrees, with the four sprites keyed
        // at 0, 0.25, 0.5 and 0.75.
        var clip = new AnimationClip("spin", 1, AnimationWrapMode.Loop,
            [new AnimationCurveBinding("", "rotation.z", new AnimationCurve([new AnimationKey(0, 0), new AnimationKey(1, 360)]))],
            [new SpriteTrack("", frameSprites.Select((s, i) => new SpriteKey(i * 0.25f, s)))]);
        // The fixed seed, with x, y and speed drawn in the same order before the variants branch,
        // gives sprite i the same place and speed in both variants and in every round.
        var random = new Random(12345);
        for (int i = 0; i < count; i++)
        {
            var o = new SceneObject("sprite");
            // Next excludes its upper bound, hence the + 1: x runs from 32 to 1248 and y from 32
            // to 688, half a 64-pixel frame away from the window's edges.
            float x = random.Next(32, 1280 - 32 + 1), y = random.Next(32, 720 - 32 + 1);
            // Moves the origin to the window's centre and flips y, as pixels count downwards and
            // the world upwards: pixel (32, 32) becomes (-6.08, 3.28).
            o.Transform.LocalPosition = new Vector3((x - 640) / 100f, (360 - y) / 100f, 0);
            float speed = 30 + (float)random.NextDouble() * 120;
            if (animated)
            {
                o.AddComponent<SpriteRenderer>().Sprite = frameSprites[i % 4];
                var animator = o.AddComponent<Animator>();
                animator.AddClip(clip);
                // Turns degrees per second into clip passes per second: 90 gives 0.25, one turn in
                // four seconds. The sprite changes slow down or speed up with it.
                animator.speed = speed / 360;
                animator.playOnStart = "spin";
            }
            else
            {
                var s = o.AddComponent<USprite>();
                s.material = material;
                s.sprite = frameSprites[i % 4];
                // Turning about x and y as well as z changes the perspective shape from frame to
                // frame; a speed of 100 gives (50, 30, 100).
                o.AddComponent<Turner>().DegreesPerSecond = new Vector3(speed * 0.5f, speed * 0.3f, speed);
            }
        }
        // Steps advance by a fixed 1/60 s whatever the real time, so a slow machine still animates
        // through the same poses.
        for (int i = 0; i < Warm; i++) engine.Step(1.0 / 60);
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) engine.Step(1.0 / 60);
        double ms = clock.Elapsed.TotalMilliseconds / frames;
        EngineObject.DestroyImmediate(atlas);
        return ms;
    }

    // 256 x 64: four 64 x 64 discs, the frames of the atlas (the same picture the LÖVE peer makes).
    static Texture2D Atlas()
    {
        var t = new Texture2D(256, 64) { Name = "atlas" };
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 256; x++)
            {
                // The centre lies between pixels 31 and 32, hence 31.5. A cell's corner gives
                // about -0.98 on both axes, a squared sum near 1.94, and so stays transparent.
                float dx = (x % 64 - 31.5f) / 32, dy = (y - 31.5f) / 32;
                // Integer division numbers the cells, so red is 0.25, 0.5, 0.75 and 1 from left to
                // right. Rows are written flipped: y = 0 lands in row 63.
                t.SetPixel(x, 63 - y, new Color((x / 64 + 1) / 4f, y / 63f, 0.5f, dx * dx + dy * dy < 1 ? 1 : 0));
            }
        t.Apply();
        return t;
    }

    /// <summary>
    /// Climbs from the working folder to the root, then from the program's own folder, and takes
    /// the first love_quads folder that holds a main.lua; null when neither climb finds one.
    /// </summary>
    static string? FindPeer()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "bench", "peers", "love_quads");
                if (File.Exists(Path.Combine(candidate, "main.lua"))) return candidate;
            }
        return null;
    }

    /// <returns>LÖVE's milliseconds per frame, or a short reason it has none.</returns>
    static string RunLove(string peer, int count, int frames)
    {
        var info = new ProcessStartInfo("love") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { peer, count.ToString(CultureInfo.InvariantCulture), frames.ToString(CultureInfo.InvariantCulture), Warm.ToString(CultureInfo.InvariantCulture) })
            info.ArgumentList.Add(a);
        // Process.Start throws Win32Exception when the love executable can't be started, which the
        // catch turns into "no love".
        try
        {
            using var process = Process.Start(info)!;
            // Standard error is drained in the background while standard output is read; otherwise
            // a peer that filled the error pipe would block, and the read below would wait on it
            // forever.
            var error = process.StandardError.ReadToEndAsync();
            string output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(TimeSpan.FromSeconds(120))) { process.Kill(); return "timeout"; }
            // RESULT quads count frames ms-per-frame
            var fields = output.Split('\n').FirstOrDefault(l => l.StartsWith("RESULT ", StringComparison.Ordinal))?.Split(' ');
            // "RESULT quads 2000 300 4.21" yields "4.21". Without a complete line, the peer's
            // error text is shown instead.
            return fields is { Length: >= 5 } ? fields[4] : "no result: " + error.Result.Trim();
        }
        catch (System.ComponentModel.Win32Exception) { return "no love"; }
    }
}
