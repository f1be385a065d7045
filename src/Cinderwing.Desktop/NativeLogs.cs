using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Cinderwing.Engine;
using Raylib_cs;

namespace Cinderwing.Desktop;

/// <summary>
/// The graphics library and the sound system below it write their own log lines (about forty on a
/// machine without a sound card). They go to the game's log file, and to the console only with
/// <c>--verbose</c>, so that a normal run prints the game's own lines and nothing else.
/// </summary>
internal static unsafe class NativeLogs
{
    private static Log? _log;
    private static bool _echo;

    /// <summary>Call once, before the window opens (the library logs from its first call).</summary>
    public static void Route(Log log, bool verbose)
    {
        _log = log;
        _echo = verbose;
        Raylib.SetTraceLogLevel(verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnLibraryLine);
        if (!verbose) QuietAlsa();
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnLibraryLine(int level, sbyte* format, sbyte* args)
    {
        // Called from native code, maybe from the sound thread: nothing may escape.
        try
        {
            var log = _log;
            if (log is null || format is null) return;
            var text = Logging.GetLogMessage(new IntPtr(format), new IntPtr(args)).TrimEnd();
            var ours = level >= (int)TraceLogLevel.Error ? LogLevel.Error
                : level == (int)TraceLogLevel.Warning ? LogLevel.Warning
                : LogLevel.Info;
            log.Write(ours, "raylib: " + text, _echo);
        }
        catch (Exception) { }
    }

    // The sound system's card probing (ALSA) prints straight to stderr through its own error hook.
    // It is loaded only where it is installed, hence the guarded lookup.
    [DllImport("libasound.so.2")]
    private static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void IgnoreAlsa(sbyte* file, int line, sbyte* function, int err, sbyte* format)
    {
        // The rest of the arguments (the format's values) are never read, so the variadic call is safe.
    }

    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { snd_lib_error_set_handler(&IgnoreAlsa); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException) { }
    }
}
