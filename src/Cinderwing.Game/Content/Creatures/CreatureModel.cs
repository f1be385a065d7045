/*
 * Turns a creature definition into a tree of scene objects whose offsets and sizes come largely
 * from its proportions. Build makes the materials, places the hips and chest, then has a builder
 * for each body region hang its pieces on them, while feature flags add spikes, horns and the
 * like. Pivot makes an unscaled joint and Part hangs a scaled mesh under one, so stretching a mesh
 * leaves the limbs below undistorted. Primitives and cached wing meshes are shared between
 * creatures. RestRotation finds joints by name and answers Identity for an unknown one, so a
 * mismatched name raises no error.
 */
using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game.Content.Creatures;

/// <summary>
/// Builds a creature's figure from primitives into a hierarchy of named parts. The pivots
/// ("Hips", "Chest", "Neck", "Head", "Jaw", "WingL"/"WingR", "LegL"/"LegR", "ShinL"/"ShinR",
/// "ArmL"/"ArmR", "Tail", "Tail2", "Tail3") are empty objects the clips turn; the meshes hang under
/// them. The creature faces +Z and stands on y = 0.
/// </summary>
public static class CreatureModel
{
    // Part names the clips address.
    public const string Hips = "Hips", Chest = "Chest", Neck = "Neck", Head = "Head", Jaw = "Jaw";
    public const string WingL = "WingL", WingR = "WingR", WingTipL = "WingTipL", WingTipR = "WingTipR";
    public const string LegL = "LegL", LegR = "LegR", ShinL = "ShinL", ShinR = "ShinR";
    public const string ArmL = "ArmL", ArmR = "ArmR";
    public const string Tail = "Tail", Tail2 = "Tail2", Tail3 = "Tail3";
    /// <summary>Where the breath leaves the mouth (child of the head).</summary>
    public const string Mouth = "Mouth";

    /// <summary>
    /// The ball has radius 0.5, so a Part's scale reads as its finished size: a scale of (2, 1, 3)
    /// gives a body 2 wide, 1 high and 3 long. These meshes are shared by the figures, so altering
    /// one alters them all.
    /// </summary>
    private static readonly Mesh Ball = Primitives.Sphere(0.5f, 10, 6);
    private static readonly Mesh Block = Mesh.Cube;
    private static readonly Mesh Spike = Primitives.Cone(0.5f, 1f, 6);
    private static readonly Mesh Limb = Primitives.Frustum(0.5f, 0.35f, 1f, 7);

    private sealed record Palette(Material Hide, Material Belly, Material Wing, Material Horn, Material Eye, Material Claw, Material Mouth);

    /// <summary>Hip height above the ground for a creature's proportions.</summary>
    public static float HipHeight(CreatureDef d) => d.LegLength * 1.25f + 0.25f;

    /// <summary>Height of the top of the head when standing.</summary>
    public static float HeadHeight(CreatureDef d) => HipHeight(d) + 0.35f + d.NeckLength * MathF.Sin(50f * MathUtil.Deg2Rad) + 0.8f * d.HeadSize;

