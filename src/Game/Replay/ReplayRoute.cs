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
        if (level == 0 && Editor.CustomRace.Of(engine).Route is { } custom) return Hash(System.Text.Encoding.UTF8.GetBytes(Editor.RouteFile.Write(custom)));
        var path = Path.Combine(GameContent.Of(engine), "levels", LevelCatalog.FileName(level));
        try
        {
            return Hash(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return "none";
        }
    }

    private static string Hash(byte[] bytes)
    {
        var h = 14695981039346656037UL;
        foreach (var b in bytes) h = (h ^ b) * 1099511628211UL;
        return h.ToString("x16", CultureInfo.InvariantCulture);
    }
}
