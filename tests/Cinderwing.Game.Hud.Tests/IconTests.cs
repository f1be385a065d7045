/*
 * Checks the icon sprites in two ways. One test builds a mesh for each sprite in the same 100 by
 * 100 rect and looks at the triangle corners; the other compares the icon list with the name
 * lookup and, by reflection, with the sprite fields.
 */
using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game.Tests.Hud;

/// <summary>The game's pictures: each draws inside its box, and each goes by a name of its own.</summary>
public class IconTests
{
    [Fact]
    public void Every_icon_draws_inside_its_box()
    {
        var sim = new Simulation(new SimulationOptions { Seed = 1 });
        sim.Input.UseScripted().SetScreenSize(1920, 1080);
        var canvas = Canvas.Create(sim);
        sim.Step(1f / 60);
        // Anchor and pivot both at the bottom left make the box run from 0 to 100 on each axis, so
        // the limits below are that box plus one unit of tolerance.
        var r = sim.CreateObject("icon", canvas.Object).Add<UiRect>().Anchor(UiRect.Anchors.BottomLeft, Vector2.Zero, new Vector2(100, 100));
        r.Pivot = Vector2.Zero;
        var img = r.Object.Add<UiImage>();
        sim.Step(1f / 60);
        foreach (var sprite in UiIcons.All)
        {
            var name = sprite.Name;
            img.Sprite = sprite;
            // A fresh builder per sprite keeps the previous icon's triangles out of this one's
            // area and bounds.
            var b = new UiMeshBuilder();
            b.AddImage(img, r);
            // More than 100 of the box's 10,000 square units must be covered. Without this an icon
            // with no triangles would pass the loop below.
            Assert.True(b.CoveredArea() > 100, name);
            foreach (var t in b.Triangles)
                foreach (var p in new[] { t.A, t.B, t.C })
                    Assert.True(p.X >= -1 && p.X <= 101 && p.Y >= -1 && p.Y <= 101, $"{name} {p}");
        }
        Assert.Same(UiIcons.Rounded, UiIcons.Named("no-such-icon")); // unknown names still draw
    }

    [Fact]
    public void Every_icon_goes_by_a_name_of_its_own()
    {
        var names = UiIcons.All.Select(s => s.Name).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        // Looking a sprite up by its name must give back the same instance, not an equal one.
        Assert.All(UiIcons.All, s => Assert.Same(s, UiIcons.Named(s.Name)));
        // Every picture field is in the list.
        var fields = typeof(UiIcons).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Where(f => f.FieldType == typeof(Sprite)).Select(f => (Sprite)f.GetValue(null)!).ToList();
        // A new public static Sprite field that is left out of All makes the two counts differ
        // here.
        Assert.Equal(fields.Count, UiIcons.All.Length);
        Assert.All(fields, s => Assert.Contains(s, UiIcons.All));
    }
}
