using RivalRoads.Platform.Physics;

// Declared in the engine's namespace so that engine.Physics reads wherever the engine does; the engine itself only
// knows the world as the IFixedStepWorld its builder handed in.
namespace RivalRoads.Platform.Engine;

/// <summary>
/// The physics world of an engine built with one (<see cref="PhysicsWorld.Create"/> handed in as its world), reached as
/// <c>engine.Physics</c> and, from a component, <c>Physics</c>.
/// </summary>
public static class EnginePhysics
{
    extension(GameEngine engine)
    {
        /// <summary>The engine's physics world; throws when the engine was built without one.</summary>
        public PhysicsWorld Physics => engine.World as PhysicsWorld
            ?? throw new InvalidOperationException("this engine was built without a physics world (EngineOptions.World)");
    }
}
