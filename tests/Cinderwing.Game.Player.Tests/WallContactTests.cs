using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game.Content.City;
using static Cinderwing.Game.Tests.GameTestFixture;

namespace Cinderwing.Game.Tests.Player;

/// <summary>
/// The creature walking into walls in the real game scene: a building is bitten down bite after
/// bite, and the hedge round the city, which nothing wrecks, turns the creature along it.
/// </summary>
public class WallContactTests
{
    private static Simulation Level(int level, int creature)
    {
        var sim = StartLevel(level, prefs: p => p.SetInt(SavedKeys.SelectedPlayer, creature));
        Assert.True(sim.RunUntil(() => Gm._canmove && Clock._timeStart, 2f));
        return sim;
    }

    private static void Grow(SceneObject creature, int level)
    {
        var xp = creature.Get<xpAnimal>()!;
        xp.level = level;
        xpAnimal.CurrentLevel = level;
        creature.Transform.LocalScale = new Vector3(1f + 0.03f * (level - 1));
    }

    /// <summary>A tower of the shared city with open street in front of it: where to stand and which way to face.</summary>
    private static (SceneObject Tower, Vector3 Stand, Vector3 Facing) TowerWithOpenFront(Simulation sim, float distance)
    {
        foreach (var b in sim.FindAllWithTag("Buildings").Where(o => o.Name == "Tower" && o.ActiveInHierarchy))
        {
            var front = b.Transform.Forward;
            var stand = b.Transform.Position + front * (6f + distance);
            var hits = sim.Physics.SphereCastAll(stand + new Vector3(0, 3f, 0), 2.5f, -front, distance + 1f, includeTriggers: false);
            var first = hits.FirstOrDefault(h => h.Body?.Object.Tag != "Player");
            if (first.Collider is not null && first.Object == b) return (b, stand, -front);
        }
        throw new InvalidOperationException("no tower with open street in front");
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 1)] // the heaviest creature
    [InlineData(3, 1)] // the lightest
    [InlineData(2, 12)] // the heaviest, fully grown: the widest reach to clear
    public void Walking_into_a_building_bites_it_down(int creatureIndex, int growth)
    {
        var sim = Level(1, creatureIndex);
        var creature = Gm.CurrentPlayer!;
        Grow(creature, growth);
        var (tower, stand, facing) = TowerWithOpenFront(sim, 8f);
        creature.Transform.SetPositionAndRotation(stand, MathUtil.LookRotation(facing));
        var hp = tower.Get<health>()!;
        var bites = 0;
        var biting = false;
        var hitBox = creature.Get<PlayerController>()!._hitBox!;

        var still = new StillWatch(creature);

        var down = sim.RunUntil(() =>
        {
            if (hitBox.ActiveSelf && !biting) bites++;
            biting = hitBox.ActiveSelf;
            still.Sample();
            return hp.IsGone;
        }, 12f);

        Assert.True(down, $"the tower stands with {hp._currenthealth} of {hp._totalhealth} after {bites} bites");
        Assert.True(bites >= 2, "it took more than one bite");
        Assert.Equal(1, GameManager.BuildingsDestroyed);
        Assert.True(still.Longest < 1f, $"it stood on the spot for {still.Longest:0.00} s");
    }

    [Theory]
    [InlineData("Cars")]
    [InlineData("Bikes")]
    [InlineData("Pickups")]
    public void A_grown_creature_at_full_pace_stops_at_what_it_meets_and_bites_it(string tag)
    {
        var sim = Level(40, 0);
        var creature = Gm.CurrentPlayer!;
        Grow(creature, 11); // three times its first pace: its bite comes when it has gone on 7 units
        var thing = sim.FindAllWithTag(tag).First(o => o.ActiveInHierarchy && o.Get<health>() is not null);
        var at = thing.Transform.Position;
        var street = Vector3.Normalize(new Vector3(0.3f, 0f, 1f));
        creature.Transform.SetPositionAndRotation(at - street * 25f, MathUtil.LookRotation(street));
        // Clear the run-up of everything else.
        foreach (var o in sim.Objects.Where(o => o != thing && o.Get<health>() is not null && o.Tag != "Player"
                     && Vector3.Distance(o.Transform.Position, at - street * 12f) < 16f).ToList())
            o.SetActive(false);
        var hp = thing.Get<health>()!;
        Assert.True(sim.RunUntil(() => hp.IsGone || !thing.ActiveInHierarchy, 4f), $"the {tag} is still there");
    }

    [Theory]
    [InlineData(0f)]  // head on
    [InlineData(25f)] // nearly head on
    [InlineData(60f)] // glancing: it slides along
    public void The_hedge_round_the_city_turns_the_creature_along_it(float angleFromHeadOn)
    {
        var sim = Level(1, 0);
        var creature = Gm.CurrentPlayer!;
        // The western hedge runs along z at x = -edge; walk at it from 10 units inside, at mid-side.
        var edge = sim.Objects.Where(o => o.Name == "CityEdge").Select(o => o.Transform.Position).Single(p => p.X < -100f).X;
        var into = new Vector3(-MathF.Cos(angleFromHeadOn * MathUtil.Deg2Rad), 0, MathF.Sin(angleFromHeadOn * MathUtil.Deg2Rad));
        creature.Transform.SetPositionAndRotation(new Vector3(edge + 10f, 0f, 20f), MathUtil.LookRotation(into));
        var start = creature.Transform.Position;
        var still = new StillWatch(creature);
        var closest = float.MaxValue;

        sim.RunUntil(() =>
        {
            still.Sample();
            closest = MathF.Min(closest, creature.Transform.Position.X - edge);
            return false;
        }, 5f);

        Assert.True(still.Longest < 1f, $"it stood at the hedge for {still.Longest:0.00} s");
        Assert.True(closest > 0f, "it never passes the hedge");
        var along = MathF.Abs(creature.Transform.Position.Z - start.Z);
        Assert.True(along > 15f, $"it went on along the hedge ({along:0.0} units in 5 s)");
        // Met head on or nearly, it is turned along the hedge; met at a glance it slides along as it faces.
        if (angleFromHeadOn < 45f)
            Assert.True(MathF.Abs(creature.Transform.Forward.X) < 0.3f, $"it faces along the hedge, not into it ({creature.Transform.Forward})");
    }

    /// <summary>The longest time the creature stood on one spot while the run was live.</summary>
    private sealed class StillWatch
    {
        private readonly SceneObject _creature;
        private Vector3 _anchor;
        private float _since;
        public float Longest { get; private set; }

        public StillWatch(SceneObject creature)
        {
            _creature = creature;
            _anchor = creature.Transform.Position;
        }

        public void Sample()
        {
            var p = _creature.Transform.Position;
            if (Vector3.Distance(p, _anchor) > 0.5f)
            {
                _anchor = p;
                _since = 0f;
                return;
            }
            _since += Frame;
            Longest = MathF.Max(Longest, _since);
        }
    }
}
