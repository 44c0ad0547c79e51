using System.Numerics;
using RivalRoads.Game.State;
using RivalRoads.Game.Level;
using RivalRoads.Platform.Engine;
using Xunit;

namespace RivalRoads.Tests.Level;

/// <summary>
/// Career level 1 won with the gamepad alone, through the headless host's scripted pad: the right trigger starts the
/// engine and drives, the left stick steers as far as it is pushed, the left trigger brakes, and the win opens level 2.
/// </summary>
public class GamepadDriveTests
{
    [Fact]
    public void CareerLevelOne_IsWonWithTheGamepadAlone()
    {
        // As in the keyboard drive: the traffic stays home, so the race is the driver's against the rival.
        using var run = LevelRun.Start(new LevelChoice(Mode: 0, Seed: 2));
        Assert.Equal(1, run.Gsh.selectedLevel_Prefs);
        run.Gsh.velaspawner.Enabled = false;
        run.Host.FrameSeconds = 1.0 / 60.0;
        var path = run.Level.SceneObject.Transform.Find("LevelContent/" + LevelAutopilot.PathName)!.SceneObject;
        var line = Enumerable.Range(0, path.ChildCount).Select(i => path.GetChild(i).Transform.Position).ToArray();
        var pad = run.Host.Input;
        pad.SetAxis(GamepadAxis.RightTrigger, 1f);

        var ended = run.Host.RunUntil(() =>
        {
            Drive(pad, run.Gsh.Player.Transform, line, run.PlayerCar.SpeedKmh);
            return run.Gsh.level_complete_or_fail_event;
        }, 120);

        Assert.True(ended, $"no result after 120 s; the car is at {run.Gsh.Player.Transform.Position}");
        Assert.True(run.Gsh.level_complete_canvas.ActiveSelf,
            $"the level was not won (second {run.Gsh.secondReason.ActiveSelf}, wreck {run.Gsh.hitReason.ActiveSelf}, time {run.Gsh.timeoverReason.ActiveSelf}, health {run.Gsh.healthFiller.FillAmount})");
        Assert.True(run.Timer.TimerVal > 0f);
        Assert.Equal(2, run.Host.Prefs.GetInt(GameConstant.unlockLevelsPref, 1));
    }

    /// <summary>The stick pushed in proportion to the angle to a point down the line; the triggers hold about 150 km/h and brake into a bend taken too wide.</summary>
    private static void Drive(Platform.Headless.ScriptedInput pad, Transform car, Vector3[] line, float kmh)
    {
        var position = car.Position;
        var (target, off) = KeyboardDriveTests.Ahead(line, position, 10f + kmh * 0.15f);
        var to = target - position;
        var forward = car.Forward;
        var angle = MathF.Atan2(Vector3.Dot(Vector3.Cross(forward, to), Vector3.UnitY), Vector3.Dot(forward, to)) * 180f / MathF.PI;
        pad.SetAxis(GamepadAxis.LeftX, Math.Clamp(angle / 12f, -1f, 1f));
        var brake = kmh > 90f && (off > 2f || MathF.Abs(angle) > 10f);
        pad.SetAxis(GamepadAxis.LeftTrigger, brake ? 1f : 0f);
        pad.SetAxis(GamepadAxis.RightTrigger, !brake && kmh < 150f ? 1f : 0f);
    }
}
