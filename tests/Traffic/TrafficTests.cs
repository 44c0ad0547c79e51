/*
 * Runs traffic in a headless game and checks how the spawner, the lanes and the physics of the
 * cars behave together. Track boots the ready-made test track, while Straight builds a flat road
 * with a parked player, where positions can be worked out by hand. The tests set the spawner's
 * counts right after booting, step the simulation, then read the spawner's cars and its spawn log.
 * The two tests at the end use VelaLane alone, without a host.
 */
using System.Numerics;
using RivalRoads.Game.Scenes;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Headless;
using RivalRoads.Platform.Physics;
using RivalRoads.Platform.Traffic;
using RivalRoads.Platform.Vehicles;
using Xunit;

namespace RivalRoads.Tests.Traffic;

public class TrafficTests
{
    /// <summary>
    /// The caller owns the host and must dispose it.
    /// </summary>
    private static HeadlessHost Track()
    {
        var host = new HeadlessHost(new HeadlessOptions { Scenes = [TestTrackScene.Definition] });
        host.Boot(TestTrackScene.Name);
        return host;
    }

    [Fact]
    public void TheSpawner_KeepsItsLiveAmount_AndNeverSpawnsNearThePlayer()
    {
        using var host = Track();
        var spawner = host.Object("TrafficSpawner").GetComponent<VelaTrafficSpawner>()!;
        var player = host.Object("Player").GetComponent<PilotCarController>()!;
        // An AI drives the player round the loop, so cars fall behind, are recycled and appear again around it.
        var driver = player.SceneObject.AddComponent<PilotAiDriver>();
        // The run lasts a simulated minute, so the driver has to go round again and not stop at
        // the end of the path.
        driver.Loop = true;
        driver.Path = host.Object("path");
        // Index of the next spawn to look at, so each logged spot is measured once.
        var logged = 0;
        var nearest = float.MaxValue;
        var dip = 0;
        var longestDip = 0;
        for (var frame = 0; frame < 60 * 60; frame++)
        {
            // Step first, then measure: a new spawn is compared with where the player stands in
            // that same frame, before it drives on.
            host.Step();
            for (; logged < spawner.SpawnLog.Count; logged++)
                nearest = MathF.Min(nearest, Vector3.Distance(spawner.SpawnLog[logged], player.Transform.Position));
            // A car taken off the road is replaced within moments, as soon as a clear spot comes up.
            dip = frame > 60 * 2 && spawner.LiveCount < 7 ? dip + 1 : 0;
            // The count above ignores the first 120 frames, while the road fills, and returns to
            // zero as soon as seven cars are live. Only an unbroken shortage adds up.
            longestDip = Math.Max(longestDip, dip);
            Assert.True(spawner.LiveCount <= 7);
        }
        // Short gaps are expected while a car changes place, so up to 59 frames in a row are
        // accepted.
        Assert.True(longestDip < 60, $"fewer than 7 cars for {longestDip} frames in a row");
        Assert.True(logged >= 7);
        // The straight-line distance may fall to 70 percent of the set one: a setting of 100 m
        // would ask for more than 70 m.
        Assert.True(nearest > spawner.BehindDistance * 0.7f, $"a car appeared {nearest:0} m from the player");
        Assert.All(spawner.Cars, c => Assert.Equal("TrafficCar", c.Tag));
    }

    [Fact]
    public void TheSpawner_StartsOnlyWhenItsObjectIsSwitchedOn()
    {
        using var host = Track();
        var spawnerObject = host.Object("TrafficSpawner");
        var spawner = spawnerObject.GetComponent<VelaTrafficSpawner>()!;
        // Switched off straight after booting, before any further step, so the second that follows
        // shows that no car appears meanwhile.
        spawnerObject.SetActive(false);
        host.StepSeconds(1);
        Assert.Equal(0, spawner.LiveCount);
        spawnerObject.SetActive(true);
        host.StepSeconds(1);
        Assert.Equal(spawner.LiveAmount, spawner.LiveCount);
    }

