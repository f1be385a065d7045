/*
 * Builds showcase scenery out of primitive meshes: a block city with day and night looks, and a
 * jointed creature with its animation graph. Lighting comes before City, because the Looks it
 * returns holds the window and lamp materials City takes; Apply rewrites those same objects to
 * switch between day and night. City lays out the blocks and adds up the part counts that Building
 * and Tree return. Creature nests pivots under a root and hangs meshes on them, and the clips in
 * MakeGraph address those pivots by name, so the two must be edited together.
 */
using System.Numerics;
using Cinderwing.Engine;
using EngineCamera = Cinderwing.Engine.Camera;
using EngineMaterial = Cinderwing.Engine.Material;
using Mesh = Cinderwing.Engine.Mesh;

namespace Cinderwing.Showcase;

/// <summary>The showcase's models, city and lighting; the render bench builds from them too.</summary>
internal static class ShowcaseContent
{
    /// <summary>Day and night: lights, skies and the glowing materials that change with them.</summary>
    internal sealed class Looks
    {
        /// <summary>
        /// Both lights stay null until Lighting assigns them, and Apply dereferences both, so a
        /// Looks made elsewhere needs them set before its first Apply.
        /// </summary>
        public DirectionalLight Day = null!;
        public DirectionalLight NightLight = null!;
        public SkyMaterial DaySky = SkyMaterial.Day();
        public SkyMaterial NightSky = SkyMaterial.Night();
        /// <summary>
        /// Apply changes the two materials in place and does not replace them, so the references
        /// handed to City stay the ones it writes to. The window colour given here lasts only until
        /// the first Apply.
        /// </summary>
        public EngineMaterial Windows = new("Windows", new Rgba(0.45f, 0.6f, 0.75f));
        public EngineMaterial Lamps = new("Lamps", new Rgba(0.9f, 0.9f, 0.85f));

        /// <summary>
        /// Sets both the day and the night value of whatever it touches, so it can be called again
        /// in either direction. The lamps keep their colour and change only in emission, where
        /// black means unlit.
        /// </summary>
        public void Apply(Simulation sim, bool night)
        {
            Day.Object.SetActive(!night);
            NightLight.Object.SetActive(night);
            RenderSettings.Of(sim).Sky = night ? NightSky : DaySky;
            Windows.Colour = night ? new Rgba(0.35f, 0.3f, 0.2f) : new Rgba(0.45f, 0.62f, 0.8f);
            Windows.Emission = night ? new Rgba(1f, 0.78f, 0.35f) : Rgba.Black;
            Lamps.Emission = night ? new Rgba(1.2f, 1f, 0.6f) : Rgba.Black;
        }
    }

    /// <summary>
    /// Creates both lights whatever the hour, so that a later Apply can switch between them. Its
    /// own Apply call has to stay after both assignments.
    /// </summary>
    public static Looks Lighting(Simulation sim, bool night)
    {
        var looks = new Looks();
        var day = sim.CreateObject("DirectionLightDay");
        // The vector points from the scene towards the sun; negated, it is the way the light
        // travels, downwards here since Y becomes -0.75.
        day.Transform.Rotation = MathUtil.LookRotation(-new Vector3(-0.45f, 0.75f, 0.55f), Vector3.UnitY);
        looks.Day = day.Add<DirectionalLight>();
        looks.Day.Colour = new Rgba(1f, 0.93f, 0.8f);
        looks.Day.Intensity = 1.05f;
        var moon = sim.CreateObject("NightDirectLight");
        moon.Transform.Rotation = MathUtil.LookRotation(-new Vector3(0.5f, 0.45f, 0.75f), Vector3.UnitY);
        looks.NightLight = moon.Add<DirectionalLight>();
        looks.NightLight.Colour = new Rgba(0.55f, 0.65f, 1f);
        looks.NightLight.Intensity = 0.6f;
        // The same three numbers as in the day light's rotation, not negated. Change them
        // together, or the sky's sun and the shading come from different sides.
        looks.DaySky.SunDirection = new Vector3(-0.45f, 0.75f, 0.55f);
        looks.DaySky.Top = new Rgba(0.22f, 0.5f, 0.92f);
        looks.DaySky.Horizon = new Rgba(0.78f, 0.88f, 0.97f);
        looks.DaySky.Fog = new Rgba(0.74f, 0.84f, 0.95f);
        looks.DaySky.Ambient = new Rgba(0.5f, 0.55f, 0.65f);
        var rs = RenderSettings.Of(sim);
        // Fog distances are set here and not in Apply, so day and night share them; only the sky
        // changes with the hour.
        rs.FogStart = 50f;
        rs.FogEnd = 230f;
        looks.Apply(sim, night);
        return looks;
    }

