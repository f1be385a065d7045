/*
 * Opens a raylib window, builds the showcase into a Simulation and repeats one fixed order per
 * frame: resize, poll input, add scripted input, step, draw, save screenshots. Resizes, shots and
 * the script share one frame counter starting at 0, so a shot can be aimed at a given moment of
 * the scripted session. The renderer and audio are created after the window opens and disposed
 * before it closes. Run returns an exit code: 2 without a display, 1 if the simulation logged
 * errors, otherwise 0.
 */
using System.Numerics;
using Cinderwing.Desktop.Audio;
using Cinderwing.Desktop.Input;
using Cinderwing.Desktop.Showcases;
using Cinderwing.Engine;
using Raylib_cs;

namespace Cinderwing.Desktop.Ui;

/// <summary>
/// A stand-alone window for the interface showcase, for developers: runs it for a number of frames
/// at a fixed frame time, optionally plays a scripted session of clicks and typing, resizes the
/// window on request and writes screenshots. Usage (arguments):
///   [--size WxH] [--frames N] [--shot FRAME:file.png]... [--script] [--resize-at FRAME:WxH]... [--visible]
/// </summary>
public static class UiPreview
{
    public static int Run(string[] args)
    {
        int w = 1280, h = 720, frames = 240;
        var shots = new List<(int frame, string path)>();
        var resizes = new List<(int frame, int w, int h)>();
        bool script = false, visible = false;
        for (int i = 0; i < args.Length; i++)
        {
            // An option that takes a value matches only when another argument follows, so a
            // trailing "--size" is ignored, as are unknown names. Malformed numbers throw out of
            // Run before a window exists.
            switch (args[i])
            {
                case "--size" when i + 1 < args.Length: (w, h) = Size(args[++i]); break;
                case "--frames" when i + 1 < args.Length: frames = Math.Max(1, int.Parse(args[++i])); break;
                case "--shot" when i + 1 < args.Length:
                {
                    // Splits at the first colon only, so the path may hold more: "10:C:\a.png"
                    // gives frame 10 and "C:\a.png".
                    var s = args[++i].Split(':', 2);
                    shots.Add((int.Parse(s[0]), s[1]));
                    break;
                }
                case "--resize-at" when i + 1 < args.Length:
                {
                    var s = args[++i].Split(':', 2);
                    var (rw, rh) = Size(s[1]);
                    resizes.Add((int.Parse(s[0]), rw, rh));
                    break;
                }
                case "--script": script = true; break;
                case "--visible": visible = true; break;
            }
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("No display found. Run under a display, for example: xvfb-run -a -s \"-screen 0 1280x720x24\" ...");
            return 2;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The flags must be set before InitWindow, which reads them when it creates the window.
        var flags = ConfigFlags.ResizableWindow;
        if (args.Contains("--msaa")) flags |= ConfigFlags.Msaa4xHint;
        if (!visible) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(w, h, "Cinderwing interface");
        // Raylib closes on Escape by default; with no exit key, pressing it does not end the run.
        Raylib.SetExitKey(KeyboardKey.Null);

        var sim = new Simulation(new SimulationOptions { Seed = 1 });
        new UiShowcase().Build(sim);
        var renderer = new UiRenderer(sim);
        var audio = new RaylibAudio(sim);
        var input = new RaylibInput(sim);
        ScriptedInput? scripted = script ? sim.Input.UseScripted() : null;

        var drawWatch = new System.Diagnostics.Stopwatch();
        var frameWatch = System.Diagnostics.Stopwatch.StartNew();
        // A hidden window runs its full frame count; a visible one can also be closed early by the
        // user.
        for (int f = 0; f < frames && (visible ? !Raylib.WindowShouldClose() : true); f++)
        {
            foreach (var r in resizes) if (r.frame == f) Raylib.SetWindowSize(r.w, r.h);
            int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
            // A minimised window is passed on as 0x0 to input and renderer; only the background
            // below raises it to 1.
            if (Raylib.IsWindowMinimized()) { sw = 0; sh = 0; }
            input.Poll(sw, sh);
            if (scripted is not null)
            {
                scripted.SetScreenSize(sw, sh);
                // Runs before the step, so this frame's step already sees the scripted input.
                Script(sim, scripted, f);
            }
            // The step ignores real elapsed time: 240 frames are 4 simulated seconds however fast
            // they are drawn.
            sim.Step(1f / 60);

            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(30, 36, 58, 255));
            Raylib.DrawRectangleGradientV(0, 0, Math.Max(1, sw), Math.Max(1, sh), new Raylib_cs.Color(58, 74, 120, 255), new Raylib_cs.Color(18, 20, 34, 255));
            drawWatch.Start();
            renderer.Draw(sw, sh);
            // Raylib queues draw calls; flushing here counts their submission in the drawing time
            // and puts them in the framebuffer before a screenshot reads it.
            Rlgl.DrawRenderBatchActive();
            drawWatch.Stop();
            foreach (var s in shots)
            {
                if (s.frame != f) continue;
                var img = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(img, s.path);
                Raylib.UnloadImage(img);
                Console.WriteLine($"wrote {s.path} ({sw}x{sh})");
            }
            Raylib.EndDrawing();
            audio.Update();
        }
        Console.WriteLine($"interface drawing {drawWatch.Elapsed.TotalMilliseconds / frames:0.00} ms a frame, whole frame {frameWatch.Elapsed.TotalMilliseconds / frames:0.00} ms");
        Console.WriteLine($"frames {frames}, errors logged {sim.Log.ErrorCount}, sounds started {sim.Audio.History.Count}");
        // "rror" matches both "Error" and "error" in a case-sensitive search.
        foreach (var line in sim.Log.Recent) if (line.Contains("rror")) Console.WriteLine(line);
        // Fonts and sounds belong to the window and the device: release them before closing.
        renderer.Dispose();
        audio.Dispose();
        Raylib.CloseWindow();
        return sim.Log.ErrorCount == 0 ? 0 : 1;
    }

