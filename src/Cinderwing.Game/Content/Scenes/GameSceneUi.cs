using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game.Content.Ui;

namespace Cinderwing.Game.Content.Scenes;

/// <summary>
/// Lays out the level interface on a 1920 × 1080 canvas (anchors 0..1 from the bottom left,
/// offsets in canvas units, +Y up) and wires it to the level controller and the countdown.
/// </summary>
public static class GameSceneUi
{
    private static Vector2 V(float x, float y) => new(x, y);

    private static readonly Vector2 TopLeft = V(0, 1), TopCenter = V(0.5f, 1), TopRight = V(1, 1);
    private static readonly Vector2 Center = V(0.5f, 0.5f), BottomLeft = V(0, 0), BottomRight = V(1, 0), BottomCenter = V(0.5f, 0);

    public static GameUiManager Build(Simulation sim, SceneObject root, GameManager gm, TimeManager clock)
    {
        var canvasObj = sim.CreateObject("GameUi", root);
        canvasObj.Add<Canvas>().SortOrder = 10;
        var rect = canvasObj.Add<UiRect>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Size = Vector2.Zero;
        var ui = canvasObj.Add<GameUiManager>();
        ui.SceneToLoad = GameScenes.Menu;

        BuildBlackBars(canvasObj, gm);
        BuildObjectiveList(canvasObj, gm, ui);
        BuildTimeBar(canvasObj, gm, clock);
        BuildTopRight(canvasObj, gm, ui);
        BuildAbilityButtons(canvasObj, gm, ui);
        BuildMiniMap(canvasObj, gm);
        BuildIntroCards(canvasObj, gm, ui);
        BuildPickupNotices(canvasObj, ui);
        BuildCountIn(canvasObj, clock);
        BuildPausePanel(canvasObj, ui);
        BuildEndPanels(canvasObj, ui);
        BuildRewardOffers(canvasObj, gm);
        BuildPrizePanel(canvasObj, ui);
        BuildSecondChance(canvasObj, ui);
        ui.LoadingScreen = BuildLoadingScreen(canvasObj, out ui.LoadingBarFillingImage, out ui.LoadingScreenPercentText);
        canvasObj.Add<DebugControls>();
        return ui;
    }

    // ------------------------------------------------------------- play furniture

    private static void BuildBlackBars(SceneObject canvas, GameManager gm)
    {
        var bars = UiKit.Fill(canvas, "BlackBars");
        UiKit.Box(bars, "Top", TopCenter, V(0, 0), V(1920, 130), Rgba.Black, V(0.5f, 1));
        UiKit.Box(bars, "Bottom", BottomCenter, V(0, 0), V(1920, 130), Rgba.Black, V(0.5f, 0));
        gm.BlackBars = bars.Hidden();
    }

    private static void BuildObjectiveList(SceneObject canvas, GameManager gm, GameUiManager ui)
    {
        var objectives = Objectives.All;
        var list = UiKit.Rect(canvas, "LevelTasks", TopLeft, V(30, -30), V(420, objectives.Length * 78), TopLeft);
        list.Add<ObjectiveListLayout>().RowStep = 78;
        for (int i = 0; i < objectives.Length; i++)
        {
            var o = objectives[i];
            var row = UiKit.Box(list, o.Name + "Task", TopLeft, V(0, -i * 78), V(400, 68), UiStyle.Row, TopLeft);
            UiKit.Icon(row, "Icon", UiIcons.ByName(o.Icon), V(0, 0.5f), V(44, 0), 56, UiStyle.Accent);
            var count = UiKit.Text(row, "Count", "0", V(0, 0.5f), V(170, 0), V(110, 60), UiStyle.Body);
            o.CountLabel(ui) = count;
            o.PopUp(ui) = AnimationPresets.AddController(count.Object, AnimationPresets.PopUp());
            UiKit.Text(row, "Slash", "/", V(0, 0.5f), V(240, 0), V(30, 60), UiStyle.Body, UiStyle.TextSoft);
            o.TargetLabel(ui) = UiKit.Text(row, "Target", "0", V(0, 0.5f), V(310, 0), V(110, 60), UiStyle.Body, UiStyle.Accent);
            o.ListRow(ui) = row;
        }
        ui.CurrentLevel!.Text = "1";
        gm.LevelTasks = list.Hidden();
    }

