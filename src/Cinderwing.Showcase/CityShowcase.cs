using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game;
using Cinderwing.Game.Content;
using EngineCamera = Cinderwing.Engine.Camera;
using Cinderwing.Game.Content.Data;

namespace Cinderwing.Showcase;

/// <summary>
/// The whole city from above, being wrecked: every second something nearby goes up (a car, a
/// boat, a tree, a person, a building that collapses), with the pool's fireballs, dust, stones and
/// colour splashes. The camera circles the middle of the city with the whole grid in view; with
/// CINDERWING_SHOWCASE_CLOSE=1 it circles low round the spot where the next thing goes up.
/// The densest level's props stand in the streets; CINDERWING_SHOWCASE_LEVEL=N shows level N's instead.
/// </summary>
internal sealed class CityShowcase : IShowcase
{
    public string Name => "city";

    public void Build(Simulation sim)
    {
        var root = sim.CreateObject("CityShowcase");
        var sun = sim.CreateObject("Sun", root);
        sun.Transform.Rotation = MathUtil.FromEulerDegrees(50, -30, 0);
        sun.Add<DirectionalLight>().Intensity = 1.1f;
        var look = RenderSettings.Of(sim);
        look.FogStart = 250f;
        look.FogEnd = 800f;
        CityBuilder.Build(sim, root, GameConfig.CitySeed);
        var props = sim.CreateObject("Level", root);
        // The densest level's props unless CINDERWING_SHOWCASE_LEVEL names another (0: none).
        var level = int.TryParse(Environment.GetEnvironmentVariable("CINDERWING_SHOWCASE_LEVEL"), out var n) ? n : 40;
        if (level > 0) CityBuilder.BuildLevelProps(sim, props, level, LevelTable.Get(level));
        Pools.Build(sim, root);

        var main = sim.CreateObject("MainCamera", root);
        main.Tag = EngineCamera.MainTag;
        var cam = main.Add<EngineCamera>();
        cam.FieldOfView = 55f;
        cam.FarClip = 900f;

        var director = sim.CreateObject("Wrecker", root).Add<CityShowcaseDirector>();
        director.Camera = main;
    }
}

/// <summary>Circles the camera and wrecks one thing a second near the middle of the view.</summary>
internal sealed class CityShowcaseDirector : Component
{
    public SceneObject Camera = null!;
    private float _angle;
    private Vector3 _focus;
    private readonly bool _close = Environment.GetEnvironmentVariable("CINDERWING_SHOWCASE_CLOSE") == "1";
    private float _next = 1f;
    private int _turn;
    private static readonly string[] Kinds = { "Cars", "Buildings", "SmallObjects", "Pickups", "Boat", "Bikes", "Tank" };

    protected override void OnFrame()
    {
        _angle += Time.DeltaTime * 0.08f;
        var eye = _close
            ? _focus + new Vector3(MathF.Sin(_angle * 3f) * 28f, 14f, MathF.Cos(_angle * 3f) * 28f)
            : new Vector3(MathF.Sin(_angle) * 210f, 150f, MathF.Cos(_angle) * 210f);
        Camera.Transform.Position = eye;
        Camera.Transform.LookAt(_close ? _focus : Vector3.Zero);

        _next -= Time.DeltaTime;
        if (_next > 0f) return;
        _next = 1f;
        var tag = Kinds[_turn++ % Kinds.Length];
        // The nearest one of that kind to the middle of the city.
        health? best = null;
        var bestD = float.MaxValue;
        foreach (var o in Simulation.Objects)
        {
            if (o.Tag != tag || !o.ActiveInHierarchy) continue;
            var h = o.Get<health>();
            if (h is null || h._currenthealth <= 0) continue;
            var d = o.Transform.Position.LengthSquared();
            if (d < bestD) { bestD = d; best = h; }
        }
        if (best is null) return;
        _focus = best.Transform.Position;
        best.TakeDamage(1000, null);
    }
}
