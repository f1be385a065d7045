/*
 * Every shape takes the same route: SetObject fixes the object's matrix and scale, a contour is
 * laid out in the object's own space, and EmitFan or EmitQuad cuts it into triangles. EmitTriangle
 * clips these against the current fill regions, and Output moves them to canvas space and appends
 * them to Triangles. Matrix, scale, fill planes and contour buffers are fields shared by all these
 * steps, so each public Add method sets them afresh and one shape must be finished before the next
 * begins. AddImage also keeps a copy of its result per image, which EndFrame prunes.
 */
using System.Numerics;

namespace Cinderwing.Engine;

/// <summary>A filled triangle in canvas units (y up), with its colour.</summary>
public struct UiTriangle
{
    /// <summary>
    /// Winding is not normalised: a mirrored object, or an arc whose ToDegrees lies below its
    /// FromDegrees, gives clockwise corners.
    /// </summary>
    public Vector2 A, B, C;
    public Rgba Color;
}

/// <summary>
/// Turns interface pictures into triangles in canvas space: rounded boxes, code-drawn sprites,
/// outlines, and the part of an image its fill amount shows (clipped in the image's own space,
/// so fills turn with the image). The renderer owns one builder and reuses its buffers.
/// </summary>
public sealed class UiMeshBuilder
{
    private const int MaxCircleSegments = 48;
    private const int MaxCornerSegments = 8;
    // Curves are cut into edges of about this many screen pixels: round enough to the eye,
    // without thousands of slivers for a software rasteriser.
    private const float EdgePixels = 5f;

    /// <summary>
    /// N need not point along an axis; D is the dot product of N with a point on the border, so the
    /// border itself counts as kept.
    /// </summary>
    private struct HalfPlane { public Vector2 N; public float D; } // keeps points with dot(N, p) <= D

    private readonly List<Vector2> _contour = new();
    private readonly List<Vector2> _inner = new();
    /// <summary>
    /// Region r owns the slots from r * _planesPerRegion on. A radial fill needs the most: three
    /// wedges of two planes, six slots.
    /// </summary>
    private readonly HalfPlane[] _planes = new HalfPlane[8];
    /// <summary>
    /// Zero means no clipping at all, not an empty result. The value stays set after a partly
    /// filled image, so every entry point resets it before emitting.
    /// </summary>
    private int _regionCount;
    private int _planesPerRegion;
    private Matrix3x2 _toCanvas;

    public List<UiTriangle> Triangles { get; } = new();

    /// <summary>Screen pixels per canvas unit, so curves get as many edges as their size on screen needs.</summary>
    public float PixelsPerUnit { get; set; } = 1f;

    private float _unitScale = 1f; // pixels per local unit of the current object

    /// <summary>
    /// Circumference in pixels divided by the edge length: radius 20 at scale 1 gives 125.7 / 5,
    /// rounded up to 26 edges. The floor of 12 keeps tiny circles round. It reads _unitScale, so
    /// SetObject must have run for the current object.
    /// </summary>
    private int CircleSegmentsFor(float radius) =>
        Math.Clamp((int)MathF.Ceiling(MathF.Tau * radius * _unitScale / EdgePixels), 12, MaxCircleSegments);

    /// <summary>
    /// The same measure for a quarter turn: radius 10 at scale 1 gives 15.7 / 5, rounded up to 4
    /// edges.
    /// </summary>
    private int CornerSegmentsFor(float radius) =>
        Math.Clamp((int)MathF.Ceiling(MathF.PI * 0.5f * radius * _unitScale / EdgePixels), 1, MaxCornerSegments);

    private void SetObject(UiRect rect)
    {
        _toCanvas = rect.LocalToCanvas;
        var m = _toCanvas;
        // The root of the determinant's size is the mean linear scale, unaffected by rotation or
        // mirroring: scales of 4 and 1 give 2. A collapsed or non-finite matrix falls back to 1,
        // so the segment counts stay usable.
        var s = MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
        _unitScale = PixelsPerUnit * (float.IsFinite(s) && s > 0 ? s : 1f);
    }

