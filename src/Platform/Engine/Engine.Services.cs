using System.Collections.Concurrent;

namespace RivalRoads.Platform.Engine;

public sealed partial class GameEngine
{
    private readonly ConcurrentDictionary<Type, object> _services = new();

    /// <summary>
    /// The engine's own instance of a subsystem that lives beside it rather than in a scene (the ad network, the
    /// choices a run was launched with, the game's session): made by <paramref name="create"/> the first time it is
    /// asked for, the same one after that, and disposed with the engine. Two engines in one process never share one.
    /// Asking for a known one takes no lock, so the game's static names may read theirs every frame.
    /// </summary>
    public T Service<T>(Func<GameEngine, T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var known)) return (T)known;
        // Made outside any lock: a subsystem may ask for another while it is made. The first one in wins.
        var made = create(this);
        return (T)_services.GetOrAdd(typeof(T), made);
    }

    /// <summary>The instance made by <see cref="Service{T}"/>, or null when none was asked for yet.</summary>
    public T? FindService<T>() where T : class => _services.TryGetValue(typeof(T), out var known) ? (T)known : null;

    private void DisposeServices()
    {
        var all = _services.Values.ToArray();
        _services.Clear();
        foreach (var s in all)
        {
            try { (s as IDisposable)?.Dispose(); }
            catch (Exception e) { Log.Error($"engine: disposing {s.GetType().Name} failed: {e.Message}"); }
        }
    }
}
