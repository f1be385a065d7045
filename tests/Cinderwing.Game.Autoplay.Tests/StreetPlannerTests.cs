using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game.Tests.Autoplay;

/// <summary>The bot's route finder on a small ground with walls of boxes.</summary>
public class StreetPlannerTests
{
    private static BoxCollider Wall(Simulation sim, Vector3 at, Vector3 size, float yaw = 0f)
    {
        var o = sim.CreateObject("Wall");
        o.Transform.SetPositionAndRotation(at, MathUtil.FromEulerDegrees(0, yaw, 0));
        var box = o.Add<BoxCollider>();
        box.Size = size;
        return box;
    }

    [Fact]
    public void A_route_goes_round_a_wall_and_never_through_it()
    {
        var sim = new Simulation(new SimulationOptions { Seed = 1 });
        var wall = Wall(sim, Vector3.Zero, new Vector3(40f, 5f, 4f));
        var planner = new StreetPlanner(60f);
        planner.AddBox(wall, wall.Object.Id, margin: 2f);
        var path = new List<Vector3>();

        Assert.False(planner.Walkable(new Vector3(0, 0, -20), new Vector3(0, 0, 20), -1));
        Assert.True(planner.FindPath(new Vector3(0, 0, -20), new Vector3(0, 0, 20), -1, path));
        Assert.Equal(new Vector3(0, 0, 20), path[^1]);
        Assert.Contains(path, p => MathF.Abs(p.X) > 20f); // round an end of the wall
        Assert.All(path, p => Assert.True(planner.IsOpen(p) || p == path[^1], $"{p} is in the wall"));
        for (int i = 1; i < path.Count; i++) Assert.True(Vector3.Distance(path[i - 1], path[i]) < StreetPlanner.CellSize * 1.5f + 0.01f);
    }

    [Fact]
    public void The_target_itself_is_no_obstacle_and_a_closed_yard_has_no_way_in()
    {
        var sim = new Simulation(new SimulationOptions { Seed = 1 });
        var planner = new StreetPlanner(60f);
        // A yard closed on four sides, turned a little so the footprints are not square to the grid.
        var sides = new[]
        {
            Wall(sim, new Vector3(0, 0, 12), new Vector3(28f, 5f, 3f), 10f), Wall(sim, new Vector3(0, 0, -12), new Vector3(28f, 5f, 3f), 10f),
            Wall(sim, new Vector3(12, 0, 0), new Vector3(3f, 5f, 28f), 10f), Wall(sim, new Vector3(-12, 0, 0), new Vector3(3f, 5f, 28f), 10f),
        };
        foreach (var s in sides) planner.AddBox(s, s.Object.Id, margin: 1f);
        var path = new List<Vector3>();
        Assert.False(planner.FindPath(new Vector3(40, 0, 40), Vector3.Zero, -1, path));
        Assert.Empty(path);

        // Aimed at one of the walls, the way leads up to it and into it.
        var target = sides[2];
        Assert.True(planner.FindPath(new Vector3(40, 0, 0), target.Transform.Position, target.Object.Id, path));
        Assert.Equal(target.Transform.Position with { Y = 0 }, path[^1]);

        // A creature leaning on a wall (its cell inside the widened footprint) still finds its way out.
        planner.Clear();
        planner.AddBox(sides[0], sides[0].Object.Id, margin: 3f);
        Assert.False(planner.IsOpen(new Vector3(0, 0, 10)));
        Assert.True(planner.FindPath(new Vector3(0, 0, 10), new Vector3(0, 0, -30), -1, path));
    }
}
