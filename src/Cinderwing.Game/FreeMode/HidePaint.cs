using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// Repaints a roaming creature's hide, belly and wings in the colour the match gives it, so the
/// creature in the street wears the colour of its name card and its rows on the scoreboard.
/// </summary>
public sealed class HidePaint : Component
{
    public void Apply(Rgba colour)
    {
        Material? hide = null, belly = null, wing = null;
        foreach (var r in Object.GetAllInChildren<MeshRenderer>(includeInactive: true))
        {
            var name = r.Material?.Name;
            if (name is null) continue;
            if (name.EndsWith(" hide", StringComparison.Ordinal)) r.Material = hide ??= Material.Solid(colour, Object.Name + " hide");
            else if (name.EndsWith(" belly", StringComparison.Ordinal)) r.Material = belly ??= Material.Solid(Rgba.Lerp(colour, Rgba.White, 0.55f), Object.Name + " belly");
            else if (name.EndsWith(" wing", StringComparison.Ordinal)) r.Material = wing ??= Material.Solid(colour * 0.55f, Object.Name + " wing");
        }
    }
}
