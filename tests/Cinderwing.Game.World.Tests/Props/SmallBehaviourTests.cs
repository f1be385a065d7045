/*
 * Tests several small components, each in a scene built for it alone, by stepping the simulation
 * and checking the state just before and after the moment of change. Billboard sets up a camera
 * and a sign for the three facing tests; the other tests build their own objects. Components are
 * added inside BeginBuild, and a frame is then stepped before most tests change values or start
 * timing. Frame and Gates come from HostileKit.
 */
using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game;
using static Cinderwing.Game.Tests.HostileKit;

namespace Cinderwing.Game.Tests.World;

/// <summary>The billboard, the follower, the ragdoll timer, the delayed opener and the figure that holds its controller.</summary>
public class SmallBehaviourTests
{
    private static (Simulation sim, SceneObject camera, SceneObject sign) Billboard(Vector3 camera, float yaw)
    {
        var sim = PoolTestKit.NewSim();
        using (sim.BeginBuild())
        {
            var cam = sim.CreateObject("MainCamera", camera, Quaternion.Identity);
            // The main tag marks this as the camera for the sign to find, since the test gives the
            // sign no reference to it.
            cam.Tag = Camera.MainTag;
            cam.Add<Camera>();
            var sign = sim.CreateObject("Sign", Vector3.Zero, MathUtil.FromEulerDegrees(0, yaw, 0));
            sign.Add<LookatCamera>();
            return (sim, cam, sign);
        }
    }

    [Fact]
    public void A_billboard_turns_smoothly_to_face_the_camera_about_the_vertical_only()
    {
        var (sim, cam, sign) = Billboard(new Vector3(10, 25, 0), yaw: 0f);
        sim.Step(Frame);
        var first = MathUtil.Angle(sign.Transform.Forward, Vector3.UnitX);
        // The sign starts at right angles to the camera's direction. At a rate of 10 a second, a
        // frame of 1/60 s would cover a sixth of the turn, so 90 degrees would fall to about 75.
        Assert.InRange(first, 60f, 89.5f); // part of the way, not all of it, in one frame
        sim.Run(1f);
        Assert.True(MathUtil.Angle(sign.Transform.Forward, Vector3.UnitX) < 0.5f);
        Assert.True(Vector3.Dot(sign.Transform.Up, Vector3.UnitY) > 0.9999f, "it stays upright");

        // The camera stays 25 up while it moves, yet the expected direction is level: the height
        // difference must not tilt the sign.
        cam.Transform.Position = new Vector3(-5, 25, -5);
        sim.Run(1f);
        Assert.True(MathUtil.Angle(sign.Transform.Forward, new Vector3(-1, 0, -1)) < 0.5f);
    }

    /// <summary>
    /// The share of the turn made in one frame is capped at the whole, so one longest frame ends
    /// facing the camera and not beyond it.
    /// </summary>
    [Fact]
    public void A_long_frame_turns_the_billboard_at_most_all_the_way()
    {
        var (sim, _, sign) = Billboard(new Vector3(10, 5, 0), yaw: 0f);
        sim.Step(GameClock.MaxFrameTime);
        // 10 x 0.333 would carry a slerp far past the camera.
        Assert.True(MathUtil.Angle(sign.Transform.Forward, Vector3.UnitX) < 0.5f, $"facing {sign.Transform.Forward}");
    }

