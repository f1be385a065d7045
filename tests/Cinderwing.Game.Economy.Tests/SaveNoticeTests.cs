/*
 * Breaks saving in several ways and watches the banner that tells the player: a folder without
 * write permission, a directory in place of the settings file, and a data folder held by another
 * copy of the game. Each test opens real stored settings in a temporary folder, or plays a level
 * with working ones, and steps the simulation, since the banner appears on a frame after the
 * failed save and leaves after SaveNotice.ShowSeconds. The tests also check what must not happen,
 * such as telling the same problem twice or using up the time behind a video.
 */
using Cinderwing.Engine;
using Cinderwing.Engine.Tests;
using Cinderwing.Game.Content;
using static Cinderwing.Game.Tests.GameTestFixture;
using Cinderwing.Game.Content.Scenes;

namespace Cinderwing.Game.Tests.Economy;

/// <summary>When progress cannot be saved the player is told once, on screen, for each problem.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")] // the test that needs file modes returns early there
public class SaveNoticeTests
{
    /// <summary>
    /// Looked up anew at each use, so after a scene change the checks read the notice that is
    /// current then.
    /// </summary>
    private static SceneObject Banner => SaveNotice.instance!.Banner!;
    private static string Reason => SaveNotice.instance!.Reason!.Text;

    [Fact]
    public void A_read_only_data_folder_is_told_at_start_and_in_each_scene_and_the_game_plays_on_what_it_holds()
    {
        if (!OrdinaryUser.CanTest) return;
        using var dir = new TempFolder();
        // The file must be written before the folder loses its write permission. Its 9000 coins
        // are the value the game has to go on using.
        File.WriteAllText(dir.File(StoredSettings.FileName), "{\"version\":1,\"ints\":{\"Coins\":9000,\"Crystals\":7,\"firstTimeUpdate\":1},\"strings\":{}}");
        // Read and execute without write let the game open the file but create or rename nothing
        // in the folder.
        File.SetUnixFileMode(dir.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            OrdinaryUser.Run(() =>
            {
                var log = new Log();
                var sim = NewSimulationOn(StoredSettings.Open(dir.Path, log), log);
                sim.Scenes.LoadNow(GameScenes.Menu);
                sim.Step(Frame);
                Assert.True(Banner.ActiveInHierarchy);
                Assert.Equal(SaveNotice.Title, Banner.FindDeep("Title")!.Get<Label>()!.Text);
                Assert.Equal("The data folder is read-only.", Reason);
                Assert.Equal(9000, CurrencyManager.instance!.GetCoins());

                sim.Run(SaveNotice.ShowSeconds + 0.1f);
                Assert.False(Banner.ActiveSelf);
                MenuDriver.PlayLevel(sim, sim.Input.UseScripted(), 1);
                Assert.True(sim.RunUntil(() => sim.Scenes.ActiveIndex == GameScenes.Game, 5f));
                sim.Step(Frame);
                // Still not saving: the level, too, says so, over its own panels, for as long again.
                Assert.True(Banner.ActiveInHierarchy);
                Assert.Equal("The data folder is read-only.", Reason);
                // Loading the level must not leave a second notice beside the first.
                Assert.Single(sim.Objects, o => o.Exists() && o.Get<SaveNotice>() is not null);
                // The two checks lie half a second before and half a second after the end of the
                // time, counted anew from the level's start.
                sim.Run(SaveNotice.ShowSeconds - 0.5f);
                Assert.True(Banner.ActiveSelf);
                sim.Run(1f);
                Assert.False(Banner.ActiveSelf);
            });
        }
        finally { File.SetUnixFileMode(dir.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); }
    }

    [Fact]
    public void Saves_that_start_failing_are_told_once_and_again_only_after_saving_worked_in_between()
    {
        using var dir = new TempFolder();
        var log = new Log();
        var sim = NewSimulationOn(StoredSettings.Open(dir.Path, log), log);
        sim.Scenes.LoadNow(GameScenes.Menu);
        sim.Step(Frame);
        Assert.False(Banner.ActiveSelf);

        File.Delete(dir.File(StoredSettings.FileName)); // the menu's first start saved once already
        // A directory under the file's name makes the write fail without touching permissions, and
        // deleting it makes saving work again.
        Directory.CreateDirectory(dir.File(StoredSettings.FileName)); // the settings file's name is taken
        sim.Settings.SetInt("Best", 1);
        sim.Settings.Flush();
        sim.Step(Frame);
        Assert.True(Banner.ActiveSelf);
        Assert.Equal("The settings file could not be written.", Reason);
        sim.Run(SaveNotice.ShowSeconds + 0.1f);
        Assert.False(Banner.ActiveSelf);
        sim.Settings.SetInt("Best", 2);
        sim.Settings.Flush(); // fails again: the same problem, not told twice
        sim.Step(Frame);
        Assert.False(Banner.ActiveSelf);
        // A failed save must clear away its temporary file too, or each further failure could
        // leave another one behind.
        Assert.DoesNotContain(Directory.GetFiles(dir.Path), f => f.EndsWith(".tmp", StringComparison.Ordinal));

        Directory.Delete(dir.File(StoredSettings.FileName));
        // Nothing new is set before this flush: the value 2 that was refused earlier must still be
        // waiting and reach the file now.
        sim.Settings.Flush();
        Assert.Equal(2, StoredSettings.Open(dir.Path, new Log()).GetInt("Best"));
        // The same obstacle returns, but a save has worked since, so it counts as a new problem
        // and is told again.
        File.Delete(dir.File(StoredSettings.FileName));
        Directory.CreateDirectory(dir.File(StoredSettings.FileName));
        sim.Settings.SetInt("Best", 3);
        sim.Settings.Flush();
        sim.Step(Frame);
        Assert.True(Banner.ActiveSelf);
    }

