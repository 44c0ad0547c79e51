/*
 * Checks the car catalogue against its own numbers and against the physics. The price and look
 * tests only read the loaded catalogues. The garage-bar test drives each player car once through
 * the same scripted run on flat ground in a headless host, then compares the cars pair by pair, so
 * the bars a player sees must agree in order with top speed, acceleration, stopping distance,
 * cornering grip and mass. Only the order is tested, within small tolerances, not how far apart
 * the bars are.
 */
using System.Numerics;
using RivalRoads.Game.Level.Content;
using RivalRoads.Game.Scenery.Props;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Headless;
using RivalRoads.Platform.Physics;
using RivalRoads.Platform.Vehicles;
using Xunit;
using Xunit.Abstractions;

namespace RivalRoads.Tests.Content;

public sealed class VehicleCatalogueTests(ITestOutputHelper output)
{
    /// <summary>
    /// Sets the scale of the price limits: nine wins are 19800, ten are 22000.
    /// </summary>
    private const int WinXp = 2200;

    /// <summary>
    /// Static because xUnit creates a new instance of the class for each test; this way the
    /// catalogue is loaded once.
    /// </summary>
    private static readonly VehicleCatalog Catalogue = VehicleCatalog.Load(GameContent.Root, new Log(null));

    [Fact]
    public void TheGarage_HasSixDifferentCars_TheFirstFree_AndPricesAWinningPlayerCanMeetInTurn()
    {
        var looks = VehicleLookCatalog.Load(GameContent.Root, new Log(null));
        Assert.Equal(VehicleLookCatalog.GarageOrder, looks.Vehicles.Select(v => v.Look));
        Assert.Equal(6, Catalogue.Vehicles.Select(v => v.Name).Distinct().Count());
        Assert.Equal(6, looks.Vehicles.Select(v => v.Colours.Body).Distinct().Count());

        var prices = Catalogue.Vehicles.Select(v => v.Price).ToArray();
        Assert.Equal(0, prices[0]);
        // Zipping the list with itself shifted by one pairs each price with the next, so two equal
        // neighbours fail as well.
        Assert.True(prices.Zip(prices.Skip(1)).All(p => p.Second > p.First), $"prices {string.Join(", ", prices)} must rise");
        // Winning the nine career levels once pays for the next three cars bought in turn; none costs more than ten wins.
        Assert.True(prices[1] + prices[2] + prices[3] <= 9 * WinXp);
        Assert.All(prices, p => Assert.True(p <= 10 * WinXp));
    }

    [Fact]
    public void TheRivalsCars_LookUnlikeAnyOfThePlayers()
    {
        var looks = VehicleLookCatalog.Load(GameContent.Root, new Log(null));
        Assert.NotEmpty(looks.Rivals);
        Assert.DoesNotContain(looks.Rivals, r => VehicleLookCatalog.GarageOrder.Contains(r.Look));
    }

