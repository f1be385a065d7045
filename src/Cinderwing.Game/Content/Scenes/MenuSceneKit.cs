using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game.Content.Ui;
using static Cinderwing.Engine.UiRect.Anchors;

namespace Cinderwing.Game.Content.Scenes;

/// <summary>
/// The menu's building blocks on the shared interface kit: screens that move into place,
/// buttons that answer the pointer, cards with the HUD's edge stripe, toasts, the wallet and the
/// painted skyline behind the splash and the loading view.
/// </summary>
public static class MenuSceneKit
{
    public static Vector2 V(float x, float y) => new(x, y);

    public static readonly Rgba Gold = Rgba.FromBytes(255, 196, 60);
    public static readonly Rgba Locked = Rgba.FromBytes(44, 48, 66);
    public static readonly Rgba DaySky = Rgba.FromBytes(96, 170, 235);
    public static readonly Rgba NightSky = Rgba.FromBytes(22, 26, 70);

    /// <summary>
    /// A screen that rises into place each time it is shown. It fills the window (its
    /// <c>Parent</c> is the object to show and hide); what it returns is its frame, where the
    /// screen's content goes: the window's full width and the reference height, in the middle. A
    /// wide window's frame is the whole window; a tall one keeps the content together in a band
    /// across its middle, with the city above and below, rather than pulling it apart to the ends.
    /// </summary>
    public static SceneObject Screen(SceneObject canvas, string name, bool shown = false)
    {
        var s = UiKit.Fill(canvas, name);
        s.Add<ScreenTransition>();
        if (!shown) s.SetActive(false);
        return Frame(s);
    }

    /// <summary>A band of the reference height across the middle of <paramref name="parent"/>, its full width.</summary>
    public static SceneObject Frame(SceneObject parent, string name = "Frame")
    {
        var f = parent.CreateChild(name);
        var r = f.Add<UiRect>();
        r.AnchorMin = V(0, 0.5f);
        r.AnchorMax = V(1, 0.5f);
        r.Pivot = Center;
        r.Size = V(0, 1080);
        f.Add<TallFrame>();
        return f;
    }

    /// <summary>
    /// A line under a screen's heading, on a dark plate of its own: the sky and the city behind
    /// the menus are bright, and soft text straight over them is hard to read.
    /// </summary>
    public static Label Subtitle(SceneObject screen, string name, string text, Vector2 offset, Vector2 size, float fontSize)
    {
        var plate = UiKit.Box(screen, name + "Plate", Top, offset + V(0, 6), size + V(40, 12), UiStyle.Row, Top);
        var l = UiKit.Text(plate, name, text, Center, V(0, 0), size, fontSize, UiStyle.Text);
        l.WithOutline(3f);
        return l;
    }

    /// <summary>A screen's heading at the top centre.</summary>
    public static Label Heading(SceneObject screen, string text)
    {
        var l = UiKit.Text(screen, "Heading", text, Top, V(0, -44), V(880, 110), 84, UiStyle.Accent, Top);
        l.WithShadow(V(0, -6));
        return l;
    }

    /// <summary>A button that swells under the pointer and sinks when pressed.</summary>
    public static Button Button(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 offset, Vector2 size, Rgba color,
        Action onClick, Sprite? icon = null, float fontSize = UiStyle.Body, Vector2? pivot = null)
    {
        var b = UiKit.Button(parent, name, caption, anchor, offset, size, color, onClick, icon, fontSize);
        var rect = b.Object.Get<UiRect>()!;
        // Centred pivots: a button grows about its middle.
        var p = pivot ?? Center;
        var shift = (p - rect.Pivot) * size;
        rect.Pivot = p;
        rect.AnchoredPosition += shift;
        b.Object.Add<ButtonJuice>();
        return b;
    }

    /// <summary>The back button of a screen: top left, with Escape as its key.</summary>
    public static Button Back(SceneObject screen, string name, Action onClick)
    {
        var b = Button(screen, name, "BACK", TopLeft, V(40, -40), V(250, 96), UiStyle.Neutral, onClick, UiIcons.ArrowLeft, UiStyle.Body);
        b.Hotkey = Key.Escape;
        return b;
    }

    /// <summary>A panel card with the HUD's coloured edge stripe along its top.</summary>
    public static SceneObject Card(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Rgba? edge = null, Vector2? pivot = null)
    {
        var card = UiKit.Box(parent, name, anchor, offset, size, UiStyle.Panel, pivot);
        UiKit.Box(card, "Edge", Top, V(0, 0), V(size.X, 10), edge ?? UiStyle.PanelEdge, Top);
        return card;
    }

    /// <summary>A left-aligned label whose box starts at <paramref name="offset"/> (its top-left corner).</summary>
    public static Label TextLeft(SceneObject parent, string name, string text, Vector2 anchor, Vector2 offset, Vector2 size, float fontSize, Rgba? color = null)
    {
        var l = UiKit.Text(parent, name, text, anchor, offset, size, fontSize, color, TopLeft);
        l.Alignment = TextAlign.Left;
        return l;
    }