    private static (int, int) Size(string s)
    {
        var p = s.Split('x');
        return (int.Parse(p[0]), int.Parse(p[1]));
    }

    /// <summary>A short session: name the creature, roar, set the volume, then hover a button and start typing again.</summary>
    private static void Script(Simulation sim, ScriptedInput input, int frame)
    {
        // Finds the screen point a fraction fx across the named object's rectangle, at half its
        // height. An object that is missing or has no canvas gives (0, 0) instead of throwing.
        Vector2 At(string name, float fx = 0.5f)
        {
            var r = sim.FindByName(name)?.Get<UiRect>();
            if (r is null || r.Canvas is null) return Vector2.Zero;
            return r.Canvas.CanvasToScreen(r.CanvasPointAt(new Vector2(fx, 0.5f)));
        }
        // Press and release fall on different frames so that a step runs between them. The last
        // action is on frame 36, so the whole session needs at least 37 frames.
        switch (frame)
        {
            case 4: input.Press(At("NameField")); break;
            case 5: input.Release(); break;
            case 7: input.Type("Drakon"); break;
            case 9: input.TapKey(Key.Enter); break;
            case 12: input.Press(At("RoarButton")); break;
            case 13: input.Release(); break;
            case 15: input.Press(At("RoarButton")); break;
            case 16: input.Release(); break;
            // A drag: pressed at 0.3 of the slider's width, moved to 0.62 while still held,
            // released two frames later.
            case 20: input.Press(At("VolumeSlider", 0.3f)); break;
            case 22: input.MovePointer(At("VolumeSlider", 0.62f)); break;
            case 24: input.Release(); break;
            case 26: input.Press(At("UnlockToggle")); break;
            case 27: input.Release(); break;
            case 30: input.Press(At("NameField")); break;
            case 31: input.Release(); break;
            case 33: input.Type("!"); break;
            case 36: input.MovePointer(At("StompButton")); break;
        }
    }
}
