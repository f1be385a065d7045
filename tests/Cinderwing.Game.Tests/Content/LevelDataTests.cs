/*
 * Checks the level table against the scene built from it: the streets ahead of the start points,
 * and the target cards of the intro. StartLevel brings up a level, and the static Gm and Ui then
 * give access to its start points and cards. The street check reuses one city and swaps the props
 * of each level in and out.
 */
using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game.Content;
using Cinderwing.Game.Content.Creatures;
using Cinderwing.Game.Content.Data;
using static Cinderwing.Game.Tests.GameTestFixture;

namespace Cinderwing.Game.Tests.Content;

/// <summary>The level table and the start points against the city the game scene builds.</summary>
public class LevelDataTests
{
    /// <summary>
    /// How far ahead of a start point the sphere cast looks for obstacles.
    /// </summary>
    public const float OpenStreetAhead = 30f;

    [Fact]
    public void Every_start_point_faces_open_street_in_every_level()
    {
        var sim = StartLevel(1);
        var spawns = Gm._playerSapwns;
        Assert.NotEmpty(spawns);
        // Collected instead of asserted one by one, so a single run names each blocked start
        // point.
        var failures = new List<string>();
        foreach (var row in LevelTable.Rows)
        {
            // The level's own props, as its root carries them, beside the shared city.
            var holder = sim.CreateObject($"Check{row.Number}");
            CityBuilder.BuildLevelProps(sim, holder, row.Number, row);
            // A frame passes after building the props and again after removing them, so that each
            // cast meets this level's props and not those of the row before.
            sim.Step(Frame);
            foreach (var spawn in spawns)
            {
                // The cast starts 3 units up and has the creature's body radius, so it sweeps the
                // space a body would walk through.
                var from = spawn.Transform.Position + new Vector3(0f, 3f, 0f);
                var hits = sim.Physics.SphereCastAll(from, CreatureFactory.BodyRadius, spawn.Transform.Forward, OpenStreetAhead, includeTriggers: false);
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
    public void No_level_asks_more_targets_than_the_intro_shows()
    {
        Assert.All(LevelTable.Rows, r => Assert.True(r.ObjectiveCount <= LevelTable.MaxTargets, $"level {r.Number} asks {r.ObjectiveCount} targets"));
    }

    [Fact]
    public void The_intro_shows_a_card_for_every_target_of_the_busiest_level()
    {
        // Levels that ask equally many targets are told apart by number, the higher one winning,
        // so the choice is stable.
        var row = LevelTable.Rows.OrderByDescending(r => r.ObjectiveCount).ThenByDescending(r => r.Number).First();
        var sim = StartLevel(row.Number);
        var ui = Ui;
        var cards = new (bool asked, SceneObject? card)[]
        {
            (row.Cars > 0, ui.CarStartObj), (row.Buildings > 0, ui.BuilStartObj), (row.People > 0, ui.PeopleStrtObj),
            (row.Bikes > 0, ui.BikeStrtObj), (row.Helis > 0, ui.HeliStrtObj), (row.GrowthLevel > 0, ui.LevelStrtObj),
            (row.Tanks > 0, ui.TankStrtObj), (row.Boats > 0, ui.BoatStartObj),
        };
        var seen = new bool[cards.Length];
        var cardRow = Gm.StartObjjContainer!;
        // The condition always returns false, so RunUntil lasts the full 15.9 seconds and serves
        // to look at the cards as time passes. A card seen once stays marked, even if it is hidden
        // again later.
        sim.RunUntil(() =>
        {
            for (int i = 0; i < cards.Length; i++)
                if (cards[i].card is { } c && c.ActiveInHierarchy) seen[i] = true;
            return false;
        }, 15.9f);
        Assert.True(cardRow.ActiveSelf, "the card row is still up");
        // Compares in both directions: a missing card fails, and so does one shown for a target
        // the level does not ask.
        for (int i = 0; i < cards.Length; i++)
            Assert.True(seen[i] == cards[i].asked, $"card {cards[i].card?.Name}: asked {cards[i].asked}, shown {seen[i]}");
    }
}
