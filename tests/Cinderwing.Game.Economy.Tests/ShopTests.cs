/*
 * Tests the shop end to end: a test usually seeds the stored settings, opens the menu, clicks its
 * buttons by object name, then compares labels, visible objects and saved values. OpenShop does
 * the first steps and returns the driver, which the test disposes with using. Settings are kept on
 * disk, so d.OnDisk() checks what was saved while d.Sim.Settings checks the running game's values.
 * Purchases run in two steps, an offer that opens a question and a confirmation that pays, and
 * several tests act between the two. Notices are timed, so tests run the simulation forward before
 * expecting them to be gone. The last part checks layout: notices must stay clear of buttons and
 * of the ad banner.
 */
using Cinderwing.Engine;

namespace Cinderwing.Game.Tests.Economy;

/// <summary>The menu's shop, played by clicks on the real menu scene.</summary>
public class ShopTests
{
    /// <summary>
    /// Settings go in through prefs before the menu exists, because the starting grant and the
    /// labels depend on what is stored when it starts. On return the shop is already open on its
    /// boosters page.
    /// </summary>
    private static MenuDriver OpenShop(Action<StoredSettings>? prefs = null, Action<Simulation>? services = null)
    {
        var d = MenuDriver.Open(prefs, onDisk: true, services: services);
        d.Click("ShopButton");
        return d;
    }

    /// <summary>
    /// Sets the first-run marker along with the balances, so the wallet meets a player who already
    /// has an account. Call it from prefs, before the menu opens.
    /// </summary>
    private static void Wallet(StoredSettings p, int coins, int crystals)
    {
        p.SetInt(SavedKeys.Coins, coins);
        p.SetInt(SavedKeys.Crystals, crystals);
        p.SetInt(SavedKeys.firstTimeUpdate, 1);
    }

    /// <summary>
    /// An object that is not found counts as hidden, just like an inactive one, so after renaming a
    /// scene object change its name here too: the negative checks alone would not notice.
    /// </summary>
    private static bool Shown(MenuDriver d, string name) => d.Sim.FindByName(name) is { } o && o.ActiveInHierarchy;
    /// <summary>
    /// Looked up at each use, so it follows the current instance; it needs an open menu.
    /// </summary>
    private static PowerupManager Shop => PowerupManager.Instance!;

    /// <summary>
    /// No settings are seeded: the three bottles and five charges come from the game itself. The
    /// charges must also be on disk with their marker, since the marker is what stops a second
    /// grant.
    /// </summary>
    [Fact]
    public void A_fresh_install_shows_three_bottles_five_charges_and_the_hint_and_stores_the_grant()
    {
        using var d = OpenShop();
        Assert.True(d.Shown(d.Menu.ShopPanel));
        Assert.False(d.Shown(d.Menu.MainMenuPanel));
        Assert.Equal("3", d.Text("SpeedBottles"));
        Assert.Equal("3", d.Text("DamageBottles"));
        Assert.True(Shown(d, "BoosterHint"));
        d.Click("AbilitiesTab");
        Assert.Equal("5", d.Text("RageCharges"));
        Assert.Equal("5", d.Text("BeamCharges"));
        var disk = d.OnDisk();
        Assert.Equal(5, disk.GetInt(SavedKeys.RageAbility));
        Assert.Equal(5, disk.GetInt(SavedKeys.BeamAbility));
        Assert.Equal(1, disk.GetInt(SavedKeys.FirstTimeCheck));
    }

    /// <summary>
    /// The grant raises a count to five and does not add five: 2 becomes 5, not 7, and 7 stays 7.
    /// Beam has nothing stored in these cases and so gets the full five.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(2, 5)]
    [InlineData(7, 7)] // never takes any away
    public void The_first_run_grant_gives_at_least_five_of_each_and_keeps_charges_won_before_it(int held, int after)
    {
        using var d = OpenShop(p => p.SetInt(SavedKeys.RageAbility, held));
        d.Click("AbilitiesTab");
        Assert.Equal(after.ToString(System.Globalization.CultureInfo.InvariantCulture), d.Text("RageCharges"));
        Assert.Equal("5", d.Text("BeamCharges"));
        Assert.Equal(after, d.OnDisk().GetInt(SavedKeys.RageAbility));
        Assert.Equal(1, d.OnDisk().GetInt(SavedKeys.FirstTimeCheck));
    }

