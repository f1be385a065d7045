using System.Runtime.InteropServices;

namespace Cinderwing.Bench;

/// <summary>
/// Processor time of the calling thread alone (Linux): a busy machine that takes the processor
/// away from the bench does not count. Zero where the call is not available.
/// </summary>
internal static class ThreadClock
{
    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec { public long Seconds; public long Nanoseconds; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec t);

    public static double CpuMs()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        const int threadCpuTime = 3;
        return ClockGetTime(threadCpuTime, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : 0;
    }
}
