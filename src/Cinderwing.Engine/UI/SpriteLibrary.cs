/*
 * Builds a table of named icons once, during static initialisation, and afterwards only reads it.
 * Build composes each icon from SpriteShape factories in the unit square, listing backdrops ahead
 * of the details that lie on them, so the order of shapes within an icon matters. Callers look up
 * by exact, case-sensitive name through TryGet or Get, and the Sprite constructor that takes only
 * a name borrows an entry's shapes from here.
 */
using System.Numerics;
using static Cinderwing.Engine.SpriteShape;

namespace Cinderwing.Engine;

/// <summary>
/// The game's icons, drawn in code and picked by name. The pictures are immutable and shared;
/// coloured parts keep their colour, white parts take the image's tint.
/// </summary>
public static class SpriteLibrary
{
    /// <summary>
    /// These colours are shared between icons, so a change shows in each one that names them: Gold
    /// in both the coin and the trophy, for example.
    /// </summary>
    private static readonly Rgba Gold = Rgba.FromBytes(255, 200, 40);
    private static readonly Rgba GoldDark = Rgba.FromBytes(200, 120, 10);
    /// <summary>
    /// Black at 35% opacity darkens whatever tint lies under it instead of bringing a colour of its
    /// own, so rims, windows and keyholes follow the image's colour.
    /// </summary>
    private static readonly Rgba Shade = new(0, 0, 0, 0.35f);
    private static readonly Rgba Fire = Rgba.FromBytes(255, 110, 20);
    private static readonly Rgba FireCore = Rgba.FromBytes(255, 220, 60);
    private static readonly Rgba Cyan = Rgba.FromBytes(90, 220, 255);
    private static readonly Rgba CyanDark = Rgba.FromBytes(30, 120, 220);

    /// <summary>
    /// A circle of radius 0.5 about this point touches all four sides of the unit square.
    /// </summary>
    private static readonly Vector2 C = new(0.5f, 0.5f);

    // Declared after the colours and the centre it uses: static fields initialise in order.
    private static readonly Dictionary<string, Sprite> Pictures = Build();

    public static IEnumerable<string> Names => Pictures.Keys;

    /// <summary>
    /// An unknown name gives false and a null sprite, despite the non-null type, so test the result
    /// first. A null name throws.
    /// </summary>
    public static bool TryGet(string name, out Sprite sprite) => Pictures.TryGetValue(name, out sprite!);

    /// <summary>The picture of that name; an unknown name gives the plain rounded square.</summary>
    public static Sprite Get(string name) => Pictures.TryGetValue(name, out var s) ? s : Pictures["rounded"];

    private static Vector2 V(float x, float y) => new(x, y);

