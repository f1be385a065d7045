/*
 * Runs the real game scene in a simulation and checks what a level asks of the player, what the
 * timer does and how the level table is built. The tests start a level through the shared fixture,
 * which then exposes the running manager, checker, UI and clock as static members, so a level must
 * be started before any of them is read. From there they set state directly or report a
 * destruction through Objectives.Count, step frames, and compare flags, counters and UI text. Many
 * checks depend on exactly how many frames have been stepped, so adding a Step can change what is
 * being proved.
 */
using Cinderwing.Engine;
using Cinderwing.Game.Content;
using static Cinderwing.Game.Tests.GameTestFixture;
using Cinderwing.Game.Content.Data;
using Cinderwing.Game.Content.Scenes;
using Cinderwing.Game.Content.Ui;

namespace Cinderwing.Game.Tests.Level;

public class ObjectivesTests
{
    /// <summary>
    /// A kind whose target is zero counts as met from the start. With only cars and people asked
    /// for, the building, boat and growth flags are already true while the car flag waits for
    /// destructions.
    /// </summary>
    [Fact]
    public void Start_up_hides_unused_rows_writes_targets_and_starts_the_clock()
    {
        var sim = StartLevelWith(c => { c._carsToDestroy = 4; c._pepoleToEat = 2; c.LevelTime = 95f; });
        Assert.True(Ui.CarsTask!.ActiveSelf);
        Assert.True(Ui.PeopleTask!.ActiveSelf);
        Assert.False(Ui.BuildingsTask!.ActiveSelf);
        Assert.False(Ui.BoatTask!.ActiveSelf);
        Assert.False(Checker.CarsDestroyed);
        Assert.True(Checker.BuildingsDestroyed && Checker.BoatDestroyed && Checker.LevelAchived);
        Assert.Equal("4", Ui.CarsToDestroy!.Text);
        Assert.Equal("4", Ui.CarsToDestroy2!.Text);
        Assert.Equal("0", Ui.BoatsToDestroy!.Text); // unused targets are written too
        Assert.True(Clock._timeStart);
        // The range lets the clock lose up to a tenth of a second, because it may already have
        // ticked during start-up.
        Assert.InRange(Clock._totalTime, 94.9f, 95f);
        _ = sim;
    }

    /// <summary>
    /// With no targets set nothing is left to wait for. The test steps no frame itself, so the
    /// frame that ends play must already have run inside the start helper.
    /// </summary>
    [Fact]
    public void A_level_with_no_targets_completes_on_the_first_frame_of_play()
    {
        var sim = StartLevelWith(_ => { });
        Assert.False(Gm.GameStart);
        Assert.False(Clock._timeStart);
        Assert.False(Gm.LevelTasks!.ActiveSelf);
        _ = sim;
    }

    /// <summary>
    /// Meeting the last target and completing the level are separate steps: the count is taken at
    /// once, but completion waits for a frame on which GameStart is true. The number of roars
    /// stands for the number of completions.
    /// </summary>
    [Fact]
    public void A_fully_met_level_waits_while_the_run_is_not_live_and_completes_on_the_first_frame_it_is()
    {
        var sim = StartLevelWith(c => c._carsToDestroy = 1);
        var roars = 0;
        GameManager.DoLastRoar.Subscribe(() => roars++);
        // GameStart has to go down before the count, or the next frame would complete the level
        // and the wait could not be seen.
        Gm.GameStart = false;
        Objectives.Count(sim, TargetKind.Cars);
        sim.Step(10, Frame);
        Assert.Equal(0, roars);
        Gm.GameStart = true;
        sim.Step(Frame);
        Assert.Equal(1, roars);
        Assert.False(Gm.GameStart);
        sim.Step(30, Frame);
        Assert.Equal(1, roars); // starts once
    }

    /// <summary>
    /// The second objective, two buildings, stays open on purpose. It shows that only the car count
    /// turns green, and it keeps the level from being complete, so GameStart is still true at the
    /// end.
    /// </summary>
    [Fact]
    public void The_first_car_meets_a_target_of_one_and_turns_its_count_green()
    {
        var sim = StartLevelWith(c => { c._carsToDestroy = 1; c._buildingsToDestroy = 2; });
        Objectives.Count(sim, TargetKind.Cars);
        Assert.True(Checker.CarsDestroyed);
        Assert.Equal(new Rgba(0, 1, 0, 1), Ui.DestroyedCars!.Color);
        Assert.Equal("1", Ui.DestroyedCars.Text);
        Assert.Equal(1, Ui.CarsTextAnimator!.IsTriggerSet("PopUp") ? 1 : 0);
        Assert.NotEqual(new Rgba(0, 1, 0, 1), Ui.DestroyedBuildings!.Color);
        Assert.True(Gm.GameStart);
    }

