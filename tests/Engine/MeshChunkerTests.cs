using System.Globalization;
using System.Numerics;
using RivalRoads.Platform.Engine;
using Xunit;

namespace RivalRoads.Tests.Engine;

/// <summary>
/// Meshes cut into the chunks the graphics card draws: every triangle drawn once and looking as it did, large grounds
/// cut into cells, flat props lit from each triangle's last corner, and coarser copies that stay on the surface.
/// </summary>
public class MeshChunkerTests
{
    private static readonly Color Paint = new(0.3f, 0.5f, 0.2f);

    /// <summary>Shapes the game draws, each with whether it is flat and how many chunks it should come out as.</summary>
    public static TheoryData<string, bool, int> Shapes => new()
    {
        { "box", true, 1 },
        // Corners shared across faces: one place, colour and picture point for many triangles of different normals.
        { "sphere", true, 1 },
        // 20,000 triangles over 200 m want 28 m cells for 384 each; cells are kept at least 32 m: 7 × 7 of them.
        { "ground", true, 49 },
        // Few triangles spread over a kilometre are not worth cutting.
        { "rail", true, 1 },
        { "smooth hills", false, 16 },
        // One 20 m patch with more corners than 16-bit indices reach.
        { "dense patch", false, 2 },
    };

    private static Mesh Shape(string kind) => kind switch
    {
        "box" => MeshFactory.Box(2f, 1f, 3f, Paint),
        "sphere" => MeshFactory.Sphere(2f, Paint, 3),
        "ground" => MeshFactory.Grid(200f, 200f, 100, 100, Paint, Hills, p => new Color(0.2f, 0.4f + p.Y * 0.05f, 0.1f)),
        // A hill's worth of faces, cut into four cells.
        "big sphere" => MeshFactory.Sphere(20f, Paint, 4),
        "fine ground" => MeshFactory.Grid(40f, 40f, 80, 80, Paint, Hills),
        "rail" => MeshFactory.Grid(1000f, 1f, 128, 1, Paint),
        "smooth hills" => Heightfield(120f, 60, Hills),
        "fine hills" => Heightfield(30f, 60, Hills),
        _ => Heightfield(20f, 260, (x, z) => MathF.Sin(x) * 0.3f),
    };

    private static float Hills(float x, float z) => MathF.Sin(x * 0.05f) * 4f + MathF.Cos(z * 0.04f) * 3f;

    /// <summary>A square of ground with shared corners and smooth normals, as the route's terrain is built.</summary>
    private static Mesh Heightfield(float size, int cells, Func<float, float, float> height)
    {
        var mesh = new Mesh("heightfield");
        var step = size / cells;
        var vertices = new Vector3[(cells + 1) * (cells + 1)];
        var uvs = new Vector2[vertices.Length];
        for (var z = 0; z <= cells; z++)
        for (var x = 0; x <= cells; x++)
        {
            var (px, pz) = (x * step - size / 2, z * step - size / 2);
            vertices[z * (cells + 1) + x] = new Vector3(px, height(px, pz), pz);
            uvs[z * (cells + 1) + x] = new Vector2(x / (float)cells, z / (float)cells);
        }
        var indices = new List<int>();
        for (var z = 0; z < cells; z++)
        for (var x = 0; x < cells; x++)
        {
            int a = z * (cells + 1) + x, b = a + 1, c = a + cells + 1, d = c + 1;
            indices.AddRange([a, c, d, a, d, b]);
        }
        mesh.Vertices = vertices;
        mesh.UVs = uvs;
        mesh.Indices = indices.ToArray();
        mesh.RecalculateNormals();
        return mesh;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_is_drawn_once_as_it_was_within_sixteen_bit_chunks(string kind, bool flat, int chunks)
    {
        var mesh = Shape(kind);
        var chunker = new MeshChunker();
        chunker.Build(mesh);

        Assert.Equal(flat, chunker.FlatLit);
        Assert.Equal(chunks, chunker.Chunks.Length);
        Assert.Equal(0, chunker.SkippedTriangles);
        var drawn = new List<string>();
        foreach (var chunk in chunker.Chunks)
        {
            var vertices = chunker.VerticesOf(chunk);
            var indices = chunker.IndicesOf(chunk);
            Assert.InRange(vertices.Length, 3, MeshChunker.MaxChunkVertices);
            foreach (var i in indices) Assert.True(i < vertices.Length, $"{kind}: an index points past its chunk");
            for (var i = 0; i < chunk.FullIndexCount; i++)
                Assert.True(Inside(chunk.Bounds, vertices[indices[i]].Position), $"{kind}: a corner lies outside its chunk's bounds");
            if (chunks > 1)
            {
                // A chunk is one cell of ground (plus the reach of the triangles whose first corner is in it).
                var size = chunk.Bounds.Size;
                Assert.True(MathF.Max(size.X, size.Z) <= MeshChunker.MaxCellSize + 4f, $"{kind}: a chunk spans {size}");
            }
            for (var t = 0; t < chunk.FullIndexCount; t += 3)
                drawn.Add(TriangleKey(vertices[indices[t]], vertices[indices[t + 1]], vertices[indices[t + 2]], flat));
        }
        var source = new List<string>();
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var (a, b, c) = (mesh.Indices[t], mesh.Indices[t + 1], mesh.Indices[t + 2]);
            source.Add(TriangleKey(Corner(mesh, a), Corner(mesh, b), Corner(mesh, c), flat));
        }
        drawn.Sort(StringComparer.Ordinal);
        source.Sort(StringComparer.Ordinal);
        Assert.Equal(source, drawn);
    }

