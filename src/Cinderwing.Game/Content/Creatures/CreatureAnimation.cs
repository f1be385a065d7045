/*
 * Builds the state machine and the keyframed clips that move a creature's figure. BuildGraph
 * declares the parameters, adds a state with its clip for each action, and links them: any state
 * can be interrupted by an action's trigger, and actions then fall back to walking or idling. The
 * clip methods are pure builders that take the creature's hip height, and some its abilities, and
 * write their keys through R, which adds an action's angles to the rest pose. The game drives the
 * result by parameter name, and named clip events call back into it at set moments, so names and
 * key times are both part of the contract.
 */
using System.Numerics;
using Cinderwing.Engine;
using static Cinderwing.Game.Content.Creatures.CreatureModel;

namespace Cinderwing.Game.Content.Creatures;

/// <summary>
/// The creature's animation controller: the parameters the game sets, a state per action and
/// keyframed clips of the figure's pivots. Clip keys are whole local rotations (the rest pose
/// plus the action), so each clip fully poses every part it touches.
/// </summary>
public static class CreatureAnimation
{
    // State names, for tests and the desktop's showcase.
    public const string Idle = "Idle", Walk = "Walk", Claw = "Claw", Stomp = "Stomp", Bite = "Bite", Breath = "FireBreath",
        Charge = "Charge", Leap = "Leap", LeapAttack = "LeapAttack", Roar = "VictoryRoar", Defeat = "Defeat", Dead = "Dead";

    /// <summary>The operation the fire-breath state's hook calls with true and false.</summary>
    public const string BreathHook = "Breathing";

    // Rest pose of the pivots that are not straight (see CreatureModel).
    [SharedAcrossRuns("a constant table of rest poses")]
    private static readonly Dictionary<string, Vector3> Rest = new()
    {
        [Neck] = new(-50, 0, 0), [Head] = new(50, 0, 0), [ArmL] = new(30, 0, 0), [ArmR] = new(30, 0, 0),
        [Tail] = new(8, 0, 0), [Tail2] = new(5, 0, 0), [Tail3] = new(3, 0, 0),
        [WingL] = new(0, -60, -30), [WingR] = new(0, 60, 30), [WingTipL] = new(0, -95, 10), [WingTipR] = new(0, 95, -10),
    };

    /// <summary>
    /// Adds the offsets to the part's rest angles axis by axis, and a part missing from Rest starts
    /// from zero. The neck rests at -50 about X, so R(Neck, 45) gives -5, while R(Jaw, 34) is
    /// simply 34. Changing an entry in Rest therefore shifts every key written through R for that
    /// part.
    /// </summary>
    private static Vector3 R(string part, float x = 0, float y = 0, float z = 0) =>
        (Rest.TryGetValue(part, out var r) ? r : Vector3.Zero) + new Vector3(x, y, z);

    /// <summary>Folded wings (the walk and most attacks).</summary>
    private static AnimationClip Folded(this AnimationClip c, float end, float lift = 0f) => c
        .Rotate(WingL, (0, R(WingL, 0, 0, -lift)), (end, R(WingL, 0, 0, -lift)))
        .Rotate(WingR, (0, R(WingR, 0, 0, lift)), (end, R(WingR, 0, 0, lift)))
        .Rotate(WingTipL, (0, R(WingTipL)), (end, R(WingTipL)))
        .Rotate(WingTipR, (0, R(WingTipR)), (end, R(WingTipR)));

    /// <summary>Both wings through the same keys (given for the right wing; the left mirrors).</summary>
    private static AnimationClip Wings(this AnimationClip c, params (float t, Vector3 wing, Vector3 tip)[] keys) => c
        .Rotate(WingR, keys.Select(k => (k.t, k.wing)).ToArray())
        .Rotate(WingL, keys.Select(k => (k.t, new Vector3(k.wing.X, -k.wing.Y, -k.wing.Z))).ToArray())
        .Rotate(WingTipR, keys.Select(k => (k.t, k.tip)).ToArray())
        .Rotate(WingTipL, keys.Select(k => (k.t, new Vector3(k.tip.X, -k.tip.Y, -k.tip.Z))).ToArray());

    /// <summary>
    /// Whole angles for the right wing, not offsets, so they are given to Wings without R. Wings
    /// negates Y and Z for the left one: (0, -5, 28) becomes (0, 5, -28).
    /// </summary>
    private static readonly Vector3 SpreadWing = new(0, -5, 28), SpreadTip = new(0, 0, 8);
    /// <summary>
    /// The low end of a beat. From spread to down the wing swings 40 degrees about Z, from 28 to
    /// -12, and the tip adds 22 of its own.
    /// </summary>
    private static readonly Vector3 DownWing = new(0, -5, -12), DownTip = new(0, 0, -14);