    private static void BuildTimeBar(SceneObject canvas, GameManager gm, TimeManager clock)
    {
        var bar = UiKit.Box(canvas, "TimeBar", TopCenter, V(0, -24), V(330, 96), UiStyle.Panel, TopCenter);
        UiKit.Icon(bar, "Clock", UiIcons.Clock, V(0, 0.5f), V(56, 0), 64, UiStyle.Accent);
        clock.mmText = UiKit.Text(bar, "Minutes", "00", V(0.5f, 0.5f), V(-10, 0), V(100, 90), UiStyle.Heading);
        UiKit.Text(bar, "Colon", ":", V(0.5f, 0.5f), V(48, 4), V(30, 90), UiStyle.Heading);
        clock.ssText = UiKit.Text(bar, "Seconds", "00", V(0.5f, 0.5f), V(106, 0), V(100, 90), UiStyle.Heading);
        gm.TimeBar = bar;
    }

    private static void BuildTopRight(SceneObject canvas, GameManager gm, GameUiManager ui)
    {
        var wallet = UiKit.Box(canvas, "Wallet", TopRight, V(-150, -30), V(420, 80), UiStyle.Row, TopRight);
        UiKit.Icon(wallet, "CoinIcon", UiIcons.Coins, V(0, 0.5f), V(40, 0), 54);
        var coins = UiKit.Text(wallet, "Coins", "0", V(0, 0.5f), V(135, 0), V(140, 70), UiStyle.Small);
        UiKit.Icon(wallet, "CrystalIcon", UiIcons.Crystals, V(0, 0.5f), V(250, 0), 54);
        var gems = UiKit.Text(wallet, "Crystals", "0", V(0, 0.5f), V(345, 0), V(130, 70), UiStyle.Small);
        var display = wallet.Add<CurrencyUi>();
        display._coinsText = coins;
        display._gemsText = gems;

        var pause = UiKit.Button(canvas, "PauseButton", "", TopRight, V(-30, -30), V(96, 96), UiStyle.Neutral, ui.PauseButton, null);
        UiKit.Icon(pause.Object, "Icon", UiIcons.Pause, Center, V(0, 0), 60);
        pause.Object.Get<UiRect>()!.Pivot = TopRight;
        pause.Hotkey = Key.Escape;
        gm.pauseBtn = pause.Object;
    }

    private static void BuildAbilityButtons(SceneObject canvas, GameManager gm, GameUiManager ui)
    {
        // Sits above the bottom strip, where the banner shows.
        var block = UiKit.Rect(canvas, "AbilityButtons", BottomRight, V(-40, 110), V(560, 200), BottomRight);
        gm.RageBtn = AbilityButton(block, "RageBtn", "RAGE", UiIcons.Rage, V(-400, 0), UiStyle.Bad, out ui.RageLimitText);
        gm.BeamBtn = AbilityButton(block, "BeamBtn", "BEAM", UiIcons.Beam, V(-200, 0), UiStyle.Accent, out ui.BeamLimitText);
        gm.JumpBtn = AbilityButton(block, "JumpBtn", "JUMP", UiIcons.Jump, V(0, 0), UiStyle.Neutral, out _);
        gm.AbilityButtons = block.Hidden();
    }

    private static Button AbilityButton(SceneObject block, string name, string caption, Sprite icon, Vector2 offset, Rgba color, out Label? charges)
    {
        var o = UiKit.Box(block, name, BottomRight, offset, V(180, 180), color, BottomRight);
        var b = o.Add<Button>();
        UiKit.Icon(o, "Icon", icon, Center, V(0, 18), 96);
        UiKit.Text(o, "Caption", caption, BottomCenter, V(0, 22), V(180, 40), UiStyle.Small, null, BottomCenter);
        charges = null;
        if (name != "JumpBtn")
        {
            var badge = UiKit.Box(o, "Charges", TopRight, V(12, 12), V(70, 56), UiStyle.Panel, TopRight);
            charges = UiKit.Text(badge, "Count", " + ", Center, V(0, 0), V(70, 56), UiStyle.Small);
        }
        return b;
    }

