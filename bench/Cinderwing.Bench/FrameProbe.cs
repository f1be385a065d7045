using System.Diagnostics;
using Cinderwing.Engine;

namespace Cinderwing.Bench;

/// <summary>
/// What one frame's time went on: the engine's frame stages and physics stages, the slowest single
/// callback, this thread's processor time (so that a frame lost to a busy machine shows as such),
/// the runtime's compiling and its collection pauses. Reads clocks only; allocates nothing per frame.
/// </summary>
internal sealed class FrameProbe
{
    private readonly Simulation _sim;
    private readonly long[] _frameBefore = new long[(int)Simulation.FrameStage.Last];
    private readonly long[] _physicsBefore = new long[(int)PhysicsWorld.StepStage.Last];
    private readonly long[] _bytesBefore = new long[(int)Simulation.FrameStage.Last];
    private double _cpuBefore;
    private TimeSpan _jitBefore, _pauseBefore;
    private long _start;
    private static readonly double Tick = 1000.0 / Stopwatch.Frequency;

    public FrameProbe(Simulation sim)
    {
        _sim = sim;
        sim.MeasureStages = true;
        sim.Physics.MeasureStages = true;
    }

    public void Stop()
    {
        _sim.MeasureStages = false;
        _sim.Physics.MeasureStages = false;
    }

    public void Begin()
    {
        Array.Copy(_sim.FrameStageTicks, _frameBefore, _frameBefore.Length);
        Array.Copy(_sim.Physics.StageTicks, _physicsBefore, _physicsBefore.Length);
        Array.Copy(_sim.FrameStageBytes, _bytesBefore, _bytesBefore.Length);
        _jitBefore = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        _pauseBefore = GC.GetTotalPauseDuration();
        _cpuBefore = ThreadClock.CpuMs();
        _start = Stopwatch.GetTimestamp();
    }

    /// <summary>Ends the frame and returns its wall time in milliseconds; <see cref="Take"/> then describes it.</summary>
    public double End()
    {
        var end = Stopwatch.GetTimestamp();
        var cpu = ThreadClock.CpuMs();
        _ms = (end - _start) * Tick;
        _cpu = cpu - _cpuBefore;
        _jit = (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - _jitBefore).TotalMilliseconds;
        _pause = (GC.GetTotalPauseDuration() - _pauseBefore).TotalMilliseconds;
        return _ms;
    }

    private double _ms, _cpu, _jit, _pause;

    /// <summary>This thread's processor time in the last frame (zero where it cannot be read).</summary>
    public double LastCpuMs => _cpu;

    /// <summary>The last frame's figures, made on request (only for frames kept among the worst).</summary>
    public Breakdown Take() => new()
    {
        Ms = _ms,
        CpuMs = _cpu,
        JitMs = _jit,
        GcPauseMs = _pause,
        Frame = Diff(_sim.FrameStageTicks, _frameBefore),
        Physics = Diff(_sim.Physics.StageTicks, _physicsBefore),
        Slowest = _sim.SlowestCall.Component is { } c ? $"{c.GetType().Name}.{_sim.SlowestCall.Kind} on '{c.Object?.Name}'" : "",
        SlowestMs = _sim.SlowestCall.Ticks * Tick,
        JitterStage = SolverStage(),
        Bytes = Bytes(_sim.FrameStageBytes, _bytesBefore),
        MostAllocating = _sim.MostAllocatingCall.Component is { } a ? $"{a.GetType().Name}.{_sim.MostAllocatingCall.Kind} on '{a.Object?.Name}'" : "",
        MostAllocatingBytes = _sim.MostAllocatingCall.Bytes,
    };

    private static long[] Bytes(long[] now, long[] before)
    {
        var d = new long[now.Length];
        for (int i = 0; i < d.Length; i++) d[i] = now[i] - before[i];
        return d;
    }

    private static double[] Diff(long[] now, long[] before)
    {
        var d = new double[now.Length];
        for (int i = 0; i < d.Length; i++) d[i] = (now[i] - before[i]) * Tick;
        return d;
    }

    /// <summary>The stage of the last Jitter step that took longest.</summary>
    private string SolverStage()
    {
        var t = _sim.Physics.JitterWorld.DebugTimings;
        var best = 0;
        for (int i = 1; i < t.Length; i++) if (t[i] > t[best]) best = i;
        return t[best] >= 1 ? $"{(Jitter2.World.Timings)best} {t[best]:0.00} ms" : "";
    }

    /// <summary>One frame's figures (made only for frames kept among the worst, so the arrays are a few per frame at most).</summary>
    public sealed class Breakdown
    {
        public double Ms, CpuMs, JitMs, GcPauseMs, SlowestMs;
        public double[] Frame = [], Physics = [];
        public long[] Bytes = [];
        public long MostAllocatingBytes;
        public string Slowest = "", JitterStage = "", MostAllocating = "";

        /// <summary>Where the frame's allocations were made: bytes by stage and the callback that allocated most.</summary>
        public string Allocations()
        {
            var parts = new List<string>();
            for (int i = 0; i < Bytes.Length; i++)
                if (Bytes[i] > 0) parts.Add($"{(Simulation.FrameStage)i} {Bytes[i]}");
            var s = $"bytes by stage [{string.Join(", ", parts)}]";
            if (MostAllocatingBytes > 0) s += $"; most by one callback: {MostAllocating} {MostAllocatingBytes}";
            return s;
        }

        public override string ToString()
        {
            var parts = new List<string>();
            for (int i = 0; i < Frame.Length; i++)
                if (Frame[i] >= 0.2) parts.Add($"{(Simulation.FrameStage)i} {Frame[i]:0.00}");
            var physics = new List<string>();
            for (int i = 0; i < Physics.Length; i++)
                if (Physics[i] >= 0.2) physics.Add($"{(PhysicsWorld.StepStage)i} {Physics[i]:0.00}");
            var s = $"stages [{string.Join(", ", parts)}]";
            if (physics.Count > 0) s += $" physics [{string.Join(", ", physics)}{(JitterStage.Length > 0 ? $"; Jitter's {JitterStage}" : "")}]";
            if (SlowestMs >= 0.2) s += $"; slowest call {Slowest} {SlowestMs:0.00}";
            if (CpuMs > 0) s += $"; thread cpu {CpuMs:0.00}";
            if (JitMs >= 0.05) s += $"; compiling {JitMs:0.00}";
            if (GcPauseMs >= 0.05) s += $"; gc pause {GcPauseMs:0.00}";
            return s;
        }
    }
}
