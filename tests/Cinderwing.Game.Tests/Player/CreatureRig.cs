/*
 * Builds a one-creature simulation and drives it in fixed steps of 1/60 second. The constructor
 * clears class-level state, wires the game manager, clock, camera and creature inside one build
 * scope, and last turns play on unless live is false. A test then advances time with Step or Run
 * and can stop or resume play with SetLive.
 */
using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game;

namespace Cinderwing.Game.Tests;

/// <summary>
/// A small running game around one player creature: a level controller with thresholds, a
/// clock, a follow camera and the creature with its body, controller, growth and turning.
/// </summary>
public sealed class CreatureRig
{
    public const float Dt = 1f / 60f;

    public Simulation Sim { get; }
    public GameManager Gm { get; }
    public TimeManager Clock { get; }
    public SceneObject Creature { get; }
    public PlayerController Pc { get; }
    public xpAnimal Xp { get; }
    public PhysicsBody Body { get; }
    public AnimationController Anim { get; }
    public VirtualCamera Vcam { get; }
    public SceneObject HitBox { get; }

    public CreatureRig(float speed = 10f, int level = 1, int[]? thresholds = null, bool live = true)
    {
        // Has to run before the components are made: it sets GameManager.Instance and
        // TimeManager.Instance to null, so a later call would wipe out an instance registered
        // during the build.
        GameTestFixture.ResetStatics();
        Sim = new Simulation(new SimulationOptions { Seed = 1 });
        using (Sim.BeginBuild())
        {
            var gmObj = Sim.CreateObject("GameManager");
            Gm = gmObj.Add<GameManager>();
            Gm.pointslevel = thresholds ?? new[] { 10, 30, 60 };
            Clock = gmObj.Add<TimeManager>();
            var camObj = Sim.CreateObject("FollowCam");
            Vcam = camObj.Add<VirtualCamera>();

            Creature = Sim.CreateObject("Creature");
            Creature.Tag = "Player";
            Body = Creature.Add<PhysicsBody>();
            Body.Mass = 5000f;
            Anim = Creature.Add<AnimationController>();
            Xp = Creature.Add<xpAnimal>();
            Xp._speed = speed;
            Xp.level = level;
            Xp.IsPlayer = true;
            HitBox = Creature.CreateChild("Bite");
            HitBox.SetActive(false);
            Pc = Creature.Add<PlayerController>();
            Pc._anim = Anim;
            Pc._hitBox = HitBox;
            Pc.vcam = Vcam;
            Creature.Add<PlayerAbilities>();
            Gm._Player = new[] { Creature };
            Gm.CurrentPlayer = Creature;
        }
        if (live) SetLive(true);
    }

    /// <summary>
    /// The three flags sit on two components and are switched together, so the level, the movement
    /// and the clock cannot disagree about whether play is on.
    /// </summary>
    public void SetLive(bool on)
    {
        Gm.GameStart = on;
        Gm._canmove = on;
        Clock._timeStart = on;
    }

    public void Step(int frames = 1) => Sim.Step(frames, Dt);
    public void Run(float seconds) => Sim.Run(seconds, Dt);

    /// <summary>
    /// Drops the height so that horizontal distance can be checked alone: (3, 2, 4) becomes (3, 0,
    /// 4), whose length is 5.
    /// </summary>
    public static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