    /// <summary>Builds the figure under <paramref name="model"/> and returns the mouth object.</summary>
    public static SceneObject Build(SceneObject model, CreatureDef d)
    {
        // Made once per Build, so the parts of one figure share these. Claw and mouth colours are
        // fixed; the rest come from the definition.
        var p = new Palette(
            Material.Solid(d.Hide, d.Name + " hide"),
            Material.Solid(d.Belly, d.Name + " belly"),
            Material.Solid(d.Wing, d.Name + " wing"),
            Material.Solid(d.Horn, d.Name + " horn"),
            Material.Glowing(d.Eye, 0.35f, d.Name + " eye"),
            Material.Solid(new Rgba(0.12f, 0.1f, 0.1f), d.Name + " claw"),
            Material.Solid(new Rgba(0.55f, 0.08f, 0.1f), d.Name + " mouth"));

        var g = d.BodyGirth;
        var l = d.BodyLength;
        var hips = Pivot(model, Hips, new Vector3(0, HipHeight(d), 0));
        Part(hips, "Torso", Ball, p.Hide, new Vector3(0, 0.1f, 0.1f), new Vector3(g, g * 0.85f, l));
        Part(hips, "Belly", Ball, p.Belly, new Vector3(0, -0.28f, 0.2f), new Vector3(g * 0.78f, g * 0.6f, l * 0.82f));

        var chest = Pivot(hips, Chest, new Vector3(0, 0.35f, l * 0.35f));
        Part(chest, "ChestMesh", Ball, p.Hide, new Vector3(0, 0, 0.1f), new Vector3(g * 0.95f, g * 0.95f, g * 0.95f));
        Part(chest, "ChestPlate", Ball, p.Belly, new Vector3(0, -0.15f, g * 0.3f), new Vector3(g * 0.7f, g * 0.75f, g * 0.5f));

        var mouth = BuildNeckAndHead(chest, d, p);
        BuildWing(chest, d, p, left: true);
        BuildWing(chest, d, p, left: false);
        BuildArm(chest, d, p, left: true);
        BuildArm(chest, d, p, left: false);
        BuildLeg(hips, d, p, left: true);
        BuildLeg(hips, d, p, left: false);
        BuildTail(hips, d, p);

        if ((d.Features & CreatureFeature.BackSpikes) != 0)
        {
            for (int i = 0; i < 5; i++)
            {
                // Steps from front to back while shrinking: with a body length of 4, the first
                // spike is at z 1.4 with s 0.55 and the fifth at z -1.48 with s 0.31.
                var z = l * (0.35f - i * 0.18f);
                var s = 0.55f - i * 0.06f;
                Part(hips, "BackSpike" + i, Spike, p.Horn, new Vector3(0, g * 0.45f + 0.1f, z), new Vector3(s * 0.6f, s * 1.3f, s), new Vector3(-20, 0, 0));
            }
        }
        if ((d.Features & CreatureFeature.ShoulderShards) != 0)
        {
            // Side is the sign of X, so one set of numbers serves both shoulders. Towards the back
            // the shards get shorter (0.9, 0.7, 0.5) and lean further (20, 32, 44 degrees).
            foreach (var side in new[] { -1f, 1f })
                for (int i = 0; i < 3; i++)
                    Part(chest, $"Shard{(side < 0 ? "L" : "R")}{i}", Spike, p.Horn,
                        new Vector3(side * (g * 0.3f + i * 0.12f), g * 0.4f, -0.1f - i * 0.25f),
                        new Vector3(0.3f, 0.9f - i * 0.2f, 0.3f), new Vector3(-15, 0, -side * (20 + i * 12)));
        }
        return mouth;
    }

