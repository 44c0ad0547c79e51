using System.Numerics;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Platform.Physics;

/// <summary>The start of a touch between two bodies, as one of them sees it.</summary>
public readonly record struct Contact(
    SceneObject Other,
    Collider OtherCollider,
    Collider ThisCollider,
    Vector3 Point,
    Vector3 Normal,
    float RelativeSpeed);
