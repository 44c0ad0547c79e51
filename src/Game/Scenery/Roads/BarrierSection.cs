namespace RivalRoads.Game.Scenery.Roads;

/// <summary>
/// A stretch of guard rail between two fractions of the route's length (0 start, 1 end), on top of the rails the
/// route carries along its whole length. Fractions rather than metres so a section stays in place when the author
/// moves a control point and the length changes a little.
/// </summary>
public sealed record BarrierSection(float FromFraction, float ToFraction, BarrierSide Sides);
