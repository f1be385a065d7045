/*
 * Checks that the camera finds a free place when something solid stands between it and the point
 * it watches. Resolve takes the physics world, the watched point, the wanted position and a frame
 * time, and returns where the camera goes; Moved, PulledIn and Lift then tell how it got there.
 * Most tests put boxes on or near one fixed line from Focus to Wanted and check the answer with
 * sphere queries. The clearance carries its lift from call to call, so the easing test calls one
 * instance frame by frame. The last test goes through CameraBrain and whole simulation steps
 * instead.
 */
using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Engine.Tests.Rendering;

public class CameraClearanceTests
{
    private const float Frame = 1f / 60f;

    private static Simulation NewSim() => new(new SimulationOptions { Seed = 1 });

    private static SceneObject Box(Simulation sim, string name, Vector3 centre, Vector3 size, bool trigger = false)
    {
        var o = sim.CreateObject(name);
        o.Transform.Position = centre;
        var c = o.Add<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return o;
    }

    private static bool Inside(Simulation sim, Vector3 p, float radius) =>
        sim.Physics.OverlapSphere(p, radius, includeTriggers: false).Length > 0;

    /// <summary>
    /// Sweeps a sphere along the segment and asks for no hit on the way. Hits at distance zero are
    /// dropped, so a collider reported right at the start, around the watched point, does not count
    /// as blocking. The two points must differ, or the sweep has no direction.
    /// </summary>
    private static bool LineClear(Simulation sim, Vector3 from, Vector3 to, float radius)
    {
        var d = to - from;
        return !sim.Physics.SphereCastAll(from, radius, d, d.Length(), includeTriggers: false).Any(h => h.Distance > 0f);
    }

    /// <summary>
    /// The line to Wanted climbs 20 over 40 units back, so its height at depth z is 3 - z / 2 and
    /// its length is about 44.7. The boxes below stand where they do because of these numbers.
    /// </summary>
    private static readonly Vector3 Focus = new(0, 3, 0);
    private static readonly Vector3 Wanted = new(0, 23, -40);

    [Fact]
    public void A_clear_line_leaves_the_camera_where_it_wants_to_be()
    {
        var sim = NewSim();
        Box(sim, "aside", new Vector3(30, 10, -20), new Vector3(8, 20, 8));
        var c = new CameraClearance();
        Assert.Equal(Wanted, c.Resolve(sim.Physics, Focus, Wanted, 0f));
        Assert.False(c.Moved);
        Assert.Equal(0f, c.Lift);
    }

    [Fact]
    public void A_building_between_rises_the_camera_over_it_at_the_same_distance()
    {
        var sim = NewSim();
        // Spans y 0 to 30 and z -18 to -12. The line passes there at heights 9 to 12, well inside
        // the tower, so the camera has to climb until the line passes over the near top edge.
        Box(sim, "tower", new Vector3(0, 15, -15), new Vector3(20, 30, 6));
        // With no rise time the full lift is reached in a single call, so one Resolve is enough to
        // judge the final place.
        var c = new CameraClearance { RiseTime = 0f };
        var p = c.Resolve(sim.Physics, Focus, Wanted, Frame);

        Assert.True(c.Moved);
        Assert.False(c.PulledIn);
        Assert.True(p.Y > Wanted.Y + 5f, $"risen: {p}");
        // The rise swings the camera round the focus instead of adding height, so the distance
        // stays about 44.7 and the camera comes nearer in Z as it goes up.
        Assert.Equal(Vector3.Distance(Focus, Wanted), Vector3.Distance(Focus, p), 2);
        Assert.True(p.X == 0f && p.Z < 0f, "still behind, on the same bearing");
        Assert.True(LineClear(sim, Focus, p, c.Radius), "the focus is in sight");
        Assert.False(Inside(sim, p, c.Radius));
    }

