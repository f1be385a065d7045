using System.Collections;
using System.Globalization;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// Runs the menu scene: the name field, the screens from the main menu through the creature,
/// city and mode choices to the level grid, the free-mode loader, the store links, the best
/// free-mode result and the menu's shared sounds.
/// </summary>
public partial class MenuManager : Component
{
    /// <summary>The live menu (re-taken when the menu scene loads again).</summary>
    public static MenuManager? Instance;

    /// <summary>Build index of the game scene.</summary>
    public const int GameSceneIndex = 2;

    public InputField? _nameField;
    public Label? _FreeModeHighscoreText;
    public SceneObject? MainMenuPanel, ShopPanel, PlayerSelectionPanel, ChooseCityPanel, ModeSelectionPanel, LevelSelectionPanel;
    /// <summary>The virtual camera that frames the creature on the selection screen.</summary>
    public SceneObject? VirtucalSelectionFreeCam;
    public SceneObject? LoadingScreen;
    public UiImage? LoadingBarFillingImage;
    public Label? LoadingScreenPercentText;
    public AudioSource? _aButtonClick, _aBuyWarning, _aPanelOpen, _aPurchaseSuccess, _aPowerUse, _aNextPlayer, _spinReward;
    public PlayerSelManager? PlayerManager;

    /// <summary>The loading view's heading ("LEVEL 7", "FREE MODE"); optional.</summary>
    public Label? LoadingTitleText;
    /// <summary>Free mode can be played; until then its button says it is coming.</summary>
    public bool FreeModeAvailable;
    /// <summary>Short notices: free mode not here yet, a load that failed, a link that did not open.</summary>
    public SceneObject? ComingSoonNotice, LoadFailedNotice, LinkFailedNotice;
    public float NoticeSeconds = 2.5f;

    /// <summary>The store addresses (configuration): this game's page, the maker's page and three other games.</summary>
    public string RateUsUrl = "", MoreGamesUrl = "", QuillmareUrl = "", DroveskUrl = "", VelmoraUrl = "";

    private bool _loading;
    private readonly Dictionary<SceneObject, Routine?> _noticeRoutines = new();

    private StoredSettings Prefs => Simulation.Settings;

    /// <summary>A load into the game scene is running (a second one is refused).</summary>
    public bool IsLoading => _loading;

    protected override void OnCreated()
    {
        // A level may have been left paused.
        Simulation.Time.TimeScale = 1f;
        if (!Instance.Exists()) Instance = this;
        PlayerManager?.TurnOnSelectedPlyer();
    }

    protected override void OnStart()
    {
        if (AdsManager.instance.Exists()) AdsManager.instance!.ToggleBanner();
        if (_FreeModeHighscoreText is not null)
            _FreeModeHighscoreText.Text = Prefs.GetInt(SavedKeys.Best, 0).ToString(CultureInfo.InvariantCulture);
        LoadName();
    }

    // ------------------------------------------------------------- the name

    /// <summary>Stores the name in the field, cleaned (see <see cref="PlayerNames.Clean"/>), and shows it as stored.</summary>
    public void SaveName()
    {
        if (_nameField is null) return;
        var typed = _nameField.Text;
        var name = PlayerNames.Clean(typed);
        if (name != typed) Simulation.Log.Info($"Name cleaned before it was stored ({typed.Length} characters in, {name.Length} kept).");
        Prefs.SetString(SavedKeys.PlayerName, name);
        Prefs.Flush();
        LoadName();
    }

    public void LoadName()
    {
        if (_nameField is null) return;
        _nameField.Text = PlayerNames.Read(Prefs, Simulation.Log);
    }

    // ------------------------------------------------------------- screen flow

    private static void Go(SceneObject? from, SceneObject? to)
    {
        from?.SetActive(false);
        to?.SetActive(true);
    }

    public void PlayButton()
    {
        _aPanelOpen?.Play();
        VirtucalSelectionFreeCam?.SetActive(true);
        PlayerManager?.CheckPlayerStatus();
        Go(MainMenuPanel, PlayerSelectionPanel);
    }

    public void BackButton()
    {
        _aButtonClick?.Play();
        VirtucalSelectionFreeCam?.SetActive(false);
        PlayerManager?.TurnOnSelectedPlyer();
        Go(PlayerSelectionPanel, MainMenuPanel);
    }

    /// <summary>Commits the browsed creature (only an unlocked one) and goes on to the city choice.</summary>
    public void nextButton()
    {
        var screen = PlayerManager;
        if (screen is null) return;
        if (!screen.ShownIsUnlocked)
        {
            Simulation.Log.Warn($"Creature {screen.SelectedPlayerNum} is locked and cannot be chosen.");
            _aBuyWarning?.Play();
            return;
        }
        _aPanelOpen?.Play();
        VirtucalSelectionFreeCam?.SetActive(false);
        PlayerSelManager.selectedPlayer = screen.SelectedPlayerNum;
        var n = screen.SelectedPlayerNum;
        if (n >= 0 && n < screen._Player.Length) screen._Player[n]?.SetActive(false);
        Prefs.SetInt(SavedKeys.SelectedPlayer, PlayerSelManager.selectedPlayer);
        Prefs.Flush();
        Go(PlayerSelectionPanel, ChooseCityPanel);
    }

