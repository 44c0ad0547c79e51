using System.Numerics;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Platform.Physics;

/// <summary>
/// Pointer presses on the world's colliders: a ray from the main camera through the pointer, cast once when the
/// primary button goes down and once when it comes up, at the start of the frame (right after the UI has had the
/// pointer), so it meets the world as the player saw it in the last drawn frame. A press that lands on a UI control
/// or panel, a press while a full-screen overlay owns the input, and a press with no camera hit nothing in the world.
/// Triggers are looked through. Components ask during the frame:
/// <code>
/// if (Physics.PointerPressedOn(SceneObject, out var hit)) { /* the press began on this object, at hit.Point */ }
/// if (Physics.PointerClickedOn(SceneObject, out _)) { /* pressed and released on it: a click */ }
/// </code>
/// </summary>
public sealed partial class PhysicsWorld
{
    private int _pressFrame = -1, _releaseFrame = -1;
    private RaycastHit _pressHit, _releaseHit;
    private bool _pressHitSomething, _releaseHitSomething;
    // The collider the last press landed on, kept until its release: a click needs both on one object.
    private Collider? _heldCollider;
    private Collider? _clickCollider;

    /// <summary>The world hit by this frame's press, if the button went down this frame over a world collider.</summary>
    public bool TryGetPointerPress(out RaycastHit hit)
    {
        hit = _pressHit;
        return _pressHitSomething && _pressFrame == _engine.Time.FrameCount;
    }

    /// <summary>Whether this frame's press landed on a collider of <paramref name="target"/> or of one of its descendants, and where.</summary>
    public bool PointerPressedOn(SceneObject target, out RaycastHit hit) =>
        TryGetPointerPress(out hit) && IsWithin(hit.Collider, target);

    /// <summary>
    /// Whether the button came up this frame over a collider of <paramref name="target"/> (or a descendant) after going
    /// down over one of them: a click on the object. <paramref name="hit"/> is where it was released.
    /// </summary>
    public bool PointerClickedOn(SceneObject target, out RaycastHit hit)
    {
        hit = _releaseHit;
        return _releaseHitSomething && _releaseFrame == _engine.Time.FrameCount
            && _clickCollider is not null && IsWithin(_clickCollider, target) && IsWithin(hit.Collider, target);
    }

    /// <summary>
    /// The ray from <paramref name="camera"/> through a window pixel (top-left origin) of a window of the UI's
    /// screen size: its origin is the camera's position and <paramref name="direction"/> has unit length.
    /// </summary>
    public static void ScreenPointToRay(Camera camera, Vector2 screenPoint, Vector2 screenSize, out Vector3 origin, out Vector3 direction)
    {
        var t = camera.Transform;
        var width = MathF.Max(1f, screenSize.X);
        var height = MathF.Max(1f, screenSize.Y);
        var tanHalf = MathF.Tan(camera.FieldOfView * Rotations.Deg2Rad / 2f);
        var x = (2f * screenPoint.X / width - 1f) * tanHalf * (width / height);
        var y = (1f - 2f * screenPoint.Y / height) * tanHalf;
        origin = t.Position;
        direction = Vector3.Normalize(t.Forward + t.Right * x + t.Up * y);
    }

    /// <summary>Casts the pointer's ray on the frames its button goes down or comes up. Called once per frame by the engine.</summary>
    public void ProcessPointer(InputState input)
    {
        if (input.PointerPressed)
        {
            _pressFrame = _engine.Time.FrameCount;
            _pressHitSomething = CastPointer(input.Pointer, out _pressHit);
            _heldCollider = _pressHitSomething ? _pressHit.Collider : null;
        }
        if (input.RawPointerReleased)
        {
            _releaseFrame = _engine.Time.FrameCount;
            _clickCollider = _heldCollider;
            _heldCollider = null;
            _releaseHitSomething = !input.Blocked && _clickCollider is not null && CastPointer(input.Pointer, out _releaseHit);
            if (!_releaseHitSomething) _releaseHit = default;
        }
    }

    private bool CastPointer(Vector2 pointer, out RaycastHit hit)
    {
        hit = default;
        if (_engine.Render.MainCamera is not { } camera || PointerOverUi(pointer)) return false;
        var ui = _engine.Ui;
        ScreenPointToRay(camera, pointer, new Vector2(ui.ScreenWidth, ui.ScreenHeight), out var origin, out var direction);
        if (!IsFinite(origin) || !IsFinite(direction)) return false;
        return Raycast(origin, direction, camera.FarClip, out hit);
    }

    /// <summary>Whether a UI control or panel that catches the pointer lies under it (any, while a modal canvas is up).</summary>
    private bool PointerOverUi(Vector2 pointer)
    {
        var ui = _engine.Ui;
        if (ui.ModalCanvas is { IsActiveAndEnabled: true }) return true;
        var p = ui.ToCanvas(pointer);
        var list = ui.DrawList;
        for (var i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if ((e.Component is Selectable || e.Component is Graphic { RaycastTarget: true }) && e.Visible.Contains(p)) return true;
        }
        return false;
    }

    private static bool IsWithin(Collider collider, SceneObject target)
    {
        if (collider.IsDestroyed) return false;
        for (var o = collider.SceneObject; o is not null; o = o.Parent)
            if (o == target) return true;
        return false;
    }
}
