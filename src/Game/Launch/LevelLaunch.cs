using RivalRoads.Game.State;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Launch;

/// <summary>
/// Going straight to a level from the command line, until the menus do it: <c>--level N --mode career|race --env
/// forest|desert|snow --vehicle K</c> store what the menus would store ("Mode", "Selected Level" in career mode only,
/// "Season_Level", "VehicleMode" 0) and the garage's <see cref="GameConstant.vehicle_no"/>, and the start-up scene then
/// loads "Level1" instead of the next scene. <c>--autopilot</c> hands the player's car to an AI driver in the level.
/// </summary>
public static class LevelLaunch
{
    /// <summary>A level was asked for: the start-up scene goes to "Level1".</summary>
    public static bool Requested { get; private set; }

    /// <summary>The player's car drives itself in the level (demos, the smoke test and the bench).</summary>
    public static bool Autopilot { get; set; }

    /// <summary>
    /// Stores the choices of the command line. The garage numbers vehicles from 1 as it shows them, and keeps the
    /// index from 0 in <see cref="GameConstant.vehicle_no"/>, so <c>--vehicle K</c> becomes index K − 1.
    /// A race level asked for in career mode (10 or 11) is raced, since the level grid never offers it; a mode
    /// without a level plays career at the stored level, or a race.
    /// </summary>
    public static void Apply(LaunchOptions options, Preferences prefs, Log log)
    {
        Autopilot = options.Autopilot;
        if (options.Level is null && options.Mode is null) return;

        var mode = options.Mode ?? (options.Level >= 10 ? LaunchMode.Race : LaunchMode.Career);
        if (mode == LaunchMode.Career && options.Level >= 10)
        {
            log.Warning($"--level {options.Level} is a race level; starting a race instead of a career level");
            mode = LaunchMode.Race;
        }
        prefs.SetInt(GameConstant.ModePref, (int)mode);
        if (mode == LaunchMode.Career && options.Level is { } level) prefs.SetInt(GameConstant.currentLevelpref, level);
        if (options.Environment is { } env) prefs.SetInt(GameConstant.Season, (int)env);
        prefs.SetInt(GameConstant.VehicleModePref, 0);
        if (options.Vehicle is { } vehicle) GameConstant.vehicle_no = vehicle - 1;
        Requested = true;
        log.Info($"launch: {mode.ToString().ToLowerInvariant()}"
            + (mode == LaunchMode.Career ? $" level {prefs.GetInt(GameConstant.currentLevelpref, 1)}" : "")
            + $", environment {prefs.GetInt(GameConstant.Season, 0)}, vehicle {GameConstant.vehicle_no + 1}");
    }

    /// <summary>Wires a desktop start: stores the choices in the engine's preferences.</summary>
    public static void Apply(LaunchOptions options, GameEngine engine) => Apply(options, engine.Prefs, engine.Log);

    public static void Reset()
    {
        Requested = false;
        Autopilot = false;
    }
}
