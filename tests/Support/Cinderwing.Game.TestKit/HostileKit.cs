using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game;

namespace Cinderwing.Game.Tests;

/// <summary>Small fixtures for the hostiles: a running level's gates, pools that note every hand-out, an aim point.</summary>
internal static class HostileKit
{
    public const float Frame = 1f / 60;

    /// <summary>Notes when (game time) and where the pool handed its object out.</summary>
    public sealed class SpawnLog : Component, IPooledObject
    {
        private readonly List<(double time, string tag, Vector3 at, Quaternion rotation)> _log;
        private readonly string _tag;
        public SpawnLog(List<(double, string, Vector3, Quaternion)> log, string tag) { _log = log; _tag = tag; }
        public void OnObjectSpawn() => _log.Add((Simulation.Time.GameTime, _tag, Transform.Position, Transform.Rotation));
    }

    public static Pool Logged(string tag, List<(double, string, Vector3, Quaternion)> log, int size = 8) =>
        new(tag, new Template(tag, root => root.Add(new SpawnLog(log, tag))), size);

    /// <summary>A level controller and a countdown, both running (or not).</summary>
    public static (GameManager gm, TimeManager clock) Gates(Simulation sim, bool running = true, float timeLeft = 300f)
    {
        using (sim.BeginBuild())
        {
            var gm = sim.CreateObject("Game").Add<GameManager>();
            gm.UseMeteor = false;
            var clock = sim.CreateObject("Clock").Add<TimeManager>();
            clock._totalTime = timeLeft;
            clock._timeStart = running;
            gm.GameStart = running;
            return (gm, clock);
        }
    }

    public static SceneObject AimPoint(Simulation sim, Vector3 at)
    {
        using (sim.BeginBuild())
        {
            var t = sim.CreateObject("Target", at, Quaternion.Identity);
            t.Tag = "Target";
            return t;
        }
    }

    /// <summary>The angle in degrees between an object's forward axis and the way to a point.</summary>
    public static float AimError(Transform t, Vector3 point) =>
        MathUtil.Angle(t.Forward, point - t.Position);
}
