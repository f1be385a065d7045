/*
 * Checks, by clicks through the menu, the shop and the game, which run a switched-on booster
 * counts for and when its bottle is gone. Each test starts with a single stored bottle, switches
 * it on in the shop and then compares the static flags of PowerupManager with the shop's display
 * and the stored count. PlayLevelOne and BackToTheMenu carry the driver between the two scenes and
 * return only when the new scene's manager is up, because the flags and Gm mean nothing halfway
 * through a load.
 */
using Cinderwing.Engine;
using Cinderwing.Game.Content.Scenes;
using static Cinderwing.Game.Tests.GameTestFixture;

namespace Cinderwing.Game.Tests.Economy;

/// <summary>A booster switched on in the shop boosts one run, however that run is left, and only the player's.</summary>
public class BoosterRunTests
{
    private static bool Shown(MenuDriver d, string name) => d.Sim.FindByName(name) is { } o && o.ActiveInHierarchy;

    /// <summary>From the main menu, by clicks, into level 1; returns the creature's speed there.</summary>
    private static float PlayLevelOne(MenuDriver d)
    {
        MenuDriver.PlayLevel(d.Sim, d.Input, 1);
        Assert.True(d.Sim.RunUntil(() => d.Sim.Scenes.ActiveIndex == GameScenes.Game && GameManager.Instance.Exists() && Gm.CurrentPlayer is { ActiveInHierarchy: true }, 10f));
        d.Sim.Step(Frame);
        d.Sim.Step(Frame);
        return Gm.CurrentPlayer!.Get<xpAnimal>()!._speed;
    }

    private static void BackToTheMenu(MenuDriver d)
    {
        // Waiting for the game manager to be gone matters as well: PlayLevelOne looks for an
        // existing one and must not find that of the run just left.
        Assert.True(d.Sim.RunUntil(() => d.Sim.Scenes.ActiveIndex == GameScenes.Menu && MenuManager.Instance.Exists() && !GameManager.Instance.Exists(), 10f));
        d.Sim.Step(Frame);
        d.Settle();
    }

    [Theory]
    [InlineData("MENU")]
    [InlineData("RESTART")]
    public void The_last_bottle_boosts_the_run_it_was_switched_on_for_and_no_run_after_it_left_through_the_pause_panel(string leave)
    {
        using var d = MenuDriver.Open(p => p.SetInt(SavedKeys.speedbottles, 1), onDisk: true);
        d.Click("ShopButton");
        d.Click("UseSpeed");
        Assert.True(PowerupManager._speedBoost);
        Assert.Equal("0", d.Text("SpeedBottles"));
        d.Click("ShopBack");

        var boosted = PlayLevelOne(d);
        d.Click("PauseButton");
        Assert.True(Ui.PausePanel!.ActiveSelf);
        float after;
        if (leave == "MENU")
        {
            d.Click("Home");
            BackToTheMenu(d);
            Assert.False(PowerupManager._speedBoost);
            // The shop says what is true: no bottle, nothing on for the next run, nothing to switch.
            d.Click("ShopButton");
            Assert.Equal("0", d.Text("SpeedBottles"));
            Assert.False(Shown(d, "SpeedOn"));
            Assert.Equal("USE", d.Text("Caption", under: "UseSpeed"));
            Assert.False(d.Button("UseSpeed").Interactable);
            // The fallback of -1 makes a missing key fail here instead of passing as zero bottles.
            Assert.Equal(0, d.OnDisk().GetInt(SavedKeys.speedbottles, -1));
            d.Click("ShopBack");
            after = PlayLevelOne(d);
        }
        else
        {
            // A restart stays in the game scene, so the scene index cannot tell the new run from
            // the old one; a different manager can.
            var first = Gm;
            d.Click("Restart");
            Assert.True(d.Sim.RunUntil(() => GameManager.Instance.Exists() && Gm != first && Gm.CurrentPlayer is { ActiveInHierarchy: true } && Gm.GameStart, 10f));
            d.Sim.Step(Frame);
            d.Sim.Step(Frame);
            after = Gm.CurrentPlayer!.Get<xpAnimal>()!._speed;
        }
        Assert.False(PowerupManager._speedBoost);
        // Both speeds are measured in level 1, so the test fixes only the booster's gain of 2, not
        // the base speed.
        Assert.Equal(after + 2f, boosted, 3);
    }

    [Fact]
    public void The_menus_demonstration_neither_plays_with_nor_spends_the_players_booster()
    {
        using var d = MenuDriver.Open(p => p.SetInt(SavedKeys.dmgbottles, 1), onDisk: true);
        d.Click("ShopButton");
        d.Click("UseDamage");
        d.Click("ShopBack");
        Assert.True(PowerupManager._dmgBoost);

        // Half a second past the idle limit, with no input, is what lets the demonstration begin.
        d.Sim.Run(AttractMode.IdleSeconds + 0.5f);
        Assert.True(d.Sim.RunUntil(() => GameManager.Instance.Exists() && Gm.RunIsLive, 30f), "the demonstration plays");
        Assert.False(PowerupManager._dmgBoost);
        d.Input.TapKey(Key.Space);
        d.Sim.Step(Frame);
        d.Sim.Step(Frame);
        BackToTheMenu(d);

        // The flag was off while the demonstration ran and is on again here, so the booster still
        // waits for the player's own run.
        Assert.True(PowerupManager._dmgBoost);
        d.Click("ShopButton");
        Assert.True(Shown(d, "DamageOn"));
        Assert.Equal(0, d.OnDisk().GetInt(SavedKeys.dmgbottles, -1));
    }
}
