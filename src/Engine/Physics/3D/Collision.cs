using System.Numerics;

namespace Pinwheel.Physics;

/// <summary>Where two 3D colliders touch; the normal points from the other collider towards the one receiving the event. A negative separation is a depth of overlap.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);

/// <summary>
/// A 3D collision as one of its colliders sees it: <see cref="Collider"/> is the other collider. <see cref="RelativeVelocity"/>
/// is the other body's velocity minus the own one, as they were before the step pushed them apart.
/// </summary>
public sealed class Collision
{
    internal Collision(Collider collider, Collider otherCollider, ContactPoint contact, Vector3 relativeVelocity)
    {
        Collider = collider;
        OtherCollider = otherCollider;
        Contacts = [contact];
        RelativeVelocity = relativeVelocity;
    }

    public Collider Collider { get; }
    public Collider OtherCollider { get; }
    public Rigidbody? Rigidbody => Collider.IsDestroyed ? null : Collider.AttachedRigidbody;
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
    public ContactPoint[] Contacts { get; }
    public int ContactCount => Contacts.Length;
    public Vector3 RelativeVelocity { get; }
}

/// <summary>
/// What a component implements to hear of 3D physics events; every method is optional. Events reach the
/// components of a collider's object and, when different, of its rigid body's object, in the fixed step.
/// </summary>
public interface ICollisionEvents3D
{
    void OnCollisionEnter(Collision collision) { }
    void OnCollisionStay(Collision collision) { }
    void OnCollisionExit(Collision collision) { }
    void OnTriggerEnter(Collider other) { }
    void OnTriggerStay(Collider other) { }
    void OnTriggerExit(Collider other) { }
}
