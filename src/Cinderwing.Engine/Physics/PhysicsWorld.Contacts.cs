using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Cinderwing.Engine;

public sealed partial class PhysicsWorld
{
    private struct TriggerPair
    {
        public Collider A;
        public Collider B;
        public ulong Key;
    }

    private enum ContactKind { TriggerEnter, TriggerExit, Collision }

    private struct ContactEvent
    {
        public ContactKind Kind;
        public Collider A;
        public Collider B;
        public Vector3 Point;
        public Vector3 Normal;           // from B toward A
        public Vector3 RelativeVelocity; // A minus B
    }

    private struct RawCollision
    {
        public Collider A;
        public Collider B;
        public Vector3 Point;
        public Vector3 Normal; // from B toward A
        public Vector3 RelativeVelocity; // A minus B
    }

    // Trigger overlaps of this step and the last; the lists keep a stable order, the sets answer "was it there".
    private List<TriggerPair> _pairs = new();
    private List<TriggerPair> _prevPairs = new();
    private HashSet<ulong> _pairSet = new();
    private HashSet<ulong> _prevPairSet = new();
    private readonly List<ContactEvent> _events = new();
    private readonly List<ContactEvent> _delivering = new();
    private readonly List<RawCollision> _rawCollisions = new();
    private readonly HashSet<(ulong, ulong)> _collisionKeys = new();
    // Pairs of shapes whose broad-phase boxes overlap and that a trigger could report: the broad phase
    // tells us of each as it finds it (its pair filter), we keep them until their boxes part.
    private readonly List<TriggerPair> _potential = new();
    internal long FilterCalls;
    internal int PotentialCount => _potential.Count;
    private readonly HashSet<ulong> _potentialSet = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();

    private static ulong PairKey(Collider a, Collider b)
    {
        var lo = (uint)Math.Min(a._id, b._id);
        var hi = (uint)Math.Max(a._id, b._id);
        return ((ulong)lo << 32) | hi;
    }

    /// <summary>
    /// Our own trigger pass: Jitter makes no contacts for kinematic or static pairs and none for
    /// triggers, so test the candidate pairs the broad phase handed us exactly, after the step,
    /// and diff against the last step. Scanning the broad phase's whole pair table instead would
    /// cost more than everything else we add to a step.
    /// </summary>
    private void FindTriggerOverlaps()
    {
        (_prevPairs, _pairs) = (_pairs, _prevPairs);
        (_prevPairSet, _pairSet) = (_pairSet, _prevPairSet);
        _pairs.Clear();
        _pairSet.Clear();

        var nodes = _world.DynamicTree.Nodes;
        for (int i = _potential.Count - 1; i >= 0; i--)
        {
            var p = _potential[i];
            var a = p.A;
            var b = p.B;
            var sa = a._shape;
            var sb = b._shape;
            if (!a._inWorld || !b._inWorld || sa is null || sb is null) { DropPotential(i); continue; }
            if (JBoundingBox.Disjoint(sa.WorldBoundingBox, sb.WorldBoundingBox))
            {
                // Apart, and far enough that the broad phase would let the pair go: it tells us again if they near.
                if (TreeBox.Disjoint(nodes[((IDynamicTreeProxy)sa).NodePtr].ExpandedBox, nodes[((IDynamicTreeProxy)sb).NodePtr].ExpandedBox)) DropPotential(i);
                continue;
            }
            if (!Pairable(a, b)) continue;
            if (!OverlapTests.Overlap(sa, sb)) continue;
            _pairSet.Add(p.Key);
            _pairs.Add(p);
        }
        // The candidate list is walked from the end: put this step's overlaps back in a stable order.
        _pairs.Reverse();

        for (int i = 0; i < _prevPairs.Count; i++)
        {
            var p = _prevPairs[i];
            if (!_pairSet.Contains(p.Key) && p.A._inWorld && p.B._inWorld)
                _events.Add(new ContactEvent { Kind = ContactKind.TriggerExit, A = p.A, B = p.B });
        }
        for (int i = 0; i < _pairs.Count; i++)
        {
            var p = _pairs[i];
            if (!_prevPairSet.Contains(p.Key))
                _events.Add(new ContactEvent { Kind = ContactKind.TriggerEnter, A = p.A, B = p.B });
        }
    }