    /// <summary>
    /// Switching on spends a bottle and switching off gives it back: 1 to 0, then 0 to 1. The
    /// switch must therefore stay pressable at zero while its booster is on, or the last bottle
    /// could not be recovered.
    /// </summary>
    [Fact]
    public void The_last_bottle_switched_on_leaves_none_and_its_switch_still_turns_it_off_again()
    {
        using var d = OpenShop(p => p.SetInt(SavedKeys.speedbottles, 1));
        d.Click("UseSpeed");
        Assert.True(PowerupManager._speedBoost);
        Assert.Equal("0", d.Text("SpeedBottles"));
        // The fallback of -1 tells a stored zero from a key that was never written.
        Assert.Equal(0, d.OnDisk().GetInt(SavedKeys.speedbottles, -1));
        Assert.True(Shown(d, "SpeedOn"));
        Assert.False(Shown(d, "BoosterHint"));
        Assert.True(d.Button("UseSpeed").Interactable);

        d.Click("UseSpeed");
        Assert.False(PowerupManager._speedBoost);
        Assert.Equal("1", d.Text("SpeedBottles"));
        Assert.Equal(1, d.OnDisk().GetInt(SavedKeys.speedbottles, -1));
        Assert.False(Shown(d, "SpeedOn"));
    }

    /// <summary>
    /// The button is disabled here, so the toggle is called directly to show that it also refuses
    /// by itself: the count stays at 0 instead of going negative, and the notice is gone after 1.6
    /// seconds.
    /// </summary>
    [Fact]
    public void A_switch_with_no_bottles_and_its_booster_off_cannot_be_pressed_and_the_toggle_shows_the_notice()
    {
        using var d = OpenShop(p => p.SetInt(SavedKeys.dmgbottles, 0));
        Assert.False(d.Button("UseDamage").Interactable);
        Shop.ToggleDmgPowerUp();
        Assert.False(PowerupManager._dmgBoost);
        Assert.Equal(0, d.OnDisk().GetInt(SavedKeys.dmgbottles, -1));
        Assert.True(Shown(d, "NoDamageBottles"));
        d.Sim.Run(1.6f);
        Assert.False(Shown(d, "NoDamageBottles"));
    }

    [Fact]
    public void A_booster_switched_on_before_the_menu_starts_is_still_on_in_the_shop()
    {
        // The booster flag is static and is set by the services callback, before the menu starts.
        // Start-up must keep it, and the switch must draw itself from it.
        using var d = OpenShop(p => p.SetInt(SavedKeys.dmgbottles, 2), _ => PowerupManager._dmgBoost = true);
        Assert.True(PowerupManager._dmgBoost);
        Assert.True(Shown(d, "DamageOn"));
        Assert.Equal("ON", d.Text("Caption", under: "UseDamage"));
    }

    /// <summary>
    /// The price is paid at the confirmation, and coins and bottle are saved together: 500 - 10 =
    /// 490 coins and 3 + 1 = 4 bottles.
    /// </summary>
    [Fact]
    public void Buying_a_bottle_confirms_then_takes_the_coins_and_stores_the_bottle_together()
    {
        using var d = OpenShop(p => Wallet(p, 500, 0));
        d.Click("BuySpeedBottle");
        Assert.True(Shown(d, "BottleConfirm"));
        Assert.Contains("10 COINS", d.Text("Question", under: "BottleConfirm"));
        d.Click("BottleYes");
        Assert.False(Shown(d, "BottleConfirm"));
        Assert.True(Shown(d, "PurchaseDone"));
        Assert.Equal("4", d.Text("SpeedBottles"));
        var disk = d.OnDisk();
        Assert.Equal(4, disk.GetInt(SavedKeys.speedbottles));
        Assert.Equal(490, disk.GetInt(SavedKeys.Coins));
        d.Sim.Run(2.1f);
        Assert.False(Shown(d, "PurchaseDone"));
    }

    [Fact]
    public void Coins_short_for_a_bottle_show_the_notice_for_three_seconds_and_offer_nothing()
    {
        // Fifteen coins would cover the speed bottle at 10 but not the damage bottle, so the
        // balance is checked against the price of the bottle asked for.
        using var d = OpenShop(p => Wallet(p, 15, 0));
        d.Click("BuyDamageBottle");
        Assert.False(Shown(d, "BottleConfirm"));
        Assert.True(Shown(d, "NotEnoughCoins"));
        // With a fallback of 3, an unwritten key and a stored 3 both pass: either way no bottle
        // was added.
        Assert.Equal(3, d.OnDisk().GetInt(SavedKeys.dmgbottles, 3));
        d.Sim.Run(3.1f);
        Assert.False(Shown(d, "NotEnoughCoins"));
    }

