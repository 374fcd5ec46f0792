/*
 * Builds a scene with one mesh collider at a time and times rays cast at it from 10 units in front
 * of the origin. Throughput.Measure drives the cast loops by index, while a separate clock times
 * the first cast on each model mesh, where the tree is built. The order matters: the grid is
 * measured first, still and then deforming, and is disabled before the model's casts.
 */
using System.Diagnostics;
using System.Numerics;
using Pinwheel.Physics;
using Pinwheel.Tests.Physics;

namespace Pinwheel.Bench.Physics;

/// <summary>Mesh ray casts per second against the 21 x 21 pressable grid (still and deforming every frame) and a 10,000-triangle model.</summary>
public sealed class MeshRaycastBenchmark : IBenchmark
{
    public string Name => "mesh-raycasts";
    public string Description => "3D ray casts per second against the 21 x 21 grid (still, and rewritten every frame) and a 10,000-triangle model";

    public int Run(string[] args)
    {
        const int casts = 1_000_000;
        using var host = new HeadlessHost();
        var physics = Physics3D.Current;
        // The fixed seed gives the same rays in each run, so figures can be compared.
        var random = new Random(6);

        var grid = TestMeshes.Grid();
        var rest = grid.Vertices;
        var gridCollider = new SceneObject("grid").AddComponent<MeshCollider>();
        gridCollider.SharedMesh = grid;
        // The length is a power of two, so i & 4095 wraps the index cheaply: cast 4096 uses ray 0
        // again.
        var gridRays = new Ray[4096];
        // Directions spread up to 0.6 sideways per unit forward, so 10 units on, at z = 0, the
        // rays cover about -6 to 6 on both axes.
        for (int i = 0; i < gridRays.Length; i++)
            gridRays[i] = new Ray(new Vector3(0, 0, -10), new Vector3(random.NextSingle() * 1.2f - 0.6f, random.NextSingle() * 1.2f - 0.6f, 1));

        Console.WriteLine($"{casts:N0} casts per figure; camera 10 units in front, rays spread a little past the edges");
        // Adds up hits across the measurements, warm-up casts included; printing it at the end
        // keeps the results in use.
        long hits = 0;
        Throughput.Measure("21 x 21 grid (800 triangles), still", casts, "casts", i => hits += physics.Raycast(gridRays[i & 4095]) is null ? 0 : 1);

        // A frame: the deformer rewrites every vertex, then the frame's casts run (the first refits the tree).
        const int castsPerFrame = 10;
        // Kept apart from rest, so each frame's offset starts from the undeformed shape and
        // doesn't build up.
        var moved = new Vector3[rest.Length];
        Throughput.Measure($"21 x 21 grid rewritten every frame, {castsPerFrame} casts a frame", casts, "casts", i =>
        {
            // Casts 0, 10, 20 and so on rewrite the mesh, so the printed rate carries a tenth of a
            // rewrite per cast.
            if (i % castsPerFrame == 0)
            {
                float phase = i * 1e-4f;
                for (int v = 0; v < rest.Length; v++) moved[v] = rest[v] + new Vector3(0, 0, 0.3f * MathF.Sin(phase + v * 0.1f));
                grid.SetVertices(moved);
            }
            hits += physics.Raycast(gridRays[i & 4095]) is null ? 0 : 1;
        });
        // The grid stands between the camera and the model, so left enabled it would take part in
        // the model's casts.
        gridCollider.Enabled = false;

        var sphere = TestMeshes.Sphere(2, 72, 71);
        var model = new SceneObject("model").AddComponent<MeshCollider>();
        model.SharedMesh = sphere;
        model.Transform.LocalPosition = new Vector3(0, 0, 3);
        // The first cast builds the tree (the grid's casts have compiled that code already).
        var clock = Stopwatch.StartNew();
        physics.Raycast(new Ray(new Vector3(0, 0, -10), Vector3.UnitZ));
        Console.WriteLine($"{sphere.Triangles.Length / 3:N0}-triangle model: tree built in {clock.Elapsed.TotalMilliseconds:0.0} ms");
        // A clone is a different mesh object, so its tree is built afresh, this time without
        // first-run costs.
        model.SharedMesh = sphere.Clone();
        clock.Restart();
        physics.Raycast(new Ray(new Vector3(0, 0, -10), Vector3.UnitZ));
        Console.WriteLine($"and for a new shared mesh, warm: {clock.Elapsed.TotalMilliseconds:0.0} ms");
        var modelRays = new Ray[4096];
        // The model's centre is 13 units from the ray origin, where a spread of 0.18 reaches about
        // 2.34 to each side.
        for (int i = 0; i < modelRays.Length; i++)
            modelRays[i] = new Ray(new Vector3(0, 0, -10), new Vector3(random.NextSingle() * 0.36f - 0.18f, random.NextSingle() * 0.36f - 0.18f, 1));
        Throughput.Measure("10,080-triangle model, still", casts, "casts", i => hits += physics.Raycast(modelRays[i & 4095]) is null ? 0 : 1);
        Console.WriteLine($"(hits seen: {hits:N0})");
        return 0;
    }
}
