using System.Collections;
using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// The controller of one run of the game scene: picks the creature, applies day or night, resets
/// the run's counters and starts a level or a free-mode match; owns the run gates, the meteor
/// schedule, the second-chance panel and the level-complete and game-over sequences.
/// </summary>
public class GameManager : Component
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
        if (Instance.Exists() && Instance != this) Simulation.Remove(Instance);
        Instance = this;
        _payBeforeLeaving ??= PayWhatTheRunEarned;
        Simulation.Scenes.Unloading.Subscribe(_payBeforeLeaving);
    }

    protected override void OnRemoved()
    {
        if (Instance == this) Instance = null;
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

    // ------------------------------------------------------------- starting a run

    private IEnumerator LevelStartCo()
    {
        GameStart = true;
        _intro = StartRoutine(IntroCo());
        var index = LevelSelManager.levelNumber - 1;
        if (index >= 0 && index < Levels.Length)
        {
            EnsureLevelProps?.Invoke(index);
            Levels[index]?.SetActive(true);
        }
        else Simulation.Log.Error($"Level {LevelSelManager.levelNumber} does not exist.");

        var player = CurrentPlayer;
        if (player is not null)
        {
            player.SetActive(true);
            if (_playerSapwns.Count > 0)
            {
                var spawn = _playerSapwns[Simulation.Random.Range(0, _playerSapwns.Count)];
                player.Transform.Position = spawn.Transform.Position;
                player.Transform.LocalRotation = spawn.Transform.Rotation;
            }
            AttachMiniMap(player);
            PlaceFollowCamera(player);
        }
        yield return null;
    }

    private void AttachMiniMap(SceneObject player)
    {
        if (MiniMapCam is null) return;
        MiniMapCam.Transform.SetParent(player.Transform, keepWorldPose: false);
        MiniMapCam.Transform.LocalPosition = new Vector3(0, 30, 0);
        MiniMapCam.Transform.LocalRotation = MathUtil.FromEulerDegrees(90, 0, 0);
    }

    private void PlaceFollowCamera(SceneObject player)
    {
        if (vcam is null) return;
        var x = player.Transform.Position.X;
        // The creature's x serves both the first and the third coordinate, as the camera rig expects.
        var start = FollowFraming.StartPlacement;
        vcam.Transform.Position = new Vector3(x + start.X, start.Y, x + start.Z);
        vcam.LookAt = player.Transform;
        vcam.Follow = player.Transform;
    }

    /// <summary>Intro times from its start: the side view ends, the letterbox gives way to play (the cards go when read, see <see cref="GameUiManager.ShowObjCo"/>).</summary>
    public const float IntroSideViewEnds = 2f, IntroBarsEnd = 6f;

    /// <summary>Free mode hands the creature to the player this long after the start.</summary>
    public const float FreeModeStartDelay = 1f;

    /// <summary>What the extra-time video puts on the clock (it replaces the time left).</summary>
    public const float ExtraTimeSeconds = 120f;

    private IEnumerator IntroCo()
    {
        var player = CurrentPlayer;
        if (SideLookCam is not null && player is not null)
        {
            SideLookCam.LookAt = player.Transform;
            SideLookCam.Follow = player.Transform;
        }
        SideLookCam?.Object.SetActive(true);
        StartObjjContainer?.SetActive(true);
        BlackBars?.SetActive(true);
        _canmove = true;
        yield return Wait.Seconds(IntroSideViewEnds);
        SideLookCam?.Object.SetActive(false);
        yield return Wait.Seconds(IntroBarsEnd - IntroSideViewEnds);
        BlackBars?.SetActive(false);
        AbilityButtons?.SetActive(true);
        LevelTasks?.SetActive(true);
        MiniMap?.SetActive(true);
    }

    private IEnumerator FreeModeStartCo()
    {
        FreeModeManager?.SetActive(true);
        var player = CurrentPlayer;
        if (player is not null)
        {
            player.SetActive(true);
            if (FreeModeSpawnPoint is not null)
            {
                player.Transform.Position = FreeModeSpawnPoint.Transform.Position;
                player.Transform.Rotation = FreeModeSpawnPoint.Transform.Rotation;
            }
            PlaceFollowCamera(player);
        }
        yield return Wait.Seconds(FreeModeStartDelay);
        AbilityButtons?.SetActive(true);
        if (player is not null) AttachMiniMap(player);
        MiniMap?.SetActive(true);
        Simulation.Log.Info("FreeModeStarted");
        _canmove = true;
    }

    // ------------------------------------------------------------- meteors

    protected override void OnLateFrame()
    {
        if (UseMeteor && GameStart && !IsMeteorFalling)
        {
            IsMeteorFalling = true;
            _meteorCo = StartRoutine(MeteorCo());
        }
    }

    private Routine? _meteorCo;

    /// <summary>Calls off the strike that is waiting to fall (the drone holds meteors off while it flies).</summary>
    public void StopPendingMeteor()
    {
        if (_meteorCo is not null) StopRoutine(_meteorCo);
        _meteorCo = null;
    }

    private IEnumerator MeteorCo()
    {
        var delay = MeteorSpawnTime - xpAnimal.CurrentLevel;
        if (delay > 0f) yield return Wait.Seconds(delay);
        else yield return null;
        // While the targets' cards are up the creature stands still under them: the strike waits for play.
        while (GameStart && GameUiManager.Instance is { BriefingUp: true }) yield return null;
        // Held or over when the wait ended: no strike now, and the next one is scheduled once play runs again.
        if (!GameStart) { IsMeteorFalling = false; yield break; }
        var pool = R_ObjectPooler.instance;
        var player = CurrentPlayer;
        if (!pool.Exists() || player is null) { IsMeteorFalling = false; yield break; }
        var offset = new Vector3(Simulation.Random.Range(0, 15), 0, Simulation.Random.Range(0, 15));
        var meteor = pool!.SpawnFromPool(PoolTags.Meteor, player.Transform.Position + offset, Quaternion.Identity);
        if (meteor is null) { IsMeteorFalling = false; yield break; }
        meteor.Transform.SetParent(null);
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

    // ------------------------------------------------------------- second chance

    private RotateManager? PlayerRotate => CurrentPlayer?.Get<RotateManager>();
    private AnimationController? PlayerAnim
    {
        get
        {
            var pc = CurrentPlayer?.Get<PlayerController>();
            return pc?._anim ?? CurrentPlayer?.Get<AnimationController>();
        }
    }

    public void ShowExtraLifePanel(int Panelno)
    {
        // A free-mode match whose clock runs out with the player in first place is won: it ends
        // by time at once, with no offer of extra time.
        if (Panelno != 0 && Prefs.GetInt(SavedKeys.ModeToPlay) == SavedKeys.FreeMode && Manager.Instance is { } match
            && match.Exists() && match.PlayerLeads())
        {
            if (TimeManager.Instance.Exists()) TimeManager.Instance!._timeStart = false;
            _canmove = false;
            PlayerAnim?.SetBool("Walking", false);
            match.TimesUp();
            return;
        }
        var ui = GameUiManager.Instance.Exists() ? GameUiManager.Instance : null;
        ui?.ExtraLifeBtn?.SetActive(false);
        ui?.ExtraTimeBtn?.SetActive(false);
        if (PlayerRotate is { } rm) rm.Enabled = false;
        if (TimeManager.Instance.Exists()) TimeManager.Instance!._timeStart = false;
        _canmove = false;

        SceneObject? offer;
        if (Panelno != 0)
        {
            PlayerAnim?.SetBool("Walking", false);
            offer = ui?.ExtraTimeBtn;
        }
        else
        {
            PlayerAnim?.SetBool("Death", true);
            var xp = CurrentPlayer?.Get<xpAnimal>();
            if (xp?.deathSound is { } clip) CurrentPlayer?.Get<AudioSource>()?.PlayOneShot(clip);
            offer = ui?.ExtraLifeBtn;
        }
        offer?.SetActive(true);
        StartRoutine(ExtraLifePanelCo());
    }

    private IEnumerator ExtraLifePanelCo()
    {
        yield return Wait.Seconds(1f);
        // The clock ran out on the very frame the last objective was met: the win stands.
        if (_runEnded) yield break;
        GameUiManager.Instance?.ExtraLifePanel?.SetActive(true);
        Simulation.Time.TimeScale = 0f;
    }

    public void GiveLifeToPlayer()
    {
        GameStart = true;
        GameUiManager.Instance?.ExtraLifePanel?.SetActive(false);
        PlayerAnim?.SetBool("Death", false);
        if (PlayerRotate is { } rm) rm.Enabled = true;
        if (TimeManager.Instance.Exists()) TimeManager.Instance!._timeStart = true;
        _canmove = true;
        Simulation.Time.TimeScale = 1f;
    }

    public void GiveExtraTime()
    {
        var clock = TimeManager.Instance;
        if (clock.Exists()) clock!._totalTime = ExtraTimeSeconds;
        GameStart = true;
        if (clock.Exists()) clock!._timeStart = true;
        _canmove = true;
        GameUiManager.Instance?.ExtraLifePanel?.SetActive(false);
        if (PlayerRotate is { } rm) rm.Enabled = true;
        Simulation.Time.TimeScale = 1f;
    }

    public void NoThanksReviveBtn()
    {
        Simulation.Time.TimeScale = 1f;
        GameUiManager.Instance?.ExtraLifePanel?.SetActive(false);
        switch (Prefs.GetInt(SavedKeys.ModeToPlay))
        {
            case SavedKeys.LevelMode:
                GameOver();
                break;
            case SavedKeys.FreeMode:
                var match = Manager.Instance;
                if (!match.Exists()) break;
                var clock = TimeManager.Instance;
                var left = clock.Exists() ? clock!._totalTime : 0f;
                if (left > 1f) match!.PlayerKilled();
                else match!.TimesUp();
                break;
        }
    }

    // ------------------------------------------------------------- end of a level

    public void GameOver()
    {
        Simulation.Time.TimeScale = 1f;
        GameStart = false;
        GameUiManager.Instance?.ExtraLifePanel?.SetActive(false);
        StartRoutine(GameOverCo());
    }

    /// <summary>
    /// A run that ends while the intro is still playing drops the rest of it, so the intro cards and
    /// the play furniture it would bring back do not come up over the end screens.
    /// </summary>
    private void EndIntro()
    {
        StopRoutine(_intro);
        _intro = null;
        StartObjjContainer?.SetActive(false);
        BlackBars?.SetActive(false);
        SideLookCam?.Object.SetActive(false);
    }

    private IEnumerator GameOverCo()
    {
        _runEnded = true;
        _lossUnpaid = true;
        EndIntro();
        pauseBtn?.SetActive(false);
        TimeBar?.SetActive(false);
        MiniMap?.SetActive(false);
        DoLoose.Raise();
        HandCameraToOrbit();
        if (TimeManager.Instance.Exists()) TimeManager.Instance!._timeStart = false;
        AbilityButtons?.SetActive(false);
        LevelTasks?.SetActive(false);
        PowerupManager.SpendBoosters();
        yield return Wait.Seconds(4f);
        if (AdsManager.instance.Exists()) AdsManager.instance!.ShowNonRewardedAd();
        ShowOneRewardOffer();
        PayLoss();
        var ui = GameUiManager.Instance;
        if (ui.Exists()) ui!.LevelFailedPanel?.SetActive(true);
        LooseSound?.Play();
    }

    public void LevelCompleted() => StartLevelCompleteRoutine();

    /// <summary>Starts the level-complete sequence (the checker calls this once every objective is met).</summary>
    public void StartLevelCompleteRoutine() => StartRoutine(LevelCompleteCo());

    private IEnumerator LevelCompleteCo()
    {
        _runEnded = true;
        _winUnpaid = true;
        EndIntro();
        var player = CurrentPlayer;
        if (WinParticals is not null && player is not null)
            WinParticals.Create(Simulation, player.Transform.Position, Quaternion.Identity);
        LevelCompSound?.Play();
        pauseBtn?.SetActive(false);
        TimeBar?.SetActive(false);
        LevelTasks?.SetActive(false);
        PowerupManager.SpendBoosters();
        MiniMap?.SetActive(false);
        AbilityButtons?.SetActive(false);
        if (TimeManager.Instance.Exists()) TimeManager.Instance!._timeStart = false;
        SetBloom(true);
        StartCamRot();
        DoLastRoar.Raise();
        yield return Wait.Seconds(8f);
        if (AdsManager.instance.Exists()) AdsManager.instance!.ShowNonRewardedAd();
        ShowOneRewardOffer();
        PayWin();
        var ui = GameUiManager.Instance;
        if (ui.Exists()) ui!.LevelCompletePanel?.SetActive(true);
        PurchaseSuccess?.Play();
        SetBloom(false);
        yield return Wait.Seconds(1f);
        var checker = LevelObjChecker.Instance;
        if (checker.Exists() && checker!.PaysPrize) checker.ShowLevelPrize();
    }

    /// <summary>
    /// Everything a win earns, paid together and saved at once: the next level's unlock, the level's
    /// prize (shown a second later), the reward and its experience. Paid once, when the complete
    /// panel opens, or earlier if the game ends during the victory lap.
    /// </summary>
    private void PayWin()
    {
        if (!_winUnpaid) return;
        _winUnpaid = false;
        if (Prefs.GetInt(SavedKeys.lvlunlock) == LevelSelManager.levelNumber)
        {
            Prefs.SetInt(SavedKeys.lvlunlock, LevelSelManager.levelNumber + 1);
            Simulation.Log.Info("LevelIncreased");
        }
        var checker = LevelObjChecker.Instance;
        if (checker.Exists() && checker!.PaysPrize) checker.StoreLevelPrize();
        var ui = GameUiManager.Instance;
        if (ui.Exists()) ui!.LevelCompReward();
        Prefs.Flush();
    }

    /// <summary>The consolation of a lost level, paid once (and saved by the reward itself).</summary>
    private void PayLoss()
    {
        if (!_lossUnpaid) return;
        _lossUnpaid = false;
        var ui = GameUiManager.Instance;
        if (ui.Exists()) ui!.LvlFailReward();
        Prefs.Flush();
    }

    /// <summary>The scene goes (or the game ends) before the end of the run has paid: pay it now, so it is saved.</summary>
    private void PayWhatTheRunEarned()
    {
        PayWin();
        PayLoss();
        // However the run is left (pause → MENU, a restart, the window closed), its boosters were spent on it.
        PowerupManager.SpendBoosters();
    }

    private void ShowOneRewardOffer()
    {
        if (RewardXBtns.Length == 0) return;
        RewardXBtns[Simulation.Random.Range(0, RewardXBtns.Length)]?.SetActive(true);
    }

    private void SetBloom(bool on)
    {
        var cam = MainCamera?.Get<Camera>();
        if (cam is not null) cam.Bloom = on;
    }

    public void StartCamRot() => HandCameraToOrbit();

    private void HandCameraToOrbit()
    {
        if (MainCamera is null) return;
        if (MainCamera.Get<CameraBrain>() is { } brain) brain.Enabled = false;
        if (MainCamera.Get<OrbitCamera>() is { } orbit) orbit.Enabled = true;
    }
}
