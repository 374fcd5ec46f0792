using System.Numerics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;

namespace Pinwheel.Physics;

/// <summary>
/// Ties the <see cref="Rigidbody2D"/> on this object to <see cref="ConnectedBody"/>, or to a point in the world
/// when there is none. <see cref="Anchor"/> is a point in this object's local space; <see cref="ConnectedAnchor"/>
/// one in the connected body's (or the world point), taken from the anchor's place when the joint is made if
/// <see cref="AutoConfigureConnectedAnchor"/> is on. A joint whose reaction exceeds <see cref="BreakForce"/> or
/// <see cref="BreakTorque"/> breaks: it stops acting, its object's components hear OnJointBreak2D, and it is destroyed.
/// Changing a setting remakes the joint at the next fixed step.
/// </summary>
public abstract class Joint2D : Behaviour
{
    [Stored] Rigidbody2D? _connectedBody;
    [Stored] Vector2 _anchor;
    [Stored] Vector2 _connectedAnchor;
    [Stored] bool _autoConfigureConnectedAnchor;
    [Stored] bool _enableCollision;
    [Stored] float _breakForce = float.PositiveInfinity;
    [Stored] float _breakTorque = float.PositiveInfinity;

    Simulation2D? _simulation;

    /// <param name="autoConfigureConnectedAnchor">The default: hinges and fixed joints meet at the anchor; distance joints and springs reach from the anchor to the connected body's centre.</param>
    private protected Joint2D(bool autoConfigureConnectedAnchor) => _autoConfigureConnectedAnchor = autoConfigureConnectedAnchor;

    // Kept by the simulation.
    internal Joint? Made;
    internal AetherBody? MadeBodyA, MadeBodyB;
    internal bool SettingsDirty = true;
    internal bool Broken;

    public Rigidbody2D? ConnectedBody
    {
        get => _connectedBody;
        set { _connectedBody = value; SettingsChanged(); }
    }

    public Vector2 Anchor
    {
        get => _anchor;
        set { _anchor = value; SettingsChanged(); }
    }

    public Vector2 ConnectedAnchor
    {
        get => _connectedAnchor;
        set { _connectedAnchor = value; SettingsChanged(); }
    }

    public bool AutoConfigureConnectedAnchor
    {
        get => _autoConfigureConnectedAnchor;
        set { _autoConfigureConnectedAnchor = value; SettingsChanged(); }
    }

    /// <summary>Whether the two bodies still collide with each other.</summary>
    public bool EnableCollision
    {
        get => _enableCollision;
        set { _enableCollision = value; SettingsChanged(); }
    }

    public float BreakForce
    {
        get => _breakForce;
        set => _breakForce = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(BreakForce), value, "break force must be >= 0");
    }

    public float BreakTorque
    {
        get => _breakTorque;
        set => _breakTorque = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(BreakTorque), value, "break torque must be >= 0");
    }

    /// <summary>The force the joint applied to the connected body in the last fixed step.</summary>
    public Vector2 ReactionForce { get; internal set; }
    public float ReactionTorque { get; internal set; }

    public Rigidbody2D? AttachedRigidbody => GetComponent<Rigidbody2D>() is { IsActiveAndEnabled: true } body ? body : null;

    protected sealed override void OnEnable()
    {
        _simulation = Physics2D.Of(SceneObject.Engine).Simulation;
        _simulation.AddJoint(this);
    }

    protected sealed override void OnDisable() => _simulation?.RemoveJoint(this);

    protected void SettingsChanged() => SettingsDirty = true;

    /// <summary>The world points of the two anchors for a joint made now; fills in the connected anchor when it configures itself.</summary>
    internal (Vector2 A, Vector2 B) WorldAnchors(Transform own)
    {
        var a = own.TransformPoint(new Vector3(_anchor, 0));
        var worldA = new Vector2(a.X, a.Y);
        if (_autoConfigureConnectedAnchor)
        {
            if (_connectedBody is null) _connectedAnchor = worldA;
            else
            {
                var local = _connectedBody.Transform.InverseTransformPoint(a);
                _connectedAnchor = new Vector2(local.X, local.Y);
            }
        }
        if (_connectedBody is null) return (worldA, _connectedAnchor);
        var b = _connectedBody.Transform.TransformPoint(new Vector3(_connectedAnchor, 0));
        return (worldA, new Vector2(b.X, b.Y));
    }

    /// <summary>The joint of the simulation library between the two bodies at the two world anchors.</summary>
    internal abstract Joint Make(AetherBody a, AetherBody b, Vector2 worldAnchorA, Vector2 worldAnchorB);
}

/// <summary>Lets the bodies turn about the anchor, optionally within angle limits and driven by a motor.</summary>
public sealed class HingeJoint2D : Joint2D
{
    public HingeJoint2D() : base(autoConfigureConnectedAnchor: true) { }

    [Stored] bool _useLimits;
    [Stored] float _lowerAngle, _upperAngle;
    [Stored] bool _useMotor;
    [Stored] float _motorSpeed, _maxMotorTorque = 10000;

