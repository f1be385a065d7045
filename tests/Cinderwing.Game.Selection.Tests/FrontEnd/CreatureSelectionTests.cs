/*
 * Tests the creature selection screen through the menu as a player uses it: BrowseTo opens the
 * menu, enters the screen and clicks forward to a creature, and the tests then buy, watch videos,
 * select or go back. An unlock is a 1 under SavedKeys.Cars(n), whether it comes from coins, videos
 * or a won level, and the visible buttons follow from it. Expected names, prices and counts are
 * read from Roster, so they follow the data. The committed choice lives in the static
 * PlayerSelManager.selectedPlayer and is stored separately from the creature being browsed.
 */
using Cinderwing.Engine;
using Cinderwing.Game.Content.Creatures;
using Cinderwing.Game.Content.Data;
using Cinderwing.Game.Content.Scenes;

namespace Cinderwing.Game.Tests.Selection;

/// <summary>
/// Creatures are mostly looked up by unlock kind, but some facts about the roster are relied on:
/// number 0 is EMBERCLAW and owned from the start, number 3 starts locked, the first coin creature
/// comes before the first two video creatures, and those two need different numbers of videos.
/// </summary>
public class CreatureSelectionTests
{
    /// <summary>
    /// Gives the roster index of a creature of that kind, passing over the first skip matches; skip
    /// 1 gives the second. First throws if the roster has too few, which fails the test at once.
    /// </summary>
    private static int FirstOfKind(CreatureUnlock kind, int skip = 0) =>
        Enumerable.Range(0, Roster.Count).Where(i => Roster.Entries[i].Unlock == kind).Skip(skip).First();

    /// <summary>Opens the selection screen and browses to creature <paramref name="n"/> with the next button.</summary>
    private static MenuDriver BrowseTo(int n, Action<StoredSettings>? prefs = null, bool onDisk = false, AdNetworkOptions? ads = null)
    {
        // Browsing has to start at creature 0 for n clicks to arrive at n, so preferences that
        // store another selection trip the check below. The caller disposes the driver.
        var d = MenuDriver.Open(prefs, onDisk, ads);
        d.Click("PlayButton");
        for (int i = 0; i < n; i++) d.Click("NextButton");
        Assert.Equal(n, d.Selection.SelectedPlayerNum);
        return d;
    }

    [Fact]
    public void Browsing_stops_at_both_ends_with_buttons_wheel_and_arrows()
    {
        using var d = BrowseTo(0);
        var sel = d.Selection;
        Assert.False(sel.PreviousButton!.Interactable);
        d.Input.Scroll(1f);          // wheel up: back, but there is nothing before the first
        d.Sim.Step(GameTestFixture.Frame);
        d.Key(Key.Left);
        Assert.Equal(0, sel.SelectedPlayerNum);

        var last = Roster.Count - 1;
        // Each notch gets its own frame, so it counts as one move; Count - 1 notches lead from the
        // first creature to the last.
        for (int i = 0; i < last; i++) { d.Input.Scroll(-1f); d.Sim.Step(GameTestFixture.Frame); }
        Assert.Equal(last, sel.SelectedPlayerNum);
        Assert.False(sel.NextButton!.Interactable);
        Assert.True(sel.PreviousButton.Interactable);
        d.Input.Scroll(-1f);
        d.Sim.Step(GameTestFixture.Frame);
        d.Key(Key.Right);
        Assert.Equal(last, sel.SelectedPlayerNum);
        // Exactly one model may stand on the stage; the others must be switched off, not just out
        // of view.
        Assert.Single(sel._Player, p => p.ActiveSelf);
        Assert.True(sel._Player[last].ActiveSelf);
        // The label counts from one while the index counts from zero, so index 2 reads as 3.
        Assert.Equal($"{last + 1} / {Roster.Count}", d.Text("RosterPosition"));
    }

    /// <summary>
    /// One row for each roster entry, so a creature added later is covered without touching the
    /// tests.
    /// </summary>
    public static TheoryData<int> Everyone()
    {
        var t = new TheoryData<int>();
        for (int i = 0; i < Roster.Count; i++) t.Add(i);
        return t;
    }

