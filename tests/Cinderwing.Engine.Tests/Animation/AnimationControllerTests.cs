/*
 * Tests the animation controller by running small state graphs on a simulated creature and
 * checking the current state, the posed parts and the calls that reach a recording component.
 * Build makes the creature, controller and recorder, and most tests pass it a graph of their own
 * or the shared one from AttackGraph. Parameters are set between steps and acted on when the
 * simulation next steps. Frame lengths and clip lengths are chosen together, so changing one
 * usually means working out the expected counts and times again.
 */
using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Engine.Tests.Animation;

public class AnimationControllerTests
{
    /// <summary>Records the events and state hooks a controller calls on its object.</summary>
    private sealed class Receiver : Component
    {
        public readonly List<string> Calls = new();
        public readonly List<float> Times = new();
        public AnimationController? Controller;
        /// <summary>
        /// Private, unlike the other handlers, so the tests also show that an event can reach a
        /// private method by name. It alone records the time, which the once-per-pass test compares
        /// with the event's place in the clip.
        /// </summary>
        private void Stomp() { Calls.Add("Stomp"); Times.Add(Time.Time); }
        public void Roar() => Calls.Add("Roar");
        public void Amount(float v) => Calls.Add($"Amount:{v}");
        /// <summary>
        /// A state hook passes true on entering and false on leaving, and both land in Calls in the
        /// order they came.
        /// </summary>
        public void Attacking(bool on) => Calls.Add($"Attacking:{on}");
        /// <summary>
        /// Throws before recording anything, so a call to it shows up in the log and not in Calls.
        /// </summary>
        public void Boom() => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// The part names are what clip tracks refer to: Creature holds Body, which holds LegL and
    /// Neck, and Neck holds Head. The recorder sits on the same object as the controller, where
    /// events and hooks look for their methods.
    /// </summary>
    private static (Simulation sim, SceneObject model, AnimationController anim, Receiver rec) Build(AnimatorGraph graph)
    {
        var sim = new Simulation(new SimulationOptions { Seed = 1 });
        SceneObject model;
        AnimationController anim;
        Receiver rec;
        using (sim.BeginBuild())
        {
            model = sim.CreateObject("Creature");
            var body = model.CreateChild("Body");
            body.CreateChild("Neck").CreateChild("Head");
            body.CreateChild("LegL");
            anim = model.Add<AnimationController>();
            anim.Graph = graph;
            rec = model.Add<Receiver>();
            rec.Controller = anim;
        }
        return (sim, model, anim, rec);
    }

    /// <summary>
    /// Idle goes to Attack only when FootAttack and Ready both hold, and Ready starts true. Attack
    /// returns by itself after one full pass, 0.5 s by default, and the same blend length serves
    /// both directions.
    /// </summary>
    private static AnimatorGraph AttackGraph(float attackLength = 0.5f, float blend = 0f)
    {
        var g = new AnimatorGraph().AddTrigger("FootAttack").AddBool("Ready", true);
        var idle = g.AddState("Idle", new AnimationClip("Idle", 1f, loop: true));
        var attack = g.AddState("Attack", new AnimationClip("Attack", attackLength).Event(0.1f, "Stomp"));
        attack.Hook("Attacking");
        idle.To(attack, blend).If("FootAttack").If("Ready");
        attack.To(idle, blend).AfterExitTime(1f);
        return g;
    }

    [Fact]
    public void A_trigger_set_twice_before_its_transition_fires_it_once_and_is_used_up()
    {
        var (sim, _, anim, rec) = Build(AttackGraph());
        sim.Step(1f / 60);
        anim.SetTrigger("FootAttack");
        anim.SetTrigger("FootAttack");
        sim.Step(1f / 60);
        Assert.Equal("Attack", anim.CurrentStateName);
        Assert.False(anim.IsTriggerSet("FootAttack"));
        // Two seconds leave room for several half-second attacks, so a second stored trigger would
        // show up as a second Stomp.
        sim.Run(2f);
        Assert.Equal("Idle", anim.CurrentStateName);
        Assert.Equal(1, rec.Calls.Count(c => c == "Attacking:True"));
        Assert.Equal(1, rec.Calls.Count(c => c == "Stomp"));
    }

