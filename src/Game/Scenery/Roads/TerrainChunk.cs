using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Scenery.Roads;

/// <summary>One square block of the ground grid; the same mesh is drawn and collided with.</summary>
public sealed record TerrainChunk(int Column, int Row, Mesh Mesh);
