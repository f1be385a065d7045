using System.Numerics;
using Cinderwing.Desktop.Rendering;
using Cinderwing.Engine;

namespace Cinderwing.Desktop.Tests;

/// <summary>
/// The static cells without a window: cutting large faces at cell edges, the levels of detail,
/// the facing runs drawn from an eye, the ground that hides the sky, and renderers that move.
/// </summary>
public class StaticCellTests
{
    private static readonly Material Grey = Material.Solid(new Rgba(0.5f, 0.5f, 0.5f));

    private static MeshRenderer Box(Simulation sim, SceneObject? parent, Vector3 centre, Vector3 size, Mesh? mesh = null)
    {
        var o = parent is null ? sim.CreateObject("Box") : parent.CreateChild("Box", Vector3.Zero);
        o.Transform.Position = centre;
        o.Transform.LocalScale = size;
        return MeshRenderer.AddTo(o, mesh ?? Mesh.Cube, Grey, isStatic: true);
    }

    private static Vector3 Game(VertexBatch b, int v) => new(-b.Positions[v * 3], b.Positions[v * 3 + 1], b.Positions[v * 3 + 2]);

    [Fact]
    public void A_slab_cut_to_a_cell_keeps_just_its_part_over_the_cell_facing_the_same_way()
    {
        var rect = new GroundRect(0, 0, 48, 48);
        var slab = Primitives.Box(new Vector3(100, 0.2f, 30));
        var world = Matrix4x4.CreateTranslation(10, -0.1f, 20); // x -40..60, z 5..35
        var cut = new VertexBatch();
        cut.Append(slab, world, Grey, clip: rect);
        var whole = new VertexBatch();
        whole.Append(slab, world, Grey);

        double top = 0;
        for (int v = 0; v < cut.Count; v += 3)
        {
            var a = Game(cut, v); var b = Game(cut, v + 1); var c = Game(cut, v + 2);
            foreach (var p in new[] { a, b, c })
                Assert.True(p.X >= -1e-3f && p.X <= 48 + 1e-3f && p.Z >= 5 - 1e-3f && p.Z <= 35 + 1e-3f, $"corner {p} off the cell");
            // Still wound to face along its normal in the drawing axes.
            var n = new Vector3(cut.Normals[v * 3], cut.Normals[v * 3 + 1], cut.Normals[v * 3 + 2]);
            var da = new Vector3(-a.X, a.Y, a.Z); var db = new Vector3(-b.X, b.Y, b.Z); var dc = new Vector3(-c.X, c.Y, c.Z);
            Assert.True(Vector3.Dot(Vector3.Cross(db - da, dc - da), n) > 0);
            if (n.Y > 0.99f) top += Vector3.Cross(b - a, c - a).Length() / 2;
        }
        Assert.Equal(48 * 30, top, 1);
        Assert.True(cut.Bounds.Max.X <= 48.001f && cut.Bounds.Min.X >= -0.001f);
        // A mesh that lies wholly inside the rectangle is not cut at all.
        var inside = new VertexBatch();
        inside.Append(Primitives.Box(Vector3.One), Matrix4x4.CreateTranslation(5, 1, 5), Grey, clip: rect);
        Assert.Equal(36, inside.Count);
        // One that lies wholly outside leaves nothing.
        var outside = new VertexBatch();
        outside.Append(Primitives.Box(Vector3.One), Matrix4x4.CreateTranslation(-5, 1, 5), Grey, clip: rect);
        Assert.Equal(0, outside.Count);
        Assert.True(whole.Count < cut.Count + 36);
    }

    /// <summary>A tower: a shaft, a window band standing a little proud of it, a roof slab on top and a thin mast.</summary>
    private static (StaticBatches.Cell cell, StaticArena arena) Tower(Simulation sim)
    {
        var tower = sim.CreateObject("Tower");
        var members = new List<MeshRenderer>
        {
            Box(sim, tower, new Vector3(10, 10, 10), new Vector3(12, 20, 12)),          // shaft
            Box(sim, tower, new Vector3(10, 8, 10), new Vector3(12.12f, 1.3f, 12.12f)), // band
            Box(sim, tower, new Vector3(10, 20.3f, 10), new Vector3(12.4f, 0.6f, 12.4f)), // roof
            Box(sim, tower, new Vector3(10, 23, 10), new Vector3(0.2f, 5f, 0.2f)),      // mast
            Box(sim, tower, new Vector3(3, 0.3f, 3), new Vector3(0.6f, 0.6f, 0.6f)),     // a bin by the door
        };
        var cell = new StaticBatches.Cell(new GroundRect(0, 0, 48, 48));
        var arena = new StaticArena();
        new CellBuilder().Build(cell, members, _ => null, arena);
        return (cell, arena);
    }

