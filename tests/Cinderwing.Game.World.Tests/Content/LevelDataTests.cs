/*
 * Holds the level table, the city builder and the creature roster to one another by building real
 * levels and measuring what then stands in the scene. Most tests start a level through the shared
 * fixture, which also supplies the game manager, the UI and the clock they read. Two of them then
 * build each table row's props under a temporary holder and remove it before the next row. Those
 * loops collect failures as text and assert once at the end, so a single run names every bad
 * level.
 */
using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game.Content;
using Cinderwing.Game.Content.City;
using Cinderwing.Game.Content.Creatures;
using Cinderwing.Game.Content.Data;
using static Cinderwing.Game.Tests.GameTestFixture;

namespace Cinderwing.Game.Tests.World;

/// <summary>The level table and the start points against the city the game scene builds.</summary>
public class LevelDataTests
{
    /// <summary>
    /// Length of the sweep ahead of a start point, in world units; a building further off than this
    /// is not reported.
    /// </summary>
    public const float OpenStreetAhead = 30f;

    [Fact]
    public void Every_start_point_faces_open_street_in_every_level()
    {
        var sim = StartLevel(1);
        var spawns = Gm._playerSapwns;
        Assert.NotEmpty(spawns);
        var failures = new List<string>();
        foreach (var row in LevelTable.Rows)
        {
            // The level's own props, as its root carries them, beside the shared city.
            var holder = sim.CreateObject($"Check{row.Number}");
            CityBuilder.BuildLevelProps(sim, holder, row.Number, row);
            // The step comes between building and casting, so that the simulation has taken in the
            // new props before the sweep looks for them.
            sim.Step(Frame);
            foreach (var spawn in spawns)
            {
                var from = spawn.Transform.Position + new Vector3(0f, 3f, 0f);
                // A sphere of the creature's own body radius is swept rather than a thin ray, so a
                // gap too narrow for the body counts as blocked. Triggers are left out because
                // they do not stop a body.
                var hits = sim.Physics.SphereCastAll(from, CreatureFactory.BodyRadius, spawn.Transform.Forward, OpenStreetAhead, includeTriggers: false);
                // Only buildings and the city's edge fail a start; other things in the way, such
                // as a car, are accepted.
                foreach (var h in hits)
                    if (h.Object.Tag == "Buildings" || h.Object.Name == "CityEdge")
                        failures.Add($"level {row.Number}: from {spawn.Name} at {spawn.Transform.Position} a {h.Object.Name} stands {h.Distance:0.0} ahead");
            }
            sim.Remove(holder);
            sim.Step(Frame);
        }
        Assert.Empty(failures);
    }

    [Fact]
    public void Every_prop_of_every_level_stands_inside_the_hedge()
    {
        var sim = StartLevel(1);
        // The larger of |X| and |Z| measures distance from the centre on a square plan, and the
        // smallest value over the edge pieces is the nearest side. With pieces 100 out, inside
        // becomes 98.5: a prop at (98, 98) passes and one at (99, 0) fails.
        var edge = sim.Objects.Where(o => o.Name == "CityEdge").Min(o => MathF.Max(MathF.Abs(o.Transform.Position.X), MathF.Abs(o.Transform.Position.Z)));
        var inside = edge - 1f - 0.5f; // the hedge's inner face, less a little room
        // Inactive objects are included, so props that are switched off while level 1 runs are
        // measured as well. The player and the helicopters are not held to the boundary.
        var props = sim.FindByName("GameScene")!.GetAllInChildren<health>(includeInactive: true)
            .Where(h => h.Object.Tag != "Player" && h.Object.Tag != "Helicopter").Select(h => h.Object).ToList();
        Assert.NotEmpty(props);
        var outside = props.Where(o => MathF.Max(MathF.Abs(o.Transform.Position.X), MathF.Abs(o.Transform.Position.Z)) > inside)
            .Select(o => $"{o.Name} at {o.Transform.Position} under {o.Transform.Parent?.Parent?.Object.Name}").ToList();
        Assert.True(outside.Count == 0, string.Join("; ", outside.Take(10)));
        Assert.All(CityBuilder.PedestrianSpawns(sim.FindByName("City")!), t =>
            Assert.True(MathF.Max(MathF.Abs(t.Position.X), MathF.Abs(t.Position.Z)) < inside, $"a walkers' spawn at {t.Position}"));
    }

    [Fact]
    public void Every_creature_claws_a_circling_helicopter_from_its_first_growth_level()
    {
        var sim = StartLevel(12);
        var heli = sim.FindAllWithTag("Helicopter").First();
        var box = heli.Get<BoxCollider>()!;
        // World height of the helicopter's underside: flying altitude, plus the box's offset, less
        // half its height. This takes the helicopter to be level and unscaled.
        var bottom = CityLayout.HeliAltitude + box.Center.Y - box.Size.Y / 2f;
        for (int i = 0; i < Roster.Count; i++)
        {
            var rig = new CreatureRig(rosterIndex: i, live: false);
            rig.Step(1);
            var bite = rig.HitBox.Get<BoxCollider>()!;
            // The top of the bite box goes through the hit box's transform, so the pose and scale
            // the rig gives it after one step count in the height.
            var biteTop = rig.HitBox.Transform.TransformPoint(bite.Center + new Vector3(0f, bite.Size.Y / 2f, 0f)).Y;
            // Single also demands that the creature carries exactly one trigger capsule; none or
            // two would throw here.
            var reach = rig.Creature.Components.OfType<CapsuleCollider>().Single(c => c.IsTrigger);
            var reachTop = rig.Creature.Transform.TransformPoint(reach.Center).Y + reach.Height / 2f;
            // Both volumes must overlap the helicopter by more than 0.3 in height, since a
            // creature has to reach it as well as bite it.
            Assert.True(biteTop > bottom + 0.3f && reachTop > bottom + 0.3f,
                $"creature {i}: bite up to {biteTop:0.00}, reach up to {reachTop:0.00}, a helicopter's underside at {bottom:0.00}");
        }
    }

