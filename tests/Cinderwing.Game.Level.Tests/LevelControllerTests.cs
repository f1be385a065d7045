/*
 * Runs whole levels in a simulation and checks the run from scene start through intro, meteors,
 * death or time-out, to a win or loss. A test sets saved preferences and static selections first,
 * starts the scene, triggers an event through DebugControls, the clock or a manager call, and then
 * advances time to just before or just after a deadline. Several inputs, such as the selected
 * level, the growth level and the destroyed counters, are static, so they are set after the
 * simulation is made and before the scene starts. Gm, Ui and Clock then give access to the running
 * game.
 */
using Cinderwing.Engine;
using Cinderwing.Game.Content;
using static Cinderwing.Game.Tests.GameTestFixture;
using Cinderwing.Game.Content.Scenes;
using Cinderwing.Game.Content.Data;

namespace Cinderwing.Game.Tests.Level;

/// <summary>
/// Waits carry a small margin over the delay they test: 1.05 s for a one-second delay, 8.1 s for
/// the complete panel. When a delay in the game changes, the waits that lead up to it must change
/// too, or a check will read the state from the wrong side of the deadline.
/// </summary>
public class LevelControllerTests
{
    /// <summary>
    /// Finds a level by its one-based name rather than by its index in Gm.Levels, and also finds
    /// levels that are switched off. A missing name fails the test with a null reference.
    /// </summary>
    private static SceneObject LevelRoot(Simulation sim, int n) => sim.FindByName("Levels")!.FindChild($"Level{n}")!;

    [Fact]
    public void Absent_mode_starts_the_selected_level_with_the_creature_placed_and_cameras_bound()
    {
        // The key is removed, not set to 0, to show that a missing mode starts the selected level.
        var sim = NewSimulation(prefs: p => p.DeleteKey(SavedKeys.ModeToPlay));
        LevelSelManager.levelNumber = 3;
        PlayerSelManager.selectedPlayer = 2;
        StartGameScene(sim);

        Assert.True(Gm.GameStart);
        Assert.True(Gm._canmove);
        Assert.True(LevelRoot(sim, 3).ActiveSelf);
        Assert.False(LevelRoot(sim, 1).ActiveSelf);
        // selectedPlayer is a zero-based index into _Player.
        Assert.Same(Gm._Player[2], Gm.CurrentPlayer);
        Assert.True(Gm.CurrentPlayer!.ActiveSelf);
        Assert.False(Gm._Player[0].ActiveSelf);
        var pos = Gm.CurrentPlayer.Transform.Position;
        // The creature may stand on any of the spawn points; the test does not fix which.
        Assert.Contains(Gm._playerSapwns, s => s.Transform.Position == pos);
        Assert.Equal(Gm.CurrentPlayer.Transform, Gm.MiniMapCam!.Transform.Parent);
        Assert.Equal(new System.Numerics.Vector3(0, 30, 0), Gm.MiniMapCam.Transform.LocalPosition);
        Assert.Same(Gm.CurrentPlayer.Transform, Gm.vcam!.Follow);
        Assert.Same(Gm.CurrentPlayer.Transform, Gm.vcam.LookAt);
        Assert.False(Gm.FreeModeManager!.ActiveSelf);
        // The level's clock runs from its checker's start, with the level table's time.
        Assert.True(Clock._timeStart);
        // The clock may already have run for a few frames during the start, hence the tenth of a
        // second of slack below the table's time.
        Assert.InRange(Clock._totalTime, LevelTable.Get(3).Time - 0.1f, LevelTable.Get(3).Time);
    }

