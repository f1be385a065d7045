namespace Cinderwing.Engine;

/// <summary>Sound of one simulation: the master volume and what the sources play.</summary>
public sealed class AudioSystem
{
    private readonly Simulation _sim;
    internal AudioSystem(Simulation sim) { _sim = sim; }

    internal void EndFrame() { _ = _sim; }
}
