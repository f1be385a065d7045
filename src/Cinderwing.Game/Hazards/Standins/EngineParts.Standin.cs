// Minimal stand-ins for the sound pieces still being built on the interface branch.
// This file goes as soon as they are merged.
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
