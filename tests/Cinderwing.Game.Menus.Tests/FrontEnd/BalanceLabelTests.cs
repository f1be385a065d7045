using System.Globalization;
using Cinderwing.Engine;
using static Cinderwing.Game.Tests.GameTestFixture;

namespace Cinderwing.Game.Tests.Menus;

/// <summary>
/// The main menu's balances are the stored ones whenever they are on screen: after a change made
/// on each of the screens opened from it, and after a change made without the wallet.
/// </summary>
public class BalanceLabelTests
{
    private const int Crystals = 20, CityCoinsHeld = 40;
    // Enough for the dearest exchange and for the second creature, whatever the data prices it at.
    private static readonly int Coins = Math.Max(5000, Content.Data.Roster.Entries[1].UnlockAmount) + 1000;

    private static MenuDriver Open() => MenuDriver.Open(p =>
    {
        p.SetInt(SavedKeys.Coins, Coins);
        p.SetInt(SavedKeys.Crystals, Crystals);
        p.SetInt(SavedKeys.firstTimeUpdate, 1);
        p.SetInt(SavedKeys.coins, CityCoinsHeld);
    }, onDisk: true, services: sim => sim.Services.Set<IDeviceClock>(new ManualDeviceClock(new DateTime(2026, 5, 1, 12, 0, 0))));

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The main menu's wallet display: (coins, crystals) as drawn.</summary>
    private static (string coins, string crystals) MainWallet(MenuDriver d)
    {
        var display = d.Menu.MainMenuPanel!.GetAllInChildren<CurrencyUi>(includeInactive: true).Single(c => c._coinsText is not null);
        return (display._coinsText!.Text, display._gemsText!.Text);
    }

    private static string SkinsButtonCityCoins(MenuDriver d) => d.Text("CityCoins", under: "SkinsButton");

    private static void ShowsTheStoredBalances(MenuDriver d)
    {
        d.Sim.Step(Frame);
        Assert.True(d.Shown(d.Menu.MainMenuPanel));
        var disk = d.OnDisk();
        Assert.Equal((Num(disk.GetInt(SavedKeys.Coins)), Num(disk.GetInt(SavedKeys.Crystals))), MainWallet(d));
        Assert.Equal(Num(disk.GetInt(SavedKeys.coins)), SkinsButtonCityCoins(d));
    }

    public static TheoryData<string> Screens() => new() { "exchange", "ability pack", "bottle", "free coins video", "free spin", "skin", "creature" };

    [Theory]
    [MemberData(nameof(Screens))]
    public void After_a_change_made_on_another_screen_the_main_menu_shows_the_stored_balances(string change)
    {
        using var d = Open();
        Assert.Equal((Num(Coins), Num(Crystals)), MainWallet(d));
        Assert.Equal(Num(CityCoinsHeld), SkinsButtonCityCoins(d));
        var before = (d.Sim.Settings.GetInt(SavedKeys.Coins), d.Sim.Settings.GetInt(SavedKeys.Crystals), d.Sim.Settings.GetInt(SavedKeys.coins));

        switch (change)
        {
            case "exchange":
                foreach (var b in new[] { "ShopButton", "ExchangeTab", "Exchange5000", "ExchangeYes", "ShopBack" }) d.Click(b);
                break;
            case "ability pack":
                // Short of crystals: exchanged first, then the pack bought with them, all in one visit.
                foreach (var b in new[] { "ShopButton", "ExchangeTab", "Exchange2500", "ExchangeYes", "AbilitiesTab", "Rage300", "RageYes", "ShopBack" }) d.Click(b);
                break;
            case "bottle":
                foreach (var b in new[] { "ShopButton", "BuyDamageBottle", "BottleYes", "ShopBack" }) d.Click(b);
                break;
            case "free coins video":
                foreach (var b in new[] { "ShopButton", "ExchangeTab", "FreeCoinsVideo" }) d.Click(b);
                d.Settle();
                d.Click("ShopBack");
                break;
            case "free spin":
                d.Click("SpinButton");
                d.Click("FreeSpinButton");
                Assert.True(d.Sim.RunUntil(() => !d.Menu.Spin!._spinWheel!.spinning, 20f));
                d.Click("PrizeCollect");
                d.Click("SpinBack");
                break;
            case "creature":
                foreach (var b in new[] { "PlayButton", "NextButton", "BuyButton", "CreatureBack" }) d.Click(b);
                break;
            case "skin":
                d.Sim.Settings.SetInt(SavedKeys.coins, 500);
                d.Click("SkinsButton");
                for (int i = 0; i < 4; i++) d.Click("SkinNext");
                d.Click("SkinBuy");
                d.Click("SkinsBack");
                break;
        }

        var after = (d.Sim.Settings.GetInt(SavedKeys.Coins), d.Sim.Settings.GetInt(SavedKeys.Crystals), d.Sim.Settings.GetInt(SavedKeys.coins));
        // The spin's prize may be a charge; every other screen moved a balance.
        if (change != "free spin") Assert.NotEqual(before, after);
        ShowsTheStoredBalances(d);
    }

    [Fact]
    public void A_balance_written_without_the_wallet_reaches_the_labels_on_the_next_frame()
    {
        using var d = Open();
        // A level's prize and the pickups write the stored values directly, as a second copy of the game could.
        d.Sim.Settings.SetInt(SavedKeys.Coins, 1234);
        d.Sim.Settings.SetInt(SavedKeys.coins, 77);
        d.Sim.Step(Frame);
        Assert.Equal(("1234", Num(Crystals)), MainWallet(d));
        Assert.Equal("77", SkinsButtonCityCoins(d));
    }
}
