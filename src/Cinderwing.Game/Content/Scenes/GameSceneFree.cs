/*
 * Equips a match object with everything a free-mode round needs and stores each piece on its
 * Manager, which runs the round. Build adds the Manager, gives it spawn markers, names and
 * creature templates, and then has one builder for each part of the interface fill in the
 * Manager's fields. Each part is left hidden, so the Manager decides what is seen and when. Label
 * arrays share one index for each row, and their lengths come from TableRows, which ties the
 * tables and arrows to the Manager's limit on creatures.
 */
using System.Collections.Immutable;
using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game.Content.City;
using Cinderwing.Game.Content.Creatures;
using Cinderwing.Game.Content.Ui;
using static Cinderwing.Engine.UiRect.Anchors;

namespace Cinderwing.Game.Content.Scenes;

/// <summary>
/// The free-mode match in the game scene: the arena (the open plaza in the middle of the city and
/// the avenues around it) with its spawn points, the roaming creatures' templates and names, and
/// the match's interface (live table, edge arrows, hint, kill box, the end boxes, the final table
/// and the rewards), all under the match object the level controller shows in free mode.
/// </summary>
public static class GameSceneFree
{
    /// <summary>
    /// Where the roaming creatures come in: around the plaza, clear of its boards and of the
    /// player's start, and out on the four avenues that frame it.
    /// </summary>
    public static readonly ImmutableArray<Vector3> SpawnPoints =
    [
        new(22f, 0f, 22f), new(-22f, 0f, 22f), new(22f, 0f, -22f), new(-22f, 0f, -22f),
        new(30f, 0f, 0f), new(-30f, 0f, 0f), new(0f, 0f, 32f), new(0f, 0f, -30f),
        new(CityLayout.Pitch, 0f, -20f), new(-CityLayout.Pitch, 0f, 20f),
        new(20f, 0f, CityLayout.Pitch), new(-20f, 0f, -CityLayout.Pitch),
    ];

    /// <summary>The roaming creatures' names; each match draws from all of them and uses each once.</summary>
    public static readonly ImmutableArray<string> EnemyNames =
    [
        "Grimscale", "Ashmaw", "Spinelash", "Vexwing", "Brimtooth", "Mossjaw",
        "Cragclaw", "Emberhide", "Duskfang", "Rumblegut", "Sootsnout", "Quillrot",
    ];

    /// <summary>Rows of the live and the final table: one for the player and each creature a match can bring.</summary>
    public const int TableRows = Manager.MostCreaturesBound;

    /// <summary>Where the player's creature starts a match: in the plaza, facing along its avenue.</summary>
    public static readonly Vector3 PlayerStart = new(0f, 0f, 10f);

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Works on an object the caller has already made, and returns the Manager so that the caller
    /// can connect rewards to it. The spawn list and name list are added to rather than replaced,
    /// so calling this twice on one match would double them.
    /// </summary>
    public static Manager Build(Simulation sim, SceneObject match, GameManager gm)
    {
        var m = match.Add<Manager>();
        var points = sim.CreateObject("FreeModeSpawns", match);
        for (int i = 0; i < SpawnPoints.Length; i++)
        {
            var s = points.CreateChild($"EnemySpawn{i}");
            s.Transform.Position = SpawnPoints[i];
            m._spawnPoints.Add(s);
        }
        // The names are copied into the Manager's own list, so taking one out during a match
        // leaves the shared array whole.
        m._EnemyNames.AddRange(EnemyNames);
        // One template for each roster entry, in roster order, so an index into this array is also
        // an index into RosterData.All.
        m.enemy = RosterData.All.Select(EnemyFactory.Template).ToArray();
        BuildUi(sim, match, m, gm);
        return m;
    }

    /// <summary>
    /// Makes the canvas first, because each builder hangs its part on it. The builders do not read
    /// one another's results; they meet only in the Manager's fields.
    /// </summary>
    private static void BuildUi(Simulation sim, SceneObject match, Manager m, GameManager gm)
    {
        var canvasObj = match.CreateChild("FreeModeUi");
        var canvas = canvasObj.Add<Canvas>();
        // Under the level interface, so that the second-chance panel dims the table too.
        canvas.SortOrder = 9;
        // The same lower limit as the level interface, so the two canvases shrink alike on small
        // screens.
        canvas.MinScale = GameSceneUi.MinScale;
        var rect = canvasObj.Add<UiRect>();
        // Anchors in opposite corners with no size of its own stretch this over the whole canvas,
        // so parts anchored to a corner or an edge land at the screen's corner or edge.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Size = Vector2.Zero;

        BuildLiveTable(canvasObj, m);
        BuildArrows(canvasObj, m);
        BuildHint(canvasObj, m);
        BuildKillBox(canvasObj, m);
        BuildEndBoxes(canvasObj, m);
        BuildGameOver(canvasObj, m);
        BuildRewards(canvasObj, m);
    }

