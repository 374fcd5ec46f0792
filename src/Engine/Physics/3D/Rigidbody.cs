using System.Numerics;

namespace Pinwheel.Physics;

public enum ForceMode { Force, Impulse, Acceleration, VelocityChange }

/// <summary>
/// A simple 3D body: it moves its object and makes its box and sphere colliders take part in contact and
/// trigger events. A dynamic body (not <see cref="IsKinematic"/>) falls by gravity, keeps its velocity and is
/// pushed out of the non-trigger colliders it runs into, losing its speed into them (no bounce, no spin). A
/// kinematic body moves only as its transform is moved, and pushes dynamic bodies.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    [Stored] bool _isKinematic;
    [Stored] bool _useGravity = true;
    [Stored] float _mass = 1;
    [Stored] float _drag;
    [Stored] Vector3 _velocity;

    Physics3D? _physics;
    internal Vector3 PendingForce, PendingVelocityChange;
    /// <summary>The velocity before this step's pushes apart, for the events.</summary>
    internal Vector3 StepVelocity;
    internal Vector3 LastPosition;

    public bool IsKinematic
    {
        get => _isKinematic;
        set => _isKinematic = value;
    }

    public bool UseGravity
    {
        get => _useGravity;
        set => _useGravity = value;
    }

    public float Mass
    {
        get => _mass;
        set => _mass = value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(Mass), value, "mass must be a finite number > 0");
    }

    /// <summary>Linear damping, 0 or more.</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = Checks.NonNegative(value, nameof(Drag));
    }

    /// <summary>Units per second; for a kinematic body, how it moved in the last fixed step.</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set => _velocity = Checks.Finite(value, nameof(Velocity));
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        Checks.Finite(force, nameof(force));
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; break;
            case ForceMode.Acceleration: PendingForce += force * _mass; break;
            case ForceMode.Impulse: PendingVelocityChange += force / _mass; break;
            default: PendingVelocityChange += force; break;
        }
    }

    protected override void OnEnable()
    {
        LastPosition = Transform.Position;
        _physics = Physics3D.Of(SceneObject.Engine);
        _physics.AddBody(this);
    }

    protected override void OnDisable() => _physics?.RemoveBody(this);
}
