/*
 * Checks that world positions, rotations and matrices of nested transforms stay right although
 * they are remembered between reads. Each test builds a small hierarchy, reads the world values
 * once so that they are stored, changes something in the chain and reads them again.
 * `AssertMatchesChain` is the common judge: it recomputes the values from the local ones alone and
 * compares them with what the transform reports. No scene is booted, since the objects are created
 * directly on the host's engine.
 */
using System.Numerics;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Headless;
using Xunit;

namespace RivalRoads.Tests.Engine;

public class TransformTests
{
    /// <summary>
    /// World values are remembered between reads: after any change here or up the chain, a read must give what the
    /// chain of local values gives now, not what it gave at the last read.
    /// </summary>
    [Theory]
    [InlineData("grandparent moves")]
    [InlineData("parent turns")]
    [InlineData("parent grows")]
    [InlineData("child moves itself")]
    [InlineData("child goes under another parent")]
    [InlineData("child goes under another parent, keeping its world pose")]
    [InlineData("child goes to the top level")]
    public void WorldValuesFollowEveryChangeAfterTheyWereRead(string change)
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        var grandparent = e.CreateObject("grandparent").Transform;
        var parent = e.CreateObject("parent", grandparent.SceneObject).Transform;
        var child = e.CreateObject("child", parent.SceneObject).Transform;
        var other = e.CreateObject("other").Transform;
        grandparent.LocalPosition = new Vector3(10, 0, 0);
        grandparent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        parent.LocalPosition = new Vector3(0, 2, 1);
        child.LocalPosition = new Vector3(1, 0, 3);
        child.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        other.LocalPosition = new Vector3(-5, 1, 0);
        other.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.1f);
        AssertMatchesChain(child); // the reads that remember the values

        // Kept to tell a change that moves the child from the one that must leave it in place.
        var worldBefore = child.Position;
        switch (change)
        {
            // `Position` is the world position, so this case goes through the world setter while
            // the others set local values or the parent.
            case "grandparent moves": grandparent.Position += new Vector3(0, 0, 7); break;
            case "parent turns": parent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.2f); break;
            case "parent grows": parent.LocalScale = new Vector3(2, 2, 2); break;
            case "child moves itself": child.LocalPosition = new Vector3(4, 4, 4); break;
            // Without `keepWorld` the child keeps its local values, so its world pose now follows
            // from the new parent. The next case leaves the argument out and gets the opposite:
            // local values are reworked so that the world pose stays.
            case "child goes under another parent": child.SetParent(other, keepWorld: false); break;
            case "child goes under another parent, keeping its world pose": child.SetParent(other); break;
            case "child goes to the top level": child.SetParent(null, keepWorld: false); break;
        }

        AssertMatchesChain(child);
        // The label's wording picks the expectation, so a new case that should hold the world pose
        // needs "keeping" in its text. The other cases move the child well past 0.5: doubling the
        // parent's scale, for example, moves it by the length of (1, 0, 3), about 3.16.
        if (change.Contains("keeping")) Assert.True(Vector3.Distance(worldBefore, child.Position) < 1e-4f);
        else Assert.True(Vector3.Distance(worldBefore, child.Position) > 0.5f, "the change should have moved the child");
    }

    [Fact]
    public void AWholeCarOfPartsFollowsItsBodyWhenThePhysicsMovesIt()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        var car = e.CreateObject("car").Transform;
        var wheel = e.CreateObject("wheel", car.SceneObject).Transform;
        wheel.LocalPosition = new Vector3(0.8f, -0.3f, 1.3f);
        AssertMatchesChain(wheel);
        // Read after the world values were stored, so the later difference comes from moving the
        // car. The wheel itself is not touched, yet its version must change.
        var version = wheel.Version;

        car.SetLocalPose(new Vector3(3, 0, 40), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2f));

        Assert.NotEqual(version, wheel.Version);
        AssertMatchesChain(wheel);
        // The comparison is exact, so `SetLocalPose` must store the rotation normalised and not as
        // it was passed in.
        Assert.Equal(Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2f)), car.LocalRotation);
    }

    /// <summary>The world values worked out afresh from the local values up the chain.</summary>
    private static void AssertMatchesChain(Transform t)
    {
        var matrix = Matrix4x4.Identity;
        var rotation = Quaternion.Identity;
        var chain = new List<Transform>();
        for (var x = t; x is not null; x = x.Parent) chain.Add(x);
        // `System.Numerics` treats vectors as rows, so the factor applied first stands on the
        // left: scale, rotation, translation, then the same for each parent. The chain therefore
        // runs from the transform itself up to the root.
        foreach (var x in chain)
            matrix *= Matrix4x4.CreateScale(x.LocalScale) * Matrix4x4.CreateFromQuaternion(x.LocalRotation) * Matrix4x4.CreateTranslation(x.LocalPosition);
        // Quaternion products apply the right-hand factor first, the reverse of the matrices, so
        // this loop starts at the root and ends at the transform. Normalising at each step keeps
        // rounding errors from building up.
        for (var i = chain.Count - 1; i >= 0; i--) rotation = Quaternion.Normalize(rotation * chain[i].LocalRotation);

        var world = t.LocalToWorld;
        for (var r = 0; r < 4; r++)
            for (var c = 0; c < 4; c++)
                Assert.True(MathF.Abs(world[r, c] - matrix[r, c]) < 1e-4f, $"matrix [{r},{c}]: {world[r, c]} against {matrix[r, c]}");
        Assert.True(Vector3.Distance(t.Position, matrix.Translation) < 1e-4f, $"position {t.Position} against {matrix.Translation}");
        // A quaternion and its negative describe the same rotation, so the size of the dot product
        // is what counts; it is 1 when the two agree.
        Assert.True(MathF.Abs(Quaternion.Dot(t.Rotation, rotation)) > 1f - 1e-5f, $"rotation {t.Rotation} against {rotation}");
    }
}
