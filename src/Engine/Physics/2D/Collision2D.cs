using System.Numerics;

namespace Pinwheel.Physics;

/// <summary>One point where two 2D colliders touch; the normal points from the other collider towards the one receiving the event.</summary>
public readonly record struct ContactPoint2D(Vector2 Point, Vector2 Normal);

/// <summary>
/// A 2D collision as one of its two colliders sees it: <see cref="Collider"/> is the other collider,
/// <see cref="OtherCollider"/> the receiver's own. <see cref="RelativeVelocity"/> is the other body's
/// velocity minus the own one at the contact (for a begin, as it was before the bodies pushed each other apart).
/// </summary>
public sealed class Collision2D
{
    internal Collision2D(Collider2D collider, Collider2D otherCollider, ContactPoint2D[] contacts, Vector2 relativeVelocity)
    {
        Collider = collider;
        OtherCollider = otherCollider;
        Contacts = contacts;
        RelativeVelocity = relativeVelocity;
    }

    public Collider2D Collider { get; }
    public Collider2D OtherCollider { get; }
    public Rigidbody2D? Rigidbody => Collider.IsDestroyed ? null : Collider.AttachedRigidbody;
    public Rigidbody2D? OtherRigidbody => OtherCollider.IsDestroyed ? null : OtherCollider.AttachedRigidbody;
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
    public ContactPoint2D[] Contacts { get; }
    public int ContactCount => Contacts.Length;
    public Vector2 RelativeVelocity { get; }
}

/// <summary>
/// What a component implements to hear of 2D physics events; every method is optional. Events reach the
/// components of a collider's object and, when different, of its rigid body's object, in the fixed step.
/// </summary>
public interface ICollisionEvents2D
{
    void OnCollisionEnter2D(Collision2D collision) { }
    void OnCollisionStay2D(Collision2D collision) { }
    void OnCollisionExit2D(Collision2D collision) { }
    void OnTriggerEnter2D(Collider2D other) { }
    void OnTriggerStay2D(Collider2D other) { }
    void OnTriggerExit2D(Collider2D other) { }
    /// <summary>To the components of the joint's object, when the joint broke; it is destroyed afterwards.</summary>
    void OnJointBreak2D(Joint2D joint) { }
}
