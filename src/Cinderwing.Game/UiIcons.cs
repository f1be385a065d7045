/*
 * Builds a fixed set of icon sprites from circles, rings, boxes, lines and polygons, and looks
 * them up by string. Shapes are laid out in a unit square with y pointing up, and later shapes are
 * painted over earlier ones, so argument order matters. Static fields initialise from top to
 * bottom: the colours and C first, then the sprites, then All, which copies the sprites into one
 * array. Named searches that array by the name a sprite was built with, while ByName switches over
 * a partly different set of words and returns the fields directly.
 */
using System.Collections.Immutable;
using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// The game's pictures, drawn in code: in the game's code an icon is always one of these fields
/// (<c>UiIcons.Coins</c>). Coloured parts keep their colour, white parts take the image's tint;
/// the pictures are immutable and shared. <see cref="Named"/> finds one by the name it carries,
/// for names held as data (a showcase's gallery); <see cref="ByName"/> reads the picture names
/// of the level and objective tables.
/// </summary>
public static class UiIcons
{
    private static readonly Rgba Gold = Rgba.FromBytes(255, 200, 40);
    /// <summary>
    /// Goes with Gold: painted first at the larger size, it shows as a border wherever the smaller
    /// Gold shape leaves it uncovered.
    /// </summary>
    private static readonly Rgba GoldDark = Rgba.FromBytes(200, 120, 10);
    /// <summary>
    /// Black at 35% opacity, laid over a tinted part to darken it. The tint still shows through, so
    /// one value serves whatever colour the image is given.
    /// </summary>
    private static readonly Rgba Shade = new(0, 0, 0, 0.35f);
    private static readonly Rgba Fire = Rgba.FromBytes(255, 110, 20);
    private static readonly Rgba FireCore = Rgba.FromBytes(255, 220, 60);
    private static readonly Rgba Cyan = Rgba.FromBytes(90, 220, 255);
    private static readonly Rgba CyanDark = Rgba.FromBytes(30, 120, 220);

    /// <summary>
    /// Centre of the unit square. The sprites below read it while they initialise; declared after
    /// them, it would still be (0, 0) and their round shapes would sit on the lower-left corner.
    /// </summary>
    private static readonly Vector2 C = new(0.5f, 0.5f);

    private static Vector2 V(float x, float y) => new(x, y);

