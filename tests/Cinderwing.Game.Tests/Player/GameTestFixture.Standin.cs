/*
 * Puts class-level game values back so that one test's leftovers cannot reach the next: the
 * instances become null, the events lose their subscribers, the boosts go off, and
 * CreatureStatics.Reset does the creature's own values.
 */
using Cinderwing.Game;

namespace Cinderwing.Game.Tests;

/// <summary>Resets class-level game state between tests (the shared fixture replaces this when it lands).</summary>
public static class GameTestFixture
{
    public static void ResetStatics()
    {
        GameManager.Instance = null;
        GameManager.DoLastRoar.Clear();
        GameManager.DoLoose.Clear();
        TimeManager.Instance = null;
        GameUiManager.Instance = null;
        Manager.Instance = null;
        PowerupManager._dmgBoost = false;
        PowerupManager._speedBoost = false;
        FireBtn.DoFire.Clear(); FireBtn.StopFire.Clear();
        AbilityButton.DoAbility.Clear(); AbilityButton.StopAbility.Clear();
        JumpBtn.DoJump.Clear(); JumpBtn.StopJump.Clear();
        CreatureStatics.Reset();
    }
}
