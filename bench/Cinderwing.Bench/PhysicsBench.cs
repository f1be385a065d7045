/*
 * Compares the cost of a physics step through the engine's layer with the same bodies in a bare
 * Jitter2 world. Layout computes positions, sizes and movements once from a seed; Ours and Bare
 * each build their world from it and offer the same pair of calls, Script to set the next targets
 * and PhysicsStep to do the timed work. RunCase steps both through a warm-up and then in
 * alternating blocks, and prints times, allocation and contact counts side by side. Both worlds
 * must keep the same step number, because every target and kick is a function of it. Run goes
 * through several amounts of parked props, or the single one asked for.
 */
using System.Diagnostics;
using System.Numerics;
using Cinderwing.Engine;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Cinderwing.Bench;

/// <summary>
/// Physics step of a city-sized world through our layer, and the same bodies in a bare Jitter2
/// world stepped in the same run, so the overhead of the layer is a ratio of like with like.
/// </summary>
public sealed class PhysicsBench : IBench
{
    public string Name => "physics";
    public string Description => "physics step: 3,000 static boxes, 300 kinematic trigger bodies, 60 dynamic bodies, 30 trigger pairs, with 0, 250 and 3,000 parked props; ours vs bare Jitter2 (--steps N, --parked N for one case)";

    private const float Dt = 0.02f;
    private const int Statics = 3000;     // the ground counts as one
    private const int Walkers = 270;      // kinematic bodies with a trigger, walking the streets
    private const int Biters = 30;        // kinematic triggers that stay inside a building: the overlapping pairs
    private const int Dynamics = 60;
    private const float Cell = 12f;
    /// <summary>
    /// 55 by 55 gives 3025 cells, enough for the 2999 buildings that join the ground in the static
    /// count.
    /// </summary>
    private const int Grid = 55;

    private readonly record struct Box(Vector3 Position, Vector3 Size);

    /// <summary>The shared layout: both worlds are built from it.</summary>
    private sealed class Layout
    {
        /// <summary>
        /// Entry 0 is the ground and the buildings start at 1, which is why the indexing below adds
        /// 1.
        /// </summary>
        public readonly List<Box> Buildings = new();
        public readonly Vector3[] WalkerStart = new Vector3[Walkers];
        public readonly float[] WalkerSpeed = new float[Walkers];
        public readonly Vector3[] BiterStart = new Vector3[Biters];
        public readonly Box[] Crates = new Box[Dynamics];
        public readonly Vector3[] Kicks = new Vector3[Dynamics];
        public readonly List<Box> Parked = new();

