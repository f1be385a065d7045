using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// One entry of the creature roster on the selection screen: how it unlocks, its name and stat
/// values. Each time the entry is shown it tells the screen to refresh the buttons for its kind
/// of unlock and fills the shared name label and stat bars.
/// </summary>
public class PlayerStatus : Component
{
    public UnlockStates CurrentUnlockState = UnlockStates.UnlockByCoins;

    public Slider? WalkSpeedSlider, RunningSlider, JumpSlider, HealthSlider;
    public float MaxWalkspeedSliderValue, MaxRunningSliderValue, MaxJumpSliderValue, MaxHealthSliderValue;
    /// <summary>The blow of its bite, shown beside the speed and toughness.</summary>
    public Slider? DamageSlider;
    public float MaxDamageSliderValue;

    public string PlayerName = "";
    public Label? PlayerNameTxt;
    /// <summary>What its Beam button does (fire beam, jump smash, rock throw); optional.</summary>
    public string SpecialName = "";
    public Label? SpecialTxt;

    /// <summary>Videos needed to unlock it.</summary>
    public int AdsToWatch = 2;
    /// <summary>The level whose win unlocks it (<see cref="UnlockStates.UnlockByLevles"/>).</summary>
    public int UnlockAtLevel;

    public PlayerSelManager? PlayerSelManager;
    public AudioSource? _as;

    /// <summary>Number of selection poses the animation controller knows ("AnimNum" 0 to 6).</summary>
    public const int PoseCount = 7;

    /// <summary>Videos this creature needs: its own count, never below one.</summary>
    public int VideosNeeded => Math.Max(1, AdsToWatch);

    protected override void OnEnabled()
    {
        var screen = PlayerSelManager;
        switch (CurrentUnlockState)
        {
            case UnlockStates.UnlockByLevles:
                if (UnlockAtLevel != 0) PlayerSelManager.UnlockAtLevelNum = UnlockAtLevel;
                screen?.UnlockWithLevelsFun();
                break;
            case UnlockStates.UnlockByCoins:
                screen?.UnlockWithCoinsFun();
                break;
            case UnlockStates.UnlockWithAd:
                if (AdsToWatch != 0) PlayerSelManager.AdsToWatchNum = AdsToWatch;
                screen?.UnlockWithAdFun();
                break;
        }

        var anim = Get<AnimationController>();
        if (anim is not null && anim.GetParameterId("SetAnim") >= 0)
        {
            anim.SetInteger("AnimNum", Simulation.Random.Range(0, PoseCount));
            anim.SetTrigger("SetAnim");
        }

        if (PlayerNameTxt is not null) PlayerNameTxt.Text = PlayerName;
        if (SpecialTxt is not null) SpecialTxt.Text = SpecialName;
        WalkSpeedSlider?.SetValueWithoutNotify(MaxWalkspeedSliderValue);
        RunningSlider?.SetValueWithoutNotify(MaxRunningSliderValue);
        JumpSlider?.SetValueWithoutNotify(MaxJumpSliderValue);
        HealthSlider?.SetValueWithoutNotify(MaxHealthSliderValue);
        DamageSlider?.SetValueWithoutNotify(MaxDamageSliderValue);
    }

    /// <summary>The creature's voice, for the scene's animation hooks and controls.</summary>
    public void StartTalk() => _as?.Play();
}
