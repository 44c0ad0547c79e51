/*
 * Assembles a car from simple generated meshes and hands back its controller, keeping no state
 * between calls. Build first limits the description's sizes, then turns the body style into a set
 * of heights and proportions that the body, lamp and flame meshes, the collider and the controller
 * all read, so they agree with one another. Child objects come first and the physics components
 * last, because the controller is given the body renderer and the wheel transforms. Positions are
 * in the car's own space: X to the right, Y up from the centre of mass, Z forward.
 */
using System.Numerics;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Physics;

namespace RivalRoads.Platform.Vehicles;

/// <summary>
/// Builds a drivable car from a description: a root object with the rigid body, its collider and the controller, and
/// children in the game's vehicle layout — 0 the body (its own mesh, so dents stay on this car), 1 the wheels, 2 the
/// lamps, then switched-off placeholders the game fills in: 3 the nitro effect (two exhaust flames to start with),
/// 4 the destroyed effect, 5 the continue effect. The car's origin is its centre of mass, about 0.55 m above the road
/// when it rests on its wheels.
/// </summary>
public static class PilotVehicleFactory
{
    /// <summary>
    /// These numbers restate the order in which Build creates the root's children; nothing there
    /// assigns them. Creating a child earlier or in between shifts the later ones, so a new one
    /// belongs at the end.
    /// </summary>
    public const int BodyChild = 0;
    public const int WheelsChild = 1;
    public const int LampsChild = 2;
    public const int NitroEffectChild = 3;
    public const int DestroyedEffectChild = 4;
    public const int ContinueEffectChild = 5;

    /// <summary>Height of the centre of mass above the road at rest, metres: place a car this high to set it on its wheels.</summary>
    public const float RideHeight = 0.55f;

    /// <summary>
    /// Both are in metres, the mount being measured from the car's origin. A default wheel of
    /// radius 0.36 hung the full length down would reach 0.05 - 0.32 - 0.36 = -0.63, which is lower
    /// than the 0.55 of RideHeight.
    /// </summary>
    private const float SuspensionLength = 0.32f;
    private const float MountHeight = 0.05f;

    private static readonly Color Glass = new(0.12f, 0.16f, 0.22f);
    private static readonly Color Tyre = new(0.08f, 0.08f, 0.09f);
    private static readonly Color Rim = new(0.7f, 0.7f, 0.72f);

    public static PilotCarController Build(GameEngine engine, PilotVehicleDescription d, Vector3 position, Quaternion? rotation = null, SceneObject? parent = null)
    {
        // From here on use these limited values rather than the description's own, or the meshes,
        // collider and wheel positions would disagree for an extreme size.
        var length = Sane(d.Length, 4.2f, 2.5f, 12f);
        var width = Sane(d.Width, 1.8f, 1.2f, 3f);
        var radius = Sane(d.WheelRadius, 0.36f, 0.2f, 0.7f);
        var root = engine.CreateObject(d.Name, parent);
        root.Tag = d.Tag;
        root.Transform.Position = position;
        root.Transform.Rotation = rotation ?? Quaternion.Identity;

        var shape = Shape(d.Style, length, width);
        var body = engine.CreateObject("Body", root);
        body.AddComponent<MeshRenderer>().Configure(BodyMesh(d, shape, length, width), new Material(d.Name + " Paint"));

        var wheels = engine.CreateObject("Wheels", root);
        // The four wheels share this one mesh but each gets its own material, whereas the body
        // mesh is built anew for each car.
        var wheelMesh = WheelMesh(radius);
        // The same track and wheelbase place the wheel models here and go to SetWheels below, so
        // change them in one place. A 4.2 by 1.8 car gets a track of 1.512 and a wheelbase of
        // 2.52.
        var track = width * 0.84f;
        var wheelBase = length * 0.6f;
        var visuals = new Transform?[4];
        string[] names = ["WheelFL", "WheelFR", "WheelRL", "WheelRR"];
        for (var i = 0; i < 4; i++)
        {
            var w = engine.CreateObject(names[i], wheels);
            // Even indices are left and the first two are front, matching the names and the order
            // of the visuals array. The models start half the suspension length below the mount,
            // at 0.05 - 0.16 = -0.11; the default front left wheel stands at (-0.756, -0.11,
            // 1.26).
            w.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -track / 2 : track / 2, MountHeight - SuspensionLength / 2, i < 2 ? wheelBase / 2 : -wheelBase / 2);
            w.AddComponent<MeshRenderer>().Configure(wheelMesh, new Material("Wheel"));
            visuals[i] = w.Transform;
        }

        var lamps = engine.CreateObject("Lamps", root);
        lamps.AddComponent<MeshRenderer>().Configure(LampMesh(shape, length, width), new Material("Lamps") { Unlit = true });

