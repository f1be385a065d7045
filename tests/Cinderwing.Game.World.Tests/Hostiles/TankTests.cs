/*
 * Builds the city's tank in a bare simulation and checks its firing cycle, its turret's aim and
 * its recoil. Most tests replace the rocket pool with one that logs time, tag, position and
 * rotation for each shot, and read their results from that log. The last test uses the real pools
 * and a wall, to see copies reused and rockets bursting. Time moves only when a test steps the
 * simulation, so the run lengths are chosen around the four-second reload.
 */
using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game;
using Cinderwing.Game.Content.City;
using Cinderwing.Game.Content.Data;
using static Cinderwing.Game.Tests.HostileKit;

namespace Cinderwing.Game.Tests.World;

/// <summary>The city's tank, as the level builds it, in a running level.</summary>
public class TankTests
{
    private static (Simulation sim, TankController gun, SceneObject tank) TankWith(List<(double, string, Vector3, Quaternion)> log, float yaw = 0f, Action<Simulation>? beforeTank = null)
    {
        var sim = PoolTestKit.NewSim();
        PoolTestKit.BuildPooler(sim, Logged("TankRockets", log, 4));
        Gates(sim);
        // Runs before the tank is built, so that a target placed here already exists when the tank
        // starts.
        beforeTank?.Invoke(sim);
        SceneObject tank;
        using (sim.BeginBuild()) tank = CityProps.Tank(sim, sim.CreateObject("Props"), new Vector3(0, 0, 0), yaw);
        return (sim, tank.GetInChildren<TankController>()!, tank);
    }

    /// <summary>A tank facing +Z, built with a target already standing at <paramref name="aimAt"/>.</summary>
    private static (Simulation sim, SceneObject target, Transform turret) TankAimingAt(List<(double, string, Vector3, Quaternion)> log, Vector3 aimAt)
    {
        SceneObject? target = null;
        // The callback runs inside TankWith, so target is set by the time the call returns.
        var (sim, _, tank) = TankWith(log, beforeTank: s => target = AimPoint(s, aimAt));
        return (sim, target!, tank.FindChild("Turret")!.Transform);
    }

    [Fact]
    public void Without_a_target_a_tank_fires_on_its_first_frame_and_then_every_four_seconds_along_its_muzzle()
    {
        var log = new List<(double time, string tag, Vector3 at, Quaternion rotation)>();
        var (sim, gun, _) = TankWith(log, yaw: 90f);
        sim.Step(Frame);
        Assert.Single(log);
        Assert.True(log[0].time <= Frame + 1e-6);

        sim.Run(12.2f);
        // Shots at about 0, 4, 8 and 12 s; the extra 0.2 s lets the fourth one in.
        Assert.Equal(4, log.Count);
        for (int i = 1; i < log.Count; i++)
            Assert.InRange(log[i].time - log[i - 1].time, TankController.ReloadTime - 1e-4, TankController.ReloadTime + 1.5 * Frame);
        Assert.Null(gun.target);
        // Along the muzzle: the tank faces +X, and so does every rocket.
        var muzzle = gun.SpawnPoint!.Transform;
        // A yaw of 90 degrees turns +Z to +X, and 0.999 allows about 2.5 degrees off that line.
        Assert.All(log, s => Assert.True(Vector3.Transform(Vector3.UnitZ, s.Item4).X > 0.999f));
        Assert.Equal(muzzle.Position.Y, log[^1].Item3.Y, 3);
    }

