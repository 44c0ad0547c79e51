using RivalRoads.Platform.Engine;

namespace RivalRoads.Platform.Physics;

/// <summary>Placeholder for the physics world.</summary>
public sealed class PhysicsWorld
{
    private readonly GameEngine _engine;
    internal PhysicsWorld(GameEngine engine) => _engine = engine;
    internal void Step(float dt) { _ = _engine; _ = dt; }
    internal void DeliverEvents() { }
}
