/*
 * Pins down when components get their callbacks and when objects come and go. Most tests build a
 * scene of Recorders that write to one shared list, step the simulation by hand, and compare the
 * list with the expected order. Small components that throw, link, chain removals or spawn cover
 * the cases a plain Recorder cannot. Frame lengths matter: 0.02 seconds brings a physics step,
 * while a first frame of 0.01 brings none.
 */
using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Engine.Tests.Core;

/// <summary>Records every callback it gets into a shared list, as "id:callback".</summary>
internal sealed class Recorder : Component
{
    /// <summary>
    /// Tests replace this with a list shared by several recorders, so that the order between
    /// components shows too.
    /// </summary>
    public List<string> Log = new();
    public string Id = "";
    /// <summary>
    /// Runs after the frame entry is written, so whatever it causes is logged behind that entry.
    /// </summary>
    public Action<Recorder>? OnFrameDo;
    protected internal override void OnCreated() => Log.Add($"{Id}:created");
    protected internal override void OnEnabled() => Log.Add($"{Id}:enabled");
    protected internal override void OnDisabled() => Log.Add($"{Id}:disabled");
    protected internal override void OnStart() => Log.Add($"{Id}:start");
    protected internal override void OnFrame() { Log.Add($"{Id}:frame"); OnFrameDo?.Invoke(this); }
    protected internal override void OnLateFrame() => Log.Add($"{Id}:late");
    protected internal override void OnPhysicsStep() => Log.Add($"{Id}:step");
    protected internal override void OnRemoved() => Log.Add($"{Id}:removed");
}

public class LifecycleTests
{
    /// <summary>
    /// Creation callbacks already write to Log under Id, so both must be set inside the build
    /// scope. Leaving the scope on return runs those callbacks, unless an outer build scope is open
    /// or the parent is hidden.
    /// </summary>
    private static Recorder Make(Simulation sim, List<string> log, string id, SceneObject? parent = null)
    {
        using (sim.BeginBuild())
        {
            var r = sim.CreateObject(id, parent).Add<Recorder>();
            r.Log = log;
            r.Id = id;
            return r;
        }
    }

    /// <summary>
    /// Drops physics entries, since whether a 0.01 second frame holds a step depends on the time
    /// left over from earlier frames.
    /// </summary>
    private static IEnumerable<string> NoSteps(List<string> log) => log.Where(x => !x.EndsWith(":step"));

    [Fact]
    public void Lifecycle_runs_in_order_through_creation_activation_and_removal()
    {
        var sim = new Simulation();
        var log = new List<string>();
        SceneObject obj;
        using (sim.BeginBuild())
        {
            obj = sim.CreateObject("a");
            var r = obj.Add<Recorder>();
            r.Log = log; // a builder sets references before creation callbacks run
            r.Id = "a";
            Assert.Empty(log);
        }
        // Closing the scope runs these at once, without a step; OnStart waits for the next frame.
        Assert.Equal(new[] { "a:created", "a:enabled" }, log);
        log.Clear();
        sim.Step(0.02f);
        Assert.Equal(new[] { "a:start", "a:step", "a:frame", "a:late" }, log);
        log.Clear();
        obj.SetActive(false);
        sim.Step(0.02f);
        obj.SetActive(true);
        // The hidden frame adds nothing between the two entries, and showing the object again does
        // not start it a second time.
        Assert.Equal(new[] { "a:disabled", "a:enabled" }, log);
        log.Clear();
        sim.Remove(obj);
        Assert.True(obj.Exists());
        sim.Step(0.02f);
        Assert.False(obj.Exists());
        // Removal is only noted when asked for: the object gets the whole next frame, and is
        // disabled and removed at its end.
        Assert.Equal(new[] { "a:step", "a:frame", "a:late", "a:disabled", "a:removed" }, log);
    }

