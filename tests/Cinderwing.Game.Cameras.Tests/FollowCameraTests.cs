/*
 * Runs the game scene headlessly step by step and checks the main camera's picture and position by
 * measurement. Each test starts a level, fetches the creature and camera through Gm, steps the
 * simulation, and reads the camera after the step. Project turns the creature's visible meshes
 * into a box on the screen, SolidsAt finds solid colliders at the camera, and InSight sweeps the
 * line between two points. Tests that need a known viewpoint wait until the brain has finished
 * blending to the follow camera, and those that add a tower freeze the creature first, so a later
 * change of view comes from the camera alone.
 */
using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game.Content.Scenes;
using Xunit.Abstractions;
using static Cinderwing.Game.Tests.GameTestFixture;

namespace Cinderwing.Game.Tests.Cameras;

/// <summary>
/// What the player sees through the main camera in the real game scene: the creature low on a
/// 16:9 screen with the street ahead above it, and the camera never inside a building, in play,
/// in the intro and in the end-of-level orbit.
/// </summary>
public class FollowCameraTests(ITestOutputHelper output)
{
    /// <summary>
    /// Has to agree with the 1920 by 1080 input screen set in the half-minute test, since every
    /// projection here uses this ratio instead of asking the camera for one.
    /// </summary>
    private const float Aspect = 16f / 9f;
    private static readonly string[] Prey = { "Cars", "Bikes", "Buildings", "Pickups", "Tank", "Boat" };

    /// <summary>The creature's figure as it shows in the view: the box round every visible part, from 0 to 1 each way.</summary>
    internal readonly record struct ScreenBox(float X0, float Y0, float X1, float Y1, bool InFront)
    {
        /// <summary>
        /// A share of the screen that is not clipped to its edges, so parts outside the view count
        /// as well. A box 0.3 wide and 0.4 high gives 0.12, which already fails the strict limit in
        /// the half-minute test.
        /// </summary>
        public float Area => (X1 - X0) * (Y1 - Y0);
        public float MidY => (Y0 + Y1) * 0.5f;
    }

