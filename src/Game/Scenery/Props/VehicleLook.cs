namespace RivalRoads.Game.Scenery.Props;

/// <summary>The car bodies the game draws: six for the player, five for traffic, three for the rival.</summary>
public enum VehicleLook
{
    // Player vehicles, in garage order.
    Hatchback,
    Pickup,
    Muscle,
    OffRoader,
    Rally,
    Supercar,

    // Traffic.
    Sedan,
    Estate,
    Van,
    BoxTruck,
    Bus,

    // The rival's cars.
    Coupe,
    Roadster,
    GrandTourer,
}
