using System.Numerics;

namespace RivalRoads.Game.Scenery.Roads;

/// <summary>
/// A box standing across the road — for a checkpoint, the finish line or a turn camera volume: centred over the
/// road at its distance, as wide as the carriageway and its verges, facing along the route.
/// </summary>
/// <param name="Size">Full size: X across the road, Y up, Z along it.</param>
public readonly record struct RouteGate(Vector3 Center, Quaternion Rotation, Vector3 Size, float Distance, float Fraction);