    private static SceneObject BuildNeckAndHead(SceneObject chest, CreatureDef d, Palette p)
    {
        var g = d.BodyGirth;
        var n = d.NeckLength;
        var h = d.HeadSize;
        // The pitch of -50 tilts the neck's own +Z forward and up, so distances along the neck are
        // plain z offsets. The head pivot turns back by +50 to look level, and HeadHeight takes
        // the sine of the same angle, so the three must change together.
        var neck = Pivot(chest, Neck, new Vector3(0, 0.35f, g * 0.35f), new Vector3(-50, 0, 0));
        Part(neck, "NeckMesh", Ball, p.Hide, new Vector3(0, 0, n * 0.5f), new Vector3(0.75f, 0.75f, n * 1.25f));
        Part(neck, "Throat", Ball, p.Belly, new Vector3(0, -0.18f, n * 0.5f), new Vector3(0.55f, 0.5f, n * 1.1f));
        if ((d.Features & CreatureFeature.NeckFrill) != 0)
        {
            for (int i = 0; i < 7; i++)
            {
                // Fans seven spikes from -90 to 90 degrees, with 0 straight up: i = 0 sits at
                // (-0.45, 0) and i = 3 at (0, 0.45). The roll of -a points the spike outwards
                // along that same direction.
                var a = (i - 3) * 30f;
                Part(neck, "Frill" + i, Spike, p.Horn, new Vector3(MathF.Sin(a * MathUtil.Deg2Rad) * 0.45f, MathF.Cos(a * MathUtil.Deg2Rad) * 0.45f, n * 0.9f),
                    new Vector3(0.35f, 0.9f, 0.12f), new Vector3(-30, 0, -a));
            }
        }

        var head = Pivot(neck, Head, new Vector3(0, 0, n), new Vector3(50, 0, 0));
        // Offsets and sizes are multiples of h, so the skull, snout and brow keep their
        // proportions at any HeadSize.
        Part(head, "Skull", Ball, p.Hide, new Vector3(0, 0.15f * h, 0.15f * h), new Vector3(0.95f * h, 0.8f * h, 1.05f * h));
        Part(head, "Snout", Block, p.Hide, new Vector3(0, 0.02f * h, 0.75f * h), new Vector3(0.6f * h, 0.38f * h, 0.85f * h));
        Part(head, "Brow", Block, p.Hide, new Vector3(0, 0.38f * h, 0.4f * h), new Vector3(0.8f * h, 0.16f * h, 0.35f * h), new Vector3(-12, 0, 0));
        foreach (var side in new[] { -1f, 1f })
        {
            var s = side < 0 ? "L" : "R";
            Part(head, "Eye" + s, Ball, p.Eye, new Vector3(side * 0.33f * h, 0.28f * h, 0.5f * h), new Vector3(0.2f * h, 0.16f * h, 0.16f * h));
            Part(head, "Nostril" + s, Ball, p.Claw, new Vector3(side * 0.16f * h, 0.2f * h, 1.15f * h), new Vector3(0.1f * h));
            if ((d.Features & CreatureFeature.BackHorns) != 0)
                Part(head, "Horn" + s, Spike, p.Horn, new Vector3(side * 0.3f * h, 0.5f * h, -0.15f * h), new Vector3(0.22f * h, 1.0f * h, 0.22f * h), new Vector3(-60, 0, -side * 15));
            if ((d.Features & CreatureFeature.CheekHorns) != 0)
                Part(head, "CheekHorn" + s, Spike, p.Horn, new Vector3(side * 0.45f * h, -0.05f * h, 0.05f * h), new Vector3(0.14f * h, 0.55f * h, 0.14f * h), new Vector3(-70, 0, -side * 55));
        }
        if ((d.Features & CreatureFeature.NoseHorn) != 0)
            Part(head, "NoseHorn", Spike, p.Horn, new Vector3(0, 0.3f * h, 0.95f * h), new Vector3(0.2f * h, 0.7f * h, 0.2f * h), new Vector3(-20, 0, 0));
        if ((d.Features & CreatureFeature.HeadCrest) != 0)
            for (int i = 0; i < 4; i++)
                Part(head, "Crest" + i, Spike, p.Wing, new Vector3(0, 0.5f * h - i * 0.04f, 0.2f * h - i * 0.28f * h), new Vector3(0.08f, (0.75f - i * 0.12f) * h, 0.45f * h), new Vector3(-35 - i * 8, 0, 0));

        // The hinge lies at the back end of the jaw: the mesh is 0.9h long and centred 0.45h
        // ahead, so a turn about X opens the mouth at the front. Tongue and teeth are children and
        // move with it.
        var jaw = Pivot(head, Jaw, new Vector3(0, -0.18f * h, 0.2f * h));
        Part(jaw, "JawMesh", Block, p.Hide, new Vector3(0, -0.1f * h, 0.45f * h), new Vector3(0.55f * h, 0.18f * h, 0.9f * h));
        Part(jaw, "Tongue", Block, p.Mouth, new Vector3(0, -0.01f * h, 0.45f * h), new Vector3(0.35f * h, 0.04f * h, 0.7f * h));
        for (int i = 0; i < 3; i++)
            foreach (var side in new[] { -1f, 1f })
            {
                Part(jaw, $"Tooth{(side < 0 ? "L" : "R")}{i}", Spike, p.Horn, new Vector3(side * 0.22f * h, 0.06f * h, (0.6f + i * 0.15f) * h), new Vector3(0.07f * h, 0.16f * h, 0.07f * h));
            }
        // Hangs from the head and not the jaw, so opening the jaw does not move it. At 1.25h it
        // lies just ahead of the snout, which ends at 0.75h + 0.425h = 1.175h.
        var mouth = head.CreateChild(Mouth, new Vector3(0, -0.1f * h, 1.25f * h));
        return mouth;
    }

