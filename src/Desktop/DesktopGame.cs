using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using RivalRoads.Desktop.Audio;
using RivalRoads.Desktop.Input;
using RivalRoads.Desktop.Rendering;
using RivalRoads.Desktop.Ui;
using RivalRoads.Game;
using RivalRoads.Game.Audio;
using RivalRoads.Game.Level;
using RivalRoads.Game.Launch;
using RivalRoads.Game.Level.Content;
using RivalRoads.Game.Scenes;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Physics;

namespace RivalRoads.Desktop;

/// <summary>
/// The desktop run of the game: builds the engine and its devices, opens the window, then frames until the window
/// closes, the game quits or the frame budget of <c>--frames</c> is spent. Every frame is engine frame, sound, then
/// drawing (3D, then UI); no exception gets out of a frame.
/// </summary>
internal sealed class DesktopGame(LaunchOptions options, Log log, string contentRoot, string defaultDataDirectory)
{
    /// <summary>A repeated failure is logged again only after this many frames, with a count.</summary>
    private const int RepeatedErrorInterval = 300;

    private readonly Log _log = log;
    private string? _lastError;
    private long _lastErrorFrame;
    private int _repeats;
    private long _framesDrawn;
    private long _updateTicks, _drawTicks, _uiTicks, _presentTicks;

    /// <summary>Frames left out of the frame-time spread: the first second carries the first uploads and the JIT, not play.</summary>
    private const int SettleFrames = 60;
    /// <summary>Frame-to-frame times in tenths of a millisecond; the last slot holds everything from 100 ms up.</summary>
    private readonly long[] _frameTimes = new long[1001];
    private long _lastFrameEnd;
    private DesktopDisplay? _display;
    private double _slowestFrameMs;
    /// <summary>
    /// Frames before the managed-memory count starts where nobody drives (the menus, the editor): the first uploads
    /// are behind it by then.
    /// </summary>
    private const int AllocationSettleFrames = 600;
    /// <summary>
    /// In a level the count starts again this long after the car first rolls, so the countdown, the level's loading
    /// and the traffic's first fill are behind it whatever the frame rate, and the figure is steady driving's.
    /// </summary>
    private const double AllocationSettleAfterDrive = 2.0;
    /// <summary>Managed bytes allocated on the game's thread when that count started, and the frames drawn by then.</summary>
    private long _allocatedAtSettle = -1;
    private long _framesAtSettle;
    private bool _allocationsFromDriving;
    private long _firstDriveTicks;

