using RivalRoads.Game.Ads;
using RivalRoads.Game.Audio;
using RivalRoads.Game.Level.Content;
using RivalRoads.Game.Menus;
using RivalRoads.Game.Scenery.Environments;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Scenes.MainMenu;

/// <summary>
/// The menu scene "Main_Menu": the menu controller (with the garage controller beside it on the same object), the
/// menu's screens — home, mode, level grid, difficulty, environment, the garage and the race's character select —
/// its dialogs — settings, rate us, exit — and the loading overlay whose fill leads into "Level1".
///
/// Canvases, bottom to top: the screens, the dialogs, the loading overlay. The ads' own canvas is above them all; the
/// screens keep the top-left strip (the standard banner) and the bottom-left corner (the big banner the play button
/// shows, and the extra banner) free of anything a player needs.
/// </summary>
public static class MainMenuScene
{
    public const string Name = "Main_Menu";

    /// <summary>
    /// The loading bar's fill when the scene starts. The fill grows by <see cref="Menus_Script_Handler.LoadFillPerSecond"/>
    /// a second and the level is asked for at <see cref="Menus_Script_Handler.LoadFillToChange"/>, so from here the
    /// player waits one second after the select press before "Level1" is requested.
    /// </summary>
    public const float LoadingBarStartFill = 0.85f;

    public static SceneDefinition Definition { get; } = new(Name, Build);

    private static void Build(GameEngine e)
    {
        // A menu started straight from the command line has no start-up scene before it; this copy then plays.
        SoundManagerFactory.Create(e);

        var levels = LevelCatalog.LoadAll(GameContent.Root, e.Log);
        var environments = EnvironmentCatalog.Load(GameContent.Root, e.Log);
        var art = new MenuArt(environments);

        var controller = e.CreateObject("Menus_Script_Handler");
        var menu = new Menus_Script_Handler();

        var screens = UiKit.Canvas(e, "MenuCanvas", 0);
        var dialogs = UiKit.Canvas(e, "MenuDialogs", 10);
        var loading = UiKit.Canvas(e, "LoadingScreen", 20, active: false);

        // The consent question, asked again from the privacy buttons over whatever screen is open.
        var consent = ConsentScreen.Build(e);

        MenuScreens.BuildHome(e, menu, screens, art, consent);
        MenuScreens.BuildMode(e, menu, screens, art);
        LevelGridScreen.Build(e, menu, screens, art, levels);
        MenuScreens.BuildDifficulty(e, menu, screens, art);
        MenuScreens.BuildEnvironment(e, menu, screens, art);
        MenuDialogs.BuildSettings(e, menu, dialogs, consent);
        MenuDialogs.BuildRateUs(e, menu, dialogs);
        MenuDialogs.BuildExit(e, menu, dialogs);
        MenuDialogs.BuildLoading(e, menu, loading, art);

        // The controller goes on its object before the garage's: the garage builder adds its controller beside it.
        controller.AddComponent(menu);
        // The garage: its screen (menu.vehicleSelection) and the race's character select on the screens' canvas, its
        // 3D set (menu.garage), menu.XPText_garage, and the garage controller, disabled, beside the menu's.
        GarageBuilder.Build(e, menu, screens);
    }
}
