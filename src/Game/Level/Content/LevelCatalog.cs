using System.Globalization;
using RivalRoads.Game.Scenery.Props;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Level.Content;

/// <summary>
/// The levels of "Level1" as content: level-01.json … level-11.json under content/levels. Slot 0 exists in the scene
/// but is never played, so it has no file. A file that is missing or broken is logged with its name and field and
/// replaced by a plain straight road, so the level can still be started and left.
/// </summary>
public static class LevelCatalog
{
    /// <summary>Level objects under <c>totalLevels_Parent</c>: index 0 unused, career 1–9, race 10 and 11.</summary>
    public const int LevelCount = 12;
    public const int CareerLevels = 9;
    public const int FirstRaceLevel = 10;

    /// <summary>How far beyond the road's edge an obstacle may stand: on the verge and just past it, metres.</summary>
    public const float Beside = 8f;

    // What one level may cost. The shipped levels sit well inside it (at most 17 segments, 2.7 km of road, 25 props,
    // 15 volumes, a 43 m turn and a 10 % grade); past it a level would build for seconds and play at a few frames a
    // second, or fold its road over itself, so the file is refused and the level is the plain stand-in.
    public const int MaxSegments = 60;
    public const float MaxRouteLength = 8000f;
    /// <summary>Obstacles and landmarks together.</summary>
    public const int MaxProps = 150;
    /// <summary>Fail volumes and turn-camera volumes together.</summary>
    public const int MaxVolumes = 100;
    public const int MaxCheckpoints = 50;
    /// <summary>Roadside scenery on both sides of the whole road: sceneryDensity per 100 m per side.</summary>
    public const int MaxSceneryProps = 1500;
    /// <summary>Tightest turn a segment may make, metres: wider than the widest road's half width with its verge, so no road folds.</summary>
    public const float MinTurnRadius = 25f;
    /// <summary>Steepest climb or drop a segment may have, rise over run.</summary>
    public const float MaxGrade = 0.25f;

    public static string FileName(int number) => $"level-{number.ToString("00", CultureInfo.InvariantCulture)}.json";

    /// <summary>Reads level <paramref name="number"/> (1..11) from <paramref name="contentRoot"/>.</summary>
    public static LevelContent Load(string contentRoot, int number, Log log)
    {
        var shown = $"content/levels/{FileName(number)}";
        try
        {
            var reader = ContentReader.Open(Path.Combine(contentRoot, "levels", FileName(number)), shown);
            return Read(reader, number);
        }
        catch (ContentException e)
        {
            log.Error($"level content {e.Message}; level {number} is a plain straight road instead");
            return Fallback(number, shown);
        }
    }

    /// <summary>Reads every playable level; slot 0 is null.</summary>
    public static LevelContent?[] LoadAll(string contentRoot, Log log)
    {
        var all = new LevelContent?[LevelCount];
        for (var n = 1; n < LevelCount; n++) all[n] = Load(contentRoot, n, log);
        return all;
    }

    public static LevelContent Read(ContentReader r, int expectedNumber)
    {
        var number = r.Int("level", 1, LevelCount - 1);
        if (number != expectedNumber) throw r.Field("level").Fail($"is {number}, but the file is for level {expectedNumber}");
        var isRace = r.OneOf("kind", "career", "race") == "race";
        if (isRace != (number >= FirstRaceLevel))
            throw r.Field("kind").Fail(number >= FirstRaceLevel ? "must be race for levels 10 and 11" : "must be career for levels 1 to 9");
        return ReadBody(r, number, isRace, strict: true);
    }

    /// <summary>
    /// Reads a player's own route: a level file of kind "custom" (or a career level's, its number left aside), played in the unused level
    /// slot 0 as a career level is. <paramref name="strict"/> false reads a route that is still being drawn: the shape
    /// of every field and the level's budget hold, but a turn too tight, a climb too steep, or a finish, start or
    /// obstacle past the end of the road are left for the route checks to show.
    /// </summary>
    public static LevelContent ReadCustom(ContentReader r, bool strict)
    {
        // A career level's file reads as a route too, so a player can start from one of the game's own roads.
        r.OneOf("kind", "custom", "career");
        return ReadBody(r, 0, isRace: false, strict);
    }

