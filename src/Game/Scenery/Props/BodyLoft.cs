using System.Numerics;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Scenery.Props;

/// <summary>Which surface of a lofted body a triangle belongs to, for its colour.</summary>
internal enum LoftFace { Top, Side, Bottom, Front, Back, Stripe }

/// <summary>
/// A cross-section of a lofted body at <paramref name="Z"/> (metres along the car, +Z the front): its bottom and top
/// heights and its half widths at the bottom and at the top (a narrower top leans the sides in).
/// </summary>
internal readonly record struct Station(float Z, float Bottom, float Top, float HalfBottom, float HalfTop);

/// <summary>
/// Car bodies from their side profile: a row of cross-sections from the back to the front, joined by flat quads.
/// One loft makes the lower body with its sloping bonnet and tail, a second sits on it as the glasshouse with its
/// windscreen and roof, so a silhouette is a handful of numbers. Each piece gets its colour by segment and surface,
/// which is how a roof is painted while the windscreen beside it is glass.
/// </summary>
internal static class BodyLoft
{
    /// <param name="colour">Colour of surface <c>face</c> of segment <c>i</c> (the stretch between stations i and i+1; the
    /// front and back caps are asked with i = −1).</param>
    /// <param name="stripe">Half width of a stripe down the middle of the top surfaces, 0 for none.</param>
    public static Mesh Build(string name, IReadOnlyList<Station> stations, Func<int, LoftFace, Color> colour, float stripe = 0f)
    {
        if (stations.Count < 2) throw new ArgumentException("a loft needs two stations at least", nameof(stations));
        var b = new Triangles();
        for (var i = 0; i + 1 < stations.Count; i++)
        {
            var s0 = stations[i];
            var s1 = stations[i + 1];
            if (!(s1.Z > s0.Z)) throw new ArgumentException($"stations must run from back to front; station {i + 1} is not ahead of {i}", nameof(stations));
            Top(b, s0, s1, colour(i, LoftFace.Top), stripe > 0f ? colour(i, LoftFace.Stripe) : default, stripe);
            var side = colour(i, LoftFace.Side);
            foreach (var x in new[] { -1f, 1f })
                b.Quad(Corner(s0, x, false), Corner(s1, x, false), Corner(s1, x, true), Corner(s0, x, true), side, new Vector3(x, 0f, 0f));
            b.Quad(Corner(s0, -1f, false), Corner(s0, 1f, false), Corner(s1, 1f, false), Corner(s1, -1f, false), colour(i, LoftFace.Bottom), -Vector3.UnitY);
        }
        Cap(b, stations[0], colour(-1, LoftFace.Back), -Vector3.UnitZ);
        Cap(b, stations[^1], colour(-1, LoftFace.Front), Vector3.UnitZ);
        return b.Build(name);
    }

    private static void Top(Triangles b, Station s0, Station s1, Color top, Color stripeColour, float stripe)
    {
        if (stripe <= 0f || stripe >= MathF.Min(s0.HalfTop, s1.HalfTop))
        {
            b.Quad(Corner(s0, -1f, true), Corner(s0, 1f, true), Corner(s1, 1f, true), Corner(s1, -1f, true), top, Vector3.UnitY);
            return;
        }
        // Three strips across: paint, stripe, paint, each still flat since all three lie in the top's plane.
        float[] xs = [-1f, -stripe / s0.HalfTop, stripe / s0.HalfTop, 1f];
        float[] xs1 = [-1f, -stripe / s1.HalfTop, stripe / s1.HalfTop, 1f];
        for (var k = 0; k < 3; k++)
        {
            var c = k == 1 ? stripeColour : top;
            b.Quad(At(s0, xs[k]), At(s0, xs[k + 1]), At(s1, xs1[k + 1]), At(s1, xs1[k]), c, Vector3.UnitY);
        }

        static Vector3 At(Station s, float f) => new(f * s.HalfTop, s.Top, s.Z);
    }

    private static void Cap(Triangles b, Station s, Color c, Vector3 outward)
    {
        if (s.Top - s.Bottom < 1e-4f) return;
        b.Quad(Corner(s, -1f, false), Corner(s, 1f, false), Corner(s, 1f, true), Corner(s, -1f, true), c, outward);
    }

    private static Vector3 Corner(Station s, float side, bool top) =>
        new(side * (top ? s.HalfTop : s.HalfBottom), top ? s.Top : s.Bottom, s.Z);

    /// <summary>Unshared triangles with flat normals, each turned to face the side it is told is outward.</summary>
    private sealed class Triangles
    {
        private readonly List<Vector3> _v = new();
        private readonly List<Vector3> _n = new();
        private readonly List<Color> _c = new();

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color colour, Vector3 outward)
        {
            Triangle(a, b, c, colour, outward);
            Triangle(a, c, d, colour, outward);
        }

        private void Triangle(Vector3 a, Vector3 b, Vector3 c, Color colour, Vector3 outward)
        {
            var n = Vector3.Cross(b - a, c - a);
            if (n.LengthSquared() < 1e-12f) return;
            if (Vector3.Dot(n, outward) < 0f) { (b, c) = (c, b); n = -n; }
            n = Vector3.Normalize(n);
            _v.Add(a); _v.Add(b); _v.Add(c);
            _n.Add(n); _n.Add(n); _n.Add(n);
            _c.Add(colour); _c.Add(colour); _c.Add(colour);
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh(name)
            {
                Vertices = _v.ToArray(),
                Normals = _n.ToArray(),
                Colors = _c.ToArray(),
                UVs = new Vector2[_v.Count],
                Indices = Enumerable.Range(0, _v.Count).ToArray(),
            };
            mesh.MarkChanged();
            return mesh;
        }
    }
}
