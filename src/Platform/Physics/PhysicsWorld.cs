using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Platform.Physics;

/// <summary>
/// The game's physics: rigid bodies, colliders, contacts, triggers and ray casts over a Jitter world.
///
/// The engine steps it once per fixed step with the fixed step length (so slow motion, with a shorter step, and a
/// frozen game, with almost no steps, both follow game time) and then delivers what the step found. Everything runs
/// on the main thread: the world is stepped single-threaded, contacts and trigger changes are recorded during the step
/// and handed to components afterwards (<see cref="Component.OnContactBegin"/>, <see cref="Component.OnTriggerEnter"/>,
/// <see cref="Component.OnTriggerExit"/>), and the sub-step hooks run inside the step on the same thread.
///
/// Colliders and Rigidbodies switched on join the world lazily, at the next step or query, so the order in which a
/// scene switches its components on does not matter. An exception inside a step is logged and the game goes on.
///
/// This type is split by concern: registration here, stepping in PhysicsWorld.Step.cs, contacts and triggers in
/// PhysicsWorld.Contacts.cs and PhysicsWorld.Triggers.cs, ray casts in PhysicsWorld.Queries.cs.
/// </summary>
public sealed partial class PhysicsWorld : IFixedStepWorld
{
    private const int MaxWarnings = 50;
    private const int MaxSubsteps = 32;

    private readonly GameEngine _engine;
    private World _world;
    private readonly List<PhysicsBody> _moving = new();
    private readonly List<PhysicsBody> _static = new();
    private readonly List<Rigidbody> _pendingBodies = new();
    private readonly List<Collider> _pendingColliders = new();
    private readonly List<Collider> _changedColliders = new();
    private readonly List<Component> _deferredRemovals = new();
    private readonly List<Collider> _colliderScratch = new();
    private readonly List<Collider> _childColliders = new();
    private readonly HashSet<RigidBodyShape> _triggerShapes = new(ReferenceEqualityComparer.Instance);
    private readonly List<Collider> _triggers = new();
    private int _nextBodyId;
    private bool _stepping;
    private int _warnings;
    private bool _warnedMeshUnderBody;

    /// <summary>A world for <paramref name="engine"/>: what a host hands in as the engine's <see cref="EngineOptions.World"/>.</summary>
    public static IFixedStepWorld Create(GameEngine engine) => new PhysicsWorld(engine);

    internal PhysicsWorld(GameEngine engine)
    {
        _engine = engine;
        _world = NewJitterWorld();
        _emptyBodyCount = _world.RigidBodies.Count;
        _onBeginCollide = OnBeginCollide;
        _rayPre = RayPre;
    }

    /// <summary>A Jitter world as a fresh process makes its first one, numbered from the start, wired to this one.</summary>
    private World NewJitterWorld()
    {
        _nextJitterNumber = 0;
        World world;
        using (OwnNumbers()) world = new World();
        // Solve each group of touching bodies in the order of its contacts' shape numbers. Jitter's own order is the
        // order in which its broad phase met the pairs, and that follows a hash seed every process draws afresh: two
        // runs of the same seed and input came apart the first time a car landed on several things in one step.
        world.SolveMode = SolveMode.Deterministic;
        // Keep Jitter's own filter (it smooths contacts on triangle edges) and put the trigger check in front of it.
        world.NarrowPhaseFilter = new TriggerFilter(world.NarrowPhaseFilter, _triggerShapes);
        world.PreSubStep += OnPreSubStep;
        world.PostSubStep += OnPostSubStep;
        return world;
    }

