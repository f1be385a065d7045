using System.Collections;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// The level grid of the menu: the levels won so far and the next one are open, the rest show a
/// lock. Choosing an open level records it in <see cref="levelNumber"/>, stores level mode and
/// loads the game scene behind the menu's loading view.
/// </summary>
public class LevelSelManager : Component
{
    /// <summary>The selected level, counted from 1; kept across scene loads (0 before any choice).</summary>
    public static int levelNumber;

    /// <summary>The number of levels: the grid's buttons, the rows of the level table, the last level the next-level button reaches.</summary>
    public const int LevelCount = 40;

    /// <summary>One button per level, in level order: element k is level k + 1.</summary>
    public Button[] levelButtons = Array.Empty<Button>();
    /// <summary>The lock picture of each button, same order.</summary>
    public SceneObject[] LockedImg = Array.Empty<SceneObject>();
    /// <summary>The mark of a level already won, same order; optional.</summary>
    public SceneObject[] WonImg = Array.Empty<SceneObject>();
    /// <summary>The mark of the next level to win, same order; optional.</summary>
    public SceneObject[] NextImg = Array.Empty<SceneObject>();

    /// <summary>Called with the chosen level before its load starts (the loading view shows its targets).</summary>
    public Action<int>? LevelChosen;

    /// <summary>The highest open level as read when the screen was last shown.</summary>
    public int Unlocked { get; private set; } = 1;

    protected override void OnEnabled() => Refresh();

    /// <summary>Opens and locks the buttons by the stored "lvlunlock".</summary>
    public void Refresh()
    {
        var u = Unlocked = LevelProgress.ReadUnlocked(Simulation);
        for (int k = 0; k < levelButtons.Length; k++)
        {
            var open = k + 1 <= u;
            if (levelButtons[k] is { } b) b.Interactable = open;
            if (k < LockedImg.Length) LockedImg[k]?.SetActive(!open);
            if (k < WonImg.Length) WonImg[k]?.SetActive(k + 1 < u);
            if (k < NextImg.Length) NextImg[k]?.SetActive(k + 1 == u);
        }
    }

    /// <summary>A level button: loads that level if it is open.</summary>
    public void Select(int _levelNumber)
    {
        var menu = MenuManager.Instance;
        if (!menu.Exists())
        {
            Simulation.Log.Warn($"Level {_levelNumber} chosen without a menu; ignored.");
            return;
        }
        var open = Math.Min(LevelProgress.ReadUnlocked(Simulation), LevelCount);
        if (_levelNumber < 1 || _levelNumber > open)
        {
            Simulation.Log.Warn($"Level {_levelNumber} is not open (levels 1 to {open} are); ignored.");
            return;
        }
        if (!menu!.BeginLoad())
        {
            Simulation.Log.Info($"Level {_levelNumber} chosen while a load runs; ignored.");
            return;
        }
        menu.StartRoutine(LevelLoader(menu, _levelNumber));
    }

    // Runs on the menu: this screen is hidden as the load starts, which would stop its own routines.
    private IEnumerator LevelLoader(MenuManager menu, int n)
    {
        menu.LevelSelectionPanel?.SetActive(false);
        Simulation.Settings.SetInt(SavedKeys.ModeToPlay, SavedKeys.LevelMode);
        levelNumber = n;
        LevelChosen?.Invoke(n);
        Simulation.Log.Info($"Level {n} chosen; loading it.");
        yield return menu.LoadGameScene(menu.LevelSelectionPanel, $"level {n}");
    }
}

/// <summary>What the level choice keeps in the stored settings.</summary>
public static class LevelProgress
{
    /// <summary>
    /// The highest open level from "lvlunlock", written back so that the key exists from the first
    /// visit on (the level-complete routine only raises a value that is there). A stored value
    /// below 1 (a damaged file) would lock every level for good: it reads, and is stored, as 1.
    /// </summary>
    public static int ReadUnlocked(Simulation sim)
    {
        var stored = sim.Settings.GetInt(SavedKeys.lvlunlock, 1);
        var u = Math.Max(1, stored);
        if (u != stored) sim.Log.Warn($"Stored level unlock {stored} read as {u}.");
        sim.Settings.SetInt(SavedKeys.lvlunlock, u);
        return u;
    }

    /// <summary>Makes sure "lvlunlock" exists and is at least 1; called wherever a level is chosen.</summary>
    public static void EnsureUnlockStored(Simulation sim) => ReadUnlocked(sim);
}
