using System.Numerics;

namespace Pinwheel.Physics;

/// <summary>
/// The 2D physics of one engine: the enabled 2D colliders, the queries over them, and the simulation of
/// rigid bodies, which runs in the fixed step. Colliders and bodies register themselves when enabled, so
/// the system is added on first use (<see cref="Of"/>, <see cref="Current"/>).
///
/// Queries take a layer mask (bit n: objects on layer n) and a depth range: the world z of a collider's
/// object must lie between <c>minDepth</c> and <c>maxDepth</c>, both included. Edges count: a point on an
/// edge is inside, shapes that touch overlap (within 0.0001 world units). Results come in a stable order:
/// ascending depth, then ascending instance id of the collider (the order colliders were created);
/// ray hits first by distance along the ray. Triggers are found unless <see cref="QueriesHitTriggers"/> is off.
/// </summary>
public sealed class Physics2D : EngineSystem
{
    /// <summary>
    /// One registered collider with what the queries test first, kept in one array so a query walks
    /// memory in order: its bounds and depth as of the transform version they were taken at.
    /// </summary>
    struct Entry
    {
        public Collider2D Collider;
        public Transform Transform;
        public int TransformVersion;
        public Vector2 Min, Max;
        public float Depth;
    }

    Entry[] _entries = new Entry[64];
    int _count;
    readonly Shape2D _queryShape = new();

    /// <summary>The 2D physics of the calling thread's engine.</summary>
    public static Physics2D Current => Of(Engine.Current ?? throw new InvalidOperationException("no engine runs on this thread"));

    public static Physics2D Of(Engine engine) => engine.GetSystem<Physics2D>() ?? engine.AddSystem(new Physics2D());

    public Physics2D() => Simulation = new Simulation2D(this);

    internal Simulation2D Simulation { get; }

    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>The acceleration of every dynamic body, times its gravity scale.</summary>
    public Vector2 Gravity
    {
        get => Simulation.Gravity;
        set => Simulation.Gravity = Checks.Finite(value, nameof(Gravity));
    }

    /// <summary>Keeps colliders on the two layers from colliding (and from triggering) in the simulation; queries are not affected.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => Simulation.IgnoreLayerCollision(layerA, layerB, ignore);

    public bool GetIgnoreLayerCollision(int layerA, int layerB) => Simulation.GetIgnoreLayerCollision(layerA, layerB);

    /// <summary>Pairs of colliders touching or overlapping in the simulation as of the last fixed step.</summary>
    public int TouchingPairCount => Simulation.TouchingPairCount;

    public override void FixedStep() => Simulation.Step(Engine.Time.FixedDelta);

    public override void Dispose() => Simulation.Dispose();

    /// <summary>The enabled colliders on active objects.</summary>
    public int ColliderCount => _count;

    // ---- registry ----

    internal void Register(Collider2D collider)
    {
        if (collider.RegistrySlot >= 0) return;
        if (_count == _entries.Length) Array.Resize(ref _entries, _count * 2);
        collider.RegistrySlot = _count;
        _entries[_count++] = new Entry { Collider = collider, Transform = collider.Transform, TransformVersion = -1 };
    }

    internal void Unregister(Collider2D collider)
    {
        int slot = collider.RegistrySlot;
        if (slot < 0) return;
        _entries[slot] = _entries[--_count];
        _entries[slot].Collider.RegistrySlot = slot;
        _entries[_count] = default;
        collider.RegistrySlot = -1;
        Simulation.RemoveCollider(collider);
    }

    internal void ForEachCollider(Action<Collider2D> action)
    {
        for (int i = 0; i < _count; i++) action(_entries[i].Collider);
    }

    /// <summary>A setting of the collider changed its outline: its entry is taken again at the next query.</summary>
    internal void Invalidate(Collider2D collider)
    {
        if (collider.RegistrySlot >= 0) _entries[collider.RegistrySlot].TransformVersion = -1;
    }

    /// <summary>The entry's collider, if it is a candidate for the filter; its shape is up to date afterwards.</summary>
    Collider2D? Candidate(ref Entry e, in Filter filter, Vector2 min, Vector2 max)
    {
        var t = e.Transform;
        if (t.Version != e.TransformVersion || t.IsDestroyed) Refresh(ref e);
        if (e.Min.X > max.X + Geometry2D.Tolerance || e.Max.X < min.X - Geometry2D.Tolerance ||
            e.Min.Y > max.Y + Geometry2D.Tolerance || e.Max.Y < min.Y - Geometry2D.Tolerance) return null;
        if (e.Depth < filter.MinDepth || e.Depth > filter.MaxDepth) return null;
        var c = e.Collider;
        if (c.IsTrigger && !filter.HitTriggers) return null;
        return ((filter.LayerMask >> c.SceneObject.Layer) & 1) == 0 ? null : c;
    }

    static void Refresh(ref Entry e)
    {
        // A rect transform may have replaced the object's transform.
        e.Transform = e.Collider.Transform;
        var shape = e.Collider.WorldShape;
        e.TransformVersion = e.Transform.Version;
        e.Min = shape.Min;
        e.Max = shape.Max;
        e.Depth = e.Collider.Depth;
    }