    // Declared after the colours and the centre they use: static fields initialise in order.
    public static readonly Sprite Square = new("square", SpriteShape.RoundedBox(0, 0, 1, 1, 0));
    public static readonly Sprite Rounded = new("rounded", SpriteShape.RoundedBox(0, 0, 1, 1, 0.2f));
    public static readonly Sprite Circle = new("circle", SpriteShape.Circle(C, 0.5f));
    /// <summary>
    /// The band runs from the inner radius 0.36 to the outer 0.5, so it touches the square's edges
    /// and leaves the middle empty.
    /// </summary>
    public static readonly Sprite Ring = new("ring", SpriteShape.Ring(C, 0.5f, 0.36f));
    public static readonly Sprite Disc = new("disc", SpriteShape.Circle(C, 0.5f), SpriteShape.Ring(C, 0.5f, 0.44f, Shade));
    /// <summary>
    /// The outer circle has a fixed dark colour and the inner one has none, so a tint recolours the
    /// middle and leaves a border 0.5 - 0.36 = 0.14 wide.
    /// </summary>
    public static readonly Sprite Peg = new("peg", SpriteShape.Circle(C, 0.5f, Rgba.FromBytes(60, 60, 70)), SpriteShape.Circle(C, 0.36f));
    public static readonly Sprite Star = new("star", SpriteShape.Star(C, 0.5f, 0.22f, 5));
    /// <summary>
    /// Painted from the back: dark disc, gold disc, dark ring, then a bar centred on the square
    /// (0.44 + 0.12 / 2 = 0.5 across, 0.3 + 0.4 / 2 = 0.5 up).
    /// </summary>
    public static readonly Sprite Coins = new("coin",
        SpriteShape.Circle(C, 0.5f, GoldDark), SpriteShape.Circle(C, 0.42f, Gold), SpriteShape.Ring(C, 0.34f, 0.28f, GoldDark),
        SpriteShape.RoundedBox(0.44f, 0.3f, 0.12f, 0.4f, 0.04f, GoldDark));
    public static readonly Sprite Crystals = new("gem",
        SpriteShape.Polygon(CyanDark, V(0.5f, 0.02f), V(0.98f, 0.6f), V(0.78f, 0.9f), V(0.22f, 0.9f), V(0.02f, 0.6f)),
        SpriteShape.Polygon(Cyan, V(0.5f, 0.14f), V(0.8f, 0.6f), V(0.68f, 0.8f), V(0.32f, 0.8f), V(0.2f, 0.6f)),
        SpriteShape.Polygon(new Rgba(1, 1, 1, 0.7f), V(0.34f, 0.78f), V(0.46f, 0.78f), V(0.36f, 0.62f), V(0.28f, 0.66f)));
    /// <summary>
    /// The triangle's top edge is at y = 0.55, 0.09 below the lobes' centres. There the left lobe's
    /// outline is at 0.3 - sqrt(0.25² - 0.09²), about 0.07, which is the triangle's corner; moving
    /// a lobe means moving that corner too.
    /// </summary>
    public static readonly Sprite Heart = new("heart",
        SpriteShape.Circle(V(0.3f, 0.64f), 0.25f), SpriteShape.Circle(V(0.7f, 0.64f), 0.25f),
        SpriteShape.Polygon(V(0.07f, 0.55f), V(0.93f, 0.55f), V(0.5f, 0.06f)));
    /// <summary>
    /// The leading null stands where Rage passes Fire: the bolt has no colour of its own and takes
    /// the tint.
    /// </summary>
    public static readonly Sprite Bolt = new("bolt", SpriteShape.Polygon(null, V(0.6f, 1f), V(0.2f, 0.45f), V(0.47f, 0.45f), V(0.38f, 0f), V(0.82f, 0.58f), V(0.54f, 0.58f)));
    /// <summary>
    /// The bright core lies inside the flame's outline and must come second; swapped, the orange
    /// polygon would hide it.
    /// </summary>
    public static readonly Sprite Rage = new("flame",
        SpriteShape.Polygon(Fire, V(0.5f, 1f), V(0.8f, 0.55f), V(0.84f, 0.3f), V(0.7f, 0.08f), V(0.5f, 0f), V(0.3f, 0.08f), V(0.16f, 0.3f), V(0.22f, 0.6f), V(0.36f, 0.52f)),
        SpriteShape.Polygon(FireCore, V(0.52f, 0.62f), V(0.68f, 0.34f), V(0.62f, 0.14f), V(0.5f, 0.08f), V(0.38f, 0.14f), V(0.32f, 0.32f)));
    public static readonly Sprite Beam = new("beam",
        SpriteShape.Polygon(Fire, V(0f, 0.35f), V(0.25f, 0.5f), V(0f, 0.65f)),
        SpriteShape.Polygon(Fire, V(0.2f, 0.4f), V(1f, 0.3f), V(1f, 0.7f), V(0.2f, 0.6f)),
        SpriteShape.Polygon(FireCore, V(0.25f, 0.46f), V(1f, 0.42f), V(1f, 0.58f), V(0.25f, 0.54f)));
    public static readonly Sprite ArrowUp = new("arrow-up", SpriteShape.Polygon(V(0.5f, 0.95f), V(0.95f, 0.5f), V(0.68f, 0.5f), V(0.68f, 0.05f), V(0.32f, 0.05f), V(0.32f, 0.5f), V(0.05f, 0.5f)));
    /// <summary>
    /// ArrowUp turned half round: each corner is 1 minus the matching one there, so (0.68, 0.05)
    /// becomes (0.32, 0.95). Change the proportions of both together.
    /// </summary>
    public static readonly Sprite ArrowDown = new("arrow-down", SpriteShape.Polygon(V(0.5f, 0.05f), V(0.05f, 0.5f), V(0.32f, 0.5f), V(0.32f, 0.95f), V(0.68f, 0.95f), V(0.68f, 0.5f), V(0.95f, 0.5f)));
    public static readonly Sprite ArrowRight = new("arrow-right", SpriteShape.Polygon(V(0.95f, 0.5f), V(0.5f, 0.05f), V(0.5f, 0.32f), V(0.05f, 0.32f), V(0.05f, 0.68f), V(0.5f, 0.68f), V(0.5f, 0.95f)));
    /// <summary>
    /// ArrowRight put through the same half turn, corner by corner: (0.5, 0.05) becomes (0.5,
    /// 0.95).
    /// </summary>
    public static readonly Sprite ArrowLeft = new("arrow-left", SpriteShape.Polygon(V(0.05f, 0.5f), V(0.5f, 0.95f), V(0.5f, 0.68f), V(0.95f, 0.68f), V(0.95f, 0.32f), V(0.5f, 0.32f), V(0.5f, 0.05f)));
    /// <summary>
    /// The sharp end is at the bottom, (0.5, 0), so the image belongs above whatever it points at.
    /// </summary>
    public static readonly Sprite Pointer = new("pointer", SpriteShape.Polygon(V(0.5f, 0f), V(0.95f, 0.8f), V(0.5f, 1f), V(0.05f, 0.8f)));
    public static readonly Sprite Play = new("play", SpriteShape.Polygon(V(0.22f, 0.08f), V(0.92f, 0.5f), V(0.22f, 0.92f)));
    public static readonly Sprite Pause = new("pause", SpriteShape.RoundedBox(0.18f, 0.1f, 0.24f, 0.8f, 0.05f), SpriteShape.RoundedBox(0.58f, 0.1f, 0.24f, 0.8f, 0.05f));
    /// <summary>
    /// Boxes are given as left, bottom, width, height and corner radius: the upright spans 0.4 to
    /// 0.6 across and 0.08 to 0.92 up, and the bar is the same box with its axes swapped.
    /// </summary>
    public static readonly Sprite Plus = new("plus", SpriteShape.RoundedBox(0.4f, 0.08f, 0.2f, 0.84f, 0.05f), SpriteShape.RoundedBox(0.08f, 0.4f, 0.84f, 0.2f, 0.05f));
    public static readonly Sprite Minus = new("minus", SpriteShape.RoundedBox(0.08f, 0.4f, 0.84f, 0.2f, 0.05f));
    public static readonly Sprite Close = new("close", SpriteShape.Line(V(0.15f, 0.15f), V(0.85f, 0.85f), 0.2f), SpriteShape.Line(V(0.15f, 0.85f), V(0.85f, 0.15f), 0.2f));
    /// <summary>
    /// The long stroke starts at x = 0.34, before the short one ends at 0.4, so the two overlap at
    /// the corner.
    /// </summary>
    public static readonly Sprite Check = new("check", SpriteShape.Line(V(0.1f, 0.5f), V(0.4f, 0.18f), 0.18f), SpriteShape.Line(V(0.34f, 0.18f), V(0.92f, 0.8f), 0.18f));
    public static readonly Sprite Home = new("home",
        SpriteShape.Polygon(V(0.5f, 0.95f), V(0.95f, 0.55f), V(0.05f, 0.55f)),
        SpriteShape.RoundedBox(0.17f, 0.05f, 0.66f, 0.56f, 0.03f),
        SpriteShape.RoundedBox(0.42f, 0.05f, 0.16f, 0.3f, 0.02f, Shade));
    /// <summary>
    /// Angles are in degrees, counter-clockwise from the right. From 120 to 420 the arc covers 300
    /// degrees and runs past 360, leaving only 60 to 120 open at the top; the triangle sits at the
    /// 120-degree end as the arrowhead.
    /// </summary>
    public static readonly Sprite Restart = new("restart", SpriteShape.Arc(C, 0.42f, 0.28f, 120, 420), SpriteShape.Polygon(V(0.06f, 0.78f), V(0.44f, 0.84f), V(0.2f, 0.52f)));
    /// <summary>
    /// The half ring ends at y = 0.58 and two posts carry it down into the body, whose top is at
    /// 0.56. The left post starts at 0.5 - 0.26 = 0.24 and is 0.26 - 0.15 = 0.11 wide, so a change
    /// to either radius must be repeated in the boxes.
    /// </summary>
    public static readonly Sprite Lock = new("lock",
        SpriteShape.Arc(V(0.5f, 0.58f), 0.26f, 0.15f, 0, 180),
        SpriteShape.RoundedBox(0.24f, 0.5f, 0.11f, 0.1f, 0), SpriteShape.RoundedBox(0.65f, 0.5f, 0.11f, 0.1f, 0),
        SpriteShape.RoundedBox(0.14f, 0.04f, 0.72f, 0.52f, 0.08f),
        SpriteShape.Circle(V(0.5f, 0.34f), 0.07f, Shade), SpriteShape.RoundedBox(0.47f, 0.14f, 0.06f, 0.18f, 0.02f, Shade));
    public static readonly Sprite Clock = new("clock", SpriteShape.Circle(C, 0.5f), SpriteShape.Circle(C, 0.4f, Shade), SpriteShape.Line(C, V(0.5f, 0.82f), 0.08f), SpriteShape.Line(C, V(0.74f, 0.4f), 0.08f));
    public static readonly Sprite Shield = new("shield",
        SpriteShape.Polygon(V(0.5f, 0.02f), V(0.9f, 0.35f), V(0.9f, 0.85f), V(0.5f, 0.98f), V(0.1f, 0.85f), V(0.1f, 0.35f)),
        SpriteShape.Polygon(Shade, V(0.5f, 0.12f), V(0.5f, 0.88f), V(0.2f, 0.78f), V(0.2f, 0.4f)));
    public static readonly Sprite Video = new("video",
        SpriteShape.RoundedBox(0.04f, 0.2f, 0.64f, 0.6f, 0.1f),
        SpriteShape.Polygon(V(0.66f, 0.5f), V(0.96f, 0.22f), V(0.96f, 0.78f)),
        SpriteShape.Polygon(Shade, V(0.26f, 0.34f), V(0.5f, 0.5f), V(0.26f, 0.66f)));
    /// <summary>
    /// The handles' arc, the lower part of a ring, comes first so that the cup and stem lie over
    /// it. The parts have fixed colours, leaving nothing for a tint to change.
    /// </summary>
    public static readonly Sprite Trophy = new("trophy",
        SpriteShape.Arc(V(0.5f, 0.72f), 0.42f, 0.3f, 200, 340, GoldDark),
        SpriteShape.Polygon(Gold, V(0.2f, 0.95f), V(0.8f, 0.95f), V(0.72f, 0.55f), V(0.5f, 0.42f), V(0.28f, 0.55f)),
        SpriteShape.RoundedBox(0.44f, 0.2f, 0.12f, 0.26f, 0, GoldDark),
        SpriteShape.RoundedBox(0.26f, 0.04f, 0.48f, 0.16f, 0.04f, Gold));
    public static readonly Sprite Skull = new("skull",
        SpriteShape.Circle(V(0.5f, 0.58f), 0.4f), SpriteShape.RoundedBox(0.3f, 0.08f, 0.4f, 0.3f, 0.08f),
        SpriteShape.Circle(V(0.35f, 0.55f), 0.1f, Rgba.Black), SpriteShape.Circle(V(0.65f, 0.55f), 0.1f, Rgba.Black),
        SpriteShape.Polygon(Rgba.Black, V(0.5f, 0.42f), V(0.56f, 0.32f), V(0.44f, 0.32f)));
    /// <summary>
    /// An inner radius of 0.38, close to the outer 0.5, turns the eight-pointed star into short
    /// teeth. The hub is shaded, not cut out, so the background does not show through it.
    /// </summary>
    public static readonly Sprite Gear = new("gear", SpriteShape.Star(C, 0.5f, 0.38f, 8, null, 0), SpriteShape.Circle(C, 0.16f, Shade));
    public static readonly Sprite Speed = new("speed",
        SpriteShape.Polygon(Fire, V(0.1f, 0.2f), V(0.5f, 0.5f), V(0.1f, 0.8f), V(0.26f, 0.5f)),
        SpriteShape.Polygon(FireCore, V(0.5f, 0.2f), V(0.9f, 0.5f), V(0.5f, 0.8f), V(0.66f, 0.5f)));
    public static readonly Sprite Sword = new("sword",
        SpriteShape.Polygon(V(0.82f, 0.96f), V(0.96f, 0.82f), V(0.4f, 0.3f), V(0.3f, 0.4f)),
        SpriteShape.Line(V(0.16f, 0.44f), V(0.44f, 0.16f), 0.09f, GoldDark), SpriteShape.Line(V(0.3f, 0.3f), V(0.1f, 0.1f), 0.1f, GoldDark));
    public static readonly Sprite Drone = new("drone",
        SpriteShape.RoundedBox(0.3f, 0.35f, 0.4f, 0.25f, 0.08f), SpriteShape.Line(V(0.05f, 0.7f), V(0.95f, 0.7f), 0.07f),
        SpriteShape.Line(V(0.5f, 0.58f), V(0.5f, 0.72f), 0.07f), SpriteShape.Circle(V(0.5f, 0.28f), 0.08f, Fire));
    public static readonly Sprite Person = new("person", SpriteShape.Circle(V(0.5f, 0.78f), 0.18f), SpriteShape.RoundedBox(0.22f, 0.04f, 0.56f, 0.52f, 0.2f));
    public static readonly Sprite Building = new("building",
        SpriteShape.RoundedBox(0.18f, 0.02f, 0.64f, 0.96f, 0.03f),
        SpriteShape.RoundedBox(0.3f, 0.7f, 0.14f, 0.14f, 0, Shade), SpriteShape.RoundedBox(0.56f, 0.7f, 0.14f, 0.14f, 0, Shade),
        SpriteShape.RoundedBox(0.3f, 0.44f, 0.14f, 0.14f, 0, Shade), SpriteShape.RoundedBox(0.56f, 0.44f, 0.14f, 0.14f, 0, Shade),
        SpriteShape.RoundedBox(0.42f, 0.02f, 0.16f, 0.24f, 0, Shade));
    /// <summary>
    /// The wheels are centred on the body's lower edge, y = 0.22, so half of each hangs below it.
    /// Their fixed dark colour keeps them out of the tint.
    /// </summary>
    public static readonly Sprite Car = new("car",
        SpriteShape.RoundedBox(0.04f, 0.22f, 0.92f, 0.3f, 0.08f), SpriteShape.Polygon(V(0.22f, 0.5f), V(0.32f, 0.74f), V(0.68f, 0.74f), V(0.8f, 0.5f)),
        SpriteShape.Circle(V(0.26f, 0.22f), 0.12f, Rgba.FromBytes(40, 40, 48)), SpriteShape.Circle(V(0.74f, 0.22f), 0.12f, Rgba.FromBytes(40, 40, 48)));

