namespace Cinderwing.Engine;

/// <summary>
/// What a press lands on: the canvases in the order they take the pointer, the control that holds
/// an interface object, and whether a press at a control's centre would reach it. The pointer's
/// routing and anything that must pick only what the pointer could click (keyboard navigation,
/// hotkeys) ask the same questions, so they get the same answers.
/// </summary>
public static class UiReach
{
    /// <summary>
    /// The active canvases into <paramref name="into"/> (cleared first) in drawing order: ascending
    /// sort order, creation order kept among equals; reversed when <paramref name="topMostFirst"/>,
    /// the order in which they take the pointer.
    /// </summary>
    public static void GatherCanvases(Simulation sim, List<Canvas> into, bool topMostFirst)
    {
        into.Clear();
        var reg = sim.Registry<Canvas>();
        for (int i = 0; i < reg.Count; i++)
        {
            var c = (Canvas)reg[i];
            if (!c.IsActiveAndEnabled) continue;
            int at = 0;
            while (at < into.Count && into[at].SortOrder <= c.SortOrder) at++;
            into.Insert(at, c);
        }
        if (topMostFirst) into.Reverse();
    }

    /// <summary>The control that holds an object: the object itself or its nearest ancestor with an enabled one, below the canvas.</summary>
    public static Selectable? ControlOf(UiRect rect)
    {
        var t = rect.Transform;
        while (t is not null)
        {
            var o = t.Object;
            var s = o.Get<Selectable>();
            if (s is not null && s.Enabled) return s;
            if (o.Get<Canvas>() is not null) return null;
            t = t.Parent;
        }
        return null;
    }

    /// <summary>
    /// True when a press at the centre of <paramref name="rect"/> would reach <paramref name="control"/>:
    /// the first of <paramref name="topMostFirst"/> with something there has it on top (no panel lies over it).
    /// </summary>
    public static bool IsReachable(IReadOnlyList<Canvas> topMostFirst, Selectable control, UiRect rect)
    {
        var screen = rect.ScreenCenter;
        for (int i = 0; i < topMostFirst.Count; i++)
        {
            var hit = topMostFirst[i].HitTest(topMostFirst[i].ScreenToCanvas(screen));
            if (hit is null) continue;
            return ControlOf(hit) == control;
        }
        return false;
    }
}
