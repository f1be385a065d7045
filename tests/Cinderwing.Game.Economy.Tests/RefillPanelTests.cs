/*
 * Plays the moments when an ability has no charge left: the refill panel opens, holds the run, and
 * is left by going back, by buying with crystals or by watching a video. Opened sets up the usual
 * start, a stored wallet and an empty ability whose button has been tapped, and the tests then
 * press the panel's own buttons or call its handlers directly. Crystals that fall short lead on to
 * the exchange of coins, which returns to the same offer. The later tests check what closing the
 * panel gives back when a rage run, a beam, a lost run or a meteor wait was going on underneath.
 */
using Cinderwing.Engine;
using Cinderwing.Game.Content.Scenes;
using static Cinderwing.Game.Tests.GameTestFixture;
using static Cinderwing.Game.Tests.AbilityButtonsKit;

namespace Cinderwing.Game.Tests.Economy;

/// <summary>The refill panel and the exchange of the game scene, used as a player uses them.</summary>
public class RefillPanelTests
{
    /// <summary>
    /// The video test's steps are cut to this length of two seconds: 1.5 s is still inside the
    /// video and 2.2 s is past its end.
    /// </summary>
    private static AdNetworkOptions Net() => new() { FillRate = 1f, LoadDelay = 0.1f, VideoLength = 2f, Seed = 3 };

    /// <summary>
    /// The search starts from one panel because names such as "Buy" and "Yes" occur in several of
    /// them.
    /// </summary>
    private static Button ButtonIn(SceneObject? panel, string name) => panel!.FindDeep(name)!.Get<Button>()!;

    /// <summary>Level 1 with no charges left and this wallet, the Rage (or Beam) button tapped so that the panel is open.</summary>
    private static Simulation Opened(int crystals = 0, int coins = 0, bool beam = false, AdNetworkOptions? ads = null, int? charges = 0)
    {
        var sim = ButtonsUp(rage: charges, beam: charges, prefs: p =>
        {
            // The wallet has started before: its starting balances are not written over these.
            p.SetInt(SavedKeys.firstTimeUpdate, 1);
            p.SetInt(SavedKeys.Crystals, crystals);
            p.SetInt(SavedKeys.Coins, coins);
        }, ads: ads);
        // The buttons come up with the clock; the network loads its first video a moment later.
        if (ads is not null) sim.Run(ads.LoadDelay + 0.2f);
        // The press opens the panel only because the ability is empty; with a charge left the same
        // button would start the ability.
        Assert.True((beam ? Gm.BeamBtn : Gm.RageBtn)!.Press());
        Assert.True(Ui.BuyAbilityPanel!.ActiveSelf);
        return sim;
    }

    /// <summary>
    /// Asks for the whole hierarchy, so a dialog that is switched on inside a closed parent does
    /// not count as shown.
    /// </summary>
    private static bool Shown(SceneObject? o) => o!.ActiveInHierarchy;

    [Fact]
    public void The_open_panel_holds_the_run_and_back_gives_it_back_with_the_charges_untouched()
    {
        var sim = Opened(charges: 0);
        var creature = Gm.CurrentPlayer!;
        // One False over the joined flags demands that all three are off.
        Assert.False(Gm.GameStart || Gm._canmove || Clock._timeStart);
        Assert.True(Ui.HoldsRun);
        var left = Clock._totalTime;
        // The creature gets half a second to come to rest before its place is noted, so the small
        // drift allowed below is measured from a standstill.
        sim.Run(0.5f);
        var at = creature.Transform.Position;
        sim.Run(3f);
        Assert.Equal(left, Clock._totalTime);
        Assert.True((creature.Transform.Position - at).Length() < 0.05f, "the creature waits");
        // The hold does not work through the time scale, so timers that do not ask for the hold
        // keep running under the panel.
        Assert.Equal(1f, sim.Time.TimeScale);

        var clicks = Gm.ButtonClick!.PlayCount;
        ButtonIn(Ui.BuyAbilityPanel, "Back").Press();
        Assert.Equal(clicks + 1, Gm.ButtonClick.PlayCount);
        Assert.False(Ui.BuyAbilityPanel!.ActiveSelf);
        Assert.True(Gm.GameStart && Gm._canmove && Clock._timeStart);
        Assert.False(PlayerController.FireBeam);
        Assert.Equal(0, Stored(sim, SavedKeys.RageAbility));
        sim.Run(1f);
        // The clock counts down and lost nothing while held, so one second of play takes about one
        // second from the value noted at opening.
        Assert.InRange(Clock._totalTime, left - 1.05f, left - 0.95f);
        Assert.True((creature.Transform.Position - at).Length() > 1f, "the creature walks on");
    }

