using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Garage;

/// <summary>
/// Keeps the garage camera's side-to-side view as it is on a 16:9 window: on a narrower window the view opens up and
/// down instead, so the car stays whole and left of the panel whatever the window's shape.
/// </summary>
public sealed class ShowroomCamera : Component
{
    /// <summary>The vertical field of view, degrees, on a 16:9 window and wider.</summary>
    public float wideFieldOfView = 42f;

    private const float Wide = 16f / 9f;

    protected override void LateUpdate()
    {
        if (GetComponent<Camera>() is not { } camera) return;
        var ui = Engine.Ui;
        var aspect = ui.ScreenHeight > 0 ? ui.ScreenWidth / ui.ScreenHeight : Wide;
        if (!float.IsFinite(aspect) || aspect >= Wide)
        {
            camera.FieldOfView = wideFieldOfView;
            return;
        }
        var halfTan = MathF.Tan(wideFieldOfView * Rotations.Deg2Rad / 2f) * Wide / aspect;
        camera.FieldOfView = 2f * MathF.Atan(halfTan) * Rotations.Rad2Deg;
    }
}
