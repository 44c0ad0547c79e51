/*
 * Checks how PropScatter gathers props and merges them into few meshes. Add records a prop by kind
 * and position, BuildMeshes merges what was recorded square by square, and Build also puts the
 * meshes into a scene with their shadows. Vertex totals from PropLibrary serve as the measure that
 * merging loses and duplicates nothing.
 */
using System.Numerics;
using RivalRoads.Game.Scenery.Props;
using RivalRoads.Platform.Engine;
using Xunit;

namespace RivalRoads.Tests.Scenery;

public sealed class PropScatterTests
{
    [Fact]
    public void PropsInOneSquareMerge_IntoOneMesh_AndEachSquareGetsItsOwn()
    {
        // With 100 m squares, x 10 and x 90 share one and x 150 falls in the next. The pine at x
        // −20 needs rounding down, to square −1: rounding towards zero would put it in the first
        // square and give two meshes.
        var scatter = new PropScatter(100f);
        scatter.Add(PropKind.Pine, new Vector3(10f, 0f, 10f));
        scatter.Add(PropKind.Rock, new Vector3(90f, 2f, 95f), 45f, 1.5f);
        scatter.Add(PropKind.Pine, new Vector3(150f, 0f, 10f));
        scatter.Add(PropKind.Pine, new Vector3(-20f, 0f, 10f));

        var meshes = scatter.BuildMeshes("Trees");

        Assert.Equal(3, meshes.Count);
        var pine = PropLibrary.Get(PropKind.Pine).Vertices.Length;
        var rock = PropLibrary.Get(PropKind.Rock).Vertices.Length;
        Assert.Equal(3 * pine + rock, meshes.Sum(m => m.Vertices.Length));
        // The merged copy stands where it was put: the first square holds the pine at x 10 and the rock around x 90.
        var first = meshes.Single(m => m.Bounds.Contains(new Vector3(10f, 1f, 10f)));
        Assert.InRange(first.Bounds.Max.X, 90f, 95f);
    }

    [Fact]
    public void ACrowdedSquare_SplitsIntoMeshesTheGpuCanIndex()
    {
        var scatter = new PropScatter(100f);
        // A fixed seed keeps the crowd the same on each run, and positions below 99 keep it inside
        // one square, so only the vertex limit can cause a split.
        var random = new Random(3);
        for (var i = 0; i < 600; i++)
            scatter.Add(PropKind.BroadleafTree, new Vector3((float)random.NextDouble() * 99f, 0f, (float)random.NextDouble() * 99f));

        var meshes = scatter.BuildMeshes("Wood");

        Assert.True(meshes.Count > 1);
        Assert.All(meshes, m => Assert.True(m.Vertices.Length <= PropScatter.MaxVertices));
        Assert.Equal(600 * PropLibrary.Get(PropKind.BroadleafTree).Vertices.Length, meshes.Sum(m => m.Vertices.Length));
    }

    [Fact]
    public void APropAtANonsensePosition_IsLeftOut()
    {
        var scatter = new PropScatter();
        scatter.Add(PropKind.Cactus, new Vector3(float.NaN, 0f, 0f));
        scatter.Add(PropKind.Cactus, new Vector3(0f, float.PositiveInfinity, 0f));
        scatter.Add(PropKind.Cactus, new Vector3(5f, 0f, 5f));

        // Counted before anything is built, so the bad positions are already refused by Add.
        Assert.Equal(1, scatter.Count);
        Assert.Single(scatter.BuildMeshes("Cacti"));
    }

    [Fact]
    public void Build_GivesEachMergedMeshAnObject_WithoutColliders()
    {
        using var host = SceneryWorld.Boot(e =>
        {
            var scatter = new PropScatter();
            scatter.Add(PropKind.SnowyPine, new Vector3(0f, 0f, 0f));
            scatter.Add(PropKind.SnowyPine, new Vector3(300f, 0f, 0f));
            scatter.Build(e, null, "Snowy");
        });
        var root = host.Object("Snowy");
        // Two squares of pines, and one mesh of the shadows they lay.
        Assert.Equal(3, root.ChildCount);
        // The shadow mesh is told apart by its material instance, which it shares with
        // ContactShadow.
        Assert.Single(root.GetComponentsInChildren<MeshRenderer>(), r => r.Material == ContactShadow.Material);
        Assert.Empty(root.GetComponentsInChildren<RivalRoads.Platform.Physics.Collider>());
        Assert.All(root.GetComponentsInChildren<MeshRenderer>(), r => Assert.NotNull(r.Mesh));
    }
}
