using System.Numerics;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Vehicles;
using Xunit;

namespace RivalRoads.Tests.Vehicles;

public class ChaseCameraTests
{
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
        w.Host.StepSeconds(2);
        var car = w.Car.Transform.Position;
        var eye = rig.Transform.Position;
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
