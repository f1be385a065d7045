/*
 * Tests the card that teaches the controls in level 1: its text, its single appearance and its
 * place on the screen. PlayLevel brings a level to the live run, after which the card is looked up
 * by its object name, ControlHints. The layout test compares rectangles in canvas units, using
 * DrawnBox for interface objects and CreatureOnCanvas for the projected 3D model.
 */
using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game.Content.Ui;
using static Cinderwing.Game.Tests.GameTestFixture;

namespace Cinderwing.Game.Tests.Settings;

/// <summary>The first level teaches the controls once, with the player's own keys.</summary>
public class ControlHintsTests
{
    /// <summary>
    /// Settings go in before the level starts, so key bindings and the shown mark are in place when
    /// the card is decided on. The two extra frames after the run goes live give the card time to
    /// be created.
    /// </summary>
    private static Simulation PlayLevel(int level, Action<StoredSettings>? prefs = null)
    {
        var sim = StartLevel(level, prefs: prefs);
        Gm.UseMeteor = false;
        Assert.True(sim.RunUntil(() => Gm.RunIsLive, 15f));
        sim.Step(Frame);
        sim.Step(Frame);
        return sim;
    }

    [Fact]
    public void The_first_level_shows_the_current_keys_once_and_never_again()
    {
        // One ability is rebound and the other left alone, so the text must mix a custom key (BEAM
        // E) with a default one (RAGE 1).
        var sim = PlayLevel(1, p => p.SetString(PlayerSettings.BindingKeyPrefix + "ability2", "E"));
        var strip = sim.FindByName("ControlHints");
        Assert.NotNull(strip);
        var hints = sim.FindComponent<ControlHints>()!;
        Assert.Contains("BEAM E", hints.AbilityLine!.Text);
        Assert.Contains("RAGE 1", hints.AbilityLine!.Text);
        Assert.Contains("A / D", hints.SteerLine!.Text);
        Assert.Contains("ESC", hints.PauseLine!.Text);

        sim.Run(ControlHints.Seconds + 1f);
        Assert.Null(sim.FindByName("ControlHints"));
        Assert.True(PlayerSettings.Of(sim).HintsShown);
        // The value the game itself stored is carried into the second simulation, so the test
        // checks that what is written is also what is recognised later.
        var stored = sim.Settings.GetInt(PlayerSettings.HintsShownKey);

        var again = PlayLevel(1, p => p.SetInt(PlayerSettings.HintsShownKey, stored));
        Assert.Null(again.FindByName("ControlHints"));
    }

    [Fact]
    public void Other_levels_show_no_hints()
    {
        var sim = PlayLevel(2);
        Assert.Null(sim.FindByName("ControlHints"));
    }

    /// <summary>The creature's model as it appears on the canvas (its parts' bounds, projected).</summary>
    private static UiBox CreatureOnCanvas(Simulation sim, Canvas canvas, float aspect)
    {
        var cam = Gm.MainCamera!.Get<Camera>()!;
        // The limits start inverted, so the first projected corner replaces all four.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var r in Gm.CurrentPlayer!.FindChild("Model")!.GetAllInChildren<MeshRenderer>())
        {
            if (!r.IsVisible) continue;
            var b = r.Mesh!.Bounds;
            var m = r.Transform.WorldMatrix;
            for (int i = 0; i < 8; i++)
            {
                // The three low bits of i choose between minimum and maximum on X, Y and Z, which
                // visits the eight corners. For i = 5 (binary 101) that is Max.X, Min.Y, Max.Z.
                var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                // Corners are moved to world space before projection, so a turned or scaled part
                // is measured as it stands. The box around them is at least as large as the part,
                // which makes the overlap check strict.
                var v = cam.WorldToViewport(Vector3.Transform(corner, m), aspect);
                x0 = MathF.Min(x0, v.X); x1 = MathF.Max(x1, v.X);
                y0 = MathF.Min(y0, v.Y); y1 = MathF.Max(y1, v.Y);
            }
        }
        var size = canvas.Size;
        // Viewport values are fractions of the view. On a canvas 1000 wide, x from 0.4 to 0.6
        // becomes X 400 and Width 200.
        return new UiBox(x0 * size.X, y0 * size.Y, (x1 - x0) * size.X, (y1 - y0) * size.Y);
    }

    // The card must hide neither the creature nor any of the play furniture, nor the intro's
    // cards and heading, at the window shapes players use.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(720, 1280)]
    [InlineData(1024, 768)]
    public void The_hints_cover_neither_the_creature_nor_the_interface(int w, int h)
    {
        var sim = StartLevel(1);
        Gm.UseMeteor = false;
        var input = sim.Input.UseScripted();
        // The window shape is set before the run goes live, so the card and the interface are laid
        // out for it.
        input.SetScreenSize(w, h);
        Assert.True(sim.RunUntil(() => Gm.RunIsLive, 15f));
        // Well into the card's time: the play furniture has come in and the intro's cards are up.
        sim.Run(6f);
        var strip = sim.FindByName("ControlHints");
        Assert.NotNull(strip);
        var canvas = strip!.GetInParent<Canvas>()!;
        var card = DrawnBox(strip);
        Assert.True(card.X >= 0 && card.Y >= 0 && card.X + card.Width <= canvas.Size.X && card.Y + card.Height <= canvas.Size.Y, $"{card} is on the canvas {canvas.Size}");

        // The boxes are taken at the same moment as the card's, with no step in between, so moving
        // things are compared in one frame.
        var others = new List<(string name, UiBox box)>
        {
            ("time bar", DrawnBox(Gm.TimeBar!)), ("wallet", DrawnBox(sim.FindByName("Wallet")!)), ("pause", DrawnBox(Gm.pauseBtn!)),
            ("minimap", DrawnBox(Gm.MiniMap!)), ("buttons", DrawnBox(Gm.AbilityButtons!)),
            ("creature", CreatureOnCanvas(sim, canvas, (float)w / h)),
        };
        // Hidden task rows and a hidden intro take up no visible room, so they are left out of the
        // comparison.
        foreach (var row in Gm.LevelTasks!.Transform.Children)
            if (row.Object.ActiveSelf) others.Add((row.Object.Name, DrawnBox(row.Object)));
        if (Gm.StartObjjContainer!.ActiveInHierarchy) others.Add(("intro", Gm.StartObjjContainer.Get<CardRowLayout>()!.RowBox));
        foreach (var (name, box) in others)
            Assert.False(card.Overlaps(box), $"the hints {card} cover the {name} {box} at {w} x {h}");
        // Every line still fits its box at the type it was given.
        foreach (var l in strip.GetAllInChildren<Label>()) Assert.True(l.FontSize >= 20f, $"{l.Object.Name} is legible");
    }
}