    [Fact]
    public void A_trigger_stays_set_until_a_transition_can_use_it()
    {
        var (sim, _, anim, _) = Build(AttackGraph());
        anim.SetBool("Ready", false);
        anim.SetTrigger("FootAttack");
        sim.Run(1f);
        Assert.Equal("Idle", anim.CurrentStateName);
        Assert.True(anim.IsTriggerSet("FootAttack"));
        anim.SetBool("Ready", true);
        sim.Step(1f / 60);
        Assert.Equal("Attack", anim.CurrentStateName);
        Assert.False(anim.IsTriggerSet("FootAttack"));
        // The trigger is already used up, so this reset changes nothing; the attack ends after its
        // half second and Idle must then last.
        anim.ResetTrigger("FootAttack");
        sim.Run(1f);
        Assert.Equal("Idle", anim.CurrentStateName);
    }

    [Theory]
    [InlineData(1f / 60)]
    [InlineData(1f / 7)]
    [InlineData(0.1f)]
    [InlineData(0.25f)]
    public void Exit_time_transitions_land_at_the_same_moment_at_any_frame_rate(float dt)
    {
        var g = new AnimatorGraph();
        var a = g.AddState("A", new AnimationClip("A", 1f));
        var b = g.AddState("B", new AnimationClip("B", 0.5f, loop: true));
        var c = g.AddState("C", new AnimationClip("C", 4f));
        // Exit time counts passes of the clip, not seconds: 1 means one pass of A, and 2 below
        // means two passes of B.
        a.To(b, 0f).AfterExitTime(1f);
        b.To(c, 0f).AfterExitTime(2f); // two passes of B
        var (sim, _, anim, _) = Build(g);
        var frames = (int)MathF.Round(2.5f / dt);
        sim.Step(frames, dt);
        // Worked out from whole frames, since 2.5 s is not a multiple of every dt. With dt 0.25,
        // ten frames give 2.5 s and C must have run 0.5 s, so time left over in a frame has to
        // carry into the next state.
        var elapsed = frames * dt;
        Assert.Equal("C", anim.CurrentStateName);
        // A takes 1 s, B two passes of 0.5 s: whatever the frame length, C has run the rest.
        Assert.Equal(elapsed - 2f, anim.StateTime, 3);
    }

    [Theory]
    [InlineData(1f / 60)]
    [InlineData(0.3f)]   // frames jump over the event's time
    [InlineData(0.333f)] // longest frame the clock allows
    public void A_clip_event_fires_exactly_once_per_pass(float dt)
    {
        var g = new AnimatorGraph();
        g.AddState("Walk", new AnimationClip("Walk", 1f, loop: true).Event(0.5f, "Stomp").Event(0f, "Roar"));
        var (sim, _, _, rec) = Build(g);
        // Rounding up ends each row a little after 3.2 s at most: 0.3 gives 11 frames, or 3.3 s.
        // The run must end after 3 s and before 3.5 s for the counts below to hold.
        var frames = (int)MathF.Ceiling(3.2f / dt);
        sim.Step(frames, dt);
        // Passes begin at 0, 1, 2 and 3 s; the stomp comes at 0.5, 1.5 and 2.5 s.
        Assert.Equal(3, rec.Calls.Count(c => c == "Stomp"));
        // Roar sits at time 0, so it must fire on the very first frame as well as each time the
        // loop wraps.
        Assert.Equal(4, rec.Calls.Count(c => c == "Roar"));
        for (int i = 0; i < rec.Times.Count; i++)
        {
            // An event is noticed by the frame that passes it, so it may come up to one dt late
            // but not early; the last term allows for rounding.
            Assert.InRange(rec.Times[i], 0.5f + i, 0.5f + i + dt + 1e-4f);
        }
    }

    [Fact]
    public void A_one_shot_clip_fires_its_events_once_even_when_held_at_its_end()
    {
        var g = new AnimatorGraph();
        // The events are added out of time order but must fire in time order. One lies exactly at
        // the clip's end, which the three steps to 0.999 s stop just short of.
        g.AddState("Roar", new AnimationClip("Roar", 1f).Event(0.8f, "Stomp").Event(1f, "Roar").Event(0.2f, "Amount", 2.5f));
        var (sim, _, anim, rec) = Build(g);
        sim.Step(0.333f);
        sim.Step(0.333f);
        sim.Step(0.333f);
        sim.Run(3f);
        Assert.Equal(new[] { "Amount:2.5", "Stomp", "Roar" }, rec.Calls);
        Assert.Equal("Roar", anim.CurrentStateName);
    }

