using System.Diagnostics;
using RivalRoads.Game.Launch;
using RivalRoads.Game.Level;
using RivalRoads.Game.Scenes.Level1;
using RivalRoads.Game.State;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Replay;

/// <summary>
/// Records every level run of its engine, career or race, from the moment the level is built (before the countdown)
/// to its result: the launch choices and settings, every frame's clock reading and input, the cars' poses about 30
/// times a second and a state hash once a second of game time. As the level is built it also seeds the game's dice
/// afresh and writes the seed down, so a replay starts from the same dice whatever the menus drew before.
/// Everything is kept in buffers made when the engine starts and grown only past four minutes, so steady play
/// allocates nothing. One per engine (<see cref="Of"/>).
/// </summary>
public sealed class ReplayRecorder
{
    /// <summary>Physics steps between two state hashes: one second of game time at the usual step.</summary>
    public const int StepsPerHash = 50;
    public const double PoseInterval = 1.0 / 30.0;
    private const int InitialFrames = 60 * 240;
    private const int InitialPoseSamples = 30 * 240;
    private const int InitialPoseSlots = 10;

    private readonly GameEngine _engine;
    private ReplayFrame[] _frames = new ReplayFrame[InitialFrames];
    private ReplayPoseSample[] _samples = new ReplayPoseSample[InitialPoseSamples];
    private ReplayPose[] _poses = new ReplayPose[InitialPoseSamples * InitialPoseSlots];
    private ReplayHash[] _hashes = new ReplayHash[InitialPoseSamples / 30 + 16];
    private ReplayAdEvent[] _adEvents = new ReplayAdEvent[64];
    private int _frameCount, _sampleCount, _hashCount, _adEventCount;
    private Image? _adLoader;
    private bool _recording, _starting;
    private EngineClockState _startClock;
    private int _seed;
    private string? _route;
    private Level.Content.LevelContent? _routeContent;
    private bool _fromEditor;
    private RunProbe? _probe;
    private long _nextHashStep;
    private double _nextPoseSeconds;

    private ReplayRecorder(GameEngine engine)
    {
        _engine = engine;
        engine.Scenes.SceneBuilding += OnSceneBuilding;
        engine.InputRead += OnInputRead;
        engine.FrameEnding += OnFrameEnding;
    }

    public static ReplayRecorder Of(GameEngine engine) => engine.Service(e => new ReplayRecorder(e));

    /// <summary>Off for an engine that re-simulates a record: it plays a run, it does not make one.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The game version a record is stamped with: the release's version, else the game's build.</summary>
    public static string GameVersion => Game.GameVersion.Text;

    /// <summary>A run has been recorded to its end (its result, or the level left before one).</summary>
    public event Action<ReplayRecord>? Finished;

    /// <summary>The last run recorded to its end.</summary>
    public ReplayRecord? Last { get; private set; }

    public bool Recording => _recording;

    /// <summary>The level running now is being recorded, or was to its end: its result may offer its replay.</summary>
    public bool RunRecorded { get; private set; }

    /// <summary>The engine's scaled time when the run being recorded began.</summary>
    public double StartSeconds => _startClock.ScaledTotal;

    /// <summary>Stopwatch ticks spent recording since the engine started, and the frames recorded: what recording costs a frame.</summary>
    public long TicksSpent { get; private set; }
    public long FramesRecorded { get; private set; }
    /// <summary>Managed bytes the recorder allocated in those frames, leaving out the end of a run (packing it up).</summary>
    public long BytesAllocated { get; private set; }

