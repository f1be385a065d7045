using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Desktop.Rendering;

/// <summary>
/// Vertices gathered on the CPU for one draw call: world-space positions and normals, colour with
/// opacity, and emission (in the tangent slot; the w component marks unlit surfaces). Everything
/// is written already mirrored into raylib's right-handed space (x negated), with the triangle
/// order turned so that the faces still face outwards. Arrays grow and are then reused, so a
/// steady frame allocates nothing.
/// </summary>
internal sealed class VertexBatch
{
    public float[] Positions = new float[3 * 1024];
    public float[] Normals = new float[3 * 1024];
    public byte[] Colours = new byte[4 * 1024];
    public float[] Tangents = new float[4 * 1024];
    public float[] TexCoords = new float[2 * 1024];
    public int Count;
    public Bounds Bounds = Bounds.Empty;

    public void Clear()
    {
        Count = 0;
        Bounds = Bounds.Empty;
    }

    public void Reserve(int extra)
    {
        var need = Count + extra;
        if (need * 3 <= Positions.Length) return;
        var cap = Math.Max(need, Positions.Length / 3 * 2);
        Array.Resize(ref Positions, cap * 3);
        Array.Resize(ref Normals, cap * 3);
        Array.Resize(ref Colours, cap * 4);
        Array.Resize(ref Tangents, cap * 4);
        Array.Resize(ref TexCoords, cap * 2);
    }

    /// <summary>Appends a mesh at a world pose with a material.</summary>
    public void Append(Mesh mesh, in Matrix4x4 world, Material material)
    {
        var n = mesh.VertexCount;
        if (n == 0) return;
        Reserve(n);
        Matrix4x4.Invert(world, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        var flip = world.GetDeterminant() < 0; // a mirrored pose turns faces inside out
        var tint = material.Colour;
        var alpha = material.Transparent ? material.Opacity : 1f;
        var em = material.Emission;
        var unlit = material.Unlit ? 1f : 0f;
        var pos = mesh.Positions;
        var nor = mesh.Normals;
        var col = mesh.Colours;
        var b = Bounds;
        for (int i = 0; i < n; i += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                // Mirroring x reverses the winding; swap the last two corners to undo it (twice for a mirrored pose).
                int src = i + (flip ? k : k == 0 ? 0 : 3 - k);
                var p = Vector3.Transform(pos[src], world);
                var nn = Vector3.TransformNormal(nor[src], normalMatrix);
                var len = nn.Length();
                if (len > 1e-12f) nn /= len;
                b = b.Encapsulate(p);
                var c = col[src];
                Write(p, nn, c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * alpha, em.R, em.G, em.B, unlit, 0, 0);
            }
        }
        Bounds = b;
    }

    /// <summary>Appends a camera-facing quad (two triangles) for a particle; texture coordinates give the soft disc.</summary>
    public void Billboard(Vector3 centre, Vector3 right, Vector3 up, float halfSize, Rgba colour)
    {
        Reserve(6);
        var r = right * halfSize;
        var u = up * halfSize;
        var a = centre - r - u;
        var bb = centre + r - u;
        var c = centre + r + u;
        var d = centre - r + u;
        Quad(a, bb, c, d, colour);
    }

    private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Rgba colour)
    {
        // Billboards are drawn without face culling, so the order only needs to be consistent.
        W(a, colour, 0, 0); W(b, colour, 1, 0); W(c, colour, 1, 1);
        W(a, colour, 0, 0); W(c, colour, 1, 1); W(d, colour, 0, 1);
    }

    private void W(Vector3 p, Rgba c, float u, float v) => Write(p, Vector3.UnitY, c.R, c.G, c.B, c.A, 0, 0, 0, 1, u, v);

    private void Write(Vector3 p, Vector3 n, float r, float g, float b, float a, float er, float eg, float eb, float unlit, float u, float v)
    {
        int i = Count++;
        Positions[i * 3] = -p.X; Positions[i * 3 + 1] = p.Y; Positions[i * 3 + 2] = p.Z;
        Normals[i * 3] = -n.X; Normals[i * 3 + 1] = n.Y; Normals[i * 3 + 2] = n.Z;
        Colours[i * 4] = Rgba.ToByte(r); Colours[i * 4 + 1] = Rgba.ToByte(g); Colours[i * 4 + 2] = Rgba.ToByte(b); Colours[i * 4 + 3] = Rgba.ToByte(a);
        Tangents[i * 4] = er; Tangents[i * 4 + 1] = eg; Tangents[i * 4 + 2] = eb; Tangents[i * 4 + 3] = unlit;
        TexCoords[i * 2] = u; TexCoords[i * 2 + 1] = v;
    }
}