    [Fact]
    public void Free_mode_shows_the_match_root_and_lets_the_player_steer_after_one_second()
    {
        var sim = NewSimulation(prefs: p => p.SetInt(SavedKeys.ModeToPlay, 1));
        LevelSelManager.levelNumber = 1;
        StartGameScene(sim);

        Assert.True(Gm.FreeModeManager!.ActiveSelf);
        Assert.All(Gm.Levels, l => Assert.False(l.ActiveSelf));
        Assert.Equal(Gm.FreeModeSpawnPoint!.Transform.Position, Gm.CurrentPlayer!.Transform.Position);
        // GameStart and _canmove are separate flags: the match is live at once, but steering waits
        // for the one-second handover.
        Assert.False(Gm._canmove);
        Assert.True(Gm.GameStart); // the match is live and waits for the creature to be handed over
        sim.Run(1.05f);
        Assert.True(Gm._canmove);
        Assert.True(Gm.AbilityButtons!.ActiveSelf);
        Assert.True(sim.Log.Contains("FreeModeStarted"));
    }

    [Fact]
    public void Unknown_mode_starts_neither_run_yet_resets_the_counters_and_applies_the_city_mode()
    {
        // Mode 5 is neither the level mode nor free mode (1). City mode 1 is set as well, to show
        // that the lights are still chosen when no run starts.
        var sim = NewSimulation(prefs: p => { p.SetInt(SavedKeys.ModeToPlay, 5); p.SetInt(SavedKeys.CityMode, 1); });
        LevelSelManager.levelNumber = 1;
        // The counters are static and can outlast a scene, so they start above zero here to make
        // the reset visible.
        GameManager.CarsDestroyed = 4;
        GameManager.BoatsDestroyed = 2;
        StartGameScene(sim);
        // Two seconds pass the point at which free mode would hand over steering, so a late start
        // would show.
        sim.Run(2f);

        Assert.False(Gm.GameStart);
        Assert.False(Gm._canmove);
        Assert.All(Gm.Levels, l => Assert.False(l.ActiveSelf));
        Assert.False(Gm.FreeModeManager!.ActiveSelf);
        Assert.Equal(0, GameManager.CarsDestroyed);
        Assert.Equal(0, GameManager.BoatsDestroyed);
        Assert.True(Gm.NightDirectLight!.Object.ActiveSelf);
        Assert.False(Gm.DirectionLightDay!.Object.ActiveSelf);
    }

    [Theory]
    [InlineData(0, true, "DaySky")]
    [InlineData(1, false, "NightSky")]
    [InlineData(2, true, "DaySky")] // left as the scene was built
    [InlineData(-1, true, "DaySky")]
    public void City_mode_picks_the_lights_and_the_sky(int cityMode, bool dayLight, string sky)
    {
        var sim = NewSimulation(prefs: p => p.SetInt(SavedKeys.CityMode, cityMode));
        GameScenes.PrepareLevel(sim, 1);
        StartGameScene(sim);

        Assert.Equal(dayLight, Gm.DirectionLightDay!.Object.ActiveSelf);
        // The two lights are opposites: in each case one is on and the other off.
        Assert.Equal(!dayLight, Gm.NightDirectLight!.Object.ActiveSelf);
        Assert.Equal(sky, RenderSettings.Of(sim).Sky.Name);
    }

    [Fact]
    public void Intro_switches_cameras_bars_and_play_furniture_on_its_timetable()
    {
        var sim = StartLevel(1, briefing: true);
        Assert.True(Gm.SideLookCam!.Object.ActiveSelf);
        Assert.True(Gm.BlackBars!.ActiveSelf);
        Assert.True(Gm.StartObjjContainer!.ActiveSelf);
        Assert.False(Gm.LevelTasks!.ActiveSelf);

        // The side view ends at about two seconds, while the bars and cards stay up.
        sim.Run(2.05f);
        Assert.False(Gm.SideLookCam.Object.ActiveSelf);
        Assert.True(Gm.BlackBars.ActiveSelf);
        Assert.True(Gm.StartObjjContainer.ActiveSelf);

        // Level 1's one card came at 1 s and is read for 2.3 s: the cards go, the clock starts, and
        // in the same frame the bars give way to the targets, the buttons and the map.
        sim.Run(1.3f);
        Assert.False(Gm.StartObjjContainer.ActiveSelf);
        Assert.True(Clock._timeStart);
        Assert.False(Gm.BlackBars.ActiveSelf);
        Assert.True(Gm.AbilityButtons!.ActiveSelf);
        Assert.True(Gm.LevelTasks.ActiveSelf);
        Assert.True(Gm.MiniMap!.ActiveSelf);

        // 2.05 + 1.3 + 2.7 s is just past 6 s, and the 10 s below lead just past 16 s. At neither
        // point may a later step of the intro bring back what the end of the briefing put away.
        sim.Run(2.7f);
        Assert.False(Gm.BlackBars.ActiveSelf);
        Assert.True(Gm.AbilityButtons.ActiveSelf);

        sim.Run(10f);
        Assert.False(Gm.StartObjjContainer.ActiveSelf);
    }

