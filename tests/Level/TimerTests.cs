/*
 * Drives the level clock by stepping simulated time and checks its display, its colour and what
 * happens at zero. The clock drops by 1 once a second, and running out is tied to the value being
 * exactly zero, not to its being below zero. Most tests go through the Career helper, which
 * replaces level 1's allowance with one that suits the case.
 */
using RivalRoads.Platform.Engine;
using Xunit;

namespace RivalRoads.Tests.Level;

public class TimerTests
{
    /// <summary>
    /// The allowance and format are set between Start and the first step, so the first text shown
    /// already uses them. The caller owns the returned run and must dispose it.
    /// </summary>
    private static LevelRun Career(float allowance, bool minutesAndSeconds)
    {
        var run = LevelRun.Start(LevelChoice.Career(1));
        run.Timer.TimerVal = allowance;
        run.Timer.mm_ss = minutesAndSeconds;
        run.Host.Step();
        return run;
    }

    /// <summary>
    /// The first text is the plain number in both formats; minutes and seconds appear from the
    /// first tick, when 89 becomes 01:29.
    /// </summary>
    [Theory]
    [InlineData(true, "90", "01:29", "01:28")]
    [InlineData(false, "90", "89", "88")]
    public void TheDisplay_ShowsTheAllowance_ThenCountsDownEverySecond(bool minutesAndSeconds, string first, string second, string third)
    {
        using var run = Career(90, minutesAndSeconds);
        Assert.Equal(first, run.Timer.TimerText.Value);
        run.StepSeconds(1.0);
        Assert.Equal(second, run.Timer.TimerText.Value);
        run.StepSeconds(1.0);
        Assert.Equal(third, run.Timer.TimerText.Value);
    }

    [Fact]
    public void TheDisplay_TurnsRedBelow20_AndStaysRed()
    {
        using var run = Career(21, true);
        run.StepSeconds(1.0);
        // Exactly 20 is still white; the next tick, to 19, turns the text red.
        Assert.Equal(20f, run.Timer.TimerVal);
        Assert.Equal(Color.White, run.Timer.TimerText.Color);
        run.StepSeconds(1.0);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), run.Timer.TimerText.Color);
        // Lifts the clock from 19 to 89, well above the limit, to show that the colour does not go
        // back.
        run.Timer.TimerVal += 70f;
        run.StepSeconds(1.0);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), run.Timer.TimerText.Color);
    }

    [Fact]
    public void AtExactlyZero_TheTimeContinueOpens_AndTheClockRunsOnBelowZero()
    {
        using var run = Career(100, true);
        run.Driving();
        run.Timer.TimerVal = 1f;
        // Less than a second has passed since the clock was set to 1, so the offer must not be
        // open yet.
        run.StepSeconds(0.9);
        Assert.False(run.Gsh.RewardedVideoDialogue_timeover.ActiveSelf);
        var opened = run.SecondsUntil(() => run.Gsh.RewardedVideoDialogue_timeover.ActiveSelf, 3);
        // The offer may open up to a tick after zero is reached, so -1 is accepted as well as 0.
        Assert.InRange(run.Timer.TimerVal, -1f, 0f);
        Assert.True(run.Gsh.timeoverToFail);
        Assert.True(run.Kinematic);
        Assert.False(run.Gsh.pilotControls.ActiveSelf);
        Assert.False(run.Gsh.level_complete_or_fail_event);
        run.StepSeconds(3.0);
        Assert.True(run.Timer.TimerVal <= -2f);
        Assert.InRange(opened, 0.05, 1.7);
    }

    [Fact]
    public void AValueThatNeverIsExactlyZero_NeverTimesOut()
    {
        // Ticks of 1 take 1.5 to 0.5 and then -0.5, stepping over zero, so neither the offer nor
        // the fail screen opens.
        using var run = Career(1.5f, false);
        run.StepSeconds(4.0);
        Assert.True(run.Timer.TimerVal < 0f);
        Assert.False(run.Gsh.RewardedVideoDialogue_timeover.ActiveSelf);
        Assert.False(run.Gsh.level_fail.ActiveSelf);
    }

    [Fact]
    public void WithTheTimeContinueUsedUp_ZeroFailsTheLevel_WithTheTimeReason()
    {
        using var run = Career(1, true);
        // Marks the continue as used before the clock gets from 1 to 0, so zero leads straight to
        // the fail screen.
        run.Gsh.isRewardedVideo_timeover = true;
        run.StepSeconds(1.6);
        Assert.True(run.Gsh.level_fail.ActiveSelf);
        Assert.True(run.Gsh.timeoverReason.ActiveSelf);
        Assert.False(run.Gsh.hitReason.ActiveSelf || run.Gsh.secondReason.ActiveSelf);
        Assert.False(run.Gsh.RewardedVideoDialogue_timeover.ActiveSelf);
    }

    /// <summary>The clock counts on below zero (a continue adds to where it got), but the player is shown 00:00 there.</summary>
    [Theory]
    [InlineData(true, "00:00")]
    [InlineData(false, "0")]
    public void BelowZero_TheClockShowsZero_WhileItsValueCountsOn(bool minutesAndSeconds, string shown)
    {
        using var run = Career(0, minutesAndSeconds);
        for (var i = 0; i < 3; i++)
        {
            run.StepSeconds(1.0);
            Assert.Equal(shown, run.Timer.TimerText.Value);
        }
        // Three seconds from 0 should reach about -3; the looser limit allows for a tick that has
        // not landed yet.
        Assert.True(run.Timer.TimerVal <= -2f);
    }

    [Fact]
    public void Race_HasNoTimer()
    {
        using var run = LevelRun.Start(LevelChoice.Race);
        run.StepSeconds(3);
        Assert.False(run.Gsh.timeBar.ActiveInHierarchy);
        // Still 0 after three seconds: a race neither receives an allowance nor counts down.
        Assert.Equal(0f, run.Timer.TimerVal);
    }
}
