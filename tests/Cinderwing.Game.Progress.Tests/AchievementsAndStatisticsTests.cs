using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Engine.Tests;
using Cinderwing.Game.Content.Data;
using Cinderwing.Game.Content.Scenes;
using static Cinderwing.Game.Tests.GameTestFixture;

namespace Cinderwing.Game.Tests.Progress;

/// <summary>
/// Achievements and the statistics through the real scenes: a wreck counts into the lifetime
/// total through the one tally, an achievement is earned once, saved at once and announced by a
/// toast that keeps clear of every button and of the clock; the statistics screen shows what a
/// won level added.
/// </summary>
public sealed class AchievementsAndStatisticsTests : IDisposable
{
    private readonly TempFolder _dir = new();
    public void Dispose() => _dir.Dispose();

    private StoredSettings OnDisk() => ReadStore(_dir.Path);

    private Simulation StartOnDisk(string ints, bool freeMode = false, int level = 1)
    {
        WriteStore(_dir.Path, "\"firstTimeUpdate\":1,\"lvlunlock\":1" + ints);
        var sim = NewSimulationInFolder(_dir.Path);
        if (freeMode) GameScenes.PrepareFreeMode(sim); else GameScenes.PrepareLevel(sim, level);
        return StartGameScene(sim);
    }

    /// <summary>Wrecks a real car of the scene with one blow of the player's creature.</summary>
    private static void WreckACar(Simulation sim)
    {
        var car = sim.ObjectsWithTag("Cars").First(o => o.ActiveInHierarchy && o.Get<health>() is not null).Get<health>()!;
        car.TakeDamage(car._currenthealth + 1000, Gm.CurrentPlayer!.Get<xpAnimal>());
        sim.Step(Frame);
    }

    private static AchievementToastView Toasts(Simulation sim) => sim.FindByName("AchievementToasts")!.Get<AchievementToastView>()!;

    /// <summary>The screen boxes of every button shown and of the clock, which a toast must keep clear of.</summary>
    private static List<(string Name, UiBox Box)> KeepClear(Simulation sim)
    {
        var result = new List<(string, UiBox)>();
        var canvases = new List<Canvas>();
        UiReach.GatherCanvases(sim, canvases, topMostFirst: true);
        foreach (var c in canvases)
        {
            if (c.Object.Name == "AchievementToasts") continue;
            c.Layout();
            foreach (var b in c.Object.GetAllInChildren<Button>())
                result.Add((b.Object.Name, AchievementToastView.ScreenBox(b.Object.Get<UiRect>()!)));
            foreach (var p in c.Object.GetAllInChildren<ToastKeepsClear>())
                result.Add((p.Object.Parent!.Name, AchievementToastView.ScreenBox(p.Object.Get<UiRect>()!)));
        }
        if (GameManager.Instance?.TimeBar is { ActiveInHierarchy: true } clock) result.Add(("TimeBar", AchievementToastView.ScreenBox(clock.Get<UiRect>()!)));
        return result;
    }

    private static void AssertClear(Simulation sim, AchievementToastView view)
    {
        Assert.True(view.Card!.ActiveInHierarchy);
        view.Card.GetInParent<Canvas>()!.Layout();
        var card = AchievementToastView.ScreenBox(view.Card.Get<UiRect>()!);
        var clear = KeepClear(sim);
        Assert.NotEmpty(clear);
        Assert.All(clear, k => Assert.False(k.Box.Overlaps(card), $"the toast at {card} covers {k.Name}"));
        Assert.All(view.Card.GetAllInChildren<UiRect>(), r => Assert.False(r.TakesPointer, $"{r.Object.Name} takes the pointer"));
    }

    [Fact]
    public void An_achievement_reached_away_from_a_run_is_noticed_on_the_menu()
    {
        using var d = MenuDriver.Open(onDisk: true);
        var sim = d.Sim;
        sim.Run(1.5f);
        Assert.Equal(0, sim.Settings.GetInt(SavedKeys.Achieved("Creatures")));
        for (int i = 0; i < Roster.Count; i++) sim.Settings.SetInt(SavedKeys.Cars(i), 1); // every creature bought
        sim.Run(AchievementToastView.CheckSeconds + 0.2f);
        Assert.Equal(1, d.OnDisk().GetInt(SavedKeys.Achieved("Creatures")));
        var view = sim.FindComponent<AchievementToastView>()!;
        Assert.Equal("Creatures", view.Showing?.Id);
        AssertClear(sim, view);
    }

