/*
 * Spawns objects straight from the pools, in a small simulation with no game scene, and watches
 * what they do over time. Each test builds the pools inside a BeginBuild scope, steps one frame,
 * and only then asks the static pooler for an object. The pools hand their objects out in rotation
 * and hide them when spent instead of destroying them, so several tests go once round a pool to
 * get the same object back. Effects are judged by the live particles of their child emitters,
 * walkers by their health and active state.
 */
using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game;
using Cinderwing.Game.Content;
using Cinderwing.Game.Content.Data;

namespace Cinderwing.Game.Tests.World;

/// <summary>The game's pooled effects, as the pool hands them out.</summary>
public class CityEffectsTests
{
    [Theory]
    [InlineData("BuildingExplosion")]
    [InlineData("CarExplosion")]
    [InlineData("SmallExplosion")]
    [InlineData("StonesEffect")]
    [InlineData("ColorSplash")]
    public void An_effect_bursts_where_it_is_placed_and_hides_itself(string tag)
    {
        var sim = PoolTestKit.NewSim();
        using (sim.BeginBuild()) Pools.Build(sim, sim.CreateObject("Scene"));
        sim.Step(1f / 60);
        var at = new Vector3(120, 0, -80);
        var fx = R_ObjectPooler.instance!.SpawnFromPool(tag, at, Quaternion.Identity)!;
        sim.Step(1f / 60);

        // The particles of all the child emitters are pooled into one list, so the minimum of 10
        // applies to the effect as a whole and not to each emitter.
        var particles = fx.GetAllInChildren<ParticleEmitter>().SelectMany(e => e.Particles.ToArray()).ToList();
        Assert.True(particles.Count >= 10, $"{particles.Count} particles");
        Assert.All(particles, p => Assert.True(Vector3.Distance(p.Position, at) < 8f, $"a particle at {p.Position}"));

        // The extra tenth of a second lets the timer run out even if the last frame falls just
        // short of it.
        sim.Run(fx.Get<destroyMe>()!.deathtimer + 0.1f);
        Assert.False(fx.ActiveSelf);
    }

    [Theory]
    [InlineData("BuildingExplosion")]
    [InlineData("CarExplosion")]
    [InlineData("SmallExplosion")]
    public void A_blast_shows_bright_fire_in_front_of_its_smoke(string tag)
    {
        var sim = PoolTestKit.NewSim();
        using (sim.BeginBuild()) Pools.Build(sim, sim.CreateObject("Scene"));
        sim.Step(1f / 60);
        var fx = R_ObjectPooler.instance!.SpawnFromPool(tag, new Vector3(5, 0, 5), Quaternion.Identity)!;
        sim.Step(1f / 60);

        // Blended particles are drawn in the order of the emitter registry: the dark smoke must come
        // before the fireball, or the first frames of the blast show a grey ball with an orange rim.
        var order = sim.Registry<ParticleEmitter>().Cast<ParticleEmitter>().Where(e => e.Object.Transform.Parent == fx.Transform).ToList();
        // FindIndex gives -1 for a missing name. The first check below catches absent smoke, and
        // absent fire fails too, because no index from 0 up is less than -1.
        int Index(string name) => order.FindIndex(e => e.Object.Name == name);
        Assert.True(Index("Smoke") >= 0 && Index("Smoke") < Index("Fireball"), string.Join(", ", order.Select(e => e.Object.Name)));
        Assert.True(order[Index("Smoke")].LiveCount > 0 && order[Index("Fireball")].LiveCount > 0);
        // A glowing core: some live additive particle that starts near white-hot.
        Assert.Contains(order, e => e.Additive && e.LiveCount > 0 && e.StartColour.R > 0.9f && e.StartColour.G > 0.8f);
    }

