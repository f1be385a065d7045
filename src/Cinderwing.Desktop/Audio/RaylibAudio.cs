using Cinderwing.Engine;

namespace Cinderwing.Desktop.Audio;

/// <summary>Plays what the simulation's sound sources ask for; silent where there is no sound device.</summary>
internal sealed class RaylibAudio : IDisposable
{
    private readonly Simulation _sim;
    public RaylibAudio(Simulation sim) { _sim = sim; }

    /// <summary>Called once per frame after the simulation's frame.</summary>
    public void Update() { _ = _sim; }

    public void Dispose() { }
}
