using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>The pointer as the steering components read it: one place that talks to the input system.</summary>
internal static class SteeringInput
{
    /// <summary>Sideways pointer movement of this frame while the primary button is held (the turning keys add to it).</summary>
    public static float MouseX(Simulation sim) => sim.Input.GetAxis("Mouse X");

    // A press that began on a button or panel belongs to the interface, never to the steering.
    public static bool TouchHeld(Simulation sim) => sim.Input.GetMouseButton(0) && !sim.Input.PressStartedOnInterface;
    public static bool TouchBegan(Simulation sim) => sim.Input.GetMouseButtonDown(0) && !sim.Input.PressStartedOnInterface;
    public static bool TouchEnded(Simulation sim) => sim.Input.GetMouseButtonUp(0) && !sim.Input.PressStartedOnInterface;
    public static Vector3 TouchPosition(Simulation sim) { var p = sim.Input.PointerPosition; return new Vector3(p.X, p.Y, 0f); }
    public static int ScreenHeight(Simulation sim) => sim.Input.ScreenHeight;
}
