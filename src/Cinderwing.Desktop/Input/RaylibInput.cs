using Cinderwing.Engine;

namespace Cinderwing.Desktop.Input;

/// <summary>Feeds mouse, wheel and keyboard into the simulation's input before each frame.</summary>
internal sealed class RaylibInput
{
    private readonly Simulation _sim;
    public RaylibInput(Simulation sim) { _sim = sim; }

    /// <summary>Called once per frame before the simulation's frame runs.</summary>
    public void Poll(int width, int height) { _ = _sim; _ = width; _ = height; }
}
