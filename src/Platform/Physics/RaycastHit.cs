using System.Numerics;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Platform.Physics;

/// <summary>What a ray hit first: the point, the surface normal there, the distance along the ray and the collider (meaningful only when the cast returned true).</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    /// <summary>The collider's own object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>The body the collider moves with; null for a static collider.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
