namespace Cinderwing.Engine;

/// <summary>
/// How a surface looks: a base colour (multiplies the mesh's vertex colours), an emission that
/// glows without light (night windows, pickups, fire), and an optional see-through mode with an
/// opacity. Materials are shared by reference between renderers; call <see cref="Clone"/> (or
/// <see cref="MeshRenderer.MakeMaterialUnique"/>) before tinting one object alone.
/// </summary>
public sealed class Material
{
    private Rgba _colour = Rgba.White;
    private Rgba _emission = Rgba.Black;
    private bool _transparent;
    private float _opacity = 1f;
    private bool _unlit;

    public Material(string name = "Material") { Name = name; }

    public Material(string name, Rgba colour) : this(name) { _colour = colour; }

    public string Name { get; set; }

    /// <summary>Bumped on every change so that renderers can rebuild what they cached.</summary>
    public int Version { get; private set; }

    public Rgba Colour { get => _colour; set { if (_colour == value) return; _colour = value; Version++; } }

    /// <summary>Light given off by the surface; its colour channels may exceed 1 for a strong glow.</summary>
    public Rgba Emission { get => _emission; set { if (_emission == value) return; _emission = value; Version++; } }

    /// <summary>Drawn after solid surfaces, blended with what lies behind by <see cref="Opacity"/>.</summary>
    public bool Transparent { get => _transparent; set { if (_transparent == value) return; _transparent = value; Version++; } }

    /// <summary>0 invisible to 1 opaque; used when <see cref="Transparent"/> is set.</summary>
    public float Opacity { get => _opacity; set { var v = MathUtil.Clamp01(value); if (_opacity == v) return; _opacity = v; Version++; } }

    /// <summary>Ignores light and fog dimming: shown at its own colour (signs, effects).</summary>
    public bool Unlit { get => _unlit; set { if (_unlit == value) return; _unlit = value; Version++; } }

    /// <summary>True when the surface is blended rather than solid.</summary>
    public bool IsSeeThrough => _transparent && _opacity < 0.999f;

    public Material Clone(string? name = null) => new(name ?? Name)
    {
        _colour = _colour, _emission = _emission, _transparent = _transparent, _opacity = _opacity, _unlit = _unlit,
    };

    /// <summary>A solid material of one colour.</summary>
    public static Material Solid(Rgba colour, string? name = null) => new(name ?? "Solid", colour);

    /// <summary>A see-through material of one colour and opacity.</summary>
    public static Material SeeThrough(Rgba colour, float opacity, string? name = null) =>
        new(name ?? "SeeThrough", colour) { Transparent = true, Opacity = opacity };

    /// <summary>A glowing material: colour plus an emission of <paramref name="glow"/> times that colour.</summary>
    public static Material Glowing(Rgba colour, float glow = 1f, string? name = null) =>
        new(name ?? "Glowing", colour) { Emission = colour * glow };

    public override string ToString() => $"Material {Name}";
}
