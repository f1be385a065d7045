/*
 * Builds two object trees under a creature's root and hands back the controller of each, wired and
 * switched off. SecondForm rebuilds the figure from the same CreatureDef, hangs armour on its
 * pivots and binds a PoseMirror, so the copy takes its motion from the creature's own model. Drone
 * assembles hull, rotors, muzzle and charge effect and stores them in the gun's fields. The meshes
 * and the lazily made clips are static, so all creatures share them.
 */
using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game.Content.Effects;

namespace Cinderwing.Game.Content.Creatures;

/// <summary>
/// The creature's second form and its drone, as the scene editor would set them up: the second
/// form is the creature's own figure, half as large again and clad in armour plates with glowing
/// seams, moving as the creature moves; the drone is a small four-rotor craft hovering over the
/// creature's shoulder with a glowing muzzle and a charge glow. Their sounds are synthesised.
/// </summary>
public static class ExtraFormModels
{
    /// <summary>
    /// These meshes are about one unit across, so the scale given to each part below reads directly
    /// as its size.
    /// </summary>
    private static readonly Mesh Plate = Mesh.Cube;
    private static readonly Mesh Dome = Primitives.Sphere(0.5f, 10, 6);
    private static readonly Mesh Stud = Primitives.Cone(0.5f, 1f, 6);
    private static readonly Mesh Disc = Primitives.Cylinder(0.5f, 1f, 16);
    private static readonly Mesh Barrel = Primitives.Cylinder(0.5f, 1f, 10);

    /// <summary>
    /// Each clip is synthesised on the first read of Value and that one instance is reused for
    /// later creatures.
    /// </summary>
    private static readonly Lazy<AudioClip> TransformClip = new(() => Synth.Mix("Transformation",
        (Synth.Sweep("Transform rise", 90f, 520f, 0.9f, Waveform.Saw, 0.4f, 0.02f, 0.3f), 0f),
        (Synth.Noise("Transform crackle", 0.9f, 0.3f, 0.7f, 0.05f, 0.5f, seed: 21), 0f),
        (Synth.Chord("Transform clang", new[] { 196f, 247f, 294f }, 0.5f, Waveform.Square, 0.3f), 0.45f)));
    /// <summary>
    /// 55, 82.5 and 110 stand as 1 : 1.5 : 2, a root with its fifth and octave.
    /// </summary>
    private static readonly Lazy<AudioClip> TransformLoopClip = new(() =>
        Synth.Chord("Transformed hum", new[] { 55f, 82.5f, 110f }, 2f, Waveform.Triangle, 0.25f, 0.1f, 0.1f));
    private static readonly Lazy<AudioClip> ChargeClip = new(() => Synth.Mix("Drone charge",
        (Synth.Sweep("Charge whine", 200f, 1600f, 2f, Waveform.Sine, 0.35f, 0.05f, 0.1f), 0f),
        (Synth.Noise("Charge fizz", 2f, 0.12f, 0.9f, 0.3f, 0.2f, seed: 22), 0f)));
    private static readonly Lazy<AudioClip> ShotClip = new(() => Synth.Mix("Drone shot",
        (Synth.Sweep("Shot zap", 1800f, 500f, 0.08f, Waveform.Square, 0.3f, 0.001f, 0.04f), 0f),
        (Synth.Noise("Shot crack", 0.06f, 0.25f, 0.9f, 0.001f, 0.04f, seed: 23), 0f)));

    /// <summary>The second form: hidden until the transformation button switches it on.</summary>
    public static ObjTransformController SecondForm(SceneObject root, CreatureDef d, SceneObject ownModel)
    {
        var o = root.CreateChild("SecondForm");
        var t = o.Add<ObjTransformController>();
        t._as = o.Add<AudioSource>();
        // Position is what tells the two sounds apart: the transformation at index 0, the hum at
        // index 1.
        t.TranformationSounds = new List<AudioClip?> { TransformClip.Value, TransformLoopClip.Value };

        var inner = o.CreateChild("Inner");
        var model = inner.CreateChild("Model");
        model.Transform.LocalScale = new Vector3(CreatureFactory.Size);
        // Build has to come before Armour, which looks up the pivots it creates, and before Bind,
        // which walks the finished tree.
        CreatureModel.Build(model, d);
        Armour(model, d);
        // Pairs by name and copies local position and rotation but not scale. The model object
        // itself is not paired, so its own scale and place stay. An armour part sharing a name
        // with a part of ownModel would be dragged to that part's pose.
        inner.Add<PoseMirror>().Bind(ownModel, model);
        t.Innerobj = inner;
        // Both the holder and Inner are off, so both must be switched on before the figure shows.
        inner.SetActive(false);
        o.SetActive(false);
        return t;
    }

