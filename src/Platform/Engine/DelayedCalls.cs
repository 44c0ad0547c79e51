using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace RivalRoads.Platform.Engine;

/// <summary>
/// Calls by method name after a delay of scaled game time, the way scene components schedule "do this in 5 s".
/// Calls fire after the per-frame updates, in the order they fall due; they belong to their component and are dropped
/// when it is destroyed (with its scene). Switching the object off does not cancel them.
/// </summary>
public sealed class DelayedCalls
{
    private readonly GameEngine _engine;
    private readonly List<Entry> _pending = new();
    private readonly List<Entry> _due = new();
    // A locked cache of immutable, engine-free data: a type's method of a given name never changes.
    private static readonly Dictionary<(Type, string), MethodInfo?> Methods = new();

    internal DelayedCalls(GameEngine engine) => _engine = engine;

    /// <summary>Calls waiting for their time.</summary>
    public int Count => _pending.Count;

    private sealed record Entry(Component Owner, string Method, double Due, long Order);
    private long _order;

    internal void Schedule(Component owner, string method, float delay)
    {
        if (Find(owner.GetType(), method) is null)
        {
            _engine.Log.Error($"delayed call: {owner} has no parameterless method '{method}'");
            return;
        }
        _pending.Add(new Entry(owner, method, _engine.Time.ScaledTotal + Math.Max(0f, delay), _order++));
    }

    internal void Cancel(Component owner, string? method) =>
        _pending.RemoveAll(e => e.Owner == owner && (method is null || e.Method == method));

    internal bool IsPending(Component owner, string method) => _pending.Exists(e => e.Owner == owner && e.Method == method);

    internal void Run()
    {
        if (_pending.Count == 0) return;
        var now = _engine.Time.ScaledTotal + 1e-9;
        _due.Clear();
        foreach (var e in _pending)
            if (e.Due <= now) _due.Add(e);
        if (_due.Count == 0) return;
        _due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
        foreach (var e in _due)
        {
            if (!_pending.Remove(e) || e.Owner.Destroyed) continue;
            var m = Find(e.Owner.GetType(), e.Method)!;
            _engine.Lifecycle.Guard(e.Owner, $"delayed call '{e.Method}'", c => m.Invoke(c, null));
        }
    }

    /// <summary>
    /// The parameterless method of that name on the component's type or one of its base types, private ones included.
    /// <see cref="Component"/>'s annotation keeps the methods of every component type, and so of every base type
    /// between it and Component, in a trimmed build: a call scheduled by name finds its method there too.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Every base type walked is a component type, whose methods Component's annotation keeps.")]
    internal static MethodInfo? Find([DynamicallyAccessedMembers(Component.KeptMembers)] Type type, string name)
    {
        lock (Methods)
        {
            if (Methods.TryGetValue((type, name), out var m)) return m;
            for (var t = type; t is not null && m is null; t = t.BaseType)
                m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            Methods[(type, name)] = m;
            return m;
        }
    }
}
