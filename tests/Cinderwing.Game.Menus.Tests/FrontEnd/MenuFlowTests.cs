/*
 * Walks whole paths through the screens, from splash to menu to game scene and back, and checks
 * what is stored and which scene is active. Scene loads take simulated time, so the tests wait
 * with RunUntil and a time limit instead of expecting the next scene at once. The second class
 * opens no menu: it compares the creature table with the level table, which must agree on the
 * creatures that levels give away.
 */
using Cinderwing.Engine;
using Cinderwing.Game.Content.Creatures;
using Cinderwing.Game.Content.Data;
using Cinderwing.Game.Content.Scenes;
using static Cinderwing.Game.Tests.GameTestFixture;

namespace Cinderwing.Game.Tests.Menus;

/// <summary>
/// Statically imported fixture names such as Gm, Ui and Frame refer to the running game, so the Gm
/// checks make sense after the game scene has become active.
/// </summary>
public class MenuFlowTests
{
    [Fact]
    public void Clicks_from_the_main_menu_start_the_game_with_that_creature_city_and_level()
    {
        // Picked by how it is unlocked instead of by a fixed index, so reordering the roster does
        // not break the test. First throws if no creature is sold for coins.
        var coin = Enumerable.Range(0, Roster.Count).First(i => Roster.Entries[i].Unlock == CreatureUnlock.Coins);
        using var d = MenuDriver.Open(p =>
        {
            p.SetInt(SavedKeys.firstTimeUpdate, 1);
            p.SetInt(SavedKeys.Coins, Roster.Entries[coin].UnlockAmount + 500);
            p.SetInt(SavedKeys.lvlunlock, 4);
        }, onDisk: true);
        d.Click("PlayButton");
        // Browsing starts at creature 0, so pressing Next as many times as the index brings up
        // that creature.
        for (int i = 0; i < coin; i++) d.Click("NextButton");
        d.Click("BuyButton");
        d.Click("SelectButton");
        d.Click("NightButton");
        Assert.Equal(AdsManager.VIDEO_PLACEMENT, d.Ads.Showing); // choosing the city always asks for a video first
        d.Click("LevelsButton");
        d.Click("Level3");
        Assert.True(d.Sim.RunUntil(() => d.Sim.Scenes.ActiveIndex == GameScenes.Game, 5f));
        d.Sim.Step(Frame);

        Assert.Same(Gm._Player[coin], Gm.CurrentPlayer);
        Assert.True(Gm.CurrentPlayer!.ActiveSelf);
        Assert.True(Gm.NightDirectLight!.Object.ActiveSelf);
        Assert.False(Gm.DirectionLightDay!.Object.ActiveSelf);
        // Levels is indexed from zero, so the button Level3 activates entry 2.
        Assert.True(Gm.Levels[2].ActiveSelf);
        Assert.True(Gm.GameStart);
        var disk = d.OnDisk();
        Assert.Equal(coin, disk.GetInt(SavedKeys.SelectedPlayer));
        Assert.Equal(1, disk.GetInt(SavedKeys.CityMode));
        Assert.Equal(1, disk.GetInt(SavedKeys.Cars(coin)));
        Assert.Equal(0, d.Sim.Log.ErrorCount);
    }

    [Theory]
    [InlineData("DayButton", 0)]
    [InlineData("NightButton", 1)]
    public void Choosing_the_city_asks_for_a_video_stores_the_choice_and_lights_the_menu_by_it(string button, int mode)
    {
        // Seeded with the opposite city, so the later check cannot pass merely because the wanted
        // value was already there.
        using var d = MenuDriver.Open(p => p.SetInt(SavedKeys.CityMode, 1 - mode));
        d.Click("PlayButton");
        d.Click("SelectButton");
        d.Click(button);
        Assert.Equal(AdsManager.VIDEO_PLACEMENT, d.Ads.Showing);
        // Read before Settle, so the choice must be stored as soon as the button is pressed and
        // not when the video ends.
        Assert.Equal(mode, d.Sim.Settings.GetInt(SavedKeys.CityMode));
        d.Settle();
        Assert.True(d.Shown(d.Menu.ModeSelectionPanel));
        var night = d.Sim.Objects.First(o => o.Name == "NightDirectLight");
        Assert.Equal(mode == 1, night.ActiveSelf);
    }

