using System.Diagnostics;
using System.Numerics;
using Cinderwing.Desktop;
using Cinderwing.Desktop.Rendering;
using Cinderwing.Showcase;
using Cinderwing.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;
using EngineCamera = Cinderwing.Engine.Camera;
using EngineMaterial = Cinderwing.Engine.Material;
using Mesh = Cinderwing.Engine.Mesh;

namespace Cinderwing.RenderBench;

/// <summary>
/// Frames per second of the world renderer on a city-sized load (3,000 static boxes, 50
/// animated creatures, 500 particles, all in view) against a bare raylib loop drawing the same
/// boxes one by one with DrawModelEx, in one run and one window. Run with
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Cinderwing.RenderBench</c>
/// (<c>--bloom</c> adds the glow, <c>--frames N</c> sets the length).
/// Figures only: nothing passes or fails.
/// </summary>
internal static class RenderBench
{
    public static int Main(string[] args)
    {
        int frames = 600;
        bool bloom = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length && int.TryParse(args[i + 1], out var f) && f > 0) { frames = f; i++; }
            else if (args[i] == "--bloom") bloom = true;
        }
        if (PlatformCheck.WhyNoWindow() is { } why)
        {
            Console.Error.WriteLine($"cinderwing: {why}");
            return PlatformCheck.ExitCode;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "Cinderwing render bench");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("cinderwing: the window could not be opened."); return 1; }
        Raylib.SetTargetFPS(0); // measure, do not pace

        var sim = new Simulation(new SimulationOptions { Seed = 1, Clock = new StopwatchClock() });
        var boxes = BuildScene(sim, bloom);
        var renderer = new WorldRenderer(sim);
        var passes = new PassTimes();
        double gather = 0, swap = 0;
        var measuring = false;
        sim.Draw = () =>
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            renderer.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var t = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            if (!measuring) return;
            swap += Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            passes += renderer.Passes;
            gather += renderer.GatherMs;
        };

        // Warm up (first batch build, shader compile), then measure.
        for (int i = 0; i < 30; i++) sim.Frame();
        var live = 0;
        measuring = true;
        var sw = Stopwatch.StartNew();
        double simMs = 0;
        for (int i = 0; i < frames; i++)
        {
            sim.Frame();
            live = 0;
            foreach (var c in sim.Registry<ParticleEmitter>()) live += ((ParticleEmitter)c).LiveCount;
        }
        var engineFps = frames / sw.Elapsed.TotalSeconds;
        measuring = false;
        // Where the time goes: the simulation alone (no drawing), and the renderer's CPU side.
        var draw = sim.Draw;
        sim.Draw = null;
        sw.Restart();
        for (int i = 0; i < 60; i++) sim.Frame();
        simMs = sw.Elapsed.TotalMilliseconds / 60;
        sim.Draw = draw;
        var stats = renderer.Stats;

        var cam = EngineCamera.Main(sim)!;
        if (Environment.GetEnvironmentVariable("CINDERWING_BENCH_PROFILE") == "1")
        {
            var renderers = sim.Registry<MeshRenderer>().Cast<MeshRenderer>().Where(r => !r.Static).ToList();
            var batch = new VertexBatch();
            var t = Stopwatch.StartNew();
            for (int k = 0; k < 100; k++) foreach (var r in renderers) { r.Transform.LocalPosition = r.Transform.LocalPosition; }
            Console.WriteLine($"  poke: {t.Elapsed.TotalMilliseconds / 100:0.00} ms");
            t.Restart();
            for (int k = 0; k < 100; k++) { foreach (var r in renderers) r.Object.Parent!.Transform.LocalPosition = r.Object.Parent.Transform.LocalPosition; foreach (var r in renderers) _ = r.Transform.WorldMatrix; }
            Console.WriteLine($"  world matrices: {t.Elapsed.TotalMilliseconds / 100:0.00} ms");
            t.Restart();
            for (int k = 0; k < 100; k++) { batch.Clear(); foreach (var r in renderers) batch.Append(r.Mesh!, r.Transform.WorldMatrix, r.Material!); }
            Console.WriteLine($"  append: {t.Elapsed.TotalMilliseconds / 100:0.00} ms for {batch.Count} vertices");
        }
        var bare = BareLoop(boxes, cam, frames);
        var empty = EmptyLoop(frames);

        Console.WriteLine("Render bench, 1280x720, one window, one run");
        Console.WriteLine($"  scene: {boxes.Count} static boxes, 50 animated creatures ({CountParts(sim)} moving parts), {live} live particles, bloom {(bloom ? "on" : "off")}");
        Console.WriteLine($"  world renderer: {engineFps:0.0} fps over {frames} frames (simulation included); static cells drawn {stats.StaticCellsDrawn}/{stats.StaticCells} ({stats.StaticVertices} vertices), moving vertices {stats.DynamicVertices}");
        Console.WriteLine($"  of which simulation (animation, particles): {simMs:0.00} ms a frame; gathering {gather / frames:0.00} ms; draw calls by pass: {passes.Over(frames)}; swap (waits for the rasteriser) {swap / frames:0.00}");
        Console.WriteLine($"  bare raylib loop, DrawModelEx per box: {bare:0.0} fps over {frames} frames (boxes only)");
        Console.WriteLine($"  empty frames (clear and swap only, the floor of this machine now): {empty:0.0} fps");
        renderer.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    private static double EmptyLoop(int frames)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            Raylib.EndDrawing();
        }
        return frames / sw.Elapsed.TotalSeconds;
    }

    private static int CountParts(Simulation sim)
    {
        int n = 0;
        foreach (var c in sim.Registry<MeshRenderer>()) if (!((MeshRenderer)c).Static) n++;
        return n;
    }

    private static List<(Vector3 pos, Vector3 size, Rgba colour)> BuildScene(Simulation sim, bool bloom)
    {
        var boxes = new List<(Vector3, Vector3, Rgba)>();
        var rng = new Random(3);
        var mats = new EngineMaterial[8];
        for (int i = 0; i < mats.Length; i++)
            mats[i] = EngineMaterial.Solid(new Rgba(0.4f + 0.6f * (float)rng.NextDouble(), 0.4f + 0.6f * (float)rng.NextDouble(), 0.4f + 0.6f * (float)rng.NextDouble()));
        using (sim.BeginBuild())
        {
            var looks = ShowcaseContent.Lighting(sim, night: false);
            _ = looks;
            var rs = RenderSettings.Of(sim);
            rs.FogStart = 250f;
            rs.FogEnd = 600f;
            var city = sim.CreateObject("City");
            // 60 x 50 boxes on a 4 m grid in front of the camera.
            for (int x = 0; x < 60; x++)
            for (int z = 0; z < 50; z++)
            {
                var size = new Vector3(2.5f, 2f + (float)rng.NextDouble() * 10f, 2.5f);
                var pos = new Vector3((x - 30) * 4f, size.Y / 2, 30 + z * 4f);
                var m = mats[rng.Next(mats.Length)];
                ShowcaseContent.Static(city, "Box", Mesh.Cube, m, pos, size);
                boxes.Add((pos, size, m.Colour));
            }
            // 50 creatures walking on the spot in a line across the front, each with an emitter.
            for (int i = 0; i < 50; i++)
            {
                var p = new Vector3((i % 10 - 4.5f) * 12f, 0, 5 + (i / 10) * 12f);
                var c = ShowcaseContent.Creature(sim, $"Creature{i}", p, new Rgba(0.9f, 0.3f, 0.2f), new Rgba(1f, 0.8f, 0.3f), effects: false);
                c.Transform.LocalScale = new Vector3(0.6f);
                var anim = c.Get<AnimationController>()!;
                anim.SetBool("Walking", true);
                anim.SetFloat("WalkMultiplier", 0.8f + 0.01f * i);
                if (i % 10 == 0)
                {
                    var e = c.CreateChild("Smoke", new Vector3(0, 8, 0)).Add<ParticleEmitter>();
                    e.Loop = true; e.RatePerSecond = 50; e.LifetimeMin = e.LifetimeMax = 2f; e.MaxParticles = 200;
                    e.GravityScale = -0.1f; e.SpeedMin = 1; e.SpeedMax = 3; e.Additive = i % 20 == 0;
                    e.StartColour = new Rgba(1f, 0.7f, 0.3f, 0.8f); e.EndColour = new Rgba(0.5f, 0.5f, 0.5f, 0f);
                }
            }
            var main = sim.CreateObject("MainCamera", new Vector3(0, 70, -45), MathUtil.LookRotation(new Vector3(0, -0.9f, 1f)));
            main.Tag = EngineCamera.MainTag;
            var cam = main.Add<EngineCamera>();
            cam.FieldOfView = 60f;
            cam.Bloom = bloom;
        }
        return boxes;
    }

    /// <summary>The naive way: one DrawModelEx per box, default material tinted by colour.</summary>
    private static double BareLoop(List<(Vector3 pos, Vector3 size, Rgba colour)> boxes, EngineCamera cam, int frames)
    {
        var model = Raylib.LoadModelFromMesh(Raylib.GenMeshCube(1, 1, 1));
        var p = cam.Transform.Position;
        var f = cam.Transform.Forward;
        var u = cam.Transform.Up;
        var camera = new Camera3D(new Vector3(-p.X, p.Y, p.Z), new Vector3(-(p.X + f.X), p.Y + f.Y, p.Z + f.Z), new Vector3(-u.X, u.Y, u.Z), cam.FieldOfView, CameraProjection.Perspective);
        var colours = boxes.Select(b => b.colour.ToRaylib()).ToArray();
        for (int warm = 0; warm < 2; warm++)
        {
            var sw = Stopwatch.StartNew();
            var n = warm == 0 ? 20 : frames;
            for (int i = 0; i < n; i++)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(190, 215, 240, 255));
                Raylib.BeginMode3D(camera);
                for (int k = 0; k < boxes.Count; k++)
                {
                    var (pos, size, _) = boxes[k];
                    Raylib.DrawModelEx(model, new Vector3(-pos.X, pos.Y, pos.Z), Vector3.UnitY, 0, size, colours[k]);
                }
                Raylib.EndMode3D();
                Raylib.EndDrawing();
            }
            if (warm == 1)
            {
                Raylib.UnloadModel(model);
                return n / sw.Elapsed.TotalSeconds;
            }
        }
        return 0;
    }
}
