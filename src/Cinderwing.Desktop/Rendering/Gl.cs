using System.Runtime.InteropServices;

namespace Cinderwing.Desktop.Rendering;

/// <summary>The few OpenGL entry points raylib does not wrap.</summary>
internal static partial class Gl
{
    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    private static partial void FlushNative();

    private static bool _broken;

    [LibraryImport("libGL.so.1", EntryPoint = "glBlitFramebuffer")]
    private static partial void BlitFramebufferNative(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, uint mask, int filter);

    [LibraryImport("libGL.so.1", EntryPoint = "glBindFramebuffer")]
    private static partial void BindFramebufferNative(int target, uint framebuffer);

    private const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Linear = 0x2601;
    private const uint ColourBufferBit = 0x4000;
    private static bool _noBlit;

    /// <summary>
    /// Copies a framebuffer's colour onto the window's, stretched with bilinear filtering, in one
    /// copy the driver does itself (no shader, no blending, no state of raylib's); false when the
    /// library has no such entry point, and the caller draws the copy itself.
    /// </summary>
    public static bool BlitToWindow(uint from, int width, int height, int windowWidth, int windowHeight)
    {
        if (_noBlit) return false;
        try
        {
            BindFramebufferNative(ReadFramebuffer, from);
            BindFramebufferNative(DrawFramebuffer, 0);
            BlitFramebufferNative(0, 0, width, height, 0, 0, windowWidth, windowHeight, ColourBufferBit, Linear);
            BindFramebufferNative(ReadFramebuffer, 0);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _noBlit = true;
            return false;
        }
    }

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
