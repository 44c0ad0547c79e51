using System.Numerics;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Desktop.Rendering;

/// <summary>The six planes of a view, for throwing away what the camera cannot see before it costs a draw call.</summary>
internal struct Frustum
{
    private Plane _left, _right, _bottom, _top, _near, _far;

    /// <summary>Planes of a row-vector view-projection matrix (clip = v × M), normals pointing inside.</summary>
    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            _left = Make(c4 + c1), _right = Make(c4 - c1),
            _bottom = Make(c4 + c2), _top = Make(c4 - c2),
            _near = Make(c4 + c3), _far = Make(c4 - c3),
        };
    }

    /// <summary>False when the box lies wholly outside one plane.</summary>
    public readonly bool Intersects(in BoundingBox box)
    {
        var centre = box.Center;
        var extent = box.Size * 0.5f;
        return Inside(_left, centre, extent) && Inside(_right, centre, extent) && Inside(_bottom, centre, extent)
            && Inside(_top, centre, extent) && Inside(_near, centre, extent) && Inside(_far, centre, extent);
    }

    /// <summary>The world box around a local box moved by a row-vector matrix.</summary>
    public static BoundingBox Transform(in BoundingBox local, in Matrix4x4 m)
    {
        var centre = Vector3.Transform(local.Center, m);
        var e = local.Size * 0.5f;
        var extent = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new BoundingBox(centre - extent, centre + extent);
    }

    private static Plane Make(Vector4 v)
    {
        var p = new Plane(v.X, v.Y, v.Z, v.W);
        return Plane.Normalize(p);
    }

    private static bool Inside(in Plane p, Vector3 centre, Vector3 extent)
    {
        var reach = MathF.Abs(p.Normal.X) * extent.X + MathF.Abs(p.Normal.Y) * extent.Y + MathF.Abs(p.Normal.Z) * extent.Z;
        return Vector3.Dot(p.Normal, centre) + p.D >= -reach;
    }
}
