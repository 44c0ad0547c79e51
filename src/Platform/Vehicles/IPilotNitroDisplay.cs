using RivalRoads.Platform.Engine;

namespace RivalRoads.Platform.Vehicles;

/// <summary>
/// The screen's side of the nitro: the level hands one to the player's car so the car can flag nitro as engaged,
/// hide the nitro button, show the speed blur, fill the gauge and widen the chase camera's view.
/// Every call comes from the car's physics step, on the main thread.
/// </summary>
public interface IPilotNitroDisplay
{
    /// <summary>Nitro engaged (true on every engaged step, false on every other step).</summary>
    void SetNosActive(bool active);

    /// <summary>The nitro button: hidden while nitro burns, shown again when it ends.</summary>
    void ShowNitroButton(bool visible);

    /// <summary>The speed-blur overlay: shown while nitro burns.</summary>
    void ShowBlur(bool visible);

    /// <summary>The gauge, 0..1 (store / 100). Only a car not driven by the AI fills it.</summary>
    void SetGauge(float fill);

    /// <summary>The camera whose field of view the nitro widens and narrows; null for none.</summary>
    Camera? FieldOfViewCamera { get; }
}
