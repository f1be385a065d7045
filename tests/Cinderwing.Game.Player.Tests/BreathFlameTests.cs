using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game;
using Cinderwing.Game.Content;

namespace Cinderwing.Game.Tests.Player;

public class BreathFlameTests
{
    public static TheoryData<int> Indices() => RosterTests.Indices();

    /// <summary>
    /// Seen from the chase camera behind and above, the breath has to be a jet that runs ahead of
    /// the creature down to the ground over the burning volumes, not a glow at the mouth.
    /// </summary>
    [Theory]
    [MemberData(nameof(Indices))]
    public void Breath_throws_a_jet_of_fire_ahead_along_the_ground(int index)
    {
        // The beam holds the creature in place while it burns (its own tests cover that): here it simply stands.
        var rig = new CreatureRig(rosterIndex: index, live: false);
        var creature = rig.Creature;
        var fire = creature.Get<PlayerAbilities>()!.fireCollider;
        rig.Step(5);
        Assert.False(creature.FindDeep("FlameCone")!.ActiveInHierarchy); // dark until the breath burns

        foreach (var f in fire) f.SetActive(true);
        rig.Run(1f);

        var cone = creature.FindDeep("FlameCone")!;
        Assert.True(cone.ActiveInHierarchy);
        var far = fire[^1].Get<BoxCollider>()!;
        var farEnd = creature.Transform.InverseTransformPoint(fire[^1].Transform.Position).Z + far.Size.Z * 0.5f;

        var ahead = new List<Vector3>();
        foreach (var name in new[] { "FlameCore", "FlameBody", "FlameSparks" })
        {
            var e = creature.FindDeep(name)!.Get<ParticleEmitter>()!;
            Assert.True(e.IsPlaying, name);
            foreach (var p in e.Particles) ahead.Add(creature.Transform.InverseTransformPoint(p.Position));
        }
        var mouthZ = creature.Transform.InverseTransformPoint(creature.FindDeep("FlameJet")!.Transform.Position).Z;
        Assert.True(ahead.Count > 150, $"{ahead.Count} particles");
        // The flame fills the reach of the burning volumes, and no further than a little past it.
        var reach = ahead.Max(p => p.Z);
        Assert.InRange(reach, farEnd * 0.8f, farEnd * 1.4f);
        Assert.True(ahead.Count(p => p.Z > mouthZ + (farEnd - mouthZ) * 0.5f) > ahead.Count / 5, $"only {ahead.Count(p => p.Z > mouthZ + (farEnd - mouthZ) * 0.5f)} of {ahead.Count} particles in the far half");
        // It comes down to the ground rather than flying off over the roofs.
        Assert.True(ahead.Where(p => p.Z > farEnd * 0.7f).Min(p => p.Y) < 1.5f, "the jet never reaches the ground");
        Assert.All(ahead, p => Assert.InRange(MathF.Abs(p.X), 0f, 8f));

        foreach (var f in fire) f.SetActive(false);
        rig.Step(1);
        Assert.False(cone.ActiveInHierarchy);
    }
}
