using System.Numerics;
using Raylib_cs;

namespace Cinderwing.Desktop.Rendering;

/// <summary>
/// The glow post-effect: the scene is drawn into a texture whose alpha marks how much of each
/// pixel's light is emitted (fire, glowing parts, lit windows, the sun; see the world shaders),
/// that emitted light is kept at a quarter of the size, blurred both ways, and added back over
/// the scene as it is copied out. Plain lit surfaces never glow, however pale or brightly sunlit.
/// <para>
/// On a software rasteriser a pass that reads what another drew, or draws into what another
/// reads, holds the drawing thread until that other is finished; made in one frame, the glow's
/// passes held it until the whole scene was shaded, where without the glow it goes on to the
/// interface meanwhile. So every pass reads only what an earlier frame drew: the scene is drawn
/// into one of two targets by turns, and the frame shows the other, the frame before's (as a
/// view drawn at a render scale is shown), at its start; each frame then keeps that scene's bright
/// light at a quarter of the size and blurs the bright light kept the frame before, into targets
/// of their own by turns. While the glow is on, the view is a frame behind the interface and the
/// glow a frame or two behind the view: it is soft, and at these frame rates that is a few
/// milliseconds.
/// </para>
/// </summary>
internal sealed unsafe class Bloom : IDisposable
{
    /// <summary>Pixels a side of the squares over which the glow is added, or left out where none fell the frame before.</summary>
    public const int Tile = 64;

    private readonly Shader _glowAdd;
    private readonly Shader _copy;
    private readonly int _locAddIntensity;
    private bool[] _glowing = Array.Empty<bool>();
    private int _tilesX, _tilesY;
    private bool _haveGlow;
    /// <summary>A scene drawn at this size the frame before, shown in this one; shown already in this frame.</summary>
    private bool _haveScene, _shown;
    /// <summary>The bright light of a scene kept at a quarter of the size; the glow blurred from one.</summary>
    private bool _brightKept, _glowMade;
    /// <summary>The two scene targets, drawn into by turns: this frame's, and the frame before's.</summary>
    private readonly RenderTexture2D[] _scenes = new RenderTexture2D[2];
    private int _current;
    /// <summary>Squares the glow was added over in the last frame, of all of them (for the render bench).</summary>
    public (int Added, int Of) Tiles { get; private set; }
    /// <summary>For measuring: CINDERWING_GLOW_COPY=pass adds the glow in one full pass, as a textured quad, over every pixel.</summary>
    private static readonly bool OnePass = Environment.GetEnvironmentVariable("CINDERWING_GLOW_COPY") == "pass";
    private readonly Shader _bright;
    private readonly Shader _blur;
    private readonly Shader _glow;
    private readonly int _locThreshold, _locKnee, _locBrightTexel, _locBlurTexel, _locIntensity, _locGlow;
    private readonly RenderTexture2D[] _brights = new RenderTexture2D[2], _glows = new RenderTexture2D[2];
    /// <summary>
    /// Which of the two bright and two glow targets this frame draws into; it reads the others,
    /// drawn the frame before and finished. A target is never drawn into while a pass handed over
    /// before still reads it: a software rasteriser would hold the drawing thread until that was done.
    /// </summary>
    private int _stage;
    private RenderTexture2D BrightOut => _brights[_stage];
    private RenderTexture2D BrightIn => _brights[1 - _stage];
    private RenderTexture2D GlowOut => _glows[_stage];
    /// <summary>The glow added in this frame (made the frame before).</summary>
    private RenderTexture2D GlowIn => _glows[1 - _stage];
    private int _w, _h;
    private bool _targets;

    public Bloom()
    {
        _bright = Raylib.LoadShaderFromMemory(null, Shaders.BrightFragment);
        _blur = Raylib.LoadShaderFromMemory(null, Shaders.BlurFragment);
        _glow = Raylib.LoadShaderFromMemory(null, Shaders.GlowFragment);
        _glowAdd = Raylib.LoadShaderFromMemory(null, Shaders.GlowAddFragment);
        _copy = Raylib.LoadShaderFromMemory(null, Shaders.CopyFragment);
        _locAddIntensity = Raylib.GetShaderLocation(_glowAdd, "intensity");
        _locThreshold = Raylib.GetShaderLocation(_bright, "threshold");
        _locKnee = Raylib.GetShaderLocation(_bright, "knee");
        _locBrightTexel = Raylib.GetShaderLocation(_bright, "texel");
        _locBlurTexel = Raylib.GetShaderLocation(_blur, "texel");
        _locIntensity = Raylib.GetShaderLocation(_glow, "intensity");
        _locGlow = Raylib.GetShaderLocation(_glow, "glow");
        Available = Raylib.IsShaderValid(_bright) && Raylib.IsShaderValid(_blur) && Raylib.IsShaderValid(_glow) && Raylib.IsShaderValid(_glowAdd) && Raylib.IsShaderValid(_copy);
    }

