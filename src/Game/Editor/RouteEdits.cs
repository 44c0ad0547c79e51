using System.Numerics;
using RivalRoads.Game.Level.Content;

namespace RivalRoads.Game.Editor;

/// <summary>
/// A route being drawn, with its history: every edit makes a new route and keeps the old one for undo, up to
/// <see cref="HistoryDepth"/> steps back. Points are the ends of the sections: point 0 is the start at the origin,
/// point k the end of section k − 1. Moving a point bends the section that leads to it, and the road beyond swings
/// with it; the finish follows the end of the road while it stands at its usual place there.
/// </summary>
public sealed class RouteEdits
{
    public const int HistoryDepth = 100;
    /// <summary>The finish's usual place before the end of the road, metres.</summary>
    public const float FinishGap = 25f;
    public const float MinSectionLength = 5f;
    /// <summary>Half the sharpest bend one section may make: a point behind the road's heading is reached in a U-turn at most.</summary>
    private const float MaxHalfTurn = 85f * MathF.PI / 180f;

    private readonly List<LevelContent> _undo = new();
    private readonly List<LevelContent> _redo = new();

    public RouteEdits(LevelContent start) => Current = start;

    public LevelContent Current { get; private set; }
    public bool CanUndo => _undo.Count > 0;
    public bool CanRedo => _redo.Count > 0;
    public int UndoCount => _undo.Count;
    /// <summary>Counts every change, undo and redo included, so a view can tell when to redraw and an autosave when to write.</summary>
    public int Version { get; private set; }

    /// <summary>A fresh route: 400 m of straight road, the starts, four checkpoints and the finish, 90 s allowed.</summary>
    public static LevelContent NewRoute(string name) => new()
    {
        Number = 0,
        File = "",
        Name = name,
        ObjectiveText = "Reach the finish line before your rival.",
        TimeAllow = 90,
        RoadWidth = 12f,
        LanesPerSide = 1,
        Segments = [new RouteSegment(400f, 0f, 0f)],
        FinishAt = 400f - FinishGap,
        // As the career's levels: the player on the crown of the road, the rival beside it.
        PlayerStart = new RoutePlace(24f, 0f),
        OpponentStart = new RoutePlace(10f, RivalLane(12f)),
        AutopilotLane = 0f,
        OpponentLane = RivalLane(12f),
        OpponentVehicle = 0,
        Checkpoints = [0.2f, 0.4f, 0.6f, 0.8f],
        Environment = 0,
        Traffic = 7,
        DamageRate = 0.1f,
        EnemyDamageRate = 0.2f,
        SceneryDensity = 6f,
    };

    private string? _merging;
    private string? _lastMerge;

    /// <summary>
    /// Edits made until the result is disposed, and the edits of the same key just before them, are one step of the
    /// history: a point dragged across the map, a slider slid, undo as one.
    /// </summary>
    public IDisposable Merge(string key)
    {
        _merging = key;
        return new EndMerge(this);
    }

    private sealed class EndMerge(RouteEdits edits) : IDisposable
    {
        public void Dispose() => edits._merging = null;
    }

    /// <summary>Makes <paramref name="next"/> the route; false (and nothing kept) when it changes nothing.</summary>
    public bool Apply(LevelContent next)
    {
        if (ReferenceEquals(next, Current)) return false;
        var merge = _merging is not null && _merging == _lastMerge && _undo.Count > 0;
        _lastMerge = _merging;
        if (!merge)
        {
            _undo.Add(Current);
            if (_undo.Count > HistoryDepth) _undo.RemoveAt(0);
        }
        _redo.Clear();
        Current = FollowFinish(Current, next);
        Version++;
        return true;
    }

    public bool Undo()
    {
        _lastMerge = null;
        if (_undo.Count == 0) return false;
        _redo.Add(Current);
        Current = _undo[^1];
        _undo.RemoveAt(_undo.Count - 1);
        Version++;
        return true;
    }

    public bool Redo()
    {
        _lastMerge = null;
        if (_redo.Count == 0) return false;
        _undo.Add(Current);
        Current = _redo[^1];
        _redo.RemoveAt(_redo.Count - 1);
        Version++;
        return true;
    }

    public int PointCount => Current.Segments.Length + 1;

    /// <summary>The ground position of every point, start first.</summary>
    public List<PathPose> Points() => SegmentPath.SectionEnds(Current.Segments);