    /// <summary>
    /// The balance is checked again at the confirmation, because it can fall while the question is
    /// open. Coins drop from 500 to 10 and crystals from 300 to 299, one short of the pack. The two
    /// currencies answer differently: short coins give a notice, short crystals offer the exchange.
    /// </summary>
    [Fact]
    public void A_confirmation_that_finds_the_balance_gone_short_buys_nothing_and_warns_instead_of_saying_done()
    {
        using var d = OpenShop(p => Wallet(p, 500, 300));
        d.Click("BuyDamageBottle");
        CurrencyManager.instance!.SubtractCoins(490);
        d.Click("BottleYes");
        Assert.False(Shown(d, "PurchaseDone"));
        Assert.True(Shown(d, "NotEnoughCoins"));
        Assert.Equal(3, d.Sim.Settings.GetInt(SavedKeys.dmgbottles, 3));

        d.Click("AbilitiesTab");
        d.Click("Beam300");
        CurrencyManager.instance!.SubtractGems(1);
        d.Click("BeamYes");
        Assert.False(Shown(d, "PurchaseDone"));
        Assert.True(Shown(d, "AskForExchange"));
        Assert.Equal(5, d.Sim.Settings.GetInt(SavedKeys.BeamAbility));
        Assert.Equal(299, d.Sim.Settings.GetInt(SavedKeys.Crystals));
    }

    /// <summary>
    /// Each name picks an arm of the switch below; a name without its own case lands in the
    /// exchange arm.
    /// </summary>
    public static TheoryData<string> UnknownOffers() => new() { "bottle", "pack", "exchange" };

    /// <summary>
    /// With 10,000 of each currency a low balance cannot be the cause of the refusal; only the
    /// unknown amount can. Setting the current amount by hand makes the confirmation meet it
    /// whatever the first call did with it, so the confirming method has to look the amount up for
    /// itself.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnknownOffers))]
    public void An_amount_that_is_in_no_price_table_takes_nothing_and_shows_the_warning(string offer)
    {
        using var d = OpenShop(p => Wallet(p, 10_000, 10_000));
        var before = d.Sim.Settings.GetInt(SavedKeys.Coins) + d.Sim.Settings.GetInt(SavedKeys.Crystals);
        switch (offer)
        {
            case "bottle": Shop.BuyBottleWithPrice(15); Shop._currentBottleAmount = 15; Shop.ConformBottlePurchase(); break;
            case "pack": Shop.BuyRageAbilityWithPrice(301); Shop._currentabilityAmount = 301; Shop.ConformRageAbilityPurchase(); break;
            default: Shop.ExchageCurrency(777); Shop._currentExchangeable = 777; Shop.ConformCurrencyExchange(); break;
        }
        d.Sim.Step(GameTestFixture.Frame);
        Assert.Equal(before, d.Sim.Settings.GetInt(SavedKeys.Coins) + d.Sim.Settings.GetInt(SavedKeys.Crystals));
        Assert.Equal(3, d.Sim.Settings.GetInt(SavedKeys.speedbottles, 3));
        Assert.Equal(3, d.Sim.Settings.GetInt(SavedKeys.dmgbottles, 3));
        Assert.Equal(5, d.Sim.Settings.GetInt(SavedKeys.RageAbility));
        Assert.False(Shown(d, "PurchaseDone"));
        Assert.True(Shown(d, "PurchaseFailed"));
        Assert.True(d.Sim.Log.Contains("nothing"));
    }

    /// <summary>
    /// Holding exactly the price is enough. The 900 crystals are added to the 20 already held,
    /// giving 920, and the coins end as a stored 0.
    /// </summary>
    [Fact]
    public void Exchanging_5000_coins_with_exactly_5000_leaves_none_and_adds_900_crystals_on_disk()
    {
        using var d = OpenShop(p => Wallet(p, 5000, 20));
        d.Click("ExchangeTab");
        d.Click("Exchange5000");
        Assert.True(Shown(d, "ExchangeConfirm"));
        Assert.Equal("5000", d.Text("CoinsToPay"));
        Assert.Equal("900", d.Text("CrystalsToGet"));
        d.Click("ExchangeYes");
        Assert.True(Shown(d, "PurchaseDone"));
        Assert.False(Shown(d, "ExchangeConfirm"));
        var disk = d.OnDisk();
        Assert.Equal(0, disk.GetInt(SavedKeys.Coins, -1));
        Assert.Equal(920, disk.GetInt(SavedKeys.Crystals));
        Assert.Equal("0", d.Text("Coins", under: "ShopPanel"));
    }

