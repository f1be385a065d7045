using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// Present among a simulation's services when the host was asked for the developer tools; without
/// it the developer keys do nothing, so a player never meets them.
/// </summary>
public sealed class DeveloperMode
{
    public static bool IsOn(Simulation sim) => sim.Services.Has<DeveloperMode>();
}
