using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Scenes;

/// <summary>
/// The game's build list, in build order: index 0 is the scene the game starts in. Every host (the desktop, the
/// headless runner, tests) registers scenes through here, so a new scene is added in this one place.
/// </summary>
public static class GameScenes
{
    /// <summary>The scenes in build order.</summary>
    public static IReadOnlyList<SceneDefinition> All { get; } =
    [
        // The start-up scene loads the next one, the menu; the demo stays last so that --scene Demo keeps working.
        StartupScene.Definition,
        MainMenu.MainMenuScene.Definition,
        Level1.Level1Scene.Definition,
        DemoScene.Definition,
        TestTrackScene.Definition,
        Editor.RouteEditorScene.Definition,
    ];

    public static void Register(GameEngine engine)
    {
        foreach (var scene in All) engine.Scenes.Add(scene);
    }
}
