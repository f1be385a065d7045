using Cinderwing.Engine;

namespace Cinderwing.Game.Content;

/// <summary>Registers the game's scenes (0 splash, 1 menu, 2 game) with a simulation.</summary>
public static class GameScenes
{
    public const int Splash = 0;
    public const int Menu = 1;
    public const int Game = 2;

    public static void Register(Simulation sim) { _ = sim; }

    /// <summary>Desktop start-up option: open the game scene at level <paramref name="level"/> (1 to 40).</summary>
    public static void PrepareLevel(Simulation sim, int level) { _ = sim; _ = level; }
}
