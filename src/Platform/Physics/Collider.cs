using System.Numerics;
using Jitter2.Collision.Shapes;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Platform.Physics;

/// <summary>
/// A shape on an object. On an object (or a descendant of one) with a <see cref="Rigidbody"/> it is part of that body,
/// placed by its pose relative to the body's object; elsewhere it is a static body of its own that follows its
/// transform when the game moves it. It is in the world while it is enabled and its object active, and leaves it when
/// either is switched off or destroyed. A trigger collider blocks nothing and raises no contacts; instead bodies
/// entering and leaving it are reported through <see cref="Component.OnTriggerEnter"/> and
/// <see cref="Component.OnTriggerExit"/>. The object's tag names what was hit ("Player", "hurdle", ...).
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;

    /// <summary>The body this collider is a shape of, once it is in the world.</summary>
    internal PhysicsBody? Holder;
    /// <summary>The Jitter shapes made for it: one for a box or sphere, one per triangle for a mesh.</summary>
    internal readonly List<RigidBodyShape> Shapes = new(1);
    /// <summary>Whether its shapes were registered as trigger shapes (kept apart from <see cref="IsTrigger"/> so a flip unregisters the right way).</summary>
    internal bool RegisteredAsTrigger;
    /// <summary>Its transform version when its pose relative to the body was last worked out.</summary>
    internal int SeenVersion;
    internal Vector3 BuiltPosition;
    internal Quaternion BuiltRotation = Quaternion.Identity;
    internal Vector3 BuiltScale = Vector3.One;
    /// <summary>
    /// Shapes taken off its body when it left the world, kept to be put back as they are when it returns with the same
    /// size and the same pose on its body: a traffic car or a roadside board switched off and on again builds nothing.
    /// </summary>
    internal readonly List<RigidBodyShape> SpareShapes = new(1);
    /// <summary>The body of its own that a static collider keeps, out of the world's lists, while it is switched off.</summary>
    internal PhysicsBody? RestingBody;

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>The Rigidbody this collider moves with; null for a static collider or one not in the world.</summary>
    public Rigidbody? AttachedRigidbody => Holder?.Rigidbody;

    /// <summary>Whether the collider is in the physics world now (it joins at the next physics step or query after it is switched on).</summary>
    public bool IsInWorld => Holder is not null;

    /// <summary>
    /// Adds this collider's shapes, placed at <paramref name="position"/> and <paramref name="rotation"/> in its body's
    /// frame (the pose of this collider's object there) with the object's world scale.
    /// </summary>
    internal abstract void CreateShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale, PhysicsWorld world);

    /// <summary>Whether it may be part of a moving body; mesh colliders are static surfaces.</summary>
    internal virtual bool CanMove => true;

    protected internal sealed override void OnEnable() => Physics.Add(this);
    protected internal sealed override void OnDisable() => Physics.Remove(this);
    protected internal sealed override void OnDestroy() => Physics.Forget(this);

    /// <summary>Size, centre or kind changed: the shapes are made again before the next step or query.</summary>
    protected void ShapeChanged()
    {
        SpareShapes.Clear();
        if (Holder is not null) Physics.MarkChanged(this);
    }
}