    private static LevelContent ReadBody(ContentReader r, int number, bool isRace, bool strict)
    {
        var road = r.Object("road");
        var width = road.Float("width", 12f, 6f, 40f);
        var lanes = road.Int("lanesPerSide", 1, 1, 3);
        var segmentList = road.Array("segments", minCount: 1);
        if (segmentList.Count > MaxSegments) throw road.Field("segments").Fail($"has {segmentList.Count} entries; a level may have at most {MaxSegments}");
        var segments = segmentList.Select(s => Segment(s, strict)).ToArray();
        var length = segments.Sum(s => s.Length);
        // A route being drawn may be short, and what stands on it may lie past its end until the road is lengthened.
        var reach = strict ? length : MaxRouteLength;
        if (strict && length < 200f) throw road.Field("segments").Fail($"add up to {length:0} m; a level needs at least 200 m of road");
        if (length > MaxRouteLength) throw road.Field("segments").Fail($"add up to {length:0} m; a level may have at most {MaxRouteLength:0} m of road");

        var half = width / 2;
        RoutePlace Point(ContentReader p, float maxOffset) => new(p.Float("at", 0f, reach), p.Float("offset", 0f, -maxOffset, maxOffset));

        var finishAt = r.Float("finishAt", length - 25f, strict ? 50f : 0f, reach);
        var start = r.Object("start");
        var player = Point(start.Object("player"), half);
        var opponent = Point(start.Object("opponent"), half);
        if (strict && (player.At >= finishAt || opponent.At >= finishAt)) throw start.Fail("the vehicles must start before the finish line");

        var checkpoints = r.Floats("checkpoints", 0f, 1f, required: false);
        if (checkpoints.Length > MaxCheckpoints) throw r.Field("checkpoints").Fail($"has {checkpoints.Length} entries; a level may have at most {MaxCheckpoints}");
        var obstacles = r.Array("obstacles", required: false).Select(o =>
            new ObstacleContent(o.Float("at", 0f, reach), o.Float("offset", 0f, -half - Beside, half + Beside), o.OneOf("kind", LevelContent.ObstacleKinds))
            {
                Yaw = o.Float("yaw", 0f, -360f, 360f),
            }).ToArray();
        var landmarks = r.Array("landmarks", required: false).Select(l => new LandmarkContent(
            l.Float("at", 0f, length), l.Float("offset", -2000f, 2000f), Prop(l.Field("prop")),
            l.Float("yaw", 0f, -360f, 360f), l.Float("scale", 1f, 0.1f, 10f))).ToArray();
        RouteVolume Volume(ContentReader v, float defaultWidth) => new(
            v.Float("at", 0f, length), v.Float("offset", 0f, -200f, 200f), v.Float("length", 1f, 2000f), v.Float("width", defaultWidth, 1f, 400f));
        var fails = r.Array("failVolumes", required: false).Select(v => Volume(v, 10f)).ToArray();
        var turns = r.Array("turnCameras", required: false).Select(v => Volume(v, width + 6f)).ToArray();

        if (obstacles.Length + landmarks.Length > MaxProps)
            throw r.Field(obstacles.Length >= landmarks.Length ? "obstacles" : "landmarks")
                .Fail($"{obstacles.Length} obstacles and {landmarks.Length} landmarks; a level may have at most {MaxProps} together");
        if (fails.Length + turns.Length > MaxVolumes)
            throw r.Field(fails.Length >= turns.Length ? "failVolumes" : "turnCameras")
                .Fail($"{fails.Length} fail volumes and {turns.Length} turn cameras; a level may have at most {MaxVolumes} together");
        var density = r.Float("sceneryDensity", 6f, 0f, 40f);
        var scenery = 2 * density * length / 100f;
        if (scenery > MaxSceneryProps)
            throw r.Field("sceneryDensity").Fail($"is {density:0.#} per 100 m over {length:0} m, {scenery:0} roadside props; a level may have at most {MaxSceneryProps}");

        var opponentContent = r.OptionalObject("opponent");
        return new LevelContent
        {
            Number = number,
            File = r.File,
            IsRace = isRace,
            TimeAllow = isRace ? r.Int("timeAllow", 0, 0, 3600) : r.Int("timeAllow", 10, 3600),
            ObjectiveText = r.String("objectiveText", ""),
            Name = r.String("name", $"Level {number}"),
            SecObjective = r.Strings("secObjective", required: false),
            ContainsCutScene = r.Bool("containsCutScene", false),
            RoadWidth = width,
            LanesPerSide = lanes,
            Segments = segments,
            FinishAt = finishAt,
            Checkpoints = checkpoints,
            PlayerStart = player,
            OpponentStart = opponent,
            OpponentLane = opponentContent?.Float("lane", opponent.Offset, -half, half) ?? opponent.Offset,
            AutopilotLane = r.Float("autopilotLane", player.Offset, -half, half),
            OpponentVehicle = opponentContent?.Int("vehicle", 1, 0, 63) ?? 1,
            Obstacles = obstacles,
            FailVolumes = fails,
            TurnCameras = turns,
            DamageRate = r.Float("damageRate", 0.1f, 0.001f, 1f),
            EnemyDamageRate = r.Float("enemyDamageRate", 0.1f, 0.001f, 1f),
            SceneryDensity = density,
            SurfaceColor = r.Has("surface") ? ColourOf(r.Field("surface")) : null,
            TerrainNoise = r.Has("terrainNoise") ? r.Float("terrainNoise", 0f, 60f) : null,
            BankingDegrees = road.Float("banking", 0f, 0f, 8f),
            Landmarks = landmarks,
            Environment = r.Has("environment") ? Array.IndexOf(LevelContent.EnvironmentNames, r.OneOf("environment", LevelContent.EnvironmentNames)) : null,
            Traffic = r.Has("traffic") ? r.Int("traffic", 0, LevelContent.MaxTraffic) : null,
        };
    }

