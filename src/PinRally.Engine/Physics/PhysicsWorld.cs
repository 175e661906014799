using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using PinRally.Engine.Core;

namespace PinRally.Engine.Physics;

/// <summary>
/// The physics simulation of one scene world. Every fixed step (0.02 s) it brings bodies to their
/// transforms, runs two library steps of 0.01 s with substeps, writes the moved bodies back to their
/// transforms, then works out which colliders really touch and which bodies sit inside trigger volumes
/// and raises enter, stay and exit on the objects' listeners. Events are raised only after the solver,
/// from lists of their own, so listeners may make or destroy objects freely.
/// </summary>
public sealed class PhysicsWorld
{
    public const int WorldStepsPerFixedStep = 2;

    /// <summary>Milliseconds the library spent in each stage of its last step (narrow phase, solver ...).</summary>
    public ReadOnlySpan<double> LibraryTimings => _world.DebugTimings;

    /// <summary>
    /// Overlap depth above which two colliders count as touching. Predicted contacts keep a gap and count
    /// only once the solver actually pushes on them.
    /// </summary>
    private const float TouchTolerance = 0.002f;
    /// <summary>A kinematic body moved farther than this in one step jumps instead of sweeping.</summary>
    private const float KinematicJump = 2f;

    private static readonly ConditionalWeakTable<SceneWorld, PhysicsWorld> s_worlds = new();

    private readonly World _world;
    private readonly SceneWorld _scene;
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _triggers = new();
    private readonly Dictionary<ulong, Collider> _byShape = new();
    private readonly Dictionary<Arbiter, ArbiterEntry> _arbiters = new();
    // Touching pairs by their two collider ids (the lower first): those of this step and of the last, each kept
    // in place from step to step; and the pairs of this step and of the last in the order they were first met.
    private readonly Dictionary<long, Touch> _touches = new();
    private List<long> _metNow = new(), _metBefore = new();
    private long _touchStep;
    // The trigger volumes in the order their overlaps were last worked out (the order their exits are raised in).
    private List<Collider> _overlapOrder = new();
    private List<Collider> _overlapOrderNext = new();
    private List<PendingEvent> _events = new();
    private readonly List<RigidBodyShape> _candidates = new();
    // Solid colliders on bodies (the only ones that can enter a trigger volume), and the number of the current check.
    private readonly List<Collider> _onBodies = new(), _unsettled = new();
    private long _overlapCheck;
    private readonly bool[,] _ignore = new bool[32, 32];
    private bool _stepping;

    private PhysicsWorld(SceneWorld scene)
    {
        _scene = scene;
        _world = new World
        {
            SubstepCount = 2,
            SolverIterations = (6, 2),
            Gravity = new JVector(0f, -9.81f, 0f),
            AllowDeactivation = true,
        };
        _world.BroadPhaseFilter = new LayerFilter(this);
        _world.PostSubStep += _ => FreeTouched();
        scene.FixedStepped += Step;
    }

    /// <summary>The simulation of the current scene world.</summary>
    public static PhysicsWorld Current => For(SceneWorld.Current);

    public static PhysicsWorld For(SceneWorld scene) => s_worlds.GetValue(scene, s => new PhysicsWorld(s));

    public Vector3 Gravity { get => _world.Gravity.ToV(); set => _world.Gravity = value.ToJ(); }

    public int BodyCount => _bodies.Count;

    /// <summary>
    /// Stopwatch ticks spent in fixed steps, and the part of them inside the library's own steps, since the world
    /// was made: the benchmarks' split of where a match's time goes.
    /// </summary>
    internal long StepTicks { get; private set; }
    internal long LibraryTicks { get; private set; }
    /// <summary>Of the step's ticks: the trigger volumes' overlap checks, and the delivery of events to listeners.</summary>
    internal long OverlapTicks { get; private set; }
    internal long DeliverTicks { get; private set; }

    /// <summary>
    /// When set, every fixed step folds every body's position and orientation, bit for bit, into
    /// <see cref="PoseDigest"/>: the benches' check that a change to the engine left the simulation exactly as it was.
    /// </summary>
    internal static bool DigestPoses;
    internal ulong PoseDigest { get; private set; } = 14695981039346656037UL;

