/*
 * Tests the simulated ads at three levels: the AdsManager service inside a running level, the
 * blocking of clicks under a video, and the bare AdNetwork. In a level, sim.Run moves the
 * network's clock along, and a finished rewarded video goes from the network through AdsManager to
 * the current RewardedAdManager, which pays. The bare network moves only when a test calls Update.
 * In both cases a video has to be loaded, and its load delay has to pass, before it can be shown.
 */
using Cinderwing.Engine;
using Cinderwing.Game.Content;
using static Cinderwing.Game.Tests.GameTestFixture;
using Cinderwing.Game.Content.Scenes;

namespace Cinderwing.Game.Tests.Rewards;

public class AdsManagerTests
{
    /// <summary>
    /// Counts payments instead of making them, so a test can tell none, one and two apart. Once
    /// added to the scene it also receives completions of videos started directly on AdsManager, as
    /// the skip test does.
    /// </summary>
    private sealed class CountingDispatcher : RewardedAdManager
    {
        public int Paid;
        public override void GiveReward() => Paid++;
    }

    [Fact]
    public void Start_up_initialises_the_network_and_loads_both_videos()
    {
        var sim = StartLevel(1);
        var net = sim.Services.Get<AdNetwork>()!;
        var ads = AdsManager.instance!;
        Assert.True(net.IsInitialized);
        Assert.True(net.TestMode);
        // Loading has been asked for but reports only after its delay, so the flag is still false
        // here and turns true within the next 0.2 s.
        Assert.False(ads.AdLoaded);
        sim.Run(0.2f);
        Assert.True(ads.AdLoaded);
        Assert.True(net.IsReady(AdsManager.VIDEO_PLACEMENT));
        Assert.True(net.IsReady(AdsManager.REWARDED_VIDEO_PLACEMENT));
    }

    [Fact]
    public void A_failed_load_clears_AdLoaded()
    {
        // A fill rate of 1 makes the first load succeed, so the flag is known to be true before
        // the failing load has to clear it.
        var sim = StartLevel(1, ads: new AdNetworkOptions { FillRate = 1f, LoadDelay = 0.1f, Seed = 3 });
        sim.Run(0.2f);
        Assert.True(AdsManager.instance!.AdLoaded);
        // The options are read at each load, so changing them on the live network makes the next
        // one fail.
        sim.Services.Get<AdNetwork>()!.Options.FillRate = 0f;
        AdsManager.instance.LoadRewardedAd();
        sim.Run(0.2f);
        Assert.False(AdsManager.instance.AdLoaded);
        Assert.True(sim.Log.Contains("failed to load"));
    }

    [Fact]
    public void A_completed_rewarded_video_pays_through_the_dispatcher_even_while_the_game_is_frozen()
    {
        var sim = StartLevel(1, ads: new AdNetworkOptions { FillRate = 1f, LoadDelay = 0.1f, VideoLength = 2f, Seed = 3 });
        var dispatcher = sim.CreateObject("Dispatcher").Add(new CountingDispatcher());
        sim.Run(0.2f);
        sim.Time.TimeScale = 0f; // the second-chance panel freezes the world
        dispatcher.ShowRewardedAd(8);
        var net = sim.Services.Get<AdNetwork>()!;
        Assert.Equal(AdsManager.REWARDED_VIDEO_PLACEMENT, net.Showing);
        // Half of the 2 s video: about 1 s must remain although game time stands still, and
        // nothing is paid yet. The next 1.1 s go just past the end.
        sim.Run(1f);
        Assert.Equal(0, dispatcher.Paid);
        Assert.InRange(net.ShowRemaining, 0.9f, 1.1f);
        sim.Run(1.1f);
        Assert.Equal(1, dispatcher.Paid);
        Assert.False(net.IsShowing);
        Assert.True(AdsManager.instance!.AdLoaded); // a show does not clear it
    }