    /// <summary>
    /// City makes one material per entry and draws by the array's length, so a colour can be added
    /// here alone, though the same seed may then colour the buildings differently.
    /// </summary>
    private static readonly Rgba[] BuildingColours =
    {
        Rgba.FromHex("#F2C14E"), Rgba.FromHex("#F78154"), Rgba.FromHex("#4D9DE0"), Rgba.FromHex("#E15554"),
        Rgba.FromHex("#7BC950"), Rgba.FromHex("#F4F1DE"), Rgba.FromHex("#9D8DF1"), Rgba.FromHex("#3BCEAC"),
    };

    /// <summary>A square of <paramref name="blocks"/> x <paramref name="blocks"/> city blocks around an open plaza; everything static.</summary>
    public static int City(Simulation sim, Random rng, int blocks, EngineMaterial windows, EngineMaterial lamps)
    {
        // Counts the parts placed through Static, directly or in Building and Tree; the empty root
        // is left out. A new Static call needs its own increment to keep the result true.
        int count = 0;
        var root = sim.CreateObject("City");
        // The surface materials are made once, ahead of the loops, so that the blocks share them
        // instead of creating new ones for each part.
        var asphalt = EngineMaterial.Solid(new Rgba(0.28f, 0.29f, 0.32f), "Asphalt");
        var pavement = EngineMaterial.Solid(new Rgba(0.72f, 0.7f, 0.66f), "Pavement");
        var grass = EngineMaterial.Solid(new Rgba(0.42f, 0.72f, 0.3f), "Grass");
        var trunk = EngineMaterial.Solid(new Rgba(0.45f, 0.3f, 0.18f), "Trunk");
        var leaves = EngineMaterial.Solid(new Rgba(0.25f, 0.6f, 0.25f), "Leaves");
        var roof = EngineMaterial.Solid(new Rgba(0.35f, 0.35f, 0.4f), "Roof");
        var pole = EngineMaterial.Solid(new Rgba(0.2f, 0.2f, 0.22f), "Pole");
        var mats = BuildingColours.Select((c, i) => EngineMaterial.Solid(c, $"Building{i}")).ToArray();

        const float block = 34f, street = 12f;
        var size = blocks * (block + street);
        // One unit thick and centred at -0.5, the ground has its top at y = 0, the level that the
        // foot positions below start from. The extra 200 carries it 100 units past the grid on
        // each side.
        Static(root, "Ground", Mesh.Cube, asphalt, new Vector3(0, -0.5f, 0), new Vector3(size + 200, 1, size + 200)); count++;
        // With blocks = 5, half is 2 and the indices run from -2 to 2: the middle block sits on
        // the origin and centres lie 46 apart, out to 92.
        var half = blocks / 2;
        for (int bx = -half; bx <= half; bx++)
        for (int bz = -half; bz <= half; bz++)
        {
            var c = new Vector3(bx * (block + street), 0, bz * (block + street));
            // Picks the ring of eight blocks round the middle; the last clause lets the middle
            // itself fall through to the park. Five blocks a side give 1 park, 8 squares and 16
            // built-up blocks.
            if (Math.Abs(bx) <= 1 && Math.Abs(bz) <= 1 && (bx != 0 || bz != 0))
            {
                // The open square around the park.
                Static(root, "Square", Mesh.Cube, pavement, c + new Vector3(0, 0.06f, 0), new Vector3(block + street, 0.12f, block + street)); count++;
                // The offset follows the block's own indices, so the tree moves outwards, away
                // from the park: block (1, 0) is centred at x = 46 and its tree stands at 58.
                count += Tree(root, c + new Vector3(bx * 12, 0, bz * 12), trunk, leaves, 1.2f);
                continue;
            }
            if (bx == 0 && bz == 0)
            {
                Static(root, "Park", Mesh.Cube, grass, c + new Vector3(0, 0.1f, 0), new Vector3(block + street - 2, 0.2f, block + street - 2)); count++;
                for (int i = 0; i < 10; i++)
                {
                    // Ten steps of 36 degrees round a circle of radius 9. The division must be in
                    // floating point; in integers each of the ten angles would come out as 0.
                    var a = i / 10f * MathF.Tau;
                    count += Tree(root, c + new Vector3(MathF.Cos(a) * 9, 0, MathF.Sin(a) * 9), trunk, leaves, 1f + (float)rng.NextDouble() * 0.4f);
                }
                continue;
            }
            // The slab runs from y = -0.005 to 0.245, so its underside is not level with the
            // ground's top. At 34 wide in a 46 pitch it leaves 12 for the street.
            Static(root, "Pavement", Mesh.Cube, pavement, c + new Vector3(0, 0.12f, 0), new Vector3(block, 0.25f, block)); count++;
            // Four or so buildings per block, of mixed heights and colours.
            for (int qx = 0; qx < 2; qx++)
            for (int qz = 0; qz < 2; qz++)
            {
                // The order of draws is part of the layout: a seeded rng gives the same city again
                // only while width, depth, height and colour are drawn in this order. An extra
                // draw shifts the buildings after it.
                var w = 10f + (float)rng.NextDouble() * 5f;
                var d = 10f + (float)rng.NextDouble() * 5f;
                // The power favours low buildings within the range 8 to 46: a draw of 0.5 becomes
                // about 0.33 and gives a height near 20.5, where a straight scale would give 27.
                var h = 8f + (float)Math.Pow(rng.NextDouble(), 1.6) * 38f;
                // Centres lie 8 units either side of the block's middle. Sides stay under 15, so
                // neighbours keep at least 1 unit between them and outer walls end by 15.5, inside
                // the pavement's edge at 17.
                var p = c + new Vector3((qx - 0.5f) * 16f, 0, (qz - 0.5f) * 16f);
                count += Building(root, p, new Vector3(w, h, d), mats[rng.Next(mats.Length)], windows, roof);
            }
            // Lamps at the block's corners.
            for (int k = 0; k < 4; k++)
            {
                // Bit by bit, k = 0 to 3 gives (-,-), (+,-), (-,+), (+,+). The lamps stand 18.2
                // from the block's middle, 1.2 beyond the pavement's edge.
                var lp = c + new Vector3((k % 2 == 0 ? -1 : 1) * (block / 2 + 1.2f), 0, (k < 2 ? -1 : 1) * (block / 2 + 1.2f));
                Static(root, "LampPole", Mesh.UnitCylinder, pole, lp + new Vector3(0, 2.5f, 0), new Vector3(0.25f, 5f, 0.25f));
                Static(root, "LampHead", Mesh.Cube, lamps, lp + new Vector3(0, 5.1f, 0), new Vector3(0.7f, 0.35f, 0.7f));
                count += 2;
            }
        }
        return count;
    }

