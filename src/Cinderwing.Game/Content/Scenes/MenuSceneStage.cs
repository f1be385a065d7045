using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game.Content.Creatures;
using Cinderwing.Game.Content.Data;

namespace Cinderwing.Game.Content.Scenes;

/// <summary>What the menu's 3D view is made of, for the screens to wire up.</summary>
public sealed class MenuStage
{
    public required SceneObject[] Roster { get; init; }
    public required Turntable Turntable { get; init; }
    public required SceneObject SelectionCam { get; init; }
    public required SceneObject CityCam { get; init; }
    public required DirectionalLight DayLight { get; init; }
    public required DirectionalLight NightLight { get; init; }
    public required SkyMaterial DaySky { get; init; }
    public required SkyMaterial NightSky { get; init; }
}

/// <summary>
/// The menu's 3D view: the game's city in the day or night light, a turntable on the central
/// plaza with every roster creature on it (one shown at a time), and the cameras: a slow sway
/// in front of the creature for the main menu, the selection camera close up, and a high circle
/// over the city while the city, mode and level are chosen.
/// </summary>
public static class MenuSceneStage
{
    /// <summary>Where the creature stands: on the plaza, clear of the lamps along its edge (the cameras stand between).</summary>
    public static readonly Vector3 StageCentre = new(0, 0, -12);

    public static MenuStage Build(Simulation sim, SceneObject root)
    {
        var look = RenderSettings.Of(sim);
        // The menu looks at the city from further off than play does: the fog starts further out.
        look.FogStart = 140f;
        look.FogEnd = 560f;

        var dayLight = Light(sim, root, "DirectionLightDay", new Vector3(45, 150, 0), Rgba.FromBytes(255, 236, 200), 1.1f);
        var nightLight = Light(sim, root, "NightDirectLight", new Vector3(55, 140, 0), Rgba.FromBytes(120, 140, 220), 0.5f);
        nightLight.Object.SetActive(false);
        var daySky = SkyMaterial.Day();
        var nightSky = SkyMaterial.Night();
        look.Sky = daySky;

        CityBuilder.Build(sim, root, GameConfig.CitySeed);

        var stage = sim.CreateObject("Stage", root);
        stage.Transform.Position = StageCentre;
        MeshRenderer.Part(stage, "Platform", Primitives.Cylinder(1f, 1f, 36), Material.Solid(new Rgba(0.36f, 0.3f, 0.34f), "StagePlatform"),
            new Vector3(0, 0.3f, 0), new Vector3(6.2f, 0.6f, 6.2f));
        MeshRenderer.Part(stage, "Rim", Primitives.Cylinder(1f, 1f, 36), Material.Glowing(new Rgba(1f, 0.62f, 0.16f), 1.4f, "StageRim"),
            new Vector3(0, 0.45f, 0), new Vector3(6.45f, 0.2f, 6.45f));
        var turn = sim.CreateObject("Turntable", stage);
        turn.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        var turntable = turn.Add<Turntable>();

        var roster = new SceneObject[Roster.Count];
        using (sim.BeginBuild())
        {
            for (int i = 0; i < roster.Length; i++)
            {
                var o = OnShow(Roster.TemplateAt(i).Create(sim, turn.Transform.Position, Quaternion.Identity, turn));
                var anim = o.Get<AnimationController>()!;
                anim.Graph = WithSelectionPoses(anim.Graph!);
                o.SetActive(false);
                roster[i] = o;
            }
        }

        var main = sim.CreateObject("MainCamera", root);
        main.Tag = Camera.MainTag;
        var cam = main.Add<Camera>();
        cam.FarClip = 900f;
        main.Add<CameraBrain>().BlendTime = 0.9f;

        OrbitCamera(sim, root, MenuPose);
        var selection = OrbitCamera(sim, root, SelectionPose);
        var cityCam = OrbitCamera(sim, root, CityPose);

        return new MenuStage
        {
            Roster = roster, Turntable = turntable, SelectionCam = selection, CityCam = cityCam,
            DayLight = dayLight, NightLight = nightLight, DaySky = daySky, NightSky = nightSky,
        };
    }

