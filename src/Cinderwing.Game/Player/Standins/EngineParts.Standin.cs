using System.Numerics;

// Minimal stand-ins for engine pieces that are still being built on their own branches
// (physics body and capsule, animation controller, virtual camera, audio, labels, pointer input).
// This file goes away as soon as the real pieces are merged in.
namespace Cinderwing.Engine;

public sealed class PhysicsBody : Component
{
    private Vector3 _pendingForce;
    public Vector3 Velocity { get; set; }
    public bool IsKinematic { get; set; }
    public float Mass { get; set; } = 1f;
    public bool UseGravity { get; set; } = true;
    public bool FreezeRotation { get; set; }
    public Vector3 AccumulatedForce => _pendingForce;
    public void AddForce(Vector3 force) { if (!IsKinematic) _pendingForce += force; }
    public void AddImpulse(Vector3 impulse) { if (!IsKinematic) Velocity += impulse / Mass; }
    protected override void OnPhysicsStep()
    {
        if (!IsKinematic) Velocity += _pendingForce / Mass * Time.FixedDeltaTime;
        _pendingForce = Vector3.Zero;
        if (!IsKinematic) Transform.Position += Velocity * Time.FixedDeltaTime;
    }
}

public sealed class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
}

public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;
}

public sealed class AnimationController : Component
{
    private readonly Dictionary<string, bool> _bools = new();
    private readonly Dictionary<string, float> _floats = new();
    private readonly HashSet<string> _triggers = new();
    public void SetBool(string name, bool v) => _bools[name] = v;
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;
    public void SetFloat(string name, float v) => _floats[name] = v;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetTrigger(string name) => _triggers.Add(name);
    public void ResetTrigger(string name) => _triggers.Remove(name);
    public bool IsTriggerSet(string name) => _triggers.Contains(name);
}

public sealed class AudioClip
{
    public AudioClip(string name) { Name = name; }
    public string Name { get; }
}

public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }
    public AudioClip? LastPlayed { get; private set; }
    public int PlayCount { get; private set; }
    public void PlayOneShot(AudioClip? clip) { if (clip is null) return; LastPlayed = clip; PlayCount++; }
    public void Play() { LastPlayed = Clip; PlayCount++; }
}

public struct Color : IEquatable<Color>
{
    public float R, G, B, A;
    public Color(float r, float g, float b, float a = 1f) { R = r; G = g; B = b; A = a; }
    public static readonly Color White = new(1, 1, 1);
    public readonly bool Equals(Color o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);
}

public sealed class Label : Component
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;
}

public sealed class UiImage : Component
{
    public float FillAmount { get; set; } = 1f;
}

/// <summary>Pointer and axis state that tests and the desktop feed.</summary>
public sealed class PointerStandin
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Simulation, PointerStandin> Table = new();
    public static PointerStandin Of(Simulation sim) => Table.GetValue(sim, _ => new PointerStandin());
    public float MouseX;
    public bool Held, Down, Up;
    public Vector2 Position;
    public int ScreenHeight = 1080;
}