    public bool UseLimits { get => _useLimits; set { _useLimits = value; SettingsChanged(); } }
    /// <summary>Degrees, relative to the angle between the bodies when the joint was made.</summary>
    public float LowerAngle { get => _lowerAngle; set { _lowerAngle = value; SettingsChanged(); } }
    public float UpperAngle { get => _upperAngle; set { _upperAngle = value; SettingsChanged(); } }
    public bool UseMotor { get => _useMotor; set { _useMotor = value; SettingsChanged(); } }
    /// <summary>Degrees per second.</summary>
    public float MotorSpeed { get => _motorSpeed; set { _motorSpeed = value; SettingsChanged(); } }
    public float MaxMotorTorque { get => _maxMotorTorque; set { _maxMotorTorque = value; SettingsChanged(); } }

    /// <summary>The angle between the bodies relative to when the joint was made, in degrees.</summary>
    public float JointAngle => Made is RevoluteJoint hinge ? hinge.JointAngle * Aether2D.Degrees : 0;

    internal override Joint Make(AetherBody a, AetherBody b, Vector2 worldAnchorA, Vector2 worldAnchorB)
    {
        var hinge = new RevoluteJoint(a, b, Aether2D.To(worldAnchorA), Aether2D.To(worldAnchorB), true)
        {
            MotorEnabled = _useMotor,
            MotorSpeed = _motorSpeed / Aether2D.Degrees,
            MaxMotorTorque = _maxMotorTorque,
        };
        if (_useLimits)
        {
            hinge.LimitEnabled = true;
            hinge.SetLimits(_lowerAngle / Aether2D.Degrees, _upperAngle / Aether2D.Degrees);
        }
        return hinge;
    }
}

/// <summary>Keeps the anchors at <see cref="Distance"/> (at most that far with <see cref="MaxDistanceOnly"/>).</summary>
public sealed class DistanceJoint2D : Joint2D
{
    public DistanceJoint2D() : base(autoConfigureConnectedAnchor: false) { }

    [Stored] float _distance = 1;
    [Stored] bool _autoConfigureDistance = true;
    [Stored] bool _maxDistanceOnly;

    public float Distance
    {
        get => _distance;
        set { _distance = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(Distance), value, "distance must be >= 0"); SettingsChanged(); }
    }

    /// <summary>Take the distance between the anchors when the joint is made.</summary>
    public bool AutoConfigureDistance { get => _autoConfigureDistance; set { _autoConfigureDistance = value; SettingsChanged(); } }
    /// <summary>Like a rope: the anchors may come closer, not farther apart.</summary>
    public bool MaxDistanceOnly { get => _maxDistanceOnly; set { _maxDistanceOnly = value; SettingsChanged(); } }

    internal override Joint Make(AetherBody a, AetherBody b, Vector2 worldAnchorA, Vector2 worldAnchorB)
    {
        if (_autoConfigureDistance) _distance = Vector2.Distance(worldAnchorA, worldAnchorB);
        if (_maxDistanceOnly) return new RopeJoint(a, b, Aether2D.To(worldAnchorA), Aether2D.To(worldAnchorB), true) { MaxLength = _distance };
        return new DistanceJoint(a, b, Aether2D.To(worldAnchorA), Aether2D.To(worldAnchorB), true) { Length = _distance };
    }
}

/// <summary>A spring between the anchors: it pulls them towards <see cref="Distance"/> at <see cref="Frequency"/> hertz.</summary>
public sealed class SpringJoint2D : Joint2D
{
    public SpringJoint2D() : base(autoConfigureConnectedAnchor: false) { }

    [Stored] float _distance = 1;
    [Stored] bool _autoConfigureDistance = true;
    [Stored] float _frequency = 1;
    [Stored] float _dampingRatio;

    public float Distance
    {
        get => _distance;
        set { _distance = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(Distance), value, "distance must be >= 0"); SettingsChanged(); }
    }

    public bool AutoConfigureDistance { get => _autoConfigureDistance; set { _autoConfigureDistance = value; SettingsChanged(); } }
    public float Frequency { get => _frequency; set { _frequency = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(Frequency)); SettingsChanged(); } }
    /// <summary>0 keeps oscillating, 1 settles without overshooting.</summary>
    public float DampingRatio { get => _dampingRatio; set { _dampingRatio = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(DampingRatio)); SettingsChanged(); } }

    internal override Joint Make(AetherBody a, AetherBody b, Vector2 worldAnchorA, Vector2 worldAnchorB)
    {
        if (_autoConfigureDistance) _distance = Vector2.Distance(worldAnchorA, worldAnchorB);
        return new DistanceJoint(a, b, Aether2D.To(worldAnchorA), Aether2D.To(worldAnchorB), true)
        {
            Length = _distance,
            Frequency = _frequency,
            DampingRatio = _dampingRatio,
        };
    }
}

/// <summary>Holds the bodies together at their present relative pose (softly when <see cref="Frequency"/> is above 0).</summary>
public sealed class FixedJoint2D : Joint2D
{
    public FixedJoint2D() : base(autoConfigureConnectedAnchor: true) { }

    [Stored] float _frequency;
    [Stored] float _dampingRatio;

    public float Frequency { get => _frequency; set { _frequency = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(Frequency)); SettingsChanged(); } }
    public float DampingRatio { get => _dampingRatio; set { _dampingRatio = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(DampingRatio)); SettingsChanged(); } }

    internal override Joint Make(AetherBody a, AetherBody b, Vector2 worldAnchorA, Vector2 worldAnchorB) =>
        new WeldJoint(a, b, Aether2D.To(worldAnchorA), Aether2D.To(worldAnchorB), true)
        {
            FrequencyHz = _frequency,
            DampingRatio = _dampingRatio,
        };
}
