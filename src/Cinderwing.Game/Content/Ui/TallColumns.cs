using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game.Content.Ui;

/// <summary>When a window counts as taller than wide, for every part that lays itself out again there.</summary>
public static class TallWindow
{
    /// <summary>A canvas of <paramref name="size"/> is clearly taller than wide (a square one is not).</summary>
    public static bool Is(Vector2 size) => size.Y > size.X * 1.05f;
}

/// <summary>
/// A screen's two side columns in a window taller than wide. The design is two columns either
/// side of the creature in a 1080-high band; a tall window would squeeze that band into a
/// strip across its middle. There the columns stack instead, one over the other at the top and
/// the bottom, each scaled to use the window's width, with the creature's view left between them.
/// In a wide window the columns stand where they were designed.
/// </summary>
public sealed class TallColumns : Component
{
    /// <summary>The column shown at the top and the one at the bottom in a tall window.</summary>
    public UiRect? Upper, Lower;
    /// <summary>The screen's band of the design height that the columns stand in.</summary>
    public UiRect? Band;
    /// <summary>The left-hand shade (its strips too): across the whole width above the middle in a tall window.</summary>
    public UiRect? Shade;
    public UiRect[] ShadeFades = Array.Empty<UiRect>();

    /// <summary>Share of a tall canvas's height kept clear between the columns for the creature.</summary>
    public float MiddleShare = 0.2f;
    /// <summary>How far the columns may grow in a tall window.</summary>
    public float MaxScale = 1.6f;

    private (Vector2 min, Vector2 max, Vector2 pivot, Vector2 pos, Vector2 size) _upper, _lower, _band, _shade;
    private float _upperShift, _lowerShift;
    private bool _taken;
    private bool? _tall;

    /// <summary>The columns stand stacked (the window is taller than wide).</summary>
    public bool Stacked => _tall == true;
    /// <summary>The scale the stacked columns are drawn at.</summary>
    public float StackScale { get; private set; } = 1f;

    private static (Vector2, Vector2, Vector2, Vector2, Vector2) Take(UiRect r) => (r.AnchorMin, r.AnchorMax, r.Pivot, r.AnchoredPosition, r.Size);

    private static void Put(UiRect r, (Vector2 min, Vector2 max, Vector2 pivot, Vector2 pos, Vector2 size) v)
    {
        r.AnchorMin = v.min;
        r.AnchorMax = v.max;
        r.Pivot = v.pivot;
        r.AnchoredPosition = v.pos;
        r.Size = v.size;
    }

    /// <summary>How far the column moves sideways so that what it holds (not its box) is centred.</summary>
    private static float CentringShift(UiRect column)
    {
        float lo = float.MaxValue, hi = float.MinValue;
        var w = column.Size.X;
        foreach (var c in column.Transform.Children)
        {
            if (c.Object.Get<UiRect>() is not { } r || r.AnchorMin.X != r.AnchorMax.X) continue;
            var left = r.AnchorMin.X * w + r.AnchoredPosition.X - r.Pivot.X * r.Size.X;
            lo = Math.Min(lo, left);
            hi = Math.Max(hi, left + r.Size.X);
        }
        return lo > hi ? 0f : w / 2f - (lo + hi) / 2f;
    }

    protected override void OnLateFrame()
    {
        if (Upper is null || Lower is null || Band is null) return;
        var canvas = Band.Canvas ?? Object.GetInParent<Canvas>();
        if (canvas is null) return;
        if (!_taken)
        {
            _upper = Take(Upper);
            _lower = Take(Lower);
            _band = Take(Band);
            if (Shade is not null) _shade = Take(Shade);
            _upperShift = CentringShift(Upper);
            _lowerShift = CentringShift(Lower);
            _taken = true;
        }
        var size = canvas.Scaling.Size;
        var tall = TallWindow.Is(size);
        var scale = 1f;
        if (tall)
        {
            // Each column takes its design size times the scale; both together with the middle fit.
            var wide = Math.Max(_upper.size.X, _lower.size.X);
            var byWidth = size.X * 0.96f / wide;
            var byHeight = size.Y * (1f - MiddleShare) / (_upper.size.Y + _lower.size.Y);
            scale = Math.Clamp(Math.Min(byWidth, byHeight), 0.5f, MaxScale);
        }
        if (_tall == tall && MathF.Abs(scale - StackScale) < 1e-4f) return;
        _tall = tall;
        StackScale = scale;
        if (!tall)
        {
            Put(Band, _band);
            Put(Upper, _upper);
            Put(Lower, _lower);
            Upper.Transform.LocalScale = Vector3.One;
            Lower.Transform.LocalScale = Vector3.One;
            if (Shade is not null) Put(Shade, _shade);
            foreach (var f in ShadeFades) f.Object.SetActive(true);
            return;
        }
        // The band becomes the whole screen; the columns hang from its top and stand on its bottom.
        Put(Band, (Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero));
        Put(Upper, (new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(_upperShift * scale, 0f), _upper.size));
        Put(Lower, (new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(_lowerShift * scale, 0f), _lower.size));
        Upper.Transform.LocalScale = new Vector3(scale, scale, 1f);
        Lower.Transform.LocalScale = new Vector3(scale, scale, 1f);
        if (Shade is not null)
        {
            var upperShare = Math.Clamp(_upper.size.Y * scale / size.Y, 0f, 1f);
            Put(Shade, (new Vector2(0f, 1f - upperShare), Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero));
        }
        foreach (var f in ShadeFades) f.Object.SetActive(false);
    }
}

