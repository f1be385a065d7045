/*
 * Plays out stretches of the real scene and checks what they leave behind. The first test turns
 * the creature towards the nearest car until the run ends, then follows the result through
 * counter, panel, coins and unlocked level. The second deals one prop of a kind a killing blow and
 * lets the wreck play out. Both end by requiring a log without errors.
 */
using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game;
using Cinderwing.Game.Content;
using Cinderwing.Game.Content.Data;

namespace Cinderwing.Game.Tests.World;

/// <summary>Level 1 played headless in the real game scene: the creature is steered at the parked cars.</summary>
public class CityPlaythroughTests
{
    private const float Frame = 1f / 60;

    /// <summary>
    /// Only turns the creature; its own controller carries it forward. With no object of that tag
    /// left, the heading stays as it is.
    /// </summary>
    private static void SteerAtNearest(Simulation sim, SceneObject creature, string tag)
    {
        SceneObject? best = null;
        var bestD = float.MaxValue;
        var p = creature.Transform.Position;
        foreach (var o in sim.FindAllWithTag(tag))
        {
            var d = Vector3.DistanceSquared(o.Transform.Position, p);
            if (d < bestD) { bestD = d; best = o; }
        }
        if (best is null) return;
        var to = best.Transform.Position - p;
        // Height is dropped so the creature stays level. Within 0.1 units (0.01 squared) the
        // direction is too short to normalise reliably, so the heading is kept.
        to.Y = 0;
        if (to.LengthSquared() < 0.01f) return;
        creature.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(to));
    }

    [Fact]
    public void Level_one_is_won_by_biting_cars()
    {
        // The unlocked level starts at 1, so the 2 read at the end must come from this win.
        var sim = GameTestFixture.StartLevel(1, prefs: p => p.SetInt(SavedKeys.lvlunlock, 1));
        var gm = GameTestFixture.Gm;
        var ui = GameTestFixture.Ui;
        var creature = gm.CurrentPlayer!;
        var coins = sim.Settings.GetInt(SavedKeys.Coins);
        var target = LevelTable.Get(1).Cars;
        var explosionsSeen = 0;
        var pooler = R_ObjectPooler.instance!;

        Assert.True(sim.RunUntil(() => gm._canmove, 15f), "the intro hands over the creature");
        var won = sim.RunUntil(() =>
        {
            if (gm.GameStart) SteerAtNearest(sim, creature, "Cars");
            // Explosions hide themselves again, so the highest number seen at once is kept.
            explosionsSeen = Math.Max(explosionsSeen, pooler.poolDictionary["CarExplosion"].Count(o => o.ActiveSelf));
            // The end of the run alone does not prove a win, which is why the car count is checked
            // afterwards.
            return !gm.GameStart;
        }, 80f);

        Assert.True(won, $"level not won: {GameManager.CarsDestroyed} cars of {target}");
        Assert.True(GameManager.CarsDestroyed >= target);
        Assert.True(explosionsSeen > 0);
        Assert.Equal(new Rgba(0f, 1f, 0f, 1f), ui.DestroyedCars!.Color);
        Assert.True(GameTestFixture.Checker.CarsDestroyed);
        Assert.True(creature.Get<xpAnimal>()!.points >= target * 10);

        Assert.True(sim.RunUntil(() => ui.LevelCompletePanel!.ActiveSelf, 20f), "the level-complete panel shows");
        sim.Run(5f);
        Assert.True(sim.Settings.GetInt(SavedKeys.Coins) > coins, "the level pays");
        Assert.Equal(2, sim.Settings.GetInt(SavedKeys.lvlunlock));
        Assert.Equal(0, sim.Log.ErrorCount);
    }

    [Theory]
    [InlineData("Buildings")]
    [InlineData("Helicopter")]
    [InlineData("Tank")]
    [InlineData("Boat")]
    public void Wrecking_a_city_prop_in_the_running_scene_goes_cleanly(string tag)
    {
        var sim = GameTestFixture.StartLevel(40);
        var prop = sim.FindAllWithTag(tag).OrderBy(o => o.Transform.Position.LengthSquared()).First();
        var hp = prop.Get<health>()!;
        // A single blow worth the full health, credited to the player's creature.
        hp.TakeDamage(hp._totalhealth, GameTestFixture.Gm.CurrentPlayer!.Get<xpAnimal>());
        // A helicopter gets longer because it has to fall first, and it may still be lying there
        // as a wreck.
        sim.Run(tag == "Helicopter" ? 6f : 3.5f);
        if (tag != "Helicopter") Assert.False(prop.Exists());
        else Assert.True(!prop.Exists() || prop.Transform.Position.Y < 2f, "a shot-down helicopter falls");
        Assert.Equal(0, sim.Log.ErrorCount);
    }
}
