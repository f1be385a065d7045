using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game.Content.Ui;

/// <summary>Stacks the shown rows of the objective list from the top, so hidden objectives leave no gaps.</summary>
public sealed class ObjectiveListLayout : Component
{
    public float RowStep = 78;

    protected override void OnLateFrame()
    {
        var y = 0f;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.Object.ActiveSelf) continue;
            var r = child.Object.Get<UiRect>();
            if (r is null) continue;
            var want = new Vector2(r.AnchoredPosition.X, -y);
            if (r.AnchoredPosition != want) r.AnchoredPosition = want;
            y += RowStep;
        }
    }
}

/// <summary>Centres the shown intro cards in one row.</summary>
public sealed class CardRowLayout : Component
{
    public float Step = 230;

    protected override void OnLateFrame()
    {
        // Indexed loops: this runs every frame and must not allocate.
        var children = Transform.Children;
        int shown = 0;
        for (int i = 0; i < children.Count; i++)
            if (children[i].Object.ActiveSelf && children[i].Object.Name.EndsWith("Card", StringComparison.Ordinal)) shown++;
        var x = -(shown - 1) * Step / 2f;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.Object.ActiveSelf || !child.Object.Name.EndsWith("Card", StringComparison.Ordinal)) continue;
            var r = child.Object.Get<UiRect>();
            if (r is null) continue;
            var want = new Vector2(x, 0);
            if (r.AnchoredPosition != want) r.AnchoredPosition = want;
            x += Step;
        }
    }
}

/// <summary>Writes the selected level's number into a label's text pattern ("{0}") when the scene starts.</summary>
public sealed class LevelNumberText : Component
{
    public string Pattern = "LEVEL {0}";

    protected override void OnStart()
    {
        var label = Get<Label>();
        if (label is null) return;
        label.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, Pattern, LevelSelManager.levelNumber);
    }
}
