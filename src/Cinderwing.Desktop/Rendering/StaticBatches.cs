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
    private readonly VertexBatch _coarseScratch = new();

    /// <summary>
    /// A cell's faces in seven parts: one per axis-aligned facing (+X, -X, +Y, -Y, +Z, -Z in the
    /// drawing axes) and one for the rest. A facing part whose every face is turned away from the
    /// camera is not drawn at all: the rasteriser would cull those faces, but only after paying for
    /// their vertices. A camera off to one side of a block of boxes skips half their walls.
    /// </summary>
    internal sealed class PartSet : IDisposable
    {
        public const int Parts = 7;
        public readonly GpuMesh[] Gpu = new GpuMesh[Parts];
        /// <summary>Per facing part: the lowest plane coordinate along the facing (for a + facing) or the highest (for a - facing).</summary>
        public readonly float[] Plane = new float[Parts];
        public int Count;

        public PartSet()
        {
            for (int i = 0; i < Parts; i++) Gpu[i] = new GpuMesh(dynamic: false);
        }

        /// <summary>Draws the parts that may face the camera (at <paramref name="eye"/>, drawing axes); returns the vertices sent.</summary>
        public int Draw(Raylib_cs.Material material, Vector3 eye)
        {
            int sent = 0;
            for (int i = 0; i < Parts; i++)
            {
                var g = Gpu[i];
                if (g.Count == 0) continue;
                if (i < 6)
                {
                    var e = (i >> 1) switch { 0 => eye.X, 1 => eye.Y, _ => eye.Z };
                    // Margin: faces within a hair of axis-aligned still count as facing.
                    if ((i & 1) == 0 ? e <= Plane[i] - FacingMargin : e >= Plane[i] + FacingMargin) continue;
                }
                g.Draw(material);
                sent += g.Count;
            }
            return sent;
        }

        public void Dispose()
        {
            foreach (var g in Gpu) g.Dispose();
        }
    }

    /// <summary>
    /// Static renderers smaller than this across (lamps, bins, bollards, small plants) are details:
    /// a cell far enough away that they would be a pixel or two is drawn without them.
    /// </summary>
    public const float DetailSize = 1f;

    internal sealed class Cell : IDisposable
    {
        public readonly List<MeshRenderer> Members = new();
        public readonly PartSet Full = new();
        /// <summary>The cell without its details; empty when it has none.</summary>
        public readonly PartSet Coarse = new();
        public Bounds Bounds = Bounds.Empty;
        public bool Dirty = true;
        public int Count => Full.Count;
        public bool HasDetails => Coarse.Count != Full.Count;

        /// <summary>Draws the cell, without its details when <paramref name="far"/>; returns the vertices sent.</summary>
        public int Draw(Raylib_cs.Material material, Vector3 eye, bool far) =>
            far && HasDetails ? Coarse.Draw(material, eye) : Full.Draw(material, eye);

        public void Dispose()
        {
            Full.Dispose();
            Coarse.Dispose();
        }
    }

    private const float FacingMargin = 0.05f;
    private const float AxisTolerance = 1e-5f;

    private readonly VertexBatch[] _parts = CreateParts();

    private static VertexBatch[] CreateParts()
    {
        var parts = new VertexBatch[PartSet.Parts];
        for (int i = 0; i < parts.Length; i++) parts[i] = new VertexBatch();
        return parts;
    }

    /// <summary>Which part a face with this (drawing-axes) normal belongs to.</summary>
    internal static int PartOf(float nx, float ny, float nz)
    {
        if (MathF.Abs(ny) <= AxisTolerance && MathF.Abs(nz) <= AxisTolerance && MathF.Abs(nx) > 0.5f) return nx > 0 ? 0 : 1;
        if (MathF.Abs(nx) <= AxisTolerance && MathF.Abs(nz) <= AxisTolerance && MathF.Abs(ny) > 0.5f) return ny > 0 ? 2 : 3;
        if (MathF.Abs(nx) <= AxisTolerance && MathF.Abs(ny) <= AxisTolerance && MathF.Abs(nz) > 0.5f) return nz > 0 ? 4 : 5;
        return 6;
    }

    /// <summary>Splits a built batch into the facing parts of a cell and uploads them.</summary>
    private void UploadParts(PartSet cell, VertexBatch all)
    {
        foreach (var p in _parts) p.Clear();
        for (int i = 0; i < PartSet.Parts; i++) cell.Plane[i] = (i & 1) == 0 ? float.MaxValue : float.MinValue;
        var pos = all.Positions;
        var nor = all.Normals;
        for (int v = 0; v < all.Count; v += 3)
        {
            var part = PartOf(nor[v * 3], nor[v * 3 + 1], nor[v * 3 + 2]);
            _parts[part].CopyTriangle(all, v);
            if (part == 6) continue;
            var axis = part >> 1;
            for (int k = 0; k < 3; k++)
            {
                var c = pos[(v + k) * 3 + axis];
                cell.Plane[part] = (part & 1) == 0 ? MathF.Min(cell.Plane[part], c) : MathF.Max(cell.Plane[part], c);
            }
        }
        for (int i = 0; i < PartSet.Parts; i++) cell.Gpu[i].Upload(_parts[i]);
        cell.Count = all.Count;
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

    /// <summary>Whether a renderer tracked this frame is drawn by its cell's batch (see-through and hidden ones are not).</summary>
    public static bool DrawnByBatch(MeshRenderer r) => r.RenderCache is Entry { Visible: true, SeeThrough: false };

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
            var coarse = _coarseScratch;
            b.Clear();
            coarse.Clear();
            var details = false;
            foreach (var m in cell.Members)
            {
                if (!m.IsVisible || m.Material!.IsSeeThrough) continue;
                var world = m.Transform.WorldMatrix;
                b.Append(m.Mesh!, world, m.Material, dropUnderside: true);
                var size = m.Mesh!.Bounds.Transform(world).Size;
                if (MathF.Max(size.X, MathF.Max(size.Y, size.Z)) < DetailSize) details = true;
                else coarse.Append(m.Mesh!, world, m.Material, dropUnderside: true);
            }
            UploadParts(cell.Full, b);
            if (details) UploadParts(cell.Coarse, coarse);
            else cell.Coarse.Count = cell.Full.Count; // no details: the full set serves far away too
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
