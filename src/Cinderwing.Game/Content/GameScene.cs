/*
 * Assembles the playable scene under one "GameScene" object, in stages that run as the caller
 * steps through Build. The stages share the GameManager: it is created near the start, and the
 * sound, light, camera, spawn and level steps store what they make in its fields. Each stage ends
 * by yielding a number, rising from 0.1 to 0.9, and the work after a yield waits for the next
 * step. The interface comes last, since it is handed the filled controller and the countdown.
 */
using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game.Content;

/// <summary>
/// Builds the game scene (build index 2): the level controller with all its references, the
/// countdown, cameras and lights, the city, the creatures, the 40 level roots from the level
/// table and the level interface.
/// </summary>
public static class GameScene
{
    /// <summary>
    /// Runs lazily, being an iterator: calling it creates nothing until the result is enumerated,
    /// and stopping early leaves the later fields of the controller unset. Enumerating the result
    /// again would build a second scene tree.
    /// </summary>
    public static IEnumerable<float> Build(Simulation sim)
    {
        var root = sim.CreateObject("GameScene");
        GameScenes.BuildServices(sim, root);

        var gmObj = sim.CreateObject("GameManager", root);
        var gm = gmObj.Add<GameManager>();
        gm.OtherGameUrl = GameConfig.OtherGameUrl;
        var clockObj = sim.CreateObject("TimeManager", root);
        var clock = clockObj.Add<TimeManager>();
        BuildSounds(sim, gmObj, gm);
        BuildLightsAndSky(sim, root, gm);
        BuildCameras(sim, root, gm);
        yield return 0.1f;

        CityBuilder.Build(sim, root, GameConfig.CitySeed);
        yield return 0.3f;

        Pools.Build(sim, root);
        sim.CreateObject("AbilityKeys", root).Add<AbilityEventsKeys>();
        var players = sim.CreateObject("Players", root);
        gm._Player = Roster.BuildPlayers(sim, players);
        BuildSpawns(sim, root, gm);
        gm.spawnItems = new SpawnItems();
        gm.FreeModeManager = sim.CreateObject("FreeModeManager", root).Hidden();
        yield return 0.45f;

        var levels = sim.CreateObject("Levels", root);
        gm.Levels = new SceneObject[LevelTable.Count];
        for (int i = 0; i < LevelTable.Count; i++)
        {
            var row = LevelTable.Rows[i];
            gm.Levels[i] = BuildLevelRoot(sim, levels, row);
            // With 40 levels this yields after the 10th, 20th, 30th and 40th, giving 0.525, 0.6,
            // 0.675 and 0.75. The float factor comes first, so the division by the level count
            // isn't cut to a whole number.
            if (i % 10 == 9) yield return 0.45f + 0.3f * (i + 1) / LevelTable.Count;
        }

        var dispatcher = sim.CreateObject("RewardedAds", root);
        dispatcher.Add<RewardedAdManager>();

        GameSceneUi.Build(sim, root, gm, clock);
        yield return 0.9f;
    }

    /// <summary>One level's root: hidden until the controller shows it, with its checker and props.</summary>
    public static SceneObject BuildLevelRoot(Simulation sim, SceneObject parent, LevelRow row)
    {
        var lvl = sim.CreateObject($"Level{row.Number}", parent);
        var c = lvl.Add<LevelObjChecker>();
        c._carsToDestroy = row.Cars;
        c._buildingsToDestroy = row.Buildings;
        c._pepoleToEat = row.People;
        c._BikesToDestroy = row.Bikes;
        c._heliToDestroy = row.Helis;
        c._levelToAchive = row.GrowthLevel;
        c._tanksToDestroy = row.Tanks;
        c._boatsToDestroy = row.Boats;
        c.LevelTime = row.Time;
        c.HasReward = row.HasReward;
        // A row without a prize skips this, so the checker's prize keeps whatever value it began
        // with.
        if (row.Prize is { } p)
            c.prize = new RG_Reward { _sp = UiIcons.ByName(p.Picture), value = p.Value, addValue = p.Add, prefsValue = p.Key };
        CityBuilder.BuildLevelProps(sim, lvl, row.Number, row);
        // Hidden only once its checker and props are in place, so a level root leaves here
        // complete but inactive.
        lvl.SetActive(false);
        return lvl;
    }

