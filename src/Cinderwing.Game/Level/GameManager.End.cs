using System.Collections;
using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// The end of a run: game over and level complete, what the run pays, and the hand-over to the
/// orbiting camera.
/// </summary>
public partial class GameManager
{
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
