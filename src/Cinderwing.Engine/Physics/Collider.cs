using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Cinderwing.Engine;

/// <summary>
/// A collision shape on a scene object. It belongs to the nearest live <see cref="PhysicsBody"/>
/// on its object or an ancestor; without one it is a static collider. Switching it off, hiding
/// its object or removing it takes it out of the world at once; switching it on puts it back
/// before the next physics step or query.
/// </summary>
public abstract class Collider : Component
{
    private Vector3 _center;
    internal bool _isTrigger;

    // World bookkeeping, owned by PhysicsWorld.
    internal int _id;
    internal Transform? _t;         // cached: the per-step version checks touch thousands of these
    internal bool _inWorld;
    internal bool _pending;
    internal int _listIndex = -1;
    internal PhysicsBody? _body;
    internal RigidBody? _rb;
    internal RigidBodyShape? _shape;
    internal int _poseVersion = int.MinValue;
    internal Vector3 _ownScale;    // world scale when the shape was last fitted (colliders on the body's own object)
    internal Vector3 _dims;        // scaled dimensions the current shape was built with
    internal Vector3 _relPos;      // shape offset in its rigid body's frame
    internal Quaternion _relRot = Quaternion.Identity;
    internal Transform[]? _chain;    // a static collider's own transform and its ancestors, as registered
    internal bool _watching;         // a body's collider listens on its own transform only
    internal bool _staticDirty;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { if (_center == value) return; _center = value; GeometryChanged(); }
    }

    /// <summary>A trigger reports overlaps and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            if (_obj is not null) Simulation.Physics.TriggerFlagChanged(this);
        }
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public PhysicsBody? AttachedBody => _inWorld ? _body : null;

    /// <summary>True while the collider takes part in contacts and queries.</summary>
    public bool IsInWorld => _inWorld;

    protected internal sealed override void OnEnabled() => Simulation.Physics.RequestAttach(this);
    protected internal sealed override void OnDisabled() => Simulation.Physics.Detach(this, forGood: true);
    protected internal sealed override void OnRemoved() => Simulation.Physics.Detach(this, forGood: true);

    /// <summary>Sets a length of the shape (radius, height), refusing negative and non-finite values.</summary>
    protected void SetLength(ref float field, float value, string what)
    {
        if (field == value) return;
        if (!(value >= 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), $"A {what} must be finite and not negative.");
        field = value;
        GeometryChanged();
    }

    protected void GeometryChanged()
    {
        _poseVersion = int.MinValue;
        if (_obj is not null && _inWorld) Simulation.Physics.ColliderChanged(this);
    }

    /// <summary>Scaled dimensions for a world scale (absolute values).</summary>
    internal abstract Vector3 ScaledDimensions(Vector3 absScale);

    /// <summary>Extra rotation of the primitive inside the collider's frame (a capsule's axis).</summary>
    internal virtual Quaternion AxisRotation => Quaternion.Identity;

    internal abstract RigidBodyShape CreatePrimitive(Vector3 dims);

    /// <summary>A plain primitive that carries its owner itself, for shapes at their rigid body's origin (no offset wrapper to pay for).</summary>
    internal abstract RigidBodyShape CreateOwnedShape(Vector3 dims);

    /// <summary>The collider a broad-phase proxy belongs to, or null for a proxy that is not ours.</summary>
    internal static Collider? OwnerOf(object? proxy) => proxy switch
    {
        ColliderShape s => s.Owner,
        OwnedBoxShape b => b.Owner,
        OwnedSphereShape sp => sp.Owner,
        OwnedCapsuleShape cp => cp.Owner,
        _ => null,
    };
}

/// <summary>What a collision enter reports to one side: the other collider and where they touched.</summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;
    /// <summary>The other collider's object.</summary>
    public SceneObject Object => Collider.Object;
    public Transform Transform => Collider.Transform;
    /// <summary>The other collider's body, if it has one.</summary>
    public PhysicsBody? Body { get; internal set; }
    /// <summary>A world point where the two shapes touch.</summary>
    public Vector3 Point { get; internal set; }
    /// <summary>Unit normal pointing from the other collider toward this one.</summary>
    public Vector3 Normal { get; internal set; }
    /// <summary>This side's velocity minus the other's at the moment of contact.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
}

internal sealed class OwnedBoxShape : BoxShape
{
    public readonly Collider Owner;
    public byte Flags;
    public OwnedBoxShape(Collider owner, Vector3 size) : base(size.X, size.Y, size.Z) { Owner = owner; }
}

internal sealed class OwnedSphereShape : SphereShape
{
    public readonly Collider Owner;
    public byte Flags;
    public OwnedSphereShape(Collider owner, float radius) : base(radius) { Owner = owner; }
}

internal sealed class OwnedCapsuleShape : CapsuleShape
{
    public readonly Collider Owner;
    public byte Flags;
    public OwnedCapsuleShape(Collider owner, float radius, float length) : base(radius, length) { Owner = owner; }
}

/// <summary>The Jitter shape of a body's collider, placed in the body's frame; it carries its owner so contacts and queries find it.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public readonly Collider Owner;
    public byte Flags;

    public ColliderShape(Collider owner, RigidBodyShape primitive, JVector translation, JMatrix rotation)
        : base(primitive, translation, rotation)
    {
        Owner = owner;
    }
}

/// <summary>
/// What the broad-phase filters need to know of a shape, kept on the shape itself: the filters run
/// for every nearby pair every step, and reaching through to the collider would cost a cache miss each.
/// </summary>
internal static class ShapeFlags
{
    public const byte Trigger = 1;
    public const byte OnBody = 2;
    public const byte NoDetect = 4;

    public static bool TryGet(object? proxy, out byte flags)
    {
        switch (proxy)
        {
            case OwnedBoxShape b: flags = b.Flags; return true;
            case ColliderShape s: flags = s.Flags; return true;
            case OwnedSphereShape sp: flags = sp.Flags; return true;
            case OwnedCapsuleShape cp: flags = cp.Flags; return true;
            default: flags = 0; return false;
        }
    }

    public static void Stamp(RigidBodyShape? shape, Collider c, PhysicsBody? body)
    {
        byte f = 0;
        if (c._isTrigger) f |= Trigger;
        if (body is not null) f |= OnBody;
        if (body is { DetectCollisions: false }) f |= NoDetect;
        switch (shape)
        {
            case OwnedBoxShape b: b.Flags = f; break;
            case ColliderShape s: s.Flags = f; break;
            case OwnedSphereShape sp: sp.Flags = f; break;
            case OwnedCapsuleShape cp: cp.Flags = f; break;
        }
    }
}
