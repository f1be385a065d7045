/*
 * Builds a two-page records window and fills it from the stored settings. RecordsScreen.Build lays
 * out the objects once, hands their references to a RecordsMenu component and leaves the screen
 * inactive, with its counts and statistics still blank. RecordsMenu.Open then activates the screen
 * and calls ShowPage, which switches the pages, marks the tabs through SettingsMenu.MarkTab and
 * calls Refresh to write texts, colours and bar lengths from Simulation.Settings. The two tabs
 * call the same ShowPage, so a change of page rereads every figure as well. Refresh writes into
 * the cards and rows made by Build and adds none.
 */
using System.Globalization;
using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game.Content.Ui;
using static Cinderwing.Engine.UiRect.Anchors;

namespace Cinderwing.Game.Content.Scenes;

/// <summary>
/// The player's records, opened from the main menu over it: an ACHIEVEMENTS page with every
/// achievement, its progress bar and whether it is earned, and a STATISTICS page with the
/// lifetime figures. Built on a canvas of its own, hidden until opened; read afresh each time.
/// </summary>
public static class RecordsScreen
{
    /// <summary>
    /// Tied to the settings screen's layer, so changing that constant moves this screen too.
    /// </summary>
    public const int SortOrder = SettingsScreen.SortOrder;
    public const int Columns = 5;
    /// <summary>
    /// The offsets inside a card are plain numbers chosen for this size: the bar spans 14 to 194
    /// and the count 200 to 300 of the 306 across. Change them together.
    /// </summary>
    public static readonly Vector2 CardSize = new(306, 126);
    private const float Gap = 12;

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// The page builders fill Cards, TotalRows and RecordRows, so they must run before the first
    /// Open, or Refresh would find nothing to write to.
    /// </summary>
    public static RecordsMenu Build(Simulation sim, SceneObject? parent = null)
    {
        var menu = UiKit.Screen<RecordsMenu>(sim, "RecordsScreen", parent, SortOrder, V(1640, 940), "ACHIEVEMENTS", -20, out var box, out var title, titleHeight: 96);
        var root = menu.Object;
        box.Add<ToastKeepsClear>();
        menu.Title = title;
        menu.AchievementsTab = UiKit.Tab(box, "AchievementsTab", "ACHIEVEMENTS", false, V(40, 36), V(330, 76), () => menu.ShowPage(false));
        menu.StatisticsTab = UiKit.Tab(box, "StatisticsTab", "STATISTICS", true, V(40, 36), V(330, 76), () => menu.ShowPage(true));

        menu.AchievementsPage = UiKit.Fill(box, "Achievements");
        BuildAchievements(menu.AchievementsPage, menu);
        menu.StatisticsPage = UiKit.Fill(box, "Statistics");
        BuildStatistics(menu.StatisticsPage, menu);
        // Leaves the achievements page showing, which matches the title passed to UiKit.Screen
        // above.
        menu.StatisticsPage.SetActive(false);

        var back = UiKit.Button(box, "RecordsBack", "BACK", Bottom, V(0, 22), V(340, 86), UiStyle.Good, menu.Close);
        back.Hotkey = Key.Escape;
        back.Object.Add<KeyboardDefault>();
        menu.Screen = root;
        // Hidden once everything is wired. IsOpen reads this same object's active flag, so a new
        // screen counts as closed.
        root.SetActive(false);
        return menu;
    }