    [Theory]
    [MemberData(nameof(Everyone))]
    public void Each_creature_shows_its_name_stats_and_the_buttons_of_its_unlock_kind(int n)
    {
        using var d = BrowseTo(n);
        var sel = d.Selection;
        var def = Roster.Entries[n];
        Assert.Equal(def.Name.ToUpperInvariant(), d.Text("CreatureName"));
        var status = sel._Player[n].Get<PlayerStatus>()!;
        Assert.Equal(def.Damage, status.DamageSlider!.Value);
        Assert.Equal(def.Speed, status.WalkSpeedSlider!.Value);
        // The slider named for health is filled from the creature's Mass.
        Assert.Equal(def.Mass, status.HealthSlider!.Value);

        // The four controls are read together, and each case below fixes all of them, so a button
        // left over from another kind fails too.
        bool select = d.Shown(sel.SelectButton), buy = d.Shown(sel.BuyButton), video = d.Shown(sel.UnlockWithAdBtn), level = d.Shown(sel.UnlockWithLevelMsg);
        switch (def.Unlock)
        {
            case CreatureUnlock.Free:
                Assert.True(select && !buy && !video && !level);
                Assert.Equal("READY TO PLAY", d.Text("UnlockKind"));
                break;
            // A coin creature offers videos as a second way to unlock it, so the price and the
            // count of videos watched are both on show.
            case CreatureUnlock.Coins:
                Assert.True(!select && buy && video && !level);
                Assert.Equal(def.UnlockAmount.ToString(), d.Text("Price"));
                Assert.Equal("UNLOCK WITH COINS", d.Text("UnlockKind"));
                Assert.Equal("0", d.Text("Watched"));
                break;
            // A video creature can also be bought; here UnlockAmount is the number of videos and
            // not a price.
            case CreatureUnlock.Videos:
                Assert.True(!select && buy && video && !level);
                Assert.Equal(def.UnlockAmount.ToString(), d.Text("Needed"));
                Assert.Equal(0f, sel.AdsProgressBar!.FillAmount);
                Assert.Equal("UNLOCK BY WATCHING VIDEOS", d.Text("UnlockKind"));
                break;
            case CreatureUnlock.Level:
                // A level-kind creature never offers a purchase or a video.
                Assert.True(!select && !buy && !video && level);
                Assert.Equal(def.UnlockAmount.ToString(), sel.UnlockLevelNumTxt!.Text);
                break;
        }
    }

    [Fact]
    public void A_drag_across_the_stage_turns_the_creature_and_a_drag_that_starts_on_a_button_does_not()
    {
        using var d = BrowseTo(0);
        var table = d.Sim.FindComponent<Turntable>()!;
        d.Settle();
        var stage = new System.Numerics.Vector2(960, 640); // the middle of the view, clear of the panels
        d.Input.Press(stage);
        d.Sim.Step(GameTestFixture.Frame);
        var before = table.Yaw;
        d.Input.MovePointerBy(200, 0);
        d.Sim.Step(GameTestFixture.Frame);
        // Dragging right lowers the yaw by DegreesPerPixel for each pixel. Rounding to one decimal
        // absorbs the table's own turn during the single frame.
        Assert.Equal(before - 200 * table.DegreesPerPixel, table.Yaw, 1);
        d.Input.Release();
        d.Sim.Step(GameTestFixture.Frame);

        d.Input.Press(d.Button("SelectButton").Rect!.ScreenCenter);
        d.Sim.Step(GameTestFixture.Frame);
        // Read again just before the move, since the table has gone on turning by itself.
        before = table.Yaw;
        // Had the stage taken this drag, the yaw would have risen by 300 times DegreesPerPixel.
        d.Input.MovePointerBy(-300, 0);
        d.Sim.Step(GameTestFixture.Frame);
        Assert.InRange(table.Yaw - before, 0f, 1f); // only its own slow turn
        d.Input.Release();
        d.Sim.Step(GameTestFixture.Frame);
    }

    [Fact]
    public void Buying_with_enough_coins_unlocks_at_once_pays_the_price_and_reaches_the_disk()
    {
        var n = FirstOfKind(CreatureUnlock.Coins);
        var price = Roster.Entries[n].UnlockAmount;
        // Seven coins above the price, so the exact remainder shows that the price was taken once
        // and in full.
        using var d = BrowseTo(n, p => { p.SetInt(SavedKeys.firstTimeUpdate, 1); p.SetInt(SavedKeys.Coins, price + 7); }, onDisk: true);
        // A separate key that differs from the wallet's in case alone; it is given a value of its
        // own so that a mix-up of the two would show.
        d.Sim.Settings.SetInt(SavedKeys.coins, 33);
        d.Click("BuyButton");
        Assert.Equal(7, d.Sim.Settings.GetInt(SavedKeys.Coins));
        Assert.Equal(33, d.Sim.Settings.GetInt(SavedKeys.coins)); // the other balance is not the wallet's
        Assert.Equal("7", d.Text("Coins"));
        var disk = d.OnDisk();
        Assert.Equal(1, disk.GetInt(SavedKeys.Cars(n)));
        Assert.Equal(7, disk.GetInt(SavedKeys.Coins));
        Assert.True(d.Shown(d.Selection.SelectButton));
        // Once owned, neither way of unlocking may stay on offer.
        Assert.False(d.Shown(d.Selection.BuyButton) || d.Shown(d.Selection.UnlockWithAdBtn));
    }