    [Fact]
    public void Escape_steps_back_one_layer_at_a_time()
    {
        var sim = Opened(crystals: 10);
        var input = sim.Input.UseScripted();
        ButtonIn(Ui.RageAbilityButtons, "Buy").Press();
        Assert.True(Shown(Ui._askForExchange));
        input.TapKey(Key.Escape);
        sim.Step(Frame);
        Assert.False(Shown(Ui._askForExchange));
        Assert.True(Ui.BuyAbilityPanel!.ActiveSelf);
        Assert.False(Ui.PausePanel!.ActiveSelf, "the pause key is covered by the panel");
        // A frame without a tap keeps the two Escapes apart, so that each closes a layer of its
        // own.
        sim.Step(Frame);
        input.TapKey(Key.Escape);
        sim.Step(Frame);
        Assert.False(Ui.BuyAbilityPanel.ActiveSelf);
        Assert.True(Gm.RunIsLive);
    }

    // ------------------------------------------------------------- buying with crystals

    [Theory]
    [InlineData(59, false, 59, 0)]
    [InlineData(60, true, 0, 1)]
    [InlineData(75, true, 15, 1)]
    public void The_rage_offer_asks_for_an_exchange_when_crystals_are_short_and_otherwise_buys_one_charge(int crystals, bool confirms, int crystalsAfter, int charges)
    {
        // The price is 60: with 59 the player is one short, 60 is just enough and leaves 0, and 75
        // leaves 15.
        var sim = Opened(crystals: crystals, charges: 0);
        ButtonIn(Ui.RageAbilityButtons, "Buy").Press();
        Assert.Equal("60  CRYSTALS", Ui.CrystalsToSpendTxt!.Text);
        Assert.Equal(confirms, Shown(Ui._conformPurchase2));
        Assert.Equal(!confirms, Shown(Ui._askForExchange));
        if (confirms) ButtonIn(Ui._conformPurchase2, "Yes").Press();

        Assert.Equal(crystalsAfter, sim.Settings.GetInt(SavedKeys.Crystals));
        Assert.Equal(charges, Stored(sim, SavedKeys.RageAbility));
        // A purchase closes the panel and frees the run; a refused one leaves both as they were,
        // so one flag decides all these checks.
        Assert.Equal(confirms, !Ui.BuyAbilityPanel!.ActiveSelf);
        Assert.Equal(confirms, Gm.RunIsLive);
        Assert.Equal(confirms, Ui._purchaseSuccess!.ActiveSelf);
        Assert.Equal(confirms ? "1" : " + ", Ui.RageLimitText!.Text);
    }

    [Fact]
    public void The_beam_offer_costs_fifty_and_adds_to_the_beam_charges()
    {
        var sim = Opened(crystals: 50, beam: true);
        Assert.True(Ui.BeamAbilityButtons!.ActiveSelf);
        Assert.False(Ui.RageAbilityButtons!.ActiveSelf);
        ButtonIn(Ui.BeamAbilityButtons, "Buy").Press();
        Assert.Equal("50  CRYSTALS", Ui.CrystalsToSpendTxt!.Text);
        ButtonIn(Ui._conformPurchase2, "Yes").Press();
        Assert.Equal(0, sim.Settings.GetInt(SavedKeys.Crystals));
        Assert.Equal(1, Stored(sim, SavedKeys.BeamAbility));
        Assert.Equal(0, Stored(sim, SavedKeys.RageAbility));
        Assert.Equal("1", Ui.BeamLimitText!.Text);
        // With a charge in hand the same press that opened the panel before now fires the beam.
        Assert.True(Gm.BeamBtn!.Press(), "the bought charge can be spent at once");
        Assert.True(Btn("BeamBtn").IsFiring);
    }

