using Cinderwing.Engine;
using static Cinderwing.Game.Tests.GameTestFixture;

namespace Cinderwing.Game.Tests.Rewards;

/// <summary>
/// When the simulated network lets an interstitial play (its frequency cap, on its own clock), and
/// what the game never interrupts: the pause, the demonstration.
/// </summary>
public class AdPolicyTests
{
    private const string Video = AdsManager.VIDEO_PLACEMENT, Rewarded = AdsManager.REWARDED_VIDEO_PLACEMENT;

    /// <summary>The network as the game configures it, stepped on a virtual clock.</summary>
    private static AdNetwork GameNetwork()
    {
        var net = new AdNetwork(AdConfig.Default.NetworkOptions(1));
        net.Options.FillRate = 1f;
        net.Initialize("test", true);
        return net;
    }

    private static bool TryShow(AdNetwork net, string placement)
    {
        net.Load(placement);
        net.Update(AdConfig.Default.LoadDelay + 0.01);
        net.Show(placement);
        var shown = net.IsShowing;
        if (shown) net.Update(net.ShowRemaining + 0.01); // played to its end
        return shown;
    }

    [Theory]
    // Seconds since the session started when the interstitial is asked for (the loads take their
    // delay before each show), and whether the one before it (a rewarded video at 300 s) counts.
    [InlineData(10.0, false, false)]
    [InlineData(178.0, false, false)]
    [InlineData(181.0, false, true)]
    [InlineData(400.0, true, false)]  // the rewarded video ended at about 306 s: 180 s from then
    [InlineData(490.0, true, true)]
    public void An_interstitial_waits_three_minutes_from_the_session_start_and_from_any_video(double askAt, bool rewardedBefore, bool plays)
    {
        var net = GameNetwork();
        if (rewardedBefore)
        {
            net.Update(300);
            Assert.True(TryShow(net, Rewarded), "a rewarded video is never capped");
        }
        net.Update(askAt - net.Now - AdConfig.Default.LoadDelay);
        Assert.Equal(plays, TryShow(net, Video));
    }

    [Fact]
    public void Back_to_back_breaks_show_one_interstitial_in_three_minutes()
    {
        var net = GameNetwork();
        var shown = 0;
        // A break every 20 s for 20 minutes: at 3 min, then 3 min after each video's end.
        for (var t = 20.0; t <= 1200.0; t += 20.0)
        {
            net.Update(t - net.Now);
            if (TryShow(net, Video)) shown++;
        }
        Assert.InRange(shown, 5, 6);
    }

    [Fact]
    public void The_pause_panel_opens_at_once_with_a_video_loaded_and_uncapped()
    {
        var sim = StartLevel(1, ads: new AdNetworkOptions { FillRate = 1f, LoadDelay = 0.1f, VideoLength = 3f, Seed = 1 });
        var input = sim.Input.UseScripted();
        input.SetScreenSize(1280, 720);
        sim.Run(1f);
        var net = sim.Services.Get<AdNetwork>()!;
        Assert.True(net.IsReady(Video));

        MenuDriver.Click(sim, input, "PauseButton");
        Assert.True(Ui.PausePanel!.ActiveSelf);
        Assert.False(net.IsShowing);
        Assert.Equal(0f, sim.Time.TimeScale);
        Assert.True(net.IsReady(Video), "the video stays for a later break");
    }

    [Fact]
    public void The_game_asks_the_network_and_a_capped_break_plays_nothing()
    {
        // The game's own network (no host network): capped from the session's start.
        var sim = new Simulation(new SimulationOptions { Seed = 1 });
        StartOwnNetworkLevel(sim);
        var ads = AdsManager.instance!;
        var net = ads.Network!;
        net.Options.FillRate = 1f;
        ads.LoadNonRewardedAd();
        sim.Run(2f);
        Assert.True(net.IsReady(Video));
        ads.ShowNonRewardedAd();
        Assert.False(net.IsShowing);
        Assert.True(sim.Log.Contains("capped"));

        // Frozen game, real time goes on: the network's clock is the unscaled one.
        sim.Time.TimeScale = 0f;
        sim.Run(AdConfig.Default.InterstitialCapSeconds, 0.1f);
        ads.ShowNonRewardedAd();
        Assert.Equal(Video, net.Showing);
        // The video shows the game's own card, not an empty countdown.
        Assert.NotNull(net.VideoCreative);
        Assert.False(string.IsNullOrWhiteSpace(net.VideoCreative!.Headline));
    }

    private static void StartOwnNetworkLevel(Simulation sim)
    {
        Cinderwing.Game.Content.Scenes.GameScenes.Register(sim);
        Cinderwing.Game.Content.Scenes.GameScenes.PrepareLevel(sim, 1);
        sim.Scenes.LoadNow(Cinderwing.Game.Content.Scenes.GameScenes.Game);
        sim.Step(Frame);
    }

    [Fact]
    public void The_demonstration_never_shows_an_interstitial()
    {
        using var d = MenuDriver.Open();
        var sim = d.Sim;
        sim.Run(AttractMode.IdleSeconds + 0.5f);
        var attract = sim.FindComponent<AttractMode>()!;
        Assert.True(attract.Playing);
        Assert.True(sim.RunUntil(() => GameManager.Instance.Exists() && Gm.RunIsLive, 30f));
        // The bot's level ends: the break that would follow a player's level plays nothing.
        DebugControls.MeetAll(sim);
        var net = d.Ads;
        Assert.False(sim.RunUntil(() => net.Showing == Video, 15f), "an interstitial played in the demonstration: " + string.Join(" | ", sim.Log.Recent.Where(l => l.Contains("Ads"))));
        Assert.True(sim.Log.Contains("no video during the demonstration"));
        Assert.True(attract.Playing);
    }

    [Fact]
    public void The_banner_shows_the_games_own_cards_in_turn()
    {
        var settings = StoredSettings.InMemory(new Log());
        settings.SetInt(SavedKeys.Best, 420);
        var cards = new AdCreatives(settings).All();
        Assert.Contains(cards, c => c.Line.Contains("x420"));
        Assert.Contains(cards, c => c.Headline == "FREE MODE");
        Assert.Contains(cards, c => c.Line.StartsWith("TIP:"));
        Assert.Contains(cards, c => c.Headline == Cinderwing.Game.Content.Creatures.RosterData.All[0].Name.ToUpperInvariant());

        var net = GameNetwork();
        var source = new AdCreatives(settings);
        net.CreativeSource = source.Next;
        net.ShowBanner(AdsManager.BANNER_PLACEMENT, AdBannerPosition.BottomCenter);
        var first = net.BannerCreative;
        Assert.NotNull(first);
        net.Update(AdConfig.Default.BannerRefresh + 0.1);
        Assert.NotEqual(first, net.BannerCreative);
    }
}
