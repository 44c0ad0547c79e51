/*
 * Runs the real level in the headless host and checks what its trigger volumes do: the finish
 * line, checkpoints and turn volumes, plus the choice of the rival's portrait. Most tests start a
 * LevelRun, call Driving to get past the countdown, then pass a vehicle straight to a volume's
 * trigger handler through LevelRun.Enter, so no driving is needed. They then step the host's clock
 * and read the outcome from the controller that run.Gsh exposes. Each test disposes its own run.
 */
using System.Numerics;
using RivalRoads.Game.Level;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Physics;
using RivalRoads.Platform.Vehicles;
using Xunit;

namespace RivalRoads.Tests.Level;

public class FinishTests
{
    private static FinishLineScript Finish(LevelRun run) => run.Level.SceneObject.GetComponentInChildren<FinishLineScript>()!;

    /// <summary>
    /// First and Second are the race outcomes (mode 1), Won and Failed the career ones (mode 0), so
    /// one value tells the test which panels to expect.
    /// </summary>
    public enum Result { First, Second, Won, Failed }

    [Theory]
    [InlineData(1, true, Result.First)]
    [InlineData(1, false, Result.Second)]
    [InlineData(0, true, Result.Won)]
    [InlineData(0, false, Result.Failed)]
    public void TheArrivalOrder_DecidesTheResult(int mode, bool playerFirst, Result result)
    {
        using var run = LevelRun.Start(new LevelChoice(Mode: mode));
        run.Driving();
        var finish = Finish(run);
        var player = run.Gsh.Player;
        var rival = run.Level.opponentPlayer;
        // Both vehicles enter without a frame stepped between them, so only the order of these two
        // calls decides who arrived first.
        LevelRun.Enter(finish, playerFirst ? player : rival);
        LevelRun.Enter(finish, playerFirst ? rival : player);
        // Nine seconds outlast the closing sequence of about 8.5 s, so the result panels are
        // settled before they are read.
        run.StepSeconds(9);

        var g = run.Gsh;
        Assert.Equal(result == Result.First, g.rank_first);
        // Coming second in a race still completes the level; only in career mode does it fail.
        Assert.Equal(result is Result.First or Result.Second or Result.Won, g.level_complete_canvas.ActiveSelf);
        Assert.Equal(result == Result.First, g.rank_first_image.ActiveSelf);
        Assert.Equal(result == Result.Second, g.rank_second_image.ActiveSelf);
        Assert.Equal(result == Result.Failed, g.level_fail.ActiveSelf && g.secondReason.ActiveSelf);
        // In career mode the rival's arrival always sets it; only arriving first makes it cost the player the level.
        Assert.Equal(mode == 0, g.beat_player);
    }

