using System.Diagnostics;

namespace RivalRoads.Platform.Ads;

/// <summary>
/// The running game's scheduler: one background timer that wakes when the next piece of work falls due and runs it on
/// a thread-pool thread, as a network library's callbacks arrive in a real game. Work never runs two at a time.
/// </summary>
public sealed class TimerAdScheduler : IAdScheduler, IDisposable
{
    private readonly object _gate = new();
    private readonly DueQueue _queue = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Timer _timer;
    private bool _running;
    private bool _disposed;

    public TimerAdScheduler() => _timer = new Timer(_ => RunDue(), null, Timeout.Infinite, Timeout.Infinite);

    /// <summary>Where a failing piece of work is reported (it never reaches the timer thread's caller).</summary>
    public Action<Exception>? OnError { get; set; }

    public void Schedule(double delaySeconds, Action work)
    {
        lock (_gate)
        {
            if (_disposed) return;
            _queue.Add(_clock.Elapsed.TotalSeconds + Math.Max(0, delaySeconds), work);
            if (!_running) Arm();
        }
    }

    private void RunDue()
    {
        lock (_gate)
        {
            // A wake-up that comes while another is working leaves the queue to it.
            if (_running || _disposed) return;
            _running = true;
        }
        try
        {
            while (true)
            {
                Action work;
                lock (_gate)
                {
                    if (_disposed || !_queue.TryTakeDue(_clock.Elapsed.TotalSeconds, out work, out _)) break;
                }
                try { work(); }
                catch (Exception e) { OnError?.Invoke(e); }
            }
        }
        finally
        {
            lock (_gate)
            {
                _running = false;
                if (!_disposed) Arm();
            }
        }
    }

    private void Arm()
    {
        if (_queue.NextDue is not { } due) return;
        var ms = Math.Max(0, (due - _clock.Elapsed.TotalSeconds) * 1000.0);
        _timer.Change((long)Math.Ceiling(ms), Timeout.Infinite);
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _queue.Clear();
        }
        _timer.Dispose();
    }
}
