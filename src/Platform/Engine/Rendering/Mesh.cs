using System.Numerics;

namespace RivalRoads.Platform.Engine;

/// <summary>
/// Triangles built by the game's code. Vertex colours carry most of the look (low-poly, flat shaded); the material tints
/// them. Change the arrays and call <see cref="MarkChanged"/> to have the renderer upload the mesh again.
/// </summary>
public sealed class Mesh(string name)
{
    public string Name { get; } = name;
    public Vector3[] Vertices { get; set; } = [];
    public Vector3[] Normals { get; set; } = [];
    public Vector2[]? UVs { get; set; }
    public Color[]? Colors { get; set; }
    /// <summary>Counter-clockwise triangles seen from the front.</summary>
    public int[] Indices { get; set; } = [];
    public int Version { get; private set; }
    /// <summary>Backend handle, owned by the desktop's renderer.</summary>
    public object? Handle { get; set; }
    public BoundingBox Bounds { get; private set; }

    public int TriangleCount => Indices.Length / 3;

    public void MarkChanged()
    {
        Version++;
        RecalculateBounds();
    }

    public void RecalculateBounds()
    {
        if (Vertices.Length == 0) { Bounds = default; return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        Bounds = new BoundingBox(min, max);
    }

    /// <summary>
    /// Recomputes smooth vertex normals from the triangles, into the mesh's own normals array when it already has one per
    /// vertex (a dented car body is recomputed after every knock, and a new array each time would be garbage).
    /// </summary>
    public void RecalculateNormals()
    {
        var n = Normals.Length == Vertices.Length ? Normals : new Vector3[Vertices.Length];
        Array.Clear(n);
        for (var i = 0; i + 2 < Indices.Length; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            var face = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (var i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-12f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
    }
}

public readonly record struct BoundingBox(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;
    public bool Contains(Vector3 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;
}