    /// <summary>
    /// What a car does on flat ground: its top speed, seconds to 100 km/h, metres to stop from 100 km/h and the
    /// sideways grip it holds on full lock.
    /// </summary>
    private static (float TopKmh, float ZeroToHundred, float StopFromHundred, float CorneringG) Measure(PilotVehicleDescription description)
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameSeconds = 0.02 });
        PilotCarController car = null!;
        host.AddScene("Flat", e =>
        {
            var ground = e.CreateObject("Ground");
            // The box is 1 m thick and centred half a metre down, which puts its top face at y =
            // 0. It reaches from -1500 to 1500 along z, and the car starts at -1400 to have nearly
            // the whole length ahead of it.
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(3000f, 1f, 3000f);
            car = PilotVehicleFactory.Build(e, description, new Vector3(0f, PilotVehicleFactory.RideHeight + 0.05f, -1400f));
        });
        host.Boot("Flat");
        car.IsAiDriven = true;
        car.CanControl = true;
        // The car is placed slightly above its ride height, so it gets a second to settle before
        // the throttle opens and the clock starts.
        host.StepSeconds(1.0);
        car.Throttle = 1f;
        // NaN marks that 100 km/h has not been reached yet, so only the first crossing is
        // recorded. If it stays NaN, comparisons with it are false and the acceleration check
        // fails for that car.
        var zeroToHundred = float.NaN;
        var start = host.Time.ScaledTotal;
        var top = 0f;
        // 1500 frames of 0.02 s give 30 s at full throttle.
        for (var i = 0; i < 1500; i++)
        {
            host.Step();
            top = MathF.Max(top, car.SpeedKmh);
            if (float.IsNaN(zeroToHundred) && car.SpeedKmh >= 100f) zeroToHundred = (float)(host.Time.ScaledTotal - start);
        }
        car.Throttle = 0f;
        car.Brake = 1f;
        // Braking begins at top speed, but the distance counts only from the first frame at or
        // below 100 km/h, so a faster car is not charged for its extra speed.
        host.RunUntil(() => car.SpeedKmh <= 100f, 30);
        var from = car.Transform.Position;
        host.RunUntil(() => car.SpeedKmh < 1f, 30);
        var stop = Vector3.Distance(from, car.Transform.Position);
        // Back up to 70 km/h, then full lock with the throttle holding the speed: what the tyres hold sideways.
        car.Brake = 0f;
        car.Throttle = 1f;
        host.RunUntil(() => car.SpeedKmh >= 70f, 30);
        car.Brake = 0f;
        car.Steer = 1f;
        var body = car.SceneObject.GetComponent<Rigidbody>()!;
        var lateral = 0f;
        for (var i = 0; i < 400; i++)
        {
            car.Throttle = car.SpeedKmh < 70f ? 0.6f : 0f;
            host.Step();
            // Sideways acceleration in a steady turn is speed times yaw rate; dividing by 9.81
            // gives g. At 20 m/s and 0.5 rad/s that is 10 / 9.81, about 1.02 g. The first 151
            // frames, about 3 s, are left out so that the turn-in does not set the maximum.
            if (i > 150) lateral = MathF.Max(lateral, body.Velocity.Length() * MathF.Abs(body.AngularVelocity.Y) / 9.81f);
        }
        return (top, zeroToHundred, stop, lateral);
    }

    [Fact]
    public void TheGarageBars_RankTheCarsAsTheyDrive()
    {
        // Measured once per car and kept in an array; a lazy query would repeat the whole drive on
        // each pass of the loops below.
        var measured = Catalogue.Vehicles.Select(v => (v.Name, v.Stats, v.Description, Drive: Measure(v.Description))).ToArray();
        foreach (var m in measured)
            output.WriteLine($"{m.Name}: top {m.Drive.TopKmh:0} km/h, 0-100 {m.Drive.ZeroToHundred:0.0} s, stops in {m.Drive.StopFromHundred:0.0} m, {m.Drive.CorneringG:0.00} g; bars speed {m.Stats.Speed} accel {m.Stats.Acceleration} braking {m.Stats.Braking} handling {m.Stats.Handling}");

        // Any pair the bars put in one order must not drive the other way round by more than a whisker.
        foreach (var a in measured)
            foreach (var b in measured)
            {
                // The loops visit each pair in both orders, so testing only "greater than" is
                // enough, and equal bars demand nothing. With 2 % of slack, a car showing more
                // speed than a 200 km/h one must reach at least 196.
                if (a.Stats.Speed > b.Stats.Speed) Assert.True(a.Drive.TopKmh >= b.Drive.TopKmh * 0.98f, $"{a.Name} shows more speed than {b.Name}");
                if (a.Stats.Acceleration > b.Stats.Acceleration)
                    Assert.True(a.Drive.ZeroToHundred <= b.Drive.ZeroToHundred * 1.03f, $"{a.Name} shows more acceleration than {b.Name}");
                if (a.Stats.Handling > b.Stats.Handling) Assert.True(a.Drive.CorneringG >= b.Drive.CorneringG * 0.98f, $"{a.Name} shows more handling than {b.Name}");
                // Strength is how little a knock moves the car: its weight.
                if (a.Stats.Strength > b.Stats.Strength) Assert.True(a.Description.Mass >= b.Description.Mass, $"{a.Name} shows more strength than {b.Name}");
                // Shorter is better here, so the slack is on the upper side: against a car that
                // stops in 40 m, up to 41.2 m passes.
                if (a.Stats.Braking > b.Stats.Braking)
                    Assert.True(a.Drive.StopFromHundred <= b.Drive.StopFromHundred * 1.03f, $"{a.Name} shows more braking than {b.Name}");
            }
    }
}
