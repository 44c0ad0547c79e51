using System.Collections.Concurrent;

namespace RivalRoads.Platform.Engine;

/// <summary>What an engine is built from; the desktop and the headless host each fill one in.</summary>
public sealed class EngineOptions
{
    public required IClock Clock { get; init; }
    public required IDevice Device { get; init; }
    public required Preferences Preferences { get; init; }
    public required Log Log { get; init; }
    public IInputSource? Input { get; init; }
    /// <summary>
    /// Makes the world the fixed steps move, for the engine being built (the physics kit's <c>PhysicsWorld.Create</c>);
    /// null for an engine without one.
    /// </summary>
    public Func<GameEngine, IFixedStepWorld>? World { get; init; }
}

/// <summary>
/// The engine: the objects of the running scene and of the persistent set, the services every component reaches
/// (time, input, preferences, log, device, audio, render and UI data, the world it was handed) and the frame loop
/// that drives them.
/// One engine runs on one thread; anything from another thread comes in through <see cref="Post"/>.
/// </summary>
public sealed partial class GameEngine : IDisposable
{
    private readonly List<SceneObject> _roots = new();
    private readonly ConcurrentQueue<Action> _posted = new();
    private readonly IInputSource? _inputSource;
    private int _buildDepth;
    private readonly List<SceneObject> _built = new();

    public GameEngine(EngineOptions options)
    {
        Log = options.Log;
        Device = options.Device;
        Prefs = options.Preferences;
        Time = new GameTime(options.Clock);
        Prefs.Clock = () => Time.UnscaledTotal;
        Log.BindFrameCounter(() => Time.FrameCount);
        _inputSource = options.Input;
        Lifecycle = new Lifecycle(this);
        Sequences = new SequenceRunner(this);
        DelayedCalls = new DelayedCalls(this);
        Scenes = new SceneManager(this);
        Ui = new UiSystem(this);
        World = options.World?.Invoke(this);
        TakeOver();
    }

    public GameTime Time { get; }
    public InputState Input { get; } = new();
    public Preferences Prefs { get; }
    public Log Log { get; }
    public IDevice Device { get; }
    public SceneManager Scenes { get; }
    public AudioState Audio { get; } = new();
    public RenderSettings Render { get; } = new();
    public UiSystem Ui { get; }
    /// <summary>The world the fixed steps move, as its builder handed it in; null when there is none.</summary>
    public IFixedStepWorld? World { get; }
    public Lifecycle Lifecycle { get; }
    public SequenceRunner Sequences { get; }
    public DelayedCalls DelayedCalls { get; }

    /// <summary>Top-level objects: the running scene's and the persistent ones, in creation order.</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    private volatile bool _quitRequested;

    /// <summary>Set when something asked the game to end (quit from a menu, the window closing, a stop signal).</summary>
    public bool QuitRequested => _quitRequested;

    /// <summary>Asks the game to end after this frame; safe from any thread.</summary>
    public void RequestQuit() => _quitRequested = true;

    /// <summary>Queues work from any thread to run on the main thread at the start of the next frame, in order.</summary>
    public void Post(Action action) => _posted.Enqueue(action);

    /// <summary>Saves the preferences at once if they changed; called when the game closes.</summary>
    public void Shutdown()
    {
        Prefs.FlushIfDirty();
    }

    /// <summary>Saves, then frees what the engine holds outside managed memory (its world). The engine is finished.</summary>
    public void Dispose()
    {
        Shutdown();
        DisposeServices();
        Prefs.Dispose();
        World?.Dispose();
        ReleaseCurrent();
    }
}
