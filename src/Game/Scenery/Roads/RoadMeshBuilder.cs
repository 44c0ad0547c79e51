using System.Numerics;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Scenery.Roads;

/// <summary>
/// Turns a route into road meshes, a chunk every <see cref="SegmentsPerChunk"/> samples, so the renderer can skip the
/// stretches it cannot see and every chunk stays far below the 65,535 vertices of 16-bit indices. Neighbouring chunks
/// repeat their shared row of vertices, so there is never a crack between them. Every triangle faces up.
/// </summary>
public static class RoadMeshBuilder
{
    public const int SegmentsPerChunk = 100;
    /// <summary>Markings sit this far above the asphalt: enough to win the depth test at any distance we draw.</summary>
    public const float MarkingLift = 0.025f;
    public const float EdgeLineWidth = 0.15f;
    public const float EdgeLineInset = 0.3f;
    public const float DashWidth = 0.12f;
    public const float DashLength = 3f;
    public const float DashGap = 6f;
    /// <summary>How deep the verge's outer lip reaches down into the ground, hiding any seam with the terrain.</summary>
    public const float SkirtDepth = 0.6f;
    /// <summary>
    /// The physics surface takes every second row: over 4 m the road bows by millimetres, and the halved triangle
    /// count keeps the static world small.
    /// </summary>
    public const int CollisionRowStride = 2;

    private static readonly Color Marking = new(0.92f, 0.92f, 0.88f);

    public static IReadOnlyList<RoadChunk> Build(Route route)
    {
        var g = route.Geometry;
        var chunks = new List<RoadChunk>();
        var noise = new ValueNoise(route.Description.Seed * 31 + 5, 14f, 2);
        for (int first = 0, index = 0; first < g.SegmentCount; first += SegmentsPerChunk, index++)
        {
            var last = Math.Min(first + SegmentsPerChunk, g.SegmentCount);
            var surface = new MeshBuffer((last - first + 1) * 16);
            var collision = new MeshBuffer((last - first + 1) * 4);
            Carriageway(route, first, last, surface, noise);
            Verges(route, first, last, surface, collision, noise);
            Markings(route, first * g.Step, last * g.Step, first, last, surface);
            chunks.Add(new RoadChunk(index, first * g.Step, last * g.Step,
                surface.ToMesh($"Road {index}"), collision.ToMesh($"Road {index} collision", withColors: false)));
        }
        return chunks;
    }

    private static RouteSample Row(Route route, int row) => route.Geometry.Samples[row % route.Geometry.Samples.Count];

    /// <summary>The asphalt, with a column of vertices at every lane edge so its colour can vary across.</summary>
    private static void Carriageway(Route route, int first, int last, MeshBuffer b, ValueNoise noise)
    {
        var columns = 2 * route.Description.LanesPerDirection + 1;
        var step = route.Width / (columns - 1);
        var asphalt = route.Description.SurfaceColor;
        var previous = new int[columns];
        var current = new int[columns];
        for (var row = first; row <= last; row++)
        {
            var s = Row(route, row);
            for (var c = 0; c < columns; c++)
            {
                var p = route.Section.SurfacePoint(s, -route.HalfWidth + c * step);
                current[c] = b.Add(p, s.Up, Vary(asphalt, p, noise, 0.07f) * AsphaltBand(row));
            }
            if (row > first)
                for (var c = 0; c + 1 < columns; c++) b.Quad(previous[c], previous[c + 1], current[c], current[c + 1]);
            (previous, current) = (current, previous);
        }
    }

