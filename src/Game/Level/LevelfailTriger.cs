using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Physics;

namespace RivalRoads.Game.Level;

/// <summary>A fail volume (water, a drop, the void below the world): the player's vehicle entering it loses the level.</summary>
public sealed class LevelfailTriger : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag == "Player") Gameplay_Script_Handler.gsh!.level_fail_dailoug();
    }
}
