using System.Collections;
using RivalRoads.Game.State;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Physics;

namespace RivalRoads.Game.Level;

/// <summary>
/// On the player's vehicle: every contact marks the run as touched; a contact with traffic or an obstacle drains the
/// health bar, and an empty bar starts the wreck: slow motion, the car frozen, then a continue offer (career mode) or
/// the fail dialog (race mode).
/// </summary>
public sealed class PlayerHit : Component
{
    /// <summary>The bar turns red on a damaging contact that starts at or below this fill.</summary>
    public const double RedAtOrBelow = 0.3;
    public const int DestroyedEffectChild = 4;

    public float damageRate = 0.1f;

    private static Gameplay_Script_Handler Gsh => Gameplay_Script_Handler.gsh!;

    protected override void OnContactBegin(Contact contact)
    {
        var gsh = Gsh;
        gsh.hit_hurdle = true;
        var tag = contact.Other.Tag;
        if (tag != "TrafficCar" && tag != "hurdle") return;
        var bar = gsh.healthFiller;
        if ((double)bar.FillAmount <= RedAtOrBelow) bar.Color = new Color(1f, 0f, 0f, 1f);
        bar.FillAmount -= damageRate;
        if (bar.FillAmount > 0f) return;
        if (Prefs.GetInt(GameConstant.ModePref, 0) != 0) StartSequence(VehicleDestroyedEffect());
        else StartSequence(WatchVideoActive());
    }

    /// <summary>Race-mode wreck: 2.125 s of real time from the contact to the fail dialog.</summary>
    public IEnumerator VehicleDestroyedEffect()
    {
        var gsh = Gsh;
        gsh.timeoverToFail = false;
        DestroyedEffect(true);
        SlowDown(0.8f);
        yield return Wait.Seconds(0.3f);
        gsh.SetPlayerKinematic(true);
        yield return Wait.Seconds(0.6f);
        Restore();
        yield return Wait.Seconds(1f);
        DestroyedEffect(false);
        gsh.level_fail_dailoug();
    }

    /// <summary>Career-mode wreck: 2.0 s of real time from the contact to the continue offer.</summary>
    public IEnumerator WatchVideoActive()
    {
        var gsh = Gsh;
        SlowDown(0.8f);
        DestroyedEffect(true);
        yield return Wait.Seconds(0.6f);
        gsh.SetPlayerKinematic(true);
        yield return Wait.Seconds(1f);
        Restore();
        if (gsh.isRewardedVideo_hit)
        {
            gsh.timeoverToFail = false;
            gsh.level_fail_dailoug();
        }
        else
        {
            gsh.PilotControlsDeActive();
            gsh.RewardedVideoDialogue.SetActive(true);
        }
        DestroyedEffect(false);
    }

    private void SlowDown(float scale)
    {
        Time.TimeScale = scale;
        Time.FixedDeltaTime *= Time.TimeScale;
    }

    private void Restore()
    {
        Time.TimeScale = 1f;
        Time.FixedDeltaTime = 0.02f;
    }

    private static void DestroyedEffect(bool on)
    {
        var player = Gsh.Player;
        if (player.ChildCount > DestroyedEffectChild) player.GetChild(DestroyedEffectChild).SetActive(on);
    }
}
