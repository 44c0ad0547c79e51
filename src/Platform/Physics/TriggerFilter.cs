using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace RivalRoads.Platform.Physics;

/// <summary>
/// Drops every contact with a trigger shape before Jitter makes an arbiter of it, so triggers push nothing and raise no
/// contact events; what overlaps a trigger is found by the world's own per-step query instead.
/// </summary>
internal sealed class TriggerFilter(INarrowPhaseFilter? inner, HashSet<RigidBodyShape> triggerShapes) : INarrowPhaseFilter
{
    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (triggerShapes.Count > 0 && (triggerShapes.Contains(shapeA) || triggerShapes.Contains(shapeB))) return false;
        return inner?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
    }
}