    /// <summary>
    /// Takes foot as the ground point under the building's middle, hence the lift by half the
    /// height. Returns the parts placed, 2 plus 4 per floor: a height of 22 gives 5 floors and 22
    /// parts.
    /// </summary>
    private static int Building(SceneObject root, Vector3 foot, Vector3 size, EngineMaterial wall, EngineMaterial windows, EngineMaterial roof)
    {
        int n = 0;
        Static(root, "Building", Mesh.Cube, wall, foot + new Vector3(0, size.Y / 2, 0), size); n++;
        Static(root, "Roof", Mesh.Cube, roof, foot + new Vector3(0, size.Y + 0.3f, 0), new Vector3(size.X * 0.9f, 0.6f, size.Z * 0.9f)); n++;
        // Bands of windows on all four sides.
        int floors = Math.Max(1, (int)((size.Y - 3f) / 3.5f));
        // The floor count rounds down, which keeps the top band below the roof: at height 22 the
        // fifth band is centred at 17.4 and ends at 18.1. The minimum of one gives even a low
        // building a band.
        for (int f = 0; f < floors; f++)
        {
            var y = 2.5f + f * 3.5f + 0.9f;
            // The band is 0.12 thick and centred 0.05 outside the wall, so it sinks in by 0.01 and
            // stands out by 0.11. Level with the wall, the two surfaces would flicker against each
            // other.
            Static(root, "Windows", Mesh.Cube, windows, foot + new Vector3(0, y, size.Z / 2 + 0.05f), new Vector3(size.X * 0.8f, 1.4f, 0.12f));
            Static(root, "Windows", Mesh.Cube, windows, foot + new Vector3(0, y, -size.Z / 2 - 0.05f), new Vector3(size.X * 0.8f, 1.4f, 0.12f));
            Static(root, "Windows", Mesh.Cube, windows, foot + new Vector3(size.X / 2 + 0.05f, y, 0), new Vector3(0.12f, 1.4f, size.Z * 0.8f));
            Static(root, "Windows", Mesh.Cube, windows, foot + new Vector3(-size.X / 2 - 0.05f, y, 0), new Vector3(0.12f, 1.4f, size.Z * 0.8f));
            n += 4;
        }
        return n;
    }