    /// <summary>Every triangle of a set, in the game's axes, with its normal.</summary>
    private static List<(Vector3 a, Vector3 b, Vector3 c, Vector3 n)> Triangles(FaceSet set, StaticArena arena, StaticBatches.Cell cell, Vector3? eye = null)
    {
        var list = new DrawList();
        if (eye is { } e) set.Gather(cell.Slot!.Start, new Vector3(-e.X, e.Y, e.Z), list);
        else foreach (var g in set.Groups) list.Add(cell.Slot!.Start + g.Offset, g.Length);
        var tris = new List<(Vector3, Vector3, Vector3, Vector3)>();
        for (int r = 0; r < list.Length; r++)
            for (int v = list.First[r]; v < list.First[r] + list.Count[r]; v += 3)
            {
                Vector3 G(int i) { var p = arena.Vertex(i).Position; return new Vector3(-p.X, p.Y, p.Z); }
                var n = arena.Vertex(v).Normal;
                tris.Add((G(v), G(v + 1), G(v + 2), new Vector3(-n.X, n.Y, n.Z)));
            }
        return tris;
    }

    [Fact]
    public void Levels_of_detail_leave_out_buried_faces_then_rims_and_thin_parts_then_details()
    {
        var sim = new Simulation(new SimulationOptions { Seed = 1 });
        var (cell, arena) = Tower(sim);
        var near = Triangles(cell.Full, arena, cell);
        var far = Triangles(cell.Far, arena, cell);
        var coarse = Triangles(cell.Coarse, arena, cell);

        static bool Up(Vector3 n) => n.Y > 0.99f;
        // Near: the shaft's top lies under the roof slab and is gone; the band's faces stay.
        Assert.DoesNotContain(near, t => Up(t.n) && MathF.Abs(t.a.Y - 20) < 1e-3f && MathF.Abs(t.b.Y - 20) < 1e-3f);
        Assert.Contains(near, t => Up(t.n) && MathF.Abs(t.a.Y - 8.65f) < 1e-3f);           // the band's top rim
        Assert.Contains(near, t => t.n.X > 0.99f && MathF.Abs(t.a.X - 16.06f) < 1e-3f);   // the band's side
        // Far: the band's top rim (6 cm past the shaft) and the mast (20 cm thin) go; the band's side stays.
        Assert.DoesNotContain(far, t => Up(t.n) && MathF.Abs(t.a.Y - 8.65f) < 1e-3f);
        Assert.Contains(far, t => t.n.X > 0.99f && MathF.Abs(t.a.X - 16.06f) < 1e-3f);
        Assert.DoesNotContain(far, t => t.a.Y > 21f);
        Assert.Contains(far, t => t.a.X < 3.5f); // the bin is still there
        // Coarse: the bin (under a metre every way) goes too.
        Assert.DoesNotContain(coarse, t => t.a.X < 3.5f);
        Assert.True(near.Count > far.Count && far.Count > coarse.Count);
    }

    [Theory]
    [InlineData(40f, 30f, 15f)]
    [InlineData(-20f, 5f, 10f)]
    [InlineData(10f, 60f, 10f)]
    [InlineData(10.5f, 12f, -30f)]
    public void From_any_eye_the_facing_runs_hold_every_face_that_looks_at_it_and_no_other_axis_face(float x, float y, float z)
    {
        var sim = new Simulation(new SimulationOptions { Seed = 1 });
        var (cell, arena) = Tower(sim);
        var eye = new Vector3(x, y, z);
        var all = Triangles(cell.Full, arena, cell);
        var seen = Triangles(cell.Full, arena, cell, eye);
        bool Faces((Vector3 a, Vector3 b, Vector3 c, Vector3 n) t) => Vector3.Dot(t.n, eye - (t.a + t.b + t.c) / 3f) > 0;
        Assert.Equal(all.Count(Faces), seen.Count(Faces));
        // Within each tested group, a face is drawn only if it looks at the eye (or is within the margin of edge-on).
        var untested = cell.Full.Groups.Where(g => g.Planes is null).Sum(g => g.Length / 3);
        var away = seen.Where(t => !Faces(t) && Vector3.Dot(t.n, eye - t.a) < -0.06f).ToList();
        Assert.True(away.Count <= untested, $"{away.Count} faces looking away were drawn; only {untested} are drawn untested");
        Assert.True(seen.Count < all.Count);
    }

    [Fact]
    public void A_cell_covered_by_ground_faces_is_floored_and_one_with_a_gap_is_not()
    {
        var sim = new Simulation(new SimulationOptions { Seed = 1 });
        var ground = sim.CreateObject("Ground");
        // Two slabs side by side over the whole cell, one reaching past its edge, and a raised
        // square that buries part of one of them.
        var cover = new List<MeshRenderer>
        {
            Box(sim, ground, new Vector3(24, -0.05f, 12), new Vector3(48, 0.1f, 24)),
            Box(sim, ground, new Vector3(30, -0.05f, 36), new Vector3(60, 0.1f, 24)),
            Box(sim, ground, new Vector3(20, 0.06f, 20), new Vector3(10, 0.12f, 10)),
        };
        var rect = new GroundRect(0, 0, 48, 48);
        var cell = new StaticBatches.Cell(rect);
        new CellBuilder().Build(cell, cover, m => m == cover[1] ? rect : null, new StaticArena());
        Assert.True(cell.Floored);

        var gap = new List<MeshRenderer> { cover[0], Box(sim, ground, new Vector3(24, -0.05f, 37), new Vector3(48, 0.1f, 22)) };
        var open = new StaticBatches.Cell(rect);
        new CellBuilder().Build(open, gap, _ => null, new StaticArena());
        Assert.False(open.Floored);
    }