    /// <summary>
    /// Projects the eight corners of each visible mesh's bounds and keeps the extremes. Boxes round
    /// boxes can only be larger than the drawn figure, so the limits set on the result err on the
    /// strict side.
    /// </summary>
    internal static ScreenBox Project(Camera cam, SceneObject creature)
    {
        // Starts inside out, so that the first projected corner replaces all four limits.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        var inFront = true;
        foreach (var r in creature.FindChild("Model")!.GetAllInChildren<MeshRenderer>())
        {
            if (!r.IsVisible) continue;
            var b = r.Mesh!.Bounds;
            var m = r.Transform.WorldMatrix;
            // The three low bits of i choose the minimum or maximum on X, Y and Z: i = 5 (binary
            // 101) takes maximum X, minimum Y and maximum Z.
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                var v = cam.WorldToViewport(Vector3.Transform(corner, m), Aspect);
                // One corner at or before the near plane is enough to make the whole figure count
                // as not in front, and it stays so for the remaining corners.
                inFront &= v.Z > cam.NearClip;
                x0 = MathF.Min(x0, v.X); x1 = MathF.Max(x1, v.X);
                y0 = MathF.Min(y0, v.Y); y1 = MathF.Max(y1, v.Y);
            }
        }
        return new ScreenBox(x0, y0, x1, y1, inFront);
    }

    /// <summary>Solid colliders the camera's near plane would cut into.</summary>
    internal static Collider[] SolidsAt(Simulation sim, Camera cam) =>
        sim.Physics.OverlapSphere(cam.Transform.Position, cam.NearClip, includeTriggers: false);

    /// <summary>Steers through the player's own input: the turning keys, or a sideways drag low in the middle of the screen.</summary>
    private sealed class Steering(Simulation sim, ScriptedInput input, bool drag)
    {
        /// <summary>
        /// Seconds of play so far, summed from dt; it only drives the rhythm of the long turns.
        /// </summary>
        private float _t;

        public void Update(SceneObject creature, float dt)
        {
            _t += dt;
            var turn = TurnToNearestPrey(creature);
            // Now and then a long turn whatever lies ahead, so the camera swings round through the blocks.
            if (_t % 7f > 5f) turn = 1;
            // Both keys are let go before one is chosen, so a change of direction never leaves the
            // opposite key held, and going straight holds neither.
            input.ReleaseKey(Key.A);
            input.ReleaseKey(Key.D);
            if (!drag)
            {
                if (turn > 0) input.HoldKey(Key.D);
                else if (turn < 0) input.HoldKey(Key.A);
                return;
            }
            // Going straight ends the drag; the next turn presses again in the middle of the
            // screen.
            if (turn == 0) { input.Release(); return; }
            if (!input.PrimaryHeld) input.Press(new Vector2(input.ScreenWidth * 0.5f, input.ScreenHeight * 0.45f));
            // Six pixels a step to the side of the turn. On a screen 1920 wide a drag from 960
            // passes 1820 after 144 steps and is let go below, so that a long turn goes on with a
            // new press from the middle instead of running off the edge.
            input.MovePointerBy(turn * 6f, 0f);
            if (input.PointerPosition.X < 100f || input.PointerPosition.X > input.ScreenWidth - 100f) input.Release();
        }

        /// <summary>
        /// Gives 1 or -1 for the side to turn to, and 0 when the nearest prey lies within 5 degrees
        /// of straight ahead or there is none. The dead band keeps the steering from flipping
        /// between the two keys once it is on course.
        /// </summary>
        private int TurnToNearestPrey(SceneObject creature)
        {
            var p = creature.Transform.Position;
            SceneObject? nearest = null;
            var best = float.MaxValue;
            foreach (var tag in Prey)
                foreach (var o in sim.FindAllWithTag(tag))
                {
                    // Squared distances order the same way as distances, so no root is needed; of
                    // two equally near objects the first one found is kept.
                    var d = Vector3.DistanceSquared(o.Transform.Position, p);
                    if (d < best) { best = d; nearest = o; }
                }
            if (nearest is null) return 0;
            var to = nearest.Transform.Position - p;
            var f = creature.Transform.Forward;
            // The signed angle on the ground from the creature's forward to the prey, with height
            // left out. Facing +Z with prey towards +X it is atan2(1, 0), 90 degrees, which gives
            // 1 and the D key.
            var turn = MathF.Atan2(to.X * f.Z - to.Z * f.X, to.X * f.X + to.Z * f.Z) * MathUtil.Rad2Deg;
            return turn > 5f ? 1 : turn < -5f ? -1 : 0;
        }
    }

    /// <summary>
    /// The columns are level, growth to start at, steering by drag instead of keys, and play by the
    /// bot. In the bot's cases the drag column has no effect, because Steering is not updated.
    /// </summary>
    [Theory]
    [InlineData(1, 1, false, false)]
    [InlineData(2, 3, true, false)]
    [InlineData(10, 6, false, false)]
    [InlineData(40, 11, true, false)]
    [InlineData(1, 1, false, true)]
    [InlineData(2, 1, false, true)]
    [InlineData(10, 1, false, true)]
    [InlineData(40, 1, false, true)]
    public void In_the_first_half_minute_the_camera_is_never_inside_a_building_and_the_creature_stays_low_and_small(int level, int growth, bool drag, bool bot)
    {
        var sim = NewSimulation();
        var input = sim.Input.UseScripted();
        // The autoplay bot plays as a player would, through the same scripted input.
        if (bot) sim.Services.Set(new AutoplayControls(input) { PlayOn = false });
        GameScenes.PrepareLevel(sim, level);
        StartGameScene(sim);
        input.SetScreenSize(1920, 1080);
        var gm = Gm;
        var creature = gm.CurrentPlayer!;
        var xp = creature.Get<xpAnimal>()!;
        // Starts from 1 because the creature is taken to begin at growth 1: a case with growth 3
        // levels up twice, one with growth 1 not at all.
        for (int i = 1; i < growth; i++) xp.LevelUp();
        var cam = gm.MainCamera!.Get<Camera>()!;
        var brain = gm.MainCamera.Get<CameraBrain>()!;
        var steering = new Steering(sim, input, drag);

        int framed = 0, aheadSeen = 0, aheadChecked = 0, moved = 0, pulled = 0;
        float maxLift = 0f;
        float worstMid = 0f, worstTop = 0f, worstArea = 0f;
        // An upper bound only: the loop also ends when GameStart turns false, and the check on
        // framed below then requires that more than half of these frames were shown by the follow
        // camera.
        var frames = (int)(30f / Frame);
        for (int i = 0; i < frames && gm.GameStart; i++)
        {
            if (!bot) steering.Update(creature, Frame);
            sim.Step(Frame);
            // Checked before the intro and blend frames are skipped, so the camera has to stay out
            // of solids during those as well.
            var solids = SolidsAt(sim, cam);
            Assert.True(solids.Length == 0, $"frame {i}: the camera is inside {string.Join(", ", solids.Select(c => c.Object.Name))} at {cam.Transform.Position}");

            // In play, once the intro's side view has handed over to the follow camera.
            if (brain.ActiveVirtualCamera != gm.vcam || brain.IsBlending) continue;
            var box = Project(cam, creature);
            Assert.True(box.InFront, $"frame {i}: the creature is behind the camera (camera {cam.Transform.Position}, creature {creature.Transform.Position}, lift {gm.vcam!.Clearance?.Lift}, pulled {gm.vcam!.Clearance?.PulledIn}, box {box})");
            framed++;
            // The worst values are collected here and judged after the loop, so the summary line
            // is written even when one of the limits is then broken.
            worstMid = MathF.Max(worstMid, box.MidY);
            worstTop = MathF.Max(worstTop, box.Y1);
            worstArea = MathF.Max(worstArea, box.Area);
            // May be null; the lift then counts as 0 and the frame as one in which nothing moved
            // the camera. Frames with a lift above 1 or a pull-in skip the street check below, but
            // their framing has already been counted above.
            var cl = gm.vcam!.Clearance;
            maxLift = MathF.Max(maxLift, cl?.Lift ?? 0f);
            if (cl?.PulledIn == true) pulled++;
            // Pushed about by a building, the camera may look steeply down for a moment.
            if (cl is not null && (cl.Lift > 1f || cl.PulledIn)) { moved++; continue; }

            // The street 40 m ahead of the creature is on screen whenever nothing pushed the camera about.
            aheadChecked++;
            var ahead = creature.Transform.Position + creature.Transform.Forward * 40f;
            // Puts the point on the ground at height 0, whatever height the creature is at, as in
            // a jump.
            ahead.Y = 0f;
            var v = cam.WorldToViewport(ahead, Aspect);
            // The depth test is needed because a point behind the camera can still project to
            // coordinates between 0 and 1.
            if (v.Z > 0f && v.X is > 0f and < 1f && v.Y is > 0f and < 1f) aheadSeen++;
        }
        output.WriteLine($"level {level} growth {xp.level} fov {cam.FieldOfView:0}: framed {framed}, moved {moved}, pulled {pulled}, max lift {maxLift:0}, worst mid {worstMid:0.000} top {worstTop:0.000} area {worstArea:0.000}, ahead {aheadSeen}/{aheadChecked}");

        Assert.True(framed > frames / 2, $"the follow camera showed only {framed} frames");
        Assert.True(worstMid < 1f / 3f, $"the creature's middle rose to {worstMid:0.00} of the screen height");
        Assert.True(worstTop < 0.55f, $"the creature's head rose to {worstTop:0.00} of the screen height");
        Assert.True(worstArea < 0.12f, $"the creature covered {worstArea:0.00} of the screen");
        Assert.Equal(aheadChecked, aheadSeen);
        // Bites work, so the creature may grow on the way: the checks then held at a later stage too.
        Assert.True(xp.level >= growth, $"the creature is at growth {xp.level}, below the {growth} the case set");
    }

    /// <summary>Holds the creature still where it stands, so that only the camera moves.</summary>
    private static void Freeze(SceneObject creature)
    {
        // Stops the controller, makes the body kinematic and clears the speed it had, so neither
        // steering, physics nor leftover motion carries the creature on.
        creature.Get<PlayerController>()!.Enabled = false;
        var body = creature.Get<PhysicsBody>()!;
        body.IsKinematic = true;
        body.Velocity = Vector3.Zero;
    }

    /// <summary>
    /// Builds a bare collider without a mesh. The box is raised by half its height so that foot is
    /// the middle of its base: a size of 60 on a foot at height 0 reaches from 0 to 60.
    /// </summary>
    private static SceneObject Tower(Simulation sim, Vector3 foot, Vector3 size)
    {
        var o = sim.CreateObject("TestTower");
        o.Tag = "Buildings";
        o.Transform.Position = foot;
        var c = o.Add<BoxCollider>();
        c.Size = size;
        c.Center = new Vector3(0, size.Y / 2, 0);
        return o;
    }

    /// <summary>
    /// Sweeps a ball of radius 0.5 rather than a thin ray, so a line that barely grazes an edge
    /// counts as blocked. Hits on the creature itself are ignored, as are those at distance 0,
    /// which the ball already touches at its start.
    /// </summary>
    private static bool InSight(Simulation sim, Vector3 from, Vector3 to, SceneObject creature)
    {
        var d = to - from;
        return sim.Physics.SphereCastAll(from, 0.5f, d, d.Length(), includeTriggers: false)
            .All(h => h.Object == creature || h.Distance <= 0f);
    }

    /// <summary>
    /// Takes the settled view as reference, puts a wall in the line, and expects the creature in
    /// sight again within the 31 steps, then a return to the reference once the wall is removed.
    /// </summary>
    [Fact]
    public void A_building_put_between_the_camera_and_the_creature_lifts_the_camera_over_it_and_it_settles_back_when_it_goes()
    {
        var sim = StartLevel(1);
        var gm = Gm;
        var creature = gm.CurrentPlayer!;
        var cam = gm.MainCamera!.Get<Camera>()!;
        var brain = gm.MainCamera.Get<CameraBrain>()!;
        Assert.True(sim.RunUntil(() => brain.ActiveVirtualCamera == gm.vcam && !brain.IsBlending, 5f));
        Freeze(creature);
        // Time for the camera to come to rest, since settled is what both the move away and the
        // return are measured against.
        sim.Run(3f);
        var settled = cam.Transform.Position;
        var focus = gm.vcam!.Focus!.Value;
        Assert.True(InSight(sim, focus, settled, creature), "nothing in the way to begin with");

        // A tall wall across the line, halfway back, far wider than the camera could see round.
        var back = settled - focus;
        // Flattened so the wall stands upright. The vector across is at right angles to it: back =
        // (0, 0, -40) gives across = (1, 0, 0).
        back.Y = 0;
        var across = Vector3.Normalize(new Vector3(-back.Z, 0, back.X));
        var wall = Tower(sim, creature.Transform.Position + back * 0.5f, new Vector3(1, 1, 1));
        // Turns the wall's own Z along across, so that of the size set below the 80 lies across
        // the line of sight and the 4 along it.
        wall.Transform.Rotation = MathUtil.LookRotation(across);
        var box = wall.Get<BoxCollider>()!;
        box.Size = new Vector3(4f, 30f, 80f);
        box.Center = new Vector3(0, 15f, 0);
        // The wall appears from one step to the next, so the camera gets this step to react before
        // the overlap checks begin.
        sim.Step(Frame);

        for (int i = 0; i < 30; i++)
        {
            sim.Step(Frame);
            Assert.Empty(SolidsAt(sim, cam));
        }
        var moved = cam.Transform.Position;
        // Either answer is accepted: rising more than 3 m, or coming more than 3 m nearer to the
        // focus.
        Assert.True(moved.Y > settled.Y + 3f || Vector3.Distance(moved, focus) < Vector3.Distance(settled, focus) - 3f,
            $"the camera stayed at {moved} (was {settled})");
        Assert.True(InSight(sim, focus, moved, creature), "the creature is in sight over the wall");
        var box2 = Project(cam, creature);
        Assert.True(box2.InFront && box2.MidY < 0.5f, $"the creature is still low on screen: {box2}");

        sim.RemoveNow(wall);
        sim.Run(5f);
        Assert.True(Vector3.Distance(settled, cam.Transform.Position) < 0.5f, $"settled back to {cam.Transform.Position}, not {settled}");
    }

    /// <summary>
    /// Stands a tower on the very spot the side view would take and follows that view until it
    /// hands over, or for at most 180 further steps.
    /// </summary>
    [Fact]
    public void The_intro_side_view_keeps_out_of_a_building_standing_where_it_would_be()
    {
        var sim = StartLevel(1, briefing: true); // the intro plays while the cards are read
        var gm = Gm;
        var creature = gm.CurrentPlayer!;
        var cam = gm.MainCamera!.Get<Camera>()!;
        var brain = gm.MainCamera.Get<CameraBrain>()!;
        var side = gm.SideLookCam!;
        Assert.Same(side, brain.ActiveVirtualCamera);
        Freeze(creature);
        // The side camera's offset is in the creature's own frame, so it is turned by the
        // creature's rotation to get the place in the world.
        var wanted = creature.Transform.Position + Vector3.Transform(side.FollowOffset, creature.Transform.Rotation);
        Tower(sim, new Vector3(wanted.X, 0, wanted.Z), new Vector3(14, 40, 14));
        sim.Step(Frame);

        var frames = 0;
        while (brain.ActiveVirtualCamera == side && frames++ < 180)
        {
            sim.Step(Frame);
            Assert.Empty(SolidsAt(sim, cam));
        }
        Assert.True(side.Clearance!.Moved, "the side view moved in front of the building");
        Assert.True(InSight(sim, side.Focus!.Value, side.Transform.Position, creature));
    }

    /// <summary>
    /// The third case ends the level in the middle of a blend, so the orbit has to take over from a
    /// view that is between two cameras.
    /// </summary>
    [Theory]
    [InlineData("won", 2, 1)]
    [InlineData("lost", 2, 1)]
    [InlineData("won as the intro hands over", 1, 5)]
    public void The_victory_and_defeat_orbit_goes_over_a_tower_on_its_circle_keeps_circling_and_keeps_the_creature_in_the_middle(string end, int level, int seed)
    {
        var sim = StartLevel(level, seed);
        var gm = Gm;
        var creature = gm.CurrentPlayer!;
        var cam = gm.MainCamera!.Get<Camera>()!;
        var brain = gm.MainCamera.Get<CameraBrain>()!;
        if (end == "won as the intro hands over")
        {
            Assert.True(sim.RunUntil(() => brain.ActiveVirtualCamera == gm.vcam && brain.IsBlending, 5f));
            sim.Run(0.3f); // halfway from the side view to the one behind
        }
        else
        {
            Assert.True(sim.RunUntil(() => brain.ActiveVirtualCamera == gm.vcam && !brain.IsBlending, 5f));
            sim.Run(2f);
        }
        // Done before the level ends, because centre is read once below and the bearings are
        // measured round it for the whole circle.
        Freeze(creature);
        if (end == "lost") gm.GameOver();
        else gm.LevelCompleted();
        sim.Step(Frame);
        var orbit = gm.MainCamera.Get<OrbitCamera>()!;
        Assert.True(orbit.Enabled);

        // A tower on the circle, a quarter turn (three seconds) ahead of the camera.
        var centre = creature.Transform.Position;
        // Flattened to the circle's radius and turned by +90 degrees, which raises Bearing by 90;
        // the tower therefore stands where the orbit arrives only if it circles towards growing
        // bearings.
        var arm = gm.vcam!.WantedPosition - centre;
        arm.Y = 0;
        var quarter = Vector3.Transform(arm, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
        Tower(sim, centre + quarter, new Vector3(16, 60, 16));

        float turned = 0f, lastBearing = Bearing(cam.Transform.Position - centre);
        var rose = false;
        for (int i = 0; i < 12 * 60; i++)
        {
            sim.Step(Frame);
            Assert.Empty(SolidsAt(sim, cam));
            var bearing = Bearing(cam.Transform.Position - centre);
            var step = bearing - lastBearing;
            // Bearings jump where they wrap at 180 degrees: from 179 to -179 the raw step is -358,
            // and adding 360 gives the true step of 2.
            if (step > 180f) step -= 360f;
            if (step < -180f) step += 360f;
            turned += step;
            lastBearing = bearing;
            // Latched, since the camera may be back at its usual height by the end of the circle.
            rose |= orbit.Clearance.Moved;
            var box = Project(cam, creature);
            Assert.True(box.InFront, $"frame {i}: the creature went out of view");
            Assert.InRange((box.X0 + box.X1) * 0.5f, 0.4f, 0.6f);
            Assert.InRange(box.MidY, 0.1f, 0.5f);
        }
        Assert.True(rose, "the camera rose over the tower");
        // At a quarter turn in three seconds, twelve seconds make a full circle of 360 degrees,
        // with 30 allowed either way. The steps are summed with their sign, so swinging back and
        // forth would not add up to it.
        Assert.InRange(MathF.Abs(turned), 330f, 390f);
        Assert.False(brain.Enabled);
    }

    /// <summary>
    /// Direction on the ground in degrees, from -180 to 180: 0 along +Z and 90 along +X, with
    /// height ignored.
    /// </summary>
    private static float Bearing(Vector3 v) => MathF.Atan2(v.X, v.Z) * MathUtil.Rad2Deg;

    /// <summary>Largest change of per-frame movement (a jolt) in a run of positions.</summary>
    private static float WorstJolt(IReadOnlyList<Vector3> p)
    {
        var worst = 0f;
        // The second difference of three positions in a row, which is zero for steady movement: 0,
        // 1, 2 gives 0, while 0, 1, 3 gives 1. Fewer than three positions give 0. It is per frame,
        // so only paths recorded with the same step can be compared.
        for (int i = 2; i < p.Count; i++) worst = MathF.Max(worst, (p[i] - 2 * p[i - 1] + p[i - 2]).Length());
        return worst;
    }

    /// <summary>
    /// Records the creature, the camera and the view's direction over the same 180 steps and
    /// compares their worst jolts.
    /// </summary>
    [Theory]
    [InlineData("push back")]
    [InlineData("jump")]
    public void The_camera_rides_out_a_push_back_and_a_jump_far_more_smoothly_than_the_creature_moves(string what)
    {
        var sim = StartLevel(1);
        var input = sim.Input.UseScripted();
        var gm = Gm;
        var creature = gm.CurrentPlayer!;
        var cam = gm.MainCamera!.Get<Camera>()!;
        var brain = gm.MainCamera.Get<CameraBrain>()!;
        Assert.True(sim.RunUntil(() => brain.ActiveVirtualCamera == gm.vcam && !brain.IsBlending, 5f));
        sim.Run(1f);
        var pc = creature.Get<PlayerController>()!;
        if (what == "jump")
        {
            // The key presses the jump button, which comes up with the others after the intro.
            Assert.True(sim.RunUntil(() => gm.AbilityButtons!.ActiveInHierarchy, 10f));
            sim.Step(Frame);
            input.TapKey(Key.Num3);
        }
        else
        {
            // A house across the creature's way: it bites, and is thrown back.
            var ahead = creature.Transform.Position + creature.Transform.Forward * 9f;
            using (sim.BeginBuild())
                Cinderwing.Game.Content.City.CityProps.House(sim, sim.CreateObject("TestHouses"), ahead, MathUtil.ToEulerDegrees(creature.Transform.Rotation).Y, 1, 11f, 10f);
        }
        var camPath = new List<Vector3>();
        var aims = new List<Vector3>();
        var creaturePath = new List<Vector3>();
        var pushed = false;
        var top = creature.Transform.Position.Y;
        for (int i = 0; i < 180; i++)
        {
            sim.Step(Frame);
            camPath.Add(cam.Transform.Position);
            // Holds direction only, so camera movement without turning adds nothing; a turn of 1
            // degree moves this point by about 1.75 m.
            aims.Add(cam.Transform.Forward * 100f); // how far the view's centre, 100 m off, jumps
            creaturePath.Add(creature.Transform.Position);
            // Latched, because the push can be over before the last step.
            pushed |= pc.IsPushing;
            top = MathF.Max(top, creature.Transform.Position.Y);
        }
        // Makes sure the disturbance really happened before the smoothness is judged.
        if (what == "jump") Assert.True(top > 0.2f, $"the creature jumped ({top:0.00} m)");
        else Assert.True(pushed, "the creature was thrown back");
        var creatureJolt = WorstJolt(creaturePath);
        var camJolt = WorstJolt(camPath);
        var viewJolt = WorstJolt(aims);
        output.WriteLine($"{what}: creature jolt {creatureJolt:0.000} m, camera {camJolt:0.000} m, view {viewJolt:0.000} m at 100 m");
        // The limits scale with the creature's own jolt: if that is 0.5 m, the camera must stay
        // under 0.15 m and the view under 0.25 m.
        Assert.True(camJolt < creatureJolt * 0.3f, $"camera jolt {camJolt:0.000} m against the creature's {creatureJolt:0.000} m");
        // The street does not shake either: the view turns no more abruptly than the camera moves.
        Assert.True(viewJolt < creatureJolt * 0.5f, $"view jolt {viewJolt:0.000} m at 100 m against the creature's {creatureJolt:0.000} m");
    }
}
