using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// The creatures' colours are drawn at random, and a dark one is lost on the interface's dark
/// rows. Text in a creature's colour keeps its hue but is lifted toward white until it stands out
/// at about five to one against the dark rows; colours light enough already are left as they are.
/// </summary>
public static class ReadableColour
{
    /// <summary>The least relative luminance of text on the dark rows (contrast about 5 : 1 on near black).</summary>
    public const float MinLuminance = 0.22f;

    /// <summary>The colour for text in <paramref name="c"/> on a dark row.</summary>
    public static Rgba On(Rgba c)
    {
        if (Luminance(c) >= MinLuminance) return c;
        float lo = 0f, hi = 1f;
        for (int i = 0; i < 14; i++)
        {
            var mid = (lo + hi) * 0.5f;
            if (Luminance(Lift(c, mid)) >= MinLuminance) hi = mid; else lo = mid;
        }
        return Lift(c, hi);
    }

    /// <summary>Dark or white, whichever stands out more on a fill of <paramref name="fill"/>.</summary>
    public static Rgba NumberOn(Rgba fill) =>
        Luminance(fill) > 0.18f ? Rgba.FromBytes(20, 20, 30) : Rgba.White;

    private static Rgba Lift(Rgba c, float t) =>
        new(c.R + (1f - c.R) * t, c.G + (1f - c.G) * t, c.B + (1f - c.B) * t, c.A);

    /// <summary>Relative luminance of a colour given in sRGB.</summary>
    public static float Luminance(Rgba c) => 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);

    private static float Linear(float v)
    {
        v = Math.Clamp(v, 0f, 1f);
        return v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
    }
}
