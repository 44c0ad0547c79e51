using System.Globalization;
using System.Numerics;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Platform.Headless;

/// <summary>What a soak plays and what it lets pass.</summary>
public sealed class SoakOptions
{
    /// <summary>Everything random in the run comes from this: the input, and (through the host) the game's own dice.</summary>
    public int Seed { get; init; } = 1;
    /// <summary>Length of the run on the manual clock.</summary>
    public double GameSeconds { get; init; } = 180;
    /// <summary>Time in one scene before the soak loads the next one of the build list, whatever the game did meanwhile.</summary>
    public double SceneSeconds { get; init; } = 30;
    /// <summary>Seconds between two samples of the growth probes.</summary>
    public double SampleSeconds { get; init; } = 5;
    /// <summary>Error lines the game means (a refused page, a network that is off); every other error line fails the run.</summary>
    public Func<LogEntry, bool>? Intended { get; init; }
    /// <summary>Stops after this many different failures; the first is the one to replay.</summary>
    public int MaxFailures { get; init; } = 10;
    /// <summary>
    /// Switches on, now and then, a screen or dialog (a focus scope) of the scene that the input has not opened yet, with
    /// the objects above it, so that every dialog is played even where random input would take hours to reach it.
    /// </summary>
    public bool OpenUnseenScreens { get; init; } = true;
    /// <summary>Runs before every frame with the frame's length (the ad network's clock, for one).</summary>
    public Action<double>? BeforeFrame { get; init; }
}

/// <summary>Something that went wrong in a soak: when (frame and clock), where (scene) and what.</summary>
public sealed record SoakFailure(long Frame, double Seconds, string Scene, string What)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"frame {Frame} ({Seconds:0.00} s) in '{Scene}': {What}");
}

/// <summary>How a soak went: its seed, what it covered, what failed and a fingerprint to compare a replay against.</summary>
public sealed class SoakResult
{
    public required int Seed { get; init; }
    public required long Frames { get; init; }
    public required double Seconds { get; init; }
    public required IReadOnlyList<SoakFailure> Failures { get; init; }
    /// <summary>Visits per scene, the soak's own loads and the game's.</summary>
    public required IReadOnlyDictionary<string, int> Scenes { get; init; }
    /// <summary>Every screen and dialog (focus scope) that owned the focus at some frame, as "scene/object".</summary>
    public required IReadOnlySet<string> Screens { get; init; }
    /// <summary>Screens and dialogs that were in a scene the soak played but never owned the focus.</summary>
    public required IReadOnlySet<string> Unseen { get; init; }
    public required IReadOnlyDictionary<string, long> Peaks { get; init; }
    public required long Actions { get; init; }
    /// <summary>
    /// A hash of every input given and every scene change and log line seen (but for the lines that report wall-clock
    /// times, and the stack frames of a logged exception): a replay of the seed gives the same.
    /// </summary>
    public required ulong Fingerprint { get; init; }
    public bool Passed => Failures.Count == 0;

    public string Summary()
    {
        var scenes = string.Join(", ", Scenes.Select(s => FormattableString.Invariant($"{s.Key}×{s.Value}")));
        var peaks = string.Join(", ", Peaks.Select(p => FormattableString.Invariant($"{p.Key} {p.Value}")));
        var outcome = Passed ? "passed" : FormattableString.Invariant($"{Failures.Count} failures, first {Failures[0]}");
        return FormattableString.Invariant(
            $"soak seed {Seed}: {Seconds:0} s of game time, {Frames} frames, {Actions} inputs, scenes {scenes}, {Screens.Count} screens and dialogs ({Unseen.Count} never opened), peaks {peaks}, fingerprint {Fingerprint:x16}: {outcome}");
    }
}

