/*
 * Checks when routines, written as C# iterators, start, pause, resume and end inside a stepped
 * simulation. Setup builds a Simulation with one Host and steps it once; a test then calls
 * StartRoutine, which runs the iterator to its first yield before returning, and moves time on
 * with Step or Run. What the iterator yields decides when it goes on: null, a Wait, a nested
 * iterator or another Routine. Results are read from lists the iterators write to, the frame and
 * step counters, Routine.IsDone and the simulation's own log.
 */
using System.Collections;
using Cinderwing.Engine;

namespace Cinderwing.Engine.Tests.Timing;

public class RoutineTests
{
    private sealed class Host : Component
    {
        public readonly List<string> Log = new();
        public int FrameCalls;
        public int StepCalls;
        protected internal override void OnFrame() => FrameCalls++;
        protected internal override void OnPhysicsStep() => StepCalls++;

        /// <summary>
        /// Calling this runs none of its body. The begin line is logged when the engine first
        /// advances the iterator, so an empty Log proves that a routine never started.
        /// </summary>
        public IEnumerator Waits(Wait wait, string name)
        {
            Log.Add($"{name}:begin");
            yield return wait;
            Log.Add($"{name}:end");
        }

        /// <summary>
        /// Never ends by itself, so the list stops growing when the engine drops the routine. One
        /// entry comes from the start and one from each frame after it.
        /// </summary>
        public IEnumerator Counter(List<long> frames)
        {
            while (true)
            {
                frames.Add(Time.FrameCount);
                yield return null;
            }
        }
    }

    private static (Simulation sim, Host host) Setup()
    {
        // The short step below also leaves 0.001 s owed to physics, so tests that count steps take
        // a baseline first or allow for that remainder.
        var sim = new Simulation();
        var host = sim.CreateObject("host").Add<Host>();
        sim.Step(0.001f); // starts done
        return (sim, host);
    }

    [Theory]
    [InlineData(30, 1f, 30)]
    [InlineData(60, 1f, 60)]
    [InlineData(144, 1f, 144)]
    [InlineData(30, 0.25f, 8)]   // 7.5 frames of 1/30 s: resumes on the 8th
    [InlineData(60, 0.25f, 15)]
    [InlineData(144, 0.25f, 36)]
    [InlineData(144, 0.1f, 15)]  // 14.4 frames: the 15th
    public void Game_second_waits_resume_on_the_first_frame_past_the_wait(int fps, float seconds, int framesToResume)
    {
        var (sim, host) = Setup();
        host.StartRoutine(host.Waits(Wait.Seconds(seconds), "w"));
        Assert.Equal(new[] { "w:begin" }, host.Log); // the first step runs at once
        // One frame short of the expected one the wait must still hold: for 0.25 s at 30 fps, 7
        // frames make 0.233 s and the 8th makes 0.267 s.
        sim.Step(framesToResume - 1, 1f / fps);
        Assert.Equal(new[] { "w:begin" }, host.Log);
        sim.Step(1f / fps);
        Assert.Equal(new[] { "w:begin", "w:end" }, host.Log);
    }

    [Fact]
    public void A_zero_wait_and_a_plain_yield_resume_on_the_next_frame_not_the_same_one()
    {
        var (sim, host) = Setup();
        var frames = new List<long>();
        host.StartRoutine(host.Counter(frames));
        host.StartRoutine(host.Waits(Wait.Seconds(0f), "zero"));
        var started = sim.Time.FrameCount;
        Assert.Equal(new[] { started }, frames);
        sim.Step(3, 1f / 60);
        Assert.Equal(new[] { started, started + 1, started + 2, started + 3 }, frames);
        Assert.Equal(new[] { "zero:begin", "zero:end" }, host.Log);
    }