    [Fact]
    public void Pointing_at_night_previews_it_on_the_city_behind_and_leaving_the_card_goes_back()
    {
        using var d = MenuDriver.Open();
        d.Click("PlayButton");
        d.Click("SelectButton");
        d.Input.MovePointer(new System.Numerics.Vector2(5, 5)); // off the cards, which rise in under where Select was
        d.Settle();
        var night = d.Sim.Objects.First(o => o.Name == "NightDirectLight");
        // Establishes day as the starting light, so the change below can only come from the
        // pointer.
        Assert.False(night.ActiveSelf);
        d.Input.MovePointer(d.Button("NightButton").Rect!.ScreenCenter);
        d.Sim.Step(Frame);
        d.Sim.Step(Frame);
        Assert.True(night.ActiveSelf);
        d.Input.MovePointer(new System.Numerics.Vector2(5, 5));
        d.Sim.Step(Frame);
        d.Sim.Step(Frame);
        Assert.False(night.ActiveSelf);
    }

    [Fact]
    public void The_free_mode_card_starts_a_match()
    {
        using var d = MenuDriver.Open();
        // Goes one screen too far and steps back, which leaves the mode selection on screen with
        // its free mode card.
        d.WalkToLevels();
        d.Click("LevelBack");
        d.Settle();
        var free = d.Button("FreeModeButton");
        Assert.True(free.Interactable);
        Assert.Null(free.Object.FindChild("ComingSoon"));
        d.Click("FreeModeButton");
        Assert.Equal(SavedKeys.FreeMode, d.Sim.Settings.GetInt(SavedKeys.ModeToPlay));
        Assert.True(d.Sim.RunUntil(() => d.Sim.Scenes.ActiveIndex == GameScenes.Game, 5f));
        // An active scene is not enough: the match must be running and have more than five entries
        // in its score list. The pattern also covers the frames in which Manager.Instance is still
        // null.
        Assert.True(d.Sim.RunUntil(() => Manager.Instance is { Playing: true } m && m.scoreList.Count > 5, 10f));
        Assert.True(GameManager.Instance!.FreeModeManager!.ActiveSelf);
        Assert.All(GameManager.Instance.Levels, l => Assert.False(l.ActiveSelf));
    }

    [Fact]
    public void Without_free_mode_its_card_says_it_is_coming_and_starts_nothing()
    {
        using var d = MenuDriver.Open();
        d.WalkToLevels();
        d.Click("LevelBack");
        d.Settle();
        d.Menu.FreeModeAvailable = false;
        // Called directly, without a click, so the check covers the method's own refusal whatever
        // state the card's button is in.
        d.Menu.FreeModeSelection(); // a notice, no load
        Assert.True(d.Shown(d.Menu.ComingSoonNotice));
        // Half a second gives a load started by mistake time to show up before the scene index is
        // read.
        d.Sim.Run(0.5f);
        Assert.Equal(GameScenes.Menu, d.Sim.Scenes.ActiveIndex);
        Assert.NotEqual(SavedKeys.FreeMode, d.Sim.Settings.GetInt(SavedKeys.ModeToPlay));
    }

    [Fact]
    public void Once_free_mode_exists_its_loader_stores_the_mode_and_loads_the_game_behind_the_bar()
    {
        using var d = MenuDriver.Open();
        d.WalkToLevels();
        d.Click("LevelBack");
        d.Settle();
        d.Menu.FreeModeSelection();
        d.Menu.FreeModeSelection(); // a double press starts one load
        Assert.Equal(SavedKeys.FreeMode, d.Sim.Settings.GetInt(SavedKeys.ModeToPlay));
        Assert.True(d.Shown(d.Menu.LoadingScreen));
        Assert.Equal("FREE MODE", d.Menu.LoadingTitleText!.Text);
        Assert.False(d.Menu.LoadingScreen!.FindDeep("Targets")!.ActiveSelf);
        Assert.True(d.Sim.RunUntil(() => d.Sim.Scenes.ActiveIndex == GameScenes.Game, 5f));
        // The active index looks the same after one load or two, so the log lines are counted to
        // expose a second one.
        Assert.Equal(1, d.Sim.Log.Recent.Count(l => l.Contains("Scene 2 loaded")));
    }

