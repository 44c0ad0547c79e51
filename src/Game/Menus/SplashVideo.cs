using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Menus;

/// <summary>The component of a splash scene: as soon as its scene starts it loads the scene at build index 1.</summary>
public sealed class SplashVideo : Component
{
    protected override void Start() => Scenes.LoadScene(1);
}