    /// <summary>
    /// Cached pictures hold their own arrays, so emptying this list does not disturb them.
    /// </summary>
    public void Clear() => Triangles.Clear();

    /// <summary>Area covered by the triangles built so far (canvas units squared).</summary>
    public float CoveredArea()
    {
        float a = 0;
        // The absolute value makes either winding count as positive. Overlapping triangles are
        // counted once each, so stacked shapes add up to more than the area they visibly cover.
        foreach (var t in Triangles) a += MathF.Abs(Cross(t.B - t.A, t.C - t.A)) * 0.5f;
        return a;
    }

    // Most pictures look the same from frame to frame: their triangles are kept and reused
    // until anything that shapes them changes.
    private readonly record struct ImageKey(
        Matrix3x2 ToCanvas, UiBox Box, Rgba Color, float Fill, FillMethod Method, int Origin, bool Clockwise,
        Sprite? Sprite, bool PreserveAspect, float Corner, float OutlineWidth, Rgba OutlineColor, float PixelsPerUnit);

    private sealed class CachedImage
    {
        public ImageKey Key;
        public UiTriangle[] Triangles = Array.Empty<UiTriangle>();
        public int Count;
        public long LastUsed;
    }

    /// <summary>
    /// Keyed by reference, so two images never share an entry, whatever equality their type
    /// defines.
    /// </summary>
    private readonly Dictionary<UiImage, CachedImage> _cache = new(ReferenceEqualityComparer.Instance);
    private readonly List<UiImage> _stale = new();
    private long _frame;

    /// <summary>Reuse the triangles of pictures that have not changed (on by default).</summary>
    public bool Caching { get; set; } = true;

    public int CachedPictureCount => _cache.Count;

    /// <summary>Ends a drawn frame: forgets pictures not drawn for a while (hidden or removed).</summary>
    public void EndFrame()
    {
        _frame++;
        // The sweep runs on every 120th frame only, so an entry outlives its last use by 121 to
        // 240 frames: one last drawn at frame 119 goes at 240, one drawn at 120 stays until 360.
        if (_frame % 120 != 0) return;
        _stale.Clear();
        foreach (var (img, c) in _cache)
            if (_frame - c.LastUsed > 120 || !img.Exists()) _stale.Add(img);
        // Removal waits until the enumeration of the cache is over. The list is then emptied so
        // that it does not keep removed images alive until the next sweep.
        foreach (var img in _stale) _cache.Remove(img);
        _stale.Clear();
    }

    /// <summary>Adds an image as the renderer shows it.</summary>
    public void AddImage(UiImage image, UiRect rect)
    {
        if (!Caching) { BuildImage(image, rect); return; }
        var key = new ImageKey(rect.LocalToCanvas, rect.LocalBox, image.EffectiveColor, image.FillAmount, image.FillMethod, image.FillOrigin,
            image.FillClockwise, image.Sprite, image.PreserveAspect, image.CornerRadius, image.OutlineWidth, image.OutlineColor, PixelsPerUnit);
        // On a key mismatch cached is still set, so the old entry and its array are refilled
        // below; it is null only for an image not in the cache.
        if (_cache.TryGetValue(image, out var cached) && cached.Key == key)
        {
            cached.LastUsed = _frame;
            Triangles.AddRange(cached.Triangles.AsSpan(0, cached.Count));
            return;
        }
        // The build appends straight to the shared list, so the image's own triangles are exactly
        // those from this index to the end. An image that yields none is cached too, with a count
        // of zero.
        var start = Triangles.Count;
        BuildImage(image, rect);
        if (cached is null) _cache[image] = cached = new CachedImage();
        var n = Triangles.Count - start;
        // Growing to at least double avoids a new array at each small increase: going from 40 to
        // 50 triangles allocates 80. The array may therefore be longer than its content, and Count
        // says how much is valid.
        if (cached.Triangles.Length < n) cached.Triangles = new UiTriangle[Math.Max(n, cached.Triangles.Length * 2)];
        Triangles.CopyTo(start, cached.Triangles, 0, n);
        cached.Count = n;
        cached.Key = key;
        cached.LastUsed = _frame;
    }

