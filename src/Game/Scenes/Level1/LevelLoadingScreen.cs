using System.Numerics;
using RivalRoads.Game.Level;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Scenes.Level1;

/// <summary>The level's loading frame: the title over an opaque screen, in front of everything while the level is set up.</summary>
internal static class LevelLoadingScreen
{
    public static void Build(GameEngine e, Gameplay_Script_Handler c)
    {
        var theme = UiTheme.Current;
        var canvas = UiKit.Canvas(e, "LoadingCanvas", 60);
        var screen = UiKit.Screen(canvas, "loadingScreenObject", new Color(0.05f, 0.06f, 0.09f, 1f), active: false).BackDoesNothing().SceneObject;
        UiKit.Label(screen, "LoadingTitle", "RIVAL ROADS", 72, new Color(1f, 0.7f, 0.2f), bold: true).Place(UiAnchor.Centre, new Vector2(0, -40), new Vector2(900, 100));
        UiKit.Label(screen, "LoadingText", "Loading...", 30, theme.InkSoft).Place(UiAnchor.Centre, new Vector2(0, 50), new Vector2(600, 50));
        c.loadingScreenObject = screen;
    }
}
