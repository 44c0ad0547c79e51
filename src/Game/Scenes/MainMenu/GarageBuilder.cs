using System.Numerics;
using RivalRoads.Game.Garage;
using RivalRoads.Game.Level.Content;
using RivalRoads.Game.Menus;
using RivalRoads.Game.Scenery.Props;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Scenes.MainMenu;

/// <summary>
/// The garage of the menu scene: its screen on the menu's canvas, its 3D set, the race character-select screen, and
/// the garage controller, added disabled on the menu controller's object and wired to the menu's screens. Call it
/// after the menu's home screen is built.
/// </summary>
internal static class GarageBuilder
{
    public static void Build(GameEngine e, Menus_Script_Handler menu, SceneObject canvas)
    {
        var vehicles = VehicleCatalog.Load(GameContent.Root, e.Log);
        var looks = VehicleLookCatalog.Load(GameContent.Root, e.Log);
        var set = GarageSet.Build(e, vehicles, looks);
        menu.garage = set.Root;

        var screen = Element(e, "vehicleSelection", canvas, active: false);
        menu.vehicleSelection = screen;
        var character = Element(e, "characterSelectScreen", canvas, active: false);

        var g = menu.SceneObject.AddComponent<VehicleSelection>();
        g.Enabled = false;
        g.main_menu_screen = menu.main_menu_screen ?? throw new InvalidOperationException("the garage is built after the menu's home screen");
        g.truckselection = screen;
        g.garage = set.Root;
        g.characterSelectScreen = character;
        g.cars = set.Cars;
        g.xps = vehicles.Vehicles.Select(v => v.Price).ToArray();
        g.busNames = vehicles.Vehicles.Select(v => v.Name).ToArray();
        g.states = vehicles.Vehicles.Select((v, i) =>
        {
            var o = e.CreateObject($"States{i + 1}", screen);
            var s = o.AddComponent<StatesHandler>();
            (s.sterngth, s.speed, s.handling, s.accelaration) = (v.Stats.Strength, v.Stats.Speed, v.Stats.Handling, v.Stats.Acceleration);
            return o;
        }).ToArray();

        g.left = Element(e, "left", screen);
        g.right = Element(e, "right", screen);
        g.XPText = Element(e, "XPText_garage", screen).AddComponent<Text>();
        menu.XPText_garage = g.XPText;
        g.Lockeddialoge = Element(e, "Lockeddialoge", screen);
        g.buyText = Element(e, "buyText", g.Lockeddialoge).AddComponent<Text>();
        g.selectButton = Element(e, "selectButton", screen);
        g.notEnoughCash = Element(e, "notEnoughCash", screen, active: false);
        g.currentBus_name = Element(e, "currentBus_name", screen).AddComponent<Text>();
        g.Strength = Element(e, "Strength", screen).AddComponent<Image>();
        g.Speed = Element(e, "Speed", screen).AddComponent<Image>();
        g.Handling = Element(e, "Handling", screen).AddComponent<Image>();
        g.Acceleration = Element(e, "Acceleration", screen).AddComponent<Image>();
        foreach (var bar in new[] { g.Strength, g.Speed, g.Handling, g.Acceleration })
        {
            bar.FillMethod = FillMethod.Horizontal;
            bar.FillAmount = 0f;
        }
    }

    private static SceneObject Element(GameEngine e, string name, SceneObject parent, bool active = true)
    {
        var o = e.CreateObject(name, parent, active);
        o.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 40));
        return o;
    }
}