    /// <summary>The controller's definition for one creature (its hip height and abilities shape some clips).</summary>
    /// <param name="abilityEvents">The leap clips call the player's abilities (the lift, the landing and
    /// the slam's effects); a creature without those abilities (a roaming one) plays them without.</param>
    public static AnimatorGraph BuildGraph(CreatureDef d, bool abilityEvents = true)
    {
        // Hip keys are positions and not offsets, so each clip needs this creature's standing
        // height; with another creature's value the figure would sink or float. Most clips add
        // fixed amounts to it, while defeat and death also scale it.
        var hip = HipHeight(d);
        // The bools describe conditions that last, and the triggers start single actions. The
        // conditions below look these names up as plain strings, as the game does, so spellings
        // such as "ClawAtack" must stay the same everywhere. Renaming one here is not caught by
        // the compiler.
        var g = new AnimatorGraph()
            .AddBool("Walking").AddBool("Attacking").AddBool("RunAttacking").AddBool("Death")
            .AddTrigger("ClawAtack").AddTrigger("FootAttack").AddTrigger("HeadAttack").AddTrigger("Jump").AddTrigger("JumpAttack")
            .AddTrigger("FireAttack").AddTrigger("RunAttack").AddTrigger("FinalRoar").AddTrigger("Loose")
            .AddFloat("WalkMultiplier", 1f);

        // Idle keys the legs, shins and arms at rest although they do not move, so that a limb
        // left raised by the previous action comes back down.
        var idle = g.AddState(Idle, IdleClip(hip));
        // The only state whose pace follows a parameter. At the default of 1 a full cycle of two
        // steps takes one second, and at 2 it takes half a second. The hips rise at 0.25 and 0.75,
        // once per step, while the legs swing in opposition.
        var walk = g.AddState(Walk, WalkClip(hip), speedParameter: "WalkMultiplier");
        // The arm draws back until 0.2, strikes by 0.35 and is at rest again at 0.6. Neither this
        // clip nor the stomp, bite or charge carries an event, so nothing in them tells the game
        // when the blow lands.
        var claw = g.AddState(Claw, ClawClip(hip));
        // The foot is highest at 0.22 and down at 0.32, when the hips are also at their lowest.
        // The quick drop after a slower lift is what gives the stamp its weight.
        var stomp = g.AddState(Stomp, StompClip(hip));
        // The jaw is widest at 0.18 and shuts at 0.27, just after the head reaches the bottom of
        // its dive at 0.25. A second, smaller snap follows, shut by 0.42.
        var bite = g.AddState(Bite, BiteClip(hip));
        // The hook is attached whatever abilityEvents says; that flag only decides which events
        // the clips carry. A creature built without ability events still gets its "Breathing"
        // calls.
        var breath = g.AddState(Breath, BreathClip(hip, d, abilityEvents)).Hook(new StateBehavior { State = BreathHook });
        // A half-second loop, twice the walk's pace at its default, and not tied to
        // "WalkMultiplier".
        var charge = g.AddState(Charge, ChargeClip(hip));
        var leap = g.AddState(Leap, LeapClip(hip, abilityEvents));
        var leapAttack = g.AddState(LeapAttack, LeapAttackClip(hip, d, abilityEvents));
        // Does not end in the rest pose: the last keys keep the head up and the wings high.
        // "DoRoar" comes at 0.3, the moment the jaw is fully open.
        var roar = g.AddState(Roar, RoarClip(hip));
        // The hips sink to 0.45 of their height, so a creature with hips at 2 ends at 0.9. Scaling
        // instead of subtracting lets tall and short creatures sag alike. The clip stops in this
        // slumped pose.
        var defeat = g.AddState(Defeat, DefeatClip(hip));
        // Rolls 80 degrees about Z while the hips drop to 0.4 of their height and slide 0.6
        // sideways, so the body lies beside where it stood.
        var dead = g.AddState(Dead, DeathClip(hip));
        // The state the graph starts in, so the creature stands idle until a parameter is set.
        g.DefaultState = idle;

        // The end of a run and death win over everything else.
        g.FromAnyState(dead, 0.2f).If("Death");
        // The links from any state are listed by rank, with the endings first and the attacks
        // last. Put a new action below the endings, so that it cannot take the place of a death or
        // a roar. The roar has no link of its own to leave by, so only another link from any state
        // ends it.
        g.FromAnyState(roar, 0.25f).If("FinalRoar");
        // As with the roar, nothing below leads out of defeat, so the creature stays slumped.
        g.FromAnyState(defeat, 0.25f).If("Loose");
        g.FromAnyState(leap, 0.1f).If("Jump");
        g.FromAnyState(leapAttack, 0.1f).If("JumpAttack");
        // Set "Attacking" to true no later than this trigger. The way out of the breath is open
        // whenever "Attacking" is false, so the state would otherwise be left almost as soon as it
        // is entered.
        g.FromAnyState(breath, 0.12f).If("FireAttack");
        // The same rule holds for the charge, with "RunAttacking" as the bool that keeps it going.
        g.FromAnyState(charge, 0.15f).If("RunAttack");
        // The three close attacks blend in over 0.08, the shortest of all, because their wind-up
        // is only about 0.2 long and a slow blend would swallow it.
        g.FromAnyState(claw, 0.08f).If("ClawAtack");
        g.FromAnyState(stomp, 0.08f).If("FootAttack");
        g.FromAnyState(bite, 0.08f).If("HeadAttack");

        idle.To(walk, 0.2f).If("Walking");
        walk.To(idle, 0.25f).IfNot("Walking");
        // These clips play once, so their length decides when they end, and "Attacking" plays no
        // part.
        foreach (var s in new[] { claw, stomp, bite, leap, leapAttack })
        {
            // An exit time of 1 lets the whole clip play before the state is left: 0.55 seconds
            // for a bite, 2.2 for a leap. Without it, a creature that is walking would drop the
            // attack at once.
            s.To(walk, 0.15f).AfterExitTime(1f).If("Walking");
            // The opposite condition to the link above, so exactly one of the two applies at the
            // end and the creature cannot be stuck in the last pose.
            s.To(idle, 0.2f).AfterExitTime(1f).IfNot("Walking");
        }
        // Breath and charge loop and have no natural end, so there is no exit time here: the state
        // lasts as long as the game keeps its bool true, and is left in mid-clip when that drops.
        // "Walking" then picks the target.
        breath.To(walk, 0.2f).IfNot("Attacking").If("Walking");
        breath.To(idle, 0.2f).IfNot("Attacking").IfNot("Walking");
        charge.To(walk, 0.2f).IfNot("RunAttacking").If("Walking");
        charge.To(idle, 0.2f).IfNot("RunAttacking").IfNot("Walking");
        // Clearing "Death" is how a creature gets up again. It always goes through idle, and from
        // there to the walk if "Walking" is set.
        dead.To(idle, 0.3f).IfNot("Death");
        return g;
    }

