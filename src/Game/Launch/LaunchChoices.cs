using RivalRoads.Platform.Ads;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Launch;

/// <summary>
/// Turns the command line's game choices into the game's own state, the way the menus would leave it, and picks the
/// scene to start in. <see cref="GameStartup"/> runs it for every host, so the desktop and the headless runs start the same way.
/// </summary>
public static class LaunchChoices
{
    /// <summary>Applies the choices and returns the scene to start in; null starts the first scene of the build list.</summary>
    public static string? Apply(GameEngine engine, LaunchOptions options)
    {
        LevelLaunch.Of(engine).Apply(options, engine);
        // The simulated ad network is set before the start-up scene initialises the ads. A player meets it with its
        // frequency caps; a run that needs every request served says --ads normal.
        var mode = options.Ads ?? AdNetworkMode.Capped;
        AdSdk.Of(engine).Settings.Mode = mode;
        engine.Log.Info($"launch: ad network {mode}");
        return options.Scene;
    }
}