        /// <summary>
        /// The random draws happen in a fixed order, so a seed always gives the same layout. Parked
        /// props come last and draw nothing, so their number leaves all the other bodies unchanged.
        /// </summary>
        public Layout(int seed, int parked)
        {
            var rnd = new System.Random(seed);
            // A slab of height 1 centred at -0.5, so its top is at y = 0. Its side is 55 * 12 + 40
            // = 700, which is 20 beyond the grid on each side.
            Buildings.Add(new Box(new Vector3(Grid * Cell / 2, -0.5f, Grid * Cell / 2), new Vector3(Grid * Cell + 40, 1, Grid * Cell + 40)));
            // Both loops test the count, so filling stops in the middle of a column: 54 full
            // columns hold 2970 buildings and the last takes 29.
            for (int gx = 0; gx < Grid && Buildings.Count < Statics; gx++)
            for (int gz = 0; gz < Grid && Buildings.Count < Statics; gz++)
            {
                // Width and depth stay between 6 and 9 in a cell of 12, so at least 3 units of
                // street remain between neighbours, centred on multiples of Cell.
                var w = 6f + (float)rnd.NextDouble() * 3f;
                var d = 6f + (float)rnd.NextDouble() * 3f;
                var h = 6f + (float)rnd.NextDouble() * 34f;
                Buildings.Add(new Box(new Vector3(gx * Cell + Cell / 2, h / 2, gz * Cell + Cell / 2), new Vector3(w, h, d)));
            }
            // Walkers use the even streets running along Z, spaced so they never touch each other.
            for (int i = 0; i < Walkers; i++)
            {
                // 27 even streets with ten slots each, 60 apart. Walker 28 has street 2 and slot
                // 1, so it starts at x = 24, z = 65. At height 1.1 its body, 2 tall, clears the
                // ground by 0.1.
                var street = (i % 27) * 2;
                var slot = i / 27;
                WalkerStart[i] = new Vector3(street * Cell, 1.1f, slot * 60f + 5f);
                WalkerSpeed[i] = 1.2f + (float)rnd.NextDouble() * 0.8f;
            }
            // Biters sit against a building's wall, half inside it.
            for (int i = 0; i < Biters; i++)
            {
                // Steps of 97 pick a different building for each biter; the last is 1 + 29 * 97 =
                // 2814, still within the list.
                var b = Buildings[1 + i * 97];
                // Half the width puts the centre right on the wall. The building's own height
                // cancels out, so each biter's centre is at y = 2 and its body spans 1 to 3, below
                // the lowest roof at 6.
                BiterStart[i] = b.Position + new Vector3(b.Size.X / 2, 1f - b.Position.Y + 1f, 0);
            }
            // Crates on the odd streets, kicked now and then so they stay awake.
            for (int i = 0; i < Dynamics; i++)
            {
                // Odd streets, so no crate shares one with a walker. Crate 30 gets street 7, x =
                // 84, and the second layer at y = 2.6.
                var street = (i % 27) * 2 + 1;
                Crates[i] = new Box(new Vector3(street * Cell, 0.6f + (i / 27) * 2f, 20f + i * 7f), new Vector3(1.2f));
                var a = (float)(rnd.NextDouble() * Math.PI * 2);
                // The sideways part is scaled down to 0.3, so a kick sends the crate up and along
                // its street rather than into the walls.
                Kicks[i] = new Vector3(MathF.Cos(a) * 0.3f, 3f, MathF.Sin(a) * 3f);
            }
            // Parked props (cars, bikes, benches) stand on the pavements beside the buildings as kinematic bodies.
            for (int i = 0; i < parked; i++)
            {
                // Goes round the buildings, leaving out the ground. Each full round moves the prop
                // 2.5 along the wall: prop 2999 is back at building 1, at z offset 0.5 where prop
                // 0 had -2.
                var b = Buildings[1 + i % (Buildings.Count - 1)];
                Parked.Add(new Box(b.Position + new Vector3(-b.Size.X / 2 - 1.2f, 0.8f - b.Position.Y, (i / (Buildings.Count - 1)) * 2.5f - 2f), new Vector3(1.6f, 1.4f, 2.2f)));
            }
        }

        /// <summary>
        /// Worked out from the step number instead of added up, so both worlds get the same
        /// targets. At a speed of 2 a walker covers 0.04 a step, and the remainder sends it back to
        /// its start after 600 units.
        /// </summary>
        public Vector3 WalkerAt(int i, int step) => WalkerStart[i] + new Vector3(0, 0, (WalkerSpeed[i] * step * Dt) % 600f);
        /// <summary>
        /// A sway of at most 0.05 against a body reaching 0.5 into the wall, so the pair keeps
        /// overlapping while the trigger keeps moving. Adding i gives each biter its own phase.
        /// </summary>
        public Vector3 BiterAt(int i, int step) => BiterStart[i] + new Vector3(0.05f * MathF.Sin(step * 0.3f + i), 0, 0);
        /// <summary>
        /// Each crate is kicked once in 25 steps, offset by its index to spread the work: on step 1
        /// it is the turn of crates 24 and 49.
        /// </summary>
        public bool KickNow(int i, int step) => (step + i) % 25 == 0;
    }

    /// <summary>Our layer: real scene objects, bodies and colliders.</summary>
    private sealed class Ours
    {
        public readonly Simulation Sim = new(new SimulationOptions { Seed = 1 });
        private readonly Layout _l;
        private readonly Transform[] _walkers = new Transform[Walkers];
        private readonly Transform[] _biters = new Transform[Biters];
        private readonly PhysicsBody[] _crates = new PhysicsBody[Dynamics];
        public int Step;
        public int Enters;

        private sealed class Counter : Component
        {
            /// <summary>
            /// Set by Kinematic right after the component is added; the trigger callback uses it
            /// unchecked.
            /// </summary>
            public Ours Owner = null!;
            protected internal override void OnTriggerEnter(Collider other) => Owner.Enters++;
        }

