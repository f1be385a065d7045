namespace Cinderwing.Engine;

/// <summary>Pointer, touch, keys and axes as sampled at the start of the frame.</summary>
public sealed class InputState
{
    private readonly Simulation _sim;
    internal InputState(Simulation sim) { _sim = sim; }

    internal void BeginFrame() { _ = _sim; }
}
