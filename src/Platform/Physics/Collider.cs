namespace RivalRoads.Platform.Physics;

using RivalRoads.Platform.Engine;

/// <summary>Placeholder: a shape on an object.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
