using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// The glow in the creature's mouth while the fire-breath state plays; the state's hook calls
/// <see cref="Breathing"/>.
/// </summary>
public sealed class BreathGlow : Component
{
    public SceneObject? Glow;

    protected override void OnEnabled() => Glow?.SetActive(false);

    public void Breathing(bool on) => Glow?.SetActive(on);
}
