using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game.Content.Ui;
using static Cinderwing.Engine.UiRect.Anchors;

namespace Cinderwing.Game.Content.Scenes;

/// <summary>
/// Lays out the level interface on a canvas designed at 1920 × 1080 (anchors 0..1 from the bottom
/// left, offsets in canvas units, +Y up) and wires it to the level controller and the countdown.
/// The canvas fills the window at any shape, so everything is anchored to an edge, a corner or the
/// centre; in a small window the canvas shrinks to no less than <see cref="SmallestCanvas"/> units
/// (at <see cref="MinScale"/> pixels a unit), and the layout fits that too.
/// </summary>
public static class GameSceneUi
{
    /// <summary>Pixels per canvas unit below which the interface does not shrink (a 640 x 360 window).</summary>
    public const float MinScale = 0.4f;
    /// <summary>The smallest canvas the layout must fit: the smallest window at the minimum scale.</summary>
    public static readonly Vector2 SmallestCanvas = new(640 / MinScale, 360 / MinScale);

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Returns the manager with its fields filled by the steps below. The TimeManager and
    /// GameManager must exist beforehand, since the steps write labels and objects straight into
    /// them.
    /// </summary>
    public static GameUiManager Build(Simulation sim, SceneObject root, GameManager gm, TimeManager clock)
    {
        var canvasObj = sim.CreateObject("GameUi", root);
        var canvas = canvasObj.Add<Canvas>();
        canvas.SortOrder = 10;
        canvas.MinScale = MinScale;
        var rect = canvasObj.Add<UiRect>();
        // Anchors on opposite corners with a size of zero make the rect exactly as large as its
        // parent, so children anchored to an edge follow the window's shape.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Size = Vector2.Zero;
        var ui = canvasObj.Add<GameUiManager>();
        ui.SceneToLoad = GameScenes.Menu;

        // Keep the black bars, objective list, time bar, top right group, ability buttons and map
        // ahead of BuildIntroCards: it collects their rects, and one that is not there yet is
        // skipped silently.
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
        // The end panels come before the reward offers and the prize panel, because those are
        // separate children of the canvas that must lie over the open panel.
        BuildEndPanels(canvasObj, ui);
        BuildRewardOffers(canvasObj, gm);
        BuildPrizePanel(canvasObj, ui);
        BuildSecondChance(canvasObj, ui);
        BuildRefillPanel(canvasObj, ui);
        BuildExchangePanel(canvasObj, ui);
        BuildShopNotices(canvasObj, ui);
        // The loading screen is built after the other views so that it covers them. The bar and
        // the percentage go straight into the manager's fields through the out arguments.
        ui.LoadingScreen = BuildLoadingScreen(canvasObj, out ui.LoadingBarFillingImage, out ui.LoadingScreenPercentText);
        canvasObj.Add<DebugControls>();
        return ui;
    }

    // ------------------------------------------------------------- play furniture

    private const float BarHeight = 130;

    private static void BuildBlackBars(SceneObject canvas, GameManager gm)
    {
        var bars = UiKit.Fill(canvas, "BlackBars");
        // Across the whole width, however wide the window.
        var top = UiKit.Box(bars, "Top", Top, V(0, 0), V(0, BarHeight), Rgba.Black, V(0.5f, 1)).Get<UiRect>()!;
        top.AnchorMin = V(0, 1);
        top.AnchorMax = V(1, 1);
        var bottom = UiKit.Box(bars, "Bottom", Bottom, V(0, 0), V(0, BarHeight), Rgba.Black, V(0.5f, 0)).Get<UiRect>()!;
        bottom.AnchorMin = V(0, 0);
        bottom.AnchorMax = V(1, 0);
        gm.BlackBars = bars.Hidden();
    }