    public void CityModeBackBtn()
    {
        VirtucalSelectionFreeCam?.SetActive(true);
        _aButtonClick?.Play();
        var screen = PlayerManager;
        if (screen is not null && screen.SelectedPlayerNum >= 0 && screen.SelectedPlayerNum < screen._Player.Length)
            screen._Player[screen.SelectedPlayerNum]?.SetActive(true);
        Go(ChooseCityPanel, PlayerSelectionPanel);
    }

    public void DayModeSelected() => CityChosen(0);
    public void NightModeSelected() => CityChosen(1);

    private void CityChosen(int mode)
    {
        if (AdsManager.instance.Exists()) AdsManager.instance!.ShowNonRewardedAd();
        _aPanelOpen?.Play();
        Prefs.SetInt(SavedKeys.CityMode, mode);
        Go(ChooseCityPanel, ModeSelectionPanel);
    }

    public void ModeSelBackButton()
    {
        _aButtonClick?.Play();
        VirtucalSelectionFreeCam?.SetActive(false);
        Go(ModeSelectionPanel, ChooseCityPanel);
    }

    public void CarrerModeBtn()
    {
        _aPanelOpen?.Play();
        Go(ModeSelectionPanel, LevelSelectionPanel);
    }

    public void LevelselBackButton()
    {
        if (AdsManager.instance.Exists()) AdsManager.instance!.ShowNonRewardedAd();
        _aButtonClick?.Play();
        Go(LevelSelectionPanel, ModeSelectionPanel);
    }

    public void FreeModeSelection()
    {
        _aPanelOpen?.Play();
        if (!FreeModeAvailable)
        {
            Flash(ComingSoonNotice);
            return;
        }
        if (!BeginLoad()) return;
        StartRoutine(FreeModeLoader());
    }

    public void ShopButton()
    {
        _aButtonClick?.Play();
        if (PowerupManager.Instance.Exists()) PowerupManager.Instance!.UpdateUI();
        MainMenuPanel?.SetActive(false);
        ShopPanel?.SetActive(true);
    }

    // ------------------------------------------------------------- loading the game scene

    private IEnumerator FreeModeLoader()
    {
        ModeSelectionPanel?.SetActive(false);
        Prefs.SetInt(SavedKeys.ModeToPlay, SavedKeys.FreeMode);
        if (LoadingTitleText is not null) LoadingTitleText.Text = "FREE MODE";
        Simulation.Log.Info("Free mode chosen; loading it.");
        yield return LoadGameScene(ModeSelectionPanel, "free mode");
    }

    /// <summary>Claims the one load the menu may run; false while one runs.</summary>
    public bool BeginLoad()
    {
        if (_loading || Simulation.Scenes.IsLoading) return false;
        _loading = true;
        return true;
    }

    /// <summary>
    /// Loads the game scene behind the loading view, showing its progress. A load that fails hides
    /// the view, brings back <paramref name="returnTo"/> and tells the player, so that they can try
    /// again; it never leaves the view up for ever.
    /// </summary>
    public IEnumerator LoadGameScene(SceneObject? returnTo, string what)
    {
        _loading = true;
        Simulation.Time.TimeScale = 1f;
        var op = Simulation.Scenes.LoadAsync(GameSceneIndex);
        ShowLoadProgress(0f);
        LoadingScreen?.SetActive(true);
        while (true)
        {
            ShowLoadProgress(op.Progress);
            if (op.IsDone) break;
            yield return null;
        }
        if (!op.Failed) yield break;
        Simulation.Log.Error($"Loading {what} failed; back to the menu.");
        LoadingScreen?.SetActive(false);
        returnTo?.SetActive(true);
        Flash(LoadFailedNotice);
        _loading = false;
    }

    /// <summary>Writes a load's progress (0 to 0.9 while building) to the bar and the percentage.</summary>
    public void ShowLoadProgress(float progress)
    {
        var p = Math.Clamp(progress / 0.9, 0.0, 1.0);
        if (double.IsNaN(p)) p = 0;
        if (LoadingBarFillingImage is not null) LoadingBarFillingImage.FillAmount = (float)p;
        // The small epsilon keeps 0.45 / 0.9 from showing 49 through float rounding.
        var percent = (int)Math.Min(100, Math.Floor(p * 100 + 1e-4));
        if (LoadingScreenPercentText is not null) LoadingScreenPercentText.Text = percent.ToString(CultureInfo.InvariantCulture) + "%";
    }

    // ------------------------------------------------------------- notices

    /// <summary>Shows a notice for <see cref="NoticeSeconds"/> seconds.</summary>
    public void Flash(SceneObject? notice)
    {
        if (notice is null) return;
        if (_noticeRoutines.TryGetValue(notice, out var running)) StopRoutine(running);
        notice.SetActive(true);
        _noticeRoutines[notice] = StartRoutine(HideLater(notice, NoticeSeconds));
    }

    private static IEnumerator HideLater(SceneObject notice, float seconds)
    {
        yield return Wait.RealSeconds(seconds);
        notice.SetActive(false);
    }

    // ------------------------------------------------------------- sounds

    public void ButtonClickSound() => _aButtonClick?.Play();
    public void PanelOpenSound() => _aPanelOpen?.Play();
    public void BuyWarningSound() => _aBuyWarning?.Play();
    public void PurchaseSuccesSound() => _aPurchaseSuccess?.Play();
    public void PowerUSeSound() => _aPowerUse?.Play();
    public void NextPlayerSound() => _aNextPlayer?.Play();
    public void SpinRewardSound() => _spinReward?.Play();
}
