namespace RivalRoads.Platform.Engine;

/// <summary>
/// The simulated world the engine's fixed steps move: the physics kit's, handed in by whoever builds the engine
/// (<see cref="EngineOptions.World"/>). The engine only calls it at its places in the frame; everything else about the
/// world belongs to the kit.
/// </summary>
public interface IFixedStepWorld : IDisposable
{
    /// <summary>Once a frame, after the UI has had the pointer: a press or release the UI did not take goes into the world.</summary>
    void ProcessPointer(InputState input);

    /// <summary>One fixed step of <paramref name="dt"/> game seconds.</summary>
    void Step(float dt);

    /// <summary>After each fixed step: the contacts and trigger entries it made go to the components.</summary>
    void DeliverEvents();

    /// <summary>A scene's objects have gone, before the next scene is built.</summary>
    void SceneUnloaded();
}
