/*
 * Drives the interface of a started level through its button operations and reads the outcome back
 * from labels, fill amounts, coins, the time scale and the active scene. Each test first starts a
 * level with the fixture, which puts the manager under test behind Ui, Gm and Clock. Operations
 * that load a scene or count over time need the simulation run before their result can be read;
 * the others are checked straight after the call. Coins are compared with a balance read
 * beforehand, so the tests do not depend on what a player starts with.
 */
using Cinderwing.Engine;
using Cinderwing.Game.Content;
using static Cinderwing.Game.Tests.GameTestFixture;
using Cinderwing.Game.Content.Scenes;

namespace Cinderwing.Game.Tests.Hud;

public class InterfaceTests
{
    /// <summary>
    /// The expected values are the progress divided by 0.9 and held to the range 0 to 1: 0.45 gives
    /// 0.5 and "50%", 0.9 is already full, and 1 would give 1.11 but stays at "100%". Negative
    /// progress and NaN both end at 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, "0%")]
    [InlineData(0.45f, 0.5f, "50%")]
    [InlineData(0.9f, 1f, "100%")]
    [InlineData(1f, 1f, "100%")]
    [InlineData(-0.2f, 0f, "0%")]
    [InlineData(float.NaN, 0f, "0%")]
    public void Loading_progress_maps_to_the_bar_and_a_whole_percentage(float progress, float fill, string text)
    {
        StartLevel(1);
        Ui.ShowLoadProgress(progress);
        Assert.Equal(fill, Ui.LoadingBarFillingImage!.FillAmount, 4);
        Assert.Equal(text, Ui.LoadingScreenPercentText!.Text);
    }

    [Fact]
    public void Restarting_reloads_the_level_behind_a_loading_screen_that_never_passes_100()
    {
        var sim = StartLevel(7);
        // Pausing first stops the time scale, so the value of 1 checked after the restart must
        // come from RestartButton itself.
        Ui.PauseButton();
        // The reload replaces the manager, so the old one is held here to read its loading screen
        // while it still exists.
        var oldUi = Ui;
        oldUi.RestartButton();
        Assert.Equal(1f, sim.Time.TimeScale);
        Assert.True(oldUi.LoadingScreen!.ActiveSelf);
        var seen = new List<int>();
        var fills = new List<float>();
        // The condition doubles as a sampler: whenever it is evaluated it notes the percentage and
        // the fill of the old screen, and it ends the run once a different manager has taken over.
        // The NotSame check afterwards fails if none came within the limit.
        sim.RunUntil(() =>
        {
            if (oldUi.Exists())
            {
                seen.Add(int.Parse(oldUi.LoadingScreenPercentText!.Text.TrimEnd('%')));
                fills.Add(oldUi.LoadingBarFillingImage!.FillAmount);
            }
            return GameUiManager.Instance.Exists() && GameUiManager.Instance != oldUi;
        }, 10f);
        Assert.NotSame(oldUi, GameUiManager.Instance);
        Assert.All(seen, p => Assert.InRange(p, 0, 100));
        Assert.All(fills, f => Assert.InRange(f, 0f, 1f));
        Assert.Equal(7, LevelSelManager.levelNumber);
        Assert.Equal(GameScenes.Game, sim.Scenes.ActiveIndex);
        sim.Step(Frame);
        // Levels is indexed from zero, so level 7 is entry 6.
        Assert.True(Gm.Levels[6].ActiveSelf);
        Assert.True(Gm.GameStart);
    }

    /// <summary>
    /// Level 39 moves on to 40 in the game scene. After level 40 the number stays at 40 and the
    /// menu opens instead.
    /// </summary>
    [Theory]
    [InlineData(39, 40, GameScenes.Game)]
    [InlineData(40, 40, GameScenes.Menu)]
    [InlineData(1, 2, GameScenes.Game)]
    public void Next_goes_to_the_following_level_or_to_the_menu_after_the_last(int level, int expectedNumber, int expectedScene)
    {
        var sim = StartLevel(level);
        Ui.NextButton();
        Assert.Equal(expectedNumber, LevelSelManager.levelNumber);
        sim.RunUntil(() => !sim.Scenes.IsLoading, 10f);
        // One more frame after loading lets the new scene start before its objects are read.
        sim.Step(Frame);
        Assert.Equal(expectedScene, sim.Scenes.ActiveIndex);
        if (expectedScene == GameScenes.Game) Assert.True(Gm.Levels[expectedNumber - 1].ActiveSelf);
    }

