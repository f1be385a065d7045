using System.Numerics;

namespace Cinderwing.Engine;

/// <summary>
/// Triangle geometry for drawing: a plain list of triangles (three vertices each, not shared) so
/// that every face carries its own normal and colour; that is what gives the flat-shaded look.
/// Triangles wind so that (b - a) x (c - a) points out of the surface. A mesh is not changed after
/// it is built; make a new one instead (renderers may cache what they upload per mesh instance).
/// </summary>
public sealed class Mesh
{
    private readonly Vector3[] _positions;
    private readonly Vector3[] _normals;
    private readonly Rgba[] _colours;

    public Mesh(string name, Vector3[] positions, Vector3[] normals, Rgba[]? colours = null)
    {
        if (positions.Length % 3 != 0) throw new ArgumentException("A mesh is a list of triangles: the vertex count must be a multiple of 3.", nameof(positions));
        if (normals.Length != positions.Length) throw new ArgumentException("One normal per vertex.", nameof(normals));
        if (colours is not null && colours.Length != positions.Length) throw new ArgumentException("One colour per vertex.", nameof(colours));
        Name = name;
        _positions = positions;
        _normals = normals;
        _colours = colours ?? Fill(positions.Length, Rgba.White);
        var b = Bounds.Empty;
        foreach (var p in positions) b = b.Encapsulate(p);
        Bounds = positions.Length == 0 ? new Bounds(Vector3.Zero, Vector3.Zero) : b;
        AllWhite = Array.TrueForAll(_colours, static c => c == Rgba.White);
    }

    /// <summary>Every vertex colour is white (the material alone colours it): lets renderers skip per-vertex tints.</summary>
    internal bool AllWhite { get; }

    public string Name { get; }
    public int VertexCount => _positions.Length;
    public int TriangleCount => _positions.Length / 3;
    public ReadOnlySpan<Vector3> Positions => _positions;
    public ReadOnlySpan<Vector3> Normals => _normals;
    /// <summary>Vertex colours; the material colour multiplies them.</summary>
    public ReadOnlySpan<Rgba> Colours => _colours;
    /// <summary>Local bounds.</summary>
    public Bounds Bounds { get; }

    private static Rgba[] Fill(int n, Rgba c)
    {
        var a = new Rgba[n];
        Array.Fill(a, c);
        return a;
    }

    // Shared unit primitives: immutable, so one instance serves every renderer (and lets the
    // desktop upload each once).
    /// <summary>A 1 x 1 x 1 box centred on the origin.</summary>
    public static readonly Mesh Cube = Primitives.Box(Vector3.One);
    /// <summary>A sphere of diameter 1.</summary>
    public static readonly Mesh UnitSphere = Primitives.Sphere(0.5f, 12, 8);
    /// <summary>A cylinder of diameter 1 and height 1 along +Y, centred.</summary>
    public static readonly Mesh UnitCylinder = Primitives.Cylinder(0.5f, 1f, 12);
    /// <summary>A cone of base diameter 1 and height 1 along +Y, base at -0.5.</summary>
    public static readonly Mesh UnitCone = Primitives.Cone(0.5f, 1f, 12);
    /// <summary>A 1 x 1 plane facing +Y.</summary>
    public static readonly Mesh UnitPlane = Primitives.Plane(1f, 1f);

    public override string ToString() => $"Mesh {Name} ({TriangleCount} triangles)";
}
