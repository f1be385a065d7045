using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// What a run of the game scene adds to the player's records: the time its clock ran (a won
/// level's time, the time played and the time with each creature), whether an ability was used,
/// and at its end the level's stars and best time, the wins and the free-mode results. Everything
/// is stored with the rest of the progress and saved with what the end of the run pays, before
/// its panels show; play time not yet stored is saved when the scene goes. The wrecks themselves are
/// counted by the one tally, <see cref="Objectives.Count"/>.
/// </summary>
public sealed class RunTally : Component
{
    public static RunTally? Instance;

    /// <summary>Seconds the clock has run in this run.</summary>
    public float Elapsed;
    /// <summary>An ability (Rage, Beam, jump, transformation, drone) was used in this run.</summary>
    public bool AbilityUsed;
    /// <summary>The win of this run, once the level is won.</summary>
    public WinRecord? LastWin { get; private set; }

    private float _unsaved;
    private Action? _onWin, _onLoss, _onLeave, _onAbility;

    private static GameEvent[] AbilityStarts => new[]
    {
        AbilityButton.DoAbility, FireBtn.DoFire, JumpBtn.DoJump, TransformAbility.DoTransform, DroneAbility.DoDrone,
    };

    protected override void OnCreated()
    {
        NewestInstance.Claim(ref Instance, this);
        _onWin = LevelWon;
        _onLoss = () => Note(save: false); // the loss's consolation saves it a few seconds on
        _onLeave = () => Note(save: true);
        _onAbility = () => AbilityUsed = true;
        GameManager.DoLastRoar.Subscribe(_onWin);
        GameManager.DoLoose.Subscribe(_onLoss);
        Simulation.Scenes.Unloading.Subscribe(_onLeave);
        foreach (var e in AbilityStarts) e.Subscribe(_onAbility);
    }

    protected override void OnRemoved()
    {
        NewestInstance.Release(ref Instance, this);
        if (_onWin is not null) GameManager.DoLastRoar.Unsubscribe(_onWin);
        if (_onLoss is not null) GameManager.DoLoose.Unsubscribe(_onLoss);
        if (_onLeave is not null) Simulation.Scenes.Unloading.Unsubscribe(_onLeave);
        if (_onAbility is not null) foreach (var e in AbilityStarts) e.Unsubscribe(_onAbility);
    }

    protected override void OnFrame()
    {
        var clock = TimeManager.Instance;
        if (!clock.Exists() || !clock!._timeStart || clock._totalTime <= 0f) return;
        var dt = Time.DeltaTime;
        Elapsed += dt;
        _unsaved += dt;
    }

    private StoredSettings Prefs => Simulation.Settings;

    /// <summary>The whole seconds of play not stored yet go to the totals (the fraction waits for the next).</summary>
    private void StorePlayTime()
    {
        var whole = (int)_unsaved;
        if (whole <= 0) return;
        _unsaved -= whole;
        Prefs.AddInt(SavedKeys.TimePlayed, whole);
        var creature = PlayerSelManager.selectedPlayer;
        if (creature >= 0 && creature < Content.Data.Roster.Count) Prefs.AddInt(SavedKeys.PlayedAs(creature), whole);
    }

    /// <summary>The play time into the totals and any achievement it completes; saved at once when <paramref name="save"/>.</summary>
    private void Note(bool save)
    {
        StorePlayTime();
        Achievements.Check(Simulation, save);
        if (save) Prefs.Flush();
    }

    private void LevelWon()
    {
        if (LastWin is not null || Prefs.GetInt(SavedKeys.ModeToPlay) != SavedKeys.LevelMode) return;
        var level = LevelSelManager.levelNumber;
        var checker = LevelObjChecker.Instance;
        var levelTime = checker.Exists() ? checker!.LevelTime : 0f;
        LastWin = LevelRecords.Record(Prefs, level, Elapsed, levelTime);
        Prefs.AddInt(SavedKeys.LevelsWon, 1);
        if (Prefs.GetInt(SavedKeys.CityMode) == 1) Prefs.AddInt(SavedKeys.NightWins, 1);
        if (!AbilityUsed) Prefs.AddInt(SavedKeys.BareWins, 1);
        Simulation.Log.Info($"LevelRecord {level}: {LastWin.Value.Stars} stars in {LevelRecords.TimeText(LastWin.Value.Time)}{(LastWin.Value.NewBest ? ", a new best" : "")}");
        // Saved with everything else the win pays, before the complete panel shows it (or as the
        // scene goes, if the game ends during the victory lap).
        Note(save: false);
    }

    /// <summary>
    /// A free-mode match has ended in <paramref name="place"/> (counted from 0): its results join
    /// the records, saved by the match's reward that follows at once.
    /// </summary>
    public static void FreeMatchEnded(Simulation sim, int place)
    {
        var prefs = sim.Settings;
        prefs.AddInt(SavedKeys.FreeMatches, 1);
        if (place == 0) prefs.AddInt(SavedKeys.FreeWins, 1);
        var best = prefs.GetInt(SavedKeys.BestPlace, 0);
        if (best <= 0 || place + 1 < best) prefs.SetInt(SavedKeys.BestPlace, place + 1);
        if (Instance.Exists()) Instance!.Note(save: false);
        else Achievements.Check(sim, save: false);
    }

    /// <summary>
    /// One wreck of <paramref name="kind"/> joins the lifetime total, in levels and free mode alike
    /// (called by the one tally). Saved with the run; an achievement it completes is saved at once.
    /// </summary>
    public static void CountWreck(Simulation sim, TargetKind kind)
    {
        sim.Settings.AddInt(SavedKeys.Total(Objectives.Of(kind)), 1);
        Achievements.Check(sim);
    }
}
