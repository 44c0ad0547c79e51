namespace RivalRoads.Game.Scenery.Roads;

/// <summary>Which edges of the road carry a guard rail, seen facing the route's forward direction.</summary>
[Flags]
public enum BarrierSide
{
    None = 0,
    Left = 1,
    Right = 2,
    Both = Left | Right,
}
