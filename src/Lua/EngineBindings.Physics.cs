using Pinwheel.Physics;

namespace Pinwheel.Lua;

public static partial class EngineBindings
{
    /// <summary>
    /// The 2D and 3D query systems of the calling thread's engine (<c>Physics2D.Current</c>, <c>Physics3D.Current</c>:
    /// overlaps, ray casts, gravity, layer collisions), colliders, rigid bodies, 2D joints, collision records with
    /// their contact points, hits and layer masks. The simulation steps with the engine, never from Lua.
    /// </summary>
    public static LuaBindings AddPhysics(this LuaBindings bindings) => bindings
        .Add(typeof(LayerMask))
        .Add<Physics2D>()
        .Add<Collider2D>()
        .Add<BoxCollider2D>()
        .Add<CircleCollider2D>()
        .Add<PolygonCollider2D>()
        .Add<Rigidbody2D>()
        .Add<RigidbodyType2D>()
        .Add<ForceMode2D>()
        .Add<Joint2D>()
        .Add<HingeJoint2D>()
        .Add<DistanceJoint2D>()
        .Add<SpringJoint2D>()
        .Add<FixedJoint2D>()
        .Add<Collision2D>()
        .Add<ContactPoint2D>()
        .Add<RaycastHit2D>()
        .Add<Physics3D>()
        .Add<Collider>()
        .Add<BoxCollider>()
        .Add<SphereCollider>()
        .Add<MeshCollider>()
        .Add<Rigidbody>()
        .Add<ForceMode>()
        .Add<Collision>()
        .Add<ContactPoint>()
        .Add<RaycastHit>();
}
