namespace RivalRoads.Platform.Engine;

public sealed partial class GameEngine
{
    // The one bridge from the game's static names (the level controller's gsh, the sound manager's _instance, the
    // in-memory choices...) to the engine they belong to. It holds no game state of its own, only which engine runs
    // here. An engine takes it when it is built and again at every boot and frame. It follows the flow of the code
    // that runs the engine rather than the bare thread: it carries across an await to whichever thread goes on, it
    // goes with the work a game starts (its timers, its threads), and it never leaks into a flow that did not take
    // it, so an engine on another thread, or one a finished test left behind, is never seen here.
    private static readonly AsyncLocal<GameEngine?> Here = new();

    /// <summary>
    /// The engine running here: the last one built, booted or stepped on this thread (and the code it flows into);
    /// once it is disposed, the one that ran here before it was built; null when there is none. One engine runs on
    /// one thread, so two games on two threads each see their own.
    /// </summary>
    public static GameEngine? Current => Here.Value;

    /// <summary>The engine running here; throws, with the reason, when none is.</summary>
    public static GameEngine Running =>
        Here.Value ?? throw new InvalidOperationException("no game engine runs on this thread: build one (or step it) here first");

    // The engine that ran here when this one was built (a game that starts a game of its own: the route editor's time
    // trial, a replay's re-simulation); it runs here again once this one is disposed. Weak, so a finished engine is
    // never kept alive by a later one.
    private WeakReference<GameEngine>? _before;
    private bool _disposed;

    /// <summary>Makes this the engine the game's static names read here, until another takes its place.</summary>
    public void MakeCurrent()
    {
        if (!ReferenceEquals(Here.Value, this)) Here.Value = this;
    }

    private void TakeOver()
    {
        if (Here.Value is { } running) _before = new WeakReference<GameEngine>(running);
        MakeCurrent();
    }

    /// <summary>Disposed: the engine that ran here before this one was built runs here again, if it still lives.</summary>
    private void ReleaseCurrent()
    {
        _disposed = true;
        if (!ReferenceEquals(Here.Value, this)) return;
        var before = _before;
        GameEngine? back = null;
        while (before is not null && before.TryGetTarget(out var e))
        {
            if (!e._disposed)
            {
                back = e;
                break;
            }
            before = e._before;
        }
        Here.Value = back;
    }
}
