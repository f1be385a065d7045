using System.Globalization;
using Cinderwing.Engine;
using Cinderwing.Game.Content.Scenes;
using static Cinderwing.Game.Tests.GameTestFixture;

namespace Cinderwing.Game.Tests.Economy;

/// <summary>
/// The starting charges: a player who opens a level first (the desktop's --level) holds what one
/// coming through the menu holds, the grant never takes a charge away, and it is made once.
/// </summary>
public class StartingChargesTests
{
    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    [Theory]
    [InlineData(null, 5)]
    [InlineData(1, 5)]  // a Rage video watched before anything else: the grant still gives five
    [InlineData(9, 9)]  // more than five won already: nothing is taken away
    public void A_level_opened_first_holds_the_grant_and_the_menu_afterwards_shows_the_same_charges_without_granting_again(int? held, int rage)
    {
        using var dir = new Cinderwing.Engine.Tests.TempFolder();
        var log = new Log();
        var settings = StoredSettings.Open(dir.Path, log);
        if (held is { } h) settings.SetInt(SavedKeys.RageAbility, h);
        settings.Flush();

        // The desktop's --level 3: the game scene is the first scene this player opens.
        var sim = NewSimulationOn(settings, log);
        var input = sim.Input.UseScripted();
        GameScenes.PrepareLevel(sim, 3);
        StartGameScene(sim);
        var disk = StoredSettings.Open(dir.Path, new Log());
        Assert.Equal(rage, disk.GetInt(SavedKeys.RageAbility));
        Assert.Equal(5, disk.GetInt(SavedKeys.BeamAbility));
        Assert.Equal(1, disk.GetInt(SavedKeys.FirstTimeCheck));
        Gm.UseMeteor = false;
        Assert.True(sim.RunUntil(() => Gm.AbilityButtons!.ActiveInHierarchy && Gm.RunIsLive, 15f));
        sim.Step(Frame);
        Assert.Equal(Num(rage), Ui.RageLimitText!.Text);
        Assert.Equal("5", Ui.BeamLimitText!.Text);

        // One Rage spent in the level, then to the menu through the pause panel.
        MenuDriver.Click(sim, input, "RageBtn");
        Assert.Equal(Num(rage - 1), Ui.RageLimitText.Text);
        MenuDriver.Click(sim, input, "PauseButton");
        MenuDriver.Click(sim, input, "Home");
        Assert.True(sim.RunUntil(() => sim.Scenes.ActiveIndex == GameScenes.Menu && MenuManager.Instance.Exists(), 10f));
        sim.Step(Frame);

        // The shop counts the same charges and does not grant them a second time.
        MenuDriver.Click(sim, input, "ShopButton");
        MenuDriver.Click(sim, input, "AbilitiesTab");
        Assert.Equal(Num(rage - 1), sim.FindByName("RageCharges")!.Get<Label>()!.Text);
        Assert.Equal("5", sim.FindByName("BeamCharges")!.Get<Label>()!.Text);
        Assert.Equal(rage - 1, sim.Settings.GetInt(SavedKeys.RageAbility));
    }

    [Fact]
    public void The_ability_button_and_the_level_purchase_count_the_same_charges_when_the_key_is_gone()
    {
        // A damaged file lost the charges after the grant was made: every reader counts the same.
        var sim = StartLevel(1, prefs: p =>
        {
            p.SetInt(SavedKeys.FirstTimeCheck, 1);
            p.SetInt(SavedKeys.firstTimeUpdate, 1);
            p.SetInt(SavedKeys.Crystals, 60);
        });
        Assert.False(sim.Settings.HasKey(SavedKeys.RageAbility));
        Ui.UpdateRageLimittext();
        Assert.Equal(Num(AbilityCharges.Starting), Ui.RageLimitText!.Text);
        Ui.WatchVedioPanel(GameUiManager.RageOffer);
        Ui.BuyAbilityWithPrice(GameUiManager.RageChargePrice);
        Ui.ConformAbilityPurchase();
        Assert.Equal(AbilityCharges.Starting + 1, sim.Settings.GetInt(SavedKeys.RageAbility));
        Assert.Equal(Num(AbilityCharges.Starting + 1), Ui.RageLimitText.Text);
    }
}