    /// <summary>
    /// Where one of the menu's cameras stands: its virtual camera's priority and lens, and its
    /// orbit round the stage (distance, height, how high above the stage it looks, where on the
    /// circle it starts and how it turns or sways). Only the main menu's camera starts shown.
    /// </summary>
    internal readonly record struct CameraPose(string Name, int Priority, float FieldOfView, float Radius, float Height, float LookUp,
        float StartDegrees = 0f, float DegreesPerSecond = 0f, float SideShift = 0f, float SwayDegrees = 0f,
        float ReferenceAspect = 16f / 9f, bool Shown = false);

    /// <summary>A slow sway in front of the creature, which stands off to one side of the view.</summary>
    private static readonly CameraPose MenuPose = new("MenuCam", 10, 50f, Radius: 18f, Height: 5.5f, LookUp: 4.2f,
        SideShift: 5.2f, SwayDegrees: 22f, Shown: true);
    /// <summary>The selection screen's close-up, still.</summary>
    private static readonly CameraPose SelectionPose = new("VirtucalSelectionFreeCam", 30, 42f, Radius: 23f, Height: 6f, LookUp: 2.6f);
    /// <summary>A high circle over the city; the whole city is in view at any shape, so a tall window need not back it off.</summary>
    private static readonly CameraPose CityPose = new("CityCam", 20, 50f, Radius: 150f, Height: 95f, LookUp: 0f,
        StartDegrees: 30f, DegreesPerSecond: 3f, ReferenceAspect: 0.6f);

    /// <summary>A creature on show, not in play: no steering, growth or label.</summary>
    internal static SceneObject OnShow(SceneObject creature)
    {
        creature.Get<PlayerController>()!.Enabled = false;
        creature.Get<RotateManager>()!.Enabled = false;
        creature.Get<xpAnimal>()!.Enabled = false;
        creature.FindChild("NameCard")?.SetActive(false);
        return creature;
    }

    internal static SceneObject OrbitCamera(Simulation sim, SceneObject root, in CameraPose pose)
    {
        var o = sim.CreateObject(pose.Name, root);
        var cam = o.Add<VirtualCamera>();
        cam.Priority = pose.Priority;
        cam.FieldOfView = pose.FieldOfView;
        var rig = o.Add<OrbitRig>();
        rig.Centre = StageCentre;
        rig.Radius = pose.Radius;
        rig.Height = pose.Height;
        rig.LookAt = StageCentre + new Vector3(0, pose.LookUp, 0);
        rig.SideShift = pose.SideShift;
        rig.StartDegrees = pose.StartDegrees;
        rig.DegreesPerSecond = pose.DegreesPerSecond;
        rig.SwayDegrees = pose.SwayDegrees;
        rig.ReferenceAspect = pose.ReferenceAspect;
        if (!pose.Shown) o.SetActive(false);
        return o;
    }

    private static DirectionalLight Light(Simulation sim, SceneObject root, string name, Vector3 eulerDegrees, Rgba colour, float intensity)
    {
        var o = sim.CreateObject(name, root);
        o.Transform.Rotation = MathUtil.FromEulerDegrees(eulerDegrees);
        var light = o.Add<DirectionalLight>();
        light.Colour = colour;
        light.Intensity = intensity;
        return light;
    }

    /// <summary>
    /// The creature's controller with the selection screen's poses added: "SetAnim" with
    /// "AnimNum" 0 to 6 strikes one of the creature's own moves (a claw, a stomp, a bite, a roar,
    /// a leap, or simply standing) and then goes back to standing.
    /// </summary>
    public static AnimatorGraph WithSelectionPoses(AnimatorGraph g)
    {
        g.AddInt("AnimNum").AddTrigger("SetAnim");
        var idle = g.FindState(CreatureAnimation.Idle)!;
        var roar = g.AddState("SelectionRoar", g.FindState(CreatureAnimation.Roar)!.Clip);
        roar.To(idle, 0.3f).AfterExitTime(1f);
        var poses = new[]
        {
            idle,
            g.FindState(CreatureAnimation.Claw)!,
            g.FindState(CreatureAnimation.Stomp)!,
            g.FindState(CreatureAnimation.Bite)!,
            roar,
            g.FindState(CreatureAnimation.Leap)!,
            roar,
        };
        for (int k = 0; k < poses.Length; k++)
        {
            var t = g.FromAnyState(poses[k], 0.15f).If("SetAnim").WhenEquals("AnimNum", k);
            t.CanTransitionToSelf = true;
        }
        return g;
    }
}
