using System.Numerics;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;

namespace Pinwheel.Physics;

public enum RigidbodyType2D { Dynamic, Kinematic, Static }

public enum ForceMode2D { Force, Impulse }

/// <summary>
/// Puts a scene object under the 2D simulation: dynamic bodies fall and collide, kinematic ones move only as
/// told (velocity, <see cref="MovePosition"/>) and push dynamic ones, static ones stay. The colliders on the
/// object and its children (up to the next rigid body) are its shapes. Each fixed step the simulation takes
/// the object's pose (a pose changed by hand teleports the body), steps, and writes the new pose back:
/// x and y of the position and the rotation about z. Angles are degrees, angular velocities degrees per second.
/// </summary>
public sealed class Rigidbody2D : Behaviour
{
    [Stored] RigidbodyType2D _bodyType;
    [Stored] float _mass = 1;
    [Stored] float _gravityScale = 1;
    [Stored] float _drag;
    [Stored] float _angularDrag = 0.05f;
    [Stored] bool _freezeRotation;
    [Stored] bool _continuous;
    [Stored] Vector2 _velocity;
    [Stored] float _angularVelocity;

    Simulation2D? _simulation;

    // Kept by the simulation.
    internal AetherBody? Body;
    internal Transform? WrittenTransform;
    internal int WrittenVersion = -1;
    internal bool MassDirty;
    internal Vector2? MoveTarget;
    internal float? RotationTarget;

    public RigidbodyType2D BodyType
    {
        get => _bodyType;
        set { _bodyType = value; Apply(); }
    }

    /// <summary>Mass in kilograms (dynamic bodies), spread over the shapes by their areas.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(Mass), value, "mass must be a finite number > 0");
            _mass = value;
            MassDirty = true;
        }
    }

    /// <summary>How much of the world's gravity acts on the body (0: none, -1: upwards).</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set => _gravityScale = Checks.Finite(value, nameof(GravityScale));
    }

    /// <summary>Linear damping, 0 or more.</summary>
    public float Drag
    {
        get => _drag;
        set { _drag = Checks.NonNegative(value, nameof(Drag)); Apply(); }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = Checks.NonNegative(value, nameof(AngularDrag)); Apply(); }
    }

    public bool FreezeRotation
    {
        get => _freezeRotation;
        set { _freezeRotation = value; Apply(); }
    }

    /// <summary>Continuous collision detection: fast bodies do not pass through thin ones.</summary>
    public bool Continuous
    {
        get => _continuous;
        set { _continuous = value; Apply(); }
    }

    public Vector2 Velocity
    {
        get => Body is null ? _velocity : Aether2D.From(Body.LinearVelocity);
        set
        {
            _velocity = Checks.Finite(value, nameof(Velocity));
            if (Body is not null) { Body.LinearVelocity = Aether2D.To(value); Body.Awake = true; }
        }
    }

    public float AngularVelocity
    {
        get => Body is null ? _angularVelocity : Body.AngularVelocity * Aether2D.Degrees;
        set
        {
            _angularVelocity = Checks.Finite(value, nameof(AngularVelocity));
            if (Body is not null) { Body.AngularVelocity = value / Aether2D.Degrees; Body.Awake = true; }
        }
    }

    /// <summary>The body's position in the simulation (the object's world x and y).</summary>
    public Vector2 Position => Body is null ? Aether2D.PlanePosition(Transform) : Aether2D.From(Body.Position);

    /// <summary>The body's angle about z, in degrees.</summary>
    public float Rotation => Body is null ? Aether2D.PlaneAngle(Transform) * Aether2D.Degrees : Body.Rotation * Aether2D.Degrees;

    public bool IsAwake => Body?.Awake ?? false;
    public void WakeUp() { if (Body is not null) Body.Awake = true; }
    public void Sleep() { if (Body is not null) Body.Awake = false; }

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (Body is null) return;
        Checks.Finite(force, nameof(force));
        // At the centre of mass, so a pure force does not turn the body.
        if (mode == ForceMode2D.Force) Body.ApplyForce(Aether2D.To(force), Body.WorldCenter);
        else Body.ApplyLinearImpulse(Aether2D.To(force), Body.WorldCenter);
    }

    public void AddForceAtPosition(Vector2 force, Vector2 position, ForceMode2D mode = ForceMode2D.Force)
    {
        if (Body is null) return;
        Checks.Finite(force, nameof(force));
        Checks.Finite(position, nameof(position));
        if (mode == ForceMode2D.Force) Body.ApplyForce(Aether2D.To(force), Aether2D.To(position));
        else Body.ApplyLinearImpulse(Aether2D.To(force), Aether2D.To(position));
    }

    /// <summary>Torque in newton metres (or an angular impulse).</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        Checks.Finite(torque, nameof(torque));
        if (Body is null) return;
        if (mode == ForceMode2D.Force) Body.ApplyTorque(torque);
        else Body.ApplyAngularImpulse(torque);
    }

    /// <summary>Moves the body to <paramref name="position"/> during the next fixed step, pushing what lies in the way (kinematic bodies).</summary>
    public void MovePosition(Vector2 position) => MoveTarget = Checks.Finite(position, nameof(position));

    /// <summary>Turns the body to <paramref name="angleDegrees"/> during the next fixed step.</summary>
    public void MoveRotation(float angleDegrees) =>
        RotationTarget = Checks.Finite(angleDegrees, nameof(angleDegrees));

    protected override void OnEnable()
    {
        _simulation = Physics2D.Of(SceneObject.Engine).Simulation;
        _simulation.AddBody(this);
    }

    protected override void OnDisable()
    {
        if (Body is not null)
        {
            _velocity = Aether2D.From(Body.LinearVelocity);
            _angularVelocity = Body.AngularVelocity * Aether2D.Degrees;
        }
        _simulation?.RemoveBody(this);
    }

    /// <summary>Puts the settings on the simulated body.</summary>
    internal void Apply()
    {
        if (Body is null) return;
        var type = _bodyType switch
        {
            RigidbodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
            RigidbodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
            _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
        };
        if (Body.BodyType != type)
        {
            Body.BodyType = type;
            MassDirty = true;
        }
        Body.LinearDamping = _drag;
        Body.AngularDamping = _angularDrag;
        Body.FixedRotation = _freezeRotation;
        Body.IsBullet = _continuous;
        // The simulation applies gravity itself, scaled per body.
        Body.IgnoreGravity = true;
    }

    internal Vector2 StoredVelocity => _velocity;
    internal float StoredAngularVelocity => _angularVelocity;
}
