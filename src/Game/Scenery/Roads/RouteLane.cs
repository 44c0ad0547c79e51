using System.Numerics;

namespace RivalRoads.Game.Scenery.Roads;

/// <summary>
/// One traffic lane: the line down its middle, as points in the order its traffic drives them. A backward lane's
/// points therefore run from the route's end to its start.
/// </summary>
/// <param name="Index">0 for the lane beside the centre line, counting outwards.</param>
/// <param name="Offset">Signed distance of the lane's middle from the centreline, positive to the right.</param>
public sealed record RouteLane(TrafficDirection Direction, int Index, float Offset, IReadOnlyList<Vector3> Points, bool Closed)
{
    public string Name => $"{Direction} lane {Index}";

    /// <summary>Length of the polyline, including the join back to the first point on a loop.</summary>
    public float Length
    {
        get
        {
            var total = 0f;
            for (var i = 1; i < Points.Count; i++) total += Vector3.Distance(Points[i - 1], Points[i]);
            if (Closed && Points.Count > 1) total += Vector3.Distance(Points[^1], Points[0]);
            return total;
        }
    }
}
