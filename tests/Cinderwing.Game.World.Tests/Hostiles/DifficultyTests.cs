/*
 * Plays levels in the real game scene under both difficulty settings, which are written to the
 * preferences as the level starts. One test fires a single pooled shot at a creature held still
 * and compares its health before and after. The other compares the level clock with the table,
 * then damages the stored setting to see how it is read back.
 */
using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game.Content.Creatures;
using Cinderwing.Game.Content.Data;
using Cinderwing.Game.Content.Scenes;
using static Cinderwing.Game.Tests.GameTestFixture;

namespace Cinderwing.Game.Tests.World;

/// <summary>NORMAL and HARD in the real game scene: what the guns' shots do to the player's creature, and the clock.</summary>
public class DifficultyTests
{
    [Theory]
    [InlineData("TankRockets", false, 0)]
    [InlineData("TankRockets", true, Difficulty.RocketDamage)]
    [InlineData("ChopperBullets", false, 0)]
    [InlineData("ChopperBullets", true, Difficulty.BulletDamage)]
    public void On_hard_a_rocket_or_bullet_that_strikes_the_creature_hurts_it_and_on_normal_it_does_not(string shot, bool hard, int hurt)
    {
        var sim = StartLevel(1, prefs: p => Difficulty.Set(p, hard ? Difficulty.Hard : Difficulty.Normal));
        Gm.UseMeteor = false;
        Assert.True(sim.RunUntil(() => Clock._timeStart, 15f));
        var creature = Gm.CurrentPlayer!;
        // The muzzle is worked out once from the creature's position, so the creature must neither
        // walk nor drift while the shot is on its way.
        Gm._canmove = false;
        creature.Get<PhysicsBody>()!.Velocity = Vector3.Zero;
        var hp = creature.Get<health>()!;
        Assert.Equal(CreatureFactory.Health, hp._currenthealth);

        // Fired from 12 m in front of the creature, at its chest.
        var chest = creature.Transform.Position + new Vector3(0, GameSceneLife.AimHeight, 0);
        var muzzle = chest + creature.Transform.Forward * 12f;
        var fired = R_ObjectPooler.instance!.SpawnFromPool(shot, muzzle, MathUtil.LookRotation(Vector3.Normalize(chest - muzzle)))!;
        Assert.True(sim.RunUntil(() => !fired.ActiveSelf, 3f), "the shot ends on its first contact");

        // Health was full before the shot and is read only after the shot has ended, so the
        // difference is what this one hit cost.
        Assert.Equal(CreatureFactory.Health - hurt, hp._currenthealth);
        Assert.True(Gm.GameStart, "one shot does not end the run");
    }

    [Fact]
    public void Hard_is_stored_with_the_settings_and_shortens_a_levels_clock()
    {
        var normal = StartLevel(10);
        Assert.Equal(Difficulty.Normal, Difficulty.Of(normal.Settings)); // the default
        // Read before the second level starts, because that start sets a new level time.
        Assert.Equal(LevelTable.Get(10).Time, Checker.LevelTime);

        var hard = StartLevel(10, prefs: p => Difficulty.Set(p, Difficulty.Hard));
        Assert.Equal(PlayerSettings.Prefix + "game.difficulty", Difficulty.Key); // beside the player's other settings
        Assert.Equal(Difficulty.Hard, hard.Settings.GetInt(Difficulty.Key));
        // The shortened time is rounded to a whole number: 90 at a factor of 0.75 would be 67.5
        // and give 68.
        Assert.Equal(MathF.Round(LevelTable.Get(10).Time * Difficulty.HardClock), Checker.LevelTime);
        Assert.True(Checker.LevelTime < LevelTable.Get(10).Time);

        // A damaged value reads as NORMAL.
        hard.Settings.SetString(Difficulty.Key, "very");
        Assert.Equal(Difficulty.Normal, Difficulty.Of(hard.Settings));
        // A number that is no known difficulty falls back just as text does.
        hard.Settings.SetInt(Difficulty.Key, 7);
        Assert.Equal(Difficulty.Normal, Difficulty.Of(hard.Settings));
    }
}
