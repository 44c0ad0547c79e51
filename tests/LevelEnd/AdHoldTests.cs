using RivalRoads.Game.Ads;
using RivalRoads.Game.Audio;
using RivalRoads.Game.Level;
using RivalRoads.Platform.Ads;
using Xunit;

namespace RivalRoads.Tests.LevelEnd;

/// <summary>A full-screen ad holds the level still behind it, as a phone's app stands behind one, and lets it run on after.</summary>
public class AdHoldTests
{
    [Fact]
    public void AnInterstitialOverATimeOutOffer_HoldsItsCountdownPhysicsAndMusic_UntilItCloses()
    {
        using var run = EndRun.Career();
        run.Driving();
        run.FinishLoads();
        run.Gsh.timeoverToFail = true;
        run.Timer.WatchVideoActive();
        var countdown = run.Gsh.RewardedVideoDialogue_timeover.GetComponent<RewardTimer>()!;
        run.Run(2.2);
        var music = SoundManager_Script._instance?.MusicSource;

        AdsPlugin.Instance!.requestInterstitialPreLoadAd(MediationSettings.interOnPauseAdUnitId);
        AdsPlugin.Instance.showInterstitialPreLoadAd(MediationSettings.interOnPauseAdUnitId);
        run.Until(() => run.Ads.IsFullScreenAdShowing, 5);
        var (left, steps, gameTime, musicAt) = (countdown.TimerVal, run.Host.Engine.FixedStepCount, run.Time.ScaledTotal, music?.TimePosition);

        run.Run(countdown.TimerVal + 5); // longer than the offer had left
        Assert.True(run.Active(run.Gsh.RewardedVideoDialogue_timeover));
        Assert.False(run.Gsh.level_complete_or_fail_event);
        Assert.Equal(left, countdown.TimerVal);
        Assert.Equal(steps, run.Host.Engine.FixedStepCount);
        Assert.Equal(gameTime, run.Time.ScaledTotal);
        Assert.Equal(musicAt, music?.TimePosition);
        Assert.True(run.Host.Engine.IsHeld);

        run.Host.Press("TestInterstitialClose");
        run.Run(2.05);
        Assert.False(run.Host.Engine.IsHeld);
        Assert.Equal(left - 2, countdown.TimerVal);
        Assert.True(run.Host.Engine.FixedStepCount > steps + 90);
        if (music is { IsPlaying: true }) Assert.True(music.TimePosition > musicAt);
    }

    [Fact]
    public void ARewardedContinue_HoldsTheLevelClockAndTheCarWhileTheVideoPlays_AndTheClockRunsOnAfterTheClose()
    {
        using var run = EndRun.Career();
        run.Driving();
        run.FinishLoads();
        run.Timer.TimerVal = -4f;
        run.Gsh.timeoverToFail = true;
        run.Timer.WatchVideoActive();

        run.Host.Press("WatchVideoTimeButton");
        Assert.True(run.Ads.IsFullScreenAdShowing);
        var clock = run.Timer.TimerVal;
        run.Until(() => run.Host.CanPress("TestRewardedClose"), run.Ads.Settings.RewardedVideoSeconds + 1);
        run.Step(2);
        // The rewarded and completed events still top the continue up (each puts the car back on its wheels) ...
        Assert.Equal(clock + 60f, run.Timer.TimerVal);
        var at = run.PlayerCar.Transform.Position;
        // ... while the rest of the level stands still for as long as the player leaves the video up.
        run.Run(5);
        Assert.Equal(clock + 60f, run.Timer.TimerVal);
        Assert.Equal(at, run.PlayerCar.Transform.Position);

        run.Host.Press("TestRewardedClose");
        run.Run(3.05);
        Assert.Equal(clock + 57f, run.Timer.TimerVal);
        Assert.NotEqual(at, run.PlayerCar.Transform.Position);
    }
}