    [Fact]
    public void Where_no_rise_clears_the_way_the_camera_moves_in_short_of_the_wall()
    {
        var sim = NewSim();
        // Close behind the focus, taller than any rise can clear: even straight above, the camera's
        // line still runs into it.
        Box(sim, "cliff", new Vector3(0, 100, -1.5f), new Vector3(200, 200, 1));
        var c = new CameraClearance { RiseTime = 0f };
        var p = c.Resolve(sim.Physics, Focus, Wanted, Frame);

        Assert.True(c.PulledIn);
        // The camera may rest exactly against the wall, so the check uses a slightly smaller
        // sphere; the full radius could report mere contact as an overlap.
        Assert.False(Inside(sim, p, c.Radius * 0.99f), $"not inside the cliff: {p}");
        Assert.True(p.Z > -1f && p.Z < 0f, $"between the focus and the cliff: {p}");
        Assert.True(LineClear(sim, Focus, p, c.Radius * 0.99f));
    }

    [Fact]
    public void While_rising_over_a_wall_the_camera_is_never_inside_it_and_it_settles_back_once_the_wall_goes()
    {
        var sim = NewSim();
        // The wall stands where the camera wants to be: rising eases, yet the camera must not sit in it.
        var wall = Box(sim, "wall", new Vector3(0, 12, -38), new Vector3(30, 24, 6));
        var c = new CameraClearance { RiseTime = 0.3f, SettleTime = 0.5f };
        var p = Wanted;
        var pulledIn = 0;
        for (int i = 0; i < 60; i++)
        {
            p = c.Resolve(sim.Physics, Focus, Wanted, Frame);
            Assert.False(Inside(sim, p, c.Radius * 0.99f), $"frame {i}: inside the wall at {p}");
            // Counted over the whole rise because pulling in is a passing state: it is expected in
            // some early frame and must be over by the last one.
            if (c.PulledIn) pulledIn++;
        }
        Assert.True(pulledIn > 0, "it stepped in front of the wall while rising");
        Assert.True(c.Lift > 5f);
        Assert.False(c.PulledIn, "once risen it is clear of the wall at its full distance");
        Assert.True(LineClear(sim, Focus, p, c.Radius));

        // The wall goes at once, but the same clearance keeps its lift, which is what the next 120
        // frames, two seconds, watch settling.
        sim.RemoveNow(wall);
        var lifts = new List<float>();
        for (int i = 0; i < 120; i++)
        {
            c.Resolve(sim.Physics, Focus, Wanted, Frame);
            lifts.Add(c.Lift);
        }
        // The sixth frame, a tenth of a second after the wall went, against a settle time of half
        // a second.
        Assert.True(lifts[5] > 1f, "it eases back rather than dropping at once");
        Assert.True(lifts.Zip(lifts.Skip(1)).All(x => x.Second <= x.First + 1e-4f), "settling only goes down");
        Assert.True(lifts[^1] < 0.1f);
    }

    [Fact]
    public void Triggers_and_the_watched_object_never_block()
    {
        var sim = NewSim();
        // The line goes through the middle of this box, at y 13 and z -20, so nothing but the
        // trigger flag keeps it from blocking.
        Box(sim, "zone", new Vector3(0, 13, -20), new Vector3(20, 20, 20), trigger: true);
        var creature = Box(sim, "creature", Focus, new Vector3(3, 6, 8));
        var wing = creature.CreateChild("wing");
        // At z -6 the line is at y 6, so it runs through the wing. The wing is a child object, so
        // ignoring the watched object has to take in its children too.
        wing.Transform.Position = new Vector3(0, 6, -6);
        wing.Add<BoxCollider>().Size = new Vector3(6, 1, 4);

        var c = new CameraClearance();
        Assert.Equal(Wanted, c.Resolve(sim.Physics, Focus, Wanted, 0f, creature.Transform));
        Assert.False(c.Moved);
        // Not watched, the creature's wing is in the way.
        c.Resolve(sim.Physics, Focus, Wanted, 0f);
        Assert.True(c.Moved);
    }

