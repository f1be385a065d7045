using System.Collections;
using System.Globalization;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// The in-level interface: the objective list and intro cards, the charge counters, pause, the
/// end-of-level panels with their rewards and video multipliers, and the loading screen.
/// </summary>
public class GameUiManager : Component
{
    public static GameUiManager? Instance;

    public SceneObject? LevelCompletePanel, LevelFailedPanel, PausePanel;
    public SceneObject? ExtraLifePanel, ExtraLifeBtn, ExtraTimeBtn;
    public SceneObject? LoadingScreen;
    public UiImage? LoadingBarFillingImage;
    public Label? LoadingScreenPercentText;
    public int SceneToLoad = 1;

    public Label? CarsToDestroy, BuildingsToDestroy, BikesToDestroy, HelisToDestroy, PeopleToKill, levelToAchive, TanksToDestroy, BoatsToDestroy;
    public Label? CarsToDestroy2, BuildingsToDestroy2, BikesToDestroy2, HelisToDestroy2, PeopleToKill2, levelToAchive2, TanksToDestroy2, BoatsToDestroy2;
    public Label? DestroyedCars, DestroyedBuildings, DestroyedBikes, DestroyedHelis, KilledPeople, CurrentLevel, DestroyedTanks, DestroyedBoats;
    public AnimationController? CarsTextAnimator, BuildingsTextAnimator, BikesTextAnimator, HelisTextAnimator, PeopleTextAnimator, LevelTextAnimator, TanksTextAnim, BoatTxtAnim;
    public SceneObject? CarsTask, BuildingsTask, BikesTask, HeliTasks, PeopleTask, LevelAchiveTask, TanksTask, BoatTask;
    public SceneObject? CarStartObj, BuilStartObj, BikeStrtObj, HeliStrtObj, PeopleStrtObj, LevelStrtObj, TankStrtObj, BoatStartObj;

    public Label? RageLimitText, BeamLimitText;

    public int FixedReward = 200;
    public int RemainingTimeReward;
    public int TotalReward;
    public Label? TotalRewardTxt, LevelFailRewardTxt;
    public Label? PickedBoosterTxt, PickedAbilityTxt;
    public SceneObject? rewardPanel;
    public UiImage? rewardPanelsprite;

    /// <summary>The load this interface started, while it runs.</summary>
    public LoadOperation? CurrentLoad { get; private set; }

    private const int LevelCount = 40;
    private const int MaxWinReward = 10000;

    /// <summary>The factor of a multiplier watched but not yet paid (0 when none waits).</summary>
    private int _pendingFactor;
    private Action? _payBeforeLeaving;

    protected override void OnCreated()
    {
        if (Instance.Exists() && Instance != this) Simulation.Remove(Instance);
        Instance = this;
        _payBeforeLeaving ??= PayPendingMultiplier;
        Simulation.Scenes.Unloading.Subscribe(_payBeforeLeaving);
    }

    protected override void OnRemoved()
    {
        if (Instance == this) Instance = null;
        if (_payBeforeLeaving is not null) Simulation.Scenes.Unloading.Unsubscribe(_payBeforeLeaving);
        PayPendingMultiplier();
    }

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
    private static void Write(Label? label, int value) { if (label is not null) label.Text = Num(value); }

    // ------------------------------------------------------------- objectives

    public void LevelObjectivesText()
    {
        var c = LevelObjChecker.Instance;
        if (!c.Exists()) return;
        foreach (var o in Objectives.All)
        {
            var target = o.Target(c!);
            Write(o.TargetLabel(this), target);
            Write(o.CardTargetLabel(this), target);
        }
    }

    public void UpdateKilledText()
    {
        foreach (var o in Objectives.All) Write(o.CountLabel(this), o.Counter());
    }

    public void ShowObjectives() => StartRoutine(ShowObjCo());

    /// <summary>The intro cards come one after another: the first after this delay, then one every <see cref="IntroCardInterval"/>.</summary>
    public const float IntroCardsDelay = 1f;
    public const float IntroCardInterval = 2.3f;

    public IEnumerator ShowObjCo()
    {
        yield return Wait.Seconds(IntroCardsDelay);
        var c = LevelObjChecker.Instance;
        if (!c.Exists()) yield break;
        foreach (var o in Objectives.IntroCards)
        {
            if (o.Met(c!)) continue;
            o.Card(this)?.SetActive(true);
            yield return Wait.Seconds(IntroCardInterval);
        }
    }

    // ------------------------------------------------------------- leaving the level

    private void Click()
    {
        var gm = GameManager.Instance;
        if (gm.Exists()) gm!.ButtonClickSound();
    }

    public void RestartButton()
    {
        Click();
        SceneToLoad = Simulation.Scenes.ActiveIndex;
        LoadScene();
    }

    public void NextButton()
    {
        Click();
        SceneToLoad = Simulation.Scenes.ActiveIndex;
        Simulation.Log.Info($"Next from scene {SceneToLoad}");
        if (LevelSelManager.levelNumber < LevelCount) LevelSelManager.levelNumber++;
        else SceneToLoad = 1;
        LoadScene();
    }

    public void HomeButton(int SceneNum)
    {
        if (AdsManager.instance.Exists()) AdsManager.instance!.ShowNonRewardedAd();
        Click();
        SceneToLoad = SceneNum;
        LoadScene();
    }

    public void LoadScene() => StartRoutine(LoadSceneCo());

