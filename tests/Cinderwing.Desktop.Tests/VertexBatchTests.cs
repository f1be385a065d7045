using System.Numerics;
using Cinderwing.Desktop.Rendering;
using Cinderwing.Engine;

namespace Cinderwing.Desktop.Tests;

public class VertexBatchTests
{
    private static readonly Material Grey = Material.Solid(new Rgba(0.5f, 0.5f, 0.5f));

    // A unit box at the origin seen from outside: only the faces that look at the viewer are kept,
    // also for a mirrored pose (whose triangle order is turned) and a turned one.
    [Theory]
    [InlineData(3f, 0.2f, 0.1f, 1f, 0f, 6)]      // straight on to the +X face
    [InlineData(3f, 3f, 3f, 1f, 0f, 18)]         // a corner: three faces
    [InlineData(3f, 0.2f, 0.1f, -1f, 0f, 6)]     // mirrored box, same view
    [InlineData(-2f, 2f, -2.5f, -1f, 0f, 18)]
    [InlineData(0.1f, 0.2f, 4f, 1f, 45f, 12)]    // turned 45 degrees: two faces look at +Z
    public void Faces_turned_away_from_the_viewer_are_left_out(float ex, float ey, float ez, float mirrorX, float yaw, int expected)
    {
        var eye = new Vector3(ex, ey, ez);
        var world = Matrix4x4.CreateScale(mirrorX, 1, 1) * Matrix4x4.CreateFromQuaternion(MathUtil.FromEulerDegrees(new Vector3(0, yaw, 0)));
        var all = new VertexBatch();
        all.Append(Primitives.Box(Vector3.One), world, Grey);
        Assert.Equal(36, all.Count);

        var seen = new VertexBatch();
        seen.Append(Primitives.Box(Vector3.One), world, Grey, viewer: eye);
        Assert.Equal(expected, seen.Count);
        // Every kept triangle faces the viewer (the batch is in drawing axes: x negated).
        for (int v = 0; v < seen.Count; v += 3)
        {
            var p = new Vector3(-seen.Positions[v * 3], seen.Positions[v * 3 + 1], seen.Positions[v * 3 + 2]);
            var n = new Vector3(-seen.Normals[v * 3], seen.Normals[v * 3 + 1], seen.Normals[v * 3 + 2]);
            Assert.True(Vector3.Dot(n, eye - p) > 0, $"triangle {v / 3} faces away");
            // Its winding agrees with its normal in the drawing axes (counter-clockwise seen from the front).
            var a = Pos(seen, v); var b = Pos(seen, v + 1); var c = Pos(seen, v + 2);
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), new Vector3(-n.X, n.Y, n.Z)) > 0);
        }
    }

    private static Vector3 Pos(VertexBatch b, int v) => new(b.Positions[v * 3], b.Positions[v * 3 + 1], b.Positions[v * 3 + 2]);

    [Fact]
    public void Copied_triangles_keep_every_attribute()
    {
        var src = new VertexBatch();
        src.Append(Primitives.Box(Vector3.One), Matrix4x4.CreateTranslation(2, 0.5f, 1), new Material("Glow", new Rgba(1, 0, 0)) { Emission = new Rgba(0.2f, 0.3f, 0.4f) });
        var dst = new VertexBatch();
        for (int v = 0; v < src.Count; v += 3) dst.CopyTriangle(src, v);
        Assert.Equal(src.Count, dst.Count);
        Assert.Equal(src.Positions.AsSpan(0, src.Count * 3).ToArray(), dst.Positions.AsSpan(0, dst.Count * 3).ToArray());
        Assert.Equal(src.Normals.AsSpan(0, src.Count * 3).ToArray(), dst.Normals.AsSpan(0, dst.Count * 3).ToArray());
        Assert.Equal(src.Colours.AsSpan(0, src.Count * 4).ToArray(), dst.Colours.AsSpan(0, dst.Count * 4).ToArray());
        Assert.Equal(src.Tangents.AsSpan(0, src.Count * 4).ToArray(), dst.Tangents.AsSpan(0, dst.Count * 4).ToArray());
    }

    [Fact]
    public void The_profile_option_is_read()
    {
        Assert.True(Options.Parse(new[] { "--level", "1", "--frames", "600", "--profile" }).Profile);
        Assert.False(Options.Parse(new[] { "--frames", "600" }).Profile);
    }
}
