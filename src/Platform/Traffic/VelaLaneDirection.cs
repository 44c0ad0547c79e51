namespace RivalRoads.Platform.Traffic;

/// <summary>Which way traffic runs along a lane's points.</summary>
public enum VelaLaneDirection
{
    /// <summary>From the first point towards the last.</summary>
    Forward,
    /// <summary>From the last point towards the first.</summary>
    Backward,
}