    /// <summary>
    /// Both abilities share one confirmation panel, so only the Yes button of the chosen one may
    /// show. The pack's 40 charges join the 5 granted to make 45, and the 1500 crystals fall to 0,
    /// which leaves the Beam pack unaffordable.
    /// </summary>
    [Fact]
    public void A_pack_bought_with_exactly_its_price_adds_its_charges_and_a_short_one_offers_the_exchange()
    {
        using var d = OpenShop(p => Wallet(p, 0, 1500));
        d.Click("AbilitiesTab");
        d.Click("Rage1500");
        Assert.True(Shown(d, "AbilityConfirm"));
        Assert.True(Shown(d, "RageYes"));
        Assert.False(Shown(d, "BeamYes"));
        Assert.Equal("40", d.Text("AbilitiesToGet"));
        d.Click("RageYes");
        Assert.Equal("45", d.Text("RageCharges"));
        var disk = d.OnDisk();
        Assert.Equal(45, disk.GetInt(SavedKeys.RageAbility));
        Assert.Equal(0, disk.GetInt(SavedKeys.Crystals, -1));

        // Waits for the purchase notice to go before the next offer is clicked.
        d.Sim.Run(2.1f);
        d.Click("Beam300");
        Assert.True(Shown(d, "AskForExchange"));
        Assert.False(Shown(d, "AbilityConfirm"));
        d.Click("AskExchangeYes");
        Assert.True(Shown(d, "ExchangePage"));
        Assert.False(Shown(d, "AbilitiesPage"));
    }

    [Fact]
    public void Each_tab_shows_only_its_page_and_back_returns_to_boosters_and_the_main_menu()
    {
        using var d = OpenShop();
        Assert.False(d.Button("BoostersTab").Interactable);
        // Boosters comes last because its tab is disabled while its page is open and can be
        // clicked only after another tab.
        foreach (var (tab, page) in new[] { ("AbilitiesTab", "AbilitiesPage"), ("ExchangeTab", "ExchangePage"), ("BoostersTab", "BoostersPage") })
        {
            d.Click(tab);
            foreach (var p in new[] { "AbilitiesPage", "ExchangePage", "BoostersPage" }) Assert.Equal(p == page, Shown(d, p));
            foreach (var t in new[] { "AbilitiesTab", "ExchangeTab", "BoostersTab" }) Assert.Equal(t != tab, d.Button(t).Interactable);
        }
        // Leaving from the exchange page shows that reopening resets the shop to boosters rather
        // than resuming the last page.
        d.Click("ExchangeTab");
        d.Click("ShopBack");
        Assert.False(d.Shown(d.Menu.ShopPanel));
        Assert.True(d.Shown(d.Menu.MainMenuPanel));
        d.Click("ShopButton");
        Assert.True(Shown(d, "BoostersPage"));
    }

    [Fact]
    public void The_free_coins_video_pays_1000_coins_on_disk()
    {
        using var d = OpenShop(p => Wallet(p, 40, 0));
        d.Sim.Run(1f); // the first video loads
        d.Click("ExchangeTab");
        d.Click("FreeCoinsVideo");
        // Lets the video finish, as the 1000 coins are paid for watching it: 40 + 1000 = 1040.
        d.Settle();
        Assert.Equal(1040, d.OnDisk().GetInt(SavedKeys.Coins));
        Assert.Equal("1040", d.Text("Coins", under: "ShopPanel"));
    }

    /// <summary>
    /// Each press closes one layer: the first cancels the question with the 500 coins untouched,
    /// the second returns to the main menu.
    /// </summary>
    [Fact]
    public void Escape_answers_no_to_an_open_confirmation_and_only_then_leaves_the_shop()
    {
        using var d = OpenShop(p => Wallet(p, 500, 0));
        d.Click("BuySpeedBottle");
        d.Key(Key.Escape);
        Assert.False(Shown(d, "BottleConfirm"));
        Assert.True(d.Shown(d.Menu.ShopPanel));
        Assert.Equal(500, d.Sim.Settings.GetInt(SavedKeys.Coins));
        d.Key(Key.Escape);
        Assert.False(d.Shown(d.Menu.ShopPanel));
        Assert.True(d.Shown(d.Menu.MainMenuPanel));
    }

