using System.Numerics;

namespace RivalRoads.Game.Scenery.Roads;

/// <summary>
/// The route's centreline: a smooth curve through the control points, sampled at an even spacing along its length,
/// with the road's frame (forward, right, up), the distance from the start and the signed curvature at every sample.
/// Everything else — lanes, meshes, ground, placements — is measured from it.
/// </summary>
public sealed partial class RouteGeometry
{
    /// <summary>Steps per metre of the fine curve that the even samples are taken from.</summary>
    private const float DenseStep = 0.25f;
    /// <summary>Turn radius at which the road reaches its full banking.</summary>
    private const float FullBankRadius = 40f;
    /// <summary>Banking eases in and out over about this length, so the road never twists abruptly.</summary>
    private const float BankEasing = 20f;

    private readonly RouteSample[] _samples;
    private readonly SegmentIndex _index;

    private RouteGeometry(RouteSample[] samples, bool closed, float length, float step)
    {
        _samples = samples;
        Closed = closed;
        Length = length;
        Step = step;
        var points = new Vector3[samples.Length];
        for (var i = 0; i < samples.Length; i++) points[i] = samples[i].Position;
        _index = new SegmentIndex(points, closed);
    }

    public bool Closed { get; }
    /// <summary>Length of the centreline in metres, around the loop for a closed route.</summary>
    public float Length { get; }
    /// <summary>Actual distance between neighbouring samples: the wished spacing, evened out to fit the length.</summary>
    public float Step { get; }
    /// <summary>Samples in driving order. An open route has one at each end; a closed route does not repeat its start.</summary>
    public IReadOnlyList<RouteSample> Samples => _samples;
    /// <summary>Pieces of centreline between neighbouring samples (one more than samples minus one on a loop).</summary>
    public int SegmentCount => Closed ? _samples.Length : _samples.Length - 1;

    internal SegmentIndex Index => _index;

    /// <summary>Builds the centreline of a description that has passed <see cref="RouteDescription.Validate"/>.</summary>
    internal static RouteGeometry Build(RouteDescription description)
    {
        var controls = ControlPoints(description);
        var dense = DenseCurve(controls, description.Closed);
        var positions = Resample(dense, description.Closed, description.SampleSpacing, out var length, out var step);
        var samples = Frames(positions, description.Closed, step, description.BankingDegrees);
        return new RouteGeometry(samples, description.Closed, length, step);
    }

    /// <summary>The control points as 3D points, heights filled in where the author left them out.</summary>
    private static Vector3[] ControlPoints(RouteDescription d)
    {
        var n = d.Points.Count;
        var heights = new float[n];
        var known = new List<int>();
        for (var i = 0; i < n; i++)
            if (d.Points[i].Height is { } h) { heights[i] = h; known.Add(i); }
        if (known.Count > 0 && known.Count < n)
        {
            for (var i = 0; i < n; i++)
            {
                if (d.Points[i].Height is not null) continue;
                // The nearest known heights before and after, by point index; a loop looks across its start.
                var after = known.FindIndex(k => k > i);
                int? prev = after > 0 ? known[after - 1] : after < 0 ? known[^1] : d.Closed ? known[^1] - n : null;
                int? next = after >= 0 ? known[after] : d.Closed ? known[0] + n : null;
                if (prev is null) heights[i] = heights[next!.Value];
                else if (next is null) heights[i] = heights[prev.Value];
                else
                {
                    var t = (float)(i - prev.Value) / (next.Value - prev.Value);
                    heights[i] = heights[Wrap(prev.Value)] + (heights[Wrap(next.Value)] - heights[Wrap(prev.Value)]) * t;
                }
            }
        }
        var points = new Vector3[n];
        for (var i = 0; i < n; i++) points[i] = new Vector3(d.Points[i].X, heights[i], d.Points[i].Z);
        return points;

        int Wrap(int i) => ((i % n) + n) % n;
    }

    /// <summary>
    /// A finely stepped centripetal Catmull-Rom curve through the points. The centripetal form never loops or cusps
    /// between unevenly spaced points, which matters for hand-placed routes. Open ends get mirrored phantom points so
    /// the road leaves its first and last point heading straight at its neighbour.
    /// </summary>
    private static List<Vector3> DenseCurve(Vector3[] p, bool closed)
    {
        var n = p.Length;
        var dense = new List<Vector3>();
        var segments = closed ? n : n - 1;
        for (var s = 0; s < segments; s++)
        {
            var p1 = p[s];
            var p2 = p[(s + 1) % n];
            var p0 = s > 0 || closed ? p[(s - 1 + n) % n] : 2f * p1 - p2;
            var p3 = s + 2 < n || closed ? p[(s + 2) % n] : 2f * p2 - p1;
            var steps = Math.Max(4, (int)MathF.Ceiling(Vector3.Distance(p1, p2) / DenseStep));
            for (var k = 0; k < steps; k++) dense.Add(CatmullRom(p0, p1, p2, p3, (float)k / steps));
        }
        dense.Add(closed ? p[0] : p[n - 1]);
        return dense;
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        static float Knot(Vector3 a, Vector3 b) => MathF.Max(MathF.Sqrt(Vector3.Distance(a, b)), 1e-3f);
        const float t0 = 0f;
        var t1 = t0 + Knot(p0, p1);
        var t2 = t1 + Knot(p1, p2);
        var t3 = t2 + Knot(p2, p3);
        var t = t1 + (t2 - t1) * u;
        var a1 = (t1 - t) / (t1 - t0) * p0 + (t - t0) / (t1 - t0) * p1;
        var a2 = (t2 - t) / (t2 - t1) * p1 + (t - t1) / (t2 - t1) * p2;
        var a3 = (t3 - t) / (t3 - t2) * p2 + (t - t2) / (t3 - t2) * p3;
        var b1 = (t2 - t) / (t2 - t0) * a1 + (t - t0) / (t2 - t0) * a2;
        var b2 = (t3 - t) / (t3 - t1) * a2 + (t - t1) / (t3 - t1) * a3;
        return (t2 - t) / (t2 - t1) * b1 + (t - t1) / (t2 - t1) * b2;
    }

