using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>
/// Puts the creature into its second form and sends out its drone for as long as the
/// transformation and drone buttons run: the buttons announce start and stop, and this switches
/// the form's and the drone's objects to match. Only the creature the player plays listens.
/// </summary>
public sealed class ExtraForms : Component
{
    public ObjTransformController? Transformation;
    public DroneGun? Drone;
    /// <summary>The creature's own figure, hidden while the larger second form covers it.</summary>
    public SceneObject? OwnModel;

    private readonly List<MeshRenderer> _ownLook = new();
    private bool _ownHidden;

    protected override void OnCreated()
    {
        if (OwnModel is not null) _ownLook.AddRange(OwnModel.GetAllInChildren<MeshRenderer>(includeInactive: true));
    }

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

    private bool Mine => GameManager.Instance?.CurrentPlayer is not { } p || p == Object;

    private void OnTransformStart()
    {
        if (!Mine || Transformation is null) return;
        Simulation.Log.Info("TransformStarted");
        // Each switch-on plays the transformation from the start.
        var o = Transformation.Object;
        if (o.ActiveSelf) o.SetActive(false);
        o.SetActive(true);
    }

    private void OnTransformStop()
    {
        if (!Mine || Transformation is null) return;
        Simulation.Log.Info("TransformStopped");
        if (Transformation.Object.ActiveInHierarchy) Transformation.InnerObjDecrease();
    }

    private void OnDroneStart()
    {
        if (!Mine || Drone is null) return;
        Simulation.Log.Info("DroneStarted");
        Drone.Object.SetActive(true);
    }

    private void OnDroneStop()
    {
        if (!Mine || Drone is null) return;
        Simulation.Log.Info("DroneStopped");
        Drone.Object.SetActive(false);
    }

    // The own figure shows whenever the second form is smaller than it (growing in, shrinking out, gone).
    protected override void OnLateFrame()
    {
        var inner = Transformation?.Innerobj;
        var hide = inner is not null && inner.ActiveInHierarchy && inner.Transform.LocalScale.X >= 1f;
        if (hide == _ownHidden) return;
        _ownHidden = hide;
        foreach (var r in _ownLook) r.Enabled = !hide;
    }
}
