using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game.Content.Ui;

/// <summary>The interface's palette and type sizes (reference canvas 1920 × 1080).</summary>
public static class UiStyle
{
    public static readonly Rgba Panel = Rgba.FromBytes(18, 20, 34, 235);
    public static readonly Rgba PanelEdge = Rgba.FromBytes(255, 170, 40);
    public static readonly Rgba Row = Rgba.FromBytes(10, 12, 24, 190);
    public static readonly Rgba Dim = Rgba.FromBytes(0, 0, 0, 170);
    public static readonly Rgba Text = Rgba.FromBytes(255, 255, 255);
    public static readonly Rgba TextSoft = Rgba.FromBytes(210, 214, 230);
    public static readonly Rgba Accent = Rgba.FromBytes(255, 186, 48);
    public static readonly Rgba Good = Rgba.FromBytes(70, 200, 90);
    public static readonly Rgba Bad = Rgba.FromBytes(225, 60, 60);
    public static readonly Rgba Video = Rgba.FromBytes(150, 80, 230);
    public static readonly Rgba Neutral = Rgba.FromBytes(70, 90, 140);
    public static readonly Rgba BarBack = Rgba.FromBytes(40, 44, 60);
    public static readonly Rgba Coin = Rgba.FromBytes(255, 205, 60);
    /// <summary>The city coins' silver: their amounts, icon and pickups, never the wallet's gold.</summary>
    public static readonly Rgba CityCoin = Rgba.FromBytes(205, 216, 232);
    /// <summary>The two paid abilities' own colours, the same on their buttons in play, their refill offers and their shop rows.</summary>
    public static readonly Rgba Rage = Bad, Beam = Accent;

    public const float Title = 96;
    public const float Heading = 64;
    public const float Body = 44;
    public const float Small = 34;
}

/// <summary>The interface's pictures, drawn in code: the shared library's where it has one, our own otherwise.</summary>
public static class UiIcons
{
    private static Vector2 V(float x, float y) => new(x, y);

    public static readonly Sprite Car = SpriteLibrary.Get("car");
    public static readonly Sprite Building = SpriteLibrary.Get("building");
    public static readonly Sprite Person = SpriteLibrary.Get("person");
    public static readonly Sprite Clock = SpriteLibrary.Get("clock");
    public static readonly Sprite Pause = SpriteLibrary.Get("pause");
    public static readonly Sprite Coins = SpriteLibrary.Get("coin");
    public static readonly Sprite Crystals = SpriteLibrary.Get("gem");

    /// <summary>
    /// The city coins (the skins' balance, paid by pickups and free mode): a silver coin with a
    /// skyline on its face, so that it reads apart from the wallet's gold coin in shape as well as colour.
    /// </summary>
    public static readonly Sprite CityCoins = new("city-coin",
        SpriteShape.Circle(V(0.5f, 0.5f), 0.5f, Rgba.FromBytes(112, 122, 140)),
        SpriteShape.Circle(V(0.5f, 0.5f), 0.42f, Rgba.FromBytes(214, 222, 236)),
        SpriteShape.Ring(V(0.5f, 0.5f), 0.36f, 0.31f, Rgba.FromBytes(150, 160, 178)),
        SpriteShape.RoundedBox(0.27f, 0.3f, 0.12f, 0.26f, 0.02f, Rgba.FromBytes(96, 106, 126)),
        SpriteShape.RoundedBox(0.42f, 0.3f, 0.15f, 0.42f, 0.02f, Rgba.FromBytes(96, 106, 126)),
        SpriteShape.RoundedBox(0.6f, 0.3f, 0.13f, 0.32f, 0.02f, Rgba.FromBytes(96, 106, 126)));
    public static readonly Sprite Rage = SpriteLibrary.Get("flame");
    public static readonly Sprite Beam = SpriteLibrary.Get("beam");
    public static readonly Sprite Jump = SpriteLibrary.Get("arrow-up");
    public static readonly Sprite Video = SpriteLibrary.Get("video");
    public static readonly Sprite Heart = SpriteLibrary.Get("heart");
    public static readonly Sprite Star = SpriteLibrary.Get("star");
    public static readonly Sprite Trophy = SpriteLibrary.Get("trophy");
    public static readonly Sprite Skull = SpriteLibrary.Get("skull");
    public static readonly Sprite Drone = SpriteLibrary.Get("drone");
    public static readonly Sprite Lock = SpriteLibrary.Get("lock");
    public static readonly Sprite Back = SpriteLibrary.Get("arrow-left");
    public static readonly Sprite Exchange = SpriteLibrary.Get("arrow-right");

    public static readonly Sprite Bike = new("bike",
        SpriteShape.Ring(V(0.22f, 0.3f), 0.2f, 0.12f),
        SpriteShape.Ring(V(0.78f, 0.3f), 0.2f, 0.12f),
        SpriteShape.Line(V(0.22f, 0.3f), V(0.45f, 0.62f), 0.08f),
        SpriteShape.Line(V(0.45f, 0.62f), V(0.78f, 0.3f), 0.08f),
        SpriteShape.Line(V(0.45f, 0.62f), V(0.68f, 0.62f), 0.08f),
        SpriteShape.Line(V(0.68f, 0.62f), V(0.78f, 0.3f), 0.08f),
        SpriteShape.Line(V(0.64f, 0.62f), V(0.6f, 0.8f), 0.07f),
        SpriteShape.Line(V(0.52f, 0.82f), V(0.72f, 0.82f), 0.07f));

