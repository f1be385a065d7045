using System.Numerics;
using Raylib_cs;

namespace Cinderwing.Desktop.Ui;

/// <summary>
/// The interface's triangles for one frame, in screen pixels, gathered on the CPU and drawn in
/// one call for each run of shapes or of text in drawing order. Immediate-mode drawing paid a
/// native call per vertex. Shapes keep raylib's 1 x 1 white texture rather than a white patch of
/// the font's mipmapped atlas, so that the many pixels of panels and buttons are not filtered
/// three ways for nothing (a software rasteriser pays for each texel it reads).
/// The arrays grow and are then reused, so a steady frame allocates nothing.
/// </summary>
internal sealed unsafe class UiBatch : IDisposable
{
    private float[] _pos = new float[3 * 4096];
    private float[] _uv = new float[2 * 4096];
    private byte[] _col = new byte[4 * 4096];
    private int _count;
    private Texture2D _texture;
    private bool _hasTexture;
    private Mesh _mesh;
    private int _capacity;
    private bool _loaded;
    private Raylib_cs.Material _material;
    private bool _materialLoaded;

    /// <summary>Draw calls issued since <see cref="ResetCounters"/>.</summary>
    public int DrawCalls { get; private set; }

    public void ResetCounters() => DrawCalls = 0;

    /// <summary>Vertices waiting to be drawn.</summary>
    public int Count => _count;

    /// <summary>Uses <paramref name="texture"/> for what follows; what was gathered with another texture is drawn first.</summary>
    public void Use(Texture2D texture)
    {
        if (_hasTexture && _texture.Id == texture.Id) return;
        Flush();
        _texture = texture;
        _hasTexture = true;
    }

    private void Reserve(int extra)
    {
        var need = _count + extra;
        if (need * 3 <= _pos.Length) return;
        var cap = Math.Max(need, _pos.Length / 3 * 2);
        Array.Resize(ref _pos, cap * 3);
        Array.Resize(ref _uv, cap * 2);
        Array.Resize(ref _col, cap * 4);
    }

    private void Put(Vector2 p, Vector2 uv, Color c)
    {
        var i = _count++;
        _pos[i * 3] = p.X; _pos[i * 3 + 1] = p.Y; _pos[i * 3 + 2] = 0;
        _uv[i * 2] = uv.X; _uv[i * 2 + 1] = uv.Y;
        _col[i * 4] = c.R; _col[i * 4 + 1] = c.G; _col[i * 4 + 2] = c.B; _col[i * 4 + 3] = c.A;
    }

    /// <summary>Raylib's white texture and its one texel, for flat shapes.</summary>
    public static readonly Vector2 WhiteUv = new(0.5f, 0.5f);

    public void UseWhite() =>
        Use(new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });

    /// <summary>A flat-coloured triangle (screen pixels); <paramref name="uv"/> is a texel of solid white in the current texture.</summary>
    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color colour, Vector2 uv)
    {
        Reserve(3);
        Put(a, uv, colour); Put(b, uv, colour); Put(c, uv, colour);
    }

    /// <summary>A textured quad: corners in order round it, with their texture coordinates.</summary>
    public void Quad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3, Color colour)
    {
        Reserve(6);
        Put(p0, t0, colour); Put(p1, t1, colour); Put(p2, t2, colour);
        Put(p0, t0, colour); Put(p2, t2, colour); Put(p3, t3, colour);
    }

    /// <summary>Draws what has been gathered (in the current 2D view, with the current blending and scissor).</summary>
    public void Flush()
    {
        if (_count == 0 || !_hasTexture) { _count = 0; return; }
        Rlgl.DrawRenderBatchActive();
        Upload();
        if (!_materialLoaded)
        {
            _material = Raylib.LoadMaterialDefault();
            _materialLoaded = true;
        }
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _texture;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White;
        var m = _mesh;
        m.VertexCount = _count;
        m.TriangleCount = _count / 3;
        Raylib.DrawMesh(m, _material, Matrix4x4.Identity);
        DrawCalls++;
        _count = 0;
    }

    private void Upload()
    {
        if (!_loaded || _count > _capacity)
        {
            Release();
            _capacity = Math.Max(_count * 3 / 2, 4096);
            _mesh = new Mesh(_capacity, _capacity / 3);
            _mesh.AllocVertices();
            _mesh.AllocTexCoords();
            _mesh.AllocColors();
            new ReadOnlySpan<float>(_pos, 0, _count * 3).CopyTo(_mesh.VerticesAs<float>());
            new ReadOnlySpan<float>(_uv, 0, _count * 2).CopyTo(_mesh.TexCoordsAs<float>());
            new ReadOnlySpan<byte>(_col, 0, _count * 4).CopyTo(_mesh.ColorsAs<byte>());
            Raylib.UploadMesh(ref _mesh, true);
            _loaded = true;
            return;
        }
        fixed (float* p = _pos) Raylib.UpdateMeshBuffer(_mesh, 0, p, _count * 12, 0);
        fixed (float* t = _uv) Raylib.UpdateMeshBuffer(_mesh, 1, t, _count * 8, 0);
        fixed (byte* c = _col) Raylib.UpdateMeshBuffer(_mesh, 3, c, _count * 4, 0);
    }

    private void Release()
    {
        if (!_loaded) return;
        Raylib.UnloadMesh(_mesh);
        _mesh = default;
        _loaded = false;
    }

    public void Dispose()
    {
        Release();
        // The material's texture is the font's; only the material's own map array goes.
        if (_materialLoaded) Raylib.MemFree(_material.Maps);
        _materialLoaded = false;
    }
}
