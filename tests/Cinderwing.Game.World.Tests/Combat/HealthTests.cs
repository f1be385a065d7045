/*
 * Strikes objects that carry the health component in a small simulated level and checks what
 * follows: removal, hiding or falling, the kill counters, points, label pops, explosions and
 * drops. Build makes the level and Prop adds one target to it; a test then calls TakeDamage, which
 * pays the creature passed in, or TakeDamageWithMeteor, which pays nobody. Removal is checked
 * after a further simulation step, while counters and points can be read straight after the blow.
 * The counters are static on GameManager, so the exact numbers expected here need them at zero
 * when Build returns.
 */
using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game;

namespace Cinderwing.Game.Tests.World;

public class HealthTests
{
    /// <summary>
    /// Handles to the parts a test reads or changes. The fields start as null and are filled by
    /// Build, so a Level made any other way is unusable.
    /// </summary>
    private sealed class Level
    {
        public Simulation Sim = null!;
        public R_ObjectPooler Pooler = null!;
        public GameManager Gm = null!;
        public LevelObjChecker Checker = null!;
        public GameUiManager Ui = null!;
        public xpAnimal Player = null!;
    }

    /// <summary>
    /// Makes a running level. Mode 0 is the counted game and mode 1 the free one; the value is
    /// stored before any component is added, so that it is in place whenever one reads it. The
    /// targets callback sets how many of each kind the level asks for; left out, the checker keeps
    /// its defaults.
    /// </summary>
    private static Level Build(int mode = 0, Action<LevelObjChecker>? targets = null)
    {
        var l = new Level { Sim = PoolTestKit.NewSim() };
        l.Sim.Settings.SetInt("ModeToPlay", mode);
        using (l.Sim.BeginBuild())
        {
            // The explosion tests look up these three pools by name, so a kind of wreck with
            // another effect needs its pool added here.
            l.Pooler = PoolTestKit.BuildPooler(l.Sim,
                PoolTestKit.Effects("BuildingExplosion"), PoolTestKit.Effects("CarExplosion"), PoolTestKit.Effects("SmallExplosion"));
            l.Gm = l.Sim.CreateObject("Game").Add<GameManager>();
            l.Gm.GameStart = true;
            l.Checker = l.Sim.CreateObject("Level1").Add<LevelObjChecker>();
            targets?.Invoke(l.Checker);
            var ui = l.Sim.CreateObject("Ui");
            l.Ui = ui.Add<GameUiManager>();
            l.Ui.CarsTextAnimator = PoolTestKit.Animator(ui.CreateChild("Cars"));
            l.Ui.PeopleTextAnimator = PoolTestKit.Animator(ui.CreateChild("People"));
            l.Ui.BuildingsTextAnimator = PoolTestKit.Animator(ui.CreateChild("Buildings"));
            l.Ui.HelisTextAnimator = PoolTestKit.Animator(ui.CreateChild("Helis"));
            l.Ui.ExtraLifeBtn = ui.CreateChild("ExtraLife");
            // Hidden from the outset, so that finding it active later proves the extra life was
            // offered.
            l.Ui.ExtraLifeBtn.SetActive(false);
            var p = l.Sim.CreateObject("Creature");
            p.Tag = "Player";
            l.Player = p.Add<xpAnimal>();
        }
        // Steps once after the build scope has closed, so that tests begin with a level that has
        // already run a frame.
        l.Sim.Step(1f / 60);
        return l;
    }

    // A pickup list of five kinds whose drops all carry one tag.
    private static SpawnItems Drops() => new()
    {
        _pickupItems = Enum.GetValues<PickupType>()
            .Select(t => new PickUpItem { _pickupType = t, item = new Template("Drop", o => o.Tag = "Dropped") }).ToArray(),
    };

    /// <summary>
    /// Adds one object whose tag selects how health treats its end: the same component gives a car,
    /// a person or a building different results. The extra callback runs last inside the build
    /// scope, so it can add a body or collider, or override the position, before the step that
    /// follows.
    /// </summary>
    private static health Prop(Level l, string tag, int total, int bonus = 0, Action<SceneObject>? extra = null)
    {
        health h;
        using (l.Sim.BeginBuild())
        {
            var o = l.Sim.CreateObject(tag + "Prop", new Vector3(5, 0, 5), Quaternion.Identity);
            o.Tag = tag;
            h = o.Add<health>();
            h._totalhealth = total;
            h.bonusXP = bonus;
            extra?.Invoke(o);
        }
        l.Sim.Step(1f / 60);
        return h;
    }

