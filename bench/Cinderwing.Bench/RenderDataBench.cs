/*
 * Builds a scene in code, warms it up, then steps the simulation a fixed number of times while
 * timing the loop and counting the bytes it allocates. Run does the whole measurement, and Graph
 * supplies the one animator graph that the figures share. The two are tied together by strings:
 * the clips rotate parts P0 to P29, so each figure needs children of those names, and the event
 * and hook names match the methods of Listener.
 */
using System.Diagnostics;
using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Bench;

/// <summary>
/// Headless cost of what the renderer reads each frame: 50 animated figures of 30 parts with
/// transitions and events, 500 live particles, 3,000 static renderers, a follow camera. Reports
/// milliseconds and bytes allocated per frame in steady state.
/// </summary>
public sealed class RenderDataBench : IBench
{
    public string Name => "render-data";
    public string Description => "animation, particles and cameras per frame (headless), time and allocation";

    /// <summary>
    /// No C# code here calls these methods directly; their names match the strings given to Event
    /// and Hook in Graph, so a rename has to be made in both places.
    /// </summary>
    private sealed class Listener : Component
    {
        public int Steps;
        private void Step() => Steps++;
        private void Busy(bool on) => Steps += on ? 1 : 0;
    }

    public int Run(string[] args)
    {
        // A missing, unparsable, zero or negative count falls back to 3000 frames.
        var frames = args.Length > 0 && int.TryParse(args[0], out var f) && f > 0 ? f : 3000;
        var sim = new Simulation(new SimulationOptions { Seed = 1 });
        var graph = Graph();
        using (sim.BeginBuild())
        {
            var box = Material.Solid(Rgba.Grey);
            for (int i = 0; i < 3000; i++)
            {
                // Fills a grid of 60 columns and 50 rows, 4 units apart: i = 125 lands at x = 20,
                // z = 8.
                var o = sim.CreateObject("Box", new Vector3(i % 60 * 4, 0, i / 60 * 4), Quaternion.Identity);
                MeshRenderer.AddTo(o, Mesh.Cube, box, isStatic: true);
            }
            for (int i = 0; i < 50; i++)
            {
                var root = sim.CreateObject($"Figure{i}", new Vector3(i * 5, 0, 0), Quaternion.Identity);
                var parent = root;
                for (int p = 0; p < 30; p++)
                {
                    // Every fifth part hangs from the root and the others from the part before,
                    // giving six chains of five: P5 is under the root, P6 under P5.
                    var part = (p % 5 == 0 ? root : parent).CreateChild($"P{p}", new Vector3(0, 0.5f, 0.2f));
                    MeshRenderer.AddTo(part, Mesh.Cube, box);
                    parent = part;
                }
                var anim = root.Add<AnimationController>();
                anim.Graph = graph;
                anim.SetBool("Walking", true);
                root.Add<Listener>();
                if (i % 10 == 0)
                {
                    var e = root.CreateChild("Smoke").Add<ParticleEmitter>();
                    // 50 particles a second living 2 s settle at about 100, below the cap of 200.
                    // Five figures carry an emitter, hence about 500 live, and the 120 warm-up
                    // steps span those same 2 s.
                    e.Loop = true; e.RatePerSecond = 50; e.LifetimeMin = e.LifetimeMax = 2f; e.MaxParticles = 200;
                }
            }
            var cam = sim.CreateObject("MainCamera");
            cam.Tag = Camera.MainTag;
            cam.Add<Camera>();
            cam.Add<CameraBrain>();
            var v = sim.CreateObject("vcam").Add<VirtualCamera>();
            v.Follow = v.LookAt = sim.FindByName("Figure0")!.Transform;
        }
        sim.Step(120, 1f / 60); // warm up: binding, first passes, particles to steady count
        // Collected before the counters are read, so that the query's own allocations stay out of
        // the figures.
        var anims = sim.Objects.Select(o => o.Get<AnimationController>()).Where(a => a is not null).ToList();

        var gc0 = GC.CollectionCount(0);
        var bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            // Fires on frame 0 and then every 90 frames, 1.5 s apart, which leaves the 0.6 s
            // attack clip time to play out before the next trigger.
            if (i % 90 == 0) foreach (var a in anims) a!.SetTrigger("Attack");
            sim.Step(1f / 60);
        }
        var ms = sw.Elapsed.TotalMilliseconds / frames;
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - bytes0) / (double)frames;
        var live = sim.Registry<ParticleEmitter>().Sum(c => ((ParticleEmitter)c).LiveCount);
        Console.WriteLine($"render-data: {frames} frames of 1/60 s; 50 animated figures x 30 parts, {live} live particles, 3000 static renderers");
        Console.WriteLine($"  {ms:0.000} ms a frame, {perFrame:0.0} bytes allocated a frame, {GC.CollectionCount(0) - gc0} gen-0 collections");
        return 0;
    }

    private static AnimatorGraph Graph()
    {
        var walk = new AnimationClip("Walk", 1f, loop: true).Event(0.25f, "Step").Event(0.75f, "Step");
        var attack = new AnimationClip("Attack", 0.6f);
        for (int p = 0; p < 30; p++)
        {
            walk.Rotate($"P{p}", (0f, new Vector3(10, 0, 0)), (0.5f, new Vector3(-10, 5, 0)), (1f, new Vector3(10, 0, 0)));
            if (p % 3 == 0) attack.Rotate($"P{p}", (0f, Vector3.Zero), (0.3f, new Vector3(40, 0, 0)), (0.6f, Vector3.Zero));
        }
        var g = new AnimatorGraph().AddBool("Walking").AddTrigger("Attack");
        var idle = g.AddState("Idle");
        var w = g.AddState("Walk", walk);
        var a = g.AddState("Attack", attack).Hook("Busy");
        idle.To(w).If("Walking");
        g.FromAnyState(a).If("Attack");
        a.To(w, 0.2f).AfterExitTime(1f);
        return g;
    }
}