    [Fact]
    public void Home_asks_for_a_video_and_returns_to_the_menu()
    {
        var sim = StartLevel(2);
        sim.Run(0.5f); // the first videos have loaded
        Ui.HomeButton(GameScenes.Menu);
        Assert.True(sim.Services.Get<AdNetwork>()!.IsShowing);
        sim.RunUntil(() => sim.Scenes.ActiveIndex == GameScenes.Menu, 10f);
        Assert.Equal(GameScenes.Menu, sim.Scenes.ActiveIndex);
        // Going home keeps the selected level; it does not advance it as Next does.
        Assert.Equal(2, LevelSelManager.levelNumber);
    }

    [Fact]
    public void Resume_always_restarts_the_clock_at_normal_speed()
    {
        var sim = StartLevel(1);
        // The clock is stopped by hand so that the check below proves Resume starts it, not merely
        // that it was left running.
        Clock._timeStart = false;
        Ui.PauseButton();
        Ui.ResumeButton();
        Assert.True(Clock._timeStart);
        Assert.Equal(1f, sim.Time.TimeScale);
        // One click sound for Pause and one for Resume.
        Assert.Equal(2, Gm.ButtonClick!.PlayCount);
    }

    [Theory]
    [InlineData(-1, "5")] // a new player's first start: the starting charges
    [InlineData(0, " + ")]
    [InlineData(-3, " + ")]
    [InlineData(4, "4")]
    public void Charge_labels_show_the_count_or_a_plus_when_empty(int stored, string text)
    {
        var sim = StartLevel(1, prefs: p =>
        {
            // In this test -1 means that nothing is saved, as for a new player. The other cases
            // also set FirstTimeCheck, so that the stored counts stand instead of the starting
            // charges.
            if (stored == -1) return;
            p.SetInt(SavedKeys.FirstTimeCheck, 1);
            p.SetInt(SavedKeys.RageAbility, stored);
            p.SetInt(SavedKeys.BeamAbility, stored);
        });
        Ui.UpdateRageLimittext();
        Ui.UpdateBeamLimittext();
        Assert.Equal(text, Ui.RageLimitText!.Text);
        Assert.Equal(text, Ui.BeamLimitText!.Text);
        _ = sim;
    }

    /// <summary>
    /// The ranges fit a base of 200 and a roll from 90 to 109. Level 1 with 30.8 s left earns 200 +
    /// 90 + 60 = 350 up to 200 + 109 + 60 = 369. Level 40 with 100 s earns 200 + 3600 + 200 = 4000
    /// up to 200 + 4360 + 200 = 4760.
    /// </summary>
    [Theory]
    [InlineData(1, 30.8f, 350, 369)]
    [InlineData(40, 100f, 4000, 4760)]
    [InlineData(1, 0.9f, 290, 309)]  // under a second left earns no time reward
    [InlineData(1, 1.0f, 292, 311)]  // one whole second earns 2 coins
    public void The_win_reward_is_the_base_plus_level_times_a_roll_plus_two_per_whole_second(int level, float left, int min, int max)
    {
        // The roll depends on the seed, so several seeds are tried against the same range.
        for (int seed = 1; seed <= 12; seed++)
        {
            var sim = StartLevel(level, seed);
            var coins = CurrencyManager.instance!.GetCoins();
            Clock.RemainingTime = left;
            Ui.LevelCompReward();
            Assert.InRange(Ui.TotalReward, min, max);
            Assert.Equal(Ui.TotalReward.ToString(), Ui.TotalRewardTxt!.Text);
            Assert.Equal(coins + Ui.TotalReward, CurrencyManager.instance.GetCoins());
            Assert.InRange(sim.Settings.GetInt(SavedKeys.Xp), 50, 199);
        }
    }

