/*
 * Turns the vehicle JSON into one immutable catalogue of garage cars and rivals. Load opens the
 * file and passes the reader to Read, which checks counts and ranges and builds both lists through
 * Describe. A ContentException from any field discards the whole file, so Fallback's cars are
 * never mixed with parsed ones. The Player and Enemy tags come from code, not JSON, and match the
 * strings the level's triggers and contacts compare.
 */
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Vehicles;

namespace RivalRoads.Game.Level.Content;

/// <summary>What the garage shows of a vehicle, 0..1 each.</summary>
public readonly record struct VehicleStats(float Speed, float Acceleration, float Handling, float Braking)
{
    /// <summary>How little a knock moves the car: the garage's strength bar.</summary>
    public float Strength { get; init; }
}

/// <summary>One player vehicle of the garage: its name, its price in XP, its bars and what the vehicle kit builds.</summary>
public sealed record VehicleEntry(string Name, int Price, VehicleStats Stats, PilotVehicleDescription Description);

/// <summary>
/// content/vehicles.json: the six player vehicles in garage order and the looks of the rival's cars. A broken file is
/// logged with its field and replaced by built-in vehicles, so the garage and the levels always have six cars.
/// </summary>
public sealed class VehicleCatalog
{
    /// <summary>
    /// Fallback depends on this number too: its style array needs one entry per vehicle, and its
    /// colour blend divides by 5, the last index.
    /// </summary>
    public const int PlayerVehicleCount = 6;
    public const string FileName = "vehicles.json";

    public required IReadOnlyList<VehicleEntry> Vehicles { get; init; }
    public required IReadOnlyList<PilotVehicleDescription> Rivals { get; init; }

    public static VehicleCatalog Load(string contentRoot, Log log)
    {
        // Messages show this short path; the real one is built from contentRoot.
        const string shown = "content/" + FileName;
        try
        {
            return Read(ContentReader.Open(Path.Combine(contentRoot, FileName), shown));
        }
        catch (ContentException e)
        {
            log.Error($"vehicle catalogue {e.Message}; using the built-in vehicles");
            return Fallback();
        }
    }

    public static VehicleCatalog Read(ContentReader r)
    {
        var vehicles = r.Array("vehicles", minCount: PlayerVehicleCount);
        // The minimum above doesn't limit a longer list, so seven vehicles fail here.
        if (vehicles.Count != PlayerVehicleCount) throw r.Field("vehicles").Fail($"must list exactly {PlayerVehicleCount} vehicles, lists {vehicles.Count}");
        // ToArray runs the parsing now; a lazy Select would throw later, outside the catch in
        // Load.
        var entries = vehicles.Select(v =>
        {
            var stats = v.Object("stats");
            // Strength is the one bar with a default, 0.5, ahead of its range; the others are read
            // with a range only.
            return new VehicleEntry(
                v.String("name"),
                v.Int("price", 0, 10_000_000),
                new VehicleStats(stats.Float("speed", 0f, 1f), stats.Float("acceleration", 0f, 1f), stats.Float("handling", 0f, 1f), stats.Float("braking", 0f, 1f))
                {
                    Strength = stats.Float("strength", 0.5f, 0f, 1f),
                },
                Describe(v, "Player"));
        }).ToArray();
        var rivals = r.Array("rivals", minCount: 1).Select(v => Describe(v, "Enemy")).ToArray();
        return new VehicleCatalog { Vehicles = entries, Rivals = rivals };
    }

    /// <summary>
    /// Optional numbers list default, minimum, maximum: topSpeed is 180 within 60 to 400. OneOf
    /// limits the style names before Enum.Parse, so a new style must be added there as well as to
    /// the enum.
    /// </summary>
    private static PilotVehicleDescription Describe(ContentReader v, string tag) => new()
    {
        Name = v.String("name"),
        Tag = tag,
        Style = Enum.Parse<PilotBodyStyle>(v.OneOf("style", "sedan", "hatchback", "sports", "pickup", "van"), ignoreCase: true),
        BodyColor = ColorOf(v, "body"),
        TrimColor = ColorOf(v, "trim"),
        TopSpeed = v.Float("topSpeed", 180f, 60f, 400f),
        EngineTorque = v.Float("engineTorque", 3500f, 500f, 20000f),
        Grip = v.Float("grip", 1.15f, 0.3f, 3f),
        Mass = v.Float("mass", 1300f, 400f, 6000f),
        Length = v.Float("length", 4.2f, 3f, 7f),
        Width = v.Float("width", 1.8f, 1.4f, 2.6f),
    };

    private static Color ColorOf(ContentReader v, string field)
    {
        // The field is kept so that a failed colour is reported against it.
        var f = v.Field(field);
        return Color.FromHex(f.AsString()) ?? throw f.Fail("must be a colour like \"#d8452f\"");
    }

    public static VehicleCatalog Fallback()
    {
        PilotBodyStyle[] styles = [PilotBodyStyle.Hatchback, PilotBodyStyle.Sedan, PilotBodyStyle.Pickup, PilotBodyStyle.Sports, PilotBodyStyle.Van, PilotBodyStyle.Sports];
        // Values climb with the index: the last car, i = 5, costs 50,000, has speed bar 0.9, top
        // speed 235 and torque 4550, and takes the blend's end colour.
        var vehicles = Enumerable.Range(0, PlayerVehicleCount).Select(i => new VehicleEntry(
            $"Car {i + 1}", i * 10_000, new VehicleStats(0.4f + i * 0.1f, 0.5f, 0.6f, 0.6f),
            new PilotVehicleDescription
            {
                Name = $"Car {i + 1}", Tag = "Player", Style = styles[i],
                BodyColor = Color.Lerp(new Color(0.85f, 0.25f, 0.2f), new Color(0.3f, 0.4f, 0.9f), i / 5f),
                TopSpeed = 175f + i * 12f, EngineTorque = 3300f + i * 250f,
            })).ToArray();
        return new VehicleCatalog
        {
            Vehicles = vehicles,
            Rivals = [new PilotVehicleDescription { Name = "Rival", Tag = "Enemy", Style = PilotBodyStyle.Sedan, BodyColor = new Color(0.12f, 0.12f, 0.14f) }],
        };
    }
}