/// <summary>
/// Plays a headless game with random input for a length of manual-clock time: key taps and holds (driving keys,
/// arrows, Tab, Enter, Space, Escape), gamepad buttons and sticks, pointer presses on the controls on screen and
/// anywhere, and drags. Every registered scene gets its turn in build order, however the game moves between them; every
/// screen and dialog the input opens is played the same way. The run fails on an exception that gets out of a frame,
/// on any error line the game did not mean (a component that threw logs one) and on growth without bound of scene
/// objects, running sequences, delayed calls, managed memory or whatever the caller watches. All of it comes from one
/// seed: a failing seed replays exactly, frame for frame.
/// </summary>
public sealed class SoakRun
{
    // Keys a player can press; the window keys (F11, F12) belong to the desktop and do nothing here.
    private static readonly Key[] Keys =
    [
        Key.W, Key.A, Key.S, Key.D, Key.Up, Key.Down, Key.Left, Key.Right, Key.Space, Key.LeftShift, Key.RightShift, Key.Escape,
        Key.Enter, Key.C, Key.R, Key.P, Key.M, Key.N, Key.Backspace, Key.Tab, Key.D1, Key.D2, Key.D3,
    ];
    private static readonly Key[] FocusKeys = [Key.Up, Key.Down, Key.Left, Key.Right, Key.Tab, Key.Enter, Key.Space];
    private static readonly Key[] DrivingKeys = [Key.W, Key.W, Key.W, Key.A, Key.D, Key.Left, Key.Right, Key.S, Key.LeftShift, Key.Space, Key.C, Key.R];
    private static readonly GamepadButton[] Pad =
    [
        GamepadButton.A, GamepadButton.B, GamepadButton.X, GamepadButton.Y, GamepadButton.LeftBumper, GamepadButton.RightBumper,
        GamepadButton.Start, GamepadButton.Back, GamepadButton.DpadUp, GamepadButton.DpadDown, GamepadButton.DpadLeft, GamepadButton.DpadRight,
    ];

    private readonly HeadlessHost _host;
    private readonly SoakOptions _options;
    private readonly Random _random;
    private readonly List<(string Name, Func<long> Read, long Slack)> _probes = [];
    private readonly List<SoakFailure> _failures = [];
    private readonly Dictionary<string, int> _visits = new(StringComparer.Ordinal);
    private readonly HashSet<string> _screens = new(StringComparer.Ordinal);
    private readonly Dictionary<(string Scene, string Probe), List<long>> _samples = new();
    private readonly Dictionary<string, long> _peaks = new(StringComparer.Ordinal);
    private readonly List<(Key Key, long Until)> _heldKeys = [];
    private readonly List<(GamepadButton Button, long Until)> _heldButtons = [];
    private ulong _hash = 14695981039346656037UL;
    private long _frame, _actions, _pointerUntil, _stickUntil, _calmUntil;
    private Vector2 _dragFrom, _dragTo;
    private long _dragStart;
    private long _logSeen;

    public SoakRun(HeadlessHost host, SoakOptions options)
    {
        _host = host;
        _options = options;
        _random = new Random(options.Seed);
        Watch("scene objects", CountObjects, 200);
        Watch("sequences", () => host.Engine.Sequences.Count, 20);
        Watch("delayed calls", () => host.Engine.DelayedCalls.Count, 20);
        Watch("managed KB", () => GC.GetTotalMemory(forceFullCollection: true) / 1024, 48 * 1024);
    }

    /// <summary>Adds a count that must not grow without bound; <paramref name="slack"/> is growth that still counts as noise.</summary>
    public SoakRun Watch(string name, Func<long> read, long slack)
    {
        _probes.Add((name, read, slack));
        return this;
    }

