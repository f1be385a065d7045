/*
 * Checks that the object pooler hands out ready-made copies in a ring and makes no new ones in
 * steady play. Each test builds a pooler from a few pool definitions, and most step one frame
 * before calling SpawnFromPool. A request takes the oldest copy, places and shows it and puts it
 * back at the end, so a copy still in use is taken again once the ring comes round. The other
 * tests cover bad tags, repeated definitions, the spawn callback, timed hiding and a copy removed
 * from outside.
 */
using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game;

namespace Cinderwing.Game.Tests.World;

public class ObjectPoolTests
{
    [Fact]
    public void Copies_are_made_hidden_before_the_first_frame()
    {
        // No frame is stepped here, so the copies and the static instance must be ready as soon as
        // the build ends.
        var sim = PoolTestKit.NewSim();
        var pooler = PoolTestKit.BuildPooler(sim, PoolTestKit.Effects("A", 3), PoolTestKit.Effects("B", 2));
        Assert.Same(pooler, R_ObjectPooler.instance);
        Assert.Equal(3, pooler.poolDictionary["A"].Count);
        Assert.Equal(2, pooler.poolDictionary["B"].Count);
        Assert.All(pooler.poolDictionary["A"], o => Assert.False(o.ActiveSelf));
    }

    [Fact]
    public void A_pool_of_three_hands_out_the_first_object_again_on_the_fourth_request()
    {
        var sim = PoolTestKit.NewSim();
        var pooler = PoolTestKit.BuildPooler(sim, PoolTestKit.Effects("A", 3));
        sim.Step(1f / 60);
        var first = pooler.SpawnFromPool("A", new Vector3(1, 0, 0), Quaternion.Identity)!;
        var second = pooler.SpawnFromPool("A", new Vector3(2, 0, 0), Quaternion.Identity)!;
        var third = pooler.SpawnFromPool("A", new Vector3(3, 0, 0), Quaternion.Identity)!;
        var rot = Quaternion.CreateFromYawPitchRoll(1f, 0, 0);
        // The first three copies are still showing, yet the fourth request succeeds by taking the
        // first one back and moving it.
        var fourth = pooler.SpawnFromPool("A", new Vector3(9, 8, 7), rot)!;

        Assert.Same(first, fourth);
        Assert.NotSame(first, second);
        Assert.NotSame(second, third);
        Assert.True(fourth.ActiveSelf);
        Assert.Equal(new Vector3(9, 8, 7), fourth.Transform.Position);
        // A dot product close to 1 means the same rotation, with room for rounding.
        Assert.True(Quaternion.Dot(rot, fourth.Transform.Rotation) > 0.9999f);
        // The count stays at three after four requests because a copy handed out remains in its
        // queue.
        Assert.Equal(3, pooler.poolDictionary["A"].Count);
    }

    /// <summary>
    /// The first row asks for a tag that no pool has, the second for a pool that exists with no
    /// copies. Each must log exactly one error, return null and leave the object count as it was.
    /// </summary>
    [Theory]
    [InlineData("Missing", 3)]
    [InlineData("Empty", 0)]
    public void An_unknown_tag_or_an_empty_pool_logs_an_error_and_spawns_nothing(string request, int emptySize)
    {
        var sim = PoolTestKit.NewSim();
        var pooler = PoolTestKit.BuildPooler(sim, PoolTestKit.Effects("Empty", emptySize));
        sim.Step(1f / 60);
        var before = sim.Objects.Count;
        var errors = sim.Log.ErrorCount;

        var got = pooler.SpawnFromPool(request, Vector3.Zero, Quaternion.Identity);

        Assert.Null(got);
        Assert.Equal(errors + 1, sim.Log.ErrorCount);
        Assert.Equal(before, sim.Objects.Count);
    }