    /// <summary>
    /// The name serves both the child object and the clip; the tone itself is the same for each
    /// sound, 440 Hz for 0.15 seconds.
    /// </summary>
    private static AudioSource Sound(SceneObject parent, string name)
    {
        var o = parent.CreateChild(name);
        var s = o.Add<AudioSource>();
        s.Clip = Synth.Tone(name, 440f, 0.15f);
        return s;
    }

    private static void BuildSounds(Simulation sim, SceneObject gmObj, GameManager gm)
    {
        _ = sim;
        var sounds = gmObj.CreateChild("Sounds");
        gm.ButtonClick = Sound(sounds, "ButtonClick");
        gm.BuyWarning = Sound(sounds, "BuyWarning");
        gm.NextPlayer = Sound(sounds, "NextPlayer");
        gm.PurchaseSuccess = Sound(sounds, "PurchaseSuccess");
        gm.PowerUse = Sound(sounds, "PowerUse");
        gm.LooseSound = Sound(sounds, "LooseSound");
        gm.LevelUp = Sound(sounds, "LevelUp");
        gm.LevelCompSound = Sound(sounds, "LevelCompSound");
    }

    private static void BuildLightsAndSky(Simulation sim, SceneObject root, GameManager gm)
    {
        var day = sim.CreateObject("DirectionLightDay", root);
        day.Transform.Rotation = MathUtil.FromEulerDegrees(50, -30, 0);
        gm.DirectionLightDay = day.Add<DirectionalLight>();
        gm.DirectionLightDay.Colour = Rgba.FromBytes(255, 236, 200);
        gm.DirectionLightDay.Intensity = 1.1f;

        var night = sim.CreateObject("NightDirectLight", root);
        night.Transform.Rotation = MathUtil.FromEulerDegrees(60, 40, 0);
        gm.NightDirectLight = night.Add<DirectionalLight>();
        gm.NightDirectLight.Colour = Rgba.FromBytes(120, 140, 220);
        gm.NightDirectLight.Intensity = 0.45f;
        // Only the day light starts on, in step with the day sky chosen below; both lights and
        // both skies are kept on the controller.
        night.SetActive(false);

        gm.DaySkyBox = SkyMaterial.Day();
        gm.NightSkyBox = SkyMaterial.Night();
        RenderSettings.Of(sim).Sky = gm.DaySkyBox;
    }

    private static void BuildCameras(Simulation sim, SceneObject root, GameManager gm)
    {
        var main = sim.CreateObject("MainCamera", root);
        main.Tag = Camera.MainTag;
        main.Transform.Position = new Vector3(0, 15.1f, -14f);
        main.Add<Camera>();
        main.Add<CameraBrain>();
        var orbit = main.Add<OrbitCamera>();
        // Added but switched off, so the object starts with the brain enabled and the orbit
        // control idle.
        orbit.Enabled = false;
        gm.MainCamera = main;

        var follow = sim.CreateObject("FollowCam", root);
        gm.vcam = follow.Add<VirtualCamera>();
        gm.vcam.Priority = 10;
        gm.vcam.FieldOfView = 55f;

        var side = sim.CreateObject("SideLookCam", root);
        side.Transform.Position = new Vector3(12f, 4f, 0f);
        gm.SideLookCam = side.Add<VirtualCamera>();
        gm.SideLookCam.Priority = 20;
        gm.SideLookCam.FieldOfView = 40f;
        // The side camera has the higher priority, 20 against 10, so its object is kept inactive
        // until something turns it on.
        side.SetActive(false);

        var mini = sim.CreateObject("MiniMapCam", root);
        mini.Add<Camera>();
        gm.MiniMapCam = mini;
    }

    private static void BuildSpawns(Simulation sim, SceneObject root, GameManager gm)
    {
        var spawns = sim.CreateObject("PlayerSpawns", root);
        var points = new[] { new Vector3(0, 0, 0), new Vector3(40, 0, 20), new Vector3(-40, 0, -20), new Vector3(20, 0, -40) };
        for (int i = 0; i < points.Length; i++)
        {
            var s = sim.CreateObject($"Spawn{i}", spawns);
            // Each point is turned a further quarter: spawns 0 to 3 face yaw 0, 90, 180 and 270
            // degrees.
            s.Transform.SetPositionAndRotation(points[i], MathUtil.FromEulerDegrees(0, i * 90f, 0));
            gm._playerSapwns.Add(s);
        }
        var fm = sim.CreateObject("FreeModeSpawnPoint", root);
        fm.Transform.Position = new Vector3(0, 0, 10);
        gm.FreeModeSpawnPoint = fm;
    }
}
