using Cinderwing.Engine;
using Cinderwing.Game;
using Raylib_cs;

namespace Cinderwing.Desktop;

/// <summary>
/// The window side of the player's settings: fullscreen (a borderless window over the whole
/// monitor, so that switching is instant and the desktop's mode is left alone), vertical sync, the
/// frame-rate cap, Alt+Enter, and the windowed size, kept for the next start once the player has
/// left it unchanged for a moment.
/// </summary>
internal sealed class WindowPreferences
{
    /// <summary>Frames a new window size must hold before it is stored (a drag passes through many).</summary>
    private const int SettleFrames = 30;

    private readonly PlayerSettings _prefs;
    private readonly Log _log;
    private readonly bool _profile;
    private int _applied = -1;
    private (int w, int h) _lastSize;
    private int _sameFor;

    public WindowPreferences(PlayerSettings prefs, Log log, bool profile)
    {
        _prefs = prefs;
        _log = log;
        _profile = profile;
    }

    /// <summary>The flags to open the window with.</summary>
    public ConfigFlags OpenFlags => ConfigFlags.ResizableWindow | (_prefs.Vsync ? ConfigFlags.VSyncHint : 0);

    public (int w, int h) OpenSize => _prefs.WindowSize;

    /// <summary>Once a frame, before the game's frame.</summary>
    public void Frame(bool altEnter)
    {
        if (altEnter) _prefs.Fullscreen = !_prefs.Fullscreen;
        if (_prefs.Version != _applied) Apply();
        RememberSize();
    }

    private void Apply()
    {
        _applied = _prefs.Version;
        var borderless = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (_prefs.Fullscreen != borderless)
        {
            // The windowed size is stored before the window covers the monitor, so it comes back as it was.
            if (!borderless) StoreSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Raylib.ToggleBorderlessWindowed();
            _log.Info(_prefs.Fullscreen ? "Fullscreen." : "Windowed.");
        }
        var vsync = Raylib.IsWindowState(ConfigFlags.VSyncHint);
        if (_prefs.Vsync && !vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else if (!_prefs.Vsync && vsync) Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(TargetFps());
    }

    /// <summary>Unpaced while a scene loads (the player waits for it, not for the frames), the usual pace after.</summary>
    public void PaceLoading(bool loading) => Raylib.SetTargetFPS(loading ? 0 : TargetFps());

    /// <summary>
    /// The cap, or with none: the display's rate while vertical sync is on (it paces the loop where
    /// the driver honours it; the target covers drivers that do not, such as a virtual display),
    /// and no limit at all with it off.
    /// </summary>
    private int TargetFps()
    {
        if (_profile) return 0;
        if (_prefs.FrameCap > 0) return _prefs.FrameCap;
        if (!_prefs.Vsync) return 0;
        var rate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        return rate is > 0 and <= 480 ? rate : 60;
    }

    private void RememberSize()
    {
        if (_prefs.Fullscreen || Raylib.IsWindowMinimized() || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) { _sameFor = 0; return; }
        var size = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (size != _lastSize) { _lastSize = size; _sameFor = 0; return; }
        if (++_sameFor == SettleFrames) StoreSize(size.Item1, size.Item2);
    }

    /// <summary>When the window closes: the size it had, unless it covered the monitor.</summary>
    public void Closing()
    {
        if (_prefs.Fullscreen || Raylib.IsWindowMinimized() || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) return;
        StoreSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private void StoreSize(int w, int h) => _prefs.WindowSize = (w, h);
}
