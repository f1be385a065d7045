/*
 * Checks the rules of a free-mode match: the count-in, the ranking, kills, arrows, both ways a
 * match can end, what it pays and the way back to the menu. A typical test calls StartMatch, then
 * IntoPlay to get past the count-in, then Freeze to stop the scoring, and sets the points by hand
 * before it reads labels, panels and stored settings; FinishAt bundles these steps and goes on to
 * the payout. The game is reached through static members, so a scene must be started before M or
 * PlayerXp is read. Entry 0 of M.scoreList is the player and the creatures follow, hence the many
 * Skip(1) calls. Waits are simulated seconds set just past the moment under test, so their order
 * and length matter.
 */
using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game.Content.Creatures;
using Cinderwing.Game.Content.Scenes;
using static Cinderwing.Game.Tests.GameTestFixture;

namespace Cinderwing.Game.Tests.FreeMode;

/// <summary>The free-mode match through the real game scene, headless, at fixed frames.</summary>
public class MatchTests
{
    /// <summary>
    /// Settings must be in place before the scene starts, so they are passed as a callback to the
    /// new simulation and the scene is started last.
    /// </summary>
    private static Simulation StartMatch(int seed = 1, Action<StoredSettings>? prefs = null, AdNetworkOptions? ads = null)
    {
        var sim = NewSimulation(seed, p =>
        {
            // The mode is written before the caller's own settings, so a test's callback has the
            // last word on any key.
            p.SetInt(SavedKeys.ModeToPlay, SavedKeys.FreeMode);
            prefs?.Invoke(p);
        }, ads);
        return StartGameScene(sim);
    }

    /// <summary>
    /// Looked up anew on each use, so it follows whichever manager is current; it holds a usable
    /// value once a game scene has started.
    /// </summary>
    private static Manager M => Manager.Instance!;

    /// <summary>Runs through the count-in and the spawns: play runs and every creature is in.</summary>
    private static void IntoPlay(Simulation sim)
    {
        // The + 1 is the player, who is in scoreList but does not carry the "Enemy" tag. The Count
        // > 1 test matters: before the first spawn the list holds just the player, and 1 == 0 + 1
        // would pass as "everyone is in".
        Assert.True(sim.RunUntil(() => Clock._timeStart && M.Playing && M.scoreList.Count > 1 && M.scoreList.Count == CreaturesIn(sim) + 1, 10f));
        // Long enough for a refresh of the live table, so callers can read its rows straight away.
        sim.Run(0.3f);
    }

    private static int CreaturesIn(Simulation sim)
    {
        // The search fills the list it is given, so a fresh one is passed on each call to keep
        // earlier results out of the count.
        var all = new List<SceneObject>();
        sim.FindAllWithTag("Enemy", all);
        return all.Count;
    }

    [Fact]
    public void Rivals_spare_the_players_creature_in_a_matchs_first_seconds_and_then_eat_it()
    {
        // Two phases with the same bait: the rival is sent into the player while SparesPlayer
        // holds and must do no harm, then again after it lapses and must end the play. Without the
        // second phase, a rival that could not eat at all would pass too.
        var sim = StartMatch();
        IntoPlay(sim);
        var player = Gm.CurrentPlayer!;
        Gm._canmove = false; // the player's creature stands still
        // The first entry is the player; of the rest, the first whose creature still exists is
        // taken, since rivals may have been lost by now.
        var rival = M.scoreList.Skip(1).Select(s => s._animal).First(a => a.Exists())!;
        // Three levels above the player, so the level gap cannot be the reason the player survives
        // the first phase.
        rival.Get<xpAnimal>()!.level = PlayerXp.level + 3;
        // Sends the rival walking into the player's creature from 8 m off.
        void WalkIn()
        {
            // The rival is put straight ahead of the player and then turned round. LookAt gets the
            // rival's own height, so it turns on the spot without tilting up or down.
            var at = player.Transform.Position + player.Transform.Forward * 8f;
            rival.Transform.Position = at;
            rival.Transform.LookAt(new Vector3(player.Transform.Position.X, at.Y, player.Transform.Position.Z));
        }
        Assert.True(Manager.SparesPlayer);
        // Four approaches of one second each. The rival is put back every time because it may have
        // walked past or turned away.
        for (int i = 0; i < 4; i++)
        {
            WalkIn();
            sim.Run(1f);
        }
        // Checked again after the four seconds: had the grace run out meanwhile, the player's
        // survival would prove nothing about it.
        Assert.True(Manager.SparesPlayer);
        Assert.True(Gm.GameStart, "spared in the first seconds");

        // PlayerGrace is the longest this can take, as part of it is already used up; the extra
        // second is slack.
        Assert.True(sim.RunUntil(() => !Manager.SparesPlayer, EnemyController.PlayerGrace + 1f));
        // Up to five tries, since one approach may miss. The result of the inner RunUntil is
        // ignored on purpose: a miss just leads to the next try, and the assertion after the loop
        // decides.
        for (int i = 0; i < 5 && Gm.GameStart; i++)
        {
            WalkIn();
            sim.RunUntil(() => !Gm.GameStart, 1f);
        }
        Assert.False(Gm.GameStart, "eaten once the grace is over");
    }

