using System.Numerics;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Headless;

namespace RivalRoads.Tests.Scenery;

/// <summary>A booted headless host with a scene built by the test, and what scenery tests ask of meshes.</summary>
internal static class SceneryWorld
{
    public static HeadlessHost Boot(Action<GameEngine> build)
    {
        var host = new HeadlessHost();
        host.AddScene("Scenery", build);
        host.Boot("Scenery");
        return host;
    }

    /// <summary>Each triangle's corners.</summary>
    public static IEnumerable<(Vector3 A, Vector3 B, Vector3 C)> Triangles(Mesh mesh)
    {
        for (var i = 0; i + 2 < mesh.Indices.Length; i += 3)
            yield return (mesh.Vertices[mesh.Indices[i]], mesh.Vertices[mesh.Indices[i + 1]], mesh.Vertices[mesh.Indices[i + 2]]);
    }

    /// <summary>The highest point of the mesh within <paramref name="halfSpan"/> of <paramref name="z"/> along the car.</summary>
    public static float HeightAt(Mesh mesh, float z, float halfSpan = 0.15f)
    {
        var top = float.MinValue;
        foreach (var v in mesh.Vertices)
            if (MathF.Abs(v.Z - z) <= halfSpan) top = MathF.Max(top, v.Y);
        return top;
    }
}
