/*
 * Assembles the playable scene in stages, as an iterator that pauses between them so its caller
 * can spread the work and follow the rising fractions it yields. Most of what is built is stored
 * on one GameManager, through which the later stages find the earlier ones. The order matters:
 * cameras come before the guard added to the main one, the pickup list before the buildings that
 * drop from it, and the free-mode object before the match built on it. Level roots are made up
 * front, while their props wait for the EnsureLevelProps callback.
 */
using System.Collections.Immutable;
using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game.Content.City;
using Cinderwing.Game.Content.Data;
using Cinderwing.Game.Content.Ui;

namespace Cinderwing.Game.Content.Scenes;

/// <summary>
/// Builds the game scene (build index 2): the level controller with all its references, the
/// countdown, cameras and lights, the city, the creatures, the 40 level roots from the level
/// table and the level interface.
/// </summary>
public static class GameScene
{
    /// <summary>
    /// Total points at which a creature of growth level i + 1 rises to i + 2. A car pays about 10,
    /// a building 15 to 30, a tank 25, so each level's own targets carry the creature to about the
    /// growth level that level asks for.
    /// </summary>
    public static readonly ImmutableArray<int> GrowthThresholds = [60, 150, 270, 420, 600, 810, 1050, 1320, 1620, 1950, 2300];

    /// <summary>
    /// Nothing here runs until the result is enumerated, and each step runs only when the next
    /// value is asked for. The values go 0.1, 0.3, 0.45, 0.75, 0.9, and the last stretch ends after
    /// 0.9 with no 1.0, so a caller must enumerate to the end rather than wait for a full value.
    /// </summary>
    public static IEnumerable<float> Build(Simulation sim)
    {
        var root = sim.CreateObject("GameScene");
        GameScenes.BuildServices(sim);

        var gmObj = sim.CreateObject("GameManager", root);
        var gm = gmObj.Add<GameManager>();
        // ToArray gives the controller an array of its own, so a write to it can't reach the
        // shared thresholds.
        gm.pointslevel = GrowthThresholds.ToArray();
        gm.OtherGameUrl = GameConfig.OtherGameUrl;
        var clockObj = sim.CreateObject("TimeManager", root);
        var clock = clockObj.Add<TimeManager>();
        clockObj.Add<RunTally>();
        BuildSounds(gmObj, gm);
        BuildLightsAndSky(sim, root, gm);
        BuildCameras(sim, root, gm);
        // This has to follow BuildCameras, which sets MainCamera; run earlier, the null check
        // would skip the guard without a word.
        gm.MainCamera?.Add<FlashGuard>();
        yield return 0.1f;

        var city = CityBuilder.Build(sim, root, GameConfig.CitySeed);
        yield return 0.3f;

        Pools.Build(sim, root);
        GameSceneLife.Build(sim, root, city, gm);
        var players = sim.CreateObject("Players", root);
        gm._Player = Roster.BuildPlayers(sim, players);
        BuildSpawns(sim, root, gm);
        // The list is set before EnsureLevelProps and GivePickupDrops use it below, as both pass
        // it straight on to the buildings.
        gm.spawnItems = Content.Effects.PickupTemplates.List();
        // An empty, hidden holder for now; GameSceneFree.Build fills it further down.
        gm.FreeModeManager = sim.CreateObject("FreeModeManager", root).Hidden();
        yield return 0.45f;

        // Every level's root and checker; the props only of the level this scene opens with (none
        // in free mode). Another level's are built when the controller first shows it.
        var levels = sim.CreateObject("Levels", root);
        // Slot i holds table row i, and the opening level is looked up as levelNumber - 1, so the
        // rows must stand in level order starting from 1: level 7 is slot 6.
        gm.Levels = new SceneObject[LevelTable.Count];
        for (int i = 0; i < LevelTable.Count; i++) gm.Levels[i] = BuildLevelRoot(sim, levels, LevelTable.Rows[i]);
        // One flag for each level, kept alive by the callback below for as long as the controller
        // holds it.
        var built = new bool[LevelTable.Count];
        gm.EnsureLevelProps = index =>
        {
            // An index outside the table or a level already built is ignored, so the controller
            // may call this each time it shows a level. The flag is raised before the work starts,
            // so a nested call for the same level returns at once instead of building the props
            // twice.
            if (index < 0 || index >= built.Length || built[index]) return;
            built[index] = true;
            var row = LevelTable.Rows[index];
            CityBuilder.BuildLevelProps(sim, gm.Levels[index], row.Number, row);
            // These buildings did not exist when the sweep over the whole scene ran, or are made
            // after it, so they get their drops here.
            GivePickupDrops(gm.Levels[index], gm.spawnItems);
        };
        // This sweep reaches the city's buildings; no level has props yet at this point.
        GivePickupDrops(root, gm.spawnItems);
        // Must come after the callback is assigned. A levelNumber of 1 builds slot 0, and a
        // levelNumber of 0 would give -1, which the callback ignores.
        if (sim.Settings.GetInt(SavedKeys.ModeToPlay) == SavedKeys.LevelMode) gm.EnsureLevelProps(LevelSelManager.levelNumber - 1);
        yield return 0.75f;

        var dispatcher = sim.CreateObject("RewardedAds", root);
        var panels = dispatcher.Add<RewardAdPanels>();
        dispatcher.Add<RewardedAdManager>();
        // The panels keep the match's manager so that a reward earned in free mode has somewhere
        // to go; the same panels are given to the level interface's notices below.
        panels._FmManager = GameSceneFree.Build(sim, gm.FreeModeManager, gm);

        var ui = GameSceneUi.Build(sim, root, gm, clock);
        GameSceneUi.BuildRewardNotices(ui.Object, panels);
        WinRecordView.Build(ui);
        AutoplayControls.AddTo(sim, root);
        yield return 0.9f;
    }

