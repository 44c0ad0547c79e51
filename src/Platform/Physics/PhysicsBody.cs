using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Platform.Physics;

/// <summary>
/// One body in the physics world and the colliders that give it its shape: a Rigidbody with the colliders on its
/// object and on descendants, or a single static collider.
/// </summary>
internal sealed class PhysicsBody(int id, RigidBody body, SceneObject owner, Rigidbody? rigidbody)
{
    /// <summary>
    /// Ours, not Jitter's: Jitter's ids come from a process-wide counter, ours make pair keys per world. A body taken
    /// back into the world after a rest gets a new one, so no contact or trigger pair of its earlier life carries over.
    /// </summary>
    public int Id { get; set; } = id;
    public RigidBody Body { get; } = body;
    /// <summary>The Rigidbody's object, or the static collider's own object.</summary>
    public SceneObject Owner { get; } = owner;
    public Rigidbody? Rigidbody { get; } = rigidbody;
    public bool IsStatic => Rigidbody is null;
    /// <summary>Most bodies are one box: room for it from the start, so a body made ahead of its first use grows nothing then.</summary>
    public List<Collider> Colliders { get; } = new(1);

    /// <summary>Owner transform version last read or written by physics; a different value means the game moved it.</summary>
    public int TransformVersion;
    /// <summary>Whether the body was awake when the step began; a body that fell asleep during it still writes its last pose.</summary>
    public bool WasActive;
    /// <summary>Slot in the world's body list, so that removal does not search.</summary>
    public int Index = -1;

    /// <summary>Where a kinematic body is heading: its transform's pose when last read.</summary>
    public Vector3 TargetPosition;
    public Quaternion TargetRotation = Quaternion.Identity;

    public bool IsKinematic => Rigidbody is { IsKinematic: true };

    /// <summary>The collider a shape of this body belongs to.</summary>
    public Collider? ColliderOf(RigidBodyShape shape)
    {
        if (Colliders.Count == 1) return Colliders[0];
        foreach (var c in Colliders)
            foreach (var s in c.Shapes)
                if (ReferenceEquals(s, shape)) return c;
        return null;
    }

    /// <summary>The collider owning the shape with this id (an arbiter knows its shapes only by id).</summary>
    public Collider? ColliderOf(ulong shapeId)
    {
        if (Colliders.Count == 1) return Colliders[0];
        foreach (var c in Colliders)
            foreach (var s in c.Shapes)
                if (s.ShapeId == shapeId) return c;
        return null;
    }

    public override string ToString() => $"body of {Owner}";
}
