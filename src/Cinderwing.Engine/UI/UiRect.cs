using System.Numerics;

namespace Cinderwing.Engine;

/// <summary>
/// Where an interface object sits inside its parent's box. The anchors (fractions of the parent's
/// box, 0 to 1) give an anchor box; <see cref="Size"/> is added to it (so with both anchors on one
/// point it is the full size); the <see cref="Pivot"/> (a fraction of the object's own box) is
/// placed at the anchor point plus <see cref="AnchoredPosition"/>. The object turns about its pivot
/// with the z rotation of its transform and scales with the transform's x and y scale. Units are
/// canvas units, y up.
/// </summary>
public sealed class UiRect : Component
{
    private Matrix3x2 _canvasToLocal = Matrix3x2.Identity;
    private bool _invertible = true;

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>Turn about the pivot in degrees, counter-clockwise (the transform's z rotation).</summary>
    public float Rotation
    {
        get
        {
            var r = Vector3.Transform(Vector3.UnitX, Transform.LocalRotation);
            return MathF.Atan2(r.Y, r.X) * MathUtil.Rad2Deg;
        }
        set => Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * MathUtil.Deg2Rad);
    }

    // ---- results of the last layout
    public Canvas? Canvas { get; private set; }
    /// <summary>The object's box in its own space (the pivot at the origin).</summary>
    public UiBox LocalBox { get; private set; }
    public Matrix3x2 LocalToCanvas { get; private set; } = Matrix3x2.Identity;
    /// <summary>Position in drawing order; later draws on top.</summary>
    public int DrawIndex { get; private set; }
    public int Depth { get; private set; }
    /// <summary>Takes the pointer: a control, or a picture or panel that blocks what lies under it.</summary>
    public bool TakesPointer { get; private set; }

    public Vector2 CanvasCenter => Vector2.Transform(LocalBox.Center, LocalToCanvas);
    /// <summary>Centre in screen pixels (y up), as of the last layout.</summary>
    public Vector2 ScreenCenter => Canvas is null ? CanvasCenter : Canvas.CanvasToScreen(CanvasCenter);
    /// <summary>The object's size in canvas units after layout (before its own scale).</summary>
    public Vector2 RectSize => LocalBox.Size;

    /// <summary>Canvas position of a point given as a fraction of the object's own box.</summary>
    public Vector2 CanvasPointAt(Vector2 fraction) =>
        Vector2.Transform(new Vector2(LocalBox.X + LocalBox.Width * fraction.X, LocalBox.Y + LocalBox.Height * fraction.Y), LocalToCanvas);

    public Vector2 ToLocal(Vector2 canvasPoint) => Vector2.Transform(canvasPoint, _canvasToLocal);

    public bool Contains(Vector2 canvasPoint) => _invertible && LocalBox.Contains(ToLocal(canvasPoint));

    /// <summary>
    /// The box this rect takes inside a parent box, as layout places it before its own turn and
    /// scale. Works for hidden objects too, so that a layout can keep clear of something that is
    /// about to show.
    /// </summary>
    public UiBox BoxIn(UiBox parent)
    {
        var (pivotPos, size) = Measure(parent);
        return new UiBox(pivotPos.X - Pivot.X * size.X, pivotPos.Y - Pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary>
    /// <see cref="BoxIn"/> in the canvas's units for a canvas of <paramref name="canvasSize"/>: the
    /// parents' boxes are measured up to the canvas (their turns and scales are left out).
    /// </summary>
    public UiBox BoxOnCanvas(Vector2 canvasSize)
    {
        var parent = new UiBox(0, 0, canvasSize.X, canvasSize.Y);
        var up = Transform.Parent;
        if (up is not null && up.Object.Get<Canvas>() is null && up.Object.Get<UiRect>() is { } parentRect)
            parent = parentRect.BoxOnCanvas(canvasSize);
        return BoxIn(parent);
    }

    private (Vector2 pivotPos, Vector2 size) Measure(UiBox parent)
    {
        var aMin = parent.Min + parent.Size * AnchorMin;
        var aMax = parent.Min + parent.Size * AnchorMax;
        var size = aMax - aMin + Size;
        size = new Vector2(Math.Max(0, size.X), Math.Max(0, size.Y));
        return (aMin + (aMax - aMin) * Pivot + AnchoredPosition, size);
    }

    internal void Place(Canvas canvas, UiBox parent, Matrix3x2 parentToCanvas, int drawIndex, int depth)
    {
        Canvas = canvas;
        DrawIndex = drawIndex;
        Depth = depth;
        var (pivotPos, size) = Measure(parent);
        LocalBox = new UiBox(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        var s = Transform.LocalScale;
        var local = Matrix3x2.CreateScale(s.X, s.Y) * Matrix3x2.CreateRotation(Rotation * MathUtil.Deg2Rad) * Matrix3x2.CreateTranslation(pivotPos);
        LocalToCanvas = local * parentToCanvas;
        _invertible = Matrix3x2.Invert(LocalToCanvas, out _canvasToLocal);
        TakesPointer = ComputeTakesPointer();
    }

    private bool ComputeTakesPointer()
    {
        var comps = Object.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled) continue;
            if (c is Selectable) return true;
            if (c is UiImage img && img.RaycastTarget) return true;
        }
        return false;
    }

    // ---- placement helpers for builders

    /// <summary>Anchors to one point of the parent (both anchors and the pivot there) at an offset.</summary>
    public UiRect Anchor(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor; AnchorMax = anchor; Pivot = anchor;
        AnchoredPosition = position; Size = size;
        return this;
    }

    /// <summary>Fills the parent, inset by <paramref name="inset"/> on every side.</summary>
    public UiRect Stretch(float inset = 0)
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero; Size = new Vector2(-2 * inset, -2 * inset);
        return this;
    }

    public static class Anchors
    {
        public static readonly Vector2 BottomLeft = new(0, 0);
        public static readonly Vector2 Bottom = new(0.5f, 0);
        public static readonly Vector2 BottomRight = new(1, 0);
        public static readonly Vector2 Left = new(0, 0.5f);
        public static readonly Vector2 Center = new(0.5f, 0.5f);
        public static readonly Vector2 Right = new(1, 0.5f);
        public static readonly Vector2 TopLeft = new(0, 1);
        public static readonly Vector2 Top = new(0.5f, 1);
        public static readonly Vector2 TopRight = new(1, 1);
    }
}
