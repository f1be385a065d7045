using System.Numerics;
using Cinderwing.Engine;
using Cinderwing.Game.Content.Data;
using Cinderwing.Game.Content.Ui;

namespace Cinderwing.Game;

/// <summary>
/// The level grid's stars: three on each won level's button, lit as many as it has earned, and
/// the total over all levels. Read from the stored records whenever the grid is shown.
/// </summary>
public sealed class LevelGridStars : Component
{
    /// <summary>Element k holds level k + 1's three stars.</summary>
    public UiImage[][] Stars = Array.Empty<UiImage[]>();
    public Label? Total;

    protected override void OnEnabled() => Refresh();

    public void Refresh()
    {
        var s = Simulation.Settings;
        for (int k = 0; k < Stars.Length; k++)
        {
            var earned = LevelRecords.Stars(s, k + 1);
            WinRecordView.Light(Stars[k], earned);
        }
        if (Total is not null)
            Total.Text = LevelRecords.StarsText(s);
    }

    /// <summary>Three small stars along the bottom of a level's button (shown while the level is won); returns their row.</summary>
    public SceneObject AddLevel(SceneObject button, int level)
    {
        if (Stars.Length < level) Array.Resize(ref Stars, level);
        var row = UiKit.Rect(button, "Stars", new Vector2(0.5f, 0f), new Vector2(0, 3), new Vector2(110, 32), new Vector2(0.5f, 0f));
        var images = new UiImage[StarTable.Max];
        for (int i = 0; i < images.Length; i++)
            images[i] = UiKit.Icon(row, "Star" + (i + 1), UiIcons.Star, new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 34, 0), 30, WinRecordView.StarDim);
        Stars[level - 1] = images;
        return row;
    }

    /// <summary>The total of stars, a star and a count in the screen's top right, under the wallet.</summary>
    public void AddTotal(SceneObject screen)
    {
        var box = UiKit.Box(screen, "StarTotal", new Vector2(1, 1), new Vector2(-40, -146), new Vector2(300, 64), UiStyle.Row, new Vector2(1, 1));
        UiKit.Icon(box, "Star", UiIcons.Star, new Vector2(0, 0.5f), new Vector2(40, 0), 48, WinRecordView.StarLit);
        Total = UiKit.Text(box, "Count", "", new Vector2(0, 0.5f), new Vector2(170, 0), new Vector2(200, 56), UiStyle.Body, UiStyle.Text);
    }
}
