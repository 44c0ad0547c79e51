namespace RivalRoads.Platform.Ads;

/// <summary>
/// What every ad object of the simulated network shares: its ad unit, its state, the load that the network answers
/// after a latency, and the events. Calls come from the main thread; the events are raised on the network's thread
/// (<see cref="IAdScheduler"/>), so whoever touches the game from a handler brings the call to the main thread first.
/// </summary>
public abstract class SimulatedAd
{
    private readonly object _gate = new();
    private volatile AdState _state = AdState.New;
    private int _loadGeneration;

    private protected SimulatedAd(AdSdk network, string adUnitId)
    {
        Network = network;
        AdUnitId = adUnitId;
    }

    /// <summary>The network it was made on.</summary>
    public AdSdk Network { get; }

    /// <summary>The placement it was created or last loaded for.</summary>
    public string AdUnitId { get; private protected set; }

    public AdState State => _state;
    public bool IsLoaded => _state == AdState.Loaded;
    public bool IsDestroyed => _state == AdState.Destroyed;

    /// <summary>The request of the last load, as the network received it.</summary>
    public AdRequest? LastRequest { get; private set; }

    /// <summary>Loads asked of the network so far.</summary>
    public int LoadCount { get; private set; }

    public event EventHandler<EventArgs>? Loaded;
    public event EventHandler<AdFailedToLoadEventArgs>? FailedToLoad;
    public event EventHandler<EventArgs>? Opening;
    public event EventHandler<EventArgs>? Closed;
    public event EventHandler<EventArgs>? LeavingApplication;

    /// <summary>Ends the ad: no event of a load under way arrives any more, and it leaves the screen.</summary>
    public virtual void Destroy()
    {
        lock (_gate)
        {
            _state = AdState.Destroyed;
            _loadGeneration++;
        }
        Network.Overlay?.Dismiss(this);
    }

    /// <summary>Asks the network for an ad; it answers after its latency with loaded or failed-to-load.</summary>
    private protected void BeginLoad(AdRequest request)
    {
        var (delay, failure) = Network.DrawLoadOutcome(this);
        int generation;
        lock (_gate)
        {
            if (_state == AdState.Destroyed) return;
            generation = ++_loadGeneration;
            _state = AdState.Loading;
            LastRequest = request;
            LoadCount++;
        }
        Network.Scheduler.Schedule(delay, () => CompleteLoad(generation, failure));
    }

    private void CompleteLoad(int generation, string? failure)
    {
        lock (_gate)
        {
            // A later load, a destroy or a show has overtaken this answer.
            if (generation != _loadGeneration || _state != AdState.Loading) return;
            _state = failure is null ? AdState.Loaded : AdState.Failed;
        }
        if (failure is null) Raise(Loaded, EventArgs.Empty, nameof(Loaded));
        else Raise(FailedToLoad, new AdFailedToLoadEventArgs(failure), nameof(FailedToLoad));
    }

    /// <summary>Moves from one state to another if the ad is still in the first; false otherwise.</summary>
    private protected bool TryMove(AdState from, AdState to)
    {
        lock (_gate)
        {
            if (_state != from) return false;
            _state = to;
            return true;
        }
    }

    internal void RaiseOpening() => RaiseLater(() => Raise(Opening, EventArgs.Empty, nameof(Opening)));
    internal void RaiseClosed() => RaiseLater(() => Raise(Closed, EventArgs.Empty, nameof(Closed)));
    internal void RaiseLeavingApplication() => RaiseLater(() => Raise(LeavingApplication, EventArgs.Empty, nameof(LeavingApplication)));

    /// <summary>Raises an event on the network's thread, after anything already queued there.</summary>
    private protected void RaiseLater(Action raise) => Network.Scheduler.Schedule(0, raise);

    /// <summary>Calls each handler in turn; one that throws is reported and the rest still run.</summary>
    private protected void Raise<T>(EventHandler<T>? handlers, T args, string what)
    {
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((EventHandler<T>)d)(this, args); }
            catch (Exception e) { Network.Log.Error($"ads sdk: a {what} handler of {GetType().Name} '{AdUnitId}' failed: {e}"); }
        }
    }

    public override string ToString() => $"{GetType().Name} '{AdUnitId}' ({_state})";
}
