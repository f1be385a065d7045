using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game;
using Cinderwing.Game.Content;
using Cinderwing.Game.Content.Data;

namespace Cinderwing.Game.Tests;

/// <summary>
/// A small running game around one roster creature: a level controller with thresholds, a
/// clock, a follow camera and the creature as the game scene makes it.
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

    public CreatureRig(float speed = 10f, int level = 1, int[]? thresholds = null, bool live = true, int rosterIndex = 0)
    {
        GameTestFixture.ResetStatics();
        Sim = new Simulation(new SimulationOptions { Seed = 1 });
        // Neither a level nor a match starts: the rig drives the run flags itself.
        Sim.Settings.SetInt(SavedKeys.ModeToPlay, -1);
        using (Sim.BeginBuild())
        {
            var gmObj = Sim.CreateObject("GameManager");
            Gm = gmObj.Add<GameManager>();
            Gm.pointslevel = thresholds ?? new[] { 10, 30, 60 };
            Clock = gmObj.Add<TimeManager>();
            Vcam = Sim.CreateObject("FollowCam").Add<VirtualCamera>();
            var ground = Sim.CreateObject("Ground");
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.Add<BoxCollider>().Size = new Vector3(400, 1, 400);

            var players = Roster.BuildPlayers(Sim, null, Vcam);
            Creature = players[rosterIndex];
            Creature.SetActive(true);
            Pc = Creature.Get<PlayerController>()!;
            Xp = Creature.Get<xpAnimal>()!;
            Xp._speed = speed;
            Xp.level = level;
            Body = Creature.Get<PhysicsBody>()!;
            Anim = Pc._anim!;
            HitBox = Pc._hitBox!;
            Gm._Player = players;
            Gm.CurrentPlayer = Creature;
        }
        if (live) SetLive(true);
    }

    public void SetLive(bool on)
    {
        Gm.GameStart = on;
        Gm._canmove = on;
        Clock._timeStart = on;
        if (on && Clock._totalTime <= 0f) Clock._totalTime = 600f; // time to play in, so the countdown does not end the run
    }

    public void Step(int frames = 1) => Sim.Step(frames, Dt);
    public void Run(float seconds) => Sim.Run(seconds, Dt);

    public static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
