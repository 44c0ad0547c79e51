using System.Globalization;
using System.Numerics;
using RivalRoads.Game.Scenery.Roads;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Physics;
using RivalRoads.Platform.Traffic;
using RivalRoads.Platform.Vehicles;

namespace RivalRoads.Game.Scenes;

/// <summary>
/// The test drive: a closed loop of road with barriers, a few obstacles and two-way traffic, the player's car on the
/// keyboard (or the on-screen controls), an AI car lapping the loop, the chase camera and a small speed and nitro
/// read-out. It is where the handling is tuned: `--scene TestTrack` on the desktop.
/// </summary>
public static class TestTrackScene
{
    public const string Name = "TestTrack";

    /// <summary>Half the carriageway's width, metres: one wide lane each way, with room to pass between them.</summary>
    public const float RoadHalfWidth = 6.5f;

    public static SceneDefinition Definition { get; } = new(Name, Build);

    /// <summary>
    /// Corners of the loop: a 540 m main straight, a fast sweeper, a tight S-bend, a 250 m back straight and a long
    /// bend back onto the main straight, about 2.4 km in all. The road builder smooths them into the centre line.
    /// </summary>
    private static readonly RoutePoint[] Corners =
    [
        new(0, -420), new(0, 120), new(15, 200), new(70, 250), new(150, 255), new(220, 220), new(250, 150),
        new(230, 90), new(180, 85), new(150, 40), new(175, -10), new(240, -40), new(262, -120), new(262, -330),
        new(225, -440), new(135, -475), new(45, -465),
    ];

    /// <summary>The loop as the road builder lays it out: flat, guard rails both sides, gentle ground beyond.</summary>
    public static Route Track { get; } = Route.Create(new RouteDescription
    {
        Points = Corners,
        Closed = true,
        Width = RoadHalfWidth * 2f,
        LanesPerDirection = 1,
        Barriers = BarrierSide.Both,
        TerrainNoise = 2f,
        Seed = 7,
    }, Name);

    /// <summary>The loop's centre line, a point every 4 m, closed (the last point runs back into the first).</summary>
    public static IReadOnlyList<Vector3> CentreLine { get; } = Track.Waypoints(0f, 4f);

    /// <summary>How far each lane's middle lies from the centre line.</summary>
    public static float LaneOffset => Track.LaneOffset(TrafficDirection.Forward, 0);

    /// <summary>Where the player's car starts: on the main straight, in the right-hand lane, facing along the loop.</summary>
    public static (Vector3 Position, Quaternion Rotation) PlayerStart => StartPose(48f, LaneOffset);

    /// <summary>The AI's start: beside the player, in the left lane; it heads for the centre line it follows.</summary>
    public static (Vector3 Position, Quaternion Rotation) OpponentStart => StartPose(48f, -LaneOffset);

    /// <summary>
    /// Obstacles: distance along the loop and sideways offset from the centre line. Crates on the centre line (on the
    /// straights) sit between the two lanes, so traffic passes them and the opponent, which follows the centre line,
    /// has to steer round; the others stand on the shoulders.
    /// </summary>
    public static readonly (float Distance, float Offset)[] Obstacles = [(250f, 0f), (700f, 5f), (1400f, 0f), (1650f, -5f)];

    private static void Build(GameEngine e)
    {
        SetUpWorld(e);
        RouteSceneBuilder.Build(e, Track);
        BuildObstacles(e);
        var path = BuildPath(e);

        var (playerPos, playerRot) = PlayerStart;
        var player = PilotVehicleFactory.Build(e, new PilotVehicleDescription
        {
            Name = "Player", Tag = "Player", Style = PilotBodyStyle.Sports, BodyColor = new Color(0.95f, 0.6f, 0.08f),
            TopSpeed = 200f, EngineTorque = 3600f,
        }, playerPos, playerRot);
        player.CanControl = true;
        player.DamageEnabled = true;
        player.EngineClip = Sounds.Engine();
        player.NitroClip = Sounds.NitroHiss();
        player.NitroReleaseClips = [Sounds.Release(0.25f, 1), Sounds.Release(0.4f, 2), Sounds.Release(0.3f, 3)];

        var (rivalPos, rivalRot) = OpponentStart;
        var rival = PilotVehicleFactory.Build(e, new PilotVehicleDescription
        {
            Name = "Opponent", Tag = "Enemy", Style = PilotBodyStyle.Sedan, BodyColor = new Color(0.15f, 0.35f, 0.85f),
            TopSpeed = 200f, EngineTorque = 3500f,
        }, rivalPos, rivalRot);
        rival.CanControl = true;
        rival.DamageEnabled = true;
        rival.EngineClip = Sounds.Engine();
        rival.EngineVolume = 0.35f;
        var ai = rival.SceneObject.AddComponent<PilotAiDriver>();
        ai.Loop = true;
        ai.Path = path;

        var rig = PilotCamera.CreateRig(e);
        rig.Target = player.Transform;

        var buttons = PilotMobileButtons.Create(e, player);
        buttons.ChaseCamera = rig;
        var hud = BuildHud(e, rig.RenderCamera);
        player.NitroDisplay = hud;
        player.CruiseCheck = () => hud.CruiseOn;
        hud.Car = player;
        hud.Rival = ai;
        hud.ChaseCamera = rig;

        BuildTraffic(e, Track, player.Transform);
    }