    /// <summary>
    /// A negative dismissAt means the briefing is left to run to its end.
    /// </summary>
    [Theory]
    [InlineData(1, -1f)]   // one card, read to the end
    [InlineData(30, -1f)]  // the longest briefing
    [InlineData(12, 0.5f)] // sent away early, inside the side view
    public void The_clock_never_runs_while_the_targets_buttons_or_map_are_hidden(int level, float dismissAt)
    {
        var sim = StartLevel(level, briefing: true);
        var started = false;
        for (var t = 0f; t < 14f; t += Frame)
        {
            // Tried on each frame from dismissAt on, but BriefingUp stops a second dismissal once
            // the cards are gone.
            if (dismissAt >= 0 && t >= dismissAt && Ui.BriefingUp) EndBriefing();
            sim.Step(Frame);
            // The rule binds just the frames on which the clock runs; before that the furniture
            // may be hidden.
            if (!Clock._timeStart) continue;
            started = true;
            Assert.False(Gm.BlackBars!.ActiveSelf, $"bars up at {t:0.00} s with the clock running");
            Assert.False(Gm.SideLookCam!.Object.ActiveSelf, $"side view at {t:0.00} s with the clock running");
            Assert.True(Gm.AbilityButtons!.ActiveSelf && Gm.LevelTasks!.ActiveSelf && Gm.MiniMap!.ActiveSelf,
                $"play furniture hidden at {t:0.00} s with the clock running");
        }
        // Without this the test would pass if the clock had not started within the 14 seconds.
        Assert.True(started);
    }

    // ------------------------------------------------------------- meteors

    private static List<SceneObject> WithMeteorPool(Simulation sim)
    {
        _ = sim;
        var spawned = new List<SceneObject>();
        // The pool exists once the scene has started, so call this after StartGameScene and before
        // the first meteor is due. Each pooled copy gets a spy that writes to one shared list. The
        // list comes back empty and fills as meteors are handed out; a copy that is used twice is
        // listed twice, so the count is of falls, not of distinct meteors.
        foreach (var copy in R_ObjectPooler.instance!.poolDictionary["Meteor"]) copy.Add(new MeteorSpy(spawned));
        return spawned;
    }

    /// <summary>Records each hand-out of a pooled meteor.</summary>
    private sealed class MeteorSpy : Component, IPooledObject
    {
        private readonly List<SceneObject> _log;
        public MeteorSpy() : this(new List<SceneObject>()) { }
        public MeteorSpy(List<SceneObject> log) { _log = log; }
        public void OnObjectSpawn() => _log.Add(Object);
    }