    /// <summary>
    /// Raising CurrentLevel does not update the flag by itself; the check is made when a
    /// destruction is counted. Level 4 against a target of 3 shows that passing the target is
    /// enough. The ten cars keep the level open after the single one counted here.
    /// </summary>
    [Fact]
    public void Growth_counts_only_at_the_next_destruction_and_by_at_least_the_target()
    {
        var sim = StartLevelWith(c => { c._levelToAchive = 3; c._carsToDestroy = 10; });
        xpAnimal.CurrentLevel = 4; // grew past the target between two destructions
        sim.Step(5, Frame);
        Assert.False(Checker.LevelAchived);
        Objectives.Count(sim, TargetKind.Cars);
        Assert.True(Checker.LevelAchived);
        Assert.Equal("4", Ui.CurrentLevel!.Text);
    }

    /// <summary>
    /// The counter rises whether or not the level has a boat target; only the pop-up trigger
    /// depends on the target.
    /// </summary>
    [Fact]
    public void A_level_without_the_kind_gets_no_pop_up_but_the_count_still_rises()
    {
        var sim = StartLevelWith(c => c._carsToDestroy = 2);
        Objectives.Count(sim, TargetKind.Boats);
        Assert.Equal(1, GameManager.BoatsDestroyed);
        Assert.Equal(0, Ui.BoatTxtAnim!.IsTriggerSet("PopUp") ? 1 : 0);
    }

    [Fact]
    public void Destructions_outside_level_mode_are_not_counted()
    {
        // The mode is stored before the scene starts, so the scene comes up outside level mode
        // from its first frame.
        var sim = NewSimulation(prefs: p => p.SetInt(SavedKeys.ModeToPlay, 1));
        StartGameScene(sim);
        Objectives.Count(sim, TargetKind.Cars);
        Assert.Equal(0, GameManager.CarsDestroyed);
    }

    /// <summary>
    /// With addValue set, 300 and 500 give 800; without it, 50 replaces 300. A stored value of -1
    /// tells the test to leave the key unwritten, so 20 is added to 0.
    /// </summary>
    [Theory]
    [InlineData(true, 300, 500, 800)]
    [InlineData(false, 300, 50, 50)]  // replaces even a larger stored value
    [InlineData(true, -1, 20, 20)]    // an absent key counts as 0
    public void A_prize_adds_to_or_replaces_its_stored_value(bool add, int stored, int value, int expected)
    {
        var sim = StartLevelWith(c =>
        {
            c._carsToDestroy = 1;
            c.HasReward = true;
            c.prize = new RG_Reward { value = value, addValue = add, prefsValue = SavedKeys.Xp, _sp = UiIcons.Star };
        }, prefs: p => { if (stored >= 0) p.SetInt(SavedKeys.Xp, stored); });
        // The reward is given by a direct call, so neither the car target nor the completion
        // sequence plays a part in the result.
        Checker.GiveLevelReward();
        Assert.Equal(expected, sim.Settings.GetInt(SavedKeys.Xp));
        Assert.True(Ui.rewardPanel!.ActiveSelf);
    }

    /// <summary>
    /// The complete panel is asserted first, since a hidden prize panel proves nothing unless the
    /// ending has got that far within the 12 seconds.
    /// </summary>
    [Fact]
    public void Without_a_prize_the_prize_panel_never_shows()
    {
        var sim = StartLevelWith(c => c._carsToDestroy = 1);
        Objectives.Count(sim, TargetKind.Cars);
        sim.Run(12f);
        Assert.True(Ui.LevelCompletePanel!.ActiveSelf);
        Assert.False(Ui.rewardPanel!.ActiveSelf);
    }

