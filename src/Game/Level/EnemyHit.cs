using System.Collections;
using System.Numerics;
using RivalRoads.Game.State;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Physics;

namespace RivalRoads.Game.Level;

/// <summary>
/// On the opponent's vehicle: in career mode every ram by the player shrinks the rival's health bar (its z scale), and
/// once it is empty the level is won 2 s later. Later rams push the scale below zero; each one that leaves it at or
/// below zero starts another delayed win, which the level end ignores.
/// </summary>
public sealed class EnemyHit : Component
{
    public float enemy_damageRate = 0.1f;
    public SceneObject health = null!;
    public float zScele;

    protected override void OnContactBegin(Contact contact)
    {
        if (contact.Other.Tag != "Player" || Prefs.GetInt(GameConstant.ModePref, 0) != 0) return;
        var scale = health.Transform.LocalScale;
        zScele = scale.Z - enemy_damageRate;
        health.Transform.LocalScale = new Vector3(scale.X, scale.Y, zScele);
        if (zScele <= 0f) StartSequence(DelayLevelComplete());
    }

    public IEnumerator DelayLevelComplete()
    {
        yield return Wait.Seconds(2f);
        Gameplay_Script_Handler.gsh!.level_complete_dailoug();
    }
}
