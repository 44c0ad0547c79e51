namespace RivalRoads.Platform.Ads;

/// <summary>
/// A scheduler whose clock moves only when told: tests and headless runs advance it and the due work runs inside
/// <see cref="Advance"/>, on the calling thread (a test may call it from a worker thread to play the network's thread).
/// </summary>
public sealed class ManualAdScheduler : IAdScheduler
{
    private readonly object _gate = new();
    private readonly DueQueue _queue = new();
    private double _now;

    /// <summary>Seconds advanced since creation.</summary>
    public double Now
    {
        get { lock (_gate) return _now; }
    }

    /// <summary>Work scheduled and not yet run.</summary>
    public int Pending
    {
        get { lock (_gate) return _queue.Count; }
    }

    public void Schedule(double delaySeconds, Action work)
    {
        lock (_gate) _queue.Add(_now + Math.Max(0, delaySeconds), work);
    }

    /// <summary>Moves the clock on and runs everything that falls due on the way, including work scheduled meanwhile.</summary>
    public void Advance(double seconds)
    {
        if (seconds < 0 || double.IsNaN(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds));
        double target;
        lock (_gate) target = _now + seconds;
        while (true)
        {
            Action work;
            lock (_gate)
            {
                if (!_queue.TryTakeDue(target, out work, out var due))
                {
                    _now = target;
                    return;
                }
                _now = Math.Max(_now, due);
            }
            work();
        }
    }

    /// <summary>Runs what is due now (events raised by the last show or close) without moving the clock.</summary>
    public void RunDue() => Advance(0);
}