    private static void BuildObjectiveList(SceneObject canvas, GameManager gm, GameUiManager ui)
    {
        var objectives = Objectives.All;
        var list = UiKit.Rect(canvas, "LevelTasks", TopLeft, V(30, -30), V(420, objectives.Length * ObjectiveListLayout.DefaultRowStep), TopLeft);
        list.Add<ObjectiveListLayout>();
        for (int i = 0; i < objectives.Length; i++)
        {
            var o = objectives[i];
            var row = UiKit.Box(list, o.Name + "Task", TopLeft, V(0, -i * ObjectiveListLayout.DefaultRowStep), V(400, 68), UiStyle.Row, TopLeft);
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
        var bar = UiKit.Box(canvas, "TimeBar", Top, V(0, -24), V(330, 96), UiStyle.Panel, Top);
        UiKit.Icon(bar, "Clock", UiIcons.Clock, V(0, 0.5f), V(56, 0), 64, UiStyle.Accent);
        clock.mmText = UiKit.Text(bar, "Minutes", "00", V(0.5f, 0.5f), V(-10, 0), V(100, 90), UiStyle.Heading);
        UiKit.Text(bar, "Colon", ":", V(0.5f, 0.5f), V(48, 4), V(30, 90), UiStyle.Heading);
        clock.ssText = UiKit.Text(bar, "Seconds", "00", V(0.5f, 0.5f), V(106, 0), V(100, 90), UiStyle.Heading);
        gm.TimeBar = bar;
    }

    private static void BuildTopRight(SceneObject canvas, GameManager gm, GameUiManager ui)
    {
        // The wallet begins 150 units from the right edge because the pause button takes the units
        // from 30 to 126, which leaves a gap of 24. BuildIntroCards looks this object up by the
        // name "Wallet".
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
        // The pivot moves to the button's top right corner, so the 30-unit margins are measured
        // from that corner and the whole button stays on screen.
        pause.Object.Get<UiRect>()!.Pivot = TopRight;
        // Escape is also the key of RESUME and of the back, close and no buttons of the shop
        // panels, so what it does depends on which layer is on top.
        pause.Hotkey = Key.Escape;
        gm.pauseBtn = pause.Object;
    }

    private static void BuildAbilityButtons(SceneObject canvas, GameManager gm, GameUiManager ui)
    {
        // Sits above the bottom strip, where the banner shows: Rage, Beam and Jump in the bottom
        // row, the transformation and the drone above the Beam and Jump buttons. Keys 1 to 5 press them.
        var block = UiKit.Rect(canvas, "AbilityButtons", BottomRight, V(-40, 110), V(560, 350), BottomRight);
        var rage = AbilityButton<AbilityButton>(block, "RageBtn", "RAGE", UiIcons.Rage, V(-400, 0), 180, UiStyle.Rage, Key.Num1, out ui.RageLimitText);
        var beam = AbilityButton<FireBtn>(block, "BeamBtn", "BEAM", UiIcons.Beam, V(-200, 0), 180, UiStyle.Beam, Key.Num2, out ui.BeamLimitText);
        var jump = AbilityButton<JumpBtn>(block, "JumpBtn", "JUMP", UiIcons.ArrowUp, V(0, 0), 180, UiStyle.Neutral, Key.Num3, out _);
        AbilityButton<TransformAbility>(block, "TransformBtn", "FORM", UiIcons.Creature, V(-215, 200), 150, UiStyle.Good, Key.Num4, out _);
        AbilityButton<DroneAbility>(block, "DroneBtn", "DRONE", UiIcons.Drone, V(-15, 200), 150, UiStyle.Video, Key.Num5, out _);
        gm.RageBtn = rage._Btn;
        gm.BeamBtn = beam._Btn;
        gm.JumpBtn = jump._Btn;
        gm.AbilityButtons = block.Hidden();
    }

    /// <summary>
    /// One ability button: a dark face whose colour is the charge image, rising from the bottom as
    /// it refills and sinking as the ability drains; its icon, caption, key and (Rage and Beam) the
    /// charges left; a padlock while another ability keeps it shut.
    /// </summary>
    private static T AbilityButton<T>(SceneObject block, string name, string caption, Sprite icon, Vector2 offset, float size, Rgba color, Key key, out Label? charges)
        where T : AbilityButtonBase, new()
    {
        var o = UiKit.Box(block, name, BottomRight, offset, V(size, size), new Rgba(color.R * 0.25f, color.G * 0.25f, color.B * 0.25f, 0.92f), BottomRight);
        var b = o.Add<Button>();
        b.Hotkey = key;
        var charge = UiKit.Image(UiKit.Fill(o, "Charge"), color);
        charge.CornerRadius = Math.Min(18f, size * 0.25f);
        charge.FillMethod = FillMethod.Vertical;
        charge.FillOrigin = UiImage.Origin.Bottom;
        var k = size / 180f;
        UiKit.Icon(o, "Icon", icon, Center, V(0, 18 * k), 96 * k);
        UiKit.Text(o, "Caption", caption, Bottom, V(0, 22 * k), V(size, 40 * k), UiStyle.Small * k, null, Bottom);
        UiKit.Text(o, "Key", KeyName(key), TopLeft, V(12, -10), V(40, 40), 26, UiStyle.TextSoft, TopLeft);
        charges = null;
        if (typeof(T) == typeof(AbilityButton) || typeof(T) == typeof(FireBtn))
        {
            var badge = UiKit.Box(o, "Charges", TopRight, V(12, 12), V(70, 56), UiStyle.Panel, TopRight);
            charges = UiKit.Text(badge, "Count", " + ", Center, V(0, 0), V(70, 56), UiStyle.Small);
        }
        else if (typeof(T) != typeof(JumpBtn))
        {
            // Spends a Rage charge.
            var badge = UiKit.Box(o, "Cost", TopRight, V(10, 10), V(48, 48), UiStyle.Panel, TopRight);
            UiKit.Icon(badge, "Icon", UiIcons.Rage, Center, V(0, 0), 34, UiStyle.Bad);
        }
        var lockMark = UiKit.Icon(o, "Lock", UiIcons.Lock, Center, V(0, 18 * k), 70 * k, UiStyle.Text).Object.Hidden();
        var a = o.Add<T>();
        a._Btn = b;
        a._fill = charge;
        a.LockMark = lockMark;
        b.Click.Subscribe(a.Fire);
        return a;
    }

    /// <summary>
    /// Gives the caption for an ability's key. A key without an arm here yields an empty caption
    /// although the hotkey itself still works, so extend this when binding a new one.
    /// </summary>
    private static string KeyName(Key key) => key switch
    {
        Key.Num1 => "1", Key.Num2 => "2", Key.Num3 => "3", Key.Num4 => "4", Key.Num5 => "5", _ => "",
    };

    private static void BuildMiniMap(SceneObject canvas, GameManager gm)
    {
        // In the bottom-left corner, beside the banner strip, and low enough to stay clear of a
        // seven-row objective list in the smallest window.
        var map = UiKit.Box(canvas, "MiniMap", BottomLeft, V(30, 30), V(260, 260), UiStyle.Row, BottomLeft);
        map.Add<MiniMapView>();
        MiniMapLegend(map);
        gm.MiniMap = map.Hidden();
    }

    /// <summary>What the map's dots are: a strip along its top, each kind's icon in its dot's colour.</summary>
    private static void MiniMapLegend(SceneObject map)
    {
        var kinds = Objectives.All.Where(o => o.Tag is { } tag && Objectives.WithTag(tag) == o).ToList();
        var strip = UiKit.Box(map, "Legend", Top, V(0, 0), V(260, 38), UiStyle.Dim, Top);
        var step = 252f / Math.Max(1, kinds.Count);
        for (int i = 0; i < kinds.Count; i++)
            UiKit.Icon(strip, kinds[i].Name + "Key", UiIcons.ByName(kinds[i].Icon), V(0, 0.5f), V(4 + step * (i + 0.5f), 0), 28, kinds[i].MapColour);
    }

    private static void BuildIntroCards(SceneObject canvas, GameManager gm, GameUiManager ui)
    {
        // The row's layout places it (and its slots) once the canvas and the level's objectives are known.
        var holder = UiKit.Rect(canvas, "StartObjjContainer", BottomLeft, V(960, 640), V(1800, 410), Center);
        var heading = UiKit.Text(holder, "Heading", "YOUR TARGETS", Top, V(0, 0), V(1100, 90), UiStyle.Heading, UiStyle.Accent, Top);
        heading.Object.Add<LevelNumberText>().Pattern = "LEVEL {0}  -  YOUR TARGETS";
        var row = holder.Add<CardRowLayout>();
        row.Heading = heading.Object.Get<UiRect>();
        row.ObjectiveList = gm.LevelTasks?.Get<UiRect>();
        foreach (var o in new[] { gm.TimeBar, gm.pauseBtn, canvas.FindChild("Wallet"), gm.AbilityButtons, gm.MiniMap,
                     gm.BlackBars?.FindChild("Top"), gm.BlackBars?.FindChild("Bottom") })
            if (o?.Get<UiRect>() is { } r) row.KeepClear.Add(r);
        foreach (var o in Objectives.All)
        {
            var card = UiKit.Box(holder, o.Name + "Card", BottomLeft, V(120, 155), V(240, 310), UiStyle.Panel, Center);
            UiKit.Box(card, "Edge", Top, V(0, 0), V(240, 10), UiStyle.PanelEdge, Top);
            UiKit.Icon(card, "Icon", UiIcons.ByName(o.Icon), Top, V(0, -82), 110, UiStyle.Accent);
            UiKit.Text(card, "Title", o.Title, Top, V(0, -175), V(228, 50), 30, UiStyle.TextSoft);
            o.CardTargetLabel(ui) = UiKit.Text(card, "Target", "0", Bottom, V(0, 56), V(220, 84), UiStyle.Title);
            o.Card(ui) = card.Hidden();
        }
        gm.StartObjjContainer = holder.Hidden();
    }

    private static void BuildPickupNotices(SceneObject canvas, GameUiManager ui)
    {
        // Under the top row of play furniture, between the objective list and the wallet at any width.
        ui.PickedBoosterTxt = UiKit.Text(canvas, "PickedBoosterTxt", "", Top, V(0, -150), V(NoticeWidth, 70), UiStyle.Heading, UiStyle.Accent, Top);
        // Just before the centred "CITY COINS + 20", the only message it goes with.
        ui.PickedCityCoinIcon = UiKit.Icon(ui.PickedBoosterTxt.Object, "CityCoinIcon", UiIcons.CityCoins, V(0, 0.5f), V(58, 0), 54).Object.Hidden();
        ui.PickedBoosterTxt.Object.SetActive(false);
        ui.PickedAbilityTxt = UiKit.Text(canvas, "PickedAbilityTxt", "", Top, V(0, -230), V(NoticeWidth, 70), UiStyle.Heading, UiStyle.Good, Top);
        ui.PickedAbilityTxt.Object.SetActive(false);
    }

    /// <summary>Notices are no wider than the room between the objective list and the wallet in the smallest window.</summary>
    public const float NoticeWidth = 700;

    /// <summary>The notices of the rewarded videos: paid, skipped, none to show.</summary>
    public static void BuildRewardNotices(SceneObject canvas, RewardAdPanels panels)
    {
        SceneObject Notice(string name, string text, Rgba edge)
        {
            var box = UiKit.Box(canvas, name, Top, V(0, -150), V(NoticeWidth, 84), UiStyle.Panel, Top);
            UiKit.Box(box, "Edge", Top, V(0, 0), V(NoticeWidth, 8), edge, Top);
            UiKit.Text(box, "Text", text, Center, V(0, -4), V(NoticeWidth - 40, 70), UiStyle.Body, UiStyle.Text);
            box.Add<NoticePlacement>();
            return box.Hidden();
        }
        panels.reward = Notice("RewardNotice", "REWARD RECEIVED!", UiStyle.Good);
        panels.skipped = Notice("SkippedNotice", "VIDEO SKIPPED: NO REWARD", UiStyle.Bad);
        panels.failed = Notice("NoVideoNotice", "NO VIDEO YET - TRY AGAIN SOON", UiStyle.Accent);
    }

    private static void BuildCountIn(SceneObject canvas, TimeManager clock)
    {
        // The label goes to the clock, which owns the count-in. It starts empty and inactive, so
        // nothing shows until it is both given text and activated.
        clock._startTimerText = UiKit.Text(canvas, "CountIn", "", Center, V(0, 60), V(600, 260), 220, UiStyle.Accent);
        clock._startTimerText.Object.SetActive(false);
    }

    // ------------------------------------------------------------- panels

    /// <summary>
    /// Panels are no taller than this, so that the strip along the top of the smallest canvas stays
    /// free for the notices that panels' video offers bring.
    /// </summary>
    public const float MaxPanelHeight = 660;

    private static void BuildPausePanel(SceneObject canvas, GameUiManager ui)
    {
        var box = UiKit.Panel(canvas, "PausePanel", "PAUSED", UiStyle.Text, V(760, MaxPanelHeight));
        UiKit.Button(box, "Resume", "RESUME", Center, V(0, 100), V(480, 110), UiStyle.Good, ui.ResumeButton).Hotkey = Key.Escape;
        UiKit.Button(box, "Restart", "RESTART", Center, V(0, -20), V(480, 110), UiStyle.Neutral, ui.RestartButton);
        UiKit.Button(box, "Home", "MENU", Center, V(0, -140), V(480, 110), UiStyle.Neutral, () => ui.HomeButton(GameScenes.Menu));
        UiKit.Button(box, "MoreGames", "MORE GAMES", Bottom, V(0, 36), V(320, 70), UiStyle.Video, () =>
        {
            if (GameManager.Instance.Exists()) GameManager.Instance!.Quillmare();
        }, UiIcons.Star, UiStyle.Small);
        var settings = SettingsScreen.Build(canvas.Simulation, canvas.Parent);
        UiKit.Button(box, "PauseSettings", "SETTINGS", V(0, 0), V(22, 36), V(190, 70), UiStyle.Neutral, settings.Open, null, 28);
        ui.PausePanel = box.Parent!.Hidden();
    }

    private static void BuildEndPanels(SceneObject canvas, GameUiManager ui)
    {
        var win = UiKit.Panel(canvas, "LevelCompletePanel", "LEVEL COMPLETE", UiStyle.Accent, V(1000, MaxPanelHeight));
        win.FindChild("Title")!.Add<LevelNumberText>().Pattern = "LEVEL {0} COMPLETE";
        DifficultyBadge(win);
        var line = win.Add<RewardLineLayout>();
        foreach (var item in RewardLine(win, out ui.TotalRewardTxt)) line.Items.Add((item, item.AnchoredPosition));
        UiKit.Button(win, "Home", "MENU", Bottom, V(-320, 60), V(280, 110), UiStyle.Neutral, () => ui.HomeButton(GameScenes.Menu), null, UiStyle.Body);
        UiKit.Button(win, "Restart", "REPLAY", Bottom, V(0, 60), V(280, 110), UiStyle.Neutral, ui.RestartButton);
        UiKit.Button(win, "Next", "NEXT", Bottom, V(320, 60), V(280, 110), UiStyle.Good, ui.NextButton);
        ui.LevelCompletePanel = win.Parent!.Hidden();

        var lose = UiKit.Panel(canvas, "LevelFailedPanel", "LEVEL FAILED", UiStyle.Bad, V(1000, MaxPanelHeight));
        lose.FindChild("Title")!.Add<LevelNumberText>().Pattern = "LEVEL {0} FAILED";
        DifficultyBadge(lose);
        RewardLine(lose, out ui.LevelFailRewardTxt);
        UiKit.Button(lose, "Home", "MENU", Bottom, V(-170, 60), V(300, 110), UiStyle.Neutral, () => ui.HomeButton(GameScenes.Menu));
        UiKit.Button(lose, "Restart", "TRY AGAIN", Bottom, V(170, 60), V(300, 110), UiStyle.Good, ui.RestartButton);
        ui.LevelFailedPanel = lose.Parent!.Hidden();
    }

    /// <summary>The reward heading, coin and amount between the title and the video offer; returns their rects.</summary>
    // "HARD" in the strip between the panel's top edge and its title, clear of the reward line, the prize and the offers.
    private static void DifficultyBadge(SceneObject box) =>
        UiKit.Text(box, "Difficulty", "", Top, V(0, -10), V(300, 30), 28, UiStyle.Bad, Top).Object.Add<Cinderwing.Game.DifficultyBadge>();

    /// <summary>The reward heading, coin and amount between the title and the video offer; returns their rects.</summary>
    private static UiRect[] RewardLine(SceneObject box, out Label? amount)
    {
        var heading = UiKit.Text(box, "RewardHeading", "REWARD", Center, V(0, 150), V(400, 60), UiStyle.Body, UiStyle.TextSoft);
        var coin = UiKit.Icon(box, "CoinIcon", UiIcons.Coins, Center, V(-150, 60), 96);
        amount = UiKit.Text(box, "Reward", "0", Center, V(60, 60), V(320, 100), UiStyle.Title, UiStyle.Coin);
        return new[] { heading.Object.Get<UiRect>()!, coin.Object.Get<UiRect>()!, amount.Object.Get<UiRect>()! };
    }

    /// <summary>
    /// Both offers take the same place, so at most one should be active. They span -150 to -40
    /// around the centre, below the reward amount, whose lower edge is at 10.
    /// </summary>
    private static void BuildRewardOffers(SceneObject canvas, GameManager gm)
    {
        // The offers sit over whichever end panel is open; the controller shows one of them.
        var x2 = UiKit.Button(canvas, "Reward2x", "2x REWARD", Center, V(0, -95), V(520, 110), UiStyle.Video, () => RequestVideo(3), UiIcons.Video);
        var x3 = UiKit.Button(canvas, "Reward3x", "3x REWARD", Center, V(0, -95), V(520, 110), UiStyle.Video, () => RequestVideo(4), UiIcons.Video);
        // The order is part of the contract with the controller: index 0 doubles the reward and
        // index 1 triples it.
        gm.RewardXBtns = new SceneObject?[] { x2.Object.Hidden(), x3.Object.Hidden() };
    }

    /// <summary>Asks the rewarded-video dispatcher of the scene for reward <paramref name="n"/>.</summary>
    private static void RequestVideo(int n)
    {
        // The dispatcher is looked up at the time of the request; in a scene without one the
        // request is dropped silently.
        var d = RewardedAdManager.instance;
        if (d.Exists()) d!.ShowRewardedAd(n);
    }

    /// <summary>Whole seconds as the countdown shows them: 120 is "2:00".</summary>
    private static string ClockText(float seconds)
    {
        // The cast drops the fraction, so 59.9 gives "0:59". The seconds are padded to two digits:
        // 125 becomes 2 and 5, shown as "2:05".
        var s = (int)seconds;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}");
    }

