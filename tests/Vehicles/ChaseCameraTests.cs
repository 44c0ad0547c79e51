/*
 * Checks where the camera rig places itself relative to a car, and that it keeps looking at it.
 * The first class uses the open strip and covers the rig's structure, distance and height, the
 * cycle of views, the cinematic view and a rejected setting. The second builds a slope and
 * sometimes a wall behind the car, then compares the eye with the same Hill formula and wall
 * distance that shaped them. In both, the rig needs its Target set and the simulation stepped
 * before its position means anything.
 */
using System.Numerics;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Physics;
using RivalRoads.Platform.Vehicles;
using Xunit;

namespace RivalRoads.Tests.Vehicles;

public class ChaseCameraTests
{
    /// <summary>
    /// Returns the world along with the rig because the caller owns it and must dispose it, which
    /// each test does through its "using var world". The single step lets the rig act on its new
    /// target before a test reads it.
    /// </summary>
    private static (VehicleWorld World, PilotCamera Camera) Rig()
    {
        var w = VehicleWorld.Create();
        var rig = PilotCamera.CreateRig(w.Engine);
        rig.Target = w.Car.Transform;
        w.Host.Step();
        return (w, rig);
    }

    [Fact]
    public void TheRig_CarriesTheRenderingCamera_AtChild0OfChild0()
    {
        var (w, rig) = Rig();
        using var world = w;
        var camera = rig.SceneObject.GetChild(0).GetChild(0).GetComponent<Camera>();
        Assert.NotNull(camera);
        Assert.Same(camera, rig.RenderCamera);
    }

    [Theory]
    [InlineData(3.2f, 1.4f)]
    [InlineData(3f, 2f)]
    public void Chase_SitsBehindTheRearAtTheScaledDistance_AndHeight_LookingAtTheCar(float distance, float height)
    {
        var (w, rig) = Rig();
        using var world = w;
        rig.Distance = distance;
        rig.Height = height;
        // Gives the rig time to settle at the new distance and height before it is measured.
        w.Host.StepSeconds(2);
        var car = w.Car.Transform.Position;
        var eye = rig.Transform.Position;
        // The distance counts from the rear of the car, so half its length is added. The car faces
        // +Z, which puts the eye at a smaller Z: a 4 m car with distance 3 and a scale of 1 would
        // have it 5 m behind the centre.
        Assert.Equal(car.Z - (w.Car.Length / 2 + distance * rig.RigScale), eye.Z, 1);
        Assert.Equal(car.Y + height * rig.RigScale, eye.Y, 1);
        Assert.True(Vector3.Dot(rig.Transform.Forward, Vector3.Normalize(car - eye)) > 0.95f);
    }

    [Fact]
    public void CycleMode_GoesThroughEveryView_AndWrapsRound()
    {
        var (w, rig) = Rig();
        using var world = w;
        var seen = new List<PilotCameraMode>();
        // The mode is recorded before each change, so five passes give the starting view, the
        // three others and the wrap back to the first.
        for (var i = 0; i < 5; i++)
        {
            seen.Add(rig.Mode);
            rig.CycleMode();
            w.Host.Step();
        }
        Assert.Equal([PilotCameraMode.Chase, PilotCameraMode.FarChase, PilotCameraMode.Bumper, PilotCameraMode.TopDown, PilotCameraMode.Chase], seen);
    }

    [Fact]
    public void Cinematic_KeepsTheCarInView_WhileItDrivesPast()
    {
        var (w, rig) = Rig();
        using var world = w;
        w.Car.CanControl = true;
        w.Car.Throttle = 1f;
        rig.SetCinematic();
        Assert.True(rig.Cinematic);
        var worst = 1f;
        for (var i = 0; i < 60 * 10; i++)
        {
            w.Host.Step();
            var toCar = Vector3.Normalize(w.Car.Transform.Position - rig.Transform.Position);
            // Keeps the worst cosine over the run, so losing the car for a single step fails. The
            // limit of 0.9 is about 26 degrees off centre.
            worst = MathF.Min(worst, Vector3.Dot(rig.Transform.Forward, toCar));
        }
        Assert.True(worst > 0.9f, $"lost sight of the car (cosine {worst})");
    }

    [Fact]
    public void ABadDistance_IsLogged_AndTheDefaultKept()
    {
        var (w, rig) = Rig();
        using var world = w;
        rig.Distance = float.NaN;
        Assert.Equal(PilotCamera.DefaultDistance, rig.Distance);
        Assert.Contains(w.Host.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("Distance"));
    }
}