    private void OnSceneBuilding(string scene)
    {
        if (_recording) Finish(ReplayOutcome.Unfinished);
        RunRecorded = false;
        if (!Enabled || scene != Level1Scene.Name) return;
        // A route the player drew goes into the record whole, so the run can be raced again where that route is not.
        var race = Editor.CustomRace.Of(_engine);
        _routeContent = race.Route;
        _route = race.Route is { } custom ? ReplayRoute.TextOf(custom) : null;
        _fromEditor = race.FromEditor;
        if (_route is not null && System.Text.Encoding.UTF8.GetByteCount(_route) > Editor.RouteFile.MaxBytes)
        {
            _engine.Log.Warning($"replay: the route \"{race.Route!.Name}\" is larger than a route file may be; this run is not recorded");
            return;
        }
        _seed = _engine.Device.Random.Range(1, int.MaxValue);
        _engine.Device.Random.Reseed(_seed);
        _startClock = _engine.CaptureClock();
        _frameCount = _sampleCount = _hashCount = _adEventCount = 0;
        _adLoader = Ads.AdsPlugin.Instance?.Loader?.GetComponent<Image>();
        _probe = null;
        _starting = true;
        _recording = true;
        RunRecorded = true;
    }

    private void OnInputRead()
    {
        if (!_recording) return;
        var began = Stopwatch.GetTimestamp();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        Capture();
        if (_recording) BytesAllocated += GC.GetAllocatedBytesForCurrentThread() - allocated;
        TicksSpent += Stopwatch.GetTimestamp() - began;
        FramesRecorded++;
    }

    private void Capture()
    {
        if (_frameCount == ReplayCodec.MaxFrames || _sampleCount == ReplayCodec.MaxPoseSamples)
        {
            // Longer than a record holds: what there is is kept, and the rest of the run goes unrecorded.
            Finish(ReplayOutcome.Unfinished);
            return;
        }
        if (_frameCount == _frames.Length) Array.Resize(ref _frames, _frames.Length * 2);
        ref var f = ref _frames[_frameCount++];
        f.ClockReading = _engine.Time.ClockReading;
        f.Held = _engine.Time.Held;
        f.Ads = (_engine.Input.Blocked ? ReplayAdState.BlockedAsBegun : 0) | (_adLoader is { Enabled: true, IsDestroyed: false } ? ReplayAdState.LoaderUp : 0);
        _engine.Input.Capture(out f.Input, _engine.Ui.ScreenWidth, _engine.Ui.ScreenHeight);
    }

    private void OnFrameEnding()
    {
        if (!_recording || _frameCount == 0) return;
        var began = Stopwatch.GetTimestamp();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var first = _starting;
        Sample();
        // The first frame finds the level's parts, and the last packs the run up: neither is steady play.
        if (_recording && !first) BytesAllocated += GC.GetAllocatedBytesForCurrentThread() - allocated;
        TicksSpent += Stopwatch.GetTimestamp() - began;
    }

    private void Sample()
    {
        if (_starting)
        {
            _starting = false;
            if (Gameplay_Script_Handler.gsh is not { } level)
            {
                _recording = false;
                RunRecorded = false;
                return;
            }
            _probe = new RunProbe(_engine, level, _startClock.FixedStepCount, _startClock.ScaledTotal);
            _nextHashStep = _startClock.FixedStepCount + StepsPerHash;
            _nextPoseSeconds = 0;
            var slots = _probe.Slots;
            if (_poses.Length < _samples.Length * slots) _poses = new ReplayPose[_samples.Length * slots];
        }
        var probe = _probe!;
        var frame = _frameCount - 1;
        if (_engine.Input.Blocked) _frames[frame].Ads |= ReplayAdState.BlockedAsEnded;
        if (probe.Seconds >= _nextPoseSeconds)
        {
            if (_sampleCount == _samples.Length)
            {
                Array.Resize(ref _samples, _samples.Length * 2);
                Array.Resize(ref _poses, _samples.Length * probe.Slots);
            }
            _samples[_sampleCount] = new ReplayPoseSample { Frame = frame, Seconds = (float)probe.Seconds };
            probe.Poses(_poses.AsSpan(_sampleCount * probe.Slots, probe.Slots));
            _sampleCount++;
            _nextPoseSeconds += PoseInterval;
            if (_nextPoseSeconds < probe.Seconds) _nextPoseSeconds = probe.Seconds + PoseInterval;
        }
        if (_engine.FixedStepCount >= _nextHashStep)
        {
            if (_hashCount == _hashes.Length) Array.Resize(ref _hashes, _hashes.Length * 2);
            _hashes[_hashCount++] = probe.Hash(frame);
            while (_nextHashStep <= _engine.FixedStepCount) _nextHashStep += StepsPerHash;
        }
        if (probe.Level.level_complete_or_fail_event || probe.Level.IsDestroyed)
            Finish(OutcomeOf(probe.Level));
    }

