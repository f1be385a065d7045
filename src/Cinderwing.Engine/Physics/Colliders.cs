/*
 * Gives box, sphere and capsule colliders their dimensions and turns them into Jitter shapes.
 * Setters skip an unchanged value and, once a new one is stored, call GeometryChanged, which
 * notifies the physics world if the collider is in it. ScaledDimensions packs the world-scaled
 * sizes into a Vector3 whose layout differs per type; CreatePrimitive and CreateOwnedShape read
 * that layout back, so all three must change together.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Cinderwing.Engine;

/// <summary>A box of <see cref="Size"/> (full extents) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            if (_size == value) return;
            if (!(value.X >= 0 && value.Y >= 0 && value.Z >= 0)) throw new ArgumentOutOfRangeException(nameof(value), "A box size must be finite and not negative.");
            _size = value;
            GeometryChanged();
        }
    }

    /// <summary>
    /// A size of zero is accepted, so each extent is raised to at least MinExtent here and a flat
    /// box still has some thickness.
    /// </summary>
    internal override Vector3 ScaledDimensions(Vector3 absScale) => Vector3.Max(_size * absScale, new Vector3(PhysicsWorld.MinExtent));
    internal override RigidBodyShape CreatePrimitive(Vector3 dims) => new BoxShape(dims.X, dims.Y, dims.Z);
    internal override RigidBodyShape CreateOwnedShape(Vector3 dims) => new OwnedBoxShape(this, dims);
}

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set => SetLength(ref _radius, value, "radius");
    }

    internal override Vector3 ScaledDimensions(Vector3 absScale)
    {
        // A sphere cannot stretch, so the largest axis scale wins: radius 0.5 under scale (1, 2,
        // 3) becomes 1.5. Only X of the result is used.
        var r = MathF.Max(_radius * MathF.Max(absScale.X, MathF.Max(absScale.Y, absScale.Z)), PhysicsWorld.MinExtent);
        return new Vector3(r, 0, 0);
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 dims) => new SphereShape(dims.X);
    internal override RigidBodyShape CreateOwnedShape(Vector3 dims) => new OwnedSphereShape(this, dims.X);
}

public enum Axis { X, Y, Z }

/// <summary>
/// A capsule of <see cref="Radius"/> whose total length, caps included, is <see cref="Height"/>,
/// along the local <see cref="Direction"/> axis.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private Axis _direction = Axis.Y;

    public float Radius
    {
        get => _radius;
        set => SetLength(ref _radius, value, "radius");
    }

    public float Height
    {
        get => _height;
        set => SetLength(ref _height, value, "height");
    }

    public Axis Direction
    {
        get => _direction;
        set { if (_direction == value) return; _direction = value; GeometryChanged(); }
    }

    internal override Quaternion AxisRotation => _direction switch
    {
        // The primitive runs along Y; turn it onto the chosen axis.
        Axis.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2),
        Axis.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
        _ => Quaternion.Identity,
    };

    internal override Vector3 ScaledDimensions(Vector3 s)
    {
        float along, across;
        switch (_direction)
        {
            // The scale along the capsule's axis affects its height; the larger of the other two
            // affects its radius.
            case Axis.X: along = s.X; across = MathF.Max(s.Y, s.Z); break;
            case Axis.Z: along = s.Z; across = MathF.Max(s.X, s.Y); break;
            default: along = s.Y; across = MathF.Max(s.X, s.Z); break;
        }
        var r = MathF.Max(_radius * across, PhysicsWorld.MinExtent);
        // Jitter wants the length between the caps, so both radii come off the scaled height.
        // Radius 0.5 and height 2 at scale 1 give 1; a height below the diameter clamps to 0,
        // leaving a sphere.
        var length = MathF.Max(_height * along - 2 * r, 0f);
        return new Vector3(r, length, 0);
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 dims) => new CapsuleShape(dims.X, dims.Y);
    internal override RigidBodyShape CreateOwnedShape(Vector3 dims) => new OwnedCapsuleShape(this, dims.X, dims.Y);
}