    [Fact]
    public void A_flat_prop_sends_about_one_corner_a_triangle()
    {
        // 1,280 faces of one colour on 642 points: three corners a face unshared, one a face shared.
        var sphere = Shape("sphere");
        var chunker = new MeshChunker();
        chunker.Build(sphere);

        var chunk = chunker.Chunks[0];
        var indices = chunker.IndicesOf(chunk);
        var used = 0;
        for (var i = 0; i < chunk.FullIndexCount; i++) used = Math.Max(used, indices[i] + 1);
        Assert.InRange(used, sphere.TriangleCount, sphere.TriangleCount * 5 / 4);
    }

    [Theory]
    [InlineData("big sphere")]
    [InlineData("fine ground")]
    [InlineData("fine hills")]
    public void Coarser_copies_save_triangles_stay_near_the_surface_and_never_turn_over(string kind)
    {
        var mesh = Shape(kind);
        var chunker = new MeshChunker();
        chunker.Build(mesh);
        var copies = 0;
        foreach (var chunk in chunker.Chunks)
        {
            var vertices = chunker.VerticesOf(chunk);
            var indices = chunker.IndicesOf(chunk);
            var lods = chunker.LodsOf(chunk);
            var full = FullCorners(vertices, indices, chunk.FullIndexCount);
            Assert.InRange(lods.Length, 0, MeshChunker.LodLevels);
            var (end, triangles, error) = (chunk.FullIndexCount, chunk.FullIndexCount / 3, 0f);
            foreach (var lod in lods)
            {
                // Laid out one after the other behind the full triangles, each coarser and cheaper than the last.
                Assert.Equal(end, lod.FirstIndex);
                end = lod.FirstIndex + lod.IndexCount;
                Assert.True(lod.Error > error, $"{kind}: a copy is no coarser than the one before");
                Assert.True(lod.IndexCount / 3 <= triangles * MeshChunker.LodMinSaving, $"{kind}: a copy saves too little");
                (triangles, error) = (lod.IndexCount / 3, lod.Error);
                var reach = lod.Error * MathF.Sqrt(3f) + 1e-3f;
                for (var i = lod.FirstIndex; i < end; i += 3)
                {
                    var (a, b, c) = (vertices[indices[i]], vertices[indices[i + 1]], vertices[indices[i + 2]]);
                    var face = Vector3.Normalize(Vector3.Cross(b.Position - a.Position, c.Position - a.Position));
                    var outward = kind == "big sphere" ? Vector3.Normalize(a.Position + b.Position + c.Position) : Vector3.UnitY;
                    Assert.True(Vector3.Dot(face, outward) > 0f, $"{kind}: a coarser triangle turned over");
                    // Flat light comes from the last corner: it must carry the new face's normal.
                    if (chunker.FlatLit) Assert.True(Vector3.Dot(face, c.Normal) > 0.999f, $"{kind}: a coarser triangle is lit wrong");
                    foreach (var corner in new[] { a, b, c })
                        Assert.True(Nearest(full, corner) <= reach, $"{kind}: a corner strayed beyond its error");
                }
                copies++;
            }
            Assert.Equal(chunk.IndexCount, end);
        }
        Assert.True(copies > 0, $"{kind}: no coarser copy was made");
    }

    [Fact]
    public void A_chunker_used_again_builds_the_same_chunks()
    {
        // The tables are kept between builds (a dented body is sent again): nothing of one mesh may leak into the next.
        var chunker = new MeshChunker();
        chunker.Build(Shape("sphere"));
        var first = Snapshot(chunker);
        chunker.Build(Shape("ground"));
        chunker.TrimExcess();
        chunker.Build(Shape("dense patch"));
        chunker.Build(Shape("sphere"));

        Assert.Equal(first, Snapshot(chunker));
    }