    /// <summary>
    /// With A, B, A, C the build stops at the second A: the first A and B stay usable and C is
    /// never reached.
    /// </summary>
    [Fact]
    public void A_repeated_tag_stops_the_build_at_that_definition()
    {
        var sim = PoolTestKit.NewSim();
        var pooler = PoolTestKit.BuildPooler(sim,
            PoolTestKit.Effects("A", 1), PoolTestKit.Effects("B", 1), PoolTestKit.Effects("A", 1), PoolTestKit.Effects("C", 1));
        Assert.True(sim.Log.ErrorCount >= 1);
        // Keys are sorted first because a dictionary promises no order.
        Assert.Equal(new[] { "A", "B" }, pooler.poolDictionary.Keys.OrderBy(k => k).ToArray());
        Assert.Null(pooler.SpawnFromPool("C", Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void Spawning_in_steady_play_creates_no_objects()
    {
        var sim = PoolTestKit.NewSim();
        var pooler = PoolTestKit.BuildPooler(sim, PoolTestKit.Effects("A", 5));
        sim.Step(1f / 60);
        var before = sim.Objects.Count;
        // Fifty requests to five copies use each copy ten times. The frame after the loop lets any
        // delayed creation show up in the count.
        for (int i = 0; i < 50; i++) pooler.SpawnFromPool("A", new Vector3(i, 0, 0), Quaternion.Identity);
        sim.Step(1f / 60);
        Assert.Equal(before, sim.Objects.Count);
    }

    /// <summary>
    /// Notes where the object stood at the moment of the call. Vector3 is a value type, so a later
    /// move does not change SeenAt.
    /// </summary>
    private sealed class SpawnProbe : Component, IPooledObject
    {
        public int Calls;
        public Vector3 SeenAt;
        public void OnObjectSpawn() { Calls++; SeenAt = Transform.Position; }
    }

    [Fact]
    public void OnObjectSpawn_runs_after_the_object_is_placed()
    {
        var sim = PoolTestKit.NewSim();
        var t = new Template("Probe", root => root.Add<SpawnProbe>());
        var pooler = PoolTestKit.BuildPooler(sim, new Pool("P", t, 1));
        sim.Step(1f / 60);
        var o = pooler.SpawnFromPool("P", new Vector3(4, 5, 6), Quaternion.Identity)!;
        var probe = o.Get<SpawnProbe>()!;
        // One call in total shows that building the hidden copy does not trigger the callback,
        // only handing it out does.
        Assert.Equal(1, probe.Calls);
        Assert.Equal(new Vector3(4, 5, 6), probe.SeenAt);
    }

    [Fact]
    public void Effect_hides_after_deathtimer_and_restarts_on_each_showing()
    {
        var sim = PoolTestKit.NewSim();
        var t = new Template("Fx", root => root.Add<destroyMe>().deathtimer = 10f);
        var pooler = PoolTestKit.BuildPooler(sim, new Pool("Fx", t, 1));
        sim.Step(1f / 60);

        var fx = pooler.SpawnFromPool("Fx", Vector3.Zero, Quaternion.Identity)!;
        sim.Run(9.9f);
        Assert.True(fx.ActiveSelf);
        sim.Run(0.2f);
        Assert.False(fx.ActiveSelf);

        // The pool holds one copy, so this shows the same object again. It is still visible 5 s
        // later and gone after 10.1 s, so the timer counts its full 10 s anew.
        pooler.SpawnFromPool("Fx", Vector3.Zero, Quaternion.Identity);
        sim.Run(5f);
        Assert.True(fx.ActiveSelf);
        sim.Run(5.1f);
        Assert.False(fx.ActiveSelf);
    }

    [Fact]
    public void Removed_copy_is_replaced_so_the_ring_keeps_working()
    {
        var sim = PoolTestKit.NewSim();
        var pooler = PoolTestKit.BuildPooler(sim, PoolTestKit.Effects("A", 2));
        sim.Step(1f / 60);
        var a = pooler.SpawnFromPool("A", Vector3.Zero, Quaternion.Identity)!;
        sim.Remove(a);
        sim.Step(1f / 60);
        // This request takes the other copy. The next one reaches the removed copy's place in the
        // ring, where a living object must come back and not the dead reference.
        pooler.SpawnFromPool("A", Vector3.Zero, Quaternion.Identity);
        var again = pooler.SpawnFromPool("A", Vector3.One, Quaternion.Identity);
        Assert.NotNull(again);
        Assert.True(again!.Exists());
        Assert.Equal(Vector3.One, again.Transform.Position);
    }
}
