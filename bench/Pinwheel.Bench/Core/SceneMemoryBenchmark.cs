using System.Globalization;
using System.Numerics;
using Pinwheel.Rendering;

namespace Pinwheel.Bench.Core;

/// <summary>
/// Managed bytes each scene object holds, live after a full collection: an empty object (its transform
/// included), one with a sprite renderer as the sprite benchmarks build it, and a child under a parent. On the
/// headless host, so only the engine's own objects count. No peer: LÖVE keeps no per-object scene. Arguments:
/// [objects=20000].
/// </summary>
public sealed class SceneMemoryBenchmark : IBenchmark
{
    public string Name => "scene-memory";
    public string Description => "managed bytes per scene object (empty, with a sprite renderer, as a child), live after a full GC";

    public int Run(string[] args)
    {
        int count = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 20000;
        GraphicsDevice.Install(new HeadlessGraphicsDevice(64, 64));
        var texture = new Texture2D(4, 4) { Name = "pixel" };
        var sprite = Sprite.Create(texture, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
        Console.WriteLine($"{count:N0} objects each; live bytes after a full GC and a frame, per object (allocated while building them)");
        Print("empty scene object", Measure(count, _ => new SceneObject("object")));
        Print("with a sprite renderer", Measure(count, i =>
        {
            var o = new SceneObject("sprite");
            o.Transform.LocalPosition = new Vector3(i % 100, i / 100, 0);
            o.AddComponent<SpriteRenderer>().Sprite = sprite;
        }));
        var parents = new List<SceneObject>();
        Print("child with a sprite renderer", Measure(count, i =>
        {
            if (i % 100 == 0) parents.Add(new SceneObject("parent"));
            var o = new SceneObject("child");
            o.Transform.SetParent(parents[^1].Transform, false);
            o.AddComponent<SpriteRenderer>().Sprite = sprite;
        }));
        EngineObject.DestroyImmediate(texture);
        return 0;
    }

    static void Print(string what, (double Live, double Allocated) bytes) =>
        Console.WriteLine($"{what,-30} {bytes.Live,6:0} B live  ({bytes.Allocated:0} B allocated)");

    /// <summary>Bytes per object that stay live once <paramref name="build"/> made <paramref name="count"/> of them and a frame ran.</summary>
    static (double Live, double Allocated) Measure(int count, Action<int> build)
    {
        using var host = new HeadlessHost();
        host.Engine.AddSystem(new RenderSystem());
        // A camera, so the frames draw the objects and any cache drawing keeps counts too.
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(50, 100, -10);
        host.RunFrames(1);
        long before = LiveBytes();
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < count; i++) build(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        host.RunFrames(2);
        long live = LiveBytes() - before;
        GC.KeepAlive(host);
        return ((double)live / count, (double)allocated / count);
    }

    static long LiveBytes()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }
}
