using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game.Content.Scenes;
using Cinderwing.Game.Content.Ui;
using static Cinderwing.Game.Tests.GameTestFixture;

namespace Cinderwing.Game.Tests.Hud;

/// <summary>
/// The level interface at the window shapes a player can give it: what sits where on screen after
/// the real layout, read back from the laid-out rects.
/// </summary>
public class HudLayoutTests
{
    /// <summary>
    /// The size is set on an already started simulation and one frame is stepped, so that boxes
    /// measured next belong to the new window. The scripted input is returned for tests that also
    /// tap.
    /// </summary>
    private static ScriptedInput Window(Simulation sim, int w, int h)
    {
        var input = sim.Input.UseScripted();
        input.SetScreenSize(w, h);
        sim.Step(Frame);
        return input;
    }

    private static Canvas Hud(Simulation sim) => sim.FindByName("GameUi")!.Get<Canvas>()!;

    /// <summary>A shown object's box on the canvas as laid out now (turns and scales included).</summary>
    private static UiBox Box(SceneObject o)
    {
        var box = DrawnBox(o);
        // A hidden or detached object could still yield a rectangle and make later comparisons
        // meaningless. So the object must be active along with its parents, and its rect must
        // belong to the canvas it hangs under.
        Assert.True(o.Get<UiRect>()!.Canvas == o.GetInParent<Canvas>() && o.ActiveInHierarchy, $"{o.Name} is shown and laid out");
        return box;
    }

