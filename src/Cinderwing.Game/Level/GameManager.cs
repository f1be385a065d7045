using System.Collections;
using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// The controller of one run of the game scene: picks the creature, applies day or night, resets
/// the run's counters and starts a level or a free-mode match; owns the run gates, the meteor
/// schedule, the second-chance panel and the level-complete and game-over sequences. This file
/// holds the run's state and its setting up; the sections are its partial files
/// (<c>GameManager.Start</c>, <c>.Meteors</c>, <c>.SecondChance</c>, <c>.End</c>).
/// </summary>
public partial class GameManager : Component
{
    public static GameManager? Instance;
    public static GameEvent DoLastRoar = new();
    public static GameEvent DoLoose = new();

    public static int CarsDestroyed, BuildingsDestroyed, PeopleKilled, BikesDestroyed, HeliDestroyed, TanksDestroyed, BoatsDestroyed;

    public bool GameStart;
    public bool _canmove;
    public SceneObject[] Levels = Array.Empty<SceneObject>();

    /// <summary>
    /// Builds a level root's props (by index) if they are not built yet: the scene builds only the
    /// props of the level it opens with. Set by the scene's builder; null leaves the roots as they are.
    /// </summary>
    public Action<int>? EnsureLevelProps;
    public SceneObject[] _Player = Array.Empty<SceneObject>();
    public List<SceneObject> _playerSapwns = new();
    public SceneObject? FreeModeSpawnPoint;
    public SceneObject? CurrentPlayer;
    public VirtualCamera? vcam;
    public VirtualCamera? SideLookCam;
    public SceneObject? MainCamera;
    public SceneObject? MiniMapCam, MiniMap;
    public SceneObject? FreeModeManager;
    public SceneObject? LevelTasks;
    public SceneObject? BlackBars;
    public SceneObject? StartObjjContainer;
    public SceneObject? AbilityButtons;
    // The on-screen buttons whose interactable flag the run switches. The jump button's field shares
    // its name with the JumpBtn class, which carries the jump's start and stop events; in this class
    // the name is always the button.
    public Button? RageBtn, BeamBtn, JumpBtn;
    public SceneObject? pauseBtn, TimeBar;
    public SceneObject?[] RewardXBtns = Array.Empty<SceneObject?>();
    public DirectionalLight? DirectionLightDay, NightDirectLight;
    public SkyMaterial? DaySkyBox, NightSkyBox;
    public AudioSource? ButtonClick, BuyWarning, NextPlayer, PurchaseSuccess, PowerUse, LooseSound, LevelUp, LevelCompSound;
    public bool UseMeteor = true;
    public bool IsMeteorFalling;
    public float MeteorSpawnTime = 10f;
    public SpawnItems? spawnItems;
    public Template? WinParticals;
    public int[] pointslevel = Array.Empty<int>();

    /// <summary>The level has been won or lost; a second chance asked for on the same frame is not offered.</summary>
    private bool _runEnded;
    private Routine? _intro;
    /// <summary>The run has ended and what it earns is not paid yet (the victory lap, the defeat's wait).</summary>
    private bool _winUnpaid, _lossUnpaid;
    private Action? _payBeforeLeaving;

    /// <summary>The level has been won or lost (its end sequence has begun).</summary>
    public bool RunEnded => _runEnded;

    /// <summary>Play runs: the run is live and its clock is running (not held, paused, dead or waiting for the count-in).</summary>
    public bool RunIsLive => GameStart && !_runEnded && TimeManager.Instance.Exists() && TimeManager.Instance!._timeStart;

    /// <summary>Store page of another of the maker's games (configuration).</summary>
    public string OtherGameUrl = "https://example.com/cinderwing/more-games";

    protected override void OnCreated()
    {
        NewestInstance.Claim(ref Instance, this);
        _payBeforeLeaving ??= PayWhatTheRunEarned;
        Simulation.Scenes.Unloading.Subscribe(_payBeforeLeaving);
    }

    protected override void OnRemoved()
    {
        NewestInstance.Release(ref Instance, this);
        if (_payBeforeLeaving is not null) Simulation.Scenes.Unloading.Unsubscribe(_payBeforeLeaving);
    }

    private StoredSettings Prefs => Simulation.Settings;

    protected override void OnStart()
    {
        spawnItems?.ClearSpawned();
        IsMeteorFalling = false;
        // Every run of the scene shows the banner; the service keeps its state across loads, so a
        // toggle here would take it away again on the next level.
        if (AdsManager.instance.Exists()) AdsManager.instance!.ShowBanner();

        var sel = PlayerSelManager.selectedPlayer;
        CurrentPlayer = sel >= 0 && sel < _Player.Length ? _Player[sel] : null;
        if (CurrentPlayer is null) Simulation.Log.Error($"No creature at index {sel}; the run starts without one.");

        if (Prefs.GetInt(SavedKeys.ModeToPlay) == SavedKeys.LevelMode) StartRoutine(LevelStartCo());
        if (Prefs.GetInt(SavedKeys.ModeToPlay) == SavedKeys.FreeMode) StartRoutine(FreeModeStartCo());

        SetCityMode();

        Objectives.ResetCounters();
    }

    public void SetCityMode()
    {
        switch (Prefs.GetInt(SavedKeys.CityMode))
        {
            case 0:
                DirectionLightDay?.Object.SetActive(true);
                NightDirectLight?.Object.SetActive(false);
                if (DaySkyBox is not null) RenderSettings.Of(Simulation).Sky = DaySkyBox;
                break;
            case 1:
                NightDirectLight?.Object.SetActive(true);
                DirectionLightDay?.Object.SetActive(false);
                if (NightSkyBox is not null) RenderSettings.Of(Simulation).Sky = NightSkyBox;
                break;
        }
        // The playable creatures are dark against the night streets without a light of their own.
        var night = Prefs.GetInt(SavedKeys.CityMode) == 1;
        foreach (var p in _Player) NightLook.Apply(p, night);
    }

    // ------------------------------------------------------------- buttons and sounds

    public void AbilityBtnOFf() => SetAbilityButtons(false);
    public void AbilityBtnOn() => SetAbilityButtons(true);

    private void SetAbilityButtons(bool on)
    {
        if (RageBtn is not null) RageBtn.Interactable = on;
        if (BeamBtn is not null) BeamBtn.Interactable = on;
        if (JumpBtn is not null) JumpBtn.Interactable = on;
    }

    public void ButtonClickSound() => ButtonClick?.Play();

    public void Quillmare()
    {
        ButtonClickSound();
        var opener = Simulation.Services.Get<ILinkOpener>();
        if (opener is not null) opener.Open(OtherGameUrl);
        else Simulation.Log.Info("No link opener; store page not opened.");
    }
}
