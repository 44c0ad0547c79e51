using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Platform.Physics;

/// <summary>
/// Makes its object a moving body. Its shape is the colliders on its object and on descendants that are not under
/// another Rigidbody; its centre of mass and pivot are the object's origin (place the colliders around it, with their
/// centres, to move it). A dynamic body is moved by physics and writes its world pose into the object's transform after
/// every step; a kinematic one is moved only by its transform (physics carries it there within the next step, so it
/// pushes what it meets) or by <see cref="Teleport"/>. Velocities are world-space, angular velocity in radians per
/// second. Drag is ours, per second of game time, so a body slows the same at every step length.
/// </summary>
public sealed class Rigidbody : Component
{
    internal PhysicsBody? Body;
    /// <summary>Its body while it is switched off: kept out of the world's lists, asleep and shapeless, to be taken back when it is switched on.</summary>
    internal PhysicsBody? RestingBody;
    private float _mass = 1f;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _drag;
    private float _angularDrag = 0.05f;
    private float _friction = 0.2f;
    private float _restitution;

    /// <summary>Force and torque to spread over the next step, applied a part per sub-step.</summary>
    internal Vector3 PendingForce;
    internal Vector3 PendingTorque;
    internal bool HasPendingForce;

    /// <summary>Kilograms. A value that is not positive and finite is refused with a warning.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                PhysicsWorld.Report(this, $"{this}: mass {value} refused; it stays {_mass} kg");
                return;
            }
            _mass = value;
            if (Body is not null) Physics.UpdateMass(Body);
        }
    }

    /// <summary>A kinematic body's velocity comes from its transform's motion; setting it does nothing there.</summary>
    public Vector3 Velocity
    {
        get => Body is { } b ? b.Body.Velocity : _velocity;
        set
        {
            if (!PhysicsWorld.Accept(value, this, "velocity")) return;
            _velocity = value;
            if (Body is { } b && !_isKinematic)
            {
                b.Body.Velocity = value;
                Wake(b.Body);
            }
        }
    }

    public Vector3 AngularVelocity
    {
        get => Body is { } b ? b.Body.AngularVelocity : _angularVelocity;
        set
        {
            if (!PhysicsWorld.Accept(value, this, "angular velocity")) return;
            _angularVelocity = value;
            if (Body is { } b && !_isKinematic)
            {
                b.Body.AngularVelocity = value;
                Wake(b.Body);
            }
        }
    }

    /// <summary>Switching it on stops the body dead (velocities zero) where it is; switching it off lets physics move it again, from rest.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            _velocity = _angularVelocity = Vector3.Zero;
            ClearPendingForce();
            if (Body is not null) Physics.ApplyMotionType(Body);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is { } b) b.Body.AffectedByGravity = value;
        }
    }

    /// <summary>Linear drag per second: speed falls by the factor e^(−drag·t). 0 by default.</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = PhysicsWorld.AcceptNonNegative(value, _drag, this, "drag");
    }

    /// <summary>Angular drag per second, as <see cref="Drag"/>. 0.05 by default.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = PhysicsWorld.AcceptNonNegative(value, _angularDrag, this, "angular drag");
    }

    /// <summary>Contact friction of this body's colliders (0.2 by default).</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = PhysicsWorld.AcceptNonNegative(value, _friction, this, "friction");
            if (Body is { } b) b.Body.Friction = _friction;
        }
    }

    /// <summary>Bounciness of this body's colliders, 0 (none, the default) to 1.</summary>
    public float Restitution
    {
        get => _restitution;
        set
        {
            _restitution = Math.Clamp(PhysicsWorld.AcceptNonNegative(value, _restitution, this, "restitution"), 0f, 1f);
            if (Body is { } b) b.Body.Restitution = _restitution;
        }
    }

    /// <summary>World position of the body (its object's origin).</summary>
    public Vector3 Position => Body is { } b ? b.Body.Position : Transform.Position;
    public Quaternion Rotation => Body is { } b ? b.Body.Orientation : Transform.Rotation;

    /// <summary>Whether the body is in the physics world now (it joins at the next physics step or query after it is switched on).</summary>
    public bool IsInWorld => Body is not null;

    /// <summary>Resting bodies fall asleep; forces, impulses and velocity changes wake them.</summary>
    public bool IsSleeping => Body is { } b && !b.Body.IsActive;

    public void WakeUp()
    {
        if (Body is { } b) Wake(b.Body);
    }

    /// <summary>The Jitter body, for the kits that drive bodies inside a sub-step. Null while not in the world.</summary>
    internal RigidBody? JitterBody => Body?.Body;

    /// <summary>Velocity of a point fixed to the body, at <paramref name="worldPoint"/>.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - Position);

    /// <summary>A ray cast (as <see cref="PhysicsWorld.Raycast"/>) that cannot hit this body itself, for wheels and sensors on it.</summary>
    public bool RayCastFromHere(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit) =>
        Physics.Raycast(origin, direction, maxDistance, out hit, this);

    /// <summary>A force (newtons) that acts through the next physics step. Kinematic bodies ignore it.</summary>
    public void AddForce(Vector3 force)
    {
        if (_isKinematic || !PhysicsWorld.Accept(force, this, "force")) return;
        PendingForce += force;
        MarkPendingForce();
    }

    /// <summary>A force at a world point: it also turns the body about its origin.</summary>
    public void AddForce(Vector3 force, Vector3 worldPoint)
    {
        if (_isKinematic || !PhysicsWorld.Accept(force, this, "force") || !PhysicsWorld.Accept(worldPoint, this, "force position")) return;
        PendingForce += force;
        PendingTorque += Vector3.Cross(worldPoint - Position, force);
        MarkPendingForce();
    }

    /// <summary>A torque (newton metres, world axes) that acts through the next physics step.</summary>
    public void AddTorque(Vector3 torque)
    {
        if (_isKinematic || !PhysicsWorld.Accept(torque, this, "torque")) return;
        PendingTorque += torque;
        MarkPendingForce();
    }

    /// <summary>An instant change of momentum (newton seconds), applied now.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (_isKinematic || !PhysicsWorld.Accept(impulse, this, "impulse")) return;
        if (Body is { } b) b.Body.ApplyImpulse(impulse);
        else _velocity += impulse / _mass;
    }

    /// <summary>An impulse at a world point: it changes the spin as well.</summary>
    public void AddImpulse(Vector3 impulse, Vector3 worldPoint)
    {
        if (_isKinematic || !PhysicsWorld.Accept(impulse, this, "impulse") || !PhysicsWorld.Accept(worldPoint, this, "impulse position")) return;
        if (Body is { } b) b.Body.ApplyImpulse(impulse, worldPoint);
        else _velocity += impulse / _mass;
    }

    /// <summary>
    /// Puts the body and its object at a new world pose at once (no sweep through what lies between), stopped: velocities
    /// and pending forces are cleared and the body wakes. Old contacts are dropped; touching again gives a new contact.
    /// </summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        if (!PhysicsWorld.Accept(position, this, "teleport position")) return;
        if (!float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W) || rotation.LengthSquared() < 1e-12f)
        {
            PhysicsWorld.Report(this, $"{this}: teleport rotation {rotation} refused; keeping the current rotation");
            rotation = Transform.Rotation;
        }
        rotation = Quaternion.Normalize(rotation);
        Transform.Position = position;
        Transform.Rotation = rotation;
        _velocity = _angularVelocity = Vector3.Zero;
        ClearPendingForce();
        if (Body is not null) Physics.Teleport(Body, position, rotation);
    }

    /// <summary>
    /// For kits inside <see cref="PhysicsWorld.PreSubStep"/>: the sum of several impulses at once, given as the total
    /// impulse (newton seconds) and its total moment about the body's origin. Adding them one by one gives the same
    /// motion, but Jitter refits a swept (fast) body's bounds in the tree after every single one; the step refits every
    /// moving body once at its end anyway, before anything reads them.
    /// </summary>
    internal void AddImpulsesInStep(Vector3 impulse, Vector3 moment)
    {
        if (_isKinematic || Body is not { } b) return;
        if (!PhysicsWorld.Accept(impulse, this, "impulse") || !PhysicsWorld.Accept(moment, this, "impulse moment")) return;
        var body = b.Body;
        if (body.MotionType != MotionType.Dynamic) return;
        if (impulse.LengthSquared() < 1e-16f && moment.LengthSquared() < 1e-16f) return;
        // As Jitter's own impulses do: a body being pushed does not fall asleep.
        body.SetActivationState(true);
        ref var data = ref body.Data;
        JVector linear = impulse, angular = moment;
        data.Velocity += JVector.Multiply(linear, data.InverseMassVector);
        data.AngularVelocity += JVector.Transform(angular, data.InverseInertiaWorld);
    }

    /// <summary>
    /// For kits inside <see cref="PhysicsWorld.PreSubStep"/>: sets the spin as <see cref="AngularVelocity"/> does,
    /// without refitting a swept body's bounds (see <see cref="AddImpulsesInStep"/>).
    /// </summary>
    internal void SetAngularVelocityInStep(Vector3 value)
    {
        if (_isKinematic || Body is not { } b || !PhysicsWorld.IsFinite(value)) return;
        var body = b.Body;
        if (body.Data.MotionType != MotionType.Dynamic) return;
        SetVelocityInStep(body, ref body.Data.AngularVelocity, value);
    }

    /// <summary>
    /// Writes one of a dynamic body's velocities (<paramref name="slot"/> is its linear or angular velocity) and wakes it
    /// as Jitter's setters do when the value is not zero, but leaves its bounds to the end of the step.
    /// </summary>
    internal static void SetVelocityInStep(RigidBody body, ref JVector slot, JVector value)
    {
        slot = value;
        if (value.LengthSquared() >= 1e-16f) body.SetActivationState(true);
    }

    protected internal override void OnEnable() => Physics.Add(this);
    protected internal override void OnDisable() => Physics.Remove(this);
    protected internal override void OnDestroy() => Physics.Forget(this);

    /// <summary>Applies the stored state to a body that has just been made for this component.</summary>
    internal void ApplyTo(RigidBody body)
    {
        body.AffectedByGravity = _useGravity;
        body.Friction = _friction;
        body.Restitution = _restitution;
        if (_isKinematic) return;
        body.Velocity = _velocity;
        body.AngularVelocity = _angularVelocity;
    }

    /// <summary>Keeps the body's motion when it leaves the world, so it goes on from there when it comes back.</summary>
    internal void CaptureFrom(RigidBody body)
    {
        if (_isKinematic) return;
        _velocity = body.Velocity;
        _angularVelocity = body.AngularVelocity;
    }

    internal void ClearPendingForce()
    {
        PendingForce = PendingTorque = Vector3.Zero;
        HasPendingForce = false;
    }

    private void MarkPendingForce()
    {
        if (HasPendingForce) return;
        HasPendingForce = true;
        // Without a body yet, the force waits and is queued when the body is made.
        if (Body is not null) Physics.QueueForce(this);
    }

    private static void Wake(RigidBody body)
    {
        if (!body.IsActive) body.SetActivationState(true);
    }
}
