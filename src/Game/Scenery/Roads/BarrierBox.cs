using System.Numerics;

namespace RivalRoads.Game.Scenery.Roads;

/// <summary>A straight length of guard rail as the physics sees it: a box centred at <see cref="Center"/>, turned by <see cref="Rotation"/>.</summary>
/// <param name="Size">Full size: X across, Y up, Z along the rail.</param>
public readonly record struct BarrierBox(Vector3 Center, Quaternion Rotation, Vector3 Size, BarrierSide Side);
