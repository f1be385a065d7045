using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game.Content.Effects;

/// <summary>
/// The pickups wrecked buildings drop and the shared list they are drawn from: a magenta speed
/// bottle, a cyan power bottle, a red Rage charge, a golden beam charge and a stack of silver city coins. Each
/// glows, spins and sparkles so that it reads from the follow camera high behind the creature, and
/// carries the tag through which the creature's contacts recognise it.
/// </summary>
public static class PickupTemplates
{
    /// <summary>Radius of the trigger the creature walks into.</summary>
    public const float TouchRadius = 2.2f;

    private static readonly Mesh BottleBody = Primitives.Cylinder(0.55f, 1.3f, 14);
    private static readonly Mesh BottleNeck = Primitives.Frustum(0.55f, 0.22f, 0.5f, 14);
    private static readonly Mesh BottleCap = Primitives.Cylinder(0.26f, 0.25f, 10);
    private static readonly Mesh Gem = Primitives.Sphere(0.8f, 6, 3);
    private static readonly Mesh Spike = Primitives.Cone(0.35f, 1f, 6);
    private static readonly Mesh Coin = Primitives.Cylinder(0.7f, 0.16f, 18);
    private static readonly Mesh Halo = Primitives.Cylinder(1.5f, 0.04f, 24);

    /// <summary>The pickup list in the order of <see cref="PickupType"/>.</summary>
    public static SpawnItems List() => new()
    {
        _pickupItems = new[]
        {
            Entry(PickupType.speedBoost, Bottle("SpeedBooster", "SpeedBooster", new Rgba(1f, 0f, 1f))),
            Entry(PickupType.dmgBoost, Bottle("DamageBooster", "DamageBooster", new Rgba(0f, 1f, 1f))),
            Entry(PickupType.rageAbility, Charge("RageCharge", "RageAbility", new Rgba(1f, 0.25f, 0.1f))),
            Entry(PickupType.beamAbility, Charge("BeamCharge", "BeamAbility", new Rgba(1f, 0.8f, 0.15f))),
            Entry(PickupType.Coins, Coins("CoinsPickup", "Coins")),
        },
    };

    private static PickUpItem Entry(PickupType type, Template item) => new() { _pickupType = type, item = item };

    // The touchable root: a still trigger, the glide to the street, and a spinning look under it.
    private static SceneObject Root(SceneObject root, string tag, Rgba colour, out SceneObject look)
    {
        root.Tag = tag;
        var trigger = root.Add<SphereCollider>();
        trigger.Radius = TouchRadius;
        trigger.IsTrigger = true;
        look = root.CreateChild("Look");
        root.Add<PickupHover>().Look = look.Transform;
        // A glowing ring under it, so it stands out from the street even at night and from far off.
        var halo = root.CreateChild("Halo", new Vector3(0, -1.4f, 0));
        MeshRenderer.AddTo(halo, Halo, new Material(tag + " halo", colour) { Emission = colour * 1.5f, Transparent = true, Opacity = 0.55f, Unlit = true });
        var sparkle = root.CreateChild("Sparkle");
        sparkle.Add(new Spray(40, Life: (0.6f, 1.1f), Speed: (0.3f, 1f), Size: (0.15f, 0.35f), EndSize: 0.2f, Gravity: -0.3f,
            Start: new(1f, 1f, 1f), End: colour.WithAlpha(0f), Rate: 18, Radius: 1.2f, Additive: true).Steady());
        return root;
    }

    /// <summary>A glowing bottle with a white cap: the boosters.</summary>
    public static Template Bottle(string name, string tag, Rgba colour) => new(name, root =>
    {
        Root(root, tag, colour, out var look);
        var glass = Material.Glowing(colour, 1.1f, name + " glass");
        MeshRenderer.Part(look, "Body", BottleBody, glass, Vector3.Zero, Vector3.One);
        MeshRenderer.Part(look, "Neck", BottleNeck, glass, new Vector3(0, 0.9f, 0), Vector3.One);
        MeshRenderer.Part(look, "Cap", BottleCap, Material.Glowing(new Rgba(1f, 1f, 1f), 0.6f, name + " cap"), new Vector3(0, 1.28f, 0), Vector3.One);
        MeshRenderer.Part(look, "Label", BottleBody, Material.Solid(new Rgba(1f, 1f, 1f), name + " label"), new Vector3(0, -0.05f, 0), new Vector3(1.04f, 0.35f, 1.04f));
    });

    /// <summary>A faceted gem with spikes: the ability charges.</summary>
    public static Template Charge(string name, string tag, Rgba colour) => new(name, root =>
    {
        Root(root, tag, colour, out var look);
        var glow = Material.Glowing(colour, 1.4f, name + " gem");
        MeshRenderer.Part(look, "Gem", Gem, glow, new Vector3(0, 0.3f, 0), new Vector3(1f, 1.3f, 1f));
        for (int i = 0; i < 4; i++)
        {
            var rot = MathUtil.FromEulerDegrees(0, i * 90f, 70f);
            var dir = Vector3.Transform(Vector3.UnitY, rot);
            MeshRenderer.Part(look, "Spike" + i, Spike, glow, new Vector3(0, 0.3f, 0) + dir * 0.9f, Vector3.One, rot);
        }
    });

    /// <summary>Three silver coins standing on edge: city coins, the skins' balance, silver wherever they are shown.</summary>
    public static Template Coins(string name, string tag) => new(name, root =>
    {
        var silver = new Rgba(0.8f, 0.85f, 0.92f);
        Root(root, tag, silver, out var look);
        var mat = Material.Glowing(silver, 0.9f, name + " silver");
        var upright = MathUtil.FromEulerDegrees(90, 0, 0);
        for (int i = 0; i < 3; i++)
            MeshRenderer.Part(look, "Coin" + i, Coin, mat, new Vector3((i - 1) * 0.55f, 0.2f + (i == 1 ? 0.5f : 0f), (i - 1) * -0.2f), Vector3.One, upright);
    });
}
