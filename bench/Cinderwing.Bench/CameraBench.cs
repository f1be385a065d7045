using System.Diagnostics;
using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game;
using Cinderwing.Game.Content.Scenes;

namespace Cinderwing.Bench;

/// <summary>
/// What keeping the follow camera out of the buildings costs: a level is played headless with the
/// turning keys swinging the creature (and its camera) round through the blocks, and each frame
/// the camera's clearance is worked out once more on the side, timed alone: the sphere casts of a
/// clear view, and the search for a rise when a building is in the way. Reports the average and
/// worst cost per frame, how often the camera had to rise or move in, and the allocation.
/// </summary>
public sealed class CameraBench : IBench
{
    public string Name => "camera";
    public string Description => "cost of the follow camera's clearance (sphere casts) in a level being played (--level N --seconds S)";

    public int Run(string[] args)
    {
        var level = IntArg(args, "--level", 1);
        var seconds = IntArg(args, "--seconds", 60);
        Play(level, 10, out _);
        Play(level, seconds, out var report);
        Console.WriteLine(report);
        return 0;
    }

    private static void Play(int level, int seconds, out string report)
    {
        const float dt = 1f / 60f;
        var sim = new Simulation(new SimulationOptions { Seed = 1 });
        sim.Services.Set(new AdNetwork(new AdNetworkOptions { FillRate = 1f, LoadDelay = 0.5f, VideoLength = 3f, Seed = 1 }));
        GameScenes.Register(sim);
        GameScenes.PrepareLevel(sim, level);
        sim.Scenes.LoadNow(GameScenes.Game);
        var input = sim.Input.UseScripted();
        for (int i = 0; i < 600 && !(GameManager.Instance?._canmove ?? false); i++) sim.Step(dt);
        var gm = GameManager.Instance!;
        var creature = gm.CurrentPlayer!;
        var vcam = gm.vcam!;
        var probe = new CameraClearance { Radius = vcam.Clearance?.Radius ?? 0.8f };

        var sw = new Stopwatch();
        double worst = 0;
        int rose = 0, movedIn = 0, frames = seconds * 60;
        long allocated = 0;
        for (int f = 0; f < frames && gm.GameStart; f++)
        {
            // Two seconds ahead, one and a half turning: the camera swings across corners and blocks.
            input.ReleaseKey(Key.A);
            input.ReleaseKey(Key.D);
            if (f % 210 >= 120) input.HoldKey(f / 210 % 2 == 0 ? Key.D : Key.A);
            sim.Step(dt);

            if (vcam.Focus is not { } focus) continue;
            var wanted = creature.Transform.Position + Vector3.Transform(vcam.FollowOffset, creature.Transform.Rotation);
            var before = GC.GetAllocatedBytesForCurrentThread();
            var t0 = sw.Elapsed.TotalMilliseconds;
            sw.Start();
            probe.Resolve(sim.Physics, focus, wanted, dt, creature.Transform);
            sw.Stop();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            worst = Math.Max(worst, sw.Elapsed.TotalMilliseconds - t0);
            if (probe.Lift > 0.5f) rose++;
            if (probe.PulledIn) movedIn++;
        }
        report = $"level {level}, {frames} frames: clearance {sw.Elapsed.TotalMilliseconds * 1000 / frames:0.0} us a frame on average, worst {worst * 1000:0} us; " +
                 $"risen in {rose} frames, moved in in {movedIn}; {allocated / (double)frames:0.0} bytes allocated a frame";
    }

    private static int IntArg(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
    }
}
