using System.Numerics;
using Raylib_cs;

namespace Cinderwing.Desktop.Rendering;

/// <summary>
/// The glow post-effect: the scene is drawn into a texture whose alpha marks how much of each
/// pixel's light is emitted (fire, glowing parts, lit windows, the sun; see the world shaders),
/// that emitted light is kept at a quarter of the size, blurred both ways, and added back over
/// the scene as it is copied out. Plain lit surfaces never glow, however pale or brightly sunlit.
/// Three passes in all (keep at a quarter of the size, blur into an eighth, add back): on a
/// software rasteriser each pass has to wait for the one before it to be finished, so the number of
/// passes weighs more than what each one does.
/// </summary>
internal sealed unsafe class Bloom : IDisposable
{
    /// <summary>Pixels a side of the squares over which the glow is added, or left out where none fell the frame before.</summary>
    public const int Tile = 64;

    private readonly Shader _glowAdd;
    private readonly int _locAddIntensity;
    private bool[] _glowing = Array.Empty<bool>();
    private int _tilesX, _tilesY;
    private bool _haveGlow;
    /// <summary>Squares the glow was added over in the last frame, of all of them (for the render bench).</summary>
    public (int Added, int Of) Tiles { get; private set; }
    /// <summary>For measuring: CINDERWING_GLOW_COPY=pass adds the glow in one full pass, as a textured quad, over every pixel.</summary>
    private static readonly bool OnePass = Environment.GetEnvironmentVariable("CINDERWING_GLOW_COPY") == "pass";
    private readonly Shader _bright;
    private readonly Shader _blur;
    private readonly Shader _glow;
    private readonly int _locThreshold, _locKnee, _locBrightTexel, _locBlurTexel, _locIntensity, _locGlow;
    private RenderTexture2D _scene, _small1, _small2;
    private int _w, _h;
    private bool _targets;

    public Bloom()
    {
        _bright = Raylib.LoadShaderFromMemory(null, Shaders.BrightFragment);
        _blur = Raylib.LoadShaderFromMemory(null, Shaders.BlurFragment);
        _glow = Raylib.LoadShaderFromMemory(null, Shaders.GlowFragment);
        _glowAdd = Raylib.LoadShaderFromMemory(null, Shaders.GlowAddFragment);
        _locAddIntensity = Raylib.GetShaderLocation(_glowAdd, "intensity");
        _locThreshold = Raylib.GetShaderLocation(_bright, "threshold");
        _locKnee = Raylib.GetShaderLocation(_bright, "knee");
        _locBrightTexel = Raylib.GetShaderLocation(_bright, "texel");
        _locBlurTexel = Raylib.GetShaderLocation(_blur, "texel");
        _locIntensity = Raylib.GetShaderLocation(_glow, "intensity");
        _locGlow = Raylib.GetShaderLocation(_glow, "glow");
        Available = Raylib.IsShaderValid(_bright) && Raylib.IsShaderValid(_blur) && Raylib.IsShaderValid(_glow) && Raylib.IsShaderValid(_glowAdd);
    }

    public bool Available { get; }
    /// <summary>Luminance of emitted light from which it starts to glow: a faint emission (windows by day) stays plain.</summary>
    public float Threshold { get; set; } = 0.2f;
    /// <summary>Width of the soft start of the glow above <see cref="Threshold"/>.</summary>
    public float Knee { get; set; } = 0.35f;

    public void BeginScene(int w, int h)
    {
        Ensure(w, h);
        Raylib.BeginTextureMode(_scene);
    }

    public void EndSceneAndComposite(uint hostTarget, int w, int h, float intensity)
    {
        Raylib.EndTextureMode();
        int sw = _small1.Texture.Width, sh = _small1.Texture.Height;
        // Where the last frame's glow fell, read before this frame's replaces it (that one is long finished).
        FindGlowingTiles(w, h);

        Raylib.BeginTextureMode(_small1);
        Raylib.SetShaderValue(_bright, _locThreshold, Threshold, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_bright, _locKnee, Knee, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_bright, _locBrightTexel, new Vector2(1f / w, 1f / h), ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(_bright);
        DrawFlipped(_scene.Texture, sw, sh);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();

        // Blurred from the quarter size into an eighth: the glow is soft, its last copy the smallest.
        Raylib.BeginTextureMode(_small2);
        Raylib.SetShaderValue(_blur, _locBlurTexel, new Vector2(1f / sw, 1f / sh), ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(_blur);
        DrawFlipped(_small1.Texture, _small2.Texture.Width, _small2.Texture.Height);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();

        // Back to whatever the host was drawing into.
        if (hostTarget != 0)
        {
            Rlgl.EnableFramebuffer(hostTarget);
            Rlgl.Viewport(0, 0, w, h);
        }
        // The scene copied by the driver, then the glow added only over the squares where it fell
        // the frame before (and their neighbours): most of a frame has none, and a pass over
        // every pixel is what costs a software rasteriser most.
        Rlgl.DrawRenderBatchActive();
        // Only onto the window: a copy onto another render target came out empty here (llvmpipe),
        // so a view drawn into a texture (a render scale, a picture) takes the one full pass.
        if (!OnePass && hostTarget == 0 && Gl.Blit(_scene.Id, 0, w, h, w, h, smooth: false))
        {
            AddGlow(w, h, intensity);
            _haveGlow = true;
            return;
        }
        // Scene and glow in one pass that replaces what is there (the scene's alpha is not a
        // coverage to blend by).
        Rlgl.DisableColorBlend();
        Raylib.SetShaderValue(_glow, _locIntensity, intensity, ShaderUniformDataType.Float);
        Raylib.BeginShaderMode(_glow);
        Raylib.SetShaderValueTexture(_glow, _locGlow, _small2.Texture);
        DrawFlipped(_scene.Texture, w, h);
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
        var image = Raylib.LoadImageFromTexture(_small2.Texture);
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
        Rlgl.SetTexture(_small2.Texture.Id);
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
        _haveGlow = false;
        _w = w; _h = h;
        _scene = Raylib.LoadRenderTexture(w, h);
        _small1 = Raylib.LoadRenderTexture(Math.Max(1, w / 4), Math.Max(1, h / 4));
        _small2 = Raylib.LoadRenderTexture(Math.Max(1, w / 8), Math.Max(1, h / 8));
        Raylib.SetTextureFilter(_small1.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(_small2.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(_scene.Texture, TextureFilter.Bilinear);
        _targets = true;
    }

    private void Release()
    {
        if (!_targets) return;
        Raylib.UnloadRenderTexture(_scene);
        Raylib.UnloadRenderTexture(_small1);
        Raylib.UnloadRenderTexture(_small2);
        _targets = false;
    }

    public void Dispose()
    {
        Release();
        Raylib.UnloadShader(_bright);
        Raylib.UnloadShader(_blur);
        Raylib.UnloadShader(_glow);
        Raylib.UnloadShader(_glowAdd);
    }
}