    /// <summary>
    /// First and last keys are equal on each part, as in the other looping clips, so the repeat
    /// shows no jump. "ShowAnger" comes at 1.5, when the jaw is at its widest, so a sound or effect
    /// tied to it fits the open mouth; move both together.
    /// </summary>
    private static AnimationClip IdleClip(float hip) => new AnimationClip("Idle", 2.4f, loop: true)
        .Move(Hips, (0, new(0, hip, 0)), (1.2f, new(0, hip - 0.05f, 0)), (2.4f, new(0, hip, 0)))
        .Rotate(Chest, (0, R(Chest)), (1.2f, R(Chest, -3)), (2.4f, R(Chest)))
        .Rotate(Neck, (0, R(Neck)), (1.2f, R(Neck, -4)), (2.4f, R(Neck)))
        .Rotate(Head, (0, R(Head, 0, -6)), (1.2f, R(Head, 4, 6)), (2.4f, R(Head, 0, -6)))
        .Rotate(Jaw, (0, R(Jaw)), (1.5f, R(Jaw, 12)), (1.8f, R(Jaw)), (2.4f, R(Jaw)))
        .Rotate(Tail, (0, R(Tail, 0, -8)), (1.2f, R(Tail, 0, 8)), (2.4f, R(Tail, 0, -8)))
        .Rotate(Tail2, (0, R(Tail2, 0, -10)), (1.2f, R(Tail2, 0, 10)), (2.4f, R(Tail2, 0, -10)))
        .Rotate(LegL, (0, R(LegL)), (2.4f, R(LegL))).Rotate(LegR, (0, R(LegR)), (2.4f, R(LegR)))
        .Rotate(ShinL, (0, R(ShinL)), (2.4f, R(ShinL))).Rotate(ShinR, (0, R(ShinR)), (2.4f, R(ShinR)))
        .Rotate(ArmL, (0, R(ArmL)), (2.4f, R(ArmL))).Rotate(ArmR, (0, R(ArmR)), (2.4f, R(ArmR)))
        .Folded(2.4f)
        .Event(1.5f, "ShowAnger");

