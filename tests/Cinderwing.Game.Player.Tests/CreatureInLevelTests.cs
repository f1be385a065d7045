/*
 * Puts the player's creature into a real level and lets it meet a car and a building, then checks
 * when its name card appears over the intro. The first two tests wait for the level clock, set the
 * creature in front of its target and let the simulation run until the outcome shows or time is
 * up.
 */
using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game;

namespace Cinderwing.Game.Tests.Player;

public class CreatureInLevelTests
{
    private static (Simulation sim, SceneObject creature) LiveLevel()
    {
        var sim = GameTestFixture.StartLevel(1);
        Assert.True(sim.RunUntil(() => TimeManager.Instance?._timeStart == true, 20f), "the level's clock starts after the intro");
        return (sim, GameTestFixture.Gm.CurrentPlayer!);
    }

    /// <summary>
    /// Stands the creature on the ground, short of the target along Z and unrotated, so that it
    /// looks down +Z at it. A target at Z 30 with distance 9 puts it at Z 21.
    /// </summary>
    private static void FaceFrom(SceneObject creature, SceneObject target, float distance)
    {
        var at = target.Transform.Position;
        var from = new Vector3(at.X, 0, at.Z - distance);
        creature.Transform.SetPositionAndRotation(from, Quaternion.Identity);
    }

    [Fact]
    public void Walking_into_a_car_bites_it_to_pieces_and_counts_it()
    {
        var (sim, creature) = LiveLevel();
        var car = sim.FindAllWithTag("Cars").OrderBy(c => c.Transform.Position.Length()).First();
        FaceFrom(creature, car, 9f);
        // The counter is static, so the test compares it with its value before the bite and not
        // with zero.
        var before = GameManager.CarsDestroyed;
        var xp = creature.Get<xpAnimal>()!;
        var points = xp.points;
        Assert.True(sim.RunUntil(() => GameManager.CarsDestroyed > before, 6f), "the bite wrecks the car");
        Assert.True(xp.points > points, "the wreck pays the creature");
    }

    [Fact]
    public void A_building_throws_the_creature_back()
    {
        var (sim, creature) = LiveLevel();
        var building = sim.FindAllWithTag("Buildings").OrderBy(c => c.Transform.Position.Length()).First();
        FaceFrom(creature, building, 25f);
        var pc = creature.Get<PlayerController>()!;
        var body = creature.Get<PhysicsBody>()!;
        var thrownBack = false;
        // Both signs have to hold in the same frame: the pushing flag, and a velocity back along
        // -Z, away from the building.
        Assert.True(sim.RunUntil(() => { thrownBack |= pc.IsPushing && body.Velocity.Z < -1f; return thrownBack; }, 8f), "pushed back off the building");
    }
    [Fact]
    public void The_name_card_waits_until_the_intro_heading_and_cards_are_gone()
    {
        var sim = GameTestFixture.StartLevel(1, briefing: true);
        var intro = GameTestFixture.Gm.StartObjjContainer!;
        var card = GameTestFixture.Gm.CurrentPlayer!.FindDeep("Card")!;
        // Looks at 1, 2 and 3 s, so a card that shows up partway through the intro is caught.
        for (int i = 0; i < 3; i++)
        {
            sim.Run(1f);
            Assert.True(intro.ActiveSelf);
            Assert.False(card.ActiveSelf, $"card shown over the intro at {i + 1} s");
        }
        Assert.True(sim.RunUntil(() => !intro.ActiveSelf, 10f));
        sim.Step(GameTestFixture.Frame);
        Assert.True(card.ActiveSelf, "the card comes back over the creature's head");
    }
}
