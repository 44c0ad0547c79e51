namespace RivalRoads.Game.Scenery.Roads;

/// <summary>Which parts of a built route the physics holds: by default all of them.</summary>
[Flags]
public enum RouteColliders
{
    None = 0,
    /// <summary>Carriageway and verges, from a plain surface without markings or skirts.</summary>
    Road = 1,
    /// <summary>Boxes along the guard rails.</summary>
    Barriers = 2,
    /// <summary>The ground, for cars that leave the road where no rail stops them.</summary>
    Terrain = 4,
    All = Road | Barriers | Terrain,
}
