using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game.Content.City;

namespace Cinderwing.Game.Content.Scenes;

/// <summary>
/// What makes the game scene's city fight back and live, besides the props: the aim point the
/// tanks' and helicopters' guns turn to, the spawner that brings people out on the pavements, the
/// turning boards at the corners of the plaza, and the main camera's occlusion caster.
/// </summary>
public static class GameSceneLife
{
    /// <summary>The guns aim this high above the creature's feet: at its chest.</summary>
    public const float AimHeight = 3.2f;

    /// <summary>The boards stand this far out from the plaza's middle along both axes: in its corners, off the avenues.</summary>
    public const float BillboardCorner = 34f;

    /// <summary>How much of a building that hides the creature still shows.</summary>
    public const float OccluderOpacity = 0.3f;

    public static void Build(Simulation sim, SceneObject root, SceneObject city, GameManager gm)
    {
        // Whatever moves the main camera, what stands between it and the creature turns see-through.
        if (gm.MainCamera is { } main)
            main.Add<OccluderCamera>().TransparentMaterial = Material.SeeThrough(Rgba.White, OccluderOpacity, "Occluder");

        // The aim point rides with whichever creature is playing (the follower keeps it on the
        // creature's feet); the guns look it up by its tag a second after they start.
        var aim = sim.CreateObject("AimPoint", root);
        aim.Add<followRef>();
        var target = aim.CreateChild("Target", new Vector3(0, AimHeight, 0));
        target.Tag = "Target";

        var spawner = sim.CreateObject("NpcSpawner", root).Add<NpcSpawner>();
        spawner.SpawnPoints.AddRange(CityBuilder.PedestrianSpawns(city));

        var boards = sim.CreateObject("Billboards", city);
        for (int i = 0; i < 4; i++)
        {
            var at = new Vector3(i % 2 == 0 ? -BillboardCorner : BillboardCorner, 0, i < 2 ? -BillboardCorner : BillboardCorner);
            CityProps.Billboard(sim, boards, at, i);
        }
    }
}
