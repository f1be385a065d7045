using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// Lifts a creature out of the dark of the night city. Under the weak blue moonlight a dark hide
/// sinks into the dark street; at night each plain surface of the creature gives off a share of
/// its own colour (a dark one as if it were lighter), a fill light that goes where the creature
/// goes, so its shape and colours read from the follow camera. Its eyes and flames, which glow already, are left as they are. By day
/// the surfaces are as they were built.
/// </summary>
public sealed class NightLook : Component
{
    /// <summary>Share of its own colour a surface gives off at night.</summary>
    public const float Glow = 0.5f;

    /// <summary>A dark hide gives off light as if it were this bright (luminance), so a sooty creature still shows.</summary>
    public const float LeastBrightness = 0.5f;

    private readonly HashSet<Material> _lifted = new();

    /// <summary>Whether the night look is on.</summary>
    public bool IsNight { get; private set; }

    /// <summary>Puts the night look on <paramref name="creature"/> (or takes it off by day).</summary>
    public static void Apply(SceneObject? creature, bool night)
    {
        if (creature is null || !creature.Exists()) return;
        var look = creature.Get<NightLook>() ?? creature.Add<NightLook>();
        look.Set(night);
    }

    /// <summary>What a surface of <paramref name="colour"/> gives off at night: its own hue, lifted if dark.</summary>
    public static Rgba NightGlow(Rgba colour)
    {
        var luma = 0.2126f * colour.R + 0.7152f * colour.G + 0.0722f * colour.B;
        var lift = luma < LeastBrightness ? LeastBrightness / MathF.Max(luma, 0.02f) : 1f;
        var c = new Rgba(MathF.Min(1f, colour.R * lift), MathF.Min(1f, colour.G * lift), MathF.Min(1f, colour.B * lift));
        return c * Glow;
    }

    public void Set(bool night)
    {
        if (night == IsNight) return;
        IsNight = night;
        if (!night)
        {
            foreach (var m in _lifted) m.Emission = Rgba.Black;
            _lifted.Clear();
            return;
        }
        foreach (var r in Object.GetAllInChildren<MeshRenderer>(includeInactive: true))
        {
            var m = r.Material;
            if (m is null || m.Unlit || m.Transparent || m.Emission != Rgba.Black || _lifted.Contains(m)) continue;
            m.Emission = NightGlow(m.Colour);
            _lifted.Add(m);
        }
    }
}
