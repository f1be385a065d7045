/*
 * Drives the player creature's movement frame by frame and checks what comes out in the body, the
 * animator and the follow camera. Most tests build a CreatureRig, set a flag, touch a building or
 * raise a button event, then advance with Step (frames) or Run (seconds) and read the velocity.
 * Several inputs are static, among them PlayerController.FireBeam and the button and GameManager
 * events, so they are not tied to one creature. Step counts are chosen to fall just before or
 * after a delay, so a changed delay in the controller shows up here as a failed assertion.
 */
using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game;
using Cinderwing.Game.Content;
using Cinderwing.Game.Content.Creatures;
using Cinderwing.Game.Content.Data;

namespace Cinderwing.Game.Tests.Player;

public class PlayerMovementTests
{
    /// <summary>
    /// Speed 10 gains a fifth of its base per level above the first: 10, 12, 14. The creature is
    /// turned 90 degrees first, so that walking along +X shows the direction comes from its facing
    /// and not from a fixed world axis.
    /// </summary>
    [Theory]
    [InlineData(1, 10f)]
    [InlineData(2, 12f)]
    [InlineData(3, 14f)]
    public void Walks_along_its_facing_faster_with_each_level(int level, float expected)
    {
        var rig = new CreatureRig(speed: 10f, level: level, thresholds: new[] { 1000, 2000, 3000 });
        rig.Creature.Transform.Rotation = MathUtil.FromEulerDegrees(0, 90, 0);
        rig.Step(3);
        var v = CreatureRig.Flat(rig.Body.Velocity);
        Near(expected, v.Length());
        Assert.True(Vector3.Dot(Vector3.Normalize(v), Vector3.UnitX) > 0.999f, $"walks along +X, got {v}");
        Assert.True(rig.Anim.GetBool("Walking"));
        Assert.Equal(CreatureAnimation.Walk, rig.Anim.CurrentStateName);
        Assert.False(rig.Body.IsKinematic);
    }

    // The velocity is set before the world step; the ground's friction takes a little off within it.
    private static void Near(float expected, float actual) => Assert.InRange(actual, expected * 0.98f, expected * 1.005f);

    /// <summary>
    /// The rage pace is not a fixed multiple of the walk: it is three times the walk at level 1 (30
    /// to 10) but two and a half times at level 3 (35 to 14).
    /// </summary>
    [Theory]
    [InlineData(1, 30f)]
    [InlineData(3, 35f)]
    public void Rage_run_speed_ignores_the_push_back(int level, float expected)
    {
        var rig = new CreatureRig(speed: 10f, level: level, thresholds: new[] { 1000, 2000, 3000 });
        rig.Pc.RunAttacking = true;
        rig.Step(2);
        Near(expected, CreatureRig.Flat(rig.Body.Velocity).Length());

        // Against a building the push-back window opens, but the charge keeps its pace.
        Touch.Thing(rig, "Buildings");
        // The push-back window opens 0.3 s after the touch and lasts a tenth, so 0.35 s lands in
        // the middle of it.
        rig.Run(0.35f);
        Assert.True(rig.Pc.IsPushing);
        rig.Step(1);
        Near(expected, CreatureRig.Flat(rig.Body.Velocity).Length());
    }

