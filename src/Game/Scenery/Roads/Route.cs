using System.Numerics;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Scenery.Roads;

/// <summary>
/// A built route without any scene objects: its centreline, its traffic lanes, the opponent's waypoints, its sharp
/// turns and the helpers that place things along it. Level builders make one from a description, place start points,
/// checkpoints and obstacles with it, and hand it to <see cref="RouteSceneBuilder"/> for the meshes.
/// </summary>
public sealed class Route
{
    /// <summary>Curvature above which a bend counts as a sharp turn: tighter than a 45 m radius.</summary>
    public const float SharpTurnCurvature = 1f / 45f;
    public const float LanePointSpacing = 5f;
    public const float WaypointSpacing = 8f;

    private readonly CrossSection _section;
    private readonly List<string> _warnings = new();

    private Route(RouteDescription description, string source, RouteGeometry geometry)
    {
        Description = description;
        Source = source;
        Geometry = geometry;
        _section = new CrossSection(description.Width * 0.5f, description.VergeWidth, CrossSection.RunOutCells * description.TerrainCellSize);
        Lanes = BuildLanes();
        RacingWaypoints = Waypoints(LaneOffset(TrafficDirection.Forward, 0), WaypointSpacing);
        SharpTurns = geometry.FindTurns(SharpTurnCurvature);
        CheckFolds();
    }

    /// <summary>Builds a route, or throws <see cref="InvalidRouteException"/> naming <paramref name="source"/>, each bad field and its problem.</summary>
    public static Route Create(RouteDescription description, string source)
    {
        ArgumentNullException.ThrowIfNull(description);
        description.EnsureValid(source);
        return new Route(description, source, RouteGeometry.Build(description));
    }

    /// <summary>Like <see cref="Create"/>, but hands back the problems as one message instead of throwing.</summary>
    public static bool TryCreate(RouteDescription? description, string source, out Route? route, out string error)
    {
        route = null;
        if (description is null) { error = $"{source}: route: is missing"; return false; }
        var issues = description.Validate();
        if (issues.Count > 0)
        {
            error = string.Join(Environment.NewLine, issues.Select(i => i.Describe(source)));
            return false;
        }
        route = new Route(description, source, RouteGeometry.Build(description));
        error = "";
        return true;
    }

    public RouteDescription Description { get; }
    /// <summary>Where the description came from, for log lines.</summary>
    public string Source { get; }
    public RouteGeometry Geometry { get; }
    public float Length => Geometry.Length;
    public bool Closed => Geometry.Closed;
    public float Width => Description.Width;
    public float HalfWidth => _section.HalfWidth;
    public float LaneWidth => Description.Width / (2 * Description.LanesPerDirection);
    /// <summary>From the centreline to the outer edge of the verge.</summary>
    public float OuterHalfWidth => _section.OuterHalfWidth;

    /// <summary>Every traffic lane: the forward lanes (right of the centre line) first, then the backward ones.</summary>
    public IReadOnlyList<RouteLane> Lanes { get; }
    /// <summary>The opponent's path: the middle of the forward lane beside the centre line, every few metres.</summary>
    public IReadOnlyList<Vector3> RacingWaypoints { get; }
    /// <summary>Turns tighter than <see cref="SharpTurnCurvature"/>, in route order.</summary>
    public IReadOnlyList<RouteTurn> SharpTurns { get; }
    /// <summary>Things that build but look wrong (a turn so tight the inside verge folds over), for the log.</summary>
    public IReadOnlyList<string> Warnings => _warnings;

    internal CrossSection Section => _section;

    public RouteLane Lane(TrafficDirection direction, int index)
    {
        foreach (var l in Lanes)
            if (l.Direction == direction && l.Index == index) return l;
        throw new ArgumentOutOfRangeException(nameof(index), $"{Source}: the road has {Description.LanesPerDirection} lane(s) each way, asked for {direction} lane {index}");
    }

    /// <summary>Signed offset of a lane's middle: positive right of the centreline for forward lanes, negative for backward ones.</summary>
    public float LaneOffset(TrafficDirection direction, int index)
    {
        var i = Math.Clamp(index, 0, Description.LanesPerDirection - 1);
        var offset = (i + 0.5f) * LaneWidth;
        return direction == TrafficDirection.Forward ? offset : -offset;
    }

    /// <summary>Offset to stand something beside the road, <paramref name="clearance"/> metres beyond the verge.</summary>
    public float RoadsideOffset(bool right, float clearance = 1f)
    {
        var offset = OuterHalfWidth + MathF.Max(0f, clearance);
        return right ? offset : -offset;
    }

    public float DistanceAtFraction(float fraction) => Geometry.NormalizeDistance(Clamp01(fraction) * Length);
    public Vector3 PointAt(float distance) => Geometry.PointAt(distance);
    public float DistanceAt(Vector3 position) => Geometry.DistanceAt(position);
    public float FractionAt(Vector3 position) => Geometry.FractionAt(position);

