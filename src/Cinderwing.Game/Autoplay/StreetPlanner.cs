using System.Collections.Immutable;
using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// Finds a walkable way across the city for the autoplay bot: a coarse grid over the ground with
/// the footprints of what the creature should walk round (buildings and tanks it has no use for),
/// widened by the creature's girth, searched with A*. Everything is kept in arrays made once, so a
/// search allocates nothing.
/// </summary>
public sealed class StreetPlanner
{
    public const float CellSize = 4f;

    private readonly float _min;
    private readonly int _n;
    private readonly int[] _owner;   // id of the obstacle on a cell, 0 when free
    private readonly float[] _g;
    private readonly int[] _from;
    private readonly int[] _seen;     // search stamp a cell was reached in
    private readonly int[] _done;     // search stamp a cell was closed in
    private int _stamp;
    private readonly PriorityQueue<int, float> _open = new();
    private readonly List<int> _cells = new();

    private static readonly ImmutableArray<(int dx, int dz, float cost)> Steps =
    [
        (1, 0, 1f), (-1, 0, 1f), (0, 1, 1f), (0, -1, 1f),
        (1, 1, 1.4142f), (1, -1, 1.4142f), (-1, 1, 1.4142f), (-1, -1, 1.4142f),
    ];

    /// <param name="halfExtent">The ground is walkable from -halfExtent to +halfExtent on both axes.</param>
    public StreetPlanner(float halfExtent)
    {
        _n = Math.Max(2, (int)MathF.Ceiling(2f * halfExtent / CellSize));
        _min = -_n * CellSize / 2f;
        var count = _n * _n;
        _owner = new int[count];
        _g = new float[count];
        _from = new int[count];
        _seen = new int[count];
        _done = new int[count];
    }

    public int Side => _n;

    /// <summary>Forgets every obstacle.</summary>
    public void Clear() => Array.Clear(_owner);

    /// <summary>Marks the footprint of a box collider, widened by <paramref name="margin"/>, as belonging to obstacle <paramref name="id"/>.</summary>
    public void AddBox(BoxCollider box, int id, float margin)
    {
        var t = box.Transform;
        var scale = t.LossyScale;
        var half = new Vector3(box.Size.X * MathF.Abs(scale.X), 0f, box.Size.Z * MathF.Abs(scale.Z)) * 0.5f;
        var centre = t.TransformPoint(box.Center);
        var right = Flat(t.Right);
        var forward = Flat(t.Forward);
        var reach = MathF.Abs(half.X) + MathF.Abs(half.Z) + margin;
        Cell(centre - new Vector3(reach, 0, reach), out var x0, out var z0);
        Cell(centre + new Vector3(reach, 0, reach), out var x1, out var z1);
        for (int z = z0; z <= z1; z++)
        for (int x = x0; x <= x1; x++)
        {
            var d = CellCentre(x, z) - centre;
            // In the box's own axes; a cell counts when its centre lies within the widened box.
            var lx = MathF.Abs(Vector3.Dot(d, right)) - half.X;
            var lz = MathF.Abs(Vector3.Dot(d, forward)) - half.Z;
            if (lx <= margin && lz <= margin) _owner[z * _n + x] = id;
        }
    }

    /// <summary>Whether a cell can be walked, counting the cells of <paramref name="goalId"/> as open.</summary>
    private bool Open(int cell, int goalId) => _owner[cell] == 0 || _owner[cell] == goalId;

    /// <summary>Whether the point stands on no obstacle (other than <paramref name="goalId"/>).</summary>
    public bool IsOpen(Vector3 p, int goalId = -1)
    {
        Cell(p, out var x, out var z);
        return Open(z * _n + x, goalId);
    }

