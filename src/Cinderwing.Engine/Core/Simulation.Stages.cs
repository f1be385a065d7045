using System.Diagnostics;

namespace Cinderwing.Engine;

// Where a frame's time goes, measured only when the bench asks (each stamp is a clock read).
public sealed partial class Simulation
{
    /// <summary>The stages of one frame, in order; the bench reads their times from <see cref="FrameStageTicks"/>.</summary>
    internal enum FrameStage
    {
        /// <summary>Input and the starts of new components.</summary>
        Starts,
        /// <summary>The physics steps with their step callbacks, contacts and physics waits.</summary>
        Physics,
        /// <summary>The frame callbacks.</summary>
        Frame,
        /// <summary>Routines waiting for the frame, and background scene building.</summary>
        Routines,
        /// <summary>The late frame callbacks.</summary>
        LateFrame,
        /// <summary>Deferred removals, scene replacement, the end of the sound frame.</summary>
        Removals,
        /// <summary>The object and component lists losing what was removed.</summary>
        Compact,
        /// <summary>Drawing and the end-of-frame routines.</summary>
        Draw,
        /// <summary>The number of stages.</summary>
        Last,
    }

    /// <summary>For the bench: when set, each frame adds the ticks of every stage to <see cref="FrameStageTicks"/> and notes its slowest callback.</summary>
    internal bool MeasureStages;
    /// <summary>Stopwatch ticks spent in each stage, indexed by <c>(int)FrameStage.X</c>.</summary>
    internal readonly long[] FrameStageTicks = new long[(int)FrameStage.Last];
    /// <summary>Bytes allocated on this thread in each stage, indexed as <see cref="FrameStageTicks"/>.</summary>
    internal readonly long[] FrameStageBytes = new long[(int)FrameStage.Last];
    /// <summary>The single slowest frame, late frame or physics step callback of the last frame, when measuring.</summary>
    internal (Component? Component, Callback Kind, long Ticks) SlowestCall;
    /// <summary>The callback of the last frame that allocated the most, when measuring.</summary>
    internal (Component? Component, Callback Kind, long Bytes) MostAllocatingCall;
    private long _stageBytes;

    private long Lap(FrameStage stage, long since)
    {
        if (!MeasureStages) return 0;
        var now = Stopwatch.GetTimestamp();
        FrameStageTicks[(int)stage] += now - since;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        FrameStageBytes[(int)stage] += bytes - _stageBytes;
        _stageBytes = bytes;
        return now;
    }

    private long Stamp()
    {
        if (!MeasureStages) return 0;
        _stageBytes = GC.GetAllocatedBytesForCurrentThread();
        return Stopwatch.GetTimestamp();
    }

    // The measured twin of the plain pass: the same calls, each timed.
    private void RunListMeasured(List<Component> list, Callback kind, ref int i, int count)
    {
        for (; i < count; i++)
        {
            var c = list[i];
            if (c._removed || !c._started || !c._enabledState) continue;
            var b0 = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            try
            {
                if (kind == Callback.Frame) c.OnFrame();
                else if (kind == Callback.LateFrame) c.OnLateFrame();
                else c.OnPhysicsStep();
            }
            finally
            {
                var t = Stopwatch.GetTimestamp() - t0;
                if (t > SlowestCall.Ticks) SlowestCall = (c, kind, t);
                var b = GC.GetAllocatedBytesForCurrentThread() - b0;
                if (b > MostAllocatingCall.Bytes) MostAllocatingCall = (c, kind, b);
            }
        }
    }
}