    [Fact]
    public void State_hooks_are_told_on_entering_and_on_leaving_after_the_blend()
    {
        var (sim, _, anim, rec) = Build(AttackGraph(attackLength: 0.5f, blend: 0.2f));
        sim.Step(1f / 60);
        anim.SetTrigger("FootAttack");
        sim.Step(1f / 60);
        Assert.Equal(new[] { "Attacking:True" }, rec.Calls.Where(c => c.StartsWith("Attacking")));
        Assert.True(anim.IsInTransition);
        // The attack ends at 0.5 s, then the blend back to idle takes 0.2 s.
        sim.Run(0.55f);
        Assert.Equal("Idle", anim.CurrentStateName);
        // The current state is already Idle while the blend still runs, so leaving is reported
        // only when the blend ends, about 0.7 s after the attack began.
        Assert.DoesNotContain("Attacking:False", rec.Calls);
        sim.Run(0.25f);
        Assert.Equal(new[] { "Attacking:True", "Attacking:False" }, rec.Calls.Where(c => c.StartsWith("Attacking")));
    }

    [Fact]
    public void A_float_parameter_scales_the_state_speed()
    {
        // The leg turns steadily from 0 to 90 degrees in one second, so its angle shows the clip
        // time: 22.5 degrees means 0.25 s.
        var clip = new AnimationClip("Walk", 1f, loop: true)
            .Rotate("LegL", (0f, Vector3.Zero), (1f, new Vector3(90, 0, 0)))
            .Event(0.5f, "Stomp");
        var g = new AnimatorGraph().AddFloat("WalkMultiplier", 1f);
        g.AddState("Walk", clip, speedParameter: "WalkMultiplier");
        var (sim, model, anim, rec) = Build(g);
        sim.Step(0.25f);
        var leg = model.FindDeep("LegL")!.Transform;
        Assert.Equal(22.5f, leg.LocalEulerAngles.X, 1);

        // The value is written by id and read back by name, so both must reach the same parameter.
        var id = anim.GetParameterId("WalkMultiplier");
        anim.SetFloat(id, 2f);
        Assert.Equal(2f, anim.GetFloat("WalkMultiplier"));
        sim.Step(0.25f); // clip time 0.25 + 0.5 = 0.75
        Assert.Equal(67.5f, leg.LocalEulerAngles.X, 1);
        sim.Step(10, 0.1f); // 2 more seconds of clip: events at 1.5 and 2.5
        // The clip has reached 2.75 s; the first Stomp, at 0.5, came in the earlier jump from 0.25
        // to 0.75.
        Assert.Equal(3, rec.Calls.Count(c => c == "Stomp"));
    }

    [Fact]
    public void Blends_cross_fade_the_pose_and_parts_return_to_rest_in_states_that_do_not_move_them()
    {
        var g = new AnimatorGraph().AddBool("Walking");
        var idle = g.AddState("Idle");
        // Both keys hold 40 degrees, so while blending the angle depends only on the blend's
        // weight: half way gives about 20.
        var walk = g.AddState("Walk", new AnimationClip("Walk", 1f, loop: true).Rotate("Head", (0f, new Vector3(0, 40, 0)), (1f, new Vector3(0, 40, 0))));
        idle.To(walk, 0.2f).If("Walking");
        walk.To(idle, 0f).IfNot("Walking");
        var (sim, model, anim, _) = Build(g);
        var head = model.FindDeep("Head")!.Transform;
        sim.Step(0.1f);
        anim.SetBool("Walking", true);
        sim.Step(0.1f); // half way through the blend
        Assert.InRange(head.LocalEulerAngles.Y, 15f, 25f);
        sim.Step(0.2f);
        Assert.Equal(40f, head.LocalEulerAngles.Y, 1);
        anim.SetBool("Walking", false);
        sim.Step(0.1f);
        // The way back has no blend and Idle has no clip, so one step must restore the rest pose
        // exactly.
        Assert.Equal(Quaternion.Identity, head.LocalRotation);
    }