    [Fact]
    public void Frame_callbacks_run_in_creation_order_and_a_newcomer_starts_before_its_first_frame()
    {
        var sim = new Simulation();
        var log = new List<string>();
        var first = Make(sim, log, "1");
        Make(sim, log, "2");
        sim.Step(0.01f); // no physics step owed yet
        Assert.Equal(new[] { "1:created", "1:enabled", "2:created", "2:enabled", "1:start", "2:start", "1:frame", "2:frame", "1:late", "2:late" }, log);

        // A component made during a frame callback waits for the next frame, and starts first.
        log.Clear();
        // The action clears itself first, so that only one newcomer is made.
        first.OnFrameDo = _ => { first.OnFrameDo = null; Make(sim, log, "3"); };
        sim.Step(0.01f);
        // The newcomer is created and enabled on the spot, between the frame calls of 1 and 2, but
        // gets no frame or late call. The two frames of 0.01 now add up to one physics step.
        Assert.Equal(new[] { "1:step", "2:step", "1:frame", "3:created", "3:enabled", "2:frame", "1:late", "2:late" }, log);
        log.Clear();
        sim.Step(0.01f);
        Assert.Equal("3:start", log[0]);
        Assert.Equal(new[] { "1:frame", "2:frame", "3:frame" }, log.Where(x => x.EndsWith(":frame")));
    }

    [Fact]
    public void A_component_under_a_hidden_parent_is_created_only_when_first_shown()
    {
        var sim = new Simulation();
        var log = new List<string>();
        var parent = sim.CreateObject("parent");
        parent.SetActive(false);
        var child = Make(sim, log, "c", parent);
        sim.Step(3, 0.02f);
        // The build scope has closed and three frames have run, yet the hidden parent holds back
        // even OnCreated.
        Assert.Empty(log);
        Assert.False(child.Object.ActiveInHierarchy);
        Assert.True(child.Object.ActiveSelf);

        parent.SetActive(true);
        Assert.Equal(new[] { "c:created", "c:enabled" }, log);
        // Hiding and showing before any frame has run leaves the start still owed, so it comes
        // once, in the step below.
        parent.SetActive(false);
        parent.SetActive(true);
        sim.Step(0.02f);
        // Created once; enabled and disabled with every change; started once, before its first step.
        Assert.Equal(new[] { "c:created", "c:enabled", "c:disabled", "c:enabled", "c:start", "c:step", "c:frame", "c:late" }, log);
    }

    [Fact]
    public void A_disabled_component_gets_no_callbacks_until_enabled()
    {
        var sim = new Simulation();
        var log = new List<string>();
        Recorder r;
        // This outer scope keeps the one inside Make from releasing the callbacks, so the
        // component is already disabled when they run and OnEnabled is skipped.
        using (sim.BeginBuild())
        {
            r = Make(sim, log, "d");
            r.Enabled = false;
        }
        sim.Step(2, 0.02f);
        // Being disabled holds back OnEnabled and OnStart but not OnCreated, unlike a hidden
        // parent.
        Assert.Equal(new[] { "d:created" }, log);
        r.Enabled = true;
        sim.Step(0.02f);
        Assert.Equal(new[] { "d:created", "d:enabled", "d:start", "d:step", "d:frame", "d:late" }, log);
        log.Clear();
        r.Enabled = false;
        sim.Step(0.02f);
        Assert.Equal(new[] { "d:disabled" }, log);
    }

    [Fact]
    public void Removal_takes_effect_at_the_end_of_the_frame_children_included()
    {
        var sim = new Simulation();
        var log = new List<string>();
        var a = Make(sim, log, "a");
        var b = Make(sim, log, "b");
        var child = Make(sim, log, "child", a.Object);
        sim.Step(0.01f);
        log.Clear();

        // Asks for the removal in the middle of the frame, while b and the child still have their
        // frame calls to come.
        a.OnFrameDo = self => sim.Remove(self.Object);
        sim.Step(0.01f);
        // Everything of this frame still ran for the doomed object and its child, then both went.
        var seen = NoSteps(log).ToList();
        Assert.Equal(new[] { "a:frame", "b:frame", "child:frame", "a:late", "b:late", "child:late" }, seen.Take(6));
        // Only the presence of the removals is checked, so parent and child may go in either
        // order.
        Assert.Contains("a:removed", seen.Skip(6));
        Assert.Contains("child:removed", seen.Skip(6));
        Assert.False(a.Object.Exists());
        Assert.False(child.Object.Exists());
        Assert.False(((Component)child).Exists());
        Assert.True(b.Object.Exists());
        Assert.Null(sim.FindByName("child"));
        log.Clear();
        sim.Step(0.01f);
        Assert.Equal(new[] { "b:frame", "b:late" }, NoSteps(log));
    }