    [Fact]
    public void A_second_hand_out_bursts_again_at_the_new_place()
    {
        var sim = PoolTestKit.NewSim();
        using (sim.BeginBuild()) Pools.Build(sim, sim.CreateObject("Scene"));
        sim.Step(1f / 60);
        var pool = R_ObjectPooler.instance!;
        var size = pool.poolDictionary["CarExplosion"].Count;
        SceneObject? first = null;
        // Handing out as many objects as the pool holds goes round it once, so the next call
        // returns the first one again: in a pool of 4, the fifth call gives the first object.
        for (int i = 0; i < size; i++)
        {
            var o = pool.SpawnFromPool("CarExplosion", new Vector3(10, 0, 10), Quaternion.Identity);
            first ??= o;
        }
        sim.Run(0.5f);
        var again = pool.SpawnFromPool("CarExplosion", new Vector3(-60, 0, 30), Quaternion.Identity);
        Assert.Same(first, again);
        sim.Step(1f / 60);
        var fireball = again!.FindChild("Fireball")!.Get<ParticleEmitter>()!;
        Assert.True(fireball.LiveCount > 0);
        // The two places are about 73 units apart, so a single particle left over from the first
        // burst would break the limit of 8.
        Assert.All(fireball.Particles.ToArray(), p => Assert.True(Vector3.Distance(p.Position, new Vector3(-60, 0, 30)) < 8f));
    }

    [Fact]
    public void A_launched_rocket_flies_along_its_muzzle_and_trails_fire_and_smoke()
    {
        var sim = PoolTestKit.NewSim();
        using (sim.BeginBuild()) Pools.Build(sim, sim.CreateObject("Scene"));
        sim.Step(1f / 60);
        // The muzzle points along +X, which lets the rest of the test read the flight from X
        // alone.
        var aim = MathUtil.LookRotation(new Vector3(1, 0, 0));
        var rocket = R_ObjectPooler.instance!.SpawnFromPool("TankRockets", new Vector3(0, 20, 0), aim)!;
        sim.Run(0.5f);
        Assert.True(rocket.ActiveSelf);
        // Starting from X 0, passing 5 within half a second means an average of more than 10 units
        // a second.
        Assert.True(rocket.Transform.Position.X > 5f, $"at {rocket.Transform.Position}");
        Assert.True(rocket.FindChild("Flame")!.Get<ParticleEmitter>()!.LiveCount > 0);
        var smoke = rocket.FindChild("Smoke")!.Get<ParticleEmitter>()!;
        Assert.True(smoke.LiveCount > 0);
        // The smoke hangs behind in the air: its oldest puffs are well back along the line of fire.
        Assert.True(smoke.Particles.ToArray().Min(p => p.Position.X) < rocket.Transform.Position.X - 5f);
        sim.Run(bullet.LifeTime);
        Assert.False(rocket.ActiveSelf);
    }

    [Fact]
    public void A_pooled_walker_eaten_and_handed_out_again_comes_back_with_its_spent_count()
    {
        var sim = PoolTestKit.NewSim();
        sim.Settings.SetInt("ModeToPlay", 1); // nothing to count here
        using (sim.BeginBuild()) Pools.Build(sim, sim.CreateObject("Scene"));
        sim.Step(1f / 60);
        var pool = R_ObjectPooler.instance!;
        // Every colour must come out complete, since a walker without a body or collider could not
        // be hit or moved like the others.
        foreach (var tag in PoolTags.StickMen)
        {
            var walker = pool.SpawnFromPool(tag, new Vector3(5, 0, 5), Quaternion.Identity)!;
            Assert.Equal("Pickups", walker.Tag);
            Assert.NotNull(walker.Get<PhysicsBody>());
            Assert.NotNull(walker.Get<Collider>());
        }
        sim.Step(1f / 60);
        var size = pool.poolDictionary["stickManRed"].Count;
        // An object that is handed out goes to the back of its pool, so the last entry is the red
        // walker spawned in the loop above.
        var red = pool.poolDictionary["stickManRed"].Last(); // the one just handed out
        var hp = red.Get<health>()!;
        hp.TakeDamage(hp._totalhealth, null);
        Assert.False(red.ActiveSelf);
        // One full round reaches the eaten walker again. Spawning makes it active but does not
        // refill its health, so code that takes a walker from the pool cannot assume it is at full
        // strength.
        for (int i = 0; i < size; i++) pool.SpawnFromPool("stickManRed", new Vector3(-5, 0, -5), Quaternion.Identity);
        Assert.True(red.ActiveSelf);
        Assert.True(hp._currenthealth <= 0);
        hp.TakeDamage(1, null); // any blow ends it again
        Assert.False(red.ActiveSelf);
    }
}
