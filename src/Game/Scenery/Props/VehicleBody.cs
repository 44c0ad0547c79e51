using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Scenery.Props;

/// <summary>
/// A built car body and where its lamps go, in the car's own space (origin at the centre of mass, the road 0.55 m
/// below, +Z the front). The body mesh belongs to one car only: dents change it.
/// </summary>
public sealed record VehicleBody(Mesh Body, Mesh Lamps);
