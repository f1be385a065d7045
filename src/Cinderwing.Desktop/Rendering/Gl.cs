using System.Runtime.InteropServices;

namespace Cinderwing.Desktop.Rendering;

/// <summary>The few OpenGL entry points raylib does not wrap.</summary>
internal static partial class Gl
{
    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    private static partial void FlushNative();

    private static bool _broken;

    /// <summary>
    /// Hands what has been drawn so far to the rasteriser without waiting for it. A software
    /// rasteriser then shades those pixels on its worker threads while this thread goes on.
    /// </summary>
    public static void Flush()
    {
        if (_broken) return;
        try { FlushNative(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _broken = true; }
    }
}
