using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace RivalRoads.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Trigger overlaps by (trigger collider, other body's id): the body, the collider that entered, and the step that
    /// last saw it. Held by value, so an overlap beginning costs nothing once the table has grown.
    /// </summary>
    private readonly Dictionary<(Collider Trigger, int BodyId), TriggerPair> _triggerPairs = new(ExpectedPairs);
    private int _triggerStamp;

    private struct TriggerPair(PhysicsBody body, Collider other, int stamp)
    {
        public readonly PhysicsBody Body = body;
        public readonly Collider Other = other;
        public int Stamp = stamp;
    }

    /// <summary>
    /// Finds, after each step, which moving bodies overlap each trigger. A test of our own rather than Jitter's contact
    /// pipeline, because that one skips kinematic and sleeping bodies. Static colliders and other triggers never count.
    /// An overlap this pass did not see has ended: the body moved out, or one of the two colliders left the world.
    /// Every trigger is held against the few moving bodies directly: asking the world's tree instead would also turn
    /// up every road triangle under a checkpoint, only to throw them away.
    /// </summary>
    private void UpdateTriggers()
    {
        if (_triggers.Count == 0 && _triggerPairs.Count == 0) return;
        _triggerStamp++;
        foreach (var trigger in _triggers)
        {
            if (trigger.Holder is not { } holder) continue;
            JVector position = holder.Body.Position;
            JQuaternion orientation = holder.Body.Orientation;
            foreach (var shape in trigger.Shapes)
            {
                shape.CalculateBoundingBox(orientation, position, out var box);
                foreach (var body in _moving)
                {
                    if (body == holder) continue;
                    var otherBody = body.Body;
                    foreach (var other in otherBody.Shapes)
                    {
                        if (JBoundingBox.Disjoint(box, other.WorldBoundingBox) || _triggerShapes.Contains(other)) continue;
                        if (!NarrowPhase.Overlap(shape, other, orientation, otherBody.Orientation, position, otherBody.Position)) continue;
                        ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(_triggerPairs, (trigger, body.Id));
                        if (!Unsafe.IsNullRef(ref pair))
                        {
                            pair.Stamp = _triggerStamp;
                            continue;
                        }
                        if (body.ColliderOf(other) is not { } otherCollider) continue;
                        _triggerPairs.Add((trigger, body.Id), new TriggerPair(body, otherCollider, _triggerStamp));
                        _events.Add(new PendingEvent(EventKind.TriggerEnter, holder, trigger, body, otherCollider, default, default, 0f));
                    }
                }
            }
        }
        foreach (var (key, pair) in _triggerPairs)
        {
            if (pair.Stamp == _triggerStamp) continue;
            _triggerPairs.Remove(key);
            _events.Add(new PendingEvent(EventKind.TriggerExit, key.Trigger.Holder, key.Trigger, pair.Body, pair.Other, default, default, 0f));
        }
    }
}
