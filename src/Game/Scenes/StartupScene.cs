using RivalRoads.Game.Ads;
using RivalRoads.Game.Audio;
using RivalRoads.Game.Launch;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Scenes;

/// <summary>
/// The scene at build index 0: it creates the two objects that live for the whole run — the sound manager and the ads
/// facade — and moves on. Until the consent screen exists it loads the next scene of the build order at once, or
/// "Level1" when the command line asked for a level.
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
        e.CreateObject("Startup").AddComponent<StartupLoader>();
    }
}

/// <summary>Loads the scene that follows the start-up.</summary>
public sealed class StartupLoader : Component
{
    protected override void Start()
    {
        if (LevelLaunch.Of(Engine).Requested)
        {
            Scenes.LoadScene(Level1.Level1Scene.Name);
            return;
        }
        var next = Scenes.ActiveSceneBuildIndex + 1;
        if (next < Scenes.BuildList.Count) Scenes.LoadScene(next);
        else Log.Error("start-up: no scene follows the start-up scene in the build list");
    }
}
