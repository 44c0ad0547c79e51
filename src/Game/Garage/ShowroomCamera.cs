using System.Numerics;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Garage;

/// <summary>
/// Keeps the garage camera's side-to-side view as it is on a 16:9 window: on a narrower window the view opens up and
/// down instead, so the car stays whole and left of the panel whatever the window's shape. Where a large UI scale
/// leaves the car's stage (the room left of the panel) a smaller share of the window, the view widens by as much and
/// turns so the car stands where it stood in the stage, not under the panel or the arrows.
/// </summary>
public sealed class ShowroomCamera : Component
{
    /// <summary>The vertical field of view, degrees, on a 16:9 window and wider.</summary>
    public float wideFieldOfView = 42f;

    /// <summary>The point the camera frames: the car on its turntable.</summary>
    public Vector3 Target { get; set; }

    /// <summary>Where the stage lies across the window now, as shares of its width (centre, width); null: as it was framed.</summary>
    public Func<Vector2>? Stage { get; set; }

    /// <summary>The stage's share of the window the camera was aimed for (centre, width).</summary>
    public Vector2 FramedStage { get; set; } = new(0.5f, 1f);

    private const float Wide = 16f / 9f;
    private Quaternion _aim;
    private bool _aimTaken;

    protected override void LateUpdate()
    {
        if (GetComponent<Camera>() is not { } camera) return;
        var ui = Engine.Ui;
        var aspect = ui.ScreenHeight > 0 ? ui.ScreenWidth / ui.ScreenHeight : Wide;
        if (!float.IsFinite(aspect) || aspect <= 0) aspect = Wide;
        var halfTan = MathF.Tan(wideFieldOfView * Rotations.Deg2Rad / 2f) * (aspect >= Wide ? 1f : Wide / aspect);
        if (!_aimTaken)
        {
            _aim = Transform.Rotation;
            _aimTaken = true;
        }
        var turn = Quaternion.Identity;
        if (Stage?.Invoke() is { Y: > 0.05f } stage && FramedStage.Y > 0.05f)
        {
            var widen = MathF.Max(1f, FramedStage.Y / stage.Y);
            // Across the framed stage, the car stood this far along it (0 its left edge, 1 its right one) ...
            var framedHalfWidth = MathF.Tan(wideFieldOfView * Rotations.Deg2Rad / 2f) * Wide;
            var framedTan = TanAcross(_aim);
            var along = (0.5f + framedTan / (2f * framedHalfWidth) - (FramedStage.X - FramedStage.Y / 2f)) / FramedStage.Y;
            // ... and stands as far along the stage there is now, in the widened view.
            halfTan *= widen;
            var share = stage.X - stage.Y / 2f + along * stage.Y;
            var wanted = (2f * share - 1f) * halfTan * aspect;
            var angle = MathF.Atan(framedTan) - MathF.Atan(wanted);
            if (MathF.Abs(angle) > 1e-4f)
            {
                // A turn about the vertical; whichever way the turn goes, the one that puts the car where it is wanted.
                var one = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle);
                var other = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -angle);
                turn = MathF.Abs(TanAcross(one * _aim) - wanted) <= MathF.Abs(TanAcross(other * _aim) - wanted) ? one : other;
            }
        }
        var aimed = turn * _aim;
        if (Transform.Rotation != aimed) Transform.Rotation = aimed;
        camera.FieldOfView = 2f * MathF.Atan(halfTan) * Rotations.Rad2Deg;
    }

    /// <summary>How far right of the view's middle the target is, as the tangent of its angle, for a camera turned so.</summary>
    private float TanAcross(Quaternion rotation)
    {
        var toTarget = Target - Transform.Position;
        var ahead = Vector3.Dot(toTarget, Vector3.Transform(Vector3.UnitZ, rotation));
        return ahead > 1e-4f ? Vector3.Dot(toTarget, Vector3.Transform(Vector3.UnitX, rotation)) / ahead : 0f;
    }
}
