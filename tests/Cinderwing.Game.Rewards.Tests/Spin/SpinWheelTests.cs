/*
 * Tests SpinWheel apart from the menu: Build puts the menu's wheel on a bare canvas in a fresh
 * Simulation, and SpinToRest turns it until it stops. Most tests force the result by giving one
 * prize the sole non-zero weight and calling InitializeWheel before the spin. They then compare
 * where the wheel rests, measured from caption positions by UnderPointer, with LastPaid and the
 * saved settings. Others sample GetRewardNumber directly to check the odds, or work out what the
 * prize table returns against the price of a spin.
 */
using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game.Content.Data;
using Cinderwing.Game.Content.Scenes;
using Cinderwing.Game.Content.Ui;
using static Cinderwing.Game.Tests.GameTestFixture;

namespace Cinderwing.Game.Tests.Rewards;

/// <summary>The wheel on its own: a canvas with the menu's wheel built on it, turned frame by frame.</summary>
public class SpinWheelTests
{
    /// <summary>
    /// What a test needs to hold on to; Frame is the wheel's parent, under which the pointer arrow
    /// is found.
    /// </summary>
    private sealed class Fixture
    {
        public required Simulation Sim;
        public required SpinWheel Wheel;
        public required SceneObject Frame;
    }

    /// <summary>
    /// Statics are reset first so nothing carries over from an earlier test, and the seed makes the
    /// draws repeatable. The build scope is closed before the first step, which gives the new
    /// components one frame before a test uses them.
    /// </summary>
    private static Fixture Build(List<RG_Reward> prizes, int seed = 1)
    {
        ResetStatics();
        var sim = new Simulation(new SimulationOptions { Seed = seed });
        var build = sim.BeginBuild();
        var canvasObj = sim.CreateObject("Canvas");
        canvasObj.Add<Canvas>();
        var rect = canvasObj.Add<UiRect>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Size = Vector2.Zero;
        var wheel = MenuSceneSpin.BuildWheel(canvasObj, new Vector2(0.5f, 0.5f), Vector2.Zero, 360f, prizes, ShopData.WheelColours);
        build.Dispose();
        sim.Step(GameTestFixture.Frame);
        return new Fixture { Sim = sim, Wheel = wheel, Frame = wheel.Object.Parent! };
    }

    /// <summary>
    /// Each prize sets its own key to 1, so the settings show afterwards which prizes were paid.
    /// Weights stay at their default, which must be above zero for the tests that spin without
    /// setting them.
    /// </summary>
    private static List<RG_Reward> Keyed(int n) =>
        Enumerable.Range(0, n).Select(i => new RG_Reward { _name = "P" + i, value = 1, addValue = false, prefsValue = "P" + i }).ToList();

    /// <summary>
    /// Fails if the spin is refused or takes more than 20 s. The extra frame lets positions and
    /// payment settle before they are read.
    /// </summary>
    private static void SpinToRest(Fixture f, int paid = 0)
    {
        Assert.True(f.Wheel.Spin(paid));
        Assert.True(f.Sim.RunUntil(() => !f.Wheel.spinning, 20f));
        f.Sim.Step(GameTestFixture.Frame);
    }

    /// <summary>The prize whose caption is straight under the pointer, and how far off straight it is, in degrees.</summary>
    private static (int index, float offDegrees) UnderPointer(Fixture f)
    {
        var centre = f.Wheel.Object.Get<UiRect>()!.CanvasCenter;
        var best = -1;
        var bestAngle = float.MaxValue;
        for (int i = 0; i < f.Wheel.prize.Count; i++)
        {
            var d = f.Sim.FindByName("Prize" + i)!.Get<UiRect>()!.CanvasCenter - centre;
            // Atan2 gets X before Y, which measures from straight up instead of from the right: an
            // offset of (0, 1) gives 0 degrees and (1, 0) gives 90. The absolute value treats left
            // and right alike.
            var angle = MathF.Abs(MathF.Atan2(d.X, d.Y)) * MathUtil.Rad2Deg; // 0 straight up
            if (angle < bestAngle) { bestAngle = angle; best = i; }
        }
        return (best, bestAngle);
    }

    /// <summary>
    /// 7 and 11 do not divide 360 evenly, so rounding in the slice angle would show there.
    /// </summary>
    public static TheoryData<int> PrizeCounts() => new() { 2, 3, 5, 6, 7, 8, 11 };

