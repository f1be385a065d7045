using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Desktop.Rendering;

/// <summary>
/// Merges solid static renderers into one GPU mesh per cell of a ground grid: a city of
/// thousands of boxes becomes a few dozen draw calls, each culled as a whole. A renderer larger
/// than a cell (a street, a lawn, the hedge round the city) is cut at the cell edges and each
/// piece joins its own cell, so that the cells stay small for culling, near-to-far order and
/// per-vertex fog. A cell is rebuilt when one of its members changes mesh or material (or the
/// material is edited), hides, turns see-through or is removed; a member that moves (a building
/// that collapses, a prop a script carries) leaves its cell and is drawn with the moving parts
/// until it has kept still for a while. Rebuilding a cell costs a fraction of a millisecond.
/// </summary>
internal sealed class StaticBatches : IDisposable
{
    public const float CellSize = 48f;

    /// <summary>A renderer wider than this along x or z is cut into the cells it covers.</summary>
    public const float SplitSize = CellSize * 0.5f;

    /// <summary>Frames a moved static renderer must keep still before it joins a batch again.</summary>
    public const int SettleFrames = 90;

    private readonly Dictionary<(int, int), Cell> _cells = new();
    private readonly List<Cell> _list = new();
    private readonly List<Entry> _moving = new();
    private int _frame;

    /// <summary>How much a cell leaves out: everything it holds, or less and less far away (see <see cref="CellBuilder"/>).</summary>
    internal enum Detail { Near, Far, Coarse }

    internal sealed class Cell
    {
        public readonly List<MeshRenderer> Members = new();
        /// <summary>Where the cell's vertices are in the arena: its levels of detail one after another.</summary>
        public StaticArena.Slot? Slot;
        public readonly FaceSet Full = new(), Far = new(), Coarse = new();
        /// <summary>The ground this cell covers: pieces of renderers larger than a cell are cut to it.</summary>
        public readonly GroundRect Rect;
        public Bounds Bounds = Bounds.Empty;
        public bool Dirty = true;
        /// <summary>Its whole ground is covered by faces that look up from ground level.</summary>
        public bool Floored;
        public int Count => Full.Count;

        public Cell(GroundRect rect) { Rect = rect; }

        /// <summary>Adds the cell's visible runs at a level of detail to the draw list; returns the vertices added.</summary>
        public int Gather(Vector3 eye, Detail detail, DrawList list)
        {
            if (Slot is null) return 0;
            var set = detail switch { Detail.Coarse => Coarse, Detail.Far => Far, _ => Full };
            return set.Gather(Slot.Start, eye, list);
        }
    }

    /// <summary>Builds rebuilt cells; made once, its working batches reused.</summary>
    private readonly CellBuilder _builder = new();
    private readonly StaticArena _arena = new();
    private readonly List<MeshRenderer> _inBatch = new();

    /// <summary>The GPU store of every cell's vertices.</summary>
    public StaticArena Arena => _arena;

    private sealed class Entry : IRenderCacheEntry
    {
        public readonly MeshRenderer Renderer;
        /// <summary>The cells holding this renderer: one, or every cell a large one covers.</summary>
        public Cell[] Cells = Array.Empty<Cell>();
        public bool Split;
        public bool Visible;
        public bool SeeThrough;
        /// <summary>Moved lately: drawn with the moving parts, in no cell's batch.</summary>
        public bool Moving;
        public int StillSince;
        public int TransformVersion;
        public int RendererVersion;
        public Material? Material;
        public int MaterialVersion;

        public Entry(MeshRenderer renderer) { Renderer = renderer; }

        public bool InBatch => Visible && !SeeThrough && !Moving;

        public void Invalidate()
        {
            if (Moving) return; // its cells no longer hold it
            foreach (var c in Cells) c.Dirty = true;
        }
    }

    public IReadOnlyList<Cell> Cells => _list;
    public int RebuiltThisFrame { get; private set; }

    /// <summary>Starts a frame of tracking: moved renderers that have kept still long enough join their cells again.</summary>
    public void BeginFrame()
    {
        _frame++;
        for (int i = _moving.Count - 1; i >= 0; i--)
        {
            var e = _moving[i];
            if (!e.Renderer.Exists() || e.Renderer.RenderCache != e)
            {
                _moving.RemoveAt(i);
                continue;
            }
            if (_frame - e.StillSince < SettleFrames) continue;
            _moving.RemoveAt(i);
            e.Moving = false;
            Place(e);
        }
    }

    /// <summary>Notes a static renderer for this frame; returns true when it is drawn by a batch.</summary>
    public bool Track(MeshRenderer r)
    {
        if (r.RenderCache is not Entry e)
        {
            e = new Entry(r);
            r.RenderCache = e;
            Capture(e, r);
            Place(e);
        }
        else if (Changed(e, r))
        {
            var moved = e.TransformVersion != r.Transform.Version;
            var wasIn = e.InBatch;
            Capture(e, r);
            if (moved)
            {
                e.StillSince = _frame;
                if (!e.Moving)
                {
                    e.Moving = true;
                    _moving.Add(e);
                }
            }
            if (wasIn || e.InBatch) foreach (var c in e.Cells) c.Dirty = true;
        }
        return e.InBatch;
    }