    /// <summary>Verges and skirts on both sides; the verges also go into the collision mesh with the carriageway.</summary>
    private static void Verges(Route route, int first, int last, MeshBuffer b, MeshBuffer collision, ValueNoise noise)
    {
        var section = route.Section;
        var verge = route.Description.VergeColor;
        var ground = route.Description.TerrainColor * 0.85f;
        var hasVerge = section.VergeWidth > 0.01f;
        // Per side: edge, verge lip, skirt foot (surface); verge lip, edge (collision, left to right).
        int pl = 0, pr = 0, pll = 0, prr = 0, pls = 0, prs = 0, cl = 0, cle = 0, cre = 0, cr = 0;
        for (var row = first; row <= last; row++)
        {
            var s = Row(route, row);
            var flatRight = s.FlatRight;
            var leftEdge = section.SurfacePoint(s, -route.HalfWidth);
            var rightEdge = section.SurfacePoint(s, route.HalfWidth);
            var leftLip = section.SurfacePoint(s, -section.OuterHalfWidth);
            var rightLip = section.SurfacePoint(s, section.OuterHalfWidth);
            var leftFoot = leftLip - flatRight * 0.3f - Vector3.UnitY * SkirtDepth;
            var rightFoot = rightLip + flatRight * 0.3f - Vector3.UnitY * SkirtDepth;
            var leftNormal = SafeNormal(Vector3.Cross(s.Forward, leftEdge - leftLip));
            var rightNormal = SafeNormal(Vector3.Cross(s.Forward, rightLip - rightEdge));

            int l, r, ll, rr;
            if (hasVerge)
            {
                var band = VergeBand(row);
                l = b.Add(leftEdge, leftNormal, Vary(verge, leftEdge, noise, 0.1f) * band);
                r = b.Add(rightEdge, rightNormal, Vary(verge, rightEdge, noise, 0.1f) * band);
                ll = b.Add(leftLip, leftNormal, Vary(verge, leftLip, noise, 0.12f) * (0.92f * band));
                rr = b.Add(rightLip, rightNormal, Vary(verge, rightLip, noise, 0.12f) * (0.92f * band));
            }
            else
            {
                // No verge: the skirt hangs straight from the asphalt's edge.
                l = ll = b.Add(leftEdge, Vector3.Normalize(-flatRight + Vector3.UnitY * 0.3f), verge);
                r = rr = b.Add(rightEdge, Vector3.Normalize(flatRight + Vector3.UnitY * 0.3f), verge);
            }
            var ls = b.Add(leftFoot, Vector3.Normalize(-flatRight + Vector3.UnitY * 0.3f), ground);
            var rs = b.Add(rightFoot, Vector3.Normalize(flatRight + Vector3.UnitY * 0.3f), ground);

            if (row > first)
            {
                if (hasVerge)
                {
                    b.Quad(pll, pl, ll, l);
                    b.Quad(pr, prr, r, rr);
                }
                // The skirts face outwards and down; "left to right" across them runs from the foot up to the lip.
                b.Quad(pls, pll, ls, ll);
                b.Quad(prr, prs, rr, rs);
            }
            (pl, pr, pll, prr, pls, prs) = (l, r, ll, rr, ls, rs);

            if ((row - first) % CollisionRowStride != 0 && row != last) continue;
            var ncl = collision.Add(leftLip, Vector3.UnitY, Color.White);
            var ncle = collision.Add(leftEdge, s.Up, Color.White);
            var ncre = collision.Add(rightEdge, s.Up, Color.White);
            var ncr = collision.Add(rightLip, Vector3.UnitY, Color.White);
            if (row > first)
            {
                if (hasVerge) collision.Quad(cl, cle, ncl, ncle);
                collision.Quad(cle, cre, ncle, ncre);
                if (hasVerge) collision.Quad(cre, cr, ncre, ncr);
            }
            (cl, cle, cre, cr) = (ncl, ncle, ncre, ncr);
        }
    }

    private static void Markings(Route route, float from, float to, int first, int last, MeshBuffer b)
    {
        var g = route.Geometry;
        if (route.HalfWidth > EdgeLineInset + EdgeLineWidth + 0.5f)
        {
            var edge = route.HalfWidth - EdgeLineInset - EdgeLineWidth * 0.5f;
            SolidLine(route, first, last, -edge, b);
            SolidLine(route, first, last, edge, b);
        }
        var lanes = route.Description.LanesPerDirection;
        var period = DashLength + DashGap;
        for (var k = -(lanes - 1); k <= lanes - 1; k++)
        {
            var lateral = k * route.LaneWidth;
            for (var start = MathF.Ceiling(from / period) * period; start < to; start += period)
            {
                var end = start + DashLength;
                if (!g.Closed && end > g.Length) break;
                Strip(route, [start, start + DashLength * 0.5f, end], lateral, DashWidth, b);
            }
        }
    }

    private static void SolidLine(Route route, int first, int last, float lateral, MeshBuffer b)
    {
        var distances = new float[last - first + 1];
        for (var i = 0; i < distances.Length; i++) distances[i] = (first + i) * route.Geometry.Step;
        Strip(route, distances, lateral, EdgeLineWidth, b);
    }

    /// <summary>A thin raised ribbon on the asphalt through the given distances.</summary>
    private static void Strip(Route route, float[] distances, float lateral, float width, MeshBuffer b)
    {
        int pl = 0, pr = 0;
        for (var i = 0; i < distances.Length; i++)
        {
            // Samples at exact row distances reuse the row's own frame, so a line along a chunk meets the next one.
            var s = route.Geometry.SampleAt(distances[i]);
            var lift = s.Up * MarkingLift;
            var l = b.Add(route.Section.SurfacePoint(s, lateral - width * 0.5f) + lift, s.Up, Marking);
            var r = b.Add(route.Section.SurfacePoint(s, lateral + width * 0.5f) + lift, s.Up, Marking);
            if (i > 0) b.Quad(pl, pr, l, r);
            (pl, pr) = (l, r);
        }
    }

    /// <summary>
    /// Across-the-road seams in the asphalt every seven rows: soft darker bands that stream past the car and show its
    /// speed even on a straight without markings.
    /// </summary>
    internal static float AsphaltBand(int row) => row % 7 == 0 ? 0.82f : row % 7 == 1 ? 0.93f : 1f;

    /// <summary>Light and dark bands along the verge, two rows each, like a mown or raked edge.</summary>
    internal static float VergeBand(int row) => (row / 2) % 2 == 0 ? 1.1f : 0.9f;

    private static Vector3 SafeNormal(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.UnitY;

    /// <summary>Patchy variation of a colour over the ground, the same wherever the same spot is drawn from.</summary>
    internal static Color Vary(Color c, Vector3 p, ValueNoise noise, float amount)
    {
        var k = 1f + amount * noise.Sample(p.X, p.Z) + amount * 0.3f * ValueNoise.Hash((int)MathF.Floor(p.X * 2f), (int)MathF.Floor(p.Z * 2f), 17);
        return new Color(Math.Clamp(c.R * k, 0f, 1f), Math.Clamp(c.G * k, 0f, 1f), Math.Clamp(c.B * k, 0f, 1f), c.A);
    }
}
