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
internal sealed class Bloom : IDisposable
{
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
        _locThreshold = Raylib.GetShaderLocation(_bright, "threshold");
        _locKnee = Raylib.GetShaderLocation(_bright, "knee");
        _locBrightTexel = Raylib.GetShaderLocation(_bright, "texel");
        _locBlurTexel = Raylib.GetShaderLocation(_blur, "texel");
        _locIntensity = Raylib.GetShaderLocation(_glow, "intensity");
        _locGlow = Raylib.GetShaderLocation(_glow, "glow");
        Available = Raylib.IsShaderValid(_bright) && Raylib.IsShaderValid(_blur) && Raylib.IsShaderValid(_glow);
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
        // Scene and glow in one pass that replaces what is there (the scene's alpha is not a
        // coverage to blend by).
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.SetShaderValue(_glow, _locIntensity, intensity, ShaderUniformDataType.Float);
        Raylib.BeginShaderMode(_glow);
        Raylib.SetShaderValueTexture(_glow, _locGlow, _small2.Texture);
        DrawFlipped(_scene.Texture, w, h);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    // Render textures are stored upside down: draw them with a negative source height.
    private static void DrawFlipped(Texture2D t, int w, int h) =>
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, w, h), Vector2.Zero, 0, Color.White);

    private void Ensure(int w, int h)
    {
        if (_targets && w == _w && h == _h) return;
        Release();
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
    }
}
