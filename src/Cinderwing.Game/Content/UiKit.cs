/*
 * Gives scene builders a shared palette, a set of named sprites and factory methods for interface
 * objects. Box, Text and Icon rest on Rect, which creates the child and sets up its UiRect, and
 * each adds one drawable to it; Button makes a Box clickable and hangs its icon and caption under
 * it. The builders keep no state, so a second call with the same arguments makes a second object.
 * What they return is the caller's handle for later changes.
 */
using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game.Content;

/// <summary>The interface's palette and type sizes (reference canvas 1920 × 1080).</summary>
public static class UiStyle
{
    /// <summary>
    /// The fourth byte is alpha: 235 of 255 lets a little of the scene through, about 8 %.
    /// </summary>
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

    /// <summary>
    /// These have to stay constants: Button uses Body as a default argument, which the language
    /// allows only for compile-time values.
    /// </summary>
    public const float Title = 96;
    public const float Heading = 64;
    public const float Body = 44;
    public const float Small = 34;
}

/// <summary>Pictures drawn in code by the interface renderer, by name.</summary>
public static class UiIcons
{
    public static readonly Sprite Car = new("icon:car");
    public static readonly Sprite Building = new("icon:building");
    public static readonly Sprite Person = new("icon:person");
    public static readonly Sprite Bike = new("icon:bike");
    public static readonly Sprite Heli = new("icon:heli");
    public static readonly Sprite Tank = new("icon:tank");
    public static readonly Sprite Boat = new("icon:boat");
    public static readonly Sprite Growth = new("icon:growth");
    public static readonly Sprite Clock = new("icon:clock");
    public static readonly Sprite Pause = new("icon:pause");
    public static readonly Sprite Coins = new("icon:coin");
    public static readonly Sprite Crystals = new("icon:crystal");
    public static readonly Sprite Rage = new("icon:rage");
    public static readonly Sprite Beam = new("icon:beam");
    public static readonly Sprite Jump = new("icon:jump");
    public static readonly Sprite Video = new("icon:video");
    public static readonly Sprite Heart = new("icon:heart");
    public static readonly Sprite Creature = new("icon:creature");
    public static readonly Sprite Star = new("icon:star");

    /// <summary>
    /// Takes plain keys, not the sprites' own names: "coins" gives Coins, whose sprite is named
    /// "icon:coin". The match is exact and case-sensitive, and any other key, null included, gives
    /// Star instead of throwing.
    /// </summary>
    public static Sprite ByName(string name) => name switch
    {
        "coins" => Coins,
        "crystals" => Crystals,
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
        // Equal anchors tie the rectangle to one point of the parent, so a parent that changes
        // size moves it but does not stretch it.
        r.AnchorMin = anchor;
        r.AnchorMax = anchor;
        // Without a pivot the anchor serves as one: anchor (1, 1) with offset (-20, -20) puts the
        // top right corner 20 units inside the parent's top right corner.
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
        // With the anchors on opposite corners the size counts as an addition to the parent's own,
        // so zero means an exact fit.
        r.Size = Vector2.Zero;
        return o;
    }

    /// <summary>
    /// Adds the picture to the object it is given and creates no child. Without a sprite only the
    /// colour is set, which is how Box gets its plain fill.
    /// </summary>
    public static UiImage Image(SceneObject o, Rgba color, Sprite? sprite = null)
    {
        var img = o.Add<UiImage>();
        img.Color = color;
        img.Sprite = sprite;
        return img;
    }

    public static SceneObject Box(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Rgba color, Vector2? pivot = null)
    {
        var o = Rect(parent, name, anchor, offset, size, pivot);
        Image(o, color);
        return o;
    }

    /// <summary>
    /// Returns the label rather than its object, so callers can rewrite the text later. A null
    /// colour becomes UiStyle.Text.
    /// </summary>
    public static Label Text(SceneObject parent, string name, string text, Vector2 anchor, Vector2 offset, Vector2 size, float fontSize, Rgba? color = null, Vector2? pivot = null)
    {
        var o = Rect(parent, name, anchor, offset, size, pivot);
        var l = o.Add<Label>();
        l.Text = text;
        l.FontSize = fontSize;
        l.Color = color ?? UiStyle.Text;
        return l;
    }

    /// <summary>
    /// Always square, and with no pivot parameter: the anchor is the pivot too, which decides the
    /// edge or centre that the offset places.
    /// </summary>
    public static UiImage Icon(SceneObject parent, string name, Sprite sprite, Vector2 anchor, Vector2 offset, float size, Rgba? tint = null)
    {
        var o = Rect(parent, name, anchor, offset, new Vector2(size, size));
        return Image(o, tint ?? Rgba.White, sprite);
    }

    /// <summary>A coloured button with a caption (and an optional icon to its left).</summary>
    public static Button Button(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 offset, Vector2 size, Rgba color, Action onClick, Sprite? icon = null, float fontSize = UiStyle.Body)
    {
        // Image and button share this object, while icon and caption are its children, so hiding
        // it hides the whole control.
        var o = Box(parent, name, anchor, offset, size, color);
        var b = o.Add<Button>();
        b.Click.Subscribe(onClick);
        var textOffset = 0f;
        if (icon is not null)
        {
            // The icon scales with the button's height. Its anchor (0, 0.5) is also its pivot, so
            // the offset places its left edge: height 100 gives a 62-unit icon from x = 51 to 113,
            // and moves the caption 31 to the right.
            var s = size.Y * 0.62f;
            Icon(o, "Icon", icon, new Vector2(0, 0.5f), new Vector2(size.Y * 0.2f + s / 2f, 0), s);
            textOffset = s * 0.5f;
        }
        // An empty caption adds no label, which allows a button with only an icon; null is not
        // accepted.
        if (caption.Length > 0)
            Text(o, "Caption", caption, new Vector2(0.5f, 0.5f), new Vector2(textOffset, 0), size, fontSize);
        return b;
    }

    /// <summary>
    /// Returns the same object, so a builder call can end with it and still hand on the result.
    /// </summary>
    public static SceneObject Hidden(this SceneObject o)
    {
        o.SetActive(false);
        return o;
    }
}
