using System.Numerics;

namespace RivalRoads.Game.Level.Content;

/// <summary>Where a piece of road leaves the driver: the ground position, the height and the heading (radians, 0 along +Z, growing to the right).</summary>
public readonly record struct PathPose(float X, float Z, float Height, float Heading)
{
    public Vector2 Ground => new(X, Z);
    public Vector2 Forward => new(MathF.Sin(Heading), MathF.Cos(Heading));
}

/// <summary>
/// Lays a level's segments (length, turn, climb) out on the ground from the start at the origin heading along +Z. The
/// level's road is built through these control points, and the route editor draws and picks on the same ones, so the
/// map shows the road the level drives.
/// </summary>
public static class SegmentPath
{
    /// <summary>Control points of the centreline are laid at most this far apart.</summary>
    public const float PointSpacing = 20f;

    /// <summary>The start, then every control point along the segments in order.</summary>
    public static List<PathPose> ControlPoints(IReadOnlyList<RouteSegment> segments) => Walk(segments, null);

    /// <summary>The pose at the start of each segment and, last, at the end of the road: one more than the segments.</summary>
    public static List<PathPose> SectionEnds(IReadOnlyList<RouteSegment> segments)
    {
        var ends = new List<PathPose>(segments.Count + 1);
        Walk(segments, ends);
        return ends;
    }

    private static List<PathPose> Walk(IReadOnlyList<RouteSegment> segments, List<PathPose>? ends)
    {
        var points = new List<PathPose> { new(0f, 0f, 0f, 0f) };
        float heading = 0f, x = 0f, z = 0f, y = 0f;
        ends?.Add(points[0]);
        foreach (var s in segments)
        {
            var steps = Math.Max(1, (int)MathF.Ceiling(s.Length / PointSpacing));
            var step = s.Length / steps;
            var turn = s.Turn * MathF.PI / 180f / steps;
            for (var i = 0; i < steps; i++)
            {
                heading += turn / 2;
                x += MathF.Sin(heading) * step;
                z += MathF.Cos(heading) * step;
                heading += turn / 2;
                y += s.Climb / steps;
                points.Add(new(x, z, y, heading));
            }
            ends?.Add(new PathPose(x, z, y, heading));
        }
        return points;
    }
}
