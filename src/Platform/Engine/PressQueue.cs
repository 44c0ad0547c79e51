namespace RivalRoads.Platform.Engine;

/// <summary>
/// The presses and releases of one key or button as the device's events report them between two frames, turned
/// into the state each frame reads. A device read only once a frame loses a click whose press and release both fall
/// between two frames (a touchpad's tap does that); with the events queued here every change is seen for at least
/// one frame, in order, and once the queue is empty the device's own state rules again.
/// </summary>
public sealed class PressQueue
{
    private const int Capacity = 16;
    private readonly bool[] _changes = new bool[Capacity];
    private int _first;
    private int _count;
    private bool _reported;

    /// <summary>A press (true) or a release (false), as the device reported it. Past 16 unread changes the oldest go.</summary>
    public void Record(bool down)
    {
        if (_count == Capacity)
        {
            _first = (_first + 1) % Capacity;
            _count--;
        }
        _changes[(_first + _count) % Capacity] = down;
        _count++;
    }

    /// <summary>The state for this frame: the next queued change, or the device's state when none is left.</summary>
    public bool Next(bool deviceDown)
    {
        while (_count > 0)
        {
            var change = _changes[_first];
            _first = (_first + 1) % Capacity;
            _count--;
            if (change == _reported) continue;
            _reported = change;
            return change;
        }
        _reported = deviceDown;
        return deviceDown;
    }

    /// <summary>Forgets queued changes, for example when the window loses the focus.</summary>
    public void Clear()
    {
        _count = 0;
        _reported = false;
    }
}
