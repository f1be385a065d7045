/*
 * Tests the pooled projectile on its own, without a level. Build makes a simulation with a small
 * pool of shots and a pool of explosions; each test then spawns a shot and steps time to watch its
 * push, its lifetime and its contact. Shots are switched off and reused rather than destroyed, so
 * the tests also check the state a shot is left in.
 */
using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game;

namespace Cinderwing.Game.Tests.World;

public class BulletTests
{
    private static Template BulletTemplate() => new("Shot", root =>
    {
        // Without gravity the path stays straight, and the trigger collider reports contact
        // without pushing what it meets.
        var body = root.Add<PhysicsBody>();
        body.Mass = 1f;
        body.UseGravity = false;
        root.Add<SphereCollider>().IsTrigger = true;
        root.Add<bullet>();
    });

    private static (Simulation sim, R_ObjectPooler pooler) Build(int size = 2)
    {
        var sim = PoolTestKit.NewSim();
        var pooler = PoolTestKit.BuildPooler(sim, new Pool("Shot", BulletTemplate(), size), PoolTestKit.Effects("SmallExplosion", 2));
        sim.Step(1f / 60);
        return (sim, pooler);
    }

    [Fact]
    public void Projectile_leaves_along_the_spawn_rotation()
    {
        var (sim, pooler) = Build();
        var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2); // forward turns to +X
        var shot = pooler.SpawnFromPool("Shot", Vector3.Zero, yaw)!;
        sim.Step(1f / 50);
        var v = shot.Get<PhysicsBody>()!.Velocity;
        Assert.True(v.X > 10f, $"velocity {v}");
        Assert.True(MathF.Abs(v.Z) < 0.01f * v.X);
    }

    [Fact]
    public void Projectile_that_touches_nothing_is_gone_four_seconds_after_it_was_shown()
    {
        var (sim, pooler) = Build();
        var shot = pooler.SpawnFromPool("Shot", Vector3.Zero, Quaternion.Identity)!;
        sim.Run(3.9f);
        Assert.True(shot.ActiveSelf);
        sim.Run(0.2f);
        Assert.False(shot.ActiveSelf);
        // A respawn adds its push to whatever velocity the body has, so a finished shot must be
        // left at rest for its next use.
        Assert.Equal(Vector3.Zero, shot.Get<PhysicsBody>()!.Velocity);
        Assert.Equal(Quaternion.Identity, shot.Transform.Rotation);
    }

    [Fact]
    public void Projectile_respawned_in_flight_keeps_velocity_and_its_first_timer()
    {
        // With a single copy in the pool, the second spawn has to hand back the shot that is still
        // flying.
        var (sim, pooler) = Build(size: 1);
        var shot = pooler.SpawnFromPool("Shot", Vector3.Zero, Quaternion.Identity)!;
        sim.Step(1f / 50);
        var body = shot.Get<PhysicsBody>()!;
        var v1 = body.Velocity.Z;
        Assert.True(v1 > 0);
        sim.Run(2f);

        var again = pooler.SpawnFromPool("Shot", new Vector3(0, 0, 1), Quaternion.Identity)!;
        Assert.Same(shot, again);
        sim.Step(1f / 50);
        Assert.True(body.Velocity.Z > v1 * 1.9f, "a second push on top of the kept velocity");

        sim.Run(1.9f); // 3.9 s after the first showing
        Assert.True(shot.ActiveSelf);
        // By now about 4.1 s have passed since the first showing but only 2.1 s since the second,
        // so a timer restarted by the respawn would leave the shot active here.
        sim.Run(0.2f);
        Assert.False(shot.ActiveSelf);
    }

    [Fact]
    public void Projectile_that_touches_a_collider_is_gone_at_once_and_leaves_a_small_explosion()
    {
        var (sim, pooler) = Build();
        using (sim.BeginBuild())
        {
            var wall = sim.CreateObject("Wall", new Vector3(0, 0, 6), Quaternion.Identity);
            wall.Add<BoxCollider>().Size = new Vector3(10, 10, 1);
        }
        sim.Step(1f / 60);
        var shot = pooler.SpawnFromPool("Shot", Vector3.Zero, Quaternion.Identity)!;
        var flew = 0;
        while (shot.ActiveSelf && flew < 60) { sim.Step(1f / 60); flew++; }
        Assert.False(shot.ActiveSelf);
        // Thirty frames are half a second, far short of the four-second lifetime, so only the
        // contact can have ended the shot.
        Assert.True(flew < 30, $"gone after {flew} frames");
        var fx = pooler.poolDictionary["SmallExplosion"].Single(o => o.ActiveSelf);
        // The wall fills Z 5.5 to 6.5; the lower bound leaves room for the distance covered in a
        // frame before contact.
        Assert.InRange(fx.Transform.Position.Z, 3f, 6.5f);
        Assert.Null(fx.Parent);
        Assert.Equal(Vector3.Zero, shot.Get<PhysicsBody>()!.Velocity);
    }
}