    /// <summary>Points at an even spacing along the fine curve, so a sample index is a distance.</summary>
    private static Vector3[] Resample(List<Vector3> dense, bool closed, float spacing, out float length, out float step)
    {
        var cumulative = new double[dense.Count];
        for (var i = 1; i < dense.Count; i++) cumulative[i] = cumulative[i - 1] + Vector3.Distance(dense[i - 1], dense[i]);
        var total = cumulative[^1];
        var segments = closed ? Math.Max(3, (int)Math.Round(total / spacing)) : Math.Max(1, (int)Math.Round(total / spacing));
        var count = closed ? segments : segments + 1;
        var result = new Vector3[count];
        var j = 0;
        for (var k = 0; k < count; k++)
        {
            var s = total * k / segments;
            while (j < dense.Count - 2 && cumulative[j + 1] < s) j++;
            var span = cumulative[j + 1] - cumulative[j];
            var t = span > 1e-12 ? (float)((s - cumulative[j]) / span) : 0f;
            result[k] = Vector3.Lerp(dense[j], dense[j + 1], Math.Clamp(t, 0f, 1f));
        }
        length = (float)total;
        step = (float)(total / segments);
        return result;
    }

    private static RouteSample[] Frames(Vector3[] p, bool closed, float step, float bankingDegrees)
    {
        var n = p.Length;
        Vector3 At(int i) => closed ? p[((i % n) + n) % n] : p[Math.Clamp(i, 0, n - 1)];

        var forward = new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            var f = At(i + 1) - At(i - 1);
            forward[i] = f.LengthSquared() > 1e-12f ? Vector3.Normalize(f) : Vector3.UnitZ;
        }

        // Signed curvature from the change of heading between the segments either side of each sample; positive
        // bends to the right (towards +X when heading along +Z).
        var raw = new float[n];
        for (var i = 0; i < n; i++)
        {
            if (!closed && (i == 0 || i == n - 1)) continue;
            var turn = WrapAngle(Heading(At(i + 1) - At(i)) - Heading(At(i) - At(i - 1)));
            raw[i] = turn / step;
        }
        if (!closed && n > 2) { raw[0] = raw[1]; raw[n - 1] = raw[n - 2]; }
        var curvature = Smooth(raw, closed, 1);

        var bank = new float[n];
        if (bankingDegrees > 0f)
        {
            var max = bankingDegrees * MathF.PI / 180f;
            for (var i = 0; i < n; i++) bank[i] = max * Math.Clamp(curvature[i] * FullBankRadius, -1f, 1f);
            bank = Smooth(bank, closed, Math.Max(1, (int)(BankEasing * 0.5f / step)));
        }

        var samples = new RouteSample[n];
        for (var i = 0; i < n; i++)
        {
            var f = forward[i];
            var flatRight = Vector3.Cross(Vector3.UnitY, f);
            flatRight = flatRight.LengthSquared() > 1e-10f ? Vector3.Normalize(flatRight) : Vector3.UnitX;
            // Positive bank lowers the right edge, so the road leans into a right-hand bend.
            var right = flatRight * MathF.Cos(bank[i]) - Vector3.UnitY * MathF.Sin(bank[i]);
            right = Vector3.Normalize(right - Vector3.Dot(right, f) * f);
            var up = Vector3.Normalize(Vector3.Cross(f, right));
            samples[i] = new RouteSample(p[i], f, right, up, i * step, curvature[i], bank[i]);
        }
        return samples;
    }

    private static float Heading(Vector3 v) => MathF.Atan2(v.X, v.Z);

    private static float WrapAngle(float a)
    {
        while (a > MathF.PI) a -= 2f * MathF.PI;
        while (a < -MathF.PI) a += 2f * MathF.PI;
        return a;
    }

    /// <summary>Moving average over ±<paramref name="radius"/> samples; open ends average what they have.</summary>
    private static float[] Smooth(float[] values, bool closed, int radius)
    {
        var n = values.Length;
        var result = new float[n];
        for (var i = 0; i < n; i++)
        {
            float sum = 0f;
            var count = 0;
            for (var k = -radius; k <= radius; k++)
            {
                var j = i + k;
                if (closed) j = ((j % n) + n) % n;
                else if (j < 0 || j >= n) continue;
                sum += values[j];
                count++;
            }
            result[i] = sum / count;
        }
        return result;
    }
}
