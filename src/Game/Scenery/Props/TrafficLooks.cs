using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Traffic;
using RivalRoads.Platform.Vehicles;

namespace RivalRoads.Game.Scenery.Props;

/// <summary>
/// The traffic of every level: saloons, hatchbacks, estates, vans, pickups, box trucks and the odd bus, in everyday
/// colours. Picked by the spawner's car index, so the seven cars of a level are all different and a restart shows
/// the same mix.
/// </summary>
public static class TrafficLooks
{
    private static readonly (VehicleLook Look, PilotBodyStyle Style, float Length, float Width, float Mass)[] Types =
    [
        (VehicleLook.Sedan, PilotBodyStyle.Sedan, 4.5f, 1.8f, 1350f),
        (VehicleLook.Hatchback, PilotBodyStyle.Hatchback, 3.9f, 1.72f, 1100f),
        (VehicleLook.Van, PilotBodyStyle.Van, 5.0f, 2.0f, 2000f),
        (VehicleLook.Estate, PilotBodyStyle.Sedan, 4.7f, 1.82f, 1450f),
        (VehicleLook.BoxTruck, PilotBodyStyle.Van, 6.8f, 2.3f, 2400f),
        (VehicleLook.Pickup, PilotBodyStyle.Pickup, 5.0f, 1.95f, 1800f),
        (VehicleLook.Sedan, PilotBodyStyle.Sedan, 4.5f, 1.8f, 1350f),
        (VehicleLook.Bus, PilotBodyStyle.Van, 9.5f, 2.5f, 2400f),
        (VehicleLook.Hatchback, PilotBodyStyle.Hatchback, 3.9f, 1.72f, 1100f),
    ];

    private static readonly Color[] Paints =
    [
        new(0.9f, 0.9f, 0.88f), new(0.16f, 0.28f, 0.55f), new(0.62f, 0.64f, 0.66f), new(0.62f, 0.12f, 0.12f),
        new(0.22f, 0.42f, 0.3f), new(0.95f, 0.78f, 0.2f), new(0.2f, 0.2f, 0.22f), new(0.85f, 0.45f, 0.2f),
        new(0.45f, 0.6f, 0.78f), new(0.55f, 0.5f, 0.42f), new(0.3f, 0.55f, 0.62f),
    ];

    private static readonly Color Trim = new(0.15f, 0.15f, 0.17f);

    public static (VehicleLook Look, VehicleColours Colours) LookFor(int index)
    {
        var type = Types[Wrap(index, Types.Length)];
        var paint = Paints[Wrap(index * 4 + 1, Paints.Length)];
        // Trucks and buses carry a pale box and a coloured cab or band; the rest are one colour with dark trim.
        var accent = type.Look is VehicleLook.BoxTruck or VehicleLook.Bus ? paint : Color.Lerp(paint, Color.White, 0.5f);
        var body = type.Look is VehicleLook.BoxTruck ? new Color(0.92f, 0.92f, 0.9f) : paint;
        return (type.Look, new VehicleColours(body, Trim, accent));
    }

    /// <summary>What the traffic spawner builds for car <paramref name="index"/>: size, weight and an unhurried engine.</summary>
    public static PilotVehicleDescription Description(int index)
    {
        var type = Types[Wrap(index, Types.Length)];
        var heavy = type.Mass >= 2000f;
        return new PilotVehicleDescription
        {
            Name = $"TrafficCar {index}",
            Tag = "TrafficCar",
            Style = type.Style,
            BodyColor = LookFor(index).Colours.Body,
            TrimColor = Trim,
            Length = type.Length,
            Width = type.Width,
            Mass = type.Mass,
            TopSpeed = heavy ? 90f : 110f,
            EngineTorque = heavy ? 3000f : 2600f,
            Grip = 1f,
            NitroEnabled = false,
        };
    }

    /// <summary>Gives a traffic car built from <see cref="Description"/> its body.</summary>
    public static void Dress(PilotCarController car, int index)
    {
        var (look, colours) = LookFor(index);
        VehicleDresser.Dress(car, look, colours);
        Audio.LevelSounds.DressTraffic(car, index);
    }

    /// <summary>Dresses every car the spawner has built so far and not dressed yet; cheap to call each frame.</summary>
    public static int DressNew(VelaTrafficSpawner spawner, int alreadyDressed)
    {
        var cars = spawner.Cars;
        for (var i = alreadyDressed; i < cars.Count; i++)
            if (cars[i].GetComponent<PilotCarController>() is { } car) Dress(car, i);
        return cars.Count;
    }

    private static int Wrap(int i, int n) => (i % n + n) % n;
}