    /// <summary>
    /// Traces the whole sequence in frames from the touch: 17 is still walking, 19 has taken the
    /// impulse, 22 is still flying back, and 26 is past the window, so the walk speed returns. The
    /// creature faces +Z here, so forward is positive Z and the throw is negative.
    /// </summary>
    [Fact]
    public void Push_back_throws_the_creature_back_and_leaves_velocity_alone_for_a_tenth()
    {
        var rig = new CreatureRig(speed: 10f);
        rig.Step(2);
        Touch.Thing(rig, "Buildings");
        Assert.True(rig.Pc.eating);
        rig.Step(17);
        Assert.False(rig.Pc.IsPushing);
        Assert.True(rig.Body.Velocity.Z > 9f);

        rig.Step(2); // past 0.3 s: the impulse of 50000 backwards, a change of 50000 / mass
        var thrown = PlayerController.PushImpulse / rig.Body.Mass;
        Assert.True(rig.Pc.IsPushing);
        Assert.InRange(rig.Body.Velocity.Z, -thrown * 1.005f, -thrown * 0.96f);
        rig.Step(3); // the walk does not overwrite it while pushing
        Assert.True(rig.Body.Velocity.Z < -thrown * 0.9f, $"still thrown back: {rig.Body.Velocity}");

        rig.Step(4);
        Assert.False(rig.Pc.IsPushing);
        rig.Step(1);
        Near(10f, rig.Body.Velocity.Z);
    }

    /// <summary>
    /// The window still opens after 0.3 s, as IsPushing shows, but FireBeam holds back the impulse,
    /// so the body keeps moving forward. FireBeam is set after the touch, so it is read when the
    /// window opens and not only at contact.
    /// </summary>
    [Fact]
    public void Push_back_gives_no_impulse_while_busy()
    {
        var rig = new CreatureRig(speed: 10f);
        rig.Step(2);
        Touch.Thing(rig, "Buildings");
        PlayerController.FireBeam = true;
        rig.Run(0.32f);
        Assert.True(rig.Pc.IsPushing);
        Assert.True(rig.Body.Velocity.Z > 0f, "no impulse while the creature is busy");
    }

    /// <summary>
    /// Freezing needs both conditions: GameStart false alone changes nothing, and only stopping the
    /// clock as well makes the body kinematic. The position is then compared exactly, so even a
    /// small drift within the next second fails.
    /// </summary>
    [Fact]
    public void Freezes_when_the_clock_stops_with_play_ended()
    {
        var rig = new CreatureRig(speed: 10f);
        rig.Step(5);
        rig.Gm.GameStart = false;
        rig.Step(3);
        Assert.False(rig.Body.IsKinematic); // clock still running: nothing happens
        rig.Clock._timeStart = false;
        rig.Step(1);
        Assert.True(rig.Body.IsKinematic);
        Assert.Equal(Vector3.Zero, rig.Body.Velocity);
        Assert.False(rig.Anim.GetBool("Walking"));
        var at = rig.Creature.Transform.Position;
        rig.Run(1f);
        Assert.Equal(at, rig.Creature.Transform.Position);
    }

    /// <summary>
    /// Each row closes one gate and leaves the other two open, so each gate is shown to be enough
    /// on its own.
    /// </summary>
    [Theory]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    public void Any_gate_closed_leaves_the_body_as_it_is(bool alive, bool timeStart, bool canMove)
    {
        // The rig starts not live and is then opened by hand, so the body can be given a sideways
        // velocity the walk never produces. If the controller still drove it, X would be
        // overwritten and Z would rise to the walk speed.
        var rig = new CreatureRig(speed: 10f, live: false);
        rig.Step(1);
        rig.SetLive(true);
        rig.Body.IsKinematic = false;
        rig.Body.Velocity = new Vector3(1, 0, 0);
        rig.Xp._isdead = !alive;
        rig.Clock._timeStart = timeStart;
        rig.Gm._canmove = canMove;
        rig.Step(3);
        Assert.InRange(rig.Body.Velocity.X, 0.8f, 1.0f); // only friction works on it
        Assert.Equal(0f, rig.Body.Velocity.Z, 3);
    }

