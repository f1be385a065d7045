/*
 * Covers what a creature does when it touches things in the city: which attack it answers with,
 * when a bite is refused, and what pickups change. Ready builds a creature at a chosen level and
 * steps once, then Touch.Thing brings it an object with a given tag and the test reads the result.
 * Being busy is the static PlayerController.FireBeam and biting is the eating flag; either blocks
 * an ordinary bite, but not a booster or a weaker enemy. Steps are a sixtieth of a second, and
 * several tests count them.
 */
using Cinderwing.Engine;
using Cinderwing.Game;
using Cinderwing.Game.Content.Creatures;

namespace Cinderwing.Game.Tests.Player;

public class PlayerContactTests
{
    private static CreatureRig Ready(int level = 2)
    {
        var rig = new CreatureRig(level: level, thresholds: new[] { 1000, 2000, 3000 });
        rig.Step(1);
        return rig;
    }

    /// <summary>
    /// An enemy needs a level besides its tag, because the creature compares it with its own: equal
    /// is ignored, lower is clawed.
    /// </summary>
    private static SceneObject Enemy(CreatureRig rig, int level) => Touch.Thing(rig, "Enemy", o => o.Add<xpAnimal>().level = level);

    [Fact]
    public void Enemy_of_the_same_level_is_ignored()
    {
        var rig = Ready(level: 2);
        Enemy(rig, 2);
        Assert.False(rig.Pc.eating);
        Assert.NotEqual(CreatureAnimation.Claw, rig.Anim.CurrentStateName);
    }

    [Fact]
    public void Weaker_enemy_is_clawed_even_while_eating_or_busy()
    {
        var rig = Ready(level: 3);
        Touch.Thing(rig, "Cars");
        Assert.True(rig.Pc.eating);
        // Together with the bite just begun, both reasons for refusing are now present, and the
        // claw must come all the same.
        PlayerController.FireBeam = true;
        Enemy(rig, 2);
        Assert.Equal(CreatureAnimation.Claw, rig.Anim.CurrentStateName);
        // The two bites overlap: the first to finish switches the hit box off.
        rig.Step(16);
        Assert.True(rig.HitBox.ActiveSelf);
        // 28 steps after the bites, or 0.467 s, when the building bite below has also ended.
        rig.Step(12);
        Assert.False(rig.HitBox.ActiveSelf);
        Assert.False(rig.Pc.eating);
    }

    [Theory]
    [InlineData("Cars", CreatureAnimation.Stomp)]
    [InlineData("Bikes", CreatureAnimation.Stomp)]
    [InlineData("SmallObjects", CreatureAnimation.Stomp)]
    [InlineData("Boat", CreatureAnimation.Stomp)]
    [InlineData("Helicopter", CreatureAnimation.Claw)]
    [InlineData("Tank", CreatureAnimation.Claw)]
    [InlineData("Buildings", CreatureAnimation.Claw)]
    [InlineData("Pickups", CreatureAnimation.Bite)]
    public void Free_creature_bites_with_the_fitting_attack(string tag, string state)
    {
        var rig = Ready();
        Touch.Thing(rig, tag);
        Assert.Equal(state, rig.Anim.CurrentStateName); // the attack's trigger took the controller there
        Assert.True(rig.Pc.eating);
    }

    [Theory]
    [InlineData("Cars")]
    [InlineData("Pickups")]
    [InlineData("Buildings")]
    public void Nothing_is_bitten_while_busy_or_already_eating(string tag)
    {
        var rig = Ready();
        PlayerController.FireBeam = true;
        Touch.Thing(rig, tag);
        Assert.False(rig.Pc.eating);

        // Clearing the busy flag leaves eating as the one remaining block. Since the test sets
        // eating by hand, it cannot tell whether a bite began, so the hit box and the push are
        // read instead.
        PlayerController.FireBeam = false;
        rig.Pc.eating = true;
        Touch.Thing(rig, tag);
        rig.Run(0.5f);
        Assert.False(rig.HitBox.ActiveSelf);
        Assert.False(rig.Pc.IsPushing);
    }