    private IEnumerator LoadSceneCo()
    {
        var op = Simulation.Scenes.LoadAsync(SceneToLoad);
        CurrentLoad = op;
        Simulation.Time.TimeScale = 1f;
        LoadingScreen?.SetActive(true);
        while (true)
        {
            ShowLoadProgress(op.Progress);
            if (op.IsDone) break;
            yield return null;
        }
        if (op.Failed) LoadingScreen?.SetActive(false);
        CurrentLoad = null;
    }

    /// <summary>Writes a load's progress (0 to 0.9 while building) to the bar and the percentage.</summary>
    public void ShowLoadProgress(float progress)
    {
        var p = Math.Clamp(progress / 0.9, 0.0, 1.0);
        if (double.IsNaN(p)) p = 0;
        if (LoadingBarFillingImage is not null) LoadingBarFillingImage.FillAmount = (float)p;
        // The small epsilon keeps 0.45 / 0.9 from showing 49 through float rounding.
        var percent = (int)Math.Min(100, Math.Floor(p * 100 + 1e-4));
        if (LoadingScreenPercentText is not null) LoadingScreenPercentText.Text = Num(percent) + "%";
    }

    // ------------------------------------------------------------- pause

    public void PauseButton()
    {
        Simulation.Time.TimeScale = 0f;
        if (AdsManager.instance.Exists()) AdsManager.instance!.ShowNonRewardedAd();
        Click();
        PausePanel?.SetActive(true);
        if (TimeManager.Instance.Exists()) TimeManager.Instance!._timeStart = false;
    }

    /// <summary>The window went to the background: the level pauses as with the pause button, without its click or a video.</summary>
    public void PauseForFocusLoss()
    {
        Simulation.Time.TimeScale = 0f;
        PausePanel?.SetActive(true);
        if (TimeManager.Instance.Exists()) TimeManager.Instance!._timeStart = false;
    }

    public void ResumeButton()
    {
        Click();
        PausePanel?.SetActive(false);
        if (TimeManager.Instance.Exists()) TimeManager.Instance!._timeStart = true;
        Simulation.Time.TimeScale = 1f;
    }

    // ------------------------------------------------------------- charges

    public void UpdateRageLimittext() => WriteCharges(RageLimitText, SavedKeys.RageAbility);
    public void UpdateBeamLimittext() => WriteCharges(BeamLimitText, SavedKeys.BeamAbility);

    private void WriteCharges(Label? label, string key)
    {
        if (label is null) return;
        var n = Simulation.Settings.GetInt(key);
        label.Text = n <= 0 ? " + " : Num(n);
    }

    // ------------------------------------------------------------- rewards

    public void LevelCompReward()
    {
        var clock = TimeManager.Instance;
        var remaining = clock.Exists() ? clock!.RemainingTime : 0f;
        RemainingTimeReward = (int)Math.Clamp(Math.Truncate((double)remaining) * 2, int.MinValue, int.MaxValue);
        var r = Simulation.Random.Range(90, 110);
        FixedReward = (int)Math.Clamp(FixedReward + (long)LevelSelManager.levelNumber * r, int.MinValue, int.MaxValue);
        TotalReward = (int)Math.Clamp((long)FixedReward + RemainingTimeReward, 0, MaxWinReward);
        Write(TotalRewardTxt, TotalReward);
        if (CurrencyManager.instance.Exists()) CurrencyManager.instance!.AddCoins(TotalReward);
        AddXp(Simulation.Random.Range(50, 200));
    }

    public void LvlFailReward()
    {
        TotalReward = 50;
        if (CurrencyManager.instance.Exists()) CurrencyManager.instance!.AddCoins(50);
        Write(LevelFailRewardTxt, 50);
        AddXp(50);
    }

    private void AddXp(int amount)
    {
        var prefs = Simulation.Settings;
        prefs.AddInt(SavedKeys.Xp, amount, 0);
        prefs.Flush();
    }

    public void Reward2x() => StartRoutine(MultiplyRewardCo(2));
    public void Reward3x() => StartRoutine(MultiplyRewardCo(3));

    private IEnumerator MultiplyRewardCo(int factor)
    {
        var gm = GameManager.Instance;
        if (gm.Exists())
            foreach (var b in gm!.RewardXBtns) b?.SetActive(false);
        PayPendingMultiplier(); // a second multiplier works on what the first one paid
        _pendingFactor = factor;
        yield return Wait.Seconds(2f);
        PayPendingMultiplier();
    }

    /// <summary>
    /// Pays a multiplier that is waiting: the extra amount in one step (the reward already paid is
    /// never taken back first), saved at once. Runs when its wait ends, or earlier when the level is
    /// left or the game ends, so that leaving never loses it.
    /// </summary>
    private void PayPendingMultiplier()
    {
        if (_pendingFactor == 0) return;
        var factor = _pendingFactor;
        _pendingFactor = 0;
        var paid = TotalReward;
        TotalReward = (int)Math.Clamp((long)paid * factor, int.MinValue, int.MaxValue);
        Write(TotalRewardTxt, TotalReward);
        Write(LevelFailRewardTxt, TotalReward);
        var wallet = CurrencyManager.instance;
        if (wallet.Exists()) wallet!.AddCoins((int)Math.Clamp((long)TotalReward - paid, 0, int.MaxValue));
        Simulation.Settings.Flush();
    }
}