    [Fact]
    public void Too_few_coins_warn_for_a_second_and_change_nothing()
    {
        var n = FirstOfKind(CreatureUnlock.Coins);
        var price = Roster.Entries[n].UnlockAmount;
        // One coin short, the closest balance that must still be refused.
        using var d = BrowseTo(n, p => { p.SetInt(SavedKeys.firstTimeUpdate, 1); p.SetInt(SavedKeys.Coins, price - 1); });
        d.Click("BuyButton");
        Assert.True(d.Shown(d.Selection.buyWarning));
        Assert.Equal(price - 1, d.Sim.Settings.GetInt(SavedKeys.Coins));
        Assert.Equal(0, d.Sim.Settings.GetInt(SavedKeys.Cars(n)));
        // Just over the second for which the warning stays up; the offer itself must remain.
        d.Sim.Run(1.1f);
        Assert.False(d.Shown(d.Selection.buyWarning));
        Assert.True(d.Shown(d.Selection.BuyButton));
    }

    /// <summary>Clicks the video button and lets the rewarded video play to its end.</summary>
    private static void WatchVideo(MenuDriver d)
    {
        // Needs a loaded video; with none to show the check on IsShowing fails here instead of
        // somewhere later.
        d.Click("UnlockWithAdBtn");
        Assert.True(d.Ads.IsShowing);
        d.Settle();
    }

    [Fact]
    public void Videos_fill_the_bar_one_by_one_through_reward_nine_and_the_last_one_unlocks()
    {
        var n = FirstOfKind(CreatureUnlock.Videos);
        var needed = Roster.Entries[n].UnlockAmount;
        // With a single video needed, the first one would unlock the creature and the half-way
        // checks below would have nothing to test.
        Assert.True(needed >= 2);
        using var d = BrowseTo(n, onDisk: true);
        var sel = d.Selection;
        WatchVideo(d);
        // Unlock videos are told apart from other rewarded videos by this reward number.
        Assert.Equal(9, RewardedAdManager.instance!.rewardNum);
        // Progress is stored after each video, not just at the unlock, so it outlasts closing the
        // game.
        Assert.Equal(1, d.OnDisk().GetInt(SavedKeys.AdsToWatch(n)));
        Assert.Equal("1", d.Text("Watched"));
        Assert.Equal(1f / needed, sel.AdsProgressBar!.FillAmount, 3); // one of two shows half
        Assert.Equal(0, d.Sim.Settings.GetInt(SavedKeys.Cars(n)));
        // Starts at 1 because one video has been watched already; with 2 needed, the loop runs
        // once.
        for (int i = 1; i < needed; i++) WatchVideo(d);
        Assert.Equal(1, d.OnDisk().GetInt(SavedKeys.Cars(n)));
        Assert.False(d.Shown(sel.UnlockWithAdBtn));
        Assert.True(d.Shown(sel.SelectButton));
        Assert.Equal(0, d.Sim.Log.ErrorCount);
    }

    [Fact]
    public void A_creature_won_by_videos_is_offered_on_the_banner_as_ready_from_then_on()
    {
        var n = FirstOfKind(CreatureUnlock.Videos);
        var coins = FirstOfKind(CreatureUnlock.Coins);
        // A refresh every half second brings the cards round quickly enough for each wanted one to
        // appear within the 30 s limit.
        using var d = BrowseTo(n, ads: new AdNetworkOptions { FillRate = 1f, LoadDelay = 0.1f, VideoLength = 3f, Seed = 1, BannerRefresh = 0.5f });
        // The banner's line for a creature, read when its card next comes round on the strip.
        string Banner(int creature)
        {
            var headline = Roster.Entries[creature].Name.ToUpperInvariant();
            Assert.True(d.Sim.RunUntil(() => d.Ads.BannerVisible && d.Ads.BannerCreative?.Headline == headline, 30f), headline + " never came on the banner");
            return d.Ads.BannerCreative!.Line;
        }
        // Before the unlock the line names the task; the same creature is read again after its
        // videos to show that the text follows the saved state.
        Assert.StartsWith("UNLOCK WITH", Banner(n));
        for (int i = 0; i < Roster.Entries[n].UnlockAmount; i++) WatchVideo(d);
        Assert.Equal(1, d.Sim.Settings.GetInt(SavedKeys.Cars(n)));
        Assert.Equal("READY TO PLAY", Banner(n));
        Assert.StartsWith("UNLOCK FOR", Banner(coins)); // one still locked keeps its price
    }