    [Fact]
    public void Game_speed_zero_freezes_game_time_waits_and_physics_while_frames_and_real_time_waits_go_on()
    {
        var (sim, host) = Setup();
        host.StartRoutine(host.Waits(Wait.Seconds(0.5f), "game"));
        host.StartRoutine(host.Waits(Wait.RealSeconds(0.5f), "real"));
        var gameTime = sim.Time.GameTime;
        var steps = host.StepCalls;
        var frames = host.FrameCalls;
        sim.Time.TimeScale = 0f;

        sim.Run(2f);
        // Run steps at 60 frames a second here, so 2 s gives 120 frames. That outlasts the
        // real-time wait of 0.5 s, while the game-time wait has used up nothing.
        Assert.Equal(120, host.FrameCalls - frames);
        Assert.Equal(steps, host.StepCalls);
        Assert.Equal(gameTime, sim.Time.GameTime);
        Assert.Equal(0f, sim.Time.DeltaTime);
        Assert.Contains("real:end", host.Log);
        Assert.DoesNotContain("game:end", host.Log);

        sim.Time.TimeScale = 1f;
        sim.Run(0.5f);
        Assert.Contains("game:end", host.Log);
        // Half a second of game time holds 25 steps of 0.02 s; the range leaves room for the owed
        // remainder and for rounding.
        Assert.InRange(host.StepCalls - steps, 24, 25);
    }

    [Fact]
    public void Half_game_speed_halves_frame_time_and_physics_steps()
    {
        var (sim, host) = Setup();
        sim.Time.TimeScale = 0.5f;
        var steps = host.StepCalls;
        host.StartRoutine(host.Waits(Wait.Seconds(1f), "slow"));
        // At half speed 1.9 s of running is 0.95 s of game time, short of the 1 s wait; the next
        // 0.11 s brings it to about 1.005 s, or some 50 physics steps.
        sim.Run(1.9f);
        Assert.DoesNotContain("slow:end", host.Log);
        sim.Run(0.11f);
        Assert.Contains("slow:end", host.Log);
        Assert.Equal(1f / 120, sim.Time.DeltaTime, 5);
        Assert.InRange(host.StepCalls - steps, 49, 51);
    }

    [Fact]
    public void Hiding_the_object_stops_its_routines_and_showing_it_again_does_not_resume_them()
    {
        var (sim, host) = Setup();
        var frames = new List<long>();
        host.StartRoutine(host.Counter(frames));
        var r = host.StartRoutine(host.Waits(Wait.Seconds(0.1f), "w"))!;
        host.Object.SetActive(false);
        // No step is taken between hiding and this check, so SetActive itself must end the
        // routines.
        Assert.True(r.IsDone);
        host.Object.SetActive(true);
        var before = frames.Count;
        sim.Run(1f);
        Assert.Equal(before, frames.Count);
        Assert.DoesNotContain("w:end", host.Log);
        Assert.Equal(0, sim.Routines.ActiveCount);
    }

    [Fact]
    public void Hiding_a_parent_stops_the_routines_of_its_children()
    {
        var sim = new Simulation();
        var parent = sim.CreateObject("parent");
        var host = parent.CreateChild("child").Add<Host>();
        var r = host.StartRoutine(host.Waits(Wait.Seconds(1f), "w"))!;
        // The routine belongs to the child, yet hiding its parent ends it. Showing the parent
        // again before any time passes proves that the stop happens on hiding and not at the next
        // frame.
        parent.SetActive(false);
        parent.SetActive(true);
        sim.Run(2f);
        Assert.True(r.IsDone);
        Assert.DoesNotContain("w:end", host.Log);
    }

    [Fact]
    public void Disabling_the_component_does_not_stop_its_routines_but_removing_it_does()
    {
        var (sim, host) = Setup();
        host.StartRoutine(host.Waits(Wait.Seconds(0.1f), "kept"));
        host.Enabled = false;
        sim.Run(0.2f);
        Assert.Contains("kept:end", host.Log);

        host.Enabled = true;
        var r = host.StartRoutine(host.Waits(Wait.Seconds(0.1f), "dropped"))!;
        sim.Remove(host);
        sim.Run(0.5f);
        Assert.True(r.IsDone);
        Assert.DoesNotContain("dropped:end", host.Log);
    }

    [Fact]
    public void Starting_a_routine_on_a_hidden_object_does_nothing_and_logs()
    {
        var (sim, host) = Setup();
        host.Object.SetActive(false);
        var r = host.StartRoutine(host.Waits(Wait.Frame, "never"));
        Assert.Null(r);
        Assert.Empty(host.Log);
        Assert.True(sim.Log.Contains("Routine not started"));
    }

    private static IEnumerator Inner(List<string> log)
    {
        log.Add("inner:begin");
        yield return Wait.Seconds(0.1f);
        log.Add("inner:end");
    }