    private static void BuildWing(SceneObject chest, CreatureDef d, Palette p, bool left)
    {
        var side = left ? -1f : 1f;
        // The length of one wing, split equally at the wrist: a WingSpan of 8 gives s = 4, so the
        // bone covers 2 units and the tip 2 more.
        var s = d.WingSpan * 0.5f;
        // Built folded, as the creature carries its wings when walking.
        var wing = Pivot(chest, left ? WingL : WingR, new Vector3(side * d.BodyGirth * 0.35f, d.BodyGirth * 0.35f, -0.1f), new Vector3(0, side * 60, side * 30));
        // Inner half: the arm bone and the membrane from the body to the wrist.
        Part(wing, "Bone", Block, p.Hide, new Vector3(side * s * 0.25f, 0, 0), new Vector3(s * 0.5f, 0.16f, 0.16f));
        var inner = WingMesh(s * 0.5f, left, inner: true);
        // The membrane's size is built into its vertices, unlike the unit primitives, so its
        // object gets no scale.
        MeshRenderer.AddTo(wing.CreateChild("Membrane"), inner, p.Wing);
        // Sits at the wrist, where the bone ends. Its 95 degrees come on top of the wing's own 60,
        // and side flips the signs so the two wings fold as mirror images.
        var tip = Pivot(wing, left ? WingTipL : WingTipR, new Vector3(side * s * 0.5f, 0, 0), new Vector3(0, side * 95, -side * 10));
        Part(tip, "TipBone", Block, p.Hide, new Vector3(side * s * 0.25f, 0.05f, 0.05f), new Vector3(s * 0.5f, 0.12f, 0.12f), new Vector3(0, side * 8, 0));
        Part(tip, "Talon", Spike, p.Claw, new Vector3(side * s * 0.02f, 0.15f, 0.1f), new Vector3(0.12f, 0.35f, 0.12f));
        MeshRenderer.AddTo(tip.CreateChild("TipMembrane"), WingMesh(s * 0.5f, left, inner: false), p.Wing);
    }

    /// <summary>
    /// Keyed by the exact span, side and section, so creatures with equal WingSpan share meshes. A
    /// mesh from here must not be altered for the sake of one creature.
    /// </summary>
    [SharedAcrossRuns("wing meshes built from fixed shapes, the same in every run")]
    private static readonly Dictionary<(float, bool, bool), Mesh> WingMeshes = new();