    /// <summary>
    /// The delay is 10 seconds less the growth level, so level 1 waits 9 s: nothing at 8.9 s, one
    /// meteor at 9.1 s.
    /// </summary>
    [Theory]
    [InlineData(1, 9f)] // the selected creature starts at growth level 1 and publishes it before the first schedule
    public void A_meteor_falls_after_the_base_delay_less_the_growth_level(int growth, float delay)
    {
        var sim = NewSimulation();
        xpAnimal.CurrentLevel = growth; // the first meteor is scheduled on the first frame
        GameScenes.PrepareLevel(sim, 1);
        StartGameScene(sim);
        var meteors = WithMeteorPool(sim);
        sim.Run(delay - 0.1f);
        Assert.Empty(meteors);
        sim.Run(0.2f);
        var m = Assert.Single(meteors);
        Assert.True(Gm.IsMeteorFalling);
        var offset = m.Transform.Position - Gm.CurrentPlayer!.Transform.Position;
        // The meteor lands up to 14 units from the creature along positive X and Z.
        Assert.InRange(offset.X, 0, 14);
        Assert.InRange(offset.Z, 0, 14);
        Assert.Null(m.Parent);
        // Only one meteor at a time: nothing more until this one reports it has finished.
        sim.Run(delay + 1f);
        Assert.Single(meteors);
        // The test clears the flag in place of a meteor that has finished, which allows the next
        // one to be scheduled with a full delay.
        Gm.IsMeteorFalling = false;
        sim.Run(delay + 0.2f);
        Assert.Equal(2, meteors.Count);
    }

    [Fact]
    public void At_growth_ten_or_more_the_next_meteor_comes_the_frame_after_the_last_finished()
    {
        var sim = StartLevel(1);
        var meteors = WithMeteorPool(sim);
        // 10 - 12 is below zero, so no wait is left: the first step below schedules the meteor and
        // the second drops it.
        xpAnimal.CurrentLevel = 12;
        Gm.IsMeteorFalling = false; // the pending one ends; the next is scheduled at this frame's end
        sim.Step(Frame);
        sim.Step(Frame);
        Assert.NotEmpty(meteors);
    }

    [Fact]
    public void A_meteor_whose_wait_ends_while_the_run_is_not_live_does_not_fall_and_the_schedule_goes_on_once_it_is()
    {
        var sim = StartLevel(1);
        var meteors = WithMeteorPool(sim);
        // Five of the nine seconds pass while the run is live. The wait then ends at 9 s, inside
        // the six seconds in which it is not, and its meteor is dropped rather than postponed.
        sim.Run(5f);
        Gm.GameStart = false;
        sim.Run(6f);
        Assert.Empty(meteors);
        Assert.False(Gm.IsMeteorFalling, "the wait that ended frees the schedule");
        Gm.GameStart = true;
        // A full new wait of 9 s begins when the run is live again: nothing after 8.9 s, one
        // meteor by 9.2 s.
        sim.Run(8.9f);
        Assert.Empty(meteors);
        sim.Run(0.3f);
        Assert.Single(meteors);
    }

    [Fact]
    public void No_meteor_is_scheduled_when_meteors_are_off()
    {
        var sim = StartLevel(1);
        Gm.UseMeteor = false;
        // Scheduling a meteor sets this flag. It is cleared after UseMeteor is switched off, so
        // finding it still false a frame later shows that nothing was scheduled.
        Gm.IsMeteorFalling = false;
        sim.Step(Frame);
        Assert.False(Gm.IsMeteorFalling);
    }

    // ------------------------------------------------------------- second chance

