/*
 * Seeds the saved lvlunlock value, walks the real menu to the level grid and checks what that
 * value opens, what gets refused, and what a good or a failed load leaves behind. Every test goes
 * through OpenLevels, then acts by clicks, by raw pointer input or by calling Select directly,
 * which bypasses the buttons. The chosen level is read from the static
 * LevelSelManager.levelNumber, not from the menu instance. Loads take simulated time, so the tests
 * step with RunUntil until the active scene changes or the load has ended.
 */
using Cinderwing.Engine;
using Cinderwing.Game.Content.Data;
using Cinderwing.Game.Content.Scenes;
using static Cinderwing.Game.Tests.GameTestFixture;

namespace Cinderwing.Game.Tests.Selection;

public class LevelSelectionTests
{
    /// <summary>
    /// A null lvlunlock leaves the key unset, which is how a fresh install is imitated; any other
    /// value is written by the callback handed to Open.
    /// </summary>
    private static MenuDriver OpenLevels(int? lvlunlock, bool onDisk = false)
    {
        var d = MenuDriver.Open(p => { if (lvlunlock is { } u) p.SetInt(SavedKeys.lvlunlock, u); }, onDisk);
        d.WalkToLevels();
        Assert.True(d.Shown(d.Menu.LevelSelectionPanel));
        return d;
    }

    private static LevelSelManager Levels(MenuDriver d) => d.Menu.LevelSelectionPanel!.GetInChildren<LevelSelManager>()!;

    [Theory]
    [InlineData(null, 1, 1)]   // a fresh install: level 1 only, and the key exists from this visit on
    [InlineData(1, 1, 1)]
    [InlineData(7, 7, 7)]
    [InlineData(41, 40, 41)]   // all 40 won
    [InlineData(0, 1, 1)]      // damaged: would lock every level for good
    [InlineData(-3, 1, 1)]
    public void The_grid_opens_the_levels_won_and_the_next_one(int? stored, int open, int storedAfter)
    {
        using var d = OpenLevels(stored);
        var m = Levels(d);
        for (int k = 0; k < LevelSelManager.LevelCount; k++)
        {
            // Buttons count from 0 and levels from 1. With 7 stored, k = 6 is level 7, open but
            // not won (7 < 7 is false), while k = 5 is both. With 41 stored, all 40 are won and
            // the open count stops at 40.
            var isOpen = k + 1 <= open;
            Assert.Equal(isOpen, m.levelButtons[k].Interactable);
            Assert.Equal(!isOpen, m.LockedImg[k].ActiveSelf);
            Assert.Equal(k + 1 < storedAfter, m.WonImg[k].ActiveSelf);
        }
        // The fallback of -99 matches no row, so a key that was never written fails here instead
        // of passing as 1.
        Assert.Equal(storedAfter, d.Sim.Settings.GetInt(SavedKeys.lvlunlock, -99));
        Assert.Equal($"{open} OF 40 LEVELS OPEN", d.Text("Progress"));
    }

    [Fact]
    public void A_click_on_a_locked_level_and_choices_outside_the_open_range_are_ignored()
    {
        using var d = OpenLevels(3);
        // With 3 stored, level 4 is the first locked one. The click tries its button; the Select
        // calls then try 0 and 41, outside the grid, and 4, inside it but locked.
        d.Click("Level4");
        var m = Levels(d);
        m.Select(0);
        m.Select(41);
        m.Select(4);
        // Half a second gives a load started by mistake time to show itself before the checks.
        d.Sim.Run(0.5f);
        Assert.Equal(GameScenes.Menu, d.Sim.Scenes.ActiveIndex);
        Assert.False(d.Sim.Scenes.IsLoading);
        Assert.True(d.Shown(d.Menu.LevelSelectionPanel));
        Assert.Equal(0, LevelSelManager.levelNumber);
        Assert.True(d.Sim.Log.Contains("Level 41 is not open"));
    }

