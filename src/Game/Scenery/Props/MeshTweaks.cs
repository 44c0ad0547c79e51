using System.Numerics;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Scenery.Props;

/// <summary>
/// Small after-touches on the factory's flat-shaded meshes, which keep three vertices of their own per triangle: that
/// lets a face be recoloured on its own, and a corner be moved by where it sits so its copies stay joined.
/// </summary>
internal static class MeshTweaks
{
    /// <summary>
    /// Pushes every corner along its direction from the middle by a repeatable amount, so rocks and crowns do not look
    /// like perfect balls. Corners at the same place move together: the surface stays closed.
    /// </summary>
    public static Mesh Roughen(Mesh mesh, int seed, float amount)
    {
        var v = mesh.Vertices;
        for (var i = 0; i < v.Length; i++)
        {
            var p = v[i];
            var k = 1f + (Hash(p, seed) * 2f - 1f) * amount;
            v[i] = p * k;
        }
        mesh.RecalculateNormals();
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>Darkens or lightens each triangle a little, so a merged prop does not read as one flat colour.</summary>
    public static Mesh ShadeFaces(Mesh mesh, int seed, float amount)
    {
        if (mesh.Colors is not { } colors) return mesh;
        for (var t = 0; t + 2 < mesh.Indices.Length; t += 3)
        {
            var centre = (mesh.Vertices[mesh.Indices[t]] + mesh.Vertices[mesh.Indices[t + 1]] + mesh.Vertices[mesh.Indices[t + 2]]) / 3f;
            var k = 1f + (Hash(centre, seed) * 2f - 1f) * amount;
            for (var j = 0; j < 3; j++)
            {
                var i = mesh.Indices[t + j];
                colors[i] = Clamp(colors[i] * k);
            }
        }
        return mesh;
    }

    /// <summary>
    /// Baked shade near the ground: corners low on a prop are darkened, fading out by <paramref name="height"/> metres
    /// up, as the sky's light is cut off down there. Trunks, rock bases and bush bottoms then read without texture.
    /// </summary>
    public static Mesh ShadeBase(Mesh mesh, float height, float darkest)
    {
        if (mesh.Colors is not { } colors || height <= 0f) return mesh;
        var v = mesh.Vertices;
        var floor = mesh.Bounds.Min.Y < 0f ? 0f : mesh.Bounds.Min.Y;
        for (var i = 0; i < v.Length && i < colors.Length; i++)
        {
            var t = Math.Clamp((v[i].Y - floor) / height, 0f, 1f);
            t = t * t * (3f - 2f * t);
            colors[i] = Clamp(colors[i] * (darkest + (1f - darkest) * t));
        }
        return mesh;
    }

    /// <summary>Gives every triangle that faces up more than <paramref name="minUp"/> a new colour: snow on rocks and logs.</summary>
    public static Mesh ColourUpwardFaces(Mesh mesh, Color color, float minUp)
    {
        if (mesh.Colors is not { } colors) return mesh;
        for (var t = 0; t + 2 < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Vertices[mesh.Indices[t]];
            var n = Vector3.Cross(mesh.Vertices[mesh.Indices[t + 1]] - a, mesh.Vertices[mesh.Indices[t + 2]] - a);
            if (n.LengthSquared() < 1e-12f || Vector3.Normalize(n).Y < minUp) continue;
            for (var j = 0; j < 3; j++) colors[mesh.Indices[t + j]] = color;
        }
        return mesh;
    }

    /// <summary>
    /// Leaves out the triangles that face straight down (the bases of a tree's tiers, the underside of a lump): seen
    /// from a car they are always behind something or turned away, and roadside scenery is drawn by the thousand.
    /// </summary>
    public static Mesh DropDownwardFaces(Mesh mesh, float maxDown = -0.9f)
    {
        var keep = new List<int>(mesh.Indices.Length);
        for (var t = 0; t + 2 < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Vertices[mesh.Indices[t]];
            var n = Vector3.Cross(mesh.Vertices[mesh.Indices[t + 1]] - a, mesh.Vertices[mesh.Indices[t + 2]] - a);
            if (n.LengthSquared() > 1e-12f && Vector3.Normalize(n).Y < maxDown) continue;
            keep.Add(t);
        }
        if (keep.Count * 3 == mesh.Indices.Length) return mesh;
        // Rebuild with only the kept triangles' vertices, so the mesh carries nothing it does not draw.
        var vertices = new Vector3[keep.Count * 3];
        var normals = new Vector3[keep.Count * 3];
        var colors = new Color[keep.Count * 3];
        var uvs = new Vector2[keep.Count * 3];
        for (var k = 0; k < keep.Count; k++)
            for (var j = 0; j < 3; j++)
            {
                var i = mesh.Indices[keep[k] + j];
                vertices[k * 3 + j] = mesh.Vertices[i];
                normals[k * 3 + j] = mesh.Normals.Length > i ? mesh.Normals[i] : Vector3.UnitY;
                colors[k * 3 + j] = mesh.Colors is { } c && c.Length > i ? c[i] : Color.White;
                uvs[k * 3 + j] = mesh.UVs is { } u && u.Length > i ? u[i] : Vector2.Zero;
            }
        var result = new Mesh(mesh.Name) { Vertices = vertices, Normals = normals, Colors = colors, UVs = uvs, Indices = Enumerable.Range(0, vertices.Length).ToArray() };
        result.MarkChanged();
        return result;
    }

    /// <summary>Colours each triangle by the height of its middle: the layers of a mesa or a sandstone rock.</summary>
    public static Mesh BandByHeight(Mesh mesh, float bandHeight, params Color[] bands)
    {
        if (mesh.Colors is not { } colors || bands.Length == 0) return mesh;
        for (var t = 0; t + 2 < mesh.Indices.Length; t += 3)
        {
            var y = (mesh.Vertices[mesh.Indices[t]].Y + mesh.Vertices[mesh.Indices[t + 1]].Y + mesh.Vertices[mesh.Indices[t + 2]].Y) / 3f;
            var band = bands[(int)MathF.Floor(MathF.Max(0f, y) / bandHeight) % bands.Length];
            for (var j = 0; j < 3; j++)
            {
                var i = mesh.Indices[t + j];
                colors[i] = colors[i] * band;
            }
        }
        return mesh;
    }

    /// <summary>A repeatable 0..1 value for a point, stable to a millimetre so copies of one corner agree.</summary>
    private static float Hash(Vector3 p, int seed)
    {
        unchecked
        {
            var h = (uint)seed * 0x9E3779B9u;
            h ^= (uint)(int)MathF.Round(p.X * 1000f) * 0x85EBCA6Bu;
            h = (h << 13) | (h >> 19);
            h ^= (uint)(int)MathF.Round(p.Y * 1000f) * 0xC2B2AE35u;
            h = (h << 11) | (h >> 21);
            h ^= (uint)(int)MathF.Round(p.Z * 1000f) * 0x27D4EB2Fu;
            h ^= h >> 15;
            h *= 0x2C1B3C6Du;
            h ^= h >> 12;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    private static Color Clamp(Color c) => new(Math.Clamp(c.R, 0f, 1f), Math.Clamp(c.G, 0f, 1f), Math.Clamp(c.B, 0f, 1f), c.A);
}