    [Fact]
    public void Death_offers_an_extra_life_and_the_video_resumes_the_run_where_it_stopped()
    {
        var sim = StartLevel(2);
        sim.Run(3f);
        var left = Clock._totalTime;
        DebugControls.KillPlayer();
        var anim = Gm.CurrentPlayer!.Get<AnimationController>()!;

        // These checks come before any further step, so the death must stop the run within the
        // kill call itself. Just the panel waits, for about one second.
        Assert.False(Gm.GameStart);
        Assert.False(Gm._canmove);
        Assert.False(Clock._timeStart);
        Assert.True(anim.GetBool("Death"));
        Assert.False(Gm.CurrentPlayer.Get<RotateManager>()!.Enabled);
        // Both offers share one panel; a death shows the life button and a time-out shows the time
        // button.
        Assert.True(Ui.ExtraLifeBtn!.ActiveSelf);
        Assert.False(Ui.ExtraTimeBtn!.ActiveSelf);
        Assert.False(Ui.ExtraLifePanel!.ActiveSelf);

        sim.Run(1.05f);
        Assert.True(Ui.ExtraLifePanel.ActiveSelf);
        Assert.Equal(0f, sim.Time.TimeScale);
        sim.Run(5f); // the world stands still while the panel is open
        // Exact equality is meant: with the time scale at 0 not even one frame may come off the
        // clock.
        Assert.Equal(left, Clock._totalTime);

        Gm.GiveLifeToPlayer();
        Assert.True(Gm.GameStart && Gm._canmove && Clock._timeStart);
        Assert.False(anim.GetBool("Death"));
        Assert.True(Gm.CurrentPlayer.Get<RotateManager>()!.Enabled);
        Assert.Equal(1f, sim.Time.TimeScale);
        Assert.False(Ui.ExtraLifePanel.ActiveSelf);
        sim.Step(Frame);
        // The clock goes on from where it stopped, less the single frame just stepped.
        Assert.InRange(Clock._totalTime, left - 0.02f, left);
    }

    [Fact]
    public void Time_out_offers_extra_time_and_the_video_gives_exactly_120_seconds()
    {
        var sim = StartLevel(1);
        // Less than one frame is left, so the next step runs the clock out.
        Clock._totalTime = 0.01f;
        sim.Step(Frame);
        var anim = Gm.CurrentPlayer!.Get<AnimationController>()!;

        Assert.True(Gm.GameStart); // a time-out leaves the run live
        Assert.False(Clock._timeStart);
        Assert.False(anim.GetBool("Walking"));
        Assert.True(Ui.ExtraTimeBtn!.ActiveSelf);
        Assert.False(Ui.ExtraLifeBtn!.ActiveSelf);
        sim.Run(1.05f);
        Assert.True(Ui.ExtraLifePanel!.ActiveSelf);

        Gm.GiveExtraTime();
        // The time is set to 120 s, not added to what was left.
        Assert.Equal(120f, Clock._totalTime);
        Assert.True(Gm.GameStart && Clock._timeStart && Gm._canmove);
        Assert.False(Ui.ExtraLifePanel.ActiveSelf);
        Assert.Equal(1f, sim.Time.TimeScale);
    }

    [Fact]
    public void Refusing_after_death_loses_the_level_with_one_offer_and_the_consolation_reward()
    {
        var sim = StartLevel(2);
        var losses = 0;
        // Subscribed before the death so that the count shows the loss is raised by the refusal,
        // and, at the end, that opening the panel does not raise it again.
        GameManager.DoLoose.Subscribe(() => losses++);
        var coins = CurrencyManager.instance!.GetCoins();
        DebugControls.KillPlayer();
        sim.Run(1.05f);
        Gm.NoThanksReviveBtn();

        Assert.Equal(1f, sim.Time.TimeScale);
        Assert.False(Ui.ExtraLifePanel!.ActiveSelf);
        Assert.False(Gm.pauseBtn!.ActiveSelf);
        Assert.False(Gm.TimeBar!.ActiveSelf);
        Assert.Equal(1, losses);
        // The orbit camera and the camera brain both sit on the main camera, so one is switched
        // off when the other takes over.
        Assert.True(Gm.MainCamera!.Get<OrbitCamera>()!.Enabled);
        Assert.False(Gm.MainCamera.Get<CameraBrain>()!.Enabled);
        Assert.False(Ui.LevelFailedPanel!.ActiveSelf);

        sim.Run(4.05f);
        Assert.True(Ui.LevelFailedPanel.ActiveSelf);
        Assert.Single(Gm.RewardXBtns, b => b!.ActiveSelf);
        Assert.Equal(coins + 50, CurrencyManager.instance.GetCoins());
        Assert.Equal(50, sim.Settings.GetInt(SavedKeys.Xp));
        Assert.Equal("50", Ui.LevelFailRewardTxt!.Text);
        Assert.Equal(1, Gm.LooseSound!.PlayCount);
        Assert.Equal(1, losses);
    }