    /// <summary>
    /// Used for both the step between rows and the height of the box, so the two grow together: the
    /// last row ends 64 + rows x 50 down, 6 short of the box's 70 + rows x 50.
    /// </summary>
    private const float RowHeight = 50f;

    private static void BuildLiveTable(SceneObject canvas, Manager m)
    {
        var table = UiKit.Box(canvas, "TopScores", TopLeft, V(30, -30), V(400, 70 + TableRows * RowHeight), UiStyle.Row, TopLeft);
        UiKit.Text(table, "Heading", "SCORES", Top, V(0, -8), V(380, 50), UiStyle.Small, UiStyle.Accent, Top);
        // Index i is the same row in all three arrays, so an entry must be written to the same
        // index in each.
        var names = new Label[TableRows];
        var scores = new Label[TableRows];
        var ranks = new Label[TableRows];
        for (int i = 0; i < TableRows; i++)
        {
            var y = -64 - i * RowHeight;
            // Numbered by the table as entries come: a row with no one in it shows nothing.
            ranks[i] = UiKit.Text(table, $"Rank{i}", "", TopLeft, V(20, y), V(40, RowHeight), 30, UiStyle.TextSoft, TopLeft);
            names[i] = UiKit.Text(table, $"Name{i}", "", TopLeft, V(64, y), V(230, RowHeight), 32, UiStyle.Text, TopLeft);
            names[i].Alignment = TextAlign.Left;
            scores[i] = UiKit.Text(table, $"Points{i}", "", TopLeft, V(290, y), V(100, RowHeight), 32, UiStyle.Text, TopLeft);
            // Right alignment keeps the units of the scores in one column as the numbers grow.
            scores[i].Alignment = TextAlign.Right;
        }
        m._namesText = names;
        m._scoresText = scores;
        m._rankText = ranks;
        // The rows are filled while building, but the table as a whole stays out of sight until
        // the Manager shows it.
        m._topScores = table.Hidden();
    }

    private static void BuildArrows(SceneObject canvas, Manager m)
    {
        var play = UiKit.Fill(canvas, "GamePlayUI");
        // The arrows move within a 1600 x 960 box about the middle of the screen.
        var box = UiKit.Rect(play, "Arrows", Center, V(0, 0), V(2 * Manager.ArrowEdgeX, 2 * Manager.ArrowEdgeY));
        // One fewer than the table's rows, as the player's own creature needs no arrow.
        var arrows = new SceneObject?[TableRows - 1];
        var levels = new Label[TableRows - 1];
        for (int i = 0; i < arrows.Length; i++)
        {
            var a = UiKit.Box(box, $"Arrow{i}", Center, V(0, 0), V(76, 76), Rgba.White);
            // Half of the 76 side, which rounds the square into a full disc.
            a.Get<UiImage>()!.CornerRadius = 38;
            // A point of no size at the disc's centre, with the arrowhead 58 above it. Turning Tip
            // therefore swings the head around the disc's rim, while the level number, a child of
            // the disc itself, stays upright. The head spans 32 to 84 from the centre and the disc
            // reaches 38, so the two stay joined at any angle.
            var tip = UiKit.Rect(a, "Tip", Center, V(0, 0), V(0, 0), Center);
            UiKit.Icon(tip, "Point", UiIcons.ArrowUp, Center, V(0, 58), 52, Rgba.White);
            levels[i] = UiKit.Text(a, "Level", "1", Center, V(0, 0), V(76, 76), UiStyle.Small, Rgba.FromBytes(20, 20, 30));
            // Each arrow is hidden as well as the layer around them, so an arrow is seen only once
            // both are shown.
            arrows[i] = a.Hidden();
        }
        m._arrows = arrows;
        m._arrowLevel = levels;
        m._GamePlayUI = play.Hidden();
    }

    /// <summary>
    /// The two lines exactly fill the 150 high box: the first ends 14 + 64 = 78 from the top, and
    /// the second starts 16 + 56 = 72 from the bottom, which is the same height. Enlarging either
    /// needs a taller box.
    /// </summary>
    private static void BuildHint(SceneObject canvas, Manager m)
    {
        var hint = UiKit.Box(canvas, "Tutorial", Bottom, V(0, 150), V(1100, 150), UiStyle.Panel, Bottom);
        UiKit.Text(hint, "Line1", "WRECK THE CITY TO GROW", Top, V(0, -14), V(1060, 64), UiStyle.Body, UiStyle.Accent, Top);
        UiKit.Text(hint, "Line2", "BITE SMALLER CREATURES - BIGGER ONES BITE YOU", Bottom, V(0, 16), V(1060, 56), UiStyle.Small, UiStyle.Text, Bottom);
        m._tutorial = hint.Hidden();
    }

