using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// A single instance that outlives scene loads (the wallet, the advertising service, the saving
/// banner): the first one made wins and keeps its whole object tree across loads; a later copy,
/// made when its scene loads again, removes its own object.
/// </summary>
internal static class PersistentInstance
{
    /// <summary>Makes <paramref name="self"/> the instance unless another still exists.</summary>
    /// <returns>False when <paramref name="self"/> is a later copy, whose object is now being removed.</returns>
    public static bool Claim<T>(ref T? instance, T self) where T : Component
    {
        if (instance.Exists() && instance != self)
        {
            self.Simulation.Remove(self.Object);
            return false;
        }
        instance = self;
        var root = self.Object;
        while (root.Parent is not null) root = root.Parent;
        self.Simulation.KeepAcrossLoads(root);
        return true;
    }
}