    /// <summary>A two-sided membrane: spans along ±X from the pivot, trailing edge toward −Z.</summary>
    private static Mesh WingMesh(float span, bool left, bool inner)
    {
        // Held from lookup to store: a Dictionary does not support reads during a write, and two
        // threads must not build the same mesh twice.
        lock (WingMeshes)
        {
            if (WingMeshes.TryGetValue((span, left, inner), out var m)) return m;
            var b = new MeshBuilder();
            var x = left ? -1f : 1f;
            // Corners must go round in order: out along the front edge, then back along the
            // trailing edge. An inner right section of span 2 has, in x and z, (0, 0.1), (2,
            // 0.05), (1.7, -1.5), (0.8, -1.1) and (0, -1.4); the fourth is a notch that scallops
            // the edge.
            Vector3[] edge = inner
                ? new[] { new Vector3(0, 0, 0.1f), new Vector3(x * span, 0, 0.05f), new Vector3(x * span * 0.85f, 0, -span * 0.75f), new Vector3(x * span * 0.4f, 0, -span * 0.55f), new Vector3(0, 0, -span * 0.7f) }
                : new[] { new Vector3(0, 0, 0.05f), new Vector3(x * span, 0.05f, 0.05f), new Vector3(x * span * 0.55f, 0, -span * 0.9f), new Vector3(0, 0, -span * 1.5f) };
            // The triangles fan out from the average of the corners. In that example it is (0.9,
            // -0.77), ahead of the notch at z -1.1; a much deeper notch would make the fan overlap
            // itself.
            var centre = Vector3.Zero;
            foreach (var e in edge) centre += e;
            centre /= edge.Length;
            for (int i = 0; i < edge.Length; i++)
            {
                var a = edge[i];
                var c = edge[(i + 1) % edge.Length];
                b.Triangle(centre, a, c);
                // The same triangle wound the other way gives the second face. It also covers the
                // left wing, where mirroring X reverses the winding.
                b.Triangle(centre, c, a);
            }
            m = b.Build($"Wing {(inner ? "inner" : "outer")} {span:0.##}{(left ? " L" : " R")}");
            WingMeshes[(span, left, inner)] = m;
            return m;
        }
    }

    private static void BuildArm(SceneObject chest, CreatureDef d, Palette p, bool left)
    {
        var side = left ? -1f : 1f;
        var arm = Pivot(chest, left ? ArmL : ArmR, new Vector3(side * d.BodyGirth * 0.38f, -0.35f, d.BodyGirth * 0.3f), new Vector3(30, 0, 0));
        Part(arm, "Upper", Limb, p.Hide, new Vector3(0, -0.35f, 0), new Vector3(0.35f, 0.7f, 0.35f), new Vector3(180, 0, 0));
        Part(arm, "Hand", Ball, p.Hide, new Vector3(0, -0.75f, 0.1f), new Vector3(0.3f, 0.22f, 0.35f));
        // The index gives the sideways step and, plus one, the number in the name: Claw0 at x
        // -0.09 to Claw2 at 0.09. The pitch of 100 degrees points them forward and slightly down.
        for (int i = -1; i <= 1; i++)
            Part(arm, $"Claw{i + 1}", Spike, p.Claw, new Vector3(i * 0.09f, -0.82f, 0.28f), new Vector3(0.07f, 0.25f, 0.07f), new Vector3(100, 0, 0));
    }

    private static void BuildLeg(SceneObject hips, CreatureDef d, Palette p, bool left)
    {
        var side = left ? -1f : 1f;
        var ll = d.LegLength;
        var leg = Pivot(hips, left ? LegL : LegR, new Vector3(side * d.BodyGirth * 0.42f, -0.15f, -d.BodyLength * 0.08f));
        Part(leg, "Thigh", Ball, p.Hide, new Vector3(side * 0.05f, -0.35f * ll, 0.05f), new Vector3(0.8f, 1.0f * ll, 0.95f));
        // Distances down the leg must agree with HipHeight. With LegLength 1 the hips are at 1.5,
        // and 0.15 + 0.75 + 0.62 = 1.52 below them brings the foot's centre to about ground level.
        var shin = Pivot(leg, left ? ShinL : ShinR, new Vector3(0, -0.75f * ll, 0.15f));
        Part(shin, "ShinMesh", Limb, p.Hide, new Vector3(0, -0.3f * ll, -0.05f), new Vector3(0.5f, 0.65f * ll, 0.5f), new Vector3(180, 0, 0));
        Part(shin, "Foot", Block, p.Hide, new Vector3(0, -0.62f * ll, 0.2f), new Vector3(0.6f, 0.22f, 0.9f));
        for (int i = -1; i <= 1; i++)
            Part(shin, $"Toe{i + 1}", Spike, p.Claw, new Vector3(i * 0.18f, -0.66f * ll, 0.7f), new Vector3(0.1f, 0.3f, 0.1f), new Vector3(95, 0, 0));
    }

