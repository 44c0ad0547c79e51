/*
 * Maps a car index to a vehicle description with no randomness or changing state, so an index
 * gives the same style and colour each time.
 */
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Vehicles;

namespace RivalRoads.Platform.Traffic;

/// <summary>The kit's own mix of traffic: a few body styles in everyday colours, picked by car index so a pool is always varied.</summary>
public static class VelaTrafficLooks
{
    /// <summary>
    /// Repeated entries act as weights: sedan, van and hatchback fill two of seven slots each,
    /// pickup one.
    /// </summary>
    private static readonly PilotBodyStyle[] Styles = [PilotBodyStyle.Sedan, PilotBodyStyle.Van, PilotBodyStyle.Hatchback, PilotBodyStyle.Pickup, PilotBodyStyle.Sedan, PilotBodyStyle.Hatchback, PilotBodyStyle.Van];

    private static readonly Color[] Colours =
    [
        new(0.85f, 0.85f, 0.82f), new(0.15f, 0.3f, 0.6f), new(0.55f, 0.57f, 0.6f), new(0.9f, 0.75f, 0.2f),
        new(0.2f, 0.45f, 0.3f), new(0.55f, 0.1f, 0.12f), new(0.25f, 0.25f, 0.27f), new(0.95f, 0.5f, 0.15f),
    ];

    public static PilotVehicleDescription For(int index)
    {
        // Adding the length after the first remainder keeps negative indices in range: -1 stays
        // -1, then becomes 6.
        var style = Styles[(index % Styles.Length + Styles.Length) % Styles.Length];
        // A step of 3 shares no factor with the 8 colours, so eight consecutive indices use them
        // all (0, 3, 6, 1, ...); a colour count divisible by 3 would leave some unused.
        var colour = Colours[(index * 3 % Colours.Length + Colours.Length) % Colours.Length];
        return new PilotVehicleDescription
        {
            Name = $"TrafficCar {index}",
            Tag = "TrafficCar",
            Style = style,
            BodyColor = colour,
            Length = style switch { PilotBodyStyle.Van => 4.8f, PilotBodyStyle.Hatchback => 3.9f, PilotBodyStyle.Pickup => 4.9f, _ => 4.4f },
            Width = style == PilotBodyStyle.Van ? 1.95f : 1.8f,
            Mass = style switch { PilotBodyStyle.Van => 1900f, PilotBodyStyle.Pickup => 1700f, _ => 1250f },
            TopSpeed = 110f,
            EngineTorque = 2600f,
            Grip = 1.0f,
            NitroEnabled = false,
        };
    }
}