    /// <summary>
    /// The time left decides the ending: 5 s counts as a death, while 1 s or less counts as a
    /// time-out, with 1 itself on the time-out side.
    /// </summary>
    [Theory]
    [InlineData(5f, true)]
    [InlineData(1f, false)]
    [InlineData(0.5f, false)]
    public void Free_mode_refusal_ends_by_death_or_by_time_out_on_the_time_left(float left, bool killed)
    {
        var sim = NewSimulation(prefs: p => p.SetInt(SavedKeys.ModeToPlay, 1));
        StartGameScene(sim);
        var match = Manager.Instance!;
        Clock._totalTime = left;
        Gm.NoThanksReviveBtn();
        sim.Run(3.1f);
        Assert.Equal(killed, match._YouDiedBox!.ActiveSelf);
        Assert.Equal(!killed, match._timeUpBox!.ActiveSelf);
        Assert.False(Ui.LevelFailedPanel!.ActiveSelf);
    }

    // ------------------------------------------------------------- winning

    [Theory]
    [InlineData(5, 5, 6)]
    [InlineData(3, 5, 5)]
    [InlineData(1, 0, 2)] // a damaged 0 reads as 1: winning level 1 opens level 2
    public void Winning_raises_lvlunlock_only_on_the_highest_unlocked_level(int level, int unlocked, int expected)
    {
        var sim = StartLevel(level, prefs: p => p.SetInt(SavedKeys.lvlunlock, unlocked));
        DebugControls.MeetAll(sim);
        sim.Run(8.1f);
        Assert.Equal(expected, sim.Settings.GetInt(SavedKeys.lvlunlock));
        // The event is logged just when the number rises. Math.Max mirrors how a stored 0 is read:
        // 2 > 1 logs it, while 5 > 5 does not.
        Assert.Equal(expected > Math.Max(1, unlocked), sim.Log.Contains("LevelIncreased"));
    }

    [Fact]
    public void A_won_level_roars_once_orbits_and_opens_the_complete_panel_with_one_offer_after_eight_seconds()
    {
        var sim = StartLevel(4);
        var roars = 0;
        GameManager.DoLastRoar.Subscribe(() => roars++);
        // Both boosts are switched on by hand so that the win has something to clear.
        PowerupManager._dmgBoost = PowerupManager._speedBoost = true;
        DebugControls.MeetAll(sim);
        // The objectives are met above, but the win itself is noticed on the next frame.
        sim.Step(Frame);

        Assert.False(Gm.GameStart);
        Assert.Equal(1, roars);
        Assert.False(Clock._timeStart);
        Assert.False(Gm.LevelTasks!.ActiveSelf);
        Assert.False(Gm.AbilityButtons!.ActiveSelf);
        Assert.False(PowerupManager._dmgBoost || PowerupManager._speedBoost);
        Assert.True(Gm.MainCamera!.Get<Camera>()!.Bloom);
        Assert.True(Gm.MainCamera.Get<OrbitCamera>()!.Enabled);
        Assert.Equal(1, Gm.LevelCompSound!.PlayCount);
        Assert.All(Gm.RewardXBtns, b => Assert.False(b!.ActiveSelf));

        // The panel must still be closed after 7.8 s and open 0.3 s later, which brackets the
        // eight-second delay.
        sim.Run(7.8f);
        Assert.False(Ui.LevelCompletePanel!.ActiveSelf);
        sim.Run(0.3f);
        Assert.True(Ui.LevelCompletePanel.ActiveSelf);
        Assert.Equal("LEVEL 4 COMPLETE", Ui.LevelCompletePanel.FindDeep("Title")!.Get<Label>()!.Text);
        Assert.Single(Gm.RewardXBtns, b => b!.ActiveSelf);
        Assert.False(Gm.MainCamera.Get<Camera>()!.Bloom);
        Assert.Equal(1, Gm.PurchaseSuccess!.PlayCount);
        Assert.Equal(1, roars);
        Assert.InRange(sim.Settings.GetInt(SavedKeys.Xp), 50, 199);
    }