        var nitro = engine.CreateObject("NitroEffect", root, active: false);
        nitro.AddComponent<MeshRenderer>().Configure(FlameMesh(shape, length, width), new Material("Nitro Flame") { Unlit = true });
        // This and the next object are empty, but they must exist for child numbers 4 and 5 to be
        // valid.
        engine.CreateObject("DestroyedEffect", root, active: false);
        engine.CreateObject("ContinueEffect", root, active: false);

        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = Sane(d.Mass, 1300f, 300f, 20000f);
        rb.Friction = 0.35f;
        rb.AngularDrag = 0.2f;
        var box = root.AddComponent<BoxCollider>();
        // The box spans floor to roof and leaves out the wheels. For a sedan it is 0.86 + 0.3 =
        // 1.16 high, and its underside sits 0.25 above the road at ride height.
        box.Size = new Vector3(width, shape.RoofTop - shape.Floor, length);
        box.Center = new Vector3(0f, (shape.RoofTop + shape.Floor) / 2f, 0f);

        var car = root.AddComponent<PilotCarController>();
        car.Length = length;
        car.Width = width;
        // RoofTop is measured from the centre of mass, so adding the ride height gives the height
        // above the road: 0.86 + 0.55 = 1.41 for a sedan.
        car.BodyHeight = shape.RoofTop + RideHeight;
        car.WheelRadius = radius;
        car.SuspensionLength = SuspensionLength;
        car.TopSpeed = d.TopSpeed;
        car.EngineTorque = d.EngineTorque;
        car.Grip = Sane(d.Grip, 1.15f, 0.2f, 3f);
        car.NitroEnabled = d.NitroEnabled;
        car.BodyRenderer = body.GetComponent<MeshRenderer>();
        car.SetWheels(track, wheelBase, MountHeight, visuals);
        return car;
    }

    private static void Configure(this MeshRenderer r, Mesh mesh, Material material)
    {
        r.Mesh = mesh;
        r.Material = material;
    }

    /// <summary>Heights (in the car's space) and proportions of a body style.</summary>
    private readonly record struct BodyShape(float Floor, float Belt, float RoofTop, float CabinLength, float CabinOffset, float CabinWidth, bool OpenBed);

    /// <summary>
    /// Heights are fixed metres whatever the car's size; only the cabin's length, offset and width
    /// scale. A negative offset moves the cabin back. The last arm serves the sedan and also any
    /// style not listed.
    /// </summary>
    private static BodyShape Shape(PilotBodyStyle style, float length, float width) => style switch
    {
        PilotBodyStyle.Hatchback => new(-0.3f, 0.3f, 0.9f, length * 0.56f, -length * 0.14f, width * 0.88f, false),
        PilotBodyStyle.Sports => new(-0.32f, 0.18f, 0.62f, length * 0.4f, -length * 0.06f, width * 0.84f, false),
        PilotBodyStyle.Pickup => new(-0.22f, 0.38f, 1.0f, length * 0.3f, length * 0.1f, width * 0.9f, true),
        PilotBodyStyle.Van => new(-0.25f, 0.35f, 1.35f, length * 0.8f, -length * 0.08f, width * 0.96f, false),
        _ => new(-0.3f, 0.28f, 0.86f, length * 0.48f, -length * 0.08f, width * 0.86f, false),
    };

    /// <summary>
    /// Overlaps are deliberate in effect: trim slightly wider than the body stands clear of its
    /// sides instead of sharing a surface. The glass stops 0.07 below the roof top to leave room
    /// for the painted slab, so a sedan's glass runs from 0.28 to 0.79 and its roof to 0.86.
    /// </summary>
    private static Mesh BodyMesh(PilotVehicleDescription d, BodyShape s, float length, float width)
    {
        var white = Color.White;
        var lowerHeight = s.Belt - s.Floor;
        var cabinHeight = s.RoofTop - s.Belt;
        var parts = new List<MeshPart>
        {
            new(MeshFactory.Box(width, lowerHeight, length, white), new Vector3(0, s.Floor + lowerHeight / 2, 0), d.BodyColor),
            // Bonnet wedge: a slimmer slab on top of the front, so the nose reads lower than the cabin.
            new(MeshFactory.Box(width * 0.96f, 0.06f, length * 0.3f, white), new Vector3(0, s.Belt + 0.03f, length * 0.33f), d.BodyColor * 0.92f),
            new(MeshFactory.Box(s.CabinWidth, cabinHeight - 0.07f, s.CabinLength, white), new Vector3(0, s.Belt + (cabinHeight - 0.07f) / 2, s.CabinOffset), Glass),
            new(MeshFactory.Box(s.CabinWidth * 1.02f, 0.07f, s.CabinLength * 0.92f, white), new Vector3(0, s.RoofTop - 0.035f, s.CabinOffset), d.BodyColor),
            new(MeshFactory.Box(width * 1.02f, 0.16f, 0.14f, white), new Vector3(0, s.Floor + 0.12f, length / 2 - 0.05f), d.TrimColor),
            new(MeshFactory.Box(width * 1.02f, 0.16f, 0.14f, white), new Vector3(0, s.Floor + 0.12f, -length / 2 + 0.05f), d.TrimColor),
            new(MeshFactory.Box(width * 1.01f, 0.08f, length * 0.7f, white), new Vector3(0, s.Floor + 0.2f, 0), d.TrimColor),
        };
        if (s.OpenBed)
        {
            var bedLength = length * 0.42f;
            // At length 4.2 the bed is 1.764 long and centred at -1.168, so it ends near -0.29,
            // just behind the pickup cab, whose back is at -0.21. Changing the cab's length or
            // offset in Shape calls for a check here.
            var bedZ = -length / 2 + bedLength / 2 + 0.05f;
            parts.Add(new(MeshFactory.Box(0.08f, 0.3f, bedLength, white), new Vector3(-width / 2 + 0.04f, s.Belt + 0.15f, bedZ), d.BodyColor));
            parts.Add(new(MeshFactory.Box(0.08f, 0.3f, bedLength, white), new Vector3(width / 2 - 0.04f, s.Belt + 0.15f, bedZ), d.BodyColor));
            parts.Add(new(MeshFactory.Box(width, 0.3f, 0.08f, white), new Vector3(0, s.Belt + 0.15f, -length / 2 + 0.09f), d.BodyColor));
        }
        if (d.Style == PilotBodyStyle.Sports)
            parts.Add(new(MeshFactory.Box(width * 0.9f, 0.05f, 0.3f, white), new Vector3(0, s.Belt + 0.22f, -length / 2 + 0.2f), d.TrimColor));
        return MeshFactory.Merge(d.Name + " Body", parts);
    }

    private static Mesh LampMesh(BodyShape s, float length, float width)
    {
        // Lamps hang from the belt line, so they follow the style's height. Each is 0.05 deep and
        // centred 0.01 beyond the body's end, leaving part sunk in and 0.035 showing.
        var y = s.Belt - 0.12f;
        var head = new Color(1f, 0.96f, 0.75f);
        var tail = new Color(0.95f, 0.1f, 0.08f);
        var lamp = MeshFactory.Box(0.34f, 0.12f, 0.05f, Color.White);
        return MeshFactory.Merge("Lamps",
            new MeshPart(lamp, new Vector3(-width * 0.32f, y, length / 2 + 0.01f), head),
            new MeshPart(lamp, new Vector3(width * 0.32f, y, length / 2 + 0.01f), head),
            new MeshPart(lamp, new Vector3(-width * 0.34f, y, -length / 2 - 0.01f), tail),
            new MeshPart(lamp, new Vector3(width * 0.34f, y, -length / 2 - 0.01f), tail));
    }

    private static Mesh FlameMesh(BodyShape s, float length, float width)
    {
        // Cones point up; turn them so their tips point out of the back.
        var flame = MeshFactory.Cone(0.1f, 0.7f, 8, Color.White);
        var core = MeshFactory.Cone(0.05f, 0.45f, 6, Color.White);
        // A quarter turn of -90 degrees about X takes up (+Y) to backwards (-Z).
        var back = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        var y = s.Floor + 0.12f;
        var z = -length / 2 - 0.38f;
        return MeshFactory.Merge("Nitro Flames",
            new MeshPart(flame, new Vector3(-width * 0.25f, y, z), back, new Color(0.3f, 0.55f, 1f)),
            new MeshPart(flame, new Vector3(width * 0.25f, y, z), back, new Color(0.3f, 0.55f, 1f)),
            new MeshPart(core, new Vector3(-width * 0.25f, y, z + 0.1f), back, new Color(1f, 0.9f, 0.6f)),
            new MeshPart(core, new Vector3(width * 0.25f, y, z + 0.1f), back, new Color(1f, 0.9f, 0.6f)));
    }

    private static Mesh WheelMesh(float radius)
    {
        // Cylinders stand on Y; a wheel turns about X.
        var side = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        // Each part is wider than the last, 0.26, 0.28 and 0.3, so rim and bar show on both faces
        // of the tyre. The bar also reaches past the hub, 0.432 against 0.396 across at radius
        // 0.36, which makes the wheel's spin visible.
        return MeshFactory.Merge("Wheel",
            new MeshPart(MeshFactory.Cylinder(radius, 0.26f, 12, Color.White), Vector3.Zero, side, Tyre),
            new MeshPart(MeshFactory.Cylinder(radius * 0.55f, 0.28f, 6, Color.White), Vector3.Zero, side, Rim),
            new MeshPart(MeshFactory.Box(0.3f, radius * 1.2f, 0.1f, Color.White), Vector3.Zero, Quaternion.Identity, Rim));
    }

    /// <summary>
    /// Zero, negative and non-finite values take the fallback, while positive ones are pulled into
    /// range: for length, 0 gives 4.2, 1 gives 2.5 and 20 gives 12. The finite check must come
    /// first, since Math.Clamp passes NaN through.
    /// </summary>
    private static float Sane(float value, float fallback, float min, float max) =>
        float.IsFinite(value) && value > 0f ? Math.Clamp(value, min, max) : fallback;
}
