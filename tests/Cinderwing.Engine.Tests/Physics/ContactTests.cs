/*
 * Runs small simulated scenes and checks which contact callbacks reach which objects, and when. A
 * test builds its objects with the Scene helpers, advances time in steps of Dt, then reads the
 * ContactLog on the objects it cares about. Log entries are "enter:", "exit:" or "hit:" followed
 * by the other object's name, in order of arrival. Logs are never cleared, so a later assertion
 * repeats the earlier entries and also proves that nothing extra came in between. Sizes are full
 * edge lengths: a box 2 wide centred on 5 runs from 4 to 6.
 */
using System.Numerics;
using Cinderwing.Engine;
using static Cinderwing.Engine.Tests.Physics.Scene;

namespace Cinderwing.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void Dynamic_body_falling_through_a_trigger_enters_once_and_exits_once()
    {
        var sim = NewSim();
        // The zone spans Y 4 to 6, so a ball of radius 0.5 starts to overlap at Y 6.5 and is clear
        // again at 3.5. The final check below 3 therefore proves it went right through.
        var zone = StaticBox(sim, "zone", new Vector3(0, 5, 0), new Vector3(4, 2, 4), trigger: true);
        var ball = BodySphere(sim, "ball", new Vector3(0, 9, 0), 0.5f);
        sim.Step(120, Dt);

        Assert.Equal(new[] { "enter:ball", "exit:ball" }, zone.Log().Events);
        Assert.Equal(new[] { "enter:zone", "exit:zone" }, ball.Log().Events);
        Assert.True(ball.Transform.Position.Y < 3f); // a trigger never holds anything up
    }

    [Fact]
    public void Kinematic_trigger_against_a_static_box_reports_once_even_while_it_rests_there()
    {
        var sim = NewSim();
        var wall = StaticBox(sim, "wall", new Vector3(5, 0, 0), new Vector3(2, 2, 2));
        // The bite is the trigger and also the one with a body. The wall is solid and has none,
        // yet both sides are expected to hear the enter.
        var bite = BodyBox(sim, "bite", Vector3.Zero, Vector3.One, kinematic: true, trigger: true);
        sim.Step(5, Dt);
        Assert.Empty(bite.Log().Events);

        // The wall begins at X 4 and the bite reaches 0.5 ahead of its centre, so the faces meet
        // at X 3.5 and later moves overlap. Ten moves of 0.5 end at X 5, in the middle of the
        // wall, so several steps overlap but just one enter may be logged.
        for (int i = 0; i < 10; i++) { bite.Transform.Position += new Vector3(0.5f, 0, 0); sim.Step(Dt); }
        Assert.Equal(new[] { "enter:wall" }, bite.Log().Events);
        Assert.Equal(new[] { "enter:bite" }, wall.Log().Events);

        sim.Step(150, Dt); // long enough for the body to fall asleep
        Assert.True(bite.Body().IsSleeping);
        Assert.Equal(new[] { "enter:wall" }, bite.Log().Events);

        // This jump happens while the body sleeps. One step must be enough to notice the new
        // position and report the exit.
        bite.Transform.Position = new Vector3(0, 0, 0);
        sim.Step(Dt);
        Assert.Equal(new[] { "enter:wall", "exit:wall" }, bite.Log().Events);
    }

    [Theory]
    [InlineData("component")]
    [InlineData("object")]
    public void Trigger_switched_on_while_overlapping_reports_an_enter_on_the_next_step(string how)
    {
        var sim = NewSim();
        var target = StaticBox(sim, "target", new Vector3(0, 0, 1), new Vector3(2, 2, 2));
        var creature = BodyBox(sim, "creature", new Vector3(0, 0, -3), Vector3.One, kinematic: true);
        // The jaw is 3 ahead of a creature at Z -3, so it sits at world Z 0. Its sphere of radius
        // 0.5 reaches into the target, which spans Z 0 to 2, while the creature's own box ends at
        // Z -2.5 and stays clear. Nothing moves in this test, so an enter can come from the switch
        // alone.
        var jaw = creature.CreateChild("jaw", new Vector3(0, 0, 3));
        var hit = jaw.Add<SphereCollider>();
        hit.IsTrigger = true;
        hit.Radius = 0.5f;
        // Both ways of turning the trigger off must behave alike: disabling the collider itself,
        // or deactivating the object that carries it.
        void Switch(bool on)
        {
            if (how == "component") hit.Enabled = on;
            else jaw.SetActive(on);
        }
        // It is switched off before the first step, otherwise that step would already log an enter
        // and spoil the counts per round.
        Switch(false);
        sim.Step(10, Dt);
        Assert.Empty(target.Log().Events);

        for (int round = 1; round <= 3; round++)
        {
            Switch(true);
            sim.Step(Dt);
            Assert.Equal(round, target.Log().Count("enter:jaw"));
            sim.Step(5, Dt);
            Assert.Equal(round, target.Log().Count("enter:jaw")); // once per switch-on, not per step
            Switch(false);
            // These steps with the trigger off let the old pair be forgotten. If it survived, the
            // next switch-on would count as a continued overlap and give no new enter.
            sim.Step(3, Dt);
        }
        Assert.Equal(0, target.Log().Count("exit:jaw")); // switched off, not moved out
        // The pair has to be dropped as well as kept silent, because a leftover pair would still
        // be counted here.
        Assert.Equal(0, sim.Physics.TriggerPairCount);
    }

    [Fact]
    public void Two_static_colliders_never_report()
    {
        var sim = NewSim();
        // All three boxes overlap one another, which covers trigger against solid and trigger
        // against trigger. Without a PhysicsBody on either side, none of these pairs may report.
        var a = StaticBox(sim, "a", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var b = StaticBox(sim, "b", new Vector3(0.5f, 0, 0), new Vector3(2, 2, 2));
        var c = StaticBox(sim, "c", new Vector3(0, 0.5f, 0), new Vector3(2, 2, 2), trigger: true);
        sim.Step(30, Dt);
        b.Transform.Position = new Vector3(0.2f, 0.1f, 0); // moving a static one does not make it a body
        sim.Step(30, Dt);
        Assert.Empty(a.Log().Events);
        Assert.Empty(b.Log().Events);
        Assert.Empty(c.Log().Events);
    }

    [Fact]
    public void Dynamic_box_dropped_on_a_static_box_reports_one_collision_enter_with_the_other_object()
    {
        var sim = NewSim();
        var ground = StaticBox(sim, "ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        // The crate's underside starts at Y 2.5 and the ground's top is at Y 0, so it has a real
        // fall before the hit. At rest its centre is half its height up, at 0.5, which the last
        // assertion allows to vary by 0.05.
        var crate = BodyBox(sim, "crate", new Vector3(0, 3, 0), Vector3.One);
        sim.Step(150, Dt); // falls, lands, settles, sleeps

        Assert.Equal(new[] { "hit:ground" }, crate.Log().Events);
        Assert.Equal(new[] { "hit:crate" }, ground.Log().Events);
        // Single throws unless there is exactly one collision, so it also guards the count before
        // the details are read.
        var hit = crate.Log().Collisions.Single();
        Assert.Same(ground.Get<BoxCollider>(), hit.Collider);
        Assert.Same(ground, hit.Object);
        // The ground has a collider but no PhysicsBody, so the collision names a collider and an
        // object while its body is null.
        Assert.Null(hit.Body);
        Assert.InRange(hit.Point.Y, -0.1f, 0.1f); // on the ground's top face
        Assert.InRange(MathF.Abs(hit.Point.X), 0f, 0.6f);
        Assert.True(hit.Normal.Y > 0.9f, $"normal {hit.Normal}"); // from the ground toward the crate
        Assert.True(hit.RelativeVelocity.Y < -5f); // it was falling onto it
        Assert.Same(crate.Get<BoxCollider>(), ground.Log().Collisions.Single().Collider);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Kinematic_and_static_solids_never_report_a_collision()
    {
        var sim = NewSim();
        var wall = StaticBox(sim, "wall", new Vector3(2, 0, 0), new Vector3(2, 2, 2));
        var car = BodyBox(sim, "car", Vector3.Zero, Vector3.One, kinematic: true);
        // The car's front starts at X 0.5 and the wall at X 1, so the second move already
        // overlaps. The tenth leaves the car at X 3, still partly inside. Kinematic against static
        // stays silent even when deep in contact.
        for (int i = 0; i < 10; i++) { car.Transform.Position += new Vector3(0.3f, 0, 0); sim.Step(Dt); }
        Assert.Empty(car.Log().Events);
        Assert.Empty(wall.Log().Events);
    }

    [Fact]
    public void A_child_collider_reports_to_its_own_object_and_to_the_body_on_the_ancestor()
    {
        var sim = NewSim();
        var target = StaticBox(sim, "target", new Vector3(0, 0, 4), new Vector3(2, 2, 2));
        var root = BodyBox(sim, "creature", Vector3.Zero, Vector3.One, kinematic: true);
        // The offsets add up: the neck is at Z 1 and the head at Z 2, while the target's near face
        // is at Z 3. The body sits on the root, two levels above the collider.
        var neck = root.CreateChild("neck", new Vector3(0, 0, 1));
        var head = neck.CreateChild("head", new Vector3(0, 0, 1));
        var bite = head.Add<SphereCollider>();
        bite.IsTrigger = true;
        // CreateChild adds no log, so the head and neck get theirs here. The root already has one
        // from BodyBox.
        head.Add<ContactLog>();
        neck.Add<ContactLog>();
        sim.Step(Dt);
        // The collider finds its body by looking up through its ancestors, past the neck, which
        // has none.
        Assert.Same(root.Body(), bite.AttachedBody);

        // The head moves to Z 3.2, inside the target, while the root's own box ends at Z 1.7. The
        // enter in the root's log can therefore come from the child collider alone.
        root.Transform.Position = new Vector3(0, 0, 1.2f);
        sim.Step(Dt);
        Assert.Equal(new[] { "enter:target" }, head.Log().Events);
        Assert.Equal(new[] { "enter:target" }, root.Log().Events);
        Assert.Empty(neck.Log().Events); // in between, neither the collider's object nor the body's
        // The target hears the name of the object that holds the collider, not that of the body's
        // object.
        Assert.Equal(new[] { "enter:head" }, target.Log().Events);
        Assert.Same(bite, target.Log().Others.Single());
    }

    [Fact]
    public void Sleeping_never_hides_a_trigger_enter()
    {
        var sim = NewSim();
        StaticBox(sim, "ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var crate = BodyBox(sim, "crate", new Vector3(0, 0.5f, 0), Vector3.One);
        sim.Step(150, Dt);
        Assert.True(crate.Body().IsSleeping);

        // The new trigger encloses the sleeping crate and also dips 0.5 into the ground. Just the
        // crate is reported, since the pickup and the ground are both static.
        var pickup = StaticBox(sim, "pickup", new Vector3(0, 0.5f, 0), new Vector3(2, 2, 2), trigger: true);
        sim.Step(Dt);
        Assert.Equal(new[] { "enter:crate" }, pickup.Log().Events);

        sim.Step(150, Dt);
        Assert.True(crate.Body().IsSleeping, $"v={crate.Body().Velocity} p={crate.Transform.Position}");
        var sweep = BodyBox(sim, "sweep", new Vector3(-5, 0.5f, 0), new Vector3(1, 1, 1), kinematic: true, trigger: true);
        for (int i = 0; i < 10; i++) { sweep.Transform.Position += new Vector3(0.5f, 0, 0); sim.Step(Dt); }
        // The sweep ends at X 0, on top of the crate and inside the pickup. Its underside is level
        // with the ground's top, so the test counts the two names that matter instead of comparing
        // the whole log. Hearing the pickup shows that two triggers report to each other when one
        // has a body.
        Assert.Equal(1, sweep.Log().Count("enter:crate"));
        Assert.Equal(1, sweep.Log().Count("enter:pickup"));
    }

    [Fact]
    public void A_removed_body_leaves_no_contacts_behind()
    {
        var sim = NewSim();
        var ground = StaticBox(sim, "ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var zone = StaticBox(sim, "zone", new Vector3(0, 1, 0), new Vector3(3, 3, 3), trigger: true);
        var crate = BodyBox(sim, "crate", new Vector3(0, 2, 0), Vector3.One);
        sim.Step(60, Dt);
        Assert.Equal(new[] { "enter:crate" }, zone.Log().Events);
        // The zone also overlaps the ground, but that static pair is not counted. The one pair is
        // the crate in the zone.
        Assert.Equal(1, sim.Physics.TriggerPairCount);

        sim.Remove(crate);
        sim.Step(60, Dt);
        Assert.Equal(new[] { "enter:crate" }, zone.Log().Events); // no exit from a body that is gone
        Assert.Equal(new[] { "hit:crate" }, ground.Log().Events);
        Assert.Equal(0, sim.Physics.TriggerPairCount);
        Assert.Equal(0, sim.Physics.BodyCount);
        // The probe reaches down to Y 0.3, above the ground, and leaves out triggers such as the
        // zone. A collider left behind by the crate is all it could find.
        Assert.Empty(sim.Physics.OverlapSphere(new Vector3(0, 0.5f, 0), 0.2f, includeTriggers: false));

        // A second crate in the same place must be treated as new. Stale contact state from the
        // first could swallow its enter or its hit.
        var again = BodyBox(sim, "crate2", new Vector3(0, 2, 0), Vector3.One);
        sim.Step(60, Dt);
        Assert.Equal(new[] { "enter:crate", "enter:crate2" }, zone.Log().Events);
        Assert.Equal(new[] { "hit:crate", "hit:crate2" }, ground.Log().Events);
        Assert.False(sim.Log.Contains("failed"));
    }

    [Fact]
    public void Removing_only_the_body_component_leaves_its_colliders_static()
    {
        var sim = NewSim();
        var crate = BodyBox(sim, "crate", new Vector3(0, 10, 0), Vector3.One);
        sim.Step(10, Dt);
        sim.Remove(crate.Body());
        // One step is run after the removal before the height is read. From then on the height
        // must match exactly, since a static collider is not moved by gravity.
        sim.Step(Dt);
        var y = crate.Transform.Position.Y;
        sim.Step(30, Dt);
        Assert.Equal(y, crate.Transform.Position.Y);
        Assert.Null(crate.Get<BoxCollider>()!.AttachedBody);
        // The collider must survive the loss of its body and still be found where the crate
        // stopped.
        Assert.Single(sim.Physics.OverlapSphere(crate.Transform.Position, 0.1f));
    }

    [Fact]
    public void Ignored_layer_pairs_neither_collide_nor_trigger()
    {
        var sim = NewSim();
        sim.Physics.Layers.IgnoreCollision(8, 9);
        StaticBox(sim, "ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), layer: 9);
        var zone = StaticBox(sim, "zone", new Vector3(0, 2, 0), new Vector3(3, 1, 3), trigger: true, layer: 9);
        var ghost = BodySphere(sim, "ghost", new Vector3(0, 4, 0), 0.5f);
        // BodySphere takes no layer, so it is set afterwards, but before the first step. Otherwise
        // the ball would be simulated on another layer first.
        ghost.Layer = 8;
        sim.Step(60, Dt);
        Assert.Empty(ghost.Log().Events);
        Assert.Empty(zone.Log().Events);
        // The ground's underside is at Y -1, so a centre below that means the ball is past it and
        // not resting on top.
        Assert.True(ghost.Transform.Position.Y < -1f); // fell through the ground
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_the_others_still_hear()
    {
        var sim = NewSim();
        var zone = StaticBox(sim, "zone", new Vector3(0, 0, 0), new Vector3(2, 2, 2), trigger: true);
        // The log stores its entry before it calls OnEnter, so the exception leaves the callback
        // after the zone has recorded the event. The bite must still be told, and the message must
        // end up in the simulation's log.
        zone.Log().OnEnter = _ => throw new InvalidOperationException("boom");
        var bite = BodyBox(sim, "bite", new Vector3(0, 0, 0), Vector3.One, kinematic: true);
        sim.Step(Dt);
        Assert.Equal(new[] { "enter:zone" }, bite.Log().Events);
        Assert.True(sim.Log.Contains("boom"));
    }

    [Fact]
    public void Moving_a_static_box_away_from_a_sleeping_trigger_reports_the_exit()
    {
        var sim = NewSim();
        var wall = StaticBox(sim, "wall", new Vector3(0.5f, 0, 0), new Vector3(2, 2, 2));
        var bite = BodyBox(sim, "bite", Vector3.Zero, Vector3.One, kinematic: true, trigger: true);
        sim.Step(150, Dt);
        Assert.True(bite.Body().IsSleeping);
        Assert.Equal(new[] { "enter:wall" }, bite.Log().Events);

        // The sleeping body does not move here; the static box does. The pair must be tested again
        // even so, both when the wall leaves and when it comes back.
        wall.Transform.Position = new Vector3(30, 0, 0);
        sim.Step(Dt);
        Assert.Equal(new[] { "enter:wall", "exit:wall" }, bite.Log().Events);
        wall.Transform.Position = new Vector3(0, 0.5f, 0);
        sim.Step(Dt);
        Assert.Equal(new[] { "enter:wall", "exit:wall", "enter:wall" }, bite.Log().Events);
    }

    [Fact]
    public void Turning_a_solid_into_a_trigger_while_touching_reports_an_enter()
    {
        var sim = NewSim();
        var block = StaticBox(sim, "block", new Vector3(0, 0, 0), new Vector3(2, 2, 2));
        // The car spans X 0.5 to 1.5 and the block ends at X 1, so they overlap from the start,
        // silently because both are solid and neither is dynamic.
        var car = BodyBox(sim, "car", new Vector3(1, 0, 0), Vector3.One, kinematic: true);
        sim.Step(10, Dt);
        Assert.Empty(car.Log().Events);
        block.Get<BoxCollider>()!.IsTrigger = true;
        sim.Step(Dt);
        Assert.Equal(new[] { "enter:block" }, car.Log().Events);
        // Turning the trigger back into a solid reports an exit, unlike disabling a trigger, which
        // ends the pair without one.
        block.Get<BoxCollider>()!.IsTrigger = false;
        sim.Step(5, Dt);
        Assert.Equal(new[] { "enter:block", "exit:block" }, car.Log().Events);
    }
}

/// <summary>
/// Covers a kinematic body that has stood still for a long time. Changes that reach it indirectly,
/// through a parent or a new collider size, must still update its contacts and queries.
/// </summary>
public class ParkedBodyTests
{
    [Fact]
    public void A_parked_kinematic_prop_follows_a_moved_ancestor_and_its_own_script_moves()
    {
        var sim = NewSim();
        var zone = StaticBox(sim, "zone", new Vector3(20, 0, 0), new Vector3(2, 2, 2), trigger: true);
        // The street is a bare object with no collider or body, so moving it affects physics
        // through its child alone.
        var street = sim.CreateObject("street");
        var car = BodyBox(sim, "car", Vector3.Zero, Vector3.One, kinematic: true);
        car.Transform.SetParent(street.Transform);
        sim.Step(120, Dt); // long parked
        Assert.Empty(zone.Log().Events);

        street.Transform.Position = new Vector3(20, 0, 0); // the whole street moves: the car with it
        sim.Step(Dt);
        Assert.Equal(new[] { "enter:car" }, zone.Log().Events);
        // The ray drops onto the car's new place. Triggers are left out because the zone is there
        // too and is taller, so it would be hit first.
        Assert.True(sim.Physics.Raycast(new Vector3(20, 5, 0), -Vector3.UnitY, out var hit, 10f, includeTriggers: false));
        Assert.Same(car, hit.Object);

        sim.Step(120, Dt);
        // The street is at X 20, so a local X of -20 puts the car back at world X 0, outside the
        // zone's 19 to 21.
        car.Transform.LocalPosition = new Vector3(-20, 0, 0);
        sim.Step(Dt);
        Assert.Equal(new[] { "enter:car", "exit:car" }, zone.Log().Events);

        // Centred on world X 0, a length of 50 reaches from -25 to 25 and so covers the zone
        // without any move.
        car.Get<BoxCollider>()!.Size = new Vector3(50, 1, 1); // refitted while parked
        sim.Step(Dt);
        Assert.Equal(new[] { "enter:car", "exit:car", "enter:car" }, zone.Log().Events);
    }
}

/// <summary>
/// Covers dynamic bodies: how they hit each other, how collision detection is turned off, and how
/// drag slows them.
/// </summary>
public class SolidContactTests
{
    [Fact]
    public void Two_dynamic_bodies_meeting_each_hear_one_collision_enter()
    {
        var sim = NewSim();
        // The facing sides are 5 apart and close at 10 per second, so they meet after about 0.5 s,
        // or 25 of the 60 steps. With gravity off they stay level and hit face to face.
        var a = BodyBox(sim, "a", new Vector3(-3, 5, 0), Vector3.One, gravity: false);
        var b = BodyBox(sim, "b", new Vector3(3, 5, 0), Vector3.One, gravity: false);
        sim.Step(Dt);
        a.Body().Velocity = new Vector3(5, 0, 0);
        b.Body().Velocity = new Vector3(-5, 0, 0);
        sim.Step(60, Dt);
        Assert.Equal(new[] { "hit:b" }, a.Log().Events);
        Assert.Equal(new[] { "hit:a" }, b.Log().Events);
        var hitA = a.Log().Collisions.Single();
        Assert.Same(b.Body(), hitA.Body);
        Assert.True(hitA.Normal.X < -0.9f); // from b toward a
        // The velocity is the listener's own minus the other's: 5 - (-5) = 10 before the impact.
        // The bound of 5 rules out a value taken from one body alone.
        Assert.True(hitA.RelativeVelocity.X > 5f);
        Assert.True(a.Transform.Position.X < b.Transform.Position.X); // they did not pass through each other
    }

    [Fact]
    public void A_body_that_detects_no_collisions_passes_through_and_reports_nothing()
    {
        var sim = NewSim();
        var ground = StaticBox(sim, "ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var zone = StaticBox(sim, "zone", new Vector3(0, 3, 0), new Vector3(4, 1, 4), trigger: true);
        var ghost = BodyBox(sim, "ghost", new Vector3(0, 6, 0), Vector3.One);
        ghost.Body().DetectCollisions = false;
        sim.Step(80, Dt);
        Assert.Empty(ghost.Log().Events);
        Assert.Empty(ground.Log().Events);
        Assert.Empty(zone.Log().Events);
        // With its centre below -2 the box has its top under -1.5, clear of the ground's underside
        // at -1. It has passed both the zone and the ground.
        Assert.True(ghost.Transform.Position.Y < -2f);
    }

    [Fact]
    public void Drag_takes_its_share_of_the_velocity_each_step()
    {
        var sim = NewSim();
        var o = BodySphere(sim, "ball", new Vector3(0, 50, 0), 0.5f, gravity: false);
        var body = o.Body();
        body.Drag = 5f;
        sim.Step(Dt);
        body.Velocity = new Vector3(10, 0, 0);
        sim.Step(Dt);
        // Drag takes a linear share: 1 - 5 * 0.02 = 0.9, so 10 becomes 9 and then 8.1. Exponential
        // decay would give about 9.05 after one step and fail at three decimals.
        Assert.Equal(10f * (1f - 5f * Dt), body.Velocity.X, 3);
        sim.Step(Dt);
        Assert.Equal(10f * (1f - 5f * Dt) * (1f - 5f * Dt), body.Velocity.X, 3);
    }
}