    [Theory]
    [InlineData(0f, 50f, 0f, 0f, -10f, 20f, true)]     // down onto the floor
    [InlineData(0f, 50f, 0f, 0f, -10f, 300f, false)]   // comes down past the floor's edge
    [InlineData(0f, 50f, 0f, 0f, 10f, 20f, false)]     // a point above the ground: the sky may show
    [InlineData(0f, -1f, 0f, 0f, -10f, 20f, false)]    // an eye under the ground
    public void The_sky_is_left_out_only_where_the_view_comes_down_onto_the_floor(float ex, float ey, float ez, float px, float py, float pz, bool covered)
    {
        var floor = new GroundRect(-100, -100, 100, 100);
        Assert.Equal(covered, SkyPass.LooksOntoFloor(new Vector3(ex, ey, ez), new Vector3(px, py, pz), floor));
    }

    [Fact]
    public void A_large_renderer_joins_every_cell_it_covers_and_a_moved_one_leaves_its_cell_until_it_keeps_still()
    {
        var sim = new Simulation(new SimulationOptions { Seed = 1 });
        MeshRenderer street, car;
        using (sim.BeginBuild())
        {
            street = Box(sim, null, new Vector3(0, -0.05f, 0), new Vector3(12, 0.1f, 200));
            car = Box(sim, null, new Vector3(5, 0.5f, 5), new Vector3(2, 1, 4));
        }
        var batches = new StaticBatches();
        batches.BeginFrame();
        Assert.True(batches.Track(street));
        Assert.True(batches.Track(car));
        // The street (x -6..6, z -100..100) runs over two columns and six rows of cells.
        Assert.Equal(12, batches.Cells.Count(c => c.Members.Contains(street)));
        Assert.Single(batches.Cells, c => c.Members.Contains(car));

        car.Transform.Position = new Vector3(6, 0.5f, 5);
        batches.BeginFrame();
        Assert.False(batches.Track(car));
        Assert.False(StaticBatches.DrawnByBatch(car));
        for (int f = 0; f < StaticBatches.SettleFrames + 1; f++)
        {
            batches.BeginFrame();
            batches.Track(car);
        }
        Assert.True(StaticBatches.DrawnByBatch(car));
        Assert.True(batches.Cells.Single(c => c.Members.Contains(car)).Dirty);
    }

    [Theory]
    [InlineData(100f, 0)]  // in front of every face: all of them
    [InlineData(7f, 2)]    // between the planes: the two nearer ones only
    [InlineData(4.96f, 2)] // just behind the third, within the margin of edge-on: it still counts
    [InlineData(-5f, 4)]   // behind every face: none
    public void A_group_stored_nearest_first_sees_a_trailing_run(float eye, int skipped)
    {
        var planes = new[] { 10f, 8f, 5f, 2f }; // descending
        Assert.Equal(skipped, FaceSet.FacingFrom(planes, eye));
        // The same faces as the ascending order's leading run.
        Assert.Equal(planes.Length - skipped, FaceSet.FacingRun(planes.Reverse().ToArray(), eye));
    }

    [Fact]
    public void Near_faces_that_look_the_same_way_are_drawn_nearest_the_eye_first()
    {
        var sim = new Simulation(new SimulationOptions { Seed = 1 });
        // Three separate houses in a row along x; an eye far off on +x sees their +x walls.
        var members = new List<MeshRenderer>();
        for (int i = 0; i < 3; i++) members.Add(Box(sim, sim.CreateObject("House"), new Vector3(5 + i * 12, 4, 20), new Vector3(8, 8, 8)));
        var cell = new StaticBatches.Cell(new GroundRect(0, 0, 48, 48));
        var arena = new StaticArena();
        new CellBuilder().Build(cell, members, _ => null, arena);
        var seen = Triangles(cell.Full, arena, cell, new Vector3(200, 10, 20)).Where(t => t.n.X > 0.99f).Select(t => t.a.X).ToList();
        Assert.Equal(6, seen.Count);
        Assert.Equal(seen.OrderByDescending(x => x), seen);
        // An eye between the second and third house sees the +x walls of the first two only, the second first.
        var between = Triangles(cell.Full, arena, cell, new Vector3(25, 10, 20)).Where(t => t.n.X > 0.99f).Select(t => t.a.X).ToList();
        Assert.Equal(new[] { 21f, 21f, 9f, 9f }, between.Select(x => MathF.Round(x)));
    }
}
