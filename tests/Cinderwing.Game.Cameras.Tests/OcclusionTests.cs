using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game;
using Cinderwing.Game.Content.City;
using static Cinderwing.Game.Tests.HostileKit;

namespace Cinderwing.Game.Tests.Cameras;

/// <summary>Buildings between the camera and the creature turn see-through and come back.</summary>
public class OcclusionTests
{
    private static readonly Material SeeThrough = Material.SeeThrough(Rgba.White, 0.3f, "Occluded");

    private static (Simulation sim, OccluderCamera caster, SceneObject creature) Scene(Vector3 camera, Vector3 creatureAt)
    {
        var sim = PoolTestKit.NewSim();
        var (gm, _) = Gates(sim);
        SceneObject creature;
        OccluderCamera caster;
        using (sim.BeginBuild())
        {
            creature = sim.CreateObject("Creature", creatureAt, Quaternion.Identity);
            var cam = sim.CreateObject("MainCamera", camera, Quaternion.Identity);
            cam.Tag = Camera.MainTag;
            cam.Add<Camera>();
            caster = cam.Add<OccluderCamera>();
            caster.TransparentMaterial = SeeThrough;
        }
        sim.Step(Frame);
        gm.CurrentPlayer = creature;
        return (sim, caster, creature);
    }

    private static SceneObject House(Simulation sim, Vector3 at)
    {
        using (sim.BeginBuild())
        {
            var h = CityProps.House(sim, sim.CreateObject("Props"), at, 0f, 1, 11f, 10f);
            sim.Step(Frame);
            return h;
        }
    }

    private static bool SeeThroughNow(SceneObject building) =>
        building.GetAllInChildren<MeshRenderer>().All(r => r.Material!.IsSeeThrough);

    private static bool SolidNow(SceneObject building) =>
        building.GetAllInChildren<MeshRenderer>().All(r => !r.Material!.IsSeeThrough);

    [Fact]
    public void A_building_between_the_camera_and_the_creature_turns_see_through_in_its_own_colours_and_one_beside_stays_solid()
    {
        var (sim, _, _) = Scene(new Vector3(0, 15, -40), Vector3.Zero);
        var between = House(sim, new Vector3(0, 0, -20));
        var beside = House(sim, new Vector3(30, 0, -20));
        var walls = between.FindChild("Walls")!.Get<MeshRenderer>()!;
        var own = walls.Material!;
        sim.Run(0.1f);
        Assert.True(SeeThroughNow(between));
        Assert.True(SolidNow(beside));
        Assert.Equal(own.Colour, walls.Material!.Colour);
        Assert.Equal(SeeThrough.Opacity, walls.Material.Opacity);
        Assert.True(between.Get<OccludeWhenPointed>()!.m_Switched);
    }

    [Fact]
    public void Once_clear_it_gets_its_own_materials_back_a_tenth_of_a_second_later()
    {
        var (sim, _, creature) = Scene(new Vector3(0, 15, -40), Vector3.Zero);
        var house = House(sim, new Vector3(0, 0, -20));
        var own = house.GetAllInChildren<MeshRenderer>().Select(r => r.Material).ToList();
        sim.Run(0.2f);
        Assert.True(SeeThroughNow(house));
        // The creature walks out from behind it: the last report is the last step before.
        creature.Transform.Position = new Vector3(60, 0, 0);
        var clearAt = sim.Time.GameTime;
        var back = double.NaN;
        for (int i = 0; i < 30 && double.IsNaN(back); i++)
        {
            sim.Step(Frame);
            if (SolidNow(house)) back = sim.Time.GameTime;
        }
        Assert.InRange(back - clearAt, 0.1 - 1e-3, 0.1 + 3 * Frame);
        Assert.Equal(own, house.GetAllInChildren<MeshRenderer>().Select(r => r.Material).ToList());
        Assert.False(house.Get<OccludeWhenPointed>()!.m_Switched);
    }

    [Fact]
    public void An_occluder_reported_once_is_see_through_for_a_tenth_of_a_second()
    {
        var sim = PoolTestKit.NewSim();
        var house = House(sim, Vector3.Zero);
        var occ = house.Get<OccludeWhenPointed>()!;
        occ.ChangeMatAlpha(SeeThrough);
        Assert.True(SeeThroughNow(house));
        sim.Run(0.09f);
        Assert.True(SeeThroughNow(house));
        sim.Run(0.05f);
        Assert.True(SolidNow(house));
        // Reported again while see-through, the tenth of a second starts over.
        occ.ChangeMatAlpha(SeeThrough);
        sim.Run(0.06f);
        occ.ChangeMatAlpha(SeeThrough);
        sim.Run(0.06f);
        Assert.True(SeeThroughNow(house));
    }

    [Theory]
    [InlineData(4f, 0.1f)]
    [InlineData(20f, 15.5f)]
    public void The_cast_stops_four_and_a_half_short_of_the_creature_and_at_least_a_tenth_long(float distance, float length)
    {
        var (sim, caster, _) = Scene(new Vector3(0, 0, -distance), Vector3.Zero);
        sim.Run(0.05f);
        Assert.Equal(length, caster.m_dist, 3);
    }

