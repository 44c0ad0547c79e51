/*
 * Checks MeshClustering.Simplify, which merges a mesh's vertices by cubes of a given size, returns
 * the number of triangles kept and fills a list with three corners for each. Each corner names its
 * source vertex, so the tests can measure how far it moved and whether its normal still faces the
 * same side. The remaining tests cover the extremes: tiny, huge and meaningless cube sizes, and
 * indices beyond the vertices.
 */
using System.Numerics;
using RivalRoads.Platform.Engine;
using Xunit;

namespace RivalRoads.Tests.Engine;

/// <summary>The coarser copies of far meshes: fewer triangles, the same outline, never inside out.</summary>
public class MeshClusteringTests
{
    private static readonly Color Paint = new(0.3f, 0.5f, 0.2f);

    /// <summary>
    /// A new MeshClustering serves each call, so only the corners list can carry anything from one
    /// call to the next.
    /// </summary>
    private static int Simplify(Mesh mesh, float cube, List<ClusteredCorner> corners) =>
        new MeshClustering().Simplify(mesh.Vertices, mesh.Normals, mesh.Indices, cube, corners);

    public static TheoryData<string, float> Coarsenings => new()
    {
        // A cylinder of 24 sides (radius 1, sides 0.26 long) and a sphere of 1,280 triangles, with cubes of a few sides.
        { "cylinder", 0.6f },
        { "sphere", 0.6f },
        { "hilly grid", 1.5f },
    };

    private static Mesh Shape(string kind) => kind switch
    {
        "cylinder" => MeshFactory.Cylinder(1f, 3f, 24, Paint),
        "sphere" => MeshFactory.Sphere(2f, Paint, 3),
        _ => MeshFactory.Grid(40f, 40f, 40, 40, Paint, (x, z) => MathF.Sin(x * 0.2f) * 2f + MathF.Cos(z * 0.15f)),
    };

    [Theory]
    [MemberData(nameof(Coarsenings))]
    public void A_coarser_copy_has_fewer_triangles_that_stay_on_the_surface_and_face_out(string kind, float cube)
    {
        var mesh = Shape(kind);
        var corners = new List<ClusteredCorner>();
        var kept = Simplify(mesh, cube, corners);

        // At least a quarter must go: of the sphere's 1,280 triangles no more than 960 may stay,
        // yet a shape may not vanish.
        Assert.InRange(kept, 1, mesh.TriangleCount * 3 / 4);
        Assert.Equal(kept * 3, corners.Count);
        var bounds = mesh.Bounds;
        for (var i = 0; i < corners.Count; i += 3)
        {
            var a = corners[i];
            // No corner strays further than its cube from where it was.
            foreach (var c in new[] { corners[i], corners[i + 1], corners[i + 2] })
                Assert.True(Vector3.Distance(c.Position, mesh.Vertices[c.Source]) <= cube * MathF.Sqrt(3f) + 1e-4f, $"{kind}: a corner moved too far");
            // The cross product has zero length when corners coincide or lie in a line. That is
            // checked before normalising, which would otherwise give NaN.
            var face = Vector3.Cross(corners[i + 1].Position - a.Position, corners[i + 2].Position - a.Position);
            Assert.True(face.LengthSquared() > 0f, $"{kind}: a degenerate triangle was kept");
            // Flat faces take the normal of their new shape, still on the outside.
            Assert.True(Vector3.Dot(Vector3.Normalize(face), a.Normal) > 0.99f, $"{kind}: a triangle's normal does not match its face");
            Assert.True(Vector3.Dot(a.Normal, mesh.Normals[a.Source]) > 0f, $"{kind}: a triangle turned inside out");
        }
        Assert.All(corners, c => Assert.True(c.Position.X >= bounds.Min.X - cube && c.Position.X <= bounds.Max.X + cube));
    }

    [Fact]
    public void Small_cubes_keep_a_mesh_as_it_is_and_cubes_bigger_than_it_make_it_vanish()
    {
        // The shortest side is 1, so cubes of 0.1 cannot merge two different corners, while one of
        // 50 dwarfs the whole box.
        var box = MeshFactory.Box(2f, 1f, 3f, Paint);
        var corners = new List<ClusteredCorner>();

        Assert.Equal(box.TriangleCount, Simplify(box, 0.1f, corners));
        Assert.All(corners, c => Assert.True(Vector3.Distance(c.Position, box.Vertices[c.Source]) < 1e-4f));

        // The list still holds the previous result, so finding it empty shows that Simplify clears
        // it.
        Assert.Equal(0, Simplify(box, 50f, corners));
        Assert.Empty(corners);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_cube_that_is_not_a_size_simplifies_to_nothing(float cube)
    {
        // Starts with one corner in the list, so that a refusal which left old contents behind
        // would fail.
        var corners = new List<ClusteredCorner> { new(0, Vector3.Zero, Vector3.UnitY) };
        Assert.Equal(0, Simplify(MeshFactory.Box(1f, 1f, 1f, Paint), cube, corners));
        Assert.Empty(corners);
    }

    [Fact]
    public void Triangles_pointing_outside_the_vertices_are_left_out()
    {
        var box = MeshFactory.Box(1f, 1f, 1f, Paint);
        // Only the third index is out of range; one bad corner is enough to drop its triangle.
        var indices = box.Indices.Concat(new[] { 0, 1, box.Vertices.Length + 5 }).ToArray();
        var corners = new List<ClusteredCorner>();
        Assert.Equal(box.TriangleCount, new MeshClustering().Simplify(box.Vertices, box.Normals, indices, 0.05f, corners));
    }
}
