using System.Numerics;

namespace RivalRoads.Platform.Engine;

/// <summary>
/// Everything one frame's input held, as the devices gave it (before overlays block it or the UI swallows a key):
/// keys and gamepad buttons as bit sets, the six gamepad axes, the pointer, the wheel and the window size the pointer
/// was measured in. A plain value, so a run's input can be kept frame by frame without allocating.
/// </summary>
public struct InputFrame : IEquatable<InputFrame>
{
    public ulong Keys;
    public ushort Buttons;
    public float LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger;
    public Vector2 Pointer;
    public bool PointerDown;
    public bool GamepadConnected;
    public float Scroll;
    public ushort ScreenWidth, ScreenHeight;

    public readonly float Axis(GamepadAxis a) => a switch
    {
        GamepadAxis.LeftX => LeftX,
        GamepadAxis.LeftY => LeftY,
        GamepadAxis.RightX => RightX,
        GamepadAxis.RightY => RightY,
        GamepadAxis.LeftTrigger => LeftTrigger,
        GamepadAxis.RightTrigger => RightTrigger,
        _ => 0f,
    };

    public void SetAxis(GamepadAxis a, float value)
    {
        switch (a)
        {
            case GamepadAxis.LeftX: LeftX = value; break;
            case GamepadAxis.LeftY: LeftY = value; break;
            case GamepadAxis.RightX: RightX = value; break;
            case GamepadAxis.RightY: RightY = value; break;
            case GamepadAxis.LeftTrigger: LeftTrigger = value; break;
            case GamepadAxis.RightTrigger: RightTrigger = value; break;
        }
    }

    public readonly bool Equals(InputFrame o) =>
        Keys == o.Keys && Buttons == o.Buttons && LeftX.Equals(o.LeftX) && LeftY.Equals(o.LeftY) && RightX.Equals(o.RightX)
        && RightY.Equals(o.RightY) && LeftTrigger.Equals(o.LeftTrigger) && RightTrigger.Equals(o.RightTrigger)
        && Pointer.Equals(o.Pointer) && PointerDown == o.PointerDown && GamepadConnected == o.GamepadConnected
        && Scroll.Equals(o.Scroll) && ScreenWidth == o.ScreenWidth && ScreenHeight == o.ScreenHeight;

    public override readonly bool Equals(object? obj) => obj is InputFrame f && Equals(f);
    public override readonly int GetHashCode() => HashCode.Combine(Keys, Buttons, Pointer, PointerDown, LeftX, LeftY);
}

/// <summary>Plays input frames back: whatever <see cref="Frame"/> holds is what the next frame reads.</summary>
public sealed class InputFramePlayer : IInputSource
{
    public InputFrame Frame;

    public void Poll(InputState state) => state.Apply(in Frame);
}