    /// <summary>
    /// Effects are pooled, so the number of active objects in a pool tells how many explosions were
    /// set off.
    /// </summary>
    private static int ActiveIn(Level l, string pool) => l.Pooler.poolDictionary[pool].Count(o => o.ActiveSelf);

    [Theory]
    [InlineData(5, 4, false)]
    [InlineData(5, 5, true)]
    [InlineData(5, 9, true)]
    public void A_blow_that_leaves_zero_or_less_destroys_a_car(int total, int blow, bool destroyed)
    {
        var l = Build(targets: c => c._carsToDestroy = 1);
        var car = Prop(l, "Cars", total, bonus: 3);
        car.TakeDamage(blow, l.Player);
        l.Sim.Step(1f / 60);

        Assert.Equal(!destroyed, car.Object.Exists());
        Assert.Equal(destroyed ? 1 : 0, GameManager.CarsDestroyed);
        Assert.Equal(destroyed ? 1 : 0, ActiveIn(l, "CarExplosion"));
        // The pay is the total plus the bonus, not the size of the blow: 5 + 3 = 8 for a blow of 5
        // and of 9 alike. A blow of 4 leaves 1 and pays nothing.
        Assert.Equal(destroyed ? total + 3 : 0, l.Player.points);
        Assert.Equal(destroyed, l.Checker.CarsDestroyed);
    }

    [Theory]
    [InlineData("Cars", "CarExplosion")]
    [InlineData("Boat", "CarExplosion")]
    [InlineData("Bikes", "CarExplosion")]
    [InlineData("Tank", "CarExplosion")]
    [InlineData("SmallObjects", "SmallExplosion")]
    [InlineData("Buildings", "BuildingExplosion")]
    public void A_wreck_struck_twice_before_it_goes_is_wrecked_counted_and_paid_once(string tag, string pool)
    {
        // Targets of 5 stay out of reach of a single kill, so the level is not completed in the
        // middle of the test.
        var l = Build(targets: c => { c._carsToDestroy = 5; c._boatsToDestroy = 5; c._BikesToDestroy = 5; c._tanksToDestroy = 5; c._buildingsToDestroy = 5; });
        var prop = Prop(l, tag, 4, bonus: 1, extra: o =>
        {
            if (tag != "Buildings") return;
            var body = o.Add<PhysicsBody>();
            body.IsKinematic = true;
            o.Add<BoxCollider>().Size = new Vector3(4, 10, 4);
        });
        // Two hit boxes (the beam's neighbouring fire volumes, the bite and the charge) in one step.
        prop.TakeDamage(4, l.Player);
        // No step lies between these blows, so the object still exists for all three and health
        // itself must ignore the later ones.
        prop.TakeDamage(4, l.Player);
        prop.TakeDamageWithMeteor(50);
        l.Sim.Step(1f / 60);
        prop.TakeDamage(4, l.Player); // a collapsing building is still standing for a while

        Assert.Equal(1, ActiveIn(l, pool));
        // One payment of 4 + 1; a second would make it 10.
        Assert.Equal(5, l.Player.points);
        // SmallObjects has no counter here, so the default arm yields the expected 1 and that case
        // rests on the explosion and the points.
        var counted = tag switch
        {
            "Cars" => GameManager.CarsDestroyed, "Boat" => GameManager.BoatsDestroyed, "Bikes" => GameManager.BikesDestroyed,
            "Tank" => GameManager.TanksDestroyed, "Buildings" => GameManager.BuildingsDestroyed, _ => 1,
        };
        Assert.Equal(1, counted);
    }

    [Fact]
    public void An_eaten_person_is_not_eaten_again_while_hidden()
    {
        var l = Build(targets: c => c._pepoleToEat = 5);
        var person = Prop(l, "Pickups", 3);
        person.TakeDamage(3, l.Player);
        person.TakeDamage(3, l.Player); // the bite and the charge touching one walker in one step
        Assert.Equal(1, GameManager.PeopleKilled);
        // A person of 3 with no bonus pays 3 + 2; the second blow, landing on the hidden object,
        // adds nothing.
        Assert.Equal(5, l.Player.points);
    }

