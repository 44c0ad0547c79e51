using RivalRoads.Game.State;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Launch;

/// <summary>
/// Going straight to a level from the command line, until the menus do it: <c>--level N --mode career|race --env
/// forest|desert|snow --vehicle K</c> store what the menus would store ("Mode", "Selected Level" in career mode only,
/// "Season_Level", "VehicleMode" 0) and the garage's <see cref="GameConstant.vehicle_no"/>, and the start-up scene then
/// loads "Level1" instead of the next scene. <c>--autopilot</c> hands the player's car to an AI driver in the level.
/// One per engine (<see cref="Of"/>), so two games in one process each keep their own launch.
/// </summary>
public sealed class LevelLaunch
{
    /// <summary>The race tracks, which race mode otherwise draws at random.</summary>
    public const int FirstRaceLevel = 10;

    private LevelLaunch() { }

    /// <summary>The launch of this engine's run; nothing requested until <see cref="Apply"/>.</summary>
    public static LevelLaunch Of(GameEngine engine) => engine.Service(_ => new LevelLaunch());

    /// <summary>A level was asked for: the start-up scene goes to "Level1".</summary>
    public bool Requested { get; private set; }

    /// <summary>The player's car drives itself in the level (demos, the smoke test and the bench).</summary>
    public bool Autopilot { get; set; }

    /// <summary>Traffic cars in every level instead of its own count (<c>--traffic</c>, for performance work); null keeps the level's.</summary>
    public int? Traffic { get; set; }

    /// <summary>
    /// The race track asked for with <c>--level 10</c> or <c>11</c>: raced instead of the random pick of race mode until
    /// the game leaves the level for another scene (a restart keeps the track, the menus pick at random again).
    /// </summary>
    public int? RaceLevel { get; private set; }

    /// <summary>Where the start-up scene leads instead of the menu: the route editor (<c>--editor</c>), or a route raced at once (<c>--route</c>).</summary>
    public string? StartScene { get; set; }

    /// <summary>The launch line has been logged (it is logged once, when the launched level is switched on).</summary>
    public bool Reported { get; set; }

    /// <summary>
    /// Stores the choices of the command line. The garage numbers vehicles from 1 as it shows them, and keeps the
    /// index from 0 in <see cref="GameConstant.vehicle_no"/>, so <c>--vehicle K</c> becomes index K − 1.
    /// A race level asked for in career mode (10 or 11) is raced, since the level grid never offers it; a career level
    /// asked for in race mode is not a track, so the race is drawn as the menus draw it; a mode without a level plays
    /// career at the stored level, or a race.
    /// </summary>
    public void Apply(LaunchOptions options, Preferences prefs, Log log)
    {
        Autopilot = options.Autopilot;
        Traffic = options.Traffic;
        if (Traffic is { } cars) log.Info($"traffic: {cars} cars in each level, as the launch asked");
        if (options.Level is null && options.Mode is null) return;

        var mode = options.Mode ?? (options.Level >= FirstRaceLevel ? LaunchMode.Race : LaunchMode.Career);
        if (mode == LaunchMode.Career && options.Level >= FirstRaceLevel)
        {
            log.Warning($"--level {options.Level} is a race level; starting a race instead of a career level");
            mode = LaunchMode.Race;
        }
        if (mode == LaunchMode.Race && options.Level is { } asked)
        {
            if (asked >= FirstRaceLevel) RaceLevel = asked;
            else log.Warning($"--level {asked} is a career level; the race is on a track drawn at random");
        }
        prefs.SetInt(GameConstant.ModePref, (int)mode);
        if (mode == LaunchMode.Career && options.Level is { } level) prefs.SetInt(GameConstant.currentLevelpref, level);
        if (options.Environment is { } env) prefs.SetInt(GameConstant.Season, (int)env);
        prefs.SetInt(GameConstant.VehicleModePref, 0);
        if (options.Vehicle is { } vehicle) GameConstant.vehicle_no = vehicle - 1;
        Requested = true;
    }

    /// <summary>Wires a start: stores the choices in the engine's preferences; the race track holds while "Level1" is reloaded.</summary>
    public void Apply(LaunchOptions options, GameEngine engine)
    {
        Apply(options, engine.Prefs, engine.Log);
        if (RaceLevel is null) return;
        engine.Scenes.SceneLoaded += scene =>
        {
            if (scene != Scenes.Level1.Level1Scene.Name && engine.Scenes.ActiveSceneBuildIndex != 0) RaceLevel = null;
        };
    }

    /// <summary>The launch line, once the level is switched on: the mode, the level, the environment and the vehicle.</summary>
    public static string Line(bool race, int level, int environment, int vehicleIndex) =>
        $"launch: {(race ? "race" : "career")} level {level}, environment {environment}, vehicle {vehicleIndex + 1}";
}
