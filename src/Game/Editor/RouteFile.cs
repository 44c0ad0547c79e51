using System.Text;
using System.Text.Json;
using RivalRoads.Game.Level.Content;

namespace RivalRoads.Game.Editor;

/// <summary>
/// A player's own route on disk: a level file of kind "custom", in the same fields as the career's levels, with the
/// world it is set in ("environment") and the traffic on it ("traffic") beside them. Reading refuses a file that is
/// too big, not JSON, nested too deep, or past the level budget, with one line that names the file and the field, and
/// hands nothing back; a route still being drawn (a bend too tight, a finish past the end) reads, for the checks to show.
/// </summary>
public static class RouteFile
{
    /// <summary>A route with every budget filled is well under this; a bigger file is not one of ours.</summary>
    public const long MaxBytes = 512 * 1024;
    /// <summary>A route nests four deep; past this the file is refused before it is read.</summary>
    public const int MaxDepth = 16;
    public const int MaxNameLength = 40;
    public const string Extension = ".json";

    public static string Write(LevelContent c)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("kind", "custom");
            w.WriteString("name", c.Name);
            w.WriteNumber("timeAllow", c.TimeAllow);
            w.WriteString("objectiveText", c.ObjectiveText);
            if (c.Environment is { } env) w.WriteString("environment", LevelContent.EnvironmentNames[Math.Clamp(env, 0, 2)]);
            if (c.Traffic is { } traffic) w.WriteNumber("traffic", traffic);
            w.WriteStartObject("road");
            w.WriteNumber("width", c.RoadWidth);
            w.WriteNumber("lanesPerSide", c.LanesPerSide);
            if (c.BankingDegrees != 0f) w.WriteNumber("banking", c.BankingDegrees);
            w.WriteStartArray("segments");
            foreach (var s in c.Segments)
            {
                w.WriteStartObject();
                w.WriteNumber("length", s.Length);
                if (s.Turn != 0f) w.WriteNumber("turn", s.Turn);
                if (s.Climb != 0f) w.WriteNumber("climb", s.Climb);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteNumber("finishAt", c.FinishAt);
            w.WriteStartObject("start");
            Place(w, "player", c.PlayerStart);
            Place(w, "opponent", c.OpponentStart);
            w.WriteEndObject();
            w.WriteNumber("autopilotLane", c.AutopilotLane);
            w.WriteStartObject("opponent");
            w.WriteNumber("vehicle", c.OpponentVehicle);
            w.WriteNumber("lane", c.OpponentLane);
            w.WriteEndObject();
            w.WriteStartArray("checkpoints");
            foreach (var f in c.Checkpoints) w.WriteNumberValue(f);
            w.WriteEndArray();
            w.WriteStartArray("obstacles");
            foreach (var o in c.Obstacles)
            {
                w.WriteStartObject();
                w.WriteNumber("at", o.At);
                w.WriteNumber("offset", o.Offset);
                w.WriteString("kind", o.Kind);
                if (o.Yaw != 0f) w.WriteNumber("yaw", o.Yaw);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            Volumes(w, "failVolumes", c.FailVolumes);
            Volumes(w, "turnCameras", c.TurnCameras);
            if (c.Landmarks.Length > 0)
            {
                w.WriteStartArray("landmarks");
                foreach (var l in c.Landmarks)
                {
                    w.WriteStartObject();
                    w.WriteNumber("at", l.At);
                    w.WriteNumber("offset", l.Offset);
                    w.WriteString("prop", l.Prop);
                    w.WriteNumber("yaw", l.Yaw);
                    w.WriteNumber("scale", l.Scale);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }
            w.WriteNumber("damageRate", c.DamageRate);
            w.WriteNumber("enemyDamageRate", c.EnemyDamageRate);
            w.WriteNumber("sceneryDensity", c.SceneryDensity);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    private static void Place(Utf8JsonWriter w, string name, RoutePlace p)
    {
        w.WriteStartObject(name);
        w.WriteNumber("at", p.At);
        w.WriteNumber("offset", p.Offset);
        w.WriteEndObject();
    }

    private static void Volumes(Utf8JsonWriter w, string name, RouteVolume[] volumes)
    {
        if (volumes.Length == 0) return;
        w.WriteStartArray(name);
        foreach (var v in volumes)
        {
            w.WriteStartObject();
            w.WriteNumber("at", v.At);
            w.WriteNumber("offset", v.Offset);
            w.WriteNumber("length", v.Length);
            w.WriteNumber("width", v.Width);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    /// <summary>Reads a route's text; <paramref name="strict"/> holds it to every rule a level is held to.</summary>
    public static bool TryParse(string json, string shownName, bool strict, out LevelContent? route, out string error)
    {
        route = null;
        error = "";
        if (Encoding.UTF8.GetByteCount(json) > MaxBytes)
        {
            error = $"{shownName}: is larger than {MaxBytes / 1024} KB; a route file is a few KB";
            return false;
        }
        try
        {
            // Refused at the depth limit before anything is built from it.
            using (JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = MaxDepth, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })) { }
        }
        catch (JsonException e)
        {
            error = $"{shownName}: is not a route file (line {(e.LineNumber ?? 0) + 1}: {(e.Message.Contains("maximum configured depth", StringComparison.OrdinalIgnoreCase) ? $"nested deeper than {MaxDepth}" : "not valid JSON")})";
            return false;
        }
        try
        {
            var read = LevelCatalog.ReadCustom(ContentReader.Parse(json, shownName), strict);
            var name = read.Name.Trim();
            if (name.Length == 0) name = "My route";
            if (name.Length > MaxNameLength) name = name[..MaxNameLength];
            route = read with { Name = name, File = shownName };
            return true;
        }
        catch (ContentException e)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>Reads a route file from disk without reading past <see cref="MaxBytes"/>.</summary>
    public static bool TryLoad(string path, bool strict, out LevelContent? route, out string error)
    {
        route = null;
        var shown = Path.GetFileName(path);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                error = $"{shown}: there is no such file";
                return false;
            }
            if (info.Length > MaxBytes)
            {
                error = $"{shown}: is larger than {MaxBytes / 1024} KB; a route file is a few KB";
                return false;
            }
            return TryParse(File.ReadAllText(path), shown, strict, out route, out error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"{shown}: cannot be read ({e.Message})";
            return false;
        }
    }
}
