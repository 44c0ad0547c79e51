using RivalRoads.Game.Ads;
using RivalRoads.Game.Audio;
using RivalRoads.Game.Launch;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Scenes;

/// <summary>
/// The scene at build index 0: it creates the two objects that live for the whole run — the sound manager and the ads
/// facade — and the consent question over the title backdrop. The consent manager asks on the first run, starts the
/// ads with the answer and loads the next scene of the build order; a level asked for on the command line (or the
/// autopilot) is not held up by the question and goes to "Level1".
/// </summary>
public static class StartupScene
{
    public const string Name = "Startup";

    public static SceneDefinition Definition { get; } = new(Name, Build);

    private static void Build(GameEngine e)
    {
        SoundManagerFactory.Create(e);
        AdsPlugin.CreateInScene(e);
        // The window opens after this scene is built and takes its smoothing from it: the high preset chosen in the
        // menu's settings smooths edges from the next start on.
        e.Render.AntiAliasing = e.Prefs.GetInt(State.PrefKeys.Quality, 3) == 4 ? 1 : 0;
        var consent = ConsentScreen.Build(e, startup: true);
        var launch = LevelLaunch.Of(e);
        consent.Unattended = launch.Requested || launch.Autopilot || launch.StartScene == Level1.Level1Scene.Name;
        if (launch.Requested) consent.NextSceneName = Level1.Level1Scene.Name;
        else if (launch.StartScene is { } next) consent.NextSceneName = next;
    }
}
