using System.Numerics;
using RivalRoads.Game.Level;
using RivalRoads.Platform.Engine;
using Xunit;

namespace RivalRoads.Tests.Level;

/// <summary>
/// A level played to its end through the keyboard alone, the way a player at the window would: the throttle starts the
/// engine, W/A/D/S steer along the road by looking ahead, and the finish line, the closing sequence and the result follow.
/// </summary>
public class KeyboardDriveTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 11)]
    public void ALevel_CanBeDrivenToItsResultWithTheKeyboard(int mode, int level)
    {
        // This driver keeps to its line and cannot weave through traffic as a player does, so the traffic stays home
        // and the race is the one-lane pass (seed 2): what is under test is the keyboard's way through the level.
        using var run = LevelRun.Start(new LevelChoice(Mode: mode, Seed: 2));
        Assert.Equal(level, run.Gsh.selectedLevel_Prefs);
        run.Gsh.velaspawner.Enabled = false;
        run.Host.FrameSeconds = 1.0 / 60.0;
        var path = run.Level.SceneObject.Transform.Find("LevelContent/" + LevelAutopilot.PathName)!.SceneObject;
        var line = Enumerable.Range(0, path.ChildCount).Select(i => path.GetChild(i).Transform.Position).ToArray();
        var input = run.Host.Input;
        input.Hold(Key.W);

        var reached = run.Host.RunUntil(() =>
        {
            Steer(input, run.Gsh.Player.Transform, line, run.PlayerCar.SpeedKmh);
            return run.Gsh.level_complete_or_fail_event;
        }, 200);

        Assert.True(reached, $"no result after 200 s; the car is at {run.Gsh.Player.Transform.Position}");
        Assert.True(run.Gsh.level_complete_canvas.ActiveSelf || run.Gsh.secondReason.ActiveSelf,
            $"the level ended other than at the finish line (wreck {run.Gsh.hitReason.ActiveSelf}, time {run.Gsh.timeoverReason.ActiveSelf}, fail {run.Gsh.level_fail.ActiveSelf}, rate {run.Gsh.rate_us_dialoug.ActiveSelf}, t {run.Time.UnscaledTotal}, health {run.Gsh.healthFiller.FillAmount}, at {run.Gsh.Player.Transform.Position}, level {run.Gsh.selectedLevel_Prefs})");
        Assert.Equal(mode == 0, run.Timer.TimerVal > 0f);
    }

    /// <summary>
    /// The first level flat out with the keys, as a player who looks at the road only every fifth of a second or so:
    /// the throttle never lifts, and A or D is held towards a point down the road until the next look. At full speed
    /// a held key must turn the car as far as the bends need, not spin it, whatever the frame rate.
    /// </summary>
    [Theory]
    [InlineData(30, 0.2)]
    [InlineData(60, 0.3)]
    [InlineData(144, 0.2)]
    public void TheFirstLevel_FlatOut_IsWonWithKeysHeldBetweenLooks(int fps, double look)
    {
        using var run = LevelRun.Start(new LevelChoice(Mode: 0, Seed: 2));
        Assert.Equal(1, run.Gsh.selectedLevel_Prefs);
        run.Gsh.velaspawner.Enabled = false;
        run.Host.FrameSeconds = 1.0 / fps;
        var path = run.Level.SceneObject.Transform.Find("LevelContent/" + LevelAutopilot.PathName)!.SceneObject;
        var line = Enumerable.Range(0, path.ChildCount).Select(i => path.GetChild(i).Transform.Position).ToArray();
        var input = run.Host.Input;
        input.Hold(Key.W);
        var top = 0f;
        var nextLook = 0.0;

        var reached = run.Host.RunUntil(() =>
        {
            var car = run.Gsh.Player.Transform;
            var kmh = run.PlayerCar.SpeedKmh;
            top = MathF.Max(top, kmh);
            if (run.Time.ScaledTotal >= nextLook)
            {
                nextLook = run.Time.ScaledTotal + look;
                var (target, _) = Ahead(line, car.Position, 8f + kmh * 0.3f);
                var to = target - car.Position;
                var angle = MathF.Atan2(Vector3.Dot(Vector3.Cross(car.Forward, to), Vector3.UnitY), Vector3.Dot(car.Forward, to)) * 180f / MathF.PI;
                input.Release(Key.A);
                input.Release(Key.D);
                if (angle > 0.5f) input.Hold(Key.D);
                else if (angle < -0.5f) input.Hold(Key.A);
            }
            return run.Gsh.level_complete_or_fail_event;
        }, 120);

        Assert.True(reached, $"no result after 120 s; the car is at {run.Gsh.Player.Transform.Position}");
        Assert.True(run.Gsh.level_complete_canvas.ActiveSelf,
            $"not won (wreck {run.Gsh.hitReason.ActiveSelf}, time {run.Gsh.timeoverReason.ActiveSelf}, second {run.Gsh.secondReason.ActiveSelf}, top {top:0} km/h, at {run.Gsh.Player.Transform.Position})");
        Assert.True(top > 160f, $"top speed {top:0} km/h");
    }

    /// <summary>
    /// Aims at a point a speed-dependent distance down the line and holds A or D towards it; keeps below 130 km/h and
    /// brakes when it has drifted off the line or the bend ahead is sharp, as a careful player does.
    /// </summary>
    private static void Steer(Platform.Headless.ScriptedInput input, Transform car, Vector3[] line, float kmh)
    {
        var position = car.Position;
        var (target, off) = Ahead(line, position, 8f + kmh * 0.12f);
        var to = target - position;
        var forward = car.Forward;
        var angle = MathF.Atan2(Vector3.Dot(Vector3.Cross(forward, to), Vector3.UnitY), Vector3.Dot(forward, to)) * 180f / MathF.PI;
        input.Release(Key.A);
        input.Release(Key.D);
        if (angle > 1f) input.Hold(Key.D);
        else if (angle < -1f) input.Hold(Key.A);
        input.Release(Key.W);
        input.Release(Key.S);
        if (kmh > 70f && (off > 0.8f || MathF.Abs(angle) > 8f)) input.Hold(Key.S);
        else if (kmh < 130f) input.Hold(Key.W);
    }

    /// <summary>The point <paramref name="look"/> metres along the line past the nearest point to <paramref name="p"/>, and how far off the line p is.</summary>
    internal static (Vector3 Target, float Off) Ahead(Vector3[] line, Vector3 p, float look)
    {
        var best = 0;
        var bestSquared = float.MaxValue;
        var bestT = 0f;
        for (var i = 0; i + 1 < line.Length; i++)
        {
            var ab = line[i + 1] - line[i];
            var t = Math.Clamp(Vector3.Dot(p - line[i], ab) / ab.LengthSquared(), 0f, 1f);
            var d = Vector3.DistanceSquared(line[i] + ab * t, p);
            if (d < bestSquared) { bestSquared = d; best = i; bestT = t; }
        }
        var left = look + bestT * Vector3.Distance(line[best], line[best + 1]);
        for (var i = best; i + 1 < line.Length; i++)
        {
            var segment = Vector3.Distance(line[i], line[i + 1]);
            if (left <= segment) return (Vector3.Lerp(line[i], line[i + 1], left / segment), MathF.Sqrt(bestSquared));
            left -= segment;
        }
        return (line[^1], MathF.Sqrt(bestSquared));
    }
}
