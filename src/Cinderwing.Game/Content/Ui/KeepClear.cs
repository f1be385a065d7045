using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game.Content.Ui;

/// <summary>
/// What a short notice or toast keeps clear of: every button shown on any canvas, and every panel
/// marked with <see cref="ToastKeepsClear"/>, as boxes in screen pixels.
/// </summary>
public static class KeepClear
{
    /// <summary>
    /// Fills <paramref name="into"/> with the screen boxes of everything shown that a notice keeps
    /// clear of, leaving out what lies under <paramref name="except"/> (the notice itself, or its
    /// own canvas).
    /// </summary>
    public static void Gather(Simulation sim, List<Canvas> canvases, List<UiBox> into, SceneObject? except)
    {
        into.Clear();
        UiReach.GatherCanvases(sim, canvases, topMostFirst: true);
        foreach (var c in canvases)
        {
            if (except is not null && Under(c.Object, except)) continue;
            c.Layout();
            foreach (var b in c.Object.GetAllInChildren<Button>())
                if (!Under(b.Object, except) && b.Object.Get<UiRect>() is { } r) into.Add(ScreenBox(r));
            foreach (var p in c.Object.GetAllInChildren<ToastKeepsClear>())
                if (!Under(p.Object, except) && p.Object.Get<UiRect>() is { } r) into.Add(ScreenBox(r));
        }
    }

    private static bool Under(SceneObject o, SceneObject? root)
    {
        if (root is null) return false;
        for (var t = o; t is not null; t = t.Parent)
            if (t == root) return true;
        return false;
    }

    /// <summary>A rectangle's box in screen pixels.</summary>
    public static UiBox ScreenBox(UiRect r)
    {
        var a = r.CanvasPointAt(Vector2.Zero);
        var b = r.CanvasPointAt(Vector2.One);
        if (r.Canvas is { } c) { a = c.CanvasToScreen(a); b = c.CanvasToScreen(b); }
        return new UiBox(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Abs(b.X - a.X), Math.Abs(b.Y - a.Y));
    }

    /// <summary>How much of <paramref name="box"/> the boxes in <paramref name="clear"/> cover (0: none).</summary>
    public static float Covered(UiBox box, List<UiBox> clear)
    {
        var sum = 0f;
        foreach (var k in clear)
        {
            var w = Math.Min(box.X + box.Width, k.X + k.Width) - Math.Max(box.X, k.X);
            var h = Math.Min(box.Y + box.Height, k.Y + k.Height) - Math.Max(box.Y, k.Y);
            if (w > 0 && h > 0) sum += w * h;
        }
        return sum;
    }

    /// <summary>
    /// Puts <paramref name="rect"/> at the first of <paramref name="places"/> (an anchor, also the
    /// pivot, and an offset from it) where nothing in <paramref name="clear"/> lies under it, or,
    /// when none is clear, where the least of it is covered. Returns whether the place is clear.
    /// </summary>
    public static bool Place(UiRect rect, Canvas canvas, IReadOnlyList<(Vector2 Anchor, Vector2 Offset)> places, List<UiBox> clear)
    {
        var best = -1;
        var least = float.MaxValue;
        for (int i = 0; i < places.Count; i++)
        {
            Put(rect, places[i]);
            canvas.Layout();
            var covered = Covered(ScreenBox(rect), clear);
            if (covered <= 0f) return true;
            if (covered < least) { least = covered; best = i; }
        }
        if (best >= 0) { Put(rect, places[best]); canvas.Layout(); }
        return false;
    }

    private static void Put(UiRect rect, (Vector2 Anchor, Vector2 Offset) place)
    {
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = place.Anchor;
        rect.AnchoredPosition = place.Offset;
    }
}

/// <summary>
/// Keeps a menu notice off the screen's buttons while it shows: it takes the first of its places
/// clear of every button shown (the least covered one when none is) and looks again while it
/// stays up.
/// </summary>
public sealed class NoticeKeepsClear : Component
{
    public (Vector2 Anchor, Vector2 Offset)[] Places = Array.Empty<(Vector2, Vector2)>();
    /// <summary>How often a shown notice looks again for buttons under it.</summary>
    public const float RecheckSeconds = 0.2f;

    private float _recheck;
    private readonly List<Canvas> _canvases = new();
    private readonly List<UiBox> _clear = new();

    /// <summary>Placed the frame it shows, before it is drawn anywhere.</summary>
    protected override void OnEnabled() => _recheck = 0f;

    protected override void OnLateFrame()
    {
        _recheck -= Time.UnscaledDeltaTime;
        if (_recheck > 0f) return;
        _recheck = RecheckSeconds;
        var rect = Get<UiRect>();
        var canvas = Object.GetInParent<Canvas>();
        if (rect is null || canvas is null || Places.Length == 0) return;
        KeepClear.Gather(Simulation, _canvases, _clear, Object);
        KeepClear.Place(rect, canvas, Places, _clear);
    }
}
