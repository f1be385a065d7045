using System.Numerics;

namespace Cinderwing.Engine;

/// <summary>
/// How a canvas of a reference resolution sits in a window. The canvas is scaled by the window
/// height; a window wider than the reference aspect gets a wider canvas (anchored elements follow
/// the edges), a narrower one keeps the full reference width and is letterboxed above and below.
/// Canvas units have their origin at the bottom-left corner of the canvas, y up; screen pixels
/// have their origin at the bottom-left corner of the window, y up.
/// </summary>
public readonly struct CanvasScaling
{
    public readonly float Scale;
    /// <summary>Canvas size in canvas units.</summary>
    public readonly Vector2 Size;
    /// <summary>Screen pixel position of the canvas's bottom-left corner.</summary>
    public readonly Vector2 Offset;

    private CanvasScaling(float scale, Vector2 size, Vector2 offset) { Scale = scale; Size = size; Offset = offset; }

    public static CanvasScaling For(int screenWidth, int screenHeight, Vector2 reference)
    {
        // A minimised or 1x1 window still gets a finite, positive scale.
        float w = Math.Max(1, screenWidth), h = Math.Max(1, screenHeight);
        var rw = reference.X > 0 ? reference.X : 1920f;
        var rh = reference.Y > 0 ? reference.Y : 1080f;
        var byHeight = h / rh;
        if (w / byHeight >= rw) return new CanvasScaling(byHeight, new Vector2(w / byHeight, rh), Vector2.Zero);
        var byWidth = w / rw;
        return new CanvasScaling(byWidth, new Vector2(rw, rh), new Vector2(0, (h - rh * byWidth) * 0.5f));
    }

    public Vector2 ScreenToCanvas(Vector2 screen) => (screen - Offset) / Scale;
    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * Scale + Offset;
}
