using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Platform.Physics;

/// <summary>
/// A static surface made of triangles, for roads, terrain and walls: from an engine <see cref="Engine.Mesh"/> or from
/// vertex and index arrays (three indices per triangle) in the object's space, scaled with the object. It never moves
/// with a Rigidbody; under one it stays a static surface of its own (with a warning) that follows its transform.
///
/// Triangles are solid from their front only, the side where (b−a)×(c−a) points, and rays and bodies pass through from
/// behind. With <see cref="SolidFromAbove"/> (the default) every triangle that faces downwards is turned over, so a road
/// or terrain holds up wheels and cars from above whichever way its mesh was wound. The triangles are read when the
/// collider enters the world; after changing them call <see cref="Rebuild"/>.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;
    private Vector3[] _vertices = [];
    private int[] _indices = [];
    private bool _solidFromAbove = true;

    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            ShapeChanged();
        }
    }

    public bool SolidFromAbove
    {
        get => _solidFromAbove;
        set
        {
            if (_solidFromAbove == value) return;
            _solidFromAbove = value;
            ShapeChanged();
        }
    }

    /// <summary>Number of triangles that made it into the world at the last build (bad ones are left out).</summary>
    public int TriangleCount { get; private set; }

    /// <summary>Uses these triangles instead of a mesh. The arrays are kept, not copied.</summary>
    public void SetTriangles(Vector3[] vertices, int[] indices)
    {
        _mesh = null;
        _vertices = vertices ?? [];
        _indices = indices ?? [];
        ShapeChanged();
    }

    /// <summary>Reads the triangles again (after the mesh or arrays were changed in place).</summary>
    public void Rebuild() => ShapeChanged();

    internal override bool CanMove => false;

    internal override void CreateShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale, PhysicsWorld world)
    {
        TriangleCount = 0;
        var vertices = _mesh?.Vertices ?? _vertices;
        var indices = _mesh?.Indices ?? _indices;
        if (indices.Length % 3 != 0)
            world.Warn($"mesh collider on {SceneObject} has {indices.Length} indices, not a multiple of 3; the last {indices.Length % 3} are ignored");

        var points = new JVector[vertices.Length];
        for (var i = 0; i < vertices.Length; i++) points[i] = Vector3.Transform(vertices[i] * scale, rotation) + position;

        // Which way is up in the body's frame, for turning over downward triangles.
        var bodyUp = Vector3.Transform(Vector3.UnitY, Quaternion.Inverse(Transform.Rotation));
        var mirrored = scale.X * scale.Y * scale.Z < 0;
        var kept = new List<int>(indices.Length);
        var bad = 0;
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            if ((uint)a >= (uint)points.Length || (uint)b >= (uint)points.Length || (uint)c >= (uint)points.Length
                || !PhysicsWorld.IsFinite(points[a]) || !PhysicsWorld.IsFinite(points[b]) || !PhysicsWorld.IsFinite(points[c]))
            {
                bad++;
                continue;
            }
            // A mirroring scale turns every triangle inside out; undo that first.
            if (mirrored) (b, c) = (c, b);
            if (_solidFromAbove)
            {
                Vector3 pa = points[a], pb = points[b], pc = points[c];
                if (Vector3.Dot(Vector3.Cross(pb - pa, pc - pa), bodyUp) < 0) (b, c) = (c, b);
            }
            kept.Add(a);
            kept.Add(b);
            kept.Add(c);
        }
        if (bad > 0) world.Warn($"mesh collider on {SceneObject}: {bad} triangles with bad indices or vertices were left out");
        if (kept.Count == 0)
        {
            world.Warn($"mesh collider on {SceneObject} has no usable triangles; it blocks nothing");
            return;
        }

        TriangleMesh mesh;
        try
        {
            mesh = new TriangleMesh(points, kept.ToArray(), ignoreDegenerated: true);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            world.Warn($"mesh collider on {SceneObject} could not be built ({e.Message}); it blocks nothing");
            return;
        }
        var before = into.Count;
        into.AddRange(TriangleShape.CreateAllShapes(mesh));
        TriangleCount = into.Count - before;
    }
}