    public static readonly Sprite CityCoins = new("city-coin",
        SpriteShape.Circle(V(0.5f, 0.5f), 0.5f, Rgba.FromBytes(112, 122, 140)),
        SpriteShape.Circle(V(0.5f, 0.5f), 0.42f, Rgba.FromBytes(214, 222, 236)),
        SpriteShape.Ring(V(0.5f, 0.5f), 0.36f, 0.31f, Rgba.FromBytes(150, 160, 178)),
        SpriteShape.RoundedBox(0.27f, 0.3f, 0.12f, 0.26f, 0.02f, Rgba.FromBytes(96, 106, 126)),
        SpriteShape.RoundedBox(0.42f, 0.3f, 0.15f, 0.42f, 0.02f, Rgba.FromBytes(96, 106, 126)),
        SpriteShape.RoundedBox(0.6f, 0.3f, 0.13f, 0.32f, 0.02f, Rgba.FromBytes(96, 106, 126)));

    public static readonly Sprite Bike = new("bike",
        SpriteShape.Ring(V(0.22f, 0.3f), 0.2f, 0.12f),
        SpriteShape.Ring(V(0.78f, 0.3f), 0.2f, 0.12f),
        SpriteShape.Line(V(0.22f, 0.3f), V(0.45f, 0.62f), 0.08f),
        SpriteShape.Line(V(0.45f, 0.62f), V(0.78f, 0.3f), 0.08f),
        SpriteShape.Line(V(0.45f, 0.62f), V(0.68f, 0.62f), 0.08f),
        SpriteShape.Line(V(0.68f, 0.62f), V(0.78f, 0.3f), 0.08f),
        SpriteShape.Line(V(0.64f, 0.62f), V(0.6f, 0.8f), 0.07f),
        SpriteShape.Line(V(0.52f, 0.82f), V(0.72f, 0.82f), 0.07f));