    /// <summary>The ad banner's strip at the bottom centre of the window, in the boxes' screen units (y up).</summary>
    private static UiBox Banner(int width, int height)
    {
        // The smaller ratio to the 1280 by 720 design size wins, so the strip fits either way
        // round: 1920 by 1080 gives 1.5, and 720 by 1280 gives 0.5625 from its width.
        var scale = Math.Min(width / 1280f, height / 720f);
        float w = AdNetwork.BannerWidth * scale, h = AdNetwork.BannerHeight * scale;
        return new UiBox((width - w) / 2f, AdNetwork.BannerMargin * scale, w, h);
    }

    /// <summary>The notice is up and no shown button of any screen, nor the banner, lies under it.</summary>
    private static void AssertClearOfButtons(MenuDriver d, string notice, UiBox banner)
    {
        var o = d.Sim.FindByName(notice);
        Assert.True(o is { ActiveInHierarchy: true }, notice + " is not shown");
        var under = new List<UiBox>();
        Cinderwing.Game.Content.Ui.KeepClear.Gather(d.Sim, new List<Canvas>(), under, o!); // lays every canvas out
        under.Add(banner);
        // Read after Gather, which lays the canvases out; before that the box could be out of
        // date.
        var box = Cinderwing.Game.Content.Ui.KeepClear.ScreenBox(o!.Get<UiRect>()!);
        // An empty box would overlap nothing and make the check below meaningless.
        Assert.True(box.Width > 0 && box.Height > 0);
        Assert.NotEmpty(under);
        Assert.All(under, b => Assert.False(b.Overlaps(box), $"{notice} at {box} covers a button at {b}"));
        // A notice must also let clicks through, in its children as well as itself.
        Assert.All(o.GetAllInChildren<UiRect>(), r => Assert.False(r.TakesPointer, r.Object.Name + " takes the pointer"));
    }

    /// <summary>
    /// The design size, the same shape at 1.5 times, and a portrait window, where the scale comes
    /// from the width.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(720, 1280)]
    public void The_menus_notices_cover_none_of_their_screens_buttons(int width, int height)
    {
        // Six hundred coins pay for the bottle at 10 and still leave enough for the exchange.
        using var d = MenuDriver.Open(p => Wallet(p, 600, 0), width: width, height: height);
        var banner = Banner(width, height);
        // A skin dearer than the city coins held: the warning sits where the buy button stays free.
        d.Click("SkinsButton");
        while (!d.Shown(d.Sim.FindByName("SkinBuy"))) d.Click("SkinNext");
        // The loop above stops at the first skin whose buy button is shown, so the click has
        // something to refuse.
        d.Click("SkinBuy");
        AssertClearOfButtons(d, "SkinNoCash", banner);
        d.Key(Key.Escape);
        d.Settle(3f);

        // An exchange, then the exchange page's video: neither notice lies over the video or the tabs.
        d.Click("ShopButton");
        // The first page's hint and a bottle bought there keep above the banner too.
        d.Settle(1f); // the page has come in
        var hint = d.Sim.FindByName("BoosterHint")!;
        Assert.True(hint.ActiveInHierarchy);
        // Gather is not called for the hint, so its canvas is laid out here before its box is
        // measured.
        hint.GetInParent<Canvas>()!.Layout();
        Assert.False(Cinderwing.Game.Content.Ui.KeepClear.ScreenBox(hint.Get<UiRect>()!).Overlaps(banner), $"the hint at {Cinderwing.Game.Content.Ui.KeepClear.ScreenBox(hint.Get<UiRect>()!)} lies under the banner at {banner}");
        d.Click("BuySpeedBottle");
        d.Click("BottleYes");
        AssertClearOfButtons(d, "PurchaseDone", banner);
        // The bottle's notice has to be gone first, or the next check could pass on the old one.
        d.Settle(2.5f);
        d.Click("ExchangeTab");
        d.Click("Exchange500");
        d.Click("ExchangeYes");
        AssertClearOfButtons(d, "PurchaseDone", banner);
        d.Settle(2.5f);
        d.Click("FreeCoinsVideo");
        // Makes sure a video really started, so the notice checked next comes from its reward.
        Assert.True(d.Ads.IsShowing);
        d.Settle();
        AssertClearOfButtons(d, "RewardNotice", banner);
    }
}
