/*
 * Checks the offers to carry on after a crash or a time-out by watching a video, and the double XP
 * offer on a completed level. Driving prepares a level with a loaded video and a stopped clock,
 * Open brings up either offer through Wreck or TimeOut, and the tests then watch, decline or let
 * the offer run out. Two timers are in play: run.Timer is the level clock, while Countdown returns
 * the offer's own ten-second timer.
 */
using RivalRoads.Game.Level;
using RivalRoads.Game.State;
using RivalRoads.Platform.Ads;
using RivalRoads.Platform.Engine;
using RivalRoads.Tests.Level;
using Xunit;

namespace RivalRoads.Tests.LevelEnd;

public class ContinueTests
{
    private static readonly Color Red = new(1f, 0f, 0f, 1f);

    /// <summary>Driving with a video loaded; the level clock is held still so a test reads only what continues add.</summary>
    private static EndRun Driving(float clock = 60f)
    {
        var run = EndRun.Career();
        run.Driving();
        run.FinishLoads();
        // Watch does nothing without a loaded video, so a failed load is caught here and not as a
        // puzzling result later.
        Assert.True(run.Ads.RewardedVideo.IsLoaded);
        run.Timer.Stop = true;
        run.Timer.TimerVal = clock;
        return run;
    }

    /// <summary>
    /// Leaves the health bar nearly empty so that a single touch by a traffic car finishes it, then
    /// waits up to 3 seconds for the crash offer.
    /// </summary>
    private static void Wreck(EndRun run)
    {
        run.Gsh.healthFiller.FillAmount = 0.05f;
        LevelRun.Touch(run.Gsh.Player.GetComponent<PlayerHit>()!, run.Base.Thing("TrafficCar"));
        run.Until(() => run.Active(run.Gsh.RewardedVideoDialogue), 3);
    }

    /// <summary>
    /// Calls the timer's method directly, since the clock is stopped and cannot reach zero. The
    /// flag is set first because it is also up when the clock itself opens this offer.
    /// </summary>
    private static void TimeOut(EndRun run)
    {
        run.Gsh.timeoverToFail = true;
        run.Timer.WatchVideoActive();
        Assert.True(run.Active(run.Gsh.RewardedVideoDialogue_timeover));
    }

    private static void Open(EndRun run, bool timeOffer)
    {
        if (timeOffer) TimeOut(run);
        else Wreck(run);
    }

    private static RewardTimer Countdown(SceneObject offer) => offer.GetComponent<RewardTimer>()!;

    /// <summary>
    /// The clock goes from 40 to 140 as soon as the video is shown. The rewarded and completed
    /// events then add 30 each, which makes 200, or 160 more than at the start.
    /// </summary>
    [Fact]
    public void ACrashContinueWatchedToTheEnd_Adds100AtShowTime_Then30PerEvent_160InAll()
    {
        using var run = Driving(clock: 40f);
        // Read before the crash, which recolours the bar, so that the continue can be checked to
        // restore it.
        var barColor = run.Gsh.healthFiller.Color;
        Wreck(run);
        Assert.NotEqual(barColor, run.Gsh.healthFiller.Color);
        Assert.True(run.Base.Kinematic);

        run.Host.Press("WatchVideoHitButton");
        Assert.Equal(140f, run.Timer.TimerVal);
        Assert.False(run.Active(run.Gsh.RewardedVideoDialogue));
        Assert.False(run.Base.Kinematic);
        Assert.Equal((1f, barColor), (run.Gsh.healthFiller.FillAmount, run.Gsh.healthFiller.Color));
        Assert.True(run.Active(run.Gsh.pilotControls));

        run.Until(() => run.Host.Logged("HandleRewardBasedVideoRewarded event received for 10 coins"), run.Ads.Settings.RewardedVideoSeconds + 1);
        run.Step(2);
        Assert.Equal(200f, run.Timer.TimerVal);
        Assert.Equal(1f, run.Time.TimeScale);

        run.Host.Press("TestRewardedClose");
        run.Until(() => run.Host.Logged("HandleRewardBasedVideoClosed event received"), 1);
        // Closing the video starts the second load, ready for another offer, and adds no time to
        // the clock.
        Assert.Equal(2, run.Ads.RewardedVideo.LoadCount);
        Assert.Equal(200f, run.Timer.TimerVal);
    }

