using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// Turns its object left or right at a fixed rate while the pointer moves sideways: only the
/// sign of the movement counts, so any drag turns by <see cref="RotateSpeed"/> per physics step.
/// With the player's tap-to-turn setting, each press of a turning key is a quarter turn instead,
/// made at twice that rate.
/// </summary>
public class RotateManager : Component
{
    public float CamX;
    /// <summary>Degrees per physics step.</summary>
    public float RotateSpeed = 2f;
    /// <summary>Degrees of tapped turns still to make (negative to the left).</summary>
    public float PendingTurn;

    protected override void OnFrame() => Turner.TakeTaps(this, ref PendingTurn);
    protected override void OnPhysicsStep() => Turner.Turn(this, ref CamX, RotateSpeed, ref PendingTurn);
}

/// <summary>The same turning as <see cref="RotateManager"/>, for objects that carry this one instead.</summary>
public class InputManager : Component
{
    public float CamX;
    public float RotateSpeed = 2f;
    public float PendingTurn;

    protected override void OnFrame() => Turner.TakeTaps(this, ref PendingTurn);
    protected override void OnPhysicsStep() => Turner.Turn(this, ref CamX, RotateSpeed, ref PendingTurn);
}

internal static class Turner
{
    /// <summary>A tap's turn, in degrees.</summary>
    public const float TapDegrees = 90f;

    /// <summary>
    /// Keeps the input's step turning in line with the player's setting (never for the autoplay
    /// bot, which holds its keys) and adds this frame's tap, while the creature may steer.
    /// </summary>
    public static void TakeTaps(Component c, ref float pending)
    {
        var sim = c.Simulation;
        var input = sim.Input;
        input.StepTurning = PlayerSettings.Of(sim).TapToTurn && !sim.Services.Has<AutoplayControls>();
        if (!input.StepTurning) { pending = 0f; return; }
        var gm = GameManager.Instance;
        if (!gm.Exists() || !gm!.GameStart || !TimeManager.Instance.Exists() || !TimeManager.Instance!._timeStart) return;
        // Taps add up: each one a quarter turn on from where the last one ends.
        pending += input.TurnStep * TapDegrees;
    }

    public static void Turn(Component c, ref float camX, float rotateSpeed, ref float pending)
    {
        camX = SteeringInput.MouseX(c.Simulation);
        if (camX < 0f) c.Transform.Rotate(new Vector3(0f, -rotateSpeed, 0f));
        else if (camX > 0f) c.Transform.Rotate(new Vector3(0f, rotateSpeed, 0f));
        if (pending == 0f) return;
        var step = MathF.Sign(pending) * MathF.Min(MathF.Abs(pending), rotateSpeed * 2f);
        c.Transform.Rotate(new Vector3(0f, step, 0f));
        pending -= step;
    }
}