    private static RouteSegment Segment(ContentReader s, bool strict)
    {
        var segment = new RouteSegment(s.Float("length", 5f, 5000f), s.Float("turn", 0f, -180f, 180f), s.Float("climb", 0f, -200f, 200f));
        if (!strict) return segment;
        if (segment.Turn != 0f)
        {
            var radius = segment.Length / (MathF.Abs(segment.Turn) * MathF.PI / 180f);
            if (radius < MinTurnRadius)
                throw s.Field("turn").Fail($"turns {segment.Turn:0.#} degrees in {segment.Length:0.#} m, a radius of {radius:0.#} m; the tightest a road may turn is {MinTurnRadius:0} m");
        }
        if (MathF.Abs(segment.Climb) > MaxGrade * segment.Length)
            throw s.Field("climb").Fail($"is {segment.Climb:0.#} m over {segment.Length:0.#} m; a road may climb or drop at most {MaxGrade * 100:0} % ({MaxGrade * segment.Length:0.#} m)");
        return segment;
    }

    private static string Prop(ContentReader f)
    {
        var name = f.AsString();
        if (Enum.TryParse<PropKind>(name, ignoreCase: true, out var kind) && !int.TryParse(name, out _)) return kind.ToString();
        throw f.Fail($"is '{name}', not a scenery prop");
    }

    private static Color ColourOf(ContentReader f) => Color.FromHex(f.AsString()) ?? throw f.Fail("must be a colour like \"#3a3a3e\"");

    /// <summary>A level that always works: 800 m of straight road, a finish line and a generous allowance.</summary>
    public static LevelContent Fallback(int number, string file) => new()
    {
        IsPlayable = false,
        Number = number,
        File = file,
        IsRace = number >= FirstRaceLevel,
        TimeAllow = number >= FirstRaceLevel ? 0 : 180,
        ObjectiveText = "Reach the finish line before your rival.",
        Name = $"Level {number}",
        Segments = [new RouteSegment(800f, 0f, 0f)],
        FinishAt = 775f,
        Checkpoints = [0.25f, 0.5f, 0.75f],
    };
}