    [Fact]
    public void From_level_twenty_armoured_tanks_and_helicopters_outlast_bites_yet_fall_to_a_few_ability_blows_and_pay_as_before()
    {
        var sim = StartLevel(1);
        // The hardest bite any creature of the roster has at the growth the level asks (or its first).
        var strongest = RosterData.All.Max(d => d.Damage);
        var failures = new List<string>();
        // Starting from 1 rejects any armour below 1; after that, each row with tanks or
        // helicopters may not have less than the one before it in the table.
        var armourBefore = 1;
        foreach (var row in LevelTable.Rows.Where(r => r.Tanks > 0 || r.Helis > 0))
        {
            var armour = LevelTable.Armour(row.Number);
            if (armour < armourBefore) failures.Add($"level {row.Number}: armour {armour} after {armourBefore}");
            armourBefore = armour;
            var holder = sim.CreateObject($"Check{row.Number}");
            CityBuilder.BuildLevelProps(sim, holder, row.Number, row);
            // Each growth level past the first adds one point of damage, and a row that asks for
            // no growth counts as the first. With a strongest damage of 5, growth 3 gives 7 and
            // growth 0 gives 5.
            var bite = strongest + Math.Max(1, row.GrowthLevel) - 1;
            foreach (var (tag, stat) in new[] { ("Tank", PropStats.Tank), ("Helicopter", PropStats.Helicopter) })
                foreach (var hp in holder.GetAllInChildren<health>(includeInactive: true).Where(h => h.Object.Tag == tag))
                {
                    // Integer division rounded up: 10 hit points against a bite of 4 give 13 / 4 =
                    // 3 bites. The ability blows below are counted the same way.
                    var bites = (hp._totalhealth + bite - 1) / bite;
                    var blows = (hp._totalhealth + CreatureFactory.AbilityDamage - 1) / CreatureFactory.AbilityDamage;
                    // Hit points and bonus together are what a kill pays, so armour that adds hit
                    // points must take as much off the bonus.
                    if (hp._totalhealth + hp.bonusXP != stat.Points) failures.Add($"level {row.Number}: a {tag} pays {hp._totalhealth + hp.bonusXP}, not {stat.Points}");
                    if (row.Number < 20 && hp._totalhealth != stat.Health) failures.Add($"level {row.Number}: a {tag} is armoured ({hp._totalhealth} hit points)");
                    if (row.Number >= 20 && bites <= 3) failures.Add($"level {row.Number}: a {tag} falls to {bites} bites");
                    if (blows > 2) failures.Add($"level {row.Number}: a {tag} takes {blows} ability blows");
                }
            sim.Remove(holder);
            sim.Step(Frame);
        }
        Assert.Empty(failures);
    }

    [Fact]
    public void No_level_asks_more_targets_than_the_intro_shows()
    {
        Assert.All(LevelTable.Rows, r => Assert.True(r.ObjectiveCount <= LevelTable.MaxTargets, $"level {r.Number} asks {r.ObjectiveCount} targets"));
    }

    [Fact]
    public void The_intro_shows_a_card_for_every_target_of_the_busiest_level()
    {
        // Among equally busy levels the highest number wins, which keeps the choice definite.
        var row = LevelTable.Rows.OrderByDescending(r => r.ObjectiveCount).ThenByDescending(r => r.Number).First();
        var sim = StartLevel(row.Number, briefing: true);
        var ui = Ui;
        // Pairs each kind of target with its card. A missing card is never marked as seen, so it
        // fails the last check if the level asks for that kind.
        var cards = new (bool asked, SceneObject? card)[]
        {
            (row.Cars > 0, ui.CarStartObj), (row.Buildings > 0, ui.BuilStartObj), (row.People > 0, ui.PeopleStrtObj),
            (row.Bikes > 0, ui.BikeStrtObj), (row.Helis > 0, ui.HeliStrtObj), (row.GrowthLevel > 0, ui.LevelStrtObj),
            (row.Tanks > 0, ui.TankStrtObj), (row.Boats > 0, ui.BoatStartObj),
        };
        var seen = new bool[cards.Length];
        var cardRow = Gm.StartObjjContainer!;
        // The condition doubles as the sampler: it runs again and again as the intro plays and
        // marks each card seen at least once, because all of them are gone by the time the row
        // closes.
        sim.RunUntil(() =>
        {
            for (int i = 0; i < cards.Length; i++)
                if (cards[i].card is { } c && c.ActiveInHierarchy) seen[i] = true;
            return !cardRow.ActiveSelf;
        }, 30f);
        Assert.False(cardRow.ActiveSelf, "the card row leaves once read");
        Assert.True(Clock._timeStart, "the clock runs once the cards are gone");
        // Equality works both ways, so a card shown for a target the level does not ask for fails
        // too.
        for (int i = 0; i < cards.Length; i++)
            Assert.True(seen[i] == cards[i].asked, $"card {cards[i].card?.Name}: asked {cards[i].asked}, shown {seen[i]}");
    }
}
