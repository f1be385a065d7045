using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game.Content.Creatures;
using EngineCamera = Cinderwing.Engine.Camera;

namespace Cinderwing.Showcase;

/// <summary>
/// The roster's creatures on a city square. CINDERWING_CREATURES picks them by roster index
/// ("0,3"; default the first two), CINDERWING_CREATURE_ACTION holds one action (walk, attack,
/// breath, roar, defeat; default a cycle of all), CINDERWING_SHOWCASE_NIGHT=1 shows the night.
/// </summary>
internal sealed class CreatureShowcase : IShowcase
{
    public string Name => "creatures";

    public void Build(Simulation sim)
    {
        var night = Environment.GetEnvironmentVariable("CINDERWING_SHOWCASE_NIGHT") == "1";
        var looks = ShowcaseContent.Lighting(sim, night);
        looks.Apply(sim, night);
        ShowcaseContent.City(sim, new Random(11), blocks: 5, looks.Windows, looks.Lamps);

        var picks = (Environment.GetEnvironmentVariable("CINDERWING_CREATURES") ?? "0,1")
            .Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(s => int.TryParse(s, out var n) ? n : 0).Take(4).ToList();
        if (picks.Count == 0) picks.Add(0);
        var action = Enum.TryParse<CreatureStage.Action>(Environment.GetEnvironmentVariable("CINDERWING_CREATURE_ACTION"), true, out var a) ? a : CreatureStage.Action.Cycle;
        var centre = new Vector3(0, 0, -20);
        var actors = CreatureStage.Build(sim, picks, action, centre);

        var main = sim.CreateObject("MainCamera");
        main.Tag = EngineCamera.MainTag;
        var cam = main.Add<EngineCamera>();
        cam.FieldOfView = 50f;
        main.Transform.Position = centre + new Vector3(0, 13, -30);
        main.Transform.LookAt(centre + new Vector3(0, 3, 0));

        // CINDERWING_SHOWCASE_CLOSE=1 follows the first creature from the front-left for a portrait.
        if (Environment.GetEnvironmentVariable("CINDERWING_SHOWCASE_CLOSE") == "1")
        {
            main.Add<CameraBrain>();
            var portrait = sim.CreateObject("PortraitCam").Add<VirtualCamera>();
            portrait.Follow = actors[0].Transform;
            portrait.LookAt = actors[0].Transform;
            portrait.Binding = FollowBinding.TargetLocal;
            // CINDERWING_SHOWCASE_VIEW="x,y,z" moves the portrait camera (in the creature's own axes).
            var view = (Environment.GetEnvironmentVariable("CINDERWING_SHOWCASE_VIEW") ?? "-12,7,14").Split(',')
                .Select(v => float.TryParse(v, System.Globalization.CultureInfo.InvariantCulture, out var f) ? f : 0f).ToArray();
            portrait.FollowOffset = view.Length == 3 ? new Vector3(view[0], view[1], view[2]) : new Vector3(-12, 7, 14);
            portrait.LookAtOffset = new Vector3(0, 4.5f, 0);
            portrait.PositionDamping = 0f;
            portrait.FieldOfView = 45f;
        }
    }
}
