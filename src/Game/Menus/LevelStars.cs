using System.Globalization;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Menus;

/// <summary>
/// The best stars won on each career level, for the level grid: saved under "BestStars" followed by the level number
/// ("BestStars1" … "BestStars9"), 0 for a level never won. Written when a career level is won; only a better result
/// replaces the saved one. A saved value outside 0..3 reads as 0 or 3.
/// </summary>
public static class LevelStars
{
    public const int MaxStars = 3;

    public static string Key(int level) => "BestStars" + level.ToString(CultureInfo.InvariantCulture);

    public static int Best(Preferences prefs, int level) => Math.Clamp(prefs.GetInt(Key(level), 0), 0, MaxStars);

    /// <summary>Keeps <paramref name="stars"/> as the level's best when it beats the saved best.</summary>
    public static void Record(Preferences prefs, int level, int stars)
    {
        stars = Math.Clamp(stars, 0, MaxStars);
        if (level < 1 || stars <= Best(prefs, level)) return;
        prefs.SetInt(Key(level), stars);
    }
}