    public static readonly Sprite Heli = new("heli",
        SpriteShape.RoundedBox(0.18f, 0.3f, 0.46f, 0.34f, 0.16f),
        SpriteShape.RoundedBox(0.6f, 0.42f, 0.36f, 0.09f, 0.04f),
        SpriteShape.RoundedBox(0.86f, 0.36f, 0.08f, 0.22f, 0.03f),
        SpriteShape.RoundedBox(0.38f, 0.64f, 0.06f, 0.12f, 0.02f),
        SpriteShape.RoundedBox(0.04f, 0.76f, 0.74f, 0.06f, 0.03f),
        SpriteShape.RoundedBox(0.2f, 0.16f, 0.44f, 0.05f, 0.02f),
        SpriteShape.Circle(V(0.3f, 0.5f), 0.08f, new Rgba(0.55f, 0.85f, 1f)));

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

    public static readonly Sprite Creature = new("creature",
        SpriteShape.Polygon(V(0.5f, 0.42f), V(0.02f, 0.86f), V(0.18f, 0.5f)),
        SpriteShape.Polygon(V(0.5f, 0.42f), V(0.98f, 0.86f), V(0.82f, 0.5f)),
        SpriteShape.Circle(V(0.5f, 0.38f), 0.22f),
        SpriteShape.Polygon(V(0.36f, 0.56f), V(0.42f, 0.78f), V(0.46f, 0.58f)),
        SpriteShape.Polygon(V(0.54f, 0.58f), V(0.58f, 0.78f), V(0.64f, 0.56f)),
        SpriteShape.Circle(V(0.42f, 0.42f), 0.045f, new Rgba(1f, 0.5f, 0.1f)),
        SpriteShape.Circle(V(0.58f, 0.42f), 0.045f, new Rgba(1f, 0.5f, 0.1f)));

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

/// <summary>Small builders for interface objects, so scene builders read as layouts.</summary>
public static class UiKit
{
    /// <summary>A rectangle under <paramref name="parent"/>: anchor point (0..1 of the parent), offset and size in canvas units.</summary>
    public static SceneObject Rect(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Vector2? pivot = null)
    {
        var o = parent.CreateChild(name);
        var r = o.Add<UiRect>();
        r.AnchorMin = anchor;
        r.AnchorMax = anchor;
        r.Pivot = pivot ?? anchor;
        r.AnchoredPosition = offset;
        r.Size = size;
        return o;
    }

    /// <summary>A rectangle stretched over the whole parent.</summary>
    public static SceneObject Fill(SceneObject parent, string name)
    {
        var o = parent.CreateChild(name);
        var r = o.Add<UiRect>();
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.One;
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.Size = Vector2.Zero;
        return o;
    }

    public static UiImage Image(SceneObject o, Rgba color, Sprite? sprite = null)
    {
        var img = o.Add<UiImage>();
        img.Color = color;
        img.Sprite = sprite;
        return img;
    }

    /// <summary>A full-screen dimmed backdrop that keeps the pointer from the game under it.</summary>
    public static SceneObject Backdrop(SceneObject parent, string name, Rgba color)
    {
        var o = Fill(parent, name);
        var p = o.Add<Panel>();
        p.Color = color;
        p.CornerRadius = 0;
        p.OutlineWidth = 0;
        return o;
    }

    public static SceneObject Box(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Rgba color, Vector2? pivot = null)
    {
        var o = Rect(parent, name, anchor, offset, size, pivot);
        Image(o, color).CornerRadius = Math.Min(18f, Math.Min(size.X, size.Y) * 0.25f);
        return o;
    }

    /// <summary>A label centred on <paramref name="offset"/> from the anchor point (unless a pivot is given).</summary>
    public static Label Text(SceneObject parent, string name, string text, Vector2 anchor, Vector2 offset, Vector2 size, float fontSize, Rgba? color = null, Vector2? pivot = null)
    {
        var o = Rect(parent, name, anchor, offset, size, pivot ?? new Vector2(0.5f, 0.5f));
        var l = o.Add<Label>();
        l.Text = text;
        l.FontSize = fontSize;
        l.Color = color ?? UiStyle.Text;
        // A dark outline keeps text legible over the city as well as over panels.
        if (fontSize >= UiStyle.Small) l.WithOutline(fontSize >= UiStyle.Heading ? 4f : 2.5f);
        return l;
    }

    /// <summary>A square picture centred on <paramref name="offset"/> from the anchor point.</summary>
    public static UiImage Icon(SceneObject parent, string name, Sprite sprite, Vector2 anchor, Vector2 offset, float size, Rgba? tint = null)
    {
        var o = Rect(parent, name, anchor, offset, new Vector2(size, size), new Vector2(0.5f, 0.5f));
        return Image(o, tint ?? Rgba.White, sprite);
    }

    /// <summary>A coloured button with a caption (and an optional icon to its left).</summary>
    public static Button Button(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 offset, Vector2 size, Rgba color, Action onClick, Sprite? icon = null, float fontSize = UiStyle.Body)
    {
        var o = Box(parent, name, anchor, offset, size, color);
        var b = o.Add<Button>();
        b.Click.Subscribe(onClick);
        var textOffset = 0f;
        if (icon is not null)
        {
            var s = size.Y * 0.62f;
            Icon(o, "Icon", icon, new Vector2(0, 0.5f), new Vector2(size.Y * 0.2f + s / 2f, 0), s);
            textOffset = s * 0.5f;
        }
        if (caption.Length > 0)
            Text(o, "Caption", caption, new Vector2(0.5f, 0.5f), new Vector2(textOffset, 0), size, fontSize);
        return b;
    }

    public static SceneObject Hidden(this SceneObject o)
    {
        o.SetActive(false);
        return o;
    }
}