    private void DropPotential(int i)
    {
        _potentialSet.Remove(_potential[i].Key);
        var last = _potential.Count - 1;
        _potential[i] = _potential[last];
        _potential.RemoveAt(last);
    }

    private bool Pairable(Collider a, Collider b)
    {
        if (!a._isTrigger && !b._isTrigger) return false;
        if (a._body is null && b._body is null) return false;
        if (a._body is { DetectCollisions: false } || b._body is { DetectCollisions: false }) return false;
        return Layers.Collide(a._obj.Layer, b._obj.Layer);
    }

    /// <summary>
    /// The broad phase asks this of every pair of boxes it finds overlapping (also as shapes join).
    /// Pairs a trigger could report become our candidates and stay out of the solver's way; the
    /// rest go to Jitter as usual.
    /// </summary>
    private bool TreePairFilter(IDynamicTreeProxy pa, IDynamicTreeProxy pb)
    {
        if (!World.DefaultDynamicTreeFilter(pa, pb)) return false;
        FilterCalls++;
        if (!ShapeFlags.TryGet(pa, out var fa) || !ShapeFlags.TryGet(pb, out var fb)) return true;
        if (((fa | fb) & ShapeFlags.Trigger) == 0) return true;
        if (((fa | fb) & ShapeFlags.OnBody) == 0) return false; // two static colliders never report
        var a = Collider.OwnerOf(pa)!;
        var b = Collider.OwnerOf(pb)!;
        var key = PairKey(a, b);
        if (_potentialSet.Add(key))
        {
            if (a._id > b._id) (a, b) = (b, a); // lower id first, so a pair always reads the same way
            _potential.Add(new TriggerPair { A = a, B = b, Key = key });
        }
        return false;
    }

    /// <summary>Forgets every overlap of a collider that left the world (no exit is reported for it).</summary>
    private void PurgePairs(Collider c)
    {
        if (c._id == 0) return;
        for (int i = _potential.Count - 1; i >= 0; i--)
        {
            var p = _potential[i];
            if (p.A == c || p.B == c) DropPotential(i);
        }
        for (int i = _pairs.Count - 1; i >= 0; i--)
        {
            var p = _pairs[i];
            if (p.A == c || p.B == c)
            {
                _pairSet.Remove(p.Key);
                _pairs.RemoveAt(i);
            }
        }
    }

    // ---------------------------------------------------------------- solid collisions

    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var k1 = data.Key.Key1;
        var k2 = data.Key.Key2;
        // Raised on both bodies of a dynamic pair: count each shape pair once.
        if (!_collisionKeys.Add((k1, k2))) return;
        var b1 = arbiter.Body1;
        var b2 = arbiter.Body2;
        var s1 = FindShape(b1, k1) ?? FindShape(b1, k2);
        var s2 = FindShape(b2, k2) ?? FindShape(b2, k1);
        if (s1 is null || s2 is null) return;

        Vector3 p1 = b1.Position;
        var sum = Vector3.Zero;
        var n = 0;
        var normal = Vector3.Zero;
        var mask = data.UsageMask;
        if ((mask & ContactData.MaskContact0) != 0) { sum += p1 + (Vector3)data.Contact0.RelativePosition1; normal = data.Contact0.Normal; n++; }
        if ((mask & ContactData.MaskContact1) != 0) { sum += p1 + (Vector3)data.Contact1.RelativePosition1; if (n == 0) normal = data.Contact1.Normal; n++; }
        if ((mask & ContactData.MaskContact2) != 0) { sum += p1 + (Vector3)data.Contact2.RelativePosition1; if (n == 0) normal = data.Contact2.Normal; n++; }
        if ((mask & ContactData.MaskContact3) != 0) { sum += p1 + (Vector3)data.Contact3.RelativePosition1; if (n == 0) normal = data.Contact3.Normal; n++; }
        Vector3 point = n > 0 ? sum / n : ((Vector3)b1.Position + (Vector3)b2.Position) * 0.5f;