    /// <summary>
    /// Positions and sizes are both multiplied by scale while foot stays put, so a larger tree
    /// grows up from the ground. The result is the fixed number of parts, for City's count.
    /// </summary>
    private static int Tree(SceneObject root, Vector3 foot, EngineMaterial trunk, EngineMaterial leaves, float scale)
    {
        Static(root, "Trunk", Mesh.UnitCylinder, trunk, foot + new Vector3(0, 1.2f * scale, 0), new Vector3(0.5f, 2.4f, 0.5f) * scale);
        Static(root, "Leaves", Mesh.UnitCone, leaves, foot + new Vector3(0, 4.2f * scale, 0), new Vector3(3f, 4.5f, 3f) * scale);
        return 2;
    }

    /// <summary>
    /// The transform is final before the renderer is added as static. Use it for things that stay
    /// put; the creature's moving pieces go through Part.
    /// </summary>
    public static MeshRenderer Static(SceneObject parent, string name, Mesh mesh, EngineMaterial mat, Vector3 position, Vector3 scale)
    {
        var o = parent.CreateChild(name, position);
        o.Transform.LocalScale = scale;
        return MeshRenderer.AddTo(o, mesh, mat, isStatic: true);
    }

    // ------------------------------------------------------------------ creature

    // Low-poly on purpose: fifty of these on screen must stay cheap.
    private static readonly Mesh Sphere = Primitives.Sphere(0.5f, 8, 5);
    /// <summary>
    /// Shared by the creatures, like the sphere. A radius of 0.5 and a height of 1 make the mesh
    /// one unit across, so the scales passed to Part read as sizes.
    /// </summary>
    private static readonly Mesh Spike = Primitives.Cone(0.5f, 1f, 5);

