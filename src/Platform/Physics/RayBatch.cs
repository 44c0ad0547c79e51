using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace RivalRoads.Platform.Physics;

/// <summary>
/// A few short rays that lie close together, such as a car's four wheel rays, cast against the shapes found by one
/// search of the world's tree instead of a walk down the tree for every ray. The tree holds every triangle of the road
/// and the ground, so that walk is the dearest part of a ray; the shapes near one car are a handful.
///
/// <see cref="Gather"/> the box that holds all the rays, then <see cref="Cast"/> each. A cast finds the same nearest hit
/// as <see cref="PhysicsWorld.RaycastFast"/> would: the ignored body and triggers are left out, triangles hold from
/// their solid side only, and of two shapes hit at the very same distance the one of the lower shape number wins. It is
/// meant for one sub-step: gather again whenever the bodies may have moved.
/// </summary>
internal sealed class RayBatch
{
    /// <summary>Slack around the gathered box and each shape's bounds, metres, as the tree's own boxes carry.</summary>
    internal const float Margin = 0.1f;

    /// <summary>
    /// Room for the shapes near a car on the densest stretch of road from the start, so that a car reaching a busier
    /// spot than it has seen yet does not grow its lists in the middle of a race.
    /// </summary>
    private const int ExpectedShapes = 128;

    private readonly List<IDynamicTreeProxy> _found = new(ExpectedShapes);
    private readonly List<RigidBodyShape> _shapes = new(ExpectedShapes);
    private readonly List<float> _slack = new(ExpectedShapes);

    /// <summary>Number of shapes the last gather kept.</summary>
    public int Count => _shapes.Count;

    /// <summary>Keeps the shapes whose bounds meet the box from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public void Gather(PhysicsWorld world, Vector3 min, Vector3 max, Rigidbody? ignore)
    {
        _shapes.Clear();
        _slack.Clear();
        if (!PhysicsWorld.IsFinite(min) || !PhysicsWorld.IsFinite(max)) return;
        var box = new JBoundingBox(min - new Vector3(Margin), max + new Vector3(Margin));
        var skip = ignore?.Body?.Body;
        // With one sub-step every body is where the tree last saw it, and one search of the tree finds it all. With
        // more, moving bodies travel between sub-steps beyond the bounds the tree refreshes once a step: they come
        // from the world's list instead, each with a step's travel of slack.
        var oneSubstep = world.SubstepCount == 1;
        _found.Clear();
        world.World.DynamicTree.Query(_found, box);
        foreach (var proxy in _found)
            if (proxy is RigidBodyShape shape && !ReferenceEquals(shape.RigidBody, skip) && !world.IsTriggerShape(shape)
                && (oneSubstep || shape.RigidBody.MotionType == MotionType.Static))
                Keep(shape, Margin);
        _found.Clear();
        if (oneSubstep) return;
        var step = world.StepSeconds;
        var moving = world.MovingBodies;
        for (var i = 0; i < moving.Count; i++)
        {
            var body = moving[i].Body;
            if (ReferenceEquals(body, skip)) continue;
            var slack = Margin + ((Vector3)body.Velocity).Length() * step;
            foreach (var shape in body.Shapes)
            {
                if (world.IsTriggerShape(shape)) continue;
                var bounds = shape.WorldBoundingBox;
                var grown = new JBoundingBox(bounds.Min - new JVector(slack), bounds.Max + new JVector(slack));
                if (!JBoundingBox.Disjoint(grown, box)) Keep(shape, slack);
            }
        }
    }

    private void Keep(RigidBodyShape shape, float slack)
    {
        _shapes.Add(shape);
        _slack.Add(slack);
    }

    /// <summary>
    /// The nearest gathered shape along the ray within <paramref name="maxDistance"/> metres, as
    /// <see cref="PhysicsWorld.RaycastFast"/>; <paramref name="unitDirection"/> must be of unit length.
    /// </summary>
    public bool Cast(Vector3 origin, Vector3 unitDirection, float maxDistance, out float distance, out Vector3 normal, out Rigidbody? hitBody)
    {
        distance = 0f;
        normal = Vector3.Zero;
        hitBody = null;
        if (!float.IsFinite(origin.X + origin.Y + origin.Z + unitDirection.X + unitDirection.Y + unitDirection.Z) || !(maxDistance > 0f))
            return false;
        JVector o = origin, d = unitDirection;
        var best = maxDistance;
        RigidBodyShape? nearest = null;
        for (var i = 0; i < _shapes.Count; i++)
        {
            var shape = _shapes[i];
            if (!SegmentMeets(shape.WorldBoundingBox, _slack[i], origin, unitDirection, best)) continue;
            if (!shape.RayCast(in o, in d, out var n, out var lambda) || !Nearer(lambda, shape, best, nearest)) continue;
            best = lambda;
            normal = n;
            nearest = shape;
        }
        if (nearest is null) return false;
        distance = best;
        if (nearest.RigidBody.Tag is PhysicsBody pb) hitBody = pb.Rigidbody;
        return true;
    }

    /// <summary>
    /// Whether a hit at <paramref name="lambda"/> on <paramref name="shape"/> beats the best so far. A ray landing on the
    /// edge two road triangles share, or on the face two crates touch at, meets both at the very same distance; which one
    /// is met first follows the order of the world's tree, and that follows the order in which bodies woke, so the lower
    /// shape number wins a tie: the normal a wheel sees is then the same in every run.
    /// </summary>
    internal static bool Nearer(float lambda, RigidBodyShape shape, float best, RigidBodyShape? bestShape) =>
        lambda < best || (lambda == best && bestShape is not null && shape.ShapeId < bestShape.ShapeId);

    /// <summary>Whether the ray's first <paramref name="length"/> metres pass through the box grown by <paramref name="slack"/>.</summary>
    internal static bool SegmentMeets(in JBoundingBox box, float slack, Vector3 origin, Vector3 direction, float length)
    {
        Vector3 min = box.Min, max = box.Max;
        min -= new Vector3(slack);
        max += new Vector3(slack);
        var enter = 0f;
        var exit = length;
        return Slab(origin.X, direction.X, min.X, max.X, ref enter, ref exit)
            && Slab(origin.Y, direction.Y, min.Y, max.Y, ref enter, ref exit)
            && Slab(origin.Z, direction.Z, min.Z, max.Z, ref enter, ref exit);
    }

    private static bool Slab(float origin, float direction, float min, float max, ref float enter, ref float exit)
    {
        if (MathF.Abs(direction) < 1e-12f) return origin >= min && origin <= max;
        var inverse = 1f / direction;
        var t0 = (min - origin) * inverse;
        var t1 = (max - origin) * inverse;
        if (t0 > t1) (t0, t1) = (t1, t0);
        if (t0 > enter) enter = t0;
        if (t1 < exit) exit = t1;
        return enter <= exit;
    }
}