    [Fact]
    public void Any_state_transitions_and_int_conditions_interrupt_whatever_plays()
    {
        var g = new AnimatorGraph().AddInt("Mode").AddTrigger("Loose");
        var idle = g.AddState("Idle");
        var run = g.AddState("Run", new AnimationClip("Run", 1f, loop: true));
        var die = g.AddState("Death", new AnimationClip("Death", 1f));
        idle.To(run, 0f).WhenEquals("Mode", 2);
        g.FromAnyState(die, 0f).If("Loose");
        var (sim, _, anim, _) = Build(g);
        // Mode 1 is set first to show that WhenEquals wants the exact value, not just any that
        // isn't zero.
        anim.SetInteger("Mode", 1);
        sim.Step(0.1f);
        Assert.Equal("Idle", anim.CurrentStateName);
        anim.SetInteger("Mode", 2);
        sim.Step(0.1f);
        Assert.Equal("Run", anim.CurrentStateName);
        anim.SetTrigger("Loose");
        sim.Step(0.1f);
        Assert.Equal("Death", anim.CurrentStateName);
        sim.Step(0.1f);
        Assert.Equal("Death", anim.CurrentStateName); // not re-entered: the trigger was used
        // Two steps of 0.1 s bring the state to about 0.2 s; had Death been entered again, its
        // time would be 0.1 s or less.
        Assert.True(anim.StateTime > 0.15f);
    }

    [Fact]
    public void A_disabled_controller_holds_the_pose_and_fires_nothing()
    {
        var g = new AnimatorGraph();
        g.AddState("Walk", new AnimationClip("Walk", 1f, loop: true)
            .Move("Body", (0f, Vector3.Zero), (1f, new Vector3(0, 1, 0))).Event(0.5f, "Stomp"));
        var (sim, model, anim, rec) = Build(g);
        sim.Step(0.2f);
        var body = model.FindChild("Body")!.Transform;
        var held = body.LocalPosition;
        anim.Enabled = false;
        // Two seconds would pass the Stomp twice if the clip kept running.
        sim.Run(2f);
        Assert.Equal(held, body.LocalPosition);
        Assert.Empty(rec.Calls);
        anim.Enabled = true;
        // The clip goes on from 0.2 s to 0.6 s and so passes the event at 0.5 once; the time spent
        // disabled is not made up.
        sim.Step(0.4f);
        Assert.Single(rec.Calls);
    }

    [Fact]
    public void Content_slips_are_logged_not_thrown()
    {
        // Each slip is deliberate: a track for a part the creature lacks, an event with no method,
        // a method that throws, a misspelt parameter and a trigger call on a bool. The misspelling
        // must match the expected log text.
        var g = new AnimatorGraph().AddBool("Walking");
        g.AddState("Idle", new AnimationClip("Idle", 1f, loop: true)
            .Rotate("Tail", (0f, Vector3.Zero)).Event(0.1f, "NoSuchCall").Event(0.2f, "Boom"));
        var (sim, _, anim, rec) = Build(g);
        anim.SetBool("Wlaking", true);
        anim.SetTrigger("Walking");
        // An unknown parameter reads as false.
        Assert.False(anim.GetBool("Wlaking"));
        sim.Run(0.5f);
        Assert.True(sim.Log.Contains("no parameter 'Wlaking'"));
        Assert.True(sim.Log.Contains("no part 'Tail'"));
        Assert.True(sim.Log.Contains("'NoSuchCall'"));
        Assert.True(sim.Log.Contains("Animation event 'Boom'"));
        Assert.Empty(rec.Calls);
    }

    [Fact]
    public void The_pop_up_pulse_grows_a_label_and_brings_it_back()
    {
        var sim = new Simulation(new SimulationOptions { Seed = 1 });
        var label = sim.CreateObject("CarsLabel");
        var anim = AnimationPresets.AddController(label, AnimationPresets.PopUp(peak: 1.5f, seconds: 0.4f));
        sim.Step(1f / 60);
        Assert.Equal(Vector3.One, label.Transform.LocalScale);
        anim.SetTrigger("PopUp");
        float peak = 0;
        // Thirty frames are 0.5 s, enough to outlast the 0.4 s pulse. The largest scale is kept
        // because no frame need land exactly on the peak, which is why the check below accepts 1.4
        // to 1.5.
        for (int i = 0; i < 30; i++)
        {
            sim.Step(1f / 60);
            peak = MathF.Max(peak, label.Transform.LocalScale.X);
        }
        Assert.InRange(peak, 1.4f, 1.5f);
        Assert.Equal(1f, label.Transform.LocalScale.X, 3);
        Assert.Equal("Idle", anim.CurrentStateName);

        anim.SetTrigger("PopUp");
        sim.Step(0.1f);
        anim.SetTrigger("PopUp"); // a second pulse restarts the first
        sim.Step(1f / 60);
        Assert.Equal("PopUp", anim.CurrentStateName);
        // Without a restart the state would have run for about 0.117 s, so a time below 0.05 shows
        // that the pulse began again.
        Assert.True(anim.StateTime < 0.05f);
    }
}