    /// <summary>One stride of each leg per second; the state's pace follows "WalkMultiplier".</summary>
    private static AnimationClip WalkClip(float hip) => new AnimationClip("Walk", 1f, loop: true)
        .Move(Hips, (0, new(0, hip, 0)), (0.25f, new(0, hip + 0.12f, 0)), (0.5f, new(0, hip, 0)), (0.75f, new(0, hip + 0.12f, 0)), (1f, new(0, hip, 0)))
        .Rotate(Hips, (0, R(Hips, 0, 0, 3)), (0.5f, R(Hips, 0, 0, -3)), (1f, R(Hips, 0, 0, 3)))
        .Rotate(LegL, (0, R(LegL, -28)), (0.5f, R(LegL, 26)), (1f, R(LegL, -28)))
        .Rotate(LegR, (0, R(LegR, 26)), (0.5f, R(LegR, -28)), (1f, R(LegR, 26)))
        .Rotate(ShinL, (0, R(ShinL, 5)), (0.25f, R(ShinL, 10)), (0.7f, R(ShinL, 40)), (1f, R(ShinL, 5)))
        .Rotate(ShinR, (0, R(ShinR, 40)), (0.2f, R(ShinR, 5)), (0.75f, R(ShinR, 10)), (1f, R(ShinR, 40)))
        .Rotate(ArmL, (0, R(ArmL, 15)), (0.5f, R(ArmL, -15)), (1f, R(ArmL, 15)))
        .Rotate(ArmR, (0, R(ArmR, -15)), (0.5f, R(ArmR, 15)), (1f, R(ArmR, -15)))
        .Rotate(Neck, (0, R(Neck, 4)), (0.25f, R(Neck, -3)), (0.5f, R(Neck, 4)), (0.75f, R(Neck, -3)), (1f, R(Neck, 4)))
        .Rotate(Head, (0, R(Head, -3)), (0.25f, R(Head, 3)), (0.5f, R(Head, -3)), (0.75f, R(Head, 3)), (1f, R(Head, -3)))
        .Rotate(Tail, (0, R(Tail, 0, 12)), (0.5f, R(Tail, 0, -12)), (1f, R(Tail, 0, 12)))
        .Rotate(Tail2, (0, R(Tail2, 0, 8)), (0.5f, R(Tail2, 0, -16)), (1f, R(Tail2, 0, 8)))
        .Rotate(Tail3, (0, R(Tail3, 0, -10)), (0.5f, R(Tail3, 0, 16)), (1f, R(Tail3, 0, -10)))
        .Rotate(Jaw, (0, R(Jaw)), (1f, R(Jaw)))
        .Folded(1f, lift: 4f);

    /// <summary>A swipe of the right fore-claw with a lunge of the head.</summary>
    private static AnimationClip ClawClip(float hip) => new AnimationClip("Claw", 0.6f)
        .Move(Hips, (0, new(0, hip, 0)), (0.2f, new(0, hip + 0.15f, -0.1f)), (0.35f, new(0, hip - 0.1f, 0.25f)), (0.6f, new(0, hip, 0)))
        .Rotate(Chest, (0, R(Chest)), (0.2f, R(Chest, -12, -15)), (0.35f, R(Chest, 10, 20)), (0.6f, R(Chest)))
        .Rotate(ArmR, (0, R(ArmR)), (0.2f, R(ArmR, -110, 0, 30)), (0.35f, R(ArmR, 40, 0, -20)), (0.6f, R(ArmR)))
        .Rotate(ArmL, (0, R(ArmL)), (0.25f, R(ArmL, -40)), (0.6f, R(ArmL)))
        .Rotate(Neck, (0, R(Neck)), (0.2f, R(Neck, -10)), (0.35f, R(Neck, 25)), (0.6f, R(Neck)))
        .Rotate(Jaw, (0, R(Jaw)), (0.2f, R(Jaw, 30)), (0.35f, R(Jaw, 5)), (0.6f, R(Jaw)))
        .Rotate(Tail, (0, R(Tail)), (0.35f, R(Tail, -10, -18)), (0.6f, R(Tail)))
        .Folded(0.6f, lift: 10f);

    /// <summary>A stamp of the right foot.</summary>
    private static AnimationClip StompClip(float hip) => new AnimationClip("Stomp", 0.6f)
        .Move(Hips, (0, new(0, hip, 0)), (0.22f, new(0, hip + 0.25f, -0.1f)), (0.32f, new(0, hip - 0.2f, 0.1f)), (0.6f, new(0, hip, 0)))
        .Rotate(LegR, (0, R(LegR)), (0.22f, R(LegR, -60)), (0.32f, R(LegR, -15)), (0.6f, R(LegR)))
        .Rotate(ShinR, (0, R(ShinR)), (0.22f, R(ShinR, 55)), (0.32f, R(ShinR, 5)), (0.6f, R(ShinR)))
        .Rotate(LegL, (0, R(LegL)), (0.32f, R(LegL, 12)), (0.6f, R(LegL)))
        .Rotate(Chest, (0, R(Chest)), (0.22f, R(Chest, -10)), (0.32f, R(Chest, 12)), (0.6f, R(Chest)))
        .Rotate(Neck, (0, R(Neck)), (0.22f, R(Neck, -12)), (0.32f, R(Neck, 18)), (0.6f, R(Neck)))
        .Rotate(Jaw, (0, R(Jaw)), (0.3f, R(Jaw, 25)), (0.6f, R(Jaw)))
        .Rotate(Tail, (0, R(Tail)), (0.22f, R(Tail, 12)), (0.32f, R(Tail, -14)), (0.6f, R(Tail)))
        .Folded(0.6f, lift: 14f);

