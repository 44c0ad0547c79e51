using RivalRoads.Game.Level.Content;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Scenery.Props;

/// <summary>
/// The looks of the garage's six cars and of the rival's cars, read from the "look" and "accent" of each entry of
/// content/vehicles.json (their paint comes from the same entry's "body" and "trim"). An entry without a look gets
/// the one its place calls for; a broken file is logged and every car gets its place's look in plain colours.
/// </summary>
public sealed class VehicleLookCatalog
{
    /// <summary>The looks of the garage in its order, vehicle 1 first.</summary>
    public static readonly VehicleLook[] GarageOrder =
        [VehicleLook.Hatchback, VehicleLook.Pickup, VehicleLook.Muscle, VehicleLook.OffRoader, VehicleLook.Rally, VehicleLook.Supercar];

    public static readonly VehicleLook[] RivalOrder = [VehicleLook.Coupe, VehicleLook.Roadster, VehicleLook.GrandTourer];

    public required IReadOnlyList<(VehicleLook Look, VehicleColours Colours)> Vehicles { get; init; }
    public required IReadOnlyList<(VehicleLook Look, VehicleColours Colours)> Rivals { get; init; }

    public static VehicleLookCatalog Load(string contentRoot, Log log)
    {
        const string shown = "content/vehicles.json";
        try
        {
            return Read(ContentReader.Open(Path.Combine(contentRoot, "vehicles.json"), shown));
        }
        catch (ContentException e)
        {
            log.Error($"vehicle looks {e.Message}; every car takes its place's look");
            return Fallback();
        }
    }

    /// <summary>
    /// The same counts the vehicle catalogue asks for: one look per garage car and at least one for the rival, so no
    /// car is left without a look (an empty table would leave every builder nothing to pick from).
    /// </summary>
    public static VehicleLookCatalog Read(ContentReader r)
    {
        var vehicles = r.Array("vehicles", minCount: GarageOrder.Length);
        if (vehicles.Count != GarageOrder.Length)
            throw r.Field("vehicles").Fail($"must list exactly {GarageOrder.Length} vehicles, lists {vehicles.Count}");
        return new VehicleLookCatalog
        {
            Vehicles = vehicles.Select((v, i) => Entry(v, GarageOrder[i])).ToArray(),
            Rivals = r.Array("rivals", minCount: 1).Select((v, i) => Entry(v, RivalOrder[i % RivalOrder.Length])).ToArray(),
        };
    }

    private static (VehicleLook, VehicleColours) Entry(ContentReader v, VehicleLook byPlace)
    {
        var look = byPlace;
        if (v.Has("look"))
        {
            var f = v.Field("look");
            var name = f.AsString();
            if (!Enum.TryParse(name, ignoreCase: true, out look) || int.TryParse(name, out _))
                throw f.Fail($"is '{name}', must be one of {string.Join(", ", Enum.GetNames<VehicleLook>().Select(n => char.ToLowerInvariant(n[0]) + n[1..]))}");
        }
        var body = Colour(v, "body", new Color(0.8f, 0.2f, 0.15f));
        var trim = Colour(v, "trim", new Color(0.12f, 0.12f, 0.14f));
        var colours = new VehicleColours(body, trim, Colour(v, "accent", Color.Lerp(body, Color.White, 0.6f)));
        // Each look's shape has a shortest length it can be built at (a pickup's cab and bed need room): a car that
        // the catalogue allows but the look cannot take is refused here, by its field, not left to break the level.
        var length = v.Float("length", 4.2f, 3f, 7f);
        var width = v.Float("width", 1.8f, 1.4f, 2.6f);
        try { VehicleBodies.Build(look, length, width, colours); }
        catch (ArgumentException)
        {
            throw v.Field(v.Has("length") ? "length" : "look").Fail($"is too short for the {look} look at {length:0.##} m; give it a longer body or another look");
        }
        return (look, colours);
    }

    private static Color Colour(ContentReader v, string name, Color fallback)
    {
        if (!v.Has(name)) return fallback;
        var f = v.Field(name);
        return Color.FromHex(f.AsString()) ?? throw f.Fail("must be a colour like \"#d8452f\"");
    }

    public static VehicleLookCatalog Fallback()
    {
        var trim = new Color(0.12f, 0.12f, 0.14f);
        return new VehicleLookCatalog
        {
            Vehicles = GarageOrder.Select((look, i) =>
                (look, new VehicleColours(Color.Lerp(new Color(0.85f, 0.25f, 0.2f), new Color(0.3f, 0.4f, 0.9f), i / 5f), trim, Color.White))).ToArray(),
            Rivals = RivalOrder.Select(look => (look, new VehicleColours(new Color(0.12f, 0.12f, 0.14f), trim, new Color(0.85f, 0.15f, 0.12f)))).ToArray(),
        };
    }
}
