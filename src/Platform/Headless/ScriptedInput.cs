using System.Numerics;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Platform.Headless;

/// <summary>Input a test or a bot sets between frames; each frame's snapshot copies it.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _tapped = new();
    private readonly HashSet<GamepadButton> _buttons = new();
    private readonly HashSet<GamepadButton> _buttonTaps = new();
    private readonly float[] _axes = new float[(int)GamepadAxis.Count];

    public Vector2 Pointer { get; set; }
    public bool PointerDown { get; set; }

    public void Hold(Key k) => _held.Add(k);
    public void Release(Key k) => _held.Remove(k);
    /// <summary>Holds the key for the next frame only.</summary>
    public void Tap(Key k) => _tapped.Add(k);
    public void Hold(GamepadButton b) => _buttons.Add(b);
    public void Release(GamepadButton b) => _buttons.Remove(b);
    public void Tap(GamepadButton b) => _buttonTaps.Add(b);
    public void SetAxis(GamepadAxis a, float v) => _axes[(int)a] = v;
    /// <summary>Turns the mouse wheel for the next frame only (positive: away from the player, as a page goes up).</summary>
    public void Wheel(float notches) => _wheel += notches;

    private float _wheel;
    private readonly PressQueue _clicks = new();

    /// <summary>
    /// A press and a release of the pointer's button before the next frame, as a quick tap on a touchpad lands between
    /// two frames: the window queues both, so the press reads as down for one frame and the release as up for the next.
    /// </summary>
    public void Click()
    {
        _clicks.Record(true);
        _clicks.Record(false);
    }

    public void ReleaseAll()
    {
        _held.Clear();
        _tapped.Clear();
        _buttons.Clear();
        _buttonTaps.Clear();
        Array.Clear(_axes);
        PointerDown = false;
        _clicks.Clear();
    }

    public void Poll(InputState state)
    {
        for (var k = Key.None + 1; k < Key.Count; k++) state.SetKey(k, _held.Contains(k) || _tapped.Contains(k));
        for (var b = (GamepadButton)0; b < GamepadButton.Count; b++) state.SetButton(b, _buttons.Contains(b) || _buttonTaps.Contains(b));
        for (var a = 0; a < _axes.Length; a++) state.SetAxis((GamepadAxis)a, _axes[a]);
        state.SetGamepadConnected(true);
        state.SetPointer(Pointer, _clicks.Next(PointerDown));
        state.SetScroll(_wheel);
        _wheel = 0;
        _tapped.Clear();
        _buttonTaps.Clear();
    }
}
