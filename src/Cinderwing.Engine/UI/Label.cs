using System.Numerics;

namespace Cinderwing.Engine;

public enum TextAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>A line (or lines, split at '\n') of text inside its rect.</summary>
public sealed class Label : UiGraphic
{
    private string _text = "";

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>Letter height in canvas units.</summary>
    public float FontSize { get; set; } = 36;
    public TextAlign Alignment { get; set; } = TextAlign.Center;
    /// <summary>Shrinks the text to fit its rect instead of running over the edges.</summary>
    public bool ShrinkToFit { get; set; } = true;
    public float LineSpacing { get; set; } = 1.1f;
    /// <summary>Breaks lines at spaces to fit the rect's width (otherwise only at '\n').</summary>
    public bool WrapText { get; set; }

    /// <summary>A dark rim around the letters for legibility over the city; 0 for none.</summary>
    public float OutlineWidth { get; set; }
    public Rgba OutlineColor { get; set; } = new(0, 0, 0, 0.85f);
    /// <summary>A drop shadow offset in canvas units (y up); zero for none.</summary>
    public Vector2 ShadowOffset { get; set; }
    public Rgba ShadowColor { get; set; } = new(0, 0, 0, 0.6f);

    public Label WithOutline(float width, Rgba? color = null)
    {
        OutlineWidth = width;
        if (color is { } c) OutlineColor = c;
        return this;
    }

    public Label WithShadow(Vector2 offset, Rgba? color = null)
    {
        ShadowOffset = offset;
        if (color is { } c) ShadowColor = c;
        return this;
    }
}
