using System.Collections;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>How the tanks' and the helicopters' guns find their aim point.</summary>
internal static class GunTarget
{
    public const string Tag = "Target";
    public const float LookupDelay = 1f;

    /// <summary>Waits a second, then hands over the first live object tagged "Target" (or none). Looked up once only.</summary>
    public static IEnumerator FindAfterDelay(Component gun, Action<SceneObject?> found)
    {
        yield return Wait.Seconds(LookupDelay);
        found(gun.Simulation.FindWithTag(Tag));
    }
}