    private static void BuildMiniMap(SceneObject canvas, GameManager gm)
    {
        var map = UiKit.Box(canvas, "MiniMap", BottomLeft, V(30, 110), V(280, 280), UiStyle.Row, BottomLeft);
        map.Add<MiniMapView>();
        gm.MiniMap = map.Hidden();
    }

    private static void BuildIntroCards(SceneObject canvas, GameManager gm, GameUiManager ui)
    {
        var holder = UiKit.Rect(canvas, "StartObjjContainer", Center, V(0, 40), V(1800, 300));
        var heading = UiKit.Text(holder, "Heading", "YOUR TARGETS", TopCenter, V(0, 90), V(1100, 90), UiStyle.Heading, UiStyle.Accent, TopCenter);
        heading.Object.Add<LevelNumberText>().Pattern = "LEVEL {0}  -  YOUR TARGETS";
        holder.Add<CardRowLayout>().Step = 270;
        foreach (var o in Objectives.All)
        {
            var card = UiKit.Box(holder, o.Name + "Card", Center, V(0, 0), V(240, 310), UiStyle.Panel);
            UiKit.Box(card, "Edge", TopCenter, V(0, 0), V(240, 10), UiStyle.PanelEdge, TopCenter);
            UiKit.Icon(card, "Icon", UiIcons.ByName(o.Icon), TopCenter, V(0, -82), 110, UiStyle.Accent);
            UiKit.Text(card, "Title", o.Title, TopCenter, V(0, -175), V(228, 50), 30, UiStyle.TextSoft);
            o.CardTargetLabel(ui) = UiKit.Text(card, "Target", "0", BottomCenter, V(0, 56), V(220, 84), UiStyle.Title);
            o.Card(ui) = card.Hidden();
        }
        gm.StartObjjContainer = holder.Hidden();
    }

    private static void BuildPickupNotices(SceneObject canvas, GameUiManager ui)
    {
        ui.PickedBoosterTxt = UiKit.Text(canvas, "PickedBoosterTxt", "", Center, V(0, 260), V(1000, 80), UiStyle.Heading, UiStyle.Accent);
        ui.PickedBoosterTxt.Object.SetActive(false);
        ui.PickedAbilityTxt = UiKit.Text(canvas, "PickedAbilityTxt", "", Center, V(0, 180), V(1000, 80), UiStyle.Heading, UiStyle.Good);
        ui.PickedAbilityTxt.Object.SetActive(false);
    }

    /// <summary>The notices of the rewarded videos: paid, skipped, none to show.</summary>
    public static void BuildRewardNotices(SceneObject canvas, RewardAdPanels panels)
    {
        SceneObject Notice(string name, string text, Rgba edge)
        {
            var box = UiKit.Box(canvas, name, TopCenter, V(0, -170), V(900, 110), UiStyle.Panel, TopCenter);
            UiKit.Box(box, "Edge", TopCenter, V(0, 0), V(900, 8), edge, TopCenter);
            UiKit.Text(box, "Text", text, Center, V(0, -4), V(860, 90), UiStyle.Body, UiStyle.Text);
            return box.Hidden();
        }
        panels.reward = Notice("RewardNotice", "REWARD RECEIVED!", UiStyle.Good);
        panels.skipped = Notice("SkippedNotice", "VIDEO SKIPPED: NO REWARD", UiStyle.Bad);
        panels.failed = Notice("NoVideoNotice", "NO VIDEO YET - TRY AGAIN SOON", UiStyle.Accent);
    }

    private static void BuildCountIn(SceneObject canvas, TimeManager clock)
    {
        clock._startTimerText = UiKit.Text(canvas, "CountIn", "", Center, V(0, 60), V(600, 260), 220, UiStyle.Accent);
        clock._startTimerText.Object.SetActive(false);
    }