    /// <summary>Whether a renderer tracked this frame is drawn by its cell's batch (see-through, hidden and moving ones are not).</summary>
    public static bool DrawnByBatch(MeshRenderer r) => r.RenderCache is Entry { InBatch: true };

    /// <summary>Puts an entry into the cells its renderer covers now (leaving any it no longer covers).</summary>
    private void Place(Entry e)
    {
        var r = e.Renderer;
        foreach (var c in e.Cells) c.Dirty = true;
        var b = r.WorldBounds;
        var size = b.Size;
        e.Split = !b.IsEmpty && (size.X > SplitSize || size.Z > SplitSize);
        Cell[] cells;
        if (e.Split)
        {
            int x0 = CellIndex(b.Min.X), x1 = CellIndex(b.Max.X), z0 = CellIndex(b.Min.Z), z1 = CellIndex(b.Max.Z);
            cells = new Cell[(x1 - x0 + 1) * (z1 - z0 + 1)];
            int k = 0;
            for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                cells[k++] = CellAt(x, z);
        }
        else
        {
            var p = r.Transform.Position;
            cells = new[] { CellAt(CellIndex(p.X), CellIndex(p.Z)) };
        }
        foreach (var c in cells)
        {
            if (Array.IndexOf(e.Cells, c) < 0) c.Members.Add(r);
            c.Dirty = true;
        }
        e.Cells = cells;
    }

    private static int CellIndex(float v) => (int)MathF.Floor(v / CellSize);

    private Cell CellAt(int x, int z)
    {
        if (!_cells.TryGetValue((x, z), out var cell))
        {
            _cells[(x, z)] = cell = new Cell(new GroundRect(x * CellSize, z * CellSize, (x + 1) * CellSize, (z + 1) * CellSize));
            _list.Add(cell);
        }
        return cell;
    }

    private static bool Changed(Entry e, MeshRenderer r)
    {
        if (e.TransformVersion != r.Transform.Version) return true;
        var visible = r.IsVisible;
        if (visible != e.Visible) return true;
        if (!visible) return false;
        var m = r.Material!;
        return e.RendererVersion != r.Version || !ReferenceEquals(e.Material, m) || e.MaterialVersion != m.Version;
    }

    private static void Capture(Entry e, MeshRenderer r)
    {
        e.Visible = r.IsVisible;
        e.TransformVersion = r.Transform.Version;
        e.RendererVersion = r.Version;
        e.Material = r.Material;
        e.MaterialVersion = r.Material?.Version ?? 0;
        e.SeeThrough = r.Material?.IsSeeThrough ?? false;
    }

    /// <summary>Forgets a renderer that is no longer static (its cells are rebuilt without it).</summary>
    public static void Untrack(MeshRenderer r)
    {
        if (r.RenderCache is not Entry e) return;
        foreach (var c in e.Cells) c.Dirty = true;
        r.RenderCache = null;
    }

    private Cell? _cell;
    private readonly Predicate<MeshRenderer> _leftCell;
    private readonly Func<MeshRenderer, GroundRect?> _clipOf;

    public StaticBatches()
    {
        // Made once, so that a rebuild allocates no closure.
        _leftCell = m => !m.Exists() || m.RenderCache is not Entry e || Array.IndexOf(e.Cells, _cell!) < 0;
        _clipOf = m => m.RenderCache is Entry { Split: true } ? _cell!.Rect : null;
    }

    /// <summary>Rebuilds the cells whose members changed.</summary>
    public void RebuildDirty()
    {
        RebuiltThisFrame = 0;
        foreach (var cell in _list)
        {
            if (!cell.Dirty) continue;
            cell.Dirty = false;
            RebuiltThisFrame++;
            _cell = cell;
            cell.Members.RemoveAll(_leftCell);
            _inBatch.Clear();
            foreach (var m in cell.Members)
                if (((Entry)m.RenderCache!).InBatch) _inBatch.Add(m);
            _builder.Build(cell, _inBatch, _clipOf, _arena);
        }
        if (RebuiltThisFrame == 0) return;
        _arena.Upload();
        Floor = FindFloor();
    }

    /// <summary>
    /// A rectangle of ground that static faces cover without a gap, when the floored cells make
    /// one (the city and its outskirts do); from above, nothing is seen past it.
    /// </summary>
    public GroundRect? Floor { get; private set; }

    private GroundRect? FindFloor()
    {
        int x0 = int.MaxValue, z0 = int.MaxValue, x1 = int.MinValue, z1 = int.MinValue;
        foreach (var ((x, z), cell) in _cells)
        {
            if (!cell.Floored) continue;
            x0 = Math.Min(x0, x); x1 = Math.Max(x1, x);
            z0 = Math.Min(z0, z); z1 = Math.Max(z1, z);
        }
        if (x0 > x1) return null;
        for (int x = x0; x <= x1; x++)
        for (int z = z0; z <= z1; z++)
            if (!_cells.TryGetValue((x, z), out var c) || !c.Floored) return null;
        return new GroundRect(x0 * CellSize, z0 * CellSize, (x1 + 1) * CellSize, (z1 + 1) * CellSize);
    }

    public void Dispose()
    {
        _arena.Dispose();
        _list.Clear();
        _cells.Clear();
    }
}
