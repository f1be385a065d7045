/*
 * Checks which pickup a building drops, where it appears and how the creature collects it. Most
 * tests use Building for a lone tower with a list of templates, then either force an entry through
 * DropEntry or let SpawnPickableItem draw one. Each entry's Spawned flag carries the state from
 * one drop to the next: a repeated kind gives coins or nothing. The last test plays level 1,
 * wrecks real buildings until the wanted entry is drawn, and follows that drop down to the street
 * and into the creature.
 */
using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game;
using Cinderwing.Game.Content.Effects;
using static Cinderwing.Game.Tests.GameTestFixture;

namespace Cinderwing.Game.Tests.World;

public class PickupDropTests
{
    /// <summary>
    /// The order is a rule: an index here is also the PickupType value, the entry's place in the
    /// list and the entry number in the test rows.
    /// </summary>
    private static readonly string[] Tags = { "SpeedBooster", "DamageBooster", "RageAbility", "BeamAbility", "Coins" };

    // A building with the five-entry list; each entry's template tags its drop with its kind.
    private static (Simulation sim, SpawnPickUps drop, SpawnItems list) Building(Vector3 at, int entries = 5)
    {
        var sim = PoolTestKit.NewSim();
        // Entries are taken from the front, so a count of 3 leaves out the coins at index 4 and 0
        // gives an empty array. The lambda's i is separate for each entry, so each template keeps
        // its own tag even though it runs later.
        var list = new SpawnItems
        {
            _pickupItems = Enumerable.Range(0, entries)
                .Select(i => new PickUpItem { _pickupType = (PickupType)i, item = new Template(Tags[i], o => o.Tag = Tags[i]) }).ToArray(),
        };
        SpawnPickUps drop;
        using (sim.BeginBuild())
        {
            var b = sim.CreateObject("Tower", at, Quaternion.Identity);
            b.Tag = "Buildings";
            drop = b.Add<SpawnPickUps>();
            drop.spawnItems = list;
        }
        sim.Step(Frame);
        return (sim, drop, list);
    }

    /// <summary>
    /// Skips the random draw by setting its two results, the number and the item, which must name
    /// the same entry. LastDrop is null after a try that drops nothing, even if an earlier try on
    /// the same building made something.
    /// </summary>
    private static SceneObject? DropEntry(SpawnPickUps drop, SpawnItems list, int entry)
    {
        drop.spawnNum = entry;
        drop._item = list._pickupItems[entry];
        drop.instantiateItem();
        return drop.LastDrop;
    }

    /// <summary>
    /// A first drop gives the entry's own kind. On a repeat, entries 0 and 2 turn into coins, while
    /// 1, 3 and 4 give nothing.
    /// </summary>
    [Theory]
    // entry chosen, already dropped this run, what appears
    [InlineData(3, false, "BeamAbility")]
    [InlineData(3, true, null)]
    [InlineData(0, false, "SpeedBooster")]
    [InlineData(0, true, "Coins")]
    [InlineData(2, true, "Coins")]
    [InlineData(1, true, null)]
    [InlineData(4, false, "Coins")]
    [InlineData(4, true, null)]
    public void A_kind_drops_once_and_only_the_speed_boost_and_rage_charge_repeat_as_coins(int entry, bool dropped, string? expected)
    {
        var (_, drop, list) = Building(Vector3.Zero);
        if (entry != 4) list._pickupItems[4].Spawned = true; // coins stand in whatever their own flag says
        list._pickupItems[entry].Spawned = dropped;
        var made = DropEntry(drop, list, entry);
        Assert.Equal(expected, made?.Tag);
        // The flag ends up set in all rows, whether this call dropped the kind, replaced it with
        // coins or made nothing.
        Assert.True(list._pickupItems[entry].Spawned);
    }

    [Fact]
    public void A_repeated_rage_charge_keeps_dropping_coins_and_leaves_the_coins_flag_alone()
    {
        var (sim, drop, list) = Building(Vector3.Zero);
        Assert.Equal("RageAbility", DropEntry(drop, list, 2)?.Tag);
        Assert.Equal("Coins", DropEntry(drop, list, 2)?.Tag);
        Assert.Equal("Coins", DropEntry(drop, list, 2)?.Tag);
        // Coins that stand in for a repeat do not use up the coins entry, so a later draw of entry
        // 4 can still drop its own.
        Assert.False(list._pickupItems[4].Spawned);
        Assert.Equal(2, sim.FindAllWithTag("Coins").Count);
    }

    [Fact]
    public void The_drop_appears_ten_units_above_and_off_along_each_horizontal_axis()
    {
        var (_, drop, list) = Building(new Vector3(7, 0, -3));
        var made = DropEntry(drop, list, 1)!;
        // The offset is 10 on each axis: (7, 0, -3) becomes (17, 10, 7).
        Assert.Equal(new Vector3(17, 10, 7), made.Transform.Position);
        Assert.Equal(Quaternion.Identity, made.Transform.Rotation);
    }

