using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Engine.Tests.UI;

/// <summary>A few pictures of the kinds the interface draws: a disc, a filled outline in two colours, a bolt.</summary>
internal static class TestPictures
{
    private static Vector2 V(float x, float y) => new(x, y);

    public static readonly Sprite Circle = new("circle", SpriteShape.Circle(V(0.5f, 0.5f), 0.5f));

    public static readonly Sprite Flame = new("flame",
        SpriteShape.Polygon(Rgba.FromBytes(255, 110, 20), V(0.5f, 1f), V(0.8f, 0.55f), V(0.84f, 0.3f), V(0.7f, 0.08f), V(0.5f, 0f), V(0.3f, 0.08f), V(0.16f, 0.3f), V(0.22f, 0.6f), V(0.36f, 0.52f)),
        SpriteShape.Polygon(Rgba.FromBytes(255, 220, 60), V(0.52f, 0.62f), V(0.68f, 0.34f), V(0.62f, 0.14f), V(0.5f, 0.08f), V(0.38f, 0.14f), V(0.32f, 0.32f)));

    public static readonly Sprite Bolt = new("bolt", SpriteShape.Polygon(null, V(0.6f, 1f), V(0.2f, 0.45f), V(0.47f, 0.45f), V(0.38f, 0f), V(0.82f, 0.58f), V(0.54f, 0.58f)));
}