    [Fact]
    public void View_widens_by_level_and_stops_at_75()
    {
        // Twenty widely spaced thresholds cover the levels set by hand below, up to 14.
        var rig = new CreatureRig(speed: 10f, thresholds: Enumerable.Range(1, 20).Select(i => i * 100000).ToArray());
        rig.Step(1);
        Assert.Equal(35f, rig.Vcam.FieldOfView);
        rig.Run(3f);
        Assert.Equal(35f, rig.Vcam.FieldOfView, 3); // level 1: never below the threshold

        rig.Xp.level = 3;
        rig.Run(3f);
        Assert.Equal(40f, rig.Vcam.FieldOfView, 1);

        // Levels 10 and 14 both end at 75, which shows the cap. IsChangingView must be false
        // afterwards, so the widening has to finish rather than keep chasing a wider angle.
        rig.Xp.level = 10;
        rig.Run(4f);
        Assert.Equal(75f, rig.Vcam.FieldOfView, 1);
        rig.Xp.level = 14;
        rig.Run(4f);
        Assert.Equal(75f, rig.Vcam.FieldOfView, 1);
        Assert.False(rig.Pc.IsChangingView);
    }

    [Fact]
    public void Jump_takes_off_after_a_pause_and_steering_returns_half_a_second_after_landing()
    {
        var rig = new CreatureRig(speed: 10f);
        rig.Step(2);
        // Raising the event takes effect at once, before any step: the creature counts as busy and
        // steering is taken away.
        JumpBtn.DoJump.Raise();
        Assert.True(PlayerController.FireBeam);
        Assert.False(rig.Gm._canmove);
        rig.Step(1);
        Assert.Equal(CreatureAnimation.Leap, rig.Anim.CurrentStateName);
        // Frame 46 after the press is still on the ground and frame 49 is in the air. The lift of
        // 15000 on a mass of 5000 gives 3 units per second, and the check for more than 2 leaves
        // room for gravity.
        rig.Step(45);
        Assert.True(rig.Body.Velocity.Y < 1f);
        rig.Step(3);
        Assert.True(rig.Body.Velocity.Y > 2f, $"lifted by 15000 on a body of 5000: {rig.Body.Velocity} {rig.Sim.Log.Recent.LastOrDefault()}");
        rig.Run(0.1f);
        Assert.True(rig.Body.Velocity.Z > 0.9f, "nudged forward");

        // The test raises the landing itself instead of waiting for ground contact. 28 steps fall
        // short of the half second and 31 pass it, and both flags must change back together.
        JumpBtn.StopJump.Raise();
        rig.Step(28);
        Assert.False(rig.Gm._canmove);
        Assert.True(PlayerController.FireBeam);
        rig.Step(3);
        Assert.True(rig.Gm._canmove);
        Assert.False(PlayerController.FireBeam);
        rig.Step(1);
        Near(10f, CreatureRig.Flat(rig.Body.Velocity).Length());
    }

    [Fact]
    public void Level_end_roar_and_defeat_make_the_body_kinematic_after_a_tenth()
    {
        var rig = new CreatureRig();
        rig.Step(2);
        rig.Gm.GameStart = false;
        GameManager.DoLastRoar.Raise();
        // Three frames are too short for the delay; the further 0.1 s takes it past. The animation
        // state is read one step later.
        rig.Step(3);
        Assert.False(rig.Body.IsKinematic);
        rig.Run(0.1f);
        Assert.True(rig.Body.IsKinematic);
        rig.Step(1);
        Assert.Equal(CreatureAnimation.Roar, rig.Anim.CurrentStateName);

        var other = new CreatureRig();
        other.Step(2);
        other.Gm.GameStart = false;
        GameManager.DoLoose.Raise();
        other.Run(0.15f);
        Assert.Equal(CreatureAnimation.Defeat, other.Anim.CurrentStateName);
    }