    // ------------------------------------------------------------- panels

    private static SceneObject Panel(SceneObject canvas, string name, string title, Rgba titleColor, Vector2 size)
    {
        var dim = UiKit.Backdrop(canvas, name, UiStyle.Dim);
        var box = UiKit.Box(dim, "Box", Center, V(0, 0), size, UiStyle.Panel);
        UiKit.Box(box, "Edge", TopCenter, V(0, 0), V(size.X, 10), UiStyle.PanelEdge, TopCenter);
        UiKit.Text(box, "Title", title, TopCenter, V(0, -40), V(size.X - 40, 110), UiStyle.Title, titleColor, TopCenter);
        return box;
    }

    private static void BuildPausePanel(SceneObject canvas, GameUiManager ui)
    {
        var box = Panel(canvas, "PausePanel", "PAUSED", UiStyle.Text, V(760, 720));
        UiKit.Button(box, "Resume", "RESUME", Center, V(0, 90), V(480, 110), UiStyle.Good, ui.ResumeButton).Hotkey = Key.Escape;
        UiKit.Button(box, "Restart", "RESTART", Center, V(0, -40), V(480, 110), UiStyle.Neutral, ui.RestartButton);
        UiKit.Button(box, "Home", "MENU", Center, V(0, -170), V(480, 110), UiStyle.Neutral, () => ui.HomeButton(GameScenes.Menu));
        UiKit.Button(box, "MoreGames", "MORE GAMES", BottomCenter, V(0, 36), V(320, 70), UiStyle.Video, () =>
        {
            if (GameManager.Instance.Exists()) GameManager.Instance!.Quillmare();
        }, UiIcons.Star, UiStyle.Small);
        ui.PausePanel = box.Parent!.Hidden();
    }

    private static void BuildEndPanels(SceneObject canvas, GameUiManager ui)
    {
        var win = Panel(canvas, "LevelCompletePanel", "LEVEL COMPLETE", UiStyle.Accent, V(1000, 700));
        win.FindChild("Title")!.Add<LevelNumberText>().Pattern = "LEVEL {0} COMPLETE";
        RewardLine(win, out ui.TotalRewardTxt);
        UiKit.Button(win, "Home", "MENU", BottomCenter, V(-320, 60), V(280, 110), UiStyle.Neutral, () => ui.HomeButton(GameScenes.Menu), null, UiStyle.Body);
        UiKit.Button(win, "Restart", "REPLAY", BottomCenter, V(0, 60), V(280, 110), UiStyle.Neutral, ui.RestartButton);
        UiKit.Button(win, "Next", "NEXT", BottomCenter, V(320, 60), V(280, 110), UiStyle.Good, ui.NextButton);
        ui.LevelCompletePanel = win.Parent!.Hidden();

        var lose = Panel(canvas, "LevelFailedPanel", "LEVEL FAILED", UiStyle.Bad, V(1000, 700));
        lose.FindChild("Title")!.Add<LevelNumberText>().Pattern = "LEVEL {0} FAILED";
        RewardLine(lose, out ui.LevelFailRewardTxt);
        UiKit.Button(lose, "Home", "MENU", BottomCenter, V(-170, 60), V(300, 110), UiStyle.Neutral, () => ui.HomeButton(GameScenes.Menu));
        UiKit.Button(lose, "Restart", "TRY AGAIN", BottomCenter, V(170, 60), V(300, 110), UiStyle.Good, ui.RestartButton);
        ui.LevelFailedPanel = lose.Parent!.Hidden();
    }

    private static void RewardLine(SceneObject box, out Label? amount)
    {
        UiKit.Text(box, "RewardHeading", "REWARD", Center, V(0, 130), V(600, 70), UiStyle.Body, UiStyle.TextSoft);
        UiKit.Icon(box, "CoinIcon", UiIcons.Coins, Center, V(-150, 40), 96);
        amount = UiKit.Text(box, "Reward", "0", Center, V(60, 40), V(320, 110), UiStyle.Title, UiStyle.Coin);
    }