    private static void BuildPrizePanel(SceneObject canvas, GameUiManager ui)
    {
        // Beside the reward line of the level-complete panel, which moves aside for it, below the title.
        var panel = UiKit.Box(canvas, "LevelPrize", Center, V(300, 75), V(300, 210), UiStyle.Panel);
        UiKit.Box(panel, "Edge", Top, V(0, 0), V(300, 8), UiStyle.Good, Top);
        UiKit.Text(panel, "Title", "PRIZE!", Top, V(0, -14), V(280, 56), UiStyle.Body, UiStyle.Good, Top);
        ui.rewardPanelsprite = UiKit.Icon(panel, "Picture", UiIcons.Star, Center, V(0, -28), 110);
        ui.rewardPanel = panel.Hidden();
    }

    private static void BuildSecondChance(SceneObject canvas, GameUiManager ui)
    {
        var box = UiKit.Panel(canvas, "ExtraLifePanel", "SECOND CHANCE?", UiStyle.Accent, V(1000, 640));
        ui.ExtraLifeBtn = UiKit.Button(box, "ExtraLifeBtn", "WATCH: EXTRA LIFE", Center, V(0, 30), V(640, 130), UiStyle.Video, () => RequestVideo(7), UiIcons.Heart).Object.Hidden();
        ui.ExtraTimeBtn = UiKit.Button(box, "ExtraTimeBtn", $"WATCH: +{ClockText(GameManager.ExtraTimeSeconds)} TIME", Center, V(0, 30), V(640, 130), UiStyle.Video, () => RequestVideo(8), UiIcons.Clock).Object.Hidden();
        UiKit.Button(box, "NoThanks", "NO THANKS", Bottom, V(0, 60), V(360, 100), UiStyle.Neutral, () =>
        {
            if (GameManager.Instance.Exists()) GameManager.Instance!.NoThanksReviveBtn();
        }, null, UiStyle.Small);
        ui.ExtraLifePanel = box.Parent!.Hidden();
    }