    private void BuildImage(UiImage image, UiRect rect)
    {
        var color = image.EffectiveColor;
        var box = rect.LocalBox;
        SetObject(rect);
        if (box.Width <= 0 || box.Height <= 0) return;

        // The outline comes before the fill test and with clipping off, so an empty or half-filled
        // bar still shows its whole frame. Its alpha is multiplied by the image's, so both fade
        // together.
        if (image.Sprite is null && image.OutlineWidth > 0 && image.OutlineColor.A > 0)
        {
            _regionCount = 0;
            AddOutline(box, image.CornerRadius, image.OutlineWidth, image.OutlineColor * new Rgba(1, 1, 1, color.A));
        }
        if (image.FillAmount <= 0f || color.A <= 0f) return;

        var area = box;
        if (image.Sprite is not null && image.PreserveAspect)
        {
            // The largest centred square: a 200 by 100 box gives a side of 100, moved in by 50.
            // The fill below is measured on this square, not on the whole box.
            var side = Math.Min(box.Width, box.Height);
            area = new UiBox(box.X + (box.Width - side) * 0.5f, box.Y + (box.Height - side) * 0.5f, side, side);
        }
        SetFill(image, area);

        if (image.Sprite is null)
        {
            // A radius above half the shorter side would make the corner centres cross over and
            // fold the contour.
            RoundedContour(_contour, area, Math.Min(image.CornerRadius, Math.Min(area.Width, area.Height) * 0.5f), 0);
            EmitFan(_contour, area.Center, color);
            return;
        }
        var shapes = image.Sprite.Shapes;
        for (int i = 0; i < shapes.Count; i++) AddShape(shapes[i], area, color);
    }

    /// <summary>A plain rounded box in an object's space (sliders, fields, carets).</summary>
    public void AddBox(UiRect rect, UiBox localBox, float corner, Rgba color, float outlineWidth = 0, Rgba outlineColor = default)
    {
        SetObject(rect);
        // Drops the regions a partly filled image may have left behind, which would otherwise cut
        // this box.
        _regionCount = 0;
        if (localBox.Width <= 0 || localBox.Height <= 0) return;
        corner = Math.Min(corner, Math.Min(localBox.Width, localBox.Height) * 0.5f);
        if (outlineWidth > 0 && outlineColor.A > 0) AddOutline(localBox, corner, outlineWidth, outlineColor);
        if (color.A <= 0) return;
        RoundedContour(_contour, localBox, corner, 0);
        EmitFan(_contour, localBox.Center, color);
    }

    /// <summary>A filled circle in an object's space.</summary>
    public void AddCircle(UiRect rect, Vector2 center, float radius, Rgba color)
    {
        SetObject(rect);
        _regionCount = 0;
        CircleContour(_contour, center, radius);
        EmitFan(_contour, center, color);
    }

    // ------------------------------------------------------------------ fill regions

