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
        // In seconds too: the rival was at the player's point before it was put ahead.
        Assert.Matches(@"^\u2212\d+ m  \d+\.\d s behind$", run.Host.FindActive<Text>("RaceGap").Value);
        var toGoBehind = standing.MetresToGo;

        Put(run, run.Gsh.Player, start, 160f);
        run.StepSeconds(0.3);
        Assert.True(standing.PlayerFirst);
        Assert.InRange(standing.GapMetres, 85f, 115f);
        Assert.Equal("1ST", run.Host.FindActive<Text>("RacePlace").Value);
        Assert.StartsWith("+", run.Host.FindActive<Text>("RaceGap").Value);
        Assert.InRange(toGoBehind - standing.MetresToGo, 140f, 180f);
        Assert.EndsWith(" to go", run.Host.FindActive<Text>("RaceToGo").Value);

        // The rival put ahead of the player's point: it has been there, so the gap is in seconds too.
        Put(run, run.Level.opponentPlayer, run.PlayerCar.Transform.Position, 150f);
        run.Host.Input.Hold(Key.W);
        run.StepSeconds(3);
        Assert.NotNull(standing.GapSeconds);
        Assert.Matches(@"^\u2212\d+ m  \d+\.\d s behind$", run.Host.FindActive<Text>("RaceGap").Value);
    }

    /// <summary>
    /// A scripted race: the rival drives ahead speeding up, then braking hard, and the player follows exactly two seconds
    /// behind along the same road. The gap in seconds stays two seconds whatever the player's speed of the moment (it
    /// read 1.4 to 2.7 s here when it was the metres over that speed); a player who stops sees it grow.
    /// </summary>
    [Fact]
    public void TheGapInSeconds_IsHowLongAgoTheLeaderPassedTheChasersPoint_WhateverTheChasersSpeed()
    {
        using var run = LevelRun.Start(LevelChoice.Career(1));
        run.Driving();
        var start = run.PlayerCar.Transform.Position;
        var standing = Standing(run);
        var player = run.Gsh.Player;
        var rival = run.Level.opponentPlayer;
        player.GetComponent<Rigidbody>()!.IsKinematic = true;
        rival.GetComponent<Rigidbody>()!.IsKinematic = true;
        // Metres along the road after t seconds: 8 m/s rising by 4 m/s², then from 6 s braking at 5 m/s² to a crawl.
        static float Leader(double t) => (float)(t <= 6 ? 8 * t + 2 * t * t : 120 + 32 * (t - 6) - 2.5 * Math.Min(t - 6, 5.6) * Math.Min(t - 6, 5.6));
        var t0 = run.Time.ScaledTotal;
        var seen = new List<(double T, float Gap)>();
        while (run.Time.ScaledTotal - t0 < 11)
        {
            var t = run.Time.ScaledTotal - t0;
            Put(run, rival, start, 20 + Leader(t));
            Put(run, player, start, 20 + Leader(Math.Max(0, t - 2)));
            run.Host.Step();
            if (t > 3 && standing.GapSeconds is { } gap) seen.Add((t, gap));
        }
        Assert.False(standing.PlayerFirst);
        Assert.True(seen.Count > 100);
        Assert.All(seen, s => Assert.InRange(s.Gap, 1.85f, 2.15f));

        // Standing still, the gap grows with the time the rival gets away.
        var stoppedAt = run.PlayerCar.Transform.Position;
        var before = standing.GapSeconds!.Value;
        var t1 = run.Time.ScaledTotal;
        while (run.Time.ScaledTotal - t1 < 2)
        {
            Put(run, rival, start, 20 + Leader(11 + run.Time.ScaledTotal - t1));
            player.GetComponent<Rigidbody>()!.Teleport(stoppedAt, run.PlayerCar.Transform.Rotation);
            run.Host.Step();
        }
        Assert.InRange(standing.GapSeconds!.Value - before, 1.8f, 2.2f);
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

    /// <summary>
    /// The arrow points where the rival really is, seen from the chase camera, and shows only while the rival is out
    /// of view. The cases are metres ahead of the player's car and to its right.
    /// </summary>
    [Fact]
    public void TheRivalsArrow_PointsToTheSideTheRivalIsOn_AndHidesWhileTheRivalIsOnScreen()
    {
        using var run = LevelRun.Start(LevelChoice.Career(1));
        run.Driving();
        var player = run.Gsh.Player;
        var rival = run.Level.opponentPlayer;
        player.GetComponent<Rigidbody>()!.IsKinematic = true;
        rival.GetComponent<Rigidbody>()!.IsKinematic = true;
        var at = player.Transform.Position;
        var forward = player.Transform.Forward;
        var right = player.Transform.Right;
        var canvasMiddle = run.Host.Engine.Ui.CanvasSize.X / 2f;
        var faults = new List<string>();
        // Side: -1 left, +1 right, 0 no arrow. The arrow's words say left or right; "↓" says it with its place.
        foreach (var (where, ahead, across, words, side) in new[]
                 {
                     ("behind, a little left", -30f, -4f, "\u2193 RIVAL", -1),
                     ("behind, a little right", -30f, 4f, "\u2193 RIVAL", 1),
                     ("just behind, to the left", -8f, -7f, "\u2190 RIVAL", -1),
                     ("just behind, to the right", -8f, 7f, "RIVAL \u2192", 1),
                     ("ahead, off to the left", 20f, -45f, "\u2190 RIVAL", -1),
                     ("ahead, off to the right", 20f, 45f, "RIVAL \u2192", 1),
                     ("ahead in view", 40f, 0f, "", 0),
                     ("beside on the left, in view", 1f, -4f, "", 0),
                     ("beside on the right, in view", 1f, 4f, "", 0),
                 })
        {
            rival.GetComponent<Rigidbody>()!.Teleport(at + forward * ahead + right * across, player.Transform.Rotation);
            run.Host.Step(3);
            var shown = run.Host.IsActive("RivalArrow");
            if (side == 0)
            {
                if (shown) faults.Add($"rival {where}: an arrow \"{run.Host.FindActive<Text>("RivalArrowText").Value}\" while it is on screen");
                continue;
            }
            if (!shown) { faults.Add($"rival {where}: no arrow"); continue; }
            var text = run.Host.FindActive<Text>("RivalArrowText").Value;
            var box = run.Host.Object("RivalArrow").GetComponent<RectTransform>()!.LaidOut;
            var placedRight = box.X + box.Width / 2f > canvasMiddle;
            if (!text.StartsWith(words) || placedRight != side > 0)
                faults.Add($"rival {where}: \"{text}\" placed on the {(placedRight ? "right" : "left")}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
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
