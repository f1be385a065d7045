using System.Numerics;

namespace Cinderwing.Engine;

/// <summary>
/// Draws a mesh with a material at its object's pose, while it is enabled and its object active.
/// Mark scenery that never moves <see cref="Static"/>: the desktop merges static renderers into
/// large batches (rebuilding a batch when one of its members moves, changes material, hides or
/// goes away), which is what lets a whole city draw in a few calls.
/// </summary>
public sealed class MeshRenderer : Component
{
    private Material? _material;
    private Mesh? _mesh;

    public Mesh? Mesh { get => _mesh; set { _mesh = value; Version++; } }

    /// <summary>The material in use (shared by reference). Setting it swaps the look at once.</summary>
    public Material? Material { get => _material; set { _material = value; Version++; } }

    /// <summary>Scenery that does not move: may be batched with its neighbours.</summary>
    public bool Static { get; set; }

    /// <summary>Bumped when the mesh or material reference changes.</summary>
    internal int Version { get; private set; }

    /// <summary>What the desktop renderer keeps for this renderer (its static batch entry).</summary>
    internal IRenderCacheEntry? RenderCache;

    protected internal override void OnRemoved() => RenderCache?.Invalidate();

    /// <summary>Gives this renderer its own copy of its material (for tinting one object) and returns it.</summary>
    public Material MakeMaterialUnique()
    {
        _material = (_material ?? new Material()).Clone();
        Version++;
        return _material;
    }

    /// <summary>World-space bounds of the mesh at the current pose (empty without a mesh).</summary>
    public Bounds WorldBounds => _mesh is null ? Bounds.Empty : _mesh.Bounds.Transform(Transform.WorldMatrix);

    /// <summary>Whether the desktop should draw it this frame.</summary>
    public bool IsVisible => _mesh is not null && _material is not null && IsActiveAndEnabled;

    protected internal override void OnCreated() => Simulation.Registry<MeshRenderer>().Add(this);

    /// <summary>Adds a renderer with a mesh and material to <paramref name="obj"/>.</summary>
    public static MeshRenderer AddTo(SceneObject obj, Mesh mesh, Material material, bool isStatic = false)
    {
        var r = obj.Add<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.Static = isStatic;
        return r;
    }

    /// <summary>Makes a child object <paramref name="name"/> at a local pose and scale with a renderer: the usual way to build a model from parts.</summary>
    public static MeshRenderer Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 localPosition, Vector3 localScale, Quaternion? localRotation = null)
    {
        var o = parent.CreateChild(name, localPosition);
        o.Transform.LocalScale = localScale;
        if (localRotation is { } q) o.Transform.LocalRotation = q;
        return AddTo(o, mesh, material);
    }
}

/// <summary>A renderer-side record of a <see cref="MeshRenderer"/>, told when the renderer goes away.</summary>
internal interface IRenderCacheEntry
{
    void Invalidate();
}