    [Fact]
    public void Bad_arrays_are_drawn_around_not_thrown()
    {
        var chunker = new MeshChunker();
        var box = MeshFactory.Box(1f, 1f, 1f, Paint);
        // Two triangles pointing outside the vertices are left out and counted; the rest are drawn.
        box.Indices = box.Indices.Concat(new[] { 0, 1, 99, -1, 2, 3 }).ToArray();
        chunker.Build(box);
        Assert.Equal(2, chunker.SkippedTriangles);
        Assert.Equal(36, chunker.Chunks[0].FullIndexCount);

        // Normals, picture points and colours not one per vertex: smooth normals, the picture's corner, white.
        var patch = Heightfield(4f, 2, Hills);
        var smooth = patch.Vertices.Zip(patch.Normals).ToDictionary(p => p.First, p => p.Second);
        patch.Normals = [];
        patch.UVs = [Vector2.One];
        patch.Colors = [Paint, Paint];
        chunker.Build(patch);
        Assert.False(chunker.FlatLit);
        foreach (var v in chunker.VerticesOf(chunker.Chunks[0]))
        {
            Assert.True(Vector3.Distance(smooth[v.Position], v.Normal) < 1e-5f);
            Assert.Equal(Vector2.Zero, v.Uv);
            Assert.Equal(Color.White, v.Color);
        }

        foreach (var empty in new[] { new Mesh("no vertices") { Indices = [0, 1, 2] }, new Mesh("no triangles") { Vertices = [Vector3.Zero, Vector3.One] } })
        {
            chunker.Build(empty);
            Assert.Equal(0, chunker.Chunks.Length);
        }
    }

    private static ChunkVertex Corner(Mesh mesh, int v) =>
        new(mesh.Vertices[v], mesh.Normals[v], mesh.UVs?[v] ?? Vector2.Zero, mesh.Colors?[v] ?? Color.White);

    /// <summary>
    /// A triangle as the screen shows it: its corners' places, colours and picture points in turn (from any corner), and
    /// its light: the face's normal when flat (which the last corner drawn carries), every corner's otherwise.
    /// </summary>
    private static string TriangleKey(ChunkVertex a, ChunkVertex b, ChunkVertex c, bool flat)
    {
        // Plus zero turns a negative zero (the same place on screen) into zero.
        string Looks(ChunkVertex v) => string.Create(CultureInfo.InvariantCulture,
            $"({v.Position.X + 0f:R} {v.Position.Y + 0f:R} {v.Position.Z + 0f:R} | {v.Uv.X:R} {v.Uv.Y:R} | {v.Color.R:R} {v.Color.G:R} {v.Color.B:R} {v.Color.A:R}{(flat ? "" : $" | {N(v.Normal)}")})");
        var turns = new[] { Looks(a) + Looks(b) + Looks(c), Looks(b) + Looks(c) + Looks(a), Looks(c) + Looks(a) + Looks(b) };
        var key = turns.Min(StringComparer.Ordinal)!;
        return flat ? key + " lit " + N(c.Normal) : key;
    }

    /// <summary>A normal to five places, enough to tell faces apart and to ignore rounding.</summary>
    private static string N(Vector3 n) => string.Create(CultureInfo.InvariantCulture, $"{n.X + 0f:F5} {n.Y + 0f:F5} {n.Z + 0f:F5}");

    private static bool Inside(BoundingBox box, Vector3 p) =>
        Vector3.Min(p, box.Min) == box.Min && Vector3.Max(p, box.Max) == box.Max;

    /// <summary>The places of a chunk's full corners, by colour and picture point.</summary>
    private static Dictionary<(Vector2, Color), HashSet<Vector3>> FullCorners(ReadOnlySpan<ChunkVertex> vertices, ReadOnlySpan<ushort> indices, int fullIndices)
    {
        var places = new Dictionary<(Vector2, Color), HashSet<Vector3>>();
        for (var i = 0; i < fullIndices; i++)
        {
            var v = vertices[indices[i]];
            if (!places.TryGetValue((v.Uv, v.Color), out var set)) places[(v.Uv, v.Color)] = set = new HashSet<Vector3>();
            set.Add(v.Position);
        }
        return places;
    }

    /// <summary>How far a coarser corner lies from the nearest full corner of the same colour and picture point.</summary>
    private static float Nearest(Dictionary<(Vector2, Color), HashSet<Vector3>> full, ChunkVertex corner) =>
        full.TryGetValue((corner.Uv, corner.Color), out var places) ? places.Min(p => Vector3.Distance(p, corner.Position)) : float.MaxValue;

    private static string Snapshot(MeshChunker chunker)
    {
        var parts = new List<string>();
        foreach (var chunk in chunker.Chunks)
        {
            parts.Add(chunk.ToString());
            foreach (var v in chunker.VerticesOf(chunk)) parts.Add(v.ToString());
            foreach (var i in chunker.IndicesOf(chunk)) parts.Add(i.ToString(CultureInfo.InvariantCulture));
            foreach (var l in chunker.LodsOf(chunk)) parts.Add(l.ToString());
        }
        return string.Join("\n", parts);
    }
}
