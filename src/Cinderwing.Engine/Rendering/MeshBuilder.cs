using System.Numerics;

namespace Cinderwing.Engine;

/// <summary>
/// Builds a flat-shaded <see cref="Mesh"/> triangle by triangle: each face gets the normal of its
/// own plane. Give vertices so that (b - a) x (c - a) points outwards.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Rgba> _colours = new();

    public Rgba Colour { get; set; } = Rgba.White;
    public int VertexCount => _positions.Count;

    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c) => Triangle(a, b, c, Colour);

    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, Rgba colour)
    {
        var n = Vector3.Cross(b - a, c - a);
        var len = n.Length();
        if (len < 1e-12f) return this; // degenerate: nothing to see
        n /= len;
        _positions.Add(a); _positions.Add(b); _positions.Add(c);
        _normals.Add(n); _normals.Add(n); _normals.Add(n);
        _colours.Add(colour); _colours.Add(colour); _colours.Add(colour);
        return this;
    }

    /// <summary>A quad a-b-c-d in order around its outline.</summary>
    public MeshBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d) => Quad(a, b, c, d, Colour);

    public MeshBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Rgba colour)
    {
        Triangle(a, b, c, colour);
        Triangle(a, c, d, colour);
        return this;
    }

    /// <summary>Appends another mesh transformed by <paramref name="transform"/>, tinted by <paramref name="tint"/>.</summary>
    public MeshBuilder Append(Mesh mesh, Matrix4x4 transform, Rgba tint)
    {
        var p = mesh.Positions;
        var c = mesh.Colours;
        for (int i = 0; i + 2 < p.Length; i += 3)
        {
            var a = Vector3.Transform(p[i], transform);
            var b = Vector3.Transform(p[i + 1], transform);
            var d = Vector3.Transform(p[i + 2], transform);
            // A mirroring transform turns faces inside out: keep them facing outwards.
            if (transform.GetDeterminant() < 0) (b, d) = (d, b);
            Triangle(a, b, d, c[i] * tint);
        }
        return this;
    }

    public Mesh Build(string name) => new(name, _positions.ToArray(), _normals.ToArray(), _colours.ToArray());
}