    /// <summary>
    /// Reads from left to right as killer, skull, victim. In the 760 wide box the killer's label
    /// ends at 320, the skull spans 352 to 408 and the victim's label starts at 440, so there is a
    /// gap of 32 on each side.
    /// </summary>
    private static void BuildKillBox(SceneObject canvas, Manager m)
    {
        var box = UiKit.Box(canvas, "KilledBox", Top, V(0, -140), V(760, 84), UiStyle.Panel, Top);
        UiKit.Box(box, "Edge", Top, V(0, 0), V(760, 8), UiStyle.Bad, Top);
        m._killP1 = UiKit.Text(box, "Killer", "", Left, V(20, -4), V(300, 70), UiStyle.Small, UiStyle.Accent, Left);
        // Each name is aligned towards the skull, so that short names stay next to it instead of
        // drifting to the box's ends.
        m._killP1.Alignment = TextAlign.Right;
        UiKit.Icon(box, "Skull", UiIcons.Skull, Center, V(0, -4), 56, UiStyle.Bad);
        m._killP2 = UiKit.Text(box, "Victim", "", Right, V(-20, -4), V(300, 70), UiStyle.Small, UiStyle.Text, Right);
        m._killP2.Alignment = TextAlign.Left;
        m._killedbox = box.Hidden();
    }

    /// <summary>
    /// Two separate boxes for the two ways a round stops. Both buttons call PlayerKilledContinue,
    /// so a change to that method affects the end by time as well as the end by death.
    /// </summary>
    private static void BuildEndBoxes(SceneObject canvas, Manager m)
    {
        var died = UiKit.Panel(canvas, "YouDiedBox", "YOU DIED", UiStyle.Bad, V(900, 420));
        UiKit.Text(died, "Line", "A BIGGER CREATURE GOT YOU", Center, V(0, 10), V(860, 60), UiStyle.Body, UiStyle.TextSoft);
        UiKit.Button(died, "Continue", "CONTINUE", Bottom, V(0, 40), V(400, 100), UiStyle.Good, m.PlayerKilledContinue).Hotkey = Key.Enter;
        // Panel returns the inner box, so its parent is what must be shown and hidden; hiding the
        // box alone would leave the parent on screen.
        m._YouDiedBox = died.Parent!.Hidden();

        var up = UiKit.Panel(canvas, "TimeUpBox", "TIME UP!", UiStyle.Accent, V(900, 420));
        UiKit.Text(up, "Line", "THE MATCH IS OVER", Center, V(0, 10), V(860, 60), UiStyle.Body, UiStyle.TextSoft);
        UiKit.Button(up, "Continue", "CONTINUE", Bottom, V(0, 40), V(400, 100), UiStyle.Good, m.PlayerKilledContinue).Hotkey = Key.Enter;
        m._timeUpBox = up.Parent!.Hidden();
    }

    /// <summary>
    /// Height of a final row, with 4 more between rows. Row i starts 290 + 44 x i down, so ten rows
    /// end at 726, above the button whose top is at 760. An eleventh would end at 770 and run into
    /// it, so check this layout if TableRows grows.
    /// </summary>
    private const float FinalRow = 40f;

