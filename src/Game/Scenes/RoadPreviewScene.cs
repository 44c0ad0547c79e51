using System.Numerics;
using RivalRoads.Game.Scenery.Roads;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Scenes;

/// <summary>
/// A look at the road builder's work with nothing else in the way: a winding, climbing, banked road with rails on
/// its outside bends, two lanes each way, in rolling country, and a camera that drives slowly along it at head height
/// (or circles above it, for the "RoadPreviewAerial" variant). `--scene RoadPreview` on the desktop.
/// </summary>
public static class RoadPreviewScene
{
    public const string Name = "RoadPreview";
    public const string AerialName = "RoadPreviewAerial";

    public static SceneDefinition Definition { get; } = new(Name, e => Build(e, aerial: false));
    public static SceneDefinition AerialDefinition { get; } = new(AerialName, e => Build(e, aerial: true));

    /// <summary>The road on show: every feature of a route description in a few hundred metres.</summary>
    public static RouteDescription Description { get; } = new()
    {
        Points =
        [
            new(0, 0, 0), new(10, 140, 3), new(-40, 260, 9), new(30, 380, 6), new(150, 430, 12),
            new(260, 380, 8), new(280, 250), new(360, 160, 4), new(480, 180, 2),
        ],
        Width = 13f,
        LanesPerDirection = 2,
        VergeWidth = 2.5f,
        BankingDegrees = 5f,
        BarrierSections = [new BarrierSection(0.15f, 0.45f, BarrierSide.Both), new BarrierSection(0.6f, 0.85f, BarrierSide.Right)],
        TerrainNoise = 8f,
        Seed = 3,
    };

    private static void Build(GameEngine e, bool aerial)
    {
        var render = e.Render;
        render.Skybox = new Material("Sky")
        {
            SkyTop = new Color(0.24f, 0.45f, 0.85f),
            SkyHorizon = new Color(0.78f, 0.86f, 0.95f),
            SkyGround = new Color(0.4f, 0.45f, 0.36f),
        };
        render.FogColor = new Color(0.76f, 0.84f, 0.93f);
        render.FogStart = 150f;
        render.FogEnd = 900f;

        var sun = e.CreateObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(45f, 30f, 0f);
        render.Sun = sun.AddComponent<Light>();

        var built = RouteSceneBuilder.Build(e, Route.Create(Description, Name));
        var camera = e.CreateObject("Main Camera");
        camera.AddComponent<Camera>().FarClip = 1500f;
        var rig = camera.AddComponent<PreviewCamera>();
        rig.Route = built.Route;
        rig.Aerial = aerial;
    }

    /// <summary>Moves the camera along the route (or round above it) at a steady pace.</summary>
    private sealed class PreviewCamera : Component
    {
        private float _distance = 20f;

        public Route? Route { get; set; }
        public bool Aerial { get; set; }

        protected override void Start() => Place();

        protected override void Update()
        {
            _distance += 12f * Time.DeltaTime;
            Place();
        }

        private void Place()
        {
            if (Route is null) return;
            if (Aerial)
            {
                var centre = Route.PointAt(Route.Length * 0.4f);
                var angle = _distance * 0.01f;
                Transform.Position = centre + new Vector3(MathF.Sin(angle) * 260f, 170f, MathF.Cos(angle) * 260f);
                Transform.LookAt(centre);
                return;
            }
            var eye = Route.PoseAt(_distance, Route.LaneOffset(TrafficDirection.Forward, 0), 1.6f);
            Transform.Position = eye.Position;
            Transform.LookAt(Route.PoseAt(_distance + 30f, Route.LaneOffset(TrafficDirection.Forward, 0), 0.8f).Position);
        }
    }
}