    [Fact]
    public void An_empty_or_missing_list_drops_nothing_and_says_so_in_the_log()
    {
        // An array of length zero and a null list must both end without a drop and without an
        // exception.
        var (sim, drop, _) = Building(Vector3.Zero, entries: 0);
        drop.SpawnPickableItem();
        Assert.Null(drop.LastDrop);
        drop.spawnItems = null;
        drop.SpawnPickableItem();
        Assert.Null(drop.LastDrop);
        Assert.True(sim.Log.Contains("the pickup list is empty"));
    }

    [Fact]
    public void A_list_without_its_coins_entry_drops_nothing_for_a_repeat_and_says_so()
    {
        // Three entries end at the rage charge, index 2. Its first drop works as usual; only the
        // repeat looks for the coins entry that is absent.
        var (sim, drop, list) = Building(Vector3.Zero, entries: 3);
        Assert.Equal("RageAbility", DropEntry(drop, list, 2)?.Tag);
        Assert.Null(DropEntry(drop, list, 2));
        Assert.True(sim.Log.Contains("no coins entry"));
    }

    [Fact]
    public void The_drawn_entry_is_logged_and_dropped()
    {
        // With a single entry the random draw can only give 0, which makes the number, the log
        // text and the drop certain.
        var (sim, drop, _) = Building(Vector3.Zero, entries: 1);
        drop.SpawnPickableItem();
        Assert.Equal(0, drop.spawnNum);
        Assert.True(sim.Log.Contains("0SpawnNum"));
        Assert.Equal("SpeedBooster", drop.LastDrop?.Tag);
    }

    /// <summary>
    /// The two abilities report on the ability label, the boosters and coins on the booster label.
    /// </summary>
    [Theory]
    [InlineData("SpeedBooster", "PickedBoosterTxt", "SPEED UP !")]
    [InlineData("DamageBooster", "PickedBoosterTxt", "POWER UP !")]
    [InlineData("RageAbility", "PickedAbilityTxt", "RAGE + 1 ")]
    [InlineData("BeamAbility", "PickedAbilityTxt", "LAZER + 1 ")]
    [InlineData("Coins", "PickedBoosterTxt", "CITY COINS + 20")]
    public void In_the_game_a_wrecked_building_drops_a_pickup_that_settles_on_the_street_and_the_creature_collects(string tag, string labelName, string notice)
    {
        var sim = StartLevel(1);
        Assert.True(sim.RunUntil(() => Gm._canmove, 20f));
        var list = Gm.spawnItems!;
        // The entry numbers used below only fit a list of five, so the length is checked before
        // any flag is changed.
        Assert.Equal(5, list._pickupItems.Length);
        // Everything but the wanted kind has dropped already, so the draw lands on it or drops nothing.
        var wanted = Array.IndexOf(Tags, tag);
        foreach (var e in list._pickupItems) e.Spawned = e._pickupType != (PickupType)wanted;

        var creature = Gm.CurrentPlayer!;
        var buildings = sim.FindAllWithTag("Buildings").Select(b => b.Get<SpawnPickUps>()).Where(s => s is not null).ToList();
        Assert.NotEmpty(buildings);
        SceneObject? made = null;
        // A repeat of entry 0 or 2 drops coins; the others nothing: wreck buildings until the draw picks the wanted entry.
        foreach (var b in buildings)
        {
            // The position is read before the blow, since wrecking the building may move or remove
            // it.
            var at = b!.Transform.Position;
            b.Get<health>()!.TakeDamage(100000, creature.Get<xpAnimal>());
            // The match is on the drawn number, not on the drop's tag: with coins wanted, a repeat
            // of entry 0 or 2 also leaves a Coins object, but not from the coins entry. The wanted
            // entry's flag is still clear, so its draw must produce a drop.
            if (b.spawnNum == wanted) { made = b.LastDrop; Assert.Equal(at + SpawnPickUps.DropOffset, made!.Transform.Position); break; }
        }
        Assert.NotNull(made);
        Assert.Equal(tag, made!.Tag);

        // It glides down to hover over the street, spinning.
        var look = made.FindChild("Look")!;
        var turn0 = look.Transform.LocalRotation;
        sim.Run(3f);
        Assert.Equal(made.Get<PickupHover>()!.HoverHeight, made.Transform.Position.Y, 3);
        Assert.NotEqual(turn0, look.Transform.LocalRotation);
        Assert.True(made.ActiveSelf);

        // The creature walks into it.
        var label = labelName == "PickedBoosterTxt" ? Ui.PickedBoosterTxt! : Ui.PickedAbilityTxt!;
        // The pickup is brought to the creature, so collecting it does not depend on steering. It
        // must switch itself off within a second.
        made.Transform.Position = creature.Transform.Position + new Vector3(0, 2f, 1f);
        Assert.True(sim.RunUntil(() => !made.ActiveSelf, 1f));
        Assert.True(label.Object.ActiveSelf);
        Assert.Equal(notice, label.Text);
    }
}
