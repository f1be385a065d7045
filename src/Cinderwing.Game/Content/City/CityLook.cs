/*
 * Keeps one copy of each mesh and material that the city is drawn with, and turns them into scene
 * objects through a single helper. The static fields are created once per process and then shared,
 * so changing a material at run time would recolour everything that uses it. Callers such as
 * CityBuilder pick a mesh and a material and hand them to Part, which adds a scaled child under
 * the given parent and attaches a renderer. Nothing here adds colliders; the caller puts those on
 * its own objects.
 */
using System.Collections.Immutable;
using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game.Content.City;

/// <summary>
/// The shared meshes and materials of the city. Props are built from unit shapes scaled by their
/// transforms and a small palette of shared materials, so the desktop can batch them by material.
/// </summary>
internal static class CityLook
{
    /// <summary>
    /// CityBuilder gives sizes as full extents about the centre: a street strip centred at y =
    /// -0.05 and 0.1 high has its top at 0.
    /// </summary>
    public static readonly Mesh Cube = Mesh.Cube;
    // Few-sided round shapes: hundreds of wheels, heads and crowns are in view at once.
    public static readonly Mesh Ball = Primitives.Sphere(0.5f, 7, 5);
    /// <summary>
    /// Radius 0.5 and height 1 let the scale given to Part read directly as diameter and height.
    /// </summary>
    public static readonly Mesh Cylinder = Primitives.Cylinder(0.5f, 1f, 6);
    public static readonly Mesh Cone = Primitives.Cone(0.5f, 1f, 7);
    public static readonly Mesh Rock = Primitives.Sphere(0.5f, 6, 4);

    public static readonly Material Asphalt = Material.Solid(new Rgba(0.22f, 0.23f, 0.26f), "Asphalt");
    public static readonly Material Pavement = Material.Solid(new Rgba(0.66f, 0.64f, 0.6f), "Pavement");
    public static readonly Material Plaza = Material.Solid(new Rgba(0.78f, 0.72f, 0.62f), "Plaza");
    /// <summary>
    /// Lane strips are 0.02 high and centred at 0.01, so they rest on the street tops at 0 instead
    /// of sharing their plane and flickering.
    /// </summary>
    public static readonly Material Lane = Material.Solid(new Rgba(0.95f, 0.9f, 0.55f), "Lane");
    /// <summary>
    /// Shared by the outskirts and the park lawns, so a new colour changes both.
    /// </summary>
    public static readonly Material Grass = Material.Solid(new Rgba(0.36f, 0.66f, 0.3f), "Grass");
    /// <summary>
    /// The water's top is at 0.02 + 0.03 = 0.05, below the quays' top at 0.1, which leaves a
    /// visible bank.
    /// </summary>
    public static readonly Material Water = Material.Solid(new Rgba(0.18f, 0.48f, 0.78f), "Water");
    public static readonly Material Quay = Material.Solid(new Rgba(0.5f, 0.46f, 0.42f), "Quay");

    /// <summary>
    /// Valid indexes are 0 to 3, but CityBuilder's variant numbers climb with each shared lot, to
    /// 144, so such a number must be wrapped before it can index this array.
    /// </summary>
    public static readonly ImmutableArray<Material> TowerWalls =
    [
        Material.Solid(new Rgba(0.55f, 0.68f, 0.85f), "TowerBlue"),
        Material.Solid(new Rgba(0.86f, 0.82f, 0.74f), "TowerSand"),
        Material.Solid(new Rgba(0.62f, 0.64f, 0.68f), "TowerGrey"),
        Material.Solid(new Rgba(0.9f, 0.6f, 0.45f), "TowerTerracotta"),
    ];
    public static readonly ImmutableArray<Material> HouseWalls =
    [
        Material.Solid(new Rgba(0.98f, 0.88f, 0.6f), "HouseYellow"),
        Material.Solid(new Rgba(0.95f, 0.95f, 0.92f), "HouseWhite"),
        Material.Solid(new Rgba(0.72f, 0.86f, 0.72f), "HouseMint"),
        Material.Solid(new Rgba(0.96f, 0.72f, 0.72f), "HousePink"),
    ];
    public static readonly Material Roof = Material.Solid(new Rgba(0.72f, 0.28f, 0.22f), "Roof");
    public static readonly Material FlatRoof = Material.Solid(new Rgba(0.36f, 0.36f, 0.4f), "FlatRoof");
    public static readonly Material Windows = Material.Glowing(new Rgba(0.55f, 0.8f, 1f), 0.35f, "Windows");