    [Fact]
    public void The_orbit_circles_the_creature_at_its_speed()
    {
        var sim = StartLevel(1);
        DebugControls.MeetAll(sim);
        // This step starts the orbit, so both positions measured below belong to it and not to the
        // camera's play position.
        sim.Step(Frame);
        var cam = Gm.MainCamera!.Transform;
        var centre = Gm.CurrentPlayer!.Transform.Position;
        var before = cam.Position - centre;
        sim.Step(1f / 30f);
        var after = cam.Position - centre;
        // Height is left out so that the angle is the turn around the creature alone; the length
        // check below shows that the distance is kept.
        var degrees = MathUtil.Angle(new(before.X, 0, before.Z), new(after.X, 0, after.Z));
        Assert.InRange(degrees, 0.9f, 1.1f); // 30 degrees a second for 1/30 s
        Assert.Equal(before.Length(), after.Length(), 3);
    }

    [Fact]
    public void The_prize_of_a_fifth_level_is_paid_one_second_after_the_panel()
    {
        var row = LevelTable.Get(5);
        var sim = StartLevel(5);
        var before = sim.Settings.GetInt(row.Prize!.Key);
        DebugControls.MeetAll(sim);
        // The panel opens at about 8 s and the prize a second later, so 8.2 s falls between the
        // two and the next second passes the second one.
        sim.Run(8.2f);
        Assert.False(Ui.rewardPanel!.ActiveSelf);
        sim.Run(1f);
        Assert.True(Ui.rewardPanel.ActiveSelf);
        Assert.Same(Checker.prize!._sp, Ui.rewardPanelsprite!.Sprite);
    }

    /// <summary>
    /// A prize is due when the level won is the furthest one unlocked. Winning level 40 raises the
    /// stored number to 41, past the last level, which is how a replay of it is told from its first
    /// win.
    /// </summary>
    [Theory]
    [InlineData(25, 25, true)]   // the furthest level open: its first win pays the prize
    [InlineData(25, 30, false)]  // a level won before: replaying it pays the win reward, not the prize again
    [InlineData(40, 40, true)]
    [InlineData(40, 41, false)]  // the last level, won once already
    public void A_prize_level_pays_its_prize_on_its_first_win_only(int level, int unlocked, bool paid)
    {
        var row = LevelTable.Get(level);
        // The sum below needs a prize paid in coins; a table row with another prize key would make
        // it meaningless.
        Assert.Equal(SavedKeys.Coins, row.Prize!.Key);
        var sim = StartLevel(level, prefs: p =>
        {
            // With the first-start mark set and the coins at 0, the final balance is exactly what
            // this win earned.
            p.SetInt(SavedKeys.lvlunlock, unlocked);
            p.SetInt(SavedKeys.firstTimeUpdate, 1);
            p.SetInt(SavedKeys.Coins, 0);
        });
        DebugControls.MeetAll(sim);
        sim.Run(9.3f);
        Assert.True(Ui.LevelCompletePanel!.ActiveSelf);
        Assert.Equal(paid, Ui.rewardPanel!.ActiveSelf); // no prize panel for a prize not paid
        var coins = sim.Settings.GetInt(SavedKeys.Coins);
        Assert.Equal(Ui.TotalReward + (paid ? row.Prize.Value : 0), coins);

        // Played again on the same progress, a first win's prize is not paid a second time.
        if (!paid) return;
        // Carries progress and coins into a new simulation. The first win has raised the unlocked
        // number, 25 to 26 for example, so the level is no longer the furthest one.
        var again = StartLevel(level, prefs: p => { foreach (var k in new[] { SavedKeys.lvlunlock, SavedKeys.firstTimeUpdate, SavedKeys.Coins }) p.SetInt(k, sim.Settings.GetInt(k)); });
        DebugControls.MeetAll(again);
        again.Run(9.3f);
        Assert.False(Ui.rewardPanel!.ActiveSelf);
        // Ui now belongs to the second run, so TotalReward is that run's own roll, added to the
        // coins carried over.
        Assert.Equal(coins + Ui.TotalReward, again.Settings.GetInt(SavedKeys.Coins));
    }

