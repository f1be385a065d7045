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

        var day = sim.CreateObject("DirectionLightDay", root);
        day.Transform.Rotation = MathUtil.FromEulerDegrees(45, 150, 0);
        var dayLight = day.Add<DirectionalLight>();
        dayLight.Colour = Rgba.FromBytes(255, 236, 200);
        dayLight.Intensity = 1.1f;
        var night = sim.CreateObject("NightDirectLight", root);
        night.Transform.Rotation = MathUtil.FromEulerDegrees(55, 140, 0);
        var nightLight = night.Add<DirectionalLight>();
        nightLight.Colour = Rgba.FromBytes(120, 140, 220);
        nightLight.Intensity = 0.5f;
        night.SetActive(false);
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
                var o = Roster.TemplateAt(i).Create(sim, turn.Transform.Position, Quaternion.Identity, turn);
                // A creature on show, not in play: no steering, growth or label.
                o.Get<PlayerController>()!.Enabled = false;
                o.Get<RotateManager>()!.Enabled = false;
                o.Get<xpAnimal>()!.Enabled = false;
                o.FindChild("NameCard")?.SetActive(false);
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

        var menuCam = sim.CreateObject("MenuCam", root);
        var mv = menuCam.Add<VirtualCamera>();
        mv.Priority = 10;
        mv.FieldOfView = 50f;
        var sway = menuCam.Add<OrbitRig>();
        sway.Centre = StageCentre;
        sway.Radius = 18f;
        sway.Height = 5.5f;
        sway.LookAt = StageCentre + new Vector3(0, 4.2f, 0);
        sway.SideShift = 5.2f;
        sway.StartDegrees = 0f;
        sway.DegreesPerSecond = 0f;
        sway.SwayDegrees = 22f;

        var selection = sim.CreateObject("VirtucalSelectionFreeCam", root);
        var sv = selection.Add<VirtualCamera>();
        sv.Priority = 30;
        sv.FieldOfView = 42f;
        var shot = selection.Add<OrbitRig>();
        shot.Centre = StageCentre;
        shot.Radius = 23f;
        shot.Height = 6f;
        shot.LookAt = StageCentre + new Vector3(0, 2.6f, 0);
        shot.StartDegrees = 0f;
        shot.DegreesPerSecond = 0f;
        selection.SetActive(false);

        var cityCam = sim.CreateObject("CityCam", root);
        var cv = cityCam.Add<VirtualCamera>();
        cv.Priority = 20;
        cv.FieldOfView = 50f;
        var circle = cityCam.Add<OrbitRig>();
        circle.Centre = StageCentre;
        circle.Radius = 150f;
        circle.Height = 95f;
        circle.LookAt = StageCentre;
        circle.StartDegrees = 30f;
        circle.DegreesPerSecond = 3f;
        // The whole city is in view at any shape: a tall window need not back this one off.
        circle.ReferenceAspect = 0.6f;
        cityCam.SetActive(false);

        return new MenuStage
        {
            Roster = roster, Turntable = turntable, SelectionCam = selection, CityCam = cityCam,
            DayLight = dayLight, NightLight = nightLight, DaySky = daySky, NightSky = nightSky,
        };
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
