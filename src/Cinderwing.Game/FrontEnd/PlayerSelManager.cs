using System.Collections;
using System.Globalization;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// The creature selection of the menu: browses the roster, shows the browsed creature's name,
/// stats and how it unlocks, and unlocks it with coins, videos or (elsewhere) a level. The
/// committed choice is <see cref="selectedPlayer"/>, which the game scene plays.
/// </summary>
public partial class PlayerSelManager : Component
{
    /// <summary>Index into the roster of the creature the player committed to.</summary>
    public static int selectedPlayer;
    /// <summary>Videos needed, as last reported by a video-kind entry (the screen uses each entry's own count).</summary>
    public static int AdsToWatchNum;
    /// <summary>Unlock level, as last reported by a level-kind entry.</summary>
    public static int UnlockAtLevelNum;

    /// <summary>The roster: entry n is creature n and carries a <see cref="PlayerStatus"/>.</summary>
    public SceneObject[] _Player = Array.Empty<SceneObject>();
    /// <summary>The creature shown now.</summary>
    public int SelectedPlayerNum;

    public SceneObject? SelectButton, BuyButton;
    public Button? NextButton, PreviousButton;
    public SceneObject? buyWarning;
    public Label? PriceText;
    public int[] PlayerPrice = Array.Empty<int>();
    public SceneObject? UnlockWithAdBtn;
    public Label? AdsWatchedTxt, TotalAdsToWatchTxt;
    public UiImage? AdsProgressBar;
    public SceneObject? UnlockWithLevelMsg;
    public Label? UnlockLevelNumTxt;

    /// <summary>Says how the shown creature is won ("UNLOCK WITH COINS" …); optional.</summary>
    public Label? UnlockKindTxt;
    /// <summary>Where the shown creature sits in the roster ("2 / 7"); optional.</summary>
    public Label? RosterPositionTxt;
    /// <summary>The selection screen: while it is shown the mouse wheel browses.</summary>
    public SceneObject? SelectionPanel;

    private StoredSettings Prefs => Simulation.Settings;
    private int Count => _Player.Length;

    protected override void OnCreated()
    {
        AdsToWatchNum = 0;
        UnlockAtLevelNum = 0;
        // The first creature is free: its key is written on the first run, and again should a
        // damaged file have lost it, so that there is always a creature to play.
        var wrote = false;
        if (Prefs.GetInt(SavedKeys.FirstTime) == 0)
        {
            Prefs.SetInt(SavedKeys.FirstTime, 1);
            wrote = true;
        }
        if (Prefs.GetInt(SavedKeys.Cars(0)) == 0)
        {
            Prefs.SetInt(SavedKeys.Cars(0), 1);
            wrote = true;
        }
        if (wrote) Prefs.Flush();
        ReadStoredChoice(Simulation, Count);
        TurnOnSelectedPlyer();
    }

    // ------------------------------------------------------------- the committed choice

    /// <summary>Whether creature <paramref name="n"/> is unlocked. The first creature always is.</summary>
    public static bool IsUnlocked(StoredSettings prefs, int n) => n == 0 || prefs.GetInt(SavedKeys.Cars(n)) != 0;

    /// <summary>
    /// Takes the committed choice from the stored "SelectedPlayer" (0 when nothing is stored). A
    /// stored index outside the roster of <paramref name="rosterSize"/> creatures, or one of a
    /// creature that is not unlocked (a damaged or hand-edited file), falls back to the first
    /// creature and says so in the log.
    /// </summary>
    public static void ReadStoredChoice(Simulation sim, int rosterSize)
    {
        var stored = sim.Settings.GetInt(SavedKeys.SelectedPlayer);
        if (stored < 0 || stored >= rosterSize)
        {
            sim.Log.Warn($"Stored creature {stored} is not in the roster of {rosterSize}; playing creature 0.");
            stored = 0;
        }
        else if (!IsUnlocked(sim.Settings, stored))
        {
            sim.Log.Warn($"Stored creature {stored} is not unlocked; playing creature 0.");
            stored = 0;
        }
        selectedPlayer = stored;
    }

    /// <summary>Whether the creature shown now is unlocked.</summary>
    public bool ShownIsUnlocked => IsUnlocked(Prefs, SelectedPlayerNum);

