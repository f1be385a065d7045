/*
 * Builds the two choice screens that lead from the main menu towards a match, each with a back
 * button, a heading and two large cards made by ChoiceCard. Content goes into the frame that
 * Screen returns, while the caller receives the frame's parent, the object to show or hide. The
 * day and night buttons are returned as well, because MenuScene hands them to the backdrop. The
 * controller's callbacks and its FreeModeAvailable value must be ready before Build is called.
 */
using Cinderwing.Engine;
using Cinderwing.Game.Content.Ui;
using static Cinderwing.Game.Content.Scenes.MenuSceneKit;
using static Cinderwing.Engine.UiRect.Anchors;

namespace Cinderwing.Game.Content.Scenes;

/// <summary>
/// The city choice (day or night, previewed on the city behind while a card is pointed at) and
/// the mode choice (the levels, or free mode).
/// </summary>
public static class MenuSceneChoices
{
    public static (SceneObject city, SceneObject mode, Button day, Button night) Build(SceneObject canvas, MenuManager menu)
    {
        var city = Screen(canvas, "ChooseCityPanel");
        Back(city, "CityBack", menu.CityModeBackBtn);
        Heading(city, "DAY OR NIGHT?");
        // Cards are 580 wide and centred at -340 and 340, so they span -630 to -50 and 50 to 630,
        // leaving a gap of 100 between them.
        var day = ChoiceCard(city, "DayButton", -340, "DAY", "BRIGHT STREETS\nBUSY TRAFFIC", DaySky, Sun, Gold, menu.DayModeSelected);
        day.Object.Add<KeyboardDefault>();
        var night = ChoiceCard(city, "NightButton", 340, "NIGHT", "GLOWING WINDOWS\nDARK SKIES", NightSky, Moon, Rgba.FromBytes(235, 240, 255), menu.NightModeSelected);
        // Relies on ChoiceCard naming its picture child "Picture"; renaming it there would make
        // this lookup return null and the star loop fail.
        var stars = night.Object.FindChild("Picture")!;
        // Each entry is an offset from the picture's centre and a radius, doubled for the icon
        // size: 16 gives a star 32 wide. The offsets stay within the 520 by 340 picture.
        foreach (var (x, y, r) in new[] { (-150f, 60f, 16f), (140f, 90f, 12f), (110f, -70f, 10f), (-120f, -80f, 12f), (30f, 110f, 9f) })
            UiKit.Icon(stars, "Star", UiIcons.Star, Center, V(x, y), r * 2, Rgba.FromBytes(255, 240, 190));

        var mode = Screen(canvas, "ModeSelectionPanel");
        Back(mode, "ModeBack", menu.ModeSelBackButton);
        Heading(mode, "HOW DO YOU WANT TO PLAY?");
        var levels = ChoiceCard(mode, "LevelsButton", -340, "LEVELS", "40 LEVELS\nTARGETS AGAINST THE CLOCK", Rgba.FromBytes(40, 110, 70), UiIcons.Trophy, Gold, menu.CarrerModeBtn);
        levels.Object.Add<KeyboardDefault>();
        var free = ChoiceCard(mode, "FreeModeButton", 340, "FREE MODE", "GROW BY WRECKING\nAND BEAT OTHER CREATURES", Rgba.FromBytes(120, 40, 60), UiIcons.Skull, Rgba.FromBytes(255, 230, 230), menu.FreeModeSelection);
        // Checked once, while the screen is being built. MenuScene fills the value from
        // FreeModeReady.
        if (!menu.FreeModeAvailable)
        {
            // Shown, so the player knows it is coming, but not pressable yet.
            free.Interactable = false;
            free.DisabledTint = new Rgba(0.7f, 0.7f, 0.75f, 0.9f);
            var ribbon = UiKit.Box(free.Object, "ComingSoon", Center, V(0, 20), V(520, 96), UiStyle.Accent);
            // Tilts the ribbon by 8 degrees about the axis facing the viewer; the call expects
            // radians, hence the conversion.
            ribbon.Transform.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, 8f * MathUtil.Deg2Rad);
            UiKit.Text(ribbon, "Text", "COMING SOON", Center, V(0, 0), V(500, 86), UiStyle.Heading, UiStyle.Text);
        }
        // Hands back the outer screens, not the frames, so that hiding one also hides everything
        // inside it.
        return (city.Parent!, mode.Parent!, day, night);
    }

    /// <summary>A big card that is one button: a picture over a coloured sky, a title and two lines.</summary>
    private static Button ChoiceCard(SceneObject screen, string name, float x, string title, string lines, Rgba sky, Sprite icon, Rgba iconColour, Action onClick)
    {
        var b = Button(screen, name, "", Center, V(x, -30), V(580, 640), UiStyle.Panel, onClick, null, UiStyle.Body, Center);
        var o = b.Object;
        UiKit.Box(o, "Edge", Top, V(0, 0), V(580, 12), UiStyle.PanelEdge, Top);
        var picture = UiKit.Box(o, "Picture", Top, V(0, -30), V(520, 340), sky, Top);
        UiKit.Icon(picture, "Icon", icon, Center, V(0, 0), 220, iconColour);
        UiKit.Text(o, "Title", title, Top, V(0, -390), V(540, 100), UiStyle.Title, UiStyle.Text, Top).WithShadow(V(0, -5));
        var l = UiKit.Text(o, "Lines", lines, Top, V(0, -500), V(540, 110), UiStyle.Small, UiStyle.TextSoft, Top);
        l.LineSpacing = 1.15f;
        return b;
    }
}