    private static void BuildRewardOffers(SceneObject canvas, GameManager gm)
    {
        // The offers sit over whichever end panel is open; the controller shows one of them.
        var x2 = UiKit.Button(canvas, "Reward2x", "2x REWARD", Center, V(0, -105), V(520, 110), UiStyle.Video, () => RequestVideo(3), UiIcons.Video);
        var x3 = UiKit.Button(canvas, "Reward3x", "3x REWARD", Center, V(0, -105), V(520, 110), UiStyle.Video, () => RequestVideo(4), UiIcons.Video);
        gm.RewardXBtns = new SceneObject?[] { x2.Object.Hidden(), x3.Object.Hidden() };
    }

    /// <summary>Asks the rewarded-video dispatcher of the scene for reward <paramref name="n"/>.</summary>
    private static void RequestVideo(int n)
    {
        var d = RewardedAdManager.instance;
        if (d.Exists()) d!.ShowRewardedAd(n);
    }

    /// <summary>Whole seconds as the countdown shows them: 120 is "2:00".</summary>
    private static string ClockText(float seconds)
    {
        var s = (int)seconds;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}");
    }

    private static void BuildPrizePanel(SceneObject canvas, GameUiManager ui)
    {
        var panel = UiKit.Box(canvas, "LevelPrize", Center, V(0, 380), V(420, 240), UiStyle.Panel);
        UiKit.Box(panel, "Edge", TopCenter, V(0, 0), V(420, 8), UiStyle.Good, TopCenter);
        UiKit.Text(panel, "Title", "PRIZE!", TopCenter, V(0, -20), V(400, 70), UiStyle.Body, UiStyle.Good, TopCenter);
        ui.rewardPanelsprite = UiKit.Icon(panel, "Picture", UiIcons.Star, Center, V(0, -30), 130);
        ui.rewardPanel = panel.Hidden();
    }

    private static void BuildSecondChance(SceneObject canvas, GameUiManager ui)
    {
        var box = Panel(canvas, "ExtraLifePanel", "SECOND CHANCE?", UiStyle.Accent, V(1000, 640));
        ui.ExtraLifeBtn = UiKit.Button(box, "ExtraLifeBtn", "WATCH: EXTRA LIFE", Center, V(0, 30), V(640, 130), UiStyle.Video, () => RequestVideo(7), UiIcons.Heart).Object.Hidden();
        ui.ExtraTimeBtn = UiKit.Button(box, "ExtraTimeBtn", $"WATCH: +{ClockText(GameManager.ExtraTimeSeconds)} TIME", Center, V(0, 30), V(640, 130), UiStyle.Video, () => RequestVideo(8), UiIcons.Clock).Object.Hidden();
        UiKit.Button(box, "NoThanks", "NO THANKS", BottomCenter, V(0, 60), V(360, 100), UiStyle.Neutral, () =>
        {
            if (GameManager.Instance.Exists()) GameManager.Instance!.NoThanksReviveBtn();
        }, null, UiStyle.Small);
        ui.ExtraLifePanel = box.Parent!.Hidden();
    }

    /// <summary>The full-screen loading view with its bar and percentage (shared by every scene).</summary>
    public static SceneObject BuildLoadingScreen(SceneObject canvas, out UiImage? bar, out Label? percent)
    {
        var screen = UiKit.Backdrop(canvas, "LoadingScreen", Rgba.FromBytes(12, 14, 26));
        UiKit.Text(screen, "Title", "LOADING", Center, V(0, 120), V(900, 140), UiStyle.Title, UiStyle.Accent);
        var back = UiKit.Box(screen, "BarBack", Center, V(0, -20), V(1000, 56), UiStyle.BarBack);
        var fill = UiKit.Fill(back, "BarFill");
        bar = UiKit.Image(fill, UiStyle.Accent);
        bar.FillAmount = 0f;
        percent = UiKit.Text(screen, "Percent", "0%", Center, V(0, -110), V(400, 90), UiStyle.Heading);
        return screen.Hidden();
    }
}