    /// <summary>
    /// The cards come 0.8 s apart, starting at 1 s. The test samples after each frame for 8 s,
    /// noting when each card is first active and when their container first goes away.
    /// </summary>
    [Fact]
    public void Intro_cards_of_three_objectives_come_at_one_one_point_eight_and_two_point_six_seconds_and_hold_the_clock_till_they_go()
    {
        var sim = StartLevelWith(c => { c._carsToDestroy = 3; c._buildingsToDestroy = 1; c._boatsToDestroy = 1; }, briefing: true);
        var shownAt = new Dictionary<string, float>();
        var cards = new[] { Ui.CarStartObj!, Ui.BuilStartObj!, Ui.BoatStartObj! };
        var start = Clock._totalTime;
        // The level's whole time shows while the cards are read.
        var whole = (int)start;
        Assert.Equal((whole / 60).ToString("00"), Clock.mmText!.Text);
        Assert.Equal((whole % 60).ToString("00"), Clock.ssText!.Text);
        var t = 0f;
        float? goneAt = null;
        for (int i = 0; i < 8 * 60; i++)
        {
            sim.Step(Frame);
            t += Frame;
            foreach (var c in cards)
                if (c.ActiveSelf && !shownAt.ContainsKey(c.Name)) shownAt[c.Name] = t;
            if (Gm.StartObjjContainer!.ActiveSelf)
            {
                // While the cards stand over the street the clock and the creature wait.
                Assert.Equal(start, Clock._totalTime);
                Assert.False(Clock._timeStart, $"clock running under the cards at {t:0.00} s");
            }
            else goneAt ??= t;
        }
        Assert.InRange(shownAt[Ui.CarStartObj!.Name], 0.95f, 1.05f);
        Assert.InRange(shownAt[Ui.BuilStartObj!.Name], 1.75f, 1.85f);
        Assert.InRange(shownAt[Ui.BoatStartObj!.Name], 2.55f, 2.65f);
        Assert.False(Ui.BikeStrtObj!.ActiveSelf);
        // The last card is read for 2 s and 0.3 s a card, then the cards go and the clock runs.
        Assert.NotNull(goneAt);
        // The last of three cards comes at 2.6 s, then 2 s and 3 times 0.3 s pass: 2.6 + 2 + 0.9 =
        // 5.5 s.
        Assert.InRange(goneAt!.Value, 5.45f, 5.6f);
        Assert.True(Clock._timeStart);
        // The clock runs only for what is left of the 8 s, about 2.5 s, so any time lost under the
        // cards would fall outside this range.
        Assert.InRange(start - Clock._totalTime, 8f - 5.6f, 8f - 5.4f);
    }

    [Fact]
    public void Every_level_of_the_table_is_well_formed_and_rises_in_demand()
    {
        Assert.Equal(40, LevelTable.Rows.Length);
        for (int i = 0; i < LevelTable.Count; i++)
        {
            var r = LevelTable.Rows[i];
            Assert.Equal(i + 1, r.Number);
            Assert.InRange(r.Time, 90f, 300f);
            Assert.True(r.ObjectiveCount >= 1);
            // Prizes fall on levels 5, 10, 15 and so on up to 40, and a row between them must have
            // none.
            Assert.Equal(r.Number % 5 == 0, r.HasReward);
            if (i > 0)
            {
                var p = LevelTable.Rows[i - 1];
                // Neighbours may be equal: time and objective count must not fall from one level
                // to the next, but they need not rise.
                Assert.True(r.Time >= p.Time);
                Assert.True(r.ObjectiveCount >= p.ObjectiveCount);
            }
        }
        // Each kind appears from some level on and stays, but for the cheap kinds resting in turn
        // once all eight are in play: the last levels ask as many as the intro shows, of every kind between them.
        Assert.Equal(LevelTable.MaxTargets, LevelTable.Rows[^1].ObjectiveCount);
        var lastTwo = LevelTable.Rows[^2..];
        Assert.True(lastTwo.Any(r => r.People > 0) && lastTwo.Any(r => r.Bikes > 0));
        Assert.Equal(1, LevelTable.Rows[0].ObjectiveCount);
        // Every growth target can be reached with the scene's thresholds (N thresholds allow level N + 1).
        Assert.True(LevelTable.Rows.Max(r => r.GrowthLevel) <= GameScene.GrowthThresholds.Length + 1);
        // Pairs each threshold with the one after it, so two equal thresholds fail as well as a
        // falling one.
        Assert.True(GameScene.GrowthThresholds.Zip(GameScene.GrowthThresholds.Skip(1)).All(p => p.Second > p.First));
        // Prizes pay into keys the game reads.
        var known = new[] { SavedKeys.Coins, SavedKeys.Crystals, SavedKeys.RageAbility, SavedKeys.BeamAbility };
        // A key outside the known list must be "Cars" followed by a roster index, for example
        // Cars3 with index 3, which has to be below Roster.Count.
        foreach (var r in LevelTable.Rows.Where(r => r.HasReward))
            Assert.True(known.Contains(r.Prize!.Key) || (r.Prize.Key.StartsWith("Cars") && int.Parse(r.Prize.Key[4..]) < Roster.Count), r.Prize.Key);
    }
}

public class TimerTests
{
    /// <summary>
    /// Fractions are dropped, not rounded: 125.7 becomes 125 whole seconds, shown as 02 and 05.
    /// Minutes do not roll over into hours, so 6000 s shows 100, and a time below zero shows 00 and
    /// 00.
    /// </summary>
    [Theory]
    [InlineData(9.99f, "00", "09")]
    [InlineData(59.5f, "00", "59")]
    [InlineData(60f, "01", "00")]
    [InlineData(125.7f, "02", "05")]
    [InlineData(600f, "10", "00")]
    [InlineData(3599f, "59", "59")]
    [InlineData(6000f, "100", "00")]
    [InlineData(-0.01f, "00", "00")]
    [InlineData(-5.5f, "00", "00")]
    public void The_display_shows_whole_minutes_and_seconds(float seconds, string mm, string ss)
    {
        StartLevel(1);
        Clock._totalTime = seconds;
        // Called directly, without stepping a frame, so the text comes from the exact value set
        // above and not from one already ticked down.
        Clock.UpdateTime();
        Assert.Equal(mm, Clock.mmText!.Text);
        Assert.Equal(ss, Clock.ssText!.Text);
    }