    /// <summary>A winged creature of parts (body, neck, head with jaw, wings, four legs, tail), with its controller.</summary>
    public static SceneObject Creature(Simulation sim, string name, Vector3 position, Rgba skin, Rgba belly, bool effects = true)
    {
        // Held until the method returns, so the parts, the controller and the emitters are all
        // added inside one build scope, which is also closed if something throws.
        using var build = sim.BeginBuild();
        var root = sim.CreateObject(name, position, Quaternion.Identity);
        root.Tag = "Player";
        var skinM = EngineMaterial.Solid(skin, "Skin");
        var bellyM = EngineMaterial.Solid(belly, "Belly");
        // The wing colour is the skin moved 35% towards black: a channel at 1 becomes 0.65.
        var wingM = EngineMaterial.Solid(Rgba.Lerp(skin, Rgba.Black, 0.35f), "Wing");
        var hornM = EngineMaterial.Solid(new Rgba(0.95f, 0.92f, 0.8f), "Horn");
        var eyeM = EngineMaterial.Glowing(new Rgba(1f, 0.95f, 0.4f), 1.2f, "Eye");

        // Joints are unscaled pivots and the meshes are scaled children beside the next joint, so
        // no mesh's scale stretches the limbs further down. The height 3.4 is repeated in the Body
        // keys of Idle and Walk and must change with them.
        var body = Pivot(root, "Body", new Vector3(0, 3.4f, 0));
        Part(body, "BodyMesh", Mesh.Cube, skinM, Vector3.Zero, new Vector3(2.6f, 2.2f, 4.2f));
        Part(body, "BellyMesh", Mesh.Cube, bellyM, new Vector3(0, -0.75f, 0.2f), new Vector3(2.2f, 0.9f, 3.6f));
        Part(body, "Chest", Sphere, skinM, new Vector3(0, 0.1f, 1.8f), new Vector3(2.4f, 2.3f, 2.0f));
        for (int i = 0; i < 4; i++)
            Part(body, "Spike", Spike, hornM, new Vector3(0, 1.35f, 1.4f - i * 1.0f), new Vector3(0.4f, 0.8f, 0.5f));

        // The neck tips up by 35 degrees and the head turns back by 30, leaving the face about 5
        // degrees above level. The clips hold these angles as absolute values, not as offsets.
        var neck = Pivot(body, "Neck", new Vector3(0, 0.7f, 2.2f), MathUtil.FromEulerDegrees(-35, 0, 0));
        Part(neck, "NeckMesh", Mesh.Cube, skinM, new Vector3(0, 0, 1.1f), new Vector3(1.1f, 1.1f, 2.4f));
        var head = Pivot(neck, "Head", new Vector3(0, 0.1f, 2.2f), MathUtil.FromEulerDegrees(30, 0, 0));
        Part(head, "Skull", Mesh.Cube, skinM, new Vector3(0, 0.15f, 0.8f), new Vector3(1.5f, 1.1f, 2.0f));
        Part(head, "Snout", Mesh.Cube, skinM, new Vector3(0, 0.0f, 2.0f), new Vector3(1.1f, 0.7f, 1.0f));
        Part(head, "EyeL", Mesh.Cube, eyeM, new Vector3(-0.55f, 0.45f, 1.3f), new Vector3(0.28f, 0.22f, 0.3f));
        Part(head, "EyeR", Mesh.Cube, eyeM, new Vector3(0.55f, 0.45f, 1.3f), new Vector3(0.28f, 0.22f, 0.3f));
        Part(head, "HornL", Spike, hornM, new Vector3(-0.5f, 0.95f, 0.2f), new Vector3(0.35f, 1.1f, 0.35f), MathUtil.FromEulerDegrees(-40, 0, 0));
        Part(head, "HornR", Spike, hornM, new Vector3(0.5f, 0.95f, 0.2f), new Vector3(0.35f, 1.1f, 0.35f), MathUtil.FromEulerDegrees(-40, 0, 0));
        // The hinge is at the back of the jaw and the mesh lies ahead of it, so a positive X turn
        // drops the front and opens the mouth.
        var jaw = Pivot(head, "Jaw", new Vector3(0, -0.45f, 0.3f));
        Part(jaw, "JawMesh", Mesh.Cube, bellyM, new Vector3(0, -0.1f, 1.2f), new Vector3(1.2f, 0.35f, 2.2f));
        // Has no mesh: it is the anchor for the sparks and the breath, and as a child of the head
        // it carries them along with the animation.
        var mouth = Pivot(head, "Mouth", new Vector3(0, -0.3f, 2.6f));

        // One set of numbers serves both wings: side flips the X offsets and the Z angles. The
        // left wing thus rests at +15 degrees and the right at -15, the values the Idle clip
        // starts from.
        foreach (var side in new[] { -1, 1 })
        {
            var s = side < 0 ? "L" : "R";
            var wing = Pivot(body, "Wing" + s, new Vector3(side * 1.2f, 0.9f, 0.6f), MathUtil.FromEulerDegrees(0, 0, side * -15));
            Part(wing, "WingBone" + s, Mesh.Cube, skinM, new Vector3(side * 2.2f, 0.1f, 0.9f), new Vector3(4.4f, 0.3f, 0.35f));
            Part(wing, "WingSkin" + s, Mesh.Cube, wingM, new Vector3(side * 2.2f, 0, -0.2f), new Vector3(4.4f, 0.12f, 2.4f));
            var tip = Pivot(wing, "WingTip" + s, new Vector3(side * 4.4f, 0, 0), MathUtil.FromEulerDegrees(0, 0, side * 20));
            Part(tip, "WingTipSkin" + s, Mesh.Cube, wingM, new Vector3(side * 1.7f, 0, -0.5f), new Vector3(3.4f, 0.1f, 1.8f));
            foreach (var (front, z) in new[] { ("F", 1.4f), ("B", -1.3f) })
            {
                // The name is put together from front and side, "F" and "L" giving LegFL, and the
                // Walk clip looks the legs up by exactly these names.
                var leg = Pivot(body, "Leg" + front + s, new Vector3(side * 1.05f, -0.8f, z));
                Part(leg, "Thigh", Mesh.Cube, skinM, new Vector3(0, -0.7f, 0), new Vector3(0.85f, 1.8f, 1.0f));
                Part(leg, "Foot", Mesh.Cube, bellyM, new Vector3(0, -1.65f, 0.3f), new Vector3(0.95f, 0.4f, 1.4f));
            }
        }
        // Each tail joint is a child of the one before, so a swing at Tail1 carries the rest;
        // Tail3 has no keys and only follows. The next joint sits 0.1 inside the mesh before it,
        // which covers the seam when the tail bends.
        var tail = Pivot(body, "Tail1", new Vector3(0, 0.2f, -2.0f), MathUtil.FromEulerDegrees(-10, 0, 0));
        Part(tail, "Tail1Mesh", Mesh.Cube, skinM, new Vector3(0, 0, -1.2f), new Vector3(1.2f, 1.0f, 2.4f));
        var tail2 = Pivot(tail, "Tail2", new Vector3(0, 0, -2.3f));
        Part(tail2, "Tail2Mesh", Mesh.Cube, skinM, new Vector3(0, 0, -1.1f), new Vector3(0.8f, 0.7f, 2.2f));
        var tail3 = Pivot(tail2, "Tail3", new Vector3(0, 0, -2.1f));
        Part(tail3, "TailTip", Spike, hornM, new Vector3(0, 0, -0.9f), new Vector3(0.7f, 1.8f, 0.5f), MathUtil.FromEulerDegrees(-90, 0, 0));

        var anim = root.Add<AnimationController>();
        anim.Graph = CreatureGraph();
        anim.SetFloat("WalkMultiplier", 1f);

        // Added even with effects off, and then the emitters are left unassigned, so whoever uses
        // Dust, Sparks or Breath has to allow for that.
        var fx = root.Add<CreatureEffects>();
        if (effects)
        {
            // Dust hangs on the root, so it stays at ground level while the animated body bobs.
            // Like the other two emitters it does not play on enable and has to be started.
            fx.Dust = Effect(root, "Dust", Vector3.Zero, e =>
            {
                e.PlayOnEnable = false; e.Shape = EmitterShape.Cone; e.ConeAngle = 70; e.Radius = 1.5f;
                e.SpeedMin = 1; e.SpeedMax = 3; e.GravityScale = -0.05f; e.Drag = 1.5f; e.LifetimeMin = 0.6f; e.LifetimeMax = 1.1f;
                e.SizeMin = 1.0f; e.SizeMax = 1.8f; e.EndSizeFactor = 2f;
                e.StartColour = new Rgba(0.8f, 0.75f, 0.65f, 0.7f); e.EndColour = new Rgba(0.8f, 0.75f, 0.65f, 0f);
            });
            fx.Sparks = Effect(mouth, "Sparks", Vector3.Zero, e =>
            {
                e.PlayOnEnable = false; e.BurstCount = 60; e.Duration = 0.1f; e.Additive = true;
                e.SpeedMin = 4; e.SpeedMax = 11; e.GravityScale = 0.9f; e.LifetimeMin = 0.4f; e.LifetimeMax = 0.9f;
                e.SizeMin = 0.3f; e.SizeMax = 0.7f; e.EndSizeFactor = 0.3f;
                e.StartColour = new Rgba(1f, 0.85f, 0.3f); e.EndColour = new Rgba(1f, 0.25f, 0.05f, 0f);
            });
            fx.Breath = Effect(mouth, "FireBreath", Vector3.Zero, e =>
            {
                // At 110 a second and at most 0.8 s of life, about 88 particles are alive at once,
                // well under the cap of 300. The fastest travel about 11 units, which sets the
                // flame's reach.
                e.PlayOnEnable = false; e.RatePerSecond = 110; e.Duration = 5f; e.Additive = true; e.MaxParticles = 300;
                e.Shape = EmitterShape.Cone; e.ConeAngle = 10; e.SpeedMin = 10; e.SpeedMax = 14; e.GravityScale = -0.15f;
                e.LifetimeMin = 0.5f; e.LifetimeMax = 0.8f; e.SizeMin = 1.1f; e.SizeMax = 1.5f; e.EndSizeFactor = 2.6f;
                e.StartColour = new Rgba(1f, 0.6f, 0.15f, 0.5f); e.EndColour = new Rgba(0.7f, 0.1f, 0.02f, 0f);
            });
            // The breath leaves along the mouth's forward axis.
            fx.Breath.Transform.LocalRotation = MathUtil.FromEulerDegrees(90, 0, 0);
            // The quarter turn about X carries the up axis onto the forward axis. The dust is left
            // unturned.
            fx.Sparks.Transform.LocalRotation = MathUtil.FromEulerDegrees(90, 0, 0);
        }
        return root;
    }