    /// <summary>The coin and crystal balances, top right.</summary>
    public static void Wallet(SceneObject screen)
    {
        var wallet = UiKit.Box(screen, "Wallet", TopRight, V(-40, -40), V(440, 90), UiStyle.Row, TopRight);
        UiKit.Icon(wallet, "CoinIcon", UiIcons.Coins, Left, V(46, 0), 60);
        var coins = UiKit.Text(wallet, "Coins", "0", Left, V(150, 0), V(150, 76), UiStyle.Body);
        UiKit.Icon(wallet, "CrystalIcon", UiIcons.Crystals, Left, V(268, 0), 60);
        var gems = UiKit.Text(wallet, "Crystals", "0", Left, V(370, 0), V(130, 76), UiStyle.Body);
        var display = wallet.Add<CurrencyUi>();
        display._coinsText = coins;
        display._gemsText = gems;
        // The stored balances from the first frame on (the display follows them once it starts).
        display.UpdateCoinsUi(SavedKeys.Coins);
        display.UpdateGemsUi(SavedKeys.Crystals);
        display._updatedOnce = false;
    }

    /// <summary>A short notice at the top centre, hidden until flashed.</summary>
    public static SceneObject Toast(SceneObject canvas, string name, string text, Rgba edge)
    {
        var box = UiKit.Box(canvas, name, Top, V(0, -170), V(1000, 120), UiStyle.Panel, Top);
        UiKit.Box(box, "Edge", Top, V(0, 0), V(1000, 10), edge, Top);
        var l = UiKit.Text(box, "Text", text, Center, V(0, -4), V(960, 96), UiStyle.Body, UiStyle.Text);
        l.WrapText = true;
        return box.Hidden();
    }

    /// <summary>A horizontal bar: dark track and a fill image (returned) that shows a fill amount.</summary>
    public static UiImage Bar(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Rgba fill, Vector2? pivot = null)
    {
        var back = UiKit.Box(parent, name, anchor, offset, size, UiStyle.BarBack, pivot);
        var f = UiKit.Fill(back, "Fill");
        var img = UiKit.Image(f, fill);
        img.CornerRadius = Math.Min(12f, size.Y * 0.5f);
        img.FillAmount = 0f;
        return img;
    }

    /// <summary>
    /// A painted evening sky and a city skyline of dark towers with lit windows, over the whole
    /// parent: the splash and the loading view stand on it.
    /// </summary>
    public static void Skyline(SceneObject parent, int seed = 3)
    {
        var sky = UiKit.Fill(parent, "Sky");
        var top = Rgba.FromBytes(24, 16, 52);
        var low = Rgba.FromBytes(232, 96, 48);
        const int bands = 28;
        for (int i = 0; i < bands; i++)
        {
            var t = i / (bands - 1f);
            var c = new Rgba(top.R + (low.R - top.R) * t, top.G + (low.G - top.G) * t, top.B + (low.B - top.B) * t);
            // Each band a share of the height, so that the sky fills a window of any shape.
            var band = UiKit.Fill(sky, "Band" + i);
            var br = band.Get<UiRect>()!;
            br.AnchorMin = V(0, 1f - (i + 1f) / bands);
            br.AnchorMax = V(1, 1f - i / (float)bands);
            br.Size = V(0, 2);
            UiKit.Image(band, c);
        }
        var rng = new Random(seed);
        var towers = UiKit.Fill(parent, "Towers");
        var x = -40f;
        var i2 = 0;
        while (x < 1960f)
        {
            var w = 70f + rng.Next(0, 90);
            var h = 120f + rng.Next(0, 300);
            var tower = UiKit.Box(towers, "Tower" + i2++, V(x / 1920f, 0), V(0, 0), V(w, h), Rgba.FromBytes(14, 12, 28), BottomLeft);
            tower.Get<UiImage>()!.CornerRadius = 2;
            // A few lit windows.
            for (int wy = 30; wy < h - 20; wy += 34)
            for (int wx = 14; wx < w - 18; wx += 26)
            {
                if (rng.NextDouble() > 0.28) continue;
                UiKit.Box(tower, "Window", BottomLeft, V(wx, wy), V(12, 16), Rgba.FromBytes(255, 196, 90, 220), BottomLeft).Get<UiImage>()!.CornerRadius = 1;
            }
            x += w + rng.Next(4, 20);
        }
    }

    /// <summary>A sun: a disc with rays.</summary>
    public static readonly Sprite Sun = MakeSun();

    /// <summary>A crescent moon.</summary>
    public static readonly Sprite Moon = new("moon", Crescent());

    private static Sprite MakeSun()
    {
        var shapes = new List<SpriteShape> { SpriteShape.Circle(V(0.5f, 0.5f), 0.26f) };
        for (int i = 0; i < 10; i++)
        {
            var a = i * MathF.Tau / 10f;
            var d = V(MathF.Cos(a), MathF.Sin(a));
            shapes.Add(SpriteShape.Line(V(0.5f, 0.5f) + d * 0.34f, V(0.5f, 0.5f) + d * 0.48f, 0.06f));
        }
        return new Sprite("sun", shapes.ToArray());
    }

    private static SpriteShape[] Crescent()
    {
        // Strips between the outer edge of a disc and a smaller disc set off to the upper right:
        // each strip is convex, which the picture's fan fill needs.
        const int n = 20;
        var c = V(0.5f, 0.5f);
        var c2 = c + V(0.17f, 0.12f);
        var shapes = new SpriteShape[n];
        Vector2 Outer(int i) { var a = MathUtil.Deg2Rad * (60f + 240f * i / n); return c + V(MathF.Cos(a), MathF.Sin(a)) * 0.46f; }
        Vector2 Inner(int i) { var a = MathUtil.Deg2Rad * (78f + 214f * i / n); return c2 + V(MathF.Cos(a), MathF.Sin(a)) * 0.36f; }
        for (int i = 0; i < n; i++) shapes[i] = SpriteShape.Polygon(Outer(i), Outer(i + 1), Inner(i + 1), Inner(i));
        return shapes;
    }
}
