/*
 * Drives one simulation from the splash scene to the start of level 2, using scripted key input
 * and button presses, and checks coins, unlocked level and panels on the way. The steering helper
 * is called from inside the wait for the level to end, so the keys are chosen afresh at each poll
 * from where the creature and the targets then are. The order matters: the starting coins and the
 * first GameManager are kept early because later checks compare against them.
 */
using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game.Content;
using static Cinderwing.Game.Tests.GameTestFixture;
using Cinderwing.Game.Content.Data;
using Cinderwing.Game.Content.Scenes;

namespace Cinderwing.Game.Tests.Progress;

/// <summary>A fresh install played as a player would: splash, menu, level 1 steered with the turning keys, and on.</summary>
public class PlayThroughTests
{
    /// <summary>Holds A or D (through the real input) so the creature turns toward the nearest thing with the tag.</summary>
    private static void SteerWithKeys(Simulation sim, ScriptedInput keys, SceneObject creature, string tag)
    {
        // Both keys go up first, so a key from the previous call can't stay held when the target
        // is now ahead or none is left.
        keys.ReleaseKey(Key.A);
        keys.ReleaseKey(Key.D);
        var p = creature.Transform.Position;
        var nearest = sim.FindAllWithTag(tag).Where(o => o.ActiveInHierarchy)
            .OrderBy(o => Vector3.DistanceSquared(o.Transform.Position, p)).FirstOrDefault();
        if (nearest is null) return;
        var to = nearest.Transform.Position - p;
        var f = creature.Transform.Forward;
        // Signed angle on the ground plane, height ignored: facing (0,0,1) with the target at
        // (1,0,0) gives Atan2(1, 0), or 90 degrees, so D is held. Within 4 degrees either way no
        // key is held and the creature goes straight.
        var turn = MathF.Atan2(to.X * f.Z - to.Z * f.X, to.X * f.X + to.Z * f.Z) * MathUtil.Rad2Deg; // + is to the right
        if (turn > 4f) keys.HoldKey(Key.D);
        else if (turn < -4f) keys.HoldKey(Key.A);
    }

    [Fact]
    public void A_fresh_install_wins_level_one_from_the_menu_is_paid_and_goes_on_to_level_two()
    {
        var sim = NewSimulation();
        var keys = sim.Input.UseScripted();
        sim.Scenes.LoadNow(GameScenes.Splash);
        Assert.True(sim.RunUntil(() => sim.Scenes.ActiveIndex == GameScenes.Menu, 5f));
        sim.Step(Frame);
        var startCoins = sim.Settings.GetInt(SavedKeys.Coins);
        Assert.True(startCoins > 0, "first-run coins are written");

        MenuDriver.PlayLevel(sim, keys, 1);
        Assert.True(sim.RunUntil(() => sim.Scenes.ActiveIndex == GameScenes.Game && GameManager.Instance.Exists(), 5f));
        var gm = Gm;
        var ui = Ui;
        Assert.True(sim.RunUntil(() => gm._canmove && Clock._timeStart, 10f)); // the clock starts when the targets' cards have been read
        var creature = gm.CurrentPlayer!;
        var clockAtStart = Clock._totalTime;

        // The condition also does the steering, and it stops once GameStart drops. The level's own
        // time is the limit.
        var won = sim.RunUntil(() =>
        {
            if (gm.GameStart) SteerWithKeys(sim, keys, creature, "Cars");
            return !gm.GameStart;
        }, LevelTable.Get(1).Time);
        // The last steering call may have left a key down.
        keys.ReleaseKey(Key.A);
        keys.ReleaseKey(Key.D);
        Assert.True(won, $"level 1 not won in time: {GameManager.CarsDestroyed} of {LevelTable.Get(1).Cars} cars");
        Assert.False(ui.ExtraLifePanel!.ActiveSelf);
        Assert.True(Clock.RemainingTime < clockAtStart && Clock.RemainingTime > 0f);

        Assert.True(sim.RunUntil(() => ui.LevelCompletePanel!.ActiveSelf, 12f), "the level-complete panel opens");
        Assert.False(ui.LevelFailedPanel!.ActiveSelf);
        Assert.Single(gm.RewardXBtns, b => b!.ActiveSelf);
        Assert.Equal(startCoins + ui.TotalReward, sim.Settings.GetInt(SavedKeys.Coins));
        Assert.Equal(ui.TotalReward.ToString(System.Globalization.CultureInfo.InvariantCulture), ui.TotalRewardTxt!.Text);
        Assert.Equal(2, sim.Settings.GetInt(SavedKeys.lvlunlock)); // a fresh install had level 1 open and won it

        Assert.True(ui.LevelCompletePanel!.FindDeep("Next")!.Get<Button>()!.Press());
        // A new instance, compared with the one kept in gm, shows that the scene was really
        // reloaded.
        Assert.True(sim.RunUntil(() => GameManager.Instance.Exists() && GameManager.Instance != gm, 10f), "the next level loads");
        sim.Step(Frame);
        Assert.Equal(2, LevelSelManager.levelNumber);
        // Levels counts from zero, so index 1 is level 2.
        Assert.True(Gm.Levels[1].ActiveSelf);
        Assert.Equal(0, GameManager.CarsDestroyed);
        Assert.Equal(0, sim.Log.ErrorCount);
    }
}