    [Theory]
    [InlineData(3, 1)]
    [InlineData(0, 0)]
    public void The_label_pops_only_when_the_level_asks_for_that_kind(int target, int pops)
    {
        // A target of 0 means the level does not ask for cars. The kill is counted in both cases;
        // only the label depends on the target.
        var l = Build(targets: c => c._carsToDestroy = target);
        Prop(l, "Cars", 1).TakeDamage(1, l.Player);
        Assert.Equal(pops, l.Ui.CarsTextAnimator!.IsTriggerSet("PopUp") ? 1 : 0);
        Assert.Equal(1, GameManager.CarsDestroyed);
    }

    [Fact]
    public void Free_mode_counts_nothing_and_pops_nothing_but_still_pays()
    {
        var l = Build(mode: 1, targets: c => c._carsToDestroy = 1);
        var car = Prop(l, "Cars", 4);
        car.TakeDamage(10, l.Player);
        l.Sim.Step(1f / 60);
        Assert.False(car.Object.Exists());
        Assert.Equal(0, GameManager.CarsDestroyed);
        Assert.False(l.Checker.CarsDestroyed);
        Assert.Equal(0, l.Ui.CarsTextAnimator!.IsTriggerSet("PopUp") ? 1 : 0);
        // The blow was 10 but the pay is the car's total of 4, as in the counted mode.
        Assert.Equal(4, l.Player.points);
    }

    [Fact]
    public void An_eaten_person_pays_total_plus_two_and_is_hidden_not_removed()
    {
        var l = Build(targets: c => c._pepoleToEat = 5);
        var person = Prop(l, "Pickups", 3);
        person.TakeDamage(3, l.Player);
        l.Sim.Step(1f / 60);
        Assert.True(person.Object.Exists());
        Assert.False(person.Object.ActiveSelf);
        Assert.Equal(5, l.Player.points);
        Assert.Equal(1, GameManager.PeopleKilled);
        Assert.Equal(1, l.Ui.PeopleTextAnimator!.IsTriggerSet("PopUp") ? 1 : 0);

        // Shown again (by the pool) with its spent count: the next blow of any size ends it again.
        person.Object.SetActive(true);
        // The first blow took the count from 3 to 0 and showing the object did not refill it, so a
        // blow of 1 is enough and the person is counted a second time.
        person.TakeDamage(1, l.Player);
        Assert.False(person.Object.ActiveSelf);
        Assert.Equal(2, GameManager.PeopleKilled);
    }

    [Fact]
    public void A_building_collapses_for_three_seconds_then_goes()
    {
        var l = Build(targets: c => c._buildingsToDestroy = 1);
        var tower = Prop(l, "Buildings", 20, extra: o =>
        {
            var body = o.Add<PhysicsBody>();
            body.IsKinematic = true;
            body.Mass = 100f;
            body.UseGravity = false;
            o.Add<BoxCollider>().Size = new Vector3(4, 10, 4);
            o.Add<SpawnPickUps>().spawnItems = Drops();
        });
        // Taken before the blow, because the lift is measured against it.
        var start = tower.Transform.Position;
        tower.TakeDamage(25, l.Player);

        // These checks come without a step in between: the collapse has to switch off the box,
        // free the body, drop the pickup, count and pay within the call to TakeDamage.
        var box = tower.Get<BoxCollider>()!;
        var rb = tower.Get<PhysicsBody>()!;
        Assert.False(box.Enabled);
        Assert.False(rb.IsKinematic);
        Assert.NotNull(tower.Get<SpawnPickUps>()!.LastDrop);
        Assert.Equal(1, ActiveIn(l, "BuildingExplosion"));
        Assert.Equal(1, GameManager.BuildingsDestroyed);
        Assert.Equal(20, l.Player.points);
        var q = tower.Transform.Rotation;
        // The absolute value is used because a quaternion and its negative are the same rotation.
        // W is the cosine of half the angle, so half a turn gives cos 90° = 0.
        Assert.InRange(MathF.Abs(q.Y), 0.99f, 1f); // half a turn about the vertical
        Assert.Equal(0f, q.W, 3);

        l.Sim.Step(1f / 50);
        Assert.True(tower.Transform.Position.Y > start.Y, "lifted by the upward push");
        // With the 0.02 s step this makes 2.82 s, just short of the three seconds; the next 0.3 s
        // brings it to 3.12 s, past them.
        l.Sim.Run(2.8f);
        Assert.True(tower.Object.Exists());
        l.Sim.Run(0.3f);
        Assert.False(tower.Object.Exists());
        // The drop outlives its building, and there is exactly one.
        Assert.Single(l.Sim.FindAllWithTag("Dropped"));
    }

