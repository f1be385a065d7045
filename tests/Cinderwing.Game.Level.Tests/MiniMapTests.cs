using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game.Content.Ui;
using static Cinderwing.Game.Tests.GameTestFixture;

namespace Cinderwing.Game.Tests.Level;

public class MiniMapTests
{
    // What the map should show, worked out from every object in the scene: a dot in the objective
    // table's colour for each shown object of an objective's tag inside the square map, in creation
    // order, as many as there are dots.
    private static List<(Rgba Colour, Vector2 At)> Expected(Simulation sim, MiniMapView view, int dots)
    {
        var player = Gm.CurrentPlayer!;
        var centre = player.Transform.Position;
        var yaw = MathUtil.ToEulerDegrees(player.Transform.Rotation).Y * MathUtil.Deg2Rad;
        var (sin, cos) = MathF.SinCos(yaw);
        var scale = view.MapRadius / view.Range;
        var want = new List<(Rgba, Vector2)>();
        foreach (var o in sim.Objects)
        {
            if (want.Count == dots) break;
            if (!o.Exists() || !o.ActiveInHierarchy || Objectives.WithTag(o.Tag) is not { } row) continue;
            var d = o.Transform.Position - centre;
            var at = new Vector2((d.X * cos - d.Z * sin) * scale, (d.X * sin + d.Z * cos) * scale);
            if (MathF.Abs(at.X) > view.MapRadius || MathF.Abs(at.Y) > view.MapRadius) continue;
            want.Add((row.MapColour, at));
        }
        return want;
    }

    private static List<(Rgba Colour, Vector2 At)> Shown(MiniMapView view) =>
        view.Object.Transform.Children.Select(t => t.Object)
            .Where(o => o.Name == "Dot" && o.ActiveSelf)
            .Select(o => (o.Get<UiImage>()!.Color, o.Get<UiRect>()!.AnchoredPosition)).ToList();

    private static int DotCount(MiniMapView view) => view.Object.Transform.Children.Count(t => t.Object.Name == "Dot");

    [Theory]
    [InlineData(1)]
    [InlineData(40)]
    public void The_map_shows_exactly_the_live_objects_of_each_kind_around_the_creature(int level)
    {
        var sim = StartLevel(level);
        Assert.True(sim.RunUntil(() => Gm.MiniMap!.ActiveInHierarchy, 15f)); // after the intro
        var view = Gm.MiniMap!.Get<MiniMapView>()!;
        view.RefreshSeconds = 0f; // each frame, so that the test can look at any moment
        sim.Time.TimeScale = 0f;  // nothing moves between the map's refresh and the look
        sim.Step(Frame);
        var dots = DotCount(view);
        var before = Expected(sim, view, dots);
        Assert.NotEmpty(before);
        Assert.Equal(before, Shown(view));

        // Take away every other object on the map and add a car beside the creature: the map
        // drops the removed ones and shows the new one.
        var onMap = sim.Objects.Where(o => o.ActiveInHierarchy && Objectives.WithTag(o.Tag) is not null
                                           && Vector3.Distance(o.Transform.Position, Gm.CurrentPlayer!.Transform.Position) < view.Range / 2).ToList();
        var removed = onMap.Where((_, i) => i % 2 == 0).ToList();
        foreach (var o in removed) sim.Remove(o);
        var car = sim.CreateObject("NewCar", Gm.CurrentPlayer!.Transform.Position + new Vector3(3, 0, 3), Quaternion.Identity);
        car.Tag = "Cars";
        sim.Step(Frame); // the removals happen at this frame's end
        sim.Step(Frame);
        var after = Expected(sim, view, dots);
        Assert.Equal(after, Shown(view));
        Assert.NotEqual(before, after);
        if (after.Count < dots) Assert.Contains(after, d => d.Colour == Objectives.WithTag("Cars")!.MapColour && d.At.Length() < 10f);
    }
}