    /// <summary>
    /// The mast joins the cabin to the rotor exactly: the cabin ends at 0.3 + 0.34 = 0.64, where
    /// the mast starts, and the mast ends at 0.64 + 0.12 = 0.76, where the rotor starts.
    /// </summary>
    public static readonly Sprite Heli = new("heli",
        SpriteShape.RoundedBox(0.18f, 0.3f, 0.46f, 0.34f, 0.16f),
        SpriteShape.RoundedBox(0.6f, 0.42f, 0.36f, 0.09f, 0.04f),
        SpriteShape.RoundedBox(0.86f, 0.36f, 0.08f, 0.22f, 0.03f),
        SpriteShape.RoundedBox(0.38f, 0.64f, 0.06f, 0.12f, 0.02f),
        SpriteShape.RoundedBox(0.04f, 0.76f, 0.74f, 0.06f, 0.03f),
        SpriteShape.RoundedBox(0.2f, 0.16f, 0.44f, 0.05f, 0.02f),
        SpriteShape.Circle(V(0.3f, 0.5f), 0.08f, new Rgba(0.55f, 0.85f, 1f)));

    /// <summary>
    /// The three wheels repeat Shade's value as literals, so a change to Shade does not reach them.
    /// </summary>
    public static readonly Sprite Tank = new("tank",
        SpriteShape.RoundedBox(0.06f, 0.14f, 0.88f, 0.24f, 0.12f),
        SpriteShape.RoundedBox(0.12f, 0.36f, 0.76f, 0.18f, 0.04f),
        SpriteShape.RoundedBox(0.3f, 0.52f, 0.36f, 0.18f, 0.08f),
        SpriteShape.Line(V(0.6f, 0.62f), V(0.98f, 0.7f), 0.07f),
        SpriteShape.Circle(V(0.22f, 0.26f), 0.06f, new Rgba(0, 0, 0, 0.35f)),
        SpriteShape.Circle(V(0.5f, 0.26f), 0.06f, new Rgba(0, 0, 0, 0.35f)),
        SpriteShape.Circle(V(0.78f, 0.26f), 0.06f, new Rgba(0, 0, 0, 0.35f)));

