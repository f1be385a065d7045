using System.Globalization;
using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game.Content.Data;
using Cinderwing.Game.Content.Ui;
using static Cinderwing.Game.Content.Scenes.MenuSceneKit;
using static Cinderwing.Engine.UiRect.Anchors;

namespace Cinderwing.Game.Content.Scenes;

/// <summary>
/// The level grid (won levels starred, the next one marked, the rest locked), a strip with the
/// targets of the level under the pointer, and the loading view that names the chosen level and
/// its targets over the progress bar.
/// </summary>
public static class MenuSceneLevels
{
    public const int Columns = 8;
    private static readonly Vector2 Cell = V(164, 104);
    private const float Gap = 22;

    public static LevelSelManager Build(SceneObject canvas, MenuManager menu)
    {
        var s = Screen(canvas, "LevelSelectionPanel");
        Back(s, "LevelBack", menu.LevelselBackButton);
        Heading(s, "CHOOSE A LEVEL");
        Wallet(s);
        var progress = Subtitle(s, "Progress", "", V(0, -146), V(600, 46), UiStyle.Body);
        UiKit.Text(s, "Difficulty", "", Top, V(420, -146), V(200, 46), UiStyle.Body, UiStyle.Bad, Top).Object.Add<DifficultyBadge>();

        var grid = UiKit.Rect(s, "Grid", Center, V(0, 24), V(Columns * Cell.X + (Columns - 1) * Gap, 5 * Cell.Y + 4 * Gap));
        var manager = s.Add<LevelSelManager>();
        var stars = s.Add<LevelGridStars>();
        stars.AddTotal(s);
        var count = LevelSelManager.LevelCount;
        manager.levelButtons = new Button[count];
        manager.LockedImg = new SceneObject[count];
        manager.WonImg = new SceneObject[count];
        manager.NextImg = new SceneObject[count];
        for (int k = 0; k < count; k++)
        {
            var n = k + 1;
            var col = k % Columns;
            var row = k / Columns;
            var pos = V(col * (Cell.X + Gap), -row * (Cell.Y + Gap));
            var b = Button(grid, "Level" + n.ToString(CultureInfo.InvariantCulture), "", TopLeft, pos, Cell, UiStyle.Neutral, () => manager.Select(n), null);
            b.DisabledTint = new Rgba(0.8f, 0.8f, 0.85f, 1f);
            var o = b.Object;
            var won = stars.AddLevel(o, n);
            var next = UiKit.Box(o, "Next", Bottom, V(0, -8), V(120, 34), UiStyle.Accent, Bottom);
            UiKit.Text(next, "Text", "NEXT", Center, V(0, 0), V(110, 30), 24, UiStyle.Text);
            next.Add<Pulse>().Amount = 0.08f;
            var locked = UiKit.Fill(o, "Locked");
            UiKit.Image(locked, new Rgba(0.09f, 0.1f, 0.15f, 0.72f)).CornerRadius = 18;
            UiKit.Icon(locked, "Lock", UiIcons.Lock, BottomRight, V(-24, 24), 34, UiStyle.TextSoft);
            // The number and the prize on top, so that a locked level still says which it is and what it wins.
            UiKit.Text(o, "Number", n.ToString(CultureInfo.InvariantCulture), Center, V(0, 6), V(150, 80), 60, UiStyle.Text);
            if (LevelTable.Get(n).Prize is { } prize)
                UiKit.Icon(o, "Prize", UiIcons.ByName(prize.Picture), TopLeft, V(24, -24), 38, prize.Picture == "creature" ? UiStyle.Accent : Rgba.White);
            manager.levelButtons[k] = b;
            manager.WonImg[k] = won;
            manager.NextImg[k] = next;
            manager.LockedImg[k] = locked;
        }

        var strip = Card(s, "LevelDetails", Bottom, V(0, 96), V(1466, 150), null, Bottom);
        var details = BuildTargets(strip, Center, V(190, -2), 104, 0.8f);
        details.Title = TextLeft(strip, "Title", "LEVEL 1", Left, V(30, 40), V(320, 80), 64, UiStyle.Accent);
        var hover = s.Add<LevelHoverDetails>();
        hover.Manager = manager;
        hover.View = details;
        hover.Progress = progress;
        hover.Nav = canvas.Get<KeyboardNavigation>();
        return manager;
    }

    /// <summary>The loading view of the menu: the chosen level and its targets over the progress bar.</summary>
    public static void BuildLoadingScreen(SceneObject canvas, MenuManager menu, LevelSelManager levels)
    {
        var screen = UiKit.Backdrop(canvas, "LoadingScreen", Rgba.FromBytes(12, 14, 26));
        Skyline(screen, 5);
        var band = Frame(screen);
        menu.LoadingTitleText = UiKit.Text(band, "Title", "LOADING", Center, V(0, 300), V(1200, 150), 130, UiStyle.Accent);
        menu.LoadingTitleText.WithOutline(6f).WithShadow(V(0, -8));
        var targets = UiKit.Rect(band, "Targets", Center, V(0, 80), V(1600, 260));
        UiKit.Text(targets, "Heading", "YOUR TARGETS", Center, V(0, 110), V(900, 60), UiStyle.Body, UiStyle.TextSoft);
        var view = BuildTargets(targets, Center, V(0, -10), 150, 1f);
        targets.SetActive(false);
        var back = UiKit.Box(band, "BarBack", Center, V(0, -170), V(1000, 56), UiStyle.BarBack);
        var fill = UiKit.Fill(back, "BarFill");
        menu.LoadingBarFillingImage = UiKit.Image(fill, UiStyle.Accent);
        menu.LoadingBarFillingImage.CornerRadius = 14;
        menu.LoadingBarFillingImage.FillAmount = 0f;
        menu.LoadingScreenPercentText = UiKit.Text(band, "Percent", "0%", Center, V(0, -260), V(400, 90), UiStyle.Heading);
        screen.Add<HideOnClose>().Targets = targets;
        menu.LoadingScreen = screen.Hidden();

        levels.LevelChosen = n =>
        {
            if (menu.LoadingTitleText is not null) menu.LoadingTitleText.Text = "LEVEL " + n.ToString(CultureInfo.InvariantCulture);
            targets.SetActive(true);
            view.Show(n);
        };
    }