    /// <summary>Two-way traffic round <paramref name="route"/>: its lanes at 70 km/h and seven cars kept near <paramref name="player"/>.</summary>
    public static void BuildTraffic(GameEngine e, Route route, Transform player)
    {
        var manager = e.CreateObject("TrafficManager").AddComponent<VelaTrafficManager>();
        manager.SpeedLimit = 70f;
        RouteSceneBuilder.AddTrafficLanes(manager, route);
        var spawnerObject = e.CreateObject("TrafficSpawner", active: false);
        var spawner = spawnerObject.AddComponent<VelaTrafficSpawner>();
        spawner.TotalCars = 7;
        spawner.LiveAmount = 7;
        spawner.Manager = manager;
        spawner.Player = player;
        spawnerObject.SetActive(true);
    }

    private static void SetUpWorld(GameEngine e)
    {
        var render = e.Render;
        render.Skybox = new Material("Sky")
        {
            SkyTop = new Color(0.25f, 0.45f, 0.85f),
            SkyHorizon = new Color(0.8f, 0.87f, 0.95f),
            SkyGround = new Color(0.4f, 0.45f, 0.38f),
        };
        render.FogColor = new Color(0.78f, 0.85f, 0.93f);
        render.FogStart = 120f;
        render.FogEnd = 520f;
        var sun = e.CreateObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(55f, 30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        render.Sun = light;
    }

    private static void BuildObstacles(GameEngine e)
    {
        var root = e.CreateObject("Obstacles");
        var crate = MeshFactory.Merge("Crate",
            new MeshPart(MeshFactory.Box(1.6f, 1.2f, 1.6f, Color.White), Vector3.Zero, new Color(0.75f, 0.5f, 0.2f)),
            new MeshPart(MeshFactory.Box(1.7f, 0.15f, 1.7f, Color.White), new Vector3(0, 0.45f, 0), new Color(0.95f, 0.85f, 0.2f)));
        var material = new Material("Crate");
        foreach (var (distance, offset) in Obstacles)
        {
            var pose = Track.PoseAt(distance, offset, 0.6f);
            var o = e.CreateObject("Obstacle", root);
            o.Tag = "hurdle";
            o.Transform.Position = pose.Position;
            o.Transform.Rotation = pose.Rotation;
            o.AddComponent<MeshRenderer>().Mesh = crate;
            o.GetComponent<MeshRenderer>()!.Material = material;
            o.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 1.2f, 1.6f);
        }
    }

    /// <summary>The opponent's waypoint path: an object whose children are the waypoints, every 8 m round the loop.</summary>
    private static SceneObject BuildPath(GameEngine e)
    {
        var path = e.CreateObject("path");
        var points = Track.Waypoints(0f, 8f);
        for (var i = 0; i < points.Count; i++)
            e.CreateObject("Waypoint " + i.ToString(CultureInfo.InvariantCulture), path).Transform.Position = points[i];
        return path;
    }

    private static (Vector3, Quaternion) StartPose(float distance, float offset)
    {
        var pose = Track.PoseAt(distance, offset, PilotVehicleFactory.RideHeight + 0.05f);
        return (pose.Position, pose.Rotation);
    }

    private static TrackHud BuildHud(GameEngine e, Camera? camera)
    {
        var canvasObject = UiKit.Canvas(e, "HudCanvas", 2);
        var blur = UiKit.Panel(canvasObject, "Blur", new Color(0.7f, 0.85f, 1f, 0.12f), active: false);
        blur.Shape = ImageShape.Rectangle;
        blur.RaycastTarget = false;

        var panel = UiKit.Panel(canvasObject, "Panel", new Color(0.05f, 0.06f, 0.1f, 0.6f)).Place(UiAnchor.TopLeft, new Vector2(20, 20), new Vector2(330, 150));
        var column = UiKit.Column(panel.SceneObject, "Readouts", 8);
        column.Stretch(16, 10, 16, 10);
        var speed = UiKit.Label(column, "Speed", "", 38f, align: TextAlign.Left, bold: true).Prefer(298, 44);
        var info = UiKit.Label(column, "Info", "", 20f, align: TextAlign.Left, bold: true).Prefer(298, 30);
        var gaugeImage = UiKit.Bar(column, "GaugeBack", "NitroGauge", new Color(0.25f, 0.6f, 1f));
        gaugeImage.SceneObject.Parent!.Prefer(298, 22);

        var cruise = UiKit.Button(canvasObject, "CruiseButton", "CRUISE OFF", () => { }, ButtonStyle.Secondary, fontSize: 22)
            .Place(UiAnchor.TopRight, new Vector2(-20, 20), new Vector2(150, 56)).SceneObject;
        var cruiseLabel = cruise.GetChild(0).GetComponent<Text>()!;
        cruiseLabel.SceneObject.Name = "CruiseLabel";

        var hud = canvasObject.AddComponent<TrackHud>();
        hud.SpeedText = speed;
        hud.InfoText = info;
        hud.Gauge = gaugeImage;
        hud.BlurOverlay = blur.SceneObject;
        hud.Camera = camera;
        hud.CruiseLabel = cruiseLabel;
        cruise.GetComponent<Button>()!.AddListener(hud.ToggleCruise);
        return hud;
    }