    [Fact]
    public void A_wreck_counts_through_the_one_tally_and_earns_its_achievement_once_with_a_toast_clear_of_the_buttons()
    {
        var sim = StartOnDisk(",\"TotalCars\":98", level: 10); // a level of more cars than three
        Assert.True(sim.RunUntil(() => Gm.RunIsLive, 20f)); // past the intro: the play buttons and the clock are up
        var cars = GameManager.CarsDestroyed;
        WreckACar(sim);
        Assert.Equal(cars + 1, GameManager.CarsDestroyed); // the level's counter and the total move together
        Assert.Equal(99, sim.Settings.GetInt(SavedKeys.Total(Objectives.Of(TargetKind.Cars))));
        Assert.Equal(0, OnDisk().GetInt(SavedKeys.Achieved("Cars100")));

        WreckACar(sim);
        Assert.Equal(1, OnDisk().GetInt(SavedKeys.Achieved("Cars100"))); // saved the moment it is earned
        Assert.Equal(100, OnDisk().GetInt(SavedKeys.Total(Objectives.Of(TargetKind.Cars))));
        sim.Step(Frame);
        var view = Toasts(sim);
        Assert.Equal("Cars100", view.Showing!.Id);
        Assert.Equal("FENDER BENDER", view.Title!.Text);
        AssertClear(sim, view);

        // A further wreck earns nothing again: the toast goes after its time and no other follows.
        WreckACar(sim);
        sim.Run(AchievementToastView.ShowSeconds + 0.5f);
        Assert.Null(view.Showing);
        Assert.False(view.Card!.ActiveSelf);
        Assert.Equal(0, AchievementToasts.Of(sim).Waiting);
        Assert.Equal(1, OnDisk().GetInt(SavedKeys.Achieved("Cars100")));
    }

    [Fact]
    public void A_toast_over_the_complete_panel_keeps_clear_of_its_buttons()
    {
        var sim = StartOnDisk(",\"LevelsWon\":5,\"AchievedFirstWin\":1,\"AchievedBare\":1,\"AchievedThreeStars\":1");
        DebugControls.MeetAll(sim);
        Assert.True(sim.RunUntil(() => Ui.LevelCompletePanel!.ActiveSelf, 15f));
        sim.Run(3f); // the video offers are up
        Assert.Null(Toasts(sim).Showing);
        // Earned now, with the panel's buttons and its video offer up (as a creature unlocked by
        // the level's prize would be).
        sim.Settings.SetInt(SavedKeys.Total(Objectives.Of(TargetKind.Cars)), 100);
        Assert.Equal(1, Achievements.Check(sim));
        sim.Step(Frame);
        var view = Toasts(sim);
        Assert.Equal("Cars100", view.Showing!.Id);
        AssertClear(sim, view);
    }

    [Fact]
    public void An_achievement_of_the_win_is_announced_once_it_is_saved_with_the_win()
    {
        var sim = StartOnDisk("");
        DebugControls.MeetAll(sim);
        sim.Run(2f); // on the victory lap: earned, not saved yet, so not announced yet
        Assert.Equal(1, sim.Settings.GetInt(SavedKeys.Achieved("FirstWin")));
        Assert.Equal(0, OnDisk().GetInt(SavedKeys.Achieved("FirstWin")));
        Assert.Null(Toasts(sim).Showing);
        Assert.True(sim.RunUntil(() => Ui.LevelCompletePanel!.ActiveSelf, 15f));
        Assert.Equal(1, OnDisk().GetInt(SavedKeys.Achieved("FirstWin")));
        Assert.Equal(3, OnDisk().GetInt(SavedKeys.Stars(1)));
        Assert.True(sim.RunUntil(() => Toasts(sim).Showing?.Id == "FirstWin", 1f));
        AssertClear(sim, Toasts(sim));

        // The end-of-level video covers it: its time runs once the video is over.
        var network = sim.Services.Get<AdNetwork>()!;
        Assert.True(network.IsShowing);
        Assert.True(sim.RunUntil(() => !network.IsShowing, 10f));
        sim.Run(AchievementToastView.ShowSeconds - 0.3f);
        Assert.Equal("FirstWin", Toasts(sim).Showing?.Id);
        sim.Run(0.6f);
        // Then the win's other achievements, one after another.
        Assert.Equal("ThreeStars", Toasts(sim).Showing?.Id);
        sim.Run(AchievementToastView.ShowSeconds);
        Assert.Equal("Bare", Toasts(sim).Showing?.Id);
        sim.Run(AchievementToastView.ShowSeconds);
        Assert.Null(Toasts(sim).Showing);
    }