    private static void BuildAchievements(SceneObject page, RecordsMenu m)
    {
        m.Summary = UiKit.Text(page, "Summary", "", Top, V(0, -112), V(900, 40), 28, UiStyle.TextSoft, Top);
        var all = Achievements.All;
        // Five cards and four gaps: 5 * 306 + 4 * 12 = 1578. Half of that is taken off each x
        // below, which centres the grid within the 1640 wide box.
        var width = Columns * CardSize.X + (Columns - 1) * Gap;
        m.Cards = new AchievementCard[all.Length];
        for (int i = 0; i < all.Length; i++)
        {
            // Cards run left to right, then down. Index 7 lands in column 2, row 1, so x = -789 +
            // 2 * 318 = -153 and y = -160 - 138 = -298.
            var col = i % Columns;
            var row = i / Columns;
            var pos = V(-width / 2 + col * (CardSize.X + Gap), -160 - row * (CardSize.Y + Gap));
            var card = UiKit.Box(page, "Card" + all[i].Id, Top, pos, CardSize, UiStyle.Row, TopLeft);
            // Keeps the card's own background image so that Refresh can tint the whole card once
            // it is earned.
            var c = new AchievementCard { Achievement = all[i], Back = card.Get<UiImage>() };
            c.Trophy = UiKit.Icon(card, "Trophy", UiIcons.Trophy, TopLeft, V(30, -30), 40, WinRecordView.StarDim);
            c.Title = UiKit.Text(card, "Title", all[i].Title, TopLeft, V(58, -8), V(240, 44), 26, UiStyle.Text, TopLeft);
            c.Title.Alignment = TextAlign.Left;
            var text = UiKit.Text(card, "Text", all[i].Text, TopLeft, V(14, -54), V(282, 34), 19, UiStyle.TextSoft, TopLeft);
            text.Alignment = TextAlign.Left;
            var track = UiKit.Box(card, "Bar", TopLeft, V(14, -96), V(180, 18), UiStyle.BarBack, TopLeft);
            // The fill is a separate object inside the track, so shortening it leaves the dark
            // track visible behind.
            var fill = UiKit.Fill(track, "Fill");
            c.Bar = UiKit.Image(fill, UiStyle.Accent);
            c.Bar.CornerRadius = 6;
            c.Count = UiKit.Text(card, "Count", "", TopLeft, V(200, -88), V(100, 34), 20, UiStyle.Text, TopLeft);
            c.Count.Alignment = TextAlign.Right;
            m.Cards[i] = c;
        }
    }

    private static void BuildStatistics(SceneObject page, RecordsMenu m)
    {
        // The figures are read here just for their count. The number of rows is settled now, and
        // Refresh supplies the texts later.
        m.TotalRows = Column(page, "Totals", "WRECKED AND EATEN", -400, Statistics.Totals(page.Simulation.Settings).Count);
        m.RecordRows = Column(page, "Records", "RECORDS", 400, Statistics.Records(page.Simulation.Settings).Count);
    }

    /// <summary>A column of label and value rows under a heading; returns the rows' two labels each.</summary>
    private static (Label Label, Label Value)[] Column(SceneObject page, string name, string heading, float x, int rows)
    {
        UiKit.Text(page, name + "Heading", heading, Top, V(x, -150), V(700, 56), UiStyle.Small, UiStyle.Accent, Top);
        var result = new (Label, Label)[rows];
        for (int i = 0; i < rows; i++)
        {
            // Rows are 60 high and 70 apart, leaving a gap of 10; row 3 sits at -220 - 210 = -430.
            var y = -220 - i * 70;
            var row = UiKit.Box(page, name + "Row" + i.ToString(CultureInfo.InvariantCulture), Top, V(x, y), V(720, 60), UiStyle.Row, Top);
            var label = UiKit.Text(row, "Label", "", Left, V(24, 0), V(420, 52), 26, UiStyle.TextSoft, Left);
            label.Alignment = TextAlign.Left;
            // Anchored to the middle of the row's right edge, with -24 mirroring the label's 24 on
            // the left.
            var value = UiKit.Text(row, "Value", "", V(1, 0.5f), V(-24, 0), V(300, 52), UiStyle.Small, UiStyle.Text, V(1, 0.5f));
            value.Alignment = TextAlign.Right;
            result[i] = (label, value);
        }
        return result;
    }
}

/// <summary>One achievement's card on the records screen.</summary>
public sealed class AchievementCard
{
    public required Achievement Achievement;
    public UiImage? Back, Trophy, Bar;
    public Label? Title, Count;
}

