using System.Numerics;

namespace Cinderwing.Engine;

/// <summary>One hit of a ray or sphere cast.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider Collider { get; }
    public SceneObject Object => Collider.Object;
    public Transform Transform => Collider.Transform;
    public PhysicsBody? Body => Collider.AttachedBody;
    /// <summary>The hit point in world space (for a shape that overlaps the start of a cast: the start).</summary>
    public Vector3 Point { get; }
    /// <summary>The surface normal at the hit, facing the caster.</summary>
    public Vector3 Normal { get; }
    /// <summary>Distance travelled along the cast before the hit; zero for shapes overlapping the start.</summary>
    public float Distance { get; }

    public override string ToString() => $"hit {Collider} at {Point} ({Distance:0.###})";
}
