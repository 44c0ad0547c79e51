using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace RivalRoads.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Rays longer than this are cut; nothing in a level is further away.</summary>
    private const float MaxRayLength = 1e6f;

    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private RigidBody? _rayIgnore;
    private bool _rayTriggers;

    /// <summary>
    /// The nearest collider along a ray from <paramref name="origin"/> in <paramref name="direction"/> (any length but
    /// zero) within <paramref name="maxDistance"/> metres. The body of <paramref name="ignore"/> (say, the car casting
    /// the ray) is not hit; triggers are skipped unless <paramref name="includeTriggers"/>. Triangles are hit only from
    /// their solid side, and a ray landing exactly on an edge shared by two triangles can slip through: wheel rays should
    /// not run along a mesh's grid lines. Bad input gives false and a warning.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, Rigidbody? ignore = null, bool includeTriggers = false)
    {
        hit = default;
        var length = direction.Length();
        if (!IsFinite(origin) || !float.IsFinite(length) || length < 1e-9f || float.IsNaN(maxDistance))
        {
            Warn($"ray cast from {origin} along {direction} (up to {maxDistance} m) refused");
            return false;
        }
        if (maxDistance <= 0f) return false;
        Flush();
        var unit = direction / length;
        if (!Cast(origin, unit, maxDistance, ignore, includeTriggers, out var proxy, out var normal, out var distance)) return false;
        if (proxy is not RigidBodyShape shape || shape.RigidBody.Tag is not PhysicsBody pb || pb.ColliderOf(shape) is not { } collider) return false;
        hit = new RaycastHit(origin + unit * distance, normal, distance, collider);
        return true;
    }

    /// <summary>
    /// The cheap ray for kits that cast several rays per sub-step (inside <see cref="PreSubStep"/> too): no warnings,
    /// no collider lookup, triggers skipped, no allocation. <paramref name="unitDirection"/> must be of unit length; a
    /// value that is not finite simply misses. <paramref name="hitBody"/> is the Rigidbody hit, or null for static ground.
    /// </summary>
    public bool RaycastFast(Vector3 origin, Vector3 unitDirection, float maxDistance, Rigidbody? ignore,
        out float distance, out Vector3 normal, out Rigidbody? hitBody)
    {
        hitBody = null;
        if (!float.IsFinite(origin.X + origin.Y + origin.Z + unitDirection.X + unitDirection.Y + unitDirection.Z) || !(maxDistance > 0f))
        {
            distance = 0f;
            normal = Vector3.Zero;
            return false;
        }
        if (!Cast(origin, unitDirection, maxDistance, ignore, includeTriggers: false, out var proxy, out normal, out distance)) return false;
        if (proxy is RigidBodyShape { RigidBody.Tag: PhysicsBody pb }) hitBody = pb.Rigidbody;
        return true;
    }

    // The ray being cast and the best hit so far, for RayPre.
    private JVector _rayOrigin, _rayDirection;
    private float _rayBest;
    private RigidBodyShape? _rayNearest;
    private JVector _rayNormal;

    /// <summary>
    /// The nearest shape along the ray, the lower shape number on a tie (as <see cref="RayBatch"/> keeps it): the tree
    /// meets shapes in the order its shape happens to have, and that follows the order in which bodies woke, so its own
    /// pick between two shapes hit at the same distance (a wheel ray on the edge two road triangles share) could differ
    /// from one run to the next. The filter before the tree's exact test does that test itself, keeps the best, and
    /// turns every shape down, so the tree's own pick never counts.
    /// </summary>
    private bool Cast(Vector3 origin, Vector3 unit, float maxDistance, Rigidbody? ignore, bool includeTriggers,
        out IDynamicTreeProxy? proxy, out Vector3 normal, out float distance)
    {
        _rayIgnore = ignore?.Body?.Body;
        _rayTriggers = includeTriggers;
        _rayOrigin = origin;
        _rayDirection = unit;
        _rayBest = MathF.Min(maxDistance, MaxRayLength);
        _rayNearest = null;
        try
        {
            _world.DynamicTree.RayCast(origin, unit, _rayBest, _rayPre, null, out _, out _, out _);
            proxy = _rayNearest;
            normal = _rayNormal;
            distance = _rayBest;
            return proxy is not null;
        }
        finally
        {
            _rayIgnore = null;
            _rayNearest = null;
        }
    }

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || ReferenceEquals(shape.RigidBody, _rayIgnore) || (!_rayTriggers && IsTriggerShape(shape)))
            return false;
        // A static shape lies within its bounds: one whose bounds the ray meets only past the best hit so far cannot
        // win. (A moving body's bounds are refreshed once a step and may lag it between sub-steps: it is always tested.)
        if (shape.RigidBody.MotionType == MotionType.Static
            && !RayBatch.SegmentMeets(shape.WorldBoundingBox, RayBatch.Margin, _rayOrigin, _rayDirection, _rayBest))
            return false;
        if (shape.RayCast(in _rayOrigin, in _rayDirection, out var normal, out var lambda) && RayBatch.Nearer(lambda, shape, _rayBest, _rayNearest))
        {
            _rayBest = lambda;
            _rayNearest = shape;
            _rayNormal = normal;
        }
        return false;
    }

    internal bool IsTriggerShape(RigidBodyShape shape) => _triggerShapes.Count > 0 && _triggerShapes.Contains(shape);
}
