namespace Cinderwing.Game;

/// <summary>
/// The game's class-level values, all reset in one place. Most live for one run of the game scene
/// and are renewed by the scene's own components as it starts (the singletons claim their field,
/// the level controller zeroes the wreck counters, the creature clears its busy flag); a few carry
/// a choice from one scene to the next (the selected level and creature, the boosters) or belong to
/// the objects that outlive scenes (the wallet and the advertising service). <see cref="Reset"/>
/// puts every one of them back to how a fresh start of the game finds it. Registering the game's
/// scenes with a simulation calls it, so a second game in the same process (a bench, a test) never
/// inherits the first one's wallet, counters or subscribers.
/// </summary>
public static class GameStatics
{
    public static void Reset()
    {
        // Level play
        GameManager.Instance = null;
        RunTally.Instance = null;
        Objectives.ResetCounters();
        GameManager.DoLastRoar.Clear();
        GameManager.DoLoose.Clear();
        GameUiManager.Instance = null;
        LevelObjChecker.Instance = null;
        TimeManager.Instance = null;
        OrbitCamera.rotating = true;

        // The creature
        xpAnimal.CurrentLevel = 0;
        PlayerController.FireBeam = false;
        AbilityButton.DoAbility.Clear();
        AbilityButton.StopAbility.Clear();
        FireBtn.DoFire.Clear();
        FireBtn.StopFire.Clear();
        JumpBtn.DoJump.Clear();
        JumpBtn.StopJump.Clear();
        TransformAbility.DoTransform.Clear();
        TransformAbility.StopTransform.Clear();
        TransformAbility._firing = false;
        DroneAbility.DoDrone.Clear();
        DroneAbility.StopDrone.Clear();
        DroneAbility._firing = false;

        // The pool and free mode
        R_ObjectPooler.instance = null;
        Manager.Instance = null;

        // The menu
        MenuManager.Instance = null;
        PlayerSelManager.AdsToWatchNum = 0;
        PlayerSelManager.UnlockAtLevelNum = 0;
        PowerupManager.Instance = null;
        AvatarsSel.selectedAvatar = 0;

        // Choices carried into the game scene
        LevelSelManager.levelNumber = 0;
        PlayerSelManager.selectedPlayer = 0;
        PowerupManager._dmgBoost = false;
        PowerupManager._speedBoost = false;

        // Objects that outlive scenes
        CurrencyManager.instance = null;
        CurrencyManager.coinsChangedEvent.Clear();
        CurrencyManager.gemsChangedEvent.Clear();
        AdsManager.instance = null;
        SaveNotice.instance = null;
        RewardedAdManager.instance = null;
    }
}
