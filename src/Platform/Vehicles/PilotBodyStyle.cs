namespace RivalRoads.Platform.Vehicles;

/// <summary>The body shapes the vehicle factory can build.</summary>
public enum PilotBodyStyle
{
    Sedan,
    Hatchback,
    Sports,
    Pickup,
    Van,
}
