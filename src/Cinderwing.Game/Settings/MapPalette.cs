using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// How the minimap marks each kind of target and how a met objective shows, in the standard look
/// and in the colour-blind-safe one. The safe look takes its colours from a palette whose colours
/// stay apart with every common kind of colour blindness, and gives every kind a shape of its own
/// as well, so that no mark depends on its colour alone.
/// </summary>
public static class MapPalette
{
    public readonly record struct Look(Rgba Colour, Sprite Shape, float Size);

    public const float StandardSize = 12f, SafeSize = 17f;
    public static readonly Rgba StandardMet = new(0f, 1f, 0f, 1f);
    public static readonly Rgba SafeMet = Rgba.FromBytes(86, 180, 233);

    /// <summary>The look of a kind's mark (by its objective's name).</summary>
    public static Look For(Objective o, bool safe)
    {
        if (!safe) return new Look(o.MapColour, UiIcons.Circle, StandardSize);
        var (colour, shape) = o.Name switch
        {
            "Cars" => (Rgba.FromBytes(230, 159, 0), "square"),
            "Buildings" => (Rgba.FromBytes(86, 180, 233), "ring"),
            "People" => (Rgba.FromBytes(255, 255, 255), "circle"),
            "Bikes" => (Rgba.FromBytes(240, 228, 66), "plus"),
            "Helis" => (Rgba.FromBytes(0, 158, 115), "star"),
            "Tanks" => (Rgba.FromBytes(213, 94, 0), "pointer"),
            "Boats" => (Rgba.FromBytes(204, 121, 167), "arrow-down"),
            _ => (o.MapColour, "circle"),
        };
        return new Look(colour, UiIcons.Named(shape), SafeSize);
    }

    /// <summary>The colour a met objective's count turns.</summary>
    public static Rgba Met(bool safe) => safe ? SafeMet : StandardMet;

    public static bool Safe(Simulation sim) => PlayerSettings.Of(sim).ColourBlindPalette;
}
