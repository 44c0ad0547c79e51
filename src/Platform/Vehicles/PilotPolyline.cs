using System.Numerics;

namespace RivalRoads.Platform.Vehicles;

/// <summary>
/// A path of points measured by distance along it, open or looped: the AI's waypoint path and the traffic lanes both
/// stand on it. Distances wrap round a loop and clamp at the ends of an open path.
/// </summary>
internal sealed class PilotPolyline
{
    private readonly Vector3[] _points;
    private readonly float[] _cumulative;

    /// <param name="points">In driving order; consecutive duplicates are dropped. Throws when fewer than two remain.</param>
    public PilotPolyline(IEnumerable<Vector3> points, bool loop)
    {
        var list = new List<Vector3>();
        foreach (var p in points)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) throw new ArgumentException("a path point is not a finite position", nameof(points));
            if (list.Count == 0 || Vector3.DistanceSquared(list[^1], p) > 1e-6f) list.Add(p);
        }
        if (loop && list.Count > 2 && Vector3.DistanceSquared(list[0], list[^1]) < 1e-6f) list.RemoveAt(list.Count - 1);
        if (list.Count < 2) throw new ArgumentException("a path needs at least two distinct points", nameof(points));
        if (loop) list.Add(list[0]);
        _points = list.ToArray();
        _cumulative = new float[_points.Length];
        for (var i = 1; i < _points.Length; i++) _cumulative[i] = _cumulative[i - 1] + Vector3.Distance(_points[i - 1], _points[i]);
        Loop = loop;
    }

    public bool Loop { get; }
    public float Length => _cumulative[^1];
    public IReadOnlyList<Vector3> Points => _points;

    public float Wrap(float s)
    {
        if (!float.IsFinite(s)) return 0f;
        if (Loop) { s %= Length; return s < 0 ? s + Length : s; }
        return Math.Clamp(s, 0f, Length);
    }

    public Vector3 PointAt(float s)
    {
        var i = Segment(ref s);
        var len = _cumulative[i + 1] - _cumulative[i];
        var t = len > 1e-6f ? (s - _cumulative[i]) / len : 0f;
        return Vector3.Lerp(_points[i], _points[i + 1], t);
    }

    public Vector3 DirectionAt(float s)
    {
        var i = Segment(ref s);
        var d = _points[i + 1] - _points[i];
        return d.LengthSquared() > 1e-10f ? Vector3.Normalize(d) : Vector3.UnitZ;
    }

    /// <summary>
    /// The distance along the path of the point nearest to <paramref name="position"/>, measured flat. With a hint the
    /// search stays within <paramref name="window"/> metres of it, which keeps a car on its own stretch where the path
    /// passes close to itself, and costs little on long paths.
    /// </summary>
    public float ClosestDistance(Vector3 position, out float offPath, out float side, float? hint = null, float window = 40f)
    {
        var best = float.MaxValue;
        var bestS = 0f;
        var bestSide = 0f;
        var p = new Vector2(position.X, position.Z);
        var segments = _points.Length - 1;
        int first = 0, count = segments;
        if (hint is { } h && float.IsFinite(h) && Length > 2 * window)
        {
            var centre = Segment(ref h);
            int lo = centre, hi = centre;
            var covered = SegmentLength(centre);
            while (covered < 2 * window && hi - lo + 1 < segments)
            {
                lo--; hi++;
                covered += SegmentLength(lo) + SegmentLength(hi);
            }
            first = lo;
            count = hi - lo + 1;
            if (!Loop) { var end = Math.Min(segments, hi + 1); first = Math.Max(0, lo); count = end - first; }
        }
        for (var k = 0; k < count; k++)
        {
            var i = ((first + k) % segments + segments) % segments;
            var a = new Vector2(_points[i].X, _points[i].Z);
            var b = new Vector2(_points[i + 1].X, _points[i + 1].Z);
            var ab = b - a;
            var lenSq = ab.LengthSquared();
            var t = lenSq > 1e-10f ? Math.Clamp(Vector2.Dot(p - a, ab) / lenSq, 0f, 1f) : 0f;
            var d = Vector2.DistanceSquared(p, a + ab * t);
            if (d >= best) continue;
            best = d;
            bestS = _cumulative[i] + t * (_cumulative[i + 1] - _cumulative[i]);
            // Positive to the right of the direction of travel.
            bestSide = ab.X * (p.Y - a.Y) - ab.Y * (p.X - a.X) < 0 ? 1f : -1f;
        }
        offPath = MathF.Sqrt(best);
        side = bestSide * offPath;
        return bestS;
    }

    /// <summary>How far <paramref name="to"/> lies ahead of <paramref name="from"/>; on a loop the shorter way round, negative when behind.</summary>
    public float Ahead(float from, float to)
    {
        var d = to - from;
        if (!Loop) return d;
        var half = Length / 2f;
        while (d > half) d -= Length;
        while (d < -half) d += Length;
        return d;
    }

    /// <summary>The turn of the path (radians, unsigned) between a little before and a little after <paramref name="s"/>.</summary>
    public float TurnAt(float s, float span)
    {
        var a = DirectionAt(s - span);
        var b = DirectionAt(s + span);
        var da = new Vector2(a.X, a.Z);
        var db = new Vector2(b.X, b.Z);
        if (da.LengthSquared() < 1e-8f || db.LengthSquared() < 1e-8f) return 0f;
        da = Vector2.Normalize(da);
        db = Vector2.Normalize(db);
        return MathF.Acos(Math.Clamp(Vector2.Dot(da, db), -1f, 1f));
    }

    private float SegmentLength(int i)
    {
        var segments = _points.Length - 1;
        if (Loop) i = (i % segments + segments) % segments;
        else if (i < 0 || i >= segments) return 0f;
        return _cumulative[i + 1] - _cumulative[i];
    }

    private int Segment(ref float s)
    {
        s = Wrap(s);
        var idx = Array.BinarySearch(_cumulative, s);
        if (idx < 0) idx = ~idx - 1;
        return Math.Clamp(idx, 0, _points.Length - 2);
    }
}
