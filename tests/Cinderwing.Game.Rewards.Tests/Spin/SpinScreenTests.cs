/*
 * Exercises the spin screen inside the real menu, with a hand-moved device clock and settings
 * stored on disk. Open starts a MenuDriver with that clock as a service, UsedAt prepares a save
 * whose free spin is already spent, and the tests then click buttons and compare labels, live
 * settings and the file. A spin is followed through its stages: stake and prize are stored when it
 * starts, the wheel turns, and the prize panel and balance label reveal the result when it stops.
 * Prizes are random unless a test forces the weights, so expected balances are worked out from the
 * prize drawn.
 */
using System.Globalization;
using Cinderwing.Engine;
using Cinderwing.Game.Content.Data;

namespace Cinderwing.Game.Tests.Rewards;

/// <summary>The wheel's screen in the real menu: its free-spin clock, its buttons and its payment.</summary>
public class SpinScreenTests
{
    /// <summary>
    /// A fixed moment. The manual clock stands still until a test advances it, which lets the
    /// countdown texts be compared to the second however many frames are stepped.
    /// </summary>
    private static readonly DateTime Now = new(2026, 3, 14, 12, 0, 0);
    /// <summary>
    /// The format in which the moment of the last free spin is saved: a plain tick count with no
    /// culture-dependent signs or separators.
    /// </summary>
    private static string TicksOf(DateTime t) => t.Ticks.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The clock is registered while the simulation's services are set up, so the menu already uses
    /// it when it first works out the countdown. Pass a clock when the test has to advance it
    /// later.
    /// </summary>
    private static MenuDriver Open(Action<StoredSettings>? prefs = null, ManualDeviceClock? clock = null)
    {
        clock ??= new ManualDeviceClock(Now);
        return MenuDriver.Open(prefs, onDisk: true, services: sim => sim.Services.Set<IDeviceClock>(clock));
    }

    /// <summary>
    /// Writes a save with no free spin in hand and the given last-used moment, unparsed, so damaged
    /// text can be stored too. Tests that set a balance set firstTimeUpdate along with it.
    /// </summary>
    private static void UsedAt(StoredSettings p, string stored, int coins = 500)
    {
        p.SetString(SavedKeys.lastFreeSpinUsed, stored);
        p.SetInt(SavedKeys.hasFreeSpin, 0);
        p.SetInt(SavedKeys.Coins, coins);
        p.SetInt(SavedKeys.firstTimeUpdate, 1);
    }

    /// <summary>
    /// False both when no object has that name and when it or a parent is switched off.
    /// </summary>
    private static bool Shown(MenuDriver d, string name) => d.Sim.FindByName(name) is { } o && o.ActiveInHierarchy;
    private static SpinWheel Wheel(MenuDriver d) => d.Menu.Spin!._spinWheel!;

    [Fact]
    public void The_first_run_owes_a_free_spin_at_once_and_the_main_menu_says_so()
    {
        using var d = Open();
        Assert.Equal(SpinManager.SpinNowText, d.Menu.Spin!.MainTimeTxt!.Text);
        d.Click("SpinButton");
        Assert.True(Shown(d, "FreeSpinButton"));
        Assert.False(Shown(d, "PaidSpinButton"));
        var disk = d.OnDisk();
        Assert.Equal(1, disk.GetInt(SavedKeys.hasFreeSpin));
        // The moment is written even though the free spin has not been used, so the file holds a
        // valid tick count from the first start.
        Assert.Equal(TicksOf(Now), disk.GetString(SavedKeys.lastFreeSpinUsed));
    }

