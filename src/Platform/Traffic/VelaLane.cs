using System.Numerics;
using RivalRoads.Platform.Vehicles;

namespace RivalRoads.Platform.Traffic;

/// <summary>
/// One lane of a road: a polyline of points on the road surface and the direction traffic runs along it. Positions
/// along the lane are distances in metres in the direction of travel, from the lane's start (its first point for a
/// forward lane, its last for a backward one). A looped lane joins its last point back to its first.
/// </summary>
public sealed class VelaLane
{
    private readonly PilotPolyline _line;

    /// <param name="points">At least two distinct, finite points; otherwise an <see cref="ArgumentException"/>.</param>
    public VelaLane(IEnumerable<Vector3> points, VelaLaneDirection direction, bool loop = false)
    {
        var list = points.ToList();
        if (direction == VelaLaneDirection.Backward) list.Reverse();
        _line = new PilotPolyline(list, loop);
        Direction = direction;
    }

    public VelaLaneDirection Direction { get; }
    public bool Loop => _line.Loop;
    public float Length => _line.Length;

    /// <summary>The points in the order traffic drives them (a looped lane repeats its start at the end).</summary>
    public IReadOnlyList<Vector3> Points => _line.Points;

    /// <summary>The lane's own speed limit in km/h; null uses the manager's.</summary>
    public float? SpeedLimit { get; set; }

    public float Wrap(float s) => _line.Wrap(s);
    public Vector3 PointAt(float s) => _line.PointAt(s);

    /// <summary>The direction of travel at a distance along the lane (unit length).</summary>
    public Vector3 DirectionAt(float s) => _line.DirectionAt(s);

    /// <summary>The distance along the lane nearest to <paramref name="position"/> (measured flat); with a hint, searched near it.</summary>
    public float ClosestDistance(Vector3 position, out float offLane, float? hint = null) =>
        _line.ClosestDistance(position, out offLane, out _, hint);

    /// <summary>How far <paramref name="to"/> lies ahead of <paramref name="from"/> in the direction of travel; negative when behind.</summary>
    public float Ahead(float from, float to) => _line.Ahead(from, to);
}
