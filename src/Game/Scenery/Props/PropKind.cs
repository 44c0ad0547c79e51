namespace RivalRoads.Game.Scenery.Props;

/// <summary>
/// Every prop of fixed size the levels are dressed with. Each is one mesh, built once, standing on its origin with
/// +Z its front. Gates and start lines depend on the road's width and come from <see cref="PropLibrary"/>'s own methods.
/// </summary>
public enum PropKind
{
    // Forest.
    Pine,
    BroadleafTree,
    Bush,
    Rock,
    FallenTree,

    // Desert.
    Cactus,
    Mesa,
    Dune,
    DesertRock,
    DryShrub,
    DeadLog,

    // Snow.
    SnowyPine,
    SnowRock,
    SnowDrift,
    IcePatch,
    FallenSnowyTree,

    // On and beside the road.
    Barrel,
    BarrelGroup,
    Cone,
    ConeRow,
    RoadBarrier,
    CheckpointFlag,
    SignTurnLeft,
    SignTurnRight,
    SignWarning,
    /// <summary>A white box painted on the road where a car waits for the start.</summary>
    StartSlot,
    /// <summary>A plain roadside stone coloured by its material: the roadside material switcher gives it each environment's look.</summary>
    SideStone,
}
