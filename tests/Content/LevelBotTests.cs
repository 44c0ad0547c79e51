using System.Numerics;
using RivalRoads.Game.Level;
using RivalRoads.Game.Scenery.Props;
using RivalRoads.Platform.Headless;
using Xunit;
using Xunit.Abstractions;

namespace RivalRoads.Tests.Content;

/// <summary>
/// The bot drives the free car through every level from the countdown to the finish: each career level is won, ahead
/// of the rival at its normal tuning, with between 15 % and 35 % of the clock to spare; each race is finished.
/// It guards the content against changes to roads, obstacles, traffic and the cars that would make a level unwinnable.
/// </summary>
public sealed class LevelBotTests(ITestOutputHelper output)
{
    public static TheoryData<int> CareerLevels() => new(Enumerable.Range(1, 9));

    private BotResult Drive(int level, Action<HeadlessHost, Gameplay_Script_Handler>? prepare = null)
    {
        var r = LevelBot.Drive(level, prepare: prepare);
        output.WriteLine($"level {r.Level}: {r.Reason}; over the line at {r.FinishSeconds:0.0} s with {r.TimerAtFinish} of {r.TimeAllow} s left "
            + $"({r.Spare:P0}); first {r.PlayerFirst}; {r.Crashes} crashes, {r.Resets} resets");
        return r;
    }

    [Theory]
    [MemberData(nameof(CareerLevels))]
    public void TheBot_WinsEveryCareerLevel_WithAFairShareOfTheClockToSpare(int level)
    {
        var r = Drive(level);
        Assert.True(r.Completed, $"level {level}: {r.Reason} ({string.Join("; ", r.Hits)})");
        Assert.True(r.PlayerFirst, $"level {level}: the rival was first");
        Assert.InRange(r.Spare, 0.15, 0.35);
    }

    [Theory]
    [InlineData(10)]
    [InlineData(11)]
    public void TheBot_FinishesBothRaces(int level)
    {
        var r = Drive(level);
        Assert.True(r.Completed, $"race {level}: {r.Reason} ({string.Join("; ", r.Hits)})");
    }

    [Fact]
    public void ACutSceneLevel_FliesOverTheRoute_ShowsTheObjectives_AndIsWonAfterThem()
    {
        RouteFlyover? flyover = null;
        var highest = 0f;
        var countdownDuringFlight = false;
        var buttonsHiddenInFlight = true;
        var r = Drive(3, (host, gsh) =>
        {
            var level = gsh.returnCurrentLevelViewModel()!;
            // Level 3's file asks for the cut scene; the builder puts the flight on the level's content.
            Assert.True(level.containsCutScene);
            flyover = level.SceneObject.GetComponentInChildren<RouteFlyover>(includeInactive: true);
            Assert.NotNull(flyover);
            var watch = host.Engine.CreateObject("Watch").AddComponent<Watcher>();
            watch.Tick = () =>
            {
                if (!flyover.Flying) return;
                highest = MathF.Max(highest, level.pilotCam.Transform.Position.Y - gsh.Player.Transform.Position.Y);
                countdownDuringFlight |= gsh.countDown.ActiveSelf;
                buttonsHiddenInFlight &= !gsh.gp_1.ActiveSelf;
            };
        });
        Assert.True(highest > 20f, $"the camera rose only {highest:0} m over the road");
        Assert.False(countdownDuringFlight);
        Assert.True(flyover!.CountdownStarted);
        Assert.True(buttonsHiddenInFlight, "the driving buttons showed during the flight");
        Assert.True(r.Completed, r.Reason);
    }

    private sealed class Watcher : RivalRoads.Platform.Engine.Component
    {
        public Action? Tick { get; set; }
        protected internal override void LateUpdate() => Tick?.Invoke();
    }
}