    /// <summary>
    /// A way from <paramref name="from"/> to <paramref name="to"/> as points on the ground, nearest
    /// first; the cells of obstacle <paramref name="goalId"/> (the target itself) count as open. The
    /// start cell is always open, so a creature leaning on a wall still finds its way out. Returns
    /// false when there is none.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, int goalId, List<Vector3> path)
    {
        path.Clear();
        Cell(from, out var sx, out var sz);
        Cell(to, out var gx, out var gz);
        var start = sz * _n + sx;
        var goal = gz * _n + gx;
        if (!Open(goal, goalId) && !NearestOpen(ref goal, goalId)) return false;

        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_done);
            _stamp = 1;
        }
        _open.Clear();
        _g[start] = 0f;
        _from[start] = -1;
        _seen[start] = _stamp;
        _open.Enqueue(start, Heuristic(start, goal));
        var found = false;
        while (_open.TryDequeue(out var cell, out _))
        {
            if (_done[cell] == _stamp) continue;
            _done[cell] = _stamp;
            if (cell == goal) { found = true; break; }
            int cx = cell % _n, cz = cell / _n;
            foreach (var (dx, dz, cost) in Steps)
            {
                int nx = cx + dx, nz = cz + dz;
                if ((uint)nx >= (uint)_n || (uint)nz >= (uint)_n) continue;
                var next = nz * _n + nx;
                if (!Open(next, goalId) || _done[next] == _stamp) continue;
                // No cutting a corner between two closed cells.
                if (dx != 0 && dz != 0 && (!Open(cz * _n + nx, goalId) || !Open(nz * _n + cx, goalId))) continue;
                var g = _g[cell] + cost;
                if (_seen[next] == _stamp && g >= _g[next]) continue;
                _seen[next] = _stamp;
                _g[next] = g;
                _from[next] = cell;
                // A little greed on the estimate keeps the search short on open streets.
                _open.Enqueue(next, g + 1.2f * Heuristic(next, goal));
            }
        }
        if (!found) return false;

        _cells.Clear();
        for (var c = goal; c != -1; c = _from[c]) _cells.Add(c);
        for (int i = _cells.Count - 2; i >= 0; i--) // the start cell is where the creature stands
            path.Add(CellCentre(_cells[i] % _n, _cells[i] / _n));
        path.Add(Flat(to));
        return true;
    }

    /// <summary>Whether a straight walk from <paramref name="a"/> to <paramref name="b"/> crosses only open cells.</summary>
    public bool Walkable(Vector3 a, Vector3 b, int goalId)
    {
        var d = Flat(b - a);
        var length = d.Length();
        var steps = (int)(length / (CellSize * 0.5f)) + 1;
        for (int i = 1; i <= steps; i++)
        {
            Cell(a + d * (i / (float)steps), out var x, out var z);
            if (!Open(z * _n + x, goalId)) return false;
        }
        return true;
    }

    private bool NearestOpen(ref int cell, int goalId)
    {
        int cx = cell % _n, cz = cell / _n;
        for (int r = 1; r <= 4; r++)
        for (int dz = -r; dz <= r; dz++)
        for (int dx = -r; dx <= r; dx++)
        {
            if (Math.Max(Math.Abs(dx), Math.Abs(dz)) != r) continue;
            int x = cx + dx, z = cz + dz;
            if ((uint)x >= (uint)_n || (uint)z >= (uint)_n) continue;
            if (!Open(z * _n + x, goalId)) continue;
            cell = z * _n + x;
            return true;
        }
        return false;
    }

    private float Heuristic(int a, int b)
    {
        var dx = Math.Abs(a % _n - b % _n);
        var dz = Math.Abs(a / _n - b / _n);
        return Math.Max(dx, dz) + 0.4142f * Math.Min(dx, dz);
    }

    private void Cell(Vector3 p, out int x, out int z)
    {
        x = Math.Clamp((int)MathF.Floor((p.X - _min) / CellSize), 0, _n - 1);
        z = Math.Clamp((int)MathF.Floor((p.Z - _min) / CellSize), 0, _n - 1);
    }

    private Vector3 CellCentre(int x, int z) => new(_min + (x + 0.5f) * CellSize, 0f, _min + (z + 0.5f) * CellSize);

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