    public static readonly ImmutableArray<Material> CarPaints =
    [
        Material.Solid(new Rgba(0.9f, 0.15f, 0.15f), "CarRed"),
        Material.Solid(new Rgba(0.15f, 0.4f, 0.9f), "CarBlue"),
        Material.Solid(new Rgba(0.98f, 0.8f, 0.1f), "CarYellow"),
        Material.Solid(new Rgba(0.95f, 0.95f, 0.95f), "CarWhite"),
        Material.Solid(new Rgba(0.2f, 0.75f, 0.35f), "CarGreen"),
    ];
    public static readonly Material Glass = Material.Solid(new Rgba(0.2f, 0.3f, 0.4f), "Glass");
    public static readonly Material Tyre = Material.Solid(new Rgba(0.08f, 0.08f, 0.08f), "Tyre");
    public static readonly Material Chrome = Material.Solid(new Rgba(0.78f, 0.8f, 0.84f), "Chrome");
    public static readonly Material Hull = Material.Solid(new Rgba(0.96f, 0.96f, 0.98f), "Hull");
    public static readonly Material HullStripe = Material.Solid(new Rgba(0.1f, 0.3f, 0.7f), "HullStripe");
    public static readonly Material Army = Material.Solid(new Rgba(0.36f, 0.44f, 0.24f), "Army");
    public static readonly Material ArmyDark = Material.Solid(new Rgba(0.24f, 0.3f, 0.16f), "ArmyDark");
    public static readonly Material HeliBody = Material.Solid(new Rgba(0.85f, 0.3f, 0.1f), "HeliBody");
    public static readonly Material Wood = Material.Solid(new Rgba(0.55f, 0.36f, 0.2f), "Wood");
    public static readonly Material Iron = Material.Solid(new Rgba(0.2f, 0.22f, 0.25f), "Iron");
    public static readonly Material LampGlow = Material.Glowing(new Rgba(1f, 0.92f, 0.6f), 1f, "LampGlow");
    /// <summary>
    /// The hedge round the city edge uses this too.
    /// </summary>
    public static readonly Material Leaves = Material.Solid(new Rgba(0.2f, 0.55f, 0.22f), "Leaves");
    public static readonly Material Hydrant = Material.Solid(new Rgba(0.9f, 0.1f, 0.1f), "Hydrant");
    public static readonly Material Skin = Material.Solid(new Rgba(0.96f, 0.78f, 0.62f), "Skin");
    public static readonly Material Fountain = Material.Solid(new Rgba(0.85f, 0.85f, 0.88f), "Fountain");

    /// <summary>
    /// CityBuilder draws rng.Next(5) for each person, the same range as the indexes here; keep the
    /// two in step when adding or removing a colour.
    /// </summary>
    public static readonly ImmutableArray<Material> ShirtColours =
    [
        Material.Solid(new Rgba(1f, 0.55f, 0.1f), "ShirtOrange"),
        Material.Solid(new Rgba(1f, 0.9f, 0.15f), "ShirtYellow"),
        Material.Solid(new Rgba(0.9f, 0.12f, 0.12f), "ShirtRed"),
        Material.Solid(new Rgba(0.2f, 0.8f, 0.3f), "ShirtGreen"),
        Material.Solid(new Rgba(0.2f, 0.45f, 1f), "ShirtBlue"),
    ];

    /// <summary>A child part: a unit mesh scaled to <paramref name="size"/> at a local position.</summary>
    public static MeshRenderer Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 localPosition, Vector3 size, bool isStatic, Quaternion? rotation = null)
    {
        // The size is set on this new child, so the parent's own scale and collider stay as they
        // were: the city edge keeps its 12-high collider behind a 2.4-high hedge.
        var o = parent.CreateChild(name, localPosition);
        o.Transform.LocalScale = size;
        // Without a rotation the child keeps the one it was created with.
        if (rotation is { } q) o.Transform.LocalRotation = q;
        return MeshRenderer.AddTo(o, mesh, material, isStatic);
    }
}