    [Fact]
    public void Each_creature_keeps_its_own_video_count_whatever_was_shown_before()
    {
        var two = FirstOfKind(CreatureUnlock.Videos);
        var three = FirstOfKind(CreatureUnlock.Videos, 1);
        var coins = FirstOfKind(CreatureUnlock.Coins);
        // With equal amounts, a count carried over from one creature to the other could not be
        // noticed.
        Assert.NotEqual(Roster.Entries[two].UnlockAmount, Roster.Entries[three].UnlockAmount);

        // A coin creature shown first, before any video creature reported a count: one video must not unlock it.
        using var d = BrowseTo(coins);
        var sel = d.Selection;
        // A coin creature's UnlockAmount is its price, so the number of videos comes from its
        // PlayerStatus instead.
        var coinVideos = sel._Player[coins].Get<PlayerStatus>()!.VideosNeeded;
        Assert.True(coinVideos >= 2);
        Assert.Equal(coinVideos.ToString(), d.Text("Needed"));
        WatchVideo(d);
        Assert.Equal(0, d.Sim.Settings.GetInt(SavedKeys.Cars(coins)));
        Assert.Equal(1f / coinVideos, sel.AdsProgressBar!.FillAmount, 3);

        // Creature "three" after creature "two": it still needs its own number.
        while (sel.SelectedPlayerNum < two) d.Click("NextButton");
        while (sel.SelectedPlayerNum < three) d.Click("NextButton");
        // The label must have moved on to this creature's own number after the other video
        // creature was passed.
        Assert.Equal(Roster.Entries[three].UnlockAmount.ToString(), d.Text("Needed"));
        // Watches as many videos as the other creature needs. If that one needs 2 and this one 3,
        // it must still be locked with 2 of 3 watched.
        for (int i = 0; i < Roster.Entries[two].UnlockAmount; i++) WatchVideo(d);
        Assert.Equal(0, d.Sim.Settings.GetInt(SavedKeys.Cars(three)));
        // Guards against dividing by a needed count of zero, which would give infinity or
        // not-a-number.
        Assert.True(float.IsFinite(sel.AdsProgressBar.FillAmount));
    }

    [Fact]
    public void A_video_is_credited_only_when_it_is_watched_to_the_end()
    {
        var n = FirstOfKind(CreatureUnlock.Videos);
        using var d = BrowseTo(n);
        d.Click("UnlockWithAdBtn");
        // Waits until the network accepts a skip, so the video has been started and partly seen
        // but not finished.
        d.Sim.Run(d.Ads.Options.SkippableAfter + 0.1f);
        Assert.True(d.Ads.Skip());
        d.Settle();
        Assert.Equal(0, d.Sim.Settings.GetInt(SavedKeys.AdsToWatch(n)));
        Assert.Equal("0", d.Text("Watched"));
    }

    [Fact]
    public void With_no_video_to_show_the_player_is_told_and_nothing_is_credited()
    {
        var n = FirstOfKind(CreatureUnlock.Videos);
        // A fill rate of 0 means no request ever brings a video, so the click must lead to the
        // failure panel.
        using var d = BrowseTo(n, ads: new AdNetworkOptions { FillRate = 0f, LoadDelay = 0.1f, VideoLength = 3f, Seed = 1 });
        d.Click("UnlockWithAdBtn");
        Assert.False(d.Ads.IsShowing);
        Assert.True(d.Shown(d.Sim.FindComponent<RewardAdPanels>()!.failed));
        Assert.Equal(0, d.Sim.Settings.GetInt(SavedKeys.AdsToWatch(n)));
    }

