using System.Numerics;

namespace Cinderwing.Engine;

/// <summary>
/// How a canvas of a reference resolution sits in a window. The canvas is scaled so that the
/// whole reference fits (by the window's height when it is wider than the reference aspect, by
/// its width when it is narrower) and then grows in the other direction to fill the window: a
/// wide window gets a wider canvas, a tall one a taller canvas, so that anchored elements always
/// follow the window's edges and corners and nothing is letterboxed. A minimum scale keeps a
/// small or very flat window from shrinking the interface below legibility; there the canvas is
/// smaller than the reference and layouts must fit the smaller surface.
/// Canvas units have their origin at the bottom-left corner of the canvas, y up; screen pixels
/// have their origin at the bottom-left corner of the window, y up.
/// </summary>
public readonly struct CanvasScaling
{
    /// <summary>The reference used when a canvas gives none (or a degenerate one).</summary>
    public static readonly Vector2 DefaultReference = new(1920, 1080);

    /// <summary>Screen pixels per canvas unit.</summary>
    public readonly float Scale;
    /// <summary>Canvas size in canvas units: the whole window.</summary>
    public readonly Vector2 Size;
    /// <summary>Screen pixel position of the canvas's bottom-left corner (always the window's).</summary>
    public readonly Vector2 Offset;

    private CanvasScaling(float scale, Vector2 size, Vector2 offset) { Scale = scale; Size = size; Offset = offset; }

    /// <param name="minScale">Pixels per canvas unit below which the canvas does not shrink (0 for no floor).</param>
    public static CanvasScaling For(int screenWidth, int screenHeight, Vector2 reference, float minScale = 0f)
    {
        // A minimised or 1x1 window still gets a finite, positive scale.
        float w = Math.Max(1, screenWidth), h = Math.Max(1, screenHeight);
        var rw = reference.X > 0 && float.IsFinite(reference.X) ? reference.X : DefaultReference.X;
        var rh = reference.Y > 0 && float.IsFinite(reference.Y) ? reference.Y : DefaultReference.Y;
        var scale = Math.Min(w / rw, h / rh);
        if (minScale > 0 && float.IsFinite(minScale)) scale = Math.Max(scale, minScale);
        return new CanvasScaling(scale, new Vector2(w / scale, h / scale), Vector2.Zero);
    }

    public Vector2 ScreenToCanvas(Vector2 screen) => (screen - Offset) / Scale;
    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * Scale + Offset;
}
