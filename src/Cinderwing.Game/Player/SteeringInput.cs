using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>The pointer as the steering components read it: one place that talks to the input system.</summary>
internal static class SteeringInput
{
    /// <summary>Sideways pointer movement of this frame while the primary button is held.</summary>
    public static float MouseX(Simulation sim) => PointerStandin.Of(sim).MouseX;

    public static bool TouchHeld(Simulation sim) => PointerStandin.Of(sim).Held;
    public static bool TouchBegan(Simulation sim) => PointerStandin.Of(sim).Down;
    public static bool TouchEnded(Simulation sim) => PointerStandin.Of(sim).Up;
    public static Vector3 TouchPosition(Simulation sim) { var p = PointerStandin.Of(sim).Position; return new Vector3(p.X, p.Y, 0f); }
    public static int ScreenHeight(Simulation sim) => PointerStandin.Of(sim).ScreenHeight;
}