    [Fact]
    public void Back_forgets_the_browsed_creature_and_select_commits_and_stores_it()
    {
        var n = FirstOfKind(CreatureUnlock.Coins);
        // The creature is unlocked in the save so that its select button is there to press.
        using var d = BrowseTo(n, p => p.SetInt(SavedKeys.Cars(n), 1), onDisk: true);
        d.Click("CreatureBack");
        Assert.True(d.Shown(d.Menu.MainMenuPanel));
        // Browsing alone does not change the committed choice; going back puts creature 0 on the
        // stage again.
        Assert.Equal(0, PlayerSelManager.selectedPlayer);
        Assert.True(d.Selection._Player[0].ActiveSelf);
        Assert.Equal("EMBERCLAW", d.Text("CreatureName"));

        d.Click("PlayButton");
        // Back returned the screen to creature 0, so all n steps are needed again.
        for (int i = 0; i < n; i++) d.Click("NextButton");
        d.Click("SelectButton");
        Assert.True(d.Shown(d.Menu.ChooseCityPanel));
        Assert.Equal(n, PlayerSelManager.selectedPlayer);
        Assert.False(d.Selection._Player[n].ActiveSelf); // off the stage while the city is chosen
        Assert.Equal(n, d.OnDisk().GetInt(SavedKeys.SelectedPlayer));

        // Coming back from the cities shows the committed creature, not the first one.
        d.Click("CityBack");
        Assert.True(d.Selection._Player[n].ActiveSelf);
        Assert.True(d.Shown(d.Menu.PlayerSelectionPanel));
    }

    [Fact]
    public void A_locked_creature_cannot_be_committed()
    {
        var n = FirstOfKind(CreatureUnlock.Level);
        using var d = BrowseTo(n);
        Assert.False(d.Shown(d.Selection.SelectButton));
        // Calls the handler past the hidden button; it has to check the unlock itself and leave
        // panel, choice and save unchanged.
        d.Menu.nextButton(); // as a stray key or script would
        Assert.True(d.Shown(d.Menu.PlayerSelectionPanel));
        Assert.False(d.Shown(d.Menu.ChooseCityPanel));
        Assert.Equal(0, PlayerSelManager.selectedPlayer);
        Assert.Equal(0, d.Sim.Settings.GetInt(SavedKeys.SelectedPlayer));
    }

    [Fact]
    public void Winning_a_creatures_level_unlocks_it_on_the_selection_screen()
    {
        var n = FirstOfKind(CreatureUnlock.Level);
        var level = Roster.Entries[n].UnlockAmount;
        // For a level creature UnlockAmount is the number of the level to win, so exactly that one
        // is played.
        var sim = GameTestFixture.StartLevel(level);
        DebugControls.MeetAll(sim);
        sim.Run(9.5f); // the prize is paid a second after the complete panel
        Assert.Equal(1, sim.Settings.GetInt(SavedKeys.Cars(n)));

        // The menu is a second simulation with settings of its own, so the unlock earned in the
        // level is carried across by hand.
        using var d = BrowseTo(n, p => p.SetInt(SavedKeys.Cars(n), sim.Settings.GetInt(SavedKeys.Cars(n))));
        Assert.True(d.Shown(d.Selection.SelectButton));
        Assert.False(d.Shown(d.Selection.UnlockWithLevelMsg));
    }

    /// <summary>
    /// A stored 3 is honoured when unlocked and falls back to 0 when locked; 99 and -4 lie outside
    /// the roster and fall back as well.
    /// </summary>
    [Theory]
    [InlineData(3, true, 3)]
    [InlineData(3, false, 0)]
    [InlineData(99, true, 0)]
    [InlineData(-4, true, 0)]
    public void The_stored_selection_is_shown_only_if_it_is_a_creature_that_is_unlocked(int stored, bool unlocked, int shown)
    {
        using var d = MenuDriver.Open(p =>
        {
            p.SetInt(SavedKeys.SelectedPlayer, stored);
            // No unlock is written for 99 or -4, so those rows rest on the range of the number
            // alone.
            if (unlocked && stored is >= 0 and < 10) p.SetInt(SavedKeys.Cars(stored), 1);
        });
        Assert.Equal(shown, PlayerSelManager.selectedPlayer);
        Assert.True(d.Selection._Player[shown].ActiveSelf);
        Assert.Single(d.Selection._Player, p => p.ActiveSelf);
        Assert.Equal(Roster.Entries[shown].Name.ToUpperInvariant(), d.Text("CreatureName"));
    }

    [Fact]
    public void A_damaged_file_that_lost_the_first_creature_still_has_it_unlocked()
    {
        // The save says creature 0 is locked. Opening the menu must write its unlock back, or a
        // player with nothing else unlocked would have no creature to select.
        using var d = MenuDriver.Open(p => { p.SetInt(SavedKeys.FirstTime, 1); p.SetInt(SavedKeys.Cars(0), 0); });
        Assert.Equal(1, d.Sim.Settings.GetInt(SavedKeys.Cars(0)));
        d.Click("PlayButton");
        Assert.True(d.Shown(d.Selection.SelectButton));
    }
}
