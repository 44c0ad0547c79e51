namespace RivalRoads.Platform.Ads;

/// <summary>
/// The simulated network's own thread of work: load answers and ad events run here, one at a time, in the order they
/// fall due (and in the order they were scheduled when they fall due together). Never the game's main thread.
/// </summary>
public interface IAdScheduler
{
    /// <summary>Runs <paramref name="work"/> after <paramref name="delaySeconds"/> of real time (0: as soon as possible).</summary>
    void Schedule(double delaySeconds, Action work);
}
