namespace RivalRoads.Platform.Ads;

/// <summary>Work ordered by due time, then by the order it was added; the shared core of both schedulers. Not thread-safe.</summary>
internal sealed class DueQueue
{
    private readonly PriorityQueue<Action, (double Due, long Order)> _queue = new();
    private long _order;

    public int Count => _queue.Count;

    public void Add(double due, Action work) => _queue.Enqueue(work, (due, _order++));

    public double? NextDue => _queue.TryPeek(out _, out var key) ? key.Due : null;

    public bool TryTakeDue(double now, out Action work, out double due)
    {
        if (_queue.TryPeek(out work!, out var key) && key.Due <= now)
        {
            _queue.Dequeue();
            due = key.Due;
            return true;
        }
        due = 0;
        return false;
    }

    public void Clear() => _queue.Clear();
}
