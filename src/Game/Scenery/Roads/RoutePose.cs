using System.Numerics;

namespace RivalRoads.Game.Scenery.Roads;

/// <summary>
/// A place on or beside the road and the way the road faces there: what a start point, an obstacle, a checkpoint
/// or a sign is set to. <see cref="Rotation"/> turns +Z to <see cref="Forward"/> and +Y to the road's up.
/// </summary>
public readonly record struct RoutePose(Vector3 Position, Quaternion Rotation, float Distance, float Lateral)
{
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
}
