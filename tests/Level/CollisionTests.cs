/*
 * Checks what contacts do to the player's health, the opponent's health and the level's result.
 * Each test starts a real level through LevelRun, gets it to the driving state, and then calls a
 * component's contact or trigger handler directly through Touch or Enter, so no crash has to be
 * staged. Mode 0 is career and mode 1 is race, and several outcomes differ between them. Where an
 * effect is delayed, the tests step time to just before and just after it.
 */
using RivalRoads.Game.Level;
using RivalRoads.Platform.Engine;
using Xunit;

namespace RivalRoads.Tests.Level;

public class CollisionTests
{
    private static readonly Color Red = new(1f, 0f, 0f, 1f);

    /// <summary>
    /// The first row holds only if the fill is compared with a double 0.3: against a float 0.3 the
    /// two would be equal and the bar would turn red. In the last row 0.25 is already low, so the
    /// contact reddens the bar and leaves it at 0.15.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.1f, false)]          // the float nearest 0.3 is 0.300000012: above the threshold
    [InlineData(0.29999998f, 0.1f, true)]
    [InlineData(0.35f, 0.1f, false)]          // ends at 0.25 but the test came before the damage
    [InlineData(0.25f, 0.1f, true)]
    public void ADamagingContact_TurnsTheBarRed_OnlyWhenItStartsAtOrBelow0_3(float fill, float rate, bool red)
    {
        using var run = LevelRun.Start(LevelChoice.Career(1));
        run.Driving();
        run.Gsh.healthFiller.FillAmount = fill;
        // The rate is set here so that the result does not hang on the value stored in the level.
        run.Gsh.Player.GetComponent<PlayerHit>()!.damageRate = rate;
        LevelRun.Touch(run.Gsh.Player.GetComponent<PlayerHit>()!, run.Thing("TrafficCar"));
        Assert.Equal(red, run.Gsh.healthFiller.Color == Red);
        Assert.Equal(fill - rate, run.Gsh.healthFiller.FillAmount, 5);
    }

    [Theory]
    [InlineData("Untagged", 1f)]
    [InlineData("Enemy", 1f)]
    [InlineData("hurdle", 0.9f)]
    [InlineData("TrafficCar", 0.9f)]
    public void EveryContact_MarksTheRun_ButOnlyTrafficAndObstaclesCostHealth(string tag, float left)
    {
        using var run = LevelRun.Start(LevelChoice.Career(1));
        run.Driving();
        // The flag is cleared right before the contact and no frame runs in between, so a true
        // afterwards can only come from this touch.
        run.Gsh.hit_hurdle = false;
        run.Gsh.Player.GetComponent<PlayerHit>()!.damageRate = 0.1f;
        LevelRun.Touch(run.Gsh.Player.GetComponent<PlayerHit>()!, run.Thing(tag));
        Assert.True(run.Gsh.hit_hurdle);
        // The bar starts full, so a costly contact leaves 1 - 0.1 = 0.9 and the others leave it at
        // 1.
        Assert.Equal(left, run.Gsh.healthFiller.FillAmount, 5);
    }

    /// <summary>
    /// The lengths are in real seconds. At a time scale of 0.8 one second of game time lasts 1.25
    /// real seconds, so a wait counted in game time comes out longer here.
    /// </summary>
    [Theory]
    [InlineData(1, 2.125)]
    [InlineData(0, 2.0)]
    public void AWreck_RunsItsSlowMotion_ForItsLengthInRealTime(int mode, double seconds)
    {
        using var run = LevelRun.Start(new LevelChoice(Mode: mode));
        run.Driving();
        // The damage rate is the level's own and must be at least 0.05 for this contact to wreck
        // the car. The bar must then stop at exactly 0 and not go below.
        run.Gsh.healthFiller.FillAmount = 0.05f;
        var effect = run.Gsh.Player.GetChild(PlayerHit.DestroyedEffectChild);
        // A career wreck leads to the rewarded video dialogue, a race wreck straight to the fail
        // screen.
        var ended = mode == 0 ? run.Gsh.RewardedVideoDialogue : run.Gsh.level_fail;
        LevelRun.Touch(run.Gsh.Player.GetComponent<PlayerHit>()!, run.Thing("hurdle"));
        Assert.Equal(0f, run.Gsh.healthFiller.FillAmount);
        Assert.True(effect.ActiveSelf);
        Assert.Equal(0.8f, run.Time.TimeScale);
        // The physics step shrinks with the time scale, 0.02 * 0.8 = 0.016, which keeps the number
        // of physics steps per real second the same.
        Assert.Equal(0.016f, run.Time.FixedDeltaTime, 6);

        var took = run.SecondsUntil(() => ended.ActiveSelf, 5);
        // Each scaled wait ends on the first frame past it, so every wait may add up to a frame.
        Assert.InRange(took, seconds - LevelRun.Frame, seconds + LevelRun.Frame * 4);
        // Both values must be back to normal by the time the dialogue shows, or the slow motion
        // would carry on into what follows.
        Assert.Equal((1f, 0.02f), (run.Time.TimeScale, run.Time.FixedDeltaTime));
        Assert.True(run.Kinematic);
        Assert.False(effect.ActiveSelf);
        if (mode == 0)
        {
            Assert.False(run.Gsh.pilotControls.ActiveSelf);
            Assert.False(run.Gsh.level_fail.ActiveSelf);
        }
        else Assert.True(run.Gsh.hitReason.ActiveSelf);
    }