    /// <summary>
    /// The setup callback runs after the emitter has been added to its object, so it can set
    /// properties on a component that is already attached.
    /// </summary>
    private static ParticleEmitter Effect(SceneObject parent, string name, Vector3 local, Action<ParticleEmitter> setup)
    {
        var o = parent.CreateChild(name, local);
        var e = o.Add<ParticleEmitter>();
        setup(e);
        return e;
    }

    /// <summary>
    /// Returns the new joint so that further joints and meshes can be hung on it. Without a
    /// rotation the child keeps the one it was created with.
    /// </summary>
    private static SceneObject Pivot(SceneObject parent, string name, Vector3 local, Quaternion? rot = null)
    {
        var o = parent.CreateChild(name, local);
        if (rot is { } q) o.Transform.LocalRotation = q;
        return o;
    }

    private static void Part(SceneObject parent, string name, Mesh mesh, EngineMaterial m, Vector3 local, Vector3 scale, Quaternion? rot = null) =>
        MeshRenderer.Part(parent, name, mesh, m, local, scale, rot);

    /// <summary>
    /// Filled by the first CreatureGraph call and then handed to each later caller, so a change
    /// made to the returned graph reaches the other creatures using it.
    /// </summary>
    private static AnimatorGraph? _graph;

    /// <summary>Idle, walk, bite and roar, driven by "Walking", "HeadAttack", "FinalRoar" and "WalkMultiplier".</summary>
    public static AnimatorGraph CreatureGraph() => _graph ??= MakeGraph();