/// <summary>The chase view keeps out of hillsides and walls round a car that has left the road.</summary>
public class ChaseCameraClearanceTests
{
    /// <summary>
    /// The car's starting Z. The hill and wall are both measured back from it, so it must agree
    /// with where VehicleWorld puts the car.
    /// </summary>
    private const float Start = -VehicleWorld.StripLength / 2 + 150f;

    /// <summary>A slope rising behind the car: flat until <paramref name="from"/> metres behind its start, then up at the given gradient.</summary>
    private static float Hill(float z, float from, float gradient) => MathF.Max(0f, (Start - from - z) * gradient);

    /// <summary>
    /// Builds a 60 m square mesh of 2 m cells centred on Start along Z. Its vertices sit 1 cm above
    /// the Hill value that the test later compares the eye with.
    /// </summary>
    private static void AddHill(GameEngine e, float from, float gradient)
    {
        var verts = new List<Vector3>();
        var tris = new List<int>();
        const int n = 30;
        for (var j = 0; j <= n; j++)
            for (var i = 0; i <= n; i++)
            {
                var x = -30.7f + 2f * i; // off the car's line, which a ray along a grid line could slip through
                var z = Start - 30f + 2f * j;
                verts.Add(new Vector3(x, Hill(z, from, gradient) + 0.01f, z));
            }
        for (var j = 0; j < n; j++)
            for (var i = 0; i < n; i++)
            {
                // Rows hold n + 1 vertices, so adding n + 1 moves one row forward. For i = 1 and j
                // = 1 the cell's corners are 32, 33, 63 and 64. Both triangles wind the same way,
                // so the whole surface faces up; swapping two indices would turn one over.
                var a = j * (n + 1) + i;
                tris.AddRange([a, a + n + 1, a + 1, a + 1, a + n + 1, a + n + 2]);
            }
        e.CreateObject("Hill").AddComponent<MeshCollider>().SetTriangles(verts.ToArray(), tris.ToArray());
    }

    private static void AddWall(GameEngine e, float behind)
    {
        var wall = e.CreateObject("Wall");
        // The extra 0.25 is half the wall's thickness, which puts the face nearest the car exactly
        // "behind" metres back. Centred at 3 m and 6 m tall, it stands from height 0.
        wall.Transform.Position = new Vector3(0f, 3f, Start - behind - 0.25f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(30f, 6f, 0.5f);
    }

    public static TheoryData<string, float, float, float> Poses => new()
    {
        // what, hill starts (m behind the car), hill gradient, wall (m behind the car; 0 for none)
        { "open ground", 100f, 0f, 0f },
        { "a steep bank rising behind", 3f, 1.2f, 0f },
        { "a wall close behind", 100f, 0f, 4f },
        { "a wall on top of a bank", 3f, 0.6f, 5f },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void TheEye_StaysAboveTheGround_AndOnTheCarsSideOfWalls(string what, float hillFrom, float gradient, float wallBehind)
    {
        using var w = VehicleWorld.Create(extra: e =>
        {
            // The mesh is added in every case; a gradient of 0 makes it flat, so open ground still
            // runs over the same kind of collider.
            AddHill(e, hillFrom, gradient);
            if (wallBehind > 0f) AddWall(e, wallBehind);
        });
        var rig = PilotCamera.CreateRig(w.Engine);
        rig.Target = w.Car.Transform;
        w.Run(2);

        var eye = rig.Transform.Position;
        var car = w.Car.Transform.Position;
        // The ground height is worked out at the eye's own Z. With a bank starting 3 m back at
        // gradient 1.2, an eye 5 m behind the start has ground at 2.4 m and must clear that by
        // nine tenths of GroundClearance.
        Assert.True(eye.Y >= Hill(eye.Z, hillFrom, gradient) + PilotCamera.GroundClearance * 0.9f, $"{what}: eye at {eye}, inside the ground");
        if (wallBehind > 0f) Assert.True(eye.Z >= Start - wallBehind + PilotCamera.WallClearance * 0.9f, $"{what}: eye at {eye}, behind the wall");
        // Still behind the car and looking at it.
        Assert.True(eye.Z < car.Z - 0.5f, $"{what}: eye at {eye}, car at {car}");
        // 0.8 allows about 37 degrees, looser than the open-strip test, as a bank or wall can
        // force the eye into a steeper view.
        Assert.True(Vector3.Dot(rig.Transform.Forward, Vector3.Normalize(car - eye)) > 0.8f, what);
        // Only open ground must give the full following distance; elsewhere the eye may have to
        // come closer to stay clear.
        if (what == "open ground") Assert.Equal(car.Z - (w.Car.Length / 2 + rig.Distance * rig.RigScale), eye.Z, 1);
    }
}