    [Fact]
    public void A_level_shows_its_number_and_targets_on_the_loading_view_then_loads_in_level_mode()
    {
        using var d = OpenLevels(12, onDisk: true);
        // Free mode is stored first, so the level mode found on disk at the end must come from
        // choosing a level.
        d.Sim.Settings.SetInt(SavedKeys.ModeToPlay, SavedKeys.FreeMode);
        d.Settle();
        // Pointer move, press and release each get their own frame, so the hover text can be
        // checked before the click begins.
        d.Input.MovePointer(d.Button("Level7").Rect!.ScreenCenter);
        d.Sim.Step(Frame);
        Assert.Equal("LEVEL 7", d.Text("Title"));               // the details strip follows the pointer
        d.Input.Press();
        d.Sim.Step(Frame);
        d.Input.Release();
        d.Sim.Step(Frame);

        Assert.True(d.Shown(d.Menu.LoadingScreen));
        Assert.Equal("LEVEL 7", d.Menu.LoadingTitleText!.Text);
        var row = LevelTable.Get(7);
        var slots = d.Menu.LoadingScreen!.FindDeep("Targets")!;
        Assert.Equal(row.Cars.ToString(), slots.FindDeep("CarsSlot")!.FindChild("Count")!.Get<Label>()!.Text);
        Assert.Equal(row.People.ToString(), slots.FindDeep("PeopleSlot")!.FindChild("Count")!.Get<Label>()!.Text);
        Assert.False(slots.FindDeep("BoatsSlot")!.ActiveSelf);
        Assert.EndsWith("%", d.Menu.LoadingScreenPercentText!.Text);

        Assert.True(d.Sim.RunUntil(() => d.Sim.Scenes.ActiveIndex == GameScenes.Game, 5f));
        Assert.Equal(7, LevelSelManager.levelNumber);
        Assert.Equal(SavedKeys.LevelMode, d.OnDisk().GetInt(SavedKeys.ModeToPlay)); // the load flushes
        d.Sim.Step(Frame);
        // Gm.Levels counts from 0, so level 7 is index 6.
        Assert.True(Gm.Levels[6].ActiveSelf);
    }

    [Fact]
    public void A_double_press_starts_one_load()
    {
        using var d = OpenLevels(5);
        var m = Levels(d);
        var button = m.levelButtons[1];
        Assert.True(button.Press());
        Assert.False(m.levelButtons[2].Press()); // the grid went with the first press
        m.Select(4);                             // a second choice by any other way is refused
        Assert.Equal(2, LevelSelManager.levelNumber);
        Assert.True(d.Sim.Log.Contains("while a load runs"));
        Assert.True(d.Sim.RunUntil(() => d.Sim.Scenes.ActiveIndex == GameScenes.Game, 5f));
        Assert.Equal(2, LevelSelManager.levelNumber);
        // The level number alone would not reveal a second load of the same scene, so the log
        // lines are counted.
        Assert.Equal(1, d.Sim.Log.Recent.Count(l => l.Contains("Scene 2 loaded")));
    }

    /// <summary>
    /// An iterator runs only as it is advanced, so the object is created and 0.3 is yielded before
    /// the exception: the load fails midway, not at its start.
    /// </summary>
    private static IEnumerable<float> BrokenGame(Simulation sim)
    {
        sim.CreateObject("half a city");
        yield return 0.3f;
        throw new InvalidOperationException("the city data is damaged");
    }

    [Fact]
    public void A_failed_load_hides_the_loading_view_tells_the_player_and_a_retry_works()
    {
        using var d = OpenLevels(3);
        d.Sim.Scenes.Register(GameScenes.Game, BrokenGame);
        d.Click("Level2");
        // The scene loader and the menu each keep their own loading flag, and both must clear
        // before the panels are checked.
        Assert.True(d.Sim.RunUntil(() => !d.Sim.Scenes.IsLoading && !d.Menu.IsLoading, 5f));
        d.Sim.Step(Frame);
        Assert.False(d.Shown(d.Menu.LoadingScreen));
        Assert.True(d.Shown(d.Menu.LevelSelectionPanel));
        Assert.True(d.Shown(d.Menu.LoadFailedNotice));
        Assert.True(d.Sim.Log.Contains("Loading level 2 failed"));
        Assert.Equal(GameScenes.Menu, d.Sim.Scenes.ActiveIndex);

        // Registering the same scene index again puts the real builder back, so the retry differs
        // from the first attempt only in the scene it builds.
        d.Sim.Scenes.Register(GameScenes.Game, GameScene.Build);
        d.Click("Level2");
        Assert.True(d.Sim.RunUntil(() => d.Sim.Scenes.ActiveIndex == GameScenes.Game, 5f));
    }

    [Fact]
    public void Back_from_the_levels_asks_for_a_video_and_shows_the_mode_choice()
    {
        using var d = OpenLevels(2);
        d.Click("LevelBack");
        Assert.Equal(AdsManager.VIDEO_PLACEMENT, d.Ads.Showing);
        d.Settle();
        Assert.True(d.Shown(d.Menu.ModeSelectionPanel));
        Assert.False(d.Shown(d.Menu.LevelSelectionPanel));
    }
}
