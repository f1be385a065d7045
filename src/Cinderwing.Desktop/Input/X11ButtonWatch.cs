using System.Runtime.InteropServices;

namespace Cinderwing.Desktop.Input;

/// <summary>
/// Counts presses and releases of the primary mouse button as the X server sees them, through the
/// input extension's raw device events on a connection of our own. The graphics library keeps only
/// the button's last state per frame, so a press and release that fall between two frames (a quick
/// click, a touchpad tap, a click sent by xdotool) leave no trace there; the raw events still show
/// them. Raw events come from the whole display: the caller only counts them while the pointer is
/// over the game's window. Where there is no X server or no input extension (Wayland, Windows,
/// macOS), <see cref="TryOpen"/> gives null and the game reads the graphics library alone.
/// </summary>
internal sealed unsafe class X11ButtonWatch : IDisposable
{
    private const string LibX11 = "libX11.so.6";
    private const string LibXi = "libXi.so.6";

    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XI_RawButtonPress = 15;
    private const int XI_RawButtonRelease = 16;
    private const int PrimaryButton = 1;

    private IntPtr _display;
    private readonly int _opcode;

    private X11ButtonWatch(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>Opens the watch on the display of the DISPLAY variable; null (and the reason) where that cannot be done.</summary>
    public static X11ButtonWatch? TryOpen(out string? whyNot)
    {
        whyNot = null;
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            whyNot = "no X display";
            return null;
        }
        IntPtr display = IntPtr.Zero;
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) { whyNot = "the X display could not be opened"; return null; }
            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0)
            {
                whyNot = "the X server has no input extension";
                XCloseDisplay(display);
                return null;
            }
            // From 2.1 on, raw events reach every client that asks, also while a button's implicit
            // grab gives the window's own events to the graphics library alone (so the release arrives).
            int major = 2, minor = 1;
            if (XIQueryVersion(display, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1))
            {
                whyNot = "the X input extension is older than 2.1";
                XCloseDisplay(display);
                return null;
            }
            var maskBytes = stackalloc byte[4];
            maskBytes[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
            maskBytes[XI_RawButtonRelease >> 3] |= (byte)(1 << (XI_RawButtonRelease & 7));
            var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLen = 4, Mask = maskBytes };
            XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            XFlush(display);
            return new X11ButtonWatch(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            whyNot = $"the X libraries could not be loaded ({e.Message})";
            if (display != IntPtr.Zero)
            {
                try { XCloseDisplay(display); } catch (Exception) { }
            }
            return null;
        }
    }

    /// <summary>Primary-button presses and releases since the last call.</summary>
    public (int presses, int releases) Drain()
    {
        if (_display == IntPtr.Zero) return (0, 0);
        int presses = 0, releases = 0;
        var ev = stackalloc byte[XEventSize];
        // Bounded, so that a flood of events can never hold up a frame.
        for (int guard = 0; guard < 256 && XPending(_display) > 0; guard++)
        {
            XNextEvent(_display, ev);
            var cookie = (XGenericEventCookie*)ev;
            if (cookie->Type != GenericEvent || cookie->Extension != _opcode) continue;
            if (XGetEventData(_display, cookie) == 0) continue;
            try
            {
                var raw = (XIRawEvent*)cookie->Data;
                if (raw is null || raw->Detail != PrimaryButton) continue;
                if (cookie->EvType == XI_RawButtonPress) presses++;
                else if (cookie->EvType == XI_RawButtonRelease) releases++;
            }
            finally { XFreeEventData(_display, cookie); }
        }
        return (presses, releases);
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        try { XCloseDisplay(_display); } catch (Exception) { }
        _display = IntPtr.Zero;
    }

    // ------------------------------------------------------------- Xlib and XInput2 (x86-64 layouts)

    /// <summary>XEvent is a union of 24 longs.</summary>
    private const int XEventSize = 24 * 8;

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
        // Valuator state and raw values follow; they are not read.
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLen;
        public byte* Mask;
    }

    [DllImport(LibX11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(LibX11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(LibX11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(LibX11)] private static extern int XFlush(IntPtr display);
    [DllImport(LibX11)] private static extern int XPending(IntPtr display);
    [DllImport(LibX11)] private static extern int XNextEvent(IntPtr display, byte* ev);
    [DllImport(LibX11)] private static extern int XGetEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(LibX11)] private static extern void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(LibX11, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);
    [DllImport(LibXi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(LibXi)] private static extern int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);
}
