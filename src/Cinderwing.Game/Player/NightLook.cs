using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// Lifts a creature out of the dark of the night city. Under the weak blue moonlight a dark hide
/// sinks into the dark street; at night each plain surface of the creature gives off a share of
/// its own colour, a fill light that goes where the creature goes, so its shape and colours read
/// from the follow camera. Its eyes and flames, which glow already, are left as they are. By day
/// the surfaces are as they were built.
/// </summary>
public sealed class NightLook : Component
{
    /// <summary>Share of its own colour a surface gives off at night.</summary>
    public const float Glow = 0.4f;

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
            m.Emission = m.Colour * Glow;
            _lifted.Add(m);
        }
    }
}
