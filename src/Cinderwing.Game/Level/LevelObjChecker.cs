using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// What one level asks of the player: its targets, its time and its prize. Starts the level's
/// clock and intro cards, marks objectives met after counted destructions, and starts the
/// level-complete sequence once every objective is met while the run is live.
/// </summary>
public class LevelObjChecker : Component
{
    public static LevelObjChecker? Instance;

    public int _carsToDestroy;
    public int _buildingsToDestroy;
    public int _pepoleToEat;
    public int _BikesToDestroy;
    public int _heliToDestroy;
    public int _levelToAchive;
    public int _tanksToDestroy;
    public int _boatsToDestroy;

    public bool CarsDestroyed;
    public bool BuildingsDestroyed;
    public bool PeopleKilled;
    public bool BikesDestroyed;
    public bool HeliDestroyed;
    public bool LevelAchived;
    public bool TankDestroyed;
    public bool BoatDestroyed;

    public float LevelTime = 120f;
    public bool HasReward;
    public RG_Reward? prize;

    public bool AllMet
    {
        get
        {
            foreach (var o in Objectives.All)
                if (!o.Met(this)) return false;
            return true;
        }
    }

    protected override void OnCreated()
    {
        NewestInstance.Claim(ref Instance, this);
    }

    protected override void OnRemoved()
    {
        NewestInstance.Release(ref Instance, this);
    }

    protected override void OnStart()
    {
        WonBefore = Simulation.Settings.GetInt(SavedKeys.lvlunlock, 1) > LevelSelManager.levelNumber;
        var ui = GameUiManager.Instance.Exists() ? GameUiManager.Instance : null;

        foreach (var o in Objectives.All)
        {
            if (o.Target(this) > 0) continue;
            o.Met(this) = true;
            if (ui is not null) o.ListRow(ui)?.SetActive(false);
        }

        ui?.LevelObjectivesText();

        var clock = TimeManager.Instance;
        if (clock.Exists())
        {
            clock!._totalTime = LevelTime;
            // The level's time shows while the cards are read, before the first tick.
            clock.UpdateTime();
            // The clock starts when the targets' cards leave the street (without them, at once).
            if (ui is null) clock._timeStart = true;
        }

        ui?.StartRoutine(ui.ShowObjCo());
    }

    protected override void OnFrame()
    {
        var gm = GameManager.Instance;
        if (!gm.Exists() || !gm!.GameStart || !AllMet) return;
        // Cleared before the routine starts, so the next frame's check fails and the sequence is
        // not started again.
        gm.GameStart = false;
        gm.StartLevelCompleteRoutine();
    }

    public void UpdateObjectives()
    {
        var ui = GameUiManager.Instance.Exists() ? GameUiManager.Instance : null;
        ui?.UpdateKilledText();

        foreach (var o in Objectives.All)
        {
            var target = o.Target(this);
            if (target <= 0 || o.Counter() < target) continue;
            o.Met(this) = true;
            var countLabel = ui is null ? null : o.CountLabel(ui);
            if (countLabel is not null) countLabel.Color = MapPalette.Met(MapPalette.Safe(Simulation));
        }
    }

    /// <summary>
    /// Whether a level's prize is paid on every win. It is not: a prize is paid on the level's first
    /// win only, so that replaying a prize level never pays better than playing on.
    /// </summary>
    public const bool PrizeOnEveryWin = false;

    /// <summary>The level had been won before this run started (the level after it was open).</summary>
    public bool WonBefore { get; private set; }

    /// <summary>Whether a win of this run pays the level's prize: it has one, and this is its first win.</summary>
    public bool PaysPrize => HasReward && (PrizeOnEveryWin || !WonBefore);

    public void GiveLevelReward()
    {
        ShowLevelPrize();
        StoreLevelPrize();
    }

    /// <summary>The prize panel with the prize's picture.</summary>
    public void ShowLevelPrize()
    {
        var ui = GameUiManager.Instance;
        if (ui.Exists())
        {
            // Without a prize the picture is set to null, yet the panel still opens.
            if (ui!.rewardPanelsprite is not null) ui.rewardPanelsprite.Sprite = prize?._sp;
            ui.rewardPanel?.SetActive(true);
        }
    }

    /// <summary>Stores the prize under its key (not flushed here: the win saves everything it pays at once).</summary>
    public void StoreLevelPrize()
    {
        if (prize is null || string.IsNullOrEmpty(prize.prefsValue)) return;
        var prefs = Simulation.Settings;
        // Adding as long keeps the sum from wrapping: 2147483600 stored plus 100 is held at
        // 2147483647. Without addValue the prize replaces the stored number.
        var stored = prize.addValue
            ? (int)Math.Clamp((long)prize.value + prefs.GetInt(prize.prefsValue, 0), int.MinValue, int.MaxValue)
            : prize.value;
        prefs.SetInt(prize.prefsValue, stored);
    }
}