        public Ours(Layout l)
        {
            _l = l;
            using (Sim.BeginBuild())
            {
                var city = Sim.CreateObject("city");
                foreach (var b in l.Buildings)
                {
                    var o = city.CreateChild("building", b.Position);
                    // A building gets a collider and no PhysicsBody, which makes it static,
                    // whereas the parked props below are kinematic bodies.
                    o.Add<BoxCollider>().Size = b.Size;
                }
                for (int i = 0; i < Walkers; i++) _walkers[i] = Kinematic("walker", l.WalkerStart[i]).Transform;
                for (int i = 0; i < Biters; i++) _biters[i] = Kinematic("biter", l.BiterStart[i]).Transform;
                foreach (var p in l.Parked)
                {
                    var o = Sim.CreateObject("car", p.Position, Quaternion.Identity);
                    o.Add<PhysicsBody>().IsKinematic = true;
                    o.Add<BoxCollider>().Size = p.Size;
                }
                for (int i = 0; i < Dynamics; i++)
                {
                    var o = Sim.CreateObject("crate", l.Crates[i].Position, Quaternion.Identity);
                    _crates[i] = o.Add<PhysicsBody>();
                    o.Add<BoxCollider>().Size = l.Crates[i].Size;
                }
            }
            var sw = Stopwatch.StartNew();
            Sim.Step(Dt); // joins everything to the world
            JoinMs = sw.Elapsed.TotalMilliseconds;

        }

        /// <summary>
        /// Time of the first step, when the bodies enter the physics world. It lies within the
        /// build time RunCase measures around this constructor, so the two are not to be added.
        /// </summary>
        public double JoinMs;

        /// <summary>
        /// Makes walkers and biters alike. The size of 1 by 2 by 1 is repeated in Bare.Kinematic
        /// and must stay the same there for the ratio to be fair.
        /// </summary>
        private SceneObject Kinematic(string name, Vector3 at)
        {
            var o = Sim.CreateObject(name, at, Quaternion.Identity);
            o.Add<PhysicsBody>().IsKinematic = true;
            var c = o.Add<BoxCollider>();
            c.Size = new Vector3(1, 2, 1);
            c.IsTrigger = true;
            o.Add<Counter>().Owner = this;
            return o;
        }

        /// <summary>What the game's scripts do before a step (not timed).</summary>
        public void Script()
        {
            // Counted up first, so the first call uses step 1. Bare.Script does likewise, and
            // RunCase calls both equally often, which keeps the two worlds on the same targets.
            Step++;
            for (int i = 0; i < Walkers; i++) _walkers[i].Position = _l.WalkerAt(i, Step);
            for (int i = 0; i < Biters; i++) _biters[i].Position = _l.BiterAt(i, Step);
            for (int i = 0; i < Dynamics; i++)
                if (_l.KickNow(i, Step)) _crates[i].Velocity = _l.Kicks[i];
        }

        public void PhysicsStep()
        {
            // Called directly in place of Sim.Step, so the figures hold the physics and the
            // contact delivery without the rest of a frame.
            Sim.Physics.StepWorld();
            Sim.Physics.DeliverContacts();
        }

        public int AwakeCrates() => _crates.Count(c => !c.IsSleeping);
    }

    /// <summary>The same bodies straight on Jitter2, with the least a game would do: drive the kinematic bodies.</summary>
    private sealed class Bare
    {
        /// <summary>
        /// These solver settings weigh directly on the ratio: changing them here alters the bare
        /// side alone.
        /// </summary>
        public readonly World World = new() { SubstepCount = 2, SolveMode = SolveMode.Deterministic };
        private readonly Layout _l;
        private readonly RigidBody[] _walkers = new RigidBody[Walkers];
        private readonly RigidBody[] _biters = new RigidBody[Biters];
        private readonly RigidBody[] _crates = new RigidBody[Dynamics];
        /// <summary>
        /// Script only stores the targets; PhysicsStep turns them into velocities, so driving the
        /// bodies is part of the timed work on this side too.
        /// </summary>
        private readonly Vector3[] _walkerTarget = new Vector3[Walkers];
        private readonly Vector3[] _biterTarget = new Vector3[Biters];
        public int Step;
        public int AwakeCrates() => _crates.Count(c => c.IsActive);
        public int Contacts => World.RawData.ActiveContacts.Length;

        public Bare(Layout l)
        {
            _l = l;
            foreach (var b in l.Buildings)
            {
                var rb = World.CreateRigidBody();
                rb.Position = b.Position;
                // Preserve leaves the body's mass as it is when the shape is added, as static and
                // kinematic bodies do not need one worked out. Only the crates below have theirs
                // computed.
                rb.AddShape(new BoxShape(b.Size.X, b.Size.Y, b.Size.Z), MassInertiaUpdateMode.Preserve);
                rb.MotionType = MotionType.Static;
            }
            for (int i = 0; i < Walkers; i++) _walkers[i] = Kinematic(l.WalkerStart[i]);
            for (int i = 0; i < Biters; i++) _biters[i] = Kinematic(l.BiterStart[i]);
            foreach (var p in l.Parked)
            {
                var rb = World.CreateRigidBody();
                rb.Position = p.Position;
                rb.AddShape(new BoxShape(p.Size.X, p.Size.Y, p.Size.Z), MassInertiaUpdateMode.Preserve);
                rb.MotionType = MotionType.Kinematic;
            }
            for (int i = 0; i < Dynamics; i++)
            {
                var rb = World.CreateRigidBody();
                rb.Position = l.Crates[i].Position;
                var s = l.Crates[i].Size;
                rb.AddShape(new BoxShape(s.X, s.Y, s.Z));
                // Comes after AddShape, which sets the mass from the shape's volume; this then
                // brings it to 1.
                rb.SetMassInertia(1f);
                rb.Damping = (0f, 0f); // the same motion as ours: no drag was asked for
                _crates[i] = rb;
            }
            // The false keeps Jitter2 on the calling thread, so the per-thread allocation count
            // takes in its work. This step matches the one in the constructor of Ours.
            World.Step(Dt, false);
        }