    /// <summary>Shows the committed creature only.</summary>
    public void TurnOnSelectedPlyer()
    {
        var sel = Count == 0 ? 0 : Math.Clamp(selectedPlayer, 0, Count - 1);
        for (int i = 0; i < Count; i++) _Player[i]?.SetActive(false);
        SelectedPlayerNum = sel;
        if (Count > 0) _Player[sel]?.SetActive(true);
        RefreshBrowseButtons();
    }

    /// <summary>The menu opens the selection screen: the committed creature's buttons.</summary>
    public void CheckPlayerStatus()
    {
        SelectedPlayerNum = Count == 0 ? 0 : Math.Clamp(selectedPlayer, 0, Count - 1);
        if (ShownIsUnlocked) ShowUnlocked();
        else if (PriceText is not null) PriceText.Text = Num(PriceOf(SelectedPlayerNum));
        RefreshBrowseButtons();
    }

    // ------------------------------------------------------------- browsing

    public void nextPlayer()
    {
        Sound(m => m._aNextPlayer);
        SelectedPlayerNum++;
        UpdatePlayer();
    }

    public void PreviousPlayer()
    {
        Sound(m => m._aNextPlayer);
        if (SelectedPlayerNum != 0) SelectedPlayerNum--;
        UpdatePlayer();
    }

    public void UpdatePlayer()
    {
        if (Count == 0) return;
        SelectedPlayerNum = Math.Clamp(SelectedPlayerNum, 0, Count - 1);
        for (int i = 0; i < Count; i++) _Player[i]?.SetActive(false);
        _Player[SelectedPlayerNum]?.SetActive(true);
        RefreshBrowseButtons();
    }

    private void RefreshBrowseButtons()
    {
        if (PreviousButton is not null) PreviousButton.Interactable = SelectedPlayerNum > 0;
        if (NextButton is not null) NextButton.Interactable = SelectedPlayerNum < Count - 1;
        if (RosterPositionTxt is not null) RosterPositionTxt.Text = $"{Num(SelectedPlayerNum + 1)} / {Num(Count)}";
    }

    protected override void OnFrame()
    {
        // The mouse wheel browses while the screen is shown, as far as the browse buttons allow.
        if (SelectionPanel is null || !SelectionPanel.ActiveInHierarchy) return;
        var wheel = Simulation.Input.WheelDelta;
        if (wheel < 0f && NextButton is { CanInteract: true }) nextPlayer();
        else if (wheel > 0f && PreviousButton is { CanInteract: true }) PreviousPlayer();
    }

    // ------------------------------------------------------------- button refresh

    private PlayerStatus? StatusOf(int n) => n >= 0 && n < Count ? _Player[n]?.Get<PlayerStatus>() : null;

    private int PriceOf(int n) => n >= 0 && n < PlayerPrice.Length ? Math.Max(0, PlayerPrice[n]) : 0;

    /// <summary>Videos creature <paramref name="n"/> needs: its own count (at least one).</summary>
    public int VideosNeededFor(int n) => StatusOf(n)?.VideosNeeded ?? Math.Max(1, AdsToWatchNum);

    private void ShowUnlocked()
    {
        SelectButton?.SetActive(true);
        BuyButton?.SetActive(false);
        UnlockWithAdBtn?.SetActive(false);
        UnlockWithLevelMsg?.SetActive(false);
        SetKind("READY TO PLAY");
    }

    private void ShowBuyAndVideo(int n, string kind)
    {
        SelectButton?.SetActive(false);
        UnlockWithLevelMsg?.SetActive(false);
        BuyButton?.SetActive(true);
        UnlockWithAdBtn?.SetActive(true);
        if (PriceText is not null) PriceText.Text = Num(PriceOf(n));
        ShowVideoProgress(n);
        SetKind(kind);
    }

    /// <summary>Videos watched and needed for creature <paramref name="n"/>, as texts and as a bar.</summary>
    private void ShowVideoProgress(int n)
    {
        float watched = Math.Max(0, Prefs.GetInt(SavedKeys.AdsToWatch(n)));
        float needed = VideosNeededFor(n);
        if (AdsWatchedTxt is not null) AdsWatchedTxt.Text = watched.ToString("0.##", CultureInfo.InvariantCulture);
        if (TotalAdsToWatchTxt is not null) TotalAdsToWatchTxt.Text = needed.ToString("0.##", CultureInfo.InvariantCulture);
        if (AdsProgressBar is not null) AdsProgressBar.FillAmount = watched / needed;
    }