    private void SetFill(UiImage image, UiBox a)
    {
        _regionCount = 0;
        var f = image.FillAmount;
        // A full picture needs no cutting. Amounts of zero or less do not get here, as BuildImage
        // returns first.
        if (f >= 1f) return;
        switch (image.FillMethod)
        {
            case FillMethod.Horizontal:
                _regionCount = 1; _planesPerRegion = 1;
                // Filling from the right keeps x at or beyond the cut, written with both sides
                // negated to fit the "at most D" form: X 0, width 200 and fill 0.25 keep x >= 150.
                // The vertical case does the same with y.
                _planes[0] = image.FillOrigin == UiImage.Origin.Right
                    ? new HalfPlane { N = new Vector2(-1, 0), D = -(a.X + (1 - f) * a.Width) }
                    : new HalfPlane { N = new Vector2(1, 0), D = a.X + f * a.Width };
                break;
            case FillMethod.Vertical:
                _regionCount = 1; _planesPerRegion = 1;
                _planes[0] = image.FillOrigin == UiImage.Origin.Top
                    ? new HalfPlane { N = new Vector2(0, -1), D = -(a.Y + (1 - f) * a.Height) }
                    : new HalfPlane { N = new Vector2(0, 1), D = a.Y + f * a.Height };
                break;
            default:
            {
                float start = image.FillOrigin switch
                {
                    UiImage.Origin.RadialRight => 0f,
                    UiImage.Origin.RadialTop => 90f,
                    UiImage.Origin.RadialLeft => 180f,
                    _ => -90f,
                };
                var sweep = f * 360f;
                // Angles grow counter-clockwise, so a clockwise fill begins at its far end: from
                // the top (90) with fill 0.25 the range is 0 to 90, the upper right quarter.
                float from = image.FillClockwise ? start - sweep : start;
                // A pie over 180 degrees is not convex: cut it into wedges of at most 120 degrees.
                var pieces = Math.Max(1, (int)MathF.Ceiling(sweep / 120f));
                var step = sweep / pieces;
                var c = a.Center;
                _regionCount = pieces; _planesPerRegion = 2;
                for (int i = 0; i < pieces; i++)
                {
                    var b0 = (from + i * step) * MathUtil.Deg2Rad;
                    var b1 = (from + (i + 1) * step) * MathUtil.Deg2Rad;
                    var d0 = new Vector2(MathF.Cos(b0), MathF.Sin(b0));
                    var d1 = new Vector2(MathF.Cos(b1), MathF.Sin(b1));
                    // n0 points clockwise of the first ray and n1 counter-clockwise of the second,
                    // so the kept points lie between the two. This holds only while a wedge is
                    // under 180 degrees.
                    var n0 = new Vector2(d0.Y, -d0.X);
                    var n1 = new Vector2(-d1.Y, d1.X);
                    _planes[i * 2] = new HalfPlane { N = n0, D = Vector2.Dot(n0, c) };
                    _planes[i * 2 + 1] = new HalfPlane { N = n1, D = Vector2.Dot(n1, c) };
                }
                break;
            }
        }
    }

    // ------------------------------------------------------------------ shapes

