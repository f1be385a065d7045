using System.Numerics;

namespace Cinderwing.Engine;

public enum Trigger2DShape { Circle, Box }

/// <summary>Components on the same object as a <see cref="Trigger2D"/> that implement this hear its contacts.</summary>
public interface ITrigger2DHandler
{
    void OnTriggerEnter2D(Trigger2D other);
    void OnTriggerExit2D(Trigger2D other) { }
}

/// <summary>
/// A 2D contact area on an interface object (a circle or a box in the object's own space, turning
/// and scaling with it). Areas on one canvas are checked every frame after the frame's work; an
/// enter is reported once when two areas start to overlap and at least one is a trigger. A fast
/// turn that carries one area across another within a frame still reports the enter (and the exit).
/// </summary>
public sealed class Trigger2D : Component
{
    public Trigger2DShape Shape { get; set; } = Trigger2DShape.Circle;
    /// <summary>Circle radius in the object's units; 0 uses half the smaller side of its rect.</summary>
    public float Radius { get; set; }
    /// <summary>Box size in the object's units; zero uses the rect's size.</summary>
    public Vector2 BoxSize { get; set; }
    /// <summary>Offset of the area's centre from the centre of the object's rect.</summary>
    public Vector2 Offset { get; set; }
    public bool IsTrigger { get; set; } = true;

    // Events are settable only so that += and -= work; setting null is ignored.
    public GameEvent<Trigger2D> Entered { get; set => field = value ?? field; } = new();
    public GameEvent<Trigger2D> Exited { get; set => field = value ?? field; } = new();

    // ---- world shape of the last check (canvas units)
    internal Vector2 Center;
    internal Vector2 AxisX = Vector2.UnitX, AxisY = Vector2.UnitY; // unit axes of the box
    internal Vector2 HalfExtents;                                    // box half sizes along the axes
    internal float WorldRadius;
    internal Vector2 PreviousCenter;
    internal Vector2 PreviousAxisX = Vector2.UnitX;
    internal long CheckedFrame = -1;
    internal bool HasPrevious;

    /// <summary>Where the area's centre is on the canvas, as of the last check.</summary>
    public Vector2 CanvasCenter => Center;

    internal void UpdateWorldShape(UiRect rect)
    {
        var m = rect.LocalToCanvas;
        var box = rect.LocalBox;
        var centreLocal = box.Center + Offset;
        var c = Vector2.Transform(centreLocal, m);
        var ax = new Vector2(m.M11, m.M12);
        var ay = new Vector2(m.M21, m.M22);
        float sx = ax.Length(), sy = ay.Length();
        var lastAxis = AxisX;
        AxisX = sx > 1e-6f ? ax / sx : Vector2.UnitX;
        AxisY = sy > 1e-6f ? ay / sy : Vector2.UnitY;
        if (Shape == Trigger2DShape.Circle)
        {
            var r = Radius > 0 ? Radius : Math.Min(box.Width, box.Height) * 0.5f;
            WorldRadius = r * (sx + sy) * 0.5f;
            HalfExtents = new Vector2(WorldRadius, WorldRadius);
        }
        else
        {
            var size = BoxSize.X > 0 && BoxSize.Y > 0 ? BoxSize : box.Size;
            HalfExtents = new Vector2(size.X * 0.5f * sx, size.Y * 0.5f * sy);
            WorldRadius = HalfExtents.Length();
        }
        PreviousCenter = HasPrevious ? Center : c;
        PreviousAxisX = HasPrevious ? lastAxis : AxisX;
        Center = c;
        HasPrevious = true;
    }

    /// <summary>
    /// Where the area's centre was a fraction <paramref name="t"/> of the way through this frame's
    /// motion. A turn is followed along its arc (a wheel's pegs), a shift along a line.
    /// </summary>
    internal Vector2 CenterAt(float t)
    {
        var phi = MathF.Atan2(PreviousAxisX.X * AxisX.Y - PreviousAxisX.Y * AxisX.X, Vector2.Dot(PreviousAxisX, AxisX));
        if (MathF.Abs(phi) < 0.01f) return PreviousCenter + (Center - PreviousCenter) * t;
        // The rigid motion from the last check is a turn by phi about a fixed point c.
        float cos = MathF.Cos(phi), sin = MathF.Sin(phi);
        var p = PreviousCenter;
        var v = Center - new Vector2(cos * p.X - sin * p.Y, sin * p.X + cos * p.Y);
        var det = 2f - 2f * cos;
        var c = new Vector2((1 - cos) * v.X - sin * v.Y, sin * v.X + (1 - cos) * v.Y) / det;
        float ct = MathF.Cos(phi * t), st = MathF.Sin(phi * t);
        var d = p - c;
        return c + new Vector2(ct * d.X - st * d.Y, st * d.X + ct * d.Y);
    }

    /// <summary>How far the centre travelled this frame (along the arc of a turn).</summary>
    internal float Travel()
    {
        var phi = MathF.Atan2(PreviousAxisX.X * AxisX.Y - PreviousAxisX.Y * AxisX.X, Vector2.Dot(PreviousAxisX, AxisX));
        var chord = Vector2.Distance(PreviousCenter, Center);
        var half = MathF.Abs(MathF.Sin(phi * 0.5f));
        return half < 1e-4f ? chord : Math.Max(chord, chord / half * MathF.Abs(phi) * 0.5f);
    }

    internal void Notify(Trigger2D other, bool enter)
    {
        var sim = Simulation;
        try
        {
            if (enter) Entered.Raise(other); else Exited.Raise(other);
        }
        catch (Exception e) { sim.Log.Error($"2D contact handler on '{Name}' failed: {e}"); }
        var comps = Object.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ITrigger2DHandler h || !comps[i].IsActiveAndEnabled) continue;
            try
            {
                if (enter) h.OnTriggerEnter2D(other); else h.OnTriggerExit2D(other);
            }
            catch (Exception e) { sim.Log.Error($"2D contact callback of {comps[i].GetType().Name} on '{Name}' failed: {e}"); }
        }
    }
}