    /// <summary>The test track's read-out (speed, gear, the rival's laps, the nitro gauge and blur), R to reset, M for the cinematic camera.</summary>
    private sealed class TrackHud : Component, IPilotNitroDisplay
    {
        private int _lastKmh = -1;
        private int _lastGear = -1;
        private int _lastLap = -1;

        public Text? SpeedText { get; set; }
        public Text? InfoText { get; set; }
        public Text? CruiseLabel { get; set; }
        public Image? Gauge { get; set; }
        public SceneObject? BlurOverlay { get; set; }
        public Camera? Camera { get; set; }
        public PilotCarController? Car { get; set; }
        public PilotAiDriver? Rival { get; set; }
        public PilotCamera? ChaseCamera { get; set; }
        public bool CruiseOn { get; private set; }
        public bool NosActive { get; private set; }
        public int RivalLaps { get; private set; }
        private float _lastRivalDistance;

        public Camera? FieldOfViewCamera => Camera;

        public void SetNosActive(bool active) => NosActive = active;
        public void ShowNitroButton(bool visible) { }
        public void ShowBlur(bool visible) => BlurOverlay?.SetActive(visible);
        public void SetGauge(float fill) { if (Gauge is not null) Gauge.FillAmount = fill; }

        public void ToggleCruise()
        {
            CruiseOn = !CruiseOn;
            if (CruiseLabel is not null) CruiseLabel.Value = CruiseOn ? "CRUISE ON" : "CRUISE OFF";
        }

        protected override void Update()
        {
            if (Input.WasKeyPressed(Key.R) || Input.WasButtonPressed(GamepadButton.X)) Car?.ResetCar();
            // M shows the finish's cinematic camera, and M again goes back to the chase view.
            if (Input.WasKeyPressed(Key.M) && ChaseCamera is { } rig)
            {
                if (rig.Cinematic) rig.Cinematic = false;
                else rig.SetCinematic();
            }
            if (Car is null) return;
            var kmh = (int)MathF.Round(Car.SpeedKmh);
            if (SpeedText is not null && kmh != _lastKmh)
            {
                _lastKmh = kmh;
                SpeedText.Value = kmh.ToString(CultureInfo.InvariantCulture) + " km/h";
            }
            if (Rival is not null)
            {
                var d = Rival.PathDistance;
                if (d < _lastRivalDistance - Rival.PathLength * 0.5f) RivalLaps++;
                _lastRivalDistance = d;
            }
            if (InfoText is not null && (Car.Gear != _lastGear || RivalLaps != _lastLap))
            {
                _lastGear = Car.Gear;
                _lastLap = RivalLaps;
                InfoText.Value = "gear " + Car.Gear.ToString(CultureInfo.InvariantCulture) + "   rival laps " + RivalLaps.ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    /// <summary>The test track's sounds, made here so it needs nothing from the game's sound manager.</summary>
    private static class Sounds
    {
        private const int Rate = AudioClip.DefaultRate;

        /// <summary>A one-second engine loop: a buzzy fundamental with its harmonics, whole cycles so it loops cleanly.</summary>
        public static AudioClip Engine()
        {
            var samples = new float[Rate];
            const float f = 60f;
            for (var i = 0; i < samples.Length; i++)
            {
                var t = i / (float)Rate;
                var phase = t * f % 1f;
                var saw = 2f * phase - 1f;
                samples[i] = 0.35f * saw + 0.25f * MathF.Sin(MathF.Tau * 2 * f * t) + 0.12f * MathF.Sin(MathF.Tau * 3 * f * t);
            }
            return new AudioClip("Engine", samples);
        }

        public static AudioClip NitroHiss()
        {
            var random = new Random(7);
            var samples = new float[Rate];
            var low = 0f;
            for (var i = 0; i < samples.Length; i++)
            {
                low += ((float)random.NextDouble() * 2f - 1f - low) * 0.35f;
                samples[i] = low * 0.5f;
            }
            return new AudioClip("Nitro", samples);
        }

        public static AudioClip Release(float seconds, int seed)
        {
            var random = new Random(seed);
            var samples = new float[(int)(Rate * seconds)];
            for (var i = 0; i < samples.Length; i++)
            {
                var fade = 1f - i / (float)samples.Length;
                samples[i] = ((float)random.NextDouble() * 2f - 1f) * 0.5f * fade * fade;
            }
            return new AudioClip("Nitro Release " + seed.ToString(CultureInfo.InvariantCulture), samples);
        }
    }
}
