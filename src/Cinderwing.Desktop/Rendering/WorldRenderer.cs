using Cinderwing.Engine;

namespace Cinderwing.Desktop.Rendering;

/// <summary>Draws the 3D world of the simulation through its main camera.</summary>
internal sealed class WorldRenderer : IDisposable
{
    private readonly Simulation _sim;
    public WorldRenderer(Simulation sim) { _sim = sim; }

    /// <summary>Draws the world into the current render target of the given size.</summary>
    public void Draw(int width, int height) { _ = _sim; _ = width; _ = height; }

    public void Dispose() { }
}
