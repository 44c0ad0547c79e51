using System.Numerics;
using Jitter2;
using Jitter2.LinearMath;

namespace RivalRoads.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>A kinematic transform that jumps faster than this (m/s) is put there at once instead of swept through the world.</summary>
    private const float MaxKinematicSpeed = 100f;
    /// <summary>Likewise for turns larger than this within one step (radians).</summary>
    private const float MaxKinematicTurn = MathF.PI / 2f;
    private const int MaxErrors = 20;

    private readonly List<Rigidbody> _forced = new();
    private readonly HookList _preSubStep = new();
    private readonly HookList _postSubStep = new();
    private readonly HookList _postStep = new();
    private int _errors;

    /// <summary>
    /// Runs before each sub-step, inside the physics step, on the main thread, with the sub-step length in seconds. This
    /// is where a kit applies its forces, as impulses (force × sub-step length) on the bodies; <see cref="RaycastFast"/>
    /// may be called here. Bodies and colliders switched off here leave the world after the step.
    /// </summary>
    public event Action<float> PreSubStep
    {
        add => _preSubStep.Add(value);
        remove => _preSubStep.Remove(value);
    }

    /// <summary>Runs after each sub-step's integration, with the sub-step length.</summary>
    public event Action<float> PostSubStep
    {
        add => _postSubStep.Add(value);
        remove => _postSubStep.Remove(value);
    }

    /// <summary>Runs once after each physics step (poses are written back, contacts and triggers not yet delivered), with the step length.</summary>
    public event Action<float> PostStep
    {
        add => _postStep.Add(value);
        remove => _postStep.Remove(value);
    }

    /// <summary>One physics step of <paramref name="dt"/> game seconds; called by the engine once per fixed step.</summary>
    public void Step(float dt)
    {
        if (!float.IsFinite(dt) || dt <= 0f)
        {
            Warn($"physics step of {dt} s skipped");
            return;
        }
        try
        {
            Flush();
            FollowTransforms(dt);
            Flush();
            _stepping = true;
            BeginContactReports();
            try
            {
                _world.Step(dt, multiThread: false);
            }
            finally
            {
                _stepping = false;
                ClearForces();
                OrderContactReports();
            }
            WriteBack();
            PruneContacts();
            UpdateTriggers();
            RunHooks(_postStep, dt, "post-step hook");
            Flush();
        }
        catch (Exception e)
        {
            Fail("physics step", e);
        }
    }

    /// <summary>Bodies the game moved through their transforms since the last step follow them now.</summary>
    private void FollowTransforms(float dt)
    {
        foreach (var pb in _static)
        {
            var t = pb.Owner.Transform;
            if (t.Version == pb.TransformVersion) continue;
            pb.TransformVersion = t.Version;
            pb.Body.Position = t.Position;
            pb.Body.Orientation = t.Rotation;
            CheckColliderPoses(pb);
        }
        foreach (var pb in _moving)
        {
            var t = pb.Owner.Transform;
            var body = pb.Body;
            pb.WasActive = body.IsActive;
            var moved = t.Version != pb.TransformVersion;
            if (moved)
            {
                pb.TransformVersion = t.Version;
                if (pb.IsKinematic)
                {
                    pb.TargetPosition = t.Position;
                    pb.TargetRotation = t.Rotation;
                }
                else
                {
                    // Moved by hand: it goes there and keeps its motion, as a car lifted back onto the road would.
                    body.Position = t.Position;
                    body.Orientation = t.Rotation;
                    body.SetActivationState(true);
                    pb.WasActive = true;
                }
            }
            if (pb.IsKinematic) DriveKinematic(pb, dt);
            CheckColliderPoses(pb);
        }
    }

    /// <summary>
    /// Gives a kinematic body the velocity that carries it to its transform's pose within this step, so that it pushes
    /// what it meets and contacts read its true speed. A jump too fast to be motion is a teleport.
    /// </summary>
    private static void DriveKinematic(PhysicsBody pb, float dt)
    {
        var body = pb.Body;
        Vector3 current = body.Position;
        Quaternion orientation = body.Orientation;
        var delta = pb.TargetPosition - current;
        var turn = pb.TargetRotation * Quaternion.Conjugate(orientation);
        if (turn.W < 0f) turn = Quaternion.Negate(turn);
        var w = Math.Clamp(turn.W, -1f, 1f);
        var angle = 2f * MathF.Acos(w);
        var distance = delta.Length();
        if (distance > MaxKinematicSpeed * dt || angle > MaxKinematicTurn)
        {
            body.Position = pb.TargetPosition;
            body.Orientation = pb.TargetRotation;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            return;
        }
        if (distance < 1e-5f && angle < 1e-5f)
        {
            if (!((Vector3)body.Velocity).Equals(Vector3.Zero)) body.Velocity = JVector.Zero;
            if (!((Vector3)body.AngularVelocity).Equals(Vector3.Zero)) body.AngularVelocity = JVector.Zero;
            return;
        }
        body.Velocity = delta / dt;
        var axis = new Vector3(turn.X, turn.Y, turn.Z);
        var sinHalf = MathF.Sqrt(MathF.Max(0f, 1f - w * w));
        body.AngularVelocity = sinHalf > 1e-6f ? axis / sinHalf * (angle / dt) : axis * (2f / dt);
        if (!body.IsActive) body.SetActivationState(true);
    }

    /// <summary>A collider whose pose on its body or whose scale changed gets its shapes made again.</summary>
    private void CheckColliderPoses(PhysicsBody pb)
    {
        foreach (var c in pb.Colliders)
        {
            var version = c.Transform.Version;
            if (version == c.SeenVersion) continue;
            c.SeenVersion = version;
            RelativePose(pb, c, out var position, out var rotation, out var scale);
            if (Vector3.DistanceSquared(position, c.BuiltPosition) > 1e-8f
                || MathF.Abs(Quaternion.Dot(rotation, c.BuiltRotation)) < 1f - 1e-6f
                || Vector3.DistanceSquared(scale, c.BuiltScale) > 1e-8f)
                MarkChanged(c);
        }
    }

    /// <summary>Dynamic bodies put their new world pose into their object's transform.</summary>
    private void WriteBack()
    {
        foreach (var pb in _moving)
        {
            var body = pb.Body;
            if (pb.IsKinematic || (!pb.WasActive && !body.IsActive)) continue;
            var t = pb.Owner.Transform;
            if (t.Parent is null) t.SetLocalPose(body.Position, body.Orientation);
            else
            {
                t.Position = body.Position;
                t.Rotation = body.Orientation;
            }
            pb.TransformVersion = t.Version;
            // Children moved with it; that is not the game moving them.
            foreach (var c in pb.Colliders) c.SeenVersion = c.Transform.Version;
        }
    }

    internal void QueueForce(Rigidbody rb) => _forced.Add(rb);

    private void ClearForces()
    {
        foreach (var rb in _forced) rb.ClearPendingForce();
        _forced.Clear();
    }

    private void OnPreSubStep(TimeStep step)
    {
        var dt = step.SubstepDt;
        ApplyForcesAndDrag(dt);
        RunHooks(_preSubStep, dt, "sub-step hook");
    }

    private void OnPostSubStep(TimeStep step) => RunHooks(_postSubStep, step.SubstepDt, "post-sub-step hook");

    /// <summary>Forces act a sub-step's share at a time, as impulses; drag is exponential, so the step length does not change it.</summary>
    private void ApplyForcesAndDrag(float dt)
    {
        foreach (var rb in _forced)
        {
            if (rb.Body is not { } pb || rb.IsKinematic) continue;
            var body = pb.Body;
            if (rb.PendingForce != Vector3.Zero) body.ApplyImpulse(rb.PendingForce * dt);
            if (rb.PendingTorque != Vector3.Zero)
            {
                if (!body.IsActive) body.SetActivationState(true);
                JVector angular = rb.PendingTorque * dt;
                body.AngularVelocity += JVector.Transform(angular, body.Data.InverseInertiaWorld);
            }
        }
        foreach (var pb in _moving)
        {
            var rb = pb.Rigidbody!;
            var body = pb.Body;
            if (rb.IsKinematic || !body.IsActive || (rb.Drag <= 0f && rb.AngularDrag <= 0f)) continue;
            // Inside the step: the bounds of a swept body are refitted once at its end, not after each change.
            ref var data = ref body.Data;
            if (rb.Drag > 0f) Rigidbody.SetVelocityInStep(body, ref data.Velocity, data.Velocity * MathF.Exp(-rb.Drag * dt));
            if (rb.AngularDrag > 0f) Rigidbody.SetVelocityInStep(body, ref data.AngularVelocity, data.AngularVelocity * MathF.Exp(-rb.AngularDrag * dt));
        }
    }

    private void RunHooks(HookList hooks, float dt, string what)
    {
        var run = hooks.Snapshot(out var count);
        for (var i = 0; i < count; i++)
        {
            try { run[i](dt); }
            catch (Exception e) { Fail(what, e); }
        }
    }

    private void Fail(string what, Exception e)
    {
        if (_errors >= MaxErrors) return;
        _errors++;
        _engine.Log.Error($"{what} failed: {e}" + (_errors == MaxErrors ? " (further physics errors are not shown)" : ""));
    }

    /// <summary>
    /// Hooks in the order they were added. A run walks a copy taken when it starts, so a hook may add or remove hooks
    /// (the change counts from the next run); the copy is remade only after a change and reuses its array, so the
    /// traffic switching its cars on and off allocates nothing here.
    /// </summary>
    private sealed class HookList
    {
        // Room for every car of a race from the start, so the traffic's first trips grow nothing.
        private readonly List<Action<float>> _hooks = new(16);
        private Action<float>[] _copy = new Action<float>[16];
        private int _copyCount;
        private bool _changed;

        public void Add(Action<float> hook)
        {
            _hooks.Add(hook);
            _changed = true;
        }

        public void Remove(Action<float> hook)
        {
            if (_hooks.Remove(hook)) _changed = true;
        }

        public Action<float>[] Snapshot(out int count)
        {
            if (_changed)
            {
                if (_copy.Length < _hooks.Count) _copy = new Action<float>[Math.Max(_hooks.Count, _copy.Length * 2)];
                _hooks.CopyTo(_copy);
                Array.Clear(_copy, _hooks.Count, Math.Max(0, _copyCount - _hooks.Count));
                _copyCount = _hooks.Count;
                _changed = false;
            }
            count = _copyCount;
            return _copy;
        }
    }
}
