using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Garage;

/// <summary>
/// One vehicle's stats as the garage's four bars show them: the fill (0..1) each bar runs to while the vehicle is
/// on the turntable. Filled from the vehicle catalogue when the menu scene is built.
/// </summary>
public sealed class StatesHandler : Component
{
    public float sterngth;
    public float speed;
    public float handling;
    public float accelaration;
}