    /// <summary>
    /// The 100 seconds are added to the negative value and do not replace it: -4 + 100 = 96. The
    /// clock is read before the video's events add their share.
    /// </summary>
    [Fact]
    public void ATimeContinueStartedAtMinus4_Holds96RightAfterTheShow()
    {
        using var run = Driving(clock: -4f);
        TimeOut(run);
        run.Host.Press("WatchVideoTimeButton");
        Assert.Equal(96f, run.Timer.TimerVal);
        Assert.Equal((false, true, false), (run.Gsh.isDamage_Reward, run.Gsh.isTime_Reward, run.Gsh.idDoubleXP_Reward));
        Assert.False(run.Active(run.Gsh.RewardedVideoDialogue_timeover));
        Assert.Equal(Color.White, run.Timer.TimerText.Color);
        Assert.False(run.Base.Kinematic);
    }

    /// <summary>
    /// The waits add up to 4.05 seconds, when the countdown has gone from 10 to 6 and is still
    /// white, and then to 5.05, when it shows 5 in red. Half a second between two readings is
    /// enough for the blink to flip the text on or off.
    /// </summary>
    [Theory]
    [InlineData(false, "hitReason")]
    [InlineData(true, "timeoverReason")]
    public void TheOfferCountdown_BlinksTurnsRedUnder6_AndFailsAt0WithTheRightReason(bool timeOffer, string reason)
    {
        using var run = Driving();
        Open(run, timeOffer);
        var offer = timeOffer ? run.Gsh.RewardedVideoDialogue_timeover : run.Gsh.RewardedVideoDialogue;
        var countdown = Countdown(offer);
        Assert.Equal(10f, countdown.TimerVal);

        run.Host.StepSeconds(0.25);
        var shown = countdown.TimerText.Enabled;
        run.Host.StepSeconds(0.5);
        Assert.NotEqual(shown, countdown.TimerText.Enabled);

        run.Host.StepSeconds(3.3);
        Assert.Equal(("6", Color.White), (countdown.TimerText.Value, countdown.TimerText.Color));
        run.Host.StepSeconds(1.0);
        Assert.Equal(("5", Red), (countdown.TimerText.Value, countdown.TimerText.Color));

        // Until returns just the seconds it waited itself, so the 5.05 already stepped are added
        // to get the offer's full life of about ten seconds.
        var failedAfter = 5.05 + run.Until(() => run.Active(run.Gsh.level_fail), 6);
        Assert.InRange(failedAfter, 9.9, 10.6);
        Assert.True(run.Host.IsActive(reason));
        Assert.False(run.Active(offer));
        Assert.True(run.Host.CanPress(timeOffer ? "FailRestartButton" : "FailHomeButton"));
    }

    [Theory]
    [InlineData(false, "CloseHitButton", "hitReason")]
    [InlineData(true, "CloseTimeButton", "timeoverReason")]
    public void DecliningAnOffer_FailsTheLevel_AndLeavesOnlyTheFailDialog(bool timeOffer, string close, string reason)
    {
        using var run = Driving();
        Open(run, timeOffer);
        run.Host.Press(close);
        Assert.True(run.Active(run.Gsh.level_fail));
        Assert.True(run.Host.IsActive(reason));
        Assert.False(run.Active(run.Gsh.RewardedVideoDialogue));
        Assert.False(run.Active(run.Gsh.RewardedVideoDialogue_timeover));
        Assert.Equal(1f, run.Time.TimeScale);
        Assert.True(run.Host.CanPress("FailRestartButton"));
    }

    [Fact]
    public void WithoutALoadedVideo_WatchDoesNothing_AndTheCountdownGoesOn()
    {
        // The Driving helper cannot be used here because it insists on a loaded video, which this
        // network mode does not supply.
        using var run = EndRun.Start(LevelChoice.Career(1), network: AdNetworkMode.NoFill);
        run.Driving();
        run.Timer.Stop = true;
        TimeOut(run);
        var countdown = Countdown(run.Gsh.RewardedVideoDialogue_timeover);
        var before = countdown.TimerVal;
        run.Host.Press("WatchVideoTimeButton");
        run.Host.StepSeconds(2.05);
        Assert.True(run.Active(run.Gsh.RewardedVideoDialogue_timeover));
        Assert.Equal(before - 2f, countdown.TimerVal);
        Assert.True(run.Base.Kinematic);
    }

