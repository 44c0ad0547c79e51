namespace RivalRoads.Platform.Engine;

/// <summary>
/// A template of objects: the code that builds one copy. <see cref="GameEngine.Instantiate"/> runs it with callbacks held
/// back, then wakes the copy as a whole, the way a scene is woken.
/// </summary>
public sealed class Prefab(string name, Func<GameEngine, SceneObject> build)
{
    public string Name { get; } = name;
    internal SceneObject Build(GameEngine engine) => build(engine);
}
