using System.Diagnostics;
using System.Numerics;
using Cinderwing.Desktop;
using Cinderwing.Desktop.Rendering;
using Cinderwing.Engine;
using Cinderwing.Game.Content;
using Cinderwing.Game.Content.City;
using Cinderwing.Game.Content.Data;
using Raylib_cs;
using Color = Raylib_cs.Color;
using EngineCamera = Cinderwing.Engine.Camera;
using EngineMaterial = Cinderwing.Engine.Material;
using EngineMesh = Cinderwing.Engine.Mesh;
using Mesh = Raylib_cs.Mesh;

namespace Cinderwing.RenderBench;

/// <summary>
/// Frames per second of the world renderer on the game's own city (every building, street and
/// prop of the densest level, the helicopters flying) against the plain raylib code a good raylib
/// user would write for the same static scene, in one window and one run: the whole scene merged
/// into one mesh with its lighting baked into the vertex colours and drawn with raylib's default
/// shader; the same parts drawn with instancing (one instanced call per shape and material, lit
/// per vertex); and, for reference, the naive loop of one DrawModelEx a part. Two like-for-like
/// comparisons: the whole scene, where the plain versions also draw the moving parts (the
/// helicopters, boats and everything else that is not static) at their poses of the moment, one
/// instanced call per shape and material, and ours draws its sky and fog besides, which the plain
/// versions leave to the clear colour; and the static scene alone, where ours leaves out its sky
/// and moving parts too. Ours is timed both on its drawing and on whole frames, which also step
/// the simulation. The plain versions draw in a helper process of their own, with its own window
/// (<c>--together</c> draws them in this one). The measurements take turns in rounds, so a
/// machine busy with other work slows them alike, and the figures are each one's median.
/// Run with <c>xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/Cinderwing.RenderBench</c>;
/// <c>--view city</c> (default: the whole city from above) or <c>--view street</c> (a level's view
/// down a street), <c>--window WxH</c> (default 1920x1080), <c>--frames N</c> a turn, <c>--rounds N</c>,
/// <c>--bloom</c>, <c>--night</c>, <c>--screenshots PREFIX</c> (one picture of each), <c>--only LIST</c>
/// (only these turns, by their names in the report: <c>ours</c>, <c>ours-static</c>, <c>ours-nosky</c>
/// (ours without its sky, the same pixels as the plain versions, whose sky is the clear colour),
/// <c>ours+glow</c>, <c>merged</c>, <c>instanced</c>, <c>chunked</c>, <c>merged+moving</c>,
/// <c>instanced+moving</c>, <c>chunked+moving</c>; to see whether one way of drawing
/// changes another's figures). Figures only: nothing passes or fails.
/// </summary>
internal static class RenderBench
{
    public static int Main(string[] args)
    {
        int frames = 200, rounds = 3, width = 1920, height = 1080;
        bool bloom = false, night = false;
        string? shots = null;
        HashSet<string>? only = null;
        bool together = false, serve = false;
        var view = "city";
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length && int.TryParse(args[i + 1], out var f) && f > 0) { frames = f; i++; }
            else if (args[i] == "--rounds" && i + 1 < args.Length && int.TryParse(args[i + 1], out var r) && r > 0) { rounds = r; i++; }
            else if (args[i] == "--window" && i + 1 < args.Length && args[i + 1].Split('x') is [var ws, var hs]
                     && int.TryParse(ws, out var w) && int.TryParse(hs, out var h) && w >= 320 && h >= 200) { width = w; height = h; i++; }
            else if (args[i] == "--view" && i + 1 < args.Length && args[i + 1] is "city" or "street") { view = args[i + 1]; i++; }
            else if (args[i] == "--screenshots" && i + 1 < args.Length) { shots = args[i + 1]; i++; }
            else if (args[i] == "--only" && i + 1 < args.Length) { only = args[i + 1].Split(',', StringSplitOptions.TrimEntries).ToHashSet(); i++; }
            else if (args[i] == "--bloom") bloom = true;
            else if (args[i] == "--together") together = true;
            else if (args[i] == "--serve") serve = true;
            else if (args[i] == "--night") night = true;
            else { Console.Error.WriteLine($"render bench: unknown argument '{args[i]}'"); return 2; }
        }
        if (PlatformCheck.WhyNoWindow() is { } why)
        {
            Console.Error.WriteLine($"cinderwing: {why}");
            return PlatformCheck.ExitCode;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "Cinderwing render bench");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("cinderwing: the window could not be opened."); return 1; }
        Raylib.SetTargetFPS(0); // measure, do not pace

        var sim = new Simulation(new SimulationOptions { Seed = 1, Clock = new StopwatchClock() });
        BuildScene(sim, view, bloom, night);
        var renderer = new WorldRenderer(sim);
        var passes = new PassTimes();
        var glowPasses = new PassTimes();
        double swap = 0, drawing = 0;
        // Processor time while ours draws (start of drawing to the end of the swap), this thread's
        // and the whole process's: the simulation's step, which the plain versions do not have, left out.
        double drawThreadCpu = 0, drawProcessCpu = 0;
        var measuring = false;
        var full = true; // ours draws everything (not just the static scene)
        var glowTurn = false; // ours draws with the glow on, as during Rage
        sim.Draw = () =>
        {
            var t0 = Stopwatch.GetTimestamp();
            double thread0 = measuring ? ThreadCpuMs() : 0, process0 = measuring ? FrameTimes.ProcessCpuMs() : 0;
            Raylib.BeginDrawing();
            // The renderer clears the window itself.
            renderer.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var t = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            if (!measuring) return;
            drawing += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            drawThreadCpu += ThreadCpuMs() - thread0;
            drawProcessCpu += FrameTimes.ProcessCpuMs() - process0;
            if (!full) return;
            if (glowTurn) { glowPasses += renderer.Passes; return; }
            swap += Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            passes += renderer.Passes;
        };
        // Warm up (first batch build, shader compile).
        for (int i = 0; i < 30; i++) sim.Frame();

        var cam = EngineCamera.Main(sim)!;
        var camera = ToRaylib(cam, width, height);
        var statics = sim.Registry<MeshRenderer>().Cast<MeshRenderer>().Where(r => r.Static && r.IsVisible && !r.Material!.IsSeeThrough).ToList();
        var light = Light(sim);
        var moving = sim.Registry<MeshRenderer>().Cast<MeshRenderer>().Where(r => !r.Static && r.IsVisible && r.Mesh is not null && !r.Material!.IsSeeThrough).ToList();
        using var merged = new MergedScene(statics, light);
        using var instanced = new InstancedScene(statics, light);
        using var movingParts = new InstancedScene(moving, light, live: true);
        using var naive = new NaiveScene(statics);
        using var chunked = new ChunkedScene(statics, light, RenderSettings.Of(sim), camera.Position);
        var aspect = (float)width / height;
        void Chunked(bool withMoving)
        {
            chunked.Draw(camera, aspect);
            if (withMoving) movingParts.Draw();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        var quiet = Environment.GetEnvironmentVariable("CINDERWING_RENDER_SKIP") ?? "";
        var sky = RenderSettings.Of(sim).Sky.Horizon.ToRaylib();

        if (shots is not null) Screenshots(shots, renderer, camera, sky, merged, instanced, movingParts, () => Chunked(withMoving: true));
        var ours = new List<double>();
        // The plain versions only draw; ours' frames also step the simulation (physics, scripts,
        // the helicopters' flight). The time from the start of drawing to the end of the swap is
        // what the renderer itself costs: the swap waits for the rasteriser, so nothing of the
        // drawing runs on after it.
        var oursDrawing = new List<double>();
        var oursStatic = new List<double>();
        var oursGlow = new List<double>();
        var oursNoSky = new List<double>();
        double glowFrames = 0;
        var bare = new Dictionary<string, List<double>> { ["merged"] = new(), ["instanced"] = new(), ["naive"] = new(), ["merged+moving"] = new(), ["instanced+moving"] = new(), ["chunked"] = new(), ["chunked+moving"] = new() };
        double oursFrames = 0;
        // One turn of ours, drawing everything or only what the plain static versions draw (no sky,
        // no moving parts; its fog stays on): the frame rates of its drawing and of whole frames.
        (double drawingFps, double frameFps) Ours(bool everything, bool glow = false, bool withSky = true)
        {
            if (!everything) renderer.LeaveOut(quiet + ",sky,moving");
            else if (!withSky) renderer.LeaveOut(quiet + ",sky");
            full = everything;
            glowTurn = glow;
            cam.Bloom = bloom || glow;
            // A few frames unmeasured: the first one after a pause catches up the clock.
            for (int i = 0; i < 3; i++) sim.Frame();
            var drawn = drawing;
            measuring = true;
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) sim.Frame();
            measuring = false;
            if (glow) glowFrames += frames;
            else if (everything) oursFrames += frames;
            renderer.LeaveOut(quiet);
            full = true;
            glowTurn = false;
            cam.Bloom = bloom;
            return (frames / ((drawing - drawn) / 1000.0), frames / sw.Elapsed.TotalSeconds);
        }
        var plain = new Dictionary<string, (Action draw, int frames)>
        {
            ["merged"] = (merged.Draw, frames),
            ["instanced"] = (instanced.Draw, frames),
            ["merged+moving"] = (() => { merged.Draw(); movingParts.Draw(); }, frames),
            ["instanced+moving"] = (() => { instanced.Draw(); movingParts.Draw(); }, frames),
            ["naive"] = (naive.Draw, Math.Max(20, frames / 4)),
            ["chunked"] = (() => Chunked(withMoving: false), frames),
            ["chunked+moving"] = (() => Chunked(withMoving: true), frames),
        };
        if (serve) return Serve(plain, camera, sky);
        // The plain versions are measured in a helper process of their own (unless --together):
        // one way of drawing may leave the driver in a state the next one is measured in (sharing
        // a process with ours, the plain versions came out up to 8 % slower than in runs of their
        // own), and no one draws both in one program.
        using var helper = together ? null : PlainHelper.Start(args);
        Func<string, (double fps, double main, double all)> runPlain = helper is not null
            ? name => helper.Run(name)
            : name => Measured(() => Loop(camera, sky, plain[name].frames, plain[name].draw), plain[name].frames);
        // Each round takes every turn once, starting one further along each time, so that no way
        // of drawing always follows the same one.
        var turns = new[] { "ours", "ours-static", "merged", "instanced", "chunked", "merged+moving", "instanced+moving", "chunked+moving", "ours+glow", "ours-nosky" };
        // Ours' processor time a frame is that of its drawing only (see drawThreadCpu).
        (double fps, double main, double all) OursMeasured(Func<double> run)
        {
            double thread0 = drawThreadCpu, process0 = drawProcessCpu;
            var fps = run();
            return (fps, (drawThreadCpu - thread0) / frames, (drawProcessCpu - process0) / frames);
        }
        (double fps, double main, double all) Run(string name) => name switch
        {
            "ours" => OursMeasured(() => { var (d, f) = Ours(everything: true); oursDrawing.Add(d); return f; }),
            "ours-static" => OursMeasured(() => { var (d, _) = Ours(everything: false); oursStatic.Add(d); return d; }),
            "ours+glow" => OursMeasured(() => { var (d, _) = Ours(everything: true, glow: true); oursGlow.Add(d); return d; }),
            "ours-nosky" => OursMeasured(() => { var (d, _) = Ours(everything: true, withSky: false); oursNoSky.Add(d); return d; }),
            _ => runPlain(name),
        };
        var cpu = new Dictionary<string, (List<double> main, List<double> all)>();
        for (int round = 0; round < rounds; round++)
        {
            for (int k = 0; k < turns.Length; k++)
            {
                var name = turns[(round + k) % turns.Length];
                if (only is not null && !only.Contains(name))
                {
                    // Left out of this run: a stand-in figure keeps the rounds' lists in step.
                    (name == "ours" ? ours : name == "ours+glow" ? oursGlow : name == "ours-nosky" ? oursNoSky : name.StartsWith("ours", StringComparison.Ordinal) ? oursStatic : bare[name]).Add(double.NaN);
                    if (name == "ours") oursDrawing.Add(double.NaN);
                    continue;
                }
                var (fps, main, all) = Run(name);
                if (!cpu.TryGetValue(name, out var c)) cpu[name] = c = (new List<double>(), new List<double>());
                c.main.Add(main);
                c.all.Add(all);
                if (name == "ours") ours.Add(fps);
                else if (bare.TryGetValue(name, out var list)) list.Add(fps);
            }
        }
        bare["naive"].Add(runPlain("naive").fps);
        var stats = renderer.Stats;
        var empty = Loop(camera, sky, frames, () => { });

        var oursFps = Median(ours);
        string Figures(List<double> v) => $"{Median(v):0.0} fps  [{string.Join(" ", v.Select(x => x.ToString("0.0")))}]";
        Console.WriteLine($"Render bench, {width}x{height}, view '{view}'{(night ? ", night" : "")}{(bloom ? ", bloom on" : "")}; {rounds} rounds of {frames} frames, medians");
        Console.WriteLine($"  scene: {statics.Count} static parts ({merged.Vertices} vertices merged), {instanced.Groups} instanced groups, {CountMoving(sim)} moving parts ({movingParts.Groups} instanced groups)");
        Console.WriteLine($"  world renderer (ours, with fog, sky, moving parts), drawing: {Figures(oursDrawing)}");
        Console.WriteLine($"    whole frames, the simulation's step included: {Figures(ours)}");
        Console.WriteLine($"    last frame: static cells drawn {stats.StaticCellsDrawn}/{stats.StaticCells} ({stats.StaticVertices} vertices), moving vertices {stats.DynamicVertices}");
        Console.WriteLine($"    ms a frame: {passes.Over((int)oursFrames)}; swap (waits for the rasteriser) {swap / oursFrames:0.00}");
        if (oursGlow.Any(v => !double.IsNaN(v)))
        {
            var perRound = oursDrawing.Select((o, i) => o / oursGlow[i]).ToList();
            Console.WriteLine($"  world renderer with the glow on (as in Rage), drawing: {Figures(oursGlow)}; the glow's own passes {glowPasses.Bloom / glowFrames:0.00} ms a frame on the drawing thread; added over {renderer.GlowTiles.Added} of {renderer.GlowTiles.Of} squares of {Bloom.Tile} pixels in the last frame");
            Console.WriteLine($"    a frame with the glow / one without: {Median(oursDrawing) / Median(oursGlow):0.00}x; by round: median {Median(perRound):0.00}x  [{string.Join(" ", perRound.Select(x => x.ToString("0.00")))}]; " +
                $"its cost {1000 / Median(oursGlow) - 1000 / Median(oursDrawing):0.00} ms a frame");
        }
        Console.WriteLine($"  world renderer without its sky (what the plain versions leave to the clear colour), drawing: {Figures(oursNoSky)}");
        Console.WriteLine($"  world renderer, the static scene only (no sky, no moving parts), drawing: {Figures(oursStatic)}");
        Console.WriteLine($"  plain raylib, one merged mesh, lighting baked, default shader: {Figures(bare["merged"])}");
        Console.WriteLine($"    and the moving parts, instanced: {Figures(bare["merged+moving"])}");
        Console.WriteLine($"  plain raylib, instanced per shape and material, lit per vertex: {Figures(bare["instanced"])}");
        Console.WriteLine($"    and the moving parts, instanced: {Figures(bare["instanced+moving"])}");
        Console.WriteLine($"  plain raylib, {chunked.Chunks} chunks of {ChunkedScene.ChunkSize:0} m merged ({chunked.Vertices} vertices), culled to the view and the fog, nearest first, lit and fogged per vertex, blending off: {Figures(bare["chunked"])}");
        Console.WriteLine($"    and the moving parts, instanced: {Figures(bare["chunked+moving"])}");
        Console.WriteLine($"  plain raylib, naive DrawModelEx per part: {Median(bare["naive"]):0.0} fps");
        Console.WriteLine($"  empty frames (clear and swap only, the floor of this machine now): {empty:0.0} fps");
        Console.WriteLine("  processor time a frame, ms (this thread / the whole process, the rasteriser's threads included; ours' while it draws, the simulation's step left out):");
        foreach (var (name, (main, all)) in cpu) Console.WriteLine($"    {name,-24} {Median(main),6:0.00} / {Median(all),6:0.00}");
        // Within a round the turns follow each other closely, so a round's own ratio shrugs off
        // the machine's load changing between rounds better than the ratio of the medians.
        void Compare(string what, List<double> ourFps, params string[] names)
        {
            var best = names.OrderByDescending(n => Median(bare[n])).First();
            var perRound = ourFps.Select((o, i) => o / names.Select(n => bare[n][i]).Where(v => !double.IsNaN(v)).DefaultIfEmpty(double.NaN).Max()).ToList();
            Console.WriteLine($"  {what}: ours / best plain raylib ({best}) {Median(ourFps) / Median(bare[best]):0.00}x; "
                + $"ours / the faster plain one of each round: median {Median(perRound):0.00}x, lowest {perRound.Where(x => !double.IsNaN(x) && x > 0).DefaultIfEmpty(double.NaN).Min():0.00}x  [{string.Join(" ", perRound.Select(x => x.ToString("0.00")))}]");
        }
        // Processor time a frame, every thread of the process counted: what each way of drawing costs the machine.
        void CompareCpu(string ourTurn, string plainTurn)
        {
            if (!cpu.TryGetValue(ourTurn, out var o) || !cpu.TryGetValue(plainTurn, out var p)) return;
            Console.WriteLine($"  processor time a frame, the whole process: {plainTurn} / {ourTurn} {Median(p.all) / Median(o.all):0.00}x (above 1: ours costs the machine less)");
        }
        Compare("whole scene, drawing", oursDrawing, "merged+moving", "instanced+moving", "chunked+moving");
        Compare("whole scene, whole frames", ours, "merged+moving", "instanced+moving", "chunked+moving");
        Compare("static scene only, drawing", oursStatic, "merged", "instanced", "chunked");
        Compare("ours drawing everything against the plain static scene", oursDrawing, "merged", "instanced", "chunked");
        Compare("whole scene against the chunked plain version, drawing", oursDrawing, "chunked+moving");
        Compare("the same pixels: whole scene, ours without its sky against the plain ones (their sky the clear colour), drawing", oursNoSky, "merged+moving", "instanced+moving", "chunked+moving");
        CompareCpu("ours", "chunked+moving");
        CompareCpu("ours-nosky", "chunked+moving");
        CompareCpu("ours-static", "chunked");
        renderer.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>Frames per second of a turn, and its processor time a frame: this thread's, and the whole process's.</summary>
    private static (double fps, double main, double all) Measured(Func<double> run, int frames)
    {
        var main0 = ThreadCpuMs();
        var all0 = Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;
        var fps = run();
        return (fps, (ThreadCpuMs() - main0) / frames, (Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds - all0) / frames);
    }

    /// <summary>
    /// The helper's side: reads the names of turns, one a line, draws each and answers with its
    /// frame rate and processor times; ends at the end of its input.
    /// </summary>
    private static int Serve(Dictionary<string, (Action draw, int frames)> plain, Camera3D camera, Color sky)
    {
        Console.WriteLine(PlainHelper.Ready);
        while (Console.ReadLine() is { } name)
        {
            if (!plain.TryGetValue(name, out var turn)) { Console.WriteLine("NaN NaN NaN"); continue; }
            var (fps, main, all) = Measured(() => Loop(camera, sky, turn.frames, turn.draw), turn.frames);
            Console.WriteLine(FormattableString.Invariant($"{fps} {main} {all}"));
        }
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>The bench again, in a window of its own, drawing the plain versions when asked (see <see cref="Serve"/>).</summary>
    private sealed class PlainHelper : IDisposable
    {
        public const string Ready = "plain versions ready";
        private readonly Process _process;

        private PlainHelper(Process process) { _process = process; }

        public static PlainHelper Start(string[] args)
        {
            // Started the way this one was: as a program, or as an assembly run by dotnet.
            var exe = Environment.ProcessPath!;
            var info = new ProcessStartInfo(exe) { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
            if (Path.GetFileNameWithoutExtension(exe) == "dotnet") info.ArgumentList.Add(typeof(RenderBench).Assembly.Location);
            for (int i = 0; i < args.Length; i++)
            {
                // Its own turns only: no pictures, no choice of turns.
                if (args[i] is "--screenshots" or "--only") { i++; continue; }
                info.ArgumentList.Add(args[i]);
            }
            info.ArgumentList.Add("--serve");
            // Its warm-up frames draw the scene one way only.
            info.Environment["CINDERWING_STATIC_PIECE"] = "0";
            var process = Process.Start(info) ?? throw new InvalidOperationException("the helper process did not start");
            string? line;
            while ((line = process.StandardOutput.ReadLine()) is not null && line != Ready) { }
            if (line is null) throw new InvalidOperationException("the helper process ended before it was ready");
            return new PlainHelper(process);
        }

        public (double fps, double main, double all) Run(string name)
        {
            _process.StandardInput.WriteLine(name);
            _process.StandardInput.Flush();
            // Its answer is the next line of three figures (raylib may print a warning before it).
            while (true)
            {
                var answer = _process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("the helper process ended");
                var f = answer.Split(' ');
                if (f.Length == 3 && double.TryParse(f[0], System.Globalization.CultureInfo.InvariantCulture, out var fps)
                    && double.TryParse(f[1], System.Globalization.CultureInfo.InvariantCulture, out var main)
                    && double.TryParse(f[2], System.Globalization.CultureInfo.InvariantCulture, out var all))
                    return (fps, main, all);
            }
        }

        public void Dispose()
        {
            _process.StandardInput.Close();
            if (!_process.WaitForExit(10_000)) _process.Kill();
            _process.Dispose();
        }
    }

    /// <summary>One picture of each way of drawing, to see that they draw the same scene: PREFIX-ours.png and so on.</summary>
    private static void Screenshots(string prefix, WorldRenderer renderer, Camera3D camera, Color clear, MergedScene merged, InstancedScene instanced, InstancedScene moving, Action chunkedWithMoving)
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        var target = Raylib.LoadRenderTexture(w, h);
        void Shot(string name, Action draw)
        {
            Raylib.BeginTextureMode(target);
            draw();
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            Raylib.ImageFlipVertical(ref image);
            Raylib.ExportImage(image, $"{prefix}-{name}.png");
            Raylib.UnloadImage(image);
        }
        Shot("ours", () => renderer.Draw(w, h));
        // Ours again straight into the window, as the game draws (a post-effect's copies go to the window then).
        for (int i = 0; i < 3; i++)
        {
            Raylib.BeginDrawing();
            renderer.Draw(w, h);
            Rlgl.DrawRenderBatchActive();
            if (i == 2)
            {
                var screen = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(screen, $"{prefix}-ours-window.png");
                Raylib.UnloadImage(screen);
            }
            Raylib.EndDrawing();
        }
        void Plain(Action d)
        {
            Gl.Clear(clear);
            Raylib.BeginMode3D(camera);
            d();
            Raylib.EndMode3D();
        }
        Shot("merged", () => Plain(merged.Draw));
        Shot("instanced", () => Plain(instanced.Draw));
        Shot("instanced-moving", () => Plain(() => { instanced.Draw(); moving.Draw(); }));
        Shot("chunked-moving", () => Plain(chunkedWithMoving));
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private struct TimeSpec { public long Seconds, Nanoseconds; }

    /// <summary>Processor time of the calling thread, in milliseconds.</summary>
    private static double ThreadCpuMs()
    {
        const int ThreadCpuTime = 3;
        ClockGetTime(ThreadCpuTime, out var t);
        return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
    }

    private static double Median(List<double> values)
    {
        // Turns left out of the run stand as NaN.
        var s = values.Where(v => !double.IsNaN(v)).OrderBy(v => v).ToList();
        if (s.Count == 0) return double.NaN;
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    private static double Loop(Camera3D camera, Color clear, int frames, Action draw)
    {
        // One frame unmeasured: buffers reach the GPU and the shader is compiled.
        Frame(camera, clear, draw);
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) Frame(camera, clear, draw);
        return frames / sw.Elapsed.TotalSeconds;
    }

    private static void Frame(Camera3D camera, Color clear, Action draw)
    {
        Raylib.BeginDrawing();
        // Cleared as ours clears (colour, depth and stencil in one): raylib's own clear leaves the
        // stencil, which costs a software rasteriser a read and write of every depth pixel, and
        // the comparison is of the drawing, not of the clear.
        Gl.Clear(clear);
        Raylib.BeginMode3D(camera);
        draw();
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    private static int CountMoving(Simulation sim)
    {
        int n = 0;
        foreach (var c in sim.Registry<MeshRenderer>()) if (!((MeshRenderer)c).Static && ((MeshRenderer)c).IsVisible) n++;
        return n;
    }

    private static void BuildScene(Simulation sim, string view, bool bloom, bool night)
    {
        using (sim.BeginBuild())
        {
            var root = sim.CreateObject("Bench");
            var sun = sim.CreateObject("Sun", root);
            sun.Transform.Rotation = night ? MathUtil.FromEulerDegrees(60, 40, 0) : MathUtil.FromEulerDegrees(50, -30, 0);
            var light = sun.Add<DirectionalLight>();
            light.Colour = night ? Rgba.FromBytes(120, 140, 220) : Rgba.FromBytes(255, 236, 200);
            light.Intensity = night ? 0.45f : 1.1f;
            var look = RenderSettings.Of(sim);
            look.Sky = night ? SkyMaterial.Night() : SkyMaterial.Day();
            CityBuilder.Build(sim, root, GameConfig.CitySeed);
            var props = sim.CreateObject("Level", root);
            CityBuilder.BuildLevelProps(sim, props, 40, LevelTable.Get(40));

            var main = sim.CreateObject("MainCamera", root);
            main.Tag = EngineCamera.MainTag;
            var cam = main.Add<EngineCamera>();
            cam.Bloom = bloom;
            if (view == "city")
            {
                // The whole city from above, as the city showcase circles it.
                look.FogStart = 250f;
                look.FogEnd = 800f;
                cam.FieldOfView = 55f;
                cam.FarClip = 900f;
                main.Transform.Position = new Vector3(0, 150, 210);
                main.Transform.LookAt(Vector3.Zero);
            }
            else
            {
                // High behind a creature at a street's end, looking down the street with the game's fog.
                cam.FieldOfView = 60f;
                main.Transform.Position = new Vector3(CityLayout.StreetLine(4), 16f, -CityLayout.HalfExtent + 10f);
                main.Transform.LookAt(new Vector3(CityLayout.StreetLine(4), 2f, -CityLayout.HalfExtent + 60f));
            }
        }
    }

    private static Camera3D ToRaylib(EngineCamera cam, int width, int height)
    {
        _ = width; _ = height;
        var p = cam.Transform.Position;
        var f = cam.Transform.Forward;
        var u = cam.Transform.Up;
        return new Camera3D(new Vector3(-p.X, p.Y, p.Z), new Vector3(-(p.X + f.X), p.Y + f.Y, p.Z + f.Z), new Vector3(-u.X, u.Y, u.Z), cam.FieldOfView, CameraProjection.Perspective);
    }

    /// <summary>The scene's light as the plain versions bake or shade it: direction (drawing axes), colour, ambient.</summary>
    internal readonly record struct SceneLight(Vector3 Direction, Vector3 Colour, Vector3 Ambient)
    {
        public Vector3 Shade(Vector3 colour, Vector3 normal, Vector3 emission, bool unlit)
        {
            if (unlit) return colour + emission;
            var diffuse = MathF.Max(Vector3.Dot(normal, -Direction), 0);
            return colour * (Ambient * (0.8f + 0.2f * normal.Y) + Colour * diffuse) + emission;
        }
    }

    private static SceneLight Light(Simulation sim)
    {
        var l = DirectionalLight.Current(sim);
        var d = l is null ? -Vector3.UnitY : Vector3.Normalize(l.Direction);
        var settings = RenderSettings.Of(sim);
        return new SceneLight(new Vector3(-d.X, d.Y, d.Z), l is null ? Vector3.Zero : l.Colour.Rgb * l.Intensity, settings.Sky.Ambient.Rgb * settings.AmbientIntensity);
    }

    /// <summary>Every static part in one raylib mesh in world space, lighting baked into its colours.</summary>
    private sealed unsafe class MergedScene : IDisposable
    {
        private Mesh _mesh;
        private readonly Raylib_cs.Material _material = Raylib.LoadMaterialDefault();
        public int Vertices => _mesh.VertexCount;

        public MergedScene(List<MeshRenderer> parts, SceneLight light)
        {
            var batch = new VertexBatch();
            foreach (var r in parts) batch.Append(r.Mesh!, r.Transform.WorldMatrix, r.Material!);
            _mesh = new Mesh(batch.Count, batch.Count / 3);
            _mesh.AllocVertices();
            _mesh.AllocColors();
            new ReadOnlySpan<float>(batch.Positions, 0, batch.Count * 3).CopyTo(_mesh.VerticesAs<float>());
            var colours = _mesh.ColorsAs<byte>();
            for (int v = 0; v < batch.Count; v++)
            {
                var n = new Vector3(batch.Normals[v * 3], batch.Normals[v * 3 + 1], batch.Normals[v * 3 + 2]);
                var c = new Vector3(batch.Colours[v * 4], batch.Colours[v * 4 + 1], batch.Colours[v * 4 + 2]) / 255f;
                var e = new Vector3(batch.Tangents[v * 4], batch.Tangents[v * 4 + 1], batch.Tangents[v * 4 + 2]);
                var lit = Vector3.Clamp(light.Shade(c, n, e, batch.Tangents[v * 4 + 3] > 0.5f), Vector3.Zero, Vector3.One) * 255f;
                colours[v * 4] = (byte)lit.X; colours[v * 4 + 1] = (byte)lit.Y; colours[v * 4 + 2] = (byte)lit.Z; colours[v * 4 + 3] = 255;
            }
            Raylib.UploadMesh(ref _mesh, false);
        }

        public void Draw() => Raylib.DrawMesh(_mesh, _material, Matrix4x4.Identity);

        public void Dispose()
        {
            Raylib.UnloadMesh(_mesh);
        }
    }

    /// <summary>One instanced draw per shape and material, with a small instancing shader lit per vertex.</summary>
    private sealed class InstancedScene : IDisposable
    {
        private const string Vertex = """
            #version 330
            in vec3 vertexPosition;
            in vec3 vertexNormal;
            in mat4 instanceTransform;
            uniform mat4 mvp;
            uniform vec4 colDiffuse;
            uniform vec3 lightDir;
            uniform vec3 lightColor;
            uniform vec3 ambient;
            out vec4 fragColor;
            void main()
            {
                vec3 n = normalize(mat3(instanceTransform) * vertexNormal);
                float d = max(dot(n, -lightDir), 0.0);
                fragColor = vec4(colDiffuse.rgb * (ambient * (0.8 + 0.2 * n.y) + lightColor * d), 1.0);
                gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
            }
            """;
        private const string Fragment = """
            #version 330
            in vec4 fragColor;
            out vec4 finalColor;
            void main() { finalColor = fragColor; }
            """;

        private readonly Shader _shader;
        private readonly List<(Mesh mesh, Raylib_cs.Material material, Matrix4x4[] transforms, MeshRenderer[] parts)> _groups = new();
        private readonly List<Mesh> _meshes = new();
        private readonly bool _live;
        // Mirroring x (the game's axes to raylib's) on both sides of the pose keeps the shape and its facing.
        private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1, 1, 1);
        public int Groups => _groups.Count;

        /// <param name="live">The parts move: their poses are read again every frame.</param>
        public unsafe InstancedScene(List<MeshRenderer> parts, SceneLight light, bool live = false)
        {
            _live = live;
            _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
            _shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(_shader, "mvp");
            _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
            Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "lightDir"), light.Direction, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "lightColor"), light.Colour, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "ambient"), light.Ambient, ShaderUniformDataType.Vec3);
            var meshes = new Dictionary<EngineMesh, Mesh>();
            foreach (var group in parts.GroupBy(p => (p.Mesh!, p.Material!)))
            {
                var (m, mat) = group.Key;
                if (!meshes.TryGetValue(m, out var mesh)) meshes[m] = mesh = ToRaylib(m);
                var material = Raylib.LoadMaterialDefault();
                material.Shader = _shader;
                var c = new Rgba(mat.Colour.R + mat.Emission.R, mat.Colour.G + mat.Emission.G, mat.Colour.B + mat.Emission.B);
                material.Maps[(int)MaterialMapIndex.Albedo].Color = new Rgba(Math.Min(1, c.R), Math.Min(1, c.G), Math.Min(1, c.B)).ToRaylib();
                var members = group.ToArray();
                var transforms = members.Select(Pose).ToArray();
                _groups.Add((mesh, material, transforms, members));
            }
            _meshes.AddRange(meshes.Values);
        }

        private static Mesh ToRaylib(EngineMesh m)
        {
            var n = m.VertexCount;
            var mesh = new Mesh(n, n / 3);
            mesh.AllocVertices();
            mesh.AllocNormals();
            var v = mesh.VerticesAs<float>();
            var nn = mesh.NormalsAs<float>();
            for (int i = 0; i < n; i += 3)
            {
                for (int k = 0; k < 3; k++)
                {
                    // Mirrored, so the corners go the other way round.
                    var src = i + (k == 0 ? 0 : 3 - k);
                    var p = m.Positions[src];
                    var q = m.Normals[src];
                    v[(i + k) * 3] = -p.X; v[(i + k) * 3 + 1] = p.Y; v[(i + k) * 3 + 2] = p.Z;
                    nn[(i + k) * 3] = -q.X; nn[(i + k) * 3 + 1] = q.Y; nn[(i + k) * 3 + 2] = q.Z;
                }
            }
            Raylib.UploadMesh(ref mesh, false);
            return mesh;
        }

        private static Matrix4x4 Pose(MeshRenderer p) => Matrix4x4.Transpose(Mirror * p.Transform.WorldMatrix * Mirror);

        public void Draw()
        {
            foreach (var (mesh, material, transforms, parts) in _groups)
            {
                var n = transforms.Length;
                if (_live)
                {
                    n = 0;
                    foreach (var p in parts)
                        if (p.IsVisible) transforms[n++] = Pose(p);
                    if (n == 0) continue;
                }
                Raylib.DrawMeshInstanced(mesh, material, transforms, n);
            }
        }

        public void Dispose()
        {
            foreach (var m in _meshes) Raylib.UnloadMesh(m);
            Raylib.UnloadShader(_shader);
        }
    }

    /// <summary>
    /// What a competent raylib user writes for a city: the static parts merged into chunks of
    /// the ground (one mesh each, the part's colour and glow in its vertices), each chunk culled
    /// against the view and past the end of the fog and drawn nearest first with a minimal shader
    /// lit and fogged per vertex, solid surfaces with blending off and back faces culled (raylib's
    /// default). The moving parts come from an <see cref="InstancedScene"/>.
    /// </summary>
    private sealed unsafe class ChunkedScene : IDisposable
    {
        public const float ChunkSize = 64f;

        private const string Vertex = """
            #version 330
            in vec3 vertexPosition;
            in vec3 vertexNormal;
            in vec4 vertexColor;
            in vec4 vertexTangent;
            uniform mat4 mvp;
            uniform vec3 lightDir;
            uniform vec3 lightColor;
            uniform vec3 ambient;
            uniform vec3 camPos;
            uniform vec3 fogColor;
            uniform vec2 fogRange;
            out vec3 fragColor;
            void main()
            {
                float d = max(dot(vertexNormal, -lightDir), 0.0);
                vec3 lit = vertexTangent.w > 0.5 ? vertexColor.rgb : vertexColor.rgb * (ambient * (0.8 + 0.2 * vertexNormal.y) + lightColor * d);
                lit += vertexTangent.rgb;
                float f = clamp((distance(vertexPosition, camPos) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                fragColor = mix(lit, fogColor, f);
                gl_Position = mvp * vec4(vertexPosition, 1.0);
            }
            """;
        private const string Fragment = """
            #version 330
            in vec3 fragColor;
            out vec4 finalColor;
            void main() { finalColor = vec4(fragColor, 1.0); }
            """;

        private readonly Shader _shader;
        private readonly Raylib_cs.Material _material;
        private readonly List<(Mesh mesh, Vector3 min, Vector3 max)> _chunks = new();
        private readonly List<(float distance, int chunk)> _order = new();
        private readonly float _fogEnd;
        public int Vertices { get; }
        public int Chunks => _chunks.Count;
        public int Drawn { get; private set; }

        public ChunkedScene(List<MeshRenderer> parts, SceneLight light, RenderSettings look, Vector3 eye)
        {
            _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
            _shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(_shader, "mvp");
            void Set(string name, Vector3 v) => Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, name), v, ShaderUniformDataType.Vec3);
            Set("lightDir", light.Direction);
            Set("lightColor", light.Colour);
            Set("ambient", light.Ambient);
            Set("camPos", eye);
            Set("fogColor", look.Sky.Fog.Rgb);
            var range = look.FogEnabled ? new Vector2(look.FogStart, look.FogEnd) : new Vector2(1e6f, 1e6f + 1);
            Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "fogRange"), range, ShaderUniformDataType.Vec2);
            _fogEnd = look.FogEnabled ? look.FogEnd : float.PositiveInfinity;
            _material = Raylib.LoadMaterialDefault();
            _material.Shader = _shader;

            var batch = new VertexBatch();
            foreach (var chunk in parts.GroupBy(p => ((int)MathF.Floor(p.Transform.Position.X / ChunkSize), (int)MathF.Floor(p.Transform.Position.Z / ChunkSize))))
            {
                batch.Clear();
                foreach (var r in chunk) batch.Append(r.Mesh!, r.Transform.WorldMatrix, r.Material!);
                if (batch.Count == 0) continue;
                var mesh = new Mesh(batch.Count, batch.Count / 3);
                mesh.AllocVertices();
                mesh.AllocNormals();
                mesh.AllocColors();
                mesh.AllocTangents();
                new ReadOnlySpan<float>(batch.Positions, 0, batch.Count * 3).CopyTo(mesh.VerticesAs<float>());
                new ReadOnlySpan<float>(batch.Normals, 0, batch.Count * 3).CopyTo(mesh.NormalsAs<float>());
                new ReadOnlySpan<byte>(batch.Colours, 0, batch.Count * 4).CopyTo(mesh.ColorsAs<byte>());
                new ReadOnlySpan<float>(batch.Tangents, 0, batch.Count * 4).CopyTo(mesh.TangentsAs<float>());
                var min = new Vector3(float.MaxValue);
                var max = new Vector3(float.MinValue);
                for (int v = 0; v < batch.Count; v++)
                {
                    var p = new Vector3(batch.Positions[v * 3], batch.Positions[v * 3 + 1], batch.Positions[v * 3 + 2]);
                    min = Vector3.Min(min, p);
                    max = Vector3.Max(max, p);
                }
                Raylib.UploadMesh(ref mesh, false);
                _chunks.Add((mesh, min, max));
                Vertices += batch.Count;
            }
        }

        /// <summary>Draws the chunks in view, nearest first, with blending off.</summary>
        public void Draw(Camera3D camera, float aspect)
        {
            var view = Matrix4x4.CreateLookAt(camera.Position, camera.Target, camera.Up);
            var far = MathF.Min(1000f, _fogEnd + 20f);
            var proj = Matrix4x4.CreatePerspectiveFieldOfView(camera.FovY * MathF.PI / 180f, aspect, 0.01f, far);
            var planes = Planes(view * proj);
            _order.Clear();
            for (int i = 0; i < _chunks.Count; i++)
            {
                var (_, min, max) = _chunks[i];
                if (!Visible(planes, min, max)) continue;
                var nearest = Vector3.Clamp(camera.Position, min, max);
                _order.Add((Vector3.DistanceSquared(nearest, camera.Position), i));
            }
            _order.Sort((a, b) => a.distance.CompareTo(b.distance));
            Drawn = _order.Count;
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            foreach (var (_, i) in _order) Raylib.DrawMesh(_chunks[i].mesh, _material, Matrix4x4.Identity);
        }

        /// <summary>The six planes of a view-projection (row vectors, as System.Numerics has them), pointing inwards.</summary>
        private static Vector4[] Planes(Matrix4x4 m) =>
        [
            new(m.M14 + m.M11, m.M24 + m.M21, m.M34 + m.M31, m.M44 + m.M41),
            new(m.M14 - m.M11, m.M24 - m.M21, m.M34 - m.M31, m.M44 - m.M41),
            new(m.M14 + m.M12, m.M24 + m.M22, m.M34 + m.M32, m.M44 + m.M42),
            new(m.M14 - m.M12, m.M24 - m.M22, m.M34 - m.M32, m.M44 - m.M42),
            new(m.M13, m.M23, m.M33, m.M43),
            new(m.M14 - m.M13, m.M24 - m.M23, m.M34 - m.M33, m.M44 - m.M43),
        ];

        private static bool Visible(Vector4[] planes, Vector3 min, Vector3 max)
        {
            foreach (var p in planes)
            {
                // The box's corner furthest along the plane's normal.
                var c = new Vector3(p.X >= 0 ? max.X : min.X, p.Y >= 0 ? max.Y : min.Y, p.Z >= 0 ? max.Z : min.Z);
                if (p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W < 0) return false;
            }
            return true;
        }

        public void Dispose()
        {
            foreach (var (mesh, _, _) in _chunks) Raylib.UnloadMesh(mesh);
            Raylib.UnloadShader(_shader);
        }
    }

    /// <summary>The naive way: one DrawModelEx per box, default material tinted by colour.</summary>
    private sealed class NaiveScene : IDisposable
    {
        private readonly Model _cube = Raylib.LoadModelFromMesh(Raylib.GenMeshCube(1, 1, 1));
        private readonly List<(Vector3 pos, Vector3 axis, float angle, Vector3 scale, Color colour)> _boxes = new();

        public NaiveScene(List<MeshRenderer> parts)
        {
            foreach (var p in parts)
            {
                var t = p.Transform;
                var pos = t.Position;
                // A part's turn as an axis and an angle, mirrored into raylib's axes.
                var q = t.Rotation;
                var angle = 2f * MathF.Acos(Math.Clamp(q.W, -1f, 1f));
                var s = MathF.Sqrt(MathF.Max(0, 1 - q.W * q.W));
                var axis = s > 1e-4f ? new Vector3(q.X, q.Y, q.Z) / s : Vector3.UnitY;
                _boxes.Add((new Vector3(-pos.X, pos.Y, pos.Z), new Vector3(axis.X, -axis.Y, -axis.Z), angle * MathUtil.Rad2Deg, t.LossyScale, p.Material!.Colour.ToRaylib()));
            }
        }

        public void Draw()
        {
            foreach (var (pos, axis, angle, scale, colour) in _boxes) Raylib.DrawModelEx(_cube, pos, axis, angle, scale, colour);
        }

        public void Dispose() => Raylib.UnloadModel(_cube);
    }
}
