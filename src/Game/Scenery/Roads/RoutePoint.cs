namespace RivalRoads.Game.Scenery.Roads;

/// <summary>
/// A control point of a route on the ground plane, in metres. <see cref="Height"/> is the road's height there; when it
/// is left out the height is interpolated from the neighbouring points that have one (0 when none has).
/// </summary>
public readonly record struct RoutePoint(float X, float Z, float? Height = null);
