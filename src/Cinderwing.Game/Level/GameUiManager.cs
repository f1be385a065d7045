using System.Collections;
using System.Globalization;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// The in-level interface: the objective list and intro cards, the charge counters, pause, the
/// end-of-level panels with their rewards and video multipliers, the ability-refill panel with
/// its coin-to-crystal exchange, and the loading screen.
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
        if (Instance.Exists() && Instance != this) Simulation.Remove(Instance);
        Instance = this;
    }

    protected override void OnRemoved()
    {
        if (Instance == this) Instance = null;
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

    /// <summary>The cards leave and the clock starts; Enter or a click brings this on early.</summary>
    public void EndBriefing()
    {
        if (!BriefingUp) return;
        BriefingUp = false;
        var gm = GameManager.Instance;
        gm?.StartObjjContainer?.SetActive(false);
        if (gm.Exists() && gm!.RunEnded) return;
        var paused = PausePanel is { ActiveSelf: true };
        if (!paused && TimeManager.Instance.Exists()) TimeManager.Instance!._timeStart = true;
    }

    protected override void OnFrame()
    {
        if (!BriefingUp || Simulation.Time.TimeScale <= 0f || PausePanel is { ActiveSelf: true }) return;
        var input = Simulation.Input;
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetMouseButtonDown(0)) EndBriefing();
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
        if (LevelSelManager.levelNumber < LevelSelManager.LevelCount) LevelSelManager.levelNumber++;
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

    // ------------------------------------------------------------- refill panel

    /// <summary>The refill panel's offers (and the rewarded videos that pay them).</summary>
    public const int RageOffer = 0, BeamOffer = 1;

    /// <summary>Crystal prices of one charge.</summary>
    public const int RageChargePrice = 60, BeamChargePrice = 50;

    /// <summary>The refill panel is open and holds the run.</summary>
    public bool HoldsRun { get; private set; }

    // The run as the panel found it, given back when it closes.
    private bool _heldCanMove, _heldFireBeam;

    /// <summary>Opens the refill panel with the Rage (0) or Beam (1) offer and holds the run.</summary>
    public void WatchVedioPanel(int num)
    {
        ShowOffer(num);
        if (HoldsRun) return;
        var gm = GameManager.Instance;
        var clock = TimeManager.Instance;
        // Only a live run is held: a panel opened over a death, a second chance or a count-in would
        // hand back a run that was never there.
        if (!gm.Exists() || !gm!.RunIsLive || !clock.Exists())
        {
            Simulation.Log.Info("Refill panel not opened: the run is not live.");
            return;
        }
        _conformPurchase2?.SetActive(false);
        _askForExchange?.SetActive(false);
        BuyAbilityPanel?.SetActive(true);
        _heldCanMove = gm._canmove;
        _heldFireBeam = PlayerController.FireBeam;
        gm._canmove = false;
        clock!._timeStart = false;
        gm.GameStart = false;
        // The creature takes no bites and no push-back while it waits.
        PlayerController.FireBeam = true;
        HoldsRun = true;
    }

    private void ShowOffer(int num)
    {
        if (num == BeamOffer)
        {
            RageAbilityButtons?.SetActive(false);
            BeamAbilityButtons?.SetActive(true);
        }
        else if (num == RageOffer)
        {
            BeamAbilityButtons?.SetActive(false);
            RageAbilityButtons?.SetActive(true);
        }
    }

    /// <summary>Closes the refill panel and gives the run back as the panel found it.</summary>
    public void WatchAdPanelBackButton()
    {
        Click();
        BuyAbilityPanel?.SetActive(false);
        _conformPurchase2?.SetActive(false);
        _askForExchange?.SetActive(false);
        if (!HoldsRun) return;
        HoldsRun = false;
        // The panel's own hold on the creature goes; an ability that was running keeps its flag
        // (its own end clears it, also if that came while the panel was open).
        if (!_heldFireBeam) PlayerController.FireBeam = false;
        var gm = GameManager.Instance;
        var clock = TimeManager.Instance;
        if (!gm.Exists() || gm!.RunEnded) return;
        gm.GameStart = true;
        // An ability step that freed the creature while the panel was open (the end of a stand
        // delay) counts too, or the creature would be left standing.
        gm._canmove = _heldCanMove || gm._canmove;
        if (clock.Exists()) clock!._timeStart = true;
    }

    /// <summary>Crystal price of the offer shown; the price also tells which charge it buys.</summary>
    public void BuyAbilityWithPrice(int AbilityAmount)
    {
        Click();
        _currentabilityAmount = AbilityAmount;
        if (CrystalsToSpendTxt is not null) CrystalsToSpendTxt.Text = Num(AbilityAmount) + " " + " CRYSTALS";
        if (Crystals() < AbilityAmount) _askForExchange?.SetActive(true);
        else _conformPurchase2?.SetActive(true);
    }

    public void ConformAbilityPurchase()
    {
        var price = _currentabilityAmount;
        string? key = price == RageChargePrice ? SavedKeys.RageAbility : price == BeamChargePrice ? SavedKeys.BeamAbility : null;
        _conformPurchase2?.SetActive(false);
        if (key is null)
        {
            Simulation.Log.Warn($"No charge costs {Num(price)} crystals; nothing bought.");
            return;
        }
        var wallet = CurrencyManager.instance;
        if (!wallet.Exists() || wallet!.GetGems() < price)
        {
            _askForExchange?.SetActive(true);
            return;
        }
        var before = wallet.GetGems();
        wallet.SubtractGems(price);
        if (wallet.GetGems() != before - price)
        {
            Simulation.Log.Warn("The crystals for a charge could not be taken; nothing bought.");
            _askForExchange?.SetActive(true);
            return;
        }
        var prefs = Simulation.Settings;
        AbilityCharges.Add(prefs, key, 1);
        // The crystals and the charge reach the disk together, before the panel can be left.
        prefs.Flush();
        if (key == SavedKeys.RageAbility) UpdateRageLimittext(); else UpdateBeamLimittext();
        Notice(ref _successRoutine, purchaseSuccesfull());
        WatchAdPanelBackButton();
    }

    private Routine? _successRoutine, _coinsWarningRoutine;

    // A notice asked for again while it shows starts its time afresh.
    private void Notice(ref Routine? running, IEnumerator routine)
    {
        StopRoutine(running);
        running = StartRoutine(routine);
    }

    private IEnumerator purchaseSuccesfull()
    {
        GameManager.Instance?.PurchaseSuccess?.Play();
        _purchaseSuccess?.SetActive(true);
        yield return Wait.Seconds(2f);
        _purchaseSuccess?.SetActive(false);
    }

    // ------------------------------------------------------------- exchange

    /// <summary>The exchange offers, coins paid and crystals got (the same rates as the menu shop's).</summary>
    public static readonly IReadOnlyList<(int Coins, int Crystals)> ExchangeOffers = new (int, int)[] { (500, 50), (1000, 150), (2500, 400), (5000, 900) };

    private static int CrystalsFor(int coins)
    {
        foreach (var (c, g) in ExchangeOffers) if (c == coins) return g;
        return -1;
    }

    private int Crystals() => CurrencyManager.instance.Exists() ? CurrencyManager.instance!.GetGems() : 0;
    private int Coins() => CurrencyManager.instance.Exists() ? CurrencyManager.instance!.GetCoins() : 0;

    public void OpenExchangeShop()
    {
        Click();
        _exchangeShopPanel?.SetActive(true);
    }

    public void CloseExchangeShop()
    {
        Click();
        _exchangeShopPanel?.SetActive(false);
        _conformPanel?.SetActive(false);
    }

    public void ExchageCurrency(int CoinsToExchange)
    {
        _currentExchangeable = CoinsToExchange;
        if (CoinsToExchangeTxt is not null) CoinsToExchangeTxt.Text = Num(CoinsToExchange) + " " + "COINS";
        var crystals = CrystalsFor(CoinsToExchange);
        if (crystals >= 0 && CrystalsToGetTxt is not null) CrystalsToGetTxt.Text = Num(crystals) + " " + "CRYSTALS";
        if (Coins() < CoinsToExchange)
        {
            Notice(ref _coinsWarningRoutine, CoinsWarning());
            return;
        }
        _conformPanel?.SetActive(true);
        GameManager.Instance?.NextPlayer?.Play();
    }

    public void ConformCurrencyExchange()
    {
        Click();
        var coins = _currentExchangeable;
        var crystals = CrystalsFor(coins);
        _conformPanel?.SetActive(false);
        if (crystals < 0)
        {
            Simulation.Log.Warn($"No exchange takes {Num(coins)} coins; nothing exchanged.");
            return;
        }
        var wallet = CurrencyManager.instance;
        if (!wallet.Exists() || wallet!.GetCoins() < coins)
        {
            Notice(ref _coinsWarningRoutine, CoinsWarning());
            return;
        }
        var before = wallet.GetCoins();
        wallet.SubtractCoins(coins);
        if (wallet.GetCoins() != before - coins)
        {
            Simulation.Log.Warn("The coins for an exchange could not be taken; nothing exchanged.");
            Notice(ref _coinsWarningRoutine, CoinsWarning());
            return;
        }
        wallet.AddGems(crystals);
        Simulation.Settings.Flush();
        CloseExchangeShop();
        Notice(ref _successRoutine, purchaseSuccesfull());
    }

    private IEnumerator CoinsWarning()
    {
        GameManager.Instance?.BuyWarning?.Play();
        _notEnoughCoins?.SetActive(true);
        yield return Wait.Seconds(3f);
        _notEnoughCoins?.SetActive(false);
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

    public void Reward2x() => MultiplyReward(2);
    public void Reward3x() => MultiplyReward(3);

    /// <summary>
    /// Pays a multiplier of the reward at once: the extra amount in one step (the reward already
    /// paid is never taken back first), saved at once, so that it is on disk with the video that
    /// earned it. Then both reward labels count up to it: the animation shows what is stored.
    /// </summary>
    private void MultiplyReward(int factor)
    {
        var gm = GameManager.Instance;
        if (gm.Exists())
            foreach (var b in gm!.RewardXBtns) b?.SetActive(false);
        var paid = TotalReward;
        TotalReward = (int)Math.Clamp((long)paid * factor, int.MinValue, int.MaxValue);
        var wallet = CurrencyManager.instance;
        if (wallet.Exists()) wallet!.AddCoins((int)Math.Clamp((long)TotalReward - paid, 0, int.MaxValue));
        Simulation.Settings.Flush();
        // A second multiplier counts on from the first one's total.
        StopRoutine(_countRoutine);
        _countRoutine = StartRoutine(CountUp(paid, TotalReward));
    }

    private IEnumerator CountUp(int from, int to)
    {
        // Real seconds: the count goes on whatever the game's speed.
        for (float t = 0; t < MultiplierCountSeconds; t += Simulation.Time.UnscaledDeltaTime)
        {
            var shown = (int)(from + (long)(to - from) * (t / MultiplierCountSeconds));
            Write(TotalRewardTxt, shown);
            Write(LevelFailRewardTxt, shown);
            yield return null;
        }
        Write(TotalRewardTxt, to);
        Write(LevelFailRewardTxt, to);
    }
}