    [Fact]
    public void Booster_is_collected_while_the_car_next_to_it_is_ignored()
    {
        var rig = Ready();
        // Stays set for both contacts, so the car and the booster meet the creature in the same
        // busy state.
        PlayerController.FireBeam = true;
        var car = Touch.Thing(rig, "Cars", keep: true);
        var booster = Touch.Thing(rig, "SpeedBooster", keep: true);
        Assert.False(rig.Pc.eating);
        Assert.True(car.ActiveSelf);
        Assert.False(booster.ActiveSelf);
        Assert.Equal(12f, rig.Xp._speed);
    }

    [Fact]
    public void Building_bite_times_eating_hit_box_and_push()
    {
        var rig = Ready();
        Touch.Thing(rig, "Buildings", keep: true);
        Assert.True(rig.Pc.eating);
        Assert.False(rig.HitBox.ActiveSelf);
        // The step counts add up from the contact: the hit box opens between 14 and 16, the push
        // starts between 17 and 19, and all is over by 28.
        rig.Step(14); // 0.233 s
        Assert.False(rig.HitBox.ActiveSelf);
        rig.Step(2);  // 0.267 s
        Assert.True(rig.HitBox.ActiveSelf);
        Assert.False(rig.Pc.IsPushing);
        rig.Step(1);  // 0.283 s
        Assert.False(rig.Pc.IsPushing);
        rig.Step(2);  // 0.317 s
        Assert.True(rig.Pc.IsPushing);
        rig.Step(9); // 0.467 s
        Assert.False(rig.HitBox.ActiveSelf);
        Assert.False(rig.Pc.eating);
    }

    [Fact]
    public void Contacts_outside_running_play_do_nothing()
    {
        var rig = Ready();
        // Stopping the clock is enough to shut off both pickups and bites, though the creature is
        // otherwise ready.
        rig.Clock._timeStart = false;
        var coin = Touch.Thing(rig, "Coins", keep: true);
        Touch.Thing(rig, "Cars");
        Assert.True(coin.ActiveSelf);
        Assert.False(rig.Pc.eating);
    }

    [Theory]
    [InlineData("RageAbility", "RAGE + 1 ", 0, 1)]
    [InlineData("BeamAbility", "LAZER + 1 ", 0, 1)]
    // Never stored, the charges count as the starting five, as everywhere else.
    [InlineData("RageAbility", "RAGE + 1 ", null, AbilityCharges.Starting + 1)]
    public void Charge_pickup_stores_one_more_and_shows_it(string tag, string text, int? held, int stored)
    {
        var rig = Ready();
        // The pickup's tag is also the key its charges are stored under. A null leaves the key
        // unset, which is how the third row reaches the starting default.
        if (held is { } h) rig.Sim.Settings.SetInt(tag, h);
        var ui = rig.Sim.CreateObject("Ui").Add<GameUiManager>();
        var label = rig.Sim.CreateObject("Picked").Add<Label>();
        // Hidden first, so that the pickup must be what shows it.
        label.Object.SetActive(false);
        ui.PickedAbilityTxt = label;
        Touch.Thing(rig, tag);
        Assert.Equal(stored, rig.Sim.Settings.GetInt(tag));
        Assert.Equal(text, label.Text);
        Assert.True(label.Object.ActiveSelf);
        rig.Run(1.55f);
        Assert.False(label.Object.ActiveSelf);
    }