    // ------------------------------------------------------------- refill and exchange

    /// <summary>
    /// The refill panel: a charge for a video or for crystals, or back to play. Its confirmation and
    /// its shortage prompt lie over it and are built last, so that a key closes the top-most layer only.
    /// </summary>
    private static void BuildRefillPanel(SceneObject canvas, GameUiManager ui)
    {
        var box = UiKit.Panel(canvas, "BuyAbilityPanel", "OUT OF CHARGES", UiStyle.Accent, V(1100, 760));
        WalletRow(box, Top, V(0, -160));
        ui.RageAbilityButtons = RefillOffer(box, "RageAbilityButtons", "+1 RAGE", UiIcons.Rage, UiStyle.Rage, GameUiManager.RageOffer, GameUiManager.RageChargePrice, ui);
        ui.BeamAbilityButtons = RefillOffer(box, "BeamAbilityButtons", "+1 BEAM", UiIcons.Beam, UiStyle.Beam, GameUiManager.BeamOffer, GameUiManager.BeamChargePrice, ui).Hidden();
        UiKit.Button(box, "Back", "BACK", Bottom, V(0, 50), V(360, 100), UiStyle.Neutral, ui.WatchAdPanelBackButton, UiIcons.ArrowLeft).Hotkey = Key.Escape;
        var panel = box.Parent!;

        var confirm = UiKit.Panel(panel, "ConformPurchase", "BUY ONE CHARGE?", UiStyle.Accent, V(860, 500));
        UiKit.Icon(confirm, "Crystal", UiIcons.Crystals, Center, V(-250, 30), 90);
        ui.CrystalsToSpendTxt = UiKit.Text(confirm, "Price", "60  CRYSTALS", Center, V(50, 30), V(520, 100), UiStyle.Heading, UiStyle.Text);
        UiKit.Button(confirm, "Yes", "BUY", Bottom, V(-170, 50), V(300, 100), UiStyle.Good, ui.ConformAbilityPurchase).Hotkey = Key.Enter;
        UiKit.Button(confirm, "No", "NO", Bottom, V(170, 50), V(300, 100), UiStyle.Neutral, () => ui._conformPurchase2?.SetActive(false)).Hotkey = Key.Escape;
        ui._conformPurchase2 = confirm.Parent!.Hidden();

        var ask = UiKit.Panel(panel, "AskForExchange", "NOT ENOUGH CRYSTALS", UiStyle.Bad, V(960, 500));
        UiKit.Text(ask, "Text", "TRADE COINS FOR CRYSTALS?", Center, V(0, 30), V(880, 80), UiStyle.Body, UiStyle.TextSoft);
        UiKit.Button(ask, "Exchange", "EXCHANGE", Bottom, V(-190, 50), V(340, 100), UiStyle.Good, () =>
        {
            ui._askForExchange?.SetActive(false);
            ui.OpenExchangeShop();
        }, UiIcons.ArrowRight).Hotkey = Key.Enter;
        UiKit.Button(ask, "No", "NO", Bottom, V(190, 50), V(340, 100), UiStyle.Neutral, () => ui._askForExchange?.SetActive(false)).Hotkey = Key.Escape;
        ui._askForExchange = ask.Parent!.Hidden();

        ui.BuyAbilityPanel = panel.Hidden();
    }

