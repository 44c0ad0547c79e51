using System.Globalization;
using RivalRoads.Game.Level.Content;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Replay;

/// <summary>Which road a level is: a fingerprint of its route file, so a replay of an edited or replaced route is told apart.</summary>
public static class ReplayRoute
{
    public static string KeyOf(GameEngine engine, int level)
    {
        // A player's own route races in slot 0: its fingerprint is the route itself.
        if (level == 0 && Editor.CustomRace.Of(engine).Route is { } custom) return Fingerprint(System.Text.Encoding.UTF8.GetBytes(TextOf(custom)));
        var path = Path.Combine(GameContent.Of(engine), "levels", LevelCatalog.FileName(level));
        try
        {
            return Fingerprint(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return "none";
        }
    }

    /// <summary>The route a record of a player's own road races on; null for a record of one of the game's levels.</summary>
    public static LevelContent? ContentOf(ReplayHeader header)
    {
        if (header.RouteContent is { } read) return read;
        return header.Route is { } text && Editor.RouteFile.TryParse(text, "its route", strict: true, out var route, out _) ? route : null;
    }

    /// <summary>The fingerprint of the road a record was made on, as the game here has that road.</summary>
    public static string KeyOf(GameEngine engine, ReplayHeader header) =>
        header.Route is { } text ? Fingerprint(System.Text.Encoding.UTF8.GetBytes(text)) : KeyOf(engine, header.Level);

    /// <summary>A player's route as a record carries it: the route file's text, as the editor saves it.</summary>
    public static string TextOf(LevelContent route) => Editor.RouteFile.Write(route);

    public static string Fingerprint(ReadOnlySpan<byte> bytes)
    {
        var h = 14695981039346656037UL;
        foreach (var b in bytes) h = (h ^ b) * 1099511628211UL;
        return h.ToString("x16", CultureInfo.InvariantCulture);
    }
}
