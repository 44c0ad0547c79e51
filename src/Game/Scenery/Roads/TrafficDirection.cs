namespace RivalRoads.Game.Scenery.Roads;

/// <summary>
/// Which way a lane's traffic runs relative to the route. Traffic keeps right: lanes right of the centre line run
/// <see cref="Forward"/> (start to end), lanes left of it run <see cref="Backward"/>.
/// </summary>
public enum TrafficDirection
{
    Forward,
    Backward,
}
