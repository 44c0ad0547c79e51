using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Scenery;

/// <summary>
/// Turns its object about the vertical a tenth of a degree every frame (a slow spin for signs and wheels on show),
/// standing it upright as it goes. The step is per frame, so the spin is quicker at a higher frame rate.
/// </summary>
// The game has always called this component by its all-lower-case name; scenery and tests refer to it so.
#pragma warning disable CS8981
public sealed class rotatingyaxis : Component
#pragma warning restore CS8981
{
    /// <summary>Current yaw, degrees.</summary>
    public float x;

    protected override void Update()
    {
        Transform.EulerAngles = new System.Numerics.Vector3(0f, x, 0f);
        x += 0.1f;
    }
}
