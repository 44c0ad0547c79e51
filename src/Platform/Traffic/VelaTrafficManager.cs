using System.Numerics;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Platform.Traffic;

/// <summary>
/// The traffic layout of one level's roads: its lanes and their speed limit. The level hands it to the spawner, which
/// places and drives its cars on these lanes. Lanes are added from code, one at a time or as a two-way road.
/// </summary>
public sealed class VelaTrafficManager : Component
{
    private readonly List<VelaLane> _lanes = new();
    private float _speedLimit = 60f;

    public IReadOnlyList<VelaLane> Lanes => _lanes;

    /// <summary>The speed traffic cruises at on open road, in km/h (the default for lanes without their own).</summary>
    public float SpeedLimit
    {
        get => _speedLimit;
        set
        {
            if (float.IsFinite(value) && value > 0f) { _speedLimit = value; return; }
            Log.Warning($"traffic manager '{Name}': speed limit {value} km/h is not usable; keeping {_speedLimit}");
        }
    }

    /// <summary>Adds a lane; bad points are logged and give no lane (null).</summary>
    public VelaLane? AddLane(IEnumerable<Vector3> points, VelaLaneDirection direction, bool loop = false)
    {
        try
        {
            var lane = new VelaLane(points, direction, loop);
            _lanes.Add(lane);
            return lane;
        }
        catch (ArgumentException e)
        {
            Log.Warning($"traffic manager '{Name}': lane not added: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Adds a two-way road along a centre line: one lane <paramref name="laneOffset"/> metres to the right of the line
    /// running forward and one the same distance to the left running back, as cars keep right.
    /// </summary>
    public void AddTwoWayRoad(IReadOnlyList<Vector3> centreLine, float laneOffset, bool loop = false)
    {
        if (centreLine.Count < 2 || !float.IsFinite(laneOffset))
        {
            Log.Warning($"traffic manager '{Name}': two-way road not added: it needs two or more centre points and a finite lane offset");
            return;
        }
        AddLane(Offset(centreLine, laneOffset, loop), VelaLaneDirection.Forward, loop);
        AddLane(Offset(centreLine, -laneOffset, loop), VelaLaneDirection.Backward, loop);
    }

    public void ClearLanes() => _lanes.Clear();

    /// <summary>The points of a line moved sideways (positive: to the right of the direction of travel), mitred at the corners.</summary>
    public static List<Vector3> Offset(IReadOnlyList<Vector3> line, float offset, bool loop)
    {
        var n = line.Count;
        var result = new List<Vector3>(n);
        for (var i = 0; i < n; i++)
        {
            var prev = i > 0 ? line[i - 1] : loop ? line[n - 1] : line[i];
            var next = i < n - 1 ? line[i + 1] : loop ? line[0] : line[i];
            var d = next - prev;
            d.Y = 0;
            if (d.LengthSquared() < 1e-10f) { result.Add(line[i]); continue; }
            d = Vector3.Normalize(d);
            var right = new Vector3(d.Z, 0, -d.X);
            result.Add(line[i] + right * offset);
        }
        return result;
    }
}