    /// <summary>The head dives, the jaw snaps shut on what is in front.</summary>
    private static AnimationClip BiteClip(float hip) => new AnimationClip("Bite", 0.55f)
        .Move(Hips, (0, new(0, hip, 0)), (0.25f, new(0, hip - 0.25f, 0.2f)), (0.55f, new(0, hip, 0)))
        .Rotate(Chest, (0, R(Chest)), (0.25f, R(Chest, 18)), (0.55f, R(Chest)))
        .Rotate(Neck, (0, R(Neck)), (0.12f, R(Neck, -10)), (0.25f, R(Neck, 45)), (0.55f, R(Neck)))
        .Rotate(Head, (0, R(Head)), (0.25f, R(Head, 15)), (0.55f, R(Head)))
        .Rotate(Jaw, (0, R(Jaw)), (0.18f, R(Jaw, 34)), (0.27f, R(Jaw, 0)), (0.35f, R(Jaw, 15)), (0.42f, R(Jaw, 0)), (0.55f, R(Jaw)))
        .Rotate(Tail, (0, R(Tail)), (0.25f, R(Tail, -15)), (0.55f, R(Tail)))
        .Folded(0.55f, lift: 6f);

    /// <summary>Fire breath (or the throw): the head thrusts forward, the jaw gapes and the wings half open.</summary>
    private static AnimationClip BreathClip(float hip, CreatureDef d, bool abilityEvents)
    {
        // The clip starts in the breathing pose and not at rest, since it loops, and the blend
        // into the state does the opening move. The neck sways 6 degrees to each side, which
        // sweeps the head. The wing angles are whole ones for the right wing.
        var c = new AnimationClip("FireBreath", 1.2f, loop: true)
            .Move(Hips, (0, new(0, hip - 0.1f, 0)), (0.6f, new(0, hip - 0.16f, 0.05f)), (1.2f, new(0, hip - 0.1f, 0)))
            .Rotate(Chest, (0, R(Chest, -8)), (0.6f, R(Chest, -5)), (1.2f, R(Chest, -8)))
            .Rotate(Neck, (0, R(Neck, 22)), (0.3f, R(Neck, 24, -6)), (0.9f, R(Neck, 24, 6)), (1.2f, R(Neck, 22)))
            .Rotate(Head, (0, R(Head, -18)), (0.6f, R(Head, -14)), (1.2f, R(Head, -18)))
            .Rotate(Jaw, (0, R(Jaw, 36)), (0.6f, R(Jaw, 30)), (1.2f, R(Jaw, 36)))
            .Rotate(LegL, (0, R(LegL, -15)), (1.2f, R(LegL, -15))).Rotate(LegR, (0, R(LegR, 15)), (1.2f, R(LegR, 15)))
            .Rotate(ShinL, (0, R(ShinL, 20)), (1.2f, R(ShinL, 20))).Rotate(ShinR, (0, R(ShinR, 10)), (1.2f, R(ShinR, 10)))
            .Rotate(Tail, (0, R(Tail, -6, -10)), (0.6f, R(Tail, -6, 10)), (1.2f, R(Tail, -6, -10)))
            .Wings((0, new(0, 25, 20), new(0, 40, 0)), (0.6f, new(0, 20, 26), new(0, 35, 4)), (1.2f, new(0, 25, 20), new(0, 40, 0)));
        // Only creatures that throw get this event. It lies in a looping clip, so a state held for
        // 3 seconds passes it at 0.35, 1.55 and 2.75. The result of Event is dropped here, which
        // relies on it changing the clip in place.
        if (d.ThrowAbility && abilityEvents) c.Event(0.35f, "ThrowTheItem");
        return c;
    }

