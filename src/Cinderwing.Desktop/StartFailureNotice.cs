using Cinderwing.Engine;
using Raylib_cs;

namespace Cinderwing.Desktop;

/// <summary>
/// What the window shows when the scene it should open is missing or failed to build: a plain
/// screen with one line saying why (the log has the details). It draws with raw raylib calls, so
/// it still shows when the world renderer is the part that fails. A scene that loads later
/// replaces it.
/// </summary>
internal sealed class StartFailureNotice
{
    private static readonly Color Background = new(24, 26, 40, 255);
    private readonly SceneObject _marker;
    private readonly string _line;

    public StartFailureNotice(Simulation sim, string reason)
    {
        Reason = reason;
        _line = $"Cinderwing: {reason}";
        // Removed with the rest of the scene when another one loads.
        _marker = sim.CreateObject("Start failure notice");
    }

    public string Reason { get; }

    /// <summary>False once a real scene has replaced it.</summary>
    public bool IsShown => _marker.Exists() && _marker.ActiveInHierarchy;

    public void Draw(int width, int height)
    {
        Raylib.ClearBackground(Background);
        var size = Math.Max(16, height / 36);
        Raylib.DrawRectangle(0, height - size * 2, width, size * 2, new Color(0, 0, 0, 140));
        Raylib.DrawText(_line, size / 2, height - size * 2 + size / 2, size, Color.RayWhite);
    }
}
