using System.Collections;
using Cinderwing.Engine;

namespace Cinderwing.Game;

// The game's own all-lower-case class name.
#pragma warning disable CS8981

/// <summary>A delayed opener: shows <see cref="menuPanel"/> one second of game time after it starts.</summary>
public sealed class starter : Component
{
    public const float Delay = 1f;

    public SceneObject? menuPanel;

    protected override void OnStart() => StartRoutine(Open());

    private IEnumerator Open()
    {
        yield return Wait.Seconds(Delay);
        menuPanel?.SetActive(true);
    }
}
