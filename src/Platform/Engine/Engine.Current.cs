namespace RivalRoads.Platform.Engine;

public sealed partial class GameEngine
{
    // The one bridge from the game's static names (the level controller's gsh, the sound manager's _instance, the
    // in-memory choices...) to the engine they belong to. It holds no game state of its own: only which engine this
    // thread runs. An engine takes it when it is built and again at every boot and frame, so the static names always
    // read the engine that is running here, and an engine on another thread never sees this one.
    [ThreadStatic] private static GameEngine? _onThisThread;

    /// <summary>
    /// The engine running on this thread: the last one built, booted or stepped here that is not disposed; null when
    /// there is none. One engine runs on one thread, so two games on two threads each see their own.
    /// </summary>
    public static GameEngine? Current => _onThisThread;

    /// <summary>The engine running on this thread; throws, with the reason, when none is.</summary>
    public static GameEngine Running =>
        _onThisThread ?? throw new InvalidOperationException("no game engine runs on this thread: build one (or step it) here first");

    /// <summary>Makes this the engine the game's static names read on this thread, until another takes its place.</summary>
    public void MakeCurrent()
    {
        if (!ReferenceEquals(_onThisThread, this)) _onThisThread = this;
    }

    private void ReleaseCurrent()
    {
        if (ReferenceEquals(_onThisThread, this)) _onThisThread = null;
    }
}
