/*
 * Turns a radius and centre in the object's own space into one Jitter sphere. The setters store
 * values unchecked and call ShapeChanged only when the value differs; CreateShapes corrects
 * unusable values on local copies, so the properties keep what was set.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace RivalRoads.Platform.Physics;

/// <summary>A ball of <see cref="Radius"/> metres around <see cref="Center"/>, scaled by the object's largest scale.</summary>
public sealed class SphereCollider : Collider
{
    private const float MinimumRadius = 0.001f;
    private float _radius = 0.5f;
    private Vector3 _center;

    public float Radius
    {
        get => _radius;
        set
        {
            if (_radius == value) return;
            _radius = value;
            ShapeChanged();
        }
    }

    public Vector3 Center
    {
        get => _center;
        set
        {
            if (_center == value) return;
            _center = value;
            ShapeChanged();
        }
    }

    internal override void CreateShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale, PhysicsWorld world)
    {
        var radius = _radius;
        if (!float.IsFinite(radius) || radius <= 0)
        {
            world.Warn($"sphere collider on {SceneObject} has radius {radius}; using 0.5");
            radius = 0.5f;
        }
        var center = PhysicsWorld.IsFinite(_center) ? _center : Vector3.Zero;
        var s = Vector3.Abs(scale);
        // Absolute scale keeps mirrored objects positive: radius 0.5 at scale (1, -3, 2) gives
        // 1.5. The floor keeps a zero scale from giving a zero radius.
        radius = MathF.Max(radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), MinimumRadius);
        var offset = position + Vector3.Transform(center * scale, rotation);
        RigidBodyShape ball = new SphereShape(radius);
        // The sphere shape is centred on the origin, so an offset longer than a micrometre needs
        // the wrapper.
        if (offset.LengthSquared() > 1e-12f) ball = new TransformedShape(ball, offset);
        into.Add(ball);
    }
}