    [Fact]
    public void A_save_refused_as_a_level_is_won_is_shown_over_every_panel_for_its_time_after_the_video()
    {
        using var dir = new TempFolder();
        var log = new Log();
        var sim = NewSimulationOn(StoredSettings.Open(dir.Path, log), log);
        // A video longer than the banner's time: it must not use that time up unseen.
        sim.Services.Set(new AdNetwork(new AdNetworkOptions { FillRate = 1f, LoadDelay = 0.1f, VideoLength = 2 * SaveNotice.ShowSeconds, Seed = 1 }));
        GameScenes.PrepareLevel(sim, 1);
        StartGameScene(sim);
        sim.Run(1f);
        // Saves what is pending while the folder still works, so the banner further down can only
        // come from the saves of the won level.
        sim.Settings.Flush();
        Assert.False(Banner.ActiveSelf);

        var main = dir.File(StoredSettings.FileName);
        File.Delete(main);
        Directory.CreateDirectory(main); // from now on the disk refuses the game's saves
        var network = sim.Services.Get<AdNetwork>()!;
        DebugControls.MeetAll(sim);
        Assert.True(sim.RunUntil(() => Banner.ActiveSelf, 12f));
        Assert.Equal("The settings file could not be written.", Reason);
        Assert.True(sim.RunUntil(() => network.IsShowing, 5f), "the end of the level shows a video");
        // The video lasts twice the banner's time, so three times that time is enough to see it
        // end.
        Assert.True(sim.RunUntil(() => !network.IsShowing, 3 * SaveNotice.ShowSeconds));
        Assert.True(Ui.LevelCompletePanel!.ActiveInHierarchy);

        // Seen for its whole time once the video is over, over the level's panels.
        Assert.True(Banner.ActiveInHierarchy);
        // The sort order belongs to the canvas on the banner's parent. Every other active canvas
        // must be strictly lower, as an equal order would not settle which is drawn on top.
        var bannerOrder = Banner.Parent!.Get<Canvas>()!.SortOrder;
        Assert.All(sim.Objects.Where(o => o.Exists() && o.ActiveInHierarchy && o != Banner.Parent).Select(o => o.Get<Canvas>()).OfType<Canvas>(),
            c => Assert.True(c.SortOrder < bannerOrder, $"'{c.Object.Name}' ({c.SortOrder}) is drawn under the banner ({bannerOrder})"));
        // The whole time is still to run although the video took twice as long, so the banner's
        // clock cannot have counted behind it.
        sim.Run(SaveNotice.ShowSeconds - 0.5f);
        Assert.True(Banner.ActiveSelf);
        sim.Run(1f);
        Assert.False(Banner.ActiveSelf);
    }

    [Fact]
    public void A_second_copy_of_the_game_says_so_on_screen()
    {
        using var dir = new TempFolder();
        var log = new Log();
        // The last argument gives the store its reason for not saving from the start, and the
        // banner must show that very text, full stop included.
        var sim = NewSimulationOn(StoredSettings.Open(dir.Path, log, SavedKeys.Rules, DataFolderLock.HeldMessage + "."), log);
        sim.Scenes.LoadNow(GameScenes.Menu);
        sim.Step(Frame);
        Assert.True(Banner.ActiveInHierarchy);
        Assert.Equal("Cinderwing is already running with this data folder.", Reason);
        Assert.True(log.Contains("Cinderwing is already running with this data folder"));
        sim.Run(2f);
        Assert.Empty(Directory.GetFiles(dir.Path)); // the menu's first saves wrote nothing
    }

    [Fact]
    public void A_game_that_saves_never_shows_the_notice()
    {
        // The counterpart to the refused save above: the level is won in the same way, but with
        // settings that can be saved.
        var sim = StartLevel(1);
        DebugControls.MeetAll(sim);
        sim.Run(10f);
        Assert.False(Banner.ActiveSelf);
    }
}
