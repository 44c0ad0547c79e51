using RivalRoads.Game.Scenery.Props;

namespace RivalRoads.Game.Scenery.Environments;

/// <summary>
/// One kind of roadside prop of an environment: how many stand along 100 m of road on each side
/// (<paramref name="PerHundred"/>, before a level's own density scales it), the band they stand in, in metres out from
/// the edge of the carriageway (<paramref name="Near"/> to <paramref name="Far"/>; negative: on the road, inside its
/// edge), and the range of sizes they come in.
/// </summary>
public sealed record SceneryRule(PropKind Prop, float PerHundred, float Near, float Far, float MinScale, float MaxScale);