    [Fact]
    public void A_shot_down_helicopter_is_counted_on_its_crash_not_before()
    {
        var l = Build(targets: c => c._heliToDestroy = 1);
        var heli = Prop(l, "Helicopter", 10, extra: o =>
        {
            var body = o.Add<PhysicsBody>();
            body.UseGravity = false;
            body.Mass = 10f;
            o.Add<HeliController>();
        });
        // The fatal blow pays at once but only starts the fall: the controller goes off, gravity
        // comes on and the mass rises from 10 to 200. The count waits for the crash.
        heli.TakeDamage(10, l.Player);
        var rb = heli.Get<PhysicsBody>()!;
        Assert.False(heli.Get<HeliController>()!.Enabled);
        Assert.True(rb.UseGravity);
        Assert.Equal(200f, rb.Mass);
        Assert.Equal(0, GameManager.HeliDestroyed);
        Assert.Equal(10, l.Player.points);

        // Each further blow while it falls pushes again and pays again.
        heli.TakeDamage(1, l.Player);
        Assert.Equal(20, l.Player.points);
        Assert.True(heli.Object.Exists());

        // Called directly, because this helicopter has no collider to crash with. The count, the
        // explosion and the label pop all come from here.
        heli.HeliDeathCo();
        l.Sim.Step(1f / 60);
        Assert.False(heli.Object.Exists());
        Assert.Equal(1, GameManager.HeliDestroyed);
        Assert.Equal(1, ActiveIn(l, "CarExplosion"));
        Assert.Equal(1, l.Ui.HelisTextAnimator!.IsTriggerSet("PopUp") ? 1 : 0);
    }

    [Theory]
    [InlineData("Cars", "CarExplosion")]
    [InlineData("Buildings", "BuildingExplosion")]
    [InlineData("SmallObjects", "SmallExplosion")]
    [InlineData("Tank", "CarExplosion")]
    public void Meteor_blows_destroy_but_count_and_pay_nothing(string tag, string pool)
    {
        var l = Build(targets: c => { c._carsToDestroy = 1; c._buildingsToDestroy = 1; c._tanksToDestroy = 1; });
        // Every prop is given something to drop, so that finding nothing tagged Dropped shows the
        // meteor withheld it.
        var prop = Prop(l, tag, 5, extra: o => o.Add<SpawnPickUps>().spawnItems = Drops());
        prop.TakeDamageWithMeteor(5);
        l.Sim.Step(1f / 60);
        // This holds for the building too: under a meteor it is gone after one step, without the
        // three-second collapse.
        Assert.False(prop.Object.Exists());
        Assert.Equal(1, ActiveIn(l, pool));
        Assert.Equal(0, GameManager.CarsDestroyed + GameManager.BuildingsDestroyed + GameManager.TanksDestroyed);
        Assert.False(l.Checker.CarsDestroyed || l.Checker.BuildingsDestroyed || l.Checker.TankDestroyed);
        Assert.Equal(0, l.Player.points);
        Assert.Empty(l.Sim.FindAllWithTag("Dropped"));
    }

    [Fact]
    public void A_meteor_that_ends_the_player_offers_the_extra_life_once()
    {
        var l = Build(targets: c => c._carsToDestroy = 1); // a target keeps the level running
        var hp = l.Player.Object.Add<health>();
        hp._totalhealth = 10;
        l.Sim.Step(1f / 60);
        // 10 - 4 leaves 6 and play goes on; the next blow of 6 brings it to 0, which stops the
        // game and shows the button.
        hp.TakeDamageWithMeteor(4);
        Assert.True(l.Gm.GameStart);
        hp.TakeDamageWithMeteor(6);
        Assert.False(l.Gm.GameStart);
        Assert.True(l.Ui.ExtraLifeBtn!.ActiveSelf);
        // Hidden by hand, so that a second offer would be seen as the button coming back.
        l.Ui.ExtraLifeBtn.SetActive(false);
        hp.TakeDamageWithMeteor(6);
        Assert.False(l.Ui.ExtraLifeBtn.ActiveSelf);
    }

