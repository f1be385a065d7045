using System.Numerics;
using Cinderwing.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Cinderwing.Desktop;

/// <summary>The window's icon, drawn in code like the rest of the game's pictures: an ember with two wings on a dark disc.</summary>
internal static class WindowIcon
{
    public const int Size = 64;

    public static void Set(Log log)
    {
        try
        {
            var img = Raylib.GenImageColor(Size, Size, new Color(0, 0, 0, 0));
            Raylib.ImageDrawCircle(ref img, Size / 2, Size / 2, Size / 2 - 1, new Color(18, 20, 34, 255));
            var wing = new Color(255, 186, 48, 255);
            // Each wing a fan of triangles from the body out to the tip.
            Raylib.ImageDrawTriangle(ref img, new Vector2(32, 30), new Vector2(6, 14), new Vector2(14, 40), wing);
            Raylib.ImageDrawTriangle(ref img, new Vector2(32, 30), new Vector2(14, 40), new Vector2(6, 14), wing);
            Raylib.ImageDrawTriangle(ref img, new Vector2(32, 30), new Vector2(58, 14), new Vector2(50, 40), wing);
            Raylib.ImageDrawTriangle(ref img, new Vector2(32, 30), new Vector2(50, 40), new Vector2(58, 14), wing);
            Raylib.ImageDrawCircle(ref img, 32, 36, 11, new Color(225, 60, 60, 255));
            Raylib.ImageDrawCircle(ref img, 32, 38, 6, new Color(255, 230, 120, 255));
            Raylib.SetWindowIcon(img);
            Raylib.UnloadImage(img);
        }
        catch (Exception e) { log.Warn($"The window icon could not be set: {e.Message}"); }
    }
}
