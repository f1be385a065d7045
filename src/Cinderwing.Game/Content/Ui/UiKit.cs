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

    /// <summary>
    /// These are constants rather than readonly fields because Button uses Body as a default
    /// argument, which must be known at compile time.
    /// </summary>
    public const float Title = 96;
    /// <summary>
    /// Also a threshold: Text gives labels of this size or larger the thicker 4-unit outline, so
    /// changing it alters outlines as well as sizes.
    /// </summary>
    public const float Heading = 64;
    public const float Body = 44;
    /// <summary>
    /// The lower outline threshold in Text: labels from 34 up to just under 64 get 2.5 units, and
    /// smaller ones get none.
    /// </summary>
    public const float Small = 34;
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
        // Using the anchor as pivot keeps edge-anchored controls inside the parent: with anchor
        // (1, 1) and offset (-20, -20), the top right corner lands 20 units in from the parent's
        // corner, whatever the size.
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
        // With the anchors on opposite corners, Size is added to the parent's extent, so zero
        // means exactly as large as the parent, also after it resizes.
        r.Size = Vector2.Zero;
        return o;
    }

    /// <summary>
    /// Without a sprite the image is a plain coloured shape, which Box and the loading bar's fill
    /// rely on.
    /// </summary>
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
        // No rounding and no rim, so the colour reaches right into the parent's corners.
        p.CornerRadius = 0;
        p.OutlineWidth = 0;
        return o;
    }

    /// <summary>
    /// A panel over the screen: the backdrop dims what is under it, and a box of
    /// <paramref name="size"/> in its centre has a coloured edge along its top and the title under
    /// it. Returns the box, for the panel's own contents.
    /// </summary>
    public static SceneObject Panel(SceneObject canvas, string name, string title, Rgba titleColor, Vector2 size)
    {
        var dim = Backdrop(canvas, name, UiStyle.Dim);
        var box = Box(dim, "Box", UiRect.Anchors.Center, Vector2.Zero, size, UiStyle.Panel);
        Box(box, "Edge", UiRect.Anchors.Top, Vector2.Zero, new Vector2(size.X, 10), UiStyle.PanelEdge, UiRect.Anchors.Top);
        Text(box, "Title", title, UiRect.Anchors.Top, new Vector2(0, -36), new Vector2(size.X - 40, 100), UiStyle.Title, titleColor, UiRect.Anchors.Top);
        return box;
    }

    /// <summary>
    /// A screen over whatever is shown, on a canvas of its own at <paramref name="sortOrder"/> with
    /// keyboard navigation and <typeparamref name="TMenu"/> (the screen's behaviour) on its root:
    /// the backdrop dims what is under it, and a box of <paramref name="size"/>, a little above the
    /// centre to stay clear of the banner strip, has a coloured edge along its top and the title
    /// under it. The caller fills the box and hides the root.
    /// </summary>
    public static TMenu Screen<TMenu>(Simulation sim, string name, SceneObject? parent, int sortOrder, Vector2 size,
        string title, float titleY, out SceneObject box, out Label titleLabel, float titleHeight = 100) where TMenu : Component, new()
    {
        var root = sim.CreateObject(name, parent);
        var canvas = root.Add<Canvas>();
        canvas.SortOrder = sortOrder;
        var rect = root.Add<UiRect>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Size = Vector2.Zero;
        root.Add<KeyboardNavigation>().Canvas = canvas;
        var menu = root.Add<TMenu>();

        var dim = Backdrop(root, "Dim", UiStyle.Dim);
        box = Box(dim, "Box", UiRect.Anchors.Center, new Vector2(0, 40), size, UiStyle.Panel);
        Box(box, "Edge", UiRect.Anchors.Top, Vector2.Zero, new Vector2(size.X, 10), UiStyle.PanelEdge, UiRect.Anchors.Top);
        titleLabel = Text(box, "Title", title, UiRect.Anchors.Top, new Vector2(0, titleY), new Vector2(900, titleHeight), UiStyle.Title, UiStyle.Accent, UiRect.Anchors.Top);
        return menu;
    }

    /// <summary>
    /// A page tab in a top corner of a screen's box (<paramref name="right"/> for the top right),
    /// <paramref name="inset"/> in from that corner.
    /// </summary>
    public static Button Tab(SceneObject box, string name, string caption, bool right, Vector2 inset, Vector2 size, Action onClick)
    {
        var corner = right ? UiRect.Anchors.TopRight : UiRect.Anchors.TopLeft;
        var offset = new Vector2(right ? -inset.X : inset.X, -inset.Y);
        var tab = Button(box, name, caption, corner, offset, size, UiStyle.Neutral, onClick, null, UiStyle.Small);
        tab.Object.Get<UiRect>()!.Pivot = corner;
        return tab;
    }

    public static SceneObject Box(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Rgba color, Vector2? pivot = null)
    {
        var o = Rect(parent, name, anchor, offset, size, pivot);
        // A quarter of the shorter side, capped at 18: a 1000 × 50 bar gets 12.5, while a 420 ×
        // 100 button would get 25 and is held to 18.
        Image(o, color).CornerRadius = Math.Min(18f, Math.Min(size.X, size.Y) * 0.25f);
        return o;
    }

    /// <summary>A label centred on <paramref name="offset"/> from the anchor point (unless a pivot is given).</summary>
    public static Label Text(SceneObject parent, string name, string text, Vector2 anchor, Vector2 offset, Vector2 size, float fontSize, Rgba? color = null, Vector2? pivot = null)
    {
        // Unlike Rect, the pivot defaults to the centre, not the anchor. A label anchored to the
        // parent's top edge therefore straddles that edge unless the caller passes a pivot or a
        // large enough offset.
        var o = Rect(parent, name, anchor, offset, size, pivot ?? new Vector2(0.5f, 0.5f));
        var l = o.Add<Label>();
        l.Text = text;
        l.FontSize = fontSize;
        l.Color = color ?? UiStyle.Text;
        // A dark outline keeps text legible over the city as well as over panels.
        if (fontSize >= UiStyle.Small) l.WithOutline(fontSize >= UiStyle.Heading ? 4f : 2.5f);
        // Returned so that callers can chain further styling; an outline they set, as the splash
        // title does with 8, is applied after the one chosen here.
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
        // Goes on the same object as the Box's image, because keyboard navigation looks for the
        // picture to rim on the focused control's own object.
        var b = o.Add<Button>();
        b.Click.Subscribe(onClick);
        var textOffset = 0f;
        if (icon is not null)
        {
            // Sizes follow the button's height only. At height 100 the icon is 62 wide with its
            // centre at 20 + 31 = 51, so it spans 20 to 82 from the left edge, and the caption
            // moves right by half the icon, 31.
            var s = size.Y * 0.62f;
            Icon(o, "Icon", icon, new Vector2(0, 0.5f), new Vector2(size.Y * 0.2f + s / 2f, 0), s);
            textOffset = s * 0.5f;
        }
        // An empty caption makes an icon-only button with no label object; the icon stays at the
        // left. Null is not accepted, since the length is read.
        if (caption.Length > 0)
            Text(o, "Caption", caption, new Vector2(0.5f, 0.5f), new Vector2(textOffset, 0), size, fontSize);
        return b;
    }

    /// <summary>
    /// Gives back the same object, so a layout can hide a part in the expression that builds it and
    /// keep the reference for showing it later.
    /// </summary>
    public static SceneObject Hidden(this SceneObject o)
    {
        o.SetActive(false);
        return o;
    }
}