    [Fact]
    public void Something_flying_past_never_blocks_but_a_standing_body_does_and_so_does_the_watched_point_s_own_body()
    {
        var sim = NewSim();
        // A helicopter just over the creature, on the camera's line and on every way up.
        var heli = Box(sim, "heli", new Vector3(0, 8, -6), new Vector3(40, 2, 14));
        var body = heli.Add<PhysicsBody>();
        // Without gravity the body stays put over the step, so IsKinematic is the one thing that
        // differs between the two halves of the check.
        body.UseGravity = false;
        sim.Step(1f / 60f);
        var c = new CameraClearance();
        Assert.Equal(Wanted, c.Resolve(sim.Physics, Focus, Wanted, 0f));
        Assert.False(c.Moved);

        // Parked (kinematic), the same body stands in the way.
        body.IsKinematic = true;
        sim.Step(1f / 60f);
        c.Resolve(sim.Physics, Focus, Wanted, 0f);
        Assert.True(c.Moved);

        // The camera looks at a point on a creature: the creature's own body, on its root, is not in the way.
        sim.RemoveNow(heli);
        var creature = Box(sim, "creature", Focus, new Vector3(3, 6, 8));
        creature.Add<PhysicsBody>().IsKinematic = true;
        // The watched transform is a child with no collider, and the wing is its sibling. Leaving
        // out just the watched transform and its children would let the wing block, so the body on
        // the root has to decide.
        var chest = creature.CreateChild("chest");
        var wing = creature.CreateChild("wing");
        wing.Transform.Position = new Vector3(0, 6, -6);
        wing.Add<BoxCollider>().Size = new Vector3(6, 1, 4);
        sim.Step(1f / 60f);
        // Drops what the parked body left in the clearance; otherwise a held lift could show in
        // the next answer.
        c.Reset();
        Assert.Equal(Wanted, c.Resolve(sim.Physics, Focus, Wanted, 0f, chest.Transform));
        Assert.False(c.Moved);
    }

    [Fact]
    public void A_blend_between_two_cameras_on_either_side_of_a_wall_goes_round_it_not_through_it()
    {
        var sim = NewSim();
        var main = sim.CreateObject("MainCamera");
        main.Tag = Camera.MainTag;
        var cam = main.Add<Camera>();
        var brain = main.Add<CameraBrain>();
        brain.BlendTime = 1f;
        var target = sim.CreateObject("Creature");
        // A wall across the straight line from the side camera to the one behind.
        Box(sim, "wall", new Vector3(12, 8, -12), new Vector3(2, 16, 2));

        VirtualCamera Vcam(string name, int priority, Vector3 offset)
        {
            var v = sim.CreateObject(name).Add<VirtualCamera>();
            v.Priority = priority;
            v.Follow = v.LookAt = target.Transform;
            v.FollowOffset = offset;
            v.PositionDamping = 0f;
            v.Clearance = new CameraClearance();
            return v;
        }
        var behind = Vcam("behind", 10, new Vector3(0, 8, -24));
        var side = Vcam("side", 20, new Vector3(24, 8, 0));
        sim.Step(Frame);
        Assert.Same(side, brain.ActiveVirtualCamera);
        side.Object.SetActive(false);
        var wasInside = false;
        // 70 frames are about 1.17 seconds, enough for the one second blend to end before the
        // final position is checked.
        for (int i = 0; i < 70; i++)
        {
            sim.Step(Frame);
            wasInside |= Inside(sim, cam.Transform.Position, 0.5f);
        }
        Assert.Same(behind, brain.ActiveVirtualCamera);
        Assert.False(wasInside, "the blend passed through the wall");
        Assert.True(Vector3.Distance(new Vector3(0, 8, -24), cam.Transform.Position) < 0.01f);
    }
}
