/*
 * Runs small scenery behaviours in a headless host and checks what they do to materials and
 * transforms frame by frame. Tests build a scene through SceneryWorld.Boot, advance it with Step
 * or StepSeconds, then find the objects again by name. The stone tests depend on the static
 * GameConstant.area, which StoneScene sets while the scene is built, so a test that changes it
 * must do so after that call and before stepping. The rotator tests share RotatorScene for the
 * setup and Drag for feeding one pointer position per frame.
 */
using System.Numerics;
using RivalRoads.Game.Scenery;
using RivalRoads.Game.State;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Headless;
using Xunit;

namespace RivalRoads.Tests.Scenery;

public sealed class AnimatorTests
{
    /// <summary>
    /// Assert.Same looks for this very instance, so a stone that was given another material fails
    /// even if the two look alike.
    /// </summary>
    private static readonly Material Laid = new("laid out");
    private static readonly Material[] Forest = [new("forest")];
    private static readonly Material[] Desert = [new("desert")];
    private static readonly Material[] Snow = [new("snow")];

    /// <summary>
    /// Sets the static area inside the boot callback, before the component is added, so a value
    /// left by an earlier test cannot leak in. The caller owns the returned host and must dispose
    /// of it.
    /// </summary>
    private static HeadlessHost StoneScene(int areaAtCreation)
    {
        return SceneryWorld.Boot(e =>
        {
            GameConstant.area = areaAtCreation;
            var stone = e.CreateObject("Stone");
            stone.AddComponent<MeshRenderer>().Material = Laid;
            var change = stone.AddComponent<SideStoneMatChange>();
            (change.forest, change.desert, change.snow) = (Forest, Desert, Snow);
        });
    }

    private static Material[] StoneMaterials(HeadlessHost host) => host.Object("Stone").GetComponent<MeshRenderer>()!.Materials;

