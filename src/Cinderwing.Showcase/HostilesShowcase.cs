using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game;
using Cinderwing.Game.Content.Data;
using Cinderwing.Game.Content.Scenes;

namespace Cinderwing.Showcase;

/// <summary>
/// The real game scene at a level with tanks and helicopters (40 unless CINDERWING_SHOWCASE_LEVEL
/// says otherwise), by day or, with CINDERWING_SHOWCASE_NIGHT=1, by night. Once the intro's bars
/// are gone the creature is set down in a street facing a tank, with the helicopter nearest that
/// tank ahead of it too, and stands there under fire, seen through the game's own follow camera.
/// </summary>
internal sealed class HostilesShowcase : IShowcase
{
    public string Name => "hostiles";

    public void Build(Simulation sim)
    {
        var director = sim.CreateObject("HostilesDirector");
        sim.KeepAcrossLoads(director);
        director.Add<HostilesDirector>();
    }
}

/// <summary>Opens the level, then puts the creature where the guns are.</summary>
internal sealed class HostilesDirector : Component
{
    /// <summary>How far down the street from the tank the creature stands.</summary>
    private const float Range = 30f;
    private const float PlaceAfter = 6.5f;

    private bool _placed;
    private float _age;

    protected override void OnStart()
    {
        var level = int.TryParse(Environment.GetEnvironmentVariable("CINDERWING_SHOWCASE_LEVEL"), out var n) ? n : 40;
        var night = Environment.GetEnvironmentVariable("CINDERWING_SHOWCASE_NIGHT") == "1";
        Simulation.Settings.SetInt(SavedKeys.CityMode, night ? 1 : 0);
        GameScenes.PrepareLevel(Simulation, level);
        Simulation.Scenes.LoadNow(GameScenes.Game);
    }

    protected override void OnFrame()
    {
        if (_placed) return;
        _age += Time.DeltaTime;
        var gm = GameManager.Instance;
        if (_age < PlaceAfter || gm?.CurrentPlayer is not { } creature) return;
        _placed = true;
        var tanks = Simulation.FindAllWithTag("Tank");
        var helis = Simulation.FindAllWithTag("Helicopter");
        if (tanks.Count == 0) return;
        // The tank with a helicopter closest by, and of its four streets the one that puts the helicopter most in front.
        var (tank, heli) = tanks.SelectMany(t => helis.Select(h => (t, h)))
            .DefaultIfEmpty((tanks[0], tanks[0]))
            .MinBy(p => Vector3.Distance(p.Item1.Transform.Position, p.Item2.Transform.Position with { Y = 0 }));
        Vector3[] streets = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ };
        var t = tank.Transform.Position;
        var away = streets.MaxBy(d => Vector3.Dot(Vector3.Normalize(heli.Transform.Position with { Y = 0 } - (t + d * Range)), -d));
        creature.Transform.Position = t + away * Range;
        creature.Transform.Rotation = MathUtil.LookRotation(-away);
        gm._canmove = false; // it stands and takes it
        if (creature.Get<PhysicsBody>() is { } body) body.Velocity = Vector3.Zero;
        Simulation.Log.Info($"Hostiles showcase: the creature faces the tank at {t} with a helicopter at {heli.Transform.Position}.");
    }
}
