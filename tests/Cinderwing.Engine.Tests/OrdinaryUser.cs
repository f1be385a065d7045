using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;

namespace Cinderwing.Engine.Tests;

/// <summary>
/// Runs a file-permission scenario as an ordinary player meets it. Root reads and writes past file
/// modes, so under root (on Linux) the scenario runs on a thread of its own that has given up the
/// two capabilities that allow it; the rest of the test process keeps them.
/// </summary>
internal static class OrdinaryUser
{
    private const int CapDacOverride = 1;
    private const int CapDacReadSearch = 2;
    private const uint CapabilityVersion3 = 0x20080522;

    /// <summary>False where file modes cannot be tested (Windows).</summary>
    public static bool CanTest => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

    public static void Run(Action scenario)
    {
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                if (OperatingSystem.IsLinux() && geteuid() == 0) DropFileOverrides();
                scenario();
            }
            catch (Exception e) { failure = e; }
        });
        thread.Start();
        thread.Join();
        if (failure is not null) ExceptionDispatchInfo.Throw(failure);
    }

    private static unsafe void DropFileOverrides()
    {
        var header = new CapHeader { Version = CapabilityVersion3, Pid = 0 };
        var data = stackalloc CapData[2];
        if (capget(ref header, data) != 0) throw new InvalidOperationException($"capget failed ({Marshal.GetLastPInvokeError()}).");
        data[0].Effective &= ~((1u << CapDacOverride) | (1u << CapDacReadSearch));
        if (capset(ref header, data) != 0) throw new InvalidOperationException($"capset failed ({Marshal.GetLastPInvokeError()}).");
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct CapHeader { public uint Version; public int Pid; }

    [StructLayout(LayoutKind.Sequential)]
    private struct CapData { public uint Effective, Permitted, Inheritable; }

    [DllImport("libc", SetLastError = true)] private static extern uint geteuid();
    [DllImport("libc", SetLastError = true)] private static extern unsafe int capget(ref CapHeader header, CapData* data);
    [DllImport("libc", SetLastError = true)] private static extern unsafe int capset(ref CapHeader header, CapData* data);
}
