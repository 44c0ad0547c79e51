namespace RivalRoads.Platform.Vehicles;

/// <summary>What one physics step of the nitro store did.</summary>
public enum PilotNitroStep
{
    /// <summary>Not burning, and it was not burning on the step before either.</summary>
    Idle,
    /// <summary>Burning on this step.</summary>
    Engaged,
    /// <summary>The first step after a burn: the release sound and effects belong here.</summary>
    Released,
}
