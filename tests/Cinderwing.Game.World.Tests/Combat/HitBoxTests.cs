/*
 * Checks what one blow of a hit box does to cars, buildings, people and rival creatures. Build
 * sets up a creature whose bite box hangs 20 units from its body, so that the box sits over the
 * world origin, and leaves the box hidden. Target then puts a victim at the origin, and Strike
 * shows the box for a few physics steps and hides it again. That order matters, because the blow
 * comes from the contact that begins when the box appears over a victim already in place. Some
 * results travel through static members, such as the beam flag and the probe's fields, so tests
 * set those before striking.
 */
using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game;

namespace Cinderwing.Game.Tests.World;

/// <summary>Hit boxes struck through real trigger contacts: the box is shown over a target and the next physics step delivers the enter.</summary>
public class HitBoxTests
{
    private const float Frame = 1f / 60;

    /// <summary>
    /// Pooled component that notes the watched victim's health at the moment the effect is spawned,
    /// which lets a test prove the order of effect and damage. The fields are static because the
    /// pool creates the instances and the test holds no reference to them; int.MinValue means that
    /// nothing was seen.
    /// </summary>
    private sealed class Probe : Component, IPooledObject
    {
        public static health? Watched;
        public static int SeenHealth = int.MinValue;
        public void OnObjectSpawn() => SeenHealth = Watched?._currenthealth ?? int.MinValue;
    }

    private sealed class Rig
    {
        public Simulation Sim = null!;
        public R_ObjectPooler Pooler = null!;
        public xpAnimal Owner = null!;
        public SceneObject Box = null!;
        public hitBox Hit = null!;
        public AudioSource Audio = null!;
    }

    private static Rig Build(string boxTag = "Player", int damage = 1, int level = 1, bool withAudio = true)
    {
        var r = new Rig { Sim = PoolTestKit.NewSim() };
        using (r.Sim.BeginBuild())
        {
            r.Pooler = PoolTestKit.BuildPooler(r.Sim,
                new Pool("StonesEffect", new Template("Stones", o => o.Add<Probe>()), 3),
                PoolTestKit.Effects("ColorSplash"), PoolTestKit.Effects("BuildingExplosion"),
                PoolTestKit.Effects("CarExplosion"), PoolTestKit.Effects("SmallExplosion"));
            var gm = r.Sim.CreateObject("Game").Add<GameManager>();
            gm.GameStart = true;
            r.Sim.CreateObject("Level").Add<LevelObjChecker>();

            var creature = r.Sim.CreateObject("Creature", new Vector3(-20, 0, 0), Quaternion.Identity);
            creature.Tag = "Player";
            var body = creature.Add<PhysicsBody>();
            body.IsKinematic = true;
            body.UseGravity = false;
            var hide = creature.Add<BoxCollider>();
            hide.Size = new Vector3(2, 2, 2);
            r.Owner = creature.Add<xpAnimal>();
            r.Owner._damage = damage;
            r.Owner.level = level;

            // The creature stands at x = -20 and the child's offset is +20, so the box lands at x
            // = 0, well away from the creature's own collider, which spans -21 to -19.
            r.Box = creature.CreateChild("Bite", new Vector3(20, 1, 0));
            r.Box.Tag = boxTag;
            var trig = r.Box.Add<BoxCollider>();
            trig.IsTrigger = true;
            trig.Size = new Vector3(2, 2, 2);
            if (withAudio) r.Audio = r.Box.Add<AudioSource>();
            r.Hit = r.Box.Add<hitBox>();
            r.Hit._crunch = Synth.Noise("crunch", 0.1f);
            r.Box.SetActive(false);
        }
        r.Sim.Step(Frame);
        return r;
    }

    /// <summary>
    /// The collider is raised by half its height, so it spans y 0 to 3 and overlaps the box, which
    /// spans 0 to 2. The extra callback runs inside the build scope, so added components are
    /// present before the first step.
    /// </summary>
    private static health Target(Rig r, string tag, int total, Action<SceneObject>? extra = null)
    {
        health h;
        using (r.Sim.BeginBuild())
        {
            var o = r.Sim.CreateObject(tag, new Vector3(0, 0, 0), Quaternion.Identity);
            o.Tag = tag;
            var c = o.Add<BoxCollider>();
            c.Size = new Vector3(3, 3, 3);
            c.Center = new Vector3(0, 1.5f, 0);
            h = o.Add<health>();
            h._totalhealth = total;
            extra?.Invoke(o);
        }
        r.Sim.Step(Frame);
        return h;
    }

    /// <summary>
    /// The box overlaps the victim for three steps, yet the tests expect a single blow, since only
    /// the start of a contact counts. Results are read after one more step with the box hidden.
    /// </summary>
    private static void Strike(Rig r)
    {
        r.Box.SetActive(true);
        r.Sim.Step(3, Frame);
        r.Box.SetActive(false);
        r.Sim.Step(Frame);
    }

