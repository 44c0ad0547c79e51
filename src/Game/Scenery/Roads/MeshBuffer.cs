using System.Numerics;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Scenery.Roads;

/// <summary>Growing vertex, normal, colour and index lists for one chunk, turned into a <see cref="Mesh"/> at the end.</summary>
internal sealed class MeshBuffer(int capacity = 1024)
{
    private readonly List<Vector3> _vertices = new(capacity);
    private readonly List<Vector3> _normals = new(capacity);
    private readonly List<Color> _colors = new(capacity);
    private readonly List<int> _indices = new(capacity * 2);

    public int VertexCount => _vertices.Count;
    public int IndexCount => _indices.Count;

    public int Add(Vector3 position, Vector3 normal, Color color)
    {
        _vertices.Add(position);
        _normals.Add(normal);
        _colors.Add(color);
        return _vertices.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>
    /// A quad between two rows running along the road: <paramref name="left0"/>/<paramref name="right0"/> nearer the
    /// start, <paramref name="left1"/>/<paramref name="right1"/> further on. Wound so its front faces the side that
    /// "left to right, then along" makes up — the top of a road surface.
    /// </summary>
    public void Quad(int left0, int right0, int left1, int right1)
    {
        Triangle(left0, left1, right0);
        Triangle(right0, left1, right1);
    }

    /// <summary>A quad wound so that its front faces <paramref name="normal"/>, whatever order its corners came in.</summary>
    public void OrientedQuad(int a0, int b0, int a1, int b1, Vector3 normal)
    {
        var face = Vector3.Cross(_vertices[a1] - _vertices[a0], _vertices[b0] - _vertices[a0]);
        if (Vector3.Dot(face, normal) >= 0f) Quad(a0, b0, a1, b1);
        else Quad(b0, a0, b1, a1);
    }

    /// <summary>Copies a mesh in, placed by <paramref name="placement"/> and tinted.</summary>
    public void Append(Mesh mesh, Matrix4x4 placement, Color tint)
    {
        var start = _vertices.Count;
        var hasColors = mesh.Colors is { } c && c.Length == mesh.Vertices.Length;
        for (var i = 0; i < mesh.Vertices.Length; i++)
        {
            var n = i < mesh.Normals.Length ? Vector3.TransformNormal(mesh.Normals[i], placement) : Vector3.UnitY;
            Add(Vector3.Transform(mesh.Vertices[i], placement),
                n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY,
                (hasColors ? mesh.Colors![i] : Color.White) * tint);
        }
        foreach (var index in mesh.Indices) _indices.Add(start + index);
    }

    public Mesh ToMesh(string name, bool withColors = true)
    {
        var mesh = new Mesh(name)
        {
            Vertices = _vertices.ToArray(),
            Normals = _normals.ToArray(),
            Colors = withColors ? _colors.ToArray() : null,
            Indices = _indices.ToArray(),
        };
        mesh.MarkChanged();
        return mesh;
    }
}
