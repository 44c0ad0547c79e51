using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Scenery.Props;

/// <summary>A car's paint: the body, the trim (bumpers, sills, arches) and an accent for stripes, wings and badges.</summary>
public readonly record struct VehicleColours(Color Body, Color Trim, Color Accent);
