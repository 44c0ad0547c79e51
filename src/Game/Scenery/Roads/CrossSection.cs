using System.Numerics;

namespace RivalRoads.Game.Scenery.Roads;

/// <summary>
/// The road's shape across: the carriageway on the (possibly banked) road plane; on each side a verge, and past the
/// verge's lip a run-out of ground on the same slope, after which the ground is free to roll. Road mesh, ground,
/// rails and placements all measure from here, so they agree to the centimetre.
///
/// The verge falls away at <see cref="VergeFall"/> on a level road. On the high side of a banked bend it carries
/// the road's rise on instead, and on the low side it falls at least as steeply as the road. The ground's grid is
/// far coarser than the road, and its flat triangles can follow the road edge closely only where the slope across
/// barely changes: so the slope changes by no more than <see cref="VergeFall"/> at the road edge, and not at all at
/// the verge's lip.
/// </summary>
internal readonly struct CrossSection(float halfWidth, float vergeWidth, float runOut)
{
    /// <summary>
    /// Ground cells past the verge's lip that keep the verge's slope before the hills begin: more than one, so that no
    /// cell touching the verge has a corner out where the slope starts to change.
    /// </summary>
    public const float RunOutCells = 1.5f;

    /// <summary>Fall of the verge per metre across: enough to shed water, little enough for the ground to follow.</summary>
    public const float VergeFall = 0.015f;

    public float HalfWidth { get; } = halfWidth;
    public float VergeWidth { get; } = vergeWidth;
    /// <summary>How far past the verge's lip the ground keeps the verge's slope.</summary>
    public float RunOut { get; } = runOut;
    /// <summary>Half the width of road and verges together.</summary>
    public float OuterHalfWidth => HalfWidth + VergeWidth;
    /// <summary>Height below the road edge of the end of the run-out beside a level road.</summary>
    public float PlainDrop => VergeFall * (VergeWidth + RunOut);
    /// <summary>From the centreline to the end of the run-out.</summary>
    public float HeldHalfWidth => OuterHalfWidth + RunOut;

    /// <summary>
    /// The surface point <paramref name="lateral"/> metres right of the centreline (negative: left). On the
    /// carriageway the offset runs along the banked road plane; beyond the edge it runs level across the ground,
    /// over the verge and the run-out, and stays at the run-out's height further out.
    /// </summary>
    public Vector3 SurfacePoint(in RouteSample s, float lateral)
    {
        if (MathF.Abs(lateral) <= HalfWidth) return s.Position + s.Right * lateral;
        var side = MathF.Sign(lateral);
        var edge = s.Position + s.Right * (side * HalfWidth);
        var beyond = MathF.Abs(lateral) - HalfWidth;
        return edge + s.FlatRight * (side * beyond) + Vector3.UnitY * BeyondEdge(s, side, beyond);
    }

    /// <summary>
    /// Height of the surface at a level distance <paramref name="horizontal"/> to the right of the centreline point
    /// of <paramref name="s"/> (negative: left): what the ground beside the road is shaped to.
    /// </summary>
    public float HeightAtHorizontal(in RouteSample s, float horizontal)
    {
        var across = Across(s);
        var edgeX = HalfWidth * across;
        var slope = s.Right.Y / across;
        if (MathF.Abs(horizontal) <= edgeX) return s.Position.Y + slope * horizontal;
        var side = MathF.Sign(horizontal);
        return s.Position.Y + slope * side * edgeX + BeyondEdge(s, side, MathF.Abs(horizontal) - edgeX);
    }

    /// <summary>Height relative to the road edge on side <paramref name="side"/> (−1 left, +1 right), <paramref name="beyond"/> metres out.</summary>
    public float BeyondEdge(in RouteSample s, float side, float beyond)
    {
        if (beyond <= 0f) return 0f;
        return VergeSlope(side * s.Right.Y / Across(s)) * MathF.Min(beyond, VergeWidth + RunOut);
    }

    /// <summary>
    /// Outward slope of the verge given the road's outward slope <paramref name="road"/> at its edge (positive:
    /// rising outwards). Continuous in the road's slope, so the verge never jumps where the banking changes sides.
    /// </summary>
    private static float VergeSlope(float road)
    {
        if (road >= VergeFall) return road;
        if (road > 0f) return 2f * road - VergeFall;
        return MathF.Min(road, -VergeFall);
    }

    private static float Across(in RouteSample s) => MathF.Max(Vector3.Dot(s.Right, s.FlatRight), 1e-3f);
}