    // Plates over the head, chest, back, shoulders and legs, on the pivots the clips turn.
    private static void Armour(SceneObject model, CreatureDef d)
    {
        // A weight of 0.6 keeps 40% of the horn colour: a channel of 0.2 becomes 0.2 + (0.55 -
        // 0.2) * 0.6 = 0.41.
        var steel = Material.Solid(Mix(d.Horn, new Rgba(0.55f, 0.58f, 0.62f), 0.6f), d.Name + " armour");
        var dark = Material.Solid(Mix(d.Hide, new Rgba(0.15f, 0.15f, 0.18f), 0.55f), d.Name + " armour dark");
        var seam = Material.Glowing(d.Flame, 1.6f, d.Name + " armour seam");
        var g = d.BodyGirth;
        var l = d.BodyLength;

        void On(string pivot, Action<SceneObject> dress)
        {
            // A figure without this pivot just goes without its plates. Otherwise they sit in the
            // pivot's local space and turn with it.
            var p = model.FindDeep(pivot);
            if (p is not null) dress(p.CreateChild("Armour"));
        }

        On(CreatureModel.Head, a =>
        {
            MeshRenderer.Part(a, "Helmet", Dome, steel, new Vector3(0, 0.28f * d.HeadSize, 0.05f), new Vector3(1.05f, 0.6f, 1.2f) * d.HeadSize);
            MeshRenderer.Part(a, "Visor", Plate, seam, new Vector3(0, 0.22f * d.HeadSize, 0.55f * d.HeadSize), new Vector3(0.8f, 0.08f, 0.1f) * d.HeadSize);
            MeshRenderer.Part(a, "Crest", Stud, dark, new Vector3(0, 0.65f * d.HeadSize, -0.1f), new Vector3(0.25f, 0.6f, 0.5f) * d.HeadSize, MathUtil.FromEulerDegrees(-25, 0, 0));
        });
        On(CreatureModel.Chest, a =>
        {
            MeshRenderer.Part(a, "Breastplate", Plate, steel, new Vector3(0, -0.05f, g * 0.42f), new Vector3(g * 0.8f, g * 0.8f, 0.18f), MathUtil.FromEulerDegrees(-15, 0, 0));
            // Sits a tenth of the girth ahead of the breastplate, at the same tilt, so the glow is
            // not buried: with g = 2 the plate is at z 0.84 and the seam at 1.04.
            MeshRenderer.Part(a, "BreastSeam", Plate, seam, new Vector3(0, -0.05f, g * 0.52f), new Vector3(0.1f, g * 0.7f, 0.06f), MathUtil.FromEulerDegrees(-15, 0, 0));
            foreach (var side in new[] { -1f, 1f })
            {
                MeshRenderer.Part(a, side < 0 ? "PauldronL" : "PauldronR", Dome, steel, new Vector3(side * g * 0.5f, g * 0.25f, 0.1f), new Vector3(0.8f, 0.5f, 0.9f));
                // Negating side mirrors the lean, +25 degrees on the left and -25 on the right.
                MeshRenderer.Part(a, side < 0 ? "SpikeL" : "SpikeR", Stud, dark, new Vector3(side * g * 0.62f, g * 0.5f, 0.1f), new Vector3(0.25f, 0.55f, 0.25f), MathUtil.FromEulerDegrees(0, 0, -side * 25f));
            }
        });
        On(CreatureModel.Hips, a =>
        {
            for (int i = 0; i < 3; i++)
            {
                // Plates are 0.22 l long and 0.25 l apart, leaving gaps of 0.03 l for the seams.
                // With l = 3.6 they centre on z 1.08, 0.18 and -0.72, and each gap is 0.108.
                var z = l * (0.3f - i * 0.25f);
                MeshRenderer.Part(a, "BackPlate" + i, Plate, steel, new Vector3(0, g * 0.48f, z), new Vector3(g * 0.7f, 0.16f, l * 0.22f));
                MeshRenderer.Part(a, "BackSeam" + i, Plate, seam, new Vector3(0, g * 0.5f, z - l * 0.12f), new Vector3(g * 0.6f, 0.06f, 0.06f));
            }
        });
        foreach (var leg in new[] { CreatureModel.LegL, CreatureModel.LegR })
            On(leg, a => MeshRenderer.Part(a, "Greave", Plate, steel, new Vector3(0, -d.LegLength * 0.35f, 0.25f), new Vector3(0.6f, d.LegLength * 0.55f, 0.2f)));
    }

    /// <summary>
    /// Linear blend per channel: t = 0 gives a, t = 1 gives b. t is not clamped, and neither
    /// input's alpha is carried over.
    /// </summary>
    private static Rgba Mix(Rgba a, Rgba b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);