    /// <summary>Plays the whole run. The scenes are the host's build list, read when the run starts.</summary>
    public SoakResult Run()
    {
        var engine = _host.Engine;
        var scenes = engine.Scenes.BuildList.Select(s => s.Name).ToArray();
        engine.Scenes.SceneLoaded += OnSceneLoaded;
        try
        {
            if (engine.Scenes.ActiveSceneName is { Length: > 0 } first) OnSceneLoaded(first);
            var frameSeconds = _host.FrameSeconds;
            var frames = (long)Math.Ceiling(_options.GameSeconds / frameSeconds);
            var framesPerScene = Math.Max(1, (long)Math.Round(_options.SceneSeconds / frameSeconds));
            var framesPerSample = Math.Max(1, (long)Math.Round(_options.SampleSeconds / frameSeconds));
            var nextScene = 0;
            for (_frame = 0; _frame < frames && _failures.Count < _options.MaxFailures; _frame++)
            {
                if (_frame % framesPerScene == 0 && scenes.Length > 0)
                {
                    // Every scene its turn, in build order, whatever the input led to meanwhile.
                    var name = scenes[nextScene++ % scenes.Length];
                    Mix(name);
                    engine.Scenes.LoadScene(name);
                }
                // At most one a half-minute, and not while a scene is just starting: its own screens come first.
                if (_options.OpenUnseenScreens && _frame - _lastLoadFrame > 10 / frameSeconds && _frame - _lastForcedFrame > 30 / frameSeconds
                    && _random.NextDouble() < 1.0 / (10 / frameSeconds))
                    OpenUnseenScreen();
                Play();
                _options.BeforeFrame?.Invoke(frameSeconds);
                try { _host.Step(); }
                catch (Exception e) { Fail($"an exception got out of the frame: {e}"); }
                CheckLog();
                if (engine.Ui.ActiveScope is { } scope) _screens.Add($"{engine.Scenes.ActiveSceneName}/{scope.Name}");
                if (_frame % framesPerSample == framesPerSample - 1) Sample();
            }
        }
        finally
        {
            engine.Scenes.SceneLoaded -= OnSceneLoaded;
            _host.Input.ReleaseAll();
            _host.Input.PointerDown = false;
        }
        CheckGrowth();
        return new SoakResult
        {
            Seed = _options.Seed,
            Frames = _frame,
            Seconds = _frame * _host.FrameSeconds,
            Failures = _failures.ToArray(),
            Scenes = new Dictionary<string, int>(_visits),
            Screens = new HashSet<string>(_screens),
            Unseen = new HashSet<string>(_known.Where(k => !_screens.Contains(k))),
            Peaks = new Dictionary<string, long>(_peaks),
            Actions = _actions,
            Fingerprint = _hash,
        };
    }

    private void OnSceneLoaded(string name)
    {
        _lastLoadFrame = _frame;
        _visits[name] = _visits.GetValueOrDefault(name) + 1;
        Mix("scene " + name);
    }

    private void OpenUnseenScreen()
    {
        var engine = _host.Engine;
        var scene = engine.Scenes.ActiveSceneName;
        // Only the scene's own screens: the persistent objects' overlays (an ad on screen) open on their own terms.
        var unseen = engine.FindObjectsOfType<FocusScope>(includeInactive: true)
            .Where(s => !s.SceneObject.ActiveInHierarchy && !Root(s.SceneObject).SurvivesSceneLoads)
            .Where(s => !_screens.Contains($"{scene}/{s.Name}") && !_forced.Contains($"{scene}/{s.Name}"))
            .OrderBy(s => s.Name, StringComparer.Ordinal)
            .ToList();
        if (unseen.Count == 0) return;
        var pick = unseen[_random.Next(unseen.Count)];
        _forced.Add($"{scene}/{pick.Name}");
        _lastForcedFrame = _frame;
        for (var o = pick.SceneObject; o is not null; o = o.Parent)
            if (!o.ActiveSelf) o.SetActive(true);
        Mix("open " + pick.Name);

        static SceneObject Root(SceneObject o)
        {
            while (o.Parent is not null) o = o.Parent;
            return o;
        }
    }

    private readonly HashSet<string> _forced = new(StringComparer.Ordinal);
    private readonly HashSet<string> _known = new(StringComparer.Ordinal);
    private long _lastForcedFrame = long.MinValue / 2, _lastLoadFrame;

    /// <summary>This frame's input: ends holds that are due, then now and then one new thing a player would do.</summary>
    private void Play()
    {
        var input = _host.Input;
        for (var i = _heldKeys.Count - 1; i >= 0; i--)
            if (_heldKeys[i].Until <= _frame) { input.Release(_heldKeys[i].Key); _heldKeys.RemoveAt(i); }
        for (var i = _heldButtons.Count - 1; i >= 0; i--)
            if (_heldButtons[i].Until <= _frame) { input.Release(_heldButtons[i].Button); _heldButtons.RemoveAt(i); }
        if (_stickUntil == _frame)
            for (var a = 0; a < (int)GamepadAxis.Count; a++) input.SetAxis((GamepadAxis)a, 0f);

        if (input.PointerDown)
        {
            if (_frame >= _pointerUntil) input.PointerDown = false;
            else if (_dragStart < _pointerUntil)
            {
                var t = (float)(_frame - _dragStart) / (_pointerUntil - _dragStart);
                input.Pointer = Vector2.Lerp(_dragFrom, _dragTo, t);
            }
            return;
        }
        // Now and then a stretch of plain driving, with no menu or pause keys and no presses, so that a level gets the
        // time to run its clock out, meet its traffic and hurdles and come to its end dialogs.
        if (_frame >= _calmUntil && _random.NextDouble() < 0.003)
        {
            _calmUntil = _frame + _random.Next(1200, 7200);
            Mix("calm until " + _calmUntil);
        }
        if (_random.NextDouble() > 0.3) return;

        _actions++;
        if (_frame < _calmUntil)
        {
            if (_random.Next(4) == 0) Stick();
            else HoldKey(DrivingKeys[_random.Next(DrivingKeys.Length)], _random.Next(10, 300));
            return;
        }
        var roll = _random.Next(100);
        if (roll < 22) Tap(FocusKeys[_random.Next(FocusKeys.Length)]);
        else if (roll < 36) Tap(Keys[_random.Next(Keys.Length)]);
        else if (roll < 43) HoldKey(Keys[_random.Next(Keys.Length)], _random.Next(5, 120));
        else if (roll < 46) HoldKey(Key.W, _random.Next(120, 900)); // a long drive, so a level meets its traffic, its hurdles and its end
        else if (roll < 60) TapPad(Pad[_random.Next(Pad.Length)]);
        else if (roll < 63) HoldPad(Pad[_random.Next(Pad.Length)], _random.Next(5, 90));
        else if (roll < 67) Stick();
        else if (roll < 88) PressAControl();
        else if (roll < 94) PressAnywhere();
        else Drag();
    }

