using Cinderwing.Engine;
using Cinderwing.Engine.Tests;
using Cinderwing.Game.Content.Data;
using Cinderwing.Game.Content.Scenes;
using static Cinderwing.Game.Tests.GameTestFixture;

namespace Cinderwing.Game.Tests.Progress;

/// <summary>
/// A won level's stars and best time: stored at the win, on disk before the complete panel shows,
/// kept against a worse replay and replaced by a better one; the panel and the level grid show
/// them. The real game scene on a store in a real folder, each run a fresh start of the game.
/// </summary>
public sealed class LevelRecordsTests : IDisposable
{
    private readonly TempFolder _dir = new();
    public void Dispose() => _dir.Dispose();

    private StoredSettings OnDisk() => ReadStore(_dir.Path);

    /// <summary>Level 1 on the folder's store with a clock of <paramref name="levelTime"/> seconds.</summary>
    private Simulation StartLevel1(float levelTime)
    {
        if (!File.Exists(_dir.File(StoredSettings.FileName)))
            WriteStore(_dir.Path, "\"Coins\":100,\"firstTimeUpdate\":1,\"lvlunlock\":2");
        var sim = NewSimulationInFolder(_dir.Path);
        GameScenes.PrepareLevel(sim, 1);
        sim.Scenes.LoadNow(GameScenes.Game);
        sim.FindByName("Levels")!.FindChild("Level1")!.Get<LevelObjChecker>()!.LevelTime = levelTime;
        sim.Step(Frame);
        return sim;
    }

    /// <summary>Plays level 1 until <paramref name="share"/> of its clock is used, wins it, and returns what the complete panel shows.</summary>
    private (WinRecord Win, WinRecordView Panel, StoredSettings AtPanel) WinAfter(float share)
    {
        const float levelTime = 40f;
        var sim = StartLevel1(levelTime);
        sim.Run(levelTime * share);
        DebugControls.MeetAll(sim);
        Assert.True(sim.RunUntil(() => Ui.LevelCompletePanel!.ActiveSelf, 15f));
        var atPanel = OnDisk();
        var panel = Ui.LevelCompletePanel!.FindDeep("Box")!.Get<WinRecordView>()!;
        // The time kept is the time the level's clock ran.
        Assert.Equal(levelTime - Clock._totalTime, panel.Shown!.Value.Time, 1);
        return (panel.Shown!.Value, panel, atPanel);
    }

    private static int LitStars(WinRecordView panel) => panel.Stars.Count(s => s.Color == WinRecordView.StarLit);

    [Fact]
    public void A_better_win_replaces_the_record_and_a_worse_one_never_does()
    {
        // Slow: most of the clock used, one star, the first best.
        var (slow, panel, disk) = WinAfter(0.9f);
        Assert.Equal(1, slow.Stars);
        Assert.True(slow.NewBest);
        Assert.Equal(1, disk.GetInt(SavedKeys.Stars(1)));
        Assert.Equal((int)Math.Ceiling(slow.Time * 100), disk.GetInt(SavedKeys.BestTime(1)));
        Assert.Equal(1, LitStars(panel));
        Assert.True(panel.NewBest!.ActiveSelf);

        // Quick: three stars and a new best, replacing both.
        var (quick, panel2, disk2) = WinAfter(0.1f);
        Assert.Equal(3, quick.Stars);
        Assert.True(quick.NewBest);
        Assert.True(quick.Time < slow.Time);
        Assert.Equal(3, disk2.GetInt(SavedKeys.Stars(1)));
        Assert.Equal((int)Math.Ceiling(quick.Time * 100), disk2.GetInt(SavedKeys.BestTime(1)));
        Assert.Equal(3, LitStars(panel2));
        Assert.True(panel2.NewBest!.ActiveSelf);
        Assert.Equal("BEST " + LevelRecords.TimeText(quick.Time), panel2.BestText!.Text);

        // In between: two stars earned and shown, but the record keeps its three and its time.
        var (middle, panel3, disk3) = WinAfter(0.7f);
        Assert.Equal(2, middle.Stars);
        Assert.False(middle.NewBest);
        Assert.Equal(3, middle.BestStars);
        Assert.Equal(3, disk3.GetInt(SavedKeys.Stars(1)));
        Assert.Equal((int)Math.Ceiling(quick.Time * 100), disk3.GetInt(SavedKeys.BestTime(1)));
        Assert.Equal(2, LitStars(panel3));
        Assert.False(panel3.NewBest!.ActiveSelf);
        Assert.Equal("TIME " + LevelRecords.TimeText(middle.Time), panel3.TimeText!.Text);
        Assert.Equal("BEST " + LevelRecords.TimeText(quick.Time), panel3.BestText!.Text);
        Assert.Equal(3, disk3.GetInt(SavedKeys.LevelsWon));
    }