    [Fact]
    public void Coins_pickup_adds_twenty_to_the_second_balance_and_an_earlier_booster_leaves_its_message_alone()
    {
        var rig = Ready();
        var ui = rig.Sim.CreateObject("Ui").Add<GameUiManager>();
        var label = rig.Sim.CreateObject("Booster").Add<Label>();
        ui.PickedBoosterTxt = label;
        ui.PickedCityCoinIcon = label.Object.CreateChild("CityCoinIcon");
        ui.PickedCityCoinIcon.SetActive(false);
        Touch.Thing(rig, "SpeedBooster");
        Assert.False(ui.PickedCityCoinIcon.ActiveSelf);
        Assert.Equal("SPEED UP !", label.Text);
        rig.Run(1f);
        Touch.Thing(rig, "Coins");
        // Read from the one default every reader of "coins" shares; the wallet's "Coins" is another value.
        Assert.Equal(SavedKeys.coinsDefault + 20, rig.Sim.Settings.GetInt("coins"));
        Assert.False(rig.Sim.Settings.HasKey("Coins"));
        // Named, and pictured, as the city coins they are.
        Assert.Equal("CITY COINS + 20", label.Text);
        Assert.True(ui.PickedCityCoinIcon.ActiveSelf);
        Assert.Equal(new Rgba(0, 1, 0, 1), label.Color);
        // 1.55 s after the speed booster but only 0.55 s after the coins: the first notice's time
        // is over, the second's is not.
        rig.Run(0.55f);
        Assert.True(label.Object.ActiveSelf, "the speed booster's end must not hide the coins notice");
        // That makes 3.05 s since the coins, by when their own notice has to be gone.
        rig.Run(2.5f);
        Assert.False(label.Object.ActiveSelf);
    }

    [Fact]
    public void A_second_charge_keeps_its_notice_for_its_own_time()
    {
        var rig = Ready();
        var ui = rig.Sim.CreateObject("Ui").Add<GameUiManager>();
        var label = rig.Sim.CreateObject("Picked").Add<Label>();
        ui.PickedAbilityTxt = label;
        Touch.Thing(rig, "RageAbility");
        rig.Run(1f);
        Touch.Thing(rig, "BeamAbility");
        // The rage notice would have ended by now, at 1.6 s. The beam's is 0.6 s old and must
        // survive that, then be gone a second later.
        rig.Run(0.6f);
        Assert.True(label.Object.ActiveSelf);
        Assert.Equal("LAZER + 1 ", label.Text);
        rig.Run(1f);
        Assert.False(label.Object.ActiveSelf);
    }

    [Fact]
    public void Shop_damage_booster_makes_the_pickup_raise_nothing()
    {
        var rig = Ready();
        // Static, and set before the contact: with the shop's boost already on, the pickup shows
        // its effect but leaves the damage figure as it was.
        PowerupManager._dmgBoost = true;
        var fx = rig.Creature.CreateChild("DmgFx");
        fx.SetActive(false);
        rig.Pc.DmgBoostFx = fx;
        var before = rig.Xp._damage;
        Touch.Thing(rig, "DamageBooster");
        Assert.Equal(before, rig.Xp._damage);
        Assert.True(fx.ActiveSelf);
        // 295 steps are 4.92 s and ten more make 5.08 s, which brackets an effect of five seconds.
        rig.Step(295);
        Assert.True(fx.ActiveSelf);
        rig.Step(10);
        Assert.False(fx.ActiveSelf);
    }

    [Fact]
    public void Two_speed_boosters_stack_for_the_rest_of_the_run()
    {
        var rig = Ready(level: 1);
        // A known start makes the sum plain: each booster adds 2, so 10 becomes 12 and then 14.
        rig.Xp._speed = 10f;
        Touch.Thing(rig, "SpeedBooster");
        Touch.Thing(rig, "SpeedBooster");
        rig.Run(6f);
        Assert.Equal(14f, rig.Xp._speed);
        rig.Step(1);
        var v = CreatureRig.Flat(rig.Body.Velocity).Length();
        // Measured on the body as well, to show that the raised figure drives the movement:
        // between 13.72 and 14.07 units a second.
        Assert.InRange(v, 14f * 0.98f, 14f * 1.005f);
    }
}