    /// <summary>
    /// The second routine comes from a delegate so that it starts when its yield is reached, not
    /// when Outer is created; its wait therefore counts from the end of Inner.
    /// </summary>
    private static IEnumerator Outer(List<string> log, Func<Routine?> other)
    {
        log.Add("outer:begin");
        yield return Inner(log);           // nested: runs its first step at once
        log.Add("outer:after-inner");
        yield return other();              // waits for another routine to finish
        log.Add("outer:end");
    }

    [Fact]
    public void Nested_routines_run_inline_and_a_routine_can_wait_for_another()
    {
        var (sim, host) = Setup();
        var log = new List<string>();
        Routine? slow = null;
        host.StartRoutine(Outer(log, () => slow = host.StartRoutine(host.Waits(Wait.Seconds(0.5f), "slow"))));
        Assert.Equal(new[] { "outer:begin", "inner:begin" }, log);
        sim.Run(0.11f);
        Assert.Equal(new[] { "outer:begin", "inner:begin", "inner:end", "outer:after-inner" }, log);
        // The slow routine started about 0.1 s in, so at 0.51 s it has waited some 0.41 s of its
        // 0.5 s; the next 0.1 s carries it past.
        sim.Run(0.4f);
        Assert.DoesNotContain("outer:end", log);
        sim.Run(0.1f);
        Assert.True(slow!.IsDone);
        Assert.Contains("outer:end", log);
    }

    [Fact]
    public void Physics_step_and_end_of_frame_waits_resume_at_their_points_of_the_frame()
    {
        var (sim, host) = Setup();
        var order = new List<string>();
        sim.Draw = () => order.Add("draw");
        IEnumerator AfterStep()
        {
            yield return Wait.PhysicsStep;
            order.Add($"after-step:{sim.Time.StepsThisFrame}:{sim.Time.InPhysicsStep}");
        }
        IEnumerator AfterDraw()
        {
            yield return Wait.EndOfFrame;
            order.Add("end-of-frame");
        }
        host.StartRoutine(AfterStep());
        host.StartRoutine(AfterDraw());
        sim.Step(0.01f); // no physics step owed this frame
        Assert.Equal(new[] { "draw", "end-of-frame" }, order);
        sim.Step(0.03f); // 0.041 s owed in all: two steps, and the wait resumes after the first
        // Index 2 is the first entry of the second frame, ahead of its draw. One step is counted
        // and InPhysicsStep is false again, so the routine resumes between the two steps, not
        // inside the first.
        Assert.Equal("after-step:1:False", order[2]);
    }

    [Fact]
    public void Until_waits_check_their_condition_each_frame()
    {
        var (sim, host) = Setup();
        var open = false;
        host.StartRoutine(host.Waits(Wait.Until(() => open), "gate"));
        sim.Step(10, 1f / 60);
        Assert.DoesNotContain("gate:end", host.Log);
        open = true;
        sim.Step(1f / 60);
        Assert.Contains("gate:end", host.Log);
    }

    [Fact]
    public void A_throwing_routine_is_logged_and_ended()
    {
        var (sim, host) = Setup();
        IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("routine boom");
        }
        var r = host.StartRoutine(Bad())!;
        // The start ran Bad up to its yield, so the exception is thrown during this step. The
        // engine has to catch it, or Step itself would throw here.
        sim.Step(1f / 60);
        Assert.True(r.IsDone);
        Assert.True(sim.Log.Contains("routine boom"));
        sim.Step(1f / 60); // nothing left to fail
        Assert.Equal(1, sim.Log.ErrorCount);
    }

    [Fact]
    public void A_throwing_wait_condition_ends_its_routine_and_spares_the_others()
    {
        var (sim, host) = Setup();
        var frames = new List<long>();
        host.StartRoutine(host.Waits(Wait.Until(() => throw new InvalidOperationException("condition boom")), "bad"));
        host.StartRoutine(host.Counter(frames));
        sim.Step(3, 1f / 60);
        // One entry from the start plus three from the steps shows that the counter missed no
        // frame. The single error below shows that the failed condition is not evaluated again on
        // later frames.
        Assert.Equal(4, frames.Count);
        Assert.True(sim.Log.Contains("condition boom"));
        Assert.Equal(1, sim.Log.ErrorCount);
    }
}
