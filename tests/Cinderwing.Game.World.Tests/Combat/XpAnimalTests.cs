/*
 * Tests how a creature's points become levels, labels and growth, who may kill whom and for what
 * pay, and the bonus points that rivals collect over time. CreatureRig supplies the player's
 * creature, the game manager and the clock; Foe adds rivals and AddLabel a name card where a test
 * needs them. Tests set points, levels or boosters directly, step the simulation and read the
 * result. Many pass very high thresholds so that points earned on the way cannot change a level
 * and upset the comparison between creatures.
 */
using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game;
using Cinderwing.Game.Content.Creatures;

namespace Cinderwing.Game.Tests.World;

public class XpAnimalTests
{
    /// <summary>
    /// Wires a full set of label parts into the creature by hand. Tests that do not call this leave
    /// those references unset and still step the creature, so the scoring does not depend on a
    /// label.
    /// </summary>
    private static (Label pts, Label needed, Label lvl, Label name, UiImage fill, SceneObject canvas) AddLabel(Simulation sim, xpAnimal xp)
    {
        var canvas = xp.Object.CreateChild("Label");
        var pts = canvas.CreateChild("Points").Add<Label>();
        var needed = canvas.CreateChild("Needed").Add<Label>();
        var lvl = canvas.CreateChild("Level").Add<Label>();
        var name = canvas.CreateChild("Name").Add<Label>();
        var fill = canvas.CreateChild("Bar").Add<UiImage>();
        xp._pointsText = pts; xp._pointsNeededText = needed; xp._levelText = lvl; xp._nameText = name; xp._fillBar = fill; xp._canvas = canvas;
        _ = sim;
        return (pts, needed, lvl, name, fill, canvas);
    }

    [Fact]
    public void Thresholds_turn_points_into_levels_one_step_at_a_time()
    {
        var rig = new CreatureRig(thresholds: new[] { 10, 30, 60 });
        var ui = AddLabel(rig.Sim, rig.Xp);
        rig.Sim.Settings.SetString("PlayerName", "Ash");
        // Points of 29 pass the threshold of 10 but not 30, which gives level 2. The 19 points
        // above the last threshold are then shown against the next threshold itself, so the bar is
        // filled to 19/30.
        rig.Xp.points = 29;
        rig.Sim.Step(1, 0.02f);
        Assert.Equal(2, rig.Xp.level);
        rig.Sim.Step(1, 0.02f);
        Assert.Equal(2, rig.Xp.level);
        Assert.Equal(19, rig.Xp.currentPoints);
        Assert.Equal("30", ui.needed.Text);
        Assert.Equal("29", ui.pts.Text);
        Assert.Equal("2", ui.lvl.Text);
        Assert.Equal("Ash", ui.name.Text);
        Assert.Equal(19f / 30f, ui.fill.FillAmount, 5);
        Assert.Equal(2, xpAnimal.CurrentLevel);

        // Reaching a threshold exactly is enough to rise a level.
        rig.Xp.points = 30;
        rig.Sim.Step(1, 0.02f);
        Assert.Equal(3, rig.Xp.level);

        rig.Xp.points = 60;
        rig.Sim.Step(1, 0.02f);
        Assert.Equal(4, rig.Xp.level);
        // Three thresholds allow four levels. Points beyond the last one still show on the label,
        // but neither the level nor the points needed move any further.
        rig.Xp.points = 5000;
        rig.Sim.Step(20, 0.02f);
        Assert.Equal(4, rig.Xp.level);
        Assert.Equal("5000", ui.pts.Text);
        Assert.Equal("60", ui.needed.Text); // keeps its last value at the top
        Assert.Equal(4, xpAnimal.CurrentLevel);
    }

    [Fact]
    public void Label_is_hidden_outside_play()
    {
        var rig = new CreatureRig();
        var ui = AddLabel(rig.Sim, rig.Xp);
        rig.Step(3);
        Assert.True(ui.canvas.ActiveSelf);
        rig.Gm.GameStart = false;
        rig.Step(3);
        Assert.False(ui.canvas.ActiveSelf);
    }

    [Fact]
    public void Growth_overshoots_briefly_then_settles()
    {
        var rig = new CreatureRig(thresholds: new[] { 10, 30, 60 });
        var banner = rig.Creature.CreateChild("LevelUp");
        banner.SetActive(false);
        rig.Xp._levelUpBox = banner;
        // Sets a known starting value, so that the 1.05 checked at the end is the gain from one
        // level.
        rig.Anim.SetFloat("WalkMultiplier", 1f);
        rig.Step(1);
        rig.Xp.points = 10;
        rig.Sim.Step(1, 0.02f);
        Assert.Equal(2, rig.Xp.level);
        // The level changes in this step, but growth has not begun yet. The scale peaks at 1.06 by
        // 0.26 s and is back to its final 1.03 by 0.42 s.
        Assert.Equal(Vector3.One, rig.Creature.Transform.LocalScale);
        rig.Sim.Step(13, 0.02f); // 0.26 s
        Assert.True(banner.ActiveSelf);
        Assert.Equal(1.06f, rig.Creature.Transform.LocalScale.X, 4);
        rig.Sim.Step(8, 0.02f);
        Assert.Equal(1.03f, rig.Creature.Transform.LocalScale.Y, 4);
        rig.Sim.Step(180, 0.02f);
        Assert.False(banner.ActiveSelf);
        Assert.Equal(1.05f, rig.Anim.GetFloat("WalkMultiplier"), 4);
    }

