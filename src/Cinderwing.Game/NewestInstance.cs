using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// A scene's single controller (the level's, its clock, its checker, its interface, the shop, the
/// free-mode match): the newest one made wins, and an older one still alive is removed, so that a
/// scene loaded again never runs two. The claim is given up only by the instance that holds it.
/// (<see cref="PersistentInstance"/> is the other rule: the first one wins and outlives loads.)
/// </summary>
internal static class NewestInstance
{
    /// <summary>Makes <paramref name="self"/> the instance, removing an older one that still exists.</summary>
    public static void Claim<T>(ref T? instance, T self) where T : Component
    {
        if (instance.Exists() && instance != self) self.Simulation.Remove(instance);
        instance = self;
    }

    /// <summary>Clears the instance when it is still <paramref name="self"/>.</summary>
    public static void Release<T>(ref T? instance, T self) where T : Component
    {
        if (instance == self) instance = null;
    }
}