    [Fact]
    public void It_follows_the_creature_not_the_view_a_camera_looking_past_the_creature_still_clears_what_hides_it()
    {
        var (sim, caster, _) = Scene(new Vector3(0, 15, -40), Vector3.Zero);
        // Looking well ahead and to the side of the creature.
        caster.Transform.Rotation = MathUtil.LookRotation(new Vector3(40, -15, 60));
        var between = House(sim, new Vector3(0, 0, -20));
        sim.Run(0.1f);
        Assert.True(SeeThroughNow(between));
    }

    [Fact]
    public void What_stands_just_beyond_the_creature_is_left_alone()
    {
        var (sim, _, _) = Scene(new Vector3(0, 15, -40), Vector3.Zero);
        var behind = House(sim, new Vector3(0, 0, 7));
        sim.Run(0.2f);
        Assert.True(SolidNow(behind));
    }

    // Through the real level scene with its grown creature: a roof that hides only the creature's
    // head and back (the line of sight to its feet passes under it) turns see-through too, and one
    // as high but off to the side stays solid.
    [Fact]
    public void A_building_that_hides_only_the_creatures_head_turns_see_through()
    {
        var sim = GameTestFixture.StartLevel(40);
        GameTestFixture.Gm.UseMeteor = false;
        sim.Step(Frame);
        var creature = GameTestFixture.Gm.CurrentPlayer!;
        var body = creature.Components.OfType<CapsuleCollider>().First(c => !c.IsTrigger);
        var feet = creature.Transform.Position;
        var head = creature.Transform.TransformPoint(body.Center + new Vector3(0, body.Height * 0.5f, 0));
        var tall = head.Y - feet.Y;
        Assert.True(tall > 2f, $"the creature stands {tall} high");
        var cam = GameTestFixture.Gm.MainCamera!;
        cam.Get<CameraBrain>()!.Enabled = false;
        // Level with the head, 40 behind: the sight line to the feet falls away under the roofs.
        cam.Transform.Position = feet + new Vector3(0, tall, -40);
        cam.Transform.Rotation = MathUtil.LookRotation(head - cam.Transform.Position);

        // A block 6 deep from 17 to 23 in front of the creature; its underside clears the sweep
        // to the feet (at most 23/40 of the height up, plus the sweep's radius) with room to spare.
        var caster = cam.Get<OccluderCamera>()!;
        var bottom = tall * 23f / 40f + caster.m_radius + 0.6f;
        Assert.True(bottom < tall + caster.m_radius - 0.5f);
        SceneObject roof, aside;
        using (sim.BeginBuild())
        {
            var props = sim.CreateObject("TestProps");
            roof = CityProps.House(sim, props, feet + new Vector3(0, bottom, -20), 0f, 1, 11f, 6f);
            aside = CityProps.House(sim, props, feet + new Vector3(20, bottom, -20), 0f, 1, 11f, 6f);
        }
        sim.Step(Frame);
        sim.Run(0.1f);
        Assert.True(SeeThroughNow(roof), "the block over the head's line of sight is see-through");
        Assert.True(SolidNow(aside));
    }

    // A wrecked building falls with its collider off, right where it hid the creature: it stays
    // see-through while it falls, found by the box its parts fill.
    [Fact]
    public void A_collapsing_building_between_the_camera_and_the_creature_stays_see_through_while_it_falls()
    {
        var sim = GameTestFixture.StartLevel(40);
        GameTestFixture.Gm.UseMeteor = false;
        sim.Step(Frame);
        var creature = GameTestFixture.Gm.CurrentPlayer!;
        var all = new List<SceneObject>();
        sim.FindAllWithTag("Buildings", all);
        var building = all.First(b => b.Get<OccludeWhenPointed>() is not null && b.Get<health>() is not null && b.ActiveInHierarchy);
        var at = building.Transform.Position;
        creature.Transform.Position = at + new Vector3(0, 0, 14);
        var cam = GameTestFixture.Gm.MainCamera!;
        cam.Get<CameraBrain>()!.Enabled = false;
        cam.Transform.Position = at + new Vector3(0, 12, -30);
        cam.Transform.Rotation = MathUtil.LookRotation(creature.Transform.Position - cam.Transform.Position);
        sim.Run(0.1f);
        Assert.True(SeeThroughNow(building), "standing in the way, it is see-through");

        var hp = building.Get<health>()!;
        hp.TakeDamage(hp._currenthealth + 1000, creature.Get<xpAnimal>());
        Assert.True(hp.IsGone);
        Assert.All(building.GetAllInChildren<Collider>(), c => Assert.False(c.Enabled && !c.IsTrigger, $"{c.Object.Name} still collides"));
        sim.Run(0.5f);
        Assert.True(building.Exists());
        Assert.True(SeeThroughNow(building), "falling in the way, it is still see-through");
    }
}
