/*
 * Plays levels on a settings file with known starting amounts and checks the file against those
 * amounts plus the expected pay. Each test goes through StartLevelOnDisk, drives the level to a
 * win, a loss or a rewarded video, then calls OnDisk, which reads the file again instead of asking
 * the running simulation. Where a test reads before Shutdown, the payment itself must have saved;
 * where it reads after, the closing path must neither lose nor repeat a payment. Amounts such as
 * TotalReward come from the live panel, so the sums follow the game's own figure.
 */
using Cinderwing.Engine;
using Cinderwing.Engine.Tests;
using Cinderwing.Game.Content;
using static Cinderwing.Game.Tests.GameTestFixture;
using Cinderwing.Game.Content.Scenes;
using Cinderwing.Game.Content.Data;

namespace Cinderwing.Game.Tests.Progress;

/// <summary>
/// What a won or lost level pays is on disk before the player can leave the screen that paid it:
/// the real game scene on a store in a real folder, read back from the file as a new start would.
/// </summary>
public sealed class SavedProgressTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each theory row gets a
    /// folder of its own and no saved amount carries over to the next.
    /// </summary>
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// The order matters: the file is written before the simulation on that folder is created, and
    /// the level is chosen before the game scene starts. The ints text is the inside of a JSON
    /// object, so its keys need escaped quotes and no outer braces.
    /// </summary>
    private Simulation StartLevelOnDisk(int level, string ints)
    {
        WriteStore(_dir.Path, ints);
        var sim = NewSimulationInFolder(_dir.Path);
        GameScenes.PrepareLevel(sim, level);
        return StartGameScene(sim);
    }

    /// <summary>What a fresh start would find on disk now.</summary>
    private StoredSettings OnDisk() => ReadStore(_dir.Path);

    /// <summary>
    /// Public because it is a parameter type of a public test method; a less accessible type would
    /// not compile there.
    /// </summary>
    public enum Leave { Next, Replay, Menu, Quit }

    [Theory]
    [InlineData(Leave.Next)]
    [InlineData(Leave.Replay)]
    [InlineData(Leave.Menu)]
    [InlineData(Leave.Quit)]
    public void A_multiplied_reward_is_paid_in_one_step_and_saved_whichever_way_the_player_leaves_at_once(Leave how)
    {
        var sim = StartLevelOnDisk(1, "\"Coins\":7777,\"Crystals\":5,\"firstTimeUpdate\":1,\"lvlunlock\":1");
        var network = sim.Services.Get<AdNetwork>()!;
        DebugControls.MeetAll(sim);
        Assert.True(sim.RunUntil(() => Ui.LevelCompletePanel!.ActiveSelf, 12f));
        // Kept in a local because the wait further down needs this very panel owner: once the
        // level is left, it stops existing.
        var ui = Ui;
        var reward = ui.TotalReward;
        Assert.Equal(7777 + reward, OnDisk().GetInt(SavedKeys.Coins));
        // One video must end before another can be shown, so the multiplier is not pressed until
        // this one is over.
        Assert.True(sim.RunUntil(() => !network.IsShowing, 5f)); // the end-of-level video is over

        // Single also checks that exactly one multiplier is on offer. Its name decides the factor:
        // with a reward of 100, Reward2x must bring the file to 7777 + 200 and the other one to
        // 7777 + 300.
        var offer = Gm.RewardXBtns.Single(b => b!.ActiveSelf)!;
        var factor = offer.Name == "Reward2x" ? 2 : 3;
        Assert.True(offer.Get<Button>()!.Press());
        Assert.True(sim.RunUntil(() => !network.IsShowing, 5f)); // the multiplier's video, watched to the end
        Assert.All(Gm.RewardXBtns, b => Assert.False(b!.ActiveSelf));
        // Paid in the same save as the video's end, while the labels still count up to it.
        Assert.Equal(7777 + reward * factor, OnDisk().GetInt(SavedKeys.Coins));
        // A label that does not show the final sum yet proves the count is still running, which is
        // the moment the four ways of leaving are meant to hit.
        Assert.NotEqual((reward * factor).ToString(System.Globalization.CultureInfo.InvariantCulture), ui.TotalRewardTxt!.Text);
        var pressedAt = sim.Time.GameTime;

        switch (how)
        {
            case Leave.Next: Assert.True(ui.LevelCompletePanel!.FindDeep("Next")!.Get<Button>()!.Press()); break;
            case Leave.Replay: Assert.True(ui.LevelCompletePanel!.FindDeep("Restart")!.Get<Button>()!.Press()); break;
            case Leave.Menu: Assert.True(ui.LevelCompletePanel!.FindDeep("Home")!.Get<Button>()!.Press()); break;
            case Leave.Quit: sim.Shutdown(); break;
        }
        // Shutdown has finished by the time it returns, so only the three buttons need a wait for
        // the scene to go. The limit of 2 s of game time keeps the case honest: a slower exit
        // would let the count finish by itself.
        if (how != Leave.Quit)
        {
            Assert.True(sim.RunUntil(() => !ui.Exists(), 5f), "the level is left");
            Assert.True(sim.Time.GameTime - pressedAt < 2f, "the level was left while the multiplier was still counting");
        }
        // The same sum as before leaving: a lower one would mean the exit undid the payment, a
        // higher one that it paid again. The running currency manager has to agree with the file.
        Assert.Equal(7777 + reward * factor, OnDisk().GetInt(SavedKeys.Coins));
        Assert.Equal(7777 + reward * factor, CurrencyManager.instance!.GetCoins());
    }

    /// <summary>
    /// The loss pays 50, so 100 becomes 150. Tripling makes the reward 150 in all, of which 50 is
    /// already paid, so 100 more is added and the file ends at 250, not 300.
    /// </summary>
    [Fact]
    public void A_multiplier_left_to_run_pays_once_and_saves()
    {
        var sim = StartLevelOnDisk(1, "\"Coins\":100,\"Crystals\":5,\"firstTimeUpdate\":1");
        DebugControls.KillPlayer();
        sim.Run(1.05f);
        Gm.NoThanksReviveBtn();
        Assert.True(sim.RunUntil(() => Ui.LevelFailedPanel!.ActiveSelf, 5f));
        Assert.Equal(150, OnDisk().GetInt(SavedKeys.Coins));
        Ui.Reward3x();
        // Just longer than the two seconds the multiplier counts, so here it ends by itself
        // instead of being cut short.
        sim.Run(2.1f);
        Assert.Equal(250, OnDisk().GetInt(SavedKeys.Coins));
        sim.Shutdown(); // nothing is left to pay twice
        Assert.Equal(250, OnDisk().GetInt(SavedKeys.Coins));
    }

    [Theory]
    [InlineData(5)]  // a prize of coins
    [InlineData(10)] // a prize of Rage charges
    public void A_win_is_on_disk_with_its_unlock_and_prize_as_soon_as_it_pays(int level)
    {
        // The prize comes from the level table, so a changed amount there needs no change here.
        // Its key decides below whether it is counted with the coins or on its own.
        var prize = LevelTable.Get(level).Prize!;
        var sim = StartLevelOnDisk(level, $"\"Coins\":1000,\"Crystals\":5,\"firstTimeUpdate\":1,\"lvlunlock\":{level},\"RageAbility\":2");
        // Read before the win, because afterwards the stored count already includes the prize.
        var prizeBefore = sim.Settings.GetInt(prize.Key);
        DebugControls.MeetAll(sim);
        Assert.True(sim.RunUntil(() => Ui.LevelCompletePanel!.ActiveSelf, 12f));

        // A crash now (nothing else saves in between) would find all of it on disk.
        var disk = OnDisk();
        Assert.Equal(level + 1, disk.GetInt(SavedKeys.lvlunlock));
        Assert.InRange(disk.GetInt(SavedKeys.Xp), 50, 199);
        // A prize of coins lands in the same counter as the level's reward and must be added to
        // that sum; another prize has its own key and is compared with the count before the win.
        var coins = 1000 + Ui.TotalReward + (prize.Key == SavedKeys.Coins ? prize.Value : 0);
        Assert.Equal(coins, disk.GetInt(SavedKeys.Coins));
        if (prize.Key != SavedKeys.Coins) Assert.Equal(prizeBefore + prize.Value, disk.GetInt(prize.Key));

        // The prize is shown a second later, and is not paid a second time.
        Assert.False(Ui.rewardPanel!.ActiveSelf);
        sim.Run(1.05f);
        Assert.True(Ui.rewardPanel.ActiveSelf);
        // Closing saves once more, so a prize paid again when its panel opened would now show in
        // the file.
        sim.Shutdown();
        Assert.Equal(coins, OnDisk().GetInt(SavedKeys.Coins));
        if (prize.Key != SavedKeys.Coins) Assert.Equal(prizeBefore + prize.Value, OnDisk().GetInt(prize.Key));
    }

    /// <summary>
    /// The last column is the total expected in the file, not the amount paid: one charge on top of
    /// the 2 stored gives 3, and 1000 coins on top of 1000 give 2000. The free spin has no stored
    /// value at the start.
    /// </summary>
    [Theory]
    [InlineData(0, SavedKeys.RageAbility, 3)]
    [InlineData(1, SavedKeys.BeamAbility, 3)]
    [InlineData(5, SavedKeys.Coins, 1000 + 1000)]
    [InlineData(10, SavedKeys.hasFreeSpin, 1)]
    public void A_video_reward_is_saved_as_it_is_paid(int reward, string key, int expected)
    {
        var sim = StartLevelOnDisk(1, "\"Coins\":1000,\"Crystals\":5,\"firstTimeUpdate\":1,\"FirstTimeCheck\":1,\"RageAbility\":2,\"BeamAbility\":2");
        sim.Run(0.5f); // a video has loaded
        RewardedAdManager.instance!.ShowRewardedAd(reward);
        Assert.True(sim.RunUntil(() => !sim.Services.Get<AdNetwork>()!.IsShowing, 5f));
        // Read with the simulation still open, so no closing save can stand in for the one made by
        // the payment.
        Assert.Equal(expected, OnDisk().GetInt(key));
    }

    [Fact]
    public void Quitting_while_the_creature_still_celebrates_a_win_pays_the_win_first()
    {
        var sim = StartLevelOnDisk(5, "\"Coins\":1000,\"Crystals\":5,\"firstTimeUpdate\":1,\"lvlunlock\":5");
        DebugControls.MeetAll(sim);
        sim.Run(3f);
        // Proves that the quit comes before the panel that normally goes with the payment;
        // otherwise the test would only repeat the ordinary win.
        Assert.False(Ui.LevelCompletePanel!.ActiveSelf);
        sim.Shutdown();
        var disk = OnDisk();
        Assert.Equal(6, disk.GetInt(SavedKeys.lvlunlock));
        var prize = LevelTable.Get(5).Prize!;
        var prizeCoins = prize.Key == SavedKeys.Coins ? prize.Value : 0;
        Assert.Equal(1000 + Ui.TotalReward + prizeCoins, disk.GetInt(SavedKeys.Coins));
        if (prize.Key != SavedKeys.Coins) Assert.Equal(prize.Value, disk.GetInt(prize.Key));
        // Without this the coin sum above would also hold for a win that paid no reward at all.
        Assert.True(Ui.TotalReward > 0);
    }

    /// <summary>
    /// Closes one second after the revive is refused. The consolation is 50 coins and 50 XP: 1000
    /// becomes 1050, and XP, absent from the starting file, becomes 50.
    /// </summary>
    [Fact]
    public void Quitting_before_a_lost_level_pays_its_consolation_pays_it_first()
    {
        var sim = StartLevelOnDisk(1, "\"Coins\":1000,\"Crystals\":5,\"firstTimeUpdate\":1");
        DebugControls.KillPlayer();
        sim.Run(1.05f);
        Gm.NoThanksReviveBtn();
        sim.Run(1f);
        sim.Shutdown();
        Assert.Equal(1050, OnDisk().GetInt(SavedKeys.Coins));
        Assert.Equal(50, OnDisk().GetInt(SavedKeys.Xp));
    }
}
