using System.Numerics;
using RivalRoads.Game.Scenes.Level1;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Physics;
using Xunit;

namespace RivalRoads.Tests.Level;

/// <summary>The HUD says who is winning: the place, the gap and the road left, the rival's arrow and the reset hint.</summary>
public class RaceStandingTests
{
    private static RaceStanding Standing(LevelRun run) => run.Host.Engine.FindObjectOfType<RaceStanding>()!;

    private static void Put(LevelRun run, SceneObject car, Vector3 from, float metresAhead)
    {
        var forward = run.PlayerCar.Transform.Forward;
        car.GetComponent<Rigidbody>()!.Teleport(from + forward * metresAhead, run.PlayerCar.Transform.Rotation);
    }

    [Fact]
    public void ThePlaceAndTheGap_FollowWhoIsAheadOnTheRoad()
    {
        using var run = LevelRun.Start(LevelChoice.Career(1));
        run.Driving();
        var start = run.PlayerCar.Transform.Position;
        var standing = Standing(run);

        Put(run, run.Level.opponentPlayer, start, 60f);
        run.StepSeconds(0.3);
        Assert.False(standing.PlayerFirst);
        Assert.InRange(standing.GapMetres, -70f, -50f);
        Assert.Equal("2ND", run.Host.FindActive<Text>("RacePlace").Value);
        Assert.EndsWith(" m behind", run.Host.FindActive<Text>("RaceGap").Value);
        var toGoBehind = standing.MetresToGo;

        Put(run, run.Gsh.Player, start, 160f);
        run.StepSeconds(0.3);
        Assert.True(standing.PlayerFirst);
        Assert.InRange(standing.GapMetres, 85f, 115f);
        Assert.Equal("1ST", run.Host.FindActive<Text>("RacePlace").Value);
        Assert.StartsWith("+", run.Host.FindActive<Text>("RaceGap").Value);
        Assert.InRange(toGoBehind - standing.MetresToGo, 140f, 180f);
        Assert.EndsWith(" to go", run.Host.FindActive<Text>("RaceToGo").Value);

        // Once the car behind is moving, the gap is also given in seconds at its speed.
        Put(run, run.Level.opponentPlayer, run.PlayerCar.Transform.Position, 150f);
        run.Host.Input.Hold(Key.W);
        run.StepSeconds(3);
        Assert.NotNull(standing.GapSeconds);
        Assert.Matches(@"^\u2212\d+ m  \d+\.\d s behind$", run.Host.FindActive<Text>("RaceGap").Value);
    }

    [Fact]
    public void ARivalBehindTheCamera_GetsAnArrowAtTheBottomEdge_AndNoneWhenInSight()
    {
        using var run = LevelRun.Start(LevelChoice.Career(1));
        run.Driving();
        var start = run.PlayerCar.Transform.Position;

        Put(run, run.Level.opponentPlayer, start, -40f);
        run.StepSeconds(0.5);
        Assert.True(run.Host.IsActive("RivalArrow"));
        Assert.StartsWith("\u2193 RIVAL", run.Host.FindActive<Text>("RivalArrowText").Value);

        Put(run, run.Level.opponentPlayer, start, 40f);
        run.StepSeconds(0.5);
        Assert.False(run.Host.IsActive("RivalArrow"));
    }

    /// <summary>The hint names the reset control of what the player holds the throttle with.</summary>
    [Theory]
    [InlineData(false, "Stuck? Press R")]
    [InlineData(true, "Stuck? Press X")]
    public void AStuckCar_WithTheThrottleHeld_IsToldToReset_AfterThreeSeconds(bool gamepad, string hint)
    {
        using var run = LevelRun.Start(LevelChoice.Career(1));
        run.Driving();
        run.Gsh.Player.GetComponent<Rigidbody>()!.IsKinematic = true;
        if (gamepad) run.Host.Input.SetAxis(GamepadAxis.RightTrigger, 1f);
        else run.Host.Input.Hold(Key.W);
        run.StepSeconds(2.5);
        Assert.False(run.Host.IsActive("StuckHint"));
        run.StepSeconds(1.0);
        Assert.True(run.Host.IsActive("StuckHint"));
        Assert.Equal(hint, run.Host.FindActive<Text>("StuckHintText").Value);

        run.Host.Input.SetAxis(GamepadAxis.RightTrigger, 0f);
        run.Host.Input.Release(Key.W);
        run.StepSeconds(0.2);
        Assert.False(run.Host.IsActive("StuckHint"));
    }

    [Fact]
    public void TheResult_GivesTheRunsTime_TheXpItEarnedBesideTheTotal_AndWhyTheStars()
    {
        using var run = LevelRun.Start(LevelChoice.Career(1), prefs: p => p.SetInt("XP", 1000));
        run.Driving();
        run.StepSeconds(4);
        run.Gsh.hit_hurdle = true;
        run.Gsh.level_complete_dailoug();
        run.StepSeconds(0.5);

        var time = run.Host.FindActive<Text>("RunTimeText").Value;
        Assert.Matches(@"^Time 00:0[3-5]\.\d$", time);
        Assert.Equal("+2,200 XP this run   (3,200 XP in all)", run.Host.FindActive<Text>("RunXpText").Value);
        var quarter = (int)run.Gsh.timeAllow[0] / 4;
        Assert.Equal($"\u2605 the win   \u2606 no crash   \u2605 {quarter} s or more left", run.Host.FindActive<Text>("StarsReasonText").Value);
        Assert.Equal(2, run.Gsh.stars.StarCount);
        // The clock stopped with the level's end.
        run.StepSeconds(1);
        Assert.Equal(time, run.Host.FindActive<Text>("RunTimeText").Value);
    }
}