    /// <summary>One offer of the refill panel: its picture, a video button and a crystal button.</summary>
    private static SceneObject RefillOffer(SceneObject box, string name, string title, Sprite icon, Rgba color, int offer, int price, GameUiManager ui)
    {
        var group = UiKit.Fill(box, name);
        UiKit.Icon(group, "Icon", icon, Center, V(0, 70), 120);
        UiKit.Text(group, "Title", title, Center, V(0, -25), V(600, 80), UiStyle.Heading, color);
        UiKit.Button(group, "Video", "WATCH VIDEO", Center, V(-250, -150), V(440, 120), UiStyle.Video, () => RequestVideo(offer), UiIcons.Video, 40);
        UiKit.Text(group, "Or", "OR", Center, V(0, -150), V(60, 60), UiStyle.Small, UiStyle.TextSoft);
        UiKit.Button(group, "Buy", price.ToString(System.Globalization.CultureInfo.InvariantCulture), Center, V(250, -150), V(440, 120), UiStyle.Neutral,
            () => ui.BuyAbilityWithPrice(price), UiIcons.Crystals);
        return group;
    }

    /// <summary>The exchange of coins for crystals, over whatever is open; its confirmation lies over it.</summary>
    private static void BuildExchangePanel(SceneObject canvas, GameUiManager ui)
    {
        var box = UiKit.Panel(canvas, "ExchangeShopPanel", "EXCHANGE", UiStyle.Accent, V(1100, 860));
        WalletRow(box, Top, V(0, -160));
        var offers = GameUiManager.ExchangeOffers;
        for (int i = 0; i < offers.Count; i++)
        {
            var (coins, crystals) = offers[i];
            var row = UiKit.Box(box, $"Offer{coins}", Center, V(0, 135 - i * 115), V(900, 100), UiStyle.Neutral);
            row.Add<Button>().Click.Subscribe(() => ui.ExchageCurrency(coins));
            UiKit.Icon(row, "CoinIcon", UiIcons.Coins, V(0, 0.5f), V(60, 0), 64);
            UiKit.Text(row, "Coins", Num(coins) + " COINS", V(0, 0.5f), V(235, 0), V(280, 80), UiStyle.Body, UiStyle.Coin);
            UiKit.Icon(row, "Arrow", UiIcons.ArrowRight, Center, V(10, 0), 56, UiStyle.TextSoft);
            UiKit.Icon(row, "CrystalIcon", UiIcons.Crystals, V(1, 0.5f), V(-345, 0), 64);
            UiKit.Text(row, "Crystals", Num(crystals) + " CRYSTALS", V(1, 0.5f), V(-165, 0), V(290, 80), UiStyle.Body);
        }
        UiKit.Button(box, "Close", "CLOSE", Bottom, V(0, 40), V(360, 100), UiStyle.Neutral, ui.CloseExchangeShop).Hotkey = Key.Escape;
        var panel = box.Parent!;

        var confirm = UiKit.Panel(panel, "ConformExchange", "EXCHANGE?", UiStyle.Accent, V(1000, 500));
        ui.CoinsToExchangeTxt = UiKit.Text(confirm, "Coins", "", Center, V(-250, 30), V(420, 100), UiStyle.Heading, UiStyle.Coin);
        UiKit.Icon(confirm, "Arrow", UiIcons.ArrowRight, Center, V(0, 30), 70, UiStyle.TextSoft);
        ui.CrystalsToGetTxt = UiKit.Text(confirm, "Crystals", "", Center, V(250, 30), V(420, 100), UiStyle.Heading);
        UiKit.Button(confirm, "Yes", "EXCHANGE", Bottom, V(-190, 50), V(340, 100), UiStyle.Good, ui.ConformCurrencyExchange).Hotkey = Key.Enter;
        UiKit.Button(confirm, "No", "NO", Bottom, V(190, 50), V(340, 100), UiStyle.Neutral, () => ui._conformPanel?.SetActive(false)).Hotkey = Key.Escape;
        ui._conformPanel = confirm.Parent!.Hidden();

        ui._exchangeShopPanel = panel.Hidden();
    }

