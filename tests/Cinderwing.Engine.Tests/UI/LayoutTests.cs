using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Engine.Tests.UI;

public class LayoutTests
{
    // A 200 x 100 box held 20 units in from the top-right corner; centre at canvas (1800, 1010) on 16:9.
    [Theory]
    [InlineData(1920, 1080, 1800, 1010)]          // the reference
    [InlineData(1280, 720, 1200, 673.333f)]        // same aspect, scaled by height
    [InlineData(2560, 1080, 2440, 1010)]          // wider: the canvas widens and the box follows the right edge
    [InlineData(1024, 768, 960, 730.667f)]        // narrower: scaled by width, the canvas grows taller and the box keeps to the corner
    [InlineData(720, 1280, 675, 1253.75f)]       // portrait: the same, much taller
    public void Corner_anchored_box_follows_the_window(int w, int h, float expectX, float expectY)
    {
        var f = new UiFixture(w, h);
        var r = f.Rect("badge", UiRect.Anchors.TopRight, new Vector2(-20, -20), new Vector2(200, 100));
        f.Step();
        var centre = r.ScreenCenter;
        Assert.Equal(expectX, centre.X, 2);
        Assert.Equal(expectY, centre.Y, 2);
    }

    [Theory]
    [InlineData(640, 360, 0f, 1920, 1080)]     // no floor: the whole reference, a third of the size
    [InlineData(640, 360, 0.5f, 1280, 720)]    // the floor holds: a smaller canvas at half size
    [InlineData(2560, 400, 0.5f, 5120, 800)]   // very flat: the floor holds the height
    [InlineData(1920, 1080, 0.5f, 1920, 1080)] // above the floor it changes nothing
    public void A_minimum_scale_keeps_small_windows_legible_with_a_smaller_canvas(int w, int h, float floor, float canvasW, float canvasH)
    {
        var f = new UiFixture(w, h);
        f.Canvas.MinScale = floor;
        var r = f.Rect("badge", UiRect.Anchors.TopRight, new Vector2(-20, -20), new Vector2(200, 100));
        f.Step();
        Assert.Equal(new Vector2(canvasW, canvasH), f.Canvas.Size);
        Assert.True(f.Canvas.Scale >= floor);
        // Still held to the window's corner, in pixels scaled like the canvas.
        var k = f.Canvas.Scale;
        Assert.Equal(w - 120 * k, r.ScreenCenter.X, 2);
        Assert.Equal(h - 70 * k, r.ScreenCenter.Y, 2);
    }

    [Fact]
    public void Stretched_box_keeps_its_inset_at_two_sizes_and_the_child_layout_nests()
    {
        var f = new UiFixture(1280, 720);
        var bar = f.Rect("bar", UiRect.Anchors.Bottom, Vector2.Zero, Vector2.Zero);
        bar.AnchorMin = new Vector2(0, 0); bar.AnchorMax = new Vector2(1, 0); bar.Pivot = new Vector2(0.5f, 0);
        bar.AnchoredPosition = new Vector2(0, 10); bar.Size = new Vector2(-40, 80); // 20 in from each side
        var child = f.Rect("fill", UiRect.Anchors.Left, Vector2.Zero, Vector2.Zero, bar.Object).Stretch(5);
        f.Step();
        Assert.Equal(new Vector2(1880, 80), bar.RectSize);
        Assert.Equal(new Vector2(1870, 70), child.RectSize);
        Assert.Equal(new Vector2(960, 50), bar.CanvasCenter);
        Assert.Equal(new Vector2(5 + 20, 15), child.CanvasPointAt(Vector2.Zero));

        f.Input.SetScreenSize(2560, 1080); // wider window, wider canvas
        f.Step();
        Assert.Equal(new Vector2(2520, 80), bar.RectSize);
        Assert.Equal(new Vector2(1280, 50), bar.CanvasCenter);
        Assert.Equal(new Vector2(2540 - 5, 85), child.CanvasPointAt(Vector2.One));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    [InlineData(1, 4000)]
    public void Tiny_or_minimised_window_gives_finite_layout(int w, int h)
    {
        var f = new UiFixture(w, h);
        var r = f.Rect("b", UiRect.Anchors.Center, Vector2.Zero, new Vector2(100, 100));
        f.Input.Press(new Vector2(0, 0));
        f.Step(2);
        Assert.True(float.IsFinite(r.ScreenCenter.X) && float.IsFinite(r.ScreenCenter.Y));
        Assert.True(f.Canvas.Scale > 0 && float.IsFinite(f.Canvas.Scale));
        Assert.True(f.Sim.Input.ScreenWidth >= 1 && f.Sim.Input.ScreenHeight >= 1);
        Assert.Equal(0, f.Sim.Log.ErrorCount);
    }

    [Fact]
    public void Turning_a_parent_carries_its_children_about_its_pivot()
    {
        var f = new UiFixture();
        var wheel = f.Rect("wheel", UiRect.Anchors.Center, Vector2.Zero, new Vector2(400, 400));
        var peg = f.Rect("peg", UiRect.Anchors.Center, new Vector2(200, 0), new Vector2(20, 20), wheel.Object);
        f.Step();
        Assert.Equal(1160, peg.CanvasCenter.X, 3);
        Assert.Equal(540, peg.CanvasCenter.Y, 3);

        wheel.Object.Transform.LocalEulerAngles = new Vector3(0, 0, 90); // counter-clockwise, as angles go
        f.Step();
        Assert.Equal(90, wheel.Rotation, 3);
        Assert.Equal(960, peg.CanvasCenter.X, 3);
        Assert.Equal(740, peg.CanvasCenter.Y, 3);
        // The hit area turns too: the peg's old place is empty, its new one is inside.
        Assert.False(peg.Contains(new Vector2(1160, 540)));
        Assert.True(peg.Contains(new Vector2(965, 745)));
    }

    [Fact]
    public void Drawing_follows_the_hierarchy_and_skips_hidden_branches()
    {
        var f = new UiFixture();
        var a = f.Rect("a", UiRect.Anchors.Center, Vector2.Zero, new Vector2(10, 10));
        var a1 = f.Rect("a1", UiRect.Anchors.Center, Vector2.Zero, new Vector2(10, 10), a.Object);
        var b = f.Rect("b", UiRect.Anchors.Center, Vector2.Zero, new Vector2(10, 10));
        var hidden = f.Rect("hidden", UiRect.Anchors.Center, Vector2.Zero, new Vector2(10, 10), b.Object);
        f.Rect("under-hidden", UiRect.Anchors.Center, Vector2.Zero, new Vector2(10, 10), hidden.Object);
        hidden.Object.SetActive(false);
        f.Step();
        Assert.Equal(new[] { "a", "a1", "b" }, f.Canvas.DrawOrder.Select(r => r.Name));
        Assert.True(a1.DrawIndex > a.DrawIndex && b.DrawIndex > a1.DrawIndex);
    }
}
