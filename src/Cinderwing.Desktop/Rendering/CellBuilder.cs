using System.Numerics;
using System.Runtime.InteropServices;
using Cinderwing.Engine;

namespace Cinderwing.Desktop.Rendering;

/// <summary>
/// Builds a static cell's three levels of detail and stores them in the arena:
/// <list type="bullet">
/// <item>near: every face, less those buried inside another box of the same thing (a tower's
/// roof slab hides the top of its shaft, a wall hides the back of the window set into it);</item>
/// <item>far: also without the faces that reach past another box of the same thing, along their
/// own plane, by less than <see cref="LipSize"/> (the rims of window bands, of a car's roof), and without the thin
/// parts (posts, poles, bars, masts thinner than <see cref="ThinSize"/>), which are under a pixel
/// or two at that distance;</item>
/// <item>coarse: also without the details (parts smaller than <see cref="DetailSize"/> every way).</item>
/// </list>
/// Each level's faces are put in facing groups (see <see cref="FaceSet"/>).
/// </summary>
internal sealed class CellBuilder
{
    /// <summary>Faces within this much of the inside of another box count as buried (rounding only).</summary>
    public const float BuriedTolerance = 0.005f;
    /// <summary>Far away, a face that sticks out of another box by less than this is left out.</summary>
    public const float LipSize = 0.12f;
    /// <summary>Far away, a part thinner than this (its second-largest side) is left out.</summary>
    public const float ThinSize = 0.3f;
    /// <summary>Static parts smaller than this every way (lamps, bins, bollards, wheels) are details: coarse cells leave them out.</summary>
    public const float DetailSize = 1f;

    /// <summary>Groups smaller than this many triangles are drawn without the facing test.</summary>
    private const int MinGroupTriangles = 6;
    /// <summary>At most this many facing groups per level of a cell (each is a search and a range a frame).</summary>
    private const int MaxGroups = 24;

    private readonly VertexBatch _part = new();
    private readonly VertexBatch[] _levels = { new(), new(), new() };
    private readonly VertexBatch[] _sorted = { new(), new(), new() };
    // The boxes of the cell by the thing they belong to (their parent), and each member's own box.
    private readonly Dictionary<SceneObject, List<(Bounds box, int member)>> _boxes = new();
    private readonly List<List<(Bounds box, int member)>> _spareBoxes = new();
    private Bounds[] _own = Array.Empty<Bounds>();
    private readonly Dictionary<(int, int, int), List<int>> _byNormal = new();
    private readonly List<List<int>> _spareLists = new();
    private readonly List<(float plane, int triangle)> _order = new();
    private readonly List<VertexBatch> _pieces = new();

    /// <summary>Builds the cell from its members in the batch and stores it in the arena.</summary>
    public void Build(StaticBatches.Cell cell, List<MeshRenderer> members, Func<MeshRenderer, GroundRect?> clipOf, StaticArena arena)
    {
        foreach (var l in _levels) l.Clear();
        CollectBoxes(members);
        var bounds = Bounds.Empty;
        for (int i = 0; i < members.Count; i++)
        {
            var m = members[i];
            var world = m.Transform.WorldMatrix;
            var size = m.Mesh!.Bounds.Transform(world).Size;
            var largest = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
            var second = size.X + size.Y + size.Z - largest - MathF.Min(size.X, MathF.Min(size.Y, size.Z));
            var thin = second < ThinSize;
            var detail = largest < DetailSize;
            _part.Clear();
            _part.Append(m.Mesh!, world, m.Material!, dropUnderside: true, clip: clipOf(m));
            bounds = bounds.Encapsulate(_part.Bounds);
            var parent = m.Object.Parent;
            for (int v = 0; v < _part.Count; v += 3)
            {
                if (Buried(v, i, parent, BuriedTolerance)) continue;
                _levels[0].CopyTriangle(_part, v);
                if (thin || Buried(v, i, parent, LipSize)) continue;
                _levels[1].CopyTriangle(_part, v);
                if (!detail) _levels[2].CopyTriangle(_part, v);
            }
        }

        _pieces.Clear();
        var offset = 0;
        offset = Group(cell.Full, _levels[0], _sorted[0], offset, nearFirst: true);
        // A level that leaves nothing out shares the one before it.
        if (_levels[1].Count == _levels[0].Count) Share(cell.Far, cell.Full);
        else offset = Group(cell.Far, _levels[1], _sorted[1], offset);
        if (_levels[2].Count == _levels[1].Count) Share(cell.Coarse, cell.Far);
        else Group(cell.Coarse, _levels[2], _sorted[2], offset);
        arena.Store(ref cell.Slot, CollectionsMarshal.AsSpan(_pieces));
        cell.Bounds = bounds;
        cell.Floored = Floored(_levels[0], cell.Rect);
    }