    [Fact]
    public void TrafficCars_AreDynamic_SoAKnockPushesAndSpinsThem()
    {
        using var host = Track();
        var spawner = host.Object("TrafficSpawner").GetComponent<VelaTrafficSpawner>()!;
        host.StepSeconds(3);
        var car = spawner.Cars.First(c => c.SceneObject.ActiveSelf).Car!;
        // A kinematic body would ignore the impulse below.
        Assert.False(car.Body!.IsKinematic);
        var heading = car.Transform.Forward;
        // Pushed sideways 2 m ahead of the car's position, so the impulse turns the car as well as
        // moving it.
        car.Body.AddImpulse(car.Transform.Right * 12000f, car.Transform.Position + car.Transform.Forward * 2f);
        host.StepSeconds(0.5);
        // The dot product of the two headings is the cosine of the turn, so below 0.97 means more
        // than about 14 degrees.
        Assert.True(Vector3.Dot(heading, car.Transform.Forward) < 0.97f, "the knock did not turn the car");
    }

    /// <summary>A straight two-way road on flat ground, a manager for it and a spawner around a parked player.</summary>
    private static (HeadlessHost Host, VelaTrafficSpawner Spawner, SceneObject Player) Straight(Action<GameEngine>? extra = null, bool twoWay = true)
    {
        // The caller must dispose the returned host. Spawner and player are filled in by the
        // scene's build action, which runs during Boot, so they are set only after it.
        var host = new HeadlessHost();
        VelaTrafficSpawner? spawner = null;
        SceneObject? player = null;
        host.AddScene("Straight", e =>
        {
            var ground = e.CreateObject("Ground");
            // The box is 1 m thick, so its top lies at y = 0, level with the lanes. It reaches
            // 1500 m each way, 100 m past both road ends.
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 3000f);
            var manager = e.CreateObject("Traffic").AddComponent<VelaTrafficManager>();
            // The offset of 1.9 m puts the forward lane at x = 1.9 and the backward one at x =
            // -1.9. The one-way variant keeps the forward lane in the same place.
            if (twoWay) manager.AddTwoWayRoad([new Vector3(0f, 0f, -1400f), new Vector3(0f, 0f, 1400f)], 1.9f);
            else manager.AddLane([new Vector3(1.9f, 0f, -1400f), new Vector3(1.9f, 0f, 1400f)], VelaLaneDirection.Forward);
            player = e.CreateObject("Player");
            // The spawner is given the manager but no reference to the player, who is marked by
            // this tag.
            player.Tag = "Player";
            var spawnerObject = e.CreateObject("Spawner");
            spawner = spawnerObject.AddComponent<VelaTrafficSpawner>();
            spawner.Manager = manager;
            // Runs last, so a test's additions find the road, the player and the spawner in place.
            extra?.Invoke(e);
        });
        host.Boot("Straight");
        return (host, spawner!, player!);
    }

    [Fact]
    public void TrafficRunsBothWays_EachCarAlongItsLane()
    {
        var (host, spawner, _) = Straight();
        // A deconstructed variable cannot be declared with using, so this second name disposes the
        // host.
        using var h = host;
        // The right-hand assignment runs first: the live amount drops from 7 to 4 before the total
        // does, so it does not exceed the total in between.
        spawner.TotalCars = spawner.LiveAmount = 4;
        host.StepSeconds(8);
        var live = spawner.Cars.Where(c => c.SceneObject.ActiveSelf).ToList();
        Assert.Equal(4, live.Count);
        Assert.Contains(live, c => c.Lane!.Direction == VelaLaneDirection.Forward);
        Assert.Contains(live, c => c.Lane!.Direction == VelaLaneDirection.Backward);
        foreach (var c in live)
        {
            var travel = c.Car!.Body!.Velocity;
            // Speed along the lane's own direction in metres per second, which comes out positive
            // for both directions of travel.
            Assert.True(Vector3.Dot(travel, c.Lane!.DirectionAt(c.LaneDistance)) > 5f, "a car is not driving along its lane");
            // Precision 0 rounds both sides to whole metres, so a forward car passes between about
            // 1.5 and 2.5.
            Assert.Equal(c.Lane.Direction == VelaLaneDirection.Forward ? 1.9f : -1.9f, c.Transform.Position.X, 0);
        }
    }

    [Fact]
    public void ACarStoppedInTheLane_IsFollowedToAStopWithAGap_ThenPassedOnTheShoulder_WithoutATouch()
    {
        var touches = 0;
        var (host, spawner, player) = Straight(e =>
        {
            // A broken-down van in the forward lane, 200 m up the road (within the spawner's reach of the parked player).
            var van = e.CreateObject("Van");
            van.Transform.Position = new Vector3(1.9f, 1f, 200f);
            van.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 5f);
            van.AddComponent<TouchCounter>().Touched = () => touches++;
        }, twoWay: false);
        using var h = host;
        spawner.TotalCars = spawner.LiveAmount = 1;
        // With no spread and the player at the origin, the car should appear near z = 110, which
        // leaves it room to gain speed and brake before the van at 200.
        spawner.AheadDistance = 110f;
        spawner.SpawnSpread = 0f;
        host.StepSeconds(1);
        var car = spawner.Cars.Single();
        Assert.True(car.Transform.Position.Z is > 100f and < 190f, "the car should appear behind the van");

        Assert.True(host.RunUntil(() => car.Car!.SpeedKmh < 1f, 15), $"still at {car.Car!.SpeedKmh:0.0} km/h");
        // Bumper to bumper: the van's rear is at 197.5, half its 5 m length before its centre. A
        // car 4 m long stopped at z = 190 would have its nose at 192 and a gap of 5.5 m.
        var gap = 200f - 2.5f - (car.Transform.Position.Z + car.Car.Length / 2);
        Assert.InRange(gap, 2f, 12f);

        // Held up, it edges onto the shoulder and gets by.
        Assert.True(host.RunUntil(() => car.Transform.Position.Z > 210f, 30), $"stuck at z {car.Transform.Position.Z:0.0}");
        // Counted over the whole run, so it covers the braking as well as the passing.
        Assert.Equal(0, touches);
        Assert.True(Vector3.Distance(car.Transform.Position, player.Transform.Position) > 100f);
    }

    /// <summary>
    /// Reports the start of each contact on its object. Attached to a single vehicle, it shows
    /// whether anything hit that one.
    /// </summary>
    private sealed class TouchCounter : Component
    {
        /// <summary>
        /// Set after the component is added, so it can still be null when a contact arrives.
        /// </summary>
        public Action? Touched { get; set; }
        protected internal override void OnContactBegin(Contact contact) => Touched?.Invoke();
    }

    [Fact]
    public void CarsFarFromThePlayer_AreRecycled_ToAppearAroundItAgain()
    {
        var (host, spawner, player) = Straight();
        using var h = host;
        spawner.TotalCars = spawner.LiveAmount = 3;
        host.StepSeconds(3);
        // Moving the player 1000 m takes all the cars out of range at once, without waiting for
        // them to fall behind.
        player.Transform.Position = new Vector3(0f, 0f, 1000f);
        host.StepSeconds(3);
        Assert.Equal(3, spawner.LiveCount);
        // Total and live amount are both 3, so no spare car is waiting elsewhere to upset the
        // check.
        Assert.All(spawner.Cars, c => Assert.True(Vector3.Distance(c.Transform.Position, player.Transform.Position) < spawner.RecycleDistance));
    }

    [Fact]
    public void ARecycledCar_DrivesOnItsLane_AndIsKnockedAndHitLikeANewOne()
    {
        var (host, spawner, player) = Straight(twoWay: false);
        using var h = host;
        spawner.TotalCars = spawner.LiveAmount = 1;
        spawner.SpawnSpread = 0f;
        host.StepSeconds(6);
        var traffic = spawner.Cars.Single();
        var car = traffic.Car!;
        // Kept to show below that recycling brings back the same physics body, with whatever state
        // the crash left on it.
        var body = car.Body!.JitterBody;
        Assert.True(car.SpeedKmh > 30f);

        // A first life ended in a crash: knocked spinning, then left far behind and taken off the road.
        car.Body.AddImpulse(car.Transform.Right * 15000f, car.Transform.Position + car.Transform.Forward * 2f);
        host.StepSeconds(1);
        player.Transform.Position = new Vector3(0f, 0f, traffic.Transform.Position.Z + 600f);
        // The first log entry is the original spawn and the second the return. The active check
        // makes sure the car is on the road again.
        Assert.True(host.RunUntil(() => spawner.SpawnLog.Count == 2 && traffic.SceneObject.ActiveSelf, 5), "the car did not come back");
        Assert.Same(body, car.Body.JitterBody);

        host.StepSeconds(6);
        // The crash must leave no trace: not derailed, up to speed, within its lane and upright,
        // where 0.95 allows a tilt of about 18 degrees.
        Assert.False(traffic.Derailed);
        Assert.True(car.SpeedKmh > 30f, $"the recycled car crawls at {car.SpeedKmh:0} km/h");
        Assert.Equal(1.9f, traffic.Transform.Position.X, 0);
        Assert.True(car.Transform.Up.Y > 0.95f);

        // Solid again: a crate dropped on its roof lands there, and both feel the hit.
        var hits = 0;
        // Added only now, so contacts from the crash do not count.
        car.SceneObject.AddComponent<TouchCounter>().Touched = () => hits++;
        var crate = host.Engine.CreateObject("Crate");
        crate.Transform.Position = car.Transform.Position + Vector3.UnitY * 2f;
        crate.AddComponent<BoxCollider>().Size = new Vector3(0.6f);
        // Given the car's velocity, the crate keeps pace while it falls and comes down on the
        // roof, not on the road behind.
        crate.AddComponent<Rigidbody>().Velocity = car.Body.Velocity;
        host.StepSeconds(0.8);
        Assert.True(hits > 0, "the crate went through the recycled car");
        // Still well above the car's origin, so it rests on the body and has not sunk through it.
        Assert.True(crate.Transform.Position.Y > car.Transform.Position.Y + 0.3f);

        // And a knock pushes and spins it as it did a new car.
        var heading = car.Transform.Forward;
        car.Body.AddImpulse(car.Transform.Right * 12000f, car.Transform.Position + car.Transform.Forward * 2f);
        host.StepSeconds(0.5);
        Assert.True(Vector3.Dot(heading, car.Transform.Forward) < 0.97f, "the knock did not turn the recycled car");
    }

    /// <summary>
    /// One count below and one above the accepted range. Both setters must keep the 7 the spawner
    /// started with.
    /// </summary>
    [Theory]
    [InlineData(-5)]
    [InlineData(1000)]
    public void BadCounts_AreLogged_AndTheOldValuesKept(int count)
    {
        var (host, spawner, _) = Straight();
        using var h = host;
        spawner.TotalCars = count;
        spawner.LiveAmount = count;
        Assert.Equal(7, spawner.TotalCars);
        Assert.Equal(7, spawner.LiveAmount);
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("total car count"));
    }

    [Fact]
    public void ALaneWithTooFewPoints_IsLogged_AndNotAdded()
    {
        var (host, _, _) = Straight();
        using var h = host;
        var manager = host.Object("Traffic").GetComponent<VelaTrafficManager>()!;
        var before = manager.Lanes.Count;
        // Two points at the same spot span no length, so they do not count as the two a lane
        // needs.
        Assert.Null(manager.AddLane([Vector3.Zero, Vector3.Zero], VelaLaneDirection.Forward));
        Assert.Equal(before, manager.Lanes.Count);
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("lane not added"));
    }

    [Theory]
    [InlineData(10f, 30f, 20f)]
    [InlineData(90f, 10f, 20f)]
    [InlineData(10f, 90f, -20f)]
    public void OnALoop_AheadIsMeasuredTheShortWayRound(float from, float to, float expected)
    {
        // Four sides of 25 m make a 100 m loop. From 90 to 10 is 20 ahead across the seam. From 10
        // to 90 is 80 ahead or 20 back, so the shorter way gives -20.
        var square = new VelaLane([new(0, 0, 0), new(25, 0, 0), new(25, 0, 25), new(0, 0, 25)], VelaLaneDirection.Forward, loop: true);
        Assert.Equal(100f, square.Length, 3);
        Assert.Equal(expected, square.Ahead(from, to), 3);
    }

    [Fact]
    public void ABackwardLane_RunsFromItsLastPointToItsFirst()
    {
        // Distance 0 is at z = 50 and grows towards z = 0. The point at z = 40 is therefore 10 m
        // along, and its x of 3 is the offset from the lane.
        var lane = new VelaLane([new(0, 0, 0), new(0, 0, 50)], VelaLaneDirection.Backward);
        Assert.Equal(new Vector3(0, 0, 50), lane.PointAt(0f));
        Assert.Equal(-Vector3.UnitZ, lane.DirectionAt(10f));
        Assert.Equal(10f, lane.ClosestDistance(new Vector3(3, 0, 40), out var off), 3);
        Assert.Equal(3f, off, 3);
    }
}