    // ---- queries ----

    /// <summary>The collider containing the point with the lowest depth, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = LayerMask.Everything, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity) =>
        First(new PointTest(Checks.Finite(point, nameof(point))), MakeFilter(layerMask, minDepth, maxDepth));

    /// <summary>Every collider containing the point, in query order.</summary>
    public Collider2D[] OverlapPointAll(Vector2 point, int layerMask = LayerMask.Everything, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity) =>
        Collect(new PointTest(Checks.Finite(point, nameof(point))), MakeFilter(layerMask, minDepth, maxDepth));

    /// <summary>As <see cref="OverlapPointAll(Vector2, int, float, float)"/>, into <paramref name="results"/> (cleared first).</summary>
    /// <returns>The number found.</returns>
    public int OverlapPointAll(Vector2 point, List<Collider2D> results, int layerMask = LayerMask.Everything, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
 =>
        Collect(new PointTest(Checks.Finite(point, nameof(point))), MakeFilter(layerMask, minDepth, maxDepth), results);

    public Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = LayerMask.Everything, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity) =>
        First(MakeCircle(center, radius), MakeFilter(layerMask, minDepth, maxDepth));

    /// <summary>Every collider overlapping the circle (touching counts), in query order.</summary>
    public Collider2D[] OverlapCircleAll(Vector2 center, float radius, int layerMask = LayerMask.Everything, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity) =>
        Collect(MakeCircle(center, radius), MakeFilter(layerMask, minDepth, maxDepth));

    public int OverlapCircleAll(Vector2 center, float radius, List<Collider2D> results, int layerMask = LayerMask.Everything, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
 =>
        Collect(MakeCircle(center, radius), MakeFilter(layerMask, minDepth, maxDepth), results);

    public Collider2D? OverlapBox(Vector2 center, Vector2 size, float angleDegrees, int layerMask = LayerMask.Everything, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity) =>
        First(MakeBox(center, size, angleDegrees), MakeFilter(layerMask, minDepth, maxDepth));

    /// <summary>Every collider overlapping a box of <paramref name="size"/> centred on <paramref name="center"/>, turned by <paramref name="angleDegrees"/> (counter-clockwise).</summary>
    public Collider2D[] OverlapBoxAll(Vector2 center, Vector2 size, float angleDegrees, int layerMask = LayerMask.Everything, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity) =>
        Collect(MakeBox(center, size, angleDegrees), MakeFilter(layerMask, minDepth, maxDepth));

    public int OverlapBoxAll(Vector2 center, Vector2 size, float angleDegrees, List<Collider2D> results, int layerMask = LayerMask.Everything, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
 =>
        Collect(MakeBox(center, size, angleDegrees), MakeFilter(layerMask, minDepth, maxDepth), results);

    /// <summary>The first hit of the ray, or null.</summary>
    public RaycastHit2D? Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = LayerMask.Everything, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        var ray = MakeRay(origin, direction, distance);
        var filter = MakeFilter(layerMask, minDepth, maxDepth);
        RaycastHit2D? best = null;
        var (min, max) = ray.Bounds;
        for (int i = 0; i < _count; i++)
            if (Candidate(ref _entries[i], filter, min, max) is { } c && ray.Cast(c) is { } hit && (best is null || CompareHits(hit, best.Value) < 0)) best = hit;
        return best;
    }

    /// <summary>
    /// Every collider the ray meets within <paramref name="distance"/>, by distance along the ray, then in
    /// query order. A zero-length ray (distance 0 or direction zero) finds the colliders containing <paramref name="origin"/>.
    /// </summary>
    public RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = LayerMask.Everything, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        var hits = new List<RaycastHit2D>();
        RaycastAll(origin, direction, hits, distance, layerMask, minDepth, maxDepth);
        return hits.ToArray();
    }

    public int RaycastAll(Vector2 origin, Vector2 direction, List<RaycastHit2D> results, float distance = float.PositiveInfinity, int layerMask = LayerMask.Everything, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        ArgumentNullException.ThrowIfNull(results);
        var ray = MakeRay(origin, direction, distance);
        var filter = MakeFilter(layerMask, minDepth, maxDepth);
        results.Clear();
        var (min, max) = ray.Bounds;
        for (int i = 0; i < _count; i++)
            if (Candidate(ref _entries[i], filter, min, max) is { } c && ray.Cast(c) is { } hit) results.Add(hit);
        results.Sort(CompareHits);
        return results.Count;
    }

    // ---- query machinery ----

    readonly record struct Filter(int LayerMask, float MinDepth, float MaxDepth, bool HitTriggers);

    interface IShapeTest
    {
        /// <summary>The world rectangle outside which nothing can be hit.</summary>
        (Vector2 Min, Vector2 Max) Bounds { get; }
        bool Hits(Shape2D shape);
    }

    readonly struct PointTest(Vector2 point) : IShapeTest
    {
        public (Vector2, Vector2) Bounds => (point, point);
        public bool Hits(Shape2D shape) => Geometry2D.ContainsPoint(shape, point);
    }

