/*
 * Checks how physics bodies move, change owner and get their collision shape. Scene supplies the
 * simulation, the body and box builders and the step length Dt. A test sets a Transform or a
 * PhysicsBody, steps the simulation, and compares pose or velocity with values worked out by hand.
 * Control of the pose depends on the kind of body: a dynamic body writes its pose to the
 * transform, a kinematic one is driven by it, and a pose set by a script takes effect with the
 * next step.
 */
using System.Numerics;
using Cinderwing.Engine;
using static Cinderwing.Engine.Tests.Physics.Scene;

namespace Cinderwing.Engine.Tests.Physics;

/// <summary>
/// Covers single bodies: forces, velocity, teleports, frozen rotation and repeatable results.
/// </summary>
public class BodyMotionTests
{
    /// <summary>
    /// The expected velocity is (force * 0.02 + impulse) / mass, plus one step of gravity where it
    /// is on. For the last row, 300000 * 0.02 / 3 = 2000, and the impulse takes off 3 / 3 = 1,
    /// leaving 1999.
    /// </summary>
    public static TheoryData<float, Vector3, Vector3, bool, Vector3> ForceAndImpulseCases => new()
    {
        // mass, force for the step, impulse, gravity, velocity after one 0.02 s step
        { 1f, new Vector3(10, 0, 0), Vector3.Zero, false, new Vector3(0.2f, 0, 0) },
        { 2f, new Vector3(0, 0, 100), Vector3.Zero, false, new Vector3(0, 0, 1f) },
        { 4f, Vector3.Zero, new Vector3(8, 0, 0), false, new Vector3(2f, 0, 0) },
        { 500f, Vector3.Zero, new Vector3(0, 0, -30000), false, new Vector3(0, 0, -60f) },
        { 2f, new Vector3(10, 0, 0), new Vector3(0, 4, 0), false, new Vector3(0.1f, 2f, 0) },
        { 1f, Vector3.Zero, Vector3.Zero, true, new Vector3(0, -9.81f * 0.02f, 0) },
        { 10f, new Vector3(0, 98.1f, 0), Vector3.Zero, true, Vector3.Zero }, // a force that holds its weight
        { 3f, new Vector3(300000, 0, 0), new Vector3(-3, 0, 0), false, new Vector3(1999f, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(ForceAndImpulseCases))]
    public void Velocity_after_one_step_follows_force_and_impulse_over_mass(float mass, Vector3 force, Vector3 impulse, bool gravity, Vector3 expected)
    {
        var sim = NewSim();
        var o = BodySphere(sim, "ball", new Vector3(0, 50, 0), 0.5f, gravity: gravity, mass: mass);
        var body = o.Body();
        sim.Step(Dt); // settle into the world
        // Clears any fall picked up while settling, so the gravity rows measure exactly one step.
        body.Velocity = Vector3.Zero;

        body.AddImpulse(impulse);
        Assert.Equal(impulse.X / mass, body.Velocity.X, 3); // an impulse acts at once
        Assert.Equal(impulse.Y / mass, body.Velocity.Y, 3);
        // Unlike the impulse, a force does not show until the step integrates it over Dt.
        body.AddForce(force);
        sim.Step(Dt);

        var v = body.Velocity;
        Assert.Equal(expected.X, v.X, 2);
        Assert.Equal(expected.Y, v.Y, 2);
        Assert.Equal(expected.Z, v.Z, 2);
        sim.Step(Dt);
        // the force was for that one step only
        if (!gravity) Assert.Equal(expected.X, body.Velocity.X, 2);
    }

    [Fact]
    public void Kinematic_body_ignores_force_impulse_and_gravity_and_moves_only_by_its_transform()
    {
        var sim = NewSim();
        var o = BodyBox(sim, "lift", new Vector3(0, 5, 0), Vector3.One, kinematic: true);
        var body = o.Body();
        sim.Step(Dt);
        body.AddForce(new Vector3(1000, 0, 0));
        body.AddImpulse(new Vector3(0, 1000, 0));
        sim.Step(5, Dt);
        // Exact equality is meant: a kinematic pose is not integrated, so not even rounding may
        // creep in.
        Assert.Equal(new Vector3(0, 5, 0), o.Transform.Position);
        Assert.Equal(Vector3.Zero, body.Velocity);

        o.Transform.Position = new Vector3(0, 6, 0);
        sim.Step(Dt);
        Assert.Equal(new Vector3(0, 6, 0), o.Transform.Position);
        // One metre in one step of 0.02 s is 50 m/s. The next step sees no movement, so the speed
        // drops back to zero.
        Assert.Equal(1f / Dt, body.Velocity.Y, 1); // it swept there within the step
        sim.Step(Dt);
        Assert.Equal(0f, body.Velocity.Length(), 3);
    }

    [Fact]
    public void Setting_velocity_replaces_the_whole_vector_including_the_fall()
    {
        var sim = NewSim();
        var o = BodySphere(sim, "ball", new Vector3(0, 100, 0), 0.5f);
        var body = o.Body();
        // Twenty steps of gravity give about 20 * 0.196 = 3.9 m/s downwards, well past the limit
        // checked next.
        sim.Step(20, Dt);
        Assert.True(body.Velocity.Y < -3f);

        body.Velocity = new Vector3(3, 0, 0);
        Assert.Equal(new Vector3(3, 0, 0), body.Velocity);
        sim.Step(Dt);
        Assert.Equal(3f, body.Velocity.X, 3);
        Assert.Equal(-9.81f * Dt, body.Velocity.Y, 3); // one step of gravity, not the old fall speed

        body.Velocity = new Vector3(0, 12, -1);
        sim.Step(Dt);
        // The upward speed loses one step of gravity: 12 - 0.196 = 11.804.
        Assert.Equal(12f - 9.81f * Dt, body.Velocity.Y, 3);
        Assert.Equal(-1f, body.Velocity.Z, 3);
    }

    [Fact]
    public void Dynamic_body_writes_its_pose_back_and_a_script_placement_teleports_it()
    {
        var sim = NewSim();
        var o = BodySphere(sim, "ball", new Vector3(0, 100, 0), 0.5f);
        sim.Step(10, Dt);
        var y = o.Transform.Position.Y;
        Assert.True(y < 100f);
        Assert.True(o.Body().Velocity.Y < 0);

        // If the body wrote its own pose over this one, X would come back as 0. The fall speed of
        // about 2 m/s is kept, which moves it some 4 cm in the step, inside the range below.
        o.Transform.Position = new Vector3(20, 50, 0);
        sim.Step(Dt);
        var p = o.Transform.Position;
        Assert.Equal(20f, p.X, 3);
        Assert.InRange(p.Y, 49f, 50f); // from the new place, still falling
    }

    [Fact]
    public void Frozen_rotation_keeps_a_body_upright_and_only_the_transform_turns_it()
    {
        var sim = NewSim();
        StaticBox(sim, "ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        // a box dropped on its edge would tip over
        var o = BodyBox(sim, "creature", new Vector3(0, 2, 0), new Vector3(1, 2, 1));
        var body = o.Body();
        body.FreezeRotation = true;
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        // A spin set by hand and a sideways push both try to turn the box; neither may show after
        // 60 steps.
        body.AngularVelocity = new Vector3(3, 2, 1);
        body.AddImpulse(new Vector3(2, 0, 0));
        sim.Step(60, Dt);
        // W is the cosine of half the angle, so 2 * acos(W) gives the angle back. The clamp keeps
        // rounding just past 1 from making it NaN. The angle does not tell the axis, which is why
        // the next line checks that up is still up.
        Assert.Equal(0.5f, 2 * MathF.Acos(Math.Clamp(o.Transform.Rotation.W, -1, 1)), 3);
        Assert.Equal(1f, Vector3.Dot(o.Transform.Up, Vector3.UnitY), 3);

        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.2f);
        sim.Step(10, Dt);
        Assert.Equal(1.2f, 2 * MathF.Acos(Math.Clamp(o.Transform.Rotation.W, -1, 1)), 3);
    }

    [Fact]
    public void Same_scene_gives_the_same_result_run_after_run()
    {
        // Builds a new simulation on each call, so the two runs share no state.
        static Vector3[] Run()
        {
            var sim = NewSim();
            StaticBox(sim, "ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            var list = new List<SceneObject>();
            // The boxes are 1 wide but their columns are 0.6 apart, and i / 3 is a whole-number
            // division that shifts Z after every third box: box 4 starts at (0.6, 5.4, 0.3). They
            // land off centre on one another, which gives many contacts whose solving order
            // matters.
            for (int i = 0; i < 12; i++)
                list.Add(BodyBox(sim, "b" + i, new Vector3((i % 3) * 0.6f, 1 + i * 1.1f, (i / 3) * 0.3f), Vector3.One));
            sim.Step(150, Dt);
            return list.Select(o => o.Transform.Position).ToArray();
        }
        // Compared without tolerance, so the smallest difference between the runs fails.
        Assert.Equal(Run(), Run());
    }
}

/// <summary>
/// Covers the moments when control of a pose changes hands: kinematic to dynamic, one parent to
/// another, hidden to shown, and valid to invalid.
/// </summary>
public class BodyOwnershipTests
{
    [Fact]
    public void A_kinematic_body_let_go_falls_and_keeps_the_speed_it_moved_at()
    {
        var sim = NewSim();
        var heli = BodyBox(sim, "heli", new Vector3(0, 30, 0), new Vector3(2, 1, 4), kinematic: true);
        // Moving 0.2 m per step of 0.02 s makes 10 m/s. A step after each move is what lets the
        // body pick up that speed; ten of them end at X = 2.
        for (int i = 0; i < 10; i++) { heli.Transform.Position += new Vector3(0.2f, 0, 0); sim.Step(Dt); }
        heli.Body().IsKinematic = false;
        // Half a second adds 5 m on X, for about 7, and the fall is 0.5 * 9.81 * 0.25 = 1.2 m.
        sim.Step(25, Dt);
        var p = heli.Transform.Position;
        Assert.InRange(p.X, 2f + 4f, 2f + 6f);     // went on at 10 m/s for half a second
        Assert.InRange(p.Y, 28f, 29.5f);           // and fell about 1.2 m
    }

    [Fact]
    public void Colliders_follow_their_owner_when_moved_under_another_body_or_out_of_one()
    {
        var sim = NewSim();
        var crate = BodyBox(sim, "crate", new Vector3(0, 10, 0), Vector3.One, gravity: false);
        var prop = StaticBox(sim, "prop", new Vector3(5, 10, 0), Vector3.One);
        sim.Step(Dt);
        var c = prop.Get<BoxCollider>()!;
        Assert.Null(c.AttachedBody);

        prop.Transform.SetParent(crate.Transform); // keeps its world pose
        // The attached body is looked up again after a step has taken in the new parent.
        sim.Step(Dt);
        Assert.Same(crate.Body(), c.AttachedBody);
        crate.Body().Velocity = new Vector3(0, 0, 5);
        // Ten steps at 5 m/s cover 5 * 0.2 = 1 m.
        sim.Step(10, Dt);
        Assert.Equal(1f, prop.Transform.Position.Z, 1); // carried along
        // Checks that the collider moved and not just the transform: its near face is at Z = 0.5,
        // which is 5.5 from the ray's start at -5.
        Assert.True(sim.Physics.Raycast(new Vector3(5, 10, -5), Vector3.UnitZ, out var hit, 20f));
        Assert.Same(c, hit.Collider);
        Assert.Equal(1f - 0.5f + 5f, hit.Distance, 1);

        prop.Transform.SetParent(null);
        sim.Step(Dt);
        Assert.Null(c.AttachedBody);
        var z = prop.Transform.Position.Z;
        sim.Step(10, Dt);
        // The crate is still moving, so an exact match shows that the prop no longer follows it.
        Assert.Equal(z, prop.Transform.Position.Z);
    }

    [Fact]
    public void A_pooled_body_shown_again_starts_at_rest_where_it_is_placed()
    {
        var sim = NewSim();
        var rock = BodySphere(sim, "rock", new Vector3(0, 100, 0), 0.5f);
        sim.Step(50, Dt);
        Assert.True(rock.Body().Velocity.Y < -5f);
        rock.SetActive(false);
        sim.Step(10, Dt);
        // Placed while hidden, after falling for a second. On return neither the old speed nor the
        // old place may come back.
        rock.Transform.Position = new Vector3(3, 80, 0);
        rock.SetActive(true);
        sim.Step(2, Dt); // the step it rejoins in, and one step of falling
        Assert.Equal(-9.81f * Dt, rock.Body().Velocity.Y, 3);
        Assert.Equal(3f, rock.Transform.Position.X, 3);
        Assert.InRange(rock.Transform.Position.Y, 79.9f, 80f);
    }

    [Fact]
    public void A_pose_that_is_not_a_number_is_ignored_with_a_log_line_and_the_world_goes_on()
    {
        var sim = NewSim();
        StaticBox(sim, "ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var a = BodyBox(sim, "a", new Vector3(0, 2, 0), Vector3.One);
        var b = BodyBox(sim, "b", new Vector3(3, 2, 0), Vector3.One);
        sim.Step(5, Dt);
        a.Transform.Position = new Vector3(float.NaN, 0, 0);
        // Long enough for b to fall 1.5 m and rest with its centre half a metre above the ground,
        // which takes a little over half a second.
        sim.Step(60, Dt);
        Assert.True(sim.Log.Contains("non-finite"));
        Assert.InRange(b.Transform.Position.Y, 0.45f, 0.55f); // landed as usual
        Assert.False(float.IsNaN(b.Body().Velocity.Y));
        // A finite pose brings the body back into play, so the bad one must not have spoiled its
        // state for good.
        a.Transform.Position = new Vector3(-3, 2, 0);
        sim.Step(60, Dt);
        Assert.InRange(a.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Switching_motion_starts_from_where_the_transform_was_put()
    {
        var sim = NewSim();
        var creature = BodyBox(sim, "creature", new Vector3(0, 10, 0), Vector3.One, kinematic: true, gravity: false);
        sim.Step(5, Dt);
        // No step runs between the placement and the switch. Read as movement, 40 m in one step
        // would be 2000 m/s and would throw the creature away once it is dynamic.
        creature.Transform.Position = new Vector3(40, 10, 0); // placed at a spawn point
        creature.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        creature.Body().IsKinematic = false;                  // and let go in the same frame
        sim.Step(3, Dt);
        Assert.Equal(40f, creature.Transform.Position.X, 2);
        Assert.Equal(1f, 2 * MathF.Acos(Math.Clamp(creature.Transform.Rotation.W, -1, 1)), 2);

        creature.Transform.Position = new Vector3(-40, 10, 0);
        creature.Body().IsKinematic = true;
        sim.Step(3, Dt);
        Assert.Equal(-40f, creature.Transform.Position.X, 2);
        Assert.Equal(0f, creature.Body().Velocity.Length(), 2); // jumped there, not swept at 4000 m/s
    }
}

/// <summary>
/// Looks at the internal shape of a collider, since a needless wrapper would not change any motion
/// and so would not be noticed elsewhere.
/// </summary>
public class BodyShapeTests
{
    // A collider at its body's origin is the plain shape (the narrow phase and the trigger pass
    // have fast paths for it); one set off or turned is wrapped with its offset. Far from the
    // origin and turned, the rounding of the pose must not count as an offset.
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, false)]
    [InlineData(612.3f, 1.1f, -407.9f, 0f, 37f, false)]
    [InlineData(5f, 0f, 5f, 0.5f, 0f, true)]
    [InlineData(-300.7f, 0f, 250.1f, 0.25f, 90f, true)]
    public void A_collider_is_wrapped_with_an_offset_only_when_it_has_one(float x, float y, float z, float centreZ, float yaw, bool wrapped)
    {
        var sim = Scene.NewSim();
        var o = sim.CreateObject("car", new Vector3(x, y, z), MathUtil.FromEulerDegrees(0, yaw, 0));
        var body = o.Add<PhysicsBody>();
        body.IsKinematic = true;
        var c = o.Add<BoxCollider>();
        c.Size = new Vector3(2, 1.5f, 4);
        c.Center = new Vector3(0, 0, centreZ);
        // The shape is read after a step, once the body and its collider have joined the world.
        sim.Step(Scene.Dt);
        Assert.Equal(wrapped, c._shape is ColliderShape);
        Assert.NotNull(c._shape);
    }
}