    public static readonly Sprite Boat = new("boat",
        SpriteShape.Polygon(V(0.04f, 0.38f), V(0.96f, 0.38f), V(0.8f, 0.16f), V(0.16f, 0.16f)),
        SpriteShape.RoundedBox(0.3f, 0.38f, 0.38f, 0.2f, 0.04f),
        SpriteShape.RoundedBox(0.42f, 0.58f, 0.1f, 0.2f, 0.02f),
        SpriteShape.Line(V(0.02f, 0.08f), V(0.98f, 0.08f), 0.05f, new Rgba(0.5f, 0.8f, 1f)));

    public static readonly Sprite Growth = new("growth",
        SpriteShape.RoundedBox(0.08f, 0.08f, 0.2f, 0.3f, 0.04f),
        SpriteShape.RoundedBox(0.4f, 0.08f, 0.2f, 0.5f, 0.04f),
        SpriteShape.RoundedBox(0.72f, 0.08f, 0.2f, 0.7f, 0.04f),
        SpriteShape.Polygon(V(0.1f, 0.62f), V(0.58f, 0.92f), V(0.5f, 0.74f)));

    /// <summary>
    /// The wings come first, so the body covers the corner they share at (0.5, 0.42). A sprite
    /// added after this one must still stand above All, which would otherwise copy its unset
    /// default, and must be listed there for Named to find it.
    /// </summary>
    public static readonly Sprite Creature = new("creature",
        SpriteShape.Polygon(V(0.5f, 0.42f), V(0.02f, 0.86f), V(0.18f, 0.5f)),
        SpriteShape.Polygon(V(0.5f, 0.42f), V(0.98f, 0.86f), V(0.82f, 0.5f)),
        SpriteShape.Circle(V(0.5f, 0.38f), 0.22f),
        SpriteShape.Polygon(V(0.36f, 0.56f), V(0.42f, 0.78f), V(0.46f, 0.58f)),
        SpriteShape.Polygon(V(0.54f, 0.58f), V(0.58f, 0.78f), V(0.64f, 0.56f)),
        SpriteShape.Circle(V(0.42f, 0.42f), 0.045f, new Rgba(1f, 0.5f, 0.1f)),
        SpriteShape.Circle(V(0.58f, 0.42f), 0.045f, new Rgba(1f, 0.5f, 0.1f)));