    private void AddShape(SpriteShape s, UiBox area, Rgba tint)
    {
        var color = tint * s.Color;
        if (color.A <= 0) return;
        Vector2 Map(Vector2 u) => new(area.X + u.X * area.Width, area.Y + u.Y * area.Height);
        // Positions stretch with each axis, but radii and thicknesses use the mean side, so
        // circles stay round: in a 200 by 100 area a radius of 0.5 becomes 75.
        var unit = (area.Width + area.Height) * 0.5f;
        switch (s.Kind)
        {
            case ShapeKind.Circle:
                CircleContour(_contour, Map(s.Center), s.Radius * unit);
                EmitFan(_contour, Map(s.Center), color);
                break;
            case ShapeKind.RoundedBox:
            {
                var b = new UiBox(area.X + s.Box.X * area.Width, area.Y + s.Box.Y * area.Height, s.Box.Width * area.Width, s.Box.Height * area.Height);
                RoundedContour(_contour, b, Math.Min(s.Corner * unit, Math.Min(b.Width, b.Height) * 0.5f), 0);
                EmitFan(_contour, b.Center, color);
                break;
            }
            case ShapeKind.Polygon:
            {
                _contour.Clear();
                var centroid = Vector2.Zero;
                foreach (var p in s.Points) { var m = Map(p); _contour.Add(m); centroid += m; }
                if (_contour.Count < 3) break;
                // The fan starts from the mean of the corners, so a concave outline fills
                // correctly only if every edge can be seen from that point.
                EmitFan(_contour, centroid / _contour.Count, color);
                break;
            }
            case ShapeKind.Line:
            {
                if (s.Points.Length < 2) break;
                var p0 = Map(s.Points[0]); var p1 = Map(s.Points[1]);
                var dir = p1 - p0;
                // Normalising the perpendicular of a zero-length line would give NaN corners.
                if (dir.LengthSquared() < 1e-8f) break;
                var n = Vector2.Normalize(new Vector2(-dir.Y, dir.X)) * (s.Thickness * unit * 0.5f);
                _contour.Clear();
                _contour.Add(p0 - n); _contour.Add(p1 - n); _contour.Add(p1 + n); _contour.Add(p0 + n);
                EmitFan(_contour, (p0 + p1) * 0.5f, color);
                break;
            }
            case ShapeKind.Arc:
            {
                var c = Map(s.Center);
                float r0 = s.InnerRadius * unit, r1 = s.Radius * unit;
                var span = s.ToDegrees - s.FromDegrees;
                // The arc gets its share of a full circle's edges: 90 degrees of a 26-edge circle
                // gives 6.5, rounded up to 7.
                var segs = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(span) / 360f * CircleSegmentsFor(r1)));
                for (int i = 0; i < segs; i++)
                {
                    var a0 = (s.FromDegrees + span * i / segs) * MathUtil.Deg2Rad;
                    var a1 = (s.FromDegrees + span * (i + 1) / segs) * MathUtil.Deg2Rad;
                    var u0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
                    var u1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
                    // Neighbouring pieces compute their common angle from the same expression, so
                    // no gap opens between them. With an inner radius of zero the second triangle
                    // of each quad has no area and Output drops it.
                    EmitQuad(c + u0 * r0, c + u0 * r1, c + u1 * r1, c + u1 * r0, color);
                }
                break;
            }
        }
    }

    private void AddOutline(UiBox box, float corner, float width, Rgba color)
    {
        corner = Math.Max(0, Math.Min(corner, Math.Min(box.Width, box.Height) * 0.5f));
        // Both rims need the same point count to be joined edge to edge.
        var segs = CornerSegmentsFor(Math.Max(corner + width, 4f));
        // The inner rim follows the box edge and the outer one lies width beyond it, so the
        // outline sits outside the box. Passing segs also bypasses the four-point shortcut: with
        // square corners the inner points of a corner coincide while the outer ones form an arc.
        RoundedContour(_inner, box, corner, 0, segs);
        RoundedContour(_contour, box, corner, width, segs);
        var n = _contour.Count;
        for (int i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            EmitQuad(_inner[i], _contour[i], _contour[j], _inner[j], color);
        }
    }

    private void CircleContour(List<Vector2> into, Vector2 c, float r)
    {
        into.Clear();
        var n = CircleSegmentsFor(r);
        for (int i = 0; i < n; i++)
        {
            var a = i * MathF.Tau / n;
            into.Add(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
        }
    }

    /// <summary>Contour of a rounded box grown by <paramref name="grow"/>; the point count depends on <paramref name="r"/> only.</summary>
    private void RoundedContour(List<Vector2> into, UiBox b, float r, float grow, int segments = 0)
    {
        into.Clear();
        var rr = r + grow;
        // This shortcut ignores grow, so a caller that wants a grown contour must also pass a
        // segment count.
        if (r <= 0 && segments == 0)
        {
            into.Add(new Vector2(b.X + b.Width, b.Y + b.Height)); into.Add(new Vector2(b.X, b.Y + b.Height));
            into.Add(new Vector2(b.X, b.Y)); into.Add(new Vector2(b.X + b.Width, b.Y));
            return;
        }
        var segs = segments > 0 ? segments : CornerSegmentsFor(Math.Max(r, 4f));
        ReadOnlySpan<float> startAngles = stackalloc float[] { 0f, 90f, 180f, 270f };
        // Same order as the start angles: top right, top left, bottom left, bottom right. The
        // centres use r while the points use rr, so growing moves straight sides out too: width
        // 100, r 10 and grow 2 put the right side at X + 90 + 12.
        Span<Vector2> centres = stackalloc Vector2[]
        {
            new(b.X + b.Width - r, b.Y + b.Height - r), new(b.X + r, b.Y + b.Height - r),
            new(b.X + r, b.Y + r), new(b.X + b.Width - r, b.Y + r),
        };
        for (int k = 0; k < 4; k++)
        {
            // Both ends of each arc are included; the straight sides are simply the steps from one
            // corner's last point to the next corner's first.
            for (int i = 0; i <= segs; i++)
            {
                var a = (startAngles[k] + 90f * i / segs) * MathUtil.Deg2Rad;
                into.Add(centres[k] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rr);
            }
        }
    }

    // ------------------------------------------------------------------ emitting with clipping

    private void EmitFan(List<Vector2> contour, Vector2 centre, Rgba color)
    {
        var n = contour.Count;
        for (int i = 0; i < n; i++)
            EmitTriangle(centre, contour[i], contour[(i + 1) % n], color);
    }

    private void EmitQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Rgba color)
    {
        EmitTriangle(a, b, c, color);
        EmitTriangle(a, c, d, color);
    }

    private void EmitTriangle(Vector2 a, Vector2 b, Vector2 c, Rgba color)
    {
        if (_regionCount == 0) { Output(a, b, c, color); return; }
        Span<Vector2> poly = stackalloc Vector2[12];
        Span<Vector2> tmp = stackalloc Vector2[12];
        // Each region clips the untouched triangle afresh and adds its own part. The wedges only
        // meet at their borders, so translucent colours are not laid down twice.
        for (int r = 0; r < _regionCount; r++)
        {
            poly[0] = a; poly[1] = b; poly[2] = c;
            var count = 3;
            for (int p = 0; p < _planesPerRegion && count > 0; p++)
            {
                count = ClipByPlane(poly, count, tmp, _planes[r * _planesPerRegion + p]);
                tmp[..count].CopyTo(poly);
            }
            // Clipping a triangle by half-planes leaves a convex polygon, so a fan from its first
            // point covers it; fewer than three points give nothing.
            for (int i = 1; i + 1 < count; i++) Output(poly[0], poly[i], poly[i + 1], color);
        }
    }

    /// <summary>
    /// Walks the edges, keeping inside points and adding one where an edge crosses the border.
    /// Output must not overlap input, since later points are still to be read.
    /// </summary>
    private static int ClipByPlane(ReadOnlySpan<Vector2> input, int count, Span<Vector2> output, HalfPlane plane)
    {
        var n = 0;
        for (int i = 0; i < count; i++)
        {
            var p = input[i];
            var q = input[(i + 1) % count];
            var dp = Vector2.Dot(plane.N, p) - plane.D;
            var dq = Vector2.Dot(plane.N, q) - plane.D;
            if (dp <= 0) output[n++] = p;
            if ((dp <= 0) != (dq <= 0))
            {
                // The two distances lie on different sides, so the divisor cannot be zero: dp -2
                // and dq 6 give t = 0.25. A point exactly on the border may be written twice,
                // which yields only an empty triangle.
                var t = dp / (dp - dq);
                output[n++] = p + (q - p) * t;
            }
            // One step can write two points, so the loop stops while there is still room for both.
            if (n >= output.Length - 1) break;
        }
        return n;
    }

    private void Output(Vector2 a, Vector2 b, Vector2 c, Rgba color)
    {
        var ta = Vector2.Transform(a, _toCanvas);
        var tb = Vector2.Transform(b, _toCanvas);
        var tc = Vector2.Transform(c, _toCanvas);
        // The cross product is twice the area in canvas units. This drops slivers left by clipping
        // and everything from an object scaled to zero.
        if (MathF.Abs(Cross(tb - ta, tc - ta)) < 1e-6f) return;
        Triangles.Add(new UiTriangle { A = ta, B = tb, C = tc, Color = color });
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
