using System.Numerics;
using Jitter2.Dynamics;

namespace Cinderwing.Engine;

/// <summary>Rotation axes a body may not turn about (world axes).</summary>
[Flags]
public enum RotationLock
{
    None = 0,
    X = 1,
    Y = 2,
    Z = 4,
    All = X | Y | Z,
}

/// <summary>
/// A simulated body. Dynamic bodies fall, are pushed and take their pose from the simulation
/// after every physics step; kinematic bodies move only by their transform and push dynamic
/// bodies out of the way. The body's shapes are the colliders on its object and its children.
/// </summary>
public sealed class PhysicsBody : Component
{
    private bool _isKinematic;
    private float _mass = 1f;
    private bool _useGravity = true;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private float _drag;
    private float _angularDrag = 0.05f;
    private RotationLock _locks;
    private bool _detectCollisions = true;

    // World bookkeeping, owned by PhysicsWorld.
    internal RigidBody? _rb;
    internal int _listIndex = -1;
    internal int _activeIndex = -1;  // place in the world's per-step list, or -1 while parked
    internal Transform? _t;
    internal Transform[]? _chain;    // own transform and ancestors, listened on for script moves
    internal readonly List<Collider> _colliders = new();
    internal Vector3 _force;
    internal int _poseVersion = int.MinValue;
    internal Vector3 _targetPosition;
    internal Quaternion _targetRotation = Quaternion.Identity;
    internal bool _atRest;          // a kinematic body at its target with no velocity left to clear

    /// <summary>A kinematic body ignores forces, impulses and gravity and moves only by its transform.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (_rb is not null) Simulation.Physics.MotionChanged(this);
        }
    }

    /// <summary>Mass in kilograms; must be positive.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "A mass must be positive and finite.");
            if (_mass == value) return;
            _mass = value;
            if (_rb is not null) Simulation.Physics.UpdateMass(this);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (_rb is not null && !_isKinematic) { _rb.AffectedByGravity = value; Simulation.Physics.Wake(this); }
        }
    }

    /// <summary>Linear velocity in world space. Setting it replaces the whole vector, vertical part included.</summary>
    public Vector3 Velocity
    {
        get => _rb is not null ? (Vector3)_rb.Velocity : _velocity;
        set
        {
            if (!IsFinite(value)) return;
            _velocity = value;
            if (_rb is not null && !_isKinematic) { _rb.Velocity = value; Simulation.Physics.Wake(this); }
        }
    }

    /// <summary>Angular velocity in world space, radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => _rb is not null ? (Vector3)_rb.AngularVelocity : _angularVelocity;
        set
        {
            if (!IsFinite(value)) return;
            _angularVelocity = value;
            if (_rb is not null && !_isKinematic) { _rb.AngularVelocity = PhysicsWorld.MaskAngular(this, value); Simulation.Physics.Wake(this); }
        }
    }

    /// <summary>Linear drag: each step the velocity loses Drag × step time of itself.</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = value >= 0 && float.IsFinite(value) ? value : 0f;
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = value >= 0 && float.IsFinite(value) ? value : 0f;
    }

    /// <summary>World axes the simulation may not rotate the body about; the transform can still turn it.</summary>
    public RotationLock RotationLocks
    {
        get => _locks;
        set
        {
            _locks = value & RotationLock.All;
            if (_rb is not null) Simulation.Physics.LocksChanged(this);
        }
    }

    /// <summary>Shorthand for locking all three rotation axes (creatures stay upright).</summary>
    public bool FreezeRotation
    {
        get => _locks == RotationLock.All;
        set => RotationLocks = value ? RotationLock.All : RotationLock.None;
    }

    /// <summary>When false the body's colliders neither collide nor report triggers.</summary>
    public bool DetectCollisions
    {
        get => _detectCollisions;
        set
        {
            if (_detectCollisions == value) return;
            _detectCollisions = value;
            if (_rb is not null) Simulation.Physics.DetectChanged(this);
        }
    }

    /// <summary>True while the body is asleep (at rest); a push or a velocity wakes it.</summary>
    public bool IsSleeping => _rb is not null && !_rb.IsActive;

    /// <summary>True while the body takes part in the simulation.</summary>
    public bool IsInWorld => _rb is not null;

    /// <summary>Colliders currently attached to this body.</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>Adds a force for the coming physics step: velocity changes by force ÷ mass × step time. Ignored by kinematic bodies.</summary>
    public void AddForce(Vector3 force)
    {
        if (_isKinematic || !IsFinite(force)) return;
        _force += force;
        if (_rb is not null) Simulation.Physics.Wake(this);
    }

    /// <summary>Changes the velocity at once by impulse ÷ mass. Ignored by kinematic bodies.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (_isKinematic || !IsFinite(impulse)) return;
        Velocity += impulse / _mass;
    }

    public void WakeUp()
    {
        if (_rb is not null) Simulation.Physics.Wake(this);
    }

    internal bool HasRotationLock => _locks != RotationLock.None;

    internal Vector3 StoredVelocity => _velocity;

    /// <summary>A body that leaves the world forgets its motion: shown again (a pooled object), it starts at rest.</summary>
    internal void ForgetMotion()
    {
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
        _force = Vector3.Zero;
    }
    internal Vector3 StoredAngularVelocity => _angularVelocity;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    protected internal override void OnEnabled() => Simulation.Physics.AddBody(this);
    protected internal override void OnDisabled() => Simulation.Physics.RemoveBody(this);
    protected internal override void OnRemoved() => Simulation.Physics.RemoveBody(this);
}
