namespace RivalRoads.Platform.Engine;

public sealed partial class GameEngine
{
    private readonly List<object> _holders = new();

    /// <summary>
    /// Whether something holds the game still, as a phone's app stands still behind a full-screen ad or while it is in
    /// the background: game time, physics, scaled waits and delayed calls make no progress and every sound stands,
    /// while frames, real-time waits and the UI go on. The time scale is left as the game set it.
    /// </summary>
    public bool IsHeld => _holders.Count > 0;

    /// <summary>Holds the game still until <paramref name="holder"/> lets go; several holders may hold it at once.</summary>
    public void Hold(object holder)
    {
        if (_holders.Contains(holder)) return;
        _holders.Add(holder);
        SyncHold();
    }

    /// <summary>Lets go of a hold; the game runs on from where it stood once no holder is left. Unknown holders are ignored.</summary>
    public void Release(object holder)
    {
        if (!_holders.Remove(holder)) return;
        SyncHold();
    }

    private void SyncHold()
    {
        Time.Held = IsHeld;
        Audio.Held = IsHeld;
    }
}
