using System.Numerics;
using Cinderwing.Engine;
using static Cinderwing.Game.Tests.GameTestFixture;

namespace Cinderwing.Game.Tests.FreeMode;

/// <summary>What the player reads of the match's table and arrows, through the real game scene.</summary>
public class ScoreboardLookTests
{
    private static Manager M => Manager.Instance!;

    private static Simulation IntoPlay(int w, int h, int seed = 1)
    {
        var sim = NewSimulation(seed, p => p.SetInt(SavedKeys.ModeToPlay, SavedKeys.FreeMode));
        sim.Input.UseScripted().SetScreenSize(w, h);
        sim = StartGameScene(sim);
        Assert.True(sim.RunUntil(() => Clock._timeStart && M.Playing && M.scoreList.Count > 1 && M.scoreList.Count >= 6, 10f));
        sim.Run(0.3f);
        // The creatures' own scoring stops, so the table holds still.
        Clock._timeStart = false;
        sim.Run(0.1f);
        Gm.GameStart = true;
        return sim;
    }

    [Fact]
    public void Dark_colours_are_lifted_for_text_and_the_rows_with_no_one_show_no_number()
    {
        var sim = IntoPlay(1280, 720);
        var dark = M.scoreList[1];
        var xp = dark._animal!.Get<xpAnimal>()!;
        xp._myColor = new Rgba(0.05f, 0.02f, 0.25f, 1f); // a deep blue, lost on the dark rows
        var light = M.scoreList[2]._animal!.Get<xpAnimal>()!;
        light._myColor = new Rgba(1f, 0.8f, 0.3f, 1f);
        xp.points = 50;
        light.points = 40;
        sim.Run(0.3f); // a refresh

        Assert.Same(dark, M.Ranking[0]);
        var name = M._namesText[0].Color;
        Assert.True(ReadableColour.Luminance(name) >= ReadableColour.MinLuminance - 1e-3f, $"{name} stands out on the dark row");
        // Still the creature's colour: blue stays the strongest, and it is not washed out to white.
        Assert.True(name.B > name.G + 0.1f && name.B > name.R + 0.1f, $"{name} is still blue");
        Assert.Equal(name, M._scoresText[0].Color);
        // A light colour is shown as it is; the creature keeps its own colour everywhere else.
        Assert.Equal(light._myColor, M._namesText[1].Color);
        Assert.Equal(new Rgba(0.05f, 0.02f, 0.25f, 1f), xp._myColor);

        var n = M.scoreList.Count;
        for (int i = 0; i < M._rankText.Length; i++)
            Assert.Equal(i < n ? (i + 1).ToString() : "", M._rankText[i].Text);
    }

    // A creature far off toward each corner of the screen pins its arrow to that corner of the
    // arrows' box, where the table, the wallet, the minimap and the buttons sit: the arrow slides
    // along the edge until it covers none of them.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(720, 1280)]
    [InlineData(2560, 1080)]
    public void Corner_arrows_keep_clear_of_the_play_furniture(int w, int h)
    {
        var sim = IntoPlay(w, h);
        var player = Gm.CurrentPlayer!;
        var cam = Gm.MainCamera!;
        cam.Get<CameraBrain>()!.Enabled = false;
        cam.Transform.Rotation = Quaternion.Identity; // looking north: east is right
        player.Transform.Position = Vector3.Zero;
        foreach (var s in M.scoreList.Skip(2)) s._animal!.Transform.Position = new Vector3(1, 0, 1);
        var c = M.scoreList[1]._animal!;
        var arrow = M._arrows[0]!;
        var furniture = new List<(string, SceneObject)>
        {
            ("table", M._topScores!), ("time bar", Gm.TimeBar!), ("wallet", Gm.TimeBar!.Parent!.FindChild("Wallet")!),
            ("pause", Gm.pauseBtn!), ("minimap", Gm.MiniMap!), ("buttons", Gm.AbilityButtons!),
        };
        foreach (var (dx, dz) in new[] { (-40f, 20f), (40f, 20f), (-40f, -20f), (40f, -20f), (0f, -20f) })
        {
            c.Transform.Position = new Vector3(dx, 0, dz);
            M.ShowArrows();
            Assert.True(arrow.ActiveSelf);
            var at = arrow.Get<UiRect>()!.AnchoredPosition;
            Assert.True(MathF.Abs(MathF.Abs(at.X) - Manager.ArrowEdgeX) < 0.01f || MathF.Abs(MathF.Abs(at.Y) - Manager.ArrowEdgeY) < 0.01f,
                $"the arrow {at} stays on the edge of its box");
            var box = DrawnBox(arrow);
            foreach (var (what, o) in furniture)
            {
                if (!o.ActiveInHierarchy) continue;
                Assert.False(box.Overlaps(DrawnBox(o)), $"the arrow toward ({dx}, {dz}) at {box} covers the {what} {DrawnBox(o)} at {w} x {h}");
            }
        }
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    public void Arrows_keep_clear_of_the_players_name_card_and_health_bar(int w, int h)
    {
        var sim = IntoPlay(w, h);
        var player = Gm.CurrentPlayer!;
        foreach (var s in M.scoreList.Skip(2)) s._animal!.Transform.Position = player.Transform.Position + new Vector3(1, 0, 1);
        var c = M.scoreList[1]._animal!;
        var arrow = M._arrows[0]!;
        var card = player.Get<xpAnimal>()!._canvas!.FindChild("Card")!;
        sim.Run(0.2f);
        Assert.True(card.ActiveInHierarchy, "the name card shows in play");
        var hud = arrow.Get<UiRect>()!.Canvas!;
        var own = card.Get<UiRect>()!.Canvas!;
        var k = own.Scaling.Scale / hud.Scaling.Scale;
        var seen = 0;
        for (var dx = -12f; dx <= 12f; dx += 1.5f)
            foreach (var dz in new[] { -25f, 25f })
            {
                c.Transform.Position = player.Transform.Position + new Vector3(dx, 0, dz);
                M.ShowArrows();
                sim.Step(Frame);
                if (!arrow.ActiveSelf || !card.ActiveInHierarchy) continue;
                seen++;
                var cb = DrawnBox(card);
                var cardBox = new UiBox(cb.X * k, cb.Y * k, cb.Width * k, cb.Height * k);
                Assert.False(DrawnBox(arrow).Overlaps(cardBox), $"the arrow toward ({dx}, {dz}) at {DrawnBox(arrow)} covers the name card {cardBox} at {w} x {h}");
            }
        Assert.True(seen > 10);
    }
}