    [Fact]
    public void A_win_reward_above_10000_pays_10000_and_a_double_then_works_on_10000()
    {
        var sim = StartLevel(40);
        var coins = CurrencyManager.instance!.GetCoins();
        // A base of 9900 and 500 for 250 seconds already pass 10000 whatever the roll, so the
        // limit must apply.
        Ui.FixedReward = 9900;
        Clock.RemainingTime = 250f;
        Ui.LevelCompReward();
        Assert.Equal(10000, Ui.TotalReward);
        Assert.Equal(coins + 10000, CurrencyManager.instance.GetCoins());
        Ui.Reward2x();
        sim.Run(2.1f);
        // The limit holds for the win reward itself, not for the doubled amount, which reaches
        // 20000.
        Assert.Equal(20000, Ui.TotalReward);
        Assert.Equal(coins + 20000, CurrencyManager.instance.GetCoins());
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void A_multiplier_hides_the_offers_pays_the_extra_at_once_and_the_labels_count_up_to_it(int factor)
    {
        var sim = StartLevel(1);
        DebugControls.KillPlayer();
        // The second-chance panel opens about one second after the death, and the failed panel
        // with its reward of 50 about four seconds after the refusal.
        sim.Run(1.05f);
        Gm.NoThanksReviveBtn();
        sim.Run(4.1f);
        var coins = CurrencyManager.instance!.GetCoins();
        var xp = sim.Settings.GetInt(SavedKeys.Xp);
        Assert.Single(Gm.RewardXBtns, b => b!.ActiveSelf);

        if (factor == 2) Ui.Reward2x(); else Ui.Reward3x();
        Assert.All(Gm.RewardXBtns, b => Assert.False(b!.ActiveSelf));
        // Paid in one step, nothing taken back first; the labels then count what is already paid.
        Assert.Equal(50 * factor, Ui.TotalReward);
        // The 50 is already in the balance, so a double adds 50 and a triple adds 100.
        Assert.Equal(coins + 50 * (factor - 1), CurrencyManager.instance.GetCoins());
        sim.Step(Frame);
        var seen = new List<int> { int.Parse(Ui.LevelFailRewardTxt!.Text) };
        for (var t = 0f; t < 1.9f; t += Frame)
        {
            sim.Step(Frame);
            seen.Add(int.Parse(Ui.LevelFailRewardTxt!.Text));
            Assert.Equal(Ui.LevelFailRewardTxt.Text, Ui.TotalRewardTxt!.Text);
        }
        // The count starts from the 50 already shown, not from zero.
        Assert.InRange(seen[0], 50, 60);
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.First <= p.Second), "the count only goes up");
        Assert.True(seen[^1] < 50 * factor, "it is still counting after 1.9 s");
        // This passes two seconds in total, by when both labels must stand on the exact amount.
        sim.Run(0.2f);
        Assert.Equal((50 * factor).ToString(), Ui.TotalRewardTxt!.Text);
        Assert.Equal((50 * factor).ToString(), Ui.LevelFailRewardTxt!.Text);
        Assert.Equal(coins + 50 * (factor - 1), CurrencyManager.instance.GetCoins());
        Assert.Equal(xp, sim.Settings.GetInt(SavedKeys.Xp)); // experience is not multiplied
    }

    [Fact]
    public void Buttons_of_the_built_interface_reach_their_operations()
    {
        var sim = StartLevel(1);
        var pause = Gm.pauseBtn!.Get<Button>()!;
        // Pressing the built Button tests its wiring, which calling the manager's method directly
        // would skip.
        Assert.True(pause.Press());
        Assert.True(Ui.PausePanel!.ActiveSelf);
        var resume = Ui.PausePanel.FindDeep("Resume")!.Get<Button>()!;
        Assert.True(resume.Press());
        Assert.False(Ui.PausePanel.ActiveSelf);
        Assert.Equal(1f, sim.Time.TimeScale);
    }
}
