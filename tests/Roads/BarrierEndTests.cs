/*
 * Builds a 400 m straight with a single stretch of rail on its right side and checks the shape of
 * both ends. Mesh vertices lying beyond the pieces' own start and end distances are taken as the
 * tip, which must be short, low and turned away from the road.
 */
using RivalRoads.Game.Scenery.Roads;
using Xunit;

namespace RivalRoads.Tests.Roads;

public sealed class BarrierEndTests
{
    [Fact]
    public void ARunOfRail_EndsInPiecesThatTurnAwayAndSinkIntoTheGround()
    {
        var route = TestRoutes.Build(TestRoutes.Straight(400f) with
        {
            Barriers = BarrierSide.None,
            BarrierSections = [new BarrierSection(0.25f, 0.5f, BarrierSide.Right)],
        });
        var pieces = BarrierBuilder.Build(route).Where(p => p.Side == BarrierSide.Right).ToList();
        // The straight runs along +Z, so a vertex's Z can be compared directly with these
        // distances.
        var start = pieces.Min(p => p.StartDistance);
        var end = pieces.Max(p => p.EndDistance);
        var vertices = pieces.SelectMany(p => p.Mesh.Vertices).ToArray();

        // The sign turns "beyond" around: past the start means a smaller Z, past the end a larger
        // one.
        foreach (var (beyond, sign) in new[] { (start, -1f), (end, 1f) })
        {
            // Past the last post the beam goes on, further from the road and lower, until its top is near the ground.
            var tip = vertices.Where(v => sign * (v.Z - beyond) > BarrierBuilder.TerminalLength * 0.9f).ToArray();
            Assert.NotEmpty(tip);
            Assert.All(tip, v => Assert.True(sign * (v.Z - beyond) <= BarrierBuilder.TerminalLength + 0.2f, $"the end piece runs on to {v.Z:0.0}"));
            var ground = route.SurfaceHeightAt(beyond, BarrierBuilder.Offset(route));
            Assert.True(tip.Max(v => v.Y) - ground < 0.2f, $"the end piece's tip stands {tip.Max(v => v.Y) - ground:0.00} m high");
            Assert.True(tip.Min(v => v.X) > BarrierBuilder.Offset(route) + 0.2f, "the end piece does not turn away from the road");
        }
    }
}