    public bool Available { get; }
    /// <summary>Luminance of emitted light from which it starts to glow: a faint emission (windows by day) stays plain.</summary>
    public float Threshold { get; set; } = 0.2f;
    /// <summary>Width of the soft start of the glow above <see cref="Threshold"/>.</summary>
    public float Knee { get; set; } = 0.35f;

    /// <summary>A frame drawn without the glow: when it is next on, it starts afresh, not from an old scene.</summary>
    public void Idle() => _haveScene = _haveGlow = _brightKept = _glowMade = false;

    public void BeginScene(uint hostTarget, int w, int h, float intensity)
    {
        Ensure(w, h);
        // Where the last frame's glow fell, read before anything of this frame is handed to the
        // rasteriser: a read-back waits for everything handed over before it to be finished.
        FindGlowingTiles(w, h);
        _shown = false;
        if (_haveScene && !OnePass)
        {
            // The frame before's scene, long finished, with its glow: shown now, before this
            // frame's scene is handed over, nothing of it waits for the rasteriser to shade that.
            BindHost(hostTarget, w, h);
            Show(Last, hostTarget, w, h);
            if (_glowMade) AddGlow(w, h, intensity);
            // The next frame's glow, from the scene just shown.
            MakeGlow(Last, w, h);
            _haveGlow = _glowMade;
            _shown = true;
        }
        Raylib.BeginTextureMode(Current);
    }

    private RenderTexture2D Current => _scenes[_current];
    private RenderTexture2D Last => _scenes[1 - _current];