    [Theory]
    [InlineData(0.5f, 60, 30)]
    [InlineData(0.5f, 30, 15)]
    [InlineData(1f, 144, 144)]
    public void Removal_after_a_delay_happens_on_the_first_frame_past_it(float delay, int fps, int frameOfRemoval)
    {
        var sim = new Simulation();
        var obj = sim.CreateObject("x");
        sim.Remove(obj, delay);
        // At 60 frames a second, 29 frames make 0.483 seconds and the object is still there; the
        // 30th reaches 0.5 and takes it.
        sim.Step(frameOfRemoval - 1, 1f / fps);
        Assert.True(obj.Exists());
        sim.Step(1f / fps);
        Assert.False(obj.Exists());
    }

    [Fact]
    public void Delayed_removal_waits_in_game_time()
    {
        var sim = new Simulation();
        var obj = sim.CreateObject("x");
        sim.Remove(obj, 0.1f);
        sim.Time.TimeScale = 0f;
        // Two seconds of running add no game time at scale zero, so the whole 0.1 second delay is
        // still ahead afterwards.
        sim.Run(2f);
        Assert.True(obj.Exists());
        sim.Time.TimeScale = 1f;
        sim.Run(0.11f);
        Assert.False(obj.Exists());
    }

    [Fact]
    public void Removing_a_component_keeps_the_object_and_ends_its_callbacks()
    {
        var sim = new Simulation();
        var log = new List<string>();
        var r = Make(sim, log, "r");
        sim.Step(0.01f);
        log.Clear();
        sim.Remove(r);
        // Like an object, a component lives on until the end of the next frame.
        Assert.True(r.Exists());
        sim.Step(0.01f);
        Assert.Equal(new[] { "r:frame", "r:late", "r:disabled", "r:removed" }, NoSteps(log));
        Assert.False(r.Exists());
        Assert.True(r.Object.Exists());
        Assert.Null(r.Object.Get<Recorder>());
    }

    [Fact]
    public void Find_with_tag_returns_the_first_active_object_only()
    {
        var sim = new Simulation();
        var hidden = sim.CreateObject("hidden");
        hidden.Tag = "Cars";
        hidden.SetActive(false);
        var first = sim.CreateObject("first");
        first.Tag = "Cars";
        var second = sim.CreateObject("second");
        second.Tag = "Cars";
        var other = sim.CreateObject("other");
        other.Tag = "cars"; // tags are case-sensitive
        // The hidden object is older and has the same tag, but is passed over because it is
        // inactive.
        Assert.Same(first, sim.FindWithTag("Cars"));
        Assert.Equal(new[] { first, second }, sim.FindAllWithTag("Cars"));
        sim.Remove(first);
        sim.Step(0.01f);
        Assert.Same(second, sim.FindWithTag("Cars"));
        Assert.Null(sim.FindWithTag("Boat"));

        // Retagging keeps creation order: an older object given the tag comes first again.
        hidden.SetActive(true);
        other.Tag = "Cars";
        Assert.Equal(new[] { hidden, second, other }, sim.FindAllWithTag("Cars"));
        hidden.Tag = "Boat";
        Assert.Same(hidden, sim.FindWithTag("Boat"));
        Assert.Equal(new[] { second, other }, sim.FindAllWithTag("Cars"));
        Assert.Null(sim.FindWithTag("cars"));
        // The filling form clears what the list held and gives the same answer.
        var into = new List<SceneObject> { hidden };
        Assert.Equal(2, sim.FindAllWithTag("Cars", into));
        Assert.Equal(new[] { second, other }, into);
    }

    private sealed class Thrower : Component
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_frame_goes_on()
    {
        var sim = new Simulation();
        var log = new List<string>();
        // Created before the recorder, so its exception comes first in the frame and would cut off
        // the recorder's call if it escaped.
        sim.CreateObject("bad").Add<Thrower>();
        Make(sim, log, "after");
        sim.Step(0.01f);
        sim.Step(0.01f);
        Assert.Equal(2, log.Count(x => x == "after:frame"));
        Assert.True(sim.Log.Contains("boom"));
        // One error per frame: a component that threw is called again in the next frame.
        Assert.Equal(2, sim.Log.ErrorCount);
    }

    private sealed class Linked : Component
    {
        public SceneObject? Target;
        public bool TargetSetAtCreation;
        /// <summary>
        /// Notes the state at this very moment, as looking at Target later could not tell when it
        /// was set.
        /// </summary>
        protected internal override void OnCreated() => TargetSetAtCreation = Target is not null;
    }

