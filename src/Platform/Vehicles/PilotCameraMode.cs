namespace RivalRoads.Platform.Vehicles;

/// <summary>The views the camera button cycles through, in order.</summary>
public enum PilotCameraMode
{
    /// <summary>Close behind and above the car.</summary>
    Chase,
    /// <summary>Further back and higher, for seeing the road ahead.</summary>
    FarChase,
    /// <summary>On the bonnet, looking down the road.</summary>
    Bumper,
    /// <summary>High above the car, its nose pointing up the screen.</summary>
    TopDown,
}