    private void Tap(Key key)
    {
        _host.Input.Tap(key);
        Mix("tap " + key);
    }

    private void HoldKey(Key key, int frames)
    {
        _host.Input.Hold(key);
        _heldKeys.Add((key, _frame + frames));
        Mix("hold " + key + " " + frames);
    }

    private void TapPad(GamepadButton button)
    {
        _host.Input.Tap(button);
        Mix("pad " + button);
    }

    private void HoldPad(GamepadButton button, int frames)
    {
        _host.Input.Hold(button);
        _heldButtons.Add((button, _frame + frames));
        Mix("hold pad " + button + " " + frames);
    }

    private void Stick()
    {
        var axis = (GamepadAxis)_random.Next((int)GamepadAxis.Count);
        var value = (float)Math.Round(_random.NextDouble() * 2 - 1, 2);
        _host.Input.SetAxis(axis, value);
        _stickUntil = _frame + _random.Next(10, 90);
        Mix("stick " + axis + " " + value.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A press (down for a few frames, then up) on one of the controls on screen, found as a player sees them.</summary>
    private void PressAControl()
    {
        var ui = _host.Engine.Ui;
        var targets = new List<UiRect>();
        foreach (var e in ui.DrawList)
            if (e.Component is Selectable { IsActiveAndEnabled: true, Interactable: true } && (ui.ModalCanvas is not { IsActiveAndEnabled: true } || ui.IsOnModalCanvas(e.Component)))
                targets.Add(new UiRect(e.Visible.X * ui.Scale, e.Visible.Y * ui.Scale, e.Visible.Width * ui.Scale, e.Visible.Height * ui.Scale));
        if (targets.Count == 0)
        {
            PressAnywhere();
            return;
        }
        var r = targets[_random.Next(targets.Count)];
        PointerDown(new Vector2(r.X + r.Width * (float)(0.2 + 0.6 * _random.NextDouble()), r.Y + r.Height * (float)(0.2 + 0.6 * _random.NextDouble())), _random.Next(1, 4));
    }

    private void PressAnywhere() => PointerDown(RandomPoint(), _random.Next(1, 6));

    /// <summary>Down at one point, moved to another over some frames, up there: a slider, the garage's turntable, a swipe.</summary>
    private void Drag()
    {
        _dragFrom = RandomPoint();
        _dragTo = RandomPoint();
        var frames = _random.Next(5, 60);
        PointerDown(_dragFrom, frames);
        _dragStart = _frame;
        Mix("drag to " + _dragTo.X.ToString("0", CultureInfo.InvariantCulture) + "," + _dragTo.Y.ToString("0", CultureInfo.InvariantCulture));
    }

    private void PointerDown(Vector2 at, int frames)
    {
        _host.Input.Pointer = at;
        _host.Input.PointerDown = true;
        _pointerUntil = _frame + frames;
        _dragStart = long.MaxValue;
        Mix("press " + at.X.ToString("0", CultureInfo.InvariantCulture) + "," + at.Y.ToString("0", CultureInfo.InvariantCulture) + " " + frames);
    }

    private Vector2 RandomPoint()
    {
        var ui = _host.Engine.Ui;
        return new Vector2((float)(_random.NextDouble() * ui.ScreenWidth), (float)(_random.NextDouble() * ui.ScreenHeight));
    }

    /// <summary>New lines since the last frame: each error line the game did not mean is a failure.</summary>
    private void CheckLog()
    {
        var log = _host.Log;
        var fresh = log.Written - _logSeen;
        if (fresh == 0) return;
        var lines = log.Lines;
        // The log keeps its newest lines only; a burst larger than that is judged by what is left of it.
        for (var i = (int)Math.Max(0, lines.Count - fresh); i < lines.Count; i++)
        {
            var line = lines[i];
            // A measured time differs between two runs of the same play: it is checked, not fingerprinted.
            if (!line.Measured) Mix(WithoutStackFrames(line.Text));
            if (line.Level == LogLevel.Error && _options.Intended?.Invoke(line) != true) Fail("error line: " + line.Text);
        }
        _logSeen = log.Written;
    }

    private void Sample()
    {
        var scene = _host.Engine.Scenes.ActiveSceneName;
        foreach (var scope in _host.Engine.FindObjectsOfType<FocusScope>(includeInactive: true)) _known.Add($"{scene}/{scope.Name}");
        foreach (var (name, read, _) in _probes)
        {
            var value = read();
            _peaks[name] = Math.Max(_peaks.GetValueOrDefault(name), value);
            var key = (scene, name);
            if (!_samples.TryGetValue(key, out var list)) _samples[key] = list = [];
            list.Add(value);
        }
    }

    /// <summary>
    /// Unbounded growth: in one scene, every sample of the last third above every sample of the first third by more than
    /// a quarter and the probe's slack. A scene that settles (a pool filled, a cache warmed) stays inside that.
    /// </summary>
    private void CheckGrowth()
    {
        foreach (var ((scene, probe), list) in _samples)
        {
            if (list.Count < 6) continue;
            var third = list.Count / 3;
            var early = list.Take(third).Max();
            var late = list.Skip(list.Count - third).Min();
            var slack = _probes.First(p => p.Name == probe).Slack;
            if (late > early + early / 4 + slack)
                _failures.Add(new SoakFailure(_frame, _frame * _host.FrameSeconds, scene,
                    string.Create(CultureInfo.InvariantCulture, $"{probe} keep growing: at most {early} early in the run, at least {late} late ({list.Count} samples)")));
        }
    }

    private long CountObjects()
    {
        long n = 0;
        foreach (var root in _host.Engine.Roots) n += Count(root);
        return n;

        static long Count(SceneObject o)
        {
            long c = 1;
            foreach (var child in o.Transform.Children) c += Count(child.SceneObject);
            return c;
        }
    }

    /// <summary>Records a failure; the same one again (same scene, same first line) only counts, so one fault cannot hide the next.</summary>
    private void Fail(string what)
    {
        var scene = _host.Engine.Scenes.ActiveSceneName;
        var newline = what.IndexOf('\n');
        if (!_seenFailures.Add(scene + "|" + (newline < 0 ? what : what[..newline]))) return;
        if (_failures.Count >= _options.MaxFailures) return;
        _failures.Add(new SoakFailure(_frame, _frame * _host.FrameSeconds, scene, what));
    }

    private readonly HashSet<string> _seenFailures = new(StringComparer.Ordinal);

    /// <summary>
    /// A logged exception without its stack frames: the line a frame names depends on how far the runtime had
    /// optimised the method by then, which differs between two runs of the same play. What was thrown, and its
    /// message, stay in the fingerprint. The log keeps a line break as the two characters \n.
    /// </summary>
    private static string WithoutStackFrames(string text)
    {
        if (!text.Contains("   at ", StringComparison.Ordinal)) return text;
        var kept = new System.Text.StringBuilder(text.Length);
        foreach (var part in text.Replace("\n", "\\n", StringComparison.Ordinal).Split("\\n"))
        {
            if (part.StartsWith("   at ", StringComparison.Ordinal)) continue;
            if (kept.Length > 0) kept.Append("\\n");
            kept.Append(part);
        }
        return kept.ToString();
    }

    private void Mix(string text)
    {
        foreach (var c in text)
        {
            _hash ^= c;
            _hash *= 1099511628211UL;
        }
        _hash ^= (ulong)_frame;
        _hash *= 1099511628211UL;
    }
}
