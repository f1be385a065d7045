using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Cinderwing.Desktop;

/// <summary>
/// Every frame's time of a run with <c>--profile</c>, from the end of one frame to the end of the
/// next (what the player sees), for the frame-time percentiles and the frame's cost by 10 s of
/// play: a level's frame grows as it is wrecked, which an average over the whole run hides. Each
/// span also counts the whole process's processor time (the rasteriser's worker threads included)
/// and what the game's thread allocated. Recording a frame allocates nothing.
/// </summary>
internal sealed class FrameTimes
{
    public const double SpanSeconds = 10;

    private float[] _ms;
    private int _count;
    private readonly List<Span> _spans = new(64);
    private long _spanStart;
    private double _spanCpu;
    private long _spanBytes;
    private int _spanFrames;
    private double _spanMs, _spanWorst;
    private long _last;

    private readonly record struct Span(int Frames, double Ms, double Worst, double ProcessCpuMs, long Bytes, double Seconds);

    public FrameTimes(int? frames) => _ms = new float[Math.Clamp(frames ?? 1 << 16, 16, 1 << 22)];

    /// <summary>Starts counting at the end of the frame given (the first, which carries the start's work, is not counted).</summary>
    public void Start(long timestamp)
    {
        _last = timestamp;
        _spanStart = timestamp;
        _spanCpu = ProcessCpuMs();
        _spanBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Records the frame that ended at <paramref name="timestamp"/>.</summary>
    public void Frame(long timestamp)
    {
        var ms = Stopwatch.GetElapsedTime(_last, timestamp).TotalMilliseconds;
        _last = timestamp;
        if (_count == _ms.Length) Array.Resize(ref _ms, _ms.Length * 2);
        _ms[_count++] = (float)ms;
        _spanFrames++;
        _spanMs += ms;
        if (ms > _spanWorst) _spanWorst = ms;
        if (Stopwatch.GetElapsedTime(_spanStart, timestamp).TotalSeconds >= SpanSeconds) CloseSpan(timestamp);
    }

    private void CloseSpan(long timestamp)
    {
        var cpu = ProcessCpuMs();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        _spans.Add(new Span(_spanFrames, _spanMs, _spanWorst, cpu - _spanCpu, bytes - _spanBytes, Stopwatch.GetElapsedTime(_spanStart, timestamp).TotalSeconds));
        _spanStart = timestamp;
        _spanCpu = cpu;
        _spanBytes = bytes;
        _spanFrames = 0;
        _spanMs = _spanWorst = 0;
    }

    public void Print(TextWriter to)
    {
        if (_count == 0) return;
        if (_spanFrames > 0) CloseSpan(_last);
        var sorted = _ms.AsSpan(0, _count).ToArray();
        Array.Sort(sorted);
        to.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frame time (ms) over {_count} frames: median {Percentile(sorted, 0.5):0.00}, 90th {Percentile(sorted, 0.9):0.00}, 99th {Percentile(sorted, 0.99):0.00}, worst {sorted[^1]:0.00}"));
        to.WriteLine("by 10 s of play: frames, mean and worst frame (ms), the whole process's processor time a frame (ms), allocated a frame on the game's thread (bytes)");
        double at = 0;
        foreach (var s in _spans)
        {
            to.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {at,5:0}-{at + s.Seconds,-5:0} s  {s.Frames,6}  mean {s.Ms / s.Frames,6:0.00}  worst {s.Worst,6:0.00}  process cpu {s.ProcessCpuMs / s.Frames,6:0.00}  allocated {s.Bytes / (double)s.Frames,7:0}"));
            at += s.Seconds;
        }
    }

    private static double Percentile(float[] sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private struct TimeSpec { public long Seconds, Nanoseconds; }

    /// <summary>Processor time of the whole process so far, every thread's, in milliseconds.</summary>
    public static double ProcessCpuMs()
    {
        if (OperatingSystem.IsLinux())
        {
            const int ProcessCpuTime = 2;
            if (ClockGetTime(ProcessCpuTime, out var t) == 0) return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
        }
        using var p = Process.GetCurrentProcess();
        return p.TotalProcessorTime.TotalMilliseconds;
    }
}
