/*
 * Checks the geometry that MeshFactory builds: solids, a height-mapped grid and merged parts.
 * ForEachTriangle recomputes each face's normal and centre from its corners, and AssertWellFormed
 * and the tests compare the mesh's stored data and facing with those results. The facing checks
 * rely on winding order, so a mesh with right normals but reversed indices still fails.
 */
using System.Numerics;
using RivalRoads.Platform.Engine;
using Xunit;

namespace RivalRoads.Tests.Launch;

public class MeshFactoryTests
{
    private static readonly Color Paint = new(0.2f, 0.4f, 0.6f);

    public static TheoryData<string> Solids => new() { "box", "cylinder", "open cylinder", "cone", "sphere0", "sphere1", "sphere2" };

    /// <summary>
    /// The last arm takes any other name, so a kind added to Solids needs an arm here or it will
    /// test the level 2 sphere instead.
    /// </summary>
    private static Mesh Solid(string kind) => kind switch
    {
        "box" => MeshFactory.Box(2f, 4f, 6f, Paint),
        "cylinder" => MeshFactory.Cylinder(1f, 2f, 9, Paint),
        "open cylinder" => MeshFactory.Cylinder(1f, 2f, 5, Paint, caps: false),
        "cone" => MeshFactory.Cone(1.5f, 3f, 7, Paint),
        "sphere0" => MeshFactory.Sphere(2f, Paint, 0),
        "sphere1" => MeshFactory.Sphere(2f, Paint, 1),
        _ => MeshFactory.Sphere(2f, Paint, 2),
    };

    [Theory]
    [MemberData(nameof(Solids))]
    public void Solids_HaveFlatOutwardTrianglesAndColours(string kind)
    {
        var mesh = Solid(kind);
        AssertWellFormed(mesh);
        // The solids are convex and centred on the origin, so a face points outward exactly when
        // its normal and its centre lie on the same side, that is, when their dot product is
        // positive.
        ForEachTriangle(mesh, (normal, centroid, _) => Assert.True(Vector3.Dot(normal, centroid) > 0, $"{kind}: a triangle faces inward"));
        Assert.All(mesh.Colors!, c => Assert.Equal(Paint, c));
    }

    [Fact]
    public void Bounds_MatchTheRequestedSizes()
    {
        // Sizes are full extents about the origin: 2 by 4 by 6 gives ±1, ±2 and ±3. The cone of
        // height 3 likewise runs from -1.5 to 1.5 in Y, with its base radius reached on the X
        // axis.
        Assert.Equal(new BoundingBox(new Vector3(-1, -2, -3), new Vector3(1, 2, 3)), MeshFactory.Box(2f, 4f, 6f, Paint).Bounds);
        var cone = MeshFactory.Cone(1.5f, 3f, 16, Paint).Bounds;
        Assert.Equal(-1.5f, cone.Min.Y, 4);
        Assert.Equal(1.5f, cone.Max.Y, 4);
        Assert.Equal(1.5f, cone.Max.X, 4);
        var sphere = MeshFactory.Sphere(2f, Paint, 2);
        Assert.All(sphere.Vertices, v => Assert.Equal(2f, v.Length(), 3));
        // 320 is 20 × 4 × 4, the count for an icosahedron whose faces are split in four twice.
        Assert.Equal(320, sphere.TriangleCount);
    }

    [Fact]
    public void Grid_FollowsItsHeightFunctionAndFacesUp()
    {
        static float Hill(float x, float z) => MathF.Sin(x) + z * 0.1f;
        var mesh = MeshFactory.Grid(20f, 10f, 8, 4, Paint, Hill, p => p.Y > 0 ? Color.White : Color.Black);
        AssertWellFormed(mesh);
        Assert.Equal(8 * 4 * 2, mesh.TriangleCount);
        Assert.All(mesh.Vertices, v => Assert.Equal(Hill(v.X, v.Z), v.Y, 4));
        Assert.Equal(new Vector2(-10, -5), new Vector2(mesh.Bounds.Min.X, mesh.Bounds.Min.Z));
        Assert.Equal(new Vector2(10, 5), new Vector2(mesh.Bounds.Max.X, mesh.Bounds.Max.Z));
        ForEachTriangle(mesh, (normal, centroid, i) =>
        {
            Assert.True(normal.Y > 0, "a ground triangle faces down");
            // The colour is expected to follow the height of the triangle's centre, not of its
            // corners, so a triangle that crosses zero still has one definite colour.
            Assert.Equal(centroid.Y > 0 ? Color.White : Color.Black, mesh.Colors![mesh.Indices[i]]);
        });
    }

