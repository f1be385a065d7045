using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// Developer controls for playing the level flow by hand, on only in <see cref="DeveloperMode"/>:
/// count a wreck of a kind (its key in <see cref="Objectives"/>) through the same tally a wrecked
/// object uses, grow the creature, meet every objective, run the clock out or kill the creature.
/// Kept on function keys away from the play keys.
/// </summary>
public class DebugControls : Component
{
    public const Key GrowKey = Key.F8, MeetAllKey = Key.F9, ClockOutKey = Key.F10, KillKey = Key.F11;

    protected override void OnFrame()
    {
        if (!DeveloperMode.IsOn(Simulation)) return;
        var input = Simulation.Input;
        if (input.TextInputFocused) return;
        foreach (var o in Objectives.All)
            if (o.Kind is { } kind && o.DeveloperKey is { } key && input.GetKeyDown(key)) Objectives.Count(Simulation, kind);
        if (input.GetKeyDown(GrowKey)) GrowUp();
        if (input.GetKeyDown(MeetAllKey)) MeetAll(Simulation);
        if (input.GetKeyDown(ClockOutKey)) RunClockOut();
        if (input.GetKeyDown(KillKey)) KillPlayer();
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

    /// <summary>Meets every objective at once, each wreck counted as a wrecked object counts it.</summary>
    public static void MeetAll(Simulation sim)
    {
        var c = LevelObjChecker.Instance;
        if (!c.Exists()) return;
        foreach (var o in Objectives.All)
        {
            if (o.Kind is not { } kind) continue;
            for (int n = o.Target(c!) - o.Counter(); n > 0; n--) Objectives.Count(sim, kind);
        }
        while (xpAnimal.CurrentLevel < c!._levelToAchive) GrowUp();
        // One more wreck, so that the growth level just reached is checked too.
        Objectives.Count(sim, TargetKind.Cars);
    }
}
