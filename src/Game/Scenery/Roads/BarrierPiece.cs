using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Scenery.Roads;

/// <summary>A run of guard rail along one side of the road: the mesh of its posts and rail, and its collision boxes.</summary>
public sealed record BarrierPiece(BarrierSide Side, float StartDistance, float EndDistance, Mesh Mesh, IReadOnlyList<BarrierBox> Boxes);
