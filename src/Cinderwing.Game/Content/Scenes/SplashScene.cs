using System.Collections;
using Cinderwing.Engine;

namespace Cinderwing.Game.Content.Scenes;

/// <summary>Builds the splash scene (build index 0): the title over a loading bar that brings up the menu.</summary>
public static class SplashScene
{
    public static IEnumerable<float> Build(Simulation sim)
    {
        var root = sim.CreateObject("SplashScene");
        GameScenes.BuildServices(sim);
        var canvas = sim.CreateObject("SplashUi", root);
        canvas.Add<Canvas>();
        var rect = canvas.Add<UiRect>();
        rect.AnchorMin = System.Numerics.Vector2.Zero;
        rect.AnchorMax = System.Numerics.Vector2.One;
        rect.Size = System.Numerics.Vector2.Zero;
        var screen = GameSceneUi.BuildLoadingScreen(canvas, out var bar, out var percent);
        screen.SetActive(true);
        screen.FindChild("Title")!.Get<Label>()!.Text = "CINDERWING";
        screen.FindChild("Title")!.Get<Label>()!.FontSize = 150;
        var loader = canvas.Add<SplashLoader>();
        loader.Bar = bar;
        loader.Percent = percent;
        yield return 0.9f;
    }
}

/// <summary>Shows the title for a moment, then loads the menu behind the progress bar.</summary>
public sealed class SplashLoader : Component
{
    public UiImage? Bar;
    public Label? Percent;
    public float TitleSeconds = 1.2f;

    protected override void OnStart() => StartRoutine(LoadMenu());

    private IEnumerator LoadMenu()
    {
        yield return Wait.RealSeconds(TitleSeconds);
        Simulation.Time.TimeScale = 1f;
        var op = Simulation.Scenes.LoadAsync(GameScenes.Menu);
        while (true)
        {
            var p = Math.Clamp(op.Progress / 0.9f, 0f, 1f);
            if (Bar is not null) Bar.FillAmount = p;
            if (Percent is not null) Percent.Text = ((int)Math.Min(100, Math.Floor(p * 100 + 1e-4))).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
            if (op.IsDone) yield break;
            yield return null;
        }
    }
}
