using System.Numerics;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Scenery;

/// <summary>
/// Lets the player turn an object (a car in the garage) by dragging the pointer: the drag's sideways and upward
/// movement together turn it about its vertical axis. By default a drag anywhere on the screen turns it; with
/// <see cref="pressOnObjectOnly"/> only a drag that starts on the object does, so pressing a button beside it leaves
/// it alone.
/// </summary>
public sealed class ObjectRotator : Component
{
    /// <summary>Degrees of turn per pixel of drag.</summary>
    public float _sensitivity = 0.2f;
    public Vector3 _mouseReference;
    public Vector3 _mouseOffset;
    public Vector3 _rotation;
    public bool _isRotating;
    /// <summary>Start a drag only on a press that lands on the object's collider (or a child's), not on the UI or the rest of the screen.</summary>
    public bool pressOnObjectOnly;

    protected override void Start()
    {
        _sensitivity = 0.2f;
        _rotation = Vector3.Zero;
    }

    protected override void Update()
    {
        if (Input.PointerPressed && (!pressOnObjectOnly || Physics.PointerPressedOn(SceneObject, out _)))
        {
            _isRotating = true;
            _mouseReference = PointerPosition;
        }
        if (Input.PointerReleased)
        {
            _isRotating = false;
        }
        else if (_isRotating)
        {
            var pointer = PointerPosition;
            _mouseOffset = pointer - _mouseReference;
            _rotation.Y = -(_mouseOffset.X + _mouseOffset.Y) * _sensitivity;
            Transform.Rotation *= Rotations.FromEuler(_rotation);
            _mouseReference = pointer;
        }
    }

    /// <summary>A press began on the object's collider.</summary>
    public void PressBegan()
    {
        _isRotating = true;
        _mouseReference = PointerPosition;
    }

    /// <summary>The press that began on the object's collider ended.</summary>
    public void PressEnded() => _isRotating = false;

    // Window pixels count down from the top; the drag measures up as positive, as a player reads it.
    private Vector3 PointerPosition => new(Input.Pointer.X, -Input.Pointer.Y, 0f);
}