    /// <summary>The library world and the colliders it holds (the benchmarks build a bare twin from them).</summary>
    internal World Library => _world;
    internal IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>Stops or allows contacts between two layers (both ways).</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if (a is < 0 or > 31 || b is < 0 or > 31) return;
        if (_ignore[a, b] == ignore) return;
        _ignore[a, b] = _ignore[b, a] = ignore;
        _ignoreChanges++;
    }

    private int _ignoreChanges;

    public bool GetIgnoreLayerCollision(int a, int b) => a is >= 0 and < 32 && b is >= 0 and < 32 && _ignore[a, b];

    internal bool LayersCollide(int a, int b) => !GetIgnoreLayerCollision(a, b);

    // ---- registration ----

    internal void AddBody(Rigidbody rb)
    {
        if (rb.Owner == this) return;
        rb.Owner = this;
        var body = _world.CreateRigidBody();
        body.Position = rb.transform.position.ToJ();
        body.Orientation = rb.transform.rotation.ToJ();
        body.BeginCollide += OnBeginCollide;
        body.EndCollide += OnEndCollide;
        rb.Configure(body);
        rb.LastPosition = rb.transform.position;
        rb.LastRotation = rb.transform.rotation;
        rb.LastStamp = rb.transform.Stamp;
        rb.PoseKnown = true;
        _bodies.Add(rb);
        // Colliders below it now move with it.
        foreach (var c in rb.gameObject.GetComponentsInChildren<Collider>(true)) c.Dirty = true;
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb.Owner != this) return;
        var body = rb.Body;
        _bodies.Remove(rb);
        foreach (var c in _colliders)
        {
            if (c.Attached != rb) continue;
            DetachShape(c);
            c.Dirty = true;
        }
        rb.Detach();
        if (body != null)
        {
            ForgetArbiters(body);
            _world.Remove(body);
        }
    }

    internal void AddCollider(Collider c)
    {
        if (c.Owner == this) return;
        c.Owner = this;
        c.Dirty = true;
        _colliders.Add(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.Owner != this) return;
        DetachShape(c);
        _colliders.Remove(c);
        _triggers.Remove(c);
        c.Owner = null;
        DropPairs(c);
    }

    private void DropPairs(Collider c)
    {
        // A collider that goes away leaves without an exit event, as a destroyed object would.
        foreach (var key in _touches.Where(p => p.Value.A == c || p.Value.B == c).Select(p => p.Key).ToList()) _touches.Remove(key);
        if (c.Overlaps != null)
        {
            c.Overlaps.Inside.Clear();
            c.Overlaps.Checked = false;
            _overlapOrder.Remove(c);
        }
        foreach (var trig in _overlapOrder) trig.Overlaps?.Inside.Remove(c);
    }

    private void DetachShape(Collider c)
    {
        if (c.Shape != null)
        {
            _byShape.Remove(c.Shape.ShapeId);
            if (c.FixedBody != null)
            {
                ForgetArbiters(c.FixedBody);
                _world.Remove(c.FixedBody);
            }
            else if (c.Attached?.Body is { } body && body.Shapes.Contains(c.Shape))
            {
                ForgetArbiters(body);
                body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
                c.Attached.RefreshMass();
            }
        }
        if (c.Attached != null) _onBodies.Remove(c);
        c.Shape = null;
        c.FixedBody = null;
        c.Attached = null;
        _triggers.Remove(c);
    }

    private void ForgetArbiters(RigidBody body)
    {
        List<Arbiter>? gone = null;
        foreach (var a in _arbiters.Keys)
            if (a.Body1 == body || a.Body2 == body) (gone ??= new()).Add(a);
        if (gone != null) foreach (var a in gone) _arbiters.Remove(a);
    }

    private void Build(Collider c)
    {
        DetachShape(c);
        c.Dirty = false;
        var t = c.transform;
        Vector3 scale = t.lossyScale;
        c.BuiltScale = scale;
        RigidBodyShape local = c.BuildShape(PhysicsLimits.Scale(scale));
        Vector3 centre = c.center * scale;
        c.LastPosition = t.position;
        c.LastRotation = t.rotation;

        if (c.isTrigger)
        {
            c.Shape = Offset(local, centre, Quaternion.Identity);
            _triggers.Add(c);
            return;
        }

        var rb = c.gameObject.GetComponentInParent<Rigidbody>();
        if (rb != null && rb.Owner == this && rb.Body != null && rb.isActiveAndEnabled)
        {
            // Place the shape in the body's frame.
            Quaternion inv = Quaternion.Inverse(rb.transform.rotation);
            Quaternion relRot = Quaternion.Normalize(inv * t.rotation);
            Vector3 relPos = Vector3.Transform(t.position - rb.transform.position, inv) + Vector3.Transform(centre, relRot);
            var shape = Offset(local, relPos, relRot);
            c.Shape = shape;
            c.Attached = rb;
            _onBodies.Add(c);
            rb.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            rb.Body.Friction = c.friction;
            rb.Body.Restitution = c.bounciness;
            rb.RefreshMass();
            _byShape[shape.ShapeId] = c;
            rb.Wake();
            return;
        }

        var fixedBody = _world.CreateRigidBody();
        fixedBody.Position = t.position.ToJ();
        fixedBody.Orientation = t.rotation.ToJ();
        fixedBody.MotionType = MotionType.Static;
        fixedBody.Friction = c.friction;
        fixedBody.Restitution = c.bounciness;
        var fixedShape = Offset(local, centre, Quaternion.Identity);
        fixedBody.AddShape(fixedShape, MassInertiaUpdateMode.Preserve);
        fixedBody.BeginCollide += OnBeginCollide;
        fixedBody.EndCollide += OnEndCollide;
        c.FixedBody = fixedBody;
        c.Shape = fixedShape;
        _byShape[fixedShape.ShapeId] = c;
    }

    private static RigidBodyShape Offset(RigidBodyShape shape, Vector3 pos, Quaternion rot)
    {
        bool moved = pos.LengthSquared() > 1e-12f;
        bool turned = MathF.Abs(MathF.Abs(rot.W) - 1f) > 1e-6f;
        if (!moved && !turned) return shape;
        return new TransformedShape(shape, pos.ToJ(), JMatrix.CreateFromQuaternion(rot.ToJ()));
    }

    // ---- the step ----

    /// <summary>Builds changed shapes and moves fixed colliders to their transforms (also before queries).</summary>
    internal void Prepare()
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.IsAlive || !c.gameObject.IsAlive) continue;
            var t = c.transform;
            var stamp = t.Stamp;
            // Neither it nor anything above it moved, turned, scaled or was re-parented since it was last looked at.
            if (!c.Dirty && stamp == c.PreparedStamp) continue;
            if (!c.Dirty)
            {
                Vector3 s = t.lossyScale;
                if (Vector3.DistanceSquared(s, c.BuiltScale) > 1e-10f) c.Dirty = true;
                else if (c.Attached == null && !c.isTrigger && c.Shape != null && c.HierarchySeen != Transform.HierarchyVersion)
                {
                    // A fixed collider moved under a body since it was last looked at: it moves with that body now.
                    c.HierarchySeen = Transform.HierarchyVersion;
                    if (c.gameObject.GetComponentInParent<Rigidbody>() is { Owner: not null } rb && rb.Owner == this) c.Dirty = true;
                }
            }
            c.PreparedStamp = stamp;
            if (c.Dirty) { Build(c); continue; }
            if (c.FixedBody != null)
            {
                Vector3 p = t.position; Quaternion q = t.rotation;
                if (p != c.LastPosition || q != c.LastRotation)
                {
                    c.FixedBody.Position = p.ToJ();
                    c.FixedBody.Orientation = q.ToJ();
                    c.LastPosition = p; c.LastRotation = q;
                    if (c.Shape != null) { c.Shape.UpdateWorldBoundingBox(0f); _world.DynamicTree.Update(c.Shape); }
                }
            }
        }
    }

    /// <summary>Brings bodies whose transforms code has moved since the last step to those transforms.</summary>
    private void SyncIn(float dt, bool forQuery)
    {
        foreach (var rb in _bodies)
        {
            var body = rb.Body;
            if (body == null || !rb.gameObject.IsAlive) continue;
            var t = rb.transform;
            var stamp = t.Stamp;
            // A transform no code touched since the physics last read it still holds what was read.
            bool untouched = rb.PoseKnown && stamp == rb.LastStamp;
            Vector3 p = untouched ? rb.LastPosition : t.position;
            Quaternion q = untouched ? rb.LastRotation : t.rotation;
            if (!PhysicsLimits.IsUsablePosition(p) || !float.IsFinite(q.X + q.Y + q.Z + q.W))
            {
                // Code put the object somewhere no body can be: it stays where the physics last had it.
                RefuseMove(rb, body, p);
                p = t.position; q = t.rotation;
                stamp = t.Stamp;
            }
            bool moved = !rb.PoseKnown || p != rb.LastPosition;
            bool turned = !rb.PoseKnown || q != rb.LastRotation;
            if (rb.isKinematic)
            {
                if (turned) { body.Orientation = q.ToJ(); body.AngularVelocity = JVector.Zero; }
                Vector3 d = p - body.Position.ToV();
                if (moved && !forQuery && d.Length() < KinematicJump)
                {
                    // Sweep there over the step so bodies in the way are pushed, not overlapped.
                    body.Velocity = PhysicsLimits.Velocity(d / dt).ToJ();
                }
                else
                {
                    if (moved) body.Position = p.ToJ();
                    body.Velocity = JVector.Zero;
                }
                if (moved || turned) rb.Wake();
            }
            else
            {
                if (moved) body.Position = p.ToJ();
                if (turned) body.Orientation = q.ToJ();
                if (moved || turned)
                {
                    rb.Wake();
                    if (forQuery) foreach (var s in body.Shapes) { s.UpdateWorldBoundingBox(0f); _world.DynamicTree.Update(s); }
                }
                if (!forQuery) ApplyPending(rb, body);
            }
            rb.LastPosition = p; rb.LastRotation = q; rb.LastStamp = stamp; rb.PoseKnown = true;
        }
    }

    /// <summary>Puts an object that code moved out of reach back where its body is, at rest, and says so once.</summary>
    private static void RefuseMove(Rigidbody rb, RigidBody body, Vector3 asked)
    {
        var t = rb.transform;
        Vector3 back = rb.PoseKnown ? rb.LastPosition : body.Position.ToV();
        if (!PhysicsLimits.IsUsablePosition(back)) back = Vector3.Zero;
        t.position = back;
        if (!float.IsFinite(t.rotation.X + t.rotation.Y + t.rotation.Z + t.rotation.W)) t.rotation = rb.PoseKnown ? rb.LastRotation : Quaternion.Identity;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        if (rb.RefusedMoveLogged) return;
        rb.RefusedMoveLogged = true;
        Log.Warning($"Physics - '{rb.gameObject.name}' was moved to {asked}, out of the physics' reach; it stays at {back}");
    }

    private static void ApplyPending(Rigidbody rb, RigidBody body)
    {
        if (rb.PendingLinear != Vector3.Zero)
        {
            body.Velocity = PhysicsLimits.Velocity(rb.FilterLinear(body.Velocity.ToV() + rb.PendingLinear)).ToJ();
            rb.PendingLinear = Vector3.Zero;
        }
        if (rb.PendingTorque != Vector3.Zero || rb.PendingTorqueImpulse != Vector3.Zero || rb.PendingAngular != Vector3.Zero)
        {
            ref var data = ref body.Data;
            JVector ang = (rb.PendingTorque + rb.PendingTorqueImpulse).ToJ();
            JVector dw = JVector.Transform(ang, data.InverseInertiaWorld);
            Vector3 w = body.AngularVelocity.ToV() + dw.ToV() + rb.PendingAngular;
            body.AngularVelocity = PhysicsLimits.AngularVelocity(rb.FilterAngular(w)).ToJ();
            rb.PendingTorque = rb.PendingTorqueImpulse = rb.PendingAngular = Vector3.Zero;
        }
    }

    private void SyncOut()
    {
        foreach (var rb in _bodies)
        {
            var body = rb.Body;
            if (body == null || !rb.gameObject.IsAlive) continue;
            var t = rb.transform;
            if (rb.isKinematic)
            {
                // It arrived; land exactly on the transform's pose.
                body.Position = rb.LastPosition.ToJ();
                continue;
            }
            if (!body.IsActive) continue;
            Vector3 p = body.Position.ToV();
            Quaternion q = Quaternion.Normalize(body.Orientation.ToQ());
            if (!PhysicsLimits.IsUsablePosition(p) || !float.IsFinite(q.X + q.Y + q.Z + q.W))
            {
                // The step flung the body out of reach: back to its last place, at rest.
                body.Position = rb.LastPosition.ToJ();
                body.Orientation = rb.LastRotation.ToJ();
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                continue;
            }
            t.position = p;
            t.rotation = q;
            // Read back what the transform holds, so rounding through a parent is not taken for a move by code.
            rb.LastPosition = t.position;
            rb.LastRotation = t.rotation;
            rb.LastStamp = t.Stamp;
        }
    }

    private void Step(float dt)
    {
        if (_stepping) return;
        _stepping = true;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            Prepare();
            SyncIn(dt, forQuery: false);
            float h = dt / WorldStepsPerFixedStep;
            PairTable.Fit(_world);
            (_metNow, _metBefore) = (_metBefore, _metNow);
            _metNow.Clear();
            _touchStep++;
            for (int i = 0; i < WorldStepsPerFixedStep; i++)
            {
                long libraryStart = System.Diagnostics.Stopwatch.GetTimestamp();
                _world.Step(h, false);
                LibraryTicks += System.Diagnostics.Stopwatch.GetTimestamp() - libraryStart;
                // After each library step: a fast impact may begin and end within one physics step.
                CollectTouches();
            }
            SyncOut();
            if (DigestPoses) FoldPoses();
            RaiseTouchEvents();
            long overlapsStart = System.Diagnostics.Stopwatch.GetTimestamp();
            FindOverlaps();
            OverlapTicks += System.Diagnostics.Stopwatch.GetTimestamp() - overlapsStart;
        }
        finally { _stepping = false; }
        long deliverStart = System.Diagnostics.Stopwatch.GetTimestamp();
        Deliver();
        long end = System.Diagnostics.Stopwatch.GetTimestamp();
        DeliverTicks += end - deliverStart;
        StepTicks += end - start;
    }

    private void FoldPoses()
    {
        ulong d = PoseDigest;
        foreach (var rb in _bodies)
        {
            if (rb.Body is not { } body) continue;
            JVector p = body.Position; JQuaternion q = body.Orientation;
            foreach (float f in (ReadOnlySpan<float>)[p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W])
                d = (d ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL;
        }
        PoseDigest = d;
    }

    /// <summary>Runs one fixed step by hand (tools and tests without a host).</summary>
    public void StepOnce() => Step(Time.FixedDeltaTime);

    // ---- contacts ----

    private void OnBeginCollide(Arbiter a)
    {
        if (_arbiters.ContainsKey(a)) return;
        // Held bodies are let go between substeps: changing a body's motion while the library builds its contacts loses them.
        if (a.Body2.MotionType != MotionType.Static && a.Body1.Tag is Rigidbody { freeRotationOnTouch: true } r1) _toFree.Add(r1);
        if (a.Body1.MotionType != MotionType.Static && a.Body2.Tag is Rigidbody { freeRotationOnTouch: true } r2) _toFree.Add(r2);
        _arbiters[a] = default;
    }

    private void OnEndCollide(Arbiter a)
    {
        // A fast impact can begin and break within one library step: look at it once more before it goes.
        if (_stepping && _arbiters.ContainsKey(a)) Evaluate(a, a.Handle.Data.Key);
        _arbiters.Remove(a);
    }

    private readonly List<Rigidbody> _toFree = new();

    private void FreeTouched()
    {
        if (_toFree.Count == 0) return;
        foreach (var rb in _toFree) rb.TouchedByMovingBody();
        _toFree.Clear();
    }

    /// <summary>One touching pair, kept by value in the table (nothing made per contact).</summary>
    private struct Touch
    {
        public Collider A, B;
        public Vector3 Point, Normal; // normal from B toward A
        public float Depth;
        public int Count;
        public bool Asleep;
        /// <summary>The step the pair was last met touching, and whether it touched in the step before that one.</summary>
        public long Seen;
        public bool WasTouching;
    }

    /// <summary>
    /// What is known of an arbiter the library announced: its pair key (filled in by the library after the
    /// announcement, so read on first use) and the two colliders, looked up once.
    /// </summary>
    private struct ArbiterEntry
    {
        public ArbiterKey Key;
        public Collider? C1, C2;
        public bool Known;
    }

    private static long PairKey(Collider a, Collider b) =>
        a.ColliderId < b.ColliderId ? ((long)a.ColliderId << 32) | (uint)b.ColliderId : ((long)b.ColliderId << 32) | (uint)a.ColliderId;

    private void CollectTouches()
    {
        _entryFixes.Clear();
        foreach (var (arbiter, stored) in _arbiters)
        {
            var entry = stored;
            if (!entry.Known)
            {
                entry.Key = arbiter.Handle.Data.Key;
                entry.Known = true;
                _entryFixes.Add((arbiter, entry));
            }
            // Only read arbiters the library still holds for this pair: one it let go of has no handle, and one it
            // handed out again for another pair has that pair's key.
            if (arbiter.Handle.IsZero || !arbiter.Handle.Data.Key.Equals(entry.Key)) continue;
            if (entry.C1 == null || entry.C2 == null)
            {
                if (!_byShape.TryGetValue(entry.Key.Key1, out entry.C1) || !_byShape.TryGetValue(entry.Key.Key2, out entry.C2)) continue;
                _entryFixes.Add((arbiter, entry));
            }
            Evaluate(arbiter, entry.C1, entry.C2);
        }
        foreach (var (a, e) in _entryFixes) _arbiters[a] = e;
    }

    /// <summary>Records the pair as touching when a contact of it overlaps or the solver pushed on it.</summary>
    private void Evaluate(Arbiter arbiter, ArbiterKey key)
    {
        if (_byShape.TryGetValue(key.Key1, out var c1) && _byShape.TryGetValue(key.Key2, out var c2)) Evaluate(arbiter, c1, c2);
    }

    private void Evaluate(Arbiter arbiter, Collider c1, Collider c2)
    {
        var b1 = arbiter.Body1; var b2 = arbiter.Body2;
        if (!b1.IsActive && !b2.IsActive)
        {
            // Resting bodies asleep: the touch of the last step holds as it was, with no stay events.
            ref var held = ref CollectionsMarshal.GetValueRefOrNullRef(_touches, PairKey(c1, c2));
            if (Unsafe.IsNullRef(ref held) || held.Seen != _touchStep - 1) return;
            held.Seen = _touchStep;
            held.WasTouching = true;
            held.Asleep = true;
            _metNow.Add(PairKey(c1, c2));
            return;
        }
        ref var cd = ref arbiter.Handle.Data;
        Vector3 sum = Vector3.Zero; Vector3 normal = Vector3.Zero; float depth = float.NegativeInfinity; int n = 0;
        for (int k = 0; k < 4; k++)
        {
            uint mask = k switch { 0 => ContactData.MaskContact0, 1 => ContactData.MaskContact1, 2 => ContactData.MaskContact2, _ => ContactData.MaskContact3 };
            // Low bits: contacts valid now; high bits: contacts the solver used this step (they may have broken since).
            bool valid = (cd.UsageMask & mask) != 0;
            bool solved = (cd.UsageMask & (mask << 4)) != 0;
            if (!valid && !solved) continue;
            ref var ct = ref ContactAt(ref cd, k);
            JVector p1 = b1.Position + ct.RelativePosition1;
            JVector p2 = b2.Position + ct.RelativePosition2;
            float pen = JVector.Dot(p1 - p2, ct.Normal);
            // Touching, or pushed apart by the solver this step (a fast impact met before overlapping).
            bool pushed = solved && ct.Impulse > 1e-6f;
            if (!pushed && !(valid && pen >= -TouchTolerance)) continue;
            sum += ((p1 + p2) * 0.5f).ToV();
            normal = ct.Normal.ToV();
            depth = MathF.Max(depth, pen);
            n++;
        }
        if (n == 0) return;
        // The library's normal points from the first body toward the second.
        Collider first = BodyOf(c1) == b1 ? c1 : c2;
        Collider second = first == c1 ? c2 : c1;
        var (a, b) = first.ColliderId < second.ColliderId ? (first, second) : (second, first);
        Vector3 nFromBtoA = a == second ? normal : -normal;
        long pairKey = PairKey(a, b);
        ref var existing = ref CollectionsMarshal.GetValueRefOrAddDefault(_touches, pairKey, out bool known);
        if (known && existing.Seen == _touchStep)
        {
            existing.Asleep = false;
            existing.Point = (existing.Point * existing.Count + sum) / (existing.Count + n);
            existing.Count += n;
            existing.Depth = MathF.Max(existing.Depth, depth);
        }
        else
        {
            bool was = known && existing.Seen == _touchStep - 1;
            existing = new Touch { A = a, B = b, Point = sum / n, Normal = nFromBtoA, Depth = depth, Count = n, Seen = _touchStep, WasTouching = was };
            _metNow.Add(pairKey);
        }
    }

    private readonly List<(Arbiter, ArbiterEntry)> _entryFixes = new();

    private static ref ContactData.Contact ContactAt(ref ContactData cd, int k)
    {
        switch (k)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    private void RaiseTouchEvents()
    {
        foreach (long k in _metNow)
        {
            ref var t = ref CollectionsMarshal.GetValueRefOrNullRef(_touches, k);
            if (t.Asleep)
            {
                // Held asleep this step: it is an ordinary touch again for the next one.
                t.Asleep = false;
                continue;
            }
            Queue(in t, t.WasTouching ? EventKind.CollisionStay : EventKind.CollisionEnter);
        }
        foreach (long k in _metBefore)
        {
            // Touching the last step and not met now: over (a pair dropped with its collider left no entry).
            ref var t = ref CollectionsMarshal.GetValueRefOrNullRef(_touches, k);
            if (Unsafe.IsNullRef(ref t) || t.Seen == _touchStep) continue;
            if (t.A.Owner == this && t.B.Owner == this) Queue(in t, EventKind.CollisionExit);
            _touches.Remove(k);
        }
    }

    private static RigidBody? BodyOf(Collider c) => c.FixedBody ?? c.Attached?.Body;

    private static Vector3 VelocityOf(Collider c) => c.Attached?.Body?.Velocity.ToV() ?? Vector3.Zero;

    // A contact's record is made at delivery, only for a side that has a contact listener to hear it (a lane or a
    // wall hears nothing). Stay contacts are lent (every step of every touch would otherwise make them): each goes
    // back once its callbacks are done. Enters and exits are new objects, the listener's to keep.
    private readonly Stack<Collision> _spareCollisions = new();

    private Collision CollisionFor(EventKind kind) =>
        kind == EventKind.CollisionStay && _spareCollisions.TryPop(out var c) ? c : new Collision();

    private void Queue(in Touch t, EventKind kind)
    {
        var point = new ContactPoint(t.Point, t.Normal, -t.Depth);
        var pointB = new ContactPoint(t.Point, -t.Normal, -t.Depth);
        Vector3 va = VelocityOf(t.A), vb = VelocityOf(t.B);
        _events.Add(new PendingEvent(kind, t.A, t.B, new ContactSeen(va - vb, vb, point)));
        _events.Add(new PendingEvent(kind, t.B, t.A, new ContactSeen(vb - va, va, pointB)));
    }

    // ---- triggers ----

    /// <summary>What one trigger volume holds: the bodies inside at the last check and those found inside now.</summary>
    internal sealed class TriggerOverlaps
    {
        public readonly List<Collider> Inside = new();
        public readonly List<Collider> Next = new();
        // Found inside now while asleep where they were: still inside, with no stay event.
        public readonly List<bool> NextAsleep = new();
        // Nothing near it moved this step: what is inside is what was inside, all of it asleep (Next is left empty).
        public bool Carried;
        // The volume as it was at its last check: a check that finds it and everything near it unchanged keeps the answer.
        public bool Checked;
        public JVector Position;
        public JQuaternion Orientation;
        public JBoundingBox Box;
        public PoseStamp Stamp;
        public RigidBodyShape? Shape;
        public int Layers;
    }

    /// <summary>Takes from the broad phase only the shapes of bodies that can move (fixed solids never enter a volume).</summary>
    private readonly struct MovingShapes(List<RigidBodyShape> into) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item)
        {
            if (item is RigidBodyShape { RigidBody.MotionType: not MotionType.Static } shape) into.Add(shape);
        }
    }

    /// <summary>
    /// Which bodies are inside which volumes now, and their enter, stay and exit events: enters and stays volume by
    /// volume in the order of the volumes, each volume's bodies in the order the broad phase gives them; then exits
    /// in the order the bodies were found inside before.
    /// </summary>
    private void FindOverlaps()
    {
        var order = _overlapOrderNext;
        order.Clear();
        // A volume looked at before but not now (it went from the list) holds nothing now.
        foreach (var trig in _overlapOrder) { trig.Overlaps!.Next.Clear(); trig.Overlaps.NextAsleep.Clear(); trig.Overlaps.Carried = false; }
        // Which bodies lie asleep just where they were at the last check, and the solids of those that don't.
        foreach (var rb in _bodies)
            rb.AsleepAsChecked = rb.Body is { IsActive: false } body && rb.CheckedAt == _overlapCheck - 1
                && body.Position.Equals(rb.CheckedPosition) && body.Orientation.Equals(rb.CheckedOrientation);
        _unsettled.Clear();
        foreach (var c in _onBodies) if (c.Shape != null && !c.Attached!.AsleepAsChecked) _unsettled.Add(c);
        foreach (var trig in _triggers)
        {
            var st = trig.Overlaps ??= new TriggerOverlaps();
            st.Next.Clear();
            st.NextAsleep.Clear();
            st.Carried = false;
            order.Add(trig);
            bool wasChecked = st.Checked;
            st.Checked = false;
            if (!trig.isActiveAndEnabled || trig.Shape == null) continue;
            var shape = trig.Shape;
            var stamp = trig.transform.Stamp;
            JVector tp; JQuaternion tq; JBoundingBox box;
            bool samePlace;
            if (wasChecked && stamp == st.Stamp && ReferenceEquals(st.Shape, shape))
            {
                // Its transform and those above it stand as they were: so do its place and bounds.
                tp = st.Position; tq = st.Orientation; box = st.Box;
                samePlace = true;
            }
            else
            {
                var t = trig.transform;
                tp = t.position.ToJ();
                tq = t.rotation.ToJ();
                shape.CalculateBoundingBox(tq, tp, out box);
                samePlace = wasChecked && ReferenceEquals(st.Shape, shape) && st.Position.Equals(tp) && st.Orientation.Equals(tq);
            }
            int layers = GameObject.LayerChanges + _ignoreChanges;
            bool unchanged = samePlace && trig.Attached == null && st.Layers == layers;
            st.Checked = true;
            st.Position = tp; st.Orientation = tq; st.Box = box; st.Stamp = stamp; st.Shape = shape; st.Layers = layers;
            if (unchanged && Settled(box, st.Inside))
            {
                // Nothing near it moved since the last check: what was inside is inside still, asleep, with no events.
                st.Carried = true;
                continue;
            }
            // An unturned box volume holds whatever lies wholly inside its bounds: no shape test needed.
            bool axisBox = trig is BoxCollider && MathF.Abs(MathF.Abs(tq.W) - 1f) < 1e-6f;
            _candidates.Clear();
            var sink = new MovingShapes(_candidates);
            _world.DynamicTree.Query(ref sink, box);
            foreach (var other in _candidates)
            {
                if (!_byShape.TryGetValue(other.ShapeId, out var oc)) continue;
                if (oc.Attached == null || !oc.isActiveAndEnabled) continue;
                if (!LayersCollide(trig.gameObject.layer, oc.gameObject.layer)) continue;
                var ob = oc.Attached.Body;
                if (ob == null) continue;
                bool wasInside = st.Inside.Contains(oc);
                if (!ob.IsActive && trig.Attached == null && wasInside)
                {
                    // Asleep where it was: still inside, no stay event.
                    st.Next.Add(oc);
                    st.NextAsleep.Add(true);
                    continue;
                }
                // Asleep just where the last check found it outside, the volume unmoved: outside still.
                if (unchanged && !wasInside && oc.Attached.AsleepAsChecked) continue;
                JVector op = ob.Position; JQuaternion oq = ob.Orientation;
                bool inside = axisBox && (box.Contains(other.WorldBoundingBox) == JBoundingBox.ContainmentType.Contains || CentreDeepInside(other, op, oq, box));
                if (!inside && !NarrowPhase.Overlap(shape, other, tq, oq, tp, op)) continue;
                st.Next.Add(oc);
                st.NextAsleep.Add(false);
            }
        }
        foreach (var trig in order)
        {
            var st = trig.Overlaps!;
            if (st.Carried) continue;
            for (int i = 0; i < st.Next.Count; i++)
            {
                if (st.NextAsleep[i]) continue;
                var oc = st.Next[i];
                _events.Add(new PendingEvent(st.Inside.Contains(oc) ? EventKind.TriggerStay : EventKind.TriggerEnter, trig, oc, null));
            }
        }
        foreach (var trig in _overlapOrder)
        {
            var st = trig.Overlaps!;
            if (st.Carried) continue;
            foreach (var oc in st.Inside)
                if (!st.Next.Contains(oc) && trig.Owner == this && oc.Owner == this)
                    _events.Add(new PendingEvent(EventKind.TriggerExit, trig, oc, null));
        }
        // What was found now is what is inside at the next check.
        foreach (var trig in _overlapOrder) if (!trig.Overlaps!.Carried) trig.Overlaps.Inside.Clear();
        foreach (var trig in order)
        {
            var st = trig.Overlaps!;
            if (st.Carried) continue;
            st.Inside.Clear();
            st.Inside.AddRange(st.Next);
        }
        (_overlapOrder, _overlapOrderNext) = (order, _overlapOrder);
        foreach (var rb in _bodies)
        {
            if (rb.Body is not { } body) continue;
            rb.CheckedPosition = body.Position;
            rb.CheckedOrientation = body.Orientation;
            rb.CheckedAt = _overlapCheck;
        }
        _overlapCheck++;
    }

    /// <summary>How deep inside a volume's bounds a shape's centre must lie to settle the overlap without the shape test.</summary>
    private const float CentreDepth = 1e-3f;

    /// <summary>
    /// True when a point inside the shape (its centre) lies well inside an unturned box volume: then the two surely
    /// overlap, as the shape test would find, at a fraction of its cost (a pin rolling half out of a volume).
    /// </summary>
    private static bool CentreDeepInside(RigidBodyShape shape, in JVector position, in JQuaternion orientation, in JBoundingBox box)
    {
        shape.GetCenter(out JVector local);
        JVector c = position + JVector.Transform(local, orientation);
        return c.X > box.Min.X + CentreDepth && c.X < box.Max.X - CentreDepth
            && c.Y > box.Min.Y + CentreDepth && c.Y < box.Max.Y - CentreDepth
            && c.Z > box.Min.Z + CentreDepth && c.Z < box.Max.Z - CentreDepth;
    }

    /// <summary>
    /// True when every body that could be in the box, and every body that was inside, is asleep where it was at the
    /// last check (a sleeping body neither moves nor is moved: code that moves one wakes it).
    /// </summary>
    private bool Settled(in JBoundingBox box, List<Collider> inside)
    {
        foreach (var c in inside)
            if (c.Shape == null || c.Attached is not { AsleepAsChecked: true }) return false;
        foreach (var c in _unsettled)
            if (!JBoundingBox.Disjoint(c.Shape!.WorldBoundingBox, box)) return false;
        return true;
    }

    // ---- delivery ----

    private enum EventKind { CollisionEnter, CollisionStay, CollisionExit, TriggerEnter, TriggerStay, TriggerExit }

    /// <summary>A contact as its receiver sees it, until delivery fills a <see cref="Collision"/> in with it.</summary>
    private readonly record struct ContactSeen(Vector3 RelativeVelocity, Vector3 OtherVelocity, ContactPoint Point);

    private readonly record struct PendingEvent(EventKind Kind, Collider Self, Collider Other, ContactSeen? Contact);

    // Listeners are gathered onto the end of one list and dropped again after their event, so a listener that
    // steps the world from inside its callback (tools and tests do) gathers above them and leaves them as they were.
    private readonly List<Component> _listeners = new();
    private List<PendingEvent>? _spareEvents = new();

    private void Deliver()
    {
        if (_events.Count == 0) return;
        // The step's events move to a list of their own; callbacks may queue more for the next step.
        var events = _events;
        _events = _spareEvents ?? new List<PendingEvent>();
        _spareEvents = null;
        try
        {
            foreach (var e in events)
            {
                if (e.Contact is { } contact) Raise(e.Self, e.Other, e.Kind, contact);
                else
                {
                    // Both the volume and the body inside it hear of it.
                    Raise(e.Self, e.Other, e.Kind, default(ContactSeen?));
                    Raise(e.Other, e.Self, e.Kind, default(ContactSeen?));
                }
            }
        }
        finally
        {
            events.Clear();
            _spareEvents = events;
        }
    }

    private void Raise(Collider receiver, Collider other, EventKind kind, ContactSeen? contact)
    {
        int from = _listeners.Count;
        Gather(receiver);
        int to = _listeners.Count;
        Collision? collision = null;
        try
        {
            for (int i = from; i < to; i++)
            {
                var l = _listeners[i];
                if (!l.IsAlive || !l.gameObject.activeInHierarchy) continue;
                if (collision == null && contact is { } seen && l is ICollisionListener)
                {
                    collision = CollisionFor(kind);
                    collision.Set(receiver, other, seen.RelativeVelocity, seen.OtherVelocity, seen.Point);
                }
                try
                {
                    switch (kind)
                    {
                        case EventKind.CollisionEnter: if (l is ICollisionListener enter) enter.OnCollisionEnter(collision!); break;
                        case EventKind.CollisionStay: if (l is ICollisionListener stay) stay.OnCollisionStay(collision!); break;
                        case EventKind.CollisionExit: if (l is ICollisionListener exit) exit.OnCollisionExit(collision!); break;
                        case EventKind.TriggerEnter: if (l is ITriggerListener tEnter) tEnter.OnTriggerEnter(other); break;
                        case EventKind.TriggerStay: if (l is ITriggerListener tStay) tStay.OnTriggerStay(other); break;
                        default: if (l is ITriggerListener tExit) tExit.OnTriggerExit(other); break;
                    }
                }
                catch (Exception ex) { Log.Error($"{l.GetType().Name} ({l.name}) physics callback - {ex}"); }
            }
        }
        finally
        {
            _listeners.RemoveRange(from, _listeners.Count - from);
            if (collision != null && kind == EventKind.CollisionStay)
            {
                collision.Clear();
                _spareCollisions.Push(collision);
            }
        }
    }

    /// <summary>Adds the listeners of a collider to the list: components on its object and on its body's object.</summary>
    private void Gather(Collider c)
    {
        if (!c.gameObject.IsAlive) return;
        AddListeners(c.gameObject);
        var rbObj = c.Attached?.gameObject;
        if (rbObj != null && rbObj != c.gameObject && rbObj.IsAlive) AddListeners(rbObj);
    }

    private void AddListeners(GameObject go)
    {
        var listeners = go.ContactListeners;
        if (listeners == null || go.ContactListenersAt != go.ComponentChanges)
        {
            // Listed again only when its components changed: most objects hear many contacts and change seldom.
            listeners = go.ContactListeners ??= new List<Component>();
            listeners.Clear();
            var comps = go.Components;
            for (int i = 0; i < comps.Count; i++) if (comps[i] is ICollisionListener or ITriggerListener) listeners.Add(comps[i]);
            go.ContactListenersAt = go.ComponentChanges;
        }
        _listeners.AddRange(listeners);
    }

    // ---- queries ----

    /// <summary>The nearest collider hit by the ray within the distance on the masked layers.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers = true)
    {
        hit = default;
        if (!_stepping) { Prepare(); SyncIn(Time.FixedDeltaTime, forQuery: true); }
        JVector origin = ray.origin.ToJ();
        JVector dir = ray.direction.ToJ();
        bool found = false;
        float best = maxDistance;
        bool Pre(IDynamicTreeProxy p) =>
            p is RigidBodyShape s && _byShape.TryGetValue(s.ShapeId, out var c) && c.isActiveAndEnabled && LayerMask.Contains(layerMask, c.gameObject.layer);
        bool ok = float.IsFinite(maxDistance)
            ? _world.DynamicTree.RayCast(origin, dir, maxDistance, Pre, null, out var proxy, out var normal, out var lambda)
            : _world.DynamicTree.RayCast(origin, dir, Pre, null, out proxy, out normal, out lambda);
        if (ok && proxy is RigidBodyShape hs && _byShape.TryGetValue(hs.ShapeId, out var hc) && lambda <= best)
        {
            best = lambda;
            hit = new RaycastHit { collider = hc, distance = lambda, point = ray.GetPoint(lambda), normal = normal.ToV() };
            found = true;
        }
        if (hitTriggers)
        {
            foreach (var trig in _triggers)
            {
                if (!trig.isActiveAndEnabled || trig.Shape == null || !LayerMask.Contains(layerMask, trig.gameObject.layer)) continue;
                if (RayTrigger(trig, origin, dir, out float l, out Vector3 n) && l <= best)
                {
                    best = l;
                    hit = new RaycastHit { collider = trig, distance = l, point = ray.GetPoint(l), normal = n };
                    found = true;
                }
            }
        }
        return found;
    }

    private static bool RayTrigger(Collider trig, JVector origin, JVector dir, out float lambda, out Vector3 normal)
    {
        var t = trig.transform;
        JQuaternion q = t.rotation.ToJ();
        JVector p = t.position.ToJ();
        var shape = trig.Shape!;
        bool hit = NarrowPhase.RayCast(shape, q, p, origin, dir, out lambda, out JVector n);
        normal = n.ToV();
        return hit;
    }

    internal bool RaycastOne(Collider c, Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!_stepping) Prepare();
        if (c.Shape == null) return false;
        JVector origin = ray.origin.ToJ(), dir = ray.direction.ToJ();
        float lambda; Vector3 n;
        if (c.isTrigger)
        {
            if (!RayTrigger(c, origin, dir, out lambda, out n)) return false;
        }
        else
        {
            if (!c.Shape.RayCast(origin, dir, out JVector jn, out lambda)) return false;
            n = jn.ToV();
        }
        if (lambda > maxDistance) return false;
        hit = new RaycastHit { collider = c, distance = lambda, point = ray.GetPoint(lambda), normal = n };
        return true;
    }

    /// <summary>Rejects shape pairs whose layers don't collide and pairs that include a trigger.</summary>
    private sealed class LayerFilter : IBroadPhaseFilter
    {
        private readonly PhysicsWorld _owner;
        public LayerFilter(PhysicsWorld owner) { _owner = owner; }

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
            if (!_owner._byShape.TryGetValue(a.ShapeId, out var ca) || !_owner._byShape.TryGetValue(b.ShapeId, out var cb)) return true;
            return _owner.LayersCollide(ca.gameObject.layer, cb.gameObject.layer);
        }
    }
}
