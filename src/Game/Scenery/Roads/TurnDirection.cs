namespace RivalRoads.Game.Scenery.Roads;

/// <summary>The way a turn bends, seen driving along the route.</summary>
public enum TurnDirection
{
    Left,
    Right,
}
