using System.Numerics;

namespace RivalRoads.Game.Scenery.Roads;

public sealed partial class RouteGeometry
{
    /// <summary>A distance brought onto the route: wrapped around a loop, held to the ends of an open route.</summary>
    public float NormalizeDistance(float distance)
    {
        if (!float.IsFinite(distance)) return 0f;
        if (!Closed) return Math.Clamp(distance, 0f, Length);
        var d = distance % Length;
        return d < 0f ? d + Length : d;
    }

    /// <summary>The centreline frame at any distance, blended between the two samples either side.</summary>
    public RouteSample SampleAt(float distance)
    {
        var d = NormalizeDistance(distance);
        Locate(d, out var i, out var j, out var t);
        var a = _samples[i];
        var b = _samples[j];
        var forward = SafeNormalize(Vector3.Lerp(a.Forward, b.Forward, t), a.Forward);
        var right = SafeNormalize(Vector3.Lerp(a.Right, b.Right, t), a.Right);
        var up = SafeNormalize(Vector3.Lerp(a.Up, b.Up, t), a.Up);
        return new RouteSample(
            Vector3.Lerp(a.Position, b.Position, t), forward, right, up, d,
            a.Curvature + (b.Curvature - a.Curvature) * t,
            a.BankRadians + (b.BankRadians - a.BankRadians) * t);
    }

    /// <summary>The point of the centreline at a distance from the start.</summary>
    public Vector3 PointAt(float distance)
    {
        Locate(NormalizeDistance(distance), out var i, out var j, out var t);
        return Vector3.Lerp(_samples[i].Position, _samples[j].Position, t);
    }

    /// <summary>Signed curvature (1/metres) at a distance: positive bends right, negative left.</summary>
    public float CurvatureAt(float distance)
    {
        Locate(NormalizeDistance(distance), out var i, out var j, out var t);
        return _samples[i].Curvature + (_samples[j].Curvature - _samples[i].Curvature) * t;
    }

    /// <summary>Distance along the route of the centreline point nearest to <paramref name="position"/>.</summary>
    public float DistanceAt(Vector3 position)
    {
        if (!IsFinite(position)) return 0f;
        _index.Nearest(position, horizontal: false, float.PositiveInfinity, out var segment, out var t, out _);
        return NormalizeDistance((segment + t) * Step);
    }

    /// <summary>
    /// How much of the route lies behind the centreline point nearest to <paramref name="position"/>, 0 at the start
    /// and 1 at the end; a loop runs from 0 up to just below 1 as it comes round to the start again.
    /// </summary>
    public float FractionAt(Vector3 position)
    {
        var f = DistanceAt(position) / Length;
        return Closed && f >= 1f ? 0f : f;
    }

    /// <summary>Horizontal distance from <paramref name="position"/> to the centreline.</summary>
    public float DistanceFromCentreline(Vector3 position)
    {
        if (!IsFinite(position)) return float.PositiveInfinity;
        _index.Nearest(position, horizontal: true, float.PositiveInfinity, out _, out _, out var sq);
        return MathF.Sqrt(sq);
    }

    /// <summary>
    /// Stretches bending harder than <paramref name="minCurvature"/> (1/radius: 1/50 finds turns tighter than a 50 m
    /// radius). Stretches of the same direction closer than <paramref name="mergeGap"/> metres count as one turn.
    /// </summary>
    public IReadOnlyList<RouteTurn> FindTurns(float minCurvature, float mergeGap = 10f)
    {
        var turns = new List<RouteTurn>();
        if (!(minCurvature > 0f)) return turns;
        var n = _samples.Length;
        var i = 0;
        // On a loop, start scanning at a straight sample so that no turn is cut in two by the start line.
        var offset = 0;
        if (Closed)
        {
            while (offset < n && MathF.Abs(_samples[offset].Curvature) >= minCurvature) offset++;
            if (offset == n) offset = 0;
        }
        while (i < n)
        {
            var s = _samples[(i + offset) % n];
            if (MathF.Abs(s.Curvature) < minCurvature) { i++; continue; }
            var sign = MathF.Sign(s.Curvature);
            var start = i;
            var end = i;
            var peak = i;
            var angle = 0f;
            for (var k = i; k < n; k++)
            {
                var c = _samples[(k + offset) % n].Curvature;
                if (MathF.Sign(c) == sign && MathF.Abs(c) >= minCurvature)
                {
                    end = k;
                    if (MathF.Abs(c) > MathF.Abs(_samples[(peak + offset) % n].Curvature)) peak = k;
                }
                else if ((k - end) * Step > mergeGap || MathF.Sign(c) == -sign && MathF.Abs(c) >= minCurvature) break;
            }
            for (var k = start; k <= end; k++) angle += _samples[(k + offset) % n].Curvature * Step;
            var baseDistance = offset * Step;
            turns.Add(new RouteTurn(
                baseDistance + start * Step,
                baseDistance + end * Step,
                NormalizeDistance(baseDistance + peak * Step),
                MathF.Abs(_samples[(peak + offset) % n].Curvature),
                MathF.Abs(angle) * 180f / MathF.PI,
                sign > 0 ? TurnDirection.Right : TurnDirection.Left));
            i = end + 1;
        }
        if (Closed)
        {
            // Report turns from where they start on the lap, the way a level author counts distances.
            for (var k = 0; k < turns.Count; k++)
            {
                var t = turns[k];
                if (t.StartDistance >= Length)
                    turns[k] = t with { StartDistance = t.StartDistance - Length, EndDistance = t.EndDistance - Length };
            }
            turns.Sort((a, b) => a.StartDistance.CompareTo(b.StartDistance));
        }
        return turns;
    }

    private void Locate(float d, out int i, out int j, out float t)
    {
        var n = _samples.Length;
        var u = d / Step;
        i = (int)MathF.Floor(u);
        if (Closed)
        {
            i = ((i % n) + n) % n;
            j = (i + 1) % n;
            t = Math.Clamp(u - MathF.Floor(u), 0f, 1f);
            return;
        }
        if (i >= n - 1) { i = n - 2; j = n - 1; t = 1f; return; }
        if (i < 0) { i = 0; j = 1; t = 0f; return; }
        j = i + 1;
        t = u - i;
    }

    private static Vector3 SafeNormalize(Vector3 v, Vector3 fallback) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : fallback;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