    private static Dictionary<string, Sprite> Build()
    {
        var d = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        // The indexer replaces an earlier entry of the same name without an error. Passing shapes
        // picks the Sprite constructor that does no lookup; the other one would read Pictures,
        // which is still null while Build runs.
        void Add(string name, params SpriteShape[] shapes) => d[name] = new Sprite(name, shapes);

        Add("square", RoundedBox(0, 0, 1, 1, 0));
        // Get indexes this entry on a miss, so without it an unknown name would end in a
        // KeyNotFoundException.
        Add("rounded", RoundedBox(0, 0, 1, 1, 0.2f));
        Add("circle", Circle(C, 0.5f));
        Add("ring", Ring(C, 0.5f, 0.36f));
        Add("disc", Circle(C, 0.5f), Ring(C, 0.5f, 0.44f, Shade));
        Add("peg", Circle(C, 0.5f, Rgba.FromBytes(60, 60, 70)), Circle(C, 0.36f));
        // Ten points 36 degrees apart alternate between radius 0.5 and 0.22; the default turn of
        // 90 puts the first tip at the top, (0.5, 1).
        Add("star", Star(C, 0.5f, 0.22f, 5));
        Add("coin",
            Circle(C, 0.5f, GoldDark), Circle(C, 0.42f, Gold), Ring(C, 0.34f, 0.28f, GoldDark),
            RoundedBox(0.44f, 0.3f, 0.12f, 0.4f, 0.04f, GoldDark));
        Add("gem",
            Polygon(CyanDark, V(0.5f, 0.02f), V(0.98f, 0.6f), V(0.78f, 0.9f), V(0.22f, 0.9f), V(0.02f, 0.6f)),
            Polygon(Cyan, V(0.5f, 0.14f), V(0.8f, 0.6f), V(0.68f, 0.8f), V(0.32f, 0.8f), V(0.2f, 0.6f)),
            Polygon(new Rgba(1, 1, 1, 0.7f), V(0.34f, 0.78f), V(0.46f, 0.78f), V(0.36f, 0.62f), V(0.28f, 0.66f)));
        // The triangle's upper corners sit almost on the circles' edges: at y 0.55, 0.09 below the
        // centres, the left circle reaches x 0.067 and the corner is at 0.07.
        Add("heart",
            Circle(V(0.3f, 0.64f), 0.25f), Circle(V(0.7f, 0.64f), 0.25f),
            Polygon(V(0.07f, 0.55f), V(0.93f, 0.55f), V(0.5f, 0.06f)));
        Add("bolt", Polygon(null, V(0.6f, 1f), V(0.2f, 0.45f), V(0.47f, 0.45f), V(0.38f, 0f), V(0.82f, 0.58f), V(0.54f, 0.58f)));
        Add("flame",
            Polygon(Fire, V(0.5f, 1f), V(0.8f, 0.55f), V(0.84f, 0.3f), V(0.7f, 0.08f), V(0.5f, 0f), V(0.3f, 0.08f), V(0.16f, 0.3f), V(0.22f, 0.6f), V(0.36f, 0.52f)),
            Polygon(FireCore, V(0.52f, 0.62f), V(0.68f, 0.34f), V(0.62f, 0.14f), V(0.5f, 0.08f), V(0.38f, 0.14f), V(0.32f, 0.32f)));
        Add("beam",
            Polygon(Fire, V(0f, 0.35f), V(0.25f, 0.5f), V(0f, 0.65f)),
            Polygon(Fire, V(0.2f, 0.4f), V(1f, 0.3f), V(1f, 0.7f), V(0.2f, 0.6f)),
            Polygon(FireCore, V(0.25f, 0.46f), V(1f, 0.42f), V(1f, 0.58f), V(0.25f, 0.54f)));
        // The four arrows are one outline in quarter turns about the centre, so (0.95, 0.5) here
        // becomes (0.5, 0.05) in arrow-right. Change the proportions in all four together.
        Add("arrow-up", Polygon(V(0.5f, 0.95f), V(0.95f, 0.5f), V(0.68f, 0.5f), V(0.68f, 0.05f), V(0.32f, 0.05f), V(0.32f, 0.5f), V(0.05f, 0.5f)));
        Add("arrow-down", Polygon(V(0.5f, 0.05f), V(0.05f, 0.5f), V(0.32f, 0.5f), V(0.32f, 0.95f), V(0.68f, 0.95f), V(0.68f, 0.5f), V(0.95f, 0.5f)));
        Add("arrow-right", Polygon(V(0.95f, 0.5f), V(0.5f, 0.05f), V(0.5f, 0.32f), V(0.05f, 0.32f), V(0.05f, 0.68f), V(0.5f, 0.68f), V(0.5f, 0.95f)));
        Add("arrow-left", Polygon(V(0.05f, 0.5f), V(0.5f, 0.95f), V(0.5f, 0.68f), V(0.95f, 0.68f), V(0.95f, 0.32f), V(0.5f, 0.32f), V(0.5f, 0.05f)));
        Add("pointer", Polygon(V(0.5f, 0f), V(0.95f, 0.8f), V(0.5f, 1f), V(0.05f, 0.8f)));
        Add("play", Polygon(V(0.22f, 0.08f), V(0.92f, 0.5f), V(0.22f, 0.92f)));
        Add("pause", RoundedBox(0.18f, 0.1f, 0.24f, 0.8f, 0.05f), RoundedBox(0.58f, 0.1f, 0.24f, 0.8f, 0.05f));
        Add("plus", RoundedBox(0.4f, 0.08f, 0.2f, 0.84f, 0.05f), RoundedBox(0.08f, 0.4f, 0.84f, 0.2f, 0.05f));
        Add("minus", RoundedBox(0.08f, 0.4f, 0.84f, 0.2f, 0.05f));
        Add("close", Line(V(0.15f, 0.15f), V(0.85f, 0.85f), 0.2f), Line(V(0.15f, 0.85f), V(0.85f, 0.15f), 0.2f));
        // The strokes overlap between x 0.34 and 0.4 at y 0.18, which closes the corner.
        Add("check", Line(V(0.1f, 0.5f), V(0.4f, 0.18f), 0.18f), Line(V(0.34f, 0.18f), V(0.92f, 0.8f), 0.18f));
        // The walls reach up to y 0.61, past the roof's base at 0.55, so no seam shows between
        // them.
        Add("home",
            Polygon(V(0.5f, 0.95f), V(0.95f, 0.55f), V(0.05f, 0.55f)),
            RoundedBox(0.17f, 0.05f, 0.66f, 0.56f, 0.03f),
            RoundedBox(0.42f, 0.05f, 0.16f, 0.3f, 0.02f, Shade));
        // The end angle passes 360 so that the sweep runs on through 0: 300 degrees in all,
        // leaving a gap from 60 to 120 at the top. The triangle is the arrowhead on the end at
        // 120.
        Add("restart", Arc(C, 0.42f, 0.28f, 120, 420), Polygon(V(0.06f, 0.78f), V(0.44f, 0.84f), V(0.2f, 0.52f)));
        // The two small boxes continue the half ring downwards: x 0.24 to 0.35 matches its outer
        // and inner radius. They bridge the gap between the body's top at 0.56 and the ring's ends
        // at 0.58.
        Add("lock",
            Arc(V(0.5f, 0.58f), 0.26f, 0.15f, 0, 180),
            RoundedBox(0.24f, 0.5f, 0.11f, 0.1f, 0), RoundedBox(0.65f, 0.5f, 0.11f, 0.1f, 0),
            RoundedBox(0.14f, 0.04f, 0.72f, 0.52f, 0.08f),
            Circle(V(0.5f, 0.34f), 0.07f, Shade), RoundedBox(0.47f, 0.14f, 0.06f, 0.18f, 0.02f, Shade));
        Add("clock", Circle(C, 0.5f), Circle(C, 0.4f, Shade), Line(C, V(0.5f, 0.82f), 0.08f), Line(C, V(0.74f, 0.4f), 0.08f));
        Add("shield", Polygon(V(0.5f, 0.02f), V(0.9f, 0.35f), V(0.9f, 0.85f), V(0.5f, 0.98f), V(0.1f, 0.85f), V(0.1f, 0.35f)),
            Polygon(Shade, V(0.5f, 0.12f), V(0.5f, 0.88f), V(0.2f, 0.78f), V(0.2f, 0.4f)));
        Add("video",
            RoundedBox(0.04f, 0.2f, 0.64f, 0.6f, 0.1f),
            Polygon(V(0.66f, 0.5f), V(0.96f, 0.22f), V(0.96f, 0.78f)),
            Polygon(Shade, V(0.26f, 0.34f), V(0.5f, 0.5f), V(0.26f, 0.66f)));
        // The arc covers only the lower side, 200 to 340 degrees, and the cup listed after it
        // hides its middle, leaving a handle on each side.
        Add("trophy",
            Arc(V(0.5f, 0.72f), 0.42f, 0.3f, 200, 340, GoldDark),
            Polygon(Gold, V(0.2f, 0.95f), V(0.8f, 0.95f), V(0.72f, 0.55f), V(0.5f, 0.42f), V(0.28f, 0.55f)),
            RoundedBox(0.44f, 0.2f, 0.12f, 0.26f, 0, GoldDark),
            RoundedBox(0.26f, 0.04f, 0.48f, 0.16f, 0.04f, Gold));
        Add("skull",
            Circle(V(0.5f, 0.58f), 0.4f), RoundedBox(0.3f, 0.08f, 0.4f, 0.3f, 0.08f),
            Circle(V(0.35f, 0.55f), 0.1f, Rgba.Black), Circle(V(0.65f, 0.55f), 0.1f, Rgba.Black),
            Polygon(Rgba.Black, V(0.5f, 0.42f), V(0.56f, 0.32f), V(0.44f, 0.32f)));
        // Turn 0 puts the first of the eight teeth at the right, (1, 0.5); the null colour means
        // white.
        Add("gear", Star(C, 0.5f, 0.38f, 8, null, 0), Circle(C, 0.16f, Shade));
        Add("speed", Polygon(Fire, V(0.1f, 0.2f), V(0.5f, 0.5f), V(0.1f, 0.8f), V(0.26f, 0.5f)),
            Polygon(FireCore, V(0.5f, 0.2f), V(0.9f, 0.5f), V(0.5f, 0.8f), V(0.66f, 0.5f)));
        // The guard crosses the blade's diagonal at (0.3, 0.3), where the grip starts, so move all
        // three shapes together.
        Add("sword", Polygon(V(0.82f, 0.96f), V(0.96f, 0.82f), V(0.4f, 0.3f), V(0.3f, 0.4f)),
            Line(V(0.16f, 0.44f), V(0.44f, 0.16f), 0.09f, GoldDark), Line(V(0.3f, 0.3f), V(0.1f, 0.1f), 0.1f, GoldDark));
        Add("drone", RoundedBox(0.3f, 0.35f, 0.4f, 0.25f, 0.08f), Line(V(0.05f, 0.7f), V(0.95f, 0.7f), 0.07f),
            Line(V(0.5f, 0.58f), V(0.5f, 0.72f), 0.07f), Circle(V(0.5f, 0.28f), 0.08f, Fire));
        Add("person", Circle(V(0.5f, 0.78f), 0.18f), RoundedBox(0.22f, 0.04f, 0.56f, 0.52f, 0.2f));
        Add("building", RoundedBox(0.18f, 0.02f, 0.64f, 0.96f, 0.03f),
            RoundedBox(0.3f, 0.7f, 0.14f, 0.14f, 0, Shade), RoundedBox(0.56f, 0.7f, 0.14f, 0.14f, 0, Shade),
            RoundedBox(0.3f, 0.44f, 0.14f, 0.14f, 0, Shade), RoundedBox(0.56f, 0.44f, 0.14f, 0.14f, 0, Shade),
            RoundedBox(0.42f, 0.02f, 0.16f, 0.24f, 0, Shade));
        // The wheels are centred on the body's lower edge, y 0.22, so half of each hangs below it.
        Add("car", RoundedBox(0.04f, 0.22f, 0.92f, 0.3f, 0.08f), Polygon(V(0.22f, 0.5f), V(0.32f, 0.74f), V(0.68f, 0.74f), V(0.8f, 0.5f)),
            Circle(V(0.26f, 0.22f), 0.12f, Rgba.FromBytes(40, 40, 48)), Circle(V(0.74f, 0.22f), 0.12f, Rgba.FromBytes(40, 40, 48)));
        return d;
    }
}
