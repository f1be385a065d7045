using Cinderwing.Engine;
using static Cinderwing.Game.Tests.GameTestFixture;

namespace Cinderwing.Game.Tests.Settings;

/// <summary>The first level teaches the controls once, with the player's own keys.</summary>
public class ControlHintsTests
{
    private static Simulation PlayLevel(int level, Action<StoredSettings>? prefs = null)
    {
        var sim = StartLevel(level, prefs: prefs);
        Gm.UseMeteor = false;
        Assert.True(sim.RunUntil(() => Gm.RunIsLive, 15f));
        sim.Step(Frame);
        sim.Step(Frame);
        return sim;
    }

    [Fact]
    public void The_first_level_shows_the_current_keys_once_and_never_again()
    {
        var sim = PlayLevel(1, p => p.SetString(PlayerSettings.BindingKeyPrefix + "ability2", "E"));
        var strip = sim.FindByName("ControlHints");
        Assert.NotNull(strip);
        var hints = sim.FindComponent<ControlHints>()!;
        Assert.Contains("BEAM E", hints.AbilityLine!.Text);
        Assert.Contains("RAGE 1", hints.AbilityLine!.Text);
        Assert.Contains("A / D", hints.SteerLine!.Text);
        Assert.Contains("ESC", hints.PauseLine!.Text);

        sim.Run(ControlHints.Seconds + 1f);
        Assert.Null(sim.FindByName("ControlHints"));
        Assert.True(PlayerSettings.Of(sim).HintsShown);
        var stored = sim.Settings.GetInt(PlayerSettings.HintsShownKey);

        var again = PlayLevel(1, p => p.SetInt(PlayerSettings.HintsShownKey, stored));
        Assert.Null(again.FindByName("ControlHints"));
    }

    [Fact]
    public void Other_levels_show_no_hints()
    {
        var sim = PlayLevel(2);
        Assert.Null(sim.FindByName("ControlHints"));
    }
}