    /// <summary>Notes what a rewarded video did to the run in the frame running now (see <see cref="ReplayAds"/>).</summary>
    internal void NoteAd(ReplayAdKind kind)
    {
        if (!_recording || _frameCount == 0) return;
        if (_adEventCount == ReplayCodec.MaxAdEvents) return;
        if (_adEventCount == _adEvents.Length) Array.Resize(ref _adEvents, _adEvents.Length * 2);
        _adEvents[_adEventCount++] = new ReplayAdEvent { Frame = _frameCount - 1, Kind = kind };
    }

    private ReplayOutcome OutcomeOf(Gameplay_Script_Handler level)
    {
        if (!level.level_complete_or_fail_event) return ReplayOutcome.Unfinished;
        if (level.level_fail.ActiveSelf) return ReplayOutcome.Lost;
        var race = _engine.Prefs.GetInt(GameConstant.ModePref, 0) != 0;
        return !race || level.rank_first ? ReplayOutcome.Won : ReplayOutcome.Lost;
    }

    private void Finish(ReplayOutcome outcome)
    {
        _recording = false;
        if (_probe is not { } probe) return;
        var prefs = _engine.Prefs;
        var settings = new List<KeyValuePair<string, object>>();
        foreach (var key in prefs.Keys.Order(StringComparer.Ordinal))
            if (prefs.TryGetValue(key, out var value)) settings.Add(new(key, value));
        var launch = LevelLaunch.Of(_engine);
        var header = new ReplayHeader
        {
            GameVersion = GameVersion,
            RouteKey = _route is { } text ? ReplayRoute.Fingerprint(System.Text.Encoding.UTF8.GetBytes(text)) : ReplayRoute.KeyOf(_engine, probe.Level.selectedLevel_Prefs),
            Level = probe.Level.selectedLevel_Prefs,
            // A player's route is always raced as a career level is.
            Mode = _route is null && prefs.GetInt(GameConstant.ModePref, 0) != 0 ? 1 : 0,
            Environment = Math.Clamp(prefs.GetInt(GameConstant.Season, 0), 0, 2),
            Vehicle = GameConstant.vehicle_no + 1,
            Difficulty = prefs.GetInt(GameConstant.Deficulti, 0),
            Seed = _seed,
            Autopilot = launch.Autopilot,
            SystemMemoryMB = _engine.Device.SystemMemoryMB,
            Clock = _startClock,
            Preferences = settings,
            Outcome = outcome,
            Seconds = (float)probe.Seconds,
            Route = _route,
            FromEditor = _route is not null && _fromEditor,
            RouteContent = _routeContent,
        };
        var record = new ReplayRecord
        {
            Header = header,
            Frames = _frames[.._frameCount],
            FrameCount = _frameCount,
            PoseSamples = _samples[.._sampleCount],
            PoseSampleCount = _sampleCount,
            PoseSlots = probe.Slots,
            Poses = _poses[..(_sampleCount * probe.Slots)],
            Hashes = _hashes[.._hashCount],
            HashCount = _hashCount,
            AdEvents = _adEvents[.._adEventCount],
            AdEventCount = _adEventCount,
        };
        _probe = null;
        Last = record;
        Finished?.Invoke(record);
    }
}
