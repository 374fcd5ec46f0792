/*
 * Relays 3D physics callbacks to the bound Lua instance through the inherited CallMethod; joint
 * breaks come in by a second interface, IJointBreakListener, not with the collision events.
 */
using Pinwheel.Lua;
using Pinwheel.Physics;

namespace Pinwheel.Shell;

/// <summary>Forwards 3D collisions (the collision record), triggers (the other collider) and joint breaks (the break force).</summary>
[LuaCallbacks("OnCollisionEnter(self, collision: Collision)",
    "OnCollisionStay(self, collision: Collision)",
    "OnCollisionExit(self, collision: Collision)",
    "OnTriggerEnter(self, other: Collider)",
    "OnTriggerStay(self, other: Collider)",
    "OnTriggerExit(self, other: Collider)",
    "OnJointBreak(self, breakForce: number)")]
public class LuaCollision3DComponent : LuaComponent, ICollisionEvents3D, IJointBreakListener
{
    /// <summary>
    /// The string is looked up in the instance at run time, so it must match the function name
    /// scripts define; a misspelt one still compiles, and the event is lost silently.
    /// </summary>
    void ICollisionEvents3D.OnCollisionEnter(Collision collision) => CallMethod("OnCollisionEnter", collision);
    void ICollisionEvents3D.OnCollisionExit(Collision collision) => CallMethod("OnCollisionExit", collision);
    void ICollisionEvents3D.OnCollisionStay(Collision collision) => CallMethod("OnCollisionStay", collision);
    void ICollisionEvents3D.OnTriggerEnter(Collider other) => CallMethod("OnTriggerEnter", other);
    void ICollisionEvents3D.OnTriggerStay(Collider other) => CallMethod("OnTriggerStay", other);
    void ICollisionEvents3D.OnTriggerExit(Collider other) => CallMethod("OnTriggerExit", other);
    /// <summary>
    /// T is inferred as float, so the script gets a number after self, where the 2D forwarder
    /// passes the joint itself.
    /// </summary>
    void IJointBreakListener.OnJointBreak(float breakForce) => CallMethod("OnJointBreak", breakForce);
}