/// <summary>The records screen's behaviour: opens on a page, reads the records afresh, goes back.</summary>
public sealed class RecordsMenu : Component
{
    public static readonly Rgba EarnedBack = Rgba.FromBytes(44, 40, 22, 230);

    public SceneObject? Screen, AchievementsPage, StatisticsPage;
    public Label? Title, Summary;
    public Button? AchievementsTab, StatisticsTab;
    /// <summary>
    /// This and the row arrays start empty rather than null, so Refresh can loop over them even
    /// before Build has assigned them.
    /// </summary>
    public AchievementCard[] Cards = Array.Empty<AchievementCard>();
    public (Label Label, Label Value)[] TotalRows = Array.Empty<(Label, Label)>();
    public (Label Label, Label Value)[] RecordRows = Array.Empty<(Label, Label)>();

    public bool IsOpen => Screen is not null && Screen.ActiveSelf;
    public bool StatisticsShown => StatisticsPage is not null && StatisticsPage.ActiveSelf;

    public void OpenAchievements() => Open(false);
    public void OpenStatistics() => Open(true);

    /// <summary>
    /// Needs no separate Refresh, because ShowPage ends with one.
    /// </summary>
    public void Open(bool statistics)
    {
        Screen?.SetActive(true);
        ShowPage(statistics);
    }

    public void Close()
    {
        Click();
        Screen?.SetActive(false);
    }

    /// <summary>
    /// Serves both Open and the tab buttons. Exactly one page is left active, and StatisticsShown
    /// reads its answer from that state.
    /// </summary>
    public void ShowPage(bool statistics)
    {
        AchievementsPage?.SetActive(!statistics);
        StatisticsPage?.SetActive(statistics);
        if (Title is not null) Title.Text = statistics ? "STATISTICS" : "ACHIEVEMENTS";
        // As on the settings: the open page's tab lit, the other plain, neither reading as disabled.
        SettingsMenu.MarkTab(AchievementsTab, !statistics);
        SettingsMenu.MarkTab(StatisticsTab, statistics);
        Refresh();
    }

    /// <summary>Every figure afresh from the stored progress.</summary>
    public void Refresh()
    {
        var s = Simulation.Settings;
        foreach (var c in Cards)
        {
            var a = c.Achievement;
            var earned = a.IsEarned(s);
            // An earned achievement counts as complete whatever ProgressIn would return, so its
            // bar is drawn full.
            var progress = earned ? a.Goal : a.ProgressIn(s);
            // The cast makes the division fractional: 30 of 120 gives 0.25. A goal of zero or less
            // shows a full bar instead of dividing by it.
            if (c.Bar is not null) { c.Bar.FillAmount = a.Goal > 0 ? (float)progress / a.Goal : 1f; c.Bar.Color = earned ? UiStyle.Good : UiStyle.Accent; }
            if (c.Count is not null) c.Count.Text = earned ? "DONE" : a.Format(progress) + "/" + a.Format(a.Goal);
            if (c.Trophy is not null) c.Trophy.Color = earned ? WinRecordView.StarLit : WinRecordView.StarDim;
            if (c.Back is not null) c.Back.Color = earned ? EarnedBack : UiStyle.Row;
        }
        if (Summary is not null)
            Summary.Text = $"{Statistics.Num(Achievements.EarnedCount(s))} OF {Statistics.Num(Achievements.All.Length)} EARNED";
        Fill(TotalRows, Statistics.Totals(s));
        Fill(RecordRows, Statistics.Records(s));
    }

    /// <summary>
    /// Pairs rows and figures by position and stops at the shorter list, so a differing count
    /// cannot run past either end. Rows without a figure keep the text they had.
    /// </summary>
    private static void Fill((Label Label, Label Value)[] rows, List<Statistics.Row> figures)
    {
        for (int i = 0; i < rows.Length && i < figures.Count; i++)
        {
            rows[i].Label.Text = figures[i].Label;
            rows[i].Value.Text = figures[i].Value;
        }
    }

    private static void Click() => ButtonSound.Play();
}
