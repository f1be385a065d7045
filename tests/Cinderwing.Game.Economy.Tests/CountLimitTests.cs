/*
 * Pays into stored counts that are at or just below the integer limit and reads the settings back.
 * The payments go through the game's own paths: touching a pickup, the reward of a charge video,
 * and the rewards at the end of a level. One row with a small count shows that an ordinary pickup
 * still adds one.
 */
using Cinderwing.Engine;
using static Cinderwing.Game.Tests.GameTestFixture;

namespace Cinderwing.Game.Tests.Economy;

/// <summary>Counts that only grow (experience, charges, the pickup balance) stop at the integer limit instead of wrapping to a negative value.</summary>
public class CountLimitTests
{
    private const int Top = int.MaxValue;

    [Theory]
    [InlineData("RageAbility", Top, Top)]
    [InlineData("BeamAbility", Top, Top)]
    [InlineData("coins", Top - 5, Top)]
    [InlineData("RageAbility", 4, 5)]
    public void A_pickup_at_the_limit_keeps_the_count_at_the_limit(string key, int stored, int expected)
    {
        var rig = new CreatureRig(level: 2, thresholds: new[] { 1000, 2000, 3000 });
        rig.Step(1);
        // Stored after the first step, so the start of the rig cannot change the count before the
        // touch.
        rig.Sim.Settings.SetInt(key, stored);
        Touch.Thing(rig, key == "coins" ? "Coins" : key);
        rig.Run(0.1f);
        Assert.Equal(expected, rig.Sim.Settings.GetInt(key));
    }

    [Theory]
    [InlineData(0, "RageAbility")]
    [InlineData(1, "BeamAbility")]
    public void A_charge_video_at_the_limit_keeps_the_count_at_the_limit(int reward, string key)
    {
        var sim = StartLevel(1, prefs: p => p.SetInt(key, Top));
        RewardedAdManager.instance!._rewardPanles!.CheckAndGiveReward(reward);
        Assert.Equal(Top, sim.Settings.GetInt(key));
    }

    [Fact]
    public void Experience_at_the_limit_stays_at_the_limit_after_a_reward()
    {
        // Starts 10 below the limit, so the first reward must reach it and the second must find it
        // already there.
        var sim = StartLevel(1, prefs: p => p.SetInt(SavedKeys.Xp, Top - 10));
        Ui.LvlFailReward();
        Assert.Equal(Top, sim.Settings.GetInt(SavedKeys.Xp));
        Ui.LevelCompReward();
        Assert.Equal(Top, sim.Settings.GetInt(SavedKeys.Xp));
    }
}
