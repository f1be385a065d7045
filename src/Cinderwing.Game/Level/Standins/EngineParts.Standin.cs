using System.Numerics;

// Minimal stand-ins for engine pieces that are being built on other branches (interface, drawing,
// animation, sound). They carry only the state the level code reads and writes, so the level flow
// runs headless. This file goes as soon as the real pieces are merged.
namespace Cinderwing.Engine;

public class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 Size { get; set; } = new(100, 100);
}

public sealed class Canvas : Component
{
    public int SortOrder { get; set; }
}

/// <summary>A full-screen or boxed panel that keeps the pointer from what lies under it.</summary>
public sealed class Panel : Component { }

public sealed class Label : Component
{
    public string Text { get; set; } = "";
    public Rgba Color { get; set; } = Rgba.White;
    public float FontSize { get; set; } = 36;
}

public sealed class Sprite
{
    public Sprite(string name) { Name = name; }
    public string Name { get; }
}

public sealed class UiImage : Component
{
    public Rgba Color { get; set; } = Rgba.White;
    public float FillAmount { get; set; } = 1f;
    public Sprite? Sprite { get; set; }
}

public sealed class Button : Component
{
    public bool Interactable { get; set; } = true;
    public GameEvent Click { get; } = new();
    /// <summary>Presses the button as a click would (only while it can be clicked).</summary>
    public bool Press()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        Click.Raise();
        return true;
    }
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

