/*
 * Drives the game through a timed script and asks for screenshots along the way. Build prepares
 * the level and creates an object carrying the driver, whose OnStart loads the game scene. From
 * then on OnFrame adds up time and fires each step as its moment comes, following a winning or a
 * losing branch that ends by requesting quit.
 */
using Cinderwing.Engine;
using Cinderwing.Game;
using Cinderwing.Game.Content;

namespace Cinderwing.Desktop.Showcases;

internal sealed class ZzWalk : IShowcase
{
    public string Name => "zzwalk";
    public void Build(Simulation sim)
    {
        // Unset means level 3; text that is not a number throws before the driver exists.
        GameScenes.PrepareLevel(sim, int.Parse(Environment.GetEnvironmentVariable("CW_LEVEL") ?? "3"));
        var o = sim.CreateObject("walk");
        o.Add<ZzDriver>();
        // The driver itself loads scenes, so without this it would go with the old one and the
        // script would stop.
        sim.KeepAcrossLoads(o);
    }
}

internal sealed class ZzDriver : Component
{
    private float _t;
    private readonly HashSet<string> _done = new();
    protected internal override void OnStart() => Simulation.Scenes.LoadAsync(GameScenes.Game);
    /// <summary>
    /// True once per id, in the first frame at or past t: for 3, a frame at 2.99 gives false, 3.01
    /// true, later ones false. A reused id would silently skip its step.
    /// </summary>
    private bool At(float t, string id) { if (_t < t || _done.Contains(id)) return false; _done.Add(id); return true; }
    private void Shot(string name) => Simulation.Services.Get<IScreenCapture>()!.RequestCapture($"/tmp/walk/{name}.png");
    protected internal override void OnFrame()
    {
        _t += Time.UnscaledDeltaTime;
        // Only "lose" picks the losing branch; unset counts as winning.
        var win = Environment.GetEnvironmentVariable("CW_WALK") != "lose";
        if (At(3f, "intro")) Shot("01-intro");
        if (At(8f, "count")) { DebugControls.CountDestroyed(Simulation, DestroyedKind.Cars); DebugControls.CountDestroyed(Simulation, DestroyedKind.Cars); DebugControls.CountDestroyed(Simulation, DestroyedKind.Buildings); }
        if (At(9f, "play")) Shot("02-play");
        if (win)
        {
            if (At(10f, "win")) DebugControls.MeetAll(Simulation);
            if (At(12f, "orbit")) Shot("03-won-orbit");
            if (At(18.5f, "video")) Shot("04-won-video");
            if (At(25f, "panel")) Shot("05-won-panel");
            if (At(26f, "2x")) { var b = GameManager.Instance!.RewardXBtns.First(x => x!.ActiveSelf)!.Get<Button>()!; b.Press(); }
            if (At(27f, "rv")) Shot("06-won-rewarded-video");
            if (At(34f, "next")) GameUiManager.Instance!.NextButton();
            if (At(34.05f, "load")) Shot("07-loading");
            if (At(36f, "next-level")) Shot("08-next-level");
            if (At(37f, "quit")) Simulation.RequestQuit();
        }
        else
        {
            if (At(10f, "die")) DebugControls.KillPlayer();
            if (At(11.5f, "chance")) Shot("03-lost-second-chance");
            if (At(12f, "refuse")) GameManager.Instance!.NoThanksReviveBtn();
            if (At(12.2f, "d1")) Shot("04a");
            if (At(12.6f, "d2")) Shot("04b");
            if (At(13f, "defeat")) Shot("04-lost-orbit");
            if (At(14f, "d3")) Shot("04c");
            if (At(17f, "video")) Shot("05-lost-video");
            if (At(24f, "panel")) Shot("06-lost-panel");
            if (At(25f, "pause-none")) Simulation.RequestQuit();
        }
    }
}
