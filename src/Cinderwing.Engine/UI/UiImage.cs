namespace Cinderwing.Engine;

public enum FillMethod { Horizontal, Vertical, Radial }

/// <summary>
/// A coloured rectangle, optionally rounded, or a <see cref="Sprite"/> drawn in code, shown up to
/// <see cref="FillAmount"/>: from the left or right (horizontal), the bottom or top (vertical), or
/// as a pie swept from a side of the box (radial).
/// </summary>
public class UiImage : UiGraphic
{
    public static class Origin
    {
        // Horizontal: left, right. Vertical: bottom, top. Radial: where the sweep starts.
        public const int Left = 0, Right = 1;
        public const int Bottom = 0, Top = 1;
        public const int RadialBottom = 0, RadialRight = 1, RadialTop = 2, RadialLeft = 3;
    }

    private float _fill = 1f;

    public Sprite? Sprite { get; set; }

    /// <summary>0 to 1; values outside are clamped, a non-number counts as empty.</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>See <see cref="Origin"/>.</summary>
    public int FillOrigin { get; set; }
    /// <summary>Radial fill only: sweep clockwise from the origin.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Keeps a sprite's square shape, centred in a rect of another aspect.</summary>
    public bool PreserveAspect { get; set; } = true;
    /// <summary>Corner radius in canvas units for a plain (sprite-less) image.</summary>
    public float CornerRadius { get; set; }
    public float OutlineWidth { get; set; }
    public Rgba OutlineColor { get; set; } = new(0, 0, 0, 0.8f);

    /// <summary>Blocks the pointer for what lies under it.</summary>
    public bool RaycastTarget { get; set; }
}

/// <summary>A rounded backdrop that blocks the pointer for everything under it.</summary>
public sealed class Panel : UiImage
{
    public Panel()
    {
        RaycastTarget = true;
        CornerRadius = 28;
        Color = new Rgba(0.08f, 0.09f, 0.14f, 0.92f);
        OutlineWidth = 4;
        OutlineColor = new Rgba(1, 1, 1, 0.18f);
    }
}