    /// <summary>
    /// The countdown keeps its value when the offer closes: three ticks take it from 10 to 7, and
    /// it is still 7 after the video. An offer reopened at 0 therefore has no time left and fails
    /// the level within about half a second.
    /// </summary>
    [Fact]
    public void AnOfferOpenedAgain_GoesOnFromWhereItsCountdownStopped_AndFailsAtOnceWhenItHadRunOut()
    {
        using var run = Driving();
        TimeOut(run);
        var countdown = Countdown(run.Gsh.RewardedVideoDialogue_timeover);
        run.Host.StepSeconds(3.05);
        run.Host.Press("WatchVideoTimeButton");
        Assert.Equal(7f, countdown.TimerVal);
        run.Host.StepSeconds(0.55); // the skip button takes clicks from half a second on
        run.Host.Press("TestRewardedSkip"); // the level stands still behind the video
        Assert.Equal(7f, countdown.TimerVal);

        countdown.TimerVal = 0f;
        TimeOut(run);
        run.Host.StepSeconds(0.55);
        Assert.True(run.Active(run.Gsh.level_fail));
        Assert.True(run.Host.IsActive("timeoverReason"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnOfferThatOpensAfterTheLevelHasEnded_ClosesAtOnce(bool timeOffer)
    {
        using var run = Driving();
        run.Gsh.level_complete_dailoug();
        var offer = timeOffer ? run.Gsh.RewardedVideoDialogue_timeover : run.Gsh.RewardedVideoDialogue;
        // No frame is stepped before the check, so the offer must close itself while it is being
        // switched on.
        offer.SetActive(true);
        Assert.False(offer.ActiveSelf);
        Assert.True(run.Host.CanPress("NextButton"));
    }

    /// <summary>
    /// Completing the level awards 2200 XP and the offer adds the same again, making 4400. The
    /// video's later events must add neither XP nor clock time, nor unfreeze the result.
    /// </summary>
    [Fact]
    public void DoubleXp_AwardsTheLevelsXpOnceMore_AndLeavesTheFrozenResultAsItIs()
    {
        using var run = Driving();
        var clock = run.Timer.TimerVal;
        // The controls are switched off beforehand so that the last checks can tell whether the
        // reward wrongly brings them back.
        run.Gsh.PilotControlsDeActive();
        run.Gsh.level_complete_dailoug();
        run.Host.StepSeconds(2.1);
        Assert.True(run.IsFrozen);
        Assert.Equal(2200, run.Prefs.GetInt(PrefKeys.XP, 0));

        run.Host.Press("watchVideo_reward_doublexp");
        run.Host.Step(13);
        Assert.Equal(4400, run.Prefs.GetInt(PrefKeys.XP, 0));
        Assert.False(run.Active(run.Gsh.watchVideo_reward_doublexp));

        run.Until(() => run.Host.Logged("HandleRewardBasedVideoRewarded event received for 10 coins"), run.Ads.Settings.RewardedVideoSeconds + 1);
        run.Step(15);
        Assert.True(run.IsFrozen);
        Assert.Equal(4400, run.Prefs.GetInt(PrefKeys.XP, 0));
        Assert.Equal(clock, run.Timer.TimerVal);
        Assert.False(run.Active(run.Gsh.pilotControls));
        Assert.True(run.Active(run.Gsh.level_complete_canvas));
    }

    [Fact]
    public void AfterARestart_OnlyTheNewLevelsControllerHearsTheVideo()
    {
        using var run = EndRun.Career();
        // Kept because run.Gsh refers to the new level's controller after the restart.
        var first = run.Gsh;
        first.restart_game_play();
        run.Step(2);
        Assert.True(first.IsDestroyed);
        run.Driving();
        run.FinishLoads();
        run.Timer.Stop = true;
        Wreck(run);
        run.Host.Press("WatchVideoHitButton");
        run.Run(run.Ads.Settings.RewardedVideoSeconds + 0.5);
        // Had the destroyed controller stayed subscribed to the video events, this line would be
        // logged twice.
        Assert.Equal(1, run.Logged("HandleRewardBasedVideoRewarded event received for 10 coins"));
    }
}
