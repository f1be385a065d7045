using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Cinderwing.Bench;

/// <summary>
/// The methods the runtime compiles while it listens, with how long each took, from the runtime's own
/// compile events: which first uses stall a frame. For a bench's --jit option only.
/// </summary>
internal sealed class JitLog : EventListener
{
    private readonly ConcurrentDictionary<ulong, DateTime> _started = new();
    public readonly ConcurrentQueue<(DateTime At, double Ms, string Method, int Flags, int ThreadId)> Compiled = new();
    public volatile bool Listening;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "gettid")]
    private static extern int GetTid();

    /// <summary>The operating system's id of the calling thread (Linux), as the compile events give it; 0 elsewhere.</summary>
    public static int CurrentOsThread() => OperatingSystem.IsLinux() ? GetTid() : 0;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x10); // JIT
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!Listening || e.Payload is null) return;
        if (e.EventName == "MethodJittingStarted_V1")
            _started[Convert.ToUInt64(e.Payload[0])] = e.TimeStamp;
        else if (e.EventName == "MethodLoadVerbose_V1" || e.EventName == "MethodLoadVerbose_V2")
        {
            var id = Convert.ToUInt64(e.Payload[0]);
            var ms = _started.TryRemove(id, out var t) ? (e.TimeStamp - t).TotalMilliseconds : -1;
            Compiled.Enqueue((e.TimeStamp, ms, $"{e.Payload[6]}.{e.Payload[7]}", Convert.ToInt32(e.Payload[5]), e.OSThreadId > 0 ? (int)e.OSThreadId : 0));
        }
    }
}