        private RigidBody Kinematic(Vector3 at)
        {
            var rb = World.CreateRigidBody();
            rb.Position = at;
            rb.AddShape(new BoxShape(1, 2, 1), MassInertiaUpdateMode.Preserve);
            rb.MotionType = MotionType.Kinematic;
            rb.Damping = (0f, 0f);
            return rb;
        }

        public void Script()
        {
            Step++;
            for (int i = 0; i < Walkers; i++) _walkerTarget[i] = _l.WalkerAt(i, Step);
            for (int i = 0; i < Biters; i++) _biterTarget[i] = _l.BiterAt(i, Step);
            // The activation wakes a crate that has gone to sleep, so that the kick takes effect.
            for (int i = 0; i < Dynamics; i++)
                if (_l.KickNow(i, Step)) { _crates[i].Velocity = _l.Kicks[i]; _crates[i].SetActivationState(true); }
        }

        public void PhysicsStep()
        {
            for (int i = 0; i < Walkers; i++) Drive(_walkers[i], _walkerTarget[i]);
            for (int i = 0; i < Biters; i++) Drive(_biters[i], _biterTarget[i]);
            World.Step(Dt, false);
        }

        private static void Drive(RigidBody rb, Vector3 target)
        {
            // The velocity that covers the remaining distance in exactly one step: 0.03 off target
            // gives 1.5 a second, and 1.5 * 0.02 is 0.03 again.
            rb.Velocity = (target - (Vector3)rb.Position) * (1f / Dt);
            if (!rb.IsActive) rb.SetActivationState(true);
        }
    }

    /// <summary>
    /// The cases run when no --parked is given: none, about as many parked bodies as the densest
    /// level has (its buildings, cars, bikes, boats and tanks: some 220), and ten times the city's worth.
    /// </summary>
    private static readonly int[] ParkedCases = { 0, 250, 3000 };