    private static AnimatorGraph MakeGraph()
    {
        var v = (float x, float y, float z) => new Vector3(x, y, z);
        // Looping clips end on the values they start with, here at 0 and 2 seconds, so that the
        // loop closes without a jump.
        var idle = new AnimationClip("Idle", 2f, loop: true)
            .Move("Body", (0f, v(0, 3.4f, 0)), (1f, v(0, 3.5f, 0)), (2f, v(0, 3.4f, 0)))
            .Rotate("Neck", (0f, v(-35, 0, 0)), (1f, v(-38, 6, 0)), (2f, v(-35, 0, 0)))
            .Rotate("Tail1", (0f, v(-10, -8, 0)), (1f, v(-10, 8, 0)), (2f, v(-10, -8, 0)))
            .Rotate("WingL", (0f, v(0, 0, 15)), (1f, v(0, 0, 8)), (2f, v(0, 0, 15)))
            .Rotate("WingR", (0f, v(0, 0, -15)), (1f, v(0, 0, -8)), (2f, v(0, 0, -15)));
        // Diagonal legs swing together, FL with BR against FR with BL. At 0.25 and 0.75 the legs
        // pass through upright, which is where the body is highest and the Step events fire; move
        // these together.
        var walk = new AnimationClip("Walk", 1f, loop: true)
            .Move("Body", (0f, v(0, 3.4f, 0)), (0.25f, v(0, 3.65f, 0)), (0.5f, v(0, 3.4f, 0)), (0.75f, v(0, 3.65f, 0)), (1f, v(0, 3.4f, 0)))
            .Rotate("LegFL", (0f, v(28, 0, 0)), (0.5f, v(-28, 0, 0)), (1f, v(28, 0, 0)))
            .Rotate("LegBR", (0f, v(28, 0, 0)), (0.5f, v(-28, 0, 0)), (1f, v(28, 0, 0)))
            .Rotate("LegFR", (0f, v(-28, 0, 0)), (0.5f, v(28, 0, 0)), (1f, v(-28, 0, 0)))
            .Rotate("LegBL", (0f, v(-28, 0, 0)), (0.5f, v(28, 0, 0)), (1f, v(-28, 0, 0)))
            .Rotate("Tail1", (0f, v(-10, -14, 0)), (0.5f, v(-10, 14, 0)), (1f, v(-10, -14, 0)))
            .Rotate("Tail2", (0f, v(0, -12, 0)), (0.5f, v(0, 12, 0)), (1f, v(0, -12, 0)))
            .Rotate("Neck", (0f, v(-33, -5, 0)), (0.5f, v(-33, 5, 0)), (1f, v(-33, -5, 0)))
            .Rotate("WingL", (0f, v(0, 0, 25)), (0.5f, v(0, 0, -5)), (1f, v(0, 0, 25)))
            .Rotate("WingR", (0f, v(0, 0, -25)), (0.5f, v(0, 0, 5)), (1f, v(0, 0, -25)))
            .Event(0.25f, "Step").Event(0.75f, "Step");
        // The neck draws back with the jaw open until 0.3, then swings 60 degrees down in 0.15 s.
        // GroundImpact shares the time of that lowest key, so retiming the strike means moving the
        // event too.
        var bite = new AnimationClip("HeadAttack", 0.9f)
            .Rotate("Neck", (0f, v(-35, 0, 0)), (0.3f, v(-55, 0, 0)), (0.45f, v(5, 0, 0)), (0.9f, v(-35, 0, 0)))
            .Rotate("Head", (0f, v(30, 0, 0)), (0.3f, v(10, 0, 0)), (0.45f, v(20, 0, 0)), (0.9f, v(30, 0, 0)))
            .Rotate("Jaw", (0f, v(0, 0, 0)), (0.3f, v(28, 0, 0)), (0.45f, v(0, 0, 0)), (0.9f, v(0, 0, 0)))
            .Event(0.45f, "GroundImpact");
        // Rears up and roars at the sky, then lowers the head and breathes fire ahead.
        var roar = new AnimationClip("Roar", 3.2f)
            .Rotate("Neck", (0f, v(-35, 0, 0)), (0.5f, v(-70, 0, 0)), (0.9f, v(-68, 0, 0)), (1.3f, v(-22, 0, 0)), (2.7f, v(-22, 0, 0)), (3.2f, v(-35, 0, 0)))
            .Rotate("Head", (0f, v(30, 0, 0)), (0.5f, v(50, 0, 0)), (0.9f, v(50, 0, 0)), (1.3f, v(34, 0, 0)), (2.7f, v(34, 0, 0)), (3.2f, v(30, 0, 0)))
            .Rotate("Jaw", (0f, v(0, 0, 0)), (0.5f, v(32, 0, 0)), (0.9f, v(32, 0, 0)), (1.3f, v(22, 0, 0)), (2.7f, v(22, 0, 0)), (3.2f, v(0, 0, 0)))
            .Rotate("WingL", (0f, v(0, 0, 15)), (0.6f, v(0, 0, 50)), (2.7f, v(0, 0, 40)), (3.2f, v(0, 0, 15)))
            .Rotate("WingR", (0f, v(0, 0, -15)), (0.6f, v(0, 0, -50)), (2.7f, v(0, 0, -40)), (3.2f, v(0, 0, -15)))
            .Rotate("WingTipL", (0f, v(0, 0, 20)), (0.6f, v(0, 0, -20)), (3.2f, v(0, 0, 20)))
            .Rotate("WingTipR", (0f, v(0, 0, -20)), (0.6f, v(0, 0, 20)), (3.2f, v(0, 0, -20)))
            .Rotate("Body", (0f, v(0, 0, 0)), (0.5f, v(-12, 0, 0)), (1.3f, v(-4, 0, 0)), (2.7f, v(-4, 0, 0)), (3.2f, v(0, 0, 0)))
            .Event(1.2f, "DoRoar").Event(2.6f, "RoarEnd");

        // The transitions below refer to these parameters by name, and callers set them by the
        // same strings. Walking is a state that is held, while the two triggers ask for a single
        // action.
        var g = new AnimatorGraph().AddBool("Walking").AddTrigger("HeadAttack").AddTrigger("FinalRoar").AddFloat("WalkMultiplier", 1f);
        var sIdle = g.AddState("Idle", idle);
        // The parameter scales playback: at 2 the one-second cycle takes half a second, and its
        // Step events come twice as often.
        var sWalk = g.AddState("Walk", walk, speedParameter: "WalkMultiplier");
        var sBite = g.AddState("HeadAttack", bite);
        // DoRoar comes at 1.2 s, just before the head is down at 1.3, and RoarEnd at 2.6, just
        // before it lifts at 2.7; keep the events beside those keys.
        var sRoar = g.AddState("Roar", roar).Hook("ShowAnger");
        sIdle.To(sWalk, 0.25f).If("Walking");
        sWalk.To(sIdle, 0.25f).IfNot("Walking");
        // Bite and roar can interrupt whatever is playing, so neither needs a transition from each
        // state.
        g.FromAnyState(sBite, 0.1f).If("HeadAttack");
        g.FromAnyState(sRoar, 0.2f).If("FinalRoar");
        // The two exits wait for the clip's end and have opposite conditions, so exactly one
        // applies, and a walking creature resumes its walk without passing through Idle.
        sBite.To(sWalk, 0.2f).AfterExitTime(1f).If("Walking");
        sBite.To(sIdle, 0.2f).AfterExitTime(1f).IfNot("Walking");
        // The roar has a single way out. If Walking is still set, the Idle to Walk transition
        // takes over from there.
        sRoar.To(sIdle, 0.3f).AfterExitTime(1f);
        return g;
    }
}