    private static void BuildGameOver(SceneObject canvas, Manager m)
    {
        var box = UiKit.Panel(canvas, "GameOverBox", "MATCH OVER", UiStyle.Accent, V(1100, 880));
        UiKit.Text(box, "PlaceHeading", "YOUR PLACE", TopLeft, V(60, -140), V(300, 50), UiStyle.Small, UiStyle.TextSoft, TopLeft);
        m.playerPosText = UiKit.Text(box, "Place", "", TopLeft, V(60, -180), V(300, 100), UiStyle.Title, UiStyle.Coin, TopLeft);
        var best = UiKit.Box(box, "NewHighScore", TopRight(), V(-50, -140), V(420, 130), UiStyle.Good, TopRight());
        UiKit.Text(best, "Caption", "NEW BEST!", Top, V(0, -8), V(400, 56), UiStyle.Small, UiStyle.Text, Top);
        m._newHighscoreText = UiKit.Text(best, "Points", "", Bottom, V(0, 8), V(400, 70), UiStyle.Heading, UiStyle.Text, Bottom);
        // Hidden on its own within the box, so the final table can appear without claiming a
        // record.
        m._newHighScore = best.Hidden();

        var rows = new SceneObject?[TableRows];
        var names = new Label[TableRows];
        var points = new Label[TableRows];
        for (int i = 0; i < TableRows; i++)
        {
            // Even rows get one shade and odd rows the other, so the eye can follow a line across.
            // The rank is written here once, from the row's index counted from 0, while the name
            // and points stay empty for the Manager to fill.
            var row = UiKit.Box(box, $"FinalRow{i}", Top, V(0, -290 - i * (FinalRow + 4)), V(900, FinalRow), i % 2 == 0 ? UiStyle.Row : UiStyle.BarBack, Top);
            UiKit.Text(row, "Rank", Manager.PlaceText(i), Left, V(20, 0), V(100, FinalRow), 30, UiStyle.TextSoft, Left).Alignment = TextAlign.Left;
            names[i] = UiKit.Text(row, "Name", "", Left, V(140, 0), V(500, FinalRow), 32, UiStyle.Text, Left);
            names[i].Alignment = TextAlign.Left;
            points[i] = UiKit.Text(row, "Points", "", Right, V(-24, 0), V(220, FinalRow), 32, UiStyle.Text, Right);
            points[i].Alignment = TextAlign.Right;
            // Rows are hidden one by one, so a match with fewer creatures can leave the spare ones
            // out of sight.
            rows[i] = row.Hidden();
        }
        m.finalscores = rows;
        m._finalNamesText = names;
        m._finalPointsText = points;
        // Starts hidden apart from the box, so opening the final table does not yet offer a way
        // on; the button has to be shown as well.
        m.Btn1 = UiKit.Button(box, "Btn1", "CONTINUE", Bottom, V(0, 30), V(400, 90), UiStyle.Good, m.ContinueBtn1).Object.Hidden();
        m.Btn1.Get<Button>()!.Hotkey = Key.Enter;
        m._gameOverBox = box.Parent!.Hidden();
    }

    /// <summary>
    /// The corner (1, 1) of the parent, given to the box as both its anchor and its own corner, so
    /// that an offset such as -50, -140 measures inwards from there.
    /// </summary>
    private static Vector2 TopRight() => V(1, 1);

    /// <summary>
    /// Both amounts read "0" until the Manager writes the match's reward, so that has to happen
    /// before the panel is shown.
    /// </summary>
    private static void BuildRewards(SceneObject canvas, Manager m)
    {
        var box = UiKit.Panel(canvas, "RewardsPanel", "REWARD", UiStyle.Accent, V(1000, 640));
        UiKit.Icon(box, "XpIcon", UiIcons.Star, Center, V(-330, 120), 80, UiStyle.Accent);
        UiKit.Text(box, "XpLabel", "XP", Center, V(-150, 120), V(260, 70), UiStyle.Heading, UiStyle.Accent);
        // The place pays city coins, not the wallet's coins: their own silver coin and name say so.
        UiKit.Icon(box, "CoinIcon", UiIcons.CityCoins, Center, V(-330, 20), 80);
        UiKit.Text(box, "CoinsLabel", CityCoins.Name, Center, V(-150, 20), V(260, 70), UiStyle.Body, UiStyle.CityCoin);
        m._rewardCoinsText = UiKit.Text(box, "Coins", "0", Center, V(200, 20), V(360, 100), UiStyle.Title, UiStyle.CityCoin);
        m._rewardXpText = UiKit.Text(box, "XpAmount", "0", Center, V(200, 120), V(360, 80), UiStyle.Heading, UiStyle.Accent);
        // The ad manager is looked up at the click, not while building, so the button uses
        // whichever one exists then. With none there, the click does nothing. The constant passed
        // tells the reward panels which reward to pay.
        m._2xBtn = UiKit.Button(box, "Reward2x", "2x REWARD", Center, V(0, -100), V(520, 110), UiStyle.Video, () =>
        {
            var d = RewardedAdManager.instance;
            if (d.Exists()) d!.ShowRewardedAd(RewardAdPanels.FreeModeDoubleReward);
        }, UiIcons.Video).Object;
        // Hidden separately from the panel, so the way back to the menu appears only when the
        // Manager shows it.
        m.Btn2 = UiKit.Button(box, "Btn2", "MENU", Bottom, V(0, 40), V(360, 100), UiStyle.Neutral, m.RestartGame).Object.Hidden();
        m._rewardsPanel = box.Parent!.Hidden();
    }
}
