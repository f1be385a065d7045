using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game.Content.Ui;

namespace Cinderwing.Game;

/// <summary>
/// The first time the first level is played, a strip above the ability buttons shows how to steer,
/// use the abilities and pause, with the keys of the player's current bindings and the gamepad's
/// buttons, for <see cref="Seconds"/> of play. It never comes again once shown (stored), and a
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
        // Low in the free band between the minimap and the ability buttons, clear of the intro cards in the middle.
        var strip = UiKit.Box(canvas, "ControlHints", new Vector2(0.5f, 0f), new Vector2(-145, 112), new Vector2(990, 170), UiStyle.Row, new Vector2(0.5f, 0f));
        // On the canvas, not on the strip: hiding the strip must not stop its clock.
        var hints = canvas.Add<ControlHints>();
        hints.Strip = strip;
        hints.SteerLine = UiKit.Text(strip, "Steer", "", new Vector2(0.5f, 1f), new Vector2(0, -30), new Vector2(960, 48), 28);
        hints.AbilityLine = UiKit.Text(strip, "Abilities", "", new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(960, 48), 28);
        hints.PauseLine = UiKit.Text(strip, "Pause", "", new Vector2(0.5f, 0f), new Vector2(0, 30), new Vector2(960, 48), 26, UiStyle.TextSoft);
        // Shown over play: it never takes a click meant for the city.
        strip.Get<UiImage>()!.RaycastTarget = false;
        strip.SetActive(false);
        return hints;
    }

    public bool Showing => Strip is not null && Strip.ActiveSelf;

    public void Refresh(PlayerSettings p)
    {
        string K(GameAction a) => Keys.Display(p.KeyFor(a));
        if (SteerLine is not null)
            SteerLine.Text = $"STEER: DRAG SIDEWAYS, {K(GameAction.TurnLeft)} / {K(GameAction.TurnRight)} OR THE ARROWS  (PAD: LEFT STICK)";
        if (AbilityLine is not null)
            AbilityLine.Text = $"RAGE {K(GameAction.Ability1)}   BEAM {K(GameAction.Ability2)}   JUMP {K(GameAction.Ability3)}   FORM {K(GameAction.Ability4)}   DRONE {K(GameAction.Ability5)}  (PAD: A B X Y RT)";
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
            Fit();
            Strip?.SetActive(true);
        }
        _shownFor += Simulation.Time.UnscaledDeltaTime;
        if (_shownFor >= Seconds) Finish(true);
    }

    /// <summary>
    /// Keeps the strip between the minimap and the ability buttons however wide the canvas is (a
    /// larger interface leaves less room): narrower, with smaller type, where it has to be.
    /// </summary>
    private void Fit()
    {
        var canvas = Object.Get<Canvas>();
        if (canvas is null || Strip?.Get<UiRect>() is not { } rect) return;
        const float left = 330f, right = 620f, full = 990f;
        var width = Math.Clamp(canvas.Size.X - left - right, 560f, full);
        rect.Size = new Vector2(width, rect.Size.Y);
        rect.AnchoredPosition = new Vector2(left + width / 2f - canvas.Size.X / 2f, rect.AnchoredPosition.Y);
        var k = width / full;
        foreach (var (label, size) in new[] { (SteerLine, 28f), (AbilityLine, 28f), (PauseLine, 26f) })
        {
            if (label is null) continue;
            label.FontSize = size * k;
            if (label.Get<UiRect>() is { } r) r.Size = new Vector2(width - 30f, r.Size.Y);
        }
    }

    private void Finish(bool seen)
    {
        _done = true;
        Strip?.SetActive(false);
        if (seen) PlayerSettings.Of(Simulation).HintsShown = true;
    }
}