    public int Run()
    {
        var dataDirectory = options.DataDirectory ?? defaultDataDirectory;
        try { Directory.CreateDirectory(dataDirectory); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            _log.Error($"data folder {dataDirectory} cannot be made ({e.Message}); preferences will not be saved");
        }
        var prefs = new Preferences(Path.Combine(dataDirectory, Preferences.FileName), _log);
        var device = new DesktopDevice(_log, options.Seed ?? System.Random.Shared.Next());
        var engine = new GameEngine(new EngineOptions
        {
            Clock = new StopwatchClock(),
            Device = device,
            Preferences = prefs,
            Log = _log,
            Input = new DesktopInput(_log),
            World = PhysicsWorld.Create,
        });
        device.QuitHandler = engine.RequestQuit;
        GameContent.Use(engine, contentRoot);
        using var stopSignals = StopSignals.Listen(engine, _log);

        // Every host starts the game the same way: the scenes of GameScenes, then the launch choices.
        // RIVAL_ROADS_TRAFFIC stands in for --traffic, as the older performance scripts set it.
        var launch = options.WithTrafficVariable(Environment.GetEnvironmentVariable(LaunchOptions.TrafficVariable), _log);
        if (!GameStartup.TryPrepare(engine, launch, out var scene, out var error))
        {
            Console.Error.WriteLine($"rival-roads: {error}");
            return error.StartsWith("--", StringComparison.Ordinal) ? ExitCode.BadCommandLine : ExitCode.Failed;
        }

        // The sounds are made on other threads while the window opens: the menu's click and music come first.
        GameSounds.BuildInBackground(engine);
        // The first scene is built before the window opens, so its wish for anti-aliasing can shape the window.
        try { GameStartup.Boot(engine, scene); }
        catch (Exception e) { Report("starting the first scene", e); }

        // The fonts are found and their glyphs drawn while the window opens: only their texture needs the window.
        var fonts = Task.Run(() => FontSet.Prepare(_log));
        var display = DesktopDisplay.Choose(engine, options);
        using var window = GameWindow.Open(display.Width, display.Height, display.Fullscreen, engine.Render.AntiAliasing > 0, display.FpsCap, _log);
        if (window is null)
        {
            Console.Error.WriteLine("rival-roads: the window could not be opened (no usable display or OpenGL 3.3)");
            engine.Shutdown();
            return ExitCode.NoDisplay;
        }
        // With the window up, the rest of the game's code compiles in the background, so that the race start, the
        // first fast car and the first crash do not stall a frame compiling it.
        CodeWarmup.Start(WarmupScene.Build, PhysicsWorld.Create, typeof(GameScenes).Assembly);
        display.Attach(window);
        _display = display;
        using var audio = DesktopAudio.Open(engine.Audio, _log);
        using var textures = new TextureCache(_log);
        SceneRenderer scene3D;
        UiRenderer ui;
        try
        {
            scene3D = new SceneRenderer(_log, textures);
            ui = new UiRenderer(_log, textures, fonts);
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"rival-roads: {e.Message}");
            engine.Shutdown();
            return ExitCode.Failed;
        }
        using var worldScale = new WorldScale(prefs, _log, options.RenderScale, options.MaxFps);
        _worldScale = worldScale;
        _drawWorld = (w, h) => scene3D.Draw(engine.Render, w, h);
        using (scene3D)
        using (ui)
        {
            Loop(engine, window, audio, textures, scene3D, ui, dataDirectory);
        }
        return ExitCode.Ok;
    }

    private void Loop(GameEngine engine, GameWindow window, DesktopAudio audio, TextureCache textures, SceneRenderer scene3D, UiRenderer ui,
        string dataDirectory)
    {
        var limit = options.Frames;
        var captured = false;
        var clock = Stopwatch.StartNew();
        while (!Raylib.WindowShouldClose() && !engine.QuitRequested && (limit is null || _framesDrawn < limit))
        {
            window.HandleWindowKeys();
            _display?.Update();
            engine.Ui.ScreenWidth = window.Width;
            engine.Ui.ScreenHeight = window.Height;
            var t0 = Stopwatch.GetTimestamp();
            try { engine.Frame(); }
            catch (Exception e) { Report("frame", e); }
            try { audio.Update(engine); }
            catch (Exception e) { Report("sound", e); }

            var t1 = Stopwatch.GetTimestamp();
            var last = engine.QuitRequested || (limit is not null && _framesDrawn + 1 >= limit);
            Raylib.BeginDrawing();
            Draw(engine, window, textures, scene3D, ui);
            if (window.ScreenshotKeyPressed) window.SaveScreenshotInto(dataDirectory);
            if (last && options.ScreenshotPath is { } path) captured = window.SaveScreenshot(path);
            var t2 = Stopwatch.GetTimestamp();
            window.EndFrame();
            RecordFrameTime();
            NoteFirstFrame(engine.Scenes.ActiveSceneName);
            NoteFirstDrive();
            _worldScale?.NoteFrame((double)(t2 - t0) / Stopwatch.Frequency);
            _framesDrawn++;
            _updateTicks += t1 - t0;
            _drawTicks += t2 - t1;
            _presentTicks += Stopwatch.GetTimestamp() - t2;
        }
        var seconds = clock.Elapsed.TotalSeconds;
        LogFrameCosts(scene3D);

        if (options.ScreenshotPath is { } late && !captured)
        {
            // The loop ended on a window close: draw the final state once more for the picture.
            Raylib.BeginDrawing();
            Draw(engine, window, textures, scene3D, ui);
            window.SaveScreenshot(late);
            window.EndFrame();
        }
        try { engine.Shutdown(); }
        catch (Exception e) { Report("saving preferences", e); }
        var fps = seconds > 0 ? _framesDrawn / seconds : 0;
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"rendered {_framesDrawn} frames in {seconds:0.00} s ({fps:0.0} fps)"));
    }

    /// <summary>
    /// Where the frame time went, for performance work: the game (engine frame and sound), the drawing calls (world and
    /// UI), and presenting the frame. The software rasteriser runs much of its work late, so part of the drawing shows
    /// up in the present.
    /// </summary>
    private void LogFrameCosts(SceneRenderer scene3D)
    {
        if (_framesDrawn == 0) return;
        var ms = 1000.0 / Stopwatch.Frequency / _framesDrawn;
        _log.Info(string.Create(CultureInfo.InvariantCulture,
            $"frame costs: game {_updateTicks * ms:0.00} ms, world {(_drawTicks - _uiTicks) * ms:0.00} ms, UI {_uiTicks * ms:0.00} ms, present {_presentTicks * ms:0.00} ms; last frame {scene3D.DrawCalls} draw calls, {scene3D.Triangles} triangles"));
        if (_framesDrawn <= SettleFrames + 1) return;
        _log.Info(string.Create(CultureInfo.InvariantCulture,
            $"frame times after the first {SettleFrames} frames: median {FrameTimePercentile(0.5):0.0} ms, 99 % within {FrameTimePercentile(0.99):0.0} ms, slowest {_slowestFrameMs:0.0} ms"));
        if (PeakResidentMegabytes() is { } peak)
            _log.Info(string.Create(CultureInfo.InvariantCulture, $"peak resident memory: {peak:0} MB"));
        if (_allocatedAtSettle >= 0)
        {
            var counted = _framesDrawn - _framesAtSettle;
            var from = _allocationsFromDriving
                ? string.Create(CultureInfo.InvariantCulture, $"from {AllocationSettleAfterDrive:0.0} s after the car first rolled ({counted} frames)")
                : $"after the first {AllocationSettleFrames} frames";
            _log.Info(string.Create(CultureInfo.InvariantCulture,
                $"managed memory allocated {from}: {(GC.GetAllocatedBytesForCurrentThread() - _allocatedAtSettle) / (double)Math.Max(1, counted):0.0} bytes per frame"));
        }
    }

    /// <summary>The most memory the process has held resident, where the system says (Linux); null elsewhere.</summary>
    private static double? PeakResidentMegabytes()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
                var digits = line.AsSpan(6).Trim().TrimEnd("kB").Trim();
                return double.TryParse(digits, NumberStyles.Integer, CultureInfo.InvariantCulture, out var kb) ? kb / 1024.0 : null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }

    private void RecordFrameTime()
    {
        var now = Stopwatch.GetTimestamp();
        if (_framesDrawn == AllocationSettleFrames && _allocatedAtSettle < 0) StartAllocationCount(fromDriving: false);
        if (_droveOnce && !_allocationsFromDriving && now - _firstDriveTicks >= AllocationSettleAfterDrive * Stopwatch.Frequency)
            StartAllocationCount(fromDriving: true);
        if (_framesDrawn > SettleFrames)
        {
            var ms = (now - _lastFrameEnd) * 1000.0 / Stopwatch.Frequency;
            _frameTimes[Math.Min(_frameTimes.Length - 1, (int)(ms * 10))]++;
            _slowestFrameMs = Math.Max(_slowestFrameMs, ms);
        }
        if (_watchedScene is not null && _framesDrawn > 0)
        {
            _watchedFrames.Add((now - _lastFrameEnd) * 1000.0 / Stopwatch.Frequency);
            if (now - _watchStart >= WatchSeconds * Stopwatch.Frequency) LogSceneStart();
        }
        _lastFrameEnd = now;
    }

    /// <summary>How long after a scene's first frame its frames are watched for hitches: compiling, first uploads.</summary>
    private const int WatchSeconds = 10;
    private string? _watchedScene;
    private long _watchStart;
    private readonly List<double> _watchedFrames = new(WatchSeconds * 240);

    /// <summary>
    /// Logs the frames of a scene's first seconds after the frame that built it: the slowest, and how many took over
    /// twice the median, which is where code compiled on first use or a first upload shows as a hitch.
    /// </summary>
    private void LogSceneStart()
    {
        var frames = _watchedFrames.ToArray();
        Array.Sort(frames);
        if (frames.Length > 0)
        {
            var median = frames[frames.Length / 2];
            var over = frames.Count(f => f > 2 * median);
            _log.Info(string.Create(CultureInfo.InvariantCulture,
                $"scene \"{_watchedScene}\": its first {WatchSeconds} s after the first frame: {frames.Length} frames, median {median:0.0} ms, slowest {frames[^1]:0.0} ms, {over} over twice the median"));
        }
        _watchedScene = null;
        _watchedFrames.Clear();
    }

    /// <summary>
    /// Logs when each scene's first frame reaches the screen, counted from the process start (the runtime's own start
    /// included): how long a player waits for the menu, or for a level after the menu asked for it.
    /// </summary>
    private void NoteFirstFrame(string scene)
    {
        if (scene.Length == 0 || !_scenesDrawn.Add(scene)) return;
        if (_watchedScene is not null) LogSceneStart();
        _watchedScene = scene;
        _watchStart = Stopwatch.GetTimestamp();
        _watchedFrames.Clear();
        var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
        _log.Info(string.Create(CultureInfo.InvariantCulture, $"scene \"{scene}\": first frame drawn {since.TotalSeconds:0.000} s after launch"));
    }

    private readonly HashSet<string> _scenesDrawn = new();
    private bool _droveOnce;
    private WorldScale? _worldScale;
    private Action<int, int>? _drawWorld;

    /// <summary>
    /// Logs, once a run, when the player's car first rolls (past walking pace): the time from launch to driving that a
    /// new player lives through (consent, menus, loading and the countdown included).
    /// </summary>
    private void StartAllocationCount(bool fromDriving)
    {
        _allocatedAtSettle = GC.GetAllocatedBytesForCurrentThread();
        _framesAtSettle = _framesDrawn;
        _allocationsFromDriving = fromDriving;
    }

    private void NoteFirstDrive()
    {
        if (_droveOnce || Gameplay_Script_Handler.gsh?.PlayerCar is not { } car || car.SpeedKmh < 5f) return;
        _droveOnce = true;
        _firstDriveTicks = Stopwatch.GetTimestamp();
        var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
        _log.Info(string.Create(CultureInfo.InvariantCulture, $"first drive: the car rolls {since.TotalSeconds:0.000} s after launch"));
    }

    /// <summary>The frame time (ms) that this share of the counted frames stays within.</summary>
    private double FrameTimePercentile(double share)
    {
        long total = 0;
        foreach (var n in _frameTimes) total += n;
        var wanted = (long)Math.Ceiling(total * share);
        long seen = 0;
        for (var i = 0; i < _frameTimes.Length; i++)
        {
            seen += _frameTimes[i];
            if (seen >= wanted) return (i + 1) / 10.0;
        }
        return _slowestFrameMs;
    }

    private void Draw(GameEngine engine, GameWindow window, TextureCache textures, SceneRenderer scene3D, UiRenderer ui)
    {
        textures.BeginFrame();
        try
        {
            if (_worldScale is { } scale && _drawWorld is { } drawWorld) scale.Draw(window.Width, window.Height, drawWorld);
            else scene3D.Draw(engine.Render, window.Width, window.Height);
        }
        catch (Exception e) { Report("drawing the world", e); }
        var start = Stopwatch.GetTimestamp();
        try { ui.Draw(engine.Ui); }
        catch (Exception e) { Report("drawing the UI", e); }
        _uiTicks += Stopwatch.GetTimestamp() - start;
    }

    /// <summary>Logs a failure; the same failure again and again is logged once per interval, with a count.</summary>
    private void Report(string what, Exception e)
    {
        var key = $"{what}|{e.GetType().FullName}|{e.Message}";
        if (key == _lastError && _framesDrawn - _lastErrorFrame < RepeatedErrorInterval)
        {
            _repeats++;
            return;
        }
        var again = key == _lastError && _repeats > 0 ? $" (and {_repeats} times since)" : "";
        _log.Error($"{what} failed at frame {_framesDrawn}{again}: {e}");
        _lastError = key;
        _lastErrorFrame = _framesDrawn;
        _repeats = 0;
    }
}