    /// <summary>
    /// Formats with the invariant culture, so the digits and sign do not vary with the player's
    /// regional settings.
    /// </summary>
    private static string Num(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The player's coins and crystals, following the wallet while shown.</summary>
    private static void WalletRow(SceneObject parent, Vector2 anchor, Vector2 offset)
    {
        var row = UiKit.Box(parent, "Wallet", anchor, offset, V(440, 76), UiStyle.Row, anchor);
        UiKit.Icon(row, "CoinIcon", UiIcons.Coins, V(0, 0.5f), V(44, 0), 52);
        var coins = UiKit.Text(row, "Coins", "0", V(0, 0.5f), V(140, 0), V(140, 66), UiStyle.Small);
        UiKit.Icon(row, "CrystalIcon", UiIcons.Crystals, V(0, 0.5f), V(260, 0), 52);
        var gems = UiKit.Text(row, "Crystals", "0", V(0, 0.5f), V(360, 0), V(140, 66), UiStyle.Small);
        // Every wallet row has its own CurrencyUi bound to its own two labels, so the rows in the
        // refill and exchange panels need no link to the one in the corner.
        var display = row.Add<CurrencyUi>();
        display._coinsText = coins;
        display._gemsText = gems;
    }

    /// <summary>The purchase notices, over every panel: done, and coins short.</summary>
    private static void BuildShopNotices(SceneObject canvas, GameUiManager ui)
    {
        SceneObject Notice(string name, string text, Rgba color)
        {
            // A solid strip: over an open panel at the top edge, clear of the panel's title (the clock
            // stands still then); in play under the top row, so that the running clock stays in view.
            var box = UiKit.Box(canvas, name, Top, V(0, -30), V(NoticeWidth, 100), color, Top);
            UiKit.Text(box, "Text", text, Center, V(0, 0), V(NoticeWidth - 40, 84), UiStyle.Body, UiStyle.Text);
            var place = box.Add<NoticePlacement>();
            place.OverPanels = -30;
            return box.Hidden();
        }
        ui._purchaseSuccess = Notice("PurchaseSuccess", "PURCHASE SUCCESSFUL!", UiStyle.Good);
        ui._notEnoughCoins = Notice("NotEnoughCoins", "NOT ENOUGH COINS", UiStyle.Bad);
    }

    /// <summary>The full-screen loading view with its bar and percentage (shared by every scene).</summary>
    public static SceneObject BuildLoadingScreen(SceneObject canvas, out UiImage? bar, out Label? percent)
    {
        var screen = UiKit.Backdrop(canvas, "LoadingScreen", Rgba.FromBytes(12, 14, 26));
        UiKit.Text(screen, "Title", "LOADING", Center, V(0, 120), V(900, 140), UiStyle.Title, UiStyle.Accent);
        var back = UiKit.Box(screen, "BarBack", Center, V(0, -20), V(1000, 56), UiStyle.BarBack);
        var fill = UiKit.Fill(back, "BarFill");
        // The bar is an image stretched over its background and shown in part through FillAmount,
        // from 0 for empty. The percentage is a separate label, so the caller has to update both
        // to keep them in step.
        bar = UiKit.Image(fill, UiStyle.Accent);
        bar.FillAmount = 0f;
        percent = UiKit.Text(screen, "Percent", "0%", Center, V(0, -110), V(400, 90), UiStyle.Heading);
        return screen.Hidden();
    }
}
