using System.Numerics;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Scenery.Props;

/// <summary>
/// The soft shadow a car or a tall prop lays on the ground under it: a flat disc, darkest in the middle and fading to
/// nothing at its rim, drawn see-through over whatever is below. One unit in radius; scale it to the footprint.
/// </summary>
public static class ContactShadow
{
    private const int Segments = 16;
    /// <summary>How dark the middle is (the share of the light it takes away).</summary>
    public const float Darkness = 0.5f;

    // Built once for every game in the process and never changed after.
    public static Mesh Disc { get; } = Build(Vector3.Zero, Darkness);

    /// <summary>The material shadows draw with: unlit black, blended by the vertex alpha.</summary>
    public static Material Material { get; } = new("Contact Shadow") { Unlit = true, Transparent = true, Color = Color.Black };

    /// <summary>
    /// Adds a soft disc of <paramref name="radius"/> at
    /// <paramref name="centre"/> to lists of vertices, colours and indices: for merging many shadows into one mesh.
    /// </summary>
    public static void AddTo(List<Vector3> vertices, List<Color> colours, List<int> indices, Vector3 centre, float radius, float darkness)
    {
        AddTo(vertices, colours, indices, centre, radius, darkness, Segments, soft: true);
    }

    /// <summary>
    /// The same with <paramref name="segments"/> round the rim and, unless <paramref name="soft"/>, no inner ring: the
    /// eight-sided disc the scenery's hundreds of props use, a sixth of the triangles.
    /// </summary>
    public static void AddTo(List<Vector3> vertices, List<Color> colours, List<int> indices, Vector3 centre, float radius, float darkness,
        int segments, bool soft)
    {
        var first = vertices.Count;
        vertices.Add(centre);
        colours.Add(new Color(0f, 0f, 0f, darkness));
        if (soft) Ring(radius * 0.6f, darkness * 0.8f);
        Ring(radius, 0f);
        if (!soft)
        {
            for (var i = 0; i < segments; i++)
            {
                indices.Add(first); indices.Add(first + 1 + (i + 1) % segments); indices.Add(first + 1 + i);
            }
            return;
        }
        for (var i = 0; i < segments; i++)
        {
            var j = (i + 1) % segments;
            int inner = first + 1 + i, innerNext = first + 1 + j, outer = first + 1 + segments + i, outerNext = first + 1 + segments + j;
            // Wound so (b − a) × (c − a) points up: the disc faces the sky.
            indices.Add(first); indices.Add(innerNext); indices.Add(inner);
            indices.Add(inner); indices.Add(innerNext); indices.Add(outerNext);
            indices.Add(inner); indices.Add(outerNext); indices.Add(outer);
        }

        void Ring(float r, float alpha)
        {
            for (var i = 0; i < segments; i++)
            {
                var a = i * MathF.Tau / segments;
                vertices.Add(centre + new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r));
                colours.Add(new Color(0f, 0f, 0f, alpha));
            }
        }
    }

    public static Mesh Finish(string name, List<Vector3> vertices, List<Color> colours, List<int> indices)
    {
        var normals = new Vector3[vertices.Count];
        Array.Fill(normals, Vector3.UnitY);
        var mesh = new Mesh(name) { Vertices = vertices.ToArray(), Normals = normals, Colors = colours.ToArray(), Indices = indices.ToArray() };
        mesh.MarkChanged();
        return mesh;
    }

    private static Mesh Build(Vector3 centre, float darkness)
    {
        var v = new List<Vector3>(); var c = new List<Color>(); var i = new List<int>();
        AddTo(v, c, i, centre, 1f, darkness);
        return Finish("Contact Shadow", v, c, i);
    }
}