    /// <summary>Every picture, in the order above.</summary>
    public static readonly ImmutableArray<Sprite> All =
    [
        Square, Rounded, Circle, Ring, Disc, Peg, Star, Coins,
        Crystals, Heart, Bolt, Rage, Beam, ArrowUp, ArrowDown, ArrowRight,
        ArrowLeft, Pointer, Play, Pause, Plus, Minus, Close, Check,
        Home, Restart, Lock, Clock, Shield, Video, Trophy, Skull,
        Gear, Speed, Sword, Drone, Person, Building, Car, CityCoins,
        Bike, Heli, Tank, Boat, Growth, Creature,
    ];

    /// <summary>The picture that carries <paramref name="name"/>; an unknown name gives the plain rounded square.</summary>
    public static Sprite Named(string name)
    {
        // The match is exact, case included, and the first hit wins, so a second sprite with the
        // same name could not be reached.
        foreach (var s in All) if (s.Name == name) return s;
        // A misspelt or null name raises no error; it shows up on screen as this plain shape.
        return Rounded;
    }

    /// <summary>
    /// These words are not always the sprites' own names: "coins", "crystals", "city-coins" and
    /// "rage" here are "coin", "gem", "city-coin" and "flame" to Named. Mixing them up fails
    /// quietly: ByName("flame") gives Star, and Named("rage") gives Rounded. Case matters here as
    /// well.
    /// </summary>
    public static Sprite ByName(string name) => name switch
    {
        "car" => Car,
        "building" => Building,
        "person" => Person,
        "bike" => Bike,
        "heli" => Heli,
        "growth" => Growth,
        "tank" => Tank,
        "boat" => Boat,
        "coins" => Coins,
        "crystals" => Crystals,
        "city-coins" => CityCoins,
        "rage" => Rage,
        "beam" => Beam,
        "creature" => Creature,
        _ => Star,
    };
}
