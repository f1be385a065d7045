using System.Numerics;

namespace Cinderwing.Engine;

public enum ShapeKind { Polygon, Circle, Arc, RoundedBox, Line }

/// <summary>
/// One filled shape of a picture, in the picture's unit square (0 to 1, y up). Its colour is
/// multiplied with the image's colour, so white shapes take the image's tint.
/// </summary>
public sealed class SpriteShape
{
    public ShapeKind Kind { get; private init; }
    public Rgba Color { get; private init; } = Rgba.White;
    public Vector2[] Points { get; private init; } = Array.Empty<Vector2>();
    public Vector2 Center { get; private init; }
    public float Radius { get; private init; }
    /// <summary>Arc: inner radius (0 gives a pie slice).</summary>
    public float InnerRadius { get; private init; }
    /// <summary>Arc: start and end angle in degrees, counter-clockwise from +x.</summary>
    public float FromDegrees { get; private init; }
    public float ToDegrees { get; private init; } = 360;
    public UiBox Box { get; private init; }
    public float Corner { get; private init; }
    public float Thickness { get; private init; }

    public static SpriteShape Circle(Vector2 center, float radius, Rgba? color = null) =>
        new() { Kind = ShapeKind.Circle, Center = center, Radius = radius, Color = color ?? Rgba.White };

    public static SpriteShape Ring(Vector2 center, float radius, float innerRadius, Rgba? color = null) =>
        Arc(center, radius, innerRadius, 0, 360, color);

    public static SpriteShape Arc(Vector2 center, float radius, float innerRadius, float fromDegrees, float toDegrees, Rgba? color = null) =>
        new() { Kind = ShapeKind.Arc, Center = center, Radius = radius, InnerRadius = innerRadius, FromDegrees = fromDegrees, ToDegrees = toDegrees, Color = color ?? Rgba.White };

    public static SpriteShape RoundedBox(float x, float y, float w, float h, float corner, Rgba? color = null) =>
        new() { Kind = ShapeKind.RoundedBox, Box = new UiBox(x, y, w, h), Corner = corner, Color = color ?? Rgba.White };

    /// <summary>A polygon that every point of which can be seen from its centroid (convex shapes, stars, arrows).</summary>
    public static SpriteShape Polygon(Rgba? color, params Vector2[] points) =>
        new() { Kind = ShapeKind.Polygon, Points = points, Color = color ?? Rgba.White };

    public static SpriteShape Polygon(params Vector2[] points) => Polygon(null, points);

    public static SpriteShape Line(Vector2 from, Vector2 to, float thickness, Rgba? color = null) =>
        new() { Kind = ShapeKind.Line, Points = new[] { from, to }, Thickness = thickness, Color = color ?? Rgba.White };

    public static SpriteShape Star(Vector2 center, float outer, float inner, int points, Rgba? color = null, float turnDegrees = 90)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            var a = (turnDegrees + i * 180f / points) * MathUtil.Deg2Rad;
            var r = i % 2 == 0 ? outer : inner;
            pts[i] = center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return Polygon(color, pts);
    }
}

/// <summary>A picture drawn in code: a list of shapes in a unit square, and the name it goes by.</summary>
public sealed class Sprite
{
    public Sprite(string name, params SpriteShape[] shapes)
    {
        Name = name;
        Shapes = shapes;
    }

    public string Name { get; }
    public IReadOnlyList<SpriteShape> Shapes { get; }

    public override string ToString() => Name;
}
