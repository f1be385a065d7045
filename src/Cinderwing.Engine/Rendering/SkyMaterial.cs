using System.Numerics;

namespace Cinderwing.Engine;

/// <summary>
/// The sky behind everything: a vertical gradient (top, horizon, bottom), a sun or moon disc in a
/// direction, and stars for a night sky. It also sets the mood of the lighting: the ambient colour
/// that fills shadows and the colour of the distance fog, so swapping the sky swaps the mood.
/// </summary>
public sealed class SkyMaterial
{
    public SkyMaterial(string name) { Name = name; }

    public string Name { get; set; }
    public Rgba Top { get; set; } = new(0.25f, 0.5f, 0.9f);
    public Rgba Horizon { get; set; } = new(0.75f, 0.85f, 0.95f);
    public Rgba Bottom { get; set; } = new(0.55f, 0.6f, 0.65f);

    /// <summary>Direction towards the sun (or moon) disc; need not be normalised.</summary>
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, 0.6f, 0.7f));
    public Rgba SunColour { get; set; } = new(1f, 0.95f, 0.8f);
    /// <summary>Angular radius of the disc, in degrees; 0 hides it.</summary>
    public float SunSize { get; set; } = 3f;
    /// <summary>0 no stars to 1 many.</summary>
    public float Stars { get; set; }

    /// <summary>Light that fills the shadows.</summary>
    public Rgba Ambient { get; set; } = new(0.45f, 0.5f, 0.6f);
    /// <summary>Colour the distance fades to.</summary>
    public Rgba Fog { get; set; } = new(0.75f, 0.85f, 0.95f);

    /// <summary>Sky colour seen in a world direction (the same gradient the desktop draws).</summary>
    public Rgba ColourToward(Vector3 direction)
    {
        var d = Vector3.Normalize(direction);
        return d.Y >= 0
            ? Rgba.Lerp(Horizon, Top, MathF.Pow(d.Y, 0.6f))
            : Rgba.Lerp(Horizon, Bottom, MathF.Pow(-d.Y, 0.6f));
    }

    /// <summary>A bright midday sky with a warm sun.</summary>
    public static SkyMaterial Day() => new("DaySky");

    /// <summary>A dark blue night with a pale moon and stars.</summary>
    public static SkyMaterial Night() => new("NightSky")
    {
        Top = new(0.01f, 0.02f, 0.07f),
        Horizon = new(0.08f, 0.11f, 0.24f),
        Bottom = new(0.03f, 0.04f, 0.08f),
        SunDirection = Vector3.Normalize(new Vector3(0.5f, 0.45f, 0.75f)),
        SunColour = new(0.85f, 0.9f, 1f),
        SunSize = 2.2f,
        Stars = 1f,
        Ambient = new(0.26f, 0.29f, 0.44f),
        Fog = new(0.07f, 0.09f, 0.2f),
    };
}
