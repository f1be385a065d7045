/*
 * Builds one synthetic screen in code, then drives it with a scripted pointer and times two things
 * apart: stepping the simulation, and turning the finished screen's images into triangles. A local
 * function plays one frame, and both the warm-up and the timed rounds go through it. The click
 * counter and the arrow's tick counter show that input and 2D areas really worked; if either is
 * still zero at the end, the run fails instead of printing costs.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game;

namespace Cinderwing.Bench;

/// <summary>
/// Cost of the interface in a frame: routing a moving, pressing pointer through a busy screen of
/// panels, buttons, labels and fill images, a turning wheel whose pegs tick past an arrow, and the
/// triangles the renderer would draw for it.
/// </summary>
public sealed class InterfaceBench : IBench
{
    public string Name => "interface";
    public string Description => "pointer routing, layout and 2D areas of a busy screen, and its picture triangles (--buttons N --frames N)";

    private sealed class Turner : Component
    {
        /// <summary>
        /// Has to be set before the routine takes its first turn; Run does so as it adds the
        /// component.
        /// </summary>
        public UiRect? Rect;
        protected internal override void OnStart() => StartRoutine(Turn());
        private IEnumerator Turn()
        {
            while (true)
            {
                // Scaled by the frame time, so the speed does not hang on the frame rate: at 60
                // frames a second each turn adds about 6.67. The yield below hands control back;
                // without it the loop would never end.
                Rect!.Rotation += 400f * Time.DeltaTime;
                yield return null;
            }
        }
    }

    private sealed class Arrow : Component, ITrigger2DHandler
    {
        /// <summary>
        /// Pegs that have entered the arrow's area, recognised by their tag. Run reads it at the
        /// end as proof that the wheel turned and the areas met.
        /// </summary>
        public int Ticks;
        public void OnTriggerEnter2D(Trigger2D other) { if (other.Object.CompareTag("SpinSound")) Ticks++; }
    }

    public int Run(string[] args)
    {
        var buttons = IntArg(args, "--buttons", 60);
        var frames = IntArg(args, "--frames", 3_000);
        var sim = new Simulation(new SimulationOptions { Seed = 1 });
        var input = sim.Input.UseScripted();
        input.SetScreenSize(1280, 720);
        var canvas = Canvas.Create(sim);
        var clicks = 0;
        for (int i = 0; i < buttons; i++)
        {
            var panel = canvas.Object.CreateChild("Panel" + i);
            // Ten panels to a row: panel 23 is in column 3, row 2, at (40 + 3 * 180, 40 + 2 * 150)
            // = (580, 340).
            panel.Add<UiRect>().Anchor(Vector2.Zero, new Vector2(40 + i % 10 * 180, 40 + i / 10 * 150), new Vector2(170, 140));
            panel.Add<Panel>();
            var b = panel.CreateChild("Button");
            b.Add<UiRect>().Anchor(UiRect.Anchors.Top, new Vector2(0, -10), new Vector2(150, 70));
            var img = b.Add<UiImage>(); img.CornerRadius = 20; img.OutlineWidth = 4;
            b.Add<Button>().Click.Subscribe(() => clicks++);
            var icon = b.CreateChild("Icon");
            icon.Add<UiRect>().Anchor(UiRect.Anchors.Left, new Vector2(8, 0), new Vector2(50, 50));
            icon.Add<UiImage>().Sprite = (i % 2 == 0 ? UiIcons.Coins : UiIcons.Rage);
            var label = b.CreateChild("Text");
            label.Add<UiRect>().Stretch(6);
            label.Add<Label>().Text = "BUY " + i;
            var fill = panel.CreateChild("Fill");
            fill.Add<UiRect>().Anchor(UiRect.Anchors.Bottom, new Vector2(0, 10), new Vector2(150, 30));
            var f = fill.Add<UiImage>(); f.FillAmount = 0.5f; f.FillMethod = i % 3 == 0 ? FillMethod.Radial : FillMethod.Horizontal;
        }
        var wheel = canvas.Object.CreateChild("Wheel");
        var wheelRect = wheel.Add<UiRect>().Anchor(UiRect.Anchors.Right, new Vector2(-300, 0), new Vector2(500, 500));
        wheel.Add<UiImage>().Sprite = UiIcons.Disc;
        wheel.Add<Turner>().Rect = wheelRect;
        for (int i = 0; i < 12; i++)
        {
            // Twelve equal steps round the circle, in radians. The pegs are children of the wheel,
            // so its rotation carries them round, and radius 235 keeps their centres inside the
            // disc's 250.
            var a = i * MathF.Tau / 12;
            var peg = wheel.CreateChild("Peg" + i);
            peg.Tag = "SpinSound";
            peg.Add<UiRect>().Anchor(UiRect.Anchors.Center, new Vector2(MathF.Cos(a), MathF.Sin(a)) * 235, new Vector2(24, 24));
            peg.Add<Trigger2D>().IsTrigger = false;
        }
        var arrowObj = canvas.Object.CreateChild("Arrow");
        arrowObj.Add<UiRect>().Anchor(UiRect.Anchors.Right, new Vector2(-300, 260), new Vector2(30, 60));
        arrowObj.Add<Trigger2D>().Shape = Trigger2DShape.Box;
        var arrow = arrowObj.Add<Arrow>();

        var mesh = new UiMeshBuilder { PixelsPerUnit = 720f / 1080f };
        const float dt = 1f / 60f;
        long triangles = 0;
        // Plays one simulated frame. The pointer is moved and pressed before the step, so that the
        // step sees this frame's input.
        void Frame(int f)
        {
            // A finger that wanders, presses on a button now and then and drags across the view.
            var t = f * dt;
            // Stays within x 140 to 1140 and y 60 to 660, inside the 1280 by 720 screen set above.
            input.MovePointer(640 + 500 * MathF.Sin(t * 1.3f), 360 + 300 * MathF.Cos(t * 0.7f));
            // A cycle of 30 frames: held for 10, up for 20, so two presses in each simulated
            // second.
            if (f % 30 == 0) input.Press();
            if (f % 30 == 10) input.Release();
            sim.Step(dt);
        }
        // Not timed, but its clicks and ticks do count in the totals printed at the end.
        for (int f = 0; f < 120; f++) Frame(f); // warm up

        const int rounds = 3;
        // The fastest round is kept, since interruptions by the machine can only add time.
        // Allocation is summed over the rounds instead and divided by all their frames.
        var best = double.MaxValue;
        double meshBest = double.MaxValue;
        long allocated = 0;
        // Taken before the first round and read after the last, so the collections cover the
        // triangle building too, while the allocated bytes cover the frames alone.
        var gen0 = GC.CollectionCount(0); var gen1 = GC.CollectionCount(1); var gen2 = GC.CollectionCount(2);
        for (int r = 0; r < rounds; r++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int f = 0; f < frames; f++) Frame(f);
            sw.Stop();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            best = Math.Min(best, sw.Elapsed.TotalMilliseconds / frames);

            var mw = Stopwatch.StartNew();
            for (int f = 0; f < 200; f++)
            {
                // Without clearing, the 200 builds would pile up, and the triangle count would no
                // longer be that of one screen. The simulation stands still here, so each build
                // works on the same layout.
                mesh.Clear();
                foreach (var rr in canvas.DrawOrder)
                {
                    var img = rr.Object.Get<UiImage>();
                    if (img is not null) mesh.AddImage(img, rr);
                }
            }
            mw.Stop();
            meshBest = Math.Min(meshBest, mw.Elapsed.TotalMilliseconds / 200);
            triangles = mesh.Triangles.Count;
        }
        var total = (double)frames * rounds;
        // An idle screen would give low but meaningless figures, so this ends with exit code 1.
        if (clicks == 0 || arrow.Ticks == 0) { Console.Error.WriteLine("the screen did not respond"); return 1; }
        Console.WriteLine($"interface: {canvas.DrawOrder.Count} interface objects, {buttons} buttons, 13 2D areas, {frames} frames x {rounds} rounds at 1280x720");
        Console.WriteLine($"  ms per frame, headless (best):       {best:0.000}  (routing, layout, 2D areas)");
        Console.WriteLine($"  ms to build the pictures' triangles: {meshBest:0.000}  ({triangles} triangles; the desktop renderer's share)");
        Console.WriteLine($"  bytes allocated / frame:             {allocated / total:0.0}");
        Console.WriteLine($"  collections gen0/1/2:                {GC.CollectionCount(0) - gen0}/{GC.CollectionCount(1) - gen1}/{GC.CollectionCount(2) - gen2}");
        Console.WriteLine($"  clicks {clicks}, ticks {arrow.Ticks}");
        return 0;
    }

    /// <summary>
    /// Zero and negative numbers also give the fallback, so --frames 0 runs 3000 frames and the
    /// divisions by the frame count are never by zero.
    /// </summary>
    private static int IntArg(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) && v > 0 ? v : fallback;
    }
}
