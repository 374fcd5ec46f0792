/*
 * Scatters 2D colliders over a 100 x 100 area and times point queries against them through
 * Throughput.Measure. The first three measurements leave the scene still; the last moves a
 * collider before each query. Points are drawn once beforehand, so making random numbers isn't
 * timed.
 */
using System.Numerics;
using Pinwheel.Physics;

namespace Pinwheel.Bench.Physics;

/// <summary>2D point queries per second against 1,000 colliders (boxes, circles, polygons) at mixed depths.</summary>
public sealed class PointQueryBenchmark : IBenchmark
{
    public string Name => "point-queries";
    public string Description => "2D point queries per second against 1,000 colliders, still and with one moving between queries";

    public int Run(string[] args)
    {
        int colliders = args.Length > 0 ? int.Parse(args[0]) : 1_000;
        const int queries = 1_000_000;
        using var host = new HeadlessHost();
        var random = new Random(6);
        var moving = new List<Transform>();
        for (int i = 0; i < colliders; i++)
        {
            // Layer cycles by 4 and shape by 3, so the pairings repeat every 12 colliders;
            // collider 7 is a circle on layer 3.
            var obj = new SceneObject($"collider {i}") { Layer = i % 4 };
            obj.Transform.LocalPosition = new Vector3(random.NextSingle() * 100, random.NextSingle() * 100, random.NextSingle() * 20 - 10);
            obj.Transform.LocalEulerAngles = new Vector3(0, 0, random.NextSingle() * 360);
            switch (i % 3)
            {
                case 0: obj.AddComponent<BoxCollider2D>().Size = new Vector2(2, 3); break;
                case 1: obj.AddComponent<CircleCollider2D>().Radius = 1.5f; break;
                // An L shape, so the polygon case covers a concave outline.
                default: obj.AddComponent<PolygonCollider2D>().Points = [new(0, 0), new(3, 0), new(3, 1), new(1, 1), new(1, 3), new(0, 3)]; break;
            }
            moving.Add(obj.Transform);
        }
        var physics = Physics2D.Current;
        var points = new Vector2[4096];
        for (int i = 0; i < points.Length; i++) points[i] = new Vector2(random.NextSingle() * 100, random.NextSingle() * 100);
        // One list serves all the queries, so they don't each need a new one.
        var results = new List<Collider2D>();

        Console.WriteLine($"colliders {colliders}, {queries:N0} queries per figure, points spread over 100 x 100 units");
        long found = 0;
        Throughput.Measure("OverlapPoint (lowest depth), still", queries, "queries", i => found += physics.OverlapPoint(points[i & 4095]) is null ? 0 : 1);
        Throughput.Measure("OverlapPointAll into a list, still", queries, "queries", i => found += physics.OverlapPointAll(points[i & 4095], results));
        // Layer 1 holds a quarter of the colliders and the depth range covers half of -10 to 10,
        // so about 125 of 1,000 qualify.
        int oneLayer = LayerMask.Of(1);
        Throughput.Measure("OverlapPoint, masked to one layer, depth -5..5", queries, "queries", i => found += physics.OverlapPoint(points[i & 4095], oneLayer, -5, 5) is null ? 0 : 1);
        Throughput.Measure("OverlapPoint, one collider moved before each query", queries, "queries", i =>
        {
            // Stepping by 7, which shares no factor with 4096, visits all the points before
            // repeating: i = 585 gives 4095 and i = 586 gives 6. The move also sets depth to 0, so
            // this runs after the measurement that filters by depth.
            moving[i % colliders].LocalPosition = new Vector3(points[(i * 7) & 4095], 0);
            found += physics.OverlapPoint(points[i & 4095]) is null ? 0 : 1;
        });
        Console.WriteLine($"(hits seen: {found:N0})");
        return 0;
    }
}