    [Fact]
    public void A_win_on_time_bought_after_the_clock_ran_out_earns_one_star()
    {
        var sim = StartLevel1(20f);
        Assert.True(sim.RunUntil(() => Ui.ExtraLifePanel!.ActiveSelf, 25f)); // the clock runs out
        Gm.GiveExtraTime(); // what the extra-time video pays
        sim.Run(1f);
        DebugControls.MeetAll(sim);
        Assert.True(sim.RunUntil(() => Ui.LevelCompletePanel!.ActiveSelf, 15f));
        Assert.Equal(1, OnDisk().GetInt(SavedKeys.Stars(1)));
        Assert.True(RunTally.Instance!.LastWin!.Value.Time > 20f);
    }

    [Theory]
    [InlineData(0.95f, 1, 3)]
    [InlineData(0.40f, 1, 2)]
    [InlineData(0.10f, 1, 1)]
    [InlineData(0.30f, 40, 3)]
    [InlineData(0.20f, 40, 2)]
    [InlineData(0.05f, 40, 1)]
    public void Stars_follow_the_share_of_the_clock_left_by_the_levels_thresholds(float shareLeft, int level, int stars) =>
        Assert.Equal(stars, StarTable.StarsFor(level, shareLeft));

    [Theory]
    [InlineData("Stars12", true, true, 0, 3)]
    [InlineData("BestTime12", true, false, 1, int.MaxValue)] // a smaller time is the better one
    [InlineData("TotalHelis", true, true, 0, int.MaxValue)]
    [InlineData("AchievedCars1000", true, true, 0, 1)]
    [InlineData("BestPlace", true, false, 1, 100)]
    [InlineData("PlayedAs3", true, true, 0, int.MaxValue)]
    public void The_records_keys_are_known_to_the_store_as_the_progress_they_are(string key, bool known, bool progress, int min, int max)
    {
        Assert.Equal(known, SavedKeys.IsKnown(key));
        Assert.Equal(progress, SavedKeys.IsProgress(key));
        Assert.Equal((min, max), SavedKeys.RangeOf(key));
    }

    [Fact]
    public void A_record_lost_from_a_damaged_file_is_taken_back_from_the_backup()
    {
        File.WriteAllText(_dir.File(StoredSettings.BackupFileName), "{\"version\":1,\"ints\":{\"lvlunlock\":3,\"Stars1\":3,\"BestTime1\":2150,\"AchievedFirstWin\":1},\"strings\":{}}");
        File.WriteAllText(_dir.File(StoredSettings.FileName), "{\"version\":1,\"ints\":{\"lvlunlock\":3},\"strings\":{}}");
        var s = StoredSettings.Open(_dir.Path, new Log(), SavedKeys.Rules);
        Assert.Equal(3, LevelRecords.Stars(s, 1));
        Assert.Equal(21.5f, LevelRecords.BestTime(s, 1));
        Assert.Equal(1, s.GetInt(SavedKeys.Achieved("FirstWin")));
    }

    [Theory]
    [InlineData(7, -5)]   // damaged: more stars than there are, a time below zero
    [InlineData(-1, 0)]
    public void A_damaged_record_reads_as_none_and_the_next_win_replaces_it(int storedStars, int storedTime)
    {
        var s = StoredSettings.InMemory(new Log());
        s.SetInt(SavedKeys.Stars(3), storedStars);
        s.SetInt(SavedKeys.BestTime(3), storedTime);
        Assert.Equal(0, LevelRecords.Stars(s, 3));
        Assert.Null(LevelRecords.BestTime(s, 3));
        var win = LevelRecords.Record(s, 3, 80f, 100f);
        Assert.True(win.NewBest);
        Assert.Equal(1, LevelRecords.Stars(s, 3));
        Assert.Equal(80f, LevelRecords.BestTime(s, 3));
    }
}
