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
    /// <param name="dropUnderside">Leaves out faces that look down from ground level or below:
    /// nobody above the ground sees them (the undersides of everything standing on the ground).</param>
    /// <param name="viewer">When given, faces turned away from this point (the camera, in the game's
    /// axes) are left out: the rasteriser would cull them anyway, but only after paying for their
    /// vertices. Only for batches drawn with back-face culling on.</param>
    /// <param name="clip">When given, only the part of the mesh over this ground rectangle (the
    /// game's x and z) is kept: a street or a lawn that runs over many cells of the static batches is
    /// cut at their edges, so that each cell holds, culls and fogs only its own piece.</param>
    public unsafe void Append(Mesh mesh, in Matrix4x4 world, Material material, bool dropUnderside = false, Vector3? viewer = null, GroundRect? clip = null)
    {
        var n = mesh.VertexCount;
        if (n == 0) return;
        var bounds = mesh.Bounds.Transform(world);
        var cut = clip is { } rect && !rect.Holds(bounds);
        if (cut && !clip!.Value.Overlaps(bounds)) return;
        // A triangle cut by the four sides of a rectangle has at most seven corners: five triangles.
        Reserve(cut ? n / 3 * 15 : n);
        Matrix4x4.Invert(world, out var inv);
        var nm = Matrix4x4.Transpose(inv);
        var flip = world.GetDeterminant() < 0; // a mirrored pose turns faces inside out
        var tint = material.Colour;
        var alpha = Rgba.ToByte(material.Transparent ? material.Opacity : 1f);
        var em = material.Emission;
        var unlit = material.Unlit ? 1f : 0f;
        byte tr = Rgba.ToByte(tint.R), tg = Rgba.ToByte(tint.G), tb = Rgba.ToByte(tint.B);
        var white = mesh.AllWhite;
        var m = world;
        var written = 0;
        var cull = viewer.HasValue;
        var eye = viewer.GetValueOrDefault();
        var bounded = Bounds.Empty;
        // Hot loop (every moving part, every frame): raw pointers, no bounds checks.
        fixed (Vector3* pos = mesh.Positions)
        fixed (Vector3* nor = mesh.Normals)
        fixed (Rgba* col = mesh.Colours)
        fixed (float* P0 = Positions)
        fixed (float* N0 = Normals)
        fixed (byte* C0 = Colours)
        fixed (float* T0 = Tangents)
        fixed (float* U0 = TexCoords)
        {
            var P = P0 + Count * 3;
            var N = N0 + Count * 3;
            var C = C0 + Count * 4;
            var T = T0 + Count * 4;
            var U = U0 + Count * 2;
            var corners = stackalloc Corner[ClipCorners];
            var spare = stackalloc Corner[ClipCorners];
            for (int i = 0; i < n; i += 3)
            {
                // Flat faces: one normal per triangle, transformed once.
                var s = nor[i];
                var nx = s.X * nm.M11 + s.Y * nm.M21 + s.Z * nm.M31;
                var ny = s.X * nm.M12 + s.Y * nm.M22 + s.Z * nm.M32;
                var nz = s.X * nm.M13 + s.Y * nm.M23 + s.Z * nm.M33;
                var inv2 = nx * nx + ny * ny + nz * nz;
                var k2 = inv2 > 1e-24f ? 1f / MathF.Sqrt(inv2) : 0f;
                nx *= k2; ny *= k2; nz *= k2;
                if (dropUnderside && ny < -0.9f && AtOrBelowGround(pos[i], pos[i + 1], pos[i + 2], m)) continue;
                if (cull)
                {
                    var q = pos[i];
                    var dx = q.X * m.M11 + q.Y * m.M21 + q.Z * m.M31 + m.M41 - eye.X;
                    var dy = q.X * m.M12 + q.Y * m.M22 + q.Z * m.M32 + m.M42 - eye.Y;
                    var dz = q.X * m.M13 + q.Y * m.M23 + q.Z * m.M33 + m.M43 - eye.Z;
                    if (dx * nx + dy * ny + dz * nz > 0f) continue;
                }
                if (!cut)
                {
                    written += 3;
                    for (int k = 0; k < 3; k++)
                    {
                        // Mirroring x reverses the winding; swap the last two corners to undo it (twice for a mirrored pose).
                        int src = i + (flip ? k : k == 0 ? 0 : 3 - k);
                        var p = pos[src];
                        P[0] = -(p.X * m.M11 + p.Y * m.M21 + p.Z * m.M31 + m.M41);
                        P[1] = p.X * m.M12 + p.Y * m.M22 + p.Z * m.M32 + m.M42;
                        P[2] = p.X * m.M13 + p.Y * m.M23 + p.Z * m.M33 + m.M43;
                        N[0] = -nx; N[1] = ny; N[2] = nz;
                        if (white) { C[0] = tr; C[1] = tg; C[2] = tb; }
                        else
                        {
                            var c = col[src];
                            C[0] = Rgba.ToByte(c.R * tint.R); C[1] = Rgba.ToByte(c.G * tint.G); C[2] = Rgba.ToByte(c.B * tint.B);
                        }
                        C[3] = alpha;
                        T[0] = em.R; T[1] = em.G; T[2] = em.B; T[3] = unlit;
                        U[0] = 0; U[1] = 0;
                        P += 3; N += 3; C += 4; T += 4; U += 2;
                    }
                    continue;
                }

                // Cut to the rectangle: the triangle's corners in the game's axes, clipped side by side.
                for (int k = 0; k < 3; k++)
                {
                    int src = i + (flip ? k : k == 0 ? 0 : 3 - k);
                    var p = pos[src];
                    corners[k].Position = Vector3.Transform(p, m);
                    corners[k].Colour = white ? tint : col[src] * tint;
                }
                var count = ClipToRect(corners, spare, 3, clip!.Value);
                for (int t = 1; t + 1 < count; t++)
                {
                    written += 3;
                    for (int k = 0; k < 3; k++)
                    {
                        ref var c = ref corners[k == 0 ? 0 : t + k - 1];
                        P[0] = -c.Position.X; P[1] = c.Position.Y; P[2] = c.Position.Z;
                        N[0] = -nx; N[1] = ny; N[2] = nz;
                        C[0] = Rgba.ToByte(c.Colour.R); C[1] = Rgba.ToByte(c.Colour.G); C[2] = Rgba.ToByte(c.Colour.B);
                        C[3] = alpha;
                        T[0] = em.R; T[1] = em.G; T[2] = em.B; T[3] = unlit;
                        U[0] = 0; U[1] = 0;
                        bounded = bounded.Encapsulate(c.Position);
                        P += 3; N += 3; C += 4; T += 4; U += 2;
                    }
                }
            }
        }
        Bounds = Bounds.Encapsulate(cut ? bounded : bounds);
        Count += written;
    }

    private const int ClipCorners = 8;

    private struct Corner
    {
        public Vector3 Position;
        public Rgba Colour;
    }

    /// <summary>
    /// Clips a convex polygon (its corners in <paramref name="poly"/>) to a ground rectangle, one
    /// side at a time; the result is back in <paramref name="poly"/>, and its corner count returned.
    /// </summary>
    private static unsafe int ClipToRect(Corner* poly, Corner* spare, int count, GroundRect r)
    {
        count = ClipSide(poly, spare, count, 0, r.MinX, +1);
        count = ClipSide(spare, poly, count, 0, r.MaxX, -1);
        count = ClipSide(poly, spare, count, 2, r.MinZ, +1);
        count = ClipSide(spare, poly, count, 2, r.MaxZ, -1);
        return count;
    }

    /// <summary>Keeps the part of a polygon where sign * (coordinate - limit) is at least zero.</summary>
    private static unsafe int ClipSide(Corner* from, Corner* to, int count, int axis, float limit, float sign)
    {
        var kept = 0;
        for (int i = 0; i < count; i++)
        {
            ref var a = ref from[i];
            ref var b = ref from[(i + 1) % count];
            var da = sign * (a.Position[axis] - limit);
            var db = sign * (b.Position[axis] - limit);
            if (da >= 0 && kept < ClipCorners) to[kept++] = a;
            if ((da >= 0) != (db >= 0) && kept < ClipCorners)
            {
                var t = da / (da - db);
                to[kept].Position = Vector3.Lerp(a.Position, b.Position, t);
                to[kept].Colour = Rgba.Lerp(a.Colour, b.Colour, t);
                kept++;
            }
        }
        return kept;
    }

    /// <summary>Copies one triangle (three vertices from <paramref name="first"/>) of another batch.</summary>
    public void CopyTriangle(VertexBatch from, int first)
    {
        Reserve(3);
        Array.Copy(from.Positions, first * 3, Positions, Count * 3, 9);
        Array.Copy(from.Normals, first * 3, Normals, Count * 3, 9);
        Array.Copy(from.Colours, first * 4, Colours, Count * 4, 12);
        Array.Copy(from.Tangents, first * 4, Tangents, Count * 4, 12);
        Array.Copy(from.TexCoords, first * 2, TexCoords, Count * 2, 6);
        Count += 3;
    }

    private static bool AtOrBelowGround(Vector3 a, Vector3 b, Vector3 c, in Matrix4x4 m) =>
        Y(a, m) <= GroundLevel && Y(b, m) <= GroundLevel && Y(c, m) <= GroundLevel;

    private static float Y(Vector3 p, in Matrix4x4 m) => p.X * m.M12 + p.Y * m.M22 + p.Z * m.M32 + m.M42;

    /// <summary>Height of the ground the game stands on.</summary>
    public const float GroundLevel = 0.01f;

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

/// <summary>A rectangle on the ground, in the game's x and z.</summary>
internal readonly record struct GroundRect(float MinX, float MinZ, float MaxX, float MaxZ)
{
    public bool Holds(in Bounds b) => b.Min.X >= MinX && b.Max.X <= MaxX && b.Min.Z >= MinZ && b.Max.Z <= MaxZ;
    public bool Overlaps(in Bounds b) => b.Max.X > MinX && b.Min.X < MaxX && b.Max.Z > MinZ && b.Min.Z < MaxZ;
}