    /// <summary>
    /// Rows pair a stored text with whether a free spin is owed. The interval is 24 hours, so an
    /// hour ago still leaves 23 to wait, while a future or unreadable moment gives the spin instead
    /// of locking the player out.
    /// </summary>
    public static TheoryData<string, string, bool> StoredClocks() => new()
    {
        { "a day and a minute ago", TicksOf(Now - ShopData.FreeSpinInterval - TimeSpan.FromMinutes(1)), true },
        { "an hour ago", TicksOf(Now - TimeSpan.FromHours(1)), false },
        { "in the future (the clock was set back)", TicksOf(Now + TimeSpan.FromDays(2)), true },
        { "garbage", "not a number", true },
        { "empty", "", true },
        { "negative", "-5", true },
        { "too big", "99999999999999999999999", true },
    };

    [Theory]
    [MemberData(nameof(StoredClocks))]
    public void The_free_spin_clock_reads_the_stored_moment_safely(string what, string stored, bool owed)
    {
        using var d = Open(p => UsedAt(p, stored));
        d.Click("SpinButton");
        Assert.Equal(owed, Shown(d, "FreeSpinButton"));
        Assert.Equal(!owed, Shown(d, "PaidSpinButton"));
        Assert.Equal(owed ? SpinManager.SpinNowText : "23h 00m 00s", d.Menu.Spin!.MainTimeTxt!.Text);
        // NumberStyles.None accepts digits alone, so the word, the empty text, the minus sign and
        // the number too large for ulong all enter this block. The future moment parses and skips
        // it.
        if (!ulong.TryParse(stored, NumberStyles.None, CultureInfo.InvariantCulture, out _))
        {
            // A damaged moment is rewritten, on disk, and said in the log.
            Assert.Equal(TicksOf(Now), d.OnDisk().GetString(SavedKeys.lastFreeSpinUsed));
            Assert.Equal(1, d.OnDisk().GetInt(SavedKeys.hasFreeSpin));
            Assert.True(d.Sim.Log.Contains("not a tick count"), what);
        }
    }

    [Fact]
    public void Fifty_nine_seconds_before_the_free_spin_both_labels_read_0h_00m_59s_and_it_comes_when_the_clock_runs_out()
    {
        var clock = new ManualDeviceClock(Now);
        // Leaves 59.5 s to wait. The half second pins the rounding: the label must cut down to 59
        // s, where rounding up would show a full minute.
        using var d = Open(p => UsedAt(p, TicksOf(Now - ShopData.FreeSpinInterval + TimeSpan.FromSeconds(59.5))), clock);
        d.Click("SpinButton");
        Assert.Equal("0h 00m 59s", d.Text("SpinTime"));
        Assert.Equal("0h 00m 59s", d.Menu.Spin!.MainTimeTxt!.Text);
        Assert.False(Shown(d, "FreeSpinButton"));
        // 60 s is more than the 59.5 left, and the short run that follows gives the screen frames
        // in which to notice it.
        clock.Advance(TimeSpan.FromSeconds(60));
        d.Sim.Run(0.1f);
        Assert.True(Shown(d, "FreeSpinButton"));
        Assert.Equal(SpinManager.SpinNowText, d.Text("SpinTime"));
    }

