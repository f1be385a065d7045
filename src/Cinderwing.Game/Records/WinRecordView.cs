using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game.Content.Data;
using Cinderwing.Game.Content.Ui;

namespace Cinderwing.Game;

/// <summary>
/// The level-complete panel's record of the win: the stars it earned, lit over the panel's top
/// edge, and under the panel the time it took, the level's best time and "NEW BEST" when this win
/// set it. Filled when the panel shows, from the win the run has already stored.
/// </summary>
public sealed class WinRecordView : Component
{
    public static readonly Rgba StarLit = Rgba.FromBytes(255, 196, 60);
    public static readonly Rgba StarDim = Rgba.FromBytes(70, 74, 96);

    public UiImage[] Stars = Array.Empty<UiImage>();

    /// <summary>Lights the first <paramref name="earned"/> of a row of stars and dims the rest.</summary>
    public static void Light(UiImage[] stars, int earned)
    {
        for (int i = 0; i < stars.Length; i++) stars[i].Color = i < earned ? StarLit : StarDim;
    }
    public Label? TimeText, BestText;
    public SceneObject? NewBest;

    /// <summary>The win shown, null before the panel has shown one.</summary>
    public WinRecord? Shown { get; private set; }

    protected override void OnEnabled()
    {
        var win = RunTally.Instance.Exists() ? RunTally.Instance!.LastWin : null;
        Shown = win;
        var earned = win?.Stars ?? 0;
        Light(Stars, earned);
        if (TimeText is not null) TimeText.Text = win is { } w ? "TIME " + LevelRecords.TimeText(w.Time) : "";
        if (BestText is not null) BestText.Text = win is { } b ? "BEST " + LevelRecords.TimeText(b.BestTime) : "";
        NewBest?.SetActive(win is { NewBest: true });
    }

    /// <summary>Puts the record on the level-complete panel of <paramref name="ui"/>.</summary>
    public static WinRecordView? Build(GameUiManager ui)
    {
        var box = ui.LevelCompletePanel?.FindChild("Box");
        if (box is null) return null;
        var top = new Vector2(0.5f, 1f);
        var bottom = new Vector2(0.5f, 0f);
        var centre = new Vector2(0.5f, 0.5f);
        var view = box.Add<WinRecordView>();
        box.Add<ToastKeepsClear>();
        ui.LevelFailedPanel?.FindChild("Box")?.Add<ToastKeepsClear>();

        // The stars sit on the panel's top edge, the middle one raised and larger, clear of the
        // strip under the edge (the difficulty's word) and the title.
        var stars = UiKit.Box(box, "WinStars", top, new Vector2(0, 4), new Vector2(420, 112), UiStyle.Panel, bottom);
        stars.Get<UiImage>()!.CornerRadius = 56;
        view.Stars = new UiImage[StarTable.Max];
        for (int i = 0; i < StarTable.Max; i++)
        {
            var middle = i == 1;
            view.Stars[i] = UiKit.Icon(stars, "Star" + (i + 1), UiIcons.Star, centre, new Vector2((i - 1) * 125, middle ? 8 : -4), middle ? 112 : 92, StarDim);
        }

        // The times hang under the panel's bottom edge.
        var times = UiKit.Box(box, "WinTimes", bottom, new Vector2(0, -6), new Vector2(820, 76), UiStyle.Panel, top);
        times.Get<UiImage>()!.CornerRadius = 20;
        view.TimeText = UiKit.Text(times, "Time", "", centre, new Vector2(-250, 0), new Vector2(300, 60), UiStyle.Small, UiStyle.Text);
        view.BestText = UiKit.Text(times, "Best", "", centre, new Vector2(40, 0), new Vector2(300, 60), UiStyle.Small, UiStyle.TextSoft);
        var badge = UiKit.Box(times, "NewBest", centre, new Vector2(300, 0), new Vector2(200, 56), UiStyle.Good);
        badge.Get<UiImage>()!.CornerRadius = 16;
        UiKit.Text(badge, "Text", "NEW BEST", centre, Vector2.Zero, new Vector2(190, 50), UiStyle.Small, UiStyle.Text);
        badge.Add<Pulse>().Amount = 0.06f;
        view.NewBest = badge.Hidden();
        return view;
    }
}