    /// <summary>
    /// The counts are exact, so switching the creature off must remove its handlers and switching
    /// it on again must add them once, not twice. A handler left behind would make every button
    /// press act twice.
    /// </summary>
    [Fact]
    public void Subscribes_to_eight_events_only_while_active()
    {
        var rig = new CreatureRig();
        rig.Step(1);
        var events = new[] { FireBtn.DoFire, FireBtn.StopFire, AbilityButton.DoAbility, AbilityButton.StopAbility, JumpBtn.DoJump, JumpBtn.StopJump, GameManager.DoLastRoar, GameManager.DoLoose };
        Assert.All(events, e => Assert.Equal(1, e.Count));
        rig.Creature.SetActive(false);
        Assert.All(events, e => Assert.Equal(0, e.Count));
        rig.Creature.SetActive(true);
        Assert.All(events, e => Assert.Equal(1, e.Count));

        FireBtn.DoFire.Raise();
        Assert.True(PlayerController.FireBeam);
        FireBtn.StopFire.Raise();
        Assert.False(PlayerController.FireBeam);
        AbilityButton.DoAbility.Raise();
        Assert.True(rig.Creature.Get<PlayerController>()!.RunAttacking);
        AbilityButton.StopAbility.Raise();
        Assert.False(rig.Creature.Get<PlayerController>()!.RunAttacking);
    }

    /// <summary>
    /// Two calls take 1 to 1.1, so each adds a fixed 0.05. A 5 percent rise that compounds would
    /// give 1.1025 and fail at four decimals.
    /// </summary>
    [Fact]
    public void Walk_pace_quickens_with_each_call()
    {
        var rig = new CreatureRig();
        rig.Anim.SetFloat("WalkMultiplier", 1f);
        rig.Pc.IncreaseAnimSpeed();
        rig.Pc.IncreaseAnimSpeed();
        Assert.Equal(1.1f, rig.Anim.GetFloat("WalkMultiplier"), 4);
    }

    /// <summary>
    /// Builds the scene without CreatureRig and passes no camera to Roster.BuildPlayers, so the
    /// controller has to take the one from GameManager.vcam.
    /// </summary>
    [Fact]
    public void Takes_the_level_follow_camera_and_rides_high_behind_with_the_creature_low_on_screen()
    {
        GameTestFixture.ResetStatics();
        var sim = new Simulation(new SimulationOptions { Seed = 1 });
        SceneObject creature;
        GameManager gm;
        using (sim.BeginBuild())
        {
            gm = sim.CreateObject("GameManager").Add<GameManager>();
            gm.vcam = sim.CreateObject("FollowCam").Add<VirtualCamera>();
            // Set away from 35, so that the later reading of 35 proves the controller wrote the
            // starting view itself.
            gm.vcam.FieldOfView = 55f;
            creature = Roster.BuildPlayers(sim, null)[0];
            creature.Transform.Rotation = MathUtil.FromEulerDegrees(0, 90, 0);
            creature.SetActive(true);
        }
        sim.Step(1f / 60f);
        var cam = gm.vcam;
        Assert.Same(cam, creature.Get<PlayerController>()!.vcam);
        Assert.Equal(35f, cam.FieldOfView);
        Assert.Same(creature.Transform, cam.Follow);
        cam.SnapToTarget();
        // Behind the creature (it faces +X), straight back and well above it.
        var rel = cam.Transform.Position - creature.Transform.Position;
        Assert.True(rel.X < -20f, $"behind: {rel}");
        Assert.Equal(0f, rel.Z, 2);
        Assert.True(rel.Y > 15f, $"high: {rel}");
        Assert.NotNull(cam.Clearance);
        // Its chest shows in the lower third, the street ahead above it.
        var chest = creature.Transform.Position + FollowFraming.Aim;
        // Brings the chest into the camera's own axes and projects it: 0 is the bottom edge, 0.5
        // the middle and 1 the top. A point on the lower edge of the view has Y equal to minus Z
        // times the tangent of half the angle, which gives 0.
        var seen = Vector3.Transform(chest - cam.Transform.Position, Quaternion.Inverse(cam.Transform.Rotation));
        var y = 0.5f + 0.5f * seen.Y / (seen.Z * MathF.Tan(cam.FieldOfView * 0.5f * MathUtil.Deg2Rad));
        Assert.Equal(FollowFraming.AimScreenY, y, 2);
    }
}