    /// <summary>
    /// Tests set points on the creature found here, not on the Scores entry; the table takes them
    /// over when it refreshes.
    /// </summary>
    private static xpAnimal Xp(Scores s) => s._animal!.Get<xpAnimal>()!;
    private static xpAnimal PlayerXp => Gm.CurrentPlayer!.Get<xpAnimal>()!;

    /// <summary>Stops every creature's own scoring (the bonus trickle), so a test sets the points it means.</summary>
    private static void Freeze(Simulation sim)
    {
        // Clearing this flag also holds the match clock, so time cannot run out during a test.
        // Callers that need the match running set Gm.GameStart to true afterwards, and one that
        // needs the clock sets this flag again.
        Clock._timeStart = false;
        sim.Run(0.1f);
    }

    [Fact]
    public void The_count_in_runs_while_the_hint_shows_then_play_starts_with_creatures_named_and_coloured_at_the_spawn_points()
    {
        // The timeline from the scene's start: "3" at once, "2" at 1.05 s, "GO" at 3.05 s, and the
        // 120 s clock starts to fall only after that. The hint gives way to the play interface
        // within the first 1.05 s.
        var sim = StartMatch(prefs: p => p.SetString(SavedKeys.PlayerName, "Rika"));
        var count = Clock._startTimerText!;
        Assert.True(Gm.GameStart);
        Assert.True(count.Object.ActiveSelf);
        Assert.Equal("3", count.Text);
        Assert.True(M._tutorial!.ActiveSelf);
        Assert.True(M._topScores!.ActiveSelf);
        Assert.False(M._GamePlayUI!.ActiveSelf);
        Assert.Equal(120f, Clock._totalTime);
        Assert.False(Clock._timeStart);
        sim.Run(1.05f);
        Assert.Equal("2", count.Text);
        Assert.False(M._tutorial.ActiveSelf);
        Assert.True(M._GamePlayUI.ActiveSelf);
        Assert.Equal("Rika", PlayerXp._name);
        sim.Run(2.0f);
        Assert.Equal("GO", count.Text);
        Assert.Equal(120f, Clock._totalTime); // the clock waits for the count-in
        IntoPlay(sim);
        Assert.True(Clock._totalTime < 120f);

        var creatures = M.scoreList.Skip(1).ToList();
        Assert.InRange(creatures.Count, 5, 9);
        // "Player" is the fixed name in the list; the tables show the stored name instead, or
        // "You" when none is stored.
        Assert.Equal("Player", M.scoreList[0].name);
        Assert.Same(Gm.CurrentPlayer, M.scoreList[0]._animal);
        // Equal counts before and after Distinct mean that no two creatures share a name.
        Assert.Equal(creatures.Count, creatures.Select(c => c.name).Distinct().Count());
        var starts = creatures.Select(c => c._animal!.Transform.Position).ToList();
        foreach (var c in creatures)
        {
            var xp = Xp(c);
            Assert.Equal("Enemy", c._animal!.Tag);
            Assert.Contains(c.name, GameSceneFree.EnemyNames);
            Assert.Equal(c.name, xp._name);
            Assert.Equal(1f, xp._myColor.A);
            // The label's colour is the creature's colour made readable, so the two may differ;
            // comparing with _myColor itself would fail for dark creatures.
            Assert.Equal(ReadableColour.On(xp._myColor), xp._nameText!.Color);
            Assert.DoesNotContain(c.name, M._EnemyNames); // each name is used once
        }
        // A spawn point leaves the list when a creature takes it, so no two start on the same one:
        // 10 points and 6 creatures would leave 4.
        Assert.Equal(GameSceneFree.SpawnPoints.Length - creatures.Count, M._spawnPoints.Count);
        // The live table lists everyone, the player under the stored name, in white.
        var rows = M._namesText.Take(M.scoreList.Count).Select(l => l.Text).ToList();
        Assert.Contains("Rika", rows);
        Assert.DoesNotContain("Player", rows);
        // The row is looked up by its text, because the player's place in the table depends on the
        // points scored so far.
        var mine = M._namesText[rows.IndexOf("Rika")];
        Assert.Equal(Rgba.White, mine.Color);
        Assert.All(creatures, c => Assert.Contains(c.name, rows));
    }

