/*
 * Two layouts that reposition their object's direct children late in each frame, so a child shown
 * or hidden earlier in the frame is already accounted for. Positions are written only when they
 * differ.
 */
using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game.Content;

/// <summary>Stacks the shown rows of the objective list from the top, so hidden objectives leave no gaps.</summary>
public sealed class ObjectiveListLayout : Component
{
    public float RowStep = 78;

    protected override void OnLateFrame()
    {
        var y = 0f;
        foreach (var child in Transform.Children)
        {
            if (!child.Object.ActiveSelf) continue;
            var r = child.Object.Get<UiRect>();
            if (r is null) continue;
            // Only a placed row advances y: of three rows with the second hidden, the others sit
            // at 0 and -78.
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
        int shown = 0;
        foreach (var child in Transform.Children)
            if (child.Object.ActiveSelf && child.Object.Name.EndsWith("Card", StringComparison.Ordinal)) shown++;
        // Half the span to the left of centre: three cards start at -230 and follow at 0 and 230,
        // and a single card sits at 0.
        var x = -(shown - 1) * Step / 2f;
        foreach (var child in Transform.Children)
        {
            if (!child.Object.ActiveSelf || !child.Object.Name.EndsWith("Card", StringComparison.Ordinal)) continue;
            var r = child.Object.Get<UiRect>();
            if (r is null) continue;
            var want = new Vector2(x, 0);
            if (r.AnchoredPosition != want) r.AnchoredPosition = want;
            x += Step;
        }
    }
}