    [Fact]
    public void Ability_lock_switches_rage_beam_and_jump_together()
    {
        StartLevel(1);
        Gm.AbilityBtnOFf();
        // The negated "or" holds when none of the three can be pressed, so one button left on
        // fails it.
        Assert.False(Gm.RageBtn!.Interactable || Gm.BeamBtn!.Interactable || Gm.JumpBtn!.Interactable);
        Gm.AbilityBtnOn();
        Assert.True(Gm.RageBtn.Interactable && Gm.BeamBtn!.Interactable && Gm.JumpBtn!.Interactable);
    }

    [Fact]
    public void The_cross_promotion_button_clicks_and_opens_the_configured_store_page()
    {
        var sim = StartLevel(1);
        var opener = new RecordingLinkOpener();
        // Replaces the link service before the press, so the address lands in Opened, where the
        // test can compare it.
        sim.Services.Set<ILinkOpener>(opener);
        Ui.PauseButton();
        Assert.True(Ui.PausePanel!.FindDeep("MoreGames")!.Get<Button>()!.Press());
        Assert.Equal(new[] { GameConfig.OtherGameUrl }, opener.Opened);
        // One click for Pause and one for the store button.
        Assert.Equal(2, Gm.ButtonClick!.PlayCount);
    }

    [Fact]
    public void Meeting_the_last_objective_on_the_frame_the_clock_runs_out_wins_without_freezing_the_game()
    {
        var sim = StartLevelWith(c => c._carsToDestroy = 1);
        // Less than a frame is left and the one car is counted before any step, so the time-out
        // and the win fall due together.
        Clock._totalTime = 0.001f;
        Objectives.Count(sim, TargetKind.Cars);
        sim.Step(Frame); // time-out and win check on the same frame
        // Long enough for the second-chance panel to have opened and stopped time, had the
        // time-out gone through.
        sim.Run(1.5f);
        Assert.False(Ui.ExtraLifePanel!.ActiveSelf);
        Assert.Equal(1f, sim.Time.TimeScale);
        sim.Run(7f);
        Assert.True(Ui.LevelCompletePanel!.ActiveSelf);
    }

    [Fact]
    public void A_level_won_during_the_intro_drops_the_rest_of_the_intro()
    {
        var sim = StartLevel(1, briefing: true);
        // Past the first card at 1 s but before the briefing ends, so the rest of the intro is
        // still pending when the level is won.
        sim.Run(1.5f);
        Assert.True(Gm.StartObjjContainer!.ActiveSelf);
        DebugControls.MeetAll(sim);
        sim.Run(0.5f);
        Assert.False(Gm.GameStart);
        // The intro would bring its cards, bars and the play furniture back at 6 and 16 seconds.
        sim.Run(16f);
        Assert.False(Gm.StartObjjContainer.ActiveSelf);
        Assert.False(Gm.BlackBars!.ActiveSelf);
        Assert.False(Gm.AbilityButtons!.ActiveSelf);
        Assert.False(Gm.LevelTasks!.ActiveSelf);
        Assert.False(Gm.MiniMap!.ActiveSelf);
        Assert.True(GameUiManager.Instance!.LevelCompletePanel!.ActiveSelf);
    }
}
