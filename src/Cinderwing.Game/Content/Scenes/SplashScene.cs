/*
 * Lays out the splash scene as an iterator, so nothing is created until the caller starts
 * enumerating; the whole scene is then built before the one value is yielded. The Splash component
 * receives the bar, its fill, the percentage and the failure card, which are the parts that change
 * during loading. The bar and the card both start inactive, leaving the title and skyline on view.
 */
using Cinderwing.Engine;
using Cinderwing.Game.Content.Ui;
using static Cinderwing.Game.Content.Scenes.MenuSceneKit;
using static Cinderwing.Engine.UiRect.Anchors;

namespace Cinderwing.Game.Content.Scenes;

/// <summary>
/// Builds the splash scene (build index 0): the title and the creature's silhouette over an
/// evening skyline, then the bar and percentage of the menu's load.
/// </summary>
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

        var back = UiKit.Backdrop(canvas, "Backdrop", Rgba.FromBytes(12, 14, 26));
        Skyline(back, 3);
        var logo = UiKit.Rect(back, "Logo", Center, V(0, 150), V(1400, 520));
        logo.Add<ScreenTransition>().Seconds = 0.6f;
        var wings = UiKit.Icon(logo, "Creature", UiIcons.Creature, Center, V(0, 130), 300, Rgba.FromBytes(255, 110, 40));
        wings.Object.Add<Pulse>().Amount = 0.03f;
        UiKit.Text(logo, "Title", "CINDERWING", Center, V(0, -80), V(1400, 200), 190, UiStyle.Accent).WithOutline(8f).WithShadow(V(0, -10));
        UiKit.Text(logo, "Tagline", "WRECK THE CITY", Center, V(0, -205), V(900, 70), UiStyle.Heading, UiStyle.Text);

        var bar = UiKit.Rect(back, "LoadingBar", Center, V(0, -300), V(1000, 160));
        var track = UiKit.Box(bar, "BarBack", Center, V(0, 30), V(1000, 50), UiStyle.BarBack);
        // Kept as a separate image inside the track, so its FillAmount can grow from 0 while the
        // track stays whole.
        var fill = UiKit.Image(UiKit.Fill(track, "BarFill"), UiStyle.Accent);
        fill.CornerRadius = 14;
        fill.FillAmount = 0f;
        var percent = UiKit.Text(bar, "Percent", "0%", Center, V(0, -45), V(400, 80), UiStyle.Heading);
        // Hidden until loading is to be shown; Splash holds the reference needed to bring it back.
        bar.SetActive(false);

        var failed = Card(back, "LoadFailed", Center, V(0, -330), V(1100, 230), UiStyle.Bad);
        UiKit.Text(failed, "Text", "THE MENU COULD NOT BE LOADED", Top, V(0, -30), V(1040, 70), UiStyle.Body, UiStyle.Text, Top);

        // Added before the retry button, whose handler is a method of this component.
        var splash = canvas.Add<Splash>();
        splash.LoadingBarFillingImage = fill;
        splash.LoadingScreenPercentText = percent;
        splash.LoadingBar = bar;
        splash.LoadFailedNotice = failed;
        // Marked as the keyboard default, so the failure card can be answered without a mouse
        // through the KeyboardNavigation added below.
        Button(failed, "Retry", "TRY AGAIN", Bottom, V(0, 30), V(420, 100), UiStyle.Good, splash.Retry, UiIcons.Restart, UiStyle.Body)
            .Object.Add<KeyboardDefault>();
        var nav = canvas.Add<KeyboardNavigation>();
        nav.Canvas = canvas.Get<Canvas>();
        // Hidden after its contents are attached, so the notice is complete when Splash needs it.
        failed.SetActive(false);
        yield return 0.9f;
    }
}