    /// <summary>Back to what the host draws into (the window or its own render target), with a view of its pixels.</summary>
    private static void BindHost(uint hostTarget, int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        if (hostTarget != 0) Rlgl.EnableFramebuffer(hostTarget);
        else Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, w, h, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>A scene copied pixel for pixel over what the host draws into, opaque.</summary>
    private void Show(RenderTexture2D scene, uint hostTarget, int w, int h)
    {
        // Onto the window the driver copies it itself (a copy onto another render target came out empty here, llvmpipe).
        if (hostTarget == 0 && Gl.Blit(scene.Id, 0, w, h, w, h, smooth: false)) return;
        Raylib.SetTextureFilter(scene.Texture, TextureFilter.Point);
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(_copy);
        DrawFlipped(scene.Texture, w, h);
        Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private void MakeGlow(RenderTexture2D scene, int w, int h)
    {
        int sw = BrightOut.Texture.Width, sh = BrightOut.Texture.Height;
        // Blurred from the quarter size into an eighth (the glow is soft, its last copy the
        // smallest): the bright light kept the frame before, so that the blur reads only what is
        // finished and nothing waits for the rasteriser.
        if (_brightKept)
        {
            Raylib.BeginTextureMode(GlowOut);
            Raylib.SetShaderValue(_blur, _locBlurTexel, new Vector2(1f / sw, 1f / sh), ShaderUniformDataType.Vec2);
            Raylib.BeginShaderMode(_blur);
            DrawFlipped(BrightIn.Texture, GlowOut.Texture.Width, GlowOut.Texture.Height);
            Raylib.EndShaderMode();
            Raylib.EndTextureMode();
            _glowMade = true;
        }

        // Filtered for the bright pass's taps (and unfiltered again for a drawn copy).
        Raylib.SetTextureFilter(scene.Texture, TextureFilter.Bilinear);
        Raylib.BeginTextureMode(BrightOut);
        Raylib.SetShaderValue(_bright, _locThreshold, Threshold, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_bright, _locKnee, Knee, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_bright, _locBrightTexel, new Vector2(1f / w, 1f / h), ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(_bright);
        DrawFlipped(scene.Texture, sw, sh);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        _brightKept = true;
        _stage = 1 - _stage;
    }

    public void EndSceneAndComposite(uint hostTarget, int w, int h, float intensity)
    {
        Raylib.EndTextureMode();
        BindHost(hostTarget, w, h);
        var drawn = Current;
        _current = 1 - _current;
        _haveScene = true;
        if (_shown) return;
        if (!OnePass)
        {
            // The first frame with the glow on: this frame's scene, and no glow yet.
            Show(drawn, hostTarget, w, h);
            return;
        }
        MakeGlow(drawn, w, h);
        BindHost(hostTarget, w, h);
        // Scene and glow in one pass that replaces what is there (the scene's alpha is not a
        // coverage to blend by).
        Rlgl.DisableColorBlend();
        Raylib.SetShaderValue(_glow, _locIntensity, intensity, ShaderUniformDataType.Float);
        Raylib.BeginShaderMode(_glow);
        Raylib.SetShaderValueTexture(_glow, _locGlow, GlowIn.Texture);
        DrawFlipped(drawn.Texture, w, h);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    private void FindGlowingTiles(int w, int h)
    {
        int tx = (w + Tile - 1) / Tile, ty = (h + Tile - 1) / Tile;
        if (tx != _tilesX || ty != _tilesY || _glowing.Length != tx * ty)
        {
            _tilesX = tx; _tilesY = ty;
            _glowing = new bool[tx * ty];
            _haveGlow = false;
        }
        if (!_haveGlow)
        {
            Array.Fill(_glowing, true);
            return;
        }
        Array.Clear(_glowing);
        var image = Raylib.LoadImageFromTexture(GlowIn.Texture);
        try
        {
            var px = (byte*)image.Data;
            if (px is null || image.Format != PixelFormat.UncompressedR8G8B8A8) { Array.Fill(_glowing, true); return; }
            int gw = image.Width, gh = image.Height;
            for (int y = 0; y < gh; y++)
            {
                // The texture's rows run from the bottom of the picture up.
                var screenY = (gh - 1 - y) * h / gh;
                var row = px + (long)y * gw * 4;
                for (int x = 0; x < gw; x++)
                {
                    var p = row + x * 4;
                    if (p[0] <= 1 && p[1] <= 1 && p[2] <= 1) continue;
                    var cx = x * w / gw / Tile;
                    var cy = screenY / Tile;
                    // The square and its neighbours: the glow may have moved a little since.
                    for (int dy = -1; dy <= 1; dy++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int nx = cx + dx, ny = cy + dy;
                        if (nx >= 0 && ny >= 0 && nx < _tilesX && ny < _tilesY) _glowing[ny * _tilesX + nx] = true;
                    }
                }
            }
        }
        finally { Raylib.UnloadImage(image); }
    }

    private const int GlOne = 1, GlFuncAdd = 0x8006;

    private void AddGlow(int w, int h, float intensity)
    {
        int added = 0;
        Raylib.SetShaderValue(_glowAdd, _locAddIntensity, intensity, ShaderUniformDataType.Float);
        Raylib.BeginShaderMode(_glowAdd);
        // Added as it is: one times the glow plus one times what is there.
        Rlgl.SetBlendFactors(GlOne, GlOne, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
        Rlgl.SetTexture(GlowIn.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        for (int ty = 0; ty < _tilesY; ty++)
        for (int tx = 0; tx < _tilesX; tx++)
        {
            if (!_glowing[ty * _tilesX + tx]) continue;
            added++;
            float x0 = tx * Tile, y0 = ty * Tile, x1 = MathF.Min(w, x0 + Tile), y1 = MathF.Min(h, y0 + Tile);
            // Texture rows run bottom up: a point y down the window is 1 - y/h up the texture.
            Rlgl.TexCoord2f(x0 / w, 1 - y0 / h); Rlgl.Vertex2f(x0, y0);
            Rlgl.TexCoord2f(x0 / w, 1 - y1 / h); Rlgl.Vertex2f(x0, y1);
            Rlgl.TexCoord2f(x1 / w, 1 - y1 / h); Rlgl.Vertex2f(x1, y1);
            Rlgl.TexCoord2f(x1 / w, 1 - y0 / h); Rlgl.Vertex2f(x1, y0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndBlendMode();
        Raylib.EndShaderMode();
        Tiles = (added, _tilesX * _tilesY);
    }

    // Render textures are stored upside down: draw them with a negative source height.
    private static void DrawFlipped(Texture2D t, int w, int h) =>
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, w, h), Vector2.Zero, 0, Color.White);

    private void Ensure(int w, int h)
    {
        if (_targets && w == _w && h == _h) return;
        Release();
        _haveGlow = _haveScene = _brightKept = _glowMade = false;
        _w = w; _h = h;
        for (int i = 0; i < 2; i++) _scenes[i] = Raylib.LoadRenderTexture(w, h);
        for (int i = 0; i < 2; i++)
        {
            _brights[i] = Raylib.LoadRenderTexture(Math.Max(1, w / 4), Math.Max(1, h / 4));
            _glows[i] = Raylib.LoadRenderTexture(Math.Max(1, w / 8), Math.Max(1, h / 8));
            Raylib.SetTextureFilter(_brights[i].Texture, TextureFilter.Bilinear);
            Raylib.SetTextureFilter(_glows[i].Texture, TextureFilter.Bilinear);
        }
        _targets = true;
    }

    private void Release()
    {
        if (!_targets) return;
        foreach (var scene in _scenes) Raylib.UnloadRenderTexture(scene);
        foreach (var t in _brights) Raylib.UnloadRenderTexture(t);
        foreach (var t in _glows) Raylib.UnloadRenderTexture(t);
        _targets = false;
    }

    public void Dispose()
    {
        Release();
        Raylib.UnloadShader(_bright);
        Raylib.UnloadShader(_blur);
        Raylib.UnloadShader(_glow);
        Raylib.UnloadShader(_glowAdd);
        Raylib.UnloadShader(_copy);
    }
}
