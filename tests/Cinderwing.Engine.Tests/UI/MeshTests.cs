/*
 * Checks the triangles that UiMeshBuilder makes for a UiImage: how much area a fill or an outline
 * covers, which side a radial fill lies on, and whether kept triangles equal freshly built ones.
 * Tests put an image on a UiFixture rect and step the simulation before AddImage, so that the rect
 * is laid out when the mesh is built. A builder gathers triangles until Clear, while its cache
 * lasts beyond that, so tests either take a new builder or clear the one they have.
 */
using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Engine.Tests.UI;

public class MeshTests
{
    /// <summary>
    /// Uses a new builder each time, so neither triangles nor cached pictures from an earlier call
    /// can enter the sum.
    /// </summary>
    private static float Area(UiImage img, UiRect rect)
    {
        var b = new UiMeshBuilder();
        b.AddImage(img, rect);
        return b.CoveredArea();
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.3f)]
    [InlineData(FillMethod.Horizontal, 1, 0.75f)]
    [InlineData(FillMethod.Vertical, 0, 0.5f)]
    [InlineData(FillMethod.Vertical, 1, 0.1f)]
    [InlineData(FillMethod.Radial, 0, 0.1f)]
    [InlineData(FillMethod.Radial, 2, 0.5f)]
    [InlineData(FillMethod.Radial, 3, 0.66f)]
    [InlineData(FillMethod.Radial, 1, 0.99f)]
    public void Fill_shows_its_share_of_the_picture(FillMethod method, int origin, float amount)
    {
        var f = new UiFixture();
        var r = f.Rect("bar", UiRect.Anchors.Center, Vector2.Zero, new Vector2(300, 200));
        var img = r.Object.Add<UiImage>();
        img.FillMethod = method;
        img.FillOrigin = origin;
        f.Step();
        var full = Area(img, r);
        // 300 by 200 gives 60000, which also shows that an image starts out completely filled.
        Assert.Equal(60000f, full, 0);
        img.FillAmount = amount;
        if (method == FillMethod.Radial)
        {
            // Measured on a circle, where the share of the angle is the share of the area.
            img.Sprite = TestPictures.Circle;
            // The disc is measured full first, because it covers less than the 60000 of its box.
            // An amount of 0.5 must then give half of the disc's own area.
            img.FillAmount = 1;
            var disc = Area(img, r);
            img.FillAmount = amount;
            Assert.Equal(amount, Area(img, r) / disc, 2);
        }
        else Assert.Equal(amount, Area(img, r) / full, 3);
    }

    [Fact]
    public void Radial_fill_starts_at_its_origin_and_runs_clockwise_or_not()
    {
        var f = new UiFixture();
        var r = f.Rect("pie", UiRect.Anchors.BottomLeft, Vector2.Zero, new Vector2(100, 100));
        // Puts the box's lower-left corner at the origin, so it spans 0 to 100 and its centre,
        // where the quarters meet, is at 50, 50.
        r.Pivot = Vector2.Zero;
        var img = r.Object.Add<UiImage>();
        img.FillMethod = FillMethod.Radial;
        img.FillOrigin = UiImage.Origin.RadialTop;
        img.FillAmount = 0.25f;
        f.Step();
        var b = new UiMeshBuilder();
        b.AddImage(img, r);
        // A quarter clockwise from the top is the top-right quarter.
        Assert.All(b.Triangles, t => Assert.True(Centroid(t).X >= 50 - 1e-3f && Centroid(t).Y >= 50 - 1e-3f));
        img.FillClockwise = false;
        // Without this the clockwise triangles would still be in the list and fail the check for
        // the left half.
        b.Clear();
        b.AddImage(img, r);
        Assert.All(b.Triangles, t => Assert.True(Centroid(t).X <= 50 + 1e-3f && Centroid(t).Y >= 50 - 1e-3f));
    }

    [Fact]
    public void Empty_fill_draws_nothing_and_out_of_range_amounts_are_clamped()
    {
        var f = new UiFixture();
        var r = f.Rect("x", UiRect.Anchors.Center, Vector2.Zero, new Vector2(100, 100));
        var img = r.Object.Add<UiImage>();
        f.Step();
        img.FillAmount = -0.2f;
        Assert.Equal(0f, img.FillAmount);
        Assert.Equal(0f, Area(img, r));
        img.FillAmount = 3f;
        Assert.Equal(1f, img.FillAmount);
        // NaN lies on neither side of the range, and it is taken as 0, which draws nothing.
        img.FillAmount = float.NaN;
        Assert.Equal(0f, img.FillAmount);
    }

    /// <summary>
    /// Triangles of neighbouring quarters share corners on the dividing lines, but a centroid lies
    /// inside its own triangle and so tells the quarter.
    /// </summary>
    private static Vector2 Centroid(UiTriangle t) => (t.A + t.B + t.C) / 3;
}

