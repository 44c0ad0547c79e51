using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Scenery.Props;

/// <summary>
/// A built car body and its lamps, in the car's own space (origin at the centre of mass, the road 0.55 m below, +Z the
/// front). The body mesh belongs to one car only: dents change it. <see cref="Lamps"/> are always shown (headlamps and
/// the dim tail lamps); the brake and reversing lamps sit just proud of them and are shown while they are lit;
/// <see cref="HeadlightGlow"/> is the beam's haze in thick air.
/// </summary>
public sealed record VehicleBody(Mesh Body, Mesh Lamps, Mesh BrakeLamps, Mesh ReverseLamps, Mesh HeadlightGlow);
