using System.Numerics;

namespace Cinderwing.Engine;

/// <summary>
/// Runs a small scene of the engine's own physics for a second of game time: every shape the
/// engine has falls onto the ground and onto every other, dynamic and kinematic, through triggers,
/// with ray, sphere and overlap queries. The physics library's collision code is generic over its
/// shapes and solvers, so compiling its methods ahead (see <see cref="CodeWarmup"/>) leaves its
/// hottest paths (the manifold builder, the collision solver, the tree's proxies) to be compiled
/// on the first contacts of a level, about 10 ms on the game's thread; this scene meets them first,
/// on the thread it runs on. It shares nothing with any other simulation.
/// </summary>
public static class PhysicsWarmup
{
    private const float Step = 0.02f;

    /// <summary>Builds the scene, steps it and throws it away; returns the number of contacts it made.</summary>
    public static int Run()
    {
        var sim = new Simulation(new SimulationOptions { Seed = 1 });
        var counters = new List<ContactCounter>();
        using (sim.BeginBuild())
        {
            var root = sim.CreateObject("Physics warm-up");
            Solid<BoxCollider>(sim, root, counters, new Vector3(0, -0.5f, 0), c => c.Size = new Vector3(40, 1, 40), body: null);
            Solid<BoxCollider>(sim, root, counters, new Vector3(6, 2, 0), c => c.Size = new Vector3(2, 4, 2), body: null);
            Solid<SphereCollider>(sim, root, counters, new Vector3(-6, 1, 0), c => c.Radius = 1f, body: null);
            Solid<CapsuleCollider>(sim, root, counters, new Vector3(0, 1, 6), c => { c.Radius = 0.5f; c.Height = 2f; }, body: null);
            // A trigger over the middle, as pickups and hit boxes are.
            Solid<BoxCollider>(sim, root, counters, new Vector3(0, 2, 0), c => { c.Size = new Vector3(8, 4, 8); c.IsTrigger = true; }, body: null);
            float x = -4;
            foreach (var kinematic in new[] { false, true })
            {
                Solid<BoxCollider>(sim, root, counters, new Vector3(x, 3, 0), c => c.Size = Vector3.One, body: kinematic);
                Solid<SphereCollider>(sim, root, counters, new Vector3(x + 0.3f, 5, 0.2f), c => c.Radius = 0.5f, body: kinematic);
                Solid<CapsuleCollider>(sim, root, counters, new Vector3(x - 0.2f, 7, -0.1f), c => { c.Radius = 0.4f; c.Height = 1.6f; c.Direction = Axis.Z; }, body: kinematic);
                Solid<BoxCollider>(sim, root, counters, new Vector3(x + 5.5f, 6, 0.1f), c => c.Size = new Vector3(1, 0.5f, 1), body: kinematic);
                Solid<SphereCollider>(sim, root, counters, new Vector3(x - 5.5f, 4, 0), c => c.Radius = 0.4f, body: kinematic);
                Solid<CapsuleCollider>(sim, root, counters, new Vector3(x, 4, 5.7f), c => c.Radius = 0.3f, body: kinematic);
                x += 8;
            }
        }
        var mover = sim.FindByName("kinematic BoxCollider");
        var hits = new List<RaycastHit>();
        var found = new List<Collider>();
        for (int i = 0; i < 50; i++)
        {
            // A kinematic part pushed through the others, as the creature walks into what it wrecks.
            if (mover is not null) mover.Transform.Position += new Vector3(-0.2f, -0.05f, 0);
            sim.Step(Step);
            sim.Physics.Raycast(new Vector3(i * 0.2f - 5, 10, 0), -Vector3.UnitY, out _, 20f);
            sim.Physics.SphereCast(new Vector3(-10, 1, i * 0.1f - 2), 0.5f, Vector3.UnitX, out _, 20f);
            sim.Physics.SphereCastAll(new Vector3(0, 10, 0), 1f, -Vector3.UnitY, hits, 20f);
            sim.Physics.OverlapSphere(new Vector3(0, 1, 0), 3f, found);
        }
        var contacts = 0;
        foreach (var c in counters) contacts += c.Seen;
        sim.Shutdown();
        return contacts;
    }

    private static SceneObject Solid<T>(Simulation sim, SceneObject root, List<ContactCounter> counters, Vector3 position, Action<T> shape, bool? body) where T : Collider, new()
    {
        var o = sim.CreateObject(body is null ? "static " + typeof(T).Name : (body.Value ? "kinematic " : "dynamic ") + typeof(T).Name, root);
        o.Transform.Position = position;
        o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.1f, 0.05f);
        if (body is { } kinematic)
        {
            var b = o.Add<PhysicsBody>();
            b.IsKinematic = kinematic;
            b.Mass = 2f;
        }
        shape(o.Add<T>());
        counters.Add(o.Add<ContactCounter>());
        return o;
    }

    /// <summary>Takes every contact callback, so that the engine's own dispatch of them is met too.</summary>
    private sealed class ContactCounter : Component
    {
        public int Seen;
        protected internal override void OnCollisionEnter(Collision collision) => Seen++;
        protected internal override void OnTriggerEnter(Collider other) => Seen++;
        protected internal override void OnTriggerExit(Collider other) => Seen++;
    }
}