    public int Run(string[] args)
    {
        var steps = IntArg(args, "--steps", 2000);
        // Read here and not through IntArg, because 0 parked props is a real case and IntArg would
        // turn it down. A missing, negative or unreadable value falls through to the standard
        // cases.
        var i = Array.IndexOf(args, "--parked");
        if (i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var only) && only >= 0) return RunCase(steps, only);
        foreach (var parked in ParkedCases)
        {
            RunCase(steps, parked);
            Console.WriteLine();
        }
        return 0;
    }

    private int RunCase(int steps, int parked)
    {
        const int block = 50;
        // One layout serves both worlds, and the fixed seed makes separate runs comparable.
        var layout = new Layout(7, parked);
        var buildSw = Stopwatch.StartNew();
        var ours = new Ours(layout);
        buildSw.Stop();
        var bareSw = Stopwatch.StartNew();
        var bare = new Bare(layout);
        bareSw.Stop();

        // 300 untimed steps let the code get compiled and the bodies settle, with both worlds
        // advanced together.
        for (int i = 0; i < 300; i++)
        {
            ours.Script(); ours.PhysicsStep();
            bare.Script(); bare.PhysicsStep();
        }

        var oursTimes = new double[steps];
        var bareTimes = new double[steps];
        long allocated = 0, bareAllocated = 0;
        var gen0 = GC.CollectionCount(0);
        var pairsSeen = int.MaxValue;
        var pairsMax = 0;
        var enters0 = ours.Enters;
        // Turned on after the warm-up, so the stage ticks cover the measured steps only and can be
        // divided by steps.
        ours.Sim.Physics.MeasureStages = true;
        // Short turns let a change in the machine's speed during the run fall on both sides alike.
        // The last block is cut to fit: 120 steps run as 50, 50 and 20.
        for (int done = 0; done < steps; done += block)
        {
            var n = Math.Min(block, steps - done);
            for (int i = 0; i < n; i++)
            {
                ours.Script();
                // Script has already run, so neither its time nor its allocation is counted. The
                // raw timestamps below need no Stopwatch object, which would add to the bytes.
                var before = GC.GetAllocatedBytesForCurrentThread();
                var t0 = Stopwatch.GetTimestamp();
                ours.PhysicsStep();
                var t1 = Stopwatch.GetTimestamp();
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                oursTimes[done + i] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
                var pairs = ours.Sim.Physics.TriggerPairCount;
                // Read after the clock has stopped. The lowest and highest counts are both
                // printed, so a run whose overlapping pairs came and went can be told from a
                // steady one.
                pairsSeen = Math.Min(pairsSeen, pairs);
                pairsMax = Math.Max(pairsMax, pairs);
            }
            for (int i = 0; i < n; i++)
            {
                bare.Script();
                var before = GC.GetAllocatedBytesForCurrentThread();
                var t0 = Stopwatch.GetTimestamp();
                bare.PhysicsStep();
                var t1 = Stopwatch.GetTimestamp();
                bareAllocated += GC.GetAllocatedBytesForCurrentThread() - before;
                bareTimes[done + i] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            }
        }

        var o = Stats(oursTimes);
        var b = Stats(bareTimes);
        Console.WriteLine($"physics: {layout.Buildings.Count} static boxes, {Walkers + Biters} kinematic trigger bodies, {Dynamics} dynamic bodies, {layout.Parked.Count} parked kinematic props; {steps} steps of {Dt * 1000:0} ms, alternating blocks of {block}");
        Console.WriteLine($"  trigger pairs per step: {pairsSeen}..{pairsMax}; awake dynamic bodies at the end: {ours.AwakeCrates()} (bare {bare.AwakeCrates()}); active contacts {ours.Sim.Physics.JitterWorld.RawData.ActiveContacts.Length} (bare {bare.Contacts}); enters during the run: {ours.Enters - enters0}");
        Console.WriteLine($"  ours  ms/step: mean {o.mean:0.000}  median {o.median:0.000}  p95 {o.p95:0.000}");
        Console.WriteLine($"  bare  ms/step: mean {b.mean:0.000}  median {b.median:0.000}  p95 {b.p95:0.000}");
        Console.WriteLine($"  overhead ratio (ours / bare): mean {o.mean / b.mean:0.00}x  median {o.median / b.median:0.00}x");
        Console.WriteLine($"  bytes allocated per step: ours {allocated / (double)steps:0.0}, bare {bareAllocated / (double)steps:0.0}; gen0 collections: {GC.CollectionCount(0) - gen0}");
        var st = ours.Sim.Physics.StageTicks;
        // Turns a stage's summed timestamp ticks into average milliseconds per step.
        string Ms(PhysicsWorld.StepStage stage) => (st[(int)stage] * 1000.0 / Stopwatch.Frequency / steps).ToString("0.000");
        Console.WriteLine($"  ours by stage ms/step: sync {Ms(PhysicsWorld.StepStage.Sync)}, drive {Ms(PhysicsWorld.StepStage.Drive)}, " +
            $"jitter step {Ms(PhysicsWorld.StepStage.Solve)}, write-back {Ms(PhysicsWorld.StepStage.WriteBack)}, trigger pass {Ms(PhysicsWorld.StepStage.Triggers)}");
        // The filter count is not reset after the warm-up, so its 300 steps belong in the divisor.
        Console.WriteLine($"  tree filter calls per step: {ours.Sim.Physics.FilterCalls / (double)(steps + 300):0.0}; trigger candidates: {ours.Sim.Physics.PotentialCount}");
        Console.WriteLine($"  building the scene through our layer: {buildSw.Elapsed.TotalMilliseconds:0} ms, of which joining the physics world (first step): {ours.JoinMs:0} ms; the bare world: {bareSw.Elapsed.TotalMilliseconds:0} ms");
        return 0;
    }

    private static (double mean, double median, double p95) Stats(double[] t)
    {
        // Sorts a copy, leaving the caller's array in step order.
        var s = (double[])t.Clone();
        Array.Sort(s);
        // For 2000 times the median is sorted entry 1000, the upper of the middle two, and p95 is
        // entry 1900. At least one time is needed, which IntArg ensures by refusing a step count
        // below 1.
        return (s.Average(), s[s.Length / 2], s[(int)(s.Length * 0.95)]);
    }

    private static int IntArg(string[] args, string name, int fallback)
    {
        // Zero and negatives give the fallback, so steps is at least 1 for the divisions in
        // RunCase.
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) && v > 0 ? v : fallback;
    }
}
