/*
 * Supplies the scenes and the recorder that the physics tests share. The Scene helpers build
 * static or body-carrying objects, each with a ContactLog attached, and a test later reads that
 * log through the Log extension. Objects must be created before the simulation steps, or the
 * contacts of that step are missed.
 */
using System.Numerics;
using Cinderwing.Engine;

namespace Cinderwing.Engine.Tests.Physics;

/// <summary>Records every contact callback its object receives, in order.</summary>
internal sealed class ContactLog : Component
{
    public readonly List<string> Events = new();
    /// <summary>
    /// Filled by both enters and exits, so an object that enters and leaves appears twice.
    /// </summary>
    public readonly List<Collider> Others = new();
    public readonly List<Collision> Collisions = new();
    /// <summary>
    /// Runs after the entry is stored, so a handler that throws does not lose the event.
    /// </summary>
    public Action<Collider>? OnEnter;

    protected internal override void OnTriggerEnter(Collider other)
    {
        Events.Add("enter:" + other.Object.Name);
        Others.Add(other);
        OnEnter?.Invoke(other);
    }

    protected internal override void OnTriggerExit(Collider other)
    {
        Events.Add("exit:" + other.Object.Name);
        Others.Add(other);
    }

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Events.Add("hit:" + collision.Object.Name);
        Collisions.Add(collision);
    }

    /// <summary>
    /// Matches the whole entry, such as "enter:jaw", not just a part of it.
    /// </summary>
    public int Count(string e) => Events.Count(x => x == e);
}

/// <summary>Small scenes of real objects for the physics tests.</summary>
internal static class Scene
{
    public const float Dt = 0.02f; // one frame of this length runs exactly one physics step

    /// <summary>
    /// A fixed seed keeps runs repeatable.
    /// </summary>
    public static Simulation NewSim() => new(new SimulationOptions { Seed = 1 });

    /// <summary>
    /// No PhysicsBody is added, which is what makes the object static. Layer and position are set
    /// before the collider exists.
    /// </summary>
    public static SceneObject StaticBox(Simulation sim, string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0)
    {
        var o = sim.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = position;
        var c = o.Add<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        o.Add<ContactLog>();
        return o;
    }

    public static SceneObject BodyBox(Simulation sim, string name, Vector3 position, Vector3 size, bool kinematic = false,
        bool trigger = false, bool gravity = true, float mass = 1f) =>
        Body<BoxCollider>(sim, name, position, c => c.Size = size, kinematic, trigger, gravity, mass);

    public static SceneObject BodySphere(Simulation sim, string name, Vector3 position, float radius, bool kinematic = false,
        bool trigger = false, bool gravity = true, float mass = 1f) =>
        Body<SphereCollider>(sim, name, position, c => c.Radius = radius, kinematic, trigger, gravity, mass);

    /// <summary>
    /// Body, collider and log are added and configured inside one build scope, which closes before
    /// the object is returned. The shape callback sets the size, the one thing that differs between
    /// collider types.
    /// </summary>
    private static SceneObject Body<T>(Simulation sim, string name, Vector3 position, Action<T> shape, bool kinematic,
        bool trigger, bool gravity, float mass) where T : Collider, new()
    {
        var o = sim.CreateObject(name);
        o.Transform.Position = position;
        using (sim.BeginBuild())
        {
            var b = o.Add<PhysicsBody>();
            b.IsKinematic = kinematic;
            b.UseGravity = gravity;
            b.Mass = mass;
            var c = o.Add<T>();
            shape(c);
            c.IsTrigger = trigger;
            o.Add<ContactLog>();
        }
        return o;
    }

    /// <summary>
    /// The null is suppressed, not checked: on an object without a log, the failure shows at the
    /// first use of the result.
    /// </summary>
    public static ContactLog Log(this SceneObject o) => o.Get<ContactLog>()!;
    public static PhysicsBody Body(this SceneObject o) => o.Get<PhysicsBody>()!;
}