    /// <summary>Ground faces are those that look straight up from no higher than this.</summary>
    public const float FloorHeight = 0.3f;

    /// <summary>
    /// Whether faces that look up from ground level cover the whole of the cell's ground, so that
    /// no view from above sees past them (buried faces are already gone, so the ground under a
    /// paved square is not counted twice).
    /// </summary>
    private static unsafe double AreaWithin(float ax, float az, float bx, float bz, float cx, float cz, GroundRect r)
    {
        var poly = stackalloc Vector2[8];
        var spare = stackalloc Vector2[8];
        poly[0] = new(ax, az); poly[1] = new(bx, bz); poly[2] = new(cx, cz);
        var n = Clip(poly, spare, 3, 0, r.MinX, 1);
        n = Clip(spare, poly, n, 0, r.MaxX, -1);
        n = Clip(poly, spare, n, 1, r.MinZ, 1);
        n = Clip(spare, poly, n, 1, r.MaxZ, -1);
        double twice = 0;
        for (int i = 0; i < n; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % n];
            twice += (double)a.X * b.Y - (double)b.X * a.Y;
        }
        return Math.Abs(twice) * 0.5;
    }

    private static unsafe int Clip(Vector2* from, Vector2* to, int count, int axis, float limit, float sign)
    {
        var kept = 0;
        for (int i = 0; i < count; i++)
        {
            var a = from[i];
            var b = from[(i + 1) % count];
            var da = sign * (a[axis] - limit);
            var db = sign * (b[axis] - limit);
            if (da >= 0 && kept < 8) to[kept++] = a;
            if ((da >= 0) != (db >= 0) && kept < 8) to[kept++] = Vector2.Lerp(a, b, da / (da - db));
        }
        return kept;
    }

    private static bool Floored(VertexBatch all, GroundRect rect)
    {
        var p = all.Positions;
        var n = all.Normals;
        double area = 0;
        for (int v = 0; v < all.Count; v += 3)
        {
            if (n[v * 3 + 1] < 0.999f) continue;
            if (p[v * 3 + 1] > FloorHeight || p[v * 3 + 4] > FloorHeight || p[v * 3 + 7] > FloorHeight) continue;
            // The part of the triangle over the cell (a member may reach past its cell's edge), in
            // the game's x (the batch holds it negated) and z.
            area += AreaWithin(-p[v * 3], p[v * 3 + 2], -p[v * 3 + 3], p[v * 3 + 5], -p[v * 3 + 6], p[v * 3 + 8], rect);
        }
        var full = (rect.MaxX - rect.MinX) * (double)(rect.MaxZ - rect.MinZ);
        return area >= full * 0.999;
    }

    private static void Share(FaceSet to, FaceSet from)
    {
        to.Groups = from.Groups;
        to.Count = from.Count;
    }

    /// <summary>The members that are boxes square to the axes: the only ones that bury faces.</summary>
    private void CollectBoxes(List<MeshRenderer> members)
    {
        foreach (var l in _boxes.Values) { l.Clear(); _spareBoxes.Add(l); }
        _boxes.Clear();
        if (_own.Length < members.Count) _own = new Bounds[members.Count * 2];
        for (int i = 0; i < members.Count; i++)
        {
            _own[i] = Bounds.Empty;
            var m = members[i];
            var mesh = m.Mesh!;
            var parent = m.Object.Parent;
            if (parent is null || mesh.VertexCount != 36 || !mesh.Name.StartsWith("Box", StringComparison.Ordinal)) continue;
            var w = m.Transform.WorldMatrix;
            if (!SquareToAxes(w)) continue;
            var box = mesh.Bounds.Transform(w);
            _own[i] = box;
            if (!_boxes.TryGetValue(parent, out var list))
            {
                list = _spareBoxes.Count > 0 ? _spareBoxes[^1] : new();
                if (_spareBoxes.Count > 0) _spareBoxes.RemoveAt(_spareBoxes.Count - 1);
                _boxes[parent] = list;
            }
            list.Add((box, i));
        }
    }

    private static bool SquareToAxes(in Matrix4x4 w)
    {
        static bool OneNonZero(float a, float b, float c) =>
            (MathF.Abs(a) > 1e-6f ? 1 : 0) + (MathF.Abs(b) > 1e-6f ? 1 : 0) + (MathF.Abs(c) > 1e-6f ? 1 : 0) == 1;
        return OneNonZero(w.M11, w.M12, w.M13) && OneNonZero(w.M21, w.M22, w.M23) && OneNonZero(w.M31, w.M32, w.M33);
    }

    /// <summary>
    /// Whether the triangle at <paramref name="v"/> of the current part lies inside another box of
    /// the same thing, grown by <paramref name="tolerance"/>. Of two identical boxes only the later
    /// one loses its faces, so that one of them is still drawn.
    /// </summary>
    private bool Buried(int v, int member, SceneObject? parent, float tolerance)
    {
        if (parent is null || !_boxes.TryGetValue(parent, out var boxes)) return false;
        var p = _part.Positions;
        // Back in the game's axes (the batch holds x negated).
        var a = new Vector3(-p[v * 3], p[v * 3 + 1], p[v * 3 + 2]);
        var b = new Vector3(-p[v * 3 + 3], p[v * 3 + 4], p[v * 3 + 5]);
        var c = new Vector3(-p[v * 3 + 6], p[v * 3 + 7], p[v * 3 + 8]);
        // Grown by the tolerance only along the face's own plane: a face that stands a little in
        // front of another box's side (a window band before its tower's wall) hides that side and
        // stays; a rim that sticks out a little beside it goes. Off the plane only rounding counts.
        var n = _part.Normals;
        var nx = MathF.Abs(n[v * 3]); var ny = MathF.Abs(n[v * 3 + 1]); var nz = MathF.Abs(n[v * 3 + 2]);
        var grow = nx > 0.999f ? new Vector3(BuriedTolerance, tolerance, tolerance)
            : ny > 0.999f ? new Vector3(tolerance, BuriedTolerance, tolerance)
            : nz > 0.999f ? new Vector3(tolerance, tolerance, BuriedTolerance)
            : new Vector3(BuriedTolerance);
        var own = _own[member];
        foreach (var (box, index) in boxes)
        {
            if (index == member) continue;
            if (!own.IsEmpty && index > member && Same(box, own)) continue;
            var grown = new Bounds(box.Min - grow, box.Max + grow);
            if (grown.Contains(a) && grown.Contains(b) && grown.Contains(c)) return true;
        }
        return false;
    }

    private static bool Same(in Bounds x, in Bounds y) =>
        Vector3.DistanceSquared(x.Min, y.Min) < 1e-6f && Vector3.DistanceSquared(x.Max, y.Max) < 1e-6f;

    /// <summary>
    /// Puts a level's faces into facing groups, walls first, then the rest, then the faces that
    /// look up (a street or a lawn behind a wall then fails the depth test instead of being shaded
    /// and painted over); queues the sorted batch for the arena; returns the next free offset.
    /// With <paramref name="nearFirst"/> each group is stored nearest first (see <see cref="FaceSet"/>);
    /// only the near level is, as far away a face a few centimetres behind another (a tower's wall
    /// behind its window band) is within the depth buffer's rounding, and drawn after it would
    /// show through in specks.
    /// </summary>
    private int Group(FaceSet set, VertexBatch all, VertexBatch sorted, int offset, bool nearFirst = false)
    {
        foreach (var l in _byNormal.Values) { l.Clear(); _spareLists.Add(l); }
        _byNormal.Clear();
        var nor = all.Normals;
        for (int v = 0; v < all.Count; v += 3)
        {
            var key = ((int)MathF.Round(nor[v * 3] * 4096f), (int)MathF.Round(nor[v * 3 + 1] * 4096f), (int)MathF.Round(nor[v * 3 + 2] * 4096f));
            if (!_byNormal.TryGetValue(key, out var list))
            {
                list = _spareLists.Count > 0 ? _spareLists[^1] : new List<int>();
                if (_spareLists.Count > 0) _spareLists.RemoveAt(_spareLists.Count - 1);
                _byNormal[key] = list;
            }
            list.Add(v);
        }
        // The largest groups get the facing test; the rest are drawn as they come.
        var groups = _byNormal.Values.Where(l => l.Count >= MinGroupTriangles).OrderByDescending(l => l.Count).Take(MaxGroups).ToList();
        var rest = new List<int>();
        foreach (var l in _byNormal.Values) if (!groups.Contains(l)) rest.AddRange(l);
        static int Rank(float ny) => ny > 0.3f ? 2 : MathF.Abs(ny) < 0.3f ? 0 : 1;
        groups.Sort((x, y) => Rank(nor[x[0] * 3 + 1]).CompareTo(Rank(nor[y[0] * 3 + 1])));
        var walls = groups.TakeWhile(l => Rank(nor[l[0] * 3 + 1]) < 2).Count();

        sorted.Clear();
        var result = new List<FaceSet.Group>(groups.Count + 1);
        for (int gi = 0; gi <= groups.Count; gi++)
        {
            // The untested rest goes between the walls and the faces that look up.
            if (gi == walls && rest.Count > 0) result.Add(Append(sorted, all, rest, null, ref offset));
            if (gi == groups.Count) break;
            var l = groups[gi];
            var n = new Vector3(nor[l[0] * 3], nor[l[0] * 3 + 1], nor[l[0] * 3 + 2]);
            _order.Clear();
            foreach (var v in l)
            {
                var p = all.Positions;
                var centre = new Vector3(p[v * 3] + p[v * 3 + 3] + p[v * 3 + 6], p[v * 3 + 1] + p[v * 3 + 4] + p[v * 3 + 7], p[v * 3 + 2] + p[v * 3 + 5] + p[v * 3 + 8]) / 3f;
                _order.Add((Vector3.Dot(n, centre), v));
            }
            if (nearFirst) _order.Sort(static (a, b) => b.plane.CompareTo(a.plane));
            else _order.Sort(static (a, b) => a.plane.CompareTo(b.plane));
            var planes = new float[_order.Count];
            var ordered = new List<int>(_order.Count);
            for (int t = 0; t < _order.Count; t++)
            {
                planes[t] = _order[t].plane;
                ordered.Add(_order[t].triangle);
            }
            var group = Append(sorted, all, ordered, planes, ref offset, n);
            group.NearFirst = nearFirst;
            result.Add(group);
        }
        set.Groups = result.ToArray();
        set.Count = all.Count;
        _pieces.Add(sorted);
        return offset;
    }

    private static FaceSet.Group Append(VertexBatch sorted, VertexBatch all, List<int> triangles, float[]? planes, ref int offset, Vector3 normal = default)
    {
        var g = new FaceSet.Group { Normal = normal, Planes = planes, Offset = offset, Length = triangles.Count * 3 };
        foreach (var v in triangles) sorted.CopyTriangle(all, v);
        offset += g.Length;
        return g;
    }
}
