using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Physics;

namespace RivalRoads.Platform.Headless;

public sealed class HeadlessOptions
{
    /// <summary>Where the preferences are saved; null gives a throwaway folder that is deleted with the host.</summary>
    public string? DataDirectory { get; init; }
    /// <summary>Real seconds per frame.</summary>
    public double FrameSeconds { get; init; } = 1.0 / 60.0;
    public int SystemMemoryMB { get; init; } = 4096;
    public int Seed { get; init; } = 12345;
    /// <summary>Also write the log to standard error.</summary>
    public bool EchoLog { get; init; }
    public IEnumerable<SceneDefinition> Scenes { get; init; } = [];
    /// <summary>Where the input comes from instead of <see cref="HeadlessHost.Input"/>'s script (a replay's recorded frames).</summary>
    public IInputSource? InputSource { get; init; }
}

/// <summary>
/// Runs the engine without a window, sound or real clock: every frame advances a manual clock by a fixed length, so a
/// run is fast and repeatable. Tests and benchmarks build one, load scenes, step frames or seconds, press buttons by
/// name, script input and read preferences, log lines and object states.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly bool _ownsDataDirectory;

    public HeadlessHost(HeadlessOptions? options = null)
    {
        options ??= new HeadlessOptions();
        FrameSeconds = options.FrameSeconds;
        _ownsDataDirectory = options.DataDirectory is null;
        DataDirectory = options.DataDirectory ?? Path.Combine(Path.GetTempPath(), "rival-roads-test-" + Guid.NewGuid().ToString("N"));
        // A folder that cannot be made is the game's to report (the store warns the player), as on the desktop.
        try { Directory.CreateDirectory(DataDirectory); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        Device = new FakeDevice { SystemMemoryMB = options.SystemMemoryMB };
        Device.Random.Reseed(options.Seed);
        var log = new Log(options.EchoLog ? Console.Error : null);
        Engine = new GameEngine(new EngineOptions
        {
            Clock = Clock,
            Device = Device,
            Log = log,
            Preferences = new Preferences(Path.Combine(DataDirectory, Preferences.FileName), log),
            Input = options.InputSource ?? Input,
            World = PhysicsWorld.Create,
        });
        foreach (var s in options.Scenes) Engine.Scenes.Add(s);
    }

    public GameEngine Engine { get; }
    public ManualClock Clock { get; } = new();
    public FakeDevice Device { get; }
    public ScriptedInput Input { get; } = new();
    public string DataDirectory { get; }
    public double FrameSeconds { get; set; }
    public Preferences Prefs => Engine.Prefs;
    public Log Log => Engine.Log;
    public GameTime Time => Engine.Time;

    public void AddScene(string name, Action<GameEngine> build) => Engine.Scenes.Add(new SceneDefinition(name, build));

    /// <summary>Loads the scene at once; the next frame is its first.</summary>
    public void Boot(string scene) => Engine.Boot(scene);
    public void Boot(int buildIndex) => Engine.Boot(buildIndex);

    /// <summary>Runs frames of <see cref="FrameSeconds"/> real time each.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Clock.Advance(FrameSeconds);
            Engine.Frame();
        }
    }

    /// <summary>Runs frames until this much real time has passed.</summary>
    public void StepSeconds(double realSeconds) => Step(Math.Max(1, (int)Math.Round(realSeconds / FrameSeconds)));

    /// <summary>Runs frames until the condition holds; false when <paramref name="maxRealSeconds"/> passed first.</summary>
    public bool RunUntil(Func<bool> condition, double maxRealSeconds)
    {
        var frames = (int)Math.Ceiling(maxRealSeconds / FrameSeconds);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>An object by name, active or not; throws when the scene has none, naming what was asked for.</summary>
    public SceneObject Object(string name) =>
        Engine.FindIncludingInactive(name) ?? throw new InvalidOperationException($"no object named '{name}' in scene '{Engine.Scenes.ActiveSceneName}'");

    public bool IsActive(string name) => Engine.FindIncludingInactive(name)?.ActiveInHierarchy ?? false;

    /// <summary>
    /// Presses a button by its object's name the way a player would: the button must be on screen, and a click at its
    /// centre must reach it (not be caught by a panel or dialog in front of it). Throws with the reason otherwise.
    /// </summary>
    public void Press(string buttonName)
    {
        var button = FindActive<Button>(buttonName);
        Engine.Ui.Layout();
        var rect = Engine.Ui.ScreenRectOf(button) ?? throw new InvalidOperationException($"button '{buttonName}' is not on any active canvas");
        if (Engine.Input.Blocked && !Engine.Ui.IsOnModalCanvas(button))
            throw new InvalidOperationException($"input is blocked by a full-screen overlay; '{buttonName}' cannot be pressed");
        var hit = Engine.Ui.HitTest(rect.Center);
        if (hit != button)
            throw new InvalidOperationException($"button '{buttonName}' is covered by {(hit is null ? "a panel" : $"'{hit.Name}'")}");
        if (!button.Interactable) throw new InvalidOperationException($"button '{buttonName}' is not interactable");
        button.Click();
    }

    /// <summary>Whether <see cref="Press"/> would succeed now.</summary>
    public bool CanPress(string buttonName)
    {
        var o = Engine.Find(buttonName);
        if (o?.GetComponent<Button>() is not { } b || !b.IsActiveAndEnabled || !b.Interactable) return false;
        Engine.Ui.Layout();
        if (Engine.Input.Blocked && !Engine.Ui.IsOnModalCanvas(b)) return false;
        return Engine.Ui.ScreenRectOf(b) is { } r && Engine.Ui.HitTest(r.Center) == b;
    }

    /// <summary>Moves a slider as a drag would: its listeners hear the new value.</summary>
    public void SetSlider(string sliderName, float value) => FindActive<Slider>(sliderName).Value = value;

    public T FindActive<T>(string objectName) where T : class
    {
        var o = Engine.Find(objectName) ?? throw new InvalidOperationException(
            Engine.FindIncludingInactive(objectName) is null ? $"no object named '{objectName}'" : $"'{objectName}' is switched off");
        return o.GetComponent<T>() ?? throw new InvalidOperationException($"'{objectName}' has no {typeof(T).Name}");
    }

    public bool Logged(string text, LogLevel? level = null) => Log.Contains(text, level);

    public void Dispose()
    {
        Engine.Dispose();
        if (!_ownsDataDirectory) return;
        try { Directory.Delete(DataDirectory, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
