using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// Turns its object left or right at a fixed rate while the pointer moves sideways: only the
/// sign of the movement counts, so any drag turns by <see cref="RotateSpeed"/> per physics step.
/// </summary>
public class RotateManager : Component
{
    public float CamX;
    /// <summary>Degrees per physics step.</summary>
    public float RotateSpeed = 2f;

    protected override void OnPhysicsStep() => Turner.Turn(this, ref CamX, RotateSpeed);
}

/// <summary>The same turning as <see cref="RotateManager"/>, for objects that carry this one instead.</summary>
public class InputManager : Component
{
    public float CamX;
    public float RotateSpeed = 2f;

    protected override void OnPhysicsStep() => Turner.Turn(this, ref CamX, RotateSpeed);
}

internal static class Turner
{
    public static void Turn(Component c, ref float camX, float rotateSpeed)
    {
        camX = SteeringInput.MouseX(c.Simulation);
        if (camX < 0f) c.Transform.Rotate(new Vector3(0f, -rotateSpeed, 0f));
        else if (camX > 0f) c.Transform.Rotate(new Vector3(0f, rotateSpeed, 0f));
    }
}