/// <summary>
/// A dialog box that grows in a window taller than wide, where the canvas is as wide as the design
/// but the box would otherwise stay the size it has in a wide window's band.
/// </summary>
public sealed class TallGrow : Component
{
    /// <summary>Share of the canvas's width the box may take.</summary>
    public float WidthShare = 0.9f;
    public float MaxScale = 1.8f;

    protected override void OnLateFrame()
    {
        if (Get<UiRect>() is not { } rect || rect.Canvas is not { } canvas) return;
        var size = canvas.Scaling.Size;
        var k = 1f;
        if (TallWindow.Is(size) && rect.Size.X > 0)
            k = Math.Clamp(Math.Min(size.X * WidthShare / rect.Size.X, size.Y * 0.8f / Math.Max(1f, rect.Size.Y)), 1f, MaxScale);
        if (MathF.Abs(Transform.LocalScale.X - k) > 1e-4f) Transform.LocalScale = new Vector3(k, k, 1f);
    }
}

/// <summary>
/// A menu screen's band of the design height in a window taller than wide: the band takes the
/// whole height, so that what is laid out along its top and its bottom goes to the window's top
/// and bottom edges and what is centred stays in the middle, over the creature, instead of all of
/// it in a strip across the window's middle. In a wide window the band stands as designed.
/// </summary>
public sealed class TallFrame : Component
{
    private (Vector2 min, Vector2 max, Vector2 pivot, Vector2 pos, Vector2 size)? _band;
    private bool? _tall;

    /// <summary>The band spans the window's height.</summary>
    public bool Spread => _tall == true;

    protected override void OnLateFrame()
    {
        if (Get<UiRect>() is not { } band) return;
        var canvas = band.Canvas ?? Object.GetInParent<Canvas>();
        if (canvas is null) return;
        _band ??= (band.AnchorMin, band.AnchorMax, band.Pivot, band.AnchoredPosition, band.Size);
        var size = canvas.Scaling.Size;
        var tall = TallWindow.Is(size);
        if (_tall == tall) return;
        _tall = tall;
        var v = _band.Value;
        band.AnchorMin = tall ? Vector2.Zero : v.min;
        band.AnchorMax = tall ? Vector2.One : v.max;
        band.Pivot = v.pivot;
        band.AnchoredPosition = tall ? Vector2.Zero : v.pos;
        band.Size = tall ? Vector2.Zero : v.size;
        GrowMiddle(tall ? MiddleScale(size.X) : 1f);
    }

    /// <summary>How far the parts at the band's very centre may grow: as a group, as wide as the window lets them.</summary>
    public float MaxMiddleScale = 1.6f;
    private UiRect? _middle;

    /// <summary>The scale the centred parts stand at now.</summary>
    public float MiddleGrowth { get; private set; } = 1f;

    private static bool Centred(UiRect r) => r.AnchorMin == r.AnchorMax && r.AnchorMin == new Vector2(0.5f, 0.5f);

    /// <summary>
    /// The parts pinned to the band's centre, gathered once into a holder over the whole band, so
    /// that they grow as one about its middle (their own scales stay theirs: a button's swell).
    /// </summary>
    private UiRect? Middle()
    {
        if (_middle is not null) return _middle;
        var parts = Transform.Children.Select(c => c.Object.Get<UiRect>()).Where(r => r is not null && Centred(r)).Select(r => r!).ToList();
        if (parts.Count == 0) return null;
        var holder = Object.CreateChild("Middle").Add<UiRect>();
        holder.AnchorMin = Vector2.Zero;
        holder.AnchorMax = Vector2.One;
        holder.Size = Vector2.Zero;
        foreach (var r in parts) r.Transform.SetParent(holder.Transform, keepWorldPose: false);
        return _middle = holder;
    }

    private float MiddleScale(float canvasWidth)
    {
        var middle = Middle();
        if (middle is null) return 1f;
        var reach = 0f;
        foreach (var c in middle.Transform.Children)
        {
            if (c.Object.Get<UiRect>() is not { } r) continue;
            var left = r.AnchoredPosition.X - r.Pivot.X * r.Size.X;
            reach = Math.Max(reach, Math.Max(MathF.Abs(left), MathF.Abs(left + r.Size.X)));
        }
        return reach <= 0f ? 1f : Math.Clamp(canvasWidth * 0.47f / reach, 1f, MaxMiddleScale);
    }

    /// <summary>The centred parts grow together about the band's centre, so that none comes nearer another.</summary>
    private void GrowMiddle(float k)
    {
        var middle = k > 1f ? Middle() : _middle;
        if (middle is not null) middle.Transform.LocalScale = new Vector3(k, k, 1f);
        MiddleGrowth = middle is null ? 1f : k;
    }
}