    /// <summary>The rage charge: head low, long fast strides, wings swept back.</summary>
    private static AnimationClip ChargeClip(float hip) => new AnimationClip("Charge", 0.5f, loop: true)
        .Move(Hips, (0, new(0, hip - 0.15f, 0)), (0.125f, new(0, hip + 0.1f, 0)), (0.25f, new(0, hip - 0.15f, 0)), (0.375f, new(0, hip + 0.1f, 0)), (0.5f, new(0, hip - 0.15f, 0)))
        .Rotate(Hips, (0, R(Hips, 10)), (0.5f, R(Hips, 10)))
        .Rotate(LegL, (0, R(LegL, -50)), (0.25f, R(LegL, 35)), (0.5f, R(LegL, -50)))
        .Rotate(LegR, (0, R(LegR, 35)), (0.25f, R(LegR, -50)), (0.5f, R(LegR, 35)))
        .Rotate(ShinL, (0, R(ShinL, 10)), (0.35f, R(ShinL, 60)), (0.5f, R(ShinL, 10)))
        .Rotate(ShinR, (0, R(ShinR, 60)), (0.1f, R(ShinR, 10)), (0.5f, R(ShinR, 60)))
        .Rotate(Neck, (0, R(Neck, 35)), (0.5f, R(Neck, 35)))
        .Rotate(Head, (0, R(Head, -25)), (0.5f, R(Head, -25)))
        .Rotate(Jaw, (0, R(Jaw, 20)), (0.25f, R(Jaw, 30)), (0.5f, R(Jaw, 20)))
        .Rotate(Tail, (0, R(Tail, -12, 6)), (0.25f, R(Tail, -12, -6)), (0.5f, R(Tail, -12, 6)))
        .Rotate(Tail2, (0, R(Tail2, -6)), (0.5f, R(Tail2, -6)))
        .Wings((0, new(0, 45, 40), new(0, 60, 0)), (0.25f, new(0, 45, 30), new(0, 60, -6)), (0.5f, new(0, 45, 40), new(0, 60, 0)));

    /// <summary>The jump: a crouch while the button's delay runs, a beat of the wings up, and the landing.</summary>
    private static AnimationClip LeapClip(float hip, bool abilityEvents)
    {
        // The motion is built apart from its event, so that player and roaming creatures move
        // alike and differ only in what the clip calls.
        var c = LeapMotion(hip);
        // 2.0 is when the hips dip for the landing. If the landing key in LeapMotion moves, this
        // must move with it, or the effect comes before or after the feet touch.
        return abilityEvents ? c.Event(2.0f, "LandEffect") : c;
    }

    /// <summary>
    /// The wings hold two equal keys up to 0.6, so they stay folded through the crouch instead of
    /// creeping open. They then beat down at 1.0 and 1.5 and are folded again at 2.2. The body's
    /// climb is not in these keys: the hips rise only 0.1 above standing.
    /// </summary>
    private static AnimationClip LeapMotion(float hip) => new AnimationClip("Leap", 2.2f)
        .Move(Hips, (0, new(0, hip, 0)), (0.7f, new(0, hip - 0.45f, -0.1f)), (0.85f, new(0, hip + 0.1f, 0)), (1.9f, new(0, hip, 0)), (2.0f, new(0, hip - 0.3f, 0)), (2.2f, new(0, hip, 0)))
        .Rotate(LegL, (0, R(LegL)), (0.7f, R(LegL, -35)), (0.9f, R(LegL, 30)), (1.7f, R(LegL, -10)), (2.0f, R(LegL, -25)), (2.2f, R(LegL)))
        .Rotate(LegR, (0, R(LegR)), (0.7f, R(LegR, -35)), (0.9f, R(LegR, 30)), (1.7f, R(LegR, -10)), (2.0f, R(LegR, -25)), (2.2f, R(LegR)))
        .Rotate(ShinL, (0, R(ShinL)), (0.7f, R(ShinL, 60)), (0.9f, R(ShinL, 20)), (2.0f, R(ShinL, 45)), (2.2f, R(ShinL)))
        .Rotate(ShinR, (0, R(ShinR)), (0.7f, R(ShinR, 60)), (0.9f, R(ShinR, 20)), (2.0f, R(ShinR, 45)), (2.2f, R(ShinR)))
        .Rotate(Neck, (0, R(Neck)), (0.7f, R(Neck, 15)), (0.9f, R(Neck, -15)), (2.0f, R(Neck, 15)), (2.2f, R(Neck)))
        .Rotate(Tail, (0, R(Tail)), (0.7f, R(Tail, -10)), (0.9f, R(Tail, 15)), (2.2f, R(Tail)))
        .Rotate(Jaw, (0, R(Jaw)), (0.9f, R(Jaw, 25)), (1.3f, R(Jaw)), (2.2f, R(Jaw)))
        .Wings((0, R(WingR), R(WingTipR)), (0.6f, R(WingR), R(WingTipR)), (0.8f, SpreadWing, SpreadTip), (1.0f, DownWing, DownTip),
               (1.25f, SpreadWing, SpreadTip), (1.5f, DownWing, DownTip), (1.75f, SpreadWing, SpreadTip), (2.2f, R(WingR), R(WingTipR)));