    /// <summary>Every building, of the city and of each level, drops a pickup from the shared list when it is wrecked.</summary>
    private static void GivePickupDrops(SceneObject root, SpawnItems list)
    {
        // Hidden objects are searched as well, because level roots start hidden and their
        // buildings would otherwise be missed. The tag leaves out other things that have health,
        // and the check for an existing SpawnPickUps keeps a building from getting a second one
        // when sweeps overlap.
        foreach (var h in root.GetAllInChildren<health>(includeInactive: true))
            if (h.Object.Tag == "Buildings" && h.Get<SpawnPickUps>() is null)
                h.Object.Add<SpawnPickUps>().spawnItems = list;
    }

    /// <summary>One level's root: hidden until the controller shows it, with its checker (its props are built apart).</summary>
    public static SceneObject BuildLevelRoot(Simulation sim, SceneObject parent, LevelRow row)
    {
        // Difficulty is read once, while the root is being built, so a change made later does not
        // alter the time set here.
        var lvl = sim.CreateObject($"Level{row.Number}", parent);
        var c = lvl.Add<LevelObjChecker>();
        // Target returns a reference into the checker, so this assignment writes the level's goal
        // for each objective straight into it.
        foreach (var o in Objectives.All) o.Target(c) = row.TargetFor(o);
        // HARD leaves a shorter clock.
        c.LevelTime = Difficulty.IsHard(sim) ? MathF.Round(row.Time * Difficulty.HardClock) : row.Time;
        c.HasReward = row.HasReward;
        // A row without a prize leaves the checker's prize untouched; HasReward is copied on its
        // own and does not depend on it.
        if (row.Prize is { } p)
            c.prize = new RG_Reward { _sp = UiIcons.ByName(p.Picture), value = p.Value, addValue = p.Add, prefsValue = p.Key };
        lvl.SetActive(false);
        return lvl;
    }

    /// <summary>
    /// Gives each clip a child object with a source of its own, so two sounds can overlap without
    /// one replacing the other's clip. It only sets the clip; playing it is left to whoever holds
    /// the returned source.
    /// </summary>
    private static AudioSource Sound(SceneObject parent, string name, AudioClip clip)
    {
        var o = parent.CreateChild(name);
        var s = o.Add<AudioSource>();
        s.Clip = clip;
        return s;
    }

    /// <summary>The level's shared sounds, synthesised.</summary>
    private static void BuildSounds(SceneObject gmObj, GameManager gm)
    {
        var sounds = gmObj.CreateChild("Sounds");
        gm.ButtonClick = Sound(sounds, "ButtonClick", Synth.Tone("ButtonClick", 1250f, 0.05f, Waveform.Square, 0.35f));
        gm.BuyWarning = Sound(sounds, "BuyWarning", Synth.Join("BuyWarning",
            Synth.Tone("w1", 220f, 0.12f, Waveform.Square, 0.4f), Synth.Tone("w2", 180f, 0.18f, Waveform.Square, 0.4f)));
        gm.NextPlayer = Sound(sounds, "NextPlayer", Synth.Sweep("NextPlayer", 420f, 840f, 0.14f, Waveform.Triangle, 0.45f));
        gm.PurchaseSuccess = Sound(sounds, "PurchaseSuccess", Synth.Join("PurchaseSuccess",
            Synth.Tone("p1", 659f, 0.09f, Waveform.Triangle), Synth.Tone("p2", 784f, 0.09f, Waveform.Triangle),
            Synth.Chord("p3", new[] { 523f, 659f, 1047f }, 0.45f)));
        gm.PowerUse = Sound(sounds, "PowerUse", Synth.Sweep("PowerUse", 300f, 1400f, 0.28f, Waveform.Saw, 0.35f));
        gm.LooseSound = Sound(sounds, "LooseSound", Synth.Join("LooseSound",
            Synth.Tone("l1", 392f, 0.25f, Waveform.Triangle), Synth.Tone("l2", 330f, 0.25f, Waveform.Triangle),
            Synth.Sweep("l3", 262f, 130f, 0.8f, Waveform.Triangle)));
        gm.LevelUp = Sound(sounds, "LevelUp", Synth.Join("LevelUp",
            Synth.Tone("u1", 523f, 0.08f, Waveform.Square, 0.35f), Synth.Tone("u2", 659f, 0.08f, Waveform.Square, 0.35f),
            Synth.Tone("u3", 784f, 0.08f, Waveform.Square, 0.35f), Synth.Tone("u4", 1047f, 0.2f, Waveform.Square, 0.35f)));
        gm.LevelCompSound = Sound(sounds, "LevelCompSound", Synth.Join("LevelCompSound",
            Synth.Chord("c1", new[] { 392f, 494f, 587f }, 0.25f), Synth.Chord("c2", new[] { 440f, 554f, 659f }, 0.25f),
            Synth.Chord("c3", new[] { 523f, 659f, 784f, 1047f }, 0.9f)));
    }

