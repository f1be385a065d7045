using System.Numerics;

namespace Cinderwing.Engine;

/// <summary>
/// Procedural low-poly shapes, centred on the origin. Round shapes run along +Y. Every shape is
/// convex, so faces are turned to point away from the centre as they are made.
/// </summary>
public static class Primitives
{
    public static Mesh Box(Vector3 size) => Box(size, Rgba.White);

    public static Mesh Box(Vector3 size, Rgba colour)
    {
        var b = new MeshBuilder { Colour = colour };
        var h = size * 0.5f;
        Face(b, new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0), new Vector3(0, 0, h.Z));
        Face(b, new Vector3(-h.X, 0, 0), new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0));
        Face(b, new Vector3(0, h.Y, 0), new Vector3(0, 0, h.Z), new Vector3(h.X, 0, 0));
        Face(b, new Vector3(0, -h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z));
        Face(b, new Vector3(0, 0, h.Z), new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0));
        Face(b, new Vector3(0, 0, -h.Z), new Vector3(0, h.Y, 0), new Vector3(h.X, 0, 0));
        return b.Build($"Box {size.X}x{size.Y}x{size.Z}");
    }

    // A face of a box: centre c, half-axes u and v with u x v along the outward normal.
    private static void Face(MeshBuilder b, Vector3 c, Vector3 u, Vector3 v) =>
        b.Quad(c - u - v, c + u - v, c + u + v, c - u + v);

    /// <summary>A plane of the given size facing +Y.</summary>
    public static Mesh Plane(float width, float depth, Rgba? colour = null)
    {
        var b = new MeshBuilder { Colour = colour ?? Rgba.White };
        Face(b, Vector3.Zero, new Vector3(0, 0, depth * 0.5f), new Vector3(width * 0.5f, 0, 0));
        return b.Build($"Plane {width}x{depth}");
    }

    public static Mesh Sphere(float radius, int segments = 12, int rings = 8, Rgba? colour = null)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var b = new MeshBuilder { Colour = colour ?? Rgba.White };
        for (int i = 0; i < rings; i++)
        {
            float t0 = MathF.PI * i / rings, t1 = MathF.PI * (i + 1) / rings;
            for (int j = 0; j < segments; j++)
            {
                float p0 = 2 * MathF.PI * j / segments, p1 = 2 * MathF.PI * (j + 1) / segments;
                var a = OnSphere(radius, t0, p0);
                var c = OnSphere(radius, t1, p0);
                var d = OnSphere(radius, t1, p1);
                var e = OnSphere(radius, t0, p1);
                if (i > 0) Outward(b, a, d, e, Vector3.Zero);
                if (i < rings - 1) Outward(b, a, c, d, Vector3.Zero);
            }
        }
        return b.Build($"Sphere {radius}");
    }

    private static Vector3 OnSphere(float r, float theta, float phi) =>
        new(r * MathF.Sin(theta) * MathF.Cos(phi), r * MathF.Cos(theta), r * MathF.Sin(theta) * MathF.Sin(phi));

    public static Mesh Cylinder(float radius, float height, int segments = 12, Rgba? colour = null) =>
        Frustum(radius, radius, height, segments, colour, $"Cylinder {radius}x{height}");

    /// <summary>A cone with its base at -height/2 and its tip at +height/2.</summary>
    public static Mesh Cone(float radius, float height, int segments = 12, Rgba? colour = null) =>
        Frustum(radius, 0f, height, segments, colour, $"Cone {radius}x{height}");

    /// <summary>A cut cone from <paramref name="bottomRadius"/> at -height/2 to <paramref name="topRadius"/> at +height/2.</summary>
    public static Mesh Frustum(float bottomRadius, float topRadius, float height, int segments = 12, Rgba? colour = null, string? name = null)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder { Colour = colour ?? Rgba.White };
        float y0 = -height * 0.5f, y1 = height * 0.5f;
        var bottom = new Vector3(0, y0, 0);
        var top = new Vector3(0, y1, 0);
        for (int j = 0; j < segments; j++)
        {
            float p0 = 2 * MathF.PI * j / segments, p1 = 2 * MathF.PI * (j + 1) / segments;
            var b0 = new Vector3(bottomRadius * MathF.Cos(p0), y0, bottomRadius * MathF.Sin(p0));
            var b1 = new Vector3(bottomRadius * MathF.Cos(p1), y0, bottomRadius * MathF.Sin(p1));
            var t0 = new Vector3(topRadius * MathF.Cos(p0), y1, topRadius * MathF.Sin(p0));
            var t1 = new Vector3(topRadius * MathF.Cos(p1), y1, topRadius * MathF.Sin(p1));
            if (bottomRadius > 0) Outward(b, bottom, b0, b1, Vector3.Zero);
            if (topRadius > 0) Outward(b, top, t0, t1, Vector3.Zero);
            if (bottomRadius > 0) Outward(b, b0, b1, t1, Vector3.Zero);
            if (topRadius > 0) Outward(b, b0, t1, t0, Vector3.Zero);
        }
        return b.Build(name ?? $"Frustum {bottomRadius}/{topRadius}x{height}");
    }

    /// <summary>A capsule along +Y of total <paramref name="height"/> (caps included).</summary>
    public static Mesh Capsule(float radius, float height, int segments = 12, int capRings = 3, Rgba? colour = null)
    {
        segments = Math.Max(3, segments);
        capRings = Math.Max(1, capRings);
        var half = MathF.Max(0f, height * 0.5f - radius);
        var b = new MeshBuilder { Colour = colour ?? Rgba.White };
        // Rings from the top pole to the bottom pole; the two hemispheres are shifted apart.
        int rings = capRings * 2;
        for (int i = 0; i <= rings; i++)
        {
            for (int j = 0; j < segments; j++)
            {
                float p0 = 2 * MathF.PI * j / segments, p1 = 2 * MathF.PI * (j + 1) / segments;
                Vector3 Ring(int k, float phi)
                {
                    // k in 0..rings+1: the equator is doubled so the middle band is the cylinder.
                    int kk = k <= capRings ? k : k - 1;
                    float theta = MathF.PI * 0.5f * kk / capRings;
                    var p = OnSphere(radius, theta, phi);
                    p.Y += k <= capRings ? half : -half;
                    return p;
                }
                var a = Ring(i, p0);
                var c = Ring(i + 1, p0);
                var d = Ring(i + 1, p1);
                var e = Ring(i, p1);
                Outward(b, a, d, e, Vector3.Zero);
                Outward(b, a, c, d, Vector3.Zero);
            }
        }
        return b.Build($"Capsule {radius}x{height}");
    }

    private static void Outward(MeshBuilder b, Vector3 p, Vector3 q, Vector3 r, Vector3 centre)
    {
        var n = Vector3.Cross(q - p, r - p);
        if (Vector3.Dot(n, (p + q + r) / 3f - centre) < 0) (q, r) = (r, q);
        b.Triangle(p, q, r);
    }
}
