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
        var launch = LevelLaunch.Of(engine);
        launch.Apply(options, engine);
        if (options.RouteFile is { } file) RaceRouteFile(engine, launch, file);
        else if (options.Editor) launch.StartScene = Scenes.Editor.RouteEditorScene.Name;
        // The simulated ad network is set before the start-up scene initialises the ads. A player meets it with its
        // frequency caps; a run that needs every request served says --ads normal.
        var mode = options.Ads ?? AdNetworkMode.Capped;
        AdSdk.Of(engine).Settings.Mode = mode;
        engine.Log.Info($"launch: ad network {mode}");
        return options.Scene;
    }

    /// <summary><c>--route FILE</c>: a route that can be raced is raced at once; any other is logged and the game starts as usual.</summary>
    private static void RaceRouteFile(GameEngine engine, LevelLaunch launch, string file)
    {
        if (!Editor.RouteFile.TryLoad(file, strict: false, out var route, out var error))
        {
            engine.Log.Error($"--route: {error}; starting at the menu");
            return;
        }
        var problems = Editor.RouteCheck.Check(route!);
        if (problems.Count > 0)
        {
            foreach (var p in problems) engine.Log.Error($"--route: {Path.GetFileName(file)}: {p}");
            engine.Log.Error("--route: the route cannot be raced until these are fixed (see --check-route); starting at the menu");
            return;
        }
        var race = Editor.CustomRace.Of(engine);
        race.SavedMode = engine.Prefs.GetInt(State.GameConstant.ModePref, 0);
        engine.Prefs.SetInt(State.GameConstant.ModePref, 0);
        race.Start(route!, null, fromEditor: false);
        launch.StartScene = Scenes.Level1.Level1Scene.Name;
        engine.Log.Info($"launch: route \"{route!.Name}\" from {Path.GetFileName(file)}");
    }
}
