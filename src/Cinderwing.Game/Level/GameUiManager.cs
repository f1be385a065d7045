using System.Collections;
using System.Globalization;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// The in-level interface: the objective list and intro cards, the charge counters, pause, the
/// end-of-level panels with their rewards and video multipliers, the ability-refill panel with
/// its coin-to-crystal exchange, and the loading screen. This file holds the objectives, pause
/// and the charge counters; the other sections are its partial files (<c>GameUiManager.Leaving</c>,
/// <c>.Refill</c>, <c>.Exchange</c>, <c>.Rewards</c>).
/// </summary>
public partial class GameUiManager : Component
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

    // The refill panel: one charge for a video or for crystals, with the exchange of coins for crystals.
    public SceneObject? BuyAbilityPanel, RageAbilityButtons, BeamAbilityButtons;
    public SceneObject? _conformPurchase2, _askForExchange;
    public Label? CrystalsToSpendTxt;
    public int _currentabilityAmount;
    public SceneObject? _exchangeShopPanel, _conformPanel, _notEnoughCoins, _purchaseSuccess;
    public Label? CoinsToExchangeTxt, CrystalsToGetTxt;
    public int _currentExchangeable;

    public int FixedReward = 200;
    public int RemainingTimeReward;
    public int TotalReward;
    public Label? TotalRewardTxt, LevelFailRewardTxt;
    public Label? PickedBoosterTxt, PickedAbilityTxt;
    /// <summary>The city coin beside the booster message, shown with a coins pickup's notice only.</summary>
    public SceneObject? PickedCityCoinIcon;
    public SceneObject? rewardPanel;
    public UiImage? rewardPanelsprite;

    /// <summary>The load this interface started, while it runs.</summary>
    public LoadOperation? CurrentLoad { get; private set; }

    private const int MaxWinReward = 10000;

    /// <summary>Seconds the reward label takes to count up to a multiplied reward.</summary>
    public const float MultiplierCountSeconds = 2f;

    private Routine? _countRoutine;

    protected override void OnCreated()
    {
        NewestInstance.Claim(ref Instance, this);
    }

    protected override void OnRemoved()
    {
        NewestInstance.Release(ref Instance, this);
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
    public const float IntroCardInterval = 0.8f;
    /// <summary>How long the last card stays before the cards leave: a base and a little more for each card to read.</summary>
    public const float BriefingHold = 2f, BriefingHoldPerCard = 0.3f;

    /// <summary>
    /// The targets' cards are up over the street. The level's clock (and with it the creature)
    /// waits for them to leave, so that the player never loses time to a view they cannot see.
    /// </summary>
    public bool BriefingUp { get; private set; }

    /// <summary>The intro cards, then the start of the clock when they leave.</summary>
    public IEnumerator ShowObjCo()
    {
        BriefingUp = true;
        yield return Wait.Seconds(IntroCardsDelay);
        var c = LevelObjChecker.Instance;
        if (!c.Exists()) { EndBriefing(); yield break; }
        var shown = 0;
        foreach (var o in Objectives.IntroCards)
        {
            if (!BriefingUp) yield break;
            if (o.Met(c!)) continue;
            if (shown > 0) yield return Wait.Seconds(IntroCardInterval);
            if (!BriefingUp) yield break;
            o.Card(this)?.SetActive(true);
            shown++;
        }
        var hold = BriefingHold + BriefingHoldPerCard * shown;
        for (var t = 0f; t < hold && BriefingUp; t += Time.DeltaTime) yield return null;
        EndBriefing();
    }

    /// <summary>The cards leave, play begins and the clock starts; Enter or a click brings this on early.</summary>
    public void EndBriefing()
    {
        if (!BriefingUp) return;
        BriefingUp = false;
        var gm = GameManager.Instance;
        gm?.StartObjjContainer?.SetActive(false);
        if (gm.Exists() && gm!.RunEnded) return;
        gm?.BeginPlay();
        var paused = PausePanel is { ActiveSelf: true };
        if (!paused && TimeManager.Instance.Exists()) TimeManager.Instance!._timeStart = true;
    }

    protected override void OnFrame()
    {
        if (!BriefingUp || Simulation.Time.TimeScale <= 0f || PausePanel is { ActiveSelf: true }) return;
        var input = Simulation.Input;
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetMouseButtonDown(0)) EndBriefing();
    }

    // ------------------------------------------------------------- pause

    /// <summary>The pause panel opens at once: no video stands between the player and it.</summary>
    public void PauseButton()
    {
        Simulation.Time.TimeScale = 0f;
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
        // A pause taken while the targets are still up hands back the briefing, not a running clock.
        if (TimeManager.Instance.Exists()) TimeManager.Instance!._timeStart = !BriefingUp;
        Simulation.Time.TimeScale = 1f;
    }

    // ------------------------------------------------------------- charges

    public void UpdateRageLimittext() => WriteCharges(RageLimitText, SavedKeys.RageAbility);
    public void UpdateBeamLimittext() => WriteCharges(BeamLimitText, SavedKeys.BeamAbility);

    private void WriteCharges(Label? label, string key)
    {
        if (label is null) return;
        var n = AbilityCharges.Get(Simulation.Settings, key);
        label.Text = n <= 0 ? " + " : Num(n);
    }
}
