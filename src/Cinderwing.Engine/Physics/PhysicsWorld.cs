namespace Cinderwing.Engine;

/// <summary>The physics world of one simulation.</summary>
public sealed class PhysicsWorld
{
    private readonly Simulation _sim;
    internal PhysicsWorld(Simulation sim) { _sim = sim; }

    /// <summary>One fixed step of the world.</summary>
    internal void StepWorld() { }

    /// <summary>Trigger and collision callbacks of the step just taken.</summary>
    internal void DeliverContacts() { _ = _sim; }
}