    [Fact]
    public void A_skipped_or_unplayable_video_pays_nothing()
    {
        var sim = StartLevel(1, ads: new AdNetworkOptions { FillRate = 1f, LoadDelay = 0.1f, VideoLength = 5f, SkippableAfter = 1f, Seed = 3 });
        var dispatcher = sim.CreateObject("Dispatcher").Add(new CountingDispatcher());
        var net = sim.Services.Get<AdNetwork>()!;
        sim.Run(0.2f);
        AdsManager.instance!.ShowRewardedAd();
        Assert.False(net.Skip()); // not yet
        sim.Run(1.1f);
        Assert.True(net.Skip());
        // Longer than the whole 5 s video, so a skipped one that still paid at its original end
        // would be caught.
        sim.Run(6f);
        Assert.Equal(0, dispatcher.Paid);
        AdsManager.instance.ShowRewardedAd(); // the skip loaded the next one
        Assert.True(net.IsShowing);

        // This request fails and must leave the playing video alone: that one still runs to its
        // end and brings the count to 1.
        AdsManager.instance.ShowRewardedAd(); // unplayable while another plays
        Assert.True(sim.Log.Contains("could not be shown"));
        sim.Run(6f);
        Assert.Equal(1, dispatcher.Paid); // only the one that played to the end
        Assert.True(AdsManager.instance.AdLoaded);
        Assert.True(net.IsReady(AdsManager.REWARDED_VIDEO_PLACEMENT), "a failed show loads another");
    }

    [Fact]
    public void With_no_dispatcher_a_completion_pays_no_one()
    {
        var sim = StartLevel(1);
        // The instance is static and was set by the level's start, so it has to be cleared after
        // StartLevel to leave the completion without a receiver.
        RewardedAdManager.instance = null;
        sim.Run(0.2f);
        AdsManager.instance!.ShowRewardedAd();
        sim.Run(4f);
        Assert.True(sim.Log.Contains("no one to pay"));
    }

    [Fact]
    public void The_banner_toggles_on_and_off_at_the_bottom_centre()
    {
        var sim = StartLevel(1);
        var net = sim.Services.Get<AdNetwork>()!;
        // The game scene's start showed it.
        Assert.True(AdsManager.instance!.showBanner);
        Assert.True(net.BannerVisible);
        Assert.Equal(AdBannerPosition.BottomCenter, net.BannerPosition);
        Assert.Equal(AdsManager.BANNER_PLACEMENT, net.BannerPlacement);
        AdsManager.instance.ToggleBanner();
        Assert.False(net.BannerVisible);
    }

    [Fact]
    public void Every_level_start_shows_the_banner_after_next_and_replay_too()
    {
        var sim = StartLevel(1);
        var net = sim.Services.Get<AdNetwork>()!;
        Assert.True(net.BannerVisible);
        // Next goes from level 1 to 2, Restart stays on 2, Next goes on to 3. The presses are
        // lambdas so that Ui is looked up at the moment of each press; each load replaces the
        // object, and one fetched earlier would belong to a level already left.
        foreach (var (press, level) in new (Action, int)[] { (() => Ui.NextButton(), 2), (() => Ui.RestartButton(), 2), (() => Ui.NextButton(), 3) })
        {
            var before = Ui;
            press();
            // Waits for a different, existing UI manager as well as the end of loading, since the
            // old one is still in place right after the press.
            sim.RunUntil(() => GameUiManager.Instance.Exists() && GameUiManager.Instance != before && !sim.Scenes.IsLoading, 10f);
            sim.Step(Frame);
            Assert.Equal(level, LevelSelManager.levelNumber);
            Assert.True(net.BannerVisible, $"no banner on level {level}");
            Assert.True(AdsManager.instance!.showBanner);
        }
        // Hiding at the first toggle shows that the level starts left the flag and the visible
        // banner in step.
        AdsManager.instance!.ToggleBanner(); // the flip itself still flips
        Assert.False(net.BannerVisible);
    }

    [Fact]
    public void The_service_survives_loads_and_a_later_copy_removes_itself()
    {
        var sim = StartLevel(1);
        // Held across the load so that the same object, not just some instance, must be there in
        // the menu. The count then ignores objects that no longer exist.
        var first = AdsManager.instance!;
        Ui.HomeButton(GameScenes.Menu);
        sim.RunUntil(() => sim.Scenes.ActiveIndex == GameScenes.Menu, 10f);
        sim.Step(Frame);
        Assert.Same(first, AdsManager.instance);
        Assert.Single(sim.Objects, o => o.Exists() && o.Get<AdsManager>() is not null);
    }

    [Fact]
    public void A_non_rewarded_video_plays_and_another_is_loaded_for_the_next_break()
    {
        var sim = StartLevel(1);
        var net = sim.Services.Get<AdNetwork>()!;
        sim.Run(0.2f);
        AdsManager.instance!.ShowNonRewardedAd();
        Assert.Equal(AdsManager.VIDEO_PLACEMENT, net.Showing);
        // Showing uses up the loaded video, so readiness drops at once. It can be true again after
        // the run only because another load was made.
        Assert.False(net.IsReady(AdsManager.VIDEO_PLACEMENT));
        sim.Run(3.3f);
        Assert.False(net.IsShowing);
        Assert.True(net.IsReady(AdsManager.VIDEO_PLACEMENT));
    }
}

