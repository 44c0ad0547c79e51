using System.Numerics;
using RivalRoads.Game.Garage;
using RivalRoads.Game.Level.Content;
using RivalRoads.Game.Scenery;
using RivalRoads.Game.Scenery.Props;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Physics;

namespace RivalRoads.Game.Scenes.MainMenu;

/// <summary>
/// The garage's 3D set: a dark showroom hall with a lit turntable carrying the six vehicles in their own bodies, one
/// shown at a time, its camera and its lights. The turntable turns on its own and follows a drag that starts on it.
/// The set stands far from the menu's other scenery so neither shows in the other's view.
/// </summary>
internal static class GarageSet
{
    /// <summary>Where the hall stands in the world.</summary>
    public static readonly Vector3 Origin = new(0f, 0f, 2000f);
    private const float TableRadius = 3.1f;
    private const float TableTop = 0.22f;
    private const float RideHeight = 0.55f;

    public sealed record Built(SceneObject Root, SceneObject Turntable, SceneObject[] Cars, Camera Camera);

    public static Built Build(GameEngine e, VehicleCatalog vehicles, VehicleLookCatalog looks)
    {
        var root = e.CreateObject("garage", null, active: false);
        root.Transform.Position = Origin;

        var camera = BuildCamera(e, root);
        var key = e.CreateObject("ShowroomKeyLight", root);
        // From above the camera's shoulder, tilted down onto the table.
        key.Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(new Vector3(0.45f, -0.8f, -0.55f)), Vector3.UnitY);
        var light = key.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.9f);
        light.Intensity = 1.15f;
        var lighting = root.AddComponent<ShowroomLighting>();
        lighting.keyLight = light;

        BuildHall(e, root);

        var table = e.CreateObject("Turntable", root);
        table.AddComponent<MeshRenderer>().Configure(TableMesh(), new Material("Turntable"));
        var glow = e.CreateObject("TurntableGlow", root);
        glow.AddComponent<MeshRenderer>().Configure(
            MeshFactory.Cylinder(TableRadius + 0.12f, 0.06f, 48, new Color(1f, 0.62f, 0.18f), name: "Turntable Glow"),
            new Material("Turntable Glow") { Unlit = true });
        glow.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);

        var rotate = table.AddComponent<CarRotate>();
        rotate.rotateSpeed = 12f;
        rotate.car = table.Transform;
        table.AddComponent<ObjectRotator>();
        // What a press on the table or its car lands on.
        var pick = table.AddComponent<BoxCollider>();
        pick.Size = new Vector3(TableRadius * 1.6f, 2.2f, TableRadius * 1.6f);
        pick.Center = new Vector3(0f, 1.1f, 0f);

        var cars = new SceneObject[vehicles.Vehicles.Count];
        for (var i = 0; i < cars.Length; i++)
        {
            var entry = vehicles.Vehicles[i];
            var (look, colours) = looks.Vehicles[i % looks.Vehicles.Count];
            cars[i] = Model(e, table, $"GarageCar{i + 1}", look, colours, entry.Description.Length, entry.Description.Width, entry.Description.WheelRadius);
            cars[i].SetActive(i == 0);
        }
        return new Built(root, table, cars, camera);
    }

    private static Camera BuildCamera(GameEngine e, SceneObject root)
    {
        var o = e.CreateObject("GarageCamera", root);
        // A low three-quarter view from the front left; aimed right of the car so it stands left of the stats panel.
        o.Transform.LocalPosition = new Vector3(-5.6f, 2.5f, 7.6f);
        var car = Origin + new Vector3(0f, 0.75f, 0f);
        o.Transform.LookAt(car);
        o.Transform.LookAt(car + o.Transform.Right * 1.7f);
        var camera = o.AddComponent<Camera>();
        camera.FieldOfView = 42f;
        camera.NearClip = 0.1f;
        camera.FarClip = 80f;
        camera.Depth = 10;
        camera.ClearColor = new Color(0.05f, 0.055f, 0.07f);
        var showroom = o.AddComponent<ShowroomCamera>();
        showroom.wideFieldOfView = camera.FieldOfView;
        showroom.Target = car;
        return camera;
    }

    /// <summary>A floor, a curved backdrop of panels with a glowing skirting and light columns, and a ring of lamps above.</summary>
    private static void BuildHall(GameEngine e, SceneObject root)
    {
        var floor = e.CreateObject("ShowroomFloor", root);
        floor.AddComponent<MeshRenderer>().Configure(
            MeshFactory.Grid(60f, 60f, 12, 12, new Color(0.15f, 0.155f, 0.18f), name: "Showroom Floor"), new Material("Showroom Floor"));

        var wall = new List<MeshPart>();
        var strips = new List<MeshPart>();
        const int panels = 18;
        const float radius = 11f;
        for (var i = 0; i < panels; i++)
        {
            // A half ring behind the table, facing it.
            var angle = MathF.PI * (0.1f + 0.8f * i / (panels - 1));
            var at = new Vector3(MathF.Cos(angle) * radius, 5f, -MathF.Sin(angle) * radius);
            var facing = Rotations.LookRotation(Vector3.Normalize(new Vector3(-at.X, 0f, -at.Z)), Vector3.UnitY);
            var shade = i % 2 == 0 ? new Color(0.12f, 0.13f, 0.16f) : new Color(0.15f, 0.16f, 0.19f);
            wall.Add(new MeshPart(MeshFactory.Box(2.1f, 10f, 0.2f, Color.White), at, facing, shade));
            // A glowing skirting along the foot of the wall and a band at head height, as in a showroom.
            var inside = at * 0.985f;
            strips.Add(new MeshPart(MeshFactory.Box(2.12f, 0.08f, 0.05f, Color.White), new Vector3(inside.X, 0.12f, inside.Z), facing, new Color(1f, 0.62f, 0.18f)));
            if (i % 3 == 1)
                strips.Add(new MeshPart(MeshFactory.Box(0.1f, 2.4f, 0.05f, Color.White), new Vector3(inside.X, 1.6f, inside.Z), facing, new Color(0.72f, 0.82f, 1f)));
        }
        for (var i = 0; i < 8; i++)
        {
            var angle = i * MathF.Tau / 8f;
            strips.Add(new MeshPart(MeshFactory.Box(1.4f, 0.06f, 0.3f, Color.White),
                new Vector3(MathF.Cos(angle) * 4.5f, 8.5f, MathF.Sin(angle) * 4.5f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -angle), new Color(1f, 0.97f, 0.9f)));
        }
        var backdrop = e.CreateObject("ShowroomBackdrop", root);
        backdrop.AddComponent<MeshRenderer>().Configure(MeshFactory.Merge("Showroom Backdrop", wall), new Material("Showroom Backdrop"));
        var lamps = e.CreateObject("ShowroomLamps", root);
        lamps.AddComponent<MeshRenderer>().Configure(MeshFactory.Merge("Showroom Lamps", strips), new Material("Showroom Lamps") { Unlit = true });
    }

    private static Mesh TableMesh()
    {
        var plinth = MeshFactory.Cylinder(TableRadius + 0.25f, 0.1f, 48, Color.White);
        var deck = MeshFactory.Cylinder(TableRadius, 0.12f, 48, Color.White);
        var hub = MeshFactory.Cylinder(0.6f, 0.02f, 24, Color.White);
        return MeshFactory.Merge("Turntable",
            new MeshPart(plinth, new Vector3(0f, 0.05f, 0f), new Color(0.1f, 0.1f, 0.12f)),
            new MeshPart(deck, new Vector3(0f, TableTop - 0.06f, 0f), new Color(0.42f, 0.44f, 0.48f)),
            new MeshPart(hub, new Vector3(0f, TableTop + 0.01f, 0f), new Color(0.3f, 0.31f, 0.34f)));
    }

    /// <summary>A car on show: its body and lamps from the vehicle bodies, four wheels, resting on the table.</summary>
    private static SceneObject Model(GameEngine e, SceneObject parent, string name, VehicleLook look, VehicleColours colours, float length, float width, float wheelRadius)
    {
        length = Sane(length, 4.2f, 2.5f, 12f);
        width = Sane(width, 1.8f, 1.2f, 3f);
        wheelRadius = Sane(wheelRadius, 0.36f, 0.2f, 0.7f);
        var car = e.CreateObject(name, parent);
        car.Transform.LocalPosition = new Vector3(0f, TableTop + RideHeight, 0f);
        var built = VehicleBodies.Build(look, length, width, colours);
        e.CreateObject("Body", car).AddComponent<MeshRenderer>().Configure(built.Body, new Material(name + " Paint"));
        e.CreateObject("Lamps", car).AddComponent<MeshRenderer>().Configure(built.Lamps, new Material(name + " Lamps") { Unlit = true });

        // The wheels of the levels' cars, their outer faces standing a little proud of the body's sides.
        var wheelX = width / 2f - 0.03f;
        var wheelBase = length * 0.6f;
        var wheels = e.CreateObject("Wheels", car);
        for (var i = 0; i < 4; i++)
        {
            var left = i % 2 == 0;
            var w = e.CreateObject($"Wheel{i + 1}", wheels);
            w.Transform.LocalPosition = new Vector3(left ? -wheelX : wheelX, wheelRadius - RideHeight, i < 2 ? wheelBase / 2 : -wheelBase / 2);
            w.AddComponent<MeshRenderer>().Configure(WheelModel.Get(wheelRadius, 0f, left), new Material("Wheel"));
        }
        return car;
    }

    private static void Configure(this MeshRenderer r, Mesh mesh, Material material)
    {
        r.Mesh = mesh;
        r.Material = material;
    }

    private static float Sane(float value, float fallback, float min, float max) =>
        float.IsFinite(value) && value > 0f ? Math.Clamp(value, min, max) : fallback;
}
