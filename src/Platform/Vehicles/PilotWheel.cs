using System.Numerics;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Platform.Vehicles;

/// <summary>One wheel of a car: where its suspension is mounted and what its ray found on the last step.</summary>
internal struct PilotWheel
{
    /// <summary>Suspension mount, in the body's local space (relative to the centre of mass).</summary>
    public Vector3 Mount;
    public bool Front;
    public bool Left;
    public bool Grounded;
    /// <summary>Metres the spring is pushed in, 0..rest length.</summary>
    public float Compression;
    public Vector3 ContactPoint;
    public Vector3 ContactNormal;
    public float SuspensionForce;
    /// <summary>Forward speed of the tyre over the ground, m/s, for turning the wheel model.</summary>
    public float RollingSpeed;
    /// <summary>Sideways speed of the tyre over the ground, m/s, for skid marks and smoke.</summary>
    public float SlipSpeed;
    public float SpinDegrees;
    public Transform? Visual;
    public Vector3 VisualRest;
}