    /// <summary>A row of target slots (icon over count), centred on <paramref name="offset"/>, and the time beside them.</summary>
    private static LevelTargetsView BuildTargets(SceneObject parent, Vector2 anchor, Vector2 offset, float slot, float scale)
    {
        var row = UiKit.Rect(parent, "TargetRow", anchor, offset, V(1400, slot));
        var view = row.Add<LevelTargetsView>();
        view.Step = slot + 16;
        var kinds = Objectives.All;
        view.Slots = new SceneObject[kinds.Length];
        view.Counts = new Label[kinds.Length];
        for (int i = 0; i < kinds.Length; i++)
        {
            var box = UiKit.Box(row, kinds[i].Name + "Slot", Center, V(0, 0), V(slot, slot), UiStyle.Row);
            UiKit.Icon(box, "Icon", UiIcons.ByName(kinds[i].Icon), Top, V(0, -slot * 0.36f), slot * 0.5f, UiStyle.Accent);
            view.Counts[i] = UiKit.Text(box, "Count", "0", Bottom, V(0, slot * 0.04f), V(slot, slot * 0.42f), 52 * scale, UiStyle.Text, Bottom);
            view.Slots[i] = box.Hidden();
        }
        var time = UiKit.Box(row, "TimeSlot", Center, V(0, 0), V(slot * 1.3f, slot), UiStyle.Row);
        UiKit.Icon(time, "Icon", UiIcons.Clock, Top, V(0, -slot * 0.36f), slot * 0.5f, UiStyle.Text);
        view.TimeText = UiKit.Text(time, "Time", "", Bottom, V(0, slot * 0.04f), V(slot * 1.3f, slot * 0.42f), 52 * scale, UiStyle.Text, Bottom);
        return view;
    }
}

/// <summary>
/// A level's targets as a row of icons with counts, then its time, centred: one slot for each row
/// of the objective table, in its order (the order the level interface lists them).
/// </summary>
public sealed class LevelTargetsView : Component
{

    public SceneObject[] Slots = Array.Empty<SceneObject>();
    public Label[] Counts = Array.Empty<Label>();
    public Label? Title;
    public Label? TimeText;
    public float Step = 150;

    /// <summary>The level shown, 0 before any.</summary>
    public int Shown { get; private set; }

    public void Show(int level)
    {
        Shown = level;
        var row = LevelTable.Get(level);
        if (Title is not null) Title.Text = "LEVEL " + level.ToString(CultureInfo.InvariantCulture);
        var shown = 0;
        var kinds = Objectives.All;
        for (int i = 0; i < kinds.Length && i < Slots.Length; i++)
        {
            var n = row.TargetFor(kinds[i]);
            Slots[i].SetActive(n > 0);
            // The growth objective counts no wrecks: its target is a level.
            if (n > 0) { Counts[i].Text = (kinds[i].Kind is null ? "LV " : "") + n.ToString(CultureInfo.InvariantCulture); shown++; }
        }
        // Slots, then the time, centred as one row.
        var items = shown + (TimeText is null ? 0 : 1);
        var x = -(items - 1) * Step / 2f;
        for (int i = 0; i < Slots.Length; i++)
        {
            if (!Slots[i].ActiveSelf) continue;
            Slots[i].Get<UiRect>()!.AnchoredPosition = new Vector2(x, 0);
            x += Step;
        }
        if (TimeText is not null)
        {
            var secs = (int)row.Time;
            TimeText.Text = $"{(secs / 60).ToString(CultureInfo.InvariantCulture)}:{(secs % 60).ToString("00", CultureInfo.InvariantCulture)}";
            TimeText.Object.Parent!.Get<UiRect>()!.AnchoredPosition = new Vector2(x + Step * 0.15f, 0);
        }
    }
}

/// <summary>Shows in the details strip the level under the pointer or the keyboard focus, else the next one to win.</summary>
public sealed class LevelHoverDetails : Component
{
    public LevelSelManager? Manager;
    public LevelTargetsView? View;
    public Label? Progress;
    public KeyboardNavigation? Nav;

    protected override void OnEnabled()
    {
        if (Progress is not null && Manager is not null)
        {
            var open = Math.Min(Manager.Unlocked, LevelSelManager.LevelCount);
            Progress.Text = $"{open.ToString(CultureInfo.InvariantCulture)} OF {LevelSelManager.LevelCount.ToString(CultureInfo.InvariantCulture)} LEVELS OPEN";
        }
    }

    protected override void OnLateFrame()
    {
        if (Manager is null || View is null) return;
        var want = Math.Min(Manager.Unlocked, LevelSelManager.LevelCount);
        var buttons = Manager.levelButtons;
        for (int k = 0; k < buttons.Length; k++)
        {
            var b = buttons[k];
            if (b is null) continue;
            if (b.IsHovered || (Nav is not null && Nav.Focused == b)) { want = k + 1; break; }
        }
        if (want != View.Shown) View.Show(want);
    }
}

/// <summary>Hides the given objects whenever this one is hidden (the loading view's level targets).</summary>
public sealed class HideOnClose : Component
{
    public SceneObject? Targets;
    protected override void OnDisabled() => Targets?.SetActive(false);
}