    [Fact]
    public void CareerSecondPlace_FailsOneSecondAfterThePlayerArrives()
    {
        using var run = LevelRun.Start(LevelChoice.Career(1));
        run.Driving();
        // The rival goes in first, and timing starts after the player's entry, so the second is
        // counted from the player's arrival.
        LevelRun.Enter(Finish(run), run.Level.opponentPlayer);
        LevelRun.Enter(Finish(run), run.Gsh.Player);
        var took = run.SecondsUntil(() => run.Gsh.level_fail.ActiveSelf, 3);
        // With frames of 0.005 s this accepts 0.995 to 1.010 s: one frame early or two late.
        Assert.InRange(took, 1.0 - LevelRun.Frame, 1.0 + LevelRun.Frame * 2);
        Assert.True(run.Gsh.secondposToFail);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void TheClosingSequence_Takes8_5sOfRealTime_UnderSlowMotionAndTheCinematicCamera(int mode)
    {
        using var run = LevelRun.Start(new LevelChoice(Mode: mode));
        run.Driving();
        LevelRun.Enter(Finish(run), run.Gsh.Player);
        var camera = run.Gsh.pilotCamera.GetComponent<PilotCamera>()!;
        Assert.True(camera.Cinematic);
        Assert.False(run.Gsh.pilotControls.ActiveSelf);

        // The two extra frames carry the run just past the 0.1 s mark, to about 0.11 s, so the
        // change has happened when it is read.
        run.StepSeconds(0.1 + LevelRun.Frame * 2);
        // The fixed step halves along with the time scale (0.02 to 0.01), which keeps 50 physics
        // steps per real second during slow motion.
        Assert.Equal((0.5f, 0.01f), (run.Time.TimeScale, run.Time.FixedDeltaTime));
        Assert.False(run.Kinematic);
        run.StepSeconds(1.4);
        // About 1.51 s in, the player's body has been taken out of the simulation; at 0.11 s it
        // was still dynamic.
        Assert.True(run.Kinematic);
        run.StepSeconds(1.0);
        Assert.Equal((1f, 0.02f), (run.Time.TimeScale, run.Time.FixedDeltaTime));

        // The steps above already used 0.1 + 1.4 + 1.0 = 2.5 s plus two frames, so that is added
        // to the remaining wait to get the whole length.
        var took = 2.5 + LevelRun.Frame * 2 + run.SecondsUntil(() => run.Gsh.level_complete_canvas.ActiveSelf, 8);
        Assert.InRange(took, 8.5 - LevelRun.Frame * 2, 8.5 + LevelRun.Frame * 6);
    }

    /// <summary>
    /// The clock stops as the player crosses the line: the closing sequence's seconds neither cost the time star nor
    /// run the clock out behind a won level.
    /// </summary>
    [Theory]
    [InlineData(20f, 3)]
    [InlineData(15f, 3)]
    [InlineData(14f, 2)]
    [InlineData(3f, 2)]
    public void TheClockStopsAtTheLine(float left, int stars)
    {
        using var run = LevelRun.Start(LevelChoice.Career(1));
        run.Driving();
        // Three seconds is less than the sequence lasts, so a clock still running would reach zero
        // and bring up the time-over dialogue. The 15 and 14 cases sit on either side of the limit
        // for the third star.
        run.Timer.TimerVal = left;
        LevelRun.Enter(Finish(run), run.Gsh.Player);
        run.StepSeconds(9);

        Assert.True(run.Gsh.level_complete_canvas.ActiveSelf);
        Assert.False(run.Gsh.level_fail.ActiveSelf);
        Assert.False(run.Gsh.RewardedVideoDialogue_timeover.ActiveSelf);
        Assert.Equal(left, run.Timer.TimerVal);
        Assert.Equal(stars, run.Gsh.stars.StarCount);
    }

    [Fact]
    public void DrivingIntoTheFinishVolume_IsSeenByThePhysics()
    {
        using var run = LevelRun.Start(LevelChoice.Career(1));
        run.Driving();
        var gate = Finish(run).SceneObject.Transform;
        // Here the body is moved into the volume and nothing calls the handler, so the physics
        // step itself has to report the overlap. The cinematic camera is the sign that the finish
        // was taken.
        run.Gsh.Player.GetComponent<Rigidbody>()!.Teleport(gate.Position + new Vector3(0f, -1f, 0f), gate.Rotation);
        run.Host.Step(3);
        Assert.True(run.Gsh.pilotCamera.GetComponent<PilotCamera>()!.Cinematic);
    }

    [Fact]
    public void ACheckpoint_MovesItsVehiclesBarAndMarker_ToItsShareOfTheRoute()
    {
        using var run = LevelRun.Start(LevelChoice.Race);
        run.Driving();
        var checkpoints = run.Level.SceneObject.GetComponentsInChildren<DistanceCalculate>();
        var half = checkpoints[1];
        // The share is overwritten so the expected positions don't depend on the level's own
        // checkpoint values.
        half.percentage_complete = 0.5f;
        LevelRun.Enter(half, run.Gsh.Player);
        LevelRun.Enter(half, run.Level.opponentPlayer);
        // The marker's x is -138 + share * 290, so 0.5 gives -138 + 145 = 7. The y of 11 or -11
        // keeps the player's marker apart from the rival's.
        Assert.Equal(new Vector2(7f, 11f), half.playericon.AnchoredPosition);
        Assert.Equal(new Vector2(7f, -11f), half.enemyicon.AnchoredPosition);
        Assert.Equal((0.5f, 0.5f), (run.Gsh.player_DistanceFiller.FillAmount, run.Gsh.enemy_DistanceFiller.FillAmount));

        // The bar shows the last checkpoint passed, not the furthest.
        var earlier = checkpoints[0];
        earlier.percentage_complete = 0.2f;
        LevelRun.Enter(earlier, run.Gsh.Player);
        Assert.Equal(0.2f, run.Gsh.player_DistanceFiller.FillAmount);
        // The marker is read through the other checkpoint, which shows that both move the same
        // one: -138 + 58 = -80.
        Assert.Equal(-138f + 0.2f * 290f, half.playericon.AnchoredPosition.X, 3);
    }

    /// <summary>
    /// Race 11 with the player left standing at the start: the rival drives the whole route, crosses the line and waits
    /// past it. Its bar then reads the whole route, not the last checkpoint's 90 %, which looked like a rival stuck
    /// short of the finish.
    /// </summary>
    [Fact]
    public void ARivalOverTheLine_ShowsTheWholeRoute()
    {
        using var run = LevelRun.Start(LevelChoice.Race, launch: ["--level", "11", "--mode", "race", "--env", "snow", "--vehicle", "2"]);
        // Only the countdown is passed, without Driving's engine button, so the player stays at
        // the start.
        run.PastCountdown();
        var finish = Finish(run);
        // SecondsUntil throws if the rival hasn't crossed within 150 s, so the checks below run
        // only after an arrival.
        run.SecondsUntil(() => finish.once, max: 150);
        run.StepSeconds(3);
        Assert.False(run.Gsh.rank_first);
        Assert.Equal(1f, run.Gsh.enemy_DistanceFiller.FillAmount);
        var marker = run.Level.SceneObject.GetComponentInChildren<DistanceCalculate>()!.enemyicon;
        Assert.Equal(-138f + 290f, marker.AnchoredPosition.X, 3);
        Assert.Equal(0f, run.Gsh.player_DistanceFiller.FillAmount);
    }

    [Fact]
    public void ATurnVolume_PullsTheCameraIn_AndLeavingRestoresTheOpenRoadView()
    {
        using var run = LevelRun.Start(LevelChoice.Career(1));
        run.Driving();
        var turn = run.Level.SceneObject.GetComponentInChildren<TurnCameras>()!;
        var camera = run.Gsh.pilotCamera.GetComponent<PilotCamera>()!;
        // The second round shows that the volume works again after it has been left.
        for (var i = 0; i < 2; i++)
        {
            LevelRun.Enter(turn, run.Gsh.Player);
            Assert.Equal((3f, 2f), (camera.Distance, camera.Height));
            LevelRun.Leave(turn, run.Gsh.Player);
            Assert.Equal((3.2f, 1.4f), (camera.Distance, camera.Height));
        }
        // Neither view uses a distance of 9, so any change made by the rival's entry would show.
        camera.Distance = 9f;
        LevelRun.Enter(turn, run.Level.opponentPlayer);
        Assert.Equal(9f, camera.Distance);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void ThePortrait_IsNeverTheLastOfTheList(int count)
    {
        using var run = LevelRun.Start(LevelChoice.Career(1));
        var select = run.Host.Object("RivalPortrait").GetComponent<OpponentSelect>()!;
        // Every picture has its own size (10 by 20, then 11 by 21) at four bytes a pixel, so the
        // size check below also tells which one was shown.
        var pictures = Enumerable.Range(0, count).Select(i => new Texture($"p{i}", 10 + i, 20 + i, new byte[(10 + i) * (20 + i) * 4])).ToArray();
        for (var seed = 0; seed < 8; seed++)
        {
            run.Host.Device.Random.Reseed(seed);
            select.selectedOpponent = pictures;
            // Start is not public, so reflection runs it again for each seed, after the list has
            // been replaced. With two pictures the first must win under all eight seeds; with one,
            // that picture is still used although it is also the last.
            typeof(OpponentSelect).GetMethod("Start", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.Invoke(select, null);
            Assert.Same(pictures[0], select.lastSprite.Sprite);
            Assert.Equal(new Vector2(10, 20), select.lastSprite.GetComponent<RectTransform>()!.SizeDelta);
        }
    }
}