    /// <summary>
    /// Builds a rival with the parts a death acts on: a body, a collider and a controller with its
    /// animation. It stands at the origin, so tests that depend on distance must move it.
    /// </summary>
    private static xpAnimal Foe(CreatureRig rig, int level, string name)
    {
        xpAnimal xp;
        using (rig.Sim.BeginBuild())
        {
            var o = rig.Sim.CreateObject(name);
            o.Tag = "Enemy";
            o.Add<PhysicsBody>().IsKinematic = true;
            o.Add<CapsuleCollider>();
            var anim = o.Add<AnimationController>();
            anim.Graph = CreatureAnimation.BuildGraph(RosterData.All[1]);
            o.Add<EnemyController>()._anim = anim;
            xp = o.Add<xpAnimal>();
            xp.level = level;
            xp._name = name;
        }
        return xp;
    }

    [Fact]
    public void Killer_is_paid_ten_per_victim_level_and_the_victim_dies()
    {
        var rig = new CreatureRig(level: 5, thresholds: new[] { 1000, 2000, 3000, 4000, 5000, 6000 });
        var match = rig.Sim.CreateObject("Match").Add<Manager>();
        match._killP1 = rig.Sim.CreateObject("Killer").Add<Label>();
        match._killP2 = rig.Sim.CreateObject("Victim").Add<Label>();
        var victim = Foe(rig, 3, "Grub");
        rig.Step(1);
        // The name is set after the first step, because at its start the player's creature takes
        // the name from the settings or the default, which would overwrite it.
        rig.Xp._name = "Ash";
        victim.TakeDamage(rig.Xp);
        Assert.Equal(30, rig.Xp.points);
        Assert.True(victim._isdead);
        Assert.True(victim.Get<EnemyController>()!._anim!.GetBool("Death"));
        Assert.Equal(("Ash", "Grub"), (match._killP1.Text, match._killP2.Text));
        // The body and collider are gone within two steps, so the dead creature no longer takes
        // part in physics, while the object itself stays visible until it is switched off within
        // the next 4 s.
        rig.Step(2);
        Assert.Null(victim.Get<PhysicsBody>());
        Assert.Null(victim.Get<CapsuleCollider>());
        rig.Run(4f);
        Assert.False(victim.Object.ActiveSelf);

        victim.TakeDamage(rig.Xp); // already dead: pays nothing more
        Assert.Equal(30, rig.Xp.points);
    }

