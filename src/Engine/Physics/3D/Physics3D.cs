using System.Numerics;

namespace Pinwheel.Physics;

/// <summary>
/// The 3D physics of one engine: ray casts against box, sphere and mesh colliders, and simple rigid bodies
/// with contact and trigger events in the fixed step. Colliders and bodies register themselves when
/// enabled, so the system is added on first use (<see cref="Of"/>, <see cref="Current"/>).
/// Ray casts (a camera's <c>ScreenPointToRay</c>, for instance) find colliders on the layers of the mask; hits
/// come by distance, then by instance id.
/// </summary>
public sealed class Physics3D : EngineSystem
{
    readonly List<Collider> _colliders = new();
    readonly List<RaycastHit> _hits = new();

    public Physics3D() => Simulation = new Simulation3D(this);

    internal Simulation3D Simulation { get; }

    public static Physics3D Current => Of(Engine.Current ?? throw new InvalidOperationException("no engine runs on this thread"));

    public static Physics3D Of(Engine engine) => engine.GetSystem<Physics3D>() ?? engine.AddSystem(new Physics3D());

    /// <summary>Whether ray casts find trigger colliders.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Whether ray casts hit the back faces of mesh triangles.</summary>
    public bool QueriesHitBackfaces { get; set; }

    public int ColliderCount => _colliders.Count;

    /// <summary>The acceleration of dynamic bodies that use gravity.</summary>
    public Vector3 Gravity
    {
        get => Simulation.Gravity;
        set => Simulation.Gravity = Checks.Finite(value, nameof(Gravity));
    }

    /// <summary>Pairs of colliders touching or overlapping as of the last fixed step.</summary>
    public int TouchingPairCount => Simulation.TouchingPairCount;

    public override void FixedStep() => Simulation.Step(Engine.Time.FixedDelta);

    internal void AddBody(Rigidbody body) => Simulation.AddBody(body);
    internal void RemoveBody(Rigidbody body) => Simulation.RemoveBody(body);

    internal IReadOnlyList<Collider> Colliders => _colliders;

    internal void Register(Collider collider)
    {
        if (collider.RegistrySlot >= 0) return;
        collider.RegistrySlot = _colliders.Count;
        _colliders.Add(collider);
    }

    internal void Unregister(Collider collider)
    {
        int slot = collider.RegistrySlot;
        if (slot < 0) return;
        var last = _colliders[^1];
        _colliders[slot] = last;
        last.RegistrySlot = slot;
        _colliders.RemoveAt(_colliders.Count - 1);
        collider.RegistrySlot = -1;
        Simulation.RemoveCollider(collider);
    }

    /// <summary>The nearest hit of the ray within <paramref name="maxDistance"/>, or null. Rays that start inside a box or sphere do not hit it.</summary>
    public RaycastHit? Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything)
    {
        ray = Checked(ray);
        CheckDistance(maxDistance);
        RaycastHit? best = null;
        float reach = maxDistance;
        foreach (var c in _colliders)
        {
            if (!Selects(c, layerMask) || !MeetsBounds(c, ray, reach) || !c.Raycast(ray, reach, QueriesHitBackfaces, out var hit)) continue;
            if (best is null || CompareHits(hit, best.Value) < 0)
            {
                best = hit;
                reach = hit.Distance;
            }
        }
        return best;
    }

    /// <summary>Every collider the ray hits within <paramref name="maxDistance"/>, nearest first (one hit per collider).</summary>
    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything)
    {
        RaycastAll(ray, _hits, maxDistance, layerMask);
        return _hits.ToArray();
    }

    public int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything)
    {
        ArgumentNullException.ThrowIfNull(results);
        ray = Checked(ray);
        CheckDistance(maxDistance);
        results.Clear();
        foreach (var c in _colliders)
            if (Selects(c, layerMask) && MeetsBounds(c, ray, maxDistance) && c.Raycast(ray, maxDistance, QueriesHitBackfaces, out var hit)) results.Add(hit);
        results.Sort(CompareHits);
        return results.Count;
    }

    bool Selects(Collider c, int layerMask) =>
        ((layerMask >> c.SceneObject.Layer) & 1) != 0 && (QueriesHitTriggers || !c.IsTrigger);

    static bool MeetsBounds(Collider c, in Ray ray, float maxDistance)
    {
        var (min, max) = c.WorldBounds;
        float enter = 0, exit = maxDistance;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = ray.Origin[axis], d = ray.Direction[axis];
            if (MathF.Abs(d) < 1e-20f)
            {
                if (o < min[axis] || o > max[axis]) return false;
                continue;
            }
            float t1 = (min[axis] - o) / d, t2 = (max[axis] - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            enter = MathF.Max(enter, t1);
            exit = MathF.Min(exit, t2);
        }
        // A little slack: the exact test decides at the box's faces.
        return enter <= exit + 1e-4f;
    }

    static int CompareHits(RaycastHit a, RaycastHit b)
    {
        int byDistance = a.Distance.CompareTo(b.Distance);
        return byDistance != 0 ? byDistance : a.Collider.InstanceId.CompareTo(b.Collider.InstanceId);
    }

    /// <summary>The ray with a unit direction, so that hit distances are world distances.</summary>
    static Ray Checked(Ray ray)
    {
        Checks.Finite(ray.Origin, "ray origin");
        float length = ray.Direction.Length();
        if (!(length > 1e-20f) || !float.IsFinite(length)) throw new ArgumentException($"ray direction must be finite and not zero, got {ray.Direction}", nameof(ray));
        return MathF.Abs(length - 1) < 1e-6f ? ray : ray with { Direction = ray.Direction / length };
    }

    static void CheckDistance(float maxDistance)
    {
        if (!(maxDistance >= 0)) throw new ArgumentOutOfRangeException(nameof(maxDistance), maxDistance, "ray distance must be >= 0");
    }
}
