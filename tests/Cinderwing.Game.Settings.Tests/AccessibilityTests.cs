using Cinderwing.Engine;
using Cinderwing.Game.Content.Scenes;
using Cinderwing.Game.Content.Ui;
using static Cinderwing.Game.Tests.GameTestFixture;

namespace Cinderwing.Game.Tests.Settings;

/// <summary>
/// The accessibility choices change what is drawn, read from the headless draw data (the
/// minimap's images, the camera's glow switch, the meteor marker's size) and how the creature turns.
/// </summary>
public class AccessibilityTests
{
    private static Simulation LevelWith(Action<PlayerSettings> choose, int level = 14)
    {
        var sim = StartLevel(level, prefs: p => choose(new PlayerSettings(p, new Log())));
        return sim;
    }

    private static List<UiImage> Dots(MiniMapView view) =>
        view.Object.Transform.Children.Select(t => t.Object).Where(o => o.Name == "Dot" && o.ActiveSelf).Select(o => o.Get<UiImage>()!).ToList();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_minimap_marks_each_kind_in_the_chosen_palette_and_the_safe_one_in_shapes_too(bool safe)
    {
        var sim = LevelWith(p => p.ColourBlindPalette = safe);
        Assert.True(sim.RunUntil(() => Gm.MiniMap!.ActiveInHierarchy, 15f));
        var view = Gm.MiniMap!.Get<MiniMapView>()!;
        view.RefreshSeconds = 0f;
        sim.Step(Frame);
        var dots = Dots(view);
        Assert.NotEmpty(dots);
        var looks = Objectives.All.Where(o => o.Tag is not null).Select(o => MapPalette.For(o, safe)).ToList();
        // Every dot shows one kind's look, and more than one kind is on the map.
        Assert.All(dots, d => Assert.Contains(looks, l => l.Colour == d.Color && l.Shape == d.Sprite && l.Size == d.Object.Get<UiRect>()!.Size.X));
        Assert.True(dots.Select(d => d.Color).Distinct().Count() > 1);
        if (safe)
        {
            // No two kinds share a shape or a colour, and no mark is a plain circle in a colour the standard look uses.
            Assert.Equal(looks.Count, looks.Select(l => l.Shape).Distinct().Count());
            Assert.Equal(looks.Count, looks.Select(l => l.Colour).Distinct().Count());
            Assert.True(dots.Select(d => d.Sprite).Distinct().Count() > 1, "the safe marks differ in shape");
            Assert.DoesNotContain(dots, d => Objectives.All.Any(o => o.MapColour == d.Color && o.Name != "People"));
        }
        else Assert.All(dots, d => Assert.Equal(UiIcons.Circle, d.Sprite));

        // Switched during play (from the pause panel's settings), the map follows at its next refresh.
        PlayerSettings.Of(sim).ColourBlindPalette = !safe;
        sim.Step(Frame);
        var other = Objectives.All.Where(o => o.Tag is not null).Select(o => MapPalette.For(o, !safe)).ToList();
        Assert.All(Dots(view), d => Assert.Contains(other, l => l.Colour == d.Color && l.Shape == d.Sprite));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_met_objective_counts_in_the_chosen_palettes_colour(bool safe)
    {
        var sim = LevelWith(p => p.ColourBlindPalette = safe, level: 3);
        Assert.True(sim.RunUntil(() => Gm.RunIsLive, 20f));
        var cars = Objectives.Of(TargetKind.Cars);
        for (int n = cars.Target(Checker) - cars.Counter(); n > 0; n--) Objectives.Count(sim, TargetKind.Cars);
        Assert.Equal(MapPalette.Met(safe), cars.CountLabel(Ui)!.Color);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reduced_flashes_keep_the_glow_off_at_a_win_and_during_an_ability(bool reduced)
    {
        var sim = AbilityButtonsKit.ButtonsUp(prefs: p => new PlayerSettings(p, new Log()).ReducedFlashes = reduced);
        var cam = Gm.MainCamera!.Get<Camera>()!;
        Assert.True(Gm.RageBtn!.Press());
        var glowed = false;
        for (int i = 0; i < 60; i++) { sim.Step(Frame); glowed |= cam.Bloom; }
        Assert.Equal(!reduced, glowed);

        glowed = false;
        DebugControls.MeetAll(sim);
        for (int i = 0; i < 120; i++) { sim.Step(Frame); glowed |= cam.Bloom; }
        Assert.Equal(!reduced, glowed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reduced_flashes_hold_the_meteor_warning_still(bool reduced)
    {
        var sim = LevelWith(p => p.ReducedFlashes = reduced, level: 5);
        WarningPulse? Shown() => sim.Objects.Select(o => o.Get<WarningPulse>()).FirstOrDefault(w => w is not null && w.Object.ActiveInHierarchy);
        Assert.True(sim.RunUntil(() => Shown() is not null, 40f), "a meteor is on its way");
        var pulse = Shown()!;
        var sizes = new HashSet<float>();
        for (int i = 0; i < 30 && pulse.Object.ActiveInHierarchy; i++) { sim.Step(Frame); sizes.Add(MathF.Round(pulse.Transform.LocalScale.X, 3)); }
        if (reduced) Assert.Single(sizes);
        else Assert.True(sizes.Count > 5, "the standard warning breathes");
    }

    /// <summary>The creature's heading, in degrees, after the given input and a second and a half of play.</summary>
    private static float TurnAfter(bool tap, Action<ScriptedInput, Simulation> act)
    {
        var sim = AbilityButtonsKit.ButtonsUp(prefs: p => new PlayerSettings(p, new Log()).TapToTurn = tap);
        var input = sim.Input.UseScripted();
        var start = Gm.CurrentPlayer!.Transform.Forward;
        act(input, sim);
        sim.Run(1.5f);
        var f = Gm.CurrentPlayer!.Transform.Forward;
        var d = (MathF.Atan2(f.X, f.Z) - MathF.Atan2(start.X, start.Z)) * MathUtil.Rad2Deg;
        return (d + 540f) % 360f - 180f;
    }

    [Fact]
    public void Tap_to_turn_makes_a_quarter_turn_for_each_tap_and_holding_turns_on_only_without_it()
    {
        // A tap: a quarter turn either way, whatever the press lasts.
        var right = TurnAfter(true, (i, _) => i.TapKey(Key.D));
        var left = TurnAfter(true, (i, _) => i.TapKey(Key.Left));
        Assert.Equal(90f, MathF.Abs(right), 1);
        Assert.Equal(-right, left, 1);
        // Held for the whole time it is still one quarter turn.
        Assert.Equal(right, TurnAfter(true, (i, _) => i.HoldKey(Key.D)), 1);
        // Two taps: half a turn.
        var twice = TurnAfter(true, (i, s) => { i.TapKey(Key.D); s.Step(Frame); s.Step(Frame); i.TapKey(Key.D); });
        Assert.Equal(180f, MathF.Abs(twice), 1);
        // Without the choice a tap is a nudge and holding turns on and on.
        Assert.True(MathF.Abs(TurnAfter(false, (i, _) => i.TapKey(Key.D))) < 10f);
        Assert.True(MathF.Abs(TurnAfter(false, (i, _) => i.HoldKey(Key.D))) > 100f);
    }

    [Fact]
    public void The_accessibility_page_flips_each_choice_and_stores_it_at_once()
    {
        var sim = NewSimulation();
        var menu = AccessibilityScreen.Build(sim);
        menu.Open();
        sim.Step(Frame);
        Assert.Equal("OFF", menu.PaletteValue!.Text);
        Assert.Equal("HOLD TO TURN", menu.SteeringValue!.Text);
        menu.TogglePalette();
        menu.ToggleFlashes();
        menu.ToggleSteering();
        Assert.Equal(1, sim.Settings.GetInt(PlayerSettings.ColourBlindKey));
        Assert.Equal(1, sim.Settings.GetInt(PlayerSettings.ReducedFlashesKey));
        Assert.Equal(1, sim.Settings.GetInt(PlayerSettings.TapToTurnKey));
        Assert.Equal("ON", menu.PaletteValue.Text);
        Assert.Equal("ON", menu.FlashesValue!.Text);
        Assert.Equal("TAP: QUARTER TURN", menu.SteeringValue.Text);
    }
}
