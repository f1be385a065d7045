using System.Numerics;

// Minimal stand-ins for engine pieces still being built on their own branches (physics body and
// shapes, animation, sound, interface image, camera). This file goes as soon as they are merged.
namespace Cinderwing.Engine;

public sealed class PhysicsBody : Component
{
    private Vector3 _pendingForce;
    public Vector3 Velocity { get; set; }
    public bool IsKinematic { get; set; }
    public float Mass { get; set; } = 1f;
    public bool UseGravity { get; set; } = true;
    public Vector3 PendingForce => _pendingForce;
    public void AddForce(Vector3 force) { if (!IsKinematic) _pendingForce += force; }
    public void AddImpulse(Vector3 impulse) { if (!IsKinematic) Velocity += impulse / Mass; }
    protected override void OnPhysicsStep()
    {
        if (!IsKinematic) Velocity += _pendingForce / Mass * Time.FixedDeltaTime;
        _pendingForce = Vector3.Zero;
        if (!IsKinematic) Transform.Position += Velocity * Time.FixedDeltaTime;
    }
}

public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;
}

public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
}

public sealed class AnimationController : Component
{
    private readonly Dictionary<string, bool> _bools = new();
    private readonly Dictionary<string, float> _floats = new();
    private readonly List<string> _triggers = new();
    public void SetBool(string name, bool value) => _bools[name] = value;
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;
    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetTrigger(string name) => _triggers.Add(name);
    public int TriggerCount(string name) => _triggers.Count(t => t == name);
}

public sealed class AudioClip
{
    public AudioClip(string name) { Name = name; }
    public string Name { get; }
}

public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }
    public int PlayCount { get; private set; }
    public List<AudioClip> OneShots { get; } = new();
    public void Play() => PlayCount++;
    public void PlayOneShot(AudioClip clip) => OneShots.Add(clip);
}

public sealed class UiImage : Component
{
    public float FillAmount { get; set; } = 1f;
}