    [Fact]
    public void The_success_notice_shows_for_two_seconds_with_its_sound()
    {
        var sim = Opened(crystals: 60);
        ButtonIn(Ui.RageAbilityButtons, "Buy").Press();
        ButtonIn(Ui._conformPurchase2, "Yes").Press();
        Assert.True(Ui._purchaseSuccess!.ActiveSelf);
        Assert.Equal(1, Gm.PurchaseSuccess!.PlayCount);
        // Play goes on at once: the notice stands under the running clock, not over it.
        sim.Step(Frame);
        Assert.True(Clock._timeStart);
        Assert.False(DrawnBox(Ui._purchaseSuccess).Overlaps(DrawnBox(Gm.TimeBar!)), "the notice covers the clock");
        // One frame and 1.9 s have passed at the first check and about 2.1 s at the second, which
        // encloses the two seconds.
        sim.Run(1.9f);
        Assert.True(Ui._purchaseSuccess.ActiveSelf);
        sim.Run(0.2f);
        Assert.False(Ui._purchaseSuccess.ActiveSelf);
    }

    [Fact]
    public void A_confirm_that_cannot_buy_shows_no_success_and_keeps_the_panel()
    {
        var sim = Opened(crystals: 100);
        // Crystals gone between the offer and the confirmation: the exchange is offered instead.
        Ui.BuyAbilityWithPrice(60);
        // The confirmation has to look at the wallet again: the offer was made with 100 crystals,
        // and 30 no longer cover the price of 60.
        sim.Settings.SetInt(SavedKeys.Crystals, 30);
        Ui.ConformAbilityPurchase();
        Assert.True(Shown(Ui._askForExchange));
        // A price no charge has buys nothing.
        Ui._askForExchange!.SetActive(false);
        // With 100 crystals the wallet could pay, so only the price itself can stop the purchase:
        // 55 is neither the 60 of rage nor the 50 of the beam.
        sim.Settings.SetInt(SavedKeys.Crystals, 100);
        Ui.BuyAbilityWithPrice(55);
        Assert.True(Shown(Ui._conformPurchase2));
        Ui.ConformAbilityPurchase();

        Assert.False(Shown(Ui._conformPurchase2));
        Assert.False(Ui._purchaseSuccess!.ActiveSelf);
        Assert.Equal(0, Gm.PurchaseSuccess!.PlayCount);
        Assert.True(Ui.BuyAbilityPanel!.ActiveSelf);
        Assert.False(Gm.RunIsLive);
        Assert.Equal(100, sim.Settings.GetInt(SavedKeys.Crystals));
        Assert.Equal(0, Stored(sim, SavedKeys.RageAbility));
    }

