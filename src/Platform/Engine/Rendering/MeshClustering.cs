using System.Numerics;

namespace RivalRoads.Platform.Engine;

/// <summary>One corner of a simplified triangle: where it now sits, its normal, and the source vertex whose colour and
/// picture coordinates it keeps.</summary>
public readonly record struct ClusteredCorner(int Source, Vector3 Position, Vector3 Normal);

/// <summary>
/// Coarser copies of a mesh for drawing it far away. The corners are gathered into the cubes of a grid; the corners in
/// one cube merge into one point (their mean), triangles whose corners fall into fewer than three cubes vanish, and
/// triangles left twice over are kept once. No corner moves further than the cube's diagonal, so a copy made with
/// cubes smaller than a pixel at the distance it is drawn from looks the same as the full mesh, with far fewer
/// triangles: a tree's trunk keeps its outline, a pebble or a guard-rail post just goes.
/// <para>A flat face (its corners share one normal) gets the normal of its new shape; a smooth surface keeps its corner
/// normals, so the lighting of the ground and the road does not change.</para>
/// </summary>
public sealed class MeshClustering
{
    private readonly Dictionary<long, int> _cubes = new();
    private readonly HashSet<(int, int, int)> _kept = new();
    private Vector3[] _sums = [];
    private int[] _counts = [];
    private int[] _cubeOf = [];

    /// <summary>
    /// Simplifies the triangles <paramref name="triangles"/> (three corner numbers each, into
    /// <paramref name="positions"/> and <paramref name="normals"/>) with cubes of side <paramref name="cube"/>, writing
    /// three corners per kept triangle to <paramref name="output"/> (cleared first). Returns the triangles kept.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public int Simplify(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<int> triangles, float cube,
        List<ClusteredCorner> output)
    {
        output.Clear();
        if (!(cube > 0f) || !float.IsFinite(cube) || positions.Length == 0) return 0;
        _cubes.Clear();
        _kept.Clear();
        if (_cubeOf.Length < positions.Length)
        {
            var size = Math.Max(positions.Length, _cubeOf.Length * 2);
            _cubeOf = new int[size];
            _sums = new Vector3[size];
            _counts = new int[size];
        }
        // The grid starts at the corner of the vertices' box, so something smaller than a cube merges into one.
        var origin = positions[0];
        foreach (var p in positions) origin = Vector3.Min(origin, p);
        var inverse = 1f / cube;
        var cubes = 0;
        for (var v = 0; v < positions.Length; v++)
        {
            var p = positions[v];
            var key = Key((p - origin) * inverse);
            if (!_cubes.TryGetValue(key, out var id))
            {
                id = cubes++;
                _cubes.Add(key, id);
                _sums[id] = Vector3.Zero;
                _counts[id] = 0;
            }
            _cubeOf[v] = id;
            _sums[id] += p;
            _counts[id]++;
        }
        for (var c = 0; c < cubes; c++) _sums[c] /= _counts[c];

        var kept = 0;
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            if ((uint)a >= (uint)positions.Length || (uint)b >= (uint)positions.Length || (uint)c >= (uint)positions.Length) continue;
            int ca = _cubeOf[a], cb = _cubeOf[b], cc = _cubeOf[c];
            if (ca == cb || cb == cc || ca == cc) continue;
            // The same three cubes in the same turn are the same triangle; the opposite turn is its back, kept too.
            if (!_kept.Add(Rotated(ca, cb, cc))) continue;
            Vector3 pa = _sums[ca], pb = _sums[cb], pc = _sums[cc];
            var face = Vector3.Cross(pb - pa, pc - pa);
            if (face.LengthSquared() < 1e-14f) continue;
            Vector3 na = Normal(normals, a), nb = Normal(normals, b), nc = Normal(normals, c);
            if (IsFlat(na, nb, nc))
            {
                var n = Vector3.Normalize(face);
                // A face that merging turned over (a sliver folding back) is dropped rather than shown inside out.
                if (Vector3.Dot(n, na) < 0f) continue;
                na = nb = nc = n;
            }
            output.Add(new ClusteredCorner(a, pa, na));
            output.Add(new ClusteredCorner(b, pb, nb));
            output.Add(new ClusteredCorner(c, pc, nc));
            kept++;
        }
        return kept;
    }

    /// <summary>The cube a point (in cube units) falls in, as one number: 21 bits an axis.</summary>
    private static long Key(Vector3 p)
    {
        const long mask = (1L << 21) - 1;
        long x = Cell(p.X) & mask, y = Cell(p.Y) & mask, z = Cell(p.Z) & mask;
        return (x << 42) | (y << 21) | z;
    }

    private static int Cell(float x) => (int)MathF.Floor(Math.Clamp(x, -1e6f, 1e6f));

    private static Vector3 Normal(ReadOnlySpan<Vector3> normals, int v) => v < normals.Length ? normals[v] : Vector3.UnitY;

    private static bool IsFlat(Vector3 a, Vector3 b, Vector3 c) =>
        Vector3.DistanceSquared(a, b) < 1e-6f && Vector3.DistanceSquared(a, c) < 1e-6f;

    /// <summary>The triangle's cubes turned so the smallest comes first, keeping the order round it.</summary>
    private static (int, int, int) Rotated(int a, int b, int c)
    {
        if (a < b && a < c) return (a, b, c);
        if (b < a && b < c) return (b, c, a);
        return (c, a, b);
    }
}
