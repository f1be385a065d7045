using System.Numerics;
using Raylib_cs;

namespace Cinderwing.Desktop.Ui;

/// <summary>
/// The interface's triangles for one frame, in screen pixels, gathered on the CPU and drawn in
/// one call for each run of shapes or of text in drawing order. Immediate-mode drawing paid a
/// native call per vertex. Shapes keep raylib's 1 x 1 white texture rather than a white patch of
/// the font's mipmapped atlas, so that the many pixels of panels and buttons are not filtered
/// three ways for nothing (a software rasteriser pays for each texel it reads).
/// Text drawn with a font that carries an outline field goes through the text shader, which
/// draws each glyph's letter and its outline in one pass: every vertex carries the outline's
/// colour and width, zero for shapes and for text without one.
/// The arrays grow and are then reused, so a steady frame allocates nothing.
/// </summary>
internal sealed unsafe class UiBatch : IDisposable
{
    private float[] _pos = new float[3 * 4096];
    private float[] _uv = new float[2 * 4096];
    private byte[] _col = new byte[4 * 4096];
    private float[] _rim = new float[4 * 4096];
    private float[] _rimWidth = new float[2 * 4096];
    private int _count;
    private Texture2D _texture;
    private bool _hasTexture;
    private Mesh _mesh;
    private int _capacity;
    private bool _loaded;
    private Raylib_cs.Material _material;
    private bool _materialLoaded;
    private bool _outlined;
    private Raylib_cs.Material _textMaterial;
    private Shader _textShader;
    private bool _textLoaded;
    private Vector4 _rimColour;
    private Vector2 _rimSize;

    /// <summary>Draw calls issued since <see cref="ResetCounters"/>.</summary>
    public int DrawCalls { get; private set; }

    public void ResetCounters() => DrawCalls = 0;

    /// <summary>Vertices waiting to be drawn.</summary>
    public int Count => _count;

    /// <summary>Uses <paramref name="texture"/> for what follows; what was gathered with another texture is drawn first.</summary>
    public void Use(Texture2D texture) => Use(texture, false);

    /// <summary>
    /// As <see cref="Use(Texture2D)"/>; <paramref name="outlined"/> says the texture is a glyph atlas
    /// whose colour channel holds the outline field, so what follows is drawn by the text shader.
    /// </summary>
    public void Use(Texture2D texture, bool outlined)
    {
        if (_hasTexture && _texture.Id == texture.Id && _outlined == outlined) return;
        Flush();
        _texture = texture;
        _hasTexture = true;
        _outlined = outlined;
    }

    /// <summary>The outline that the quads which follow carry: colour, width and the field's reach (atlas pixels); a width of 0 for none.</summary>
    public void SetOutline(Color colour, float width, float reach)
    {
        _rimColour = new Vector4(colour.R / 255f, colour.G / 255f, colour.B / 255f, width > 0 ? colour.A / 255f : 0f);
        _rimSize = new Vector2(width, Math.Max(reach, 1e-3f));
    }

    public void ClearOutline()
    {
        _rimColour = Vector4.Zero;
        _rimSize = new Vector2(0, 1);
    }

    private void Reserve(int extra)
    {
        var need = _count + extra;
        if (need * 3 <= _pos.Length) return;
        var cap = Math.Max(need, _pos.Length / 3 * 2);
        Array.Resize(ref _pos, cap * 3);
        Array.Resize(ref _uv, cap * 2);
        Array.Resize(ref _col, cap * 4);
        Array.Resize(ref _rim, cap * 4);
        Array.Resize(ref _rimWidth, cap * 2);
    }

