/*
 * Turns 2D physics callbacks into calls on the Lua instance that LuaComponent binds: each handler
 * gives its event's Lua name and single argument to the inherited CallMethod, which looks the
 * function up again on every event and calls it with the instance first.
 */
using Pinwheel.Lua;
using Pinwheel.Physics;

namespace Pinwheel.Shell;

/// <summary>Forwards 2D collisions (the collision record), triggers (the other collider) and joint breaks (the joint).</summary>
[LuaCallbacks("OnCollisionEnter2D(self, collision: Collision2D)",
    "OnCollisionStay2D(self, collision: Collision2D)",
    "OnCollisionExit2D(self, collision: Collision2D)",
    "OnTriggerEnter2D(self, other: Collider2D)",
    "OnTriggerStay2D(self, other: Collider2D)",
    "OnTriggerExit2D(self, other: Collider2D)",
    "OnJointBreak2D(self, joint: Joint2D)")]
public class LuaCollision2DComponent : LuaComponent, ICollisionEvents2D
{
    /// <summary>
    /// An event that arrives while the component is unbound, or for which the instance has no
    /// function, is dropped without a log, because CallMethod's false result is ignored here.
    /// </summary>
    void ICollisionEvents2D.OnCollisionEnter2D(Collision2D collision) => CallMethod("OnCollisionEnter2D", collision);
    void ICollisionEvents2D.OnCollisionExit2D(Collision2D collision) => CallMethod("OnCollisionExit2D", collision);
    void ICollisionEvents2D.OnCollisionStay2D(Collision2D collision) => CallMethod("OnCollisionStay2D", collision);
    void ICollisionEvents2D.OnTriggerEnter2D(Collider2D other) => CallMethod("OnTriggerEnter2D", other);
    void ICollisionEvents2D.OnTriggerStay2D(Collider2D other) => CallMethod("OnTriggerStay2D", other);
    void ICollisionEvents2D.OnTriggerExit2D(Collider2D other) => CallMethod("OnTriggerExit2D", other);
    void ICollisionEvents2D.OnJointBreak2D(Joint2D joint) => CallMethod("OnJointBreak2D", joint);
}