    [Fact]
    public void The_table_ranks_by_points_keeping_the_listed_order_on_ties_and_crowns_the_leader()
    {
        var sim = StartMatch();
        IntoPlay(sim);
        Freeze(sim);
        var a = M.scoreList[1];
        var b = M.scoreList[2];
        // Everyone starts from 0, then the player gets 40, a gets 40 and b gets 55. The expected
        // order is b, player, a: the tie at 40 goes to the player, who is listed before a.
        foreach (var s in M.scoreList.Skip(1)) Xp(s).points = 0;
        PlayerXp.points = 40;
        Xp(a).points = 40;
        Xp(b).points = 55;
        Gm.GameStart = true;
        sim.Run(0.3f); // more than eleven physics steps: a refresh

        // The result is the player's index in Ranking, counted from 0: 1 means second, behind b.
        Assert.Equal(1, M.FindPositions(0));
        Assert.Same(b, M.Ranking[0]);
        Assert.Same(M.scoreList[0], M.Ranking[1]);
        Assert.Same(a, M.Ranking[2]);
        // The rest, all at 0, in the order they were created.
        Assert.Equal(M.scoreList.Skip(3), M.Ranking.Skip(3));
        Assert.Equal(b.name, M._namesText[0].Text);
        Assert.Equal(" 55", M._scoresText[0].Text);
        Assert.Equal(ReadableColour.On(Xp(b)._myColor), M._namesText[0].Color);
        // No name was stored for this match, so the player's row falls back to "You".
        Assert.Equal("You", M._namesText[1].Text);
        Assert.Equal(" 40", M._scoresText[1].Text);
        Assert.True(Xp(b)._crown!.ActiveSelf);
        Assert.All(M.scoreList.Where(s => s != b), s => Assert.False(s._animal!.Get<xpAnimal>()!._crown!.ActiveSelf));

        // Refresh after refresh, equal points never trade places.
        var before = M.Ranking.ToList();
        // The creatures tied at 0 are what this loop guards: a sort that does not keep equal items
        // in order could shuffle them from one refresh to the next, and the rows would flicker.
        for (int i = 0; i < 5; i++) M.FindPositions(0);
        Assert.Equal(before, M.Ranking);

        // The crown moves with the lead.
        PlayerXp.points = 60;
        sim.Run(0.3f);
        Assert.Same(M.scoreList[0], M.Ranking[0]);
        Assert.True(PlayerXp._crown!.ActiveSelf);
        Assert.False(Xp(b)._crown!.ActiveSelf);
    }

    [Fact]
    public void A_leader_that_no_longer_exists_is_not_touched()
    {
        var sim = StartMatch();
        IntoPlay(sim);
        Freeze(sim);
        var b = M.scoreList[1];
        // Set on the entry itself, since the creature that would supply the points is about to go.
        // The entry stays in the list and has to lead, so that the crown and the arrows meet a
        // leader with no creature.
        b.points = 500;
        sim.Remove(b._animal!);
        sim.Step(Frame);
        Assert.Equal(1, M.FindPositions(0));
        Assert.Same(b, M.Ranking[0]);
        // There is nothing to assert here: the call passes if it does not throw on the missing
        // creature.
        M.ShowArrows();
    }

    private static Label FinalPoints(int row) => M._finalPointsText[row];

    /// <summary>Sets the points so that the player finishes at <paramref name="place"/> (from 0) and ends the match by time.</summary>
    private static void FinishAt(Simulation sim, int place, int playerPoints = 40)
    {
        IntoPlay(sim);
        Freeze(sim);
        Gm.GameStart = true;
        PlayerXp.points = playerPoints;
        var creatures = M.scoreList.Skip(1).ToList();
        // Creatures before index place get more than the player, the rest less. With place 2 and
        // 40 points they get 50, 51, 37, 36 and so on. The floor at 0 can cause ties when the
        // player has 0, but the player is listed first and wins them, so place 0 still holds.
        for (int i = 0; i < creatures.Count; i++) Xp(creatures[i]).points = i < place ? playerPoints + 10 + i : Math.Max(0, playerPoints - 1 - i);
        // Called directly, which skips the clock and the offer of extra time.
        M.TimesUp();
        Assert.True(M._timeUpBox!.ActiveSelf);
        Assert.False(Gm.GameStart);
        // The payout happens in this call and not when the box appears, so tests that read rewards
        // or the stored best depend on it.
        M.PlayerKilledContinue();
    }

    public static TheoryData<string, string, string> DamagedNames() => new()
    {
        { "control characters and a new line", "Ri\u0007k\na\t", "Rika" },
        { "direction marks", "\u202ERi\u200Fka\u202C", "Rika" },
        { "nothing that can be shown", "\u0001\u200E\r\n\u2028", "You" },
        { "ten million characters", "Rika" + new string('z', 10_000_000), "Rika" + new string('z', PlayerNames.MaxLength - 4) },
        { "ten million control characters", "Rika" + new string('\u0002', 10_000_000), "Rika" },
    };