    // Points --------------------------------------------------------------------------------------------------------

    /// <summary>A new section from the end of the road bending to reach <paramref name="target"/>.</summary>
    public bool AddPoint(Vector2 target)
    {
        if (Current.Segments.Length >= LevelCatalog.MaxSegments) return false;
        var ends = Points();
        if (Fit(ends[^1], target, 0f) is not { } section) return false;
        return Apply(Current with { Segments = [.. Current.Segments, section] });
    }

    /// <summary>Moves point <paramref name="index"/> (1 or more): the section before it is bent to reach it.</summary>
    public bool MovePoint(int index, Vector2 target)
    {
        if (index < 1 || index >= PointCount) return false;
        var ends = Points();
        var old = Current.Segments[index - 1];
        if (Fit(ends[index - 1], target, old.Climb) is not { } section) return false;
        return Apply(Current with { Segments = Replace(Current.Segments, index - 1, 1, [section]) });
    }

    /// <summary>Splits section <paramref name="section"/> at <paramref name="fraction"/> of its length into two.</summary>
    public bool InsertPoint(int section, float fraction)
    {
        if (section < 0 || section >= Current.Segments.Length || !(fraction > 0f && fraction < 1f) || Current.Segments.Length >= LevelCatalog.MaxSegments) return false;
        var s = Current.Segments[section];
        var first = new RouteSegment(s.Length * fraction, s.Turn * fraction, s.Climb * fraction);
        var second = new RouteSegment(s.Length - first.Length, s.Turn - first.Turn, s.Climb - first.Climb);
        if (first.Length < MinSectionLength || second.Length < MinSectionLength) return false;
        return Apply(Current with { Segments = Replace(Current.Segments, section, 1, [first, second]) });
    }

    /// <summary>
    /// Removes point <paramref name="index"/> (1 or more): the last point takes its section with it; any other joins
    /// its two sections into one that still reaches the next point. The road keeps at least one section.
    /// </summary>
    public bool DeletePoint(int index)
    {
        var segments = Current.Segments;
        if (index < 1 || index >= PointCount || segments.Length < 2) return false;
        if (index == segments.Length) return Apply(Current with { Segments = segments[..^1] });
        var ends = Points();
        var climb = segments[index - 1].Climb + segments[index].Climb;
        if (Fit(ends[index - 1], ends[index + 1].Ground, climb) is not { } joined) return false;
        return Apply(Current with { Segments = Replace(segments, index - 1, 2, [joined]) });
    }

    public bool SetSection(int section, float length, float turn, float climb)
    {
        if (section < 0 || section >= Current.Segments.Length) return false;
        if (!float.IsFinite(length) || !float.IsFinite(turn) || !float.IsFinite(climb)) return false;
        var s = new RouteSegment(Math.Clamp(length, MinSectionLength, 5000f), Math.Clamp(turn, -180f, 180f), Math.Clamp(climb, -200f, 200f));
        if (s == Current.Segments[section]) return false;
        return Apply(Current with { Segments = Replace(Current.Segments, section, 1, [s]) });
    }

    // Obstacles -----------------------------------------------------------------------------------------------------

    public bool AddObstacle(float at, float offset, string kind) =>
        Current.Obstacles.Length + Current.Landmarks.Length < LevelCatalog.MaxProps && Apply(Current with { Obstacles = [.. Current.Obstacles, new ObstacleContent(at, offset, kind) { Yaw = 90f }] });

    public bool MoveObstacle(int index, float at, float offset)
    {
        if (index < 0 || index >= Current.Obstacles.Length) return false;
        var o = Current.Obstacles[index] with { At = MathF.Max(0f, at), Offset = offset };
        return Apply(Current with { Obstacles = Replace(Current.Obstacles, index, 1, [o]) });
    }

    public bool RemoveObstacle(int index)
    {
        if (index < 0 || index >= Current.Obstacles.Length) return false;
        return Apply(Current with { Obstacles = Replace(Current.Obstacles, index, 1, []) });
    }

    // The route as a whole ------------------------------------------------------------------------------------------

    public bool SetFinish(float at) => Apply(Current with { FinishAt = Math.Clamp(at, 0f, LevelCatalog.MaxRouteLength) });