    private void SetKind(string text)
    {
        if (UnlockKindTxt is not null) UnlockKindTxt.Text = text;
    }

    public void UnlockWithCoinsFun()
    {
        var n = SelectedPlayerNum;
        if (IsUnlocked(Prefs, n)) ShowUnlocked();
        else ShowBuyAndVideo(n, "UNLOCK WITH COINS");
    }

    public void UnlockWithAdFun()
    {
        var n = SelectedPlayerNum;
        if (IsUnlocked(Prefs, n)) ShowUnlocked();
        else ShowBuyAndVideo(n, "UNLOCK BY WATCHING VIDEOS");
    }

    public void UnlockWithLevelsFun()
    {
        var n = SelectedPlayerNum;
        if (IsUnlocked(Prefs, n))
        {
            ShowUnlocked();
            return;
        }
        SelectButton?.SetActive(false);
        BuyButton?.SetActive(false);
        UnlockWithAdBtn?.SetActive(false);
        UnlockWithLevelMsg?.SetActive(true);
        var level = StatusOf(n)?.UnlockAtLevel ?? UnlockAtLevelNum;
        if (UnlockLevelNumTxt is not null) UnlockLevelNumTxt.Text = Num(level);
        SetKind("UNLOCKED BY WINNING LEVEL " + Num(level));
    }

    private void RefreshShown()
    {
        switch (StatusOf(SelectedPlayerNum)?.CurrentUnlockState)
        {
            case UnlockStates.UnlockByLevles: UnlockWithLevelsFun(); break;
            case UnlockStates.UnlockWithAd: UnlockWithAdFun(); break;
            default: UnlockWithCoinsFun(); break;
        }
    }

    // ------------------------------------------------------------- unlocking

    public void Buy()
    {
        var n = SelectedPlayerNum;
        if (IsUnlocked(Prefs, n) || StatusOf(n)?.CurrentUnlockState == UnlockStates.UnlockByLevles) return;
        var wallet = CurrencyManager.instance;
        if (!wallet.Exists())
        {
            Simulation.Log.Warn("No wallet: the creature cannot be bought.");
            return;
        }
        var price = PriceOf(n);
        if (wallet!.GetCoins() < price)
        {
            StartRoutine(BuyWarningCo());
            return;
        }
        Sound(m => m._aPurchaseSuccess);
        wallet.SubtractCoins(price);
        Prefs.SetInt(SavedKeys.Cars(n), 1);
        // Bought is bought: the purchase reaches the disk before the player can leave the screen.
        Prefs.Flush();
        Simulation.Log.Info($"Creature {n} bought for {price} coins.");
        UnlockWithCoinsFun();
        UnlockWithAdFun();
    }

    private IEnumerator BuyWarningCo()
    {
        Sound(m => m._aBuyWarning);
        buyWarning?.SetActive(true);
        yield return Wait.Seconds(1f);
        buyWarning?.SetActive(false);
    }

    /// <summary>A rewarded video was watched for the creature shown: one more toward its unlock.</summary>
    public void UnlockWithAd()
    {
        var n = SelectedPlayerNum;
        if (n < 0 || n >= Count || IsUnlocked(Prefs, n) || StatusOf(n)?.CurrentUnlockState == UnlockStates.UnlockByLevles)
        {
            Simulation.Log.Warn($"A video was credited to creature {n}, which cannot be unlocked by videos; nothing changes.");
            return;
        }
        var watched = Math.Max(0, Prefs.GetInt(SavedKeys.AdsToWatch(n))) + 1;
        Prefs.SetInt(SavedKeys.AdsToWatch(n), watched);
        if (watched >= VideosNeededFor(n))
        {
            Prefs.SetInt(SavedKeys.Cars(n), 1);
            UnlockWithAdBtn?.SetActive(false);
            Sound(m => m._aPurchaseSuccess);
            Simulation.Log.Info($"Creature {n} unlocked by videos.");
        }
        Prefs.Flush();
        RefreshShown();
    }

    private static void Sound(Func<MenuManager, AudioSource?> which)
    {
        var menu = MenuManager.Instance;
        if (menu.Exists()) which(menu!)?.Play();
    }

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
}
