/*
 * Checks that the obstacles a level can name become solid things a car runs into.
 * Hurdles.ForContent turns a content kind and an environment index into a prop, Hurdles.Place
 * stands that prop in the scene, and a physics ray plays the part of the bumper. The other tests
 * pin the choice of prop and hold the collider boxes to the size of the drawn meshes.
 */
using System.Numerics;
using RivalRoads.Game.Scenery.Props;
using RivalRoads.Platform.Engine;
using Xunit;

namespace RivalRoads.Tests.Scenery;

public sealed class HurdleTests
{
    /// <summary>
    /// Pairs each content kind with environments 0 to 2, so a kind added to ContentKinds is tested
    /// without touching this class.
    /// </summary>
    public static TheoryData<string, int> KindsAndEnvironments()
    {
        var data = new TheoryData<string, int>();
        foreach (var kind in Hurdles.ContentKinds)
            for (var env = 0; env < 3; env++) data.Add(kind, env);
        return data;
    }

    [Theory]
    [MemberData(nameof(KindsAndEnvironments))]
    public void EveryObstacle_IsAHurdleThatACarAtBumperHeightRunsInto(string kind, int environment)
    {
        var prop = Hurdles.ForContent(kind, environment);
        // Raised 3 m, moved off the origin and turned 0.7 radians (about 40 degrees), so a
        // collider that ignored the object's pose would be missed by the ray.
        using var host = SceneryWorld.Boot(e =>
            Hurdles.Place(e, null, prop, new Vector3(20f, 3f, 50f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f), "Obstacle"));
        var obstacle = host.Object("Obstacle");
        Assert.Equal("hurdle", obstacle.Tag);

        // A bumper 0.3 m off the ground, driving at the obstacle's middle from 10 m away.
        var centre = obstacle.Transform.TransformPoint(PropLibrary.Get(prop).Bounds.Center) with { Y = 3.3f };
        // The ray is 20 m long and starts 10 m short, so it ends 10 m beyond the middle.
        var from = centre - new Vector3(0f, 0f, 10f);
        Assert.True(host.Engine.Physics.Raycast(from, Vector3.UnitZ, 20f, out var hit), $"{kind} ({prop}) lets a car through");
        Assert.Same(obstacle, hit.SceneObject);
    }

    [Fact]
    public void ARockIsOfItsEnvironment_AndAnUnknownKindIsABarrier()
    {
        Assert.Equal([PropKind.Rock, PropKind.DesertRock, PropKind.SnowRock], Enumerable.Range(0, 3).Select(e => Hurdles.ForContent("rock", e)));
        Assert.Equal([PropKind.FallenTree, PropKind.DeadLog, PropKind.FallenSnowyTree], Enumerable.Range(0, 3).Select(e => Hurdles.ForContent("tree", e)));
        Assert.Equal(PropKind.RoadBarrier, Hurdles.ForContent("piano", 0));
    }

    [Fact]
    public void ARoundObstacle_HasABoxNoWiderThanWhatIsDrawn()
    {
        foreach (var kind in new[] { PropKind.Rock, PropKind.FallenTree, PropKind.ConeRow })
        {
            var (size, _) = Hurdles.ColliderOf(kind);
            // Only the footprint is compared, with a millimetre of slack for rounding; height is
            // left free.
            var drawn = PropLibrary.Get(kind).Bounds.Size;
            Assert.True(size.X <= drawn.X + 1e-3f && size.Z <= drawn.Z + 1e-3f, $"{kind}: box {size} beyond drawn {drawn}");
        }
    }
}