    private static void BuildTail(SceneObject hips, CreatureDef d, Palette p)
    {
        var t = d.TailLength;
        var g = d.BodyGirth;
        // The next pivots follow 0.36t and 0.32t further on and the last mesh ends 0.32t after
        // that, which adds up to TailLength. The pitches of 8, 5 and 3 degrees also add up,
        // because the pivots are nested, and so curve the tail.
        var tail = Pivot(hips, Tail, new Vector3(0, 0.05f, -d.BodyLength * 0.42f), new Vector3(8, 0, 0));
        Part(tail, "Tail1", Ball, p.Hide, new Vector3(0, 0, -t * 0.18f), new Vector3(g * 0.5f, g * 0.45f, t * 0.45f));
        var t2 = Pivot(tail, Tail2, new Vector3(0, 0, -t * 0.36f), new Vector3(5, 0, 0));
        Part(t2, "Tail2Mesh", Ball, p.Hide, new Vector3(0, 0, -t * 0.16f), new Vector3(g * 0.3f, g * 0.28f, t * 0.4f));
        var t3 = Pivot(t2, Tail3, new Vector3(0, 0, -t * 0.32f), new Vector3(3, 0, 0));
        Part(t3, "Tail3Mesh", Ball, p.Hide, new Vector3(0, 0, -t * 0.14f), new Vector3(g * 0.16f, g * 0.16f, t * 0.36f));
        if ((d.Features & CreatureFeature.TailClub) != 0)
            Part(t3, "Club", Ball, p.Horn, new Vector3(0, 0, -t * 0.32f), new Vector3(0.75f, 0.6f, 0.8f));
        if ((d.Features & CreatureFeature.TailBlade) != 0)
            Part(t3, "Blade", Spike, p.Wing, new Vector3(0, 0, -t * 0.36f), new Vector3(0.7f, 0.8f, 0.08f), new Vector3(-90, 0, 0));
        // Carries the back's spikes on down the tail. The third hangs from the second section, so
        // its offset of 0.32t is measured from that pivot and it bends with it.
        if ((d.Features & CreatureFeature.BackSpikes) != 0)
            for (int i = 0; i < 3; i++)
                Part(i < 2 ? tail : t2, "TailSpike" + i, Spike, p.Horn, new Vector3(0, g * 0.22f - i * 0.05f, -t * (0.08f + i * 0.12f)), new Vector3(0.25f, 0.5f - i * 0.08f, 0.4f), new Vector3(-25, 0, 0));
    }

    private static SceneObject Pivot(SceneObject parent, string name, Vector3 position, Vector3? euler = null)
    {
        // No scale is set, because children would inherit it. Without euler the joint keeps the
        // rotation CreateChild gave it.
        var o = parent.CreateChild(name, position);
        if (euler is { } e) o.Transform.LocalRotation = MathUtil.FromEulerDegrees(e);
        return o;
    }

    private static void Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, Vector3? euler = null) =>
        MeshRenderer.Part(parent, name, mesh, material, position, scale, euler is { } e ? MathUtil.FromEulerDegrees(e) : null);

    /// <summary>The rest pose of a pivot, as the model was built (the clips start from it).</summary>
    public static Quaternion RestRotation(SceneObject model, string part) => model.FindDeep(part)?.Transform.LocalRotation ?? Quaternion.Identity;
}