    [Fact]
    public void Free_mode_wrecks_count_into_the_totals_but_not_toward_a_level()
    {
        var sim = StartOnDisk("", freeMode: true);
        Assert.True(sim.RunUntil(() => TimeManager.Instance!._timeStart, 10f));
        WreckACar(sim);
        Assert.Equal(0, GameManager.CarsDestroyed);
        Assert.Equal(1, sim.Settings.GetInt(SavedKeys.Total(Objectives.Of(TargetKind.Cars))));
    }

    [Fact]
    public void The_statistics_screen_shows_what_a_won_level_added()
    {
        var sim = StartOnDisk(",\"TotalCars\":40,\"Best\":2500,\"BestPlace\":3,\"FreeMatches\":4,\"PlayedAs2\":5");
        Assert.True(sim.RunUntil(() => Gm.RunIsLive, 20f));
        sim.Run(12f);
        WreckACar(sim);
        DebugControls.MeetAll(sim);
        Assert.True(sim.RunUntil(() => Ui.LevelCompletePanel!.ActiveSelf, 15f));
        var cars = 40 + GameManager.CarsDestroyed;
        var buildings = GameManager.BuildingsDestroyed;
        var stars = RunTally.Instance!.LastWin!.Value.Stars;
        Ui.HomeButton(GameScenes.Menu);
        Assert.True(sim.RunUntil(() => MenuManager.Instance.Exists() && sim.Objects.Any(o => o.Name == "RecordsScreen"), 20f), string.Join("\n", sim.Log.Recent.TakeLast(15)));

        var records = sim.Objects.First(o => o.Name == "RecordsScreen").Get<RecordsMenu>()!;
        records.OpenStatistics();
        Assert.True(records.StatisticsShown);
        var shown = records.TotalRows.Concat(records.RecordRows).ToDictionary(r => r.Label.Text, r => r.Value.Text);
        Assert.Equal(Statistics.Num(cars), shown["CARS WRECKED"]);
        Assert.Equal(Statistics.Num(buildings), shown["BUILDINGS TOPPLED"]);
        Assert.Equal("1", shown["LEVELS WON"]);
        Assert.Equal($"{stars} / {LevelTable.Count * 3}", shown["STARS"]);
        Assert.Equal("2,500", shown["BEST FREE-MODE POINTS"]);
        Assert.Equal("3RD", shown["BEST FREE-MODE PLACE"]);
        // About twelve seconds and more of play, all of it with the first creature.
        Assert.Matches(@"^(1[2-9]|[2-5]\d) S$", shown["TIME PLAYED"]);
        Assert.Equal(Roster.Entries[0].Name.ToUpperInvariant(), shown["CREATURE PLAYED MOST"]);
        Assert.True(OnDisk().GetInt(SavedKeys.TimePlayed) >= 12);

        // The achievements page lists every one, the first win among the earned.
        records.ShowPage(false);
        Assert.Equal(Achievements.All.Length, records.Cards.Length);
        var first = records.Cards.Single(c => c.Achievement.Id == "FirstWin");
        Assert.Equal("DONE", first.Count!.Text);
        Assert.Equal(1f, first.Bar!.FillAmount);
        var cars1000 = records.Cards.Single(c => c.Achievement.Id == "Cars1000");
        Assert.Equal($"{cars}/1,000", cars1000.Count!.Text);
        Assert.Equal(cars / 1000f, cars1000.Bar!.FillAmount, 3);
    }
}