    /// <summary>
    /// The killer's level must be strictly higher: equal levels leave the victim alive and pay
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(4, 4)]
    [InlineData(5, 4)]
    public void Equal_or_higher_levels_are_never_killed(int victimLevel, int killerLevel)
    {
        var rig = new CreatureRig(level: killerLevel, thresholds: new[] { 1000, 2000, 3000, 4000, 5000 });
        var victim = Foe(rig, victimLevel, "Grub");
        rig.Step(1);
        victim.TakeDamage(rig.Xp);
        Assert.False(victim._isdead);
        Assert.Equal(0, rig.Xp.points);
    }

    [Fact]
    public void Player_killed_in_play_is_offered_an_extra_life_instead()
    {
        var rig = new CreatureRig(level: 1);
        var foe = Foe(rig, 3, "Brute");
        rig.Step(1);
        // The rival is paid 10 for a level 1 player at once, although the player is not marked
        // dead. Play stops instead, and that changes what the second hit below does.
        rig.Xp.TakeDamage(foe);
        Assert.False(rig.Gm.GameStart);
        Assert.False(rig.Gm._canmove); // the extra-life offer holds the run (and plays the death pose)
        Assert.False(rig.Xp._isdead);
        Assert.Equal(10, foe.points);

        rig.Xp.TakeDamage(foe); // play no longer live: the death animation only
        Assert.True(rig.Anim.GetBool("Death"));
        Assert.False(rig.Xp._isdead);
    }

    /// <summary>
    /// The damage booster gives 10 points and 3 extra damage; the speed booster raises the speed
    /// from 10 to 12 and the walk animation by 0.05. Both flags are static and are read at the
    /// start, so each row sets both before the first step.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0, 0, 10f)]
    [InlineData(true, false, 10, 3, 10f)]
    [InlineData(false, true, 0, 0, 12f)]
    public void Shop_boosters_apply_at_the_start(bool dmg, bool speed, int points, int extraDamage, float walk)
    {
        var rig = new CreatureRig(speed: 10f, live: false);
        PowerupManager._dmgBoost = dmg;
        PowerupManager._speedBoost = speed;
        rig.Anim.SetFloat("WalkMultiplier", 1f);
        rig.Step(1);
        Assert.Equal(points, rig.Xp.points);
        Assert.Equal(RosterData.All[0].Damage + extraDamage, rig.Xp._damage);
        Assert.Equal(walk, rig.Xp._speed);
        Assert.Equal(speed ? 1.05f : 1f, rig.Anim.GetFloat("WalkMultiplier"), 4);
        Assert.Equal("You", rig.Xp._name);
    }

    /// <summary>
    /// With x as the experience level plus the rivals' edge, a far draw lies between x + 5 and 4x +
    /// 9, so an x of 10 would give 15 to 49.
    /// </summary>
    [Theory]
    // far, player as strong: the big trickle, x = the experience level plus the rivals' edge
    [InlineData(1, 30f, 1 + xpAnimal.RivalEdge + 5, 4 * (1 + xpAnimal.RivalEdge) + 9)]
    [InlineData(10, 30f, 10 + xpAnimal.RivalEdge + 5, 4 * (10 + xpAnimal.RivalEdge) + 9)]
    [InlineData(1, 10f, 0, 1)]    // near the player: 0 to 1 a draw
    public void Bonus_points_by_distance_and_experience(int xpLevel, float distance, int min, int max)
    {
        var rig = new CreatureRig(level: 4, thresholds: new[] { 100000, 200000, 300000, 400000 });
        rig.Sim.Settings.SetInt("XpLevel", xpLevel);
        var foe = Foe(rig, 3, "Grub");
        foe.Transform.Position = new Vector3(distance, 0, 0);
        rig.Step(1);
        var draws = new List<int>();
        var last = foe.points;
        for (int i = 0; i < 60 * 120; i++)
        {
            // The player is put back at the origin before each step, so the distance to the rival
            // stays the one the row asks for.
            rig.Creature.Transform.Position = Vector3.Zero;
            rig.Step(1);
            // Only a change in points is recorded, so a draw of 0 leaves no entry.
            if (foe.points != last) { draws.Add(foe.points - last); last = foe.points; }
        }
        Assert.NotEmpty(draws);
        Assert.All(draws, d => Assert.InRange(d, min, max));
        // A far rival must also get a draw above 1, which the small trickle cannot give.
        if (max > 1) Assert.Contains(draws, d => d > 1);
    }

    [Fact]
    public void Stronger_foe_gets_only_the_small_trickle_even_far_away()
    {
        var rig = new CreatureRig(level: 2, thresholds: new[] { 100000, 200000, 300000, 400000 });
        var foe = Foe(rig, 4, "Brute");
        foe.Transform.Position = new Vector3(100, 0, 0);
        rig.Step(1);
        rig.Run(60f);
        // The ceiling of 60 equals one point a second over the 60 s run, in keeping with small
        // draws of 0 or 1.
        Assert.InRange(foe.points, 0, 60);
    }

    [Fact]
    public void Bonus_routines_end_when_the_clock_stops()
    {
        var rig = new CreatureRig(level: 4, thresholds: new[] { 100000, 200000, 300000, 400000 });
        // Four rivals make it very likely that at least one has drawn points within 20 s, so the
        // freeze below is tested on scores that were really growing.
        var foes = Enumerable.Range(0, 4).Select(i => Foe(rig, 1, "F" + i)).ToList();
        foreach (var f in foes) f.Transform.Position = new Vector3(50, 0, 0);
        rig.Run(20f);
        Assert.Contains(foes, f => f.points > 0);
        rig.Clock._timeStart = false;
        var frozen = foes.Select(f => f.points).ToArray();
        rig.Run(60f);
        Assert.Equal(frozen, foes.Select(f => f.points).ToArray());
        rig.Clock._timeStart = true; // a stopped routine does not come back
        rig.Run(30f);
        Assert.Equal(frozen, foes.Select(f => f.points).ToArray());
    }

    [Fact]
    public void Bonus_waits_for_the_clock_to_start()
    {
        // A clock that has not started yet only delays the bonus: after 30 s without points it
        // begins once play goes live. A clock that stops after running ends it for good.
        var rig = new CreatureRig(level: 4, thresholds: new[] { 100000, 200000, 300000, 400000 }, live: false);
        var foe = Foe(rig, 1, "Grub");
        foe.Transform.Position = new Vector3(50, 0, 0);
        rig.Run(30f);
        Assert.Equal(0, foe.points);
        rig.SetLive(true);
        rig.Run(30f);
        Assert.True(foe.points > 0);
    }
}
