using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game.Content.Scenes;

/// <summary>
/// What makes the game scene's city fight back and live, besides the props: the aim point the
/// tanks' and helicopters' guns turn to, and the spawner that brings people out on the pavements.
/// </summary>
public static class GameSceneLife
{
    /// <summary>The guns aim this high above the creature's feet: at its chest.</summary>
    public const float AimHeight = 3.2f;

    public static void Build(Simulation sim, SceneObject root, SceneObject city)
    {
        // The aim point rides with whichever creature is playing (the follower keeps it on the
        // creature's feet); the guns look it up by its tag a second after they start.
        var aim = sim.CreateObject("AimPoint", root);
        aim.Add<followRef>();
        var target = aim.CreateChild("Target", new Vector3(0, AimHeight, 0));
        target.Tag = "Target";

        var spawner = sim.CreateObject("NpcSpawner", root).Add<NpcSpawner>();
        spawner.SpawnPoints.AddRange(CityBuilder.PedestrianSpawns(city));
    }
}
