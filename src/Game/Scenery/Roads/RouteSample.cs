using System.Numerics;

namespace RivalRoads.Game.Scenery.Roads;

/// <summary>
/// The centreline at one distance along the route: where it is and which way the road faces there.
/// <see cref="Right"/> is tilted with the road's banking; <see cref="Up"/> is the road surface's normal.
/// </summary>
public readonly record struct RouteSample(
    Vector3 Position,
    Vector3 Forward,
    Vector3 Right,
    Vector3 Up,
    float Distance,
    float Curvature,
    float BankRadians)
{
    /// <summary>The level right vector, ignoring banking: lateral offsets on the ground are measured along it.</summary>
    public Vector3 FlatRight
    {
        get
        {
            var r = new Vector3(Right.X, 0f, Right.Z);
            var len = r.Length();
            return len > 1e-6f ? r / len : Vector3.UnitX;
        }
    }
}
