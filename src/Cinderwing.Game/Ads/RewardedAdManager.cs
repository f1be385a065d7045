using System.Collections;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// The one door every "watch a video for ..." button goes through: it remembers which reward was
/// asked for, shows a rewarded video when one is loaded (a notice and a new load otherwise), and
/// pays that reward when the advertising service reports the video watched to the end.
/// </summary>
public class RewardedAdManager : Component
{
    public static RewardedAdManager? instance;
    /// <summary>The reward of the pending request; the last request wins.</summary>
    public int rewardNum;
    public RewardAdPanels? _rewardPanles;

    protected override void OnCreated()
    {
        instance = this;
        _rewardPanles = Get<RewardAdPanels>();
    }

    protected override void OnRemoved()
    {
        if (instance == this) instance = null;
    }

    public void ShowRewardedAd(int Num)
    {
        rewardNum = Num;
        var ads = AdsManager.instance;
        if (ads.Exists() && ads!.AdLoaded)
        {
            ads.ShowRewardedAd();
            return;
        }
        if (ads.Exists()) ads!.LoadRewardedAd();
        _rewardPanles?.NoAdAvailable();
    }

    /// <summary>The advertising service: the rewarded video was watched to the end.</summary>
    public virtual void GiveReward()
    {
        _rewardPanles?.CheckAndGiveReward(rewardNum);
        _rewardPanles?.RewardSuccess();
        if (AdsManager.instance.Exists()) AdsManager.instance!.LoadRewardedAd();
    }
}

/// <summary>Pays the rewards by number and shows the success, skipped and no-video notices.</summary>
public class RewardAdPanels : Component
{
    public SceneObject? reward;
    public SceneObject? skipped;
    public SceneObject? failed;
    /// <summary>The creature selection, in the menu scene: reward 9 credits it one video.</summary>
    public PlayerSelManager? _playerSelManager;
    /// <summary>The free-mode match, in the game scene: reward 6 doubles its reward.</summary>
    public Manager? _FmManager;

    private StoredSettings Prefs => Simulation.Settings;

    public void CheckAndGiveReward(int RewardNum)
    {
        switch (RewardNum)
        {
            case 0: RageAbilityAdd(); break;
            case 1: BeamAbilityAdd(); break;
            case 2: FreeCoinsAddMainMenu(); break;
            case 3: DoubleReward(); break;
            case 4: TrippleReward(); break;
            case 5: FreeCoinsAddGamePLay(); break;
            case FreeModeDoubleReward: DoubleRewardFreeM(); break;
            case 7: ExtraLife(); break;
            case 8: ExtraTime(); break;
            case 9: UnlockWithAd(); break;
            case 10: _1FreeSpin(); break;
            default: Simulation.Log.Warn($"Rewarded video {RewardNum} has no reward; nothing is paid."); break;
        }
        // What a video paid is saved at once, before the player can leave the screen that paid it.
        Prefs.Flush();
    }

    public void RageAbilityAdd()
    {
        AbilityCharges.Add(Prefs, SavedKeys.RageAbility, 1);
        StartRoutine(AddRageCo());
    }

    private IEnumerator AddRageCo()
    {
        var ui = GameUiManager.Instance;
        if (ui.Exists())
        {
            ui!.WatchAdPanelBackButton();
            ui.UpdateRageLimittext();
        }
        yield return Wait.RealSeconds(1f);
        reward?.SetActive(false);
    }

    public void BeamAbilityAdd()
    {
        AbilityCharges.Add(Prefs, SavedKeys.BeamAbility, 1);
        var ui = GameUiManager.Instance;
        if (!ui.Exists()) return;
        ui!.WatchAdPanelBackButton();
        ui.UpdateBeamLimittext();
    }

    public void FreeCoinsAddMainMenu()
    {
        if (CurrencyManager.instance.Exists()) CurrencyManager.instance!.AddCoins(1000);
        if (PowerupManager.Instance.Exists()) PowerupManager.Instance!.UpdateUI();
    }
    public void DoubleReward() => GameUiManager.Instance?.Reward2x();
    public void TrippleReward() => GameUiManager.Instance?.Reward3x();
    public void FreeCoinsAddGamePLay() { if (CurrencyManager.instance.Exists()) CurrencyManager.instance!.AddCoins(1000); }
    public void ExtraLife() => GameManager.Instance?.GiveLifeToPlayer();
    public void ExtraTime() => GameManager.Instance?.GiveExtraTime();
    public void _1FreeSpin() => Prefs.SetInt(SavedKeys.hasFreeSpin, 1);

    /// <summary>The reward number of the free-mode match's doubled reward.</summary>
    public const int FreeModeDoubleReward = 6;

    public void DoubleRewardFreeM()
    {
        var match = _FmManager.Exists() ? _FmManager : Manager.Instance;
        if (match.Exists()) match!._2xReward();
        else Simulation.Log.Warn("A free-mode reward was asked for outside a match; nothing is paid.");
    }

    public void UnlockWithAd()
    {
        if (_playerSelManager.Exists()) _playerSelManager!.UnlockWithAd();
        else Simulation.Log.Warn("A creature unlock by video was asked for outside the creature selection; nothing is paid.");
    }

    public void NoAdAvailable() => Flash(failed);
    public void RewardSuccess() => Flash(reward);
    public void SkippedAd() => Flash(skipped);

    private void Flash(SceneObject? notice)
    {
        if (notice is null) return;
        notice.SetActive(true);
        StartRoutine(HideLater(notice));
    }

    // Real seconds: the second-chance panel holds the game still, and a notice shown over it must still go.
    private static IEnumerator HideLater(SceneObject notice)
    {
        yield return Wait.RealSeconds(2f);
        notice.SetActive(false);
    }
}
