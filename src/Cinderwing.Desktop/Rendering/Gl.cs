using System.Runtime.InteropServices;

namespace Cinderwing.Desktop.Rendering;

/// <summary>The few OpenGL entry points raylib does not wrap.</summary>
internal static partial class Gl
{
    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    private static partial void FlushNative();

    private static bool _broken;

    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void FinishNative();

    /// <summary>Waits until everything drawn so far is finished (for a frame drawn behind the loading screen, so that the next one does not wait for it).</summary>
    public static void Finish()
    {
        if (_broken) return;
        try { FinishNative(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _broken = true; }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void ClearNative(uint mask);

    private const uint DepthBufferBit = 0x100, StencilBufferBit = 0x400;
    private static bool _noClear;

    /// <summary>
    /// Clears the bound target's colour to <paramref name="colour"/> and its depth and stencil
    /// together. raylib clears colour and depth only, and a software rasteriser then has to keep
    /// every pixel's stencil bits, reading and rewriting the whole depth buffer where a clear of
    /// both is a plain fill (about a quarter of its threads' time in a frame with little drawn).
    /// </summary>
    public static void Clear(Raylib_cs.Color colour)
    {
        if (_noClear)
        {
            Raylib_cs.Raylib.ClearBackground(colour);
            return;
        }
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Raylib_cs.Rlgl.ClearColor(colour.R, colour.G, colour.B, colour.A);
        try { ClearNative(ColourBufferBit | DepthBufferBit | StencilBufferBit); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _noClear = true;
            Raylib_cs.Raylib.ClearBackground(colour);
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glBlitFramebuffer")]
    private static partial void BlitFramebufferNative(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, uint mask, int filter);

    [LibraryImport("libGL.so.1", EntryPoint = "glBindFramebuffer")]
    private static partial void BindFramebufferNative(int target, uint framebuffer);

    private const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Linear = 0x2601, Nearest = 0x2600;
    private const uint ColourBufferBit = 0x4000;
    private static bool _noBlit;

    /// <summary>
    /// Copies a framebuffer's colour onto another's (0: the window's), stretched to the given size,
    /// in one copy the driver makes itself; both are left bound to <paramref name="to"/>. False when
    /// the library has no such entry point.
    /// </summary>
    public static bool Blit(uint from, uint to, int width, int height, int toWidth, int toHeight, bool smooth)
    {
        if (_noBlit) return false;
        try
        {
            BindFramebufferNative(ReadFramebuffer, from);
            BindFramebufferNative(DrawFramebuffer, to);
            BlitFramebufferNative(0, 0, width, height, 0, 0, toWidth, toHeight, ColourBufferBit, smooth ? Linear : Nearest);
            BindFramebufferNative(ReadFramebuffer, to);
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
