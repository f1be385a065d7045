using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Desktop.Rendering;

/// <summary>
/// Merges solid static renderers into one GPU mesh per cell of a ground grid: a city of
/// thousands of boxes becomes a few dozen draw calls, each culled as a whole. A cell is rebuilt
/// when one of its members moves, changes mesh or material (or the material is edited), hides,
/// turns see-through or is removed; rebuilding a cell costs a fraction of a millisecond.
/// </summary>
internal sealed class StaticBatches : IDisposable
{
    public const float CellSize = 48f;

    private readonly Dictionary<(int, int), Cell> _cells = new();
    private readonly List<Cell> _list = new();
    private readonly VertexBatch _scratch = new();

    internal sealed class Cell : IDisposable
    {
        public readonly List<MeshRenderer> Members = new();
        public readonly GpuMesh Gpu = new(dynamic: false);
        public Bounds Bounds = Bounds.Empty;
        public bool Dirty = true;
        public void Dispose() => Gpu.Dispose();
    }

    private sealed class Entry : IRenderCacheEntry
    {
        public Cell Cell = null!;
        public bool Visible;
        public bool SeeThrough;
        public int TransformVersion;
        public int RendererVersion;
        public Material? Material;
        public int MaterialVersion;
        public void Invalidate() => Cell.Dirty = true;
    }

    public IReadOnlyList<Cell> Cells => _list;
    public int RebuiltThisFrame { get; private set; }

    /// <summary>Notes a static renderer for this frame; returns true when it is drawn by a batch.</summary>
    public bool Track(MeshRenderer r)
    {
        if (r.RenderCache is not Entry e)
        {
            var p = r.Transform.Position;
            var key = ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize));
            if (!_cells.TryGetValue(key, out var cell))
            {
                _cells[key] = cell = new Cell();
                _list.Add(cell);
            }
            e = new Entry { Cell = cell };
            cell.Members.Add(r);
            r.RenderCache = e;
            Capture(e, r);
            cell.Dirty = true;
        }
        else if (Changed(e, r))
        {
            Capture(e, r);
            e.Cell.Dirty = true;
        }
        return e.Visible && !e.SeeThrough;
    }

    private static bool Changed(Entry e, MeshRenderer r)
    {
        var visible = r.IsVisible;
        if (visible != e.Visible) return true;
        if (!visible) return false;
        var m = r.Material!;
        return e.TransformVersion != r.Transform.Version || e.RendererVersion != r.Version ||
               !ReferenceEquals(e.Material, m) || e.MaterialVersion != m.Version;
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

    /// <summary>Forgets a renderer that is no longer static (its cell is rebuilt without it).</summary>
    public static void Untrack(MeshRenderer r)
    {
        if (r.RenderCache is not Entry e) return;
        e.Cell.Dirty = true;
        r.RenderCache = null;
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
            cell.Members.RemoveAll(static m => !m.Exists() || m.RenderCache is null);
            var b = _scratch;
            b.Clear();
            foreach (var m in cell.Members)
            {
                if (!m.IsVisible || m.Material!.IsSeeThrough) continue;
                b.Append(m.Mesh!, m.Transform.WorldMatrix, m.Material, dropUnderside: true);
            }
            cell.Gpu.Upload(b);
            cell.Bounds = b.Bounds;
        }
    }

    public void Dispose()
    {
        foreach (var c in _list) c.Dispose();
        _list.Clear();
        _cells.Clear();
    }
}
