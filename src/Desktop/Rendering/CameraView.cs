using System.Numerics;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Desktop.Rendering;

/// <summary>
/// The matrices of one frame's view, in System.Numerics' row-vector convention (transpose them for raylib).
/// The game's world has X right, Y up and Z forward, a left-handed frame; OpenGL looks down −Z in a right-handed one.
/// The view therefore mirrors Z, which keeps the camera's right on the right of the screen and turns the on-screen
/// winding of front faces clockwise (the renderer culls accordingly).
/// </summary>
internal readonly struct CameraView
{
    public Matrix4x4 View { get; init; }
    public Matrix4x4 Projection { get; init; }
    public Matrix4x4 ViewProjection { get; init; }
    public Vector3 Position { get; init; }
    public float Near { get; init; }
    public float Far { get; init; }
    /// <summary>tan(vertical field of view / 2): turns a size at a distance into a share of the view height.</summary>
    public float TanHalfFov { get; init; }

    public static CameraView From(Camera camera, float aspect, float drawDistance)
    {
        var t = camera.Transform;
        var position = t.Position;
        var near = Math.Max(0.01f, camera.NearClip);
        var far = Math.Max(near + 1f, camera.FarClip * drawDistance);
        var view = camera.ViewMatrix();
        var tanHalf = MathF.Tan(camera.FieldOfView * Rotations.Deg2Rad / 2f);
        var projection = Perspective(tanHalf, Math.Max(aspect, 1e-3f), near, far);
        return new CameraView
        {
            View = view,
            Projection = projection,
            ViewProjection = view * projection,
            Position = position,
            Near = near,
            Far = far,
            TanHalfFov = tanHalf,
        };
    }

    /// <summary>OpenGL's perspective (depth −1..1 between the clip planes), written for row vectors.</summary>
    private static Matrix4x4 Perspective(float tanHalfFov, float aspect, float near, float far)
    {
        var f = 1f / tanHalfFov;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }
}