    [Fact]
    public void A_stopped_level_starts_no_new_shot_and_a_paused_one_neither()
    {
        var log = new List<(double time, string tag, Vector3 at, Quaternion rotation)>();
        var (sim, _, _) = TankWith(log);
        sim.Step(Frame);
        GameManager.Instance!.GameStart = false;
        // Nine seconds cover two reloads, so a shot that ignored the stopped level would show in
        // the log.
        sim.Run(9f);
        Assert.Single(log); // the running cycle finished, none followed

        GameManager.Instance.GameStart = true;
        // The level is running again here, so it is stopped time alone that holds back the shot.
        sim.Time.TimeScale = 0f;
        sim.Run(5f);
        Assert.Single(log);
        sim.Time.TimeScale = 1f;
        sim.Step(Frame);
        // The reload had long run out, so the shot leaves on the first frame on which time moves
        // again.
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void A_second_after_it_starts_the_turret_turns_to_the_target_and_follows_it()
    {
        var log = new List<(double time, string tag, Vector3 at, Quaternion rotation)>();
        var (sim, target, turret) = TankAimingAt(log, new Vector3(30, 3.2f, 10));
        sim.Run(0.9f);
        // The target lies about 72 degrees to the right of the tank's facing, so a turret that has
        // not yet turned shows an error far above 30.
        Assert.True(AimError(turret, target.Transform.Position) > 30f, "not before its second is up");
        sim.Run(0.2f);
        Assert.True(AimError(turret, target.Transform.Position) < 0.5f);

        target.Transform.Position = new Vector3(-20, 3.2f, -25);
        sim.Step(Frame);
        Assert.True(AimError(turret, target.Transform.Position) < 0.5f);
        // The next rocket leaves along the new line.
        sim.Run(3.2f);
        // About 4.3 s have passed: the first rocket left on the first frame, before the turret
        // turned, and the second at 4 s along the new line.
        Assert.Equal(2, log.Count);
        var dir = Vector3.Transform(Vector3.UnitZ, log[1].Item4);
        Assert.True(MathUtil.Angle(dir, target.Transform.Position - log[1].Item3) < 2f);
    }

    [Fact]
    public void The_recoil_kicks_back_and_returns_to_the_same_place_after_many_shots_at_a_moving_target()
    {
        var log = new List<(double time, string tag, Vector3 at, Quaternion rotation)>();
        var (sim, target, turret) = TankAimingAt(log, new Vector3(0, 3f, 30));
        // Taken before the first step, because the tank fires on its first frame and the kick
        // would spoil the reference.
        var rest = turret.LocalPosition;
        sim.Run(1.1f);

        // The target circles the tank fast enough to swing the turret through each 0.2 s kick.
        var angle = 0f;
        var kicks = new List<float>();
        // Stays out of reach until the twelfth shot, then allows 0.3 s more, so that the last 0.2
        // s kick has ended before the drift is measured.
        var until = double.MaxValue;
        while (sim.Time.GameTime < until)
        {
            var before = log.Count;
            // Four radians a second swing the turret about 46 degrees during one kick, enough to
            // expose a return made along a different line from the kick.
            angle += 4f * Frame;
            target.Transform.Position = new Vector3(MathF.Sin(angle) * 30f, 3f, MathF.Cos(angle) * 30f);
            sim.Step(Frame);
            // Measured in the frame that logged the shot, when the kick is at its full length.
            if (log.Count > before) kicks.Add(Vector3.Distance(turret.LocalPosition, rest));
            if (log.Count == 12 && until == double.MaxValue) until = sim.Time.GameTime + 0.3;
        }
        Assert.All(kicks, k => Assert.InRange(k, TankController.RecoilDistance - 0.01f, TankController.RecoilDistance + 0.01f));
        Assert.True(Vector3.Distance(turret.LocalPosition, rest) < 1e-4f, $"drifted to {turret.LocalPosition} from {rest}");
    }

    [Fact]
    public void Rockets_are_the_pool_s_copies_over_and_over_and_burst_on_what_they_hit()
    {
        var sim = PoolTestKit.NewSim();
        SceneObject wall;
        using (sim.BeginBuild())
        {
            Pools.Build(sim, sim.CreateObject("Scene"));
            wall = sim.CreateObject("Wall", new Vector3(0, 0, 30), Quaternion.Identity);
            wall.Add<BoxCollider>().Size = new Vector3(20, 10, 1);
        }
        Gates(sim);
        using (sim.BeginBuild()) CityProps.Tank(sim, sim.CreateObject("Props"), Vector3.Zero, 0f);
        sim.Step(Frame);
        // The pool's copies as they stand after one step; the final checks compare against this
        // set and the object count beside it.
        var rockets = R_ObjectPooler.instance!.poolDictionary["TankRockets"].ToHashSet();
        var objects = sim.Objects.Count;
        var seen = new HashSet<SceneObject>();
        var blasts = 0;
        for (int i = 0; i < 60 * 70; i++)
        {
            sim.Step(Frame);
            foreach (var r in rockets) if (r.ActiveSelf) seen.Add(r);
            // The wall's near face is at Z 29.5, so only blasts between 27 and 31 count. The
            // highest count is kept because explosions come and go during the run.
            blasts = Math.Max(blasts, R_ObjectPooler.instance.poolDictionary["SmallExplosion"].Count(o => o.ActiveSelf && MathF.Abs(o.Transform.Position.Z - 29f) < 2f));
        }
        // 18 shots over 70 s, taken from the ring of 16 copies: every copy in use, none made.
        Assert.Equal(rockets.Count, seen.Count);
        Assert.Equal(objects, sim.Objects.Count);
        Assert.True(blasts > 0, "rockets go off on the wall");
        Assert.DoesNotContain(sim.Log.Recent, l => l.Contains("failed"));
    }
}