    /// <summary>Evenly spread checkpoints, 0 to 9 of them.</summary>
    public bool SetCheckpointCount(int count)
    {
        count = Math.Clamp(count, 0, 9);
        if (count == Current.Checkpoints.Length) return false;
        return Apply(Current with { Checkpoints = Enumerable.Range(1, count).Select(i => i / (float)(count + 1)).ToArray() });
    }

    public bool SetStarts(RoutePlace player, RoutePlace rival) =>
        Apply(Current with { PlayerStart = player, OpponentStart = rival, AutopilotLane = player.Offset, OpponentLane = rival.Offset });

    /// <summary>Lanes per side and width: the starts and the lanes the cars keep to move with the lanes.</summary>
    public bool SetRoad(float width, int lanesPerSide)
    {
        width = Math.Clamp(width, 6f, 40f);
        lanesPerSide = Math.Clamp(lanesPerSide, 1, 3);
        if (width == Current.RoadWidth && lanesPerSide == Current.LanesPerSide) return false;
        var lane = RivalLane(width);
        return Apply(Current with
        {
            RoadWidth = width,
            LanesPerSide = lanesPerSide,
            OpponentStart = Current.OpponentStart with { Offset = lane },
            OpponentLane = lane,
        });
    }

    public bool SetEnvironment(int environment) =>
        environment != Current.Environment && Apply(Current with { Environment = Math.Clamp(environment, 0, 2) });

    public bool SetTraffic(int cars) =>
        cars != Current.Traffic && Apply(Current with { Traffic = Math.Clamp(cars, 0, LevelContent.MaxTraffic) });

    public bool SetBanking(float degrees) =>
        degrees != Current.BankingDegrees && Apply(Current with { BankingDegrees = Math.Clamp(degrees, 0f, 8f) });

    public bool SetRival(int vehicle) =>
        vehicle != Current.OpponentVehicle && Apply(Current with { OpponentVehicle = Math.Clamp(vehicle, 0, 63) });

    public bool SetTimeAllowed(int seconds) =>
        seconds != Current.TimeAllow && Apply(Current with { TimeAllow = Math.Clamp(seconds, 10, 3600) });

    public bool Rename(string name)
    {
        name = name.Trim();
        if (name.Length == 0 || name == Current.Name) return false;
        return Apply(Current with { Name = name.Length > RouteFile.MaxNameLength ? name[..RouteFile.MaxNameLength] : name });
    }

    /// <summary>Where the rival drives, right of the crown: the career's levels keep it there on every width.</summary>
    public static float RivalLane(float width) => MathF.Round(width * 0.18f, 2);

    // --------------------------------------------------------------------------------------------------------------

    /// <summary>
    /// The section that leaves <paramref name="from"/> on its heading and bends evenly to reach <paramref name="target"/>:
    /// an arc whose turn is twice the angle between the heading and the chord. Null when the target is too near.
    /// </summary>
    public static RouteSegment? Fit(PathPose from, Vector2 target, float climb)
    {
        var d = target - from.Ground;
        var chord = d.Length();
        if (!float.IsFinite(chord) || chord < MinSectionLength) return null;
        var half = Wrap(MathF.Atan2(d.X, d.Y) - from.Heading);
        half = Math.Clamp(half, -MaxHalfTurn, MaxHalfTurn);
        var length = MathF.Abs(half) < 1e-4f ? chord : chord * half / MathF.Sin(half);
        var turn = 2f * half * 180f / MathF.PI;
        return new RouteSegment(MathF.Round(Math.Min(length, 5000f), 1), MathF.Round(turn, 1), climb);
    }

    private static float Wrap(float a)
    {
        while (a > MathF.PI) a -= MathF.Tau;
        while (a < -MathF.PI) a += MathF.Tau;
        return a;
    }

    private static T[] Replace<T>(T[] items, int at, int count, T[] with)
    {
        var list = items.ToList();
        list.RemoveRange(at, count);
        list.InsertRange(at, with);
        return list.ToArray();
    }

    /// <summary>A finish at its usual place before the old end stays there before the new one.</summary>
    private static LevelContent FollowFinish(LevelContent before, LevelContent after)
    {
        var oldLength = before.RouteLength;
        var newLength = after.RouteLength;
        if (MathF.Abs(oldLength - newLength) < 0.01f || MathF.Abs(after.FinishAt - (oldLength - FinishGap)) > 0.5f) return after;
        return after with { FinishAt = MathF.Max(0f, newLength - FinishGap) };
    }
}
