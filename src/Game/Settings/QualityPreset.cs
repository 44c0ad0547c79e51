using RivalRoads.Game.State;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Settings;

/// <summary>
/// The three graphics presets the player picks from (2 low, 3 medium, 4 high): the engine's quality level, vertical
/// sync off, edge smoothing only on high, and the choice stored under "Quality", which the menu applies again each time
/// it opens. The menu's settings and the level's pause settings apply a preset the same way.
/// </summary>
public static class QualityPreset
{
    public const int Low = 2, Medium = 3, High = 4;

    public static bool IsPreset(int preset) => preset is >= Low and <= High;

    /// <summary>Applies and stores a preset; false, changing nothing, for a number that is not one.</summary>
    public static bool Apply(GameEngine engine, int preset)
    {
        if (!IsPreset(preset)) return false;
        engine.Render.SetQualityLevel(preset, false);
        engine.Render.VSyncCount = 0;
        engine.Render.AntiAliasing = preset == High ? 1 : 0;
        engine.Prefs.SetInt(PrefKeys.Quality, preset);
        return true;
    }

    /// <summary>The stored preset, medium when none or a bad one is stored.</summary>
    public static int Stored(Preferences prefs)
    {
        var stored = prefs.GetInt(PrefKeys.Quality, Medium);
        return IsPreset(stored) ? stored : Medium;
    }
}