    /// <summary>
    /// Sets up both a day and a night look and leaves the scene in daylight. The controller gets
    /// both lights and both skies, so it can change over without building anything.
    /// </summary>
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
        // The night light starts off to match the day sky chosen below; the light and the sky have
        // to be switched together.
        night.SetActive(false);

        gm.DaySkyBox = SkyMaterial.Day();
        gm.NightSkyBox = SkyMaterial.Night();
        var look = RenderSettings.Of(sim);
        look.Sky = gm.DaySkyBox;
        // The settings outlive scenes: the menu's far view must not carry its fog into play.
        look.FogStart = 60f;
        look.FogEnd = 260f;
    }

    /// <summary>
    /// Makes one main camera that draws the view and two virtual cameras that describe where it
    /// should be, plus a separate camera for the minimap. Only the main one gets the main tag here,
    /// which keeps the two real cameras apart when looked up by tag.
    /// </summary>
    private static void BuildCameras(Simulation sim, SceneObject root, GameManager gm)
    {
        var main = sim.CreateObject("MainCamera", root);
        main.Tag = Camera.MainTag;
        main.Transform.Position = FollowFraming.StartPlacement;
        main.Add<Camera>();
        main.Add<CameraBrain>();
        var orbit = main.Add<OrbitCamera>();
        // The orbit control sits on the same object as the CameraBrain, so it starts off to leave
        // the camera's placing to the brain.
        orbit.Enabled = false;
        gm.MainCamera = main;

        var follow = sim.CreateObject("FollowCam", root);
        gm.vcam = follow.Add<VirtualCamera>();
        gm.vcam.Priority = 10;
        gm.vcam.FieldOfView = PlayerController.StartFieldOfView;
        FollowFraming.Apply(gm.vcam, 1);

        var side = sim.CreateObject("SideLookCam", root);
        side.Transform.Position = new Vector3(12f, 4f, 0f);
        gm.SideLookCam = side.Add<VirtualCamera>();
        // This outranks FollowCam's priority of 10, so the object is switched off below and the
        // opening view stays with FollowCam; activating it is what brings the side view in.
        gm.SideLookCam.Priority = 20;
        gm.SideLookCam.FieldOfView = 45f;
        gm.SideLookCam.FollowOffset = new Vector3(16f, 7f, 8f);
        gm.SideLookCam.LookAtOffset = new Vector3(0f, 4f, 0f);
        gm.SideLookCam.Clearance = new CameraClearance { Radius = 0.8f };
        side.SetActive(false);

        var mini = sim.CreateObject("MiniMapCam", root);
        mini.Add<Camera>();
        gm.MiniMapCam = mini;
    }

    /// <summary>
    /// Turns the city's start places into marker objects, added to the controller's list in the
    /// layout's order, so index i means the same place in both. Each marker carries only a turn
    /// about the upright axis. The free-mode start stays out of that list, so a level can't pick it
    /// from there.
    /// </summary>
    private static void BuildSpawns(Simulation sim, SceneObject root, GameManager gm)
    {
        var spawns = sim.CreateObject("PlayerSpawns", root);
        var points = CityLayout.PlayerSpawns;
        for (int i = 0; i < points.Length; i++)
        {
            var s = sim.CreateObject($"Spawn{i}", spawns);
            s.Transform.SetPositionAndRotation(points[i].Position, MathUtil.FromEulerDegrees(0, points[i].Yaw, 0));
            gm._playerSapwns.Add(s);
        }
        var fm = sim.CreateObject("FreeModeSpawnPoint", root);
        fm.Transform.Position = GameSceneFree.PlayerStart;
        gm.FreeModeSpawnPoint = fm;
    }
}