        _rawCollisions.Add(new RawCollision
        {
            A = s1,
            B = s2,
            Point = point,
            // Jitter's contact normal runs from the first body toward the second; ours for A runs from B toward A.
            Normal = -normal,
            RelativeVelocity = (Vector3)b1.Velocity - (Vector3)b2.Velocity,
        });
    }

    private static Collider? FindShape(RigidBody body, ulong shapeId)
    {
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
            if (shapes[i].ShapeId == shapeId) return Collider.OwnerOf(shapes[i]);
        return null;
    }

    private void QueueCollisions()
    {
        for (int i = 0; i < _rawCollisions.Count; i++)
        {
            var r = _rawCollisions[i];
            var a = r.A;
            var b = r.B;
            if (!a._inWorld || !b._inWorld) continue;
            _events.Add(new ContactEvent
            {
                Kind = ContactKind.Collision,
                A = a,
                B = b,
                Point = r.Point,
                Normal = r.Normal,
                RelativeVelocity = r.RelativeVelocity,
            });
        }
        _rawCollisions.Clear();
    }

    // ---------------------------------------------------------------- delivery

    /// <summary>Trigger and collision callbacks of the step just taken.</summary>
    internal void DeliverContacts()
    {
        if (_events.Count == 0) return;
        // Callbacks may start new steps of their own work (removing, switching colliders); deliver from a copy.
        _delivering.Clear();
        _delivering.AddRange(_events);
        _events.Clear();
        for (int i = 0; i < _delivering.Count; i++)
        {
            var e = _delivering[i];
            if (!Deliverable(e)) continue;
            Deliver(e.A, e.B, in e, 1f);
            if (!Deliverable(e)) continue;
            Deliver(e.B, e.A, in e, -1f);
        }
        _delivering.Clear();
    }

    // A collider switched off or removed by an earlier callback of this step hears nothing more.
    private static bool Deliverable(in ContactEvent e) =>
        e.A.Exists() && e.B.Exists() && e.A._inWorld && e.B._inWorld;

    /// <summary>Calls the callback on the collider's object and, when its body sits on an ancestor, on the body's object.</summary>
    private void Deliver(Collider self, Collider other, in ContactEvent e, float sign)
    {
        var obj = self._obj;
        Collision? collision = null;
        DeliverTo(obj, other, in e, sign, ref collision);
        var body = self._body;
        if (body is not null && body._obj != obj && body.Exists()) DeliverTo(body._obj, other, in e, sign, ref collision);
    }

    private void DeliverTo(SceneObject obj, Collider other, in ContactEvent e, float sign, ref Collision? collision)
    {
        var kind = e.Kind;
        var comps = obj._components;
        var count = comps.Count; // components added by a callback wait for the next contact
        for (int i = 0; i < count; i++)
        {
            var c = comps[i];
            if ((c._mask & CallbackMask.Contacts) == 0 || c._removed || !c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case ContactKind.TriggerEnter: c.OnTriggerEnter(other); break;
                    case ContactKind.TriggerExit: c.OnTriggerExit(other); break;
                    case ContactKind.Collision:
                        // Made only for a listener: most falling rubble has nobody to tell.
                        collision ??= new Collision
                        {
                            Collider = other,
                            Body = other._body,
                            Point = e.Point,
                            Normal = e.Normal * sign,
                            RelativeVelocity = e.RelativeVelocity * sign,
                        };
                        c.OnCollisionEnter(collision);
                        break;
                }
            }
            catch (Exception ex)
            {
                _sim.Log.Error($"{kind} of {c.GetType().Name} on '{obj.Name}' failed: {ex}");
            }
        }
    }

    /// <summary>Collects tree candidates without allocating.</summary>
    private readonly struct CandidateSink : ISink<IDynamicTreeProxy>
    {
        private readonly List<IDynamicTreeProxy> _list;
        public CandidateSink(List<IDynamicTreeProxy> list) { _list = list; }
        public void Add(in IDynamicTreeProxy item) => _list.Add(item);
    }
}
