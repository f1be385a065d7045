/*
 * Checks how virtual cameras drive the real one and how the real one sees the world. Scene builds
 * a simulation with a tagged main camera, its CameraBrain and a target; Vcam adds virtual cameras
 * that follow it. On a step the brain takes the live virtual camera with the highest priority and
 * writes its position, rotation and field of view to the main camera, blending when the choice
 * changes. Tests therefore change the virtual cameras or the target, step the simulation, and read
 * the main camera. The last two tests need no virtual camera: they check the frustum and viewport
 * maths directly.
 */
using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Drives the target from its own frame callback, so the follow camera is tested against
    /// movement that happens inside the simulation's frame.
    /// </summary>
    private sealed class Mover : Component
    {
        public Vector3 Velocity;
        protected internal override void OnFrame() => Transform.Position += Velocity * Time.DeltaTime;
    }

    private static (Simulation sim, Camera cam, CameraBrain brain, SceneObject target) Scene()
    {
        var sim = new Simulation(new SimulationOptions { Seed = 1 });
        var main = sim.CreateObject("MainCamera");
        main.Tag = Camera.MainTag;
        var cam = main.Add<Camera>();
        var brain = main.Add<CameraBrain>();
        var target = sim.CreateObject("Creature");
        return (sim, cam, brain, target);
    }

    /// <summary>
    /// Follows and looks at the same transform. Position damping is set to zero so the camera
    /// stands exactly at its offset after one step; a test that wants lag sets the damping
    /// afterwards.
    /// </summary>
    private static VirtualCamera Vcam(Simulation sim, string name, int priority, Transform? follow, Vector3 offset, float fov = 60f)
    {
        var v = sim.CreateObject(name).Add<VirtualCamera>();
        v.Priority = priority;
        v.Follow = follow;
        v.LookAt = follow;
        v.FollowOffset = offset;
        v.FieldOfView = fov;
        v.PositionDamping = 0f;
        return v;
    }

    [Fact]
    public void The_brain_shows_the_highest_priority_live_camera_and_blends_on_a_change()
    {
        var (sim, cam, brain, target) = Scene();
        var low = Vcam(sim, "SideLookCam", 8, target.Transform, new Vector3(10, 2, 0), fov: 40f);
        var high = Vcam(sim, "vcam", 12, target.Transform, new Vector3(0, 5, -10), fov: 35f);
        // The first step has no earlier camera to blend from, so the position and field of view
        // are exact straight away.
        sim.Step(1f / 60);
        Assert.Same(high, brain.ActiveVirtualCamera);
        Assert.Equal(new Vector3(0, 5, -10), cam.Transform.Position);
        Assert.Equal(35f, cam.FieldOfView);
        // It looks at its target: the target is straight ahead.
        var ahead = Vector3.Normalize(target.Transform.Position - cam.Transform.Position);
        Assert.True(Vector3.Dot(cam.Transform.Forward, ahead) > 0.999f);

        // Switching off the object takes the camera out of the choice although its priority of 12
        // is still the higher one.
        high.Object.SetActive(false);
        sim.Step(1f / 60);
        Assert.Same(low, brain.ActiveVirtualCamera);
        Assert.True(brain.IsBlending);
        // About 0.12 seconds into the blend, so the camera must have left one end and not yet
        // reached the other.
        sim.Step(0.1f);
        var mid = cam.Transform.Position;
        Assert.NotEqual(new Vector3(10, 2, 0), mid);
        Assert.NotEqual(new Vector3(0, 5, -10), mid);
        // The extra tenth of a second carries the run past the end of the blend, whatever
        // BlendTime is set to.
        sim.Run(brain.BlendTime + 0.1f);
        Assert.False(brain.IsBlending);
        Assert.Equal(10f, cam.Transform.Position.X, 3);
        Assert.Equal(40f, cam.FieldOfView, 3);

        low.Priority = 5;
        high.Object.SetActive(true);
        sim.Step(1f / 60);
        Assert.Same(high, brain.ActiveVirtualCamera);
    }

    [Fact]
    public void A_follow_camera_keeps_behind_a_moving_turning_target_with_damping()
    {
        var (sim, cam, _, target) = Scene();
        var v = Vcam(sim, "vcam", 10, target.Transform, new Vector3(0, 4, -8));
        // Set after Vcam, which turns the damping off.
        v.PositionDamping = 0.3f;
        var mover = target.Add<Mover>();
        mover.Velocity = new Vector3(0, 0, 10);
        sim.Step(1f / 60);
        // A full second at 10 units per second lets the lag settle to a steady gap before it is
        // measured.
        sim.Run(1f);
        // Lagging a little behind the goal while the target runs, never ahead of it.
        var goal = target.Transform.Position + new Vector3(0, 4, -8);
        Assert.True(cam.Transform.Position.Z < goal.Z);
        Assert.True(goal.Z - cam.Transform.Position.Z < 2f);
        mover.Velocity = Vector3.Zero;
        target.Transform.Rotation = MathUtil.FromEulerDegrees(0, 90, 0); // now facing +X
        sim.Run(2f);
        // The offset turns with the target: 8 units behind a target that faces +X is 8 units
        // towards -X, while the height of 4 stays.
        var expected = target.Transform.Position + new Vector3(-8, 4, 0);
        Assert.True(Vector3.Distance(expected, cam.Transform.Position) < 0.05f);
    }

    [Theory]
    [InlineData(0.27f, 35f)]
    [InlineData(0.27f, 75f)]
    [InlineData(0.5f, 60f)]
    [InlineData(0.8f, 45f)]
    public void The_look_at_point_shows_at_its_screen_height_with_the_horizon_level(float screenY, float fov)
    {
        var (sim, cam, _, target) = Scene();
        var v = Vcam(sim, "vcam", 10, target.Transform, new Vector3(0, 20, -30), fov);
        v.LookAtOffset = new Vector3(0, 3, 0);
        v.LookAtScreenY = screenY;
        // An odd yaw, so the result cannot depend on the camera looking along a world axis. A pure
        // yaw also leaves the upright look-at offset unchanged, which is why the point can be
        // computed as position plus (0, 3, 0).
        target.Transform.Rotation = MathUtil.FromEulerDegrees(0, 130, 0);
        sim.Step(1f / 60);
        // Viewport Y grows upwards, so 0.27 puts the point in the lower part of the picture and
        // 0.8 near the top. The horizontal place stays in the middle.
        var seen = cam.WorldToViewport(target.Transform.Position + new Vector3(0, 3, 0), 16f / 9f);
        Assert.Equal(screenY, seen.Y, 3);
        Assert.Equal(0.5f, seen.X, 3);
        Assert.True(MathF.Abs(cam.Transform.Right.Y) < 1e-4f, "no roll");
    }

    [Fact]
    public void With_yaw_damping_a_turn_swings_the_camera_round_behind_along_an_arc()
    {
        var (sim, cam, _, target) = Scene();
        var v = Vcam(sim, "vcam", 10, target.Transform, new Vector3(0, 10, -30));
        v.YawDamping = 0.5f;
        sim.Step(1f / 60);
        // The offset (0, 10, -30) gives a distance of about 31.6. It is taken before the turn and
        // serves as the radius the camera must keep.
        var reach = Vector3.Distance(cam.Transform.Position, target.Transform.Position);
        target.Transform.Rotation = MathUtil.FromEulerDegrees(0, 120, 0);
        var headings = new List<float>();
        for (int i = 0; i < 120; i++)
        {
            sim.Step(1f / 60);
            // On the circle round the target at every step, never cutting across it.
            Assert.Equal(reach, Vector3.Distance(cam.Transform.Position, target.Transform.Position), 2);
            var back = target.Transform.Position - cam.Transform.Position;
            // The yaw from camera to target, 0 when the camera is behind a target facing +Z. After
            // the turn the camera ends near (-26, 10, 15), so back is (26, -10, -15) and the angle
            // is 120. Staying below 180 keeps the list free of a jump to negative angles.
            headings.Add(MathF.Atan2(back.X, back.Z) * MathUtil.Rad2Deg);
        }
        // The fourth step, about 0.07 seconds after the turn, with a yaw damping of half a second.
        Assert.True(headings[3] < 60f, "it lags behind the turn");
        Assert.True(headings.Zip(headings.Skip(1)).All(h => h.Second >= h.First - 1e-3f), "and closes it without swinging back");
        Assert.Equal(120f, headings[^1], 0);
    }

    [Fact]
    public void A_disabled_brain_leaves_the_camera_to_another_driver()
    {
        var (sim, cam, brain, target) = Scene();
        Vcam(sim, "vcam", 10, target.Transform, new Vector3(0, 5, -10));
        sim.Step(1f / 60);
        // While disabled the brain must not write to the camera, so the position set next has to
        // survive half a second of frames.
        brain.Enabled = false;
        cam.Transform.Position = new Vector3(50, 50, 50);
        sim.Run(0.5f);
        Assert.Equal(new Vector3(50, 50, 50), cam.Transform.Position);
        brain.Enabled = true;
        sim.Step(1f / 60);
        Assert.True(brain.IsBlending); // eases back from where the other driver left it
        sim.Run(1f);
        Assert.True(Vector3.Distance(new Vector3(0, 5, -10), cam.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void The_frustum_keeps_what_is_in_view_and_drops_what_is_behind_or_beyond()
    {
        // The 60 degrees are the vertical angle. At depth 10 the view reaches 5.8 up and, times 16
        // / 9, about 10.3 to the side.
        var f = new Frustum(Vector3.Zero, Quaternion.Identity, 60f, 16f / 9f, 0.3f, 100f);
        Assert.True(f.Intersects(Bounds.FromCenter(new Vector3(0, 0, 10), Vector3.One)));
        // Spans x 9.5 to 11.5 around the edge at 10.3. A box that is partly in view counts as in
        // view, so its centre alone must not decide.
        Assert.True(f.Intersects(Bounds.FromCenter(new Vector3(10.5f, 0, 10), new Vector3(2, 2, 2)))); // across the right edge
        Assert.False(f.Intersects(Bounds.FromCenter(new Vector3(0, 0, -10), Vector3.One)));
        // The near face is at 149.5, past the far plane at 100.
        Assert.False(f.Intersects(Bounds.FromCenter(new Vector3(0, 0, 150), Vector3.One)));
        Assert.False(f.Intersects(Bounds.FromCenter(new Vector3(40, 0, 10), Vector3.One)));
        Assert.False(f.Intersects(Bounds.FromCenter(new Vector3(0, 20, 10), Vector3.One)));
        // Turned to the right (+X): what was beside is now ahead.
        var turned = new Frustum(Vector3.Zero, MathUtil.FromEulerDegrees(0, 90, 0), 60f, 16f / 9f, 0.3f, 100f);
        Assert.True(turned.Intersects(Bounds.FromCenter(new Vector3(40, 0, 0), Vector3.One)));
        Assert.False(turned.Intersects(Bounds.FromCenter(new Vector3(0, 0, 10), Vector3.One)));
    }

    [Fact]
    public void World_points_map_to_the_viewport_with_plus_x_on_the_right()
    {
        var (sim, cam, _, _) = Scene();
        cam.Transform.Position = Vector3.Zero;
        var right = cam.WorldToViewport(new Vector3(2, 0, 10), 16f / 9f);
        var up = cam.WorldToViewport(new Vector3(0, 2, 10), 16f / 9f);
        Assert.True(right.X > 0.5f && Math.Abs(right.Y - 0.5f) < 1e-4f);
        Assert.True(up.Y > 0.5f);
        // Z of the result is the depth in world units, not a fraction of the view range.
        Assert.Equal(10f, right.Z, 4);
        // Found through the tag that Scene puts on the object.
        Assert.Same(cam, Camera.Main(sim));
    }
}
