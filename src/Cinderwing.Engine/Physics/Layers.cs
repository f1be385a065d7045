namespace Cinderwing.Engine;

/// <summary>A set of layers (bit n = layer n). Converts to and from a plain integer mask.</summary>
public readonly struct LayerMask : IEquatable<LayerMask>
{
    /// <summary>Every layer but "Ignore Raycast" (layer 2): what queries use unless told otherwise.</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);
    public const int Everything = ~0;
    public const int Nothing = 0;

    public LayerMask(int value) { Value = value; }

    public int Value { get; }

    public bool Contains(int layer) => layer is >= 0 and <= 31 && (Value & (1 << layer)) != 0;

    public static LayerMask Of(params int[] layers)
    {
        var v = 0;
        foreach (var l in layers)
        {
            if (l is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layers), "Layers are 0 to 31.");
            v |= 1 << l;
        }
        return new LayerMask(v);
    }

    public static implicit operator int(LayerMask m) => m.Value;
    public static implicit operator LayerMask(int v) => new(v);

    public bool Equals(LayerMask other) => Value == other.Value;
    public override bool Equals(object? obj) => obj is LayerMask m && Equals(m);
    public override int GetHashCode() => Value;
    public static bool operator ==(LayerMask a, LayerMask b) => a.Value == b.Value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.Value != b.Value;
    public override string ToString() => $"LayerMask(0x{Value:X8})";
}

/// <summary>Names of the 32 layers and which pairs of layers collide, for one simulation.</summary>
public sealed class PhysicsLayers
{
    private readonly string[] _names = new string[32];
    private readonly uint[] _collides = new uint[32];

    internal PhysicsLayers()
    {
        for (int i = 0; i < 32; i++) { _names[i] = ""; _collides[i] = uint.MaxValue; }
        _names[0] = "Default";
        _names[1] = "TransparentFX";
        _names[2] = "Ignore Raycast";
        _names[4] = "Water";
        _names[5] = "UI";
    }

    public string LayerToName(int layer) => layer is >= 0 and <= 31 ? _names[layer] : "";

    /// <summary>The layer with this name, or -1.</summary>
    public int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < 32; i++)
            if (_names[i] == name) return i;
        return -1;
    }

    public void SetName(int layer, string name)
    {
        Check(layer);
        _names[layer] = name ?? "";
    }

    /// <summary>A mask of the named layers; unknown names are left out.</summary>
    public LayerMask GetMask(params string[] names)
    {
        var v = 0;
        foreach (var n in names)
        {
            var l = NameToLayer(n);
            if (l >= 0) v |= 1 << l;
        }
        return new LayerMask(v);
    }

    /// <summary>Makes colliders on layers <paramref name="a"/> and <paramref name="b"/> ignore each other (or not), for collisions and triggers.</summary>
    public void IgnoreCollision(int a, int b, bool ignore = true)
    {
        Check(a); Check(b);
        if (ignore)
        {
            _collides[a] &= ~(1u << b);
            _collides[b] &= ~(1u << a);
        }
        else
        {
            _collides[a] |= 1u << b;
            _collides[b] |= 1u << a;
        }
        AllCollide = Array.TrueForAll(_collides, static m => m == uint.MaxValue);
    }

    public bool GetIgnoreCollision(int a, int b)
    {
        Check(a); Check(b);
        return (_collides[a] & (1u << b)) == 0;
    }

    internal bool Collide(int a, int b) => (_collides[a] & (1u << b)) != 0;

    /// <summary>True while no pair of layers is kept apart (the usual case): contact filters can skip the lookup.</summary>
    internal bool AllCollide { get; private set; } = true;

    private static void Check(int layer)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), "Layers are 0 to 31.");
    }
}