    /// <summary>The jump attack: crouch, lift (the ability's lift force), a dive and a slam.</summary>
    private static AnimationClip LeapAttackClip(float hip, CreatureDef d, bool abilityEvents)
    {
        var lift = d.JumpDestroy ? 0.5f : 0.5f;
        // The crouch lasts until lift, the wings are open 0.2 later, the dive begins around 1.2
        // and the slam is at 1.45. Keys must stay in rising order, and the tightest spot is the
        // wing beat at 0.95: lift has to stay below 0.75.
        var c = new AnimationClip("LeapAttack", 2.0f)
            .Move(Hips, (0, new(0, hip, 0)), (lift, new(0, hip - 0.5f, -0.1f)), (lift + 0.15f, new(0, hip + 0.2f, 0)), (1.3f, new(0, hip + 0.1f, 0.2f)), (1.45f, new(0, hip - 0.45f, 0.3f)), (2.0f, new(0, hip, 0)))
            .Rotate(Hips, (0, R(Hips)), (lift, R(Hips, 8)), (1.2f, R(Hips, -15)), (1.45f, R(Hips, 18)), (2.0f, R(Hips)))
            .Rotate(LegL, (0, R(LegL)), (lift, R(LegL, -40)), (1.0f, R(LegL, 20)), (1.45f, R(LegL, -30)), (2.0f, R(LegL)))
            .Rotate(LegR, (0, R(LegR)), (lift, R(LegR, -40)), (1.0f, R(LegR, 20)), (1.45f, R(LegR, -30)), (2.0f, R(LegR)))
            .Rotate(ShinL, (0, R(ShinL)), (lift, R(ShinL, 65)), (1.0f, R(ShinL, 30)), (1.45f, R(ShinL, 50)), (2.0f, R(ShinL)))
            .Rotate(ShinR, (0, R(ShinR)), (lift, R(ShinR, 65)), (1.0f, R(ShinR, 30)), (1.45f, R(ShinR, 50)), (2.0f, R(ShinR)))
            .Rotate(ArmL, (0, R(ArmL)), (1.2f, R(ArmL, -90)), (1.45f, R(ArmL, 40)), (2.0f, R(ArmL)))
            .Rotate(ArmR, (0, R(ArmR)), (1.2f, R(ArmR, -90)), (1.45f, R(ArmR, 40)), (2.0f, R(ArmR)))
            .Rotate(Neck, (0, R(Neck)), (1.2f, R(Neck, -20)), (1.45f, R(Neck, 30)), (2.0f, R(Neck)))
            .Rotate(Jaw, (0, R(Jaw)), (1.2f, R(Jaw, 40)), (1.45f, R(Jaw, 10)), (2.0f, R(Jaw)))
            .Rotate(Tail, (0, R(Tail)), (1.2f, R(Tail, 20)), (1.45f, R(Tail, -20)), (2.0f, R(Tail)))
            .Wings((0, R(WingR), R(WingTipR)), (lift, R(WingR), R(WingTipR)), (lift + 0.2f, SpreadWing, SpreadTip), (0.95f, DownWing, DownTip),
                   (1.2f, new(0, -10, 45), SpreadTip), (1.45f, DownWing, DownTip), (2.0f, R(WingR), R(WingTipR)));
        // Leaves before either event is added, so a creature without the abilities makes the same
        // move but calls neither the lift nor the slam.
        if (!abilityEvents) return c;
        // Matches the key at 1.45 where hips, neck, arms and wings all reach the bottom of the
        // slam, so that the impact is felt when it is seen.
        c.Event(1.45f, "GroundImpact");
        // Uses the same variable as the crouch keys, so the push always comes at the deepest point
        // of the crouch. Creatures without JumpDestroy get the impact event but no push.
        if (d.JumpDestroy) c.Event(lift, "JumpForceAdd");
        return c;
    }