public class OutlineMeshTests
{
    [Theory]
    [InlineData(0f, 4f, 1f)]
    [InlineData(24f, 5f, 0.5f)]
    [InlineData(24f, 5f, 3f)]
    [InlineData(200f, 10f, 1f)] // a corner larger than the box is cut to half its side
    public void Outline_is_a_closed_rim_around_the_box_at_any_scale(float corner, float width, float pixelsPerUnit)
    {
        var f = new UiFixture();
        var r = f.Rect("panel", UiRect.Anchors.Center, Vector2.Zero, new Vector2(300, 200));
        var img = r.Object.Add<UiImage>();
        // The clear colour keeps the box's own face out of the mesh, so the area measured is that
        // of the rim alone.
        img.CornerRadius = corner; img.OutlineWidth = width; img.Color = Rgba.Clear;
        f.Step();
        // The expected area does not involve this scale, so the rim must come out the same size in
        // canvas units at each one.
        var b = new UiMeshBuilder { PixelsPerUnit = pixelsPerUnit };
        b.AddImage(img, r);
        // Half of the shorter side, 200, is the limit, so a radius of 200 counts as 100. For a
        // radius of 24 and a width of 5 the sum below is 2520 + 1520 + 832.5, about 4872.5.
        var c = Math.Min(corner, 100f);
        // Rim area: the grown rounded box minus the box (straight parts plus quarter-ring corners).
        var expected = 2 * width * (300 - 2 * c) + 2 * width * (200 - 2 * c) + MathF.PI * ((c + width) * (c + width) - c * c);
        // With square corners the rim is the grown box less the box, less what rounding takes off
        // the four outer corners. For a width of 4 that is 64064 - 60000 - 13.7, about 4050.3.
        if (c == 0) expected = (300 + 2 * width) * (200 + 2 * width) - 300 * 200 - (4 - MathF.PI) * width * width;
        // The ratio is rounded to one decimal, which leaves about five percent either way for arcs
        // built from straight pieces.
        Assert.Equal(1f, b.CoveredArea() / expected, 1);
    }
}

public class MeshCacheTests
{
    private static List<UiTriangle> Build(UiMeshBuilder b, UiImage img, UiRect r)
    {
        b.Clear();
        b.AddImage(img, r);
        // Copies the triangles, so the result stays as it is when the builder is cleared and used
        // again.
        return b.Triangles.ToList();
    }

    [Fact]
    public void Kept_triangles_match_fresh_ones_and_any_change_rebuilds_them()
    {
        var f = new UiFixture();
        var r = f.Rect("charge", UiRect.Anchors.Center, Vector2.Zero, new Vector2(120, 120));
        var img = r.Object.Add<UiImage>();
        img.Sprite = TestPictures.Flame;
        img.FillMethod = FillMethod.Radial;
        img.FillAmount = 0.6f;
        var button = r.Object.Add<Button>();
        f.Step();
        // This builder is kept through all the changes, so stale triangles would show against the
        // second one, which works everything out anew.
        var cached = new UiMeshBuilder();
        var fresh = new UiMeshBuilder { Caching = false };

        Assert.Equal(Build(fresh, img, r), Build(cached, img, r));
        Assert.Equal(Build(fresh, img, r), Build(cached, img, r)); // from the cache now

        img.FillAmount = 0.3f;                                   // the fill drains
        Assert.Equal(Build(fresh, img, r), Build(cached, img, r));
        // The test sets nothing on img here; the change comes through the Button on the same
        // object, and the kept triangles must still follow it.
        button.Interactable = false;                             // the tint changes
        Assert.Equal(Build(fresh, img, r), Build(cached, img, r));
        r.Rotation = 30; f.Step();                               // it turns
        Assert.Equal(Build(fresh, img, r), Build(cached, img, r));
        img.Sprite = TestPictures.Bolt;             // a new picture
        Assert.Equal(Build(fresh, img, r), Build(cached, img, r));
    }

    [Fact]
    public void Pictures_no_longer_drawn_are_forgotten()
    {
        var f = new UiFixture();
        var r = f.Rect("gone", UiRect.Anchors.Center, Vector2.Zero, new Vector2(50, 50));
        var img = r.Object.Add<UiImage>();
        f.Step();
        var b = new UiMeshBuilder();
        b.AddImage(img, r);
        Assert.Equal(1, b.CachedPictureCount);
        f.Sim.Remove(r.Object);
        f.Step();
        // The builder has no link to the simulation, so it can only notice that the picture is
        // missing from frame after frame. At the fixture's step, 240 frames are four seconds.
        for (int i = 0; i < 240; i++) b.EndFrame();
        Assert.Equal(0, b.CachedPictureCount);
    }
}
