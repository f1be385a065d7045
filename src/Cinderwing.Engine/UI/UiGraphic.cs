namespace Cinderwing.Engine;

/// <summary>Something an interface object draws: a picture, a panel, a text.</summary>
public abstract class UiGraphic : Component
{
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>
    /// The colour as drawn: <see cref="Color"/> tinted by the state of the nearest control that
    /// holds this graphic (hover, press, disabled).
    /// </summary>
    public Rgba EffectiveColor
    {
        get
        {
            var t = Transform;
            while (t is not null)
            {
                var o = t.Object;
                if (o.Get<Canvas>() is not null) break;
                var s = o.Get<Selectable>();
                if (s is not null && s.Enabled) return Color * s.CurrentTint;
                t = t.Parent;
            }
            return Color;
        }
    }

    public UiRect? Rect => Object.Get<UiRect>();
}
