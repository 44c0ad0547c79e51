using RivalRoads.Platform.Engine;

namespace RivalRoads.Platform.Vehicles;

/// <summary>What the vehicle factory needs to build a drivable car: its size, looks and handling.</summary>
public sealed class PilotVehicleDescription
{
    public string Name { get; init; } = "Car";
    public string Tag { get; init; } = "Untagged";
    public PilotBodyStyle Style { get; init; } = PilotBodyStyle.Sedan;
    public Color BodyColor { get; init; } = new(0.8f, 0.15f, 0.12f);
    public Color TrimColor { get; init; } = new(0.12f, 0.12f, 0.14f);

    /// <summary>Overall length, metres (the chase camera is tuned for about 4.2).</summary>
    public float Length { get; init; } = 4.2f;
    public float Width { get; init; } = 1.8f;
    public float Mass { get; init; } = 1300f;
    public float WheelRadius { get; init; } = 0.36f;

    /// <summary>km/h.</summary>
    public float TopSpeed { get; init; } = 180f;
    public float EngineTorque { get; init; } = 3500f;
    /// <summary>Tyre friction coefficient.</summary>
    public float Grip { get; init; } = 1.15f;
    public bool NitroEnabled { get; init; } = true;
}
