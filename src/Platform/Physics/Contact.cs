using System.Numerics;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Platform.Physics;

/// <summary>
/// The start of a touch between two bodies, as one of them sees it. <see cref="Other"/> is the object carrying the
/// other body (its Rigidbody's object, or the static collider's own object). <see cref="Normal"/> points from the other
/// body towards this one, the way this body is pushed. <see cref="RelativeSpeed"/> is the closing speed along the normal
/// at the moment of impact (m/s, never negative): the crash strength.
/// </summary>
public readonly record struct Contact(
    SceneObject Other,
    Collider OtherCollider,
    Collider ThisCollider,
    Vector3 Point,
    Vector3 Normal,
    float RelativeSpeed);