    [Fact]
    public void The_free_spin_is_used_once_stored_at_once_and_paid_when_the_wheel_stops()
    {
        using var d = Open(p => { p.SetInt(SavedKeys.Coins, 500); p.SetInt(SavedKeys.firstTimeUpdate, 1); });
        d.Click("SpinButton");
        d.Click("FreeSpinButton");
        var wheel = Wheel(d);
        Assert.True(wheel.spinning);
        var disk = d.OnDisk();
        // The default of -1 tells a stored 0 from a key that is missing from the file.
        Assert.Equal(0, disk.GetInt(SavedKeys.hasFreeSpin, -1));
        Assert.Equal(TicksOf(Now), disk.GetString(SavedKeys.lastFreeSpinUsed));
        // The wait restarts at the full interval, because the device clock has not moved since the
        // spin was used.
        Assert.Equal("24h 00m 00s", d.Text("SpinTime"));

        // While it turns: a free spin granted meanwhile is kept, a paid one takes nothing, back is refused.
        var coins = d.Sim.Settings.GetInt(SavedKeys.Coins);
        // Grants a spin in mid-turn and then calls the handlers directly, past the buttons. If
        // UseFreeSpin did not check for a turning wheel, it would set this 1 back to 0.
        d.Sim.Settings.SetInt(SavedKeys.hasFreeSpin, 1);
        d.Menu.Spin!.UseFreeSpin();
        d.Menu.Spin.UsePaidSpin();
        Assert.Equal(1, d.Sim.Settings.GetInt(SavedKeys.hasFreeSpin));
        Assert.Equal(coins, d.Sim.Settings.GetInt(SavedKeys.Coins));
        Assert.False(d.Button("SpinBack").Interactable);
        // Called directly because the back button is disabled; the method itself has to refuse as
        // well.
        d.Menu.Spin.CloseSpinPanel();
        Assert.True(Shown(d, "SpinPanel"));

        Assert.True(d.Sim.RunUntil(() => !wheel.spinning, 20f));
        var prize = wheel.prize[wheel.LastPaid];
        Assert.True(Shown(d, "PrizePanel"));
        Assert.Equal(prize.Caption, d.Text("PrizeText"));
        var key = prize.prefsValue;
        // Balances before the prize: 500 coins from the save, 20 crystals, and 5 of anything else.
        // A free spin takes no stake, so the prize is the whole difference.
        var before = key == SavedKeys.Coins ? 500 : key == SavedKeys.Crystals ? 20 : 5;
        Assert.Equal(before + prize.value, d.OnDisk().GetInt(key, 5));
        d.Click("PrizeCollect");
        Assert.False(Shown(d, "PrizePanel"));
        d.Click("SpinBack");
        Assert.True(d.Shown(d.Menu.MainMenuPanel));
    }

    /// <summary>
    /// The two rows sit on either side of the price: 99 coins must be refused with the warning, and
    /// 100 is just enough.
    /// </summary>
    [Theory]
    [InlineData(99, false)]
    [InlineData(100, true)]
    public void A_paid_spin_checks_the_coins_first_and_takes_100_to_disk_before_it_turns(int coins, bool spins)
    {
        using var d = Open(p => UsedAt(p, TicksOf(Now), coins));
        d.Click("SpinButton");
        d.Click("PaidSpinButton");
        Assert.Equal(spins, Wheel(d).spinning);
        // The prize is settled when the spin starts, so itemNumber can be read while the wheel
        // turns. A stake of 100 out of 100 leaves 0, and the file then holds just the coin prize,
        // or 0 if the prize pays into another key.
        var won = spins && Wheel(d).prize[Wheel(d).itemNumber] is { prefsValue: SavedKeys.Coins } p ? p.value : 0;
        Assert.Equal(spins ? won : coins, d.OnDisk().GetInt(SavedKeys.Coins, -1));
        Assert.Equal(!spins, Shown(d, "SpinNotEnoughCoins"));
    }