    [Fact]
    public void Template_copies_are_fresh_trees_posed_where_asked_with_references_set_before_creation()
    {
        var sim = new Simulation();
        // The builder runs for each copy, so the link it sets points at that copy's own wheel.
        var template = new Template("Car", root =>
        {
            var wheel = root.CreateChild("Wheel", new Vector3(1f, 0f, 0f));
            root.Add<Linked>().Target = wheel;
            root.Tag = "Cars";
        });
        var rot = MathUtil.FromEulerDegrees(0f, 90f, 0f);
        var a = sim.Instantiate(template, new Vector3(10f, 0f, 0f), rot);
        var b = sim.Instantiate(template, new Vector3(-10f, 0f, 0f), Quaternion.Identity);
        Assert.NotSame(a, b);
        Assert.True(a.Get<Linked>()!.TargetSetAtCreation);
        Assert.NotSame(a.Get<Linked>()!.Target, b.Get<Linked>()!.Target);
        Assert.Equal("Cars", b.Tag);
        // +90 degrees of yaw turns forward (+Z) to the right (+X): the wheel at local +X ends up at world -Z.
        var wheelA = a.FindChild("Wheel")!.Transform.Position;
        Assert.Equal(10f, wheelA.X, 4);
        Assert.Equal(-1f, wheelA.Z, 4);
        Assert.Equal(1f, a.Transform.Forward.X, 4);
    }

    /// <summary>
    /// Passes removal on: when this component goes, it asks for a further component or object to
    /// go. A link sets just one of the two, so the other call gets null, which must log no error.
    /// </summary>
    private sealed class Chain : Component
    {
        public Component? RemoveOnRemoval;
        public SceneObject? RemoveObjectOnRemoval;
        protected internal override void OnRemoved()
        {
            Simulation.Remove(RemoveOnRemoval);
            Simulation.Remove(RemoveObjectOnRemoval);
        }
    }

    [Fact]
    public void Removals_asked_for_by_removal_callbacks_happen_in_the_same_frame()
    {
        var sim = new Simulation();
        var a = sim.CreateObject("a").Add<Chain>();
        var b = sim.CreateObject("b").Add<Chain>();
        var c = sim.CreateObject("c").Add<Chain>();
        var d = sim.CreateObject("d");
        a.RemoveOnRemoval = b;             // a component removal asking for another
        b.RemoveObjectOnRemoval = c.Object; // which asks for an object
        c.RemoveObjectOnRemoval = d;
        sim.Step(0.01f);
        // One request sets off the whole chain within a single step: component a, component b,
        // object c, object d. Object b stays, because only its component was named.
        sim.Remove(a);
        sim.Step(0.01f);
        Assert.False(a.Exists());
        Assert.False(b.Exists());
        Assert.True(b.Object.Exists());
        Assert.False(c.Object.Exists());
        Assert.False(d.Exists());
        Assert.Equal(0, sim.Log.ErrorCount);
    }

    /// <summary>
    /// Makes one Recorder during its first physics step and shares its own list with it, so both
    /// write to one record.
    /// </summary>
    private sealed class Spawner : Component
    {
        public List<string> Log = new();
        public bool Done;
        protected internal override void OnPhysicsStep()
        {
            Log.Add("spawner:step");
            // Without this each later step would spawn another.
            if (Done) return;
            Done = true;
            using (Simulation.BeginBuild())
            {
                var r = Simulation.CreateObject("spawned").Add<Recorder>();
                r.Log = Log;
                r.Id = "spawned";
            }
        }
    }

    [Fact]
    public void A_component_made_in_a_physics_step_starts_before_the_next_step_and_gets_this_frames_frame_callback()
    {
        var sim = new Simulation();
        var spawner = sim.CreateObject("s").Add<Spawner>();
        // Too short for a physics step, so the spawner gets through its first frame without
        // spawning.
        sim.Step(0.001f);
        spawner.Log.Clear();
        sim.Step(0.04f); // two physics steps this frame
        // The first physics step makes the newcomer, which starts before the second and takes part
        // in it. It therefore gets one physics step against the spawner's two, and then this
        // frame's frame and late calls.
        Assert.Equal(new[]
        {
            "spawner:step", "spawned:created", "spawned:enabled", "spawned:start",
            "spawner:step", "spawned:step",
            "spawned:frame", "spawned:late",
        }, spawner.Log);
    }
}
