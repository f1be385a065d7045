/*
 * Drives rewarded videos through a started level: each test ends or wins a run with DebugControls,
 * presses a real offer button and steps the Simulation until the video and its follow-up are over.
 * Ui, Gm and Clock come from the shared fixture and are read after StartLevel has built the scene.
 * Net supplies a network with short, seeded timings, so the run lengths in the tests are chosen
 * against its video length. Results are checked at three places: game state, saved coins and the
 * notice panels of RewardedAdManager.
 */
using Cinderwing.Engine;
using static Cinderwing.Game.Tests.GameTestFixture;

namespace Cinderwing.Game.Tests.Rewards;

/// <summary>The video offers of the real game scene, pressed as a player would, paying what they promise.</summary>
public class RewardedVideoTests
{
    /// <summary>
    /// Videos last 2 s and load in 0.1 s, which is why the tests step 2.2 s to see one through. A
    /// fill of 0 leaves the network with nothing to show.
    /// </summary>
    private static AdNetworkOptions Net(float fill = 1f) => new() { FillRate = fill, LoadDelay = 0.1f, VideoLength = 2f, Seed = 3 };

    /// <summary>
    /// Reads the panels through the static RewardedAdManager.instance, so a level must be running.
    /// A name other than the first two selects the skipped panel, and the name check then fails on
    /// a misspelt one.
    /// </summary>
    private static SceneObject Notice(Simulation sim, string name)
    {
        _ = sim;
        var p = RewardedAdManager.instance!._rewardPanles!;
        var o = name == "RewardNotice" ? p.reward : name == "NoVideoNotice" ? p.failed : p.skipped;
        Assert.Equal(name, o!.Name);
        return o;
    }

    [Fact]
    public void Watching_the_extra_life_video_after_death_resumes_the_run_and_says_so()
    {
        var sim = StartLevel(2, ads: Net());
        sim.Run(3f);
        DebugControls.KillPlayer();
        sim.Run(1.1f);
        Assert.True(Ui.ExtraLifePanel!.ActiveSelf);
        Assert.True(Ui.ExtraLifeBtn!.Get<Button>()!.Press());
        Assert.True(sim.Services.Get<AdNetwork>()!.IsShowing);
        Assert.False(Gm.GameStart); // nothing is paid before the video ends

        sim.Run(2.2f);
        // Resuming takes all three flags: the run is on, the player can move and the level clock
        // counts.
        Assert.True(Gm.GameStart && Gm._canmove && Clock._timeStart);
        Assert.False(Ui.ExtraLifePanel.ActiveSelf);
        Assert.True(Notice(sim, "RewardNotice").ActiveSelf);
        sim.Run(2.1f);
        Assert.False(Notice(sim, "RewardNotice").ActiveSelf);
        Assert.True(AdsManager.instance!.AdLoaded, "the next video is loaded");
    }

    [Fact]
    public void Watching_the_extra_time_video_after_the_clock_ran_out_gives_two_minutes()
    {
        var sim = StartLevel(1, ads: Net());
        sim.Run(1f);
        DebugControls.RunClockOut();
        sim.Run(1.2f);
        Assert.True(Ui.ExtraLifePanel!.ActiveSelf);
        Assert.True(Ui.ExtraTimeBtn!.Get<Button>()!.Press());
        sim.Run(2.2f);
        Assert.False(Ui.ExtraLifePanel.ActiveSelf);
        Assert.True(Clock._timeStart);
        // The grant is 120 s. About 2 of the 2.2 s stepped go to the video, so the restarted clock
        // can have lost a few tenths at most.
        Assert.InRange(Clock._totalTime, 119f, 120f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_multiplier_video_pays_the_level_reward_again_times_its_factor(int offer)
    {
        var sim = StartLevel(1, ads: Net());
        var coins = sim.Settings.GetInt(SavedKeys.Coins);
        DebugControls.MeetAll(sim);
        Assert.True(sim.RunUntil(() => Ui.LevelCompletePanel!.ActiveSelf, 12f));
        var reward = Ui.TotalReward;
        Assert.Equal(coins + reward, sim.Settings.GetInt(SavedKeys.Coins));
        // Hides the whole row first, so that the chosen multiplier is the one button on offer
        // whatever the level end put up.
        foreach (var b in Gm.RewardXBtns) b!.SetActive(false);
        var button = Gm.RewardXBtns[offer]!;
        button.SetActive(true);
        sim.Run(3.5f); // the end-of-level video is over
        Assert.False(sim.Services.Get<AdNetwork>()!.IsShowing);

        Assert.True(button.Get<Button>()!.Press());
        sim.Run(2.2f + 2.1f); // the video, then the multiplier's own two seconds
        // The level reward was already paid once above, so the video itself adds reward * (offer +
        // 1): offer 0 brings the total to twice the reward, offer 1 to three times.
        Assert.Equal(coins + reward * (offer + 2), sim.Settings.GetInt(SavedKeys.Coins));
        Assert.False(button.ActiveSelf);
    }

    [Fact]
    public void With_no_video_to_show_a_notice_says_so_and_goes_even_while_the_game_stands_still()
    {
        var sim = StartLevel(2, ads: Net(fill: 0f));
        sim.Run(3f);
        DebugControls.KillPlayer();
        sim.Run(1.1f);
        // Game time is frozen from here on, so the notice can go away after its two seconds only
        // if its countdown does not depend on TimeScale.
        Assert.Equal(0f, sim.Time.TimeScale);
        Assert.True(Ui.ExtraLifeBtn!.Get<Button>()!.Press());
        Assert.True(Notice(sim, "NoVideoNotice").ActiveSelf);
        Assert.False(Gm.GameStart);
        sim.Run(2.1f);
        Assert.False(Notice(sim, "NoVideoNotice").ActiveSelf);
        Assert.True(Ui.ExtraLifePanel!.ActiveSelf, "the offer stays open to be refused or tried again");
    }
    [Fact]
    public void A_video_closed_early_pays_nothing_says_so_and_the_offer_works_again()
    {
        // The video is longer than in Net, so there is a stretch between 2 s and 5 s in which it
        // can be skipped while still playing.
        var sim = StartLevel(2, ads: new AdNetworkOptions { FillRate = 1f, LoadDelay = 0.1f, VideoLength = 5f, SkippableAfter = 2f, Seed = 3 });
        var net = sim.Services.Get<AdNetwork>()!;
        sim.Run(3f);
        DebugControls.KillPlayer();
        sim.Run(1.1f);
        var offer = Ui.ExtraLifeBtn!.Get<Button>()!;
        Assert.True(offer.Press());
        sim.Run(net.Options.SkippableAfter + 0.1f);
        Assert.True(net.Skip());
        // One frame is enough for the skip to reach the game and raise its notice.
        sim.Step(Frame);
        Assert.False(Gm.GameStart);
        Assert.True(Notice(sim, "SkippedNotice").ActiveSelf);
        Assert.True(Ui.ExtraLifePanel!.ActiveSelf);

        sim.Run(0.3f); // the next video has loaded
        Assert.True(offer.Press());
        Assert.True(net.IsShowing);
        // Outlasts the full 5 s, so this second video counts as watched and pays.
        sim.Run(5.2f);
        Assert.True(Gm.GameStart);
        Assert.False(Ui.ExtraLifePanel.ActiveSelf);
    }
}
