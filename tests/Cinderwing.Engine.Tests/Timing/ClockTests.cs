/*
 * Checks how the simulation clock turns the length of a frame into scaled game time and fixed
 * physics steps. The tests build a fresh Simulation, set Time.TimeScale before stepping, then read
 * what the step left on the clock. Frame time is capped at 0.333 s first and scaled after, and a
 * remainder too short for a physics step counts toward later frames.
 */
using Cinderwing.Engine;

namespace Cinderwing.Engine.Tests.Timing;

public class ClockTests
{
    private sealed class StepProbe : Component
    {
        public readonly List<float> DeltaInStep = new();
        protected internal override void OnPhysicsStep() => DeltaInStep.Add(Time.DeltaTime);
    }

    /// <summary>
    /// Steps are the capped, scaled frame time over 0.02 s, rounded down: 0.333 s gives 16 (16.65),
    /// and 0.1 s at double speed gives 10.
    /// </summary>
    [Theory]
    [InlineData(0.016f, 1, 0)]
    [InlineData(0.02f, 1, 1)]
    [InlineData(0.05f, 1, 2)]
    [InlineData(0.1f, 1, 5)]
    [InlineData(0.333f, 1, 16)]
    [InlineData(1.0f, 1, 16)]    // a long stall is cut to 0.333 s
    [InlineData(0.1f, 2, 10)]
    [InlineData(0.1f, 0, 0)]
    public void Physics_steps_per_frame_follow_frame_time(float frame, float speed, int steps)
    {
        var sim = new Simulation();
        sim.Time.TimeScale = speed;
        sim.Step(frame);
        Assert.Equal(steps, sim.Time.StepsThisFrame);
    }

    [Theory]
    [InlineData(30, 60, 100)]
    [InlineData(60, 120, 100)]
    [InlineData(144, 144, 50)]
    [InlineData(144, 1440, 500)]
    public void Owed_steps_carry_over_between_frames(int fps, int frames, int totalSteps)
    {
        var sim = new Simulation();
        var probe = sim.CreateObject("p").Add<StepProbe>();
        // At 144 fps a frame is about 0.0069 s, shorter than one step, so 50 steps in 144 frames
        // come about only if the remainder is kept.
        sim.Step(frames, 1f / fps);
        Assert.Equal(totalSteps, probe.DeltaInStep.Count);
        Assert.All(probe.DeltaInStep, d => Assert.Equal(0.02f, d)); // the fixed step inside a step
    }

    [Fact]
    public void Frame_time_is_capped_then_scaled_and_real_time_is_kept_apart()
    {
        var sim = new Simulation();
        sim.Time.TimeScale = 0.5f;
        sim.Step(2f);
        Assert.Equal(0.333f * 0.5f, sim.Time.DeltaTime, 5);
        Assert.Equal(0.333f, sim.Time.UnscaledDeltaTime, 5);
        Assert.Equal(0.1665, sim.Time.GameTime, 4);
        Assert.Equal(2.0, sim.Time.RealTime, 4);
        Assert.Equal(1, sim.Time.FrameCount);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    [InlineData(float.PositiveInfinity)]
    public void A_nonsense_game_speed_stops_the_game_instead_of_breaking_time(float speed)
    {
        var sim = new Simulation();
        sim.Time.TimeScale = speed;
        sim.Step(0.1f);
        Assert.Equal(0f, sim.Time.TimeScale);
        Assert.Equal(0.0, sim.Time.GameTime);
    }
}
