using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>The objective kinds a destruction can count toward.</summary>
public enum DestroyedKind { Cars, Buildings, People, Bikes, Helis, Tanks, Boats }

/// <summary>
/// Developer controls for playing the level flow by hand: count a destruction exactly as a
/// wrecked object does, grow the creature, kill it, or run the clock out. Kept on function keys
/// away from the play keys.
/// </summary>
public class DebugControls : Component
{
    /// <summary>Developer keys on; the scene switches them on, a shipped build may switch them off.</summary>
    public static bool KeysEnabled = true;

    protected override void OnFrame()
    {
        if (!KeysEnabled) return;
        var input = Simulation.Input;
        if (input.TextInputFocused) return;
        if (input.GetKeyDown(Key.F1)) CountDestroyed(Simulation, DestroyedKind.Cars);
        if (input.GetKeyDown(Key.F2)) CountDestroyed(Simulation, DestroyedKind.Buildings);
        if (input.GetKeyDown(Key.F3)) CountDestroyed(Simulation, DestroyedKind.People);
        if (input.GetKeyDown(Key.F4)) CountDestroyed(Simulation, DestroyedKind.Bikes);
        if (input.GetKeyDown(Key.F5)) CountDestroyed(Simulation, DestroyedKind.Helis);
        if (input.GetKeyDown(Key.F6)) CountDestroyed(Simulation, DestroyedKind.Tanks);
        if (input.GetKeyDown(Key.F7)) CountDestroyed(Simulation, DestroyedKind.Boats);
        if (input.GetKeyDown(Key.F8)) GrowUp();
        if (input.GetKeyDown(Key.F9)) MeetAll(Simulation);
        if (input.GetKeyDown(Key.F10)) RunClockOut();
        if (input.GetKeyDown(Key.F11)) KillPlayer();
    }

    /// <summary>Counts one destroyed object of a kind the way a wrecked object reports it.</summary>
    public static void CountDestroyed(Simulation sim, DestroyedKind kind)
    {
        if (sim.Settings.GetInt(SavedKeys.ModeToPlay) != SavedKeys.LevelMode) return;
        var checker = LevelObjChecker.Instance.Exists() ? LevelObjChecker.Instance : null;
        var ui = GameUiManager.Instance.Exists() ? GameUiManager.Instance : null;
        int target;
        AnimationController? pop;
        switch (kind)
        {
            case DestroyedKind.Cars: GameManager.CarsDestroyed++; target = checker?._carsToDestroy ?? 0; pop = ui?.CarsTextAnimator; break;
            case DestroyedKind.Buildings: GameManager.BuildingsDestroyed++; target = checker?._buildingsToDestroy ?? 0; pop = ui?.BuildingsTextAnimator; break;
            case DestroyedKind.People: GameManager.PeopleKilled++; target = checker?._pepoleToEat ?? 0; pop = ui?.PeopleTextAnimator; break;
            case DestroyedKind.Bikes: GameManager.BikesDestroyed++; target = checker?._BikesToDestroy ?? 0; pop = ui?.BikesTextAnimator; break;
            case DestroyedKind.Helis: GameManager.HeliDestroyed++; target = checker?._heliToDestroy ?? 0; pop = ui?.HelisTextAnimator; break;
            case DestroyedKind.Tanks: GameManager.TanksDestroyed++; target = checker?._tanksToDestroy ?? 0; pop = ui?.TanksTextAnim; break;
            default: GameManager.BoatsDestroyed++; target = checker?._boatsToDestroy ?? 0; pop = ui?.BoatTxtAnim; break;
        }
        if (target > 0) pop?.SetTrigger("PopUp");
        checker?.UpdateObjectives();
    }

    /// <summary>Raises the player's growth level by one, as a level-up does.</summary>
    public static void GrowUp()
    {
        xpAnimal.CurrentLevel++;
        if (GameUiManager.Instance.Exists()) GameUiManager.Instance!.LevelTextAnimator?.SetTrigger("PopUp");
    }

    /// <summary>The player's creature dies (only while the run is live).</summary>
    public static void KillPlayer()
    {
        var gm = GameManager.Instance;
        if (!gm.Exists() || !gm!.GameStart) return;
        gm.GameStart = false;
        gm.ShowExtraLifePanel(0);
    }

    /// <summary>Leaves a fraction of a second on the clock.</summary>
    public static void RunClockOut()
    {
        var clock = TimeManager.Instance;
        if (clock.Exists() && clock!._timeStart) clock._totalTime = 0.05f;
    }

    /// <summary>Meets every objective at once.</summary>
    public static void MeetAll(Simulation sim)
    {
        var c = LevelObjChecker.Instance;
        if (!c.Exists()) return;
        Fill(sim, DestroyedKind.Cars, c!._carsToDestroy - GameManager.CarsDestroyed);
        Fill(sim, DestroyedKind.Buildings, c._buildingsToDestroy - GameManager.BuildingsDestroyed);
        Fill(sim, DestroyedKind.People, c._pepoleToEat - GameManager.PeopleKilled);
        Fill(sim, DestroyedKind.Bikes, c._BikesToDestroy - GameManager.BikesDestroyed);
        Fill(sim, DestroyedKind.Helis, c._heliToDestroy - GameManager.HeliDestroyed);
        Fill(sim, DestroyedKind.Tanks, c._tanksToDestroy - GameManager.TanksDestroyed);
        Fill(sim, DestroyedKind.Boats, c._boatsToDestroy - GameManager.BoatsDestroyed);
        while (xpAnimal.CurrentLevel < c._levelToAchive) GrowUp();
        CountDestroyed(sim, DestroyedKind.Cars);
    }

    private static void Fill(Simulation sim, DestroyedKind kind, int n)
    {
        for (int i = 0; i < n; i++) CountDestroyed(sim, kind);
    }
}