    [Theory]
    [MemberData(nameof(PrizeCounts))]
    public void For_every_prize_the_one_under_the_pointer_is_the_one_paid(int count)
    {
        var prizes = Keyed(count);
        var f = Build(prizes);
        // Slices are equal: 8 prizes give 45 degrees each, 7 give about 51.4286.
        Assert.Equal(360f / count, f.Wheel.anglePerItem, 4);
        for (int target = 0; target < count; target++)
        {
            // Only the target can come up.
            for (int i = 0; i < count; i++) prizes[i].priority = i == target ? 1 : 0;
            f.Wheel.InitializeWheel();
            SpinToRest(f);
            var (under, off) = UnderPointer(f);
            Assert.Equal(target, f.Wheel.LastPaid);
            Assert.Equal(target, under);
            Assert.True(off < 0.5f, $"{count} prizes: prize {target} rests {off:0.00} degrees off the pointer");
            Assert.Equal(1, f.Sim.Settings.GetInt("P" + target));
            // Keys stay set from earlier rounds, so after target t exactly t + 1 of them hold 1.
            // For target 2 that is 3 - 2 = 1; a prize paid out of turn would raise the count.
            Assert.Equal(1, Enumerable.Range(0, count).Count(i => f.Sim.Settings.GetInt("P" + i) == 1) - target);
        }
    }

    [Fact]
    public void The_draw_follows_the_weights_and_a_weight_of_zero_never_comes_up()
    {
        var prizes = Keyed(3);
        prizes[0].priority = 100;
        prizes[1].priority = 300;
        prizes[2].priority = 0;
        var f = Build(prizes, seed: 7);
        var counts = new int[3];
        const int draws = 8000;
        for (int i = 0; i < draws; i++) counts[f.Wheel.GetRewardNumber()]++;
        Assert.Equal(0, counts[2]);
        // Weights of 100 and 300 give the second prize three quarters of the draws. Over 8000
        // draws the margin of 0.02 is about four standard deviations.
        Assert.InRange(counts[1] / (double)draws, 0.73, 0.77);

        // The scene's own table: each prize about its share of the weights.
        var table = ShopData.WheelPrizes();
        var g = Build(table, seed: 11);
        var seen = new int[table.Count];
        const int many = 40_000;
        for (int i = 0; i < many; i++) seen[g.Wheel.GetRewardNumber()]++;
        double total = table.Sum(p => p.priority);
        // Each share may differ by one percentage point, at least four standard deviations at
        // 40,000 draws.
        for (int i = 0; i < table.Count; i++) Assert.InRange(seen[i] / (double)many, table[i].priority / total - 0.01, table[i].priority / total + 0.01);
    }

    [Fact]
    public void The_wheels_table_returns_less_than_a_paid_spin_costs()
    {
        // Crystals at the exchange's dearest rate and charges at the shop's dearest pack: what the
        // next one bought costs a player in coins.
        Assert.Equal(500 / 50.0, ShopData.CoinsPerCrystal);
        // 300 crystals for 5 charges is 60 each, and at 10 coins a crystal one charge is worth 600
        // coins.
        Assert.Equal(300 / 5.0 * ShopData.CoinsPerCrystal, ShopData.CoinsPerCharge);
        var table = ShopData.WheelPrizes();
        Assert.All(table, p => Assert.True(ShopData.CoinValue(p) > 0, $"{p.value} {p._name} pays into {p.prefsValue}, which has a price"));
        double weights = table.Sum(p => p.priority);
        // The weighted mean of the prizes' coin values, worked out here independently so that
        // PaidSpinExpectedReturn is checked against it to nine places.
        var expected = table.Sum(p => p.priority * ShopData.CoinValue(p)) / weights;
        Assert.Equal(expected, ShopData.PaidSpinExpectedReturn(), 9);
        Assert.True(expected < SpinWheel.PaidSpinPrice, $"a paid spin of {SpinWheel.PaidSpinPrice} coins returns {expected:0.0} on average");
        // Not a wheel of nothing either: the coin prizes alone return a good part of the price.
        Assert.True(table.Where(p => p.prefsValue == SavedKeys.Coins).Sum(p => p.priority * p.value) / weights > SpinWheel.PaidSpinPrice / 3.0);
    }

