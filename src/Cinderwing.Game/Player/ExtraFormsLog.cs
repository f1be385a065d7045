using Cinderwing.Engine;

namespace Cinderwing.Game;

// Waits for the second form and the drone: until they land it only logs and counts the transformation and drone buttons' starts and stops.
public sealed class ExtraFormsLog : Component
{
    public int TransformStarts, TransformStops, DroneStarts, DroneStops;

    protected override void OnEnabled()
    {
        TransformAbility.DoTransform += OnTransformStart;
        TransformAbility.StopTransform += OnTransformStop;
        DroneAbility.DoDrone += OnDroneStart;
        DroneAbility.StopDrone += OnDroneStop;
    }

    protected override void OnDisabled()
    {
        TransformAbility.DoTransform -= OnTransformStart;
        TransformAbility.StopTransform -= OnTransformStop;
        DroneAbility.DoDrone -= OnDroneStart;
        DroneAbility.StopDrone -= OnDroneStop;
    }

    private void OnTransformStart() { TransformStarts++; Simulation.Log.Info("TransformStarted"); }
    private void OnTransformStop() { TransformStops++; Simulation.Log.Info("TransformStopped"); }
    private void OnDroneStart() { DroneStarts++; Simulation.Log.Info("DroneStarted"); }
    private void OnDroneStop() { DroneStops++; Simulation.Log.Info("DroneStopped"); }
}
