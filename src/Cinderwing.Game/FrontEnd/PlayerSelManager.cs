using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>The creature selection of the menu; the game scene reads the committed choice.</summary>
public partial class PlayerSelManager : Component
{
    /// <summary>Index into the roster of the creature the player committed to.</summary>
    public static int selectedPlayer;

    /// <summary>
    /// Takes the committed choice from the stored "SelectedPlayer" (0 when nothing is stored). A
    /// stored index outside the roster of <paramref name="rosterSize"/> creatures (a damaged or
    /// hand-edited file) falls back to the first creature and says so in the log.
    /// </summary>
    public static void ReadStoredChoice(Simulation sim, int rosterSize)
    {
        var stored = sim.Settings.GetInt(SavedKeys.SelectedPlayer);
        if (stored < 0 || stored >= rosterSize)
        {
            sim.Log.Warn($"Stored creature {stored} is not in the roster of {rosterSize}; playing creature 0.");
            stored = 0;
        }
        selectedPlayer = stored;
    }
}

/// <summary>What the level choice keeps in the stored settings.</summary>
public static class LevelProgress
{
    /// <summary>
    /// Makes sure "lvlunlock" exists (1 on a fresh install, so level 1 is open): the level-complete
    /// routine only raises a value that is there. Called wherever a level is chosen.
    /// </summary>
    public static void EnsureUnlockStored(Simulation sim)
    {
        var u = sim.Settings.GetInt(SavedKeys.lvlunlock, 1);
        sim.Settings.SetInt(SavedKeys.lvlunlock, u);
    }
}
