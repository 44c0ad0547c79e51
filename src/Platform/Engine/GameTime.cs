namespace RivalRoads.Platform.Engine;

/// <summary>A source of real time in seconds. The desktop reads a stopwatch; the headless host advances a manual clock.</summary>
public interface IClock
{
    double Now { get; }
}

public sealed class StopwatchClock : IClock
{
    private readonly System.Diagnostics.Stopwatch _watch = System.Diagnostics.Stopwatch.StartNew();
    public double Now => _watch.Elapsed.TotalSeconds;
}

/// <summary>A clock that moves only when told to, so that a test controls every frame's length.</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; private set; }
    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds));
        Now += seconds;
    }

    /// <summary>Sets the reading itself, for a replay that gives every frame the clock reading it had when recorded.</summary>
    public void Set(double now)
    {
        if (!double.IsFinite(now)) throw new ArgumentOutOfRangeException(nameof(now));
        Now = now;
    }
}

/// <summary>
/// Frame time as the game sees it. Scaled time is real time multiplied by <see cref="TimeScale"/>; a scale of 0.00001
/// freezes scaled waits, delayed calls and physics while frames, real-time waits and the UI go on.
/// All values are read from the injected <see cref="IClock"/> once per frame.
/// </summary>
public sealed class GameTime
{
    public const float DefaultFixedStep = 0.02f;
    private readonly IClock _clock;
    private double _lastNow;
    private float _timeScale = 1f;
    private float _fixedDeltaTime = DefaultFixedStep;

    internal GameTime(IClock clock)
    {
        _clock = clock;
        _lastNow = clock.Now;
    }

    /// <summary>Multiplier from real to game time. Negative or non-finite values are refused (and logged by the engine).</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be a finite value of 0 or more");
            _timeScale = value;
        }
    }

    /// <summary>The length of one physics step in game seconds (0.02 unless the game changes it).</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "fixed step must be positive");
            _fixedDeltaTime = Math.Max(value, 1e-5f);
        }
    }

    /// <summary>Real frame times beyond this are cut, so a stall (a breakpoint, a window drag) does not fling the world forward.</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;

    /// <summary>Scaled frame time; inside a fixed step it is the fixed step.</summary>
    public float DeltaTime => InFixedStep ? _fixedDeltaTime : ScaledDelta;
    public float ScaledDelta { get; private set; }
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since start (scaled).</summary>
    public float Time => (float)ScaledTotal;
    public float UnscaledTime => (float)UnscaledTotal;
    public double ScaledTotal { get; private set; }
    public double UnscaledTotal { get; private set; }
    public double FixedTotal { get; internal set; }

    /// <summary>Frames begun since start, counting from 0 for the first frame.</summary>
    public int FrameCount { get; private set; } = -1;
    public bool InFixedStep { get; internal set; }

    /// <summary>Set while the engine is held still (<see cref="GameEngine.Hold"/>): frames pass no game time at all.</summary>
    public bool Held { get; internal set; }

    /// <summary>The clock reading the current frame began with.</summary>
    public double ClockReading => _lastNow;

    internal void Restore(in EngineClockState state)
    {
        _lastNow = state.LastClockReading;
        ScaledTotal = state.ScaledTotal;
        UnscaledTotal = state.UnscaledTotal;
        FixedTotal = state.FixedTotal;
        FrameCount = state.FrameCount;
        TimeScale = state.TimeScale;
        FixedDeltaTime = state.FixedDeltaTime;
    }

    internal void BeginFrame()
    {
        var now = _clock.Now;
        var real = Math.Clamp(now - _lastNow, 0, MaximumDeltaTime);
        _lastNow = now;
        FrameCount++;
        UnscaledDeltaTime = (float)real;
        var scaled = Held ? 0 : real * _timeScale;
        ScaledDelta = (float)scaled;
        UnscaledTotal += real;
        ScaledTotal += scaled;
    }
}
