
// Minimal stand-ins for engine pieces that are being built on other branches (interface, drawing,
// animation, sound). They carry only the state the level code reads and writes, so the level flow
// runs headless. This file goes as soon as the real pieces are merged.
namespace Cinderwing.Engine;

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

