using System.Globalization;
using System.Numerics;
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

    /// <summary>Half the road's width, metres: two 3.6 m lanes and a shoulder each side.</summary>
    public const float RoadHalfWidth = 6.5f;
    /// <summary>Lanes sit this far either side of the centre line, leaving the opponent room to pass between them.</summary>
    public const float LaneOffset = 2.2f;
    /// <summary>Metres between the points of the centre line.</summary>
    public const float PointSpacing = 4f;

    public static SceneDefinition Definition { get; } = new(Name, Build);

    private static readonly Color Asphalt = new(0.22f, 0.22f, 0.24f);
    private static readonly Color Line = new(0.92f, 0.92f, 0.88f);
    private static readonly Color Grass = new(0.32f, 0.52f, 0.25f);
    private static readonly Color BarrierRed = new(0.8f, 0.18f, 0.15f);
    private static readonly Color BarrierWhite = new(0.92f, 0.92f, 0.92f);

    /// <summary>
    /// Corners of the loop: a 540 m main straight, a fast sweeper, a tight S-bend, a 250 m back straight and a long
    /// bend back onto the main straight, about 2.4 km in all. Smoothed into the centre line.
    /// </summary>
    private static readonly Vector2[] Corners =
    [
        new(0, -420), new(0, 120), new(15, 200), new(70, 250), new(150, 255), new(220, 220), new(250, 150),
        new(230, 90), new(180, 85), new(150, 40), new(175, -10), new(240, -40), new(262, -120), new(262, -330),
        new(225, -440), new(135, -475), new(45, -465),
    ];

    /// <summary>The loop's centre line, closed (the last point runs back into the first), at road height 0.</summary>
    public static IReadOnlyList<Vector3> CentreLine { get; } = Smooth(Corners, PointSpacing);

    /// <summary>Where the player's car starts: on the straight, in the right-hand lane, facing along the loop.</summary>
    public static (Vector3 Position, Quaternion Rotation) PlayerStart => StartPose(12, LaneOffset);

    /// <summary>The AI's start: beside the player, in the left lane.</summary>
    public static (Vector3 Position, Quaternion Rotation) OpponentStart => StartPose(12, -LaneOffset);

    /// <summary>Obstacles on the road: distance along the loop and sideways offset from the centre line.</summary>
    public static readonly (float Distance, float Offset)[] Obstacles = [(250f, 0f), (700f, 5f), (1400f, 0f), (1650f, -5f)];

    private static void Build(GameEngine e)
    {
        SetUpWorld(e);
        var line = CentreLine;
        BuildRoad(e, line);
        BuildBarriers(e, line);
        BuildObstacles(e, line);
        var path = BuildPath(e, line);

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

        var manager = e.CreateObject("TrafficManager").AddComponent<VelaTrafficManager>();
        manager.SpeedLimit = 70f;
        manager.AddTwoWayRoad(line, LaneOffset, loop: true);
        var spawnerObject = e.CreateObject("TrafficSpawner", active: false);
        var spawner = spawnerObject.AddComponent<VelaTrafficSpawner>();
        spawner.TotalCars = 7;
        spawner.LiveAmount = 7;
        spawner.Manager = manager;
        spawner.Player = player.Transform;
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

        var ground = e.CreateObject("Ground");
        ground.Transform.Position = new Vector3(120f, -0.08f, 20f);
        ground.AddComponent<MeshRenderer>().Mesh = MeshFactory.Grid(900f, 900f, 18, 18, Grass, name: "Grass");
        ground.GetComponent<MeshRenderer>()!.Material = new Material("Grass");
        var groundBody = e.CreateObject("GroundCollider", ground);
        groundBody.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        groundBody.AddComponent<BoxCollider>().Size = new Vector3(900f, 1f, 900f);
    }

    /// <summary>The road as strips of quads (for drawing) and one triangle mesh (for the wheels), facing up.</summary>
    private static void BuildRoad(GameEngine e, IReadOnlyList<Vector3> line)
    {
        var n = line.Count;
        var vertices = new List<Vector3>(n * 2);
        var colors = new List<Color>(n * 2);
        var indices = new List<int>(n * 6);
        for (var i = 0; i < n; i++)
        {
            var right = RightAt(line, i);
            vertices.Add(line[i] - right * RoadHalfWidth);
            vertices.Add(line[i] + right * RoadHalfWidth);
            colors.Add(Asphalt);
            colors.Add(Asphalt);
        }
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            int l0 = i * 2, r0 = i * 2 + 1, l1 = j * 2, r1 = j * 2 + 1;
            indices.AddRange([l0, l1, r0, r0, l1, r1]);
        }
        var surface = new Mesh("Road") { Vertices = vertices.ToArray(), Colors = colors.ToArray(), Indices = indices.ToArray() };
        surface.RecalculateNormals();
        surface.MarkChanged();
        var road = e.CreateObject("Road");
        road.AddComponent<MeshRenderer>().Mesh = surface;
        road.GetComponent<MeshRenderer>()!.Material = new Material("Asphalt");
        road.AddComponent<MeshCollider>().Mesh = surface;

        // Painted lines: a dashed centre line and two edge lines, drawn just above the surface.
        var parts = new List<MeshPart>();
        var dash = MeshFactory.Box(0.15f, 0.02f, 2.4f, Color.White);
        var edge = MeshFactory.Box(0.18f, 0.02f, PointSpacing + 0.1f, Color.White);
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            var mid = (line[i] + line[j]) / 2 + Vector3.UnitY * 0.02f;
            var dir = line[j] - line[i];
            var rotation = Rotations.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
            var right = RightAt(line, i);
            if (i % 2 == 0) parts.Add(new MeshPart(dash, mid, rotation, Line));
            parts.Add(new MeshPart(edge, mid - right * (RoadHalfWidth - 0.4f), rotation, Line));
            parts.Add(new MeshPart(edge, mid + right * (RoadHalfWidth - 0.4f), rotation, Line));
        }
        var markings = e.CreateObject("Markings");
        markings.AddComponent<MeshRenderer>().Mesh = MeshFactory.Merge("Markings", parts);
        markings.GetComponent<MeshRenderer>()!.Material = new Material("Paint");
    }

    /// <summary>
    /// Barriers along both edges: one static box per stretch of centre line, thick enough that a car at top speed
    /// (about 1.3 m per physics step) meets it rather than stepping through.
    /// </summary>
    private static void BuildBarriers(GameEngine e, IReadOnlyList<Vector3> line)
    {
        var root = e.CreateObject("Barriers");
        var n = line.Count;
        const float thickness = 1.4f;
        const float height = 1.1f;
        const int stride = 2;
        var offset = RoadHalfWidth + 1.2f + thickness / 2;
        var parts = new List<MeshPart>();
        var block = MeshFactory.Box(1f, 1f, 1f, Color.White);
        for (var side = -1; side <= 1; side += 2)
        {
            for (var i = 0; i < n; i += stride)
            {
                var j = (i + stride) % n;
                var a = line[i] + RightAt(line, i) * (offset * side);
                var b = line[j] + RightAt(line, j) * (offset * side);
                var d = b - a;
                var length = d.Length() + 0.6f;
                if (length < 0.7f) continue;
                var centre = (a + b) / 2 + Vector3.UnitY * (height / 2);
                var rotation = Rotations.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
                var box = e.CreateObject("Barrier", root);
                box.Transform.Position = centre;
                box.Transform.Rotation = rotation;
                box.AddComponent<BoxCollider>().Size = new Vector3(thickness, height, length);
                var colour = (i / stride) % 2 == 0 ? BarrierRed : BarrierWhite;
                parts.Add(new MeshPart(block, centre, rotation, new Vector3(thickness * 0.6f, height, length), colour));
            }
        }
        root.AddComponent<MeshRenderer>().Mesh = MeshFactory.Merge("Barriers", parts);
        root.GetComponent<MeshRenderer>()!.Material = new Material("Barrier");
    }

    private static void BuildObstacles(GameEngine e, IReadOnlyList<Vector3> line)
    {
        var root = e.CreateObject("Obstacles");
        var crate = MeshFactory.Merge("Crate",
            new MeshPart(MeshFactory.Box(1.6f, 1.2f, 1.6f, Color.White), Vector3.Zero, new Color(0.75f, 0.5f, 0.2f)),
            new MeshPart(MeshFactory.Box(1.7f, 0.15f, 1.7f, Color.White), new Vector3(0, 0.45f, 0), new Color(0.95f, 0.85f, 0.2f)));
        var material = new Material("Crate");
        foreach (var (distance, offset) in Obstacles)
        {
            var index = (int)(distance / PointSpacing) % line.Count;
            var o = e.CreateObject("Obstacle", root);
            o.Tag = "hurdle";
            o.Transform.Position = line[index] + RightAt(line, index) * offset + Vector3.UnitY * 0.6f;
            o.Transform.Rotation = Rotations.LookRotation(Direction(line, index), Vector3.UnitY);
            o.AddComponent<MeshRenderer>().Mesh = crate;
            o.GetComponent<MeshRenderer>()!.Material = material;
            o.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 1.2f, 1.6f);
        }
    }

    /// <summary>The opponent's waypoint path: an object whose children are the waypoints, every 8 m round the loop.</summary>
    private static SceneObject BuildPath(GameEngine e, IReadOnlyList<Vector3> line)
    {
        var path = e.CreateObject("path");
        for (var i = 0; i < line.Count; i += 2)
        {
            var w = e.CreateObject("Waypoint " + (i / 2).ToString(CultureInfo.InvariantCulture), path);
            w.Transform.Position = line[i];
        }
        return path;
    }

    private static (Vector3, Quaternion) StartPose(int index, float offset)
    {
        var line = CentreLine;
        var position = line[index] + RightAt(line, index) * offset + Vector3.UnitY * (PilotVehicleFactory.RideHeight + 0.05f);
        return (position, Rotations.LookRotation(Direction(line, index), Vector3.UnitY));
    }

    private static Vector3 Direction(IReadOnlyList<Vector3> line, int i)
    {
        var n = line.Count;
        var d = line[(i + 1) % n] - line[(i - 1 + n) % n];
        d.Y = 0;
        return Vector3.Normalize(d);
    }

    private static Vector3 RightAt(IReadOnlyList<Vector3> line, int i)
    {
        var d = Direction(line, i);
        return new Vector3(d.Z, 0, -d.X);
    }

    /// <summary>A closed Catmull-Rom curve through the corners, resampled to points about <paramref name="spacing"/> apart.</summary>
    private static List<Vector3> Smooth(Vector2[] corners, float spacing)
    {
        var dense = new List<Vector3>();
        var n = corners.Length;
        for (var i = 0; i < n; i++)
        {
            Vector2 p0 = corners[(i - 1 + n) % n], p1 = corners[i], p2 = corners[(i + 1) % n], p3 = corners[(i + 2) % n];
            for (var k = 0; k < 40; k++)
            {
                var t = k / 40f;
                var t2 = t * t;
                var t3 = t2 * t;
                var p = 0.5f * (2 * p1 + (-p0 + p2) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (-p0 + 3 * p1 - 3 * p2 + p3) * t3);
                dense.Add(new Vector3(p.X, 0f, p.Y));
            }
        }
        var result = new List<Vector3> { dense[0] };
        var carried = 0f;
        for (var i = 1; i <= dense.Count; i++)
        {
            var a = dense[i - 1];
            var b = dense[i % dense.Count];
            var seg = Vector3.Distance(a, b);
            while (carried + seg >= spacing)
            {
                var t = (spacing - carried) / seg;
                a = Vector3.Lerp(a, b, t);
                seg = Vector3.Distance(a, b);
                carried = 0f;
                result.Add(a);
            }
            carried += seg;
        }
        if (Vector3.Distance(result[^1], result[0]) < spacing * 0.5f) result.RemoveAt(result.Count - 1);
        return result;
    }

    private static TrackHud BuildHud(GameEngine e, Camera? camera)
    {
        var canvasObject = e.CreateObject("HudCanvas");
        canvasObject.AddComponent<Canvas>().SortOrder = 2;
        var blur = e.CreateObject("Blur", canvasObject, active: false);
        blur.AddComponent<RectTransform>().Stretch();
        var blurImage = blur.AddComponent<Image>();
        blurImage.Color = new Color(0.7f, 0.85f, 1f, 0.12f);
        blurImage.RaycastTarget = false;

        var panel = e.CreateObject("Panel", canvasObject);
        panel.AddComponent<RectTransform>().Place(new Vector2(0, 0), new Vector2(20, 20), new Vector2(330, 150));
        var panelImage = panel.AddComponent<Image>();
        panelImage.Color = new Color(0.05f, 0.06f, 0.1f, 0.6f);
        panelImage.Shape = ImageShape.Rounded;
        var speed = AddText(e, panel, "Speed", new Vector2(16, 10), new Vector2(300, 44), 38f);
        var info = AddText(e, panel, "Info", new Vector2(16, 58), new Vector2(300, 30), 20f);
        var gaugeBack = e.CreateObject("GaugeBack", panel);
        gaugeBack.AddComponent<RectTransform>().Place(new Vector2(0, 0), new Vector2(16, 100), new Vector2(298, 22));
        gaugeBack.AddComponent<Image>().Color = new Color(0.15f, 0.15f, 0.2f, 0.9f);
        var gauge = e.CreateObject("NitroGauge", gaugeBack);
        gauge.AddComponent<RectTransform>().Stretch();
        var gaugeImage = gauge.AddComponent<Image>();
        gaugeImage.Color = new Color(0.25f, 0.6f, 1f);
        gaugeImage.FillMethod = FillMethod.Horizontal;

        var cruise = e.CreateObject("CruiseButton", canvasObject);
        cruise.AddComponent<RectTransform>().Place(new Vector2(1, 0), new Vector2(-20, 20), new Vector2(150, 56));
        var cruiseImage = cruise.AddComponent<Image>();
        cruiseImage.Color = new Color(0.2f, 0.2f, 0.25f, 0.8f);
        cruiseImage.Shape = ImageShape.Rounded;
        var cruiseLabel = AddText(e, cruise, "CruiseLabel", Vector2.Zero, new Vector2(150, 56), 22f);
        cruiseLabel.Align = TextAlign.Center;
        cruiseLabel.Value = "CRUISE OFF";

        var hud = canvasObject.AddComponent<TrackHud>();
        hud.SpeedText = speed;
        hud.InfoText = info;
        hud.Gauge = gaugeImage;
        hud.BlurOverlay = blur;
        hud.Camera = camera;
        hud.CruiseLabel = cruiseLabel;
        cruise.AddComponent<Button>().AddListener(hud.ToggleCruise);
        return hud;
    }

    private static Text AddText(GameEngine e, SceneObject parent, string name, Vector2 offset, Vector2 size, float fontSize)
    {
        var o = e.CreateObject(name, parent);
        o.AddComponent<RectTransform>().Place(new Vector2(0, 0), offset, size);
        var t = o.AddComponent<Text>();
        t.FontSize = fontSize;
        t.Align = TextAlign.Left;
        t.Bold = true;
        return t;
    }

    /// <summary>The test track's read-out: speed, gear, the rival's progress, the nitro gauge and blur, and R to reset.</summary>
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
