/*
 * Builds one Jitter box from a size and a centre, placed in its body's frame. Setting a new value
 * only drops the spare shapes and, while in the world, marks the collider for rebuilding;
 * CreateShapes reads both fields at the next build.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace RivalRoads.Platform.Physics;

/// <summary>A box of <see cref="Size"/> (full lengths, metres) around <see cref="Center"/> in its object's space, scaled with the object.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>
    /// Applied to each side after scaling: size (2, 1, 1) at scale (1, 0, -3) builds (2, 0.001, 3).
    /// </summary>
    private const float MinimumSide = 0.001f;
    private Vector3 _size = Vector3.One;
    private Vector3 _center;

    public Vector3 Size
    {
        get => _size;
        set
        {
            // An equal value must not reach ShapeChanged, which would discard reusable spare
            // shapes.
            if (_size == value) return;
            _size = value;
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
        var size = _size;
        // The fallback is local; _size keeps the bad value, so each build warns again.
        if (!PhysicsWorld.IsFinite(size) || size.X <= 0 || size.Y <= 0 || size.Z <= 0)
        {
            world.Warn($"box collider on {SceneObject} has size {size}; using 1 x 1 x 1");
            size = Vector3.One;
        }
        var center = PhysicsWorld.IsFinite(_center) ? _center : Vector3.Zero;
        // A flattened object still collides: Jitter needs a box with volume.
        size = Vector3.Max(size * Vector3.Abs(scale), new Vector3(MinimumSide));
        // Scaled before rotating: centre (0, 1, 0) at scale 2, unrotated, lands 2 above position.
        var offset = position + Vector3.Transform(center * scale, rotation);
        RigidBodyShape box = new BoxShape(size);
        // Offsets up to a micrometre (1e-6 squared) without rotation need no wrapper.
        if (offset.LengthSquared() > 1e-12f || !PhysicsWorld.IsIdentity(rotation))
            box = new TransformedShape(box, offset, JMatrix.CreateFromQuaternion(rotation));
        into.Add(box);
    }
}
