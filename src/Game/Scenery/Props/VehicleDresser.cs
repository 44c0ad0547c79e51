using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Vehicles;

namespace RivalRoads.Game.Scenery.Props;

/// <summary>
/// Gives a car the vehicle kit has built its own look: a body and lamps of the chosen shape in its paint, in place of
/// the kit's plain boxes, wheels that show, its wreck and continue effects, and the lamps, shadow and lean of
/// <see cref="CarLooks"/>. The kit's collider, wheel layout and nitro flames stay.
/// </summary>
public static class VehicleDresser
{
    public static void Dress(PilotCarController car, VehicleLook look, VehicleColours colours)
    {
        var vehicle = car.SceneObject;
        VehicleBody body;
        try { body = VehicleBodies.Build(look, car.Length, car.Width, colours); }
        catch (ArgumentException e)
        {
            // A size the look's shape cannot take: the car keeps the kit's plain body rather than leave the scene unbuilt.
            car.Engine.Log.Error($"vehicle '{vehicle.Name}': the {look} look cannot be built {car.Length:0.##} m long and {car.Width:0.##} m wide ({e.Message}); it keeps its plain body");
            return;
        }
        if (Child(vehicle, PilotVehicleFactory.BodyChild)?.GetComponent<MeshRenderer>() is { } bodyRenderer)
        {
            bodyRenderer.Mesh = body.Body;
            car.BodyRenderer = bodyRenderer;
        }
        if (Child(vehicle, PilotVehicleFactory.LampsChild)?.GetComponent<MeshRenderer>() is { } lamps) lamps.Mesh = body.Lamps;
        if (Child(vehicle, PilotVehicleFactory.DestroyedEffectChild) is { } wreck) VehicleEffects.FillWreck(car.Engine, wreck, car.Length);
        if (Child(vehicle, PilotVehicleFactory.ContinueEffectChild) is { } revival) VehicleEffects.FillContinue(car.Engine, revival, car.Length, car.Width);
        CarLooks.Attach(car, body);
    }

    private static SceneObject? Child(SceneObject o, int index) => index < o.ChildCount ? o.GetChild(index) : null;
}