    [Fact]
    public void AWreckAfterATimeout_ClearsTheTimeReasonOnlyOnTheFailBranch()
    {
        using var run = LevelRun.Start(LevelChoice.Career(1));
        run.Driving();
        run.Gsh.timeoverToFail = true;
        run.Gsh.healthFiller.FillAmount = 0.05f;
        LevelRun.Touch(run.Gsh.Player.GetComponent<PlayerHit>()!, run.Thing("hurdle"));
        // 2.2 s is past the 2.0 s that a career wreck takes, so the dialogue is up. The time
        // reason must survive on this branch.
        run.StepSeconds(2.2);
        Assert.True(run.Gsh.RewardedVideoDialogue.ActiveSelf);
        Assert.True(run.Gsh.timeoverToFail);
    }

    [Fact]
    public void RammingTheOpponentToNothing_WinsTheCareerLevel2sLater()
    {
        using var run = LevelRun.Start(LevelChoice.Career(1));
        run.Driving();
        var enemy = run.Level.opponentPlayer.GetComponent<EnemyHit>()!;
        // At 0.5 a hit, two rams bring the opponent's bar from 1 through 0.5 to 0.
        enemy.enemy_damageRate = 0.5f;
        LevelRun.Touch(enemy, run.Gsh.Player);
        Assert.Equal(0.5f, enemy.health.Transform.LocalScale.Z, 5);
        LevelRun.Touch(enemy, run.Gsh.Player);
        Assert.Equal(0f, enemy.zScele, 5);
        // The win comes 2 s after the bar is empty: 1.9 s is too early and 0.2 s more is past it.
        run.StepSeconds(1.9);
        Assert.False(run.Gsh.level_complete_or_fail_event);
        run.StepSeconds(0.2);
        Assert.True(run.Gsh.level_complete_canvas.ActiveSelf);
        Assert.False(run.Gsh.primary_Canvas.ActiveSelf);

        // Later rams go below zero and start more wins, which the level end ignores.
        LevelRun.Touch(enemy, run.Gsh.Player);
        Assert.Equal(-0.5f, enemy.health.Transform.LocalScale.Z, 5);
        // Longer than the 2 s delay, so a win started by the third ram has had time to arrive and
        // be ignored.
        run.StepSeconds(2.1);
        Assert.False(run.Gsh.level_fail.ActiveSelf);
    }

    /// <summary>
    /// Each row breaks one condition: the player rams but in race mode, or the mode is career but
    /// traffic does the ramming.
    /// </summary>
    [Theory]
    [InlineData("Player", 1)]
    [InlineData("TrafficCar", 0)]
    public void RammingInRaceMode_OrByAnythingElse_NeverHurtsTheOpponent(string by, int mode)
    {
        using var run = LevelRun.Start(new LevelChoice(Mode: mode));
        run.Driving();
        var enemy = run.Level.opponentPlayer.GetComponent<EnemyHit>()!;
        LevelRun.Touch(enemy, by == "Player" ? run.Gsh.Player : run.Thing(by));
        Assert.Equal(1f, enemy.health.Transform.LocalScale.Z);
    }

    [Theory]
    [InlineData("Player", true)]
    [InlineData("Enemy", false)]
    [InlineData("TrafficCar", false)]
    public void AFailVolume_FailsTheLevel_OnlyForThePlayer(string tag, bool fails)
    {
        using var run = LevelRun.Start(LevelChoice.Career(1));
        run.Driving();
        // The first fail volume found under the level is enough, as the handler is called directly
        // and its place on the road does not matter.
        var volume = run.Level.SceneObject.GetComponentsInChildren<LevelfailTriger>()[0];
        LevelRun.Enter(volume, tag == "Player" ? run.Gsh.Player : run.Thing(tag));
        Assert.Equal(fails, run.Gsh.level_fail.ActiveSelf);
        Assert.Equal(fails, run.Gsh.hitReason.ActiveSelf);
    }

    [Fact]
    public void OnlyTheFirstLevelEnd_Counts_ButEveryFailFreezesTheCar()
    {
        using var run = LevelRun.Start(LevelChoice.Career(1));
        run.Driving();
        run.Gsh.level_fail_dailoug();
        // The car is released again so that its being frozen at the end can only come from the
        // second fail.
        run.Gsh.SetPlayerKinematic(false);
        run.Gsh.level_complete_dailoug();
        run.Gsh.level_complete_dailoug_Multiple();
        Assert.False(run.Gsh.level_complete_canvas.ActiveSelf);
        run.Gsh.level_fail_dailoug();
        Assert.True(run.Kinematic);
        // The second fail freezes the car but must not vibrate the device again.
        Assert.Equal(1, run.Host.Device.Vibrations);
    }
}
