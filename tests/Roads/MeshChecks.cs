using System.Numerics;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Tests.Roads;

internal static class MeshChecks
{
    /// <summary>Each triangle's front-face normal, by the (b − a) × (c − a) rule the physics uses.</summary>
    public static IEnumerable<(Vector3 Normal, Vector3 Centre)> Faces(Mesh mesh)
    {
        for (var i = 0; i + 2 < mesh.Indices.Length; i += 3)
        {
            var a = mesh.Vertices[mesh.Indices[i]];
            var b = mesh.Vertices[mesh.Indices[i + 1]];
            var c = mesh.Vertices[mesh.Indices[i + 2]];
            yield return (Vector3.Normalize(Vector3.Cross(b - a, c - a)), (a + b + c) / 3f);
        }
    }
}