    [Fact]
    public void A_purchase_is_on_disk_before_the_panel_can_be_left()
    {
        var dir = Directory.CreateTempSubdirectory("cinderwing-refill").FullName;
        try
        {
            // This test builds its simulation by hand because it needs settings that live in a
            // real folder, which a second store can open later.
            var settings = StoredSettings.Open(dir, new Log());
            settings.SetInt(SavedKeys.firstTimeUpdate, 1);
            settings.SetInt(SavedKeys.Crystals, 60);
            settings.SetInt(SavedKeys.FirstTimeCheck, 1);
            settings.SetInt(SavedKeys.RageAbility, 0);
            settings.Flush();
            var sim = new Simulation(new SimulationOptions { Seed = 1, Settings = settings });
            sim.Services.Set(new AdNetwork(new AdNetworkOptions { FillRate = 1f, LoadDelay = 0.1f, Seed = 1 }));
            GameScenes.Register(sim);
            GameScenes.PrepareLevel(sim, 1);
            StartGameScene(sim);
            // Gm is there only once the scene has started, so meteors are switched off here,
            // before the long wait for the buttons.
            Gm.UseMeteor = false;
            Assert.True(sim.RunUntil(() => Gm.AbilityButtons!.ActiveInHierarchy && Gm.RunIsLive, 15f));
            sim.Step(Frame);
            Assert.True(Gm.RageBtn!.Press());
            ButtonIn(Ui.RageAbilityButtons, "Buy").Press();
            ButtonIn(Ui._conformPurchase2, "Yes").Press();

            // A fresh store sees only what has reached the file. The test does not flush after the
            // purchase, so the game itself must have saved both the charge and the price.
            var disk = StoredSettings.Open(dir, new Log());
            Assert.Equal(1, disk.GetInt(SavedKeys.RageAbility));
            Assert.Equal(0, disk.GetInt(SavedKeys.Crystals, -1));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    // ------------------------------------------------------------- exchange

    [Fact]
    public void Short_of_crystals_the_player_exchanges_coins_and_then_buys()
    {
        var sim = Opened(crystals: 20, coins: 1200);
        ButtonIn(Ui.RageAbilityButtons, "Buy").Press();
        ButtonIn(Ui._askForExchange, "Exchange").Press();
        Assert.False(Shown(Ui._askForExchange));
        Assert.True(Ui._exchangeShopPanel!.ActiveSelf);
        Assert.Equal("1200", Ui._exchangeShopPanel.FindDeep("Wallet")!.FindChild("Coins")!.Get<Label>()!.Text);

        ButtonIn(Ui._exchangeShopPanel, "Offer1000").Press();
        Assert.True(Shown(Ui._conformPanel));
        Assert.Equal("1000 COINS", Ui.CoinsToExchangeTxt!.Text);
        Assert.Equal("150 CRYSTALS", Ui.CrystalsToGetTxt!.Text);
        Assert.Equal(1, Gm.NextPlayer!.PlayCount);
        ButtonIn(Ui._conformPanel, "Yes").Press();

        // The offer takes 1000 of the 1200 coins and adds 150 crystals to the 20 already there.
        Assert.Equal(200, sim.Settings.GetInt(SavedKeys.Coins));
        Assert.Equal(170, sim.Settings.GetInt(SavedKeys.Crystals));
        Assert.False(Ui._exchangeShopPanel.ActiveSelf);
        Assert.True(Ui._purchaseSuccess!.ActiveSelf);
        Assert.True(Ui.BuyAbilityPanel!.ActiveSelf, "back at the offer, which the player can now pay");
        // The exchange only refills the wallet; the run stays held until a charge is bought or the
        // panel is left.
        Assert.False(Gm.RunIsLive);

        ButtonIn(Ui.RageAbilityButtons, "Buy").Press();
        ButtonIn(Ui._conformPurchase2, "Yes").Press();
        // The rage price of 60 is taken from the 170 crystals held after the exchange.
        Assert.Equal(110, sim.Settings.GetInt(SavedKeys.Crystals));
        Assert.Equal(1, Stored(sim, SavedKeys.RageAbility));
        Assert.True(Gm.RunIsLive);
    }

    [Theory]
    [InlineData(500, "50 CRYSTALS")]
    [InlineData(1000, "150 CRYSTALS")]
    [InlineData(2500, "400 CRYSTALS")]
    [InlineData(5000, "900 CRYSTALS")]
    public void Each_exchange_offer_pays_its_rate(int coins, string label)
    {
        // One coin more than the offer costs must be left at the end, which shows that exactly the
        // offered amount was taken.
        var sim = Opened(coins: coins + 1);
        Ui.OpenExchangeShop();
        ButtonIn(Ui._exchangeShopPanel, $"Offer{coins}").Press();
        Assert.Equal(label, Ui.CrystalsToGetTxt!.Text);
        ButtonIn(Ui._conformPanel, "Yes").Press();
        Assert.Equal(1, sim.Settings.GetInt(SavedKeys.Coins));
        // The expected sum is read from the label, for example 150 from "150 CRYSTALS", so what
        // the offer promises and what it pays cannot drift apart. The wallet began with no
        // crystals.
        Assert.Equal(int.Parse(label.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture), sim.Settings.GetInt(SavedKeys.Crystals));
    }

    [Fact]
    public void Short_of_coins_the_exchange_warns_for_three_seconds_and_exchanges_nothing()
    {
        // One coin short of the 2500 offer, the nearest amount that must still be refused.
        var sim = Opened(coins: 2499);
        Ui.OpenExchangeShop();
        ButtonIn(Ui._exchangeShopPanel, "Offer2500").Press();
        Assert.False(Shown(Ui._conformPanel));
        Assert.True(Ui._notEnoughCoins!.ActiveSelf);
        Assert.Equal(1, Gm.BuyWarning!.PlayCount);
        // The checks fall at 2.9 s and 3.1 s, on either side of the three seconds.
        sim.Run(2.9f);
        Assert.True(Ui._notEnoughCoins.ActiveSelf);
        sim.Run(0.2f);
        Assert.False(Ui._notEnoughCoins.ActiveSelf);
        Assert.Equal(2499, sim.Settings.GetInt(SavedKeys.Coins));
        Assert.Equal(0, sim.Settings.GetInt(SavedKeys.Crystals));
    }

    [Fact]
    public void A_confirmed_exchange_that_cannot_be_paid_shows_the_warning_not_the_success()
    {
        var sim = Opened(coins: 3000);
        Ui.OpenExchangeShop();
        Ui.ExchageCurrency(2500);
        // The coins drop below the price after the offer was accepted for confirmation, so the
        // refusal must come from the confirming step.
        sim.Settings.SetInt(SavedKeys.Coins, 2499);
        Ui.ConformCurrencyExchange();
        Assert.True(Ui._notEnoughCoins!.ActiveSelf);
        // An amount no offer has: the crystal side keeps its last text, and nothing is exchanged.
        sim.Settings.SetInt(SavedKeys.Coins, 3000);
        // The text of 400 crystals is left from the 2500 offer. Confirming 700 coins must not pay
        // that older amount.
        Ui.ExchageCurrency(700);
        Assert.Equal("700 COINS", Ui.CoinsToExchangeTxt!.Text);
        Assert.Equal("400 CRYSTALS", Ui.CrystalsToGetTxt!.Text);
        Ui.ConformCurrencyExchange();

        Assert.False(Ui._purchaseSuccess!.ActiveSelf);
        Assert.Equal(0, Gm.PurchaseSuccess!.PlayCount);
        Assert.Equal(3000, sim.Settings.GetInt(SavedKeys.Coins));
        Assert.Equal(0, sim.Settings.GetInt(SavedKeys.Crystals));
        Assert.True(Ui._exchangeShopPanel!.ActiveSelf, "the exchange stays open to choose again");
    }

    // ------------------------------------------------------------- videos

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_video_offer_closes_the_panel_and_pays_one_charge(bool beam)
    {
        var sim = Opened(beam: beam, ads: Net(), charges: 0);
        var offers = beam ? Ui.BeamAbilityButtons : Ui.RageAbilityButtons;
        ButtonIn(offers, "Video").Press();
        Assert.True(sim.Services.Get<AdNetwork>()!.IsShowing);
        sim.Run(1.5f);
        Assert.True(Ui.BuyAbilityPanel!.ActiveSelf, "nothing is paid before the video ends");
        sim.Run(0.7f);
        Assert.False(Ui.BuyAbilityPanel.ActiveSelf);
        Assert.True(Gm.RunIsLive && Gm._canmove);
        Assert.Equal(beam ? 0 : 1, Stored(sim, SavedKeys.RageAbility));
        Assert.Equal(beam ? 1 : 0, Stored(sim, SavedKeys.BeamAbility));
        Assert.Equal("1", (beam ? Ui.BeamLimitText : Ui.RageLimitText)!.Text);
    }

    // ------------------------------------------------------------- what the panel gives back

    [Fact]
    public void A_panel_opened_during_a_rage_run_gives_back_the_rest_of_the_run()
    {
        // The single charge is spent by the press below, so the next ability button tapped finds
        // none and opens the panel during the rage run.
        var sim = ButtonsUp(rage: 1);
        var creature = Gm.CurrentPlayer!.Get<PlayerController>()!;
        var rage = Btn("RageBtn");
        Assert.True(Gm.RageBtn!.Press());
        sim.Run(0.5f);
        // Still in the stand delay: the creature is not free yet.
        Assert.False(Gm._canmove);
        Assert.True(Btn("TransformBtn")._Btn!.Press(), "no charge left: the panel");
        Assert.True(Ui.HoldsRun);
        // The fill shows how much of the run is left; it must stand still while the panel is open.
        var fill = rage.FillAmount;
        sim.Run(3f);
        Assert.Equal(fill, rage.FillAmount);
        Assert.True(creature.RunAttacking);

        Ui.WatchAdPanelBackButton();
        Assert.True(PlayerController.FireBeam, "the rage still strikes with its fire damage");
        Assert.True(Gm._canmove, "the stand delay that ended meanwhile set the creature free");
        // The run has had 0.5 s before the panel and gets 8.5 s after it, so it lasts between 9
        // and 10 s of play. Had the 3 s under the panel counted as well, it would be over by now.
        sim.Run(8.5f);
        Assert.True(creature.RunAttacking, "the held seconds were not taken from the run");
        Assert.True(sim.RunUntil(() => !creature.RunAttacking, 1f));
        Assert.False(PlayerController.FireBeam);
    }

    [Fact]
    public void A_panel_opened_during_the_beam_keeps_the_creature_still_until_the_beam_ends()
    {
        var sim = ButtonsUp(rage: 0, beam: 1);
        Assert.True(Gm.BeamBtn!.Press());
        sim.Run(1f);
        // This ability has no charge, so its press opens the panel while the beam is still firing.
        Assert.True(Btn("DroneBtn")._Btn!.Press());
        Assert.True(Ui.HoldsRun);
        sim.Run(1f);
        ButtonIn(Ui.BuyAbilityPanel, "Back").Press();
        Assert.True(Gm.GameStart);
        // Going back restarts the game but must leave movement to the beam, which sets the
        // creature free itself when it ends.
        Assert.False(Gm._canmove, "the beam still holds the creature");
        Assert.True(PlayerController.FireBeam);
        Assert.True(sim.RunUntil(() => !Btn("BeamBtn").IsFiring, 4f));
        Assert.True(Gm._canmove);
        Assert.False(PlayerController.FireBeam);
    }

    [Fact]
    public void Closing_the_panel_after_the_run_ended_does_not_revive_it()
    {
        var sim = Opened(ads: Net());
        // The run is lost while the panel is still open, so Back has no live run to return to.
        Gm.GameOver();
        ButtonIn(Ui.BuyAbilityPanel, "Back").Press();
        Assert.False(Gm.GameStart || Clock._timeStart || Gm._canmove);
        Assert.False(PlayerController.FireBeam);

        // A charge video paid after the end pays the charge and still revives nothing.
        RewardedAdManager.instance!._rewardPanles!.CheckAndGiveReward(0);
        // Reward 0 pays a rage charge and reward 1, used in the next test, a beam charge; the
        // charge is stored whether or not the run is alive.
        Assert.Equal(1, Stored(sim, SavedKeys.RageAbility));
        Assert.False(Gm.GameStart || Clock._timeStart || Gm._canmove);
        // The failure panel must still arrive, which shows that neither Back nor the late reward
        // broke off the ending.
        sim.Run(4.5f);
        Assert.True(Ui.LevelFailedPanel!.ActiveSelf);
    }

    [Fact]
    public void A_late_video_reward_with_no_panel_open_leaves_the_second_chance_alone()
    {
        var sim = ButtonsUp(rage: 0, beam: 0);
        // The reward comes between the death and the second-chance panel, the moment in which a
        // wrongly resumed run would spoil the offer.
        DebugControls.KillPlayer();
        RewardedAdManager.instance!._rewardPanles!.CheckAndGiveReward(1);
        Assert.False(Gm.GameStart || Clock._timeStart || Gm._canmove);
        sim.Run(1.1f);
        Assert.True(Ui.ExtraLifePanel!.ActiveSelf);
        Assert.Equal(1, Stored(sim, SavedKeys.BeamAbility));
    }

    [Fact]
    public void Meteors_come_again_after_the_panel_held_the_run_through_a_meteor_wait()
    {
        var sim = ButtonsUp(rage: 0);
        var spawned = 0;
        // Every pooled meteor gets a counter before meteors are switched on, so the first spawn is
        // already seen, whichever copy the pool hands out.
        foreach (var copy in R_ObjectPooler.instance!.poolDictionary["Meteor"]) copy.Add(new MeteorCount(() => spawned++));
        Gm.UseMeteor = true;
        // The first meteor's wait, begun as the level started, ends while the panel is open.
        Assert.True(Gm.IsMeteorFalling);
        Assert.True(Gm.RageBtn!.Press());
        Assert.True(Ui.HoldsRun);
        // A full spawn time passes under the panel, so the pending wait runs out there and must
        // drop no meteor on the held run.
        sim.Run(Gm.MeteorSpawnTime);
        Assert.Equal(0, spawned);
        ButtonIn(Ui.BuyAbilityPanel, "Back").Press();
        // The wait after Back is the spawn time less the current level; 0.2 s is the margin.
        // Exactly one meteor shows that the cycle started again and only once.
        sim.Run(Gm.MeteorSpawnTime - xpAnimal.CurrentLevel + 0.2f);
        Assert.Equal(1, spawned);
    }

    /// <summary>
    /// Reports each spawn of the pooled object it sits on through the callback it was given;
    /// without a callback it does nothing.
    /// </summary>
    private sealed class MeteorCount : Component, IPooledObject
    {
        private readonly Action _seen;
        public MeteorCount() : this(() => { }) { }
        public MeteorCount(Action seen) { _seen = seen; }
        public void OnObjectSpawn() => _seen();
    }
}