    /// <summary>The victory roar: head thrown up, jaw wide, wings spread high and beating slowly.</summary>
    private static AnimationClip RoarClip(float hip) => new AnimationClip("VictoryRoar", 4f)
        .Move(Hips, (0, new(0, hip, 0)), (0.4f, new(0, hip + 0.25f, -0.1f)), (4f, new(0, hip + 0.2f, -0.1f)))
        .Rotate(Hips, (0, R(Hips)), (0.4f, R(Hips, -14)), (4f, R(Hips, -12)))
        .Rotate(Chest, (0, R(Chest)), (0.4f, R(Chest, -16)), (2f, R(Chest, -12)), (4f, R(Chest, -16)))
        .Rotate(Neck, (0, R(Neck)), (0.4f, R(Neck, -25)), (4f, R(Neck, -22)))
        .Rotate(Head, (0, R(Head)), (0.4f, R(Head, -35)), (2f, R(Head, -30, 8)), (4f, R(Head, -35, -8)))
        .Rotate(Jaw, (0, R(Jaw)), (0.3f, R(Jaw, 40)), (3.2f, R(Jaw, 36)), (3.6f, R(Jaw, 10)), (4f, R(Jaw, 5)))
        .Rotate(ArmL, (0, R(ArmL)), (0.4f, R(ArmL, -70, 0, -25)), (4f, R(ArmL, -65, 0, -25)))
        .Rotate(ArmR, (0, R(ArmR)), (0.4f, R(ArmR, -70, 0, 25)), (4f, R(ArmR, -65, 0, 25)))
        .Rotate(Tail, (0, R(Tail)), (0.4f, R(Tail, -15)), (2f, R(Tail, -10, 12)), (4f, R(Tail, -15, -12)))
        .Wings((0, R(WingR), R(WingTipR)), (0.4f, new(0, -10, 50), new(0, 0, 15)), (1.2f, new(0, -5, 20), new(0, 0, -5)),
               (2f, new(0, -10, 50), new(0, 0, 15)), (2.8f, new(0, -5, 20), new(0, 0, -5)), (3.6f, new(0, -10, 50), new(0, 0, 15)), (4f, new(0, -10, 45), new(0, 0, 12)))
        .Event(0.3f, "DoRoar");

    /// <summary>Defeat: the creature sags, its head hangs and its wings droop to the ground.</summary>
    private static AnimationClip DefeatClip(float hip) => new AnimationClip("Defeat", 2.5f)
        .Move(Hips, (0, new(0, hip, 0)), (1.2f, new(0, hip * 0.55f, 0)), (2.5f, new(0, hip * 0.45f, 0)))
        .Rotate(Hips, (0, R(Hips)), (1.2f, R(Hips, 10)), (2.5f, R(Hips, 12)))
        .Rotate(LegL, (0, R(LegL)), (1.2f, R(LegL, -55)), (2.5f, R(LegL, -65)))
        .Rotate(LegR, (0, R(LegR)), (1.2f, R(LegR, -55)), (2.5f, R(LegR, -65)))
        .Rotate(ShinL, (0, R(ShinL)), (1.2f, R(ShinL, 90)), (2.5f, R(ShinL, 110)))
        .Rotate(ShinR, (0, R(ShinR)), (1.2f, R(ShinR, 90)), (2.5f, R(ShinR, 110)))
        .Rotate(Neck, (0, R(Neck)), (0.5f, R(Neck, -10)), (1.6f, R(Neck, 55)), (2.5f, R(Neck, 62)))
        .Rotate(Head, (0, R(Head)), (1.6f, R(Head, 20, 15)), (2.5f, R(Head, 25, 18)))
        .Rotate(Jaw, (0, R(Jaw)), (0.5f, R(Jaw, 30)), (1.6f, R(Jaw, 8)), (2.5f, R(Jaw, 8)))
        .Rotate(Tail, (0, R(Tail)), (1.6f, R(Tail, 5, 25)), (2.5f, R(Tail, 5, 28)))
        .Wings((0, R(WingR), R(WingTipR)), (0.6f, new(0, 30, 10), new(0, 30, -10)), (2.5f, new(0, 35, -25), new(0, 20, -25)))
        .Event(0.5f, "ShowAnger");

    /// <summary>Death: the creature rolls onto its side.</summary>
    private static AnimationClip DeathClip(float hip) => new AnimationClip("Death", 1.6f)
        .Move(Hips, (0, new(0, hip, 0)), (0.8f, new(0.3f, hip * 0.6f, 0)), (1.6f, new(0.6f, hip * 0.4f, 0)))
        .Rotate(Hips, (0, R(Hips)), (0.8f, R(Hips, 0, 0, -40)), (1.6f, R(Hips, 0, 0, -80)))
        .Rotate(Neck, (0, R(Neck)), (1.6f, R(Neck, 50, 20)))
        .Rotate(Head, (0, R(Head)), (1.6f, R(Head, 10, 0, -20)))
        .Rotate(Jaw, (0, R(Jaw)), (0.4f, R(Jaw, 40)), (1.6f, R(Jaw, 15)))
        .Rotate(LegL, (0, R(LegL)), (1.6f, R(LegL, -30, 0, -20))).Rotate(LegR, (0, R(LegR)), (1.6f, R(LegR, -20, 0, 10)))
        .Rotate(Tail, (0, R(Tail)), (1.6f, R(Tail, 10, 30)))
        .Wings((0, R(WingR), R(WingTipR)), (1.6f, new(0, 40, -20), new(0, 30, -20)));
}
