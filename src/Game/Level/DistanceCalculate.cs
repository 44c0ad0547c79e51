using System.Numerics;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Physics;

namespace RivalRoads.Game.Level;

/// <summary>
/// A checkpoint: the vehicle that passes it moves its progress bar and its marker on the strip to this checkpoint's
/// share of the route. The bars show the last checkpoint passed, not the furthest.
/// </summary>
public sealed class DistanceCalculate : Component
{
    /// <summary>Length of the progress strip in marker units.</summary>
    public const float StripLength = 290f;
    /// <summary>A marker's x at the start of the route.</summary>
    public const float StripStart = -138f;

    public float percentage_complete;
    public RectTransform playericon = null!;
    public RectTransform enemyicon = null!;
    public float Player_startingX = StripStart;
    public float Player_startingY = 11f;
    public float Enemy_startingX = StripStart;
    public float Enemy_startingY = -11f;

    protected override void OnTriggerEnter(Collider other)
    {
        var gsh = Gameplay_Script_Handler.gsh!;
        var tag = other.SceneObject.Tag;
        if (tag == "Player")
        {
            gsh.player_DistanceFiller.FillAmount = percentage_complete;
            playericon.AnchoredPosition = new Vector2(Player_startingX + percentage_complete * StripLength, Player_startingY);
        }
        if (tag == "Enemy")
        {
            gsh.enemy_DistanceFiller.FillAmount = percentage_complete;
            enemyicon.AnchoredPosition = new Vector2(Enemy_startingX + percentage_complete * StripLength, Enemy_startingY);
        }
    }
}
