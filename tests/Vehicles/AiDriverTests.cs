using System.Numerics;
using RivalRoads.Game.Scenes;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Headless;
using RivalRoads.Platform.Physics;
using RivalRoads.Platform.Traffic;
using RivalRoads.Platform.Vehicles;
using Xunit;

namespace RivalRoads.Tests.Vehicles;

public class AiDriverTests
{
    /// <summary>
    /// Runs the test track until the opponent completes a lap; its lap time and how far it ever strayed from the
    /// centre line. The player's car is switched off, so traffic (when on) appears round the opponent instead.
    /// </summary>
    private static (double LapSeconds, float WorstOffCentre, int Resets) Lap(float topSpeed, float torque, bool traffic)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Scenes = [TestTrackScene.Definition] });
        host.Boot(TestTrackScene.Name);
        var rival = host.Object("Opponent").GetComponent<PilotCarController>()!;
        var ai = rival.SceneObject.GetComponent<PilotAiDriver>()!;
        rival.TopSpeed = topSpeed;
        rival.EngineTorque = torque;
        host.Object("Player").SetActive(false);
        var spawner = host.Object("TrafficSpawner");
        spawner.GetComponent<VelaTrafficSpawner>()!.Player = rival.Transform;
        spawner.SetActive(traffic);
        var line = TestTrackScene.CentreLine;
        var worst = 0f;
        var last = 0f;
        var lapped = host.RunUntil(() =>
        {
            var p = rival.Transform.Position;
            var off = line.Min(q => Vector2.Distance(new(p.X, p.Z), new(q.X, q.Z)));
            worst = MathF.Max(worst, off);
            var done = ai.PathDistance < last - ai.PathLength / 2;
            last = ai.PathDistance;
            return done;
        }, 200);
        Assert.True(lapped, $"no lap in 200 s; stuck at {ai.PathDistance:0} m of {ai.PathLength:0}");
        return (host.Time.ScaledTotal, worst, ai.Resets);
    }

    [Fact]
    public void TheOpponent_LapsTheTestLoopOnTheRoad_FasterWhenExpertThanEasy()
    {
        var easy = Lap(150f, 3200f, traffic: false);
        var expert = Lap(240f, 4000f, traffic: false);
        Assert.True(easy.WorstOffCentre < TestTrackScene.RoadHalfWidth, $"easy strayed {easy.WorstOffCentre:0.0} m");
        Assert.True(expert.WorstOffCentre < TestTrackScene.RoadHalfWidth, $"expert strayed {expert.WorstOffCentre:0.0} m");
        Assert.Equal(0, easy.Resets + expert.Resets);
        Assert.True(expert.LapSeconds < easy.LapSeconds * 0.97, $"expert {expert.LapSeconds:0.0} s, easy {easy.LapSeconds:0.0} s");
    }

    [Fact]
    public void InTraffic_TheOpponentStillLapsOnTheRoad()
    {
        // A stand-off nose to nose with an oncoming car may end with the opponent put back on the path; more than
        // a couple in a lap would mean it cannot find its way through traffic.
        var run = Lap(200f, 3500f, traffic: true);
        Assert.True(run.WorstOffCentre < TestTrackScene.RoadHalfWidth, $"strayed {run.WorstOffCentre:0.0} m");
        Assert.InRange(run.Resets, 0, 2);
    }

    /// <summary>A straight path along the strip, a few waypoints long.</summary>
    private static SceneObject StraightPath(VehicleWorld w, float length = 400f)
    {
        var path = w.Engine.CreateObject("path");
        var start = w.Position;
        for (var d = 0f; d <= length; d += 10f)
            w.Engine.CreateObject("Waypoint", path).Transform.Position = start + new Vector3(0f, 0f, d);
        return path;
    }

    [Fact]
    public void WithoutCanControl_TheOpponentWaits_ThenDrivesTheMomentItIsSet()
    {
        using var w = VehicleWorld.Create();
        var ai = w.Car.SceneObject.AddComponent<PilotAiDriver>();
        ai.Path = StraightPath(w);
        var start = w.Position;
        w.Run(3);
        Assert.True(Vector3.Distance(start, w.Position) < 0.05f);
        w.Car.CanControl = true;
        w.Run(3);
        Assert.True(w.Position.Z - start.Z > 10f);
        Assert.True(w.Car.IsAiDriven);
    }

    [Fact]
    public void Blocked_ItSteersRoundAnObstacle_WhereTheRoadLeavesRoom()
    {
        using var w = VehicleWorld.Create(extra: e =>
        {
            var crate = e.CreateObject("Crate");
            crate.Tag = "hurdle";
            crate.Transform.Position = new Vector3(0f, 0.6f, -VehicleWorld.StripLength / 2 + 290f);
            crate.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 1.2f, 1.6f);
        });
        var ai = w.Car.SceneObject.AddComponent<PilotAiDriver>();
        ai.Path = StraightPath(w);
        w.Car.CanControl = true;
        var hit = false;
        w.Car.SceneObject.AddComponent<ContactProbe>().OnContact = () => hit = true;
        Assert.True(w.RunUntil(() => w.Position.Z > -VehicleWorld.StripLength / 2 + 320f, 30));
        Assert.False(hit, "drove into the crate");
        Assert.True(MathF.Abs(w.Position.X) < ai.RoadHalfWidth + 0.5f);
    }

    [Fact]
    public void Stuck_AgainstAWall_ItBacksOff_ThenIsPutBackOnThePath()
    {
        // The path runs straight through a wall too wide to drive round: backing off cannot help, so it must be reset.
        using var w = VehicleWorld.Create(extra: e =>
        {
            var wall = e.CreateObject("Wall");
            wall.Transform.Position = new Vector3(0f, 1f, -VehicleWorld.StripLength / 2 + 175f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(60f, 2f, 1f);
        });
        var ai = w.Car.SceneObject.AddComponent<PilotAiDriver>();
        ai.Path = StraightPath(w);
        w.Car.CanControl = true;
        var reversed = false;
        Assert.True(w.RunUntil(() => { reversed |= ai.Reversing; return ai.Resets > 0; }, 20));
        Assert.True(reversed);
        Assert.True(w.Car.Transform.Up.Y > 0.95f);
        Assert.Contains(w.Host.Log.Lines, l => l.Text.Contains("back on the path"));
    }

    [Fact]
    public void AtTheEndOfItsPath_ItStopsWhereItIs_AndIsNeverPutBack()
    {
        // Flat out to the last waypoint, the car brakes there and comes to rest well past it: that is not being off
        // the road or stuck, and it used to be put back on the path's end again and again.
        using var w = VehicleWorld.Create();
        var ai = w.Car.SceneObject.AddComponent<PilotAiDriver>();
        ai.Path = StraightPath(w, 200f);
        w.Car.CanControl = true;
        Assert.True(w.RunUntil(() => ai.PathLength > 0f && ai.PathLength - ai.PathDistance < 1f && w.Car.SpeedKmh < 1f, 60),
            $"not at rest at the end: {ai.PathDistance:0} m of {ai.PathLength:0}, {w.Car.SpeedKmh:0} km/h");
        var there = w.Position;
        w.Run(30);
        Assert.Equal(0, ai.Resets);
        Assert.DoesNotContain(w.Host.Log.Lines, l => l.Text.Contains("back on the path"));
        Assert.True(Vector3.Distance(there, w.Position) < 1f, $"moved from {there} to {w.Position}");
    }

    [Fact]
    public void WithoutAPath_ItLogsOnce_AndStaysPut()
    {
        using var w = VehicleWorld.Create();
        w.Car.SceneObject.AddComponent<PilotAiDriver>();
        w.Car.CanControl = true;
        var start = w.Position;
        w.Run(2);
        Assert.True(Vector3.Distance(start, w.Position) < 0.05f);
        Assert.Equal(1, w.Host.Log.Lines.Count(l => l.Text.Contains("no waypoint path")));
    }

    private sealed class ContactProbe : Component
    {
        public Action? OnContact { get; set; }
        protected internal override void OnContactBegin(Contact contact)
        {
            if (contact.Other.Tag == "hurdle") OnContact?.Invoke();
        }
    }
}