    [Fact]
    public void The_splash_fills_its_bar_and_percentage_and_brings_up_the_menu()
    {
        using var d = MenuDriver.Open(scene: GameScenes.Splash);
        var splash = d.Sim.FindComponent<Splash>()!;
        var seen = new List<string>();
        // The condition doubles as a sampler, noting the percentage each time it is evaluated.
        // Exists guards the read, because the splash goes away when the menu scene takes over.
        Assert.True(d.Sim.RunUntil(() =>
        {
            if (splash.Exists() && splash.LoadingBar!.ActiveSelf) seen.Add(splash.LoadingScreenPercentText!.Text);
            return d.Sim.Scenes.ActiveIndex == GameScenes.Menu;
        }, 5f));
        Assert.NotEmpty(seen);
        Assert.All(seen, p => Assert.EndsWith("%", p));
        // Equal to its sorted copy means the percentage never falls, while repeats are allowed.
        // The numbers are parsed because as text 100% would sort before 20%.
        Assert.Equal(seen, seen.OrderBy(p => int.Parse(p.TrimEnd('%'))));
        Assert.True(MenuManager.Instance.Exists());
    }

    [Fact]
    public void A_menu_that_cannot_be_built_is_said_on_the_splash_with_a_button_that_tries_again()
    {
        using var d = MenuDriver.Open(scene: GameScenes.Splash);
        // Registering the same index again replaces the builder, so the splash meets a menu that
        // throws. The real builder is put back before Retry is clicked, otherwise the second
        // attempt would fail too.
        d.Sim.Scenes.Register(GameScenes.Menu, _ => throw new InvalidOperationException("no menu data"));
        var splash = d.Sim.FindComponent<Splash>()!;
        Assert.True(d.Sim.RunUntil(() => splash.LoadFailedNotice!.ActiveSelf, 5f));
        Assert.False(splash.LoadingBar!.ActiveSelf);
        Assert.True(d.Sim.Log.Contains("The menu could not be loaded"));

        d.Sim.Scenes.Register(GameScenes.Menu, MenuScene.Build);
        d.Click("Retry");
        Assert.True(d.Sim.RunUntil(() => d.Sim.Scenes.ActiveIndex == GameScenes.Menu, 5f));
    }

    [Fact]
    public void Coming_back_from_a_level_opens_a_menu_that_works_again()
    {
        using var d = MenuDriver.Open();
        MenuDriver.PlayLevel(d.Sim, d.Input, 1);
        Assert.True(d.Sim.RunUntil(() => d.Sim.Scenes.ActiveIndex == GameScenes.Game, 5f));
        d.Sim.Step(Frame);
        Ui.HomeButton(GameScenes.Menu);
        Assert.True(d.Sim.RunUntil(() => d.Sim.Scenes.ActiveIndex == GameScenes.Menu, 5f));
        d.Sim.Step(Frame);
        // A time scale left over from the game would slow or freeze the menu, so leaving through
        // the home button must end at 1.
        Assert.Equal(1f, d.Sim.Time.TimeScale);
        Assert.True(MenuManager.Instance.Exists());
        d.Click("PlayButton");
        Assert.True(d.Shown(d.Menu.PlayerSelectionPanel));
    }
}

/// <summary>
/// Guards a rule that spans two tables: a creature unlocked by a level and the level that awards it
/// are entered separately, so changing one without the other would leave a creature that cannot be
/// won or is given away wrongly.
/// </summary>
public class LevelPrizeDataTests
{
    [Fact]
    public void Every_creature_won_by_a_level_is_that_levels_prize_and_no_other_creature_is_a_prize()
    {
        // Prizes with other keys, or rows with none, are left out. The ordinal comparison keeps
        // the prefix case-sensitive and independent of culture.
        var prizes = LevelTable.Rows.Where(r => r.Prize is not null && r.Prize.Key.StartsWith("Cars", StringComparison.Ordinal)).ToList();
        for (int n = 0; n < Roster.Count; n++)
        {
            var def = Roster.Entries[n];
            var paying = prizes.Where(r => r.Prize!.Key == SavedKeys.Cars(n)).ToList();
            if (def.Unlock == CreatureUnlock.Level)
            {
                // For these creatures UnlockAmount is a level number, where for those sold for
                // coins it is a price, so it must lie within the table.
                Assert.InRange(def.UnlockAmount, 1, LevelTable.Count);
                var row = Assert.Single(paying);
                Assert.Equal(def.UnlockAmount, row.Number);
                Assert.Equal(1, row.Prize!.Value);
                // Ownership is stored as 1, so the prize must set the value; adding could push it
                // past 1.
                Assert.False(row.Prize.Add);
            }
            else Assert.Empty(paying); // bought or watched for, never won by a level
        }
    }
}
