using Cinderwing.Game;

namespace Cinderwing.Game.Tests;

/// <summary>The creature's class-level values, back to their start.</summary>
public static class CreatureStatics
{
    public static void Reset()
    {
        PlayerController.FireBeam = false;
        xpAnimal.CurrentLevel = 0;
        PlayerSelManager.selectedPlayer = 0;
    }
}