    private void Put(Vector2 p, Vector2 uv, Color c)
    {
        var i = _count++;
        _pos[i * 3] = p.X; _pos[i * 3 + 1] = p.Y; _pos[i * 3 + 2] = 0;
        _uv[i * 2] = uv.X; _uv[i * 2 + 1] = uv.Y;
        _col[i * 4] = c.R; _col[i * 4 + 1] = c.G; _col[i * 4 + 2] = c.B; _col[i * 4 + 3] = c.A;
        _rim[i * 4] = _rimColour.X; _rim[i * 4 + 1] = _rimColour.Y; _rim[i * 4 + 2] = _rimColour.Z; _rim[i * 4 + 3] = _rimColour.W;
        _rimWidth[i * 2] = _rimSize.X; _rimWidth[i * 2 + 1] = _rimSize.Y;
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
        var material = _material;
        if (_outlined)
        {
            if (!_textLoaded)
            {
                _textShader = Raylib.LoadShaderFromMemory(TextVertex, TextFragment);
                _textMaterial = Raylib.LoadMaterialDefault();
                _textMaterial.Shader = _textShader;
                _textLoaded = true;
            }
            material = _textMaterial;
        }
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = _texture;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White;
        var m = _mesh;
        m.VertexCount = _count;
        m.TriangleCount = _count / 3;
        Raylib.DrawMesh(m, material, Matrix4x4.Identity);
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
            _mesh.AllocTangents();
            _mesh.AllocTexCoords2();
            new ReadOnlySpan<float>(_pos, 0, _count * 3).CopyTo(_mesh.VerticesAs<float>());
            new ReadOnlySpan<float>(_uv, 0, _count * 2).CopyTo(_mesh.TexCoordsAs<float>());
            new ReadOnlySpan<byte>(_col, 0, _count * 4).CopyTo(_mesh.ColorsAs<byte>());
            new ReadOnlySpan<float>(_rim, 0, _count * 4).CopyTo(_mesh.TangentsAs<float>());
            new ReadOnlySpan<float>(_rimWidth, 0, _count * 2).CopyTo(_mesh.TexCoords2As<float>());
            Raylib.UploadMesh(ref _mesh, true);
            _loaded = true;
            return;
        }
        fixed (float* p = _pos) Raylib.UpdateMeshBuffer(_mesh, 0, p, _count * 12, 0);
        fixed (float* t = _uv) Raylib.UpdateMeshBuffer(_mesh, 1, t, _count * 8, 0);
        fixed (byte* c = _col) Raylib.UpdateMeshBuffer(_mesh, 3, c, _count * 4, 0);
        fixed (float* r = _rim) Raylib.UpdateMeshBuffer(_mesh, 4, r, _count * 16, 0);
        fixed (float* r = _rimWidth) Raylib.UpdateMeshBuffer(_mesh, 5, r, _count * 8, 0);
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
        if (_textLoaded)
        {
            Raylib.UnloadShader(_textShader);
            Raylib.MemFree(_textMaterial.Maps);
        }
        _textLoaded = false;
    }

    private const string TextVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        in vec4 vertexColor;
        in vec4 vertexTangent;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec4 fragRim;
        out vec2 fragRimSize;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragRim = vertexTangent;
            fragRimSize = vertexTexCoord2;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The letter is the atlas's coverage, as raylib draws it; the colour channel holds how far the
    /// pixel lies outside the letter (1 on the ink, 0 at the reach), and the outline covers what
    /// lies within its width, smoothed over one screen pixel, under the letter.
    /// </summary>
    private const string TextFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec4 fragRim;
        in vec2 fragRimSize;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord);
            vec4 fill = fragColor * colDiffuse;
            float a = fill.a * t.a;
            vec2 texels = fwidth(fragTexCoord * vec2(textureSize(texture0, 0)));
            float perPixel = max(0.5 * (texels.x + texels.y), 1e-3);
            float d = (1.0 - t.r) * fragRimSize.y;
            float rim = fragRim.a * clamp((fragRimSize.x - d) / perPixel + 0.5, 0.0, 1.0) * step(1e-4, fragRimSize.x);
            float under = rim * (1.0 - a);
            float total = a + under;
            vec3 c = (fill.rgb * a + fragRim.rgb * under) / max(total, 1e-4);
            finalColor = vec4(c, total);
        }
        """;
}