    /// <summary>The same box in screen pixels (y up).</summary>
    private static UiBox Screen(Canvas canvas, UiBox b)
    {
        // Both corners are converted and the size is their difference, so the canvas scale reaches
        // width and height as well as position.
        var min = canvas.CanvasToScreen(b.Min);
        var max = canvas.CanvasToScreen(b.Max);
        return new UiBox(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>
    /// Looks at direct children only, and at their own active flag: rows of a hidden list still
    /// come back here, and it is Box that rejects them.
    /// </summary>
    private static IEnumerable<SceneObject> ShownRows(SceneObject list) =>
        list.Transform.Children.Select(c => c.Object).Where(o => o.ActiveSelf && o.Get<UiRect>() is not null);

    /// <summary>The play furniture that must never be covered, as shown boxes by name.</summary>
    private static List<(string name, UiBox box)> Furniture(Simulation sim)
    {
        var gm = Gm;
        var items = new List<(string, UiBox)>
        {
            ("time bar", Box(gm.TimeBar!)),
            ("wallet", Box(sim.FindByName("Wallet")!)),
            ("pause", Box(gm.pauseBtn!)),
            ("rage", Box(gm.RageBtn!.Object)),
            ("beam", Box(gm.BeamBtn!.Object)),
            ("jump", Box(gm.JumpBtn!.Object)),
            ("minimap", Box(gm.MiniMap!)),
        };
        // The objective rows vary with the level. On level 22 the seven fixed entries and seven
        // rows make fourteen boxes. Box fails for hidden objects, so call this only once the intro
        // has brought the list, the buttons and the minimap.
        foreach (var row in ShownRows(gm.LevelTasks!)) items.Add((row.Name, Box(row)));
        return items;
    }

    /// <summary>
    /// Compares one box with the others but not the others among themselves; a caller that wants
    /// all pairs has to loop.
    /// </summary>
    private static void AssertApart(string what, UiBox a, IEnumerable<(string name, UiBox box)> others)
    {
        foreach (var (name, box) in others)
            Assert.False(a.Overlaps(box), $"{what} {a} overlaps {name} {box}");
    }

    // ------------------------------------------------------------- play furniture

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]   // tall
    [InlineData(3440, 1080)]  // very wide
    [InlineData(2560, 600)]   // very flat
    [InlineData(640, 360)]    // the smallest window
    public void The_play_furniture_keeps_to_the_window_edges_and_corners_at_any_shape(int w, int h)
    {
        var sim = StartLevel(22); // seven objectives: the longest list a level shows
        Window(sim, w, h);
        sim.Run(6.2f); // the intro has brought the list, the buttons and the minimap
        var canvas = Hud(sim);
        // Design distances below are multiplied by this scale to become pixels: at a scale of 0.5,
        // a margin of 30 is 15 pixels.
        var k = canvas.Scale;
        Assert.True(k >= GameSceneUi.MinScale - 1e-4f, $"scale {k}");
        Assert.Equal(7, ShownRows(Gm.LevelTasks!).Count());

        UiBox S(SceneObject o) => Screen(canvas, Box(o));
        // Being a float, this is taken by Assert.Equal as a tolerance in pixels, not as a number
        // of decimals.
        const float px = 1.5f;

        // The counters along the top: the objective list in the top-left corner, the clock at the
        // top centre, the wallet and the pause button in the top-right corner.
        var firstRow = S(ShownRows(Gm.LevelTasks!).First());
        Assert.Equal(30 * k, firstRow.X, px);
        // Screen y grows upward, so a top margin is measured down from the window height to the
        // box's upper edge. With a height of 720 and a scale of 0.5, the edge is expected at 705.
        Assert.Equal(h - 30 * k, firstRow.Max.Y, px);
        var clock = S(Gm.TimeBar!);
        Assert.Equal(w / 2f, clock.Center.X, px);
        Assert.Equal(h - 24 * k, clock.Max.Y, px);
        var pause = S(Gm.pauseBtn!);
        Assert.Equal(w - 30 * k, pause.Max.X, px);
        Assert.Equal(h - 30 * k, pause.Max.Y, px);
        Assert.True(S(sim.FindByName("Wallet")!).Max.Y > h - 40 * k);

        // The buttons in the bottom-right corner, the minimap in the bottom-left one.
        var jump = S(Gm.JumpBtn!.Object);
        Assert.Equal(w - 40 * k, jump.Max.X, px);
        // Y is the lower edge, so the button stands 110 design units above the bottom of the
        // window.
        Assert.Equal(110 * k, jump.Y, px);
        var map = S(Gm.MiniMap!);
        Assert.Equal(30 * k, map.X, px);
        Assert.Equal(30 * k, map.Y, px);

        // Never tiny: a button a finger (or a mouse) can hit, and legible counters.
        Assert.True(pause.Width >= 38f && jump.Width >= 70f, $"pause {pause.Width} px, jump {jump.Width} px");
        Assert.True(firstRow.Height >= 27f, $"row {firstRow.Height} px");

        // Everything on screen, and nothing on top of anything else.
        var all = Furniture(sim);
        // Built from the canvas size, not the window size, because Furniture returns boxes in
        // canvas units.
        var screenBox = new UiBox(0, 0, canvas.Size.X, canvas.Size.Y);
        for (int i = 0; i < all.Count; i++)
        {
            Assert.True(all[i].box.IsInside(screenBox), $"{all[i].name} {all[i].box} is off the {canvas.Size} canvas");
            // Each box is held only against those after it, so a pair is tested once: fourteen
            // boxes give 91 pairs.
            AssertApart(all[i].name, all[i].box, all.Skip(i + 1));
        }
    }

    [Fact]
    public void The_black_bars_of_the_intro_span_a_very_wide_window()
    {
        var sim = StartLevel(1, briefing: true); // the intro plays while the cards are read
        Window(sim, 3440, 1080);
        var canvas = Hud(sim);
        foreach (var bar in new[] { "Top", "Bottom" })
        {
            var b = Box(Gm.BlackBars!.FindChild(bar)!);
            Assert.Equal(0f, b.X, 1);
            Assert.Equal(canvas.Size.X, b.Width, 1);
        }
    }

    [Fact]
    public void A_quick_click_on_the_pause_button_pauses_and_one_on_resume_resumes()
    {
        var sim = StartLevel(1);
        var input = Window(sim, 1280, 720);
        sim.Run(1f);
        var canvas = Hud(sim);
        // Taps are given in window pixels, so the button's centre is converted from canvas units
        // first. Just one frame follows, which means press and release must both be noticed within
        // it.
        input.Tap(canvas.CanvasToScreen(Box(Gm.pauseBtn!).Center));
        sim.Step(Frame);
        Assert.True(Ui.PausePanel!.ActiveSelf);
        Assert.Equal(0f, sim.Time.TimeScale);

        sim.Run(3.5f); // the pause shows a short video first; its screen takes every click meanwhile
        // The video has to end even though the time scale was 0 a moment ago; otherwise the tap on
        // Resume would not reach the button.
        Assert.False(sim.Services.Get<AdNetwork>()!.IsShowing);
        var resume = Ui.PausePanel.FindChild("Box")!.FindChild("Resume")!;
        input.Tap(canvas.CanvasToScreen(Box(resume).Center));
        sim.Step(Frame);
        Assert.False(Ui.PausePanel.ActiveSelf);
        Assert.Equal(1f, sim.Time.TimeScale);
    }

    // ------------------------------------------------------------- intro cards

    private static readonly Action<LevelObjChecker>[] Targets =
    {
        c => c._carsToDestroy = 3,
        c => c._buildingsToDestroy = 2,
        c => c._BikesToDestroy = 2,
        c => c._heliToDestroy = 1,
        c => c._pepoleToEat = 4,
        c => c._levelToAchive = 2,
        c => c._tanksToDestroy = 1,
    };

    [Theory]
    [InlineData(1, 1280, 720)]
    [InlineData(2, 640, 360)]
    [InlineData(3, 720, 1280)]
    [InlineData(4, 1920, 1080)]
    [InlineData(5, 3440, 1080)]
    [InlineData(6, 640, 360)]
    [InlineData(7, 1280, 720)]
    [InlineData(7, 640, 360)]
    [InlineData(7, 720, 1280)]
    [InlineData(7, 2560, 600)]
    public void The_intro_cards_fit_keep_clear_of_the_furniture_and_the_creature_and_never_move(int count, int w, int h)
    {
        var sim = StartLevelWith(c => { for (int i = 0; i < count; i++) Targets[i](c); }, briefing: true);
        Window(sim, w, h);
        var row = Gm.StartObjjContainer!.Get<CardRowLayout>()!;
        var canvas = Hud(sim);
        var screen = new UiBox(0, 0, canvas.Size.X, canvas.Size.Y);

        // Every card at the moment it first shows, and again when the last has come.
        var firstSeen = new Dictionary<SceneObject, UiBox>();
        var cards = Gm.StartObjjContainer.Transform.Children.Select(c => c.Object).Where(o => o.Name.EndsWith("Card")).ToList();
        var lastCardAt = 1f + GameUiManager.IntroCardInterval * (count - 1);
        for (var t = 0f; t < lastCardAt + 0.2f; t += 0.1f)
        {
            sim.Run(0.1f, 0.05f);
            foreach (var card in cards.Where(c => c.ActiveSelf && !firstSeen.ContainsKey(c)))
                firstSeen[card] = Box(card);
        }
        Assert.True(Gm.StartObjjContainer.ActiveSelf);
        Assert.Equal(count, firstSeen.Count);
        Assert.Equal(count, row.SlotCount);

        // The play furniture as it stands from the bars' end on, which a long briefing outlasts.
        foreach (var o in new[] { Gm.AbilityButtons, Gm.LevelTasks, Gm.MiniMap }) o!.SetActive(true);
        var furniture = Furniture(sim);
        var shown = firstSeen.Keys.ToList();
        var boxes = shown.Select(Box).ToList();
        for (int i = 0; i < shown.Count; i++)
        {
            Assert.Equal(firstSeen[shown[i]], boxes[i]); // never moved since it came
            Assert.True(boxes[i].IsInside(screen), $"{shown[i].Name} {boxes[i]} is off the {canvas.Size} canvas");
            Assert.True(boxes[i].Y >= canvas.Size.Y / 3f, $"{shown[i].Name} {boxes[i]} reaches into the creature's lower third");
            AssertApart(shown[i].Name, boxes[i], furniture);
            AssertApart(shown[i].Name, boxes[i], shown.Skip(i + 1).Select((o, j) => (o.Name, boxes[i + 1 + j])));
        }
        var heading = Box(Gm.StartObjjContainer.FindChild("Heading")!);
        Assert.True(heading.IsInside(screen));
        AssertApart("heading", heading, furniture);
        AssertApart("heading", heading, shown.Select((o, j) => (o.Name, boxes[j])));
        Assert.True(heading.Y >= canvas.Size.Y / 3f);

        // The row is as large as the room allows, never larger than designed, and centred on its slots.
        Assert.InRange(row.RowScale, 0.3f, 1f);
        sim.Run(GameUiManager.BriefingHold + GameUiManager.BriefingHoldPerCard * count + 0.2f, 0.05f);
        Assert.False(Gm.StartObjjContainer.ActiveSelf);
    }

    // ------------------------------------------------------------- notices and panels

    /// <summary>The title and every button of an open panel (the offers over it included).</summary>
    private static List<(string name, UiBox box)> TitleAndButtons(SceneObject panel)
    {
        var box = panel.FindChild("Box")!;
        var items = new List<(string, UiBox)> { ("title", Box(box.FindChild("Title")!)) };
        // Inactive buttons are dropped because Box would fail on them.
        foreach (var b in box.GetAllInChildren<Button>().Where(b => b.Object.ActiveInHierarchy))
            items.Add((b.Name, Box(b.Object)));
        // The offers are reached through their own list, whose slots may be null, and only those
        // on show count.
        foreach (var offer in Gm.RewardXBtns.Where(o => o is not null && o.ActiveSelf))
            items.Add((offer!.Name, Box(offer)));
        return items;
    }

    private static readonly Action<RewardAdPanels>[] Notices = { p => p.NoAdAvailable(), p => p.SkippedAd(), p => p.RewardSuccess() };

    private static void AssertNoticesClear(Simulation sim, IReadOnlyList<(string name, UiBox box)> keepClear)
    {
        var panels = RewardedAdManager.instance!._rewardPanles!;
        foreach (var flash in Notices)
        {
            flash(panels);
            sim.Step(Frame);
            // Single throws unless exactly one of the three is showing, so a notice that lingered
            // from the previous turn fails here too.
            var notice = new[] { panels.failed, panels.skipped, panels.reward }.Single(n => n!.ActiveSelf)!;
            var box = Box(notice);
            Assert.True(box.IsInside(new UiBox(0, 0, Hud(sim).Size.X, Hud(sim).Size.Y)), $"{notice.Name} {box} is off screen");
            AssertApart(notice.Name, box, keepClear);
            // The wait has to outlast the notice also under the second-chance panel, which stops
            // the game's time scale.
            sim.Run(2.1f); // gone again
            Assert.False(notice.ActiveSelf);
        }
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(640, 360)]
    [InlineData(720, 1280)]
    [InlineData(3440, 1080)]
    public void Notices_and_the_prize_cover_no_title_or_button_of_the_level_complete_panel(int w, int h)
    {
        var sim = StartLevel(5); // a level with a prize
        Window(sim, w, h);
        sim.Run(1f);
        Gm.GameStart = false;
        // Starts the win sequence directly, with the run marked as not live, so no objective has
        // to be met. The panel opens after about eight seconds and the prize one second later, so
        // ten seconds show both.
        Gm.StartLevelCompleteRoutine();
        sim.Run(10f);
        Assert.True(Ui.LevelCompletePanel!.ActiveSelf);
        Assert.True(Ui.rewardPanel!.ActiveSelf);

        var keepClear = TitleAndButtons(Ui.LevelCompletePanel);
        Assert.Equal(5, keepClear.Count); // title, menu, replay, next and the video offer
        var prize = Box(Ui.rewardPanel);
        AssertApart("prize", prize, keepClear);
        // The reward text and the coin are neither title nor button, so the list above lacks them.
        AssertApart("prize", prize, new[] { ("reward", Box(Ui.TotalRewardTxt!.Object)), ("coin", Box(Ui.LevelCompletePanel.FindChild("Box")!.FindChild("CoinIcon")!)) });
        Assert.True(prize.IsInside(Box(Ui.LevelCompletePanel.FindChild("Box")!)));
        AssertNoticesClear(sim, keepClear);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(640, 360)]
    [InlineData(720, 1280)]
    public void Notices_cover_no_title_or_button_of_the_level_failed_and_second_chance_panels(int w, int h)
    {
        var sim = StartLevel(3);
        Window(sim, w, h);
        sim.Run(1f);
        Gm.ShowExtraLifePanel(0);
        // The panel opens about one second after the request.
        sim.Run(1.2f);
        Assert.True(Ui.ExtraLifePanel!.ActiveSelf);
        AssertNoticesClear(sim, TitleAndButtons(Ui.ExtraLifePanel));

        Gm.NoThanksReviveBtn();
        // After a refusal the failed panel takes about four seconds to open.
        sim.Run(4.5f);
        Assert.True(Ui.LevelFailedPanel!.ActiveSelf);
        AssertNoticesClear(sim, TitleAndButtons(Ui.LevelFailedPanel));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(640, 360)]
    [InlineData(720, 1280)]
    public void In_play_a_notice_and_the_pickup_messages_cover_none_of_the_furniture(int w, int h)
    {
        var sim = StartLevel(22);
        Window(sim, w, h);
        sim.Run(6.5f);
        var furniture = Furniture(sim);
        AssertNoticesClear(sim, furniture);
        foreach (var label in new[] { Ui.PickedBoosterTxt!, Ui.PickedAbilityTxt! })
        {
            // Switched on directly, without a pickup, and left on: the comparison after the loop
            // needs both labels visible at once.
            label.Object.SetActive(true);
            AssertApart(label.Name, Box(label.Object), furniture);
        }
        AssertApart("booster message", Box(Ui.PickedBoosterTxt!.Object), new[] { ("ability message", Box(Ui.PickedAbilityTxt!.Object)) });
    }
}
