using System.Numerics;

namespace Cinderwing.Engine;

/// <summary>The six planes of a camera's view volume (normals pointing inwards), for culling.</summary>
public readonly struct Frustum
{
    private readonly Vector4 _near, _far, _left, _right, _bottom, _top;

    /// <summary>The view volume of a camera at <paramref name="position"/> turned by <paramref name="rotation"/> (+Z forward).</summary>
    public Frustum(Vector3 position, Quaternion rotation, float verticalFovDegrees, float aspect, float near, float far)
    {
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        var r = Vector3.Transform(Vector3.UnitX, rotation);
        var u = Vector3.Transform(Vector3.UnitY, rotation);
        var tv = MathF.Tan(verticalFovDegrees * 0.5f * MathUtil.Deg2Rad);
        var th = tv * aspect;
        _near = Plane(f, position + f * near);
        _far = Plane(-f, position + f * far);
        _left = Plane(Vector3.Normalize(r + f * th), position);
        _right = Plane(Vector3.Normalize(-r + f * th), position);
        _bottom = Plane(Vector3.Normalize(u + f * tv), position);
        _top = Plane(Vector3.Normalize(-u + f * tv), position);
    }

    private static Vector4 Plane(Vector3 n, Vector3 p) => new(n, -Vector3.Dot(n, p));

    /// <summary>False only when the box lies wholly outside one plane.</summary>
    public bool Intersects(in Bounds b) =>
        Inside(_near, b) && Inside(_far, b) && Inside(_left, b) && Inside(_right, b) && Inside(_bottom, b) && Inside(_top, b);

    public bool Contains(Vector3 p) =>
        Dist(_near, p) >= 0 && Dist(_far, p) >= 0 && Dist(_left, p) >= 0 && Dist(_right, p) >= 0 && Dist(_bottom, p) >= 0 && Dist(_top, p) >= 0;

    /// <summary>False only when the sphere lies wholly outside one plane.</summary>
    public bool Intersects(Vector3 centre, float radius) =>
        Dist(_near, centre) >= -radius && Dist(_far, centre) >= -radius && Dist(_left, centre) >= -radius &&
        Dist(_right, centre) >= -radius && Dist(_bottom, centre) >= -radius && Dist(_top, centre) >= -radius;

    private static float Dist(Vector4 pl, Vector3 p) => pl.X * p.X + pl.Y * p.Y + pl.Z * p.Z + pl.W;

    private static bool Inside(Vector4 pl, in Bounds b)
    {
        // The corner furthest along the plane normal.
        var p = new Vector3(pl.X >= 0 ? b.Max.X : b.Min.X, pl.Y >= 0 ? b.Max.Y : b.Min.Y, pl.Z >= 0 ? b.Max.Z : b.Min.Z);
        return Dist(pl, p) >= 0;
    }
}
