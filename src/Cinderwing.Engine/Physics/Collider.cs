using System.Numerics;

namespace Cinderwing.Engine;

/// <summary>A collision shape on a scene object.</summary>
public abstract class Collider : Component
{
    public Vector3 Center { get; set; }
    public bool IsTrigger { get; set; }
}

/// <summary>What a collision enter reports.</summary>
public sealed class Collision
{
    public Collider Collider { get; internal set; } = null!;
    public SceneObject Object => Collider.Object;
    public Vector3 Point { get; internal set; }
    public Vector3 Normal { get; internal set; }
}
