using System.Numerics;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Scenery;

/// <summary>Turns a car on show (the garage's turntable) about its own vertical axis at a steady rate.</summary>
public sealed class CarRotate : Component
{
    /// <summary>Degrees per second.</summary>
    public float rotateSpeed = 10f;
    public Transform? car;

    protected override void Update()
    {
        if (car is null) return;
        var step = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rotateSpeed * Time.DeltaTime * Rotations.Deg2Rad);
        car.Rotation *= step;
    }
}