    [Fact]
    public void A_watched_video_grants_a_free_spin()
    {
        using var d = Open(p => UsedAt(p, TicksOf(Now)));
        d.Sim.Run(1f); // the first video loads
        d.Click("SpinButton");
        Assert.False(Shown(d, "FreeSpinButton"));
        d.Click("AdSpinButton");
        // Lets the rewarded video play to its end, since the spin is granted for a watched video.
        d.Settle();
        Assert.Equal(1, d.OnDisk().GetInt(SavedKeys.hasFreeSpin));
        Assert.True(Shown(d, "FreeSpinButton"));
        Assert.Equal(SpinManager.SpinNowText, d.Menu.Spin!.MainTimeTxt!.Text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_spin_has_its_stake_and_prize_on_disk_before_it_turns_and_the_balance_shows_the_prize_when_it_stops(bool paid)
    {
        var prizes = ShopData.WheelPrizes();
        // Takes every second prize, each in a freshly opened menu so that balances start equal.
        for (int target = 0; target < prizes.Count; target += 2)
        {
            using var d = Open(p => { if (paid) UsedAt(p, TicksOf(Now), 500); else { p.SetInt(SavedKeys.Coins, 500); p.SetInt(SavedKeys.firstTimeUpdate, 1); } });
            var wheel = Wheel(d);
            // With all other weights at zero the draw can only land on the target. The wheel is
            // initialised again after the change and before the spin.
            for (int i = 0; i < wheel.prize.Count; i++) wheel.prize[i].priority = i == target ? 1 : 0;
            wheel.InitializeWheel();
            d.Click("SpinButton");
            d.Click(paid ? "PaidSpinButton" : "FreeSpinButton");
            Assert.True(wheel.spinning);
            var prize = wheel.prize[target];
            // What is left after the stake: 400 for a paid spin, 500 for a free one. With a coin
            // prize of 50, a paid spin would have 450 on disk while the label still reads 400.
            var coins = 500 - (paid ? 100 : 0);
            var disk = d.OnDisk();
            Assert.Equal(coins + (prize.prefsValue == SavedKeys.Coins ? prize.value : 0), disk.GetInt(SavedKeys.Coins));
            Assert.Equal(20 + (prize.prefsValue == SavedKeys.Crystals ? prize.value : 0), disk.GetInt(SavedKeys.Crystals, 20));
            if (!paid)
            {
                Assert.Equal(0, disk.GetInt(SavedKeys.hasFreeSpin, -1));
                Assert.Equal(TicksOf(Now), disk.GetString(SavedKeys.lastFreeSpinUsed));
            }
            // The turn keeps the prize a surprise: the balance shows the stake taken, the prize only at the stop.
            var label = d.Sim.FindByName("SpinPanel")!.FindDeep("Wallet")!.FindChild("Coins")!.Get<Label>()!;
            // Far enough into the turn for the label to have refreshed, yet before the stop, so it
            // must show the stake gone and no prize.
            d.Sim.Run(1f);
            Assert.Equal(coins.ToString(CultureInfo.InvariantCulture), label.Text);
            Assert.False(Shown(d, "PrizePanel"));
            Assert.True(d.Sim.RunUntil(() => !wheel.spinning, 20f));
            // One more frame after the stop lets the panel open and the label catch up with the
            // settings.
            d.Sim.Step(GameTestFixture.Frame);
            Assert.True(Shown(d, "PrizePanel"));
            Assert.Equal(d.Sim.Settings.GetInt(SavedKeys.Coins).ToString(CultureInfo.InvariantCulture), label.Text);
            // The stop pays nothing more.
            Assert.Equal(disk.GetInt(SavedKeys.Coins), d.OnDisk().GetInt(SavedKeys.Coins));
            // Compares with the values read while the wheel was turning, so a second payment at
            // the stop would show up as a difference.
            Assert.Equal(disk.GetInt(prize.prefsValue, 0), d.OnDisk().GetInt(prize.prefsValue, 0));
        }
    }

    [Fact]
    public void A_game_closed_while_a_paid_spin_turns_still_has_the_prize_on_disk()
    {
        using var d = Open(p => UsedAt(p, TicksOf(Now), 100));
        d.Click("SpinButton");
        d.Click("PaidSpinButton");
        var wheel = Wheel(d);
        Assert.True(wheel.spinning);
        // Shuts down in mid-turn, so whatever is on disk afterwards cannot have come from the
        // wheel stopping.
        d.Sim.Shutdown();
        var prize = wheel.prize[wheel.itemNumber];
        Assert.Equal(wheel.itemNumber, wheel.LastPaid);
        // The stake used up the whole 100 coins, so a coin prize is added to 0; crystals start at
        // 20 and other keys at 5.
        var before = prize.prefsValue == SavedKeys.Crystals ? 20 : prize.prefsValue == SavedKeys.Coins ? 0 : 5;
        Assert.Equal(before + prize.value, d.OnDisk().GetInt(prize.prefsValue, 5));
    }
}
