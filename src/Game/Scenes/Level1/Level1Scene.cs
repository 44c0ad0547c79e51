using System.Numerics;
using RivalRoads.Game.Audio;
using RivalRoads.Game.Launch;
using RivalRoads.Game.Level;
using RivalRoads.Game.Level.Content;
using RivalRoads.Game.Scenery.Environments;
using RivalRoads.Game.Scenery.Props;
using RivalRoads.Game.State;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Traffic;
using RivalRoads.Platform.Vehicles;

namespace RivalRoads.Game.Scenes.Level1;

/// <summary>
/// The gameplay scene "Level1": the level controller, the twelve level objects under <c>totalLevels_Parent</c> (0
/// never played, career 1–9, race 10 and 11; each filled from content/levels only when it is switched on), the six
/// player vehicles, the three environments with their skies, suns and fog colours, the chase camera rig, the traffic
/// spawner, the HUD and the dialogs.
/// </summary>
public static class Level1Scene
{
    public const string Name = "Level1";

    public static SceneDefinition Definition { get; } = new(Name, Build);

    private static void Build(GameEngine e)
    {
        var levels = LevelCatalog.LoadAll(GameContent.Root, e.Log);
        // Slot 0 is never offered; a broken save that selects it still gets a road to drive rather than an empty level.
        levels[0] = LevelCatalog.Fallback(0, "level 0");
        // A player's own route is raced in that slot.
        var custom = Game.Editor.CustomRace.Of(e);
        if (custom.Route is { } route) levels[0] = route;
        var vehicles = VehicleCatalog.Load(GameContent.Root, e.Log);
        var looks = VehicleLookCatalog.Load(GameContent.Root, e.Log);
        var environments = EnvironmentCatalog.Load(GameContent.Root, e.Log);

        // A level started straight from the desktop has no start-up scene before it; the copy here then plays.
        SoundManagerFactory.Create(e);

        var controllerObject = e.CreateObject("Gameplay_Script_Handler");
        var c = controllerObject.AddComponent<Gameplay_Script_Handler>();
        c.timeAllow = Enumerable.Range(1, LevelCatalog.CareerLevels).Select(n => levels[n]!.TimeAllow).ToArray();

        BuildEnvironments(e, c, environments);

        var rig = PilotCamera.CreateRig(e, "pilotCamera");
        rig.SceneObject.SetActive(false);
        c.pilotCamera = rig.SceneObject;

        // Race mode never presses the engine button, so there the traffic runs from the start.
        var race = e.Prefs.GetInt(GameConstant.ModePref, 0) != 0;
        var spawnerObject = e.CreateObject("traffic_spawner", null, active: race);
        c.velaspawner = spawnerObject.AddComponent<VelaTrafficSpawner>();
        c.velaspawner.Looks = TrafficLooks.Description;
        spawnerObject.AddComponent<TrafficDresser>();
        c.traffic_spawner = spawnerObject;

        var vehicleParent = e.CreateObject("Vehicles");
        c.VehicleNo = vehicles.Vehicles.Select((v, i) => BuildPlayerVehicle(e, v, looks.Vehicles[i % looks.Vehicles.Count], vehicleParent)).ToArray();

        var hud = Level1Hud.Build(e, c, Portraits.All());
        var standing = RaceStandingHud.Build(e, c, hud);
        LevelLoadingScreen.Build(e, c);
        LevelResultScreen.Build(e, c, standing);
        LevelDialogs.Build(e, c);

        var shared = new LevelShared(c, rig.SceneObject,
            hud.PlayerIcon, hud.EnemyIcon,
            vehicles, environments, looks, Math.Clamp(custom.Route?.Environment ?? e.Prefs.GetInt(GameConstant.Season, 0), 0, 2));
        var parent = e.CreateObject("totalLevels_Parent", null, active: false);
        for (var n = 0; n < LevelCatalog.LevelCount; n++)
        {
            var levelObject = e.CreateObject(n == 0 ? "Level0_Unused" : $"Level{n}", parent, active: false);
            var level = levelObject.AddComponent<LevelViewModel_Handler>();
            if (levels[n] is { } content)
            {
                level.objectiveText = content.ObjectiveText;
                level.Fill = l => LevelObjectBuilder.Fill(l, content, shared);
            }
        }
        c.totalLevels_Parent = parent;

        var launch = LevelLaunch.Of(e);
        c.LaunchRaceLevel = launch.RaceLevel;
        c.CustomRoute = custom.Route;
        c.CustomRouteId = custom.RouteId;
        c.CustomFromEditor = custom.FromEditor;
        controllerObject.AddComponent(new LevelKeys { Controller = c });
        if (launch.Autopilot) controllerObject.AddComponent(new LevelAutopilot { Controller = c });
        if (launch.Requested && !launch.Reported) controllerObject.AddComponent(new LaunchReport { Controller = c, Launch = launch });
    }