    /// <summary>World gravity in m/s² ((0, −9.81, 0) by default). A value that is not finite is refused with a warning.</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity;
        set
        {
            if (!IsFinite(value))
            {
                Warn($"gravity {value} refused; it stays {(Vector3)_world.Gravity}");
                return;
            }
            _world.Gravity = value;
        }
    }

    /// <summary>Sub-steps per physics step (1 by default, at most 32). More give stiffer springs at a higher cost.</summary>
    public int SubstepCount
    {
        get => _world.SubstepCount;
        set
        {
            var clamped = Math.Clamp(value, 1, MaxSubsteps);
            if (clamped != value) Warn($"sub-step count {value} is outside 1..{MaxSubsteps}; using {clamped}");
            _world.SubstepCount = clamped;
        }
    }

    /// <summary>Bodies in the world now: one per Rigidbody, one per static collider.</summary>
    public int BodyCount => _moving.Count + _static.Count;

    /// <summary>The Jitter world, for the kits in this assembly that need more than this bridge offers.</summary>
    internal World World => _world;

    /// <summary>Bodies of the Rigidbodies in the world (dynamic and kinematic).</summary>
    internal IReadOnlyList<PhysicsBody> MovingBodies => _moving;

    /// <summary>Game seconds of one physics step.</summary>
    internal float StepSeconds => _engine.Time.FixedDeltaTime;

    /// <summary>Frees the world's unmanaged memory; nothing may step or query it afterwards.</summary>
    void IDisposable.Dispose() => _world.Dispose();

    // Registration -------------------------------------------------------------------------------------------------

    internal void Add(Collider collider)
    {
        if (collider.Holder is null && !_pendingColliders.Contains(collider)) _pendingColliders.Add(collider);
    }

    internal void Add(Rigidbody rigidbody)
    {
        if (rigidbody.Body is null && !_pendingBodies.Contains(rigidbody)) _pendingBodies.Add(rigidbody);
    }

    internal void Remove(Collider collider)
    {
        _pendingColliders.Remove(collider);
        if (collider.Holder is null) return;
        if (_stepping)
        {
            // A hook inside the step switched it off; Jitter's lists must not change under the running step.
            _deferredRemovals.Add(collider);
            return;
        }
        var holder = collider.Holder;
        if (holder.IsStatic && CanRest(collider) && !collider.Destroyed)
        {
            Detach(holder, collider, removeShapes: true, keepShapes: true);
            Rest(holder);
            collider.RestingBody = holder;
            return;
        }
        Detach(holder, collider, removeShapes: !holder.IsStatic, keepShapes: !holder.IsStatic);
        if (holder.IsStatic) RemoveBody(holder);
        else UpdateMass(holder);
    }

    internal void Remove(Rigidbody rigidbody)
    {
        _pendingBodies.Remove(rigidbody);
        if (rigidbody.Body is not { } pb) return;
        if (_stepping)
        {
            _deferredRemovals.Add(rigidbody);
            return;
        }
        rigidbody.CaptureFrom(pb.Body);
        _colliderScratch.Clear();
        _colliderScratch.AddRange(pb.Colliders);
        // A body switched off (a traffic car taken off the road) keeps its Jitter body and its colliders' shapes for
        // when it is switched on again; one destroyed leaves the world.
        var rest = !rigidbody.Destroyed;
        foreach (var c in _colliderScratch) Detach(pb, c, removeShapes: rest, keepShapes: rest);
        if (rest)
        {
            Rest(pb);
            rigidbody.RestingBody = pb;
        }
        else RemoveBody(pb);
        rigidbody.Body = null;
        // Colliders that stay on fall back to the next Rigidbody up, or become static, at the next flush.
        foreach (var c in _colliderScratch)
            if (c.IsActiveAndEnabled) _pendingColliders.Add(c);
        _colliderScratch.Clear();
    }

    /// <summary>
    /// Makes the bodies and shapes of the boxes and spheres under an object that is switched off, and of the Rigidbodies
    /// they belong to, as if they had been in the world once: switching the object on in the middle of a race (a traffic
    /// car's first trip, a roadside board's first showing) then builds nothing. Mesh colliders, and whatever is in the
    /// world already, are left as they are.
    /// </summary>
    public void Prepare(SceneObject root)
    {
        if (_stepping || root.IsDestroyed) return;
        _childColliders.Clear();
        root.GetComponentsInChildren(_childColliders, includeInactive: true);
        foreach (var c in _childColliders)
        {
            if (c.Holder is not null || c.Destroyed || !CanRest(c) || c.SpareShapes.Count > 0) continue;
            PhysicsBody pb;
            if (c.SceneObject.GetComponentInParent<Rigidbody>() is not { } rb) pb = c.RestingBody ??= RestingBody(c.SceneObject, null);
            else if (rb.Body is null && !rb.Destroyed) pb = rb.RestingBody ??= RestingBody(rb.SceneObject, rb);
            else continue;
            RelativePose(pb, c, out var position, out var rotation, out var scale);
            c.Shapes.Clear();
            MakeShapes(c, position, rotation, scale);
            c.SpareShapes.AddRange(c.Shapes);
            c.Shapes.Clear();
            c.BuiltPosition = position;
            c.BuiltRotation = rotation;
            c.BuiltScale = scale;
        }
        _childColliders.Clear();
    }

    /// <summary>A body made to rest until its component is switched on, set up as a new body of its kind is.</summary>
    private PhysicsBody RestingBody(SceneObject owner, Rigidbody? rb)
    {
        RigidBody body;
        using (OwnNumbers()) body = _world.CreateRigidBody();
        var pb = new PhysicsBody(++_nextBodyId, body, owner, rb);
        body.Tag = pb;
        if (rb is not null) body.Damping = (0f, 0f);
        body.BeginCollide += _onBeginCollide;
        body.MotionType = MotionType.Static;
        return pb;
    }

    /// <summary>A destroyed component's resting body leaves the world, and its kept shapes are let go.</summary>
    internal void Forget(Collider collider)
    {
        collider.SpareShapes.Clear();
        if (collider.RestingBody is { } pb)
        {
            collider.RestingBody = null;
            _world.Remove(pb.Body);
        }
    }

    internal void Forget(Rigidbody rigidbody)
    {
        if (rigidbody.RestingBody is { } pb)
        {
            rigidbody.RestingBody = null;
            _world.Remove(pb.Body);
        }
    }

    internal void MarkChanged(Collider collider)
    {
        if (!_changedColliders.Contains(collider)) _changedColliders.Add(collider);
    }

    /// <summary>Brings the world up to date with the components switched on, off or changed since the last call.</summary>
    internal void Flush()
    {
        if (_stepping) return;
        if (_deferredRemovals.Count > 0)
        {
            for (var i = 0; i < _deferredRemovals.Count; i++)
            {
                var c = _deferredRemovals[i];
                if (c.IsActiveAndEnabled) continue; // switched back on before we got to it
                if (c is Collider col) Remove(col);
                else if (c is Rigidbody rb) Remove(rb);
            }
            _deferredRemovals.Clear();
        }
        if (_pendingBodies.Count > 0)
        {
            for (var i = 0; i < _pendingBodies.Count; i++)
            {
                var rb = _pendingBodies[i];
                if (rb.Body is null && rb.IsActiveAndEnabled) CreateMovingBody(rb);
            }
            _pendingBodies.Clear();
        }
        if (_pendingColliders.Count > 0)
        {
            for (var i = 0; i < _pendingColliders.Count; i++)
            {
                var c = _pendingColliders[i];
                if (c.Holder is null && c.IsActiveAndEnabled) Attach(c);
            }
            _pendingColliders.Clear();
        }
        if (_changedColliders.Count > 0)
        {
            for (var i = 0; i < _changedColliders.Count; i++)
            {
                var c = _changedColliders[i];
                if (c.Holder is { } holder) Rebuild(holder, c);
            }
            _changedColliders.Clear();
        }
    }

    private void CreateMovingBody(Rigidbody rb)
    {
        RigidBody body;
        PhysicsBody pb;
        var woken = rb.RestingBody;
        rb.RestingBody = null;
        if (woken is not null)
        {
            pb = woken;
            body = pb.Body;
            Wake(pb);
        }
        else
        {
            using (OwnNumbers()) body = _world.CreateRigidBody();
            pb = new PhysicsBody(++_nextBodyId, body, rb.SceneObject, rb);
            body.Tag = pb;
            // Jitter's own damping is per step, so it would change with the step length; drag is ours instead.
            body.Damping = (0f, 0f);
            body.BeginCollide += _onBeginCollide;
        }
        var t = rb.Transform;
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        pb.TransformVersion = t.Version;
        pb.TargetPosition = t.Position;
        pb.TargetRotation = t.Rotation;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        rb.ApplyTo(body);
        // Out of its rest: awake from its first step, as a new body is.
        if (woken is not null) body.SetActivationState(true);
        rb.Body = pb;
        AddToList(_moving, pb);
        if (rb.HasPendingForce) QueueForce(rb);

        // Colliders already in the world under this object that belong to this body now (a collider switched on before
        // its Rigidbody, or a Rigidbody added later) move over to it.
        _childColliders.Clear();
        rb.SceneObject.GetComponentsInChildren(_childColliders);
        foreach (var c in _childColliders)
        {
            if (c.Holder is not { } old || old == pb || ResolveRigidbody(c) != rb) continue;
            Detach(old, c, removeShapes: !old.IsStatic, keepShapes: false);
            if (old.IsStatic) RemoveBody(old);
            else UpdateMass(old);
            AttachTo(pb, c);
        }
        _childColliders.Clear();
        UpdateMass(pb);
    }

    private PhysicsBody CreateStaticBody(Collider c)
    {
        if (c.RestingBody is { } resting)
        {
            c.RestingBody = null;
            Wake(resting);
            var at = c.Transform;
            resting.Body.Position = at.Position;
            resting.Body.Orientation = at.Rotation;
            resting.TransformVersion = at.Version;
            AddToList(_static, resting);
            return resting;
        }
        RigidBody body;
        using (OwnNumbers()) body = _world.CreateRigidBody();
        var pb = new PhysicsBody(++_nextBodyId, body, c.SceneObject, null);
        body.Tag = pb;
        body.BeginCollide += _onBeginCollide;
        var t = c.Transform;
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        body.MotionType = MotionType.Static;
        pb.TransformVersion = t.Version;
        AddToList(_static, pb);
        return pb;
    }

    /// <summary>The nearest Rigidbody in the world from the collider's object upwards; null means the collider is static.</summary>
    private static Rigidbody? ResolveRigidbody(Collider c)
    {
        if (!c.CanMove) return null;
        for (var t = c.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Rigidbody>() is { Body: not null } rb) return rb;
        return null;
    }

    private void Attach(Collider c)
    {
        var rb = ResolveRigidbody(c);
        if (rb is null && !c.CanMove && !_warnedMeshUnderBody && c.SceneObject.GetComponentInParent<Rigidbody>() is not null)
        {
            _warnedMeshUnderBody = true;
            Warn($"{c} sits under a Rigidbody; mesh colliders are static, so it stays a fixed surface that follows its object");
        }
        var holder = rb?.Body ?? CreateStaticBody(c);
        AttachTo(holder, c);
        if (!holder.IsStatic) UpdateMass(holder);
    }

    private void AttachTo(PhysicsBody pb, Collider c)
    {
        c.Holder = pb;
        pb.Colliders.Add(c);
        BuildShapes(pb, c);
    }

    private void BuildShapes(PhysicsBody pb, Collider c)
    {
        RelativePose(pb, c, out var position, out var rotation, out var scale);
        c.SeenVersion = c.Transform.Version;
        c.Shapes.Clear();
        if (SparesFit(c, position, rotation, scale)) c.Shapes.AddRange(c.SpareShapes);
        c.SpareShapes.Clear();
        c.BuiltPosition = position;
        c.BuiltRotation = rotation;
        c.BuiltScale = scale;
        if (c.Shapes.Count == 0) MakeShapes(c, position, rotation, scale);
        // A box or a sphere one by one: the list handed over as a sequence would cost an enumerator each time.
        if (c.Shapes.Count > 4) pb.Body.AddShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
        else foreach (var shape in c.Shapes) pb.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.RegisteredAsTrigger = c.IsTrigger;
        if (c.IsTrigger)
        {
            foreach (var s in c.Shapes) _triggerShapes.Add(s);
            _triggers.Add(c);
        }
    }

    private void MakeShapes(Collider c, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        try
        {
            using (OwnNumbers()) c.CreateShapes(c.Shapes, position, rotation, scale, this);
        }
        catch (Exception e)
        {
            _engine.Log.Error($"building the shape of {c} failed; it blocks nothing: {e}");
            c.Shapes.Clear();
        }
    }

    /// <summary>
    /// Takes a collider out of its body. Trigger overlaps it was in end at the next step's trigger pass, which finds it
    /// gone; a collider rebuilt in between (a new size, a new pose on its body) keeps its overlaps without a flicker.
    /// </summary>
    private void Detach(PhysicsBody pb, Collider c, bool removeShapes, bool keepShapes)
    {
        if (c.RegisteredAsTrigger)
        {
            foreach (var s in c.Shapes) _triggerShapes.Remove(s);
            _triggers.Remove(c);
            c.RegisteredAsTrigger = false;
        }
        if (removeShapes)
            foreach (var s in c.Shapes) pb.Body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        pb.Colliders.Remove(c);
        c.SpareShapes.Clear();
        if (removeShapes && keepShapes && CanRest(c)) c.SpareShapes.AddRange(c.Shapes);
        c.Shapes.Clear();
        c.Holder = null;
    }

    /// <summary>
    /// Boxes and spheres are a shape or two and come back as they left; a mesh's thousands of triangles are built again
    /// from its mesh, which the game may have changed in the meantime.
    /// </summary>
    private static bool CanRest(Collider c) => c.CanMove;

    /// <summary>Whether the shapes the collider kept fit the pose it is built at now (the same within rounding) and are free.</summary>
    private static bool SparesFit(Collider c, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (c.SpareShapes.Count == 0) return false;
        if (Vector3.DistanceSquared(position, c.BuiltPosition) > 1e-10f
            || MathF.Abs(Quaternion.Dot(rotation, c.BuiltRotation)) < 1f - 1e-7f
            || Vector3.DistanceSquared(scale, c.BuiltScale) > 1e-10f) return false;
        foreach (var shape in c.SpareShapes)
            if (shape.RigidBody is not null) return false;
        return true;
    }

    /// <summary>
    /// Takes a body out of the world's lists without removing it from Jitter: its shapes are already off, so it meets
    /// nothing; it stops, drops what it had in store for the next step and stands still, to be taken back by
    /// <see cref="Wake"/>.
    /// </summary>
    private void Rest(PhysicsBody pb)
    {
        EndPairsOf(pb);
        RemoveFromList(pb.IsStatic ? _static : _moving, pb);
        var body = pb.Body;
        if (pb.IsStatic) return;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        ClearPushes(body);
        // Static, not merely asleep: a sleeping body woken again would sit out its first step, a new one does not.
        body.MotionType = MotionType.Static;
    }

    /// <summary>
    /// A resting body back in use is reset as a new one would be made: a new id for its pairs, no colliders, and
    /// nothing kept from before (the caller sets its pose, motion and mass as for a new body).
    /// </summary>
    private void Wake(PhysicsBody pb)
    {
        pb.Id = ++_nextBodyId;
        pb.Colliders.Clear();
        pb.WasActive = false;
        pb.Index = -1;
        pb.TargetRotation = Quaternion.Identity;
        pb.TargetPosition = Vector3.Zero;
        if (pb.IsStatic) return;
        ClearPushes(pb.Body);
    }

    /// <summary>Forces, torques and velocity changes still waiting for the next step, and continuous collision, off.</summary>
    private static void ClearPushes(RigidBody body)
    {
        body.Force = JVector.Zero;
        body.Torque = JVector.Zero;
        ref var data = ref body.Data;
        data.DeltaVelocity = JVector.Zero;
        data.DeltaAngularVelocity = JVector.Zero;
        body.EnableCcd = false;
    }

    private void Rebuild(PhysicsBody pb, Collider c)
    {
        if (pb.IsStatic)
        {
            // A static collider owns its body; a fresh body is simpler than taking thousands of triangles out one by one.
            Detach(pb, c, removeShapes: false, keepShapes: false);
            RemoveBody(pb);
            Attach(c);
            return;
        }
        Detach(pb, c, removeShapes: true, keepShapes: false);
        AttachTo(pb, c);
        UpdateMass(pb);
    }

    private void RemoveBody(PhysicsBody pb)
    {
        EndPairsOf(pb);
        RemoveFromList(pb.IsStatic ? _static : _moving, pb);
        _world.Remove(pb.Body);
    }

    /// <summary>Pose of the collider's object in its body's frame, and its world scale.</summary>
    private static void RelativePose(PhysicsBody pb, Collider c, out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        var t = c.Transform;
        scale = t.LossyScale;
        if (t.SceneObject == pb.Owner)
        {
            position = Vector3.Zero;
            rotation = Quaternion.Identity;
            return;
        }
        var owner = pb.Owner.Transform;
        var inverse = Quaternion.Inverse(owner.Rotation);
        position = Vector3.Transform(t.Position - owner.Position, inverse);
        rotation = Quaternion.Normalize(inverse * t.Rotation);
    }

    private static void AddToList(List<PhysicsBody> list, PhysicsBody pb)
    {
        pb.Index = list.Count;
        list.Add(pb);
    }

    private static void RemoveFromList(List<PhysicsBody> list, PhysicsBody pb)
    {
        var last = list[^1];
        list[pb.Index] = last;
        last.Index = pb.Index;
        list.RemoveAt(list.Count - 1);
        pb.Index = -1;
    }

    // Mass and motion ------------------------------------------------------------------------------------------------

    /// <summary>Mass from the Rigidbody, spread like the solid shapes' volumes; triggers and triangles weigh nothing.</summary>
    internal void UpdateMass(PhysicsBody pb)
    {
        if (pb.Rigidbody is not { } rb) return;
        var inertia = JSymmetricMatrix.Zero;
        var volume = 0f;
        foreach (var c in pb.Colliders)
        {
            if (c.RegisteredAsTrigger || !c.CanMove) continue;
            foreach (var s in c.Shapes)
            {
                s.CalculateMassInertia(out var shapeInertia, out _, out var shapeMass);
                inertia = JSymmetricMatrix.Add(inertia, shapeInertia);
                volume += shapeMass;
            }
        }
        try
        {
            if (volume > 1e-9f) pb.Body.SetMassInertia(JSymmetricMatrix.Multiply(inertia, rb.Mass / volume), rb.Mass);
            else pb.Body.SetMassInertia(JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, rb.Mass), rb.Mass);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Warn($"{rb}: its shapes give no usable inertia ({e.Message}); it turns like a unit ball");
            pb.Body.SetMassInertia(JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, rb.Mass), rb.Mass);
        }
    }

    internal void ApplyMotionType(PhysicsBody pb)
    {
        var body = pb.Body;
        var kinematic = pb.IsKinematic;
        body.MotionType = kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        // Jitter keeps the velocities across the switch; ours stops the body dead either way.
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        pb.TargetPosition = body.Position;
        pb.TargetRotation = body.Orientation;
        if (!kinematic) UpdateMass(pb);
        body.SetActivationState(true);
    }

    internal void Teleport(PhysicsBody pb, Vector3 position, Quaternion rotation)
    {
        var body = pb.Body;
        body.Position = position;
        body.Orientation = rotation;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        pb.TransformVersion = pb.Owner.Transform.Version;
        pb.TargetPosition = position;
        pb.TargetRotation = rotation;
        body.SetActivationState(true);
    }

    // Checks and warnings ------------------------------------------------------------------------------------------

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal static bool IsIdentity(Quaternion q) => MathF.Abs(MathF.Abs(q.W) - 1f) < 1e-6f;

    /// <summary>Whether a vector from the game is usable; a bad one is refused with a warning.</summary>
    internal static bool Accept(Vector3 value, Component owner, string what)
    {
        if (IsFinite(value)) return true;
        Report(owner, $"{owner}: {what} {value} refused (not a finite value)");
        return false;
    }

    internal static float AcceptNonNegative(float value, float current, Component owner, string what)
    {
        if (float.IsFinite(value) && value >= 0f) return value;
        Report(owner, $"{owner}: {what} {value} refused; it stays {current}");
        return current;
    }

    /// <summary>Warns through the component's engine; a component set up before it is attached has none yet, and the value is refused silently.</summary>
    internal static void Report(Component owner, string text)
    {
        PhysicsWorld? world = null;
        try { world = owner.Engine.Physics; }
        catch (InvalidOperationException) { }
        world?.Warn(text);
    }

    /// <summary>Bad values from the game are logged, a limited number of times so a value set every frame cannot flood the log.</summary>
    internal void Warn(string text)
    {
        if (_warnings >= MaxWarnings) return;
        _warnings++;
        _engine.Log.Warning(_warnings == MaxWarnings ? text + " (further physics warnings are not shown)" : text);
    }
}