    [Fact]
    public void A_camera_straight_above_leaves_the_billboard_as_it_was()
    {
        // Seen from above, the level direction to the camera is (0, 0, 0). Normalising that would
        // give NaN, so the rotation must be left exactly as it was, which the finite check and the
        // equality both confirm.
        var (sim, _, sign) = Billboard(new Vector3(0, 30, 0), yaw: 40f);
        var before = sign.Transform.Rotation;
        sim.Run(0.5f);
        var q = sign.Transform.Rotation;
        Assert.True(float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W));
        Assert.Equal(before, q);
    }

    [Fact]
    public void The_follower_stays_on_the_creature_and_keeps_its_own_rotation()
    {
        var sim = PoolTestKit.NewSim();
        var (gm, _) = Gates(sim);
        SceneObject creature, follower;
        using (sim.BeginBuild())
        {
            creature = sim.CreateObject("Creature", new Vector3(4, 0, 9), Quaternion.Identity);
            follower = sim.CreateObject("Follower", Vector3.Zero, MathUtil.FromEulerDegrees(0, 30, 0));
            follower.Add<followRef>();
        }
        sim.Step(Frame);
        // The creature is set after the follower's first frame, so the follower has to read
        // CurrentPlayer as it runs and not only at its start.
        gm.CurrentPlayer = creature;
        var rotation = follower.Transform.Rotation;
        for (int i = 0; i < 30; i++)
        {
            creature.Transform.Position += new Vector3(0.5f, 0, -0.2f);
            // The creature turns by ten degrees a frame while the follower must keep its own 30,
            // so only the position may be copied.
            creature.Transform.Rotation = MathUtil.FromEulerDegrees(0, i * 10, 0);
            sim.Step(Frame);
            // Exact equality after each step means the follower moves in the same frame as the
            // creature, with no lag or smoothing.
            Assert.Equal(creature.Transform.Position, follower.Transform.Position);
        }
        Assert.Equal(rotation, follower.Transform.Rotation);
    }

    [Fact]
    public void A_ragdoll_animates_until_its_time_then_goes_limp_and_falls()
    {
        var sim = PoolTestKit.NewSim();
        SceneObject figure;
        using (sim.BeginBuild())
        {
            var g = sim.CreateObject("Ground", new Vector3(0, -1, 0), Quaternion.Identity);
            g.Add<BoxCollider>().Size = new Vector3(50, 2, 50);
            figure = sim.CreateObject("Figure", new Vector3(0, 3, 0), Quaternion.Identity);
            PoolTestKit.Animator(figure);
            var body = figure.Add<PhysicsBody>();
            // A kinematic body without gravity hangs at height 3 while it animates, so any fall
            // shows that the ragdoll has let it go.
            body.IsKinematic = true;
            body.UseGravity = false;
            body.FreezeRotation = true;
            figure.Add<BoxCollider>().Size = new Vector3(0.6f, 1.8f, 0.4f);
            figure.Add<RagDoll>();
        }
        sim.Step(Frame);
        var doll = figure.Get<RagDoll>()!;
        Assert.InRange(doll.time, 1f, 4f);
        // The component picks its own time between 1 and 4 s. A fixed 2.5 s makes the checks after
        // 2.4 s and 2.6 s certain.
        doll.time = 2.5f;
        var anim = figure.Get<AnimationController>()!;
        sim.Run(2.4f);
        Assert.True(anim.Enabled);
        Assert.False(doll.IsLimp);
        Assert.Equal(3f, figure.Transform.Position.Y, 3);
        sim.Run(0.2f);
        Assert.False(anim.Enabled);
        Assert.True(doll.IsLimp);
        // Something turning the controller back on does not bring the figure round.
        anim.Enabled = true;
        sim.Step(Frame);
        Assert.False(anim.Enabled);
        sim.Run(1.5f);
        // The box is 1.8 tall, so a figure resting upright on the ground has its centre at 0.9,
        // well below the limit of 1.5.
        Assert.True(figure.Transform.Position.Y < 1.5f, $"fell to {figure.Transform.Position.Y}");
    }

    [Fact]
    public void The_delayed_opener_shows_its_panel_one_second_of_game_time_after_it_starts()
    {
        var sim = PoolTestKit.NewSim();
        SceneObject panel;
        using (sim.BeginBuild())
        {
            panel = sim.CreateObject("Panel");
            panel.SetActive(false);
            sim.CreateObject("Opener").Add<starter>().menuPanel = panel;
        }
        sim.Step(Frame);
        // With the time scale at 0, three seconds of stepping add nothing to the opener's count.
        // Afterwards 0.9 s is still short of one second and a further 0.15 s passes it.
        sim.Time.TimeScale = 0f;
        sim.Run(3f);
        Assert.False(panel.ActiveSelf, "a paused game does not count");
        sim.Time.TimeScale = 1f;
        sim.Run(0.9f);
        Assert.False(panel.ActiveSelf);
        sim.Run(0.15f);
        Assert.True(panel.ActiveSelf);
    }

    [Fact]
    public void The_figure_holds_its_own_animation_controller()
    {
        var sim = PoolTestKit.NewSim();
        BadPlayer figure;
        AnimationController anim;
        using (sim.BeginBuild())
        {
            var o = sim.CreateObject("Figure");
            // The controller is on the object before BadPlayer is added, and the test never
            // assigns figure.anim. The component must find the one on its own object by the end of
            // the first frame.
            anim = PoolTestKit.Animator(o);
            figure = o.Add<BadPlayer>();
        }
        sim.Step(Frame);
        Assert.Same(anim, figure.anim);
    }
}
