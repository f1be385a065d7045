using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game.Content.Ui;

namespace Cinderwing.Game;

/// <summary>
/// The first time the first level is played, a card in the left column, under the objective list,
/// shows how to steer, use the abilities and pause, with the keys of the player's current bindings
/// and the gamepad's buttons, for <see cref="Seconds"/> of play. It never comes again once shown (stored), and a
/// demonstration by the bot does not use it up.
/// </summary>
public sealed class ControlHints : Component
{
    public const float Seconds = 12f;

    public SceneObject? Strip;
    public Label? SteerLine, AbilityLine, PauseLine;

    private float _shownFor;
    private bool _done;

    /// <summary>Builds the hint strip on a level's canvas (hidden until the run goes live).</summary>
    public static ControlHints Build(SceneObject canvas)
    {
        // In the left column, under the objective list: the creature walks in the middle of the
        // screen, the intro's cards sit above it, and the minimap and ability buttons fill the bottom.
        var top = new Vector2(0f, 1f);
        var strip = UiKit.Box(canvas, "ControlHints", top, new Vector2(Margin, -200), new Vector2(FullWidth, Height), UiStyle.Row, top);
        // On the canvas, not on the strip: hiding the strip must not stop its clock.
        var hints = canvas.Add<ControlHints>();
        hints.Strip = strip;
        hints.SteerLine = Line(strip, "Steer", 18, 80, UiStyle.Text);
        hints.AbilityLine = Line(strip, "Abilities", 106, 100, UiStyle.Text);
        hints.PauseLine = Line(strip, "Pause", 214, 40, UiStyle.TextSoft);
        // Shown over play: it never takes a click meant for the city.
        strip.Get<UiImage>()!.RaycastTarget = false;
        strip.SetActive(false);
        return hints;
    }

    private const float Margin = 30f, FullWidth = 540f, Height = 272f, Padding = 20f;
    private const float LineSize = 28f;

    /// <summary>A wrapped, left-aligned line of the card, <paramref name="y"/> from its top.</summary>
    private static Label Line(SceneObject strip, string name, float y, float height, Rgba colour)
    {
        var top = new Vector2(0f, 1f);
        var l = UiKit.Text(strip, name, "", top, new Vector2(Padding, -y), new Vector2(FullWidth - 2 * Padding, height), LineSize, colour, top);
        l.WrapText = true;
        l.Alignment = TextAlign.Left;
        return l;
    }

    public bool Showing => Strip is not null && Strip.ActiveSelf;

    public void Refresh(PlayerSettings p)
    {
        string K(GameAction a) => Keys.Display(p.KeyFor(a));
        if (SteerLine is not null)
            SteerLine.Text = p.TapToTurn
                ? $"STEER: DRAG SIDEWAYS, OR TAP {K(GameAction.TurnLeft)} / {K(GameAction.TurnRight)} OR AN ARROW FOR A QUARTER TURN  (PAD: LEFT STICK)"
                : $"STEER: DRAG SIDEWAYS, {K(GameAction.TurnLeft)} / {K(GameAction.TurnRight)} OR THE ARROWS  (PAD: LEFT STICK)";
        if (AbilityLine is not null)
            AbilityLine.Text = $"RAGE {K(GameAction.Ability1)}   BEAM {K(GameAction.Ability2)}   JUMP {K(GameAction.Ability3)}\nFORM {K(GameAction.Ability4)}   DRONE {K(GameAction.Ability5)}\n(PAD: A B X Y RT)";
        if (PauseLine is not null) PauseLine.Text = $"PAUSE: {K(GameAction.Pause)}  (PAD: START)";
    }

    protected override void OnFrame()
    {
        if (_done) return;
        var gm = GameManager.Instance;
        var prefs = PlayerSettings.Of(Simulation);
        if (prefs.HintsShown || Simulation.Services.Get<AutoplayControls>() is not null) { Finish(false); return; }
        var live = gm.Exists() && gm!.RunIsLive && Simulation.Time.TimeScale > 0f;
        if (!live) { Strip?.SetActive(false); return; }
        if (!Showing)
        {
            Refresh(prefs);
            Strip?.SetActive(true);
        }
        // Every frame: the intro's cards and the window may move while the card is up.
        Fit();
        _shownFor += Simulation.Time.UnscaledDeltaTime;
        if (_shownFor >= Seconds) Finish(true);
    }

    /// <summary>
    /// Places the card in the left column: under the objective list's shown rows, left of the
    /// intro's heading and cards and of the middle of the screen, where the creature walks, and
    /// above the minimap. A narrow canvas (a larger interface) gets a narrower card with smaller type.
    /// </summary>
    private void Fit()
    {
        var canvas = Object.Get<Canvas>();
        if (canvas is null || Strip?.Get<UiRect>() is not { } rect) return;
        var size = canvas.Size;
        var gm = GameManager.Instance;
        // The objective list's shown rows end here (from the canvas top).
        var below = Margin;
        if (gm.Exists() && gm!.LevelTasks?.Get<UiRect>() is { } list)
        {
            var rows = 0;
            foreach (var row in list.Transform.Children)
                if (row.Object.ActiveSelf && row.Object.Get<UiRect>() is not null) rows++;
            var step = list.Get<ObjectiveListLayout>()?.RowStep ?? ObjectiveListLayout.DefaultRowStep;
            below = -list.AnchoredPosition.Y + rows * step;
        }
        // The creature takes the middle fifth of the width (more of it in a tall window).
        var right = size.X * 0.38f;
        var intro = gm.Exists() ? gm!.StartObjjContainer?.Get<CardRowLayout>() : null;
        if (intro is not null && intro.SlotCount > 0)
        {
            var row = intro.RowBox;
            if (row.X < right && row.X - Margin >= Margin + 360f) right = row.X - Margin;
        }
        var width = Math.Clamp(right - Margin, 300f, FullWidth);
        var topY = below + Margin;
        rect.Size = new Vector2(width, Height);
        rect.AnchoredPosition = new Vector2(Margin, -topY);
        var type = LineSize * Math.Max(0.8f, width / FullWidth);
        FitLine(SteerLine, width, type);
        FitLine(AbilityLine, width, type);
        FitLine(PauseLine, width, type);
    }

    private static void FitLine(Label? label, float width, float type)
    {
        if (label is null) return;
        label.FontSize = type;
        if (label.Get<UiRect>() is { } r) r.Size = new Vector2(width - 2 * Padding, r.Size.Y);
    }

    private void Finish(bool seen)
    {
        _done = true;
        Strip?.SetActive(false);
        if (seen) PlayerSettings.Of(Simulation).HintsShown = true;
    }
}