/// <summary>
/// Clicks the same point twice, during the video and after it. The second click must open the pause
/// panel, which proves that the first one was aimed at the button and was stopped by the video.
/// </summary>
public class VideoBlockingTests
{
    [Fact]
    public void While_a_video_plays_the_game_buttons_under_it_cannot_be_clicked()
    {
        var sim = StartLevel(1);
        var input = sim.Input.UseScripted();
        sim.Run(0.3f);
        var pause = Gm.pauseBtn!.Get<Button>()!;
        var centre = pause.Object.Get<UiRect>()!.ScreenCenter;

        AdsManager.instance!.ShowNonRewardedAd();
        sim.Step(Frame);
        input.Press(centre);
        // A frame runs between press and release, so that the game sees them as two separate
        // changes of input and can make a click of them.
        sim.Step(Frame);
        input.Release();
        sim.Step(Frame);
        Assert.False(Ui.PausePanel!.ActiveSelf);

        sim.Run(3.2f); // the video ends
        Assert.False(sim.Services.Get<AdNetwork>()!.IsShowing);
        input.Press(centre);
        sim.Step(Frame);
        input.Release();
        sim.Step(Frame);
        Assert.True(Ui.PausePanel.ActiveSelf);
    }
}

public class AdNetworkTests
{
    /// <summary>
    /// At a rate of 0.5, 400 loads should fill about 200 times with a standard deviation of 10, so
    /// 150 to 250 is a wide margin, and the fixed seed repeats the same draws. At 0 and 1 the
    /// outcome is exact.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 0)]
    [InlineData(0.5f, 150, 250)]
    [InlineData(1f, 400, 400)]
    public void Loads_are_filled_at_the_configured_rate(float fill, int min, int max)
    {
        var net = new AdNetwork(new AdNetworkOptions { FillRate = fill, LoadDelay = 0.5f, Seed = 11 });
        net.Initialize("test", true);
        int loaded = 0, failed = 0;
        net.Loaded += _ => loaded++;
        net.LoadFailed += (_, _) => failed++;
        for (int i = 0; i < 400; i++) net.Load("video");
        // 0.49 s is just short of the 0.5 s delay; the next 0.02 s bring the clock to 0.51 s, when
        // all 400 must have reported.
        net.Update(0.49);
        Assert.Equal(0, loaded + failed); // nothing reports before the delay
        net.Update(0.02);
        Assert.Equal(400, loaded + failed);
        Assert.InRange(loaded, min, max);
    }

    [Fact]
    public void A_video_counts_down_in_real_time_and_reports_completion_once()
    {
        var net = new AdNetwork(new AdNetworkOptions { FillRate = 1f, LoadDelay = 0f, VideoLength = 3f, Seed = 1 });
        net.Initialize("test", true);
        var results = new List<AdShowResult>();
        net.ShowFinished += (_, r) => results.Add(r);
        net.Load("rewardedVideo");
        // Even with no load delay, a load reports during Update, so the clock has to move once
        // before the show.
        net.Update(0.01);
        net.Show("rewardedVideo");
        Assert.True(net.IsShowing);
        net.Update(1.0);
        Assert.Equal(2f, net.ShowRemaining, 3);
        // Runs past the remaining 2 s, and the further update would expose a completion reported a
        // second time.
        net.Update(2.5);
        net.Update(1.0);
        Assert.Equal(new[] { AdShowResult.Completed }, results);
        Assert.False(net.IsReady("rewardedVideo")); // a shown ad is used up
    }

    /// <summary>
    /// The first show fails because the network is not initialised, the second because nothing was
    /// loaded, so two failures are expected. The banner needs no load beforehand.
    /// </summary>
    [Fact]
    public void Showing_without_initialising_or_loading_fails_and_the_banner_toggles()
    {
        var net = new AdNetwork(new AdNetworkOptions { Seed = 1 });
        var failures = new List<string>();
        net.ShowFailed += (p, _) => failures.Add(p);
        net.Show("video");
        net.Initialize("test", false);
        net.Show("video");
        Assert.Equal(new[] { "video", "video" }, failures);
        net.ShowBanner("banner", AdBannerPosition.BottomCenter);
        Assert.True(net.BannerVisible);
        net.HideBanner();
        Assert.False(net.BannerVisible);
    }
}
