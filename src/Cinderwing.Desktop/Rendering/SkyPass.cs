using System.Numerics;
using Cinderwing.Engine;
using Raylib_cs;

namespace Cinderwing.Desktop.Rendering;

/// <summary>
/// The sky, drawn after the solid surfaces with the depth test on, so only the pixels nothing
/// covers are shaded: a grid across the view whose corners carry the gradient (a software
/// rasteriser pays per pixel for every power and root, and these change slowly), the stars at
/// night, and a small square round the sun or moon for its disc and close halo.
/// </summary>
internal sealed class SkyPass : IDisposable
{
    private readonly Shader _day, _night, _sun;
    private readonly Locations _dayAt, _nightAt;
    private readonly int _sunCamPos, _sunDir, _sunColour, _sunCos, _sunGlowMask;

    /// <summary>Columns and rows of the grid: fine enough that the gradient's bend at the horizon stays smooth.</summary>
    private const int Columns = 8, Rows = 24;

    private readonly Vector3[] _corner = new Vector3[(Columns + 1) * (Rows + 1)];
    private readonly bool[] _covered = new bool[(Columns + 1) * (Rows + 1)];

    /// <summary>The close halo fades out within this angle of the sun (its 64th power is then under 1 %).</summary>
    private const float HaloDegrees = 22f;

    private readonly record struct Locations(int CamPos, int Top, int Horizon, int Bottom, int SunDir, int SunColour, int SunOn, int GlowMask, int Stars, int StarGlowMask)
    {
        public static Locations Of(Shader s) => new(
            Raylib.GetShaderLocation(s, "camPos"), Raylib.GetShaderLocation(s, "skyTop"), Raylib.GetShaderLocation(s, "skyHorizon"),
            Raylib.GetShaderLocation(s, "skyBottom"), Raylib.GetShaderLocation(s, "sunDir"), Raylib.GetShaderLocation(s, "sunColor"),
            Raylib.GetShaderLocation(s, "sunOn"), Raylib.GetShaderLocation(s, "glowMask"), Raylib.GetShaderLocation(s, "stars"),
            Raylib.GetShaderLocation(s, "glowMask"));
    }