    [Fact]
    public void The_pointer_ticks_on_every_peg_that_passes_it()
    {
        var f = Build(Keyed(8));
        var arrow = f.Frame.FindChild("WheelArrow")!.Get<SpinWheelArrow>()!;
        SpinToRest(f);
        // Every full extra turn carries all eight pegs past, plus those on the way to the prize.
        var expected = f.Wheel.randomTime * 8 + f.Wheel.itemNumber;
        // With 3 full turns and prize 5 the count would be 3 * 8 + 5 = 29. One tick either way is
        // allowed for a peg at the start or the rest position.
        Assert.InRange(arrow.Ticks, expected - 1, expected + 1);
    }

    [Fact]
    public void A_second_spin_while_turning_is_refused_and_a_wheel_without_prizes_or_curves_never_throws()
    {
        var f = Build(Keyed(4));
        Assert.True(f.Wheel.Spin(0));
        // The refusal is reported by the return value, and the first spin carries on to its stop.
        Assert.False(f.Wheel.Spin(0));
        f.Sim.RunUntil(() => !f.Wheel.spinning, 20f);

        var empty = Build(new List<RG_Reward>());
        Assert.False(empty.Wheel.Spin(0));
        Assert.True(empty.Sim.Log.Contains("no prize"));

        var allZero = Keyed(3);
        // Prizes exist here, but with no weight at all there is nothing to draw, so the spin is
        // refused as on an empty wheel.
        foreach (var p in allZero) p.priority = 0;
        Assert.False(Build(allZero).Wheel.Spin(0));

        var linear = Build(Keyed(5));
        // Without a curve the wheel must still turn, stop on the drawn prize and pay it.
        linear.Wheel.animationCurves.Clear();
        SpinToRest(linear);
        Assert.Equal(linear.Wheel.itemNumber, UnderPointer(linear).index);
        Assert.Equal(linear.Wheel.itemNumber, linear.Wheel.LastPaid);
    }

    [Fact]
    public void A_prize_into_another_key_adds_or_sets_and_the_wallet_keys_go_through_the_wallet()
    {
        var prizes = new List<RG_Reward>
        {
            new() { _name = "RAGE", value = 3, prefsValue = SavedKeys.RageAbility, addValue = true },
            new() { _name = "UNLOCK", value = 1, prefsValue = "Cars5", addValue = false },
            new() { _name = "CRYSTALS", value = 50, prefsValue = SavedKeys.Crystals },
        };
        var f = Build(prizes);
        f.Sim.Settings.SetInt(SavedKeys.Crystals, 20);
        // The wallet joins after the crystals are stored and gets a frame before the listener is
        // added, so the listener counts changes made by the prizes and not the wallet's start.
        f.Sim.CreateObject("Wallet").Add<CurrencyManager>();
        f.Sim.Settings.SetInt(SavedKeys.RageAbility, 4);
        f.Sim.Settings.SetInt("Cars5", 7);
        f.Sim.Step(GameTestFixture.Frame);
        var raised = 0;
        CurrencyManager.gemsChangedEvent.AddListener(_ => raised++);
        for (int target = 0; target < prizes.Count; target++)
        {
            for (int i = 0; i < prizes.Count; i++) prizes[i].priority = i == target ? 1 : 0;
            f.Wheel.InitializeWheel();
            SpinToRest(f);
        }
        // 4 + 3 = 7, because addValue is set; the next key held 7 and is replaced by 1 because it
        // is not.
        Assert.Equal(7, f.Sim.Settings.GetInt(SavedKeys.RageAbility));
        Assert.Equal(1, f.Sim.Settings.GetInt("Cars5"));
        // 20 + 50 = 70. The change event is raised once in three spins, since the other two prizes
        // do not touch the crystals.
        Assert.Equal(70, f.Sim.Settings.GetInt(SavedKeys.Crystals));
        Assert.Equal(1, raised);
        Assert.Equal("3 RAGE", f.Sim.FindByName("Prize0")!.Get<Label>()!.Text);
        // This caption has no number, just the leading space where the other one has its 3.
        Assert.Equal(" UNLOCK", f.Sim.FindByName("Prize1")!.Get<Label>()!.Text);
    }
}