    /// <summary>The drone: hidden until the drone button switches it on.</summary>
    public static DroneGun Drone(SceneObject root, CreatureDef d, xpAnimal owner, float headY)
    {
        // Only the sideways offset is multiplied by Size, so headY must already be in the root's
        // units.
        var o = root.CreateChild("Drone", new Vector3(3.2f * CreatureFactory.Size, headY + 1.6f, 0.8f));
        var gun = o.Add<DroneGun>();
        gun._owner = owner;
        gun._aSource = o.Add<AudioSource>();
        gun.EnergyAbzorb = ChargeClip.Value;
        gun.GunFire = ShotClip.Value;

        // Kept apart from the holder because HoverBob rewrites this object's local position each
        // frame; the holder and the charge effect stay still while the craft bobs.
        var craft = o.CreateChild("InnerDrone");
        var hull = Material.Solid(new Rgba(0.22f, 0.24f, 0.28f), "Drone hull");
        var trim = Material.Solid(d.Belly, d.Name + " drone trim");
        var glow = Material.Glowing(new Rgba(0.4f, 0.9f, 1f), 2.2f, "Drone muzzle");
        MeshRenderer.Part(craft, "Body", Dome, hull, Vector3.Zero, new Vector3(1.4f, 0.6f, 1.8f));
        MeshRenderer.Part(craft, "Stripe", Plate, trim, new Vector3(0, 0.25f, 0), new Vector3(0.3f, 0.12f, 1.6f));
        MeshRenderer.Part(craft, "Eye", Dome, glow, new Vector3(0, 0.05f, 0.85f), new Vector3(0.45f, 0.3f, 0.2f));
        MeshRenderer.Part(craft, "Barrel", Barrel, hull, new Vector3(0, -0.3f, 0.9f), new Vector3(0.22f, 0.9f, 0.22f), MathUtil.FromEulerDegrees(90, 0, 0));
        // The barrel is 0.9 long and placed at z 0.9, so its half length reaches 1.35 and the disc
        // at 1.36 caps it.
        MeshRenderer.Part(craft, "Muzzle", Disc, glow, new Vector3(0, -0.3f, 1.36f), new Vector3(0.3f, 0.06f, 0.3f), MathUtil.FromEulerDegrees(90, 0, 0));
        for (int i = 0; i < 4; i++)
        {
            var a = (45f + i * 90f) * MathUtil.Deg2Rad;
            // Sine goes to x and cosine to z, so the arm's yaw by the same angle points it at its
            // rotor. For i = 0 this is about (0.88, 0.19, 0.88).
            var at = new Vector3(MathF.Sin(a), 0.15f, MathF.Cos(a)) * 1.25f;
            MeshRenderer.Part(craft, "Arm" + i, Plate, hull, at * 0.5f, new Vector3(0.15f, 0.1f, 1.3f), MathUtil.FromEulerDegrees(0, 45f + i * 90f, 0));
            // Blade and blur hang on this pivot, so one Spinner turns both.
            var rotor = craft.CreateChild("Rotor" + i, at + new Vector3(0, 0.12f, 0));
            MeshRenderer.Part(rotor, "Blade", Plate, trim, Vector3.Zero, new Vector3(1.1f, 0.03f, 0.14f));
            MeshRenderer.Part(rotor, "Blur", Disc, new Material("Drone rotor blur", new Rgba(0.85f, 0.9f, 0.95f)) { Transparent = true, Opacity = 0.25f, Unlit = true }, Vector3.Zero, new Vector3(1.1f, 0.01f, 1.1f));
            rotor.Add<City.Spinner>().DegreesPerSecond = 1400f;
        }
        craft.Add<HoverBob>();
        craft.SetActive(false);
        gun.InnerDrone = craft;

        // A child of the craft, so shots leave from the bobbing muzzle, 0.24 ahead of the glowing
        // disc.
        var muzzle = craft.CreateChild("SpawnPoint", new Vector3(0, -0.3f, 1.6f));
        gun.SpawnPoint = muzzle;

        var charge = o.CreateChild("EnergyPartical");
        MeshRenderer.Part(charge, "Core", Dome, new Material("Drone charge core", new Rgba(0.5f, 0.95f, 1f)) { Emission = new Rgba(0.5f, 0.95f, 1f) * 2.5f, Transparent = true, Opacity = 0.7f, Unlit = true }, Vector3.Zero, new Vector3(0.9f));
        // Drawn in towards the core: the speeds are negative.
        charge.Add(new Spray(80, Life: (0.4f, 0.6f), Speed: (-3.5f, -2f), Size: (0.12f, 0.3f), EndSize: 0.3f, Gravity: 0f,
            Start: new(0.6f, 1f, 1f), End: new(0.3f, 0.7f, 1f, 0f), Rate: 60, Radius: 2.2f, Additive: true).Steady());
        // Overwrites the charge object's own scale each frame, so size the core instead: its 0.9
        // swings between 0.54 and 1.17.
        charge.Add<PulseScale>();
        charge.SetActive(false);
        gun.EnergyPartical = charge;
        o.SetActive(false);
        return gun;
    }
}
