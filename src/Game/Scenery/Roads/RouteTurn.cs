namespace RivalRoads.Game.Scenery.Roads;

/// <summary>
/// A stretch of the route that bends harder than a chosen curvature: where the opponent brakes and a turn camera
/// volume goes. On a closed route a turn through the start has <see cref="EndDistance"/> past the route's length.
/// </summary>
/// <param name="PeakCurvature">Largest bend in the stretch, 1/metres (1/radius), always positive.</param>
/// <param name="AngleDegrees">How far the heading swings through the turn.</param>
public readonly record struct RouteTurn(
    float StartDistance,
    float EndDistance,
    float ApexDistance,
    float PeakCurvature,
    float AngleDegrees,
    TurnDirection Direction)
{
    public float Length => EndDistance - StartDistance;
    public float MinimumRadius => PeakCurvature > 0f ? 1f / PeakCurvature : float.PositiveInfinity;
}