    /// <summary>
    /// Without the beam the blow is damage + level - 1, so 1 and 4 give 4. With the beam it is a
    /// flat 10, while the box's own _damage still holds the computed value, 8 for the row 4 and 5.
    /// </summary>
    [Theory]
    [InlineData(1, 1, false, 1)]
    [InlineData(1, 4, false, 4)]
    [InlineData(4, 1, false, 4)]
    [InlineData(1, 3, true, 10)]
    [InlineData(4, 5, true, 10)]
    public void Blow_size_follows_owner_damage_and_level_or_the_beam(int damage, int level, bool beam, int expected)
    {
        var r = Build(damage: damage, level: level);
        var car = Target(r, "Cars", 100);
        PlayerController.FireBeam = beam;
        Strike(r);
        Assert.Equal(100 - expected, car._currenthealth);
        Assert.Equal(damage + level - 1, r.Hit._damage);
    }

    [Fact]
    public void A_box_without_an_owner_deals_fifty_and_pays_nobody()
    {
        // With the box not tagged Player it finds no owner, so the creature's level 3 plays no
        // part: 60 - 50 leaves 10.
        var r = Build(boxTag: "Untagged", level: 3);
        var car = Target(r, "Cars", 60);
        Strike(r);
        Assert.Null(r.Hit._xpAnimal);
        Assert.Equal(10, car._currenthealth);
        Assert.Equal(0, r.Owner.points);
    }

    [Fact]
    public void Stone_splinters_fly_before_the_blow_that_brings_a_building_down()
    {
        // Level 5 with damage 1 makes a blow of 5, exactly the building's health. The probe must
        // therefore read 5, the value before the blow, and not 0.
        var r = Build(level: 5);
        var house = Target(r, "Buildings", 5, o => { var b = o.Add<PhysicsBody>(); b.IsKinematic = true; b.UseGravity = false; });
        Probe.Watched = house;
        Probe.SeenHealth = int.MinValue;
        Strike(r);
        Assert.Equal(5, Probe.SeenHealth);
        Assert.True(house._currenthealth <= 0);
        Assert.Equal(1, r.Pooler.poolDictionary["StonesEffect"].Count(o => o.ActiveSelf));
        Assert.Equal(1, GameManager.BuildingsDestroyed);
    }

    [Fact]
    public void Biting_a_person_splashes_colour_and_crunches_once_then_eats()
    {
        var r = Build();
        var person = Target(r, "Pickups", 1);
        Strike(r);
        Assert.Equal(1, r.Pooler.poolDictionary["ColorSplash"].Count(o => o.ActiveSelf));
        Assert.Equal(1, r.Audio.PlayCount);
        Assert.Same(r.Hit._crunch, r.Audio.LastPlayed);
        Assert.False(person.Object.ActiveSelf);
        Assert.Equal(3, r.Owner.points);
    }

    [Fact]
    public void Without_an_audio_source_a_bite_has_no_splash_but_still_eats()
    {
        var r = Build(withAudio: false);
        var person = Target(r, "Pickups", 1);
        Strike(r);
        Assert.Equal(0, r.Pooler.poolDictionary["ColorSplash"].Count(o => o.ActiveSelf));
        Assert.False(person.Object.ActiveSelf);
    }

    [Theory]
    [InlineData(3, 3, false)]
    [InlineData(3, 2, true)]
    [InlineData(2, 5, false)]
    public void A_stronger_creature_kills_a_weaker_one_only(int ownerLevel, int victimLevel, bool killed)
    {
        // The victim's 1000 health cannot run out from a blow of 3 or less, so a death here comes
        // from comparing levels. A level 2 victim pays 20.
        var r = Build(level: ownerLevel);
        var enemy = Target(r, "Enemy", 1000, o => o.Add<xpAnimal>().level = victimLevel);
        var victim = enemy.Get<xpAnimal>()!;
        Strike(r);
        Assert.Equal(killed, victim._isdead);
        Assert.Equal(killed ? victimLevel * 10 : 0, r.Owner.points);
        Assert.True(enemy.Object.Exists());
    }

    [Fact]
    public void A_creature_never_bites_its_own_hide()
    {
        var r = Build();
        var own = r.Owner.Object.Add<health>();
        own._totalhealth = 10;
        // This step lets the newly added health component start before the blow, so that a current
        // health of 10 afterwards means no damage was taken.
        r.Sim.Step(Frame);
        r.Box.Transform.LocalPosition = Vector3.Zero; // inside the creature's own collider
        Strike(r);
        Assert.Equal(10, own._currenthealth);
    }
}
