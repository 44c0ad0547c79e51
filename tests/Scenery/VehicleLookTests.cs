/*
 * Holds the car bodies to measurable rules: size, outline, lamp position, separate damage and
 * repeatable traffic looks. The size and outline tests call VehicleBodies directly and read the
 * mesh vertices, so they need no engine. The dressing test boots a scene through SceneryWorld,
 * because there the cars must exist as scene objects before VehicleDresser works on them. Z runs
 * along the car with the front at the positive end.
 */
using System.Numerics;
using RivalRoads.Game.Scenery.Props;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Vehicles;
using Xunit;

namespace RivalRoads.Tests.Scenery;

public sealed class VehicleLookTests
{
    private static readonly VehicleColours Paint = new(new Color(0.8f, 0.2f, 0.1f), new Color(0.1f, 0.1f, 0.1f), Color.White);

    /// <summary>
    /// The same pair goes into the builder and into the expected bounds. A look without an arm of
    /// its own is tested at 4.4 by 1.9 m.
    /// </summary>
    private static (float Length, float Width) SizeOf(VehicleLook look) => look switch
    {
        VehicleLook.Bus => (9.5f, 2.5f),
        VehicleLook.BoxTruck => (6.8f, 2.3f),
        VehicleLook.Van or VehicleLook.Pickup => (4.9f, 1.95f),
        VehicleLook.Hatchback => (3.9f, 1.75f),
        _ => (4.4f, 1.9f),
    };

    /// <summary>
    /// Read from the enum, so a look added there is tested without an edit here.
    /// </summary>
    public static TheoryData<VehicleLook> AllLooks() => new(Enum.GetValues<VehicleLook>());

    [Theory]
    [MemberData(nameof(AllLooks))]
    public void EveryBody_FitsTheCarTheKitBuilds_WithItsLampsFrontAndBack(VehicleLook look)
    {
        var (length, width) = SizeOf(look);
        var built = VehicleBodies.Build(look, length, width, Paint);
        var b = built.Body.Bounds;

        // Bull bars, spare wheels and mirrors may stand a little proud, nothing more.
        Assert.InRange(b.Size.Z, length - 0.05f, length + 0.5f);
        // For the bus, 2.5 m wide, this accepts 2.45 to 2.95 m.
        Assert.InRange(b.Size.X, width - 0.05f, width + 0.45f);
        // Nothing hangs below the bottom of the kit's wheels (0.47 m under the origin), and nothing is taller than a bus.
        Assert.InRange(b.Min.Y, -0.45f, 0f);
        Assert.InRange(b.Max.Y, 0.4f, 2.6f);

        var lamps = built.Lamps.Vertices;
        // Lamps must reach past the nominal end, not just up to it: beyond 2.2 m from the middle
        // for a 4.4 m car.
        Assert.Contains(lamps, v => v.Z > length / 2f);
        Assert.Contains(lamps, v => v.Z < -length / 2f);
        Assert.All(lamps, v => Assert.InRange(v.Y, b.Min.Y, b.Max.Y));
    }

    [Fact]
    public void TheSixGarageCars_HaveSilhouettesOfTheirOwn()
    {
        // Roof and bonnet heights along the car, at the same length for all six, compared pair by pair.
        float[] stations = [-0.45f, -0.3f, -0.1f, 0.1f, 0.3f, 0.45f];
        var profiles = VehicleLookCatalog.GarageOrder.ToDictionary(look => look, look =>
        {
            // Heights are sampled in metres from the middle, so station -0.45 reads the mesh
            // around z = -1.98.
            var body = VehicleBodies.Build(look, 4.4f, 1.9f, Paint).Body;
            return stations.Select(f => SceneryWorld.HeightAt(body, f * 4.4f)).ToArray();
        });
        foreach (var a in profiles)
            foreach (var b in profiles.Where(p => p.Key > a.Key))
            {
                // One station that differs enough is sufficient. The key comparison above visits
                // each pair once, which makes 15 pairs for six cars.
                var difference = a.Value.Zip(b.Value, (x, y) => MathF.Abs(x - y)).Max();
                Assert.True(difference > 0.12f, $"{a.Key} and {b.Key} differ by only {difference:0.00} m in profile");
            }
    }

    [Fact]
    public void DressedCars_DentOnTheirOwn_AndCarryTheirWreckAndContinueEffects()
    {
        PilotCarController? first = null, second = null;
        using var host = SceneryWorld.Boot(e =>
        {
            first = PilotVehicleFactory.Build(e, new PilotVehicleDescription { Name = "A", Length = 4.1f }, new Vector3(0f, 1f, 0f));
            second = PilotVehicleFactory.Build(e, new PilotVehicleDescription { Name = "B", Length = 4.1f }, new Vector3(10f, 1f, 0f));
            VehicleDresser.Dress(first, VehicleLook.Rally, Paint);
            VehicleDresser.Dress(second, VehicleLook.Rally, Paint);
        });
        // A copy, since holding the array itself would hide a dent written into it in place.
        var untouched = (Vector3[])second!.BodyRenderer!.Mesh!.Vertices.Clone();

        // The local point is the middle of the nose, half of 4.1 m ahead of the origin, turned
        // into world space for Dent. Both cars wear the same look, so a shared mesh would show the
        // dent on the second one too.
        first!.Dent(first.Transform.TransformPoint(new Vector3(0f, 0.2f, 2.05f)), 20f);

        Assert.Equal(1, first.Dents);
        Assert.Equal(untouched, second.BodyRenderer.Mesh.Vertices);
        Assert.Same(first.SceneObject.GetChild(PilotVehicleFactory.BodyChild).GetComponent<MeshRenderer>(), first.BodyRenderer);
        Assert.True(first.SceneObject.GetChild(PilotVehicleFactory.DestroyedEffectChild).ChildCount > 0);
        var revival = first.SceneObject.GetChild(PilotVehicleFactory.ContinueEffectChild);
        Assert.True(revival.ChildCount > 0);
        Assert.False(revival.ActiveSelf);
    }

    [Fact]
    public void Traffic_ComesInSeveralBodiesAndColours_AndEachCarLooksTheSameOnEveryRun()
    {
        var looks = Enumerable.Range(0, 7).Select(TrafficLooks.LookFor).ToArray();
        Assert.True(looks.Select(l => l.Look).Distinct().Count() >= 5);
        Assert.True(looks.Select(l => l.Colours.Body).Distinct().Count() >= 5);
        // Asking again for the same indices must give equal looks, so the choice may depend on the
        // index but not on a running random state.
        Assert.Equal(looks, Enumerable.Range(0, 7).Select(TrafficLooks.LookFor));
        Assert.All(Enumerable.Range(0, 9), i => Assert.Equal("TrafficCar", TrafficLooks.Description(i).Tag));
    }
}