    [Fact]
    public void Merge_PlacesTintsAndKeepsEachPartFacingOutward()
    {
        // White and grey parts make the tint visible: white tinted red must come out red, and the
        // grey cone tinted white must stay grey.
        var box = MeshFactory.Box(1f, 1f, 1f, Color.White);
        var cone = MeshFactory.Cone(0.5f, 1f, 6, new Color(0.5f, 0.5f, 0.5f));
        var red = new Color(1f, 0f, 0f);
        var parts = new[]
        {
            new MeshPart(box, new Vector3(10, 0, 0), red),
            new MeshPart(box, new Vector3(0, 10, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f), new Vector3(2f, 0.5f, 1f), Color.White),
            // A mirrored part must not come out inside out.
            new MeshPart(box, new Vector3(0, 0, 10), Quaternion.Identity, new Vector3(-1f, 1f, 1f), Color.White),
            new MeshPart(cone, new Vector3(-10, 0, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2), Color.White),
        };
        var merged = MeshFactory.Merge("Merged", parts);

        AssertWellFormed(merged);
        // Merging neither shares nor drops vertices, so the counts are plain sums of the parts.
        Assert.Equal(3 * box.Vertices.Length + cone.Vertices.Length, merged.Vertices.Length);
        Assert.Equal(3 * box.TriangleCount + cone.TriangleCount, merged.TriangleCount);
        ForEachTriangle(merged, (normal, centroid, i) =>
        {
            // The offsets lie 10 units from the origin in different directions, at least 14 apart,
            // so the nearest offset identifies the part a triangle came from. Facing is then
            // judged from that part's centre, not from the origin.
            var part = parts.MinBy(p => Vector3.Distance(p.Offset, centroid));
            Assert.True(Vector3.Distance(part.Offset, centroid) < 1.5f, "a triangle left its part");
            Assert.True(Vector3.Dot(normal, centroid - part.Offset) > 0, "a merged triangle faces inward");
        });
        Assert.Equal(red, merged.Colors![0]);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), merged.Colors[^1]);
        // Parts keep their order, so the first vertices belong to the red box. Its lowest corner
        // is its offset less half its size: 10 - 0.5 = 9.5 in X and -0.5 in Y and Z.
        Assert.Equal(new Vector3(9.5f, -0.5f, -0.5f), merged.Vertices.Take(box.Vertices.Length).Aggregate(Vector3.Min));
    }

    /// <summary>Arrays agree, indices are in range and every vertex normal is its triangle's flat, unit face normal.</summary>
    private static void AssertWellFormed(Mesh mesh)
    {
        // An empty mesh would pass the loops below without checking anything, so it is refused
        // first.
        Assert.NotEmpty(mesh.Indices);
        Assert.Equal(0, mesh.Indices.Length % 3);
        Assert.Equal(mesh.Vertices.Length, mesh.Normals.Length);
        Assert.Equal(mesh.Vertices.Length, mesh.Colors!.Length);
        Assert.Equal(mesh.Vertices.Length, mesh.UVs!.Length);
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.Vertices.Length - 1));
        ForEachTriangle(mesh, (normal, _, i) =>
        {
            for (var k = 0; k < 3; k++)
                Assert.True(Vector3.Distance(normal, mesh.Normals[mesh.Indices[i + k]]) < 1e-3f, $"{mesh.Name}: normal is not the face's");
        });
    }

    /// <summary>
    /// Passes the normal, the centre and the position in Indices of the first corner; to reach
    /// vertex data, callers must go through mesh.Indices[i]. The corners (0,0,0), (0,0,1), (1,0,0)
    /// give the normal (0,1,0). A triangle with no area gives NaN, which fails the comparisons made
    /// on it.
    /// </summary>
    private static void ForEachTriangle(Mesh mesh, Action<Vector3, Vector3, int> check)
    {
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = mesh.Vertices[mesh.Indices[i]];
            var b = mesh.Vertices[mesh.Indices[i + 1]];
            var c = mesh.Vertices[mesh.Indices[i + 2]];
            check(Vector3.Normalize(Vector3.Cross(b - a, c - a)), (a + b + c) / 3, i);
        }
    }
}
