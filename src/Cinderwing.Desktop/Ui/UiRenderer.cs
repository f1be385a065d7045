using Cinderwing.Engine;

namespace Cinderwing.Desktop.Ui;

/// <summary>Draws the interface canvas over the 3D view.</summary>
internal sealed class UiRenderer : IDisposable
{
    private readonly Simulation _sim;
    public UiRenderer(Simulation sim) { _sim = sim; }

    public void Draw(int width, int height) { _ = _sim; _ = width; _ = height; }

    public void Dispose() { }
}
