/*
 * Mirrors scene objects into an Aether world and carries the results back to them. Add and remove
 * calls only keep the lists and library handles; the fixtures and joints are made during Step,
 * which compares transform versions, settings versions and dirty flags with what it last saw. A
 * ColliderFixtures record holds that last-seen state for one collider. Step's order matters:
 * poses, fixtures, masses and joints are settled before the world steps, and poses are written
 * back before handlers run. A contact reaches its collider through the fixture's Tag, and pairs
 * are keyed by instance id, lower first, so both contact passes agree on which side is A.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Pinwheel.Physics;

/// <summary>The simulation's shapes for one collider: fixtures on its rigid body, or on a static body of its own.</summary>
sealed class ColliderFixtures
{
    public required AetherBody Body;
    /// <summary>
    /// Null means Body was created for this collider alone, so dropping the fixtures removes the
    /// whole body rather than single fixtures.
    /// </summary>
    public required Rigidbody2D? Rigidbody;
    public readonly List<Fixture> List = new();
    /// <summary>
    /// The collider's settings version when the fixtures were made; a different number now means
    /// they must be rebuilt.
    /// </summary>
    public int SettingsVersion;
    /// <summary>
    /// The collider's local space expressed in body space, scale included. A rigid move of collider
    /// and body together leaves it unchanged, so the fixtures can stay.
    /// </summary>
    public Matrix4x4 Relative;
    public Transform? ColliderTransform;
    /// <summary>
    /// Stamps for the quick exit in SyncCollider. BodyVersion comes from the rigid body's
    /// transform, or from the collider's own when it has none.
    /// </summary>
    public int ColliderVersion, BodyVersion;
}

/// <summary>What a touching pair of 2D colliders showed in a step, with the normal from A to B.</summary>
readonly record struct Contact2D(Vector2 Normal, Vector2[] Points, Vector2 RelativeVelocity);

/// <summary>
/// The 2D rigid-body simulation behind <see cref="Physics2D"/>, on the Aether.Physics2D library. It starts
/// with the first rigid body; until then colliders cost it nothing. Each fixed step: take the poses of
/// objects moved by hand and rebuild shapes whose settings or scale changed, apply gravity, step, write the
/// poses of moving bodies back, break overstrained joints, then raise the step's events (see <see cref="PairTracker{TCollider,TContact}"/>;
/// joint breaks come last).
/// </summary>
sealed class Simulation2D : IDisposable
{
    const float MaxMovePerStep = 1.9f;

    readonly Physics2D _physics;
    // Made with the first body or shape: a scene without 2D physics never loads the physics library.
    World? _world;
    /// <summary>
    /// The static body at the origin that joints attach to when they name no connected body.
    /// </summary>
    AetherBody? _ground;
    readonly List<Rigidbody2D> _bodies = new();
    readonly List<Joint2D> _joints = new();
    readonly PairTracker<Collider2D, Contact2D> _pairs = new();
    readonly List<PairEvent<Collider2D, Contact2D>> _events = new();
    /// <summary>
    /// Filled by NoteBegin during the library's step and read by CollectPairs after it; the key is
    /// the two instance ids, lower first.
    /// </summary>
    readonly Dictionary<(int, int), Vector2> _beginVelocities = new();
    /// <summary>
    /// Filled by FindBrokenJoints and emptied by RaiseEvents, so the joints can be announced after
    /// the contact events.
    /// </summary>
    readonly List<Joint2D> _broken = new();
    /// <summary>
    /// Scratch outline overwritten for each collider. ToShapes reads it lazily, so it must not be
    /// rewritten while its shapes are still being enumerated.
    /// </summary>
    readonly Shape2D _shape = new();
    /// <summary>
    /// One bit mask per layer: bit b of entry a is set when layers a and b ignore each other. Both
    /// directions are kept equal, so a lookup may use either one.
    /// </summary>
    readonly int[] _ignoredLayers = new int[32];
    bool _started;

    public Simulation2D(Physics2D physics)
    {
        _physics = physics;
    }

    /// <summary>
    /// Creates the world on first use. Code that should not bring a world into being reads _world
    /// instead.
    /// </summary>
    World TheWorld => _world ?? MakeWorld();

    AetherBody Ground => _ground ??= TheWorld.CreateBody(AetherVector2.Zero, 0, BodyType.Static);

    World MakeWorld()
    {
        // Zero gravity here, because SyncBodies adds gravity itself with each body's own scale.
        _world = new World(AetherVector2.Zero);
        _world.ContactManager.BeginContact = NoteBegin;
        _world.ContactManager.ContactFilter = LayersCollide;
        return _world;
    }

    public Vector2 Gravity { get; set; } = new(0, -9.81f);

    public int TouchingPairCount => _pairs.Count;

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore)
    {
        // Both layers are checked before either mask is written, so a bad argument leaves the
        // table unchanged.
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (ignore)
        {
            // For layers 3 and 5 this sets bit 5 (value 32) in entry 3 and bit 3 (value 8) in
            // entry 5.
            _ignoredLayers[layerA] |= 1 << layerB;
            _ignoredLayers[layerB] |= 1 << layerA;
        }
        else
        {
            _ignoredLayers[layerA] &= ~(1 << layerB);
            _ignoredLayers[layerB] &= ~(1 << layerA);
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        // Compared with zero rather than tested as positive, since the bit of layer 31 makes the
        // int negative.
        return (_ignoredLayers[layerA] & (1 << layerB)) != 0;
    }

    // ---- bodies, colliders, joints coming and going ----

    public void AddBody(Rigidbody2D rigidbody)
    {
        // A second call for the same rigid body does nothing, which keeps it in the list once.
        if (rigidbody.Body is not null) return;
        _started = true;
        var t = rigidbody.Transform;
        var body = TheWorld.CreateBody(Aether2D.To(Aether2D.PlanePosition(t)), Aether2D.PlaneAngle(t), BodyType.Dynamic);
        body.Tag = rigidbody;
        rigidbody.Body = body;
        rigidbody.Apply();
        body.LinearVelocity = Aether2D.To(rigidbody.StoredVelocity);
        // The stored velocity is in degrees per second and the library's in radians, so 180
        // becomes about 3.14.
        body.AngularVelocity = rigidbody.StoredAngularVelocity / Aether2D.Degrees;
        // Recording the pose just used keeps the next SyncBodies from taking it for a move by
        // hand.
        rigidbody.WrittenTransform = t;
        rigidbody.WrittenVersion = t.Version;
        rigidbody.MassDirty = true;
        _bodies.Add(rigidbody);
    }

    public void RemoveBody(Rigidbody2D rigidbody)
    {
        if (rigidbody.Body is not { } body) return;
        _bodies.Remove(rigidbody);
        // The body's fixtures and joints go with it; their owners make new ones at the next step.
        _physics.ForEachCollider(c =>
        {
            if (c.Fixtures?.Body == body) c.Fixtures = null;
        });
        // Clearing Made is enough here, because removing the body takes the library joint out as
        // well. SyncJoint sees the null and makes a new one once both bodies exist.
        foreach (var joint in _joints)
            if (joint.MadeBodyA == body || joint.MadeBodyB == body) joint.Made = null;
        TheWorld.Remove(body);
        rigidbody.Body = null;
    }

    /// <summary>The collider left the queries (disabled, deactivated, destroyed): drop its shapes and end its pairs.</summary>
    public void RemoveCollider(Collider2D collider)
    {
        DropFixtures(collider);
        _pairs.Forget(collider);
    }

    public void AddJoint(Joint2D joint)
    {
        if (!_joints.Contains(joint)) _joints.Add(joint);
    }

    public void RemoveJoint(Joint2D joint)
    {
        _joints.Remove(joint);
        Unmake(joint);
    }

    // ---- the fixed step ----

    public void Step(float dt)
    {
        // Until a rigid body has been added, or when no time passes, nothing is synced and no
        // events are raised.
        if (!_started || dt <= 0) return;
        // Bodies come first because fixtures are placed relative to them. Masses follow the
        // colliders, since making or dropping fixtures marks the mass dirty.
        SyncBodies(dt);
        _physics.ForEachCollider(SyncCollider);
        foreach (var rigidbody in _bodies) ApplyMass(rigidbody);
        foreach (var joint in _joints) SyncJoint(joint);

        // Must be emptied before the step, as NoteBegin fills it from inside the step and keeps
        // the first entry per pair.
        _beginVelocities.Clear();
        TheWorld.Step(dt);

        // Runs before the events, so handlers see the transforms as they are after the step.
        WriteBackPoses();
        FindBrokenJoints(dt);
        CollectPairs();
        RaiseEvents();
    }

    void SyncBodies(float dt)
    {
        var gravity = Aether2D.To(Gravity);
        foreach (var rigidbody in _bodies)
        {
            var body = rigidbody.Body!;
            var t = rigidbody.Transform;
            // WriteBackPoses records the version after its own writes, so a difference here means
            // something else changed the transform.
            if (t != rigidbody.WrittenTransform || t.Version != rigidbody.WrittenVersion)
            {
                // Moved by hand since the last step: the body jumps there.
                body.SetTransform(Aether2D.To(Aether2D.PlanePosition(t)), Aether2D.PlaneAngle(t));
                body.Awake = true;
                rigidbody.WrittenTransform = t;
                rigidbody.WrittenVersion = t.Version;
            }
            if (rigidbody.MoveTarget is { } target)
            {
                // With dt 0.02, a target 1 unit away gives a velocity of 50 units per second,
                // which covers the distance in this step and can push things on the way. A target
                // 3 units away is over the limit and becomes a jump.
                var move = Aether2D.To(target) - body.Position;
                // The library moves a body at most 2 units a step; a longer move jumps (and pushes nothing).
                if (move.Length() > MaxMovePerStep) body.SetTransform(Aether2D.To(target), body.Rotation);
                else body.LinearVelocity = move * (1 / dt);
                body.Awake = true;
            }
            if (rigidbody.RotationTarget is { } angle)
            {
                // The target is turned from degrees to radians first. With dt 0.02, being 9
                // degrees short gives 450 degrees per second, about 7.85 radians.
                body.AngularVelocity = (angle / Aether2D.Degrees - body.Rotation) / dt;
                body.Awake = true;
            }
            // As a change of velocity: a force would wake sleeping bodies and, applied at the origin, turn them.
            if (body.BodyType == BodyType.Dynamic && body.Awake && rigidbody.GravityScale != 0)
                body.LinearVelocity += gravity * (rigidbody.GravityScale * dt);
        }
    }

    void SyncCollider(Collider2D collider)
    {
        var f = collider.Fixtures;
        var rigidbody = collider.AttachedRigidbody;
        var ct = collider.Transform;
        // The pose the fixtures are measured against: the rigid body's transform, or the
        // collider's own when nothing moves it.
        var poseSource = rigidbody?.Transform ?? ct;
        if (f is not null && f.Rigidbody == rigidbody && f.SettingsVersion == collider.SettingsVersion &&
            f.ColliderTransform == ct && f.ColliderVersion == ct.Version && f.BodyVersion == poseSource.Version) return;

        var pose = Aether2D.Pose(Aether2D.PlanePosition(poseSource), Aether2D.PlaneAngle(poseSource));
        Matrix4x4.Invert(pose, out var toBody);
        // Row-vector order: local to world, then world to body. An unrotated collider at x = 5 on
        // an unrotated body at x = 3 gets M41 = 2.
        var relative = ct.LocalToWorld * toBody;
        // A version change alone does not force a rebuild. If the collider moved along with its
        // body, the relative matrix is still near the old one and only the stamps below are
        // renewed.
        if (f is null || f.Rigidbody != rigidbody || f.SettingsVersion != collider.SettingsVersion || !Near(f.Relative, relative))
        {
            DropFixtures(collider);
            f = MakeFixtures(collider, rigidbody, relative, poseSource);
        }
        else if (rigidbody is null)
        {
            // A collider without a rigid body that only moved in the plane keeps its shapes; its
            // static body is placed anew.
            f.Body.SetTransform(Aether2D.To(Aether2D.PlanePosition(ct)), Aether2D.PlaneAngle(ct));
        }
        f.ColliderTransform = ct;
        f.ColliderVersion = ct.Version;
        f.BodyVersion = poseSource.Version;
    }

    ColliderFixtures MakeFixtures(Collider2D collider, Rigidbody2D? rigidbody, Matrix4x4 relative, Transform poseSource)
    {
        // Without a rigid body the collider gets a static body at its own pose, which DropFixtures
        // later removes.
        var body = rigidbody?.Body ?? TheWorld.CreateBody(Aether2D.To(Aether2D.PlanePosition(poseSource)), Aether2D.PlaneAngle(poseSource), BodyType.Static);
        var f = new ColliderFixtures { Body = body, Rigidbody = rigidbody, SettingsVersion = collider.SettingsVersion, Relative = relative };
        collider.WriteShape(relative, _shape);
        // May yield nothing, for a zero radius or a flat outline. The record is stored even so,
        // which stops the collider from being rebuilt at each step.
        foreach (var shape in ToShapes(_shape))
        {
            var fixture = body.CreateFixture(shape);
            fixture.IsSensor = collider.IsTrigger;
            fixture.Friction = collider.Friction;
            fixture.Restitution = collider.Bounciness;
            // The callbacks and CollectPairs find the collider through this tag and skip fixtures
            // without one.
            fixture.Tag = collider;
            f.List.Add(fixture);
        }
        if (rigidbody is not null) rigidbody.MassDirty = true;
        collider.Fixtures = f;
        return f;
    }

    void DropFixtures(Collider2D collider)
    {
        if (collider.Fixtures is not { } f) return;
        collider.Fixtures = null;
        if (f.Rigidbody is null)
        {
            TheWorld.Remove(f.Body);
            return;
        }
        // Fixtures no longer on the body are passed over, as the library can only remove those the
        // body still holds.
        foreach (var fixture in f.List)
            if (fixture.Body == f.Body) f.Body.Remove(fixture);
        f.Rigidbody.MassDirty = true;
    }

    /// <summary>Convex pieces the library can simulate: a circle, one polygon, or a concave outline split up.</summary>
    static IEnumerable<Shape> ToShapes(Shape2D outline)
    {
        if (outline.IsCircle)
        {
            // The density of 1 is only a base for the mass computation; ApplyMass scales the
            // result to the mass asked for.
            if (outline.Radius > 0) yield return new CircleShape(outline.Radius, 1) { Position = Aether2D.To(outline.Center) };
            yield break;
        }
        var vertices = new Vertices(outline.Count);
        foreach (var p in outline.Outline) vertices.Add(Aether2D.To(p));
        if (MathF.Abs(vertices.GetSignedArea()) < 1e-8f) yield break; // a line has no area to simulate
        // The library's polygons are wound counter-clockwise, while outlines may come either way
        // round.
        vertices.ForceCounterClockWise();
        if (outline.ConvexWinding != 0 && vertices.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices)
        {
            yield return new PolygonShape(vertices, 1);
            yield break;
        }
        // Reached by concave outlines and by convex ones with more vertices than the library
        // allows in one polygon. Pieces with almost no area are left out.
        foreach (var piece in Triangulate.ConvexPartition(vertices, TriangulationAlgorithm.Earclip, true, 0.001f, false))
            if (piece.Count >= 3 && MathF.Abs(piece.GetSignedArea()) > 1e-8f) yield return new PolygonShape(piece, 1);
    }

    /// <summary>The library spreads density 1 over the shapes; the body's mass is then set to the one asked for, inertia in proportion.</summary>
    static void ApplyMass(Rigidbody2D rigidbody)
    {
        if (!rigidbody.MassDirty) return;
        rigidbody.MassDirty = false;
        var body = rigidbody.Body!;
        if (body.BodyType != BodyType.Dynamic) return;
        body.ResetMassData();
        // Both values are read before the mass is replaced, since their ratio is needed
        // afterwards. A 2 by 1 box has computed mass 2 and central inertia about 0.83; asking for
        // mass 6 raises the inertia to 2.5.
        float computed = body.Mass, inertia = body.Inertia;
        body.Mass = rigidbody.Mass;
        if (inertia > 0 && computed > 0) body.Inertia = inertia * rigidbody.Mass / computed;
    }

    void SyncJoint(Joint2D joint)
    {
        if (joint.Broken) return;
        var own = joint.AttachedRigidbody?.Body;
        // No connected body means the ground. A connected body that is inactive gives null
        // instead, which takes the joint out of the world until that body is back.
        var connected = joint.ConnectedBody is { } cb ? (cb.IsActiveAndEnabled ? cb.Body : null) : Ground;
        if (own is null || connected is null)
        {
            Unmake(joint);
            return;
        }
        // A joint is kept only while its settings and both library bodies are the ones it was made
        // with; a body that was removed and added again counts as a different one.
        if (joint.Made is not null && !joint.SettingsDirty && joint.MadeBodyA == own && joint.MadeBodyB == connected) return;
        Unmake(joint);
        var (a, b) = joint.WorldAnchors(joint.AttachedRigidbody!.Transform);
        var made = joint.Make(own, connected, a, b);
        made.CollideConnected = joint.EnableCollision;
        TheWorld.Add(made);
        (joint.Made, joint.MadeBodyA, joint.MadeBodyB, joint.SettingsDirty) = (made, own, connected, false);
    }

    void Unmake(Joint2D joint)
    {
        // The world check skips joints the library already dropped together with a body; removing
        // them again would be an error.
        if (joint.Made is { } made && _world is not null && made.World == _world) _world.Remove(made);
        joint.Made = null;
    }

    void WriteBackPoses()
    {
        foreach (var rigidbody in _bodies)
        {
            // Move and rotation targets last one step. The velocity that served to reach them is
            // cleared, or the body would coast on past the target.
            if (rigidbody.MoveTarget is not null) rigidbody.Body!.LinearVelocity = AetherVector2.Zero;
            if (rigidbody.RotationTarget is not null) rigidbody.Body!.AngularVelocity = 0;
            rigidbody.MoveTarget = null;
            rigidbody.RotationTarget = null;
            var body = rigidbody.Body!;
            if (body.BodyType == BodyType.Static) continue;
            var t = rigidbody.Transform;
            var position = Aether2D.From(body.Position);
            float degrees = body.Rotation * Aether2D.Degrees;
            var world = t.Position;
            // Writing only on a difference leaves the transform's version alone for resting
            // bodies, so their colliders keep taking the quick exit. Depth and the X and Y angles
            // are preserved.
            if (new Vector2(world.X, world.Y) != position || MathF.Abs(Aether2D.PlaneAngle(t) - body.Rotation) > 1e-6f)
            {
                t.Position = new Vector3(position, world.Z);
                var euler = t.EulerAngles;
                t.EulerAngles = new Vector3(euler.X, euler.Y, degrees);
            }
            rigidbody.WrittenTransform = t;
            rigidbody.WrittenVersion = t.Version;
        }
    }

    void FindBrokenJoints(float dt)
    {
        _broken.Clear();
        foreach (var joint in _joints)
        {
            if (joint.Made is not { } made) continue;
            // The library works with impulses and needs the inverse time step to give a force.
            var force = Aether2D.From(made.GetReactionForce(1 / dt));
            float torque = made.GetReactionTorque(1 / dt);
            joint.ReactionForce = force;
            joint.ReactionTorque = torque;
            // A limit must be exceeded, not just reached, so an infinite limit holds against any
            // finite load.
            if (force.Length() > joint.BreakForce || MathF.Abs(torque) > joint.BreakTorque) _broken.Add(joint);
        }
        foreach (var joint in _broken)
        {
            Unmake(joint);
            // Keeps SyncJoint from making the joint again.
            joint.Broken = true;
        }
    }

    /// <summary>Inside the library's step, before the bodies push apart: the velocity with which a new pair met.</summary>
    bool NoteBegin(Contact contact)
    {
        if (contact.FixtureA.Tag is Collider2D a && contact.FixtureB.Tag is Collider2D b)
        {
            contact.GetWorldManifold(out _, out var points);
            // Sensor contacts have no manifold points, so the centre of the first body stands in
            // as the place to measure.
            var at = contact.Manifold.PointCount > 0 ? points[0] : contact.FixtureA.Body.WorldCenter;
            var relative = Aether2D.From(contact.FixtureB.Body.GetLinearVelocityFromWorldPoint(at) - contact.FixtureA.Body.GetLinearVelocityFromWorldPoint(at));
            // Swapping the sides also flips the velocity, which is B's minus A's: (0, -5) becomes
            // (0, 5).
            if (a.InstanceId > b.InstanceId) { (a, b) = (b, a); relative = -relative; }
            // When a pair meets through several fixtures in one step, the first meeting's velocity
            // is kept.
            _beginVelocities.TryAdd((a.InstanceId, b.InstanceId), relative);
        }
        // Returning false would disable the contact.
        return true;
    }

    /// <summary>
    /// Fixtures without a collider tag are let through. One lookup is enough because the masks are
    /// symmetric.
    /// </summary>
    bool LayersCollide(Fixture fixtureA, Fixture fixtureB) =>
        fixtureA.Tag is not Collider2D a || fixtureB.Tag is not Collider2D b ||
        (_ignoredLayers[a.SceneObject.Layer] & (1 << b.SceneObject.Layer)) == 0;

    readonly Dictionary<(int, int), (Collider2D A, Collider2D B, bool Trigger, bool Awake, Contact2D Data)> _stepContacts = new();

    /// <summary>The touching pairs after the step; a pair that touches through several fixtures gets all their points.</summary>
    void CollectPairs()
    {
        _stepContacts.Clear();
        foreach (var contact in TheWorld.ContactList)
        {
            // The list also holds pairs whose bounding boxes overlap without the shapes touching.
            if (!contact.IsTouching || !contact.Enabled) continue;
            if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b || a == b) continue;
            var bodyA = contact.FixtureA.Body;
            var bodyB = contact.FixtureB.Body;
            bool trigger = contact.FixtureA.IsSensor || contact.FixtureB.IsSensor;
            // Static bodies do not count as awake, so a sleeping body resting on static ground
            // gives a pair that is not awake.
            bool awake = (bodyA.Awake && bodyA.BodyType != BodyType.Static) || (bodyB.Awake && bodyB.BodyType != BodyType.Static);
            var data = trigger ? new Contact2D(Vector2.Zero, [], Vector2.Zero) : Describe(contact);
            if (a.InstanceId > b.InstanceId)
            {
                (a, b) = (b, a);
                data = data with { Normal = -data.Normal, RelativeVelocity = -data.RelativeVelocity };
            }
            var key = (a.InstanceId, b.InstanceId);
            // Later contacts of the same pair add their points, while the first one's normal and
            // velocity stay. A box lying across two pieces of a concave floor, with two points on
            // each, reports four points.
            if (_stepContacts.TryGetValue(key, out var earlier))
            {
                data = earlier.Data with { Points = [.. earlier.Data.Points, .. data.Points] };
                awake |= earlier.Awake;
            }
            _stepContacts[key] = (a, b, trigger, awake, data);
        }
        // Opens the tracker's step; the touching pairs must be reported between this and EndStep
        // in RaiseEvents.
        _pairs.BeginStep();
        foreach (var (key, (a, b, trigger, awake, data)) in _stepContacts)
        {
            // For a pair that met in this step, the velocity after the step already includes the
            // bounce or stop, so the one noted at the meeting is reported instead.
            var reported = _beginVelocities.TryGetValue(key, out var met) ? data with { RelativeVelocity = met } : data;
            _pairs.Touching(a, b, trigger, awake, reported);
        }
    }

    static Contact2D Describe(Contact contact)
    {
        contact.GetWorldManifold(out var normal, out var points);
        // The points array has a fixed size of two; only the first PointCount entries are
        // meaningful.
        int count = contact.Manifold.PointCount;
        var world = new Vector2[count];
        for (int i = 0; i < count; i++) world[i] = Aether2D.From(points[i]);
        var at = count > 0 ? points[0] : contact.FixtureA.Body.WorldCenter;
        var relative = contact.FixtureB.Body.GetLinearVelocityFromWorldPoint(at) - contact.FixtureA.Body.GetLinearVelocityFromWorldPoint(at);
        return new Contact2D(Aether2D.From(normal), world, Aether2D.From(relative));
    }

    /// <summary>
    /// With a normal of (0, 1) from A to B, B's handler receives (0, 1) and A's receives (0, -1). A
    /// relative velocity of (0, -5) reaches A unchanged and B as (0, 5).
    /// </summary>
    static readonly PairEventRaiser<Collider2D, Contact2D, ICollisionEvents2D, Collision2D> Raiser = new()
    {
        Body = static c => ((Collider2D)c).AttachedRigidbody,
        Trigger =
        [
            ("OnTriggerEnter2D", static (r, o) => r.OnTriggerEnter2D(o)),
            ("OnTriggerStay2D", static (r, o) => r.OnTriggerStay2D(o)),
            ("OnTriggerExit2D", static (r, o) => r.OnTriggerExit2D(o)),
        ],
        Collision =
        [
            ("OnCollisionEnter2D", static (r, c) => r.OnCollisionEnter2D(c)),
            ("OnCollisionStay2D", static (r, c) => r.OnCollisionStay2D(c)),
            ("OnCollisionExit2D", static (r, c) => r.OnCollisionExit2D(c)),
        ],
        // The pair's normal runs from A to B; each side gets it pointing at itself, and the other's velocity minus its own.
        Record = static (other, own, c, ownIsB) => new Collision2D(other, own,
            Array.ConvertAll(c.Points, p => new ContactPoint2D(p, ownIsB ? c.Normal : -c.Normal)),
            ownIsB ? -c.RelativeVelocity : c.RelativeVelocity),
    };

    void RaiseEvents()
    {
        _pairs.EndStep(_events);
        Raiser.Raise(_events);
        foreach (var joint in _broken)
        {
            // Handlers receive the joint before it is destroyed, with the reaction force and
            // torque that broke it still readable.
            EventDelivery.ToObject<ICollisionEvents2D, Joint2D>(joint.SceneObject, "OnJointBreak2D", joint, static (r, j) => r.OnJointBreak2D(j));
            EngineObject.Destroy(joint);
        }
        _broken.Clear();
    }

    static bool Near(in Matrix4x4 a, in Matrix4x4 b)
    {
        const float tolerance = 1e-5f;
        // Only the entries that affect the plane are compared, so a change in depth alone does not
        // rebuild shapes. A NaN makes the comparison false and leads to a rebuild.
        return MathF.Abs(a.M11 - b.M11) < tolerance && MathF.Abs(a.M12 - b.M12) < tolerance &&
               MathF.Abs(a.M21 - b.M21) < tolerance && MathF.Abs(a.M22 - b.M22) < tolerance &&
               MathF.Abs(a.M41 - b.M41) < tolerance && MathF.Abs(a.M42 - b.M42) < tolerance;
    }

    static void CheckLayer(int layer)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "a layer is 0 to 31");
    }

    /// <summary>
    /// Reads the field directly, so disposing a simulation that was not used does not create a
    /// world.
    /// </summary>
    public void Dispose() => _world?.Clear();
}