    [Theory]
    [InlineData(0, "forest")]
    [InlineData(1, "desert")]
    [InlineData(2, "snow")]
    public void SideStone_TakesItsEnvironmentsMaterials_OneFrameAfterCreation(int area, string expected)
    {
        using var host = StoneScene(area);
        Assert.Same(Laid, StoneMaterials(host)[0]);
        // The component waits before it swaps, so the new material is looked for after the second
        // step, not straight after boot.
        host.Step(2);
        Assert.Equal(expected, StoneMaterials(host)[0].Name);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void SideStone_OutsideTheThreeEnvironments_KeepsItsLaidOutMaterials(int area)
    {
        using var host = StoneScene(area);
        // One step more than the swap needs in the test above, so a swap that came a frame late
        // would still be caught.
        host.Step(3);
        Assert.Same(Laid, StoneMaterials(host)[0]);
    }

    [Fact]
    public void SideStone_ReadsTheEnvironmentAfterItsWait_NotAtCreation()
    {
        using var host = StoneScene(0);
        // Changed after the component exists but before any step: had the area been read at
        // creation, the stone would turn out "forest".
        GameConstant.area = 2;
        host.Step(2);
        Assert.Equal("snow", StoneMaterials(host)[0].Name);
    }

    [Fact]
    public void WaterFall_ScrollsItsOwnCopyDownward_AndResetsTheSidewaysOffset()
    {
        // Both axes start away from zero, so the test can see X being reset on the copy and both
        // values surviving on the shared material.
        var shared = new Material("water") { TextureOffset = new Vector2(0.5f, 0.25f) };
        using var host = SceneryWorld.Boot(e =>
        {
            var fall = e.CreateObject("Fall");
            fall.AddComponent<MeshRenderer>().Material = shared;
            fall.AddComponent<WaterFall_Texture>().speed = 0.6f;
            e.CreateObject("Pool").AddComponent<MeshRenderer>().Material = shared;
        });
        // The first step gives the component time to fill mat. Y is then taken as a baseline, so
        // the expected scroll covers exactly the 60 frames that follow.
        host.Step(1);
        var own = host.Object("Fall").GetComponent<WaterFall_Texture>()!.mat!;
        Assert.Equal(0f, own.TextureOffset.X);
        var v = own.TextureOffset.Y;

        host.Step(60);

        // Speed times elapsed time: with frames of 1/60 s this would be 0.6 × 60 / 60 = 0.6 of a
        // texture.
        Assert.Equal(v + 0.6f * 60 * (float)host.FrameSeconds, own.TextureOffset.Y, 0.01f);
        // The pool draws with the same material, so scrolling the shared one instead of a copy
        // would make the pool flow too.
        Assert.Equal(new Vector2(0.5f, 0.25f), shared.TextureOffset);
        Assert.Same(shared, host.Object("Pool").GetComponent<MeshRenderer>()!.Material);
    }

    [Fact]
    public void RotatingYAxis_StepsATenthOfADegreePerFrame_AndStandsTheObjectUpright()
    {
        using var host = SceneryWorld.Boot(e =>
        {
            var sign = e.CreateObject("Sign");
            // The tilt about X and Z is there to be wiped out: once only yaw is left, Up has no
            // sideways part.
            sign.Transform.EulerAngles = new Vector3(30f, 0f, 20f);
            sign.AddComponent<rotatingyaxis>();
        });
        host.Step(101);
        var sign = host.Object("Sign").Transform;
        // The last frame set the yaw that x held before its step: 100 steps of 0.1.
        Assert.Equal(10f, sign.EulerAngles.Y, 0.05f);
        Assert.Equal(0f, sign.Up.X, 1e-4f);
        Assert.Equal(0f, sign.Up.Z, 1e-4f);
        // The field is already one step ahead of the yaw on show: 101 × 0.1 = 10.1.
        Assert.Equal(10.1f, sign.SceneObject.GetComponent<rotatingyaxis>()!.x, 0.01f);
    }

    [Fact]
    public void CarRotate_TurnsTheCarAboutItsOwnUp_AtDegreesPerSecond()
    {
        using var host = SceneryWorld.Boot(e =>
        {
            var car = e.CreateObject("Car");
            // With the car rolled 15 degrees, its own up differs from the world's, so a turn about
            // the world's vertical would swing Up and fail the check below.
            car.Transform.Rotation = Rotations.FromEuler(0f, 0f, 15f);
            e.CreateObject("Turntable").AddComponent<CarRotate>().car = car.Transform;
        });
        var car = host.Object("Car").Transform;
        var up = car.Up;
        var forward = car.Forward;

        host.StepSeconds(3.0);

        Assert.Equal(up, car.Up, new Vec3Tolerance(1e-3f));
        // The angle between the old and new forward. Rounding can push the dot product just past
        // 1, where Acos gives NaN, hence the clamp. Thirty degrees in three seconds is 10 degrees
        // a second.
        var turned = MathF.Acos(Math.Clamp(Vector3.Dot(forward, car.Forward), -1f, 1f)) * Rotations.Rad2Deg;
        Assert.Equal(30f, turned, 0.5f);
    }

    /// <summary>Pointer moves in window pixels (down is +y); the rotator reads up as positive, as the player does.</summary>
    private static (HeadlessHost Host, Transform Turned) RotatorScene()
    {
        var host = SceneryWorld.Boot(e => e.CreateObject("Showcar").AddComponent<ObjectRotator>());
        host.Step(1);
        return (host, host.Object("Showcar").Transform);
    }

    /// <summary>
    /// The first point is where the button goes down, and each later point is a move in a frame of
    /// its own. The path needs at least one point, and the button is still held on return.
    /// </summary>
    private static void Drag(HeadlessHost host, params Vector2[] path)
    {
        host.Input.Pointer = path[0];
        host.Input.PointerDown = true;
        host.Step(1);
        foreach (var p in path.Skip(1))
        {
            host.Input.Pointer = p;
            host.Step(1);
        }
    }

    [Fact]
    public void ObjectRotator_ADragRightAndUp_TurnsBySensitivityPerPixel()
    {
        var (host, car) = RotatorScene();
        // A deconstructed tuple cannot be declared with using, so this second name is what
        // disposes of the host.
        using var _ = host;
        // Ten pixels right and five up in one frame: −(10 + 5) × 0.2 = −3 degrees.
        Drag(host, new Vector2(400f, 300f), new Vector2(410f, 295f));
        var yaw = Rotations.Yaw(car.Forward);
        Assert.Equal(-3f, yaw, 0.01f);
        Assert.True(car.SceneObject.GetComponent<ObjectRotator>()!._isRotating);
    }

    [Fact]
    public void ObjectRotator_ADiagonalRightAndDown_DoesNotTurn()
    {
        var (host, car) = RotatorScene();
        using var _ = host;
        // Each move is 20 right and 20 down, and down counts as −20, so every frame adds −(20 −
        // 20) × 0.2 = 0.
        Drag(host, new Vector2(400f, 300f), new Vector2(420f, 320f), new Vector2(440f, 340f));
        Assert.Equal(0f, Rotations.Yaw(car.Forward), 1e-3f);
    }

    [Fact]
    public void ObjectRotator_Releasing_StopsTheTurn()
    {
        var (host, car) = RotatorScene();
        using var _ = host;
        Drag(host, new Vector2(400f, 300f));
        host.Input.PointerDown = false;
        host.Step(1);
        var rotator = car.SceneObject.GetComponent<ObjectRotator>()!;
        Assert.False(rotator._isRotating);

        // A jump of 200 right and 200 up: if the drag were still live, it would turn the car by
        // −(200 + 200) × 0.2 = −80 degrees.
        host.Input.Pointer = new Vector2(600f, 100f);
        host.Step(2);
        Assert.Equal(0f, Rotations.Yaw(car.Forward), 1e-3f);
        Assert.Equal(0.2f, rotator._sensitivity);
    }

    private sealed class Vec3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors that compare equal must share a hash code, and with a distance tolerance only a
        /// constant guarantees that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
