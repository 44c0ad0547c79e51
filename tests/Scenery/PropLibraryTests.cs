using System.Numerics;
using RivalRoads.Game.Scenery.Props;
using RivalRoads.Platform.Engine;
using Xunit;

namespace RivalRoads.Tests.Scenery;

public sealed class PropLibraryTests
{
    /// <summary>Flat props painted onto the road or lying on it: they must float just clear of it, never sink into it.</summary>
    private static readonly PropKind[] Flat = [PropKind.IcePatch, PropKind.StartSlot];

    public static TheoryData<PropKind> Standing() => new(Enum.GetValues<PropKind>().Except(Flat));

    [Theory]
    [MemberData(nameof(Standing))]
    public void EveryStandingProp_ReachesIntoTheGround_AndRisesAboveIt(PropKind kind)
    {
        var b = PropLibrary.Get(kind).Bounds;
        // Sunk a little, so on a slope no side shows daylight underneath; and tall enough to be seen.
        Assert.True(b.Min.Y <= 0.02f, $"{kind} floats {b.Min.Y:0.00} m above its origin");
        Assert.True(b.Max.Y > 0.15f, $"{kind} tops out at {b.Max.Y:0.00} m");
    }

    [Theory]
    [InlineData(PropKind.IcePatch)]
    [InlineData(PropKind.StartSlot)]
    public void FlatProps_LieJustAboveTheSurface_SoTheyNeitherFlickerNorStandProud(PropKind kind)
    {
        var b = PropLibrary.Get(kind).Bounds;
        Assert.InRange(b.Min.Y, 0f, 0.03f);
        Assert.InRange(b.Max.Y, 0.01f, 0.08f);
    }

    [Theory]
    [InlineData(8f)]
    [InlineData(14f)]
    [InlineData(22f)]
    public void StartLine_IsPaintedAcrossTheWholeRoad_AFewCentimetresUp(float width)
    {
        var b = PropLibrary.StartLine(width).Bounds;
        Assert.Equal(-width / 2f, b.Min.X, 0.01f);
        Assert.Equal(width / 2f, b.Max.X, 0.01f);
        Assert.InRange(b.Min.Y, 0.01f, 0.03f);
        Assert.InRange(b.Max.Y, 0.03f, 0.06f);
    }

    [Theory]
    [InlineData(8f)]
    [InlineData(14f)]
    [InlineData(24f)]
    public void Gates_LeaveTheWholeRoadOpen_UpToTheirBanner(float width)
    {
        foreach (var gate in new[] { PropLibrary.FinishGate(width), PropLibrary.CheckpointArch(width) })
        {
            // Nothing of the gate may stand over the carriageway below 4.4 m: a bus or a car on its roof passes under.
            foreach (var (a, b, c) in SceneryWorld.Triangles(gate))
            {
                var low = MathF.Min(a.Y, MathF.Min(b.Y, c.Y));
                var inside = MathF.Max(MathF.Abs(a.X), MathF.Max(MathF.Abs(b.X), MathF.Abs(c.X))) < width / 2f;
                Assert.False(inside && low < 4.4f, $"{gate.Name} has a face over the road at {low:0.00} m");
            }
            Assert.True(gate.Bounds.Max.Y > 5f, $"{gate.Name} is only {gate.Bounds.Max.Y:0.0} m tall");
        }
    }

    [Fact]
    public void SizedMeshes_AreBuiltOncePerWidth()
    {
        Assert.Same(PropLibrary.FinishGate(14f), PropLibrary.FinishGate(14f));
        Assert.NotSame(PropLibrary.FinishGate(14f), PropLibrary.FinishGate(16f));
        Assert.Same(PropLibrary.Get(PropKind.Pine), PropLibrary.Get(PropKind.Pine));
    }

    [Fact]
    public void Props_AreLowPoly_SoAThousandOfThemFitInAFewDrawCalls()
    {
        foreach (var kind in Enum.GetValues<PropKind>().Except([PropKind.Mesa, PropKind.Dune]))
            Assert.True(PropLibrary.Get(kind).Vertices.Length <= 1500, $"{kind} has {PropLibrary.Get(kind).Vertices.Length} vertices");
    }
}