    public SkyPass()
    {
        _day = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        _night = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.StarrySkyFragment);
        _sun = Raylib.LoadShaderFromMemory(Shaders.SunVertex, Shaders.SunFragment);
        _dayAt = Locations.Of(_day);
        _nightAt = Locations.Of(_night);
        _sunCamPos = Raylib.GetShaderLocation(_sun, "camPos");
        _sunDir = Raylib.GetShaderLocation(_sun, "sunDir");
        _sunColour = Raylib.GetShaderLocation(_sun, "sunColor");
        _sunCos = Raylib.GetShaderLocation(_sun, "sunCos");
        _sunGlowMask = Raylib.GetShaderLocation(_sun, "glowMask");
    }

    /// <summary>
    /// Draws the sky at <paramref name="distance"/> in front of the camera (inside the far clip),
    /// in the current 3D mode; the camera's axes are in the game's own axes.
    /// </summary>
    /// <param name="floor">Ground that static faces cover without a gap: the parts of the grid
    /// that only look down onto it are left out, since the ground is in front of the sky there and
    /// hides it anyway (a software rasteriser pays even for pixels that fail the depth test).</param>
    public void Draw(SkyMaterial sky, Vector3 pos, Vector3 right, Vector3 up, Vector3 forward, float fov, float aspect, float distance, bool glowMask, GroundRect? floor)
    {
        var sun = sky.SunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(sky.SunDirection) : Vector3.UnitY;
        var sunShown = sky.SunSize > 0;
        var mask = glowMask ? 1f : 0f;
        var starry = sky.Stars > 0;
        var shader = starry ? _night : _day;
        var at = starry ? _nightAt : _dayAt;
        var eye = Mirror(pos);
        Raylib.SetShaderValue(shader, at.CamPos, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, at.Top, sky.Top.Rgb, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, at.Horizon, sky.Horizon.Rgb, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, at.Bottom, sky.Bottom.Rgb, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, at.SunDir, sun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, at.SunColour, sky.SunColour.Rgb, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, at.SunOn, sunShown ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, at.GlowMask, mask, ShaderUniformDataType.Float);
        if (starry) Raylib.SetShaderValue(shader, at.Stars, sky.Stars, ShaderUniformDataType.Float);

        var tan = MathF.Tan(fov * 0.5f * MathUtil.Deg2Rad);
        // A little wider than the view, so no edge shows while the camera turns.
        var centre = pos + forward * distance;
        var hx = right * (distance * tan * aspect * 1.1f);
        var hy = up * (distance * tan * 1.1f);
        // Which grid corners look onto the floor in front of the sky's plane: those under the ground
        // (the ray from the eye reaches the ground before the plane) whose ray meets it on the floor.
        for (int row = 0; row <= Rows; row++)
        for (int col = 0; col <= Columns; col++)
        {
            var p = centre + hx * (-1f + 2f * col / Columns) + hy * (-1f + 2f * row / Rows);
            _corner[row * (Columns + 1) + col] = p;
            _covered[row * (Columns + 1) + col] = floor is { } f && LooksOntoFloor(pos, p, f);
        }
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(shader);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        for (int row = 0; row < Rows; row++)
        for (int col = 0; col < Columns; col++)
        {
            int a = row * (Columns + 1) + col, b = a + 1, c = a + Columns + 2, d = a + Columns + 1;
            // The floor is a rectangle, so a quad whose four corners look onto it looks only onto it.
            if (_covered[a] && _covered[b] && _covered[c] && _covered[d]) continue;
            Vertex(_corner[a]); Vertex(_corner[b]); Vertex(_corner[c]); Vertex(_corner[d]);
        }
        Rlgl.End();
        Raylib.EndShaderMode();

        // The disc and its close halo, added on a square round the sun where it is ahead of the camera.
        var ahead = Vector3.Dot(sun, forward);
        if (sunShown && ahead > 0.05f)
        {
            Raylib.SetShaderValue(_sun, _sunCamPos, eye, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_sun, _sunDir, sun, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_sun, _sunColour, sky.SunColour.Rgb, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_sun, _sunCos, MathF.Cos(sky.SunSize * MathUtil.Deg2Rad), ShaderUniformDataType.Float);
            Raylib.SetShaderValue(_sun, _sunGlowMask, mask, ShaderUniformDataType.Float);
            // In the sky's own plane, a hair nearer so that it wins the depth test against the grid.
            var depth = distance * 0.995f;
            var at2 = pos + sun * (depth / ahead);
            // The square lies in the view's plane, slanted to the sun's direction: it stretches by 1 / ahead.
            var half = MathF.Min(depth * MathF.Tan(HaloDegrees * MathUtil.Deg2Rad) / (ahead * ahead), 4f * distance * tan * aspect);
            var sx = right * half;
            var sy = up * half;
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend(); // the solid passes leave blending off
            Rlgl.SetBlendFactors(1, 1, 0x8006); // one, one, add
            Raylib.BeginBlendMode(BlendMode.Custom);
            Raylib.BeginShaderMode(_sun);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(255, 255, 255, 255);
            Vertex(at2 - sx - sy); Vertex(at2 + sx - sy); Vertex(at2 + sx + sy); Vertex(at2 - sx + sy);
            Rlgl.End();
            Raylib.EndShaderMode();
            Raylib.EndBlendMode();
        }
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Whether the ray from <paramref name="eye"/> through <paramref name="point"/> meets the ground
    /// on <paramref name="floor"/> before it reaches the point: the point is under the ground, and
    /// the ray comes down onto the floor.
    /// </summary>
    internal static bool LooksOntoFloor(Vector3 eye, Vector3 point, GroundRect floor)
    {
        if (eye.Y <= 0 || point.Y >= 0) return false;
        var t = eye.Y / (eye.Y - point.Y);
        var x = eye.X + (point.X - eye.X) * t;
        var z = eye.Z + (point.Z - eye.Z) * t;
        return x > floor.MinX && x < floor.MaxX && z > floor.MinZ && z < floor.MaxZ;
    }

    private static void Vertex(Vector3 p) => Rlgl.Vertex3f(-p.X, p.Y, p.Z);

    private static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    public void Dispose()
    {
        Raylib.UnloadShader(_day);
        Raylib.UnloadShader(_night);
        Raylib.UnloadShader(_sun);
    }
}