    private static SceneObject BuildPlayerVehicle(GameEngine e, VehicleEntry entry, (VehicleLook Look, VehicleColours Colours) look, SceneObject parent)
    {
        var car = PilotVehicleFactory.Build(e, entry.Description, Vector3.Zero, null, parent);
        VehicleDresser.Dress(car, look.Look, look.Colours);
        var o = car.SceneObject;
        o.Tag = "Player";
        o.AddComponent<PlayerHit>();
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// Sky, sun and fog per environment from its palette; the roots hold the far backdrop and set the ambient light and
    /// the fog's reach when switched on, all switched off until one is chosen.
    /// </summary>
    private static void BuildEnvironments(GameEngine e, Gameplay_Script_Handler c, EnvironmentCatalog environments)
    {
        var (forest, desert, snow) = (environments[0], environments[1], environments[2]);
        c.forest = Backdrop(e, forest, new Color(0.2f, 0.38f, 0.22f), new Color(0.3f, 0.45f, 0.3f));
        c.desert = Backdrop(e, desert, new Color(0.78f, 0.55f, 0.35f), new Color(0.68f, 0.45f, 0.3f));
        c.snow = Backdrop(e, snow, new Color(0.85f, 0.88f, 0.95f), new Color(0.6f, 0.65f, 0.75f));
        LevelSounds.AddAmbience(c.forest, 0);
        LevelSounds.AddAmbience(c.desert, 1);
        LevelSounds.AddAmbience(c.snow, 2);

        c.forestSkybox = forest.SkyMaterial("forestSkybox");
        c.desertSkybox = desert.SkyMaterial("desertSkybox");
        c.snowSkybox = snow.SkyMaterial("snowSkybox");

        c.forestlight = Sun(e, "forestlight", forest);
        c.desertlight = Sun(e, "desertlight", desert);
        c.snowlight = Sun(e, "snowlight", snow);

        (c.fogcolor_forest_r, c.fogcolor_forest_g, c.fogcolor_forest_b, c.fogcolor_forest_a) = (forest.Fog.R, forest.Fog.G, forest.Fog.B, forest.Fog.A);
        (c.fogcolor_desert_r, c.fogcolor_desert_g, c.fogcolor_desert_b, c.fogcolor_desert_a) = (desert.Fog.R, desert.Fog.G, desert.Fog.B, desert.Fog.A);
        (c.fogcolor_snow_r, c.fogcolor_snow_g, c.fogcolor_snow_b, c.fogcolor_snow_a) = (snow.Fog.R, snow.Fog.G, snow.Fog.B, snow.Fog.A);
    }

    private static Light Sun(GameEngine e, string name, EnvironmentPalette palette)
    {
        var o = e.CreateObject(name, null, active: false);
        o.Transform.EulerAngles = palette.SunAngles;
        var light = o.AddComponent<Light>();
        light.Color = palette.SunColor;
        light.Intensity = palette.SunIntensity;
        return light;
    }

    /// <summary>A ring of low hills far beyond the road, so the horizon is not a bare edge of the ground.</summary>
    private static SceneObject Backdrop(GameEngine e, EnvironmentPalette palette, Color near, Color far)
    {
        var name = palette.Name;
        var root = e.CreateObject(name, null, active: false);
        root.AddComponent<EnvironmentAmbience>().Palette = palette;
        var parts = new List<MeshPart>();
        var random = new Random(name.Length * 977);
        const int hills = 28;
        for (var i = 0; i < hills; i++)
        {
            var angle = i * MathF.Tau / hills;
            var radius = 900f + (float)random.NextDouble() * 250f;
            var size = 180f + (float)random.NextDouble() * 160f;
            var height = 60f + (float)random.NextDouble() * 120f;
            parts.Add(new MeshPart(MeshFactory.Cone(size, height, 7, Color.White),
                new Vector3(MathF.Sin(angle) * radius, height / 2f - 20f, MathF.Cos(angle) * radius), i % 2 == 0 ? near : far));
        }
        var hillsObject = e.CreateObject("Hills", root);
        hillsObject.AddComponent<MeshRenderer>().Mesh = MeshFactory.Merge(name + " hills", parts);
        hillsObject.GetComponent<MeshRenderer>()!.CastShadows = false;
        // The route is built from its start at the origin; the ring follows the middle of the longest routes.
        hillsObject.Transform.Position = new Vector3(0f, 0f, 700f);
        return root;
    }
}
