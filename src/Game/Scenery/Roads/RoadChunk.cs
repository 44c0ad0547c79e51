using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Scenery.Roads;

/// <summary>
/// One stretch of road between two distances: <see cref="Surface"/> is what is drawn (carriageway, markings, verges
/// and the skirts that tuck them into the ground), <see cref="Collision"/> the plain drivable surface the physics holds
/// cars on (no raised markings to jolt the wheels).
/// </summary>
public sealed record RoadChunk(int Index, float StartDistance, float EndDistance, Mesh Surface, Mesh Collision);