    [Fact]
    public void Hit_box_blows_on_a_creature_take_points_but_never_remove_it()
    {
        var l = Build();
        var enemy = Prop(l, "Enemy", 5, extra: o => o.Add<xpAnimal>());
        enemy.TakeDamage(50, l.Player);
        l.Sim.Step(1f / 60);
        Assert.True(enemy.Object.Exists());
        Assert.True(enemy.Object.ActiveSelf);
        Assert.False(enemy.Get<xpAnimal>()!._isdead);
        // The blow of 50 left 5 - 50 = -45 without ending the creature. A meteor of 1 would not
        // kill at 5, so the death shows that both kinds of blow draw on the same count, and that
        // the meteor is the one that acts on it.
        enemy.TakeDamageWithMeteor(1);
        Assert.True(enemy.Get<xpAnimal>()!._isdead);
    }

    [Fact]
    public void Fill_bar_follows_the_count_and_is_full_at_start()
    {
        var l = Build();
        UiImage bar = null!;
        var car = Prop(l, "Cars", 4, extra: o => { bar = o.CreateChild("Bar").Add<UiImage>(); bar.FillAmount = 0.3f; });
        // set after creation so the start fills it
        car._fillbar = bar;
        // The bar is attached after Prop has already stepped, so the update is called by hand; 4
        // of 4 replaces the 0.3 set above.
        car.UpdateUI();
        Assert.Equal(1f, bar.FillAmount);
        // Null stands where the attacker would be: the blow still counts, 3 of 4 giving 0.75, and
        // nobody is paid.
        car.TakeDamage(1, null);
        Assert.Equal(0.75f, bar.FillAmount);
        car.TakeDamage(10, null);
        // The count is now 3 - 10 = -7, yet the bar reads 0 and not a negative fraction.
        Assert.Equal(0f, bar.FillAmount);
    }

    [Fact]
    public void A_falling_helicopter_ends_on_what_it_hits_but_not_on_helicopter_bullets()
    {
        // No blow is struck in this test: contact alone ends the helicopter, with its count of 1
        // untouched.
        var l = Build(targets: c => c._heliToDestroy = 2);
        using (l.Sim.BeginBuild())
        {
            var ground = l.Sim.CreateObject("Ground", new Vector3(0, -1, 0), Quaternion.Identity);
            ground.Add<BoxCollider>().Size = new Vector3(100, 2, 100);
            // The slab's top is at 3.25 and the helicopter's box starts with its underside at 5.5
            // straight above, so it meets the slab before the ground, whose top is at 0.
            var shell = l.Sim.CreateObject("Shell", new Vector3(5, 3, 5), Quaternion.Identity);
            shell.Tag = "ChooperBullets";
            shell.Add<BoxCollider>().Size = new Vector3(3, 0.5f, 3);
        }
        var heli = Prop(l, "Helicopter", 1, extra: o =>
        {
            o.Transform.Position = new Vector3(5, 6, 5);
            var body = o.Add<PhysicsBody>();
            body.UseGravity = true;
            o.Add<BoxCollider>().Size = new Vector3(1, 1, 1);
        });
        // It lands on the bullet-tagged slab first and goes on existing.
        l.Sim.Run(1.5f);
        Assert.True(heli.Object.Exists());
        Assert.Equal(0, GameManager.HeliDestroyed);

        // Pushed off the slab it drops to the ground and ends there, counted once.
        heli.Transform.Position = new Vector3(20, 3, 20);
        l.Sim.Run(1.5f);
        Assert.False(heli.Object.Exists());
        Assert.Equal(1, GameManager.HeliDestroyed);
        // The text must match the logged line letter for letter, odd capitals included.
        Assert.True(l.Sim.Log.Contains("HEliDeathCo"));
        Assert.Equal(1, ActiveIn(l, "CarExplosion"));
    }
}
