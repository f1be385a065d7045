using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Cinderwing.Desktop.Rendering;

/// <summary>
/// One set of GPU vertex buffers for all the static cells, each cell in a slot of its own, drawn
/// with a single multi-draw call of the visible ranges. A software rasteriser pays several
/// microseconds of set-up for every draw call, and a city view has hundreds of cell parts in
/// sight; one call for them all leaves only the vertices to pay for. A slot has room to spare, so
/// a rebuilt cell usually rewrites its own slot; one that outgrows it moves to the end, and the
/// store is packed again once a quarter of it is left empty.
/// </summary>
internal sealed unsafe partial class StaticArena : IDisposable
{
    /// <summary>A cell's place in the store, in vertices; moved when the store is packed.</summary>
    internal sealed class Slot
    {
        public int Start;
        public int Capacity;
        public int Count;
    }

    private float[] _pos = Array.Empty<float>(), _nor = Array.Empty<float>(), _tan = Array.Empty<float>();
    private byte[] _col = Array.Empty<byte>();
    private int _capacity, _end, _inSlots;
    private readonly List<Slot> _slots = new();
    private readonly List<Slot> _dirty = new();
    private bool _reload;
    private uint _vao, _vboPos, _vboNor, _vboCol, _vboTan;
    private bool _loaded;

    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401, GlTriangles = 4;
    // Raylib's own attribute places in every shader it loads.
    private const uint AttribPosition = 0, AttribNormal = 2, AttribColour = 3, AttribTangent = 4;

    /// <summary>A stored vertex's position and normal (drawing axes), as the GPU gets them.</summary>
    internal (Vector3 Position, Vector3 Normal) Vertex(int v) =>
        (new Vector3(_pos[v * 3], _pos[v * 3 + 1], _pos[v * 3 + 2]), new Vector3(_nor[v * 3], _nor[v * 3 + 1], _nor[v * 3 + 2]));

    /// <summary>Vertices held in slots (the rest of the store is room to grow).</summary>
    public int Used => _inSlots;

    /// <summary>
    /// Writes the given batches one after another into <paramref name="slot"/> (made, or moved,
    /// when it is missing or too small); <see cref="Upload"/> then sends the changes to the GPU.
    /// </summary>
    public void Store(ref Slot? slot, ReadOnlySpan<VertexBatch> pieces)
    {
        var n = 0;
        foreach (var p in pieces) n += p.Count;
        if (slot is null || n > slot.Capacity)
        {
            if (slot is not null) Free(slot);
            slot = Allocate(n + n / 4 + 48);
        }
        var at = slot.Start;
        foreach (var p in pieces)
        {
            Array.Copy(p.Positions, 0, _pos, at * 3, p.Count * 3);
            Array.Copy(p.Normals, 0, _nor, at * 3, p.Count * 3);
            Array.Copy(p.Colours, 0, _col, at * 4, p.Count * 4);
            Array.Copy(p.Tangents, 0, _tan, at * 4, p.Count * 4);
            at += p.Count;
        }
        slot.Count = n;
        if (!_dirty.Contains(slot)) _dirty.Add(slot);
    }

    public void Free(Slot slot)
    {
        if (!_slots.Remove(slot)) return;
        _inSlots -= slot.Capacity;
        _dirty.Remove(slot);
    }

    private Slot Allocate(int capacity)
    {
        if (_end + capacity > _capacity)
        {
            if (_end - _inSlots > _capacity / 4) Pack();
            if (_end + capacity > _capacity) Grow(_end + capacity);
        }
        var s = new Slot { Start = _end, Capacity = capacity };
        _end += capacity;
        _inSlots += capacity;
        _slots.Add(s);
        return s;
    }

    /// <summary>Moves the slots down over the room freed slots left behind.</summary>
    private void Pack()
    {
        var at = 0;
        foreach (var s in _slots)
        {
            if (s.Start != at)
            {
                Array.Copy(_pos, s.Start * 3, _pos, at * 3, s.Count * 3);
                Array.Copy(_nor, s.Start * 3, _nor, at * 3, s.Count * 3);
                Array.Copy(_col, s.Start * 4, _col, at * 4, s.Count * 4);
                Array.Copy(_tan, s.Start * 4, _tan, at * 4, s.Count * 4);
                s.Start = at;
            }
            at += s.Capacity;
        }
        _end = at;
        _reload = true;
    }

