using Cinderwing.Engine;

namespace Cinderwing.Desktop;

/// <summary>
/// Something the window shows in place of the game's scenes: the demonstration screens, which are
/// kept out of the shipped game in their own executable and handed to <see cref="DesktopHost.Run"/>.
/// </summary>
internal interface IHostedScreen
{
    string Name { get; }

    /// <summary>Builds the screen into the simulation before the first frame; an exception is logged and shown.</summary>
    void Build(Simulation sim);

    /// <summary>Draws the 3D view itself, in place of the world renderer, and says so; false leaves the view to the world renderer.</summary>
    bool DrawView(int width, int height) => false;

    /// <summary>Frees what it loaded on the graphics device; called while the window is still open.</summary>
    void Release() { }
}
