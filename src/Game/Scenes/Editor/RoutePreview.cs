using System.Diagnostics;
using System.Numerics;
using RivalRoads.Game.Editor;
using RivalRoads.Game.Level.Content;
using RivalRoads.Game.Scenery.Environments;
using RivalRoads.Game.Scenery.Props;
using RivalRoads.Game.Scenery.Roads;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Scenes.Editor;

/// <summary>
/// The editor's 3D preview: the route built as its level builds it — road, ground, rails, obstacles, the finish and the
/// roadside of its world — under the sky, sun and fog of that world, and flown over from the start to the finish and
/// round again. Built in the editor's scene beside the editor, and built again from nothing after each edit.
/// </summary>
public static class RoutePreview
{
    /// <summary>Sets the sky, sun and fog of world <paramref name="env"/>; returns the sun.</summary>
    public static SceneObject Light(GameEngine e, EnvironmentPalette palette, SceneObject parent)
    {
        var render = e.Render;
        render.Skybox = palette.SkyMaterial("PreviewSky");
        render.FogColor = palette.Fog;
        var ambience = e.CreateObject("PreviewAmbience", parent);
        ambience.AddComponent<EnvironmentAmbience>().Palette = palette;
        var sun = e.CreateObject("Sun", parent);
        sun.Transform.EulerAngles = palette.SunAngles;
        var light = sun.AddComponent<Light>();
        light.Color = palette.SunColor;
        light.Intensity = palette.SunIntensity;
        render.Sun = light;
        return sun;
    }

    /// <summary>Builds the route's road and what stands on it and beside it, as its level does; null when the route cannot be built.</summary>
    public static BuiltRoute? Build(GameEngine e, LevelContent route, EnvironmentCatalog environments, int env, SceneObject root)
    {
        var watch = Stopwatch.StartNew();
        // A route still being drawn may break the road's rules (too long, too tight a bend): the editor lists its
        // problems, so the preview says it cannot be built rather than logging them as errors as a level file would.
        if (!Route.TryCreate(Level1.LevelObjectBuilder.Describe(route, environments[env]), route.Name, out var valid, out var why))
        {
            e.Log.Info($"preview: \"{route.Name}\" cannot be built yet: {why.Split(Environment.NewLine)[0]}");
            return null;
        }
        var built = RouteSceneBuilder.Build(e, valid!, root, RouteColliders.None);
        var road = watch.Elapsed.TotalMilliseconds;
        LevelDressing.Obstacles(e, root, built.Route, route.Obstacles, env);
        LevelDressing.StartMarkings(e, root, built.Route, route.PlayerStart, route.OpponentStart);
        var finish = e.CreateObject("FinishGate", root);
        finish.AddComponent<MeshRenderer>().Mesh = LevelDressing.FinishGate(built.Route);
        var pose = built.Route.PoseAt(Math.Min(route.FinishAt, built.Route.Length), 0f, 0f);
        finish.Transform.Position = pose.Position;
        finish.Transform.Rotation = pose.Rotation;
        // The roadside of this world only: the level builds all three to switch between, the preview shows one.
        var scatter = new PropScatter();
        RoadsidePlanter.Plant(scatter, built.Route, environments[env], route.SceneryDensity / 6f, env, built.Terrain.HeightAt);
        scatter.Build(e, root, "PreviewRoadside");
        e.Log.Timing($"preview: road and ground {road:0} ms, the rest {watch.Elapsed.TotalMilliseconds - road:0} ms");
        return built;
    }

    /// <summary>Flies along the road from the start to the finish, above and behind the line the cars take, and round again.</summary>
    public sealed class Flyover : Component
    {
        private const float Speed = 38f;
        private float _at;

        public Route? Route { get; set; }
        public float Finish { get; set; }

        protected override void Start() => Place();

        public void Restart()
        {
            _at = 0f;
            Place();
        }

        protected override void Update()
        {
            _at += Speed * Time.DeltaTime;
            if (Route is not null && _at > Math.Min(Finish, Route.Length)) _at = 0f;
            Place();
        }

        private void Place()
        {
            if (Route is null) return;
            var eye = Route.PoseAt(Math.Max(0f, _at - 30f), 0f, 16f).Position;
            var target = Route.PoseAt(Math.Min(Route.Length, _at + 45f), 0f, 1.5f).Position;
            Transform.Position = eye;
            Transform.LookAt(target);
        }
    }
}
