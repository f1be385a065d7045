using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// Dresses one figure of the creature the skins are made for: its hide (the renderers whose
/// material's name ends with <see cref="SkinnedPart"/>) wears one of <see cref="_skins"/>. Each
/// time the figure is shown it puts on the skin chosen in the skins view ("selectedSkin"), so the
/// menu's stage, the creature selection, a level and a free-mode match all show the creature as
/// the player dressed it. The skins view's own model wears the skin being browsed instead.
/// </summary>
public sealed class SkinWearer : Component
{
    /// <summary>The skins, in the skins view's order; skin 0 is the creature's own hide.</summary>
    public Material[] _skins = Array.Empty<Material>();
    public string SkinnedPart = " hide";

    private readonly List<MeshRenderer> _hide = new();
    private bool _found;

    /// <summary>The skin on the figure now (-1 before it wore one).</summary>
    public int Worn { get; private set; } = -1;

    /// <summary>The material its hide wears now.</summary>
    public Material? WornMaterial { get { Find(); return _hide.Count > 0 ? _hide[0].Material : null; } }

    protected override void OnEnabled() => WearChosen();

    /// <summary>The chosen skin, read from the stored settings and kept to the skins there are.</summary>
    public static int Chosen(StoredSettings prefs, int count, Log? log = null)
    {
        var stored = prefs.GetInt(SavedKeys.selectedSkin, 0);
        if (count == 0 || stored >= 0 && stored < count) return count == 0 ? 0 : stored;
        var shown = Math.Clamp(stored, 0, count - 1);
        log?.Warn($"Stored skin {stored} is not one of the {count} skins; showing skin {shown}.");
        return shown;
    }

    /// <summary>Whether skin <paramref name="n"/> is the player's: one of the free ones, or bought.</summary>
    public static bool Owned(StoredSettings prefs, int n) => n < SelectionManager.FreeSkins || prefs.GetInt(SavedKeys.u(n), 0) > 0;

    /// <summary>Puts on the skin the player chose (the creature's own hide if a damaged file names one never bought).</summary>
    public void WearChosen()
    {
        var prefs = Simulation.Settings;
        var n = Chosen(prefs, _skins.Length, Simulation.Log);
        if (!Owned(prefs, n))
        {
            Simulation.Log.Warn($"Stored skin {n} was never bought; the creature wears its own hide.");
            n = 0;
        }
        if (n != Worn) Wear(n);
    }

    /// <summary>Puts on skin <paramref name="n"/> (nothing happens for a skin that does not exist).</summary>
    public void Wear(int n)
    {
        if (n < 0 || n >= _skins.Length || _skins[n] is not { } skin) return;
        Find();
        foreach (var r in _hide) r.Material = skin;
        Worn = n;
        // The night look lifts the materials the figure wears: a new hide needs its lift too.
        if (Get<NightLook>() is { IsNight: true } night)
        {
            night.Set(false);
            night.Set(true);
        }
    }

    private void Find()
    {
        if (_found) return;
        _found = true;
        foreach (var r in Object.GetAllInChildren<MeshRenderer>(includeInactive: true))
            if (r.Material is { } m && m.Name.EndsWith(SkinnedPart, StringComparison.Ordinal)) _hide.Add(r);
    }
}
