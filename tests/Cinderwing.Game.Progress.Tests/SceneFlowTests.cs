/*
 * Follows the chosen level, mode and creature from where they are set to the game scene that uses
 * them. The choice travels partly in stored settings (ModeToPlay, SelectedPlayer) and partly in
 * static fields (levelNumber, selectedPlayer), so tests put misleading values there first and
 * check that the route taken replaces them. Some tests click through the menu with scripted input,
 * others open the level directly.
 */
using Cinderwing.Engine;
using Cinderwing.Game.Content;
using static Cinderwing.Game.Tests.GameTestFixture;
using Cinderwing.Game.Content.Scenes;

namespace Cinderwing.Game.Tests.Progress;

public class SceneFlowTests
{
    [Fact]
    public void The_splash_brings_up_the_menu_whose_clicks_start_level_one_in_level_mode()
    {
        // Mode 1 here and level 9 below are both wrong for the outcome, so the test passes only if
        // the menu's clicks overwrite them with 0 and 1.
        var sim = NewSimulation(prefs: p => p.SetInt(SavedKeys.ModeToPlay, 1));
        var input = sim.Input.UseScripted();
        LevelSelManager.levelNumber = 9;
        sim.Scenes.LoadNow(GameScenes.Splash);
        Assert.True(sim.RunUntil(() => sim.Scenes.ActiveIndex == GameScenes.Menu, 5f));
        sim.Step(Frame);

        MenuDriver.PlayLevel(sim, input, 1);
        Assert.True(sim.RunUntil(() => sim.Scenes.ActiveIndex == GameScenes.Game, 5f));
        Assert.Equal(0, sim.Settings.GetInt(SavedKeys.ModeToPlay));
        Assert.Equal(1, LevelSelManager.levelNumber);
        sim.Step(Frame);
        Assert.True(Gm.GameStart);
        Assert.True(Gm.Levels[0].ActiveSelf);
        // Splash, menu and game have all been loaded by now, so a service created again by a later
        // scene would show up as a second live object.
        Assert.Single(sim.Objects, o => o.Exists() && o.Get<CurrencyManager>() is not null);
        Assert.Single(sim.Objects, o => o.Exists() && o.Get<AdsManager>() is not null);
    }

    /// <summary>
    /// Numbers outside 1 to 40 are pulled to the nearest end: 0 opens 1 and 41 opens 40. Levels
    /// count from 1 but Gm.Levels from 0, hence opened - 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(41, 40)]
    [InlineData(12, 12)]
    public void Preparing_a_level_from_the_command_line_stores_level_mode_and_a_valid_number(int asked, int opened)
    {
        var sim = NewSimulation(prefs: p => p.SetInt(SavedKeys.ModeToPlay, 1));
        GameScenes.PrepareLevel(sim, asked);
        Assert.Equal(opened, LevelSelManager.levelNumber);
        Assert.Equal(0, sim.Settings.GetInt(SavedKeys.ModeToPlay));
        StartGameScene(sim);
        Assert.True(Gm.Levels[opened - 1].ActiveSelf);
    }

    /// <summary>
    /// In the row for 99 the unlock is stored as well, so the range alone must rule that creature
    /// out; in the second row the number is valid and the missing unlock decides. Each refusal
    /// falls back to creature 0 and logs it.
    /// </summary>
    [Theory]
    [InlineData(2, true, 2, false)]
    [InlineData(2, false, 0, true)] // stored, but never unlocked: a damaged file
    [InlineData(99, true, 0, true)]
    [InlineData(-1, true, 0, true)]
    public void A_level_opened_directly_plays_the_stored_creature_if_it_is_unlocked(int stored, bool unlocked, int played, bool warned)
    {
        var sim = StartLevel(3, prefs: p =>
        {
            p.SetInt(SavedKeys.SelectedPlayer, stored);
            // A negative number gets no unlock entry, so the row for -1 tests the selection alone.
            if (unlocked && stored >= 0) p.SetInt(SavedKeys.Cars(stored), 1);
        });
        Assert.Equal(played, PlayerSelManager.selectedPlayer);
        Assert.Same(Gm._Player[played], Gm.CurrentPlayer);
        Assert.True(Gm._Player[played].ActiveSelf);
        Assert.Single(Gm._Player, p => p.ActiveSelf);
        Assert.Equal(warned, sim.Log.Contains("playing creature 0"));
    }

    [Fact]
    public void The_menu_starts_the_level_with_the_stored_creature()
    {
        // The unlock is stored with the selection, because a selected creature without it would be
        // replaced by creature 0.
        var sim = NewSimulation(prefs: p => { p.SetInt(SavedKeys.SelectedPlayer, 1); p.SetInt(SavedKeys.Cars(1), 1); });
        var input = sim.Input.UseScripted();
        sim.Scenes.LoadNow(GameScenes.Menu);
        sim.Step(Frame);
        MenuDriver.PlayLevel(sim, input, 1);
        Assert.True(sim.RunUntil(() => sim.Scenes.ActiveIndex == GameScenes.Game, 5f));
        sim.Step(Frame);
        Assert.Same(Gm._Player[1], Gm.CurrentPlayer);
        Assert.True(Gm._Player[1].ActiveSelf);
    }
}