    readonly struct CircleTest(Vector2 center, float radius) : IShapeTest
    {
        public (Vector2, Vector2) Bounds => (center - new Vector2(radius), center + new Vector2(radius));
        public bool Hits(Shape2D shape) => Geometry2D.OverlapsCircle(shape, center, radius);
    }

    readonly struct BoxTest(Shape2D box) : IShapeTest
    {
        public (Vector2, Vector2) Bounds => (box.Min, box.Max);
        public bool Hits(Shape2D shape) => Geometry2D.OverlapsConvexPolygon(shape, box);
    }

    readonly struct RayTest(Vector2 origin, Vector2 direction, float distance)
    {
        public (Vector2, Vector2) Bounds
        {
            get
            {
                // An infinite ray is bounded by its direction alone.
                var end = origin + direction * MathF.Min(distance, 1e30f);
                return (Vector2.Min(origin, end), Vector2.Max(origin, end));
            }
        }

        public RaycastHit2D? Cast(Collider2D collider)
        {
            var shape = collider.WorldShape;
            if (direction == Vector2.Zero || distance == 0)
                return Geometry2D.ContainsPoint(shape, origin) ? new RaycastHit2D(collider, origin, -direction, 0) : null;
            if (!Geometry2D.Raycast(shape, origin, direction, distance, out float d, out var normal)) return null;
            return new RaycastHit2D(collider, origin + direction * d, normal, d);
        }
    }

    Filter MakeFilter(int layerMask, float minDepth, float maxDepth)
    {
        if (float.IsNaN(minDepth) || float.IsNaN(maxDepth)) throw new ArgumentException($"depth range must be numbers, got {minDepth}..{maxDepth}");
        return new Filter(layerMask, minDepth, maxDepth, QueriesHitTriggers);
    }

    Collider2D? First<T>(in T test, in Filter filter) where T : struct, IShapeTest
    {
        Collider2D? best = null;
        float bestDepth = 0;
        var (min, max) = test.Bounds;
        for (int i = 0; i < _count; i++)
        {
            ref var e = ref _entries[i];
            if (Candidate(ref e, filter, min, max) is not { } c) continue;
            if (best is not null && (e.Depth > bestDepth || (e.Depth == bestDepth && c.InstanceId > best.InstanceId))) continue;
            if (!test.Hits(c.WorldShape)) continue;
            best = c;
            bestDepth = e.Depth;
        }
        return best;
    }

    Collider2D[] Collect<T>(in T test, in Filter filter) where T : struct, IShapeTest
    {
        var results = new List<Collider2D>();
        Collect(test, filter, results);
        return results.ToArray();
    }

    int Collect<T>(in T test, in Filter filter, List<Collider2D> results) where T : struct, IShapeTest
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var (min, max) = test.Bounds;
        for (int i = 0; i < _count; i++)
            if (Candidate(ref _entries[i], filter, min, max) is { } c && test.Hits(c.WorldShape)) results.Add(c);
        results.Sort(CompareColliders);
        return results.Count;
    }

    /// <summary>The query order: ascending depth, then ascending instance id.</summary>
    static int CompareColliders(Collider2D a, Collider2D b)
    {
        int byDepth = a.Depth.CompareTo(b.Depth);
        return byDepth != 0 ? byDepth : a.InstanceId.CompareTo(b.InstanceId);
    }

    static int CompareHits(RaycastHit2D a, RaycastHit2D b)
    {
        int byDistance = a.Distance.CompareTo(b.Distance);
        return byDistance != 0 ? byDistance : CompareColliders(a.Collider, b.Collider);
    }

    static CircleTest MakeCircle(Vector2 center, float radius)
    {
        Checks.Finite(center, nameof(center));
        if (!(radius >= 0) || float.IsInfinity(radius)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "radius must be a finite number >= 0");
        return new CircleTest(center, radius);
    }

    BoxTest MakeBox(Vector2 center, Vector2 size, float angleDegrees)
    {
        Checks.Finite(center, nameof(center));
        Checks.Finite(size, nameof(size));
        Checks.Finite(angleDegrees, nameof(angleDegrees));
        var half = Vector2.Abs(size) * 0.5f;
        float radians = angleDegrees * MathF.PI / 180f;
        var axisX = new Vector2(MathF.Cos(radians), MathF.Sin(radians)) * half.X;
        var axisY = new Vector2(-MathF.Sin(radians), MathF.Cos(radians)) * half.Y;
        var corners = _queryShape.BeginPolygon(4);
        corners[0] = center - axisX - axisY;
        corners[1] = center + axisX - axisY;
        corners[2] = center + axisX + axisY;
        corners[3] = center - axisX + axisY;
        _queryShape.EndPolygon();
        return new BoxTest(_queryShape);
    }

    static RayTest MakeRay(Vector2 origin, Vector2 direction, float distance)
    {
        Checks.Finite(origin, nameof(origin));
        Checks.Finite(direction, nameof(direction));
        if (!(distance >= 0)) throw new ArgumentOutOfRangeException(nameof(distance), distance, "ray distance must be >= 0");
        float length = direction.Length();
        return new RayTest(origin, length > 0 ? direction / length : Vector2.Zero, distance);
    }
}
