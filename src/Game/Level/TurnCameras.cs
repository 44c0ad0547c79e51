using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Physics;
using RivalRoads.Platform.Vehicles;

namespace RivalRoads.Game.Level;

/// <summary>A volume at a turn: while the player is inside, the chase camera comes closer and higher.</summary>
public sealed class TurnCameras : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag == "Player" && ChaseCamera() is { } cam) { cam.Distance = 3f; cam.Height = 2f; }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.Tag == "Player" && ChaseCamera() is { } cam) { cam.Distance = 3.2f; cam.Height = 1.4f; }
    }

    /// <summary>The chase camera sits on the top-most object of the controller's camera rig.</summary>
    private static PilotCamera? ChaseCamera()
    {
        var t = Gameplay_Script_Handler.gsh!.pilotCamera.Transform;
        while (t.Parent is not null) t = t.Parent;
        return t.SceneObject.GetComponent<PilotCamera>();
    }
}
