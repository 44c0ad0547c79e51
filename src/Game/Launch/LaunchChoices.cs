using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Launch;

/// <summary>
/// Turns the command line's game choices into the game's own state, the way the menus would leave it, and picks the
/// scene to start in. Every host goes through here, so the desktop and the headless runner start the same way.
/// </summary>
public static class LaunchChoices
{
    /// <summary>Applies the choices and returns the scene to start in; null starts the first scene of the build list.</summary>
    public static string? Apply(GameEngine engine, LaunchOptions options)
    {
        LevelLaunch.Apply(options, engine);
        // The ad network's behaviour belongs here once the ads exist; until then say plainly that it does nothing.
        var waiting = new List<string>();
        if (options.Ads is not null) waiting.Add("--ads");
        if (waiting.Count > 0) engine.Log.Warning($"launch: {string.Join(", ", waiting)} not used yet by this build");
        return options.Scene;
    }
}