    [Fact]
    public void The_clock_ticks_in_game_time_and_stands_still_at_game_speed_zero()
    {
        var sim = StartLevel(1);
        Clock._totalTime = 50f;
        sim.Run(1f);
        Assert.InRange(Clock._totalTime, 48.98f, 49.02f);
        Assert.Equal(Clock._totalTime, Clock.RemainingTime);
        Assert.Equal("00", Clock.mmText!.Text);
        Assert.Equal("49", Clock.ssText!.Text);
        // At time scale zero three more seconds of frames must leave the clock inside the same
        // narrow range.
        sim.Time.TimeScale = 0f;
        sim.Run(3f);
        Assert.InRange(Clock._totalTime, 48.98f, 49.02f);
    }

    [Fact]
    public void Time_out_fires_once_on_the_frame_the_clock_reaches_zero_and_keeps_the_last_display()
    {
        var sim = StartLevel(1);
        var panelOpened = 0;
        // Between one and two frames of a sixtieth of a second: about 0.013 s is left after the
        // first step and the second takes it just below zero.
        Clock._totalTime = 0.03f;
        sim.Step(Frame);
        Assert.True(Clock._totalTime > 0);
        Assert.False(Ui.ExtraTimeBtn!.ActiveSelf);
        sim.Step(Frame);
        Assert.True(Clock._totalTime <= 0);
        Assert.False(Clock._timeStart);
        Assert.True(Ui.ExtraTimeBtn.ActiveSelf);
        Assert.Equal("00", Clock.ssText!.Text);
        for (int i = 0; i < 120; i++)
        {
            // Closing the panel and restoring the time scale after each frame keeps play moving,
            // so a second opening during these 120 frames would be counted too.
            var wasOpen = Ui.ExtraLifePanel!.ActiveSelf;
            sim.Step(Frame);
            if (!wasOpen && Ui.ExtraLifePanel.ActiveSelf) panelOpened++;
            Ui.ExtraLifePanel.SetActive(false);
            sim.Time.TimeScale = 1f;
        }
        Assert.Equal(1, panelOpened);
    }

    /// <summary>
    /// The time-out belongs to the clock's tick, not to the value itself: a clock set to zero under
    /// pause does nothing for 30 frames, then fires on the first frame after resuming.
    /// </summary>
    [Fact]
    public void Pause_holds_a_clock_at_zero_and_resume_opens_the_time_out_on_the_next_tick()
    {
        var sim = StartLevel(1);
        sim.Step(Frame);
        Ui.PauseButton();
        Assert.Equal(0f, sim.Time.TimeScale);
        Assert.True(Ui.PausePanel!.ActiveSelf);
        Clock._totalTime = 0f;
        sim.Step(30, Frame);
        Assert.False(Ui.ExtraTimeBtn!.ActiveSelf);

        Ui.ResumeButton();
        Assert.False(Ui.PausePanel.ActiveSelf);
        Assert.Equal(1f, sim.Time.TimeScale);
        sim.Step(Frame);
        Assert.True(Ui.ExtraTimeBtn.ActiveSelf);
        Assert.False(Clock._timeStart);
    }

    [Fact]
    public void The_count_in_shows_three_two_one_go_and_then_starts_the_clock()
    {
        var sim = StartLevel(1);
        // The clock is stopped by hand first, so that its later start can only come from the
        // count-in.
        Clock._timeStart = false;
        Clock._totalTime = 60f;
        Clock.startTime();
        var label = Clock._startTimerText!;
        var words = new List<string>();
        var t = 0f;
        float started = -1;
        for (int i = 0; i < 6 * 60; i++)
        {
            // A word is added only when it differs from the last one, so a label that stays up for
            // many frames is listed once and the order is kept.
            if (label.Object.ActiveSelf && (words.Count == 0 || words[^1] != label.Text)) words.Add(label.Text);
            if (Clock._timeStart && started < 0) started = t;
            sim.Step(Frame);
            t += Frame;
        }
        Assert.Equal(new[] { "3", "2", "1", "GO" }, words);
        // Four words of about a second each put the start near 4 s. If the clock never starts, the
        // value stays at -1 and fails here.
        Assert.InRange(started, 3.99f, 4.1f);
        Assert.False(label.Object.ActiveSelf);
    }
}
