namespace Cinderwing.Engine;

// Where a step's time goes, measured only when the bench asks (each stamp is a clock read).
public sealed partial class PhysicsWorld
{
    /// <summary>The stages of one step, in order; the bench reads their times from <see cref="StageTicks"/>.</summary>
    internal enum StepStage
    {
        /// <summary>Pending colliders join and moved transforms move their bodies.</summary>
        Sync,
        /// <summary>Kinematic bodies are driven toward their transforms' poses; forces and drag change the dynamic ones.</summary>
        Drive,
        /// <summary>The physics library's own step.</summary>
        Solve,
        /// <summary>Poses written back to the transforms, collision enters queued.</summary>
        WriteBack,
        /// <summary>Our own trigger overlap pass.</summary>
        Triggers,
        /// <summary>The number of stages.</summary>
        Last,
    }

    /// <summary>For the bench: when set, each step adds the ticks of every stage to <see cref="StageTicks"/>.</summary>
    internal bool MeasureStages;
    /// <summary>Stopwatch ticks spent in each stage, indexed by <c>(int)StepStage.X</c>.</summary>
    internal readonly long[] StageTicks = new long[(int)StepStage.Last];

    /// <summary>Ends a stage begun at <paramref name="since"/>: adds its ticks and returns the start of the next.</summary>
    private long Lap(StepStage stage, long since)
    {
        if (!MeasureStages) return 0;
        var now = System.Diagnostics.Stopwatch.GetTimestamp();
        StageTicks[(int)stage] += now - since;
        return now;
    }

    private long Stamp() => MeasureStages ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
}