    private void Grow(int need)
    {
        var cap = Math.Max(need, Math.Max(_capacity * 3 / 2, 1 << 16));
        Array.Resize(ref _pos, cap * 3);
        Array.Resize(ref _nor, cap * 3);
        Array.Resize(ref _col, cap * 4);
        Array.Resize(ref _tan, cap * 4);
        _capacity = cap;
        _reload = true;
    }

    /// <summary>Sends what changed since the last upload: the rewritten slots, or everything after the store grew or was packed.</summary>
    public void Upload()
    {
        if (_capacity == 0) return;
        if (_reload || !_loaded)
        {
            Release();
            _vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(_vao);
            fixed (float* p = _pos) _vboPos = Buffer(p, _capacity * 12, AttribPosition, 3, GlFloat, false);
            fixed (float* p = _nor) _vboNor = Buffer(p, _capacity * 12, AttribNormal, 3, GlFloat, false);
            fixed (byte* p = _col) _vboCol = Buffer(p, _capacity * 4, AttribColour, 4, GlUnsignedByte, true);
            fixed (float* p = _tan) _vboTan = Buffer(p, _capacity * 16, AttribTangent, 4, GlFloat, false);
            Rlgl.DisableVertexArray();
            _loaded = true;
            _reload = false;
            _dirty.Clear();
            return;
        }
        foreach (var s in _dirty)
        {
            if (s.Count == 0) continue;
            fixed (float* p = _pos) Rlgl.UpdateVertexBuffer(_vboPos, p + s.Start * 3, s.Count * 12, s.Start * 12);
            fixed (float* p = _nor) Rlgl.UpdateVertexBuffer(_vboNor, p + s.Start * 3, s.Count * 12, s.Start * 12);
            fixed (byte* p = _col) Rlgl.UpdateVertexBuffer(_vboCol, p + s.Start * 4, s.Count * 4, s.Start * 4);
            fixed (float* p = _tan) Rlgl.UpdateVertexBuffer(_vboTan, p + s.Start * 4, s.Count * 16, s.Start * 16);
        }
        _dirty.Clear();
    }

    private static uint Buffer(void* data, int bytes, uint attribute, int size, int type, bool normalised)
    {
        var id = Rlgl.LoadVertexBuffer(data, bytes, true);
        Rlgl.SetVertexAttribute(attribute, size, type, normalised, 0, 0);
        Rlgl.EnableVertexAttribute(attribute);
        return id;
    }

    /// <summary>
    /// Draws the given ranges (first vertex and count) with the material's shader, in the current
    /// 3D mode, in one call.
    /// </summary>
    public void Draw(Raylib_cs.Material material, int mvpLocation, ReadOnlySpan<int> firsts, ReadOnlySpan<int> counts)
    {
        if (!_loaded || firsts.Length == 0) return;
        Rlgl.DrawRenderBatchActive();
        // Raylib's matrices are in its own (column-vector) order: the projection applies last.
        var mvp = Matrix4x4.Multiply(Rlgl.GetMatrixProjection(), Rlgl.GetMatrixModelview());
        Rlgl.EnableShader(material.Shader.Id);
        Rlgl.SetUniformMatrix(mvpLocation, mvp);
        Rlgl.EnableVertexArray(_vao);
        fixed (int* f = firsts)
        fixed (int* c = counts)
            MultiDrawArrays(GlTriangles, f, c, firsts.Length);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glMultiDrawArrays")]
    private static partial void MultiDrawArrays(int mode, int* first, int* count, int drawCount);

    [LibraryImport("raylib", EntryPoint = "rlUnloadVertexArray")]
    private static partial void UnloadVertexArray(uint id);

    [LibraryImport("raylib", EntryPoint = "rlUnloadVertexBuffer")]
    private static partial void UnloadVertexBuffer(uint id);

    private void Release()
    {
        if (!_loaded) return;
        UnloadVertexArray(_vao);
        UnloadVertexBuffer(_vboPos);
        UnloadVertexBuffer(_vboNor);
        UnloadVertexBuffer(_vboCol);
        UnloadVertexBuffer(_vboTan);
        _loaded = false;
    }

    public void Dispose() => Release();
}
