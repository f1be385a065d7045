using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Cinderwing.Engine;

/// <summary>
/// The physics world of one simulation, on Jitter2. Bodies and colliders join and leave it through
/// their components; the frame loop calls <see cref="StepWorld"/> and <see cref="DeliverContacts"/>
/// once per fixed step. Stepping is single-threaded and deterministic.
/// <para>Contacts: a trigger enter is reported on the step two colliders start to overlap when at
/// least one is a trigger and at least one belongs to a body (kinematic or dynamic; two static
/// colliders never report); a collider switched on or shown while overlapping reports on the next
/// step; an exit when the overlap ends (a collider switched off, hidden or removed is simply
/// forgotten). A collision enter is reported when two solid colliders touch and at least one body
/// is dynamic. Each report goes to the components of the collider's object and, when its body sits
/// on an ancestor, to that object's components too. Layers the matrix keeps apart, and bodies that
/// detect no collisions, report nothing.</para>
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Smallest extent of a shape; a zero-sized shape would break the narrow phase.</summary>
    internal const float MinExtent = 1e-3f;

    /// <summary>A kinematic body told to move farther than this in one step jumps instead of sweeping (a respawn, not a motion).</summary>
    public const float KinematicJumpDistance = 10f;

    private readonly Simulation _sim;
    private readonly World _world;
    private readonly List<PhysicsBody> _bodies = new();
    // Bodies that need work every step: all dynamic ones and the kinematic ones that move. A parked
    // kinematic body (most of the city's props) leaves this list until a script moves it.
    private readonly List<PhysicsBody> _active = new();
    private readonly List<Collider> _statics = new();
    private readonly List<Collider> _pendingAttach = new();
    private readonly List<Collider> _scratchColliders = new();
    private readonly Action<Transform> _onPoseChanged;
    // Transforms we listen to (one subscription each, counted), and those that are a static collider's own or an ancestor.
    private readonly Dictionary<Transform, int> _watchCount = new();
    private readonly Dictionary<Transform, int> _chainCount = new();
    private readonly List<Collider> _dirtyStatics = new();
    private readonly Action<Arbiter> _onBeginCollide;
    private int _nextColliderId;
    private bool _scriptMoved;
    private bool _stepping;

    internal PhysicsWorld(Simulation sim)
    {
        _sim = sim;
        _world = new World
        {
            SubstepCount = 2,
            SolveMode = SolveMode.Deterministic,
        };
        _world.BroadPhaseFilter = new SolidPairFilter(this);
        _onPoseChanged = OnPoseChanged;
        _onBeginCollide = OnBeginCollide;
        _world.DynamicTree.Filter = TreePairFilter;
        _rayPre = RayPre;
        _rayPost = RayPost;
        Layers = new PhysicsLayers();
    }

    /// <summary>Layer names and the layer-pair collision matrix.</summary>
    public PhysicsLayers Layers { get; }

    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    /// <summary>Number of live bodies and colliders (for tools and tests).</summary>
    public int BodyCount => _bodies.Count;
    public int StaticColliderCount => _statics.Count;
    /// <summary>Number of trigger overlaps currently tracked.</summary>
    public int TriggerPairCount => _pairs.Count;

    internal World JitterWorld => _world;

    // ---------------------------------------------------------------- step

    /// <summary>One fixed step of the world.</summary>
    internal void StepWorld()
    {
        var dt = _sim.Time.FixedDeltaTime;
        if (!(dt > 0)) return;
        var lap = Stamp();
        Sync(forStep: true);
        lap = Lap(StepStage.Sync, lap);
        PrepareBodies(dt);
        lap = Lap(StepStage.Drive, lap);

        _rawCollisions.Clear();
        _collisionKeys.Clear();
        _stepping = true;
        try { _world.Step(dt, multiThread: false); }
        finally { _stepping = false; }
        lap = Lap(StepStage.Solve, lap);

        WriteBackPoses();
        QueueCollisions();
        lap = Lap(StepStage.WriteBack, lap);
        FindTriggerOverlaps();
        Lap(StepStage.Triggers, lap);
    }

    private void PrepareBodies(float dt)
    {
        var inv = 1f / dt;
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            var b = _active[i];
            var rb = b._rb!;
            if (b.IsKinematic)
            {
                b._force = Vector3.Zero;
                if (!b._atRest) DriveKinematic(b, rb, inv);
                if (b._atRest && CanPark(b)) Park(b);
                continue;
            }
            if (!rb.IsActive && b._force == Vector3.Zero) continue; // a sleeper has nothing to slow down
            Vector3 v = rb.Velocity;
            Vector3 w = rb.AngularVelocity;
            var changed = false;
            if (b._force != Vector3.Zero)
            {
                v += b._force * (dt / b.Mass);
                b._force = Vector3.Zero;
                changed = true;
            }
            if (b.Drag > 0 && v != Vector3.Zero)
            {
                v *= MathF.Max(0f, 1f - b.Drag * dt);
                changed = true;
            }
            if (b.AngularDrag > 0 && w != Vector3.Zero)
            {
                w *= MathF.Max(0f, 1f - b.AngularDrag * dt);
                changed = true;
            }
            if (changed)
            {
                rb.Velocity = v;
                rb.AngularVelocity = MaskAngular(b, w);
                if (!rb.IsActive && (v != Vector3.Zero || w != Vector3.Zero)) rb.SetActivationState(true);
            }
        }
    }

    /// <summary>Gives a kinematic body the velocity that brings it to its transform's pose in one step.</summary>
    private static void DriveKinematic(PhysicsBody b, RigidBody rb, float invDt)
    {
        Vector3 pos = rb.Position;
        Quaternion rot = rb.Orientation;
        var delta = b._targetPosition - pos;
        Vector3 v = delta * invDt;
        var w = Vector3.Zero;
        if (b._targetRotation != rot) // most movers only walk: skip the turn maths
        {
            var dq = b._targetRotation * Quaternion.Conjugate(rot);
            if (dq.W < 0) dq = -dq;
            var sinHalf = MathF.Sqrt(dq.X * dq.X + dq.Y * dq.Y + dq.Z * dq.Z);
            if (sinHalf > 1e-7f)
            {
                var angle = 2f * MathF.Atan2(sinHalf, dq.W);
                w = new Vector3(dq.X, dq.Y, dq.Z) / sinHalf * (angle * invDt);
            }
        }
        rb.Velocity = v;
        if (w != Vector3.Zero || (Vector3)rb.AngularVelocity != Vector3.Zero) rb.AngularVelocity = w;
        if (v == Vector3.Zero && w == Vector3.Zero) b._atRest = true; // at its target and stopped
        else if (!rb.IsActive) rb.SetActivationState(true);
    }

    private void WriteBackPoses()
    {
        for (int i = 0; i < _active.Count; i++)
        {
            var b = _active[i];
            var rb = b._rb!;
            if (b.IsKinematic || !rb.IsActive) continue;
            var t = b.Transform;
            t.SetWorldPoseFromSimulation(rb.Position, rb.Orientation);
            b._poseVersion = t.Version;
        }
    }

    // ---------------------------------------------------------------- pose sync

    /// <summary>Brings the world up to date with the scene: pending colliders join, moved transforms move their bodies and shapes.</summary>
    private void Sync(bool forStep)
    {
        if (_pendingAttach.Count > 0) FlushPending();
        if (_dirtyStatics.Count > 0) RefreshDirtyStatics();
        if (forStep || _scriptMoved)
        {
            _scriptMoved = false;
            SyncBodies();
        }
        // Colliders that changed owner above join their new one now, so the step sees every live collider.
        if (_pendingAttach.Count > 0) FlushPending();
    }

    private void SyncBodies()
    {
        for (int i = 0; i < _active.Count; i++)
        {
            var b = _active[i];
            var t = b._t!;
            if (t.Version != b._poseVersion)
            {
                // A root object's local pose is its world pose: no need to rebuild its matrix here.
                var root = t.Parent is null;
                var pos = root ? t.LocalPosition : t.Position;
                var rot = root ? t.LocalRotation : t.Rotation;
                b._poseVersion = t.Version;
                if (!IsFinite(pos) || !IsFinite(rot)) { BadPose(b.Object); continue; }
                var rb = b._rb!;
                if (b.IsKinematic)
                {
                    b._targetPosition = pos;
                    b._targetRotation = rot;
                    b._atRest = false;
                    if (Vector3.DistanceSquared(pos, rb.Position) > KinematicJumpDistance * KinematicJumpDistance)
                    {
                        rb.Position = pos;
                        rb.Orientation = rot;
                    }
                    if (!rb.IsActive) rb.SetActivationState(true);
                }
                else
                {
                    // A script placed a dynamic body: it jumps there, keeping its velocity.
                    rb.Position = pos;
                    rb.Orientation = rot;
                    if (!rb.IsActive) rb.SetActivationState(true);
                }
            }
            var cs = b._colliders;
            for (int k = 0; k < cs.Count; k++)
            {
                var c = cs[k];
                var ct = c._t!;
                if (ct.Version == c._poseVersion) continue;
                if (ct == t && c._poseVersion != int.MinValue) RefreshOwnShape(c, ct);
                else RefreshBodyShape(c);
            }
        }
    }

    /// <summary>
    /// Static colliders and parked kinematic bodies move only when a script moves them or an
    /// ancestor, so rather than checking thousands of buildings and props every step we listen on
    /// their transforms and their ancestors.
    /// </summary>
    private void OnPoseChanged(Transform t)
    {
        _scriptMoved = true;
        if (_chainCount.ContainsKey(t)) MarkStaticsUnder(t);
    }

    private void MarkStaticsUnder(Transform t)
    {
        var comps = t.Object._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Collider c) MarkStaticDirty(c);
            else if (comps[i] is PhysicsBody b && b._rb is not null) Activate(b);
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
            if (_chainCount.ContainsKey(children[i])) MarkStaticsUnder(children[i]);
    }

    internal void MarkStaticDirty(Collider c)
    {
        if (!c._inWorld || c._body is not null || c._staticDirty) return;
        c._staticDirty = true;
        _dirtyStatics.Add(c);
    }

    private void RefreshDirtyStatics()
    {
        // Refreshing can wake bodies but never dirties another static; iterate by index all the same.
        for (int i = 0; i < _dirtyStatics.Count; i++)
        {
            var c = _dirtyStatics[i];
            c._staticDirty = false;
            if (c._inWorld && c._body is null && c._rb is not null)
            {
                if (!ChainIsCurrent(c))
                {
                    if (FindBody(c) is not null)
                    {
                        // Put under a body: it is that body's shape from now on.
                        Detach(c, forGood: false);
                        RequestAttach(c);
                        continue;
                    }
                    UnregisterChain(c);
                    RegisterChain(c);
                }
                RefreshStatic(c);
            }
        }
        _dirtyStatics.Clear();
    }

    private void Watch(Transform t)
    {
        ref var n = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_watchCount, t, out var existed);
        n++;
        if (!existed) t.PoseChangedByScript += _onPoseChanged;
    }

    private void Unwatch(Transform t)
    {
        if (!_watchCount.TryGetValue(t, out var n)) return;
        if (n <= 1)
        {
            _watchCount.Remove(t);
            t.PoseChangedByScript -= _onPoseChanged;
        }
        else _watchCount[t] = n - 1;
    }

    private void RegisterChain(Collider c) => c._chain = RegisterChain(c._t!);
    private void UnregisterChain(Collider c) { UnregisterChain(c._chain); c._chain = null; }
    private static bool ChainIsCurrent(Collider c) => ChainIsCurrent(c._t!, c._chain);

    /// <summary>Listens on a transform and its ancestors; returns them, nearest first.</summary>
    private Transform[] RegisterChain(Transform start)
    {
        var depth = 0;
        for (var t = start; t is not null; t = t.Parent) depth++;
        var chain = new Transform[depth];
        var i = 0;
        for (var t = start; t is not null; t = t.Parent)
        {
            chain[i++] = t;
            Watch(t);
            ref var n = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_chainCount, t, out _);
            n++;
        }
        return chain;
    }

    private void UnregisterChain(Transform[]? chain)
    {
        if (chain is null) return;
        foreach (var t in chain)
        {
            Unwatch(t);
            if (_chainCount.TryGetValue(t, out var n))
            {
                if (n <= 1) _chainCount.Remove(t);
                else _chainCount[t] = n - 1;
            }
        }
    }

    private static bool ChainIsCurrent(Transform start, Transform[]? chain)
    {
        if (chain is null) return false;
        var i = 0;
        for (var t = start; t is not null; t = t.Parent)
            if (i >= chain.Length || chain[i++] != t) return false;
        return i == chain.Length;
    }

    private void Activate(PhysicsBody b)
    {
        if (b._activeIndex >= 0) return;
        b._activeIndex = _active.Count;
        _active.Add(b);
        _scriptMoved = true;
    }

    private void Park(PhysicsBody b)
    {
        var i = b._activeIndex;
        if (i < 0) return;
        var last = _active.Count - 1;
        if (i != last)
        {
            var moved = _active[last];
            _active[i] = moved;
            moved._activeIndex = i;
        }
        _active.RemoveAt(last);
        b._activeIndex = -1;
    }

    /// <summary>
    /// A kinematic body at rest can leave the per-step list when nothing but a script can move it:
    /// all its colliders sit on its own object (a child collider may be animated) and no body above
    /// it carries it along (the simulation's moves raise no script hook).
    /// </summary>
    private bool CanPark(PhysicsBody b)
    {
        var t = b._t!;
        if (t.Version != b._poseVersion) return false;
        var cs = b._colliders;
        for (int i = 0; i < cs.Count; i++)
            if (cs[i]._t != t || cs[i]._poseVersion != t.Version) return false;
        for (var o = b.Object.Parent; o is not null; o = o.Parent)
            if (o.Get<PhysicsBody>() is { _rb: not null }) return false;
        if (!ChainIsCurrent(t, b._chain))
        {
            UnregisterChain(b._chain);
            b._chain = RegisterChain(t);
        }
        return true;
    }

    /// <summary>A collider's size or centre changed: refit it before the next step or query.</summary>
    internal void ColliderChanged(Collider c)
    {
        if (!c._inWorld) return;
        _scriptMoved = true;
        if (c._body is { } b) Activate(b);
        else MarkStaticDirty(c);
    }

    private void FlushPending()
    {
        // Attaching may queue nothing new, but take the list as it is and clear it first.
        _scratchColliders.Clear();
        _scratchColliders.AddRange(_pendingAttach);
        _pendingAttach.Clear();
        foreach (var c in _scratchColliders)
        {
            c._pending = false;
            if (!c._inWorld && !c._removed && c.IsActiveAndEnabled) Attach(c);
        }
        _scratchColliders.Clear();
    }

    // ---------------------------------------------------------------- colliders

    internal void RequestAttach(Collider c)
    {
        if (c._inWorld || c._pending) return;
        c._pending = true;
        _pendingAttach.Add(c);
        _scriptMoved = true;
    }

    /// <summary>Takes a collider out of the world at once. For good: its overlaps are forgotten without exit reports.</summary>
    internal void Detach(Collider c, bool forGood)
    {
        if (c._pending && forGood)
        {
            c._pending = false;
            _pendingAttach.Remove(c);
        }
        if (forGood) PurgePairs(c);
        if (!c._inWorld) return;

        if (c._body is { } body)
        {
            body._colliders.Remove(c);
            if (body._rb is { } rb && c._shape is not null)
            {
                rb.RemoveShape(c._shape, MassInertiaUpdateMode.Preserve);
                if (!c._isTrigger) UpdateMass(body);
                if (!rb.IsActive) rb.SetActivationState(true);
            }
        }
        else if (c._rb is { } srb)
        {
            WakeTouching(srb);
            _world.Remove(srb);
            RemoveStatic(c);
        }
        if (c._chain is not null) UnregisterChain(c);
        else if (c._watching) Unwatch(c._t!);
        c._watching = false;
        c._inWorld = false;
        c._body = null;
        c._rb = null;
        c._shape = null;
        c._poseVersion = int.MinValue;
    }

    private void Attach(Collider c)
    {
        if (c._id == 0) c._id = ++_nextColliderId;
        c._t = c.Transform;
        var body = FindBody(c);
        var t = c.Transform;
        var worldRot = Quaternion.Normalize(t.Rotation * c.AxisRotation);
        var worldCenter = t.TransformPoint(c.Center);
        var dims = c.ScaledDimensions(Abs(t.LossyScale));
        c._poseVersion = t.Version;
        c._dims = dims;
        c._ownScale = t.LossyScale;
        if (!IsFinite(worldCenter) || !IsFinite(worldRot) || !IsFinite(dims)) { BadPose(c.Object); return; }

        if (body is not null)
        {
            var rb = body._rb!;
            var bodyT = body.Transform;
            var invBody = Quaternion.Conjugate(bodyT.Rotation);
            c._relPos = Vector3.Transform(worldCenter - bodyT.Position, invBody);
            c._relRot = Quaternion.Normalize(invBody * worldRot);
            var shape = BodyShape(c, dims, c._relPos, c._relRot);
            ShapeFlags.Stamp(shape, c, body); // before it joins: the broad phase asks about it at once
            c._shape = shape;
            c._rb = rb;
            c._body = body;
            rb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            body._colliders.Add(c);
            if (!c._isTrigger) UpdateMass(body);
            if (!rb.IsActive) rb.SetActivationState(true);
            Activate(body);
        }
        else
        {
            var rb = _world.CreateRigidBody();
            rb.MotionType = MotionType.Static;
            rb.Position = worldCenter;
            rb.Orientation = worldRot;
            var shape = c.CreateOwnedShape(dims);
            ShapeFlags.Stamp(shape, c, null);
            rb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            rb.Tag = c;
            c._shape = shape;
            c._rb = rb;
            c._body = null;
            c._relPos = Vector3.Zero;
            c._relRot = Quaternion.Identity;
            c._listIndex = _statics.Count;
            _statics.Add(c);
            WakeOverlapping(shape);
        }
        c._inWorld = true;
        if (body is null) RegisterChain(c);
        else { Watch(t); c._watching = true; }
    }

    private void RemoveStatic(Collider c)
    {
        var i = c._listIndex;
        if (i < 0 || i >= _statics.Count || _statics[i] != c) return;
        var last = _statics.Count - 1;
        if (i != last)
        {
            var moved = _statics[last];
            _statics[i] = moved;
            moved._listIndex = i;
        }
        _statics.RemoveAt(last);
        c._listIndex = -1;
    }

    /// <summary>The nearest live body on the collider's object or an ancestor.</summary>
    private static PhysicsBody? FindBody(Collider c)
    {
        for (var o = c.Object; o is not null; o = o.Parent)
        {
            var comps = o._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is PhysicsBody b && !b._removed && b._rb is not null) return b;
        }
        return null;
    }

    // A tenth of a millimetre: the rounding of a pose worked out through matrices far from the
    // origin must not count as an offset.
    private static bool NeedsOffset(Vector3 relPos, Quaternion relRot) =>
        relPos.LengthSquared() > 1e-8f || !NearlyEqual(relRot, Quaternion.Identity);

    /// <summary>A plain primitive when the shape sits at the body's origin (most do), else one wrapped with its offset.</summary>
    private static RigidBodyShape BodyShape(Collider c, Vector3 dims, Vector3 relPos, Quaternion relRot) =>
        NeedsOffset(relPos, relRot)
            ? new ColliderShape(c, c.CreatePrimitive(dims), relPos, JMatrix.CreateFromQuaternion(relRot))
            : c.CreateOwnedShape(dims);

    /// <summary>A collider on the body's own object sits still in the body's frame unless its scale changes.</summary>
    private void RefreshOwnShape(Collider c, Transform t)
    {
        c._poseVersion = t.Version;
        var scale = t.LossyScale;
        if (scale == c._ownScale) return; // moved or turned, not resized: nothing changes in the body's frame
        c._ownScale = scale;
        if (NearlyEqual(c.ScaledDimensions(Abs(scale)), c._dims) && NearlyEqual(c.Center * scale, c._relPos)) return;
        RefreshBodyShape(c);
    }

    private void RefreshBodyShape(Collider c)
    {
        var body = c._body!;
        if (c._t != body.Transform && FindBody(c) != body)
        {
            // Moved under another body (or out from under this one): it joins its new owner before the next step.
            Detach(c, forGood: false);
            RequestAttach(c);
            return;
        }
        var t = c.Transform;
        var worldRot = Quaternion.Normalize(t.Rotation * c.AxisRotation);
        var worldCenter = t.TransformPoint(c.Center);
        var dims = c.ScaledDimensions(Abs(t.LossyScale));
        c._poseVersion = t.Version;
        var bodyT = body.Transform;
        var invBody = Quaternion.Conjugate(bodyT.Rotation);
        var relPos = Vector3.Transform(worldCenter - bodyT.Position, invBody);
        var relRot = Quaternion.Normalize(invBody * worldRot);
        if (!IsFinite(relPos) || !IsFinite(relRot) || !IsFinite(dims)) { BadPose(c.Object); return; }
        var rb = body._rb!;
        if (!NearlyEqual(dims, c._dims) || (c._shape is ColliderShape) != NeedsOffset(relPos, relRot))
        {
            // New size, or an offset appeared or vanished: swap in a new shape (the collider keeps its identity, so overlaps carry on).
            c._dims = dims;
            c._relPos = relPos;
            c._relRot = relRot;
            rb.RemoveShape(c._shape!, MassInertiaUpdateMode.Preserve);
            var shape = BodyShape(c, dims, relPos, relRot);
            ShapeFlags.Stamp(shape, c, body);
            c._shape = shape;
            rb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            if (!c._isTrigger) UpdateMass(body);
            if (!rb.IsActive) rb.SetActivationState(true);
            return;
        }
        if (NearlyEqual(relPos, c._relPos) && NearlyEqual(relRot, c._relRot)) return;
        c._relPos = relPos;
        c._relRot = relRot;
        var s = (ColliderShape)c._shape!;
        s.Translation = relPos;
        s.Transformation = JMatrix.CreateFromQuaternion(relRot);
        s.UpdateWorldBoundingBox();
        if (!rb.IsActive) rb.SetActivationState(true);
    }

    private void RefreshStatic(Collider c)
    {
        var t = c.Transform;
        var rb = c._rb!;
        var worldRot = Quaternion.Normalize(t.Rotation * c.AxisRotation);
        var worldCenter = t.TransformPoint(c.Center);
        var dims = c.ScaledDimensions(Abs(t.LossyScale));
        c._poseVersion = t.Version;
        if (!IsFinite(worldCenter) || !IsFinite(worldRot) || !IsFinite(dims)) { BadPose(c.Object); return; }
        if (!NearlyEqual(dims, c._dims))
        {
            c._dims = dims;
            rb.RemoveShape(c._shape!, MassInertiaUpdateMode.Preserve);
            var shape = c.CreateOwnedShape(dims);
            ShapeFlags.Stamp(shape, c, null);
            c._shape = shape;
            rb.Position = worldCenter;
            rb.Orientation = worldRot;
            rb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            WakeOverlapping(shape);
            return;
        }
        if (NearlyEqual(worldCenter, rb.Position) && NearlyEqual(worldRot, rb.Orientation)) return;
        WakeTouching(rb);
        rb.Position = worldCenter;
        rb.Orientation = worldRot;
        WakeOverlapping(c._shape!);
    }

    internal void TriggerFlagChanged(Collider c)
    {
        if (!c._inWorld) return;
        // The broad phase sorted this collider's pairs by the old flag: rejoin so it sorts them afresh.
        Detach(c, forGood: false);
        if (!c._removed && c.IsActiveAndEnabled) Attach(c);
    }

    // ---------------------------------------------------------------- bodies

    internal void AddBody(PhysicsBody b)
    {
        if (b._rb is not null) return;
        var t = b.Transform;
        var rb = _world.CreateRigidBody();
        if (IsFinite(t.Position) && IsFinite(t.Rotation))
        {
            rb.Position = t.Position;
            rb.Orientation = t.Rotation;
        }
        else BadPose(b.Object);
        rb.Tag = b;
        rb.Damping = (0f, 0f); // drag is ours, applied per step
        b._rb = rb;
        b._poseVersion = t.Version;
        b._targetPosition = t.Position;
        b._targetRotation = t.Rotation;
        b._atRest = false;
        b._listIndex = _bodies.Count;
        _bodies.Add(b);
        b._t = t;
        b._chain = RegisterChain(t);
        Activate(b);
        ApplyMotion(b, initial: true);
        rb.BeginCollide += _onBeginCollide;

        // Colliders already in the world under this body (static, or on an outer body) move over to it.
        _scratchColliders.Clear();
        CollectColliders(b.Object, b, _scratchColliders);
        foreach (var c in _scratchColliders)
        {
            if (c._inWorld && c._body != b)
            {
                Detach(c, forGood: false);
                RequestAttach(c);
            }
        }
        _scratchColliders.Clear();
        _scriptMoved = true;
    }

    private static void CollectColliders(SceneObject o, PhysicsBody owner, List<Collider> into)
    {
        var comps = o._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is PhysicsBody pb && pb != owner && !pb._removed && pb._rb is not null) return; // an inner body keeps its own
        }
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider col && !col._removed) into.Add(col);
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) CollectColliders(children[i].Object, owner, into);
    }

    internal void RemoveBody(PhysicsBody b)
    {
        var rb = b._rb;
        if (rb is null) return;
        // Its colliders leave with it; those still live come back as static (or on an outer body) before the next step.
        _scratchColliders.Clear();
        _scratchColliders.AddRange(b._colliders);
        foreach (var c in _scratchColliders)
        {
            Detach(c, forGood: false);
            if (!c._removed && c.IsActiveAndEnabled) RequestAttach(c);
        }
        _scratchColliders.Clear();
        b._colliders.Clear();
        rb.BeginCollide -= _onBeginCollide;
        WakeTouching(rb);
        _world.Remove(rb);
        b._rb = null;
        Park(b);
        UnregisterChain(b._chain);
        b._chain = null;
        var i = b._listIndex;
        if (i >= 0 && i < _bodies.Count && _bodies[i] == b)
        {
            var last = _bodies.Count - 1;
            if (i != last)
            {
                var moved = _bodies[last];
                _bodies[i] = moved;
                moved._listIndex = i;
            }
            _bodies.RemoveAt(last);
        }
        b._listIndex = -1;
        b.ForgetMotion();
    }

    private void ApplyMotion(PhysicsBody b, bool initial)
    {
        var rb = b._rb!;
        if (b.IsKinematic)
        {
            rb.MotionType = MotionType.Kinematic;
            rb.AffectedByGravity = false;
            rb.Velocity = JVector.Zero;
            rb.AngularVelocity = JVector.Zero;
        }
        else
        {
            rb.MotionType = MotionType.Dynamic;
            rb.AffectedByGravity = b.UseGravity;
            UpdateMass(b);
            if (initial)
            {
                // What a script set before the body joined the world; a kinematic body let go keeps the speed it moved at.
                rb.Velocity = b.StoredVelocity;
                rb.AngularVelocity = MaskAngular(b, b.StoredAngularVelocity);
            }
        }
        ApplyLocks(b);
        rb.SetActivationState(true);
    }

    internal void MotionChanged(PhysicsBody b)
    {
        var t = b.Transform;
        // The transform is where a kinematic body belongs (a locked one never turned to follow it):
        // start the new motion from there, not from a stale simulated pose.
        if (b._rb is { } rb)
        {
            rb.Position = t.Position;
            rb.Orientation = t.Rotation;
        }
        b._targetPosition = t.Position;
        b._targetRotation = t.Rotation;
        b._atRest = false;
        b._poseVersion = t.Version;
        Activate(b);
        ApplyMotion(b, initial: false);
    }

    internal void DetectChanged(PhysicsBody b)
    {
        foreach (var c in b._colliders) ShapeFlags.Stamp(c._shape, c, b);
        Wake(b);
    }

    internal void LocksChanged(PhysicsBody b)
    {
        ApplyLocks(b);
        Wake(b);
    }

    private static void ApplyLocks(PhysicsBody b)
    {
        var rb = b._rb!;
        var axes = MotionAxes.All;
        var locks = b.RotationLocks;
        if (!b.IsKinematic)
        {
            if ((locks & RotationLock.X) != 0) axes &= ~MotionAxes.AngularX;
            if ((locks & RotationLock.Y) != 0) axes &= ~MotionAxes.AngularY;
            if ((locks & RotationLock.Z) != 0) axes &= ~MotionAxes.AngularZ;
        }
        rb.AllowedMotion = axes;
        if (!b.IsKinematic && locks != RotationLock.None)
            rb.AngularVelocity = MaskAngular(b, rb.AngularVelocity);
    }

    internal static JVector MaskAngular(PhysicsBody b, Vector3 w)
    {
        var locks = b.RotationLocks;
        if ((locks & RotationLock.X) != 0) w.X = 0;
        if ((locks & RotationLock.Y) != 0) w.Y = 0;
        if ((locks & RotationLock.Z) != 0) w.Z = 0;
        return w;
    }

    /// <summary>Mass from the body's setting; inertia from its solid shapes (triggers weigh nothing).</summary>
    internal void UpdateMass(PhysicsBody b)
    {
        var rb = b._rb;
        if (rb is null || b.IsKinematic) return;
        var inertia = JSymmetricMatrix.Zero;
        float volume = 0;
        foreach (var c in b._colliders)
        {
            if (c._isTrigger || c._shape is null) continue;
            c._shape.CalculateMassInertia(out var ci, out _, out var m);
            inertia = JSymmetricMatrix.Add(inertia, ci);
            volume += m;
        }
        if (!(volume > 1e-9f))
        {
            // No solid shape: a unit sphere's inertia keeps the body well-behaved.
            inertia = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.4f * 0.25f);
            volume = 1f;
        }
        rb.SetMassInertia(JSymmetricMatrix.Multiply(inertia, b.Mass / volume), b.Mass);
    }

    internal void Wake(PhysicsBody b)
    {
        if (b._rb is { IsActive: false } rb && !_stepping) rb.SetActivationState(true);
    }

    /// <summary>Wakes the bodies resting on or against a body that is about to move or vanish.</summary>
    private static void WakeTouching(RigidBody rb)
    {
        var connections = rb.Connections;
        for (int i = 0; i < connections.Count; i++)
        {
            var other = connections[i];
            if (other.MotionType != MotionType.Static && !other.IsActive) other.SetActivationState(true);
        }
    }

    /// <summary>Wakes sleeping bodies whose shapes overlap a static shape that just appeared or moved, so no overlap goes unseen.</summary>
    private void WakeOverlapping(RigidBodyShape shape)
    {
        var box = shape.WorldBoundingBox;
        _candidates.Clear();
        var sink = new CandidateSink(_candidates);
        _world.DynamicTree.Query(ref sink, box);
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is RigidBodyShape s && s.RigidBody is { } rb && rb.MotionType != MotionType.Static && !rb.IsActive)
                rb.SetActivationState(true);
        }
        _candidates.Clear();
    }

    // ---------------------------------------------------------------- helpers

    private static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    private static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>A pose that is not a number would poison the whole simulation: keep the last good one and say so.</summary>
    private void BadPose(SceneObject o) => _sim.Log.Warn($"Physics ignored a non-finite pose of '{o.Name}'.");

    private static bool NearlyEqual(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-12f;

    // 1 - 1e-9 is 1 in single precision, which no dot product exceeds: the margin must be one a float can hold.
    private static bool NearlyEqual(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 1f - 1e-7f;

    /// <summary>Rejects solid responses for triggers, ignored layer pairs and bodies that detect nothing.</summary>
    private sealed class SolidPairFilter : IBroadPhaseFilter
    {
        private readonly PhysicsWorld _w;
        public SolidPairFilter(PhysicsWorld w) { _w = w; }

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (!ShapeFlags.TryGet(proxyA, out var fa) || !ShapeFlags.TryGet(proxyB, out var fb)) return true;
            if (((fa | fb) & (ShapeFlags.Trigger | ShapeFlags.NoDetect)) != 0) return false;
            if (_w.Layers.AllCollide) return true;
            return _w.Layers.Collide(Collider.OwnerOf(proxyA)!._obj.Layer, Collider.OwnerOf(proxyB)!._obj.Layer);
        }
    }
}
