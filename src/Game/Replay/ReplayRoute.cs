using System.Globalization;
using RivalRoads.Game.Level.Content;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Replay;

/// <summary>Which road a level is: a fingerprint of its route file, so a replay of an edited or replaced route is told apart.</summary>
public static class ReplayRoute
{
    public static string KeyOf(GameEngine engine, int level)
    {
        var path = Path.Combine(GameContent.Of(engine), "levels", LevelCatalog.FileName(level));
        try
        {
            var h = 14695981039346656037UL;
            foreach (var b in File.ReadAllBytes(path)) h = (h ^ b) * 1099511628211UL;
            return h.ToString("x16", CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return "none";
        }
    }
}
