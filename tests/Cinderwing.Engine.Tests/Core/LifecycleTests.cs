using System.Collections;
using Cinderwing.Engine;

namespace Cinderwing.Engine.Tests.Core;

public class LifecycleTests
{
    private sealed class Recorder : Component
    {
        public List<string> Log = new();
        public string Id = "";
        protected internal override void OnCreated() => Log.Add($"{Id}:created");
        protected internal override void OnEnabled() => Log.Add($"{Id}:enabled");
        protected internal override void OnDisabled() => Log.Add($"{Id}:disabled");
        protected internal override void OnStart() => Log.Add($"{Id}:start");
        protected internal override void OnFrame() => Log.Add($"{Id}:frame");
        protected internal override void OnLateFrame() => Log.Add($"{Id}:late");
        protected internal override void OnPhysicsStep() => Log.Add($"{Id}:step");
        protected internal override void OnRemoved() => Log.Add($"{Id}:removed");
    }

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
        Assert.Equal(new[] { "a:created", "a:enabled" }, log);
        log.Clear();
        sim.Step(0.02f);
        Assert.Equal(new[] { "a:start", "a:step", "a:frame", "a:late" }, log);
        log.Clear();
        obj.SetActive(false);
        sim.Step(0.02f);
        obj.SetActive(true);
        Assert.Equal(new[] { "a:disabled", "a:enabled" }, log);
        log.Clear();
        sim.Remove(obj);
        Assert.True(obj.Exists());
        sim.Step(0.02f);
        Assert.False(obj.Exists());
        Assert.Equal(new[] { "a:step", "a:frame", "a:late", "a:disabled", "a:removed" }, log);
    }

    private sealed class Waiter : Component
    {
        public int Resumed;
        public float ResumedAt = -1;
        public IEnumerator WaitOne()
        {
            yield return Wait.Seconds(1f);
            Resumed++;
            ResumedAt = Time.Time;
        }
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void Game_second_waits_resume_on_the_first_frame_past_the_wait(int fps)
    {
        var sim = new Simulation();
        var w = sim.CreateObject("w").Add<Waiter>();
        sim.Step(1f / fps);
        w.StartRoutine(w.WaitOne());
        sim.Step(fps - 1, 1f / fps);
        Assert.Equal(0, w.Resumed);
        sim.Step(1f / fps);
        Assert.Equal(1, w.Resumed);
    }

    [Theory]
    [InlineData(0.016f, 1, 0)]
    [InlineData(0.02f, 1, 1)]
    [InlineData(0.05f, 1, 2)]
    [InlineData(0.1f, 1, 5)]
    [InlineData(1.0f, 1, 16)]
    [InlineData(0.1f, 0, 0)]
    public void Physics_steps_per_frame_follow_frame_time(float frame, float speed, int steps)
    {
        var sim = new Simulation();
        sim.Time.TimeScale = speed;
        sim.Step(frame);
        Assert.Equal(steps, sim.Time.StepsThisFrame);
    }
}