    /// <summary>
    /// The first argument only names the case in failure messages. In the long case "Rika" takes 4
    /// characters, so MaxLength - 4 letters z survive the cut; when nothing visible is left, the
    /// name falls back to "You".
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedNames))]
    public void A_damaged_stored_name_is_shown_cleaned_over_the_creature_and_in_both_tables_and_stored_cut(string what, string stored, string shown)
    {
        var sim = StartMatch(prefs: p => p.SetString(SavedKeys.PlayerName, stored));
        // Place 1 is the second row, which is why the final table is read at index 1 below.
        FinishAt(sim, 1);
        Assert.Equal(shown, PlayerXp._name);
        Assert.Equal(shown, PlayerXp._nameText!.Text);
        Assert.Equal(shown, M._finalNamesText[1].Text);
        Assert.Contains(M._namesText, l => l.Text == shown);
        // The labels of unused rows are checked as well, so damaged text cannot linger in a row
        // that no one fills.
        foreach (var label in M._namesText.Concat(M._finalNamesText).Append(PlayerXp._nameText))
        {
            Assert.True(label.Text.Length <= PlayerNames.MaxLength, what);
            Assert.All(label.Text, c => Assert.False(char.IsControl(c) || char.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.Format, what));
        }
        // The stored name is cut to what is shown, so no later read or save carries the damage.
        Assert.True(sim.Settings.GetString(SavedKeys.PlayerName).Length <= PlayerNames.MaxLength, what);
        Assert.True(sim.Log.Contains("shown cleaned"), what);
    }

    [Theory]
    [InlineData(0, "1st", 1000)]
    [InlineData(1, "2nd", 500)]
    [InlineData(2, "3rd", 300)]
    [InlineData(3, "4th", 100)]
    [InlineData(4, "5th", 100)]
    public void The_place_pays_experience_and_coins_and_the_video_pays_twice_more(int place, string text, int reward)
    {
        var sim = StartMatch();
        FinishAt(sim, place);
        Assert.True(M._gameOverBox!.ActiveSelf);
        Assert.False(M._timeUpBox!.ActiveSelf);
        Assert.False(M._topScores!.ActiveSelf);
        Assert.False(Clock._timeStart);
        Assert.Equal(text, M.playerPosText!.Text);
        Assert.Equal(reward, M.myreward);
        Assert.Equal(reward, sim.Settings.GetInt(SavedKeys.Xp));
        // Experience starts at nothing but coins start at coinsDefault, so the coin checks add the
        // default and the experience check does not.
        Assert.Equal(SavedKeys.coinsDefault + reward, sim.Settings.GetInt(SavedKeys.coins));
        Assert.Equal(reward.ToString(), M._rewardCoinsText!.Text);
        Assert.Equal("You", M._finalNamesText[place].Text);
        Assert.Equal("x40", FinalPoints(place).Text);
        Assert.Equal(Rgba.White, FinalPoints(place).Color);

        // The final table comes row by row, then the continue button.
        Assert.All(M.finalscores, r => Assert.False(r!.ActiveSelf));
        // The first row needs about one second and each further row 0.3 s, so 1.02 s shows one row
        // and 1.32 s shows two.
        sim.Run(1.02f);
        Assert.Equal(1, M.finalscores.Count(r => r!.ActiveSelf));
        sim.Run(0.3f);
        Assert.Equal(2, M.finalscores.Count(r => r!.ActiveSelf));
        // Covers the remaining rows and the pause before the button: with 6 entries this is 1.8 +
        // 1.1 = 2.9 s.
        sim.Run(0.3f * M.scoreList.Count + 1.1f);
        Assert.Equal(M.scoreList.Count, M.finalscores.Count(r => r!.ActiveSelf));
        Assert.True(M.Btn1!.ActiveSelf);

        M.ContinueBtn1();
        Assert.True(M._rewardsPanel!.ActiveSelf);
        Assert.False(M.Btn1.ActiveSelf);
        Assert.False(M.Btn2!.ActiveSelf);
        sim.Run(1.8f);
        Assert.True(M.Btn2.ActiveSelf);

        // The video's reward through the scene's dispatcher: twice the place's coins more, once.
        var panels = sim.FindByName("RewardedAds")!.Get<RewardAdPanels>()!;
        // Called twice to show that the reward is given once. For first place the match pays 1000
        // and the video 2000, so the balance is the default plus 3000; a second grant would make
        // it 5000.
        panels.CheckAndGiveReward(RewardAdPanels.FreeModeDoubleReward);
        panels.CheckAndGiveReward(RewardAdPanels.FreeModeDoubleReward);
        Assert.Equal(SavedKeys.coinsDefault + 3 * reward, sim.Settings.GetInt(SavedKeys.coins));
        // The label shows what the video added, not the sum of both rewards.
        Assert.Equal((2 * reward).ToString(), M._rewardCoinsText.Text);
        Assert.False(M._2xBtn!.ActiveSelf);
        Assert.Equal(reward, sim.Settings.GetInt(SavedKeys.Xp)); // the video doubles coins only
    }

    [Theory]
    [InlineData(50, 50, false)]
    [InlineData(50, 51, true)]
    [InlineData(0, 0, false)]
    public void Best_is_stored_and_flushed_only_when_strictly_greater(int best, int points, bool newBest)
    {
        using var dir = new Cinderwing.Engine.Tests.TempFolder();
        var log = new Log();
        var settings = StoredSettings.Open(dir.Path, log);
        settings.SetInt(SavedKeys.Best, best);
        settings.SetInt(SavedKeys.ModeToPlay, SavedKeys.FreeMode);
        // The old best has to be on disk before the match, so that the 50 against 50 case reads
        // back a value written earlier and not one left by the match.
        settings.Flush();
        var sim = NewSimulationOn(settings, log);
        StartGameScene(sim);
        FinishAt(sim, 0, points);
        // With 50 stored, 50 points announce nothing and 51 do. In the 0 against 0 case the player
        // still takes first place by the tie rule, so the 1000 is paid without a new best.
        Assert.Equal(newBest, M._newHighScore!.ActiveSelf);
        if (newBest) Assert.Equal(points.ToString(), M._newHighscoreText!.Text);
        // On disk at once: the store read back from the folder, as a crash now would leave it.
        var stored = StoredSettings.Open(dir.Path, new Log());
        Assert.Equal(newBest ? points : best, stored.GetInt(SavedKeys.Best));
        Assert.Equal(1000, stored.GetInt(SavedKeys.Xp));
        Assert.Equal(SavedKeys.coinsDefault + 1000, stored.GetInt(SavedKeys.coins));
    }

    [Fact]
    public void A_time_up_after_game_over_does_nothing_and_the_game_over_runs_once()
    {
        var sim = StartMatch();
        FinishAt(sim, 2);
        M.PlayerKilledContinue(); // a second press pays nothing more
        // Set to true so that a TimesUp that wrongly took effect would show, as it would turn this
        // false again.
        Gm.GameStart = true;
        M.TimesUp();
        Assert.False(M._timeUpBox!.ActiveSelf);
        Assert.True(Gm.GameStart);
        sim.Run(0.1f);
        Assert.Equal(300, sim.Settings.GetInt(SavedKeys.Xp));
        Assert.Equal(SavedKeys.coinsDefault + 300, sim.Settings.GetInt(SavedKeys.coins));
    }

    [Fact]
    public void A_kill_is_announced_and_two_within_two_seconds_share_the_box_which_hides_two_seconds_after_the_first()
    {
        var sim = StartMatch();
        IntoPlay(sim);
        var victim = M.scoreList[1];
        PlayerXp.level = 3;
        var before = PlayerXp.points;
        // TakeDamage is called on the victim and takes the attacker. The player's level is raised
        // to 3 first so that the bite kills, which is worth 10 points.
        Xp(victim).TakeDamage(PlayerXp); // a real kill: the player's creature bites a weaker one
        Assert.True(M._killedbox!.ActiveSelf);
        Assert.Equal("You", M._killP1!.Text);
        Assert.Equal(victim.name, M._killP2!.Text);
        Assert.Equal(before + 10, PlayerXp.points);
        Assert.True(Xp(victim)._isdead);

        sim.Run(1f);
        M.ShowKillStats("Grimscale", "Ashmaw");
        Assert.Equal("Grimscale", M._killP1.Text);
        Assert.Equal("Ashmaw", M._killP2.Text);
        // The first kill is now 1.95 s old and the second 0.95 s. The box goes at 2.05 s; if the
        // second kill restarted the timer, it would stay until about 3 s.
        sim.Run(0.95f);
        Assert.True(M._killedbox.ActiveSelf);
        sim.Run(0.1f);
        Assert.False(M._killedbox.ActiveSelf);
    }

    [Fact]
    public void Arrows_sit_at_the_edge_the_camera_sees_a_far_creature_on_and_hide_for_near_and_dead_ones()
    {
        var sim = StartMatch();
        IntoPlay(sim);
        Freeze(sim);
        Gm.GameStart = true;
        var player = Gm.CurrentPlayer!;
        player.Transform.Position = Vector3.Zero;
        // Entry 1 goes with arrow 0, as the player has no arrow. The player stands at the origin,
        // so a creature's position is also its offset from the player.
        var c = M.scoreList[1]._animal!;
        var arrow = M._arrows[0]!;
        var cam = Gm.MainCamera!;
        cam.Get<CameraBrain>()!.Enabled = false; // the camera stays where the test puts it
        // The other creatures are moved next to the player, where they get no arrows.
        foreach (var s in M.scoreList.Skip(2)) s._animal!.Transform.Position = new Vector3(1, 0, 1);

        // Camera looking north (world +z): east is right.
        cam.Transform.Rotation = Quaternion.Identity;
        c.Transform.Position = new Vector3(10, 0, 3);
        M.ShowArrows();
        // The offset (10, 3) gives 54 units to the right and 96 up per metre: x 540 and y 288. At
        // 20 m east x would be 1080, which is past the edge and is cut to 800, while y stays 288.
        Assert.False(arrow.ActiveSelf); // x 540, y 288: in view
        c.Transform.Position = new Vector3(20, 0, 3);
        M.ShowArrows();
        Assert.True(arrow.ActiveSelf);
        Assert.Equal(new Vector2(800, 288), arrow.Get<UiRect>()!.AnchoredPosition);
        Assert.Equal(Xp(M.scoreList[1])._myColor, arrow.Get<UiImage>()!.Color);
        Assert.Equal(Xp(M.scoreList[1]).level.ToString(), M._arrowLevel[0].Text);

        // Camera turned to look east: the same creature is straight ahead, at the top edge.
        cam.Transform.Rotation = MathUtil.FromEulerDegrees(0, 90, 0);
        // Facing east, the creature at (20, 3) is 20 m ahead and 3 m to the left. Its height on
        // screen would be 1920 and is cut to 480; sideways it stays near the middle, so a range is
        // enough.
        M.ShowArrows();
        var at = arrow.Get<UiRect>()!.AnchoredPosition;
        Assert.Equal(480f, at.Y, 0.01f);
        Assert.InRange(at.X, -300f, 300f);

        // A dead creature has no arrow, however far it is.
        Xp(M.scoreList[1])._isdead = true;
        M.ShowArrows();
        Assert.False(arrow.ActiveSelf);
    }

    [Fact]
    public void A_death_in_the_last_second_ends_the_match_as_a_death()
    {
        var sim = StartMatch();
        IntoPlay(sim);
        // Less time is left than the 1.1 s run after the death, so the clock would run out before
        // the offer appears if it kept going. The death has to win.
        Clock._totalTime = 0.6f;
        var killer = Xp(M.scoreList[1]);
        killer.level = PlayerXp.level + 2;
        PlayerXp.TakeDamage(killer);
        Assert.False(Gm.GameStart);
        sim.Run(1.1f);
        Assert.True(Ui.ExtraLifePanel!.ActiveSelf);
        Gm.NoThanksReviveBtn();
        Assert.True(M.Ended);
        // After a refused revival the box takes about three seconds to appear; the time-up box in
        // the next test is there at once.
        sim.Run(3.05f);
        Assert.True(M._YouDiedBox!.ActiveSelf);
        Assert.False(M._timeUpBox!.ActiveSelf);
        M.PlayerKilledContinue();
        Assert.True(M._gameOverBox!.ActiveSelf);
    }

    [Fact]
    public void Running_out_of_time_behind_a_creature_and_refusing_more_ends_the_match_by_time()
    {
        var sim = StartMatch();
        IntoPlay(sim);
        // The player must be behind for extra time to be offered; a leader's match ends with the
        // clock.
        Xp(M.scoreList[1]).points = PlayerXp.points + 50;
        Clock._totalTime = 0.5f;
        sim.Run(1.7f);
        Assert.True(Ui.ExtraLifePanel!.ActiveSelf);
        Assert.True(Ui.ExtraTimeBtn!.ActiveSelf);
        Gm.NoThanksReviveBtn();
        Assert.True(M._timeUpBox!.ActiveSelf);
        Assert.False(Gm.GameStart);
        Assert.False(Gm.AbilityButtons!.ActiveSelf);
        Assert.False(Gm.TimeBar!.ActiveSelf); // the end boxes lie under the level interface: its clock and pause go
        Assert.False(Gm.pauseBtn!.ActiveSelf);
    }

    [Fact]
    public void The_leader_at_the_end_of_the_clock_gets_no_extra_time_and_the_final_table_stays_clear_of_videos_and_the_reward()
    {
        // With a fill rate of 1 and a load of 0.1 s a video is ready early, so its absence over
        // the final table is not for want of one.
        var sim = StartMatch(ads: new AdNetworkOptions { FillRate = 1f, LoadDelay = 0.1f, VideoLength = 3f, Seed = 1 });
        var input = sim.Input.UseScripted();
        input.SetScreenSize(1280, 720);
        IntoPlay(sim);
        Freeze(sim);
        Gm.GameStart = true;
        PlayerXp.points = 90;
        foreach (var s in M.scoreList.Skip(1)) Xp(s).points = 10;
        // The clock was stopped by Freeze and runs again here for its last 0.3 s. Scoring resumes
        // with it, and the 80-point lead is wide enough to outlast that.
        Clock._timeStart = true;
        Clock._totalTime = 0.3f;
        sim.Run(1.5f);

        // First place when the clock runs out: the match is won, no second chance is offered.
        Assert.False(Ui.ExtraLifePanel!.ActiveSelf);
        Assert.False(Ui.ExtraTimeBtn!.ActiveSelf);
        Assert.True(M._timeUpBox!.ActiveSelf);
        Assert.False(Gm.GameStart);

        MenuDriver.Click(sim, input, "Continue");
        Assert.True(M._gameOverBox!.ActiveSelf);
        var ads = sim.Services.Get<AdNetwork>()!;
        // Looks every 0.25 s for 20 s, so even a panel or video that came and went would be seen,
        // such as the 3 s video set up above.
        for (var t = 0f; t < 20f; t += 0.25f)
        {
            sim.Run(0.25f);
            // Read as long as the player likes: no video over it and no reward panel until asked for.
            Assert.False(ads.IsShowing, $"a video over the final table at {t:0.00} s");
            Assert.False(M._rewardsPanel!.ActiveSelf, $"the reward panel over the final table at {t:0.00} s");
            Assert.True(M._gameOverBox.ActiveSelf);
        }
        Assert.Equal("1st", M.playerPosText!.Text);
        Assert.All(M.finalscores.Take(M.scoreList.Count), r => Assert.True(r!.ActiveSelf));
        Assert.True(M.Btn1!.ActiveSelf);
        MenuDriver.Click(sim, input, "Btn1");
        Assert.True(M._rewardsPanel!.ActiveSelf);
    }

    [Fact]
    public void A_match_starts_with_every_animation_event_of_every_creature_bound()
    {
        var sim = StartMatch();
        IntoPlay(sim);
        // Guards the next check: with no creatures in the arena the log would have nothing to
        // complain about.
        Assert.True(CreaturesIn(sim) >= 5);
        Assert.False(sim.Log.Contains("has no receiver"), string.Join(" | ", sim.Log.Recent.Where(l => l.Contains("has no receiver")).Take(3)));
    }

    [Fact]
    public void No_rival_shares_a_name_with_a_playable_creature()
    {
        // Case is ignored, so a rival's name that differs from a playable one only in capitals
        // counts as the same.
        var playable = RosterData.All.Select(c => c.Name).ToHashSet(StringComparer.OrdinalIgnoreCase);
        Assert.Empty(GameSceneFree.EnemyNames.Where(playable.Contains));
        Assert.Equal(GameSceneFree.EnemyNames.Length, GameSceneFree.EnemyNames.Distinct(StringComparer.OrdinalIgnoreCase).Count());
    }

    [Fact]
    public void Boosters_never_lower_the_creatures_own_damage_or_speed()
    {
        var sim = NewSimulation(prefs: p => p.SetInt(SavedKeys.ModeToPlay, SavedKeys.FreeMode));
        // The boosts are set before the scene starts, because the player's damage and speed are
        // read from the creature's data plus the boost: + 3 damage and + 2 speed.
        PowerupManager._dmgBoost = true;
        PowerupManager._speedBoost = true;
        StartGameScene(sim);
        var def = RosterData.All[PlayerSelManager.selectedPlayer];
        sim.Run(1.2f);
        Assert.True(M.Playing);
        Assert.Equal(def.Damage + 3, PlayerXp._damage);
        Assert.Equal(def.Speed + 2f, PlayerXp._speed, 0.001f);
        Assert.True(PlayerXp.points >= 10);
    }

    [Fact]
    public void An_arena_short_of_spawn_points_or_names_brings_fewer_creatures_and_says_so()
    {
        var sim = NewSimulation(prefs: p => p.SetInt(SavedKeys.ModeToPlay, SavedKeys.FreeMode));
        // Loads the scene without stepping it, which leaves room to shorten the lists before the
        // creatures spawn; StartMatch would be too late.
        sim.Scenes.LoadNow(GameScenes.Game);
        var m = Gm.FreeModeManager!.Get<Manager>()!;
        m._spawnPoints.RemoveRange(4, m._spawnPoints.Count - 4);
        // Four points but three names are left, so the names set the limit: three creatures and
        // the player make 4 entries.
        m._EnemyNames.RemoveRange(3, m._EnemyNames.Count - 3);
        sim.Step(Frame);
        sim.Run(2f);
        Assert.Equal(4, m.scoreList.Count); // the player and three creatures
        Assert.True(sim.Log.Contains("the match brings 3 creatures"));
    }

    [Fact]
    public void The_arenas_spawn_points_stand_clear_of_buildings_and_apart()
    {
        var sim = StartMatch();
        var buildings = new List<SceneObject>();
        sim.FindAllWithTag("Buildings", buildings);
        Assert.True(GameSceneFree.SpawnPoints.Length >= 10);
        Assert.True(GameSceneFree.EnemyNames.Length >= 9);
        foreach (var p in GameSceneFree.SpawnPoints)
        {
            // Height is left out, so a tall building cannot seem far away. The distance is taken
            // to the building's position, not to its walls.
            Assert.All(buildings, b => Assert.True(Vector2.Distance(new(b.Transform.Position.X, b.Transform.Position.Z), new(p.X, p.Z)) > 10f, $"{p} is close to {b.Name}"));
            Assert.True(Vector3.Distance(p, GameSceneFree.PlayerStart) > 10f);
        }
        for (int i = 0; i < GameSceneFree.SpawnPoints.Length; i++)
        for (int j = i + 1; j < GameSceneFree.SpawnPoints.Length; j++)
            Assert.True(Vector3.Distance(GameSceneFree.SpawnPoints[i], GameSceneFree.SpawnPoints[j]) > 8f);
    }

    [Fact]
    public void The_reward_shows_the_city_coin_lands_in_the_city_coins_and_the_menu_then_shows_it_there_and_not_in_the_wallet()
    {
        var sim = StartMatch(prefs: p =>
        {
            // SavedKeys.Coins and SavedKeys.coins differ only in the case of one letter but are
            // two balances: 700 in the wallet and 40 city coins. The different amounts show which
            // one the prize reaches.
            p.SetInt(SavedKeys.Coins, 700);
            p.SetInt(SavedKeys.Crystals, 20);
            p.SetInt(SavedKeys.firstTimeUpdate, 1);
            p.SetInt(SavedKeys.coins, 40);
        });
        var input = sim.Input.UseScripted();
        FinishAt(sim, 0);
        // Waits for the button to show, since the click is made through scripted input on what is
        // on screen.
        Assert.True(sim.RunUntil(() => M.Btn1!.ActiveInHierarchy, 15f));
        MenuDriver.Click(sim, input, "Btn1");
        var panel = M._rewardsPanel!;
        Assert.True(panel.ActiveInHierarchy);

        // The panel names and pictures the balance the prize goes to ...
        Assert.Same(UiIcons.CityCoins, panel.FindDeep("CoinIcon")!.Get<UiImage>()!.Sprite);
        Assert.Equal(CityCoins.Name, panel.FindDeep("CoinsLabel")!.Get<Label>()!.Text);
        Assert.Equal("1000", M._rewardCoinsText!.Text);
        // ... and that balance is the one it went to.
        Assert.Equal(40 + 1000, sim.Settings.GetInt(SavedKeys.coins));
        Assert.Equal(700, sim.Settings.GetInt(SavedKeys.Coins));

        // Back to the menu with the panel's own button: the city coins are shown where they are spent.
        Assert.True(sim.RunUntil(() => M.Btn2!.ActiveInHierarchy, 5f));
        MenuDriver.Click(sim, input, "Btn2");
        // The new scene's index alone is not enough: the menu must exist and the old game manager
        // be gone, or the lookups by name could still meet objects of the match.
        Assert.True(sim.RunUntil(() => sim.Scenes.ActiveIndex == GameScenes.Menu && MenuManager.Instance.Exists() && !GameManager.Instance.Exists(), 10f));
        sim.Step(Frame);
        MenuDriver.Settle(sim);
        // Single also checks that the main menu has exactly one wallet counter with a coins label,
        // hidden ones included.
        var wallet = MenuManager.Instance!.MainMenuPanel!.GetAllInChildren<CurrencyUi>(includeInactive: true).Single(c => c._coinsText is not null);
        Assert.Equal("700", wallet._coinsText!.Text);
        Assert.Equal("1040", sim.FindByName("SkinsButton")!.FindDeep("CityCoins")!.Get<Label>()!.Text);
        // The match's experience brought a new rank, which the menu announces first.
        if (sim.FindByName("RankOk") is not null) MenuDriver.Click(sim, input, "RankOk");
        MenuDriver.Click(sim, input, "SkinsButton");
        Assert.Equal("1040", sim.FindByName("SkinCoins")!.Get<Label>()!.Text);
        Assert.Same(UiIcons.CityCoins, sim.FindByName("PickupCoins")!.FindDeep("CoinIcon")!.Get<UiImage>()!.Sprite);
    }
}
