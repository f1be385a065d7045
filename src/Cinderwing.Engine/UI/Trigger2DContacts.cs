/*
 * Finds which 2D areas of a canvas overlap and reports the changes since the last call. Update
 * first refreshes the world shapes, then tests each eligible pair against the previous set, and
 * only then swaps the sets and notifies both sides. It is meant to run once per frame, because an
 * area not checked in the frame before gets no sweep.
 */
using System.Numerics;

namespace Cinderwing.Engine;

/// <summary>The set of overlapping 2D area pairs of one canvas, diffed each frame into enters and exits.</summary>
internal sealed class Trigger2DContacts
{
    /// <summary>
    /// Caps the cost per pair at 23 in-between tests; longer travel gets wider steps.
    /// </summary>
    private const int MaxSweepSamples = 24;

    private Dictionary<long, (Trigger2D a, Trigger2D b)> _current = new();
    private Dictionary<long, (Trigger2D a, Trigger2D b)> _next = new();
    private readonly List<(Trigger2D a, Trigger2D b, bool enter)> _events = new();

    public int PairCount => _current.Count;

    /// <summary>
    /// Drops the pairs without exits, so areas that still overlap are reported as entering at the
    /// next Update.
    /// </summary>
    public void Reset() => _current.Clear();

    public void Update(Canvas canvas, List<Trigger2D> triggers)
    {
        // With no areas but pairs left over, the work goes on so that the swap empties the set.
        if (triggers.Count == 0 && _current.Count == 0) return;
        var frame = canvas.Time.FrameCount;
        for (int i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            var rect = t.Object.Get<UiRect>();
            if (rect is null) continue;
            if (t.CheckedFrame != frame - 1) t.HasPrevious = false; // hidden for a while: no sweep from a stale place
            t.UpdateWorldShape(rect);
            t.CheckedFrame = frame;
        }

        _next.Clear();
        _events.Clear();
        for (int i = 0; i < triggers.Count; i++)
        {
            var a = triggers[i];
            if (!a.IsActiveAndEnabled) continue;
            for (int j = i + 1; j < triggers.Count; j++)
            {
                var b = triggers[j];
                if (!b.IsActiveAndEnabled || (!a.IsTrigger && !b.IsTrigger) || a.Object == b.Object) continue;
                var key = Key(a, b);
                var wasIn = _current.ContainsKey(key);
                // Only a change is queued: a pair that overlapped before and still does is just
                // carried over into the next set.
                if (Overlaps(a, b, a.Center, b.Center))
                {
                    _next[key] = (a, b);
                    if (!wasIn) _events.Add((a, b, true));
                }
                else if (wasIn) _events.Add((a, b, false));
                else if (SweptOverlap(a, b))
                {
                    // Passed right across the other area between two frames: it went in and out.
                    _events.Add((a, b, true));
                    _events.Add((a, b, false));
                }
            }
        }
        // Pairs whose areas were hidden or removed leave quietly.
        (_current, _next) = (_next, _current);
        // Handlers run after all tests and the swap, so what they move or disable cannot alter
        // this frame's results.
        for (int i = 0; i < _events.Count; i++)
        {
            var (a, b, enter) = _events[i];
            a.Notify(b, enter);
            b.Notify(a, enter);
        }
    }

    private static long Key(Trigger2D a, Trigger2D b)
    {
        // Ordering the ids makes the key independent of list order: 7 and 3 give the same key as 3
        // and 7. The uint cast stops a negative id from overwriting the upper half.
        int x = a.Object.Id, y = b.Object.Id;
        if (x > y) (x, y) = (y, x);
        return ((long)x << 32) | (uint)y;
    }

    private static bool SweptOverlap(Trigger2D a, Trigger2D b)
    {
        var travel = a.Travel() + b.Travel();
        var smallest = Math.Min(MinExtent(a), MinExtent(b));
        if (smallest <= 1e-4f || travel <= smallest) return false;
        // Steps are no longer than the smallest half size until the cap applies: travel 50 with
        // smallest 20 gives 3 samples, tested at 1/3 and 2/3. Both ends are left out, as the
        // caller has already settled them.
        var samples = Math.Min(MaxSweepSamples, (int)MathF.Ceiling(travel / smallest));
        for (int k = 1; k < samples; k++)
        {
            var t = k / (float)samples;
            // Only the centres move back along the path; box axes and sizes stay those of this
            // frame.
            if (Overlaps(a, b, a.CenterAt(t), b.CenterAt(t))) return true;
        }
        return false;
    }

    private static float MinExtent(Trigger2D t) => Math.Min(t.HalfExtents.X, t.HalfExtents.Y);

    private static bool Overlaps(Trigger2D a, Trigger2D b, Vector2 ca, Vector2 cb)
    {
        var aCircle = a.Shape == Trigger2DShape.Circle;
        var bCircle = b.Shape == Trigger2DShape.Circle;
        if (aCircle && bCircle)
        {
            var r = a.WorldRadius + b.WorldRadius;
            return Vector2.DistanceSquared(ca, cb) <= r * r;
        }
        if (aCircle) return CircleBox(ca, a.WorldRadius, b, cb);
        if (bCircle) return CircleBox(cb, b.WorldRadius, a, ca);
        return BoxBox(a, ca, b, cb);
    }

    private static bool CircleBox(Vector2 c, float r, Trigger2D box, Vector2 boxCenter)
    {
        var d = c - boxCenter;
        // Clamping in the box's own axes gives its nearest point. For half sizes 10 and 5, a
        // circle centre at (13, 9) clamps to (10, 5), distance 5, so radius 5 just touches and
        // counts.
        var lx = Math.Clamp(Vector2.Dot(d, box.AxisX), -box.HalfExtents.X, box.HalfExtents.X);
        var ly = Math.Clamp(Vector2.Dot(d, box.AxisY), -box.HalfExtents.Y, box.HalfExtents.Y);
        var closest = boxCenter + box.AxisX * lx + box.AxisY * ly;
        return Vector2.DistanceSquared(closest, c) <= r * r;
    }

    private static bool BoxBox(Trigger2D a, Vector2 ca, Trigger2D b, Vector2 cb)
    {
        var d = cb - ca;
        // Two boxes are apart exactly when a gap shows along one of their four edge directions.
        return !Separated(a.AxisX) && !Separated(a.AxisY) && !Separated(b.AxisX) && !Separated(b.AxisY);

        bool Separated(Vector2 axis)
        {
            var ra = a.HalfExtents.X * MathF.Abs(Vector2.Dot(a.AxisX, axis)) + a.HalfExtents.Y * MathF.Abs(Vector2.Dot(a.AxisY, axis));
            var rb = b.HalfExtents.X * MathF.Abs(Vector2.Dot(b.AxisX, axis)) + b.HalfExtents.Y * MathF.Abs(Vector2.Dot(b.AxisY, axis));
            return MathF.Abs(Vector2.Dot(d, axis)) > ra + rb;
        }
    }
}