    /// <summary>
    /// A pose on the road surface <paramref name="lateral"/> metres right of the centreline (negative: left) and
    /// <paramref name="height"/> above it, facing along the route. On the carriageway it tilts with the road; off it,
    /// it stands upright, as scenery does.
    /// </summary>
    public RoutePose PoseAt(float distance, float lateral = 0f, float height = 0f)
    {
        var s = Geometry.SampleAt(distance);
        if (!float.IsFinite(lateral)) lateral = 0f;
        if (!float.IsFinite(height)) height = 0f;
        var onRoad = MathF.Abs(lateral) <= HalfWidth;
        var up = onRoad ? s.Up : Vector3.UnitY;
        var level = new Vector3(s.Forward.X, 0f, s.Forward.Z);
        var forward = onRoad || level.LengthSquared() < 1e-8f ? s.Forward : Vector3.Normalize(level);
        var position = _section.SurfacePoint(s, lateral) + up * height;
        return new RoutePose(position, Rotations.LookRotation(forward, up), s.Distance, lateral);
    }

    public RoutePose PoseAtFraction(float fraction, float lateral = 0f, float height = 0f) =>
        PoseAt(DistanceAtFraction(fraction), lateral, height);

    /// <summary>Height of the road (or its verge, or the level ground beyond) at a distance and a lateral offset.</summary>
    public float SurfaceHeightAt(float distance, float lateral) => _section.SurfacePoint(Geometry.SampleAt(distance), lateral).Y;

    /// <summary>
    /// <paramref name="count"/> starting places side by side across the whole carriageway at a distance, left to
    /// right, each facing along the route: the opponent and the player line up abreast.
    /// </summary>
    public IReadOnlyList<RoutePose> StartGrid(float distance, int count, float height = 0f)
    {
        var poses = new RoutePose[Math.Max(count, 0)];
        var slot = Width / Math.Max(count, 1);
        for (var k = 0; k < poses.Length; k++) poses[k] = PoseAt(distance, -HalfWidth + (k + 0.5f) * slot, height);
        return poses;
    }

    /// <summary>
    /// A box across the road at a distance: as wide as road and verges, <paramref name="height"/> tall from the road
    /// surface up and <paramref name="depth"/> long along the route.
    /// </summary>
    public RouteGate GateAt(float distance, float depth = 2f, float height = 6f)
    {
        depth = float.IsFinite(depth) && depth > 0f ? depth : 2f;
        height = float.IsFinite(height) && height > 0f ? height : 6f;
        var pose = PoseAt(distance, 0f, height * 0.5f);
        var size = new Vector3(2f * OuterHalfWidth, height, depth);
        return new RouteGate(pose.Position, pose.Rotation, size, pose.Distance, pose.Distance / Length);
    }

    public RouteGate GateAtFraction(float fraction, float depth = 2f, float height = 6f) =>
        GateAt(DistanceAtFraction(fraction), depth, height);

    /// <summary>Points along the route at a lateral offset, every <paramref name="spacing"/> metres, in driving order.</summary>
    public IReadOnlyList<Vector3> Waypoints(float lateral, float spacing)
    {
        var stride = Math.Max(1, (int)MathF.Round((float.IsFinite(spacing) ? spacing : WaypointSpacing) / Geometry.Step));
        var samples = Geometry.Samples;
        var points = new List<Vector3>(samples.Count / stride + 2);
        for (var i = 0; i < samples.Count; i += stride) points.Add(_section.SurfacePoint(samples[i], lateral));
        // An open route's last point is its end, so a follower drives the whole of it.
        if (!Closed && (samples.Count - 1) % stride != 0) points.Add(_section.SurfacePoint(samples[^1], lateral));
        return points;
    }

    /// <summary>Whether a guard rail runs along the given side at a distance.</summary>
    public bool HasBarrier(BarrierSide side, float distance)
    {
        if ((Description.Barriers & side) != 0) return true;
        var f = Geometry.NormalizeDistance(distance) / Length;
        foreach (var s in Description.BarrierSections)
            if ((s.Sides & side) != 0 && f >= s.FromFraction && f <= s.ToFraction) return true;
        return false;
    }

    private List<RouteLane> BuildLanes()
    {
        var lanes = new List<RouteLane>();
        foreach (var direction in new[] { TrafficDirection.Forward, TrafficDirection.Backward })
        {
            for (var i = 0; i < Description.LanesPerDirection; i++)
            {
                var offset = LaneOffset(direction, i);
                var points = Waypoints(offset, LanePointSpacing).ToList();
                if (direction == TrafficDirection.Backward) points.Reverse();
                lanes.Add(new RouteLane(direction, i, offset, points, Closed));
            }
        }
        return lanes;
    }

    private void CheckFolds()
    {
        foreach (var t in Geometry.FindTurns(1f / OuterHalfWidth, 0f))
            _warnings.Add($"{Source}: the turn at {RouteDescription.Num(t.ApexDistance)} m has a radius of {RouteDescription.Num(t.MinimumRadius)} m, " +
                          $"tighter than the road's half width with verge ({RouteDescription.Num(OuterHalfWidth)} m): its inside edge folds over");
    }

    private static float Clamp01(float f) => float.IsFinite(f) ? Math.Clamp(f, 0f, 1f) : 0f;
}
