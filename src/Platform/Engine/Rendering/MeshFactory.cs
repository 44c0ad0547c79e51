using System.Numerics;

namespace RivalRoads.Platform.Engine;

/// <summary>
/// Builds the game's low-poly primitives in code: every triangle has its own three vertices, so normals are flat and
/// the surfaces look faceted, and every vertex carries a colour. Triangles face outward: for a triangle (a, b, c) the
/// front is the side (b − a) × (c − a) points to, the same rule the physics uses. Solids are centred on the origin
/// with Y up; texture coordinates run 0..1 across each face, v = 0 at the top of the picture.
/// Cars, trees and rocks are made of several primitives joined with <see cref="Merge"/>, so each draws as one mesh.
/// </summary>
public static class MeshFactory
{
    /// <summary>A box of the given size centred on the origin.</summary>
    public static Mesh Box(Vector3 size, Color color, string name = "Box")
    {
        var h = size / 2;
        var b = new Builder(36);
        // Each face: its outward axis and the two axes spanning it, ordered so that u × v is the outward normal.
        Face(b, Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, h, color);
        Face(b, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h, color);
        Face(b, Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, h, color);
        Face(b, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h, color);
        Face(b, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h, color);
        Face(b, -Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, h, color);
        return b.Build(name);

        static void Face(Builder b, Vector3 n, Vector3 u, Vector3 v, Vector3 half, Color c)
        {
            var centre = n * half;
            var du = u * half;
            var dv = v * half;
            // Corners counter-clockwise seen from outside: bottom-left, bottom-right, top-right, top-left.
            b.Quad(centre - du - dv, centre + du - dv, centre + du + dv, centre - du + dv, c,
                new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0));
        }
    }

    public static Mesh Box(float width, float height, float depth, Color color, string name = "Box") =>
        Box(new Vector3(width, height, depth), color, name);

    /// <summary>
    /// A flat grid of <paramref name="cellsX"/>×<paramref name="cellsZ"/> squares on the XZ plane, centred on the origin,
    /// facing up. <paramref name="height"/> lifts each corner (x, z) to a height; <paramref name="colorAt"/> colours each
    /// triangle by its centre, so hills can shade from grass to rock.
    /// </summary>
    public static Mesh Grid(float width, float depth, int cellsX, int cellsZ, Color color,
        Func<float, float, float>? height = null, Func<Vector3, Color>? colorAt = null, string name = "Grid")
    {
        cellsX = Math.Max(1, cellsX);
        cellsZ = Math.Max(1, cellsZ);
        var b = new Builder(cellsX * cellsZ * 6);
        var dx = width / cellsX;
        var dz = depth / cellsZ;
        var x0 = -width / 2;
        var z0 = -depth / 2;
        for (var iz = 0; iz < cellsZ; iz++)
        {
            for (var ix = 0; ix < cellsX; ix++)
            {
                var p00 = Corner(ix, iz);
                var p10 = Corner(ix + 1, iz);
                var p11 = Corner(ix + 1, iz + 1);
                var p01 = Corner(ix, iz + 1);
                var uv00 = Uv(ix, iz); var uv10 = Uv(ix + 1, iz); var uv11 = Uv(ix + 1, iz + 1); var uv01 = Uv(ix, iz + 1);
                // Alternate the diagonal so slopes do not all crease the same way.
                if (((ix + iz) & 1) == 0)
                {
                    Tri(p00, p01, p11, uv00, uv01, uv11);
                    Tri(p00, p11, p10, uv00, uv11, uv10);
                }
                else
                {
                    Tri(p00, p01, p10, uv00, uv01, uv10);
                    Tri(p10, p01, p11, uv10, uv01, uv11);
                }
            }
        }
        return b.Build(name);

        Vector3 Corner(int ix, int iz)
        {
            var x = x0 + ix * dx;
            var z = z0 + iz * dz;
            return new Vector3(x, height?.Invoke(x, z) ?? 0f, z);
        }

        Vector2 Uv(int ix, int iz) => new((float)ix / cellsX, 1f - (float)iz / cellsZ);

        void Tri(Vector3 a, Vector3 c1, Vector3 c2, Vector2 ua, Vector2 u1, Vector2 u2)
        {
            var col = colorAt?.Invoke((a + c1 + c2) / 3) ?? color;
            b.Triangle(a, c1, c2, col, ua, u1, u2);
        }
    }

    /// <summary>A flat square ground of the given size: one cell each way.</summary>
    public static Mesh Plane(float width, float depth, Color color, string name = "Plane") => Grid(width, depth, 1, 1, color, name: name);

    /// <summary>An upright cylinder (axis Y) centred on the origin, with <paramref name="segments"/> flat sides.</summary>
    public static Mesh Cylinder(float radius, float height, int segments, Color color, bool caps = true, string name = "Cylinder") =>
        Frustum(radius, radius, height, segments, color, caps, name);

    /// <summary>An upright cone (axis Y) centred on the origin: base at −height/2, tip at +height/2.</summary>
    public static Mesh Cone(float radius, float height, int segments, Color color, string name = "Cone") =>
        Frustum(radius, 0f, height, segments, color, true, name);

    /// <summary>
    /// A low-poly sphere: an icosahedron split <paramref name="subdivisions"/> times (0: 20 faces, 1: 80, 2: 320),
    /// its points pushed onto the sphere. Rocks use a coarse one.
    /// </summary>
    public static Mesh Sphere(float radius, Color color, int subdivisions = 1, string name = "Sphere")
    {
        subdivisions = Math.Clamp(subdivisions, 0, 4);
        var t = (1f + MathF.Sqrt(5f)) / 2f;
        var points = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (var i = 0; i < points.Count; i++) points[i] = Vector3.Normalize(points[i]);
        var faces = new List<(int A, int B, int C)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11),
            (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9),
            (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        for (var s = 0; s < subdivisions; s++)
        {
            var midpoints = new Dictionary<(int, int), int>();
            var next = new List<(int, int, int)>(faces.Count * 4);
            foreach (var (a, b2, c) in faces)
            {
                var ab = Mid(a, b2); var bc = Mid(b2, c); var ca = Mid(c, a);
                next.Add((a, ab, ca)); next.Add((b2, bc, ab)); next.Add((c, ca, bc)); next.Add((ab, bc, ca));
            }
            faces = next;

            int Mid(int i, int j)
            {
                var key = i < j ? (i, j) : (j, i);
                if (midpoints.TryGetValue(key, out var m)) return m;
                points.Add(Vector3.Normalize((points[i] + points[j]) / 2));
                return midpoints[key] = points.Count - 1;
            }
        }
        var b = new Builder(faces.Count * 3);
        foreach (var (a, b2, c) in faces)
            b.TriangleFacing(points[a] * radius, points[b2] * radius, points[c] * radius, color, Vector3.Zero);
        return b.Build(name);
    }

    /// <summary>
    /// Joins meshes into one, each placed and tinted by its part, so a car or a tree draws in one call.
    /// Normals follow each part's rotation and scale; parts without colours count as white.
    /// </summary>
    public static Mesh Merge(string name, IEnumerable<MeshPart> parts)
    {
        var list = parts as IReadOnlyCollection<MeshPart> ?? parts.ToList();
        var vertexCount = 0;
        var indexCount = 0;
        foreach (var p in list) { vertexCount += p.Mesh.Vertices.Length; indexCount += p.Mesh.Indices.Length; }
        var vertices = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uvs = new Vector2[vertexCount];
        var colors = new Color[vertexCount];
        var indices = new int[indexCount];
        var v = 0;
        var k = 0;
        foreach (var p in list)
        {
            var m = p.Matrix;
            var normalMatrix = Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : m;
            var src = p.Mesh;
            var hasNormals = src.Normals.Length == src.Vertices.Length;
            for (var i = 0; i < src.Vertices.Length; i++)
            {
                vertices[v + i] = Vector3.Transform(src.Vertices[i], m);
                var n = hasNormals ? Vector3.TransformNormal(src.Normals[i], normalMatrix) : Vector3.UnitY;
                normals[v + i] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
                uvs[v + i] = src.UVs is { } u && i < u.Length ? u[i] : Vector2.Zero;
                colors[v + i] = (src.Colors is { } c && i < c.Length ? c[i] : Color.White) * p.Tint;
            }
            // A mirroring scale turns triangles inside out; swap their order so they still face outward.
            var mirrored = p.Scale.X * p.Scale.Y * p.Scale.Z < 0;
            for (var i = 0; i + 2 < src.Indices.Length; i += 3)
            {
                indices[k++] = v + src.Indices[i];
                indices[k++] = v + src.Indices[mirrored ? i + 2 : i + 1];
                indices[k++] = v + src.Indices[mirrored ? i + 1 : i + 2];
            }
            v += src.Vertices.Length;
        }
        var mesh = new Mesh(name) { Vertices = vertices, Normals = normals, UVs = uvs, Colors = colors, Indices = indices };
        mesh.MarkChanged();
        return mesh;
    }

    public static Mesh Merge(string name, params MeshPart[] parts) => Merge(name, (IEnumerable<MeshPart>)parts);

    /// <summary>Cylinders and cones: a stack of two rings joined by flat quads, with optional flat caps.</summary>
    private static Mesh Frustum(float bottomRadius, float topRadius, float height, int segments, Color color, bool caps, string name)
    {
        segments = Math.Max(3, segments);
        var b = new Builder(segments * 12);
        var yb = -height / 2;
        var yt = height / 2;
        var centre = Vector3.Zero;
        for (var i = 0; i < segments; i++)
        {
            var a0 = MathF.Tau * i / segments;
            var a1 = MathF.Tau * (i + 1) / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var b0 = d0 * bottomRadius + new Vector3(0, yb, 0);
            var b1 = d1 * bottomRadius + new Vector3(0, yb, 0);
            var t0 = d0 * topRadius + new Vector3(0, yt, 0);
            var t1 = d1 * topRadius + new Vector3(0, yt, 0);
            float u0 = (float)i / segments, u1 = (float)(i + 1) / segments;
            b.TriangleFacing(b0, b1, t1, color, centre, new Vector2(u0, 1), new Vector2(u1, 1), new Vector2(u1, 0));
            if (topRadius > 0) b.TriangleFacing(b0, t1, t0, color, centre, new Vector2(u0, 1), new Vector2(u1, 0), new Vector2(u0, 0));
            if (!caps) continue;
            var bc = new Vector3(0, yb, 0);
            var tc = new Vector3(0, yt, 0);
            b.TriangleFacing(bc, b0, b1, color, bc + Vector3.UnitY, Uv(0, 0), Uv(d0.X, d0.Z), Uv(d1.X, d1.Z));
            if (topRadius > 0) b.TriangleFacing(tc, t0, t1, color, tc - Vector3.UnitY, Uv(0, 0), Uv(d0.X, d0.Z), Uv(d1.X, d1.Z));
        }
        return b.Build(name);

        static Vector2 Uv(float x, float z) => new(0.5f + x / 2, 0.5f - z / 2);
    }

    /// <summary>Collects unshared triangles with their flat normal.</summary>
    private sealed class Builder(int capacity)
    {
        private readonly List<Vector3> _vertices = new(capacity);
        private readonly List<Vector3> _normals = new(capacity);
        private readonly List<Vector2> _uvs = new(capacity);
        private readonly List<Color> _colors = new(capacity);

        public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color, Vector2 ua = default, Vector2 ub = default, Vector2 uc = default)
        {
            var n = Vector3.Cross(b - a, c - a);
            n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
            _vertices.Add(a); _vertices.Add(b); _vertices.Add(c);
            _normals.Add(n); _normals.Add(n); _normals.Add(n);
            _uvs.Add(ua); _uvs.Add(ub); _uvs.Add(uc);
            _colors.Add(color); _colors.Add(color); _colors.Add(color);
        }

        /// <summary>Adds the triangle turned so that its front faces away from <paramref name="inside"/>.</summary>
        public void TriangleFacing(Vector3 a, Vector3 b, Vector3 c, Color color, Vector3 inside,
            Vector2 ua = default, Vector2 ub = default, Vector2 uc = default)
        {
            var outward = (a + b + c) / 3 - inside;
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) >= 0) Triangle(a, b, c, color, ua, ub, uc);
            else Triangle(a, c, b, color, ua, uc, ub);
        }

        /// <summary>A quad from corners given counter-clockwise as seen from its front.</summary>
        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
        {
            Triangle(a, b, c, color, ua, ub, uc);
            Triangle(a, c, d, color, ua, uc, ud);
        }

        public Mesh Build(string name)
        {
            var indices = new int[_vertices.Count];
            for (var i = 0; i < indices.Length; i++) indices[i] = i;
            var mesh = new Mesh(name)
            {
                Vertices = _vertices.ToArray(),
                Normals = _normals.ToArray(),
                UVs = _uvs.ToArray(),
                Colors = _colors.ToArray(),
                Indices = indices,
            };
            mesh.MarkChanged();
            return mesh;
        }
    }
}
