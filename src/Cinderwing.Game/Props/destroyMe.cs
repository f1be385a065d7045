using System.Collections;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>An effect that hides itself <see cref="deathtimer"/> seconds of game time after each time it is shown.</summary>
public sealed class destroyMe : Component
{
    public float deathtimer = 10f;

    protected override void OnEnabled()
    {
        StartRoutine(HideLater());
    }

    private IEnumerator HideLater()
    {
        yield return Wait.Seconds(deathtimer);
        Object.SetActive(false);
    }
}
