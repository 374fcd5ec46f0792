using System.Numerics;

namespace Pinwheel.Physics;

/// <summary>What a touching pair of 3D colliders showed in a step, with the normal from A to B.</summary>
readonly record struct Contact3D(Vector3 Point, Vector3 Normal, float Separation, Vector3 RelativeVelocity);

/// <summary>
/// The simple 3D bodies behind <see cref="Physics3D"/>. Each fixed step: dynamic bodies take gravity, forces and
/// drag and move; they are pushed out of the non-trigger box and sphere colliders they overlap (three passes,
/// sharing the push with another dynamic body by mass) and lose their speed into them; kinematic bodies get the
/// velocity of their last move. Then every box or sphere collider of a body is checked against the others: pairs
/// closer than <see cref="ContactOffset"/> touch (triggers when either is a trigger), and the step's events are
/// raised in the order of <see cref="PairTracker{TCollider,TContact}"/>. Mesh colliders take no part.
/// </summary>
sealed class Simulation3D
{
    public const float ContactOffset = 0.01f;
    const int ResolvePasses = 3;

    readonly Physics3D _physics;
    readonly List<Rigidbody> _bodies = new();
    readonly List<(Collider Collider, Rigidbody Body)> _bodyColliders = new();
    readonly PairTracker<Collider, Contact3D> _pairs = new();
    readonly List<PairEvent<Collider, Contact3D>> _events = new();

    public Simulation3D(Physics3D physics) => _physics = physics;

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    public int TouchingPairCount => _pairs.Count;

    public void AddBody(Rigidbody body)
    {
        if (!_bodies.Contains(body)) _bodies.Add(body);
    }

    public void RemoveBody(Rigidbody body) => _bodies.Remove(body);

    public void RemoveCollider(Collider collider) => _pairs.Forget(collider);

    public void Step(float dt)
    {
        if (dt <= 0 || (_bodies.Count == 0 && _pairs.IsIdle)) return;
        Integrate(dt);
        FindBodyColliders();
        for (int pass = 0; pass < ResolvePasses; pass++) Resolve();
        foreach (var body in _bodies)
            if (!body.IsKinematic) body.LastPosition = body.Transform.Position;
        FindPairs();
        RaiseEvents();
    }

    void Integrate(float dt)
    {
        foreach (var body in _bodies)
        {
            var t = body.Transform;
            if (body.IsKinematic)
            {
                var now = t.Position;
                body.Velocity = (now - body.LastPosition) / dt;
                body.LastPosition = now;
            }
            else
            {
                var v = body.Velocity + body.PendingVelocityChange + (body.PendingForce / body.Mass + (body.UseGravity ? Gravity : Vector3.Zero)) * dt;
                v /= 1 + body.Drag * dt;
                body.Velocity = v;
                if (v != Vector3.Zero) t.Position += v * dt;
            }
            body.PendingForce = body.PendingVelocityChange = Vector3.Zero;
            body.StepVelocity = body.Velocity;
        }
    }

    void FindBodyColliders()
    {
        _bodyColliders.Clear();
        foreach (var c in _physics.Colliders)
            if (c is not MeshCollider && c.AttachedRigidbody is { } body) _bodyColliders.Add((c, body));
    }

    void Resolve()
    {
        foreach (var (own, body) in _bodyColliders)
        {
            if (body.IsKinematic || own.IsTrigger) continue;
            foreach (var other in _physics.Colliders)
            {
                if (other == own || other.IsTrigger || other is MeshCollider) continue;
                var otherBody = other.AttachedRigidbody;
                if (otherBody == body || !BoundsMeet(own, other, 0)) continue;
                if (!Overlap3D.Separation(own, other, out var n, out float separation, out _) || separation >= 0) continue;
                bool shared = otherBody is { IsKinematic: false };
                float share = shared ? otherBody!.Mass / (body.Mass + otherBody.Mass) : 1;
                // n points from own towards other: own moves back along it.
                body.Transform.Position += n * (separation * share);
                if (shared) otherBody!.Transform.Position -= n * (separation * (1 - share));
                StopAlong(body, otherBody, n);
            }
        }
    }

    /// <summary>Takes away the speed with which the bodies close in along <paramref name="n"/> (from the first towards the other); two dynamic bodies end with the same speed along it.</summary>
    static void StopAlong(Rigidbody body, Rigidbody? other, Vector3 n)
    {
        float own = Vector3.Dot(body.Velocity, n);
        float theirs = other is null ? 0 : Vector3.Dot(other.Velocity, n);
        if (own - theirs <= 0) return;
        if (other is null || other.IsKinematic)
        {
            body.Velocity -= n * (own - theirs);
            return;
        }
        float common = (body.Mass * own + other.Mass * theirs) / (body.Mass + other.Mass);
        body.Velocity -= n * (own - common);
        other.Velocity -= n * (theirs - common);
    }

    void FindPairs()
    {
        _pairs.BeginStep();
        foreach (var (own, body) in _bodyColliders)
        {
            foreach (var other in _physics.Colliders)
            {
                if (other == own || other is MeshCollider) continue;
                var otherBody = other.AttachedRigidbody;
                if (otherBody == body || !BoundsMeet(own, other, ContactOffset)) continue;
                if (!Overlap3D.Separation(own, other, out var n, out float separation, out var point) || separation > ContactOffset) continue;
                var relative = (otherBody?.StepVelocity ?? Vector3.Zero) - body.StepVelocity;
                var (a, b) = own.InstanceId < other.InstanceId ? (own, other) : (other, own);
                if (a != own) (n, relative) = (-n, -relative);
                _pairs.Touching(a, b, own.IsTrigger || other.IsTrigger, awake: true, new Contact3D(point, n, separation, relative));
            }
        }
    }

    static bool BoundsMeet(Collider a, Collider b, float slack)
    {
        var (aMin, aMax) = a.WorldBounds;
        var (bMin, bMax) = b.WorldBounds;
        return aMin.X <= bMax.X + slack && aMax.X >= bMin.X - slack &&
               aMin.Y <= bMax.Y + slack && aMax.Y >= bMin.Y - slack &&
               aMin.Z <= bMax.Z + slack && aMax.Z >= bMin.Z - slack;
    }

    static readonly PairEventRaiser<Collider, Contact3D, ICollisionEvents3D, Collision> Raiser = new()
    {
        Body = static c => ((Collider)c).AttachedRigidbody,
        Trigger =
        [
            ("OnTriggerEnter", static (r, o) => r.OnTriggerEnter(o)),
            ("OnTriggerStay", static (r, o) => r.OnTriggerStay(o)),
            ("OnTriggerExit", static (r, o) => r.OnTriggerExit(o)),
        ],
        Collision =
        [
            ("OnCollisionEnter", static (r, c) => r.OnCollisionEnter(c)),
            ("OnCollisionStay", static (r, c) => r.OnCollisionStay(c)),
            ("OnCollisionExit", static (r, c) => r.OnCollisionExit(c)),
        ],
        Record = static (other, own, c, ownIsB) => new Collision(other, own,
            new ContactPoint(c.Point, ownIsB ? c.Normal : -c.Normal, c.Separation),
            ownIsB ? -c.RelativeVelocity : c.RelativeVelocity),
    };

    void RaiseEvents()
    {
        _pairs.EndStep(_events);
        Raiser.Raise(_events);
    }
}
